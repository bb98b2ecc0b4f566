using AppCore.Platform.Nodes;

namespace AppCore.Shell;

/// <summary>
/// Removes a short-lived effect: placed under the effect's root, it destroys that root <see cref="delay"/> seconds
/// after it first runs (itself with it). On its own, without a parent, it destroys itself.
/// </summary>
public class DestroyDelay : Node
{
    /// <summary>Seconds from the first frame to the destruction.</summary>
    public float delay = 1f;

    /// <summary>Makes the component with the default delay of one second.</summary>
    public DestroyDelay() : base(nameof(DestroyDelay)) { }

    /// <summary>Destroys the object the component belongs to.</summary>
    public void DestroySelf() => (Parent ?? this).Destroy();

    /// <inheritdoc />
    protected override void OnStart() => After(delay, DestroySelf);
}
