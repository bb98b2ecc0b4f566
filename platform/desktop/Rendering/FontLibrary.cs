using System.Numerics;
using System.Buffers.Binary;
using AppCore.Desktop.Art;
using AppCore.Desktop.Native;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using Raylib_cs;

namespace AppCore.Desktop.Rendering;

/// <summary>
/// The fonts the renderer draws with: a regular and a bold face from the system (found through fontconfig), each
/// baked at a few sizes so that text is drawn from an atlas close to its size on screen and stays sharp. A character
/// the face lacks (a suit, a Chinese name) is drawn from another installed font that has it, baked on first use into
/// an atlas of its own; one that no font has shows as "?". Without a usable system font it falls back to raylib's own
/// font.
/// </summary>
internal sealed unsafe class FontLibrary : ITextMeasurer, IDisposable
{
    /// <summary>The baked sizes in pixels.</summary>
    private static readonly int[] AtlasSizes = [24, 48, 96];

    private const int Padding = 4;

    private readonly Font[][] _atlases;
    private readonly bool _owned;
    private readonly List<Page> _pages = new();
    // The fonts whose pages went into a texture the atlas owns.
    private readonly HashSet<(int Style, int Index)> _inSharedTexture = new();
    // Every face is baked from the same list, so a character's glyph has one index at every size and in both weights.
    private readonly Dictionary<int, int> _index = new();
    private readonly int _question;
    private readonly Extras?[] _extras = [null, null];
    private ILog _log = Log.Null;

    private FontLibrary(Font[][] atlases, bool owned, string description)
    {
        _atlases = atlases;
        _owned = owned;
        Description = description;
        var font = atlases[0][0];
        for (var i = 0; i < font.GlyphCount; i++) _index.TryAdd(font.Glyphs[i].Value, i);
        _question = _index.GetValueOrDefault('?');
    }

    /// <summary>
    /// The characters one weight draws from other fonts: which font has each, and the atlases (one per baked size)
    /// they were baked into, rebuilt whenever a text brings a character not seen before.
    /// </summary>
    private sealed class Extras(GlyphFallback fallback, float ascentShare)
    {
        public GlyphFallback Fallback { get; } = fallback;

        /// <summary>The main face's ascent as a share of its ascent and descent, where its glyphs hang from the line top.</summary>
        public float AscentShare { get; } = ascentShare;

        /// <summary>The characters drawn from other fonts, each with its font's file, in the order they came.</summary>
        public List<(int CodePoint, string File)> Borrowed { get; } = new();

        /// <summary>The atlases of the borrowed characters, one per baked size; empty before the first.</summary>
        public Font[] Fonts { get; set; } = [];

        /// <summary>A borrowed character's glyph index in <see cref="Fonts"/>.</summary>
        public Dictionary<int, int> Index { get; } = new();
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
    /// together; <paramref name="places"/> gives, in the order of <see cref="Pages"/>, the texture each page was put
    /// in and its top-left corner there, or none for a page that found no room: that one gets a texture of its own.
    /// </summary>
    public void Bind(IReadOnlyList<(Texture2D Texture, int X, int Y)?> places)
    {
        var left = new List<Page>();
        for (var i = 0; i < _pages.Count; i++)
        {
            var page = _pages[i];
            if (places[i] is not { } place)
            {
                left.Add(page);
                continue;
            }
            ref var font = ref _atlases[page.Style][page.Index];
            for (var g = 0; g < font.GlyphCount; g++)
            {
                font.Recs[g].X += place.X;
                font.Recs[g].Y += place.Y;
            }
            font.Texture = place.Texture;
            _inSharedTexture.Add((page.Style, page.Index));
        }
        _pages.Clear();
        _pages.AddRange(left);
        BindOwnTextures();
    }

    /// <summary>Gives each font whose page is still waiting a texture of its own.</summary>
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
                MipFilter.Apply(texture);
                font.Texture = texture;
            }
        }
        if (_fallbackRecs != null) _atlases[1][0] = _atlases[0][0];
        _pages.Clear();
    }

    /// <summary>Which fonts were found, for the log.</summary>
    public string Description { get; }

    /// <summary>
    /// The glyph sets the painted pictures use, loaded on first use: a start that reads its pictures from the file
    /// kept in the data folder never needs them.
    /// </summary>
    public ArtFonts ArtFonts => _artFonts ??= _loadArtFonts!();

    private ArtFonts? _artFonts;
    private Func<ArtFonts>? _loadArtFonts;

    /// <summary>Which font the painted pictures are lettered with, down to its file's size and time, for their key.</summary>
    public string ArtFontSource { get; private set; } = "";

    /// <summary>
    /// Finds the fonts and bakes them, or reads the baked pages kept in <paramref name="cacheFolder"/> by an earlier
    /// start with the same font files, keeping them there when they had to be baked.
    /// </summary>
    public static FontLibrary Load(ILog log, string? cacheFolder = null) => Load(log, cacheFolder, Find());

    /// <summary>
    /// The font files the game letters with, as fontconfig finds them, and what the baked pages and the painted
    /// pictures are keyed by; none when no TrueType font is installed. Quick: a start looks for its kept pictures with
    /// these while the fonts themselves load.
    /// </summary>
    public sealed record Faces(string Regular, string Bold, string Heavy)
    {
        /// <summary>The key of the pages baked from these faces.</summary>
        public byte[] PagesKey { get; } = PictureCache.KeyOf($"{BakingVersion}\n{typeof(FontLibrary).Assembly.ManifestModule.ModuleVersionId}\n{FileIdentity(Regular)}\n{FileIdentity(Bold)}");

        /// <summary>What the painted pictures' lettering depends on: the heavy face's file.</summary>
        public string ArtFontSource { get; } = FileIdentity(Heavy);
    }

    /// <summary>The faces to letter with, or none when fontconfig finds no TrueType font.</summary>
    public static Faces? Find()
    {
        var regular = FontConfig.Match("Lato,DejaVu Sans,sans-serif:weight=medium");
        var bold = FontConfig.Match("Lato,DejaVu Sans,sans-serif:weight=bold");
        var heavy = FontConfig.Match("Lato,DejaVu Sans,sans-serif:weight=black") ?? bold;
        return regular == null || bold == null ? null : new Faces(regular, bold, heavy!);
    }

    /// <summary>How many pages a library of real faces bakes: one per size and weight.</summary>
    public static int BakedPageCount => 2 * AtlasSizes.Length;

    /// <summary>Loads the fonts of <paramref name="faces"/> (found by <see cref="Find"/>), or raylib's own font without any.</summary>
    public static FontLibrary Load(ILog log, string? cacheFolder, Faces? faces)
    {
        if (faces == null)
        {
            log.Warning("No TrueType font found through fontconfig; using raylib's own font.");
            return Fallback();
        }
        var (regular, bold, heavy) = (faces.Regular, faces.Bold, faces.Heavy);
        var codepoints = Codepoints();
        var pages = new List<Page>();
        var cache = cacheFolder != null ? Path.Combine(cacheFolder, CacheFile) : null;
        var key = faces.PagesKey;
        var atlases = cache != null ? ReadBaked(cache, key, codepoints.Length, pages) : null;
        if (atlases == null)
        {
            atlases = [Bake(regular, codepoints, 0, pages), Bake(bold, codepoints, 1, pages)];
            if (cache != null) KeepBaked(cache, key, atlases, pages, log);
        }
        var result = new FontLibrary(atlases, owned: true, $"{Path.GetFileName(regular)}, {Path.GetFileName(bold)}");
        result._pages.AddRange(pages);
        result._log = log;
        result._extras[0] = new Extras(new GlyphFallback("sans-serif:weight=medium", FontConfig.CoverageOf(regular)), AscentShare(File.ReadAllBytes(regular)));
        result._extras[1] = new Extras(new GlyphFallback("sans-serif:weight=bold", FontConfig.CoverageOf(bold)), AscentShare(File.ReadAllBytes(bold)));
        result.ArtFontSource = faces.ArtFontSource;
        result._loadArtFonts = () =>
        {
            var heavyData = File.ReadAllBytes(heavy);
            var digitsAndCaps = "0123456789AJQKDBGSLIMPHRECNTOWFV·'+-$ ".Select(c => (int)c).ToArray();
            return new ArtFonts(ArtFonts.Sizes.ToDictionary(s => s, s => LoadGlyphs(heavyData, s, digitsAndCaps)));
        };
        return result;
    }

    /// <summary>Bumped by hand when the baked pages change without this assembly changing.</summary>
    private const int BakingVersion = 1;

    /// <summary>The baked pages' file in the cache folder.</summary>
    public const string CacheFile = "fonts.bin";

    // Each glyph's code point, offsets and advance, then its rectangle on the page: four ints and four floats.
    private const int GlyphRecordSize = 32;

    // A font file as far as baking goes: the same path, length and time mean the same glyphs.
    private static string FileIdentity(string path)
    {
        var file = new FileInfo(path);
        return $"{file.FullName} {file.Length} {file.LastWriteTimeUtc.Ticks}";
    }

    // The fonts of both weights from a file written by KeepBaked, or none when it is missing, stale or damaged. The
    // glyph images are left out: drawing needs only the pages and the tables.
    private static Font[][]? ReadBaked(string path, byte[] key, int glyphCount, List<Page> pages)
    {
        if (PictureCache.TryLoad(path, key, out _) is not { } kept || kept.Count != 2 * 2 * AtlasSizes.Length) return null;
        var found = new List<(Page Page, byte[] Table)>();
        var next = 0;
        for (var style = 0; style < 2; style++)
            for (var index = 0; index < AtlasSizes.Length; index++)
            {
                var page = kept[next++];
                var table = kept[next++];
                if (page.Path != $"page {style} {index}" || table.Path != $"glyphs {style} {index}" || table.Rgba.Length != glyphCount * GlyphRecordSize) return null;
                found.Add((new Page { Rgba = page.Rgba, Width = page.Width, Height = page.Height, Style = style, Index = index }, table.Rgba));
            }
        var atlases = new Font[2][];
        foreach (var (page, table) in found)
        {
            atlases[page.Style] ??= new Font[AtlasSizes.Length];
            var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(glyphCount * sizeof(GlyphInfo)));
            var recs = (Rectangle*)Raylib.MemAlloc((uint)(glyphCount * sizeof(Rectangle)));
            for (var g = 0; g < glyphCount; g++)
            {
                var record = table.AsSpan(g * GlyphRecordSize, GlyphRecordSize);
                glyphs[g] = new GlyphInfo
                {
                    Value = BinaryPrimitives.ReadInt32LittleEndian(record),
                    OffsetX = BinaryPrimitives.ReadInt32LittleEndian(record[4..]),
                    OffsetY = BinaryPrimitives.ReadInt32LittleEndian(record[8..]),
                    AdvanceX = BinaryPrimitives.ReadInt32LittleEndian(record[12..]),
                };
                recs[g] = new Rectangle(BinaryPrimitives.ReadSingleLittleEndian(record[16..]), BinaryPrimitives.ReadSingleLittleEndian(record[20..]),
                    BinaryPrimitives.ReadSingleLittleEndian(record[24..]), BinaryPrimitives.ReadSingleLittleEndian(record[28..]));
            }
            atlases[page.Style][page.Index] = new Font
            {
                BaseSize = AtlasSizes[page.Index],
                GlyphCount = glyphCount,
                GlyphPadding = Padding,
                Recs = recs,
                Glyphs = glyphs,
            };
            pages.Add(page);
        }
        return atlases;
    }

    // Keeps the freshly baked pages for the next start, each followed by its glyph table carried as a one-row picture.
    // A folder that cannot be written only costs the next start its baking.
    private static void KeepBaked(string path, byte[] key, Font[][] atlases, List<Page> pages, ILog log)
    {
        var entries = new List<ArtFactory.Picture>();
        foreach (var page in pages.OrderBy(p => p.Style).ThenBy(p => p.Index))
        {
            var font = atlases[page.Style][page.Index];
            var table = new byte[font.GlyphCount * GlyphRecordSize];
            for (var g = 0; g < font.GlyphCount; g++)
            {
                var record = table.AsSpan(g * GlyphRecordSize, GlyphRecordSize);
                BinaryPrimitives.WriteInt32LittleEndian(record, font.Glyphs[g].Value);
                BinaryPrimitives.WriteInt32LittleEndian(record[4..], font.Glyphs[g].OffsetX);
                BinaryPrimitives.WriteInt32LittleEndian(record[8..], font.Glyphs[g].OffsetY);
                BinaryPrimitives.WriteInt32LittleEndian(record[12..], font.Glyphs[g].AdvanceX);
                BinaryPrimitives.WriteSingleLittleEndian(record[16..], font.Recs[g].X);
                BinaryPrimitives.WriteSingleLittleEndian(record[20..], font.Recs[g].Y);
                BinaryPrimitives.WriteSingleLittleEndian(record[24..], font.Recs[g].Width);
                BinaryPrimitives.WriteSingleLittleEndian(record[28..], font.Recs[g].Height);
            }
            entries.Add(new ArtFactory.Picture($"page {page.Style} {page.Index}", page.Width, page.Height, page.Rgba, 1, default));
            entries.Add(new ArtFactory.Picture($"glyphs {page.Style} {page.Index}", table.Length / 4, 1, table, 1, default));
        }
        try
        {
            PictureCache.Save(path, key, entries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot keep the baked fonts in {path} ({e.Message}); the next start bakes them again.");
        }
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
        library._artFonts = new ArtFonts(new Dictionary<int, GlyphFont> { [builtIn.BaseSize] = GlyphsOf(builtIn, builtIn.BaseSize) });
        library.ArtFontSource = "raylib's own font";
        return library;
    }

    private Rectangle* _fallbackRecs;

    /// <inheritdoc />
    public Vector2 Measure(string text, float fontSize, FontStyle style)
    {
        var width = 0f;
        var lines = text.Split('\n');
        foreach (var line in lines) width = MathF.Max(width, LineWidth(CodePoints(line), fontSize, style));
        return new Vector2(width, lines.Length * fontSize * LineHeight);
    }

    /// <summary>Line height as a share of the font size.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>The characters of <paramref name="line"/> as code points, the form the renderer keeps its lines in.</summary>
    public static int[] CodePoints(string line)
    {
        var result = new List<int>(line.Length);
        foreach (var rune in line.EnumerateRunes()) result.Add(rune.Value);
        return result.ToArray();
    }

    /// <summary>
    /// The width of one line at <paramref name="fontSize"/>. Characters the face lacks are looked up and baked here,
    /// so a line is measured as it will be drawn.
    /// </summary>
    public float LineWidth(ReadOnlySpan<int> codePoints, float fontSize, FontStyle style)
    {
        // A reply that comes in as the game closes can still lay out an alert; the glyph tables are freed by then.
        if (_disposed) return codePoints.Length * fontSize * ClosedAdvance;
        Prepare(codePoints, style);
        var tier = _atlases[StyleIndex(style)].Length - 1;
        var width = 0f;
        foreach (var codePoint in codePoints)
        {
            var (font, glyph) = Glyph(style, tier, codePoint);
            width += Advance(font, glyph) * fontSize / font.BaseSize;
        }
        return width;
    }

    /// <summary>
    /// Draws one line with its top-left corner at <paramref name="position"/> (raylib's screen space), turned by
    /// <paramref name="rotation"/> degrees, from the atlases nearest <paramref name="pixelSize"/>. The line must have
    /// been measured (<see cref="LineWidth"/>) so that its borrowed characters are baked; drawing allocates nothing.
    /// </summary>
    public void DrawLine(ReadOnlySpan<int> codePoints, FontStyle style, float pixelSize, Vector2 position, float rotation, float fontSize, Raylib_cs.Color colour)
    {
        if (_disposed || Quads is not { } quads) return;
        var tier = Tier(style, pixelSize);
        // The line turns about its start, then sits there.
        var radians = rotation * (MathF.PI / 180f);
        var (sin, cos) = rotation == 0 ? (0f, 1f) : MathF.SinCos(radians);
        Vector2 Place(float px, float py) => new(position.X + px * cos - py * sin, position.Y + px * sin + py * cos);
        quads.Ink(colour, 0);
        var x = 0f;
        foreach (var codePoint in codePoints)
        {
            var (font, glyph) = Glyph(style, tier, codePoint);
            var scale = fontSize / font.BaseSize;
            if (codePoint != ' ' && codePoint != '\t')
            {
                var rec = font.Recs[glyph];
                var info = font.Glyphs[glyph];
                var pad = font.GlyphPadding;
                var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var left = x + (info.OffsetX - pad) * scale;
                var top = (info.OffsetY - pad) * scale;
                var right = left + source.Width * scale;
                var bottom = top + source.Height * scale;
                float width = font.Texture.Width, height = font.Texture.Height;
                var (u0, v0) = (source.X / width, source.Y / height);
                var (u1, v1) = ((source.X + source.Width) / width, (source.Y + source.Height) / height);
                quads.SetTexture(font.Texture.Id);
                quads.Reserve(4);
                var corner = Place(left, top);
                quads.Vertex(u0, v0, corner.X, corner.Y);
                corner = Place(left, bottom);
                quads.Vertex(u0, v1, corner.X, corner.Y);
                corner = Place(right, bottom);
                quads.Vertex(u1, v1, corner.X, corner.Y);
                corner = Place(right, top);
                quads.Vertex(u1, v0, corner.X, corner.Y);
            }
            x += Advance(font, glyph) * scale;
        }
    }

    /// <summary>Where <see cref="DrawLine"/> puts its glyphs; nothing is drawn without it.</summary>
    public QuadBatch? Quads { get; set; }

    /// <summary>The atlas tier to draw with for text that covers <paramref name="pixelSize"/> pixels on screen.</summary>
    private int Tier(FontStyle style, float pixelSize)
    {
        var set = _atlases[StyleIndex(style)];
        for (var i = 0; i < set.Length; i++)
            if (set[i].BaseSize >= pixelSize * 0.85f) return i;
        return set.Length - 1;
    }

    private static int StyleIndex(FontStyle style) => style == FontStyle.Bold ? 1 : 0;

    // raylib's rule: a glyph without an advance moves on by its width.
    private static float Advance(Font font, int glyph) => font.Glyphs[glyph].AdvanceX == 0 ? font.Recs[glyph].Width : font.Glyphs[glyph].AdvanceX;

    // The atlas and glyph index that draw a character: the face's own, a borrowed one, or the face's "?".
    private (Font Font, int Glyph) Glyph(FontStyle style, int tier, int codePoint)
    {
        var s = StyleIndex(style);
        var extras = _extras[s];
        var own = _index.TryGetValue(codePoint, out var index);
        if (own && (extras == null || extras.Fallback.MainHas(codePoint))) return (_atlases[s][tier], index);
        if (extras != null && extras.Index.TryGetValue(codePoint, out var borrowed)) return (extras.Fonts[Math.Min(tier, extras.Fonts.Length - 1)], borrowed);
        return (_atlases[s][tier], _question);
    }

    // Finds a font for every character of the line the face lacks, and bakes those not yet baked.
    private void Prepare(ReadOnlySpan<int> codePoints, FontStyle style)
    {
        if (_extras[StyleIndex(style)] is not { } extras) return;
        var added = false;
        foreach (var codePoint in codePoints)
        {
            if (codePoint < 32 || extras.Index.ContainsKey(codePoint) || extras.Fallback.MainHas(codePoint)) continue;
            if (extras.Fallback.FileFor(codePoint) is not { } file) continue;
            if (extras.Borrowed.Exists(b => b.CodePoint == codePoint)) continue;
            if (!extras.Borrowed.Exists(b => b.File == file))
                _log.Info($"Characters the {(style == FontStyle.Bold ? "bold" : "regular")} font lacks, U+{codePoint:X4} first, are drawn from {Path.GetFileName(file)}.");
            extras.Borrowed.Add((codePoint, file));
            added = true;
        }
        if (added) Bake(extras);
    }

    // Bakes every borrowed character of one weight afresh, at each size, into atlases of their own.
    private void Bake(Extras extras)
    {
        // Quads already queued may still draw from the atlases replaced here.
        Quads?.Submit();
        Release(extras);
        var sizes = _atlases[0].Select(f => f.BaseSize).ToArray();
        var fonts = new Font[sizes.Length];
        var order = extras.Borrowed.GroupBy(b => b.File).SelectMany(g => g).ToList();
        for (var tier = 0; tier < sizes.Length; tier++)
        {
            var size = sizes[tier];
            var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(order.Count * sizeof(GlyphInfo)));
            var at = 0;
            foreach (var group in order.GroupBy(b => b.File))
            {
                var data = FirstFace(ReadOrNothing(group.Key));
                var codePoints = group.Select(b => b.CodePoint).ToArray();
                // Glyphs hang from their own font's ascent; moving them by the difference puts every baseline on the main face's.
                var lift = (int)MathF.Round((extras.AscentShare - AscentShare(data)) * size);
                fixed (byte* fileData = data)
                fixed (int* cps = codePoints)
                {
                    var loaded = data.Length > 0 ? Raylib.LoadFontData(fileData, data.Length, size, cps, codePoints.Length, FontType.Default) : null;
                    for (var i = 0; i < codePoints.Length; i++)
                    {
                        var glyph = loaded != null ? loaded[i] : new GlyphInfo { Value = codePoints[i] };
                        glyph.OffsetY += lift;
                        glyphs[at++] = glyph;
                    }
                    // The pictures moved to the merged table; only the list itself is freed.
                    if (loaded != null) Raylib.MemFree(loaded);
                }
            }
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, order.Count, size, Padding, 0);
            Raylib.ImageFormat(&atlas, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageAlphaPremultiply(&atlas);
            var texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.UnloadImage(atlas);
            Raylib.GenTextureMipmaps(&texture);
            MipFilter.Apply(texture);
            fonts[tier] = new Font { BaseSize = size, GlyphCount = order.Count, GlyphPadding = Padding, Recs = recs, Glyphs = glyphs, Texture = texture };
        }
        extras.Fonts = fonts;
        extras.Index.Clear();
        for (var i = 0; i < order.Count; i++) extras.Index[order[i].CodePoint] = i;
    }

    // A font removed since it was chosen leaves its characters blank instead of stopping the game.
    private byte[] ReadOrNothing(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The font {path} can no longer be read: {e.Message}");
            return [];
        }
    }

    private static void Release(Extras extras)
    {
        foreach (var font in extras.Fonts) Raylib.UnloadFont(font);
        extras.Fonts = [];
        extras.Index.Clear();
    }

    /// <summary>
    /// The file of a font collection made readable as a single font: raylib reads a face only from the start of its
    /// data, where a collection has its header. The first face's table directory is copied over that header; the
    /// tables themselves stay where the directory's offsets, counted from the start of the file, point. Any other
    /// font comes back as it is.
    /// </summary>
    internal static byte[] FirstFace(byte[] font)
    {
        if (font.Length < 16 || font[0] != 't' || font[1] != 't' || font[2] != 'c' || font[3] != 'f') return font;
        var start = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12));
        if (start < 12 || start + 12 > font.Length) return font;
        var length = 12 + 16 * BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(start + 4));
        if (start + length > font.Length) return font;
        var directory = font.AsSpan(start, length).ToArray();
        // Only the header and directories may be overwritten, never a table.
        for (var entry = 12; entry < length; entry += 16)
            if (BinaryPrimitives.ReadUInt32BigEndian(directory.AsSpan(entry + 8)) < length) return font;
        var copy = (byte[])font.Clone();
        directory.CopyTo(copy, 0);
        return copy;
    }

    /// <summary>
    /// The face's ascent as a share of its ascent plus descent, read from its horizontal header: raylib scales a face
    /// so that the two together make the pixel size, and hangs each glyph that far above the baseline.
    /// </summary>
    internal static float AscentShare(ReadOnlySpan<byte> font)
    {
        var start = 0;
        // A collection's first face; raylib reads no other.
        if (font.Length >= 16 && font[0] == 't' && font[1] == 't' && font[2] == 'c' && font[3] == 'f') start = (int)BinaryPrimitives.ReadUInt32BigEndian(font[12..]);
        if (font.Length < start + 12) return 0.8f;
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font[(start + 4)..]);
        for (var i = 0; i < tables; i++)
        {
            var entry = start + 12 + i * 16;
            if (entry + 16 > font.Length) break;
            if (font[entry] != 'h' || font[entry + 1] != 'h' || font[entry + 2] != 'e' || font[entry + 3] != 'a') continue;
            var at = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(entry + 8)..]);
            if (at + 8 > font.Length) break;
            float ascent = BinaryPrimitives.ReadInt16BigEndian(font[(at + 4)..]);
            float descent = BinaryPrimitives.ReadInt16BigEndian(font[(at + 6)..]);
            return ascent - descent > 0 ? ascent / (ascent - descent) : 0.8f;
        }
        return 0.8f;
    }

    // What a character measures once the fonts are gone: about an average letter, so nothing laid out then is empty.
    private const float ClosedAdvance = 0.5f;

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var extras in _extras)
        {
            if (extras == null) continue;
            Release(extras);
            extras.Fallback.Dispose();
        }
        if (_fallbackRecs != null) Raylib.MemFree(_fallbackRecs);
        if (!_owned) return;
        for (var s = 0; s < _atlases.Length; s++)
            for (var i = 0; i < _atlases[s].Length; i++)
            {
                var font = _atlases[s][i];
                // A shared texture belongs to the atlas; only the glyph tables are the font's own.
                if (_inSharedTexture.Contains((s, i)))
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
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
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
                GlyphPadding = Padding,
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
