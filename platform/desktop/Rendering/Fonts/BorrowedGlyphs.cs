using AppCore.Platform.Logging;
using Raylib_cs;

namespace AppCore.Desktop.Rendering.Fonts;

/// <summary>
/// The characters one weight draws from other fonts (a suit, a Chinese name): which installed font has each, and the
/// atlases, one per baked size, they were baked into, rebaked whenever a text brings a character not seen before.
/// </summary>
internal sealed unsafe class BorrowedGlyphs : IDisposable
{
    private readonly GlyphFallback _fallback;
    private readonly float _ascentShare;
    private readonly string _weight;
    private readonly int[] _sizes;
    private readonly ILog _log;
    // The characters drawn from other fonts, each with its font's file, in the order they came.
    private readonly List<(int CodePoint, string File)> _borrowed = new();
    // A borrowed character's glyph index in _fonts.
    private readonly Dictionary<int, int> _index = new();
    // The atlases of the borrowed characters, one per baked size; empty before the first.
    private Font[] _fonts = [];

    /// <param name="fallback">Picks the font for each character the main face lacks.</param>
    /// <param name="ascentShare">The main face's ascent as a share of its ascent and descent, where its glyphs hang from the line top.</param>
    /// <param name="weight">The weight's name in the log: "regular" or "bold".</param>
    /// <param name="sizes">The baked sizes, as the main face's atlases have them.</param>
    /// <param name="log">Where a new fallback font and an unreadable one are told of.</param>
    public BorrowedGlyphs(GlyphFallback fallback, float ascentShare, string weight, int[] sizes, ILog log)
    {
        _fallback = fallback;
        _ascentShare = ascentShare;
        _weight = weight;
        _sizes = sizes;
        _log = log;
    }

    /// <summary>Whether the main face draws <paramref name="codePoint"/> itself.</summary>
    public bool MainHas(int codePoint) => _fallback.MainHas(codePoint);

    /// <summary>The atlas nearest <paramref name="tier"/> and the glyph index that draw a borrowed character, if it is one.</summary>
    public bool TryGet(int codePoint, int tier, out Font font, out int glyph)
    {
        if (!_index.TryGetValue(codePoint, out glyph))
        {
            font = default;
            return false;
        }
        font = _fonts[Math.Min(tier, _fonts.Length - 1)];
        return true;
    }

    /// <summary>
    /// Finds a font for every character of the line the face lacks; true when any was not borrowed before, and the
    /// atlases must be baked again (<see cref="Rebake"/>).
    /// </summary>
    public bool Add(ReadOnlySpan<int> codePoints)
    {
        var added = false;
        foreach (var codePoint in codePoints)
        {
            if (codePoint < 32 || _index.ContainsKey(codePoint) || _fallback.MainHas(codePoint)) continue;
            if (_fallback.FileFor(codePoint) is not { } file) continue;
            if (_borrowed.Exists(b => b.CodePoint == codePoint)) continue;
            if (!_borrowed.Exists(b => b.File == file))
                _log.Info($"Characters the {_weight} font lacks, U+{codePoint:X4} first, are drawn from {Path.GetFileName(file)}.");
            _borrowed.Add((codePoint, file));
            added = true;
        }
        return added;
    }

    /// <summary>Bakes every borrowed character afresh, at each size, into atlases of their own. Needs the window.</summary>
    public void Rebake()
    {
        Release();
        var fonts = new Font[_sizes.Length];
        // Grouped by file, so that each font is read once per size and its glyphs sit together.
        var order = _borrowed.GroupBy(b => b.File).SelectMany(g => g).ToList();
        for (var tier = 0; tier < _sizes.Length; tier++)
        {
            var size = _sizes[tier];
            var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(order.Count * sizeof(GlyphInfo)));
            var at = 0;
            foreach (var group in order.GroupBy(b => b.File))
                at = LoadGroup(group.Key, group.Select(b => b.CodePoint).ToArray(), size, glyphs, at);
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, order.Count, size, FontBaker.Padding, 0);
            Raylib.ImageFormat(&atlas, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageAlphaPremultiply(&atlas);
            var texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.UnloadImage(atlas);
            Raylib.GenTextureMipmaps(&texture);
            MipFilter.Apply(texture);
            fonts[tier] = new Font { BaseSize = size, GlyphCount = order.Count, GlyphPadding = FontBaker.Padding, Recs = recs, Glyphs = glyphs, Texture = texture };
        }
        _fonts = fonts;
        _index.Clear();
        for (var i = 0; i < order.Count; i++) _index[order[i].CodePoint] = i;
    }

    // Loads one font's borrowed characters at one size into the merged table from index at on; returns the next free index.
    private int LoadGroup(string file, int[] codePoints, int size, GlyphInfo* glyphs, int at)
    {
        var data = FontFile.FirstFace(ReadOrNothing(file));
        // Glyphs hang from their own font's ascent; moving them by the difference puts every baseline on the main face's.
        var lift = (int)MathF.Round((_ascentShare - FontFile.AscentShare(data)) * size);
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
        return at;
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

    private void Release()
    {
        foreach (var font in _fonts) Raylib.UnloadFont(font);
        _fonts = [];
        _index.Clear();
    }

    /// <summary>Frees the borrowed atlases and the fallback's coverage sets.</summary>
    public void Dispose()
    {
        Release();
        _fallback.Dispose();
    }
}
