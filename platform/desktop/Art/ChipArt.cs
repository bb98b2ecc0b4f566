/*
 * Paints betting chips in two views: a flat face from above and a small pile seen at an angle.
 * Chip looks up a row of Colours, lets PaintFace draw the blank face and then prints the value
 * over it. Stack uses neither the table nor PaintFace and builds its pile from ellipses and
 * rounded rectangles, bottom chip first.
 */
using System.Numerics;

namespace AppCore.Desktop.Art;

/// <summary>Paints casino chips seen from above, with edge stripes and a value in the middle, and a small stack for bets.</summary>
internal static class ChipArt
{
    /// <summary>
    /// The position in this table is the index Chip takes, so reordering rows changes which chip a
    /// caller gets. Valid indices are 0 to 7; others throw.
    /// </summary>
    public static readonly (string Base, string Stripe, string Text, string Value)[] Colours =
    [
        ("#e9e9e4", "#2d6cdf", "#1d3f8a", "1"),
        ("#d63a3a", "#ffffff", "#ffffff", "5"),
        ("#2e9e4f", "#ffffff", "#ffffff", "25"),
        ("#2b2b33", "#e9c46a", "#e9c46a", "100"),
        ("#7b3fb5", "#ffffff", "#ffffff", "500"),
        ("#f08c1a", "#ffffff", "#5a2d00", "1K"),
        ("#2d6cdf", "#ffd166", "#ffffff", "5K"),
        ("#d9a520", "#7a1d1d", "#5a2d00", "10K"),
    ];

    public static Bitmap Chip(int index, ArtFonts fonts)
    {
        const int size = 108;
        var bitmap = new Bitmap(size, size);
        var (baseHex, stripeHex, textHex, value) = Colours[index];
        PaintFace(bitmap, size / 2f, size / 2f, 50, Paint.Rgb(baseHex), Paint.Rgb(stripeHex));
        // Three-character values such as "100" and "10K" use the smaller font to stay inside the
        // inset centre, whose radius is 32 here.
        fonts.Heavy(value.Length >= 3 ? 20 : 26).DrawCentered(bitmap, value, size / 2f, size / 2f, Paint.Rgb(textHex));
        return bitmap;
    }

    public static Bitmap Stack()
    {
        const int size = 132;
        var bitmap = new Bitmap(size, size);
        // Listed from the bottom up: the first chip sits at y 104 and the fifth at y 52, each
        // covering most of the top of the one below.
        string[] order = ["#2b2b33", "#2e9e4f", "#d63a3a", "#2d6cdf", "#d63a3a"];
        bitmap.Fill(Shape.Ellipse(66, 112, 48, 14), Paint.Solid(new Vector4(0, 0, 0, 0.35f)), 8);
        for (var i = 0; i < order.Length; i++)
        {
            var y = 104 - i * 13f;
            var colour = Paint.Rgb(order[i]);
            var side = Shape.RoundRect(22, y - 12, 88, 14, 4).Union(Shape.Ellipse(66, y + 2, 44, 12));
            bitmap.Fill(side, Paint.Solid(Paint.Darker(colour, 0.35f)));
            // Edge stripes on the chip's side.
            for (var s = 0; s < 5; s++)
            {
                var x = 30 + s * 18f;
                bitmap.Fill(Shape.RoundRect(x, y - 8, 7, 10, 1.5f).Intersect(side), Paint.Solid(new Vector4(1, 1, 1, 0.85f)));
            }
            // Painted after the stripes so the curved top cuts off their upper ends.
            bitmap.Fill(Shape.Ellipse(66, y - 12, 44, 12), Paint.Vertical(y - 24, y, Paint.Lighter(colour, 0.25f), colour));
            bitmap.Fill(Shape.Ellipse(66, y - 12, 30, 8).Outline(2), Paint.Solid(new Vector4(1, 1, 1, 0.6f)));
        }
        return bitmap;
    }

    /// <summary>A chip face: rim, six edge stripes, a dashed inner ring and an inset centre.</summary>
    public static void PaintFace(Bitmap bitmap, float cx, float cy, float r, Vector4 colour, Vector4 stripe)
    {
        bitmap.Fill(Shape.Circle(cx + 1.5f, cy + 3, r), Paint.Solid(new Vector4(0, 0, 0, 0.4f)), 5);
        bitmap.Fill(Shape.Circle(cx, cy, r), Paint.Radial(cx - r * 0.3f, cy - r * 0.4f, r * 1.6f, Paint.Lighter(colour, 0.18f), Paint.Darker(colour, 0.12f)));
        // The ring that holds the stripes, from radius 38 to 49 when r is 50.
        var band = Shape.Circle(cx, cy, r - 1).Minus(Shape.Circle(cx, cy, r * 0.76f));
        for (var i = 0; i < 6; i++)
        {
            var angle = i * 60f;
            // Each stripe is built at twelve o'clock, longer than needed at both ends, then turned
            // about the chip's centre; intersecting with the band gives it curved ends.
            var wedge = Shape.RoundRect(cx - r * 0.13f, cy - r - 2, r * 0.26f, r * 0.5f, 2).Rotate(angle, cx, cy);
            bitmap.Fill(wedge.Intersect(band), Paint.Solid(stripe));
        }
        bitmap.Fill(Shape.Circle(cx, cy, r).Outline(1.5f), Paint.Solid(Paint.Darker(colour, 0.45f)));
        var inner = r * 0.64f;
        bitmap.Fill(Shape.Circle(cx, cy, inner), Paint.Vertical(cy - inner, cy + inner, Paint.Lighter(colour, 0.35f), Paint.Lighter(colour, 0.1f)));
        for (var i = 0; i < 16; i++)
        {
            // Both ends of the capsule coincide, so each mark is a round dot. Sixteen steps of
            // 22.5 degrees close the circle, 3 pixels inside the centre's edge.
            var dash = Shape.Capsule(cx, cy - inner + 3, cx, cy - inner + 3, 1.6f).Rotate(i * 22.5f, cx, cy);
            bitmap.Fill(dash, Paint.Solid(Paint.WithAlpha(stripe, 0.9f)));
        }
        bitmap.Fill(Shape.Circle(cx, cy, inner).Outline(1.2f), Paint.Solid(Paint.Darker(colour, 0.3f)));
    }
}
