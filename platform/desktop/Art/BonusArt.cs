/*
 * Draws four lobby pictures, each built from signed-distance shapes on a new bitmap that is handed
 * to the caller. No method here calls another; what they share is painting from back to front, so
 * the order of the fills decides what covers what. Shapes and gradients both use bitmap pixels
 * with y down, so a shape that is moved or resized usually needs its gradient's end points changed
 * too.
 */
using System.Numerics;

namespace AppCore.Desktop.Art;

/// <summary>Paints the lobby's bonus pieces: the padlock of a locked level, the golden piggy, the scratch ticket and the silver scratch cover.</summary>
internal static class BonusArt
{
    private static readonly Vector4 Shadow = new(0, 0, 0, 0.45f);

    public static Bitmap Lock()
    {
        const int w = 112, h = 128;
        var bitmap = new Bitmap(w, h);
        // The straight legs below stand at x 26 and 86, the arc's centre 56 minus and plus 30, and
        // their radius 6.5 is half of the arc's 13. Change these numbers together or the shackle
        // shows a step.
        var shackle = Shape.Arc(56, 50, 30, 180, 360, 13);
        var legs = Shape.Capsule(26, 50, 26, 64, 6.5f).Union(Shape.Capsule(86, 50, 86, 64, 6.5f));
        // Arc and legs are joined before filling because two translucent fills would darken the
        // shadow where the parts overlap.
        bitmap.Fill(shackle.Union(legs).Move(0, 3), Paint.Solid(Shadow), 4);
        bitmap.Fill(shackle.Union(legs), Paint.Linear(20, 20, 92, 70, Paint.Rgb("#e8ecf4"), Paint.Rgb("#7d8597")));
        // The body begins at y 58 and the legs run past y 64, so painting it after the shackle
        // hides their ends.
        var body = Shape.RoundRect(12, 58, 88, 64, 14);
        bitmap.Fill(body.Move(0, 4), Paint.Solid(Shadow), 6);
        bitmap.Fill(body, Paint.Vertical(58, 122, Paint.Rgb("#ffd866"), Paint.Rgb("#c8871a")));
        bitmap.Fill(body.Outline(3), Paint.Solid("#8a5a0a"));
        bitmap.Fill(Shape.Circle(56, 84, 8).Union(Shape.RoundRect(52, 86, 8, 20, 3)), Paint.Solid("#5a3a06"));
        return bitmap;
    }

    public static Bitmap Piggy()
    {
        const int s = 192;
        var bitmap = new Bitmap(s, s);
        var body = Shape.Ellipse(98, 108, 70, 56);
        var snout = Shape.Ellipse(166, 108, 20, 24);
        var ear = Shape.Polygon(new Vector2(72, 64), new Vector2(86, 28), new Vector2(106, 58));
        var legs = Shape.RoundRect(56, 146, 22, 30, 8).Union(Shape.RoundRect(118, 146, 22, 30, 8));
        // Joining the parts lets one gradient and one outline follow the whole silhouette, with no
        // lines where ear, snout or legs meet the body.
        var all = body.Union(snout, ear, legs);
        bitmap.Fill(all.Move(0, 6), Paint.Solid(Shadow), 8);
        bitmap.Fill(all, Paint.Linear(40, 50, 170, 180, Paint.Rgb("#fff1a6"), Paint.Rgb("#d49a1d")));
        bitmap.Fill(all.Outline(4), Paint.Solid("#9a6a0c"));
        bitmap.Fill(Shape.Ellipse(84, 88, 34, 18), Paint.Solid(new Vector4(1, 1, 1, 0.35f)), 6);
        bitmap.Fill(Shape.RoundRect(78, 56, 40, 8, 4), Paint.Solid("#7a4f06"));
        bitmap.Fill(Shape.Circle(132, 92, 7), Paint.Solid("#3a2604"));
        bitmap.Fill(Shape.Circle(162, 104, 4).Union(Shape.Circle(172, 112, 4)), Paint.Solid("#8a5a0a"));
        return bitmap;
    }

    public static Bitmap Ticket(ArtFonts fonts)
    {
        const int s = 192;
        var bitmap = new Bitmap(s, s);
        var card = Shape.RoundRect(16, 40, 160, 112, 16).Minus(Shape.Circle(16, 96, 14)).Minus(Shape.Circle(176, 96, 14));
        // Card and silver strip turn by the same angle about (96, 96), the centre of both, so they
        // stay aligned. The "$" is drawn there too, but upright.
        var tilted = card.Rotate(-12, 96, 96);
        bitmap.Fill(tilted.Move(0, 6), Paint.Solid(Shadow), 8);
        bitmap.Fill(tilted, Paint.Linear(20, 40, 170, 150, Paint.Rgb("#c58cff"), Paint.Rgb("#6a2fb8")));
        bitmap.Fill(tilted.Outline(4), Paint.Solid("#f3d27a"));
        var silver = Shape.RoundRect(40, 70, 112, 52, 10).Rotate(-12, 96, 96);
        bitmap.Fill(silver, Paint.Linear(40, 70, 150, 120, Paint.Rgb("#f4f6fa"), Paint.Rgb("#9aa3b5")));
        fonts.Heavy(40).DrawCentered(bitmap, "$", 96, 96, Paint.Rgb("#6a2fb8"));
        return bitmap;
    }

    /// <summary>The silver cover, drawn at 1.5 pixels per design unit; the window cuts the scratched parts out of it.</summary>
    public static Bitmap ScratchCover(ArtFonts fonts)
    {
        const int w = 660, h = 330;
        var bitmap = new Bitmap(w, h);
        var body = Shape.RoundRect(0, 0, w, h, 22);
        bitmap.Fill(body, Paint.Of((x, y) =>
        {
            // Brushed silver: a sheen across the card and a fine grain along it.
            var sheen = 0.5f + 0.5f * MathF.Sin((x * 0.6f + y) / 90f);
            // The noise position moves 0.9 per pixel across but 0.08 per pixel down, which
            // stretches the grain into vertical streaks.
            var grain = Noise.Value(x * 0.9f, y * 0.08f, 7) * 0.12f;
            var v = 0.62f + 0.22f * sheen + grain;
            return new Vector4(v, v * 1.01f, v * 1.05f, 1f);
        }));
        // The signs zigzag near the top and bottom edges, for example i = 3 lands at (264, 270),
        // leaving the middle free for the lettering.
        for (var i = 0; i < 9; i++)
        {
            var cx = 60 + i * 68;
            var cy = i % 2 == 0 ? 60 : 270;
            fonts.Heavy(34).DrawCentered(bitmap, "$", cx, cy, new Vector4(1, 1, 1, 0.35f));
        }
        fonts.Heavy(52).DrawCentered(bitmap, "SCRATCH HERE", w / 2f, h / 2f + 4, new Vector4(0.2f, 0.22f, 0.3f, 0.55f));
        bitmap.Fill(body.Outline(6), Paint.Solid("#f3d27a"));
        return bitmap;
    }
}
