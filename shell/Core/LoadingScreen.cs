using AppCore.Platform.Nodes;

namespace AppCore.Shell;

/// <summary>
/// The full-screen cover shown while a scene changes: it plays "Show" and reports after one second that the screen
/// is covered; on <see cref="Hide"/> it plays "Hide" and is gone half a second later.
/// </summary>
public class LoadingScreen : Node
{
    /// <summary>How long the cover takes to come up before the change may start.</summary>
    public const double ShowSeconds = 1.0;

    /// <summary>How long the cover takes to go away.</summary>
    public const double HideSeconds = 0.5;

    /// <summary>The cover's animation states, "Show" and "Hide".</summary>
    public AnimationPlayer animator;

    /// <summary>Makes a loading screen; its template adds the states and the art.</summary>
    public LoadingScreen(string name = nameof(LoadingScreen)) : base(name)
    {
        animator = new AnimationPlayer(this);
        Active = false;
    }

    /// <summary>Shows the cover, plays "Show" and calls <paramref name="callback"/> after one second.</summary>
    public void Show(Action? callback)
    {
        StopSequences();
        Active = true;
        animator.Play("Show");
        After(ShowSeconds, () => callback?.Invoke());
    }

    /// <summary>Plays "Hide", and half a second later hides the cover and calls <paramref name="callback"/>.</summary>
    public void Hide(Action? callback)
    {
        StopSequences();
        animator.Play("Hide");
        After(HideSeconds, () =>
        {
            Active = false;
            callback?.Invoke();
        });
    }
}
