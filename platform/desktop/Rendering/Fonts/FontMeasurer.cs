using System.Numerics;
using AppCore.Platform.Nodes;

namespace AppCore.Desktop.Rendering.Fonts;

/// <summary>Measures text as <see cref="TextDrawer"/> will draw it, borrowed characters included.</summary>
internal sealed class FontMeasurer(GlyphLookup glyphs) : ITextMeasurer
{
    /// <summary>Line height as a share of the font size.</summary>
    public const float LineHeight = 1.2f;

    // What a character measures once the fonts are gone: about an average letter, so nothing laid out then is empty.
    private const float ClosedAdvance = 0.5f;

    /// <inheritdoc />
    public Vector2 Measure(string text, float fontSize, FontStyle style)
    {
        var width = 0f;
        var lines = text.Split('\n');
        foreach (var line in lines) width = MathF.Max(width, LineWidth(CodePoints(line), fontSize, style));
        return new Vector2(width, lines.Length * fontSize * LineHeight);
    }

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
        if (glyphs.IsClosed) return codePoints.Length * fontSize * ClosedAdvance;
        glyphs.Prepare(codePoints, style);
        var tier = glyphs.LargestTier(style);
        var width = 0f;
        foreach (var codePoint in codePoints)
        {
            var (font, glyph) = glyphs.Glyph(style, tier, codePoint);
            width += GlyphLookup.Advance(font, glyph) * fontSize / font.BaseSize;
        }
        return width;
    }
}
