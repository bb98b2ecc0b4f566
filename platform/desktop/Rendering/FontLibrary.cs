using System.Numerics;
using System.Text;
using AppCore.Desktop.Art;
using AppCore.Desktop.Native;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using Raylib_cs;

namespace AppCore.Desktop.Rendering;

/// <summary>
/// The fonts the renderer draws with: a regular and a bold face from the system (found through fontconfig), each
/// baked at a few sizes so that text is drawn from an atlas close to its size on screen and stays sharp. Without a
/// usable system font it falls back to raylib's own font.
/// </summary>
internal sealed unsafe class FontLibrary : ITextMeasurer, IDisposable
{
    /// <summary>The baked sizes in pixels.</summary>
    private static readonly int[] AtlasSizes = [24, 48, 96];

    private readonly Font[][] _atlases;
    private readonly bool _owned;
    private readonly List<Page> _pages = new();
    private bool _sharesTexture;

    private FontLibrary(Font[][] atlases, bool owned, string description)
    {
        _atlases = atlases;
        _owned = owned;
        Description = description;
    }

    /// <summary>One baked atlas: its premultiplied pixels, waiting to be placed in a texture, and the font it belongs to.</summary>
    public sealed class Page
    {
        public required byte[] Rgba { get; init; }
        public required int Width { get; init; }
        public required int Height { get; init; }
        internal int Style { get; init; }
        internal int Index { get; init; }
    }

    /// <summary>The baked atlases still to be uploaded; empty for raylib's own font.</summary>
    public IReadOnlyList<Page> Pages => _pages;

    /// <summary>
    /// Points every font at its place in a shared texture, so text and pictures draw from one texture and batch
    /// together; <paramref name="places"/> gives each page's top-left corner, in the order of <see cref="Pages"/>.
    /// </summary>
    public void Bind(Texture2D texture, IReadOnlyList<(int X, int Y)> places)
    {
        for (var i = 0; i < _pages.Count; i++)
        {
            var page = _pages[i];
            ref var font = ref _atlases[page.Style][page.Index];
            for (var g = 0; g < font.GlyphCount; g++)
            {
                font.Recs[g].X += places[i].X;
                font.Recs[g].Y += places[i].Y;
            }
            font.Texture = texture;
        }
        if (_fallbackRecs != null) _atlases[1][0] = _atlases[0][0];
        _sharesTexture = true;
        _pages.Clear();
    }

    /// <summary>Gives each font a texture of its own, when the pages could not share one.</summary>
    public void BindOwnTextures()
    {
        foreach (var page in _pages)
        {
            ref var font = ref _atlases[page.Style][page.Index];
            fixed (byte* pixels = page.Rgba)
            {
                var image = new Raylib_cs.Image { Data = pixels, Width = page.Width, Height = page.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var texture = Raylib.LoadTextureFromImage(image);
                Raylib.GenTextureMipmaps(&texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                font.Texture = texture;
            }
        }
        if (_fallbackRecs != null) _atlases[1][0] = _atlases[0][0];
        _pages.Clear();
    }

    /// <summary>Which fonts were found, for the log.</summary>
    public string Description { get; }

    /// <summary>The glyph sets the painted pictures use.</summary>
    public ArtFonts? ArtFonts { get; private set; }

    public static FontLibrary Load(ILog log)
    {
        var regular = FontConfig.Match("Lato,DejaVu Sans,sans-serif:weight=medium");
        var bold = FontConfig.Match("Lato,DejaVu Sans,sans-serif:weight=bold");
        var heavy = FontConfig.Match("Lato,DejaVu Sans,sans-serif:weight=black") ?? bold;
        if (regular == null || bold == null)
        {
            log.Warning("No TrueType font found through fontconfig; using raylib's own font.");
            return Fallback();
        }
        var codepoints = Codepoints();
        var pages = new List<Page>();
        var atlases = new[] { Bake(regular, codepoints, 0, pages), Bake(bold, codepoints, 1, pages) };
        var result = new FontLibrary(atlases, owned: true, $"{Path.GetFileName(regular)}, {Path.GetFileName(bold)}");
        result._pages.AddRange(pages);
        var heavyData = File.ReadAllBytes(heavy!);
        var digitsAndCaps = "0123456789AJQKDBGSLIMPHRECNTOWFV·'+-$ ".Select(c => (int)c).ToArray();
        result.ArtFonts = new ArtFonts(ArtFonts.Sizes.ToDictionary(s => s, s => LoadGlyphs(heavyData, s, digitsAndCaps)));
        return result;
    }

    // raylib's own font, turned premultiplied and given rectangles of our own, so it can join the atlas like the others.
    private static FontLibrary Fallback()
    {
        var builtIn = Raylib.GetFontDefault();
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(builtIn.GlyphCount * sizeof(Rectangle)));
        for (var i = 0; i < builtIn.GlyphCount; i++) recs[i] = builtIn.Recs[i];
        var font = builtIn;
        font.Recs = recs;
        var image = Raylib.LoadImageFromTexture(builtIn.Texture);
        Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(&image);
        var rgba = new byte[image.Width * image.Height * 4];
        new Span<byte>(image.Data, rgba.Length).CopyTo(rgba);
        var page = new Page { Rgba = rgba, Width = image.Width, Height = image.Height, Style = 0, Index = 0 };
        Raylib.UnloadImage(image);
        var library = new FontLibrary([[font], [font]], owned: false, "raylib's own font") { _fallbackRecs = recs };
        library._pages.Add(page);
        // One glyph set at its own small size: painted text scales it up.
        library.ArtFonts = new ArtFonts(new Dictionary<int, GlyphFont> { [builtIn.BaseSize] = GlyphsOf(builtIn, builtIn.BaseSize) });
        return library;
    }

    private Rectangle* _fallbackRecs;

    /// <inheritdoc />
    public Vector2 Measure(string text, float fontSize, FontStyle style)
    {
        var font = Reference(style);
        var bytes = Utf8(text);
        var width = 0f;
        var lines = 1;
        var start = 0;
        fixed (byte* p = bytes)
        {
            for (var i = 0; i <= bytes.Length - 1; i++)
            {
                if (bytes[i] != (byte)'\n' && bytes[i] != 0) continue;
                var saved = bytes[i];
                bytes[i] = 0;
                width = MathF.Max(width, Raylib.MeasureTextEx(font, (sbyte*)(p + start), fontSize, 0).X);
                bytes[i] = saved;
                if (saved == (byte)'\n') lines++;
                start = i + 1;
                if (saved == 0) break;
            }
        }
        return new Vector2(width, lines * fontSize * LineHeight);
    }

    /// <summary>Line height as a share of the font size.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>The width of one line of UTF-8 text (no line breaks, zero-terminated) at <paramref name="fontSize"/>.</summary>
    public float LineWidth(byte* utf8, float fontSize, FontStyle style) => Raylib.MeasureTextEx(Reference(style), (sbyte*)utf8, fontSize, 0).X;

    /// <summary>The atlas to draw with for text that covers <paramref name="pixelSize"/> pixels on screen.</summary>
    public Font For(FontStyle style, float pixelSize)
    {
        var set = _atlases[style == FontStyle.Bold ? 1 : 0];
        for (var i = 0; i < set.Length; i++)
            if (set[i].BaseSize >= pixelSize * 0.85f) return set[i];
        return set[^1];
    }

    /// <summary>Zero-terminated UTF-8 bytes of <paramref name="text"/>.</summary>
    public static byte[] Utf8(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        return bytes;
    }

    public void Dispose()
    {
        if (_fallbackRecs != null) Raylib.MemFree(_fallbackRecs);
        if (!_owned) return;
        foreach (var set in _atlases)
            foreach (var font in set)
            {
                // A shared texture belongs to the atlas; only the glyph tables are the font's own.
                if (_sharesTexture)
                {
                    Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
                    Raylib.MemFree(font.Recs);
                }
                else
                {
                    Raylib.UnloadFont(font);
                }
            }
    }

    private Font Reference(FontStyle style) => _atlases[style == FontStyle.Bold ? 1 : 0][^1];

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        list.AddRange("•…–—’‘“”€×✓♠♣♥♦←→↑↓".Select(c => (int)c));
        return list.ToArray();
    }

    private static Font[] Bake(string path, int[] codepoints, int style, List<Page> pages)
    {
        var data = File.ReadAllBytes(path);
        var fonts = new Font[AtlasSizes.Length];
        for (var i = 0; i < AtlasSizes.Length; i++) fonts[i] = BakeOne(data, AtlasSizes[i], codepoints, style, i, pages);
        return fonts;
    }

    private static Font BakeOne(byte[] data, int size, int[] codepoints, int style, int index, List<Page> pages)
    {
        fixed (byte* fileData = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(fileData, data.Length, size, cps, codepoints.Length, FontType.Default);
            Rectangle* recs = null;
            const int padding = 4;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, padding, 0);
            // The renderer blends premultiplied colour everywhere, so the atlas is turned white-on-alpha, premultiplied.
            Raylib.ImageFormat(&atlas, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageAlphaPremultiply(&atlas);
            var rgba = new byte[atlas.Width * atlas.Height * 4];
            new Span<byte>(atlas.Data, rgba.Length).CopyTo(rgba);
            pages.Add(new Page { Rgba = rgba, Width = atlas.Width, Height = atlas.Height, Style = style, Index = index });
            Raylib.UnloadImage(atlas);
            return new Font
            {
                BaseSize = size,
                GlyphCount = codepoints.Length,
                GlyphPadding = padding,
                Recs = recs,
                Glyphs = glyphs,
            };
        }
    }

    private static GlyphFont LoadGlyphs(byte[] data, int size, int[] codepoints)
    {
        fixed (byte* fileData = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(fileData, data.Length, size, cps, codepoints.Length, FontType.Default);
            var result = new Dictionary<int, GlyphFont.Glyph>();
            for (var i = 0; i < codepoints.Length; i++) result[glyphs[i].Value] = Copy(glyphs[i], grayscale: true);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return new GlyphFont(size, result);
        }
    }

    private static GlyphFont GlyphsOf(Font font, int size)
    {
        var result = new Dictionary<int, GlyphFont.Glyph>();
        for (var i = 0; i < font.GlyphCount; i++) result[font.Glyphs[i].Value] = Copy(font.Glyphs[i], grayscale: false);
        return new GlyphFont(size, result);
    }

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
