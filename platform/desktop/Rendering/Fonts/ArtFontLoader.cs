using AppCore.Desktop.Art;
using Raylib_cs;

namespace AppCore.Desktop.Rendering.Fonts;

/// <summary>
/// Copies glyph masks out of raylib for the painted pictures, so that they can be lettered on any thread and without
/// a window.
/// </summary>
internal static unsafe class ArtFontLoader
{
    // The characters the painted pictures are lettered with; no other glyph is copied.
    private const string Lettering = "0123456789AJQKDBGSLIMPHRECNTOWFV·'+-$ ";

    /// <summary>The heavy face of <paramref name="path"/> at each size painted text asks for.</summary>
    public static ArtFonts FromFile(string path)
    {
        var data = File.ReadAllBytes(path);
        var characters = Lettering.Select(c => (int)c).ToArray();
        return new ArtFonts(ArtFonts.Sizes.ToDictionary(s => s, s => LoadGlyphs(data, s, characters)));
    }

    /// <summary>raylib's own font as the one glyph set, at its own small size: painted text scales it up.</summary>
    public static ArtFonts FromBuiltIn(Font builtIn) =>
        new(new Dictionary<int, GlyphFont> { [builtIn.BaseSize] = GlyphsOf(builtIn, builtIn.BaseSize) });

    private static GlyphFont LoadGlyphs(byte[] data, int size, int[] characters)
    {
        fixed (byte* fileData = data)
        fixed (int* cps = characters)
        {
            var glyphs = Raylib.LoadFontData(fileData, data.Length, size, cps, characters.Length, FontType.Default);
            var result = new Dictionary<int, GlyphFont.Glyph>();
            for (var i = 0; i < characters.Length; i++) result[glyphs[i].Value] = Copy(glyphs[i], grayscale: true);
            Raylib.UnloadFontData(glyphs, characters.Length);
            return new GlyphFont(size, result);
        }
    }

    private static GlyphFont GlyphsOf(Font font, int size)
    {
        var result = new Dictionary<int, GlyphFont.Glyph>();
        for (var i = 0; i < font.GlyphCount; i++) result[font.Glyphs[i].Value] = Copy(font.Glyphs[i], grayscale: false);
        return new GlyphFont(size, result);
    }

    // A glyph loaded from a file has its coverage as a grey level (its alpha reads opaque); raylib's own font keeps
    // it in the alpha channel.
    private static GlyphFont.Glyph Copy(GlyphInfo glyph, bool grayscale)
    {
        var image = glyph.Image;
        var coverage = new byte[Math.Max(0, image.Width * image.Height)];
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                coverage[y * image.Width + x] = grayscale && image.Format == PixelFormat.UncompressedGrayscale ? c.R : c.A;
            }
        return new GlyphFont.Glyph(image.Width, image.Height, glyph.OffsetX, glyph.OffsetY, glyph.AdvanceX, coverage);
    }
}
