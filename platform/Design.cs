using System.Numerics;

namespace AppCore.Platform;

/// <summary>
/// The design resolution every view is laid out in, named once: the window letterboxes it onto whatever screen it
/// gets, and a headless stage uses it as its screen.
/// </summary>
public static class Design
{
    /// <summary>The design width in units.</summary>
    public const int Width = 1280;

    /// <summary>The design height in units.</summary>
    public const int Height = 720;

    /// <summary>The design size in units.</summary>
    public static readonly Vector2 Size = new(Width, Height);
}
