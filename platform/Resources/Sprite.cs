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

    /// <inheritdoc />
    public override string ToString() => Path;
}
