namespace AppCore.Desktop.Rendering.Fonts;

/// <summary>One baked atlas: its premultiplied pixels, waiting to be placed in a texture, and the font it belongs to.</summary>
internal sealed class FontPage
{
    /// <summary>The page's pixels, white on alpha and premultiplied, row by row.</summary>
    public required byte[] Rgba { get; init; }

    /// <summary>The page's width in pixels.</summary>
    public required int Width { get; init; }

    /// <summary>The page's height in pixels.</summary>
    public required int Height { get; init; }

    // Which weight (0 regular, 1 bold) and which baked size the page is the atlas of.
    internal int Style { get; init; }
    internal int Index { get; init; }
}
