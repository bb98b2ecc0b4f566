/*
 * Builds a square bitmap holding one animal face on a tinted disc. Avatar picks a background
 * colour and a drawing method from the Animals table, paints the background, lets the method paint
 * the face over it, then clips the result to a circle. The drawing methods work from back to
 * front, since each fill covers what lies under it: ears or mane, then Head, then muzzle, eyes,
 * nose and mouth. They share the small helpers for the common features and change nothing but the
 * bitmap they are given, so calls keep no state between them.
 */
using System.Numerics;

namespace AppCore.Desktop.Art;

/// <summary>Paints twelve friendly animal faces, each on a colour of its own, clipped to a circle.</summary>
internal static class AvatarArt
{
    /// <summary>
    /// The faces use plain pixel numbers for heights, radii and offsets from the middle, all fitted
    /// to 192. A new size would move the centre and the background disc but leave the features at
    /// their old size and height, so those numbers must change with it.
    /// </summary>
    public const int Size = 192;
    private const float C = Size / 2f;
    private static readonly Vector4 Ink = Paint.Rgb("#23201f");
    private static readonly Vector4 White = new(1, 1, 1, 1);
    private static readonly Vector4 Blush = Paint.Rgb("#ff7b8a", 0.45f);

    /// <summary>
    /// The remainder wraps large indexes round the table: 0 is the fox, 11 the koala and 12 the fox
    /// again. The index must not be negative, because the remainder would keep the sign and fall
    /// outside the array.
    /// </summary>
    public static Bitmap Avatar(int index)
    {
        var b = new Bitmap(Size, Size);
        var (background, draw) = Animals[index % Animals.Length];
        var bg = Paint.Rgb(background);
        b.Fill(Shape.Circle(C, C, C), Paint.Radial(C, C * 0.7f, C * 1.3f, Paint.Lighter(bg, 0.25f), Paint.Darker(bg, 0.15f)));
        // Soft rings behind the head.
        b.Fill(Shape.Circle(C, C + 8, 78).Outline(10), Paint.Solid(new Vector4(1, 1, 1, 0.10f)), 4);
        draw(b);
        // Clipping has to come after the drawing, because some faces overrun the disc. The lion's
        // lowest mane circles, for example, reach about y 192, while this circle of radius 95 ends
        // at 191.
        b.ClipTo(Shape.Circle(C, C, C - 1));
        return b;
    }

    /// <summary>
    /// A row's position is the index callers pass, so inserting or reordering rows gives existing
    /// indexes another face, and changing the number of rows changes where larger indexes wrap.
    /// </summary>
    private static readonly (string Background, Action<Bitmap> Draw)[] Animals =
    [
        ("#3aa6a0", Fox), ("#f4c95d", Bear), ("#7ec8e3", Cat), ("#a8d5a2", Panda), ("#f7a8b8", Rabbit), ("#5b6ee1", Owl),
        ("#ffd166", Frog), ("#8ecae6", Pig), ("#e76f51", Lion), ("#90e0ef", Penguin), ("#b5e48c", Monkey), ("#cdb4db", Koala),
    ];

    /// <summary>
    /// The values top and bottom are the y positions where the blend starts and ends, so they
    /// should match the extent of the shape being filled.
    /// </summary>
    private static Paint Shaded(Vector4 colour, float top, float bottom) =>
        Paint.Vertical(top, bottom, Paint.Lighter(colour, 0.18f), Paint.Darker(colour, 0.12f));

    /// <summary>
    /// Call this after the ears and before the features, as it covers whatever is beneath. The
    /// shadow is the same shape moved 6 down and is filled first, so the head hides all but its
    /// lower rim. The gradient takes its range from the shape's bounds and so fits any outline.
    /// </summary>
    private static void Head(Bitmap b, Shape head, Vector4 colour)
    {
        var (_, y0, _, y1) = head.Bounds;
        b.Fill(head.Move(0, 6), Paint.Solid(new Vector4(0, 0, 0, 0.25f)), 10);
        b.Fill(head, Shaded(colour, y0, y1));
    }

    /// <summary>
    /// Here spread is the distance from the middle to each eye, so 24 puts them at x 72 and 120.
    /// The white glint is shifted to the right in both eyes rather than mirrored, which makes the
    /// light seem to come from one side.
    /// </summary>
    private static void Eyes(Bitmap b, float y, float spread, float size = 8f)
    {
        foreach (var x in new[] { C - spread, C + spread })
        {
            b.Fill(Shape.Ellipse(x, y, size * 0.85f, size), Paint.Solid(Ink));
            b.Fill(Shape.Circle(x + size * 0.3f, y - size * 0.35f, size * 0.32f), Paint.Solid(White));
        }
    }

    /// <summary>
    /// The blush has an alpha of 0.45 and lets the fur show through, so the faces that use it call
    /// this last, over the finished fur and muzzle.
    /// </summary>
    private static void Cheeks(Bitmap b, float y, float spread, float r = 10) =>
        b.Fill(Shape.Circle(C - spread, y, r).Union(Shape.Circle(C + spread, y, r)), Paint.Solid(Blush), 4);

    /// <summary>
    /// Each arc has a radius of half the width and is centred that far from the middle, so the two
    /// meet at C and the whole mouth spans about twice the width: 12 gives centres at 90 and 102
    /// and a mouth from about 84 to 108.
    /// </summary>
    private static void Smile(Bitmap b, float y, float width = 12, float thickness = 3.5f)
    {
        // A small "w": two arcs side by side under the nose.
        b.Fill(Shape.Arc(C - width / 2, y, width / 2, 10, 170, thickness).Union(Shape.Arc(C + width / 2, y, width / 2, 10, 170, thickness)),
            Paint.Solid(Ink));
    }

    private static void Fox(Bitmap b)
    {
        var orange = Paint.Rgb("#f08a24");
        // Multiplying x offsets by -1 and 1 mirrors a shape about the middle: an offset of 20
        // gives x 76 and 116. The other faces build their pairs the same way.
        foreach (var side in new[] { -1f, 1f })
        {
            var ear = Shape.Polygon(new(C + side * 20, 78), new(C + side * 60, 26), new(C + side * 66, 92));
            b.Fill(ear, Paint.Solid(orange));
            b.Fill(Shape.Polygon(new(C + side * 32, 78), new(C + side * 56, 42), new(C + side * 58, 84)), Paint.Solid("#4a2a17"));
        }
        Head(b, Shape.Ellipse(C, 112, 64, 54), orange);
        var muzzle = Shape.Ellipse(C - 24, 132, 30, 22).Union(Shape.Ellipse(C + 24, 132, 30, 22), Shape.Ellipse(C, 142, 22, 18));
        // The intersection repeats the ellipse passed to Head, keeping the muzzle inside the face.
        // If the head's centre or radii change, change them here too.
        b.Fill(muzzle.Intersect(Shape.Ellipse(C, 112, 64, 54)), Paint.Solid("#fff6ec"));
        Eyes(b, 106, 24);
        b.Fill(Shape.Ellipse(C, 132, 8, 6), Paint.Solid(Ink));
        Smile(b, 140, 10);
        Cheeks(b, 124, 42, 8);
    }

    private static void Bear(Bitmap b)
    {
        var brown = Paint.Rgb("#8b5a2b");
        foreach (var side in new[] { -1f, 1f })
        {
            b.Fill(Shape.Circle(C + side * 46, 58, 22), Paint.Solid(brown));
            b.Fill(Shape.Circle(C + side * 46, 58, 12), Paint.Solid("#c48a5a"));
        }
        Head(b, Shape.Circle(C, 108, 62), brown);
        b.Fill(Shape.Ellipse(C, 130, 30, 24), Paint.Solid("#e0b184"));
        Eyes(b, 100, 24);
        b.Fill(Shape.Ellipse(C, 120, 11, 8), Paint.Solid(Ink));
        // This line starts inside the nose, whose lower edge is at 128, and runs down to 134, the
        // height of the mouth, so the two look joined.
        b.Fill(Shape.Capsule(C, 124, C, 134, 2), Paint.Solid(Ink));
        Smile(b, 134, 12);
        Cheeks(b, 120, 42);
    }

    private static void Cat(Bitmap b)
    {
        var fur = Paint.Rgb("#f2a65a");
        foreach (var side in new[] { -1f, 1f })
        {
            b.Fill(Shape.Polygon(new(C + side * 18, 70), new(C + side * 52, 30), new(C + side * 62, 86)), Paint.Solid(fur));
            b.Fill(Shape.Polygon(new(C + side * 30, 70), new(C + side * 50, 44), new(C + side * 55, 78)), Paint.Solid("#ffc9c9"));
        }
        Head(b, Shape.Ellipse(C, 112, 62, 56), fur);
        var stripe = Paint.Solid(Paint.Darker(fur, 0.35f));
        b.Fill(Shape.Capsule(C, 62, C, 80, 4).Union(Shape.Capsule(C - 16, 66, C - 12, 80, 3.5f), Shape.Capsule(C + 16, 66, C + 12, 80, 3.5f)), stripe);
        b.Fill(Shape.Ellipse(C, 132, 26, 18), Paint.Solid("#fff1e0"));
        Eyes(b, 106, 24, 9);
        b.Fill(Shape.Polygon(new(C - 7, 124), new(C + 7, 124), new(C, 131)), Paint.Solid("#e86a7a"));
        Smile(b, 133, 10, 3);
        var whisker = Paint.Solid(new Vector4(0.15f, 0.12f, 0.1f, 0.8f));
        // The whiskers start 30 from the middle, just beyond the pale muzzle's half-width of 26,
        // and end at 62, the half-width of the head. One rises and the other falls, so they fan
        // out.
        foreach (var side in new[] { -1f, 1f })
        {
            b.Fill(Shape.Capsule(C + side * 30, 128, C + side * 62, 122, 1.2f), whisker);
            b.Fill(Shape.Capsule(C + side * 30, 134, C + side * 62, 138, 1.2f), whisker);
        }
        Cheeks(b, 122, 40, 8);
    }

    private static void Panda(Bitmap b)
    {
        foreach (var side in new[] { -1f, 1f }) b.Fill(Shape.Circle(C + side * 48, 60, 22), Paint.Solid(Ink));
        Head(b, Shape.Circle(C, 110, 62), Paint.Rgb("#fbfbfb"));
        // The panda draws its own eyes, because Eyes would put ink on ink patches and leave only
        // the glints visible. The tilt is multiplied by side so that the patches lean in opposite
        // directions.
        foreach (var side in new[] { -1f, 1f })
        {
            b.Fill(Shape.Ellipse(C + side * 26, 104, 17, 22).Rotate(side * -30, C + side * 26, 104), Paint.Solid(Ink));
            b.Fill(Shape.Circle(C + side * 24, 102, 7), Paint.Solid(White));
            b.Fill(Shape.Circle(C + side * 24, 103, 4), Paint.Solid(Ink));
        }
        b.Fill(Shape.Ellipse(C, 128, 10, 7), Paint.Solid(Ink));
        Smile(b, 137, 11);
        Cheeks(b, 128, 44, 9);
    }

    private static void Rabbit(Bitmap b)
    {
        var fur = Paint.Rgb("#f5f5f5");
        foreach (var side in new[] { -1f, 1f })
        {
            // The ear turns about a point at y 70, near its base, instead of its own centre, so
            // the tip swings and the base stays behind the head. The inner ear must use the same
            // angle and pivot to stay lined up.
            var ear = Shape.Ellipse(C + side * 26, 44, 15, 44).Rotate(side * 10, C + side * 26, 70);
            b.Fill(ear, Paint.Solid(fur));
            b.Fill(Shape.Ellipse(C + side * 26, 48, 7, 32).Rotate(side * 10, C + side * 26, 70), Paint.Solid("#ffb3c1"));
        }
        Head(b, Shape.Ellipse(C, 120, 58, 52), fur);
        Eyes(b, 112, 22);
        b.Fill(Shape.Ellipse(C, 130, 8, 6), Paint.Solid("#ff8fa3"));
        b.Fill(Shape.RoundRect(C - 8, 138, 16, 12, 2), Paint.Solid(White));
        // The outline and the centre line go over the white block, turning it into two teeth.
        b.Fill(Shape.RoundRect(C - 8, 138, 16, 12, 2).Outline(1.5f).Union(Shape.Capsule(C, 138, C, 150, 0.8f)), Paint.Solid(new Vector4(0.6f, 0.6f, 0.6f, 1)));
        b.Fill(Shape.Capsule(C, 135, C, 139, 1.5f), Paint.Solid(Ink));
        Cheeks(b, 130, 38);
    }

    private static void Owl(Bitmap b)
    {
        var feathers = Paint.Rgb("#8a6a4a");
        foreach (var side in new[] { -1f, 1f }) b.Fill(Shape.Polygon(new(C + side * 24, 60), new(C + side * 56, 34), new(C + side * 58, 78)), Paint.Solid(feathers));
        Head(b, Shape.Ellipse(C, 114, 64, 60), feathers);
        b.Fill(Shape.Ellipse(C, 138, 40, 34), Paint.Solid("#c9a77c"));
        // The discs are concentric or nearly so and must be filled from largest to smallest, or
        // the orange rim would hide the white and the pupil.
        foreach (var side in new[] { -1f, 1f })
        {
            var x = C + side * 26;
            b.Fill(Shape.Circle(x, 100, 24), Paint.Solid("#f4a03a"));
            b.Fill(Shape.Circle(x, 100, 19), Paint.Solid(White));
            b.Fill(Shape.Circle(x, 101, 10), Paint.Solid(Ink));
            b.Fill(Shape.Circle(x + 4, 97, 3.5f), Paint.Solid(White));
        }
        b.Fill(Shape.Polygon(new(C - 9, 118), new(C + 9, 118), new(C, 134)), Paint.Solid("#f4a03a"));
        for (var i = 0; i < 3; i++) b.Fill(Shape.Arc(C - 16 + i * 16, 146, 7, 20, 160, 2.5f), Paint.Solid(Paint.Darker(feathers, 0.3f)));
    }

    private static void Frog(Bitmap b)
    {
        var green = Paint.Rgb("#6cc24a");
        foreach (var side in new[] { -1f, 1f }) b.Fill(Shape.Circle(C + side * 34, 72, 24), Paint.Solid(green));
        // The eye bumps are joined to the face so that Head treats them as one outline: the bounds
        // run from y 48 to 168, and the shading and shadow pass over both without a seam.
        Head(b, Shape.Ellipse(C, 118, 70, 50).Union(Shape.Circle(C - 34, 72, 24), Shape.Circle(C + 34, 72, 24)), green);
        foreach (var side in new[] { -1f, 1f })
        {
            b.Fill(Shape.Circle(C + side * 34, 72, 16), Paint.Solid(White));
            b.Fill(Shape.Circle(C + side * 34, 74, 8), Paint.Solid(Ink));
            b.Fill(Shape.Circle(C + side * 31, 71, 3), Paint.Solid(White));
        }
        b.Fill(Shape.Arc(C, 112, 34, 25, 155, 5), Paint.Solid(Paint.Darker(green, 0.55f)));
        b.Fill(Shape.Circle(C - 8, 104, 2.5f).Union(Shape.Circle(C + 8, 104, 2.5f)), Paint.Solid(Paint.Darker(green, 0.5f)));
        Cheeks(b, 124, 48, 10);
    }

    private static void Pig(Bitmap b)
    {
        var pink = Paint.Rgb("#f6a5b5");
        foreach (var side in new[] { -1f, 1f })
            b.Fill(Shape.Polygon(new(C + side * 26, 66), new(C + side * 60, 46), new(C + side * 54, 88)), Paint.Solid(Paint.Darker(pink, 0.12f)));
        Head(b, Shape.Ellipse(C, 114, 62, 56), pink);
        Eyes(b, 100, 26);
        b.Fill(Shape.Ellipse(C, 128, 24, 17), Paint.Solid("#f07f98"));
        b.Fill(Shape.Ellipse(C - 8, 128, 4.5f, 6).Union(Shape.Ellipse(C + 8, 128, 4.5f, 6)), Paint.Solid("#b94a64"));
        // The snout ends at y 145, so the mouth is set at 150 to stay clear of it.
        Smile(b, 150, 10, 3);
        Cheeks(b, 128, 44);
    }

    private static void Lion(Bitmap b)
    {
        var mane = Paint.Rgb("#c9731f");
        // Fourteen circles stand about 26 degrees apart on a ring, with centres roughly 27 pixels
        // apart and a radius of 22, so they overlap without gaps. An even count keeps the two
        // shades alternating where the last circle meets the first.
        for (var i = 0; i < 14; i++)
        {
            var angle = i * MathF.PI * 2 / 14;
            b.Fill(Shape.Circle(C + MathF.Cos(angle) * 62, 112 + MathF.Sin(angle) * 60, 22), Paint.Solid(i % 2 == 0 ? mane : Paint.Darker(mane, 0.15f)));
        }
        // The ears come between mane and head, so they show against the mane while the head covers
        // their inner edge.
        foreach (var side in new[] { -1f, 1f }) b.Fill(Shape.Circle(C + side * 40, 70, 13), Paint.Solid("#f2b45a"));
        Head(b, Shape.Circle(C, 114, 52), Paint.Rgb("#f2b45a"));
        b.Fill(Shape.Ellipse(C - 13, 134, 17, 13).Union(Shape.Ellipse(C + 13, 134, 17, 13)), Paint.Solid("#fde3b8"));
        Eyes(b, 106, 20);
        b.Fill(Shape.Polygon(new(C - 10, 122), new(C + 10, 122), new(C, 132)), Paint.Solid("#6b3a1a"));
        Smile(b, 138, 10, 3);
    }

    private static void Penguin(Bitmap b)
    {
        Head(b, Shape.Circle(C, 110, 64), Paint.Rgb("#2a2d3a"));
        var face = Shape.Circle(C - 20, 112, 30).Union(Shape.Circle(C + 20, 112, 30), Shape.Ellipse(C, 134, 40, 26));
        b.Fill(face, Paint.Solid("#fbfbfb"));
        Eyes(b, 108, 20);
        // The gradient's range of 120 to 136 is the ellipse's own top and bottom, so move both
        // together.
        b.Fill(Shape.Ellipse(C, 128, 14, 8), Paint.Vertical(120, 136, Paint.Rgb("#ffc233"), Paint.Rgb("#f08a24")));
        Cheeks(b, 130, 36, 8);
    }

    private static void Monkey(Bitmap b)
    {
        var brown = Paint.Rgb("#7a4b2a");
        foreach (var side in new[] { -1f, 1f })
        {
            b.Fill(Shape.Circle(C + side * 64, 108, 20), Paint.Solid(brown));
            b.Fill(Shape.Circle(C + side * 64, 108, 11), Paint.Solid("#e8c29a"));
        }
        Head(b, Shape.Circle(C, 108, 58), brown);
        var face = Shape.Circle(C - 18, 100, 22).Union(Shape.Circle(C + 18, 100, 22), Shape.Ellipse(C, 130, 38, 26));
        b.Fill(face, Paint.Solid("#e8c29a"));
        Eyes(b, 100, 18);
        b.Fill(Shape.Circle(C - 5, 122, 3).Union(Shape.Circle(C + 5, 122, 3)), Paint.Solid(Paint.Darker(brown, 0.3f)));
        b.Fill(Shape.Arc(C, 128, 16, 25, 155, 4), Paint.Solid(Ink));
        Cheeks(b, 124, 36, 8);
    }

    private static void Koala(Bitmap b)
    {
        var grey = Paint.Rgb("#9ea3ad");
        foreach (var side in new[] { -1f, 1f })
        {
            b.Fill(Shape.Circle(C + side * 56, 68, 30), Paint.Solid(grey));
            b.Fill(Shape.Circle(C + side * 56, 70, 18), Paint.Solid("#f1eef4"));
        }
        Head(b, Shape.Ellipse(C, 114, 60, 56), grey);
        // The nose reaches up to y 103, level with the eyes, and is 16 wide on each side, so the
        // spread of 28 keeps the eyes clear of it.
        Eyes(b, 104, 28, 7.5f);
        b.Fill(Shape.Ellipse(C, 124, 16, 21), Paint.Vertical(104, 146, Paint.Rgb("#4a4a55"), Paint.Rgb("#23232b")));
        b.Fill(Shape.Ellipse(C - 4, 114, 4, 6), Paint.Solid(new Vector4(1, 1, 1, 0.35f)));
        Smile(b, 150, 9, 3);
        Cheeks(b, 128, 40, 8);
    }
}
