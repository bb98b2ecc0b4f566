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

    // raylib lays the glyphs in rows on a square of a power of two and leaves the rest empty; tallest first along a
    // skyline, with the atlas's own gap between them, they take about half the rows. The glyphs' rectangles move with
    // them. A page that would not be smaller is kept as it is.
    private static (byte[] Rgba, int Height) Repack(byte[] rgba, int width, int height, Rectangle* recs, int count)
    {
        const int pad = Padding;
        var boxes = new List<(int Width, int Height)>(count);
        for (var g = 0; g < count; g++) boxes.Add(((int)recs[g].Width + 2 * pad, (int)recs[g].Height + 2 * pad));
        var layout = AtlasPacker.Pack(boxes, width, height);
        if (layout.PageHeights.Length != 1 || layout.OutsideCount > 0 || layout.PageHeights[0] >= height) return (rgba, height);
        var packedHeight = layout.PageHeights[0];
        var packed = new byte[width * packedHeight * 4];
        for (var g = 0; g < count; g++)
        {
            var (x0, y0) = ((int)recs[g].X - pad, (int)recs[g].Y - pad);
            var (w, h) = boxes[g];
            var to = layout.Places[g];
            for (var row = 0; row < h; row++)
            {
                var (from, into) = (((y0 + row) * width + x0) * 4, ((to.Y + row) * width + to.X) * 4);
                if (y0 + row < 0 || y0 + row >= height || x0 < 0 || x0 + w > width) continue;
                Buffer.BlockCopy(rgba, from, packed, into, w * 4);
            }
            recs[g].X = to.X + pad;
            recs[g].Y = to.Y + pad;
        }
        return (packed, packedHeight);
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
            var (packed, height) = Repack(rgba, atlas.Width, atlas.Height, recs, characters.Length);
            pages.Add(new FontPage { Rgba = packed, Width = atlas.Width, Height = height, Style = style, Index = index });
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
