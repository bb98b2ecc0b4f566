using Raylib_cs;

namespace AppCore.Desktop.Rendering.Fonts;

/// <summary>
/// Bakes a face into atlases at a few sizes, so that text is drawn from an atlas close to its size on screen and
/// stays sharp. The pixels are kept aside as pages, to be placed in a texture once a window is open.
/// </summary>
internal static unsafe class FontBaker
{
    /// <summary>The baked sizes in pixels.</summary>
    public static readonly int[] AtlasSizes = [24, 48, 96];

    /// <summary>The empty pixels around every glyph of an atlas, so that its mipmaps do not bleed into a neighbour.</summary>
    public const int Padding = 4;

    /// <summary>How many pages the two weights bake together: one per size and weight.</summary>
    public static int PageCount => 2 * AtlasSizes.Length;

    /// <summary>
    /// The characters every face is baked with, in one order, so that a character's glyph has one index at every size
    /// and in both weights.
    /// </summary>
    public static int[] Characters()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        list.AddRange("•…–—’‘“”€×✓♠♣♥♦←→↑↓".Select(c => (int)c));
        return list.ToArray();
    }

    /// <summary>
    /// Bakes the face in <paramref name="path"/> at every size as weight <paramref name="style"/>, adding each atlas's
    /// pixels to <paramref name="pages"/>.
    /// </summary>
    public static Font[] Bake(string path, int[] characters, int style, List<FontPage> pages)
    {
        var data = File.ReadAllBytes(path);
        var fonts = new Font[AtlasSizes.Length];
        for (var i = 0; i < AtlasSizes.Length; i++) fonts[i] = BakeOne(data, AtlasSizes[i], characters, style, i, pages);
        return fonts;
    }

    private static Font BakeOne(byte[] data, int size, int[] characters, int style, int index, List<FontPage> pages)
    {
        fixed (byte* fileData = data)
        fixed (int* cps = characters)
        {
            var glyphs = Raylib.LoadFontData(fileData, data.Length, size, cps, characters.Length, FontType.Default);
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, characters.Length, size, Padding, 0);
            // The renderer blends premultiplied colour everywhere, so the atlas is turned white-on-alpha, premultiplied.
            Raylib.ImageFormat(&atlas, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageAlphaPremultiply(&atlas);
            var rgba = new byte[atlas.Width * atlas.Height * 4];
            new Span<byte>(atlas.Data, rgba.Length).CopyTo(rgba);
            pages.Add(new FontPage { Rgba = rgba, Width = atlas.Width, Height = atlas.Height, Style = style, Index = index });
            Raylib.UnloadImage(atlas);
            return new Font
            {
                BaseSize = size,
                GlyphCount = characters.Length,
                GlyphPadding = Padding,
                Recs = recs,
                Glyphs = glyphs,
            };
        }
    }
}
