using AppCore.Desktop.Art;
using AppCore.Desktop.Native;
using AppCore.Platform.Logging;
using Raylib_cs;

namespace AppCore.Desktop.Rendering.Fonts;

/// <summary>
/// The fonts the renderer draws with: a regular and a bold face from the system (found through fontconfig), each
/// baked at a few sizes (<see cref="FontBaker"/>) or read from the cache (<see cref="FontCache"/>). A character the
/// face lacks (a suit, a Chinese name) is drawn from another installed font that has it (<see cref="BorrowedGlyphs"/>);
/// one that no font has shows as "?". Without a usable system font it falls back to raylib's own font. Holds the
/// pieces together and frees them; text is measured by <see cref="Measurer"/> and drawn by <see cref="Drawer"/>.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private readonly BakedFonts _baked;
    private readonly BorrowedGlyphs?[] _borrowed;
    private readonly GlyphLookup _glyphs;
    private readonly Lazy<ArtFonts> _artFonts;
    private bool _disposed;

    private FontLibrary(BakedFonts baked, BorrowedGlyphs?[] borrowed, string description, string artFontSource, Lazy<ArtFonts> artFonts)
    {
        _baked = baked;
        _borrowed = borrowed;
        _glyphs = new GlyphLookup(baked.Atlases, borrowed);
        Measurer = new FontMeasurer(_glyphs);
        Drawer = new TextDrawer(_glyphs);
        Description = description;
        ArtFontSource = artFontSource;
        _artFonts = artFonts;
    }

    /// <summary>Measures text as it will be drawn; the stage's labels lay out with it.</summary>
    public FontMeasurer Measurer { get; }

    /// <summary>Draws lines of text into the renderer's batch.</summary>
    public TextDrawer Drawer { get; }

    /// <summary>Which fonts were found, for the log.</summary>
    public string Description { get; }

    /// <summary>
    /// The glyph sets the painted pictures use, loaded on first use: a start that reads its pictures from the file
    /// kept in the data folder never needs them.
    /// </summary>
    public ArtFonts ArtFonts => _artFonts.Value;

    /// <summary>Which font the painted pictures are lettered with, down to its file's size and time, for their key.</summary>
    public string ArtFontSource { get; }

    /// <summary>The baked atlases still to be uploaded.</summary>
    public IReadOnlyList<FontPage> Pages => _baked.Pages;

    /// <inheritdoc cref="BakedFonts.Bind"/>
    public void Bind(IReadOnlyList<(Texture2D Texture, int X, int Y)?> places) => _baked.Bind(places);

    /// <inheritdoc cref="BakedFonts.BindOwnTextures"/>
    public void BindOwnTextures() => _baked.BindOwnTextures();

    /// <summary>
    /// Finds the fonts and bakes them, or reads the baked pages kept in <paramref name="cacheFolder"/> by an earlier
    /// start with the same font files, keeping them there when they had to be baked.
    /// </summary>
    public static FontLibrary Load(ILog log, string? cacheFolder = null) => Load(log, cacheFolder, FontFinder.Find());

    /// <summary>Loads the fonts of <paramref name="faces"/> (found by <see cref="FontFinder"/>), or raylib's own font without any.</summary>
    public static FontLibrary Load(ILog log, string? cacheFolder, FontFaces? faces)
    {
        if (faces == null)
        {
            log.Warning("No TrueType font found through fontconfig; using raylib's own font.");
            return BuiltIn();
        }
        var baked = LoadBaked(faces, cacheFolder, log);
        BorrowedGlyphs?[] borrowed =
        [
            new BorrowedGlyphs(new GlyphFallback("sans-serif:weight=medium", FontConfig.CoverageOf(faces.Regular)), FontFile.AscentShare(File.ReadAllBytes(faces.Regular)),
                "regular", FontBaker.AtlasSizes, log),
            new BorrowedGlyphs(new GlyphFallback("sans-serif:weight=bold", FontConfig.CoverageOf(faces.Bold)), FontFile.AscentShare(File.ReadAllBytes(faces.Bold)),
                "bold", FontBaker.AtlasSizes, log),
        ];
        var heavy = faces.Heavy;
        return new FontLibrary(baked, borrowed, $"{Path.GetFileName(faces.Regular)}, {Path.GetFileName(faces.Bold)}", faces.ArtFontSource,
            new Lazy<ArtFonts>(() => ArtFontLoader.FromFile(heavy)));
    }

    // The pages kept by an earlier start when they were baked from these very files, else baked now and kept.
    private static BakedFonts LoadBaked(FontFaces faces, string? cacheFolder, ILog log)
    {
        var characters = FontBaker.Characters();
        var pages = new List<FontPage>();
        var cache = cacheFolder != null ? Path.Combine(cacheFolder, FontCache.FileName) : null;
        var atlases = cache != null ? FontCache.TryRead(cache, faces.PagesKey, characters.Length, pages) : null;
        if (atlases == null)
        {
            atlases = [FontBaker.Bake(faces.Regular, characters, 0, pages), FontBaker.Bake(faces.Bold, characters, 1, pages)];
            if (cache != null) FontCache.Keep(cache, faces.PagesKey, atlases, pages, log);
        }
        return new BakedFonts(atlases, pages);
    }

    // raylib's own font for both weights, which borrows no characters; its glyphs are copied for painting at once.
    private static FontLibrary BuiltIn()
    {
        var builtIn = Raylib.GetFontDefault();
        var baked = BakedFonts.BuiltIn(builtIn);
        var artFonts = ArtFontLoader.FromBuiltIn(builtIn);
        return new FontLibrary(baked, [null, null], "raylib's own font", "raylib's own font", new Lazy<ArtFonts>(artFonts));
    }

    /// <summary>Frees every atlas and glyph table; text measured afterwards gets a rough width, and none is drawn.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _glyphs.Close();
        foreach (var borrowed in _borrowed) borrowed?.Dispose();
        _baked.Dispose();
    }
}
