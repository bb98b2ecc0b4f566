using AppCore.Platform.Nodes;
using Raylib_cs;

namespace AppCore.Desktop.Rendering.Fonts;

/// <summary>
/// Finds the atlas and glyph that draw a character: the face's own, one borrowed from another font, or the face's
/// "?" for a character no installed font has.
/// </summary>
internal sealed unsafe class GlyphLookup
{
    private readonly Font[][] _atlases;
    private readonly BorrowedGlyphs?[] _borrowed;
    // Every face is baked from the same list, so a character's glyph has one index at every size and in both weights.
    private readonly Dictionary<int, int> _index = new();
    private readonly int _question;

    /// <param name="atlases">The faces' atlases by weight and size (see <see cref="BakedFonts.Atlases"/>), read in place.</param>
    /// <param name="borrowed">Each weight's borrowed characters; none for raylib's own font, which borrows nothing.</param>
    public GlyphLookup(Font[][] atlases, BorrowedGlyphs?[] borrowed)
    {
        _atlases = atlases;
        _borrowed = borrowed;
        var font = atlases[0][0];
        for (var i = 0; i < font.GlyphCount; i++) _index.TryAdd(font.Glyphs[i].Value, i);
        _question = _index.GetValueOrDefault('?');
    }

    /// <summary>Called before borrowed atlases are replaced: quads already queued may still draw from them.</summary>
    public Action? BeforeRebake { get; set; }

    /// <summary>Whether the glyph tables are freed: the game is closing and nothing may read them.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>Marks the tables as freed, before they are.</summary>
    public void Close() => IsClosed = true;

    /// <summary>The atlas tier to draw with for text that covers <paramref name="pixelSize"/> pixels on screen.</summary>
    public int Tier(FontStyle style, float pixelSize)
    {
        var set = _atlases[StyleIndex(style)];
        for (var i = 0; i < set.Length; i++)
            if (set[i].BaseSize >= pixelSize * 0.85f) return i;
        return set.Length - 1;
    }

    /// <summary>The largest atlas tier, which measures most exactly.</summary>
    public int LargestTier(FontStyle style) => _atlases[StyleIndex(style)].Length - 1;

    /// <summary>The atlas and glyph index that draw <paramref name="codePoint"/> at <paramref name="tier"/>.</summary>
    public (Font Font, int Glyph) Glyph(FontStyle style, int tier, int codePoint)
    {
        var s = StyleIndex(style);
        var borrowed = _borrowed[s];
        var own = _index.TryGetValue(codePoint, out var index);
        if (own && (borrowed == null || borrowed.MainHas(codePoint))) return (_atlases[s][tier], index);
        if (borrowed != null && borrowed.TryGet(codePoint, tier, out var font, out var glyph)) return (font, glyph);
        return (_atlases[s][tier], _question);
    }

    /// <summary>Finds a font for every character of the line the face lacks, and bakes those not yet baked.</summary>
    public void Prepare(ReadOnlySpan<int> codePoints, FontStyle style)
    {
        if (_borrowed[StyleIndex(style)] is not { } borrowed) return;
        if (!borrowed.Add(codePoints)) return;
        BeforeRebake?.Invoke();
        borrowed.Rebake();
    }

    /// <summary>How far a glyph moves the pen, by raylib's rule: a glyph without an advance moves on by its width.</summary>
    public static float Advance(Font font, int glyph) => font.Glyphs[glyph].AdvanceX == 0 ? font.Recs[glyph].Width : font.Glyphs[glyph].AdvanceX;

    private static int StyleIndex(FontStyle style) => style == FontStyle.Bold ? 1 : 0;
}
