namespace AppCore.Platform.Resources;

/// <summary>
/// A picture that arrived at run time as a PNG file (a more-games icon). The renderer decodes and uploads it the
/// first time it is drawn; a file it cannot decode draws nothing, and <see cref="DecodeFailed"/> tells the screen to
/// paint its placeholder instead.
/// </summary>
public sealed class PngSprite : Sprite
{
    /// <summary>Makes a sprite of the PNG file <paramref name="png"/>, of the size its header gives.</summary>
    public PngSprite(string path, byte[] png, int width, int height) : base(path, width, height) => Png = png;

    /// <summary>The PNG file's bytes.</summary>
    public byte[] Png { get; }

    /// <summary>True once the renderer tried and failed to decode the file.</summary>
    public bool DecodeFailed { get; set; }
}
