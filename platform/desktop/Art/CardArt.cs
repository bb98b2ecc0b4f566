using System.Numerics;

namespace AppCore.Desktop.Art;

/// <summary>
/// Paints the 52 card faces and the back: large corner indices for reading at a glance, pips or a court panel in the
/// middle. A face comes in two inks (the classic red and black, or four colours, one a suit) and two styles (the
/// classic, or a large index across the face for a player who reads the cards from afar or in the small history rows).
/// </summary>
internal static class CardArt
{
    public const int Width = 200;
    public const int Height = 280;
    private const float Radius = 18;

    private static readonly Vector4 Red = Paint.Rgb("#d4202f");
    private static readonly Vector4 Black = Paint.Rgb("#1b1c26");
    // Blue and green as dark as the red, so no suit of the four-colour deck stands out from the others.
    private static readonly Vector4 Blue = Paint.Rgb("#1f5fd0");
    private static readonly Vector4 Green = Paint.Rgb("#178a3c");

    /// <summary>The ink of <paramref name="suit"/>: red or black, or with <paramref name="fourColours"/> one colour a suit.</summary>
    public static Vector4 Ink(char suit, bool fourColours) => (suit, fourColours) switch
    {
        ('d', true) => Blue,
        ('c', true) => Green,
        _ => Suits.IsRed(suit) ? Red : Black,
    };

    public static Bitmap Face(string card, ArtFonts fonts, bool fourColours = false, bool large = false)
    {
        var rank = card[..^1];
        var suit = card[^1];
        var bitmap = Blank();
        var ink = Ink(suit, fourColours);
        var pip = Suits.For(suit);
        if (large)
        {
            DrawLarge(bitmap, rank, pip, ink, fonts);
            return bitmap;
        }

        // Corner indices: rank above suit, repeated upside down in the opposite corner.
        var corner = new Bitmap(60, 118);
        var rankFont = fonts.Heavy(rank == "10" ? 58 : 66);
        rankFont.DrawCentered(corner, rank, 30, 34, ink, spacing: rank == "10" ? -4 : 0);
        corner.Fill(pip.Place(30, 92, 44), Paint.Solid(ink));
        bitmap.Draw(corner, 8, 10);
        bitmap.Draw(Rotate180(corner), Width - 8 - corner.Width, Height - 10 - corner.Height);

        switch (rank)
        {
            case "A":
                DrawAce(bitmap, pip, suit, ink);
                break;
            case "J":
            case "Q":
            case "K":
                DrawCourt(bitmap, rank, pip, suit, ink, fourColours, fonts);
                break;
            default:
                DrawPips(bitmap, int.Parse(rank), pip, ink);
                break;
        }
        return bitmap;
    }

    public static Bitmap Back()
    {
        var bitmap = new Bitmap(Width, Height);
        var outer = Shape.RoundRect(1, 1, Width - 2, Height - 2, Radius);
        bitmap.Fill(outer, Paint.Solid("#fbfbf8"));
        var inner = Shape.RoundRect(12, 12, Width - 24, Height - 24, Radius - 8);
        var navy = Paint.Rgb("#1d3b8f");
        var deep = Paint.Rgb("#132766");
        bitmap.Fill(inner, Paint.Radial(Width / 2f, Height / 2f, 170, Paint.Lighter(navy, 0.12f), deep));

        // A lattice of small diamonds, clipped to the inner panel.
        var lattice = new Bitmap(Width, Height);
        var gold = Paint.Rgb("#e9c46a");
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 12; x++)
            {
                // Odd rows shift by half the 16-pixel step to interlock: row 0 starts at x 12, row
                // 1 at x 20. Outer diamonds cross the panel's edge and are trimmed by the clip
                // below.
                var cx = 12 + x * 16 + (y % 2 == 0 ? 0 : 8);
                var cy = 12 + y * 16;
                lattice.Fill(Suits.Diamond.Place(cx, cy, 9), Paint.Solid(Paint.WithAlpha(gold, 0.33f)));
            }
        lattice.ClipTo(inner.Grow(-4));
        bitmap.Draw(lattice, 0, 0);
        bitmap.Fill(inner.Grow(-4).Outline(2), Paint.Solid(Paint.WithAlpha(gold, 0.8f)));

        // The medallion: a gold ring around a spade.
        var cxm = Width / 2f;
        var cym = Height / 2f;
        bitmap.Fill(Shape.Circle(cxm, cym, 44), Paint.Radial(cxm, cym - 10, 50, Paint.Rgb("#25479f"), Paint.Rgb("#142a6c")));
        bitmap.Fill(Shape.Circle(cxm, cym, 44).Outline(5), Paint.Vertical(cym - 44, cym + 44, Paint.Rgb("#f7dc8a"), Paint.Rgb("#c99a2e")));
        bitmap.Fill(Suits.Spade.Place(cxm, cym + 2, 52), Paint.Vertical(cym - 26, cym + 28, Paint.Rgb("#f7dc8a"), Paint.Rgb("#c99a2e")));
        bitmap.Fill(outer.Outline(2), Paint.Solid("#b9b9b4"));
        return bitmap;
    }

    private static Bitmap Blank()
    {
        var bitmap = new Bitmap(Width, Height);
        var shape = Shape.RoundRect(1, 1, Width - 2, Height - 2, Radius);
        bitmap.Fill(shape, Paint.Vertical(0, Height, Paint.Rgb("#ffffff"), Paint.Rgb("#f0efe9")));
        bitmap.Fill(shape.Outline(2), Paint.Solid("#c4c4bd"));
        return bitmap;
    }

    private static void DrawAce(Bitmap bitmap, Shape pip, char suit, Vector4 ink)
    {
        // Four pixels right of the card's middle, giving x 104, the same centre line DrawPips
        // uses.
        var cx = Width / 2f + 4;
        var cy = Height / 2f;
        var size = suit == 's' ? 112 : 96;
        if (suit == 's')
        {
            // The faint disc and ring go under the pip; their diameter of 124 leaves a margin
            // around the spade's size of 112.
            bitmap.Fill(Shape.Circle(cx, cy, 62), Paint.Solid(Paint.WithAlpha(ink, 0.07f)));
            bitmap.Fill(Shape.Circle(cx, cy, 62).Outline(2.5f), Paint.Solid(Paint.WithAlpha(ink, 0.35f)));
        }
        bitmap.Fill(pip.Place(cx, cy, size), Paint.Vertical(cy - size / 2f, cy + size / 2f, Paint.Lighter(ink, 0.15f), ink));
    }

    private static void DrawPips(Bitmap bitmap, int count, Shape pip, Vector4 ink)
    {
        // Pip columns sit between the corner indices; rows spread over the card's height.
        const float left = 76, centre = 104, right = 132;
        const float top = 50, bottom = 230;
        var mid = (top + bottom) / 2;
        var rows = new List<(float X, float Y)>();
        void Column(float x, int n)
        {
            // Spreads n pips evenly from top to bottom, both included: n = 3 gives y 50, 140 and
            // 230, n = 4 gives 50, 110, 170 and 230. A single pip takes the middle, since n - 1
            // would be a division by zero.
            for (var i = 0; i < n; i++) rows.Add((x, n == 1 ? mid : top + (bottom - top) * i / (n - 1)));
        }
        switch (count)
        {
            case 2: Column(centre, 2); break;
            case 3: Column(centre, 3); break;
            case 4: Column(left, 2); Column(right, 2); break;
            case 5: Column(left, 2); Column(right, 2); rows.Add((centre, mid)); break;
            case 6: Column(left, 3); Column(right, 3); break;
            // The odd pip sits halfway between the first two rows, at y 95; the eight adds its
            // mirror image at y 185.
            case 7: Column(left, 3); Column(right, 3); rows.Add((centre, (top + mid) / 2)); break;
            case 8: Column(left, 3); Column(right, 3); rows.Add((centre, (top + mid) / 2)); rows.Add((centre, (mid + bottom) / 2)); break;
            case 9: Column(left, 4); Column(right, 4); rows.Add((centre, mid)); break;
            // Ten, and any count not listed above. The two centre pips fall between the outer
            // rows, at y 80 and 200.
            default: Column(left, 4); Column(right, 4); rows.Add((centre, top + (bottom - top) / 6)); rows.Add((centre, bottom - (bottom - top) / 6)); break;
        }
        // Four rows are 60 pixels apart instead of 90, so nines and tens use smaller pips.
        var size = count >= 9 ? 34f : 40f;
        foreach (var (x, y) in rows)
        {
            // Pips in the lower half are printed upside down, as on real cards.
            var flip = y > mid + 1;
            bitmap.Fill(pip.Place(x, y, size, flip), Paint.Vertical(y - size / 2, y + size / 2, Paint.Lighter(ink, 0.12f), ink));
        }
    }

    private static void DrawCourt(Bitmap bitmap, string rank, Shape pip, char suit, Vector4 ink, bool fourColours, ArtFonts fonts)
    {
        const float x = 64, y = 40, w = 110, h = 200;
        var panel = Shape.RoundRect(x, y, w, h, 10);
        var tint = fourColours ? Paint.Lighter(ink, 0.88f) : Suits.IsRed(suit) ? Paint.Rgb("#fde7e4") : Paint.Rgb("#e6eaf5");
        var gold = Paint.Rgb("#e0b444");
        bitmap.Fill(panel, Paint.Vertical(y, y + h, Paint.Lighter(tint, 0.4f), tint));
        bitmap.Fill(panel.Outline(3), Paint.Solid(Paint.WithAlpha(ink, 0.75f)));
        bitmap.Fill(panel.Grow(-6).Outline(1.5f), Paint.Solid(gold));

        var cx = x + w / 2;
        DrawCrown(bitmap, rank, cx, y + 44, gold, ink);
        fonts.Heavy(84).DrawCentered(bitmap, rank, cx, y + h / 2 + 8, ink);
        bitmap.Fill(pip.Place(cx, y + h - 34, 40), Paint.Solid(ink));
    }

    // The large style keeps one index, as big as the face allows, and the suit twice: small beside the rank, where a
    // fanned hand shows it, and large below, where a card half hidden under another still shows it.
    private static void DrawLarge(Bitmap bitmap, string rank, Shape pip, Vector4 ink, ArtFonts fonts)
    {
        var ten = rank == "10";
        fonts.Heavy(ten ? 100 : 120).DrawCentered(bitmap, rank, ten ? 78 : 66, 74, ink, spacing: ten ? -8 : 0);
        bitmap.Fill(pip.Place(164, 52, 46), Paint.Solid(ink));
        const float cx = Width / 2f, cy = 196, size = 118;
        bitmap.Fill(pip.Place(cx, cy, size), Paint.Vertical(cy - size / 2, cy + size / 2, Paint.Lighter(ink, 0.15f), ink));
    }

    private static void DrawCrown(Bitmap bitmap, string rank, float cx, float cy, Vector4 gold, Vector4 ink)
    {
        var goldPaint = Paint.Vertical(cy - 22, cy + 16, Paint.Lighter(gold, 0.35f), Paint.Darker(gold, 0.15f));
        // All three shapes end at cy + 14, so the headgear sits at the same height whatever the
        // rank. Any rank other than K or Q gets the jack's cap.
        Shape crown = rank switch
        {
            // The king's crown has three tall points, the queen's a rounded tiara, the jack a plain cap with a feather.
            "K" => Shape.Polygon(new(cx - 30, cy + 14), new(cx - 32, cy - 16), new(cx - 16, cy - 2), new(cx, cy - 24), new(cx + 16, cy - 2),
                new(cx + 32, cy - 16), new(cx + 30, cy + 14)),
            "Q" => Shape.Ellipse(cx, cy + 2, 28, 12).Union(Shape.Circle(cx, cy - 12, 9), Shape.Circle(cx - 20, cy - 6, 7), Shape.Circle(cx + 20, cy - 6, 7))
                .Intersect(Shape.RoundRect(cx - 34, cy - 24, 68, 38, 2)),
            _ => Shape.RoundRect(cx - 26, cy - 6, 52, 20, 8).Union(Shape.Capsule(cx + 8, cy - 6, cx + 26, cy - 24, 5)),
        };
        bitmap.Fill(crown.Move(0, 2), Paint.Solid(Paint.WithAlpha(Paint.Rgb("#000000"), 0.25f)), 3);
        bitmap.Fill(crown, goldPaint);
        bitmap.Fill(crown.Outline(1.5f), Paint.Solid(Paint.Darker(gold, 0.45f)));
        bitmap.Fill(Shape.Circle(cx, cy + 4, 4.5f), Paint.Solid(ink));
    }

    /// <summary>
    /// Turns the picture by half a turn: in a 60 by 118 corner, pixel (0, 0) goes to (59, 117). It
    /// reads the 8-bit copy, so colours are rounded to 1/255 steps.
    /// </summary>
    private static Bitmap Rotate180(Bitmap source)
    {
        var rotated = new Bitmap(source.Width, source.Height);
        var pixels = source.ToRgba8();
        for (var y = 0; y < source.Height; y++)
            for (var x = 0; x < source.Width; x++)
            {
                var i = (y * source.Width + x) * 4;
                var a = pixels[i + 3] / 255f;
                if (a <= 0) continue;
                // The bytes are premultiplied while BlendAt expects straight colour and multiplies
                // by alpha again, so alpha is divided out first. Red 64 with alpha 128 becomes
                // 0.5. Alpha goes in as coverage, hence the 1 in W, and the skip above prevents
                // dividing by zero.
                var color = new Vector4(pixels[i] / 255f / a, pixels[i + 1] / 255f / a, pixels[i + 2] / 255f / a, 1f);
                rotated.BlendAt(source.Width - 1 - x, source.Height - 1 - y, color, a);
            }
        return rotated;
    }
}
