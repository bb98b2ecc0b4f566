using System.Numerics;

namespace AppCore.Platform.Resources;

/// <summary>
/// A picture known by its resource path ("Cards/As", "Avatars/3"). The renderer owns the pixels; game code only
/// passes sprites around and compares them by identity.
/// </summary>
public class Sprite
{
    /// <summary>Makes a sprite for the picture at <paramref name="path"/>.</summary>
    public Sprite(string path, int width = 0, int height = 0)
    {
        Path = path;
        Width = width;
        Height = height;
    }

    /// <summary>The resource path the picture is found by.</summary>
    public string Path { get; }

    /// <summary>Width in pixels, 0 when unknown.</summary>
    public int Width { get; }

    /// <summary>Height in pixels, 0 when unknown.</summary>
    public int Height { get; }

    /// <summary>
    /// Pixels per design unit. Pictures are made finer than they are shown, so they stay sharp on large and high-DPI
    /// screens; a 200-pixel card with 2.5 pixels per unit is 80 units wide.
    /// </summary>
    public float PixelsPerUnit { get; init; } = 1f;

    /// <summary>
    /// The edges, in pixels (left, bottom, right, top), that a sliced image keeps at their size while it stretches
    /// the middle.
    /// </summary>
    public Vector4 Border { get; init; }

    /// <summary>The picture's natural size in design units.</summary>
    public Vector2 Size => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>Renderer state kept with the sprite (the texture); game code leaves it alone.</summary>
    public object? RendererData { get; set; }

    /// <summary>True once <see cref="Release"/> ran; a released sprite draws nothing.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Raised once by <see cref="Release"/>, so the renderer can free the pixels.</summary>
    public event Action<Sprite>? Released;

    /// <summary>
    /// Frees the pixels of a picture made at run time (a table capture) once nothing shows it any more. Releasing
    /// twice does nothing.
    /// </summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        Released?.Invoke(this);
        Released = null;
    }

    /// <inheritdoc />
    public override string ToString() => Path;
}
