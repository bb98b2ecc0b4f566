/*
 * Builds heart, diamond, club and spade outlines from polygons and circles joined by union. The
 * Make methods run once, when the class is initialised, and the properties then hand out those
 * same shapes. Callers such as the table painter scale and place a shape themselves, so the
 * numbers here are fractions of one unit.
 */
using System.Numerics;

namespace AppCore.Desktop.Art;

/// <summary>The four suits as vector shapes in a unit box about the origin (y down), about one unit tall.</summary>
internal static class Suits
{
    private const float Root2 = 1.41421356f;

    public static Shape Heart { get; } = MakeHeart();
    public static Shape Diamond { get; } = MakeDiamond();
    public static Shape Club { get; } = MakeClub();
    public static Shape Spade { get; } = MakeSpade();

    /// <summary>
    /// Matching is case-sensitive and anything unlisted, 'H' included, becomes a spade; IsRed tests
    /// the same lower-case letters, so the two agree.
    /// </summary>
    public static Shape For(char suit) => suit switch
    {
        'h' => Heart,
        'd' => Diamond,
        'c' => Club,
        _ => Spade,
    };

    public static bool IsRed(char suit) => suit is 'h' or 'd';

    // A square stood on its corner with a half-circle on each upper edge: the classic heart.
    private static Shape MakeHeart()
    {
        const float s = 0.6f;
        // Centre-to-corner distance of a square with side s: 0.6 / 1.414 is about 0.424.
        var half = s / Root2;
        var shift = 0.04f;
        var square = Shape.Polygon(new Vector2(0, -half + shift), new Vector2(half, shift), new Vector2(0, half + shift), new Vector2(-half, shift));
        // A lobe's diameter equals the square's side and its centre is the middle of an upper
        // edge, so each arc ends exactly on the corners.
        var lobe = s / 2;
        var c = half / 2;
        return square.Union(Shape.Circle(-c, -c + shift, lobe), Shape.Circle(c, -c + shift, lobe));
    }

    private static Shape MakeDiamond()
    {
        // Sides bow inwards a little, like printed pips.
        var points = new List<Vector2>();
        const int steps = 8;
        Vector2[] corners = [new(0, -0.52f), new(0.4f, 0), new(0, 0.52f), new(-0.4f, 0)];
        for (var i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            var mid = (a + b) / 2;
            var inward = -mid / mid.Length() * 0.035f;
            // Stops short of b, because the next side starts there: 4 sides of 8 points give 32
            // with no duplicates.
            for (var k = 0; k < steps; k++)
            {
                var t = k / (float)steps;
                // Zero at the corner and 1 halfway (k = 4), so corners stay put and the middle
                // moves in by 0.035.
                var bow = 4 * t * (1 - t);
                points.Add(Vector2.Lerp(a, b, t) + inward * bow);
            }
        }
        return Shape.Polygon(points.ToArray());
    }

    private static Shape MakeClub()
    {
        const float r = 0.225f;
        var stem = Shape.Polygon(new Vector2(0, 0.02f), new Vector2(0.05f, 0.2f), new Vector2(0.17f, 0.5f), new Vector2(-0.17f, 0.5f),
            new Vector2(-0.05f, 0.2f));
        // The lower leaves' centres are 0.47 apart but their radii add up to 0.45; the small
        // middle circle closes that gap.
        return Shape.Circle(0, -0.25f, r).Union(Shape.Circle(-0.235f, 0.1f, r), Shape.Circle(0.235f, 0.1f, r), Shape.Circle(0, 0.02f, 0.12f), stem);
    }

    private static Shape MakeSpade()
    {
        const float s = 0.54f;
        var half = s / Root2;
        const float shift = -0.06f;
        // The heart upside down: its point becomes the spade's tip.
        var square = Shape.Polygon(new Vector2(0, half + shift), new Vector2(half, shift), new Vector2(0, -half + shift - 0.06f), new Vector2(-half, shift));
        var c = half / 2;
        var lobes = Shape.Circle(-c, c + shift, s / 2).Union(Shape.Circle(c, c + shift, s / 2));
        var stem = Shape.Polygon(new Vector2(0, 0.12f), new Vector2(0.05f, 0.28f), new Vector2(0.17f, 0.5f), new Vector2(-0.17f, 0.5f),
            new Vector2(-0.05f, 0.28f));
        return square.Union(lobes, stem);
    }
}
