/*
 * Lays out and paints single-line text from glyph masks looked up by Unicode code point. Ink and
 * Draw walk the text with the same pen rules, one measuring and the other painting, so
 * DrawCentered can measure first and then shift the pen by the result. Each visible glyph goes
 * through DrawGlyph, which visits the target pixels it covers and asks Sample for a filtered
 * coverage to blend. The pen rules in Ink and Draw must change together, or centred text drifts.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace AppCore.Desktop.Art;

/// <summary>
/// Glyph coverage masks of one font at one pixel size, copied out of raylib so that pictures can be painted with
/// text on any thread.
/// </summary>
internal sealed class GlyphFont
{
    private readonly Dictionary<int, Glyph> _glyphs;

    public GlyphFont(int size, Dictionary<int, Glyph> glyphs)
    {
        Size = size;
        _glyphs = glyphs;
    }

    public int Size { get; }

    public sealed record Glyph(int Width, int Height, int OffsetX, int OffsetY, int Advance, byte[] Coverage);

    /// <summary>The ink box of <paramref name="text"/> at <paramref name="scale"/>, relative to the pen's top-left: (x0, y0, x1, y1).</summary>
    public (float X0, float Y0, float X1, float Y1) Ink(string text, float scale = 1f, float spacing = 0f)
    {
        float pen = 0, x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var rune in text.EnumerateRunes())
        {
            // A code point without a glyph is skipped and moves the pen by nothing, not even the
            // spacing.
            if (!_glyphs.TryGetValue(rune.Value, out var g)) continue;
            if (g.Width > 0 && g.Height > 0)
            {
                x0 = MathF.Min(x0, pen + g.OffsetX * scale);
                y0 = MathF.Min(y0, g.OffsetY * scale);
                x1 = MathF.Max(x1, pen + (g.OffsetX + g.Width) * scale);
                y1 = MathF.Max(y1, (g.OffsetY + g.Height) * scale);
            }
            // A glyph without a positive advance moves the pen by its mask width. Blank glyphs
            // such as a space add no ink but still move the pen.
            pen += (g.Advance > 0 ? g.Advance : g.Width) * scale + spacing;
        }
        // With nothing visible the extremes keep their starting values, so x0 > x1 and an empty
        // box is returned.
        return x0 > x1 ? (0, 0, 0, 0) : (x0, y0, x1, y1);
    }

    /// <summary>Paints <paramref name="text"/> with the pen's top-left at (x, y).</summary>
    public void Draw(Bitmap target, string text, float x, float y, Vector4 color, float scale = 1f, float spacing = 0f)
    {
        var pen = x;
        foreach (var rune in text.EnumerateRunes())
        {
            if (!_glyphs.TryGetValue(rune.Value, out var g)) continue;
            if (g.Width > 0 && g.Height > 0) DrawGlyph(target, g, pen + g.OffsetX * scale, y + g.OffsetY * scale, color, scale);
            pen += (g.Advance > 0 ? g.Advance : g.Width) * scale + spacing;
        }
    }

    /// <summary>Paints <paramref name="text"/> with its ink centred on (cx, cy).</summary>
    public void DrawCentered(Bitmap target, string text, float cx, float cy, Vector4 color, float scale = 1f, float spacing = 0f)
    {
        var (x0, y0, x1, y1) = Ink(text, scale, spacing);
        // An ink box of (2, 4, 12, 20) has its middle at (7, 12), so the pen starts at (cx - 7, cy
        // - 12).
        Draw(target, text, cx - (x0 + x1) / 2, cy - (y0 + y1) / 2, color, scale, spacing);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DrawGlyph(Bitmap target, Glyph g, float left, float top, Vector4 color, float scale)
    {
        var width = g.Width * scale;
        var height = g.Height * scale;
        var tx0 = (int)MathF.Floor(left);
        var ty0 = (int)MathF.Floor(top);
        var tx1 = (int)MathF.Ceiling(left + width);
        var ty1 = (int)MathF.Ceiling(top + height);
        for (var ty = ty0; ty < ty1; ty++)
            for (var tx = tx0; tx < tx1; tx++)
            {
                // Maps the pixel's centre back into the mask, where texel centres lie at whole
                // numbers. At scale 1 with a whole-numbered left, the first pixel gives 0.5 - 0.5
                // = 0 and reads texel 0 unblurred.
                var coverage = Sample(g, (tx + 0.5f - left) / scale - 0.5f, (ty + 0.5f - top) / scale - 0.5f);
                if (coverage > 0) target.BlendAt(tx, ty, color, coverage);
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float Sample(Glyph g, float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        // The unsigned casts turn negative indices into huge ones, so one comparison per axis
        // rejects both sides. Texels outside the mask count as 0, which fades the glyph's edges.
        float At(int px, int py) => (uint)px < (uint)g.Width && (uint)py < (uint)g.Height ? g.Coverage[py * g.Width + px] / 255f : 0f;
        var top = At(x0, y0) * (1 - fx) + At(x0 + 1, y0) * fx;
        var bottom = At(x0, y0 + 1) * (1 - fx) + At(x0 + 1, y0 + 1) * fx;
        return top * (1 - fy) + bottom * fy;
    }
}
