using System.Numerics;

namespace AppCore.Desktop.Art;

/// <summary>A font face at a size: a loaded glyph set drawn at a scale.</summary>
internal readonly record struct FontFace(GlyphFont Font, float Scale)
{
    public (float X0, float Y0, float X1, float Y1) Ink(string text, float spacing = 0) => Font.Ink(text, Scale, spacing);

    public void Draw(Bitmap target, string text, float x, float y, Vector4 color, float spacing = 0) =>
        Font.Draw(target, text, x, y, color, Scale, spacing);

    public void DrawCentered(Bitmap target, string text, float cx, float cy, Vector4 color, float spacing = 0) =>
        Font.DrawCentered(target, text, cx, cy, color, Scale, spacing);
}

/// <summary>The glyph sets the painted pictures use, loaded once on the main thread before painting starts.</summary>
internal sealed class ArtFonts(IReadOnlyDictionary<int, GlyphFont> heavy)
{
    /// <summary>The sizes painted text asks for; each is loaded exactly, so glyphs are not resampled.</summary>
    public static readonly int[] Sizes = [20, 26, 30, 36, 44, 58, 66, 84, 100, 120];

    /// <summary>The heavy display face at <paramref name="size"/> pixels.</summary>
    public FontFace Heavy(int size)
    {
        if (heavy.TryGetValue(size, out var exact)) return new FontFace(exact, 1f);
        var nearest = heavy.Keys.OrderBy(k => Math.Abs(k - size)).First();
        return new FontFace(heavy[nearest], size / (float)nearest);
    }
}
