/*
 * Paints three bitmaps per level from one palette: the large table, the carpet behind it and the
 * small lobby picture. Table, Floor and Tile each look up the level's colours, fill a new bitmap
 * from back to front and return it, so a later fill covers the middle of an earlier one and the
 * order of the fills matters. Surface textures come from per-pixel functions of position, and Star
 * supplies the outline that Tile repeats to show the level.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using AppCore.Platform;

namespace AppCore.Desktop.Art;

/// <summary>Paints each level's table (felt oval, padded rail, wooden trim), its floor and its lobby tile.</summary>
internal static class TableArt
{
    /// <summary>
    /// Indexed by level, 0 to 5; a level outside that range throws in each of the painters. A new
    /// level needs its row here, and Table's test for level 5 picks out the last one.
    /// </summary>
    public static readonly (string Felt, string Floor, string Tile, string Trim)[] Levels =
    [
        ("#1e7b3e", "#3b1420", "#2e9e4f", "#9a6432"),
        ("#1f5d9c", "#141d3b", "#2f7de1", "#9a6432"),
        ("#8f2330", "#1c1f2b", "#d8403a", "#8a5a2b"),
        ("#5a2c8f", "#231433", "#8b4fd1", "#a07038"),
        ("#137a74", "#0f2a2a", "#1fa39b", "#9a6432"),
        ("#262626", "#1a1408", "#d9a520", "#d4a437"),
    ];

    public static Bitmap Table(int level, ArtFonts fonts)
    {
        const int w = 1590, h = 780;
        var (feltHex, _, _, trimHex) = Levels[level];
        var bitmap = new Bitmap(w, h);
        const float margin = 24;
        // The corner radius is half the height (718 / 2 = 359), which makes both ends full
        // half-circles. The 14 taken off the height leaves room below for the shadow, which is
        // moved down 16.
        var outer = Shape.RoundRect(margin, margin, w - 2 * margin, h - 2 * margin - 14, (h - 2 * margin - 14) / 2f);
        bitmap.Fill(outer.Move(0, 16), Paint.Solid(new Vector4(0, 0, 0, 0.6f)), 36);

        // The padded rail: dark leather with a soft highlight along its top.
        var leather = Paint.Rgb(level == 5 ? "#15120c" : "#2d1a10");
        // The function runs for a great many pixels, so the attribute has it compiled fully
        // optimised at once instead of starting in the quick tier.
        bitmap.Fill(outer, Paint.Of([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var grain = Noise.Tiled(x * 0.9f, y * 0.9f);
            var shade = 0.85f + 0.3f * grain;
            // Runs from 1 at y = 24 down to 0 at y = 414, so the highlight fades out about halfway
            // down the table.
            var top = 1f - Math.Clamp((y - margin) / (h * 0.5f), 0f, 1f);
            var c = Paint.Lighter(leather, 0.18f * top) * shade;
            // Multiplying by shade scaled the alpha too; setting W back to 1 keeps the rail
            // opaque.
            return c with { W = 1 };
        }));
        bitmap.Fill(outer.Grow(-6).Outline(3), Paint.Solid(new Vector4(1, 1, 1, 0.08f)), 4);

        // The wooden (or golden) trim between rail and felt.
        var trim = Paint.Rgb(trimHex);
        // Insets are measured from the outer edge: the rail shows for 58 pixels, then the trim for
        // 14 until the felt starts at 72.
        var wood = outer.Grow(-58);
        bitmap.Fill(wood, Paint.Of([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            // Noise sampled far more slowly along x than along y draws the grain out into long
            // streaks. The sine is then moved from -1..1 to 0..1, the range wanted as a mixing
            // share.
            var grain = MathF.Sin(x * 0.045f + Noise.Tiled(x * 0.12f, y * 1.1f) * 7f) * 0.5f + 0.5f;
            var c = Paint.Mix(Paint.Darker(trim, 0.25f), Paint.Lighter(trim, 0.12f), grain);
            return c;
        }));
        bitmap.Fill(wood.Outline(2), Paint.Solid(Paint.Darker(trim, 0.5f)));

        // The felt: a lit centre, fine fibre noise, and the betting line.
        var feltColour = Paint.Rgb(feltHex);
        var felt = outer.Grow(-72);
        var cx = w / 2f;
        var cy = h / 2f - 8;
        bitmap.Fill(felt, Paint.Of([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var dx = (x - cx) / (w * 0.5f);
            var dy = (y - cy) / (h * 0.5f);
            // 1 at the centre and 0 on the ellipse that reaches half the bitmap's width and
            // height. Halfway out it is 0.5, which makes the mixing share below 0.25 + 0.375 =
            // 0.625; the rim keeps 0.25.
            var light = 1f - Math.Clamp(MathF.Sqrt(dx * dx + dy * dy), 0, 1);
            // Equal parts of fine fibre and broad blotches; the offsets 97 and 31 move the second
            // sample to another part of the noise.
            var fibre = Noise.Tiled(x * 4.7f, y * 4.7f) * 0.5f + Noise.Tiled(x * 0.2f + 97, y * 0.2f + 31) * 0.5f;
            var c = Paint.Mix(Paint.Darker(feltColour, 0.38f), Paint.Lighter(feltColour, 0.12f), 0.25f + 0.75f * light);
            return (c * (0.94f + 0.12f * fibre)) with { W = 1 };
        }));
        bitmap.Fill(felt.Outline(10), Paint.Solid(new Vector4(0, 0, 0, 0.3f)), 18);
        bitmap.Fill(felt.Grow(-62).Outline(3), Paint.Solid(Paint.WithAlpha(Paint.Lighter(feltColour, 0.5f), 0.35f)));

        // A faint emblem printed on the felt.
        var print = new Vector4(1, 1, 1, 0.10f);
        fonts.Heavy(84).DrawCentered(bitmap, "KESTREL HOLD'EM", cx, cy + 150, print, 6);
        bitmap.Fill(Suits.Spade.Place(cx, cy + 70, 70), Paint.Solid(print));
        return bitmap;
    }

    public static Bitmap Floor(int level)
    {
        // The floor fills the design area at one pixel per unit.
        const int w = Design.Width, h = Design.Height;
        var bitmap = new Bitmap(w, h);
        var base_ = Paint.Rgb(Levels[level].Floor);
        var accent = Paint.Lighter(base_, 0.16f);
        var gold = Paint.WithAlpha(Paint.Rgb("#d8b25a"), 1);
        bitmap.Map([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, _) =>
        {
            // A casino carpet: a diamond lattice with a small ornament in each cell, darker towards the edges.
            const float cell = 64;
            // Sums and differences of x and y turn the grid by 45 degrees, which makes the square
            // cells stand as diamonds.
            var u = (x + y) / cell;
            var v = (x - y) / cell;
            var fu = u - MathF.Floor(u) - 0.5f;
            // v is negative where y exceeds x. Floor, unlike a cast to int, rounds down there too,
            // so the fraction stays in 0..1 and the pattern does not mirror at the diagonal.
            var fv = v - MathF.Floor(v) - 0.5f;
            // Zero where either coordinate is at the middle of its cell, so the lines cross at the
            // point where the gold dot sits.
            var line = MathF.Min(MathF.Abs(fu), MathF.Abs(fv));
            var c = base_;
            if (line < 0.04f) c = Paint.Mix(c, accent, 1 - line / 0.04f);
            var r = MathF.Sqrt(fu * fu + fv * fv);
            if (r < 0.12f) c = Paint.Mix(c, gold, (0.12f - r) / 0.12f * 0.45f);
            var fibre = 0.93f + 0.1f * Noise.Tiled(x * 5.3f, y * 5.3f);
            var dx = (x - w / 2f) / (w * 0.62f);
            var dy = (y - h / 2f) / (h * 0.62f);
            // Brightness falls to 0.45 in the corners, where the clamp holds it; the middle of a
            // side gets about 0.64, since 0.5 / 0.62 squared is 0.65.
            var vignette = 1f - 0.55f * Math.Clamp(dx * dx + dy * dy, 0, 1);
            var rgb = new Vector3(c.X, c.Y, c.Z) * fibre * vignette;
            return new Vector4(rgb, 1);
        });
        return bitmap;
    }

    public static Bitmap Tile(int level, ArtFonts fonts)
    {
        const int w = 390, h = 510;
        var (feltHex, _, tileHex, trimHex) = Levels[level];
        var bitmap = new Bitmap(w, h);
        var body = Shape.RoundRect(10, 10, w - 20, h - 26, 36);
        var colour = Paint.Rgb(tileHex);
        bitmap.Fill(body.Move(0, 10), Paint.Solid(new Vector4(0, 0, 0, 0.5f)), 14);
        bitmap.Fill(body, Paint.Vertical(10, h - 16, Paint.Lighter(colour, 0.25f), Paint.Darker(colour, 0.35f)));
        // Light rays behind the little table, painted by angle in one pass.
        bitmap.Fill(body.Grow(-2), Paint.Of([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var angle = MathF.Atan2(y - 190, x - w / 2f);
            // The cosine peaks 12 times round the circle, giving 12 rays 30 degrees apart, each a
            // little over 9 degrees wide. Between them alpha is 0 and the body shows through.
            var ray = MathF.Cos(angle * 12) > 0.55f ? 0.08f : 0f;
            return new Vector4(1, 1, 1, ray);
        }));

        var felt = Paint.Rgb(feltHex);
        var trim = Paint.Rgb(trimHex);
        var table = Shape.RoundRect(60, 120, w - 120, 150, 75);
        bitmap.Fill(table.Move(0, 10), Paint.Solid(new Vector4(0, 0, 0, 0.45f)), 12);
        bitmap.Fill(table, Paint.Solid("#2d1a10"));
        bitmap.Fill(table.Grow(-12), Paint.Solid(trim));
        bitmap.Fill(table.Grow(-17), Paint.Radial(w / 2f, 190, 150, Paint.Lighter(felt, 0.15f), Paint.Darker(felt, 0.3f)));
        // Five chips fanned on the felt, more of them on richer tables.
        for (var i = 0; i < 3; i++)
        {
            // Neighbouring chips take consecutive colours: level 5 uses 5, 6 and 7, so the cap
            // only matters if levels are added.
            var (chipBase, stripe, _, _) = ChipArt.Colours[Math.Min(7, level + i)];
            ChipArt.PaintFace(bitmap, w / 2f - 56 + i * 56, 195, 24, Paint.Rgb(chipBase), Paint.Rgb(stripe));
        }
        // Stars tell the level at a glance.
        var stars = level + 1;
        for (var i = 0; i < stars; i++)
        {
            // Centres the row on the tile whatever its length: two stars land at x 173 and 217,
            // six run from 85 to 305.
            var sx = w / 2f + (i - (stars - 1) / 2f) * 44;
            bitmap.Fill(Star(sx, 330, 20), Paint.Vertical(310, 350, Paint.Rgb("#fff2a8"), Paint.Rgb("#f0b323")));
            bitmap.Fill(Star(sx, 330, 20).Outline(2), Paint.Solid("#8a5a0c"));
        }
        bitmap.Fill(body.Outline(5), Paint.Vertical(10, h - 16, Paint.Rgb("#fbe7a1"), Paint.Rgb("#b9852a")));
        bitmap.Fill(body.Grow(-12).Outline(1.5f), Paint.Solid(new Vector4(1, 1, 1, 0.25f)));
        return bitmap;
    }

    public static Shape Star(float cx, float cy, float r)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up, since y grows downwards, and turns 36 degrees a step; even
            // points lie on the outer radius and odd ones at 0.45 of it.
            var angle = -MathF.PI / 2 + i * MathF.PI / 5;
            var radius = i % 2 == 0 ? r : r * 0.45f;
            points[i] = new Vector2(cx + MathF.Cos(angle) * radius, cy + MathF.Sin(angle) * radius);
        }
        return Shape.Polygon(points);
    }
}
