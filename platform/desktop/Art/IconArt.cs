using System.Numerics;

namespace AppCore.Desktop.Art;

/// <summary>
/// The game's icon for the desktop's menus: an ace of spades leaning on a red chip over the felt. Painted from its
/// shapes at the size asked for rather than scaled from one picture, so the 48 px icon stays as crisp as the 256 px one.
/// </summary>
internal static class IconArt
{
    public static Bitmap Painted(int size)
    {
        var bitmap = new Bitmap(size, size);
        var u = size / 256f;
        // Below about 64 px a one-pixel feather is all the softness an edge can take.
        var shadowFeather = Math.Max(1.5f, 10 * u);

        var tile = Shape.RoundRect(8 * u, 8 * u, 240 * u, 240 * u, 46 * u);
        bitmap.Fill(tile, Paint.Radial(118 * u, 92 * u, 190 * u, Paint.Rgb("#35a866"), Paint.Rgb("#0c4427")));
        bitmap.Fill(tile.Grow(-5 * u).Outline(Math.Max(1f, 5 * u)), Paint.Solid(Paint.Rgb("#f7dc8a", 0.85f)));

        const float lean = -12f;
        var (cx, cy) = (104 * u, 112 * u);
        var card = Shape.RoundRect(cx - 58 * u, cy - 80 * u, 116 * u, 160 * u, 14 * u).Rotate(lean, cx, cy);
        bitmap.Fill(card.Move(5 * u, 8 * u), Paint.Solid(new Vector4(0, 0, 0, 0.45f)), shadowFeather);
        bitmap.Fill(card, Paint.Vertical(cy - 80 * u, cy + 80 * u, Paint.Rgb("#ffffff"), Paint.Rgb("#e6e6df")));
        bitmap.Fill(card.Outline(Math.Max(1f, 2 * u)), Paint.Solid("#a9a9a2"));
        bitmap.Fill(Suits.Spade.Place(cx, cy + 4 * u, 92 * u).Rotate(lean, cx, cy), Paint.Solid("#1b1b22"));

        ChipArt.PaintFace(bitmap, 178 * u, 180 * u, 58 * u, Paint.Rgb("#d63a3a"), Paint.Rgb("#ffffff"));
        return bitmap;
    }
}
