namespace AppCore.Platform.Nodes;

/// <summary>Room a row or column keeps free inside its edges, in design units.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    /// <summary>The same room on all four sides.</summary>
    public Padding(float all) : this(all, all, all, all) { }

    /// <summary>No room at all.</summary>
    public static readonly Padding None = new(0);
}
