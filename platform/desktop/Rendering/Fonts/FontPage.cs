namespace AppCore.Desktop.Rendering.Fonts;

/// <summary>One baked atlas: its premultiplied pixels, waiting to be placed in a texture, and the font it belongs to.</summary>
internal sealed class FontPage
{
    private byte[]? _rgba;
    private readonly PackedChain? _packed;

    /// <summary>
    /// The page's pixels, white on alpha and premultiplied, row by row. A page read from the cache folder unpacks
    /// them when first asked: a start whose textures are kept there never needs them.
    /// </summary>
    public byte[] Rgba
    {
        get => _rgba ??= _packed!.Unpack();
        init => _rgba = value;
    }

    /// <summary>The page's pixels still deflated, as the cache folder keeps them.</summary>
    public PackedChain Packed
    {
        init => _packed = value;
    }

    /// <summary>The page's width in pixels.</summary>
    public required int Width { get; init; }

    /// <summary>The page's height in pixels.</summary>
    public required int Height { get; init; }

    // Which weight (0 regular, 1 bold) and which baked size the page is the atlas of.
    internal int Style { get; init; }
    internal int Index { get; init; }
}
