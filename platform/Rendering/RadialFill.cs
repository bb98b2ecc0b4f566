using System.Numerics;

namespace AppCore.Platform.Rendering;

/// <summary>
/// The shape of an image filled around its centre: a fan of wedges from the top, clockwise unless filled from the end,
/// each reaching the image's rectangle. The wedges have fixed edges, every 1/<see cref="Wedges"/> of a turn, and the
/// last ends at the fill, so a fill that moves changes the last wedge alone and a frame need draw no more than it.
/// </summary>
public static class RadialFill
{
    /// <summary>The wedges of a full turn.</summary>
    public const int Wedges = 72;

    /// <summary>The wedges drawn for <paramref name="fill"/> (between 0 and 1).</summary>
    public static int WedgesOf(float fill) => Math.Max(1, (int)MathF.Ceiling(fill * Wedges));

    /// <summary>
    /// The point on the rectangle of <paramref name="centre"/> and <paramref name="half"/> size (y up) where edge
    /// <paramref name="index"/> of the fan of <paramref name="fill"/> ends: edge 0 at the top, the last at the fill.
    /// </summary>
    public static Vector2 Edge(Vector2 centre, Vector2 half, float fill, int index, bool fromEnd) =>
        EdgeAt(centre, half, Math.Min(fill, index / (float)Wedges), fromEnd);

    /// <summary>
    /// The local rectangle (y up, as <paramref name="centre"/>) holding every point that the fans of any two fills
    /// from <paramref name="from"/> to <paramref name="to"/> cover differently: from the fixed edge at or below
    /// <paramref name="from"/> to <paramref name="to"/>, centre included. None for a quarter turn or more, where the
    /// whole rectangle is as cheap, and for a full fill, which is drawn as a plain quad.
    /// </summary>
    public static (float X, float Y, float Width, float Height)? Between(Vector2 centre, Vector2 half, float from, float to, bool fromEnd)
    {
        if (from < 0 || to >= 1 || to < from) return null;
        var start = MathF.Floor(from * Wedges) / Wedges;
        if (to - start >= 0.25f) return null;
        var first = EdgeAt(centre, half, start, fromEnd);
        var last = EdgeAt(centre, half, to, fromEnd);
        var (minX, minY) = (MathF.Min(centre.X, MathF.Min(first.X, last.X)), MathF.Min(centre.Y, MathF.Min(first.Y, last.Y)));
        var (maxX, maxY) = (MathF.Max(centre.X, MathF.Max(first.X, last.X)), MathF.Max(centre.Y, MathF.Max(first.Y, last.Y)));
        // A corner the sweep passes belongs to it too; in less than a quarter turn there is at most one.
        var sweep = Cross(first - centre, last - centre);
        for (var c = 0; c < 4; c++)
        {
            var corner = centre + new Vector2(c % 2 == 0 ? -half.X : half.X, c < 2 ? -half.Y : half.Y);
            var toCorner = corner - centre;
            if (Cross(first - centre, toCorner) * sweep < 0 || Cross(toCorner, last - centre) * sweep < 0) continue;
            (minX, minY) = (MathF.Min(minX, corner.X), MathF.Min(minY, corner.Y));
            (maxX, maxY) = (MathF.Max(maxX, corner.X), MathF.Max(maxY, corner.Y));
        }
        return (minX, minY, maxX - minX, maxY - minY);
    }

    // Where the ray from the centre at the fill's angle leaves the rectangle.
    private static Vector2 EdgeAt(Vector2 centre, Vector2 half, float fill, bool fromEnd)
    {
        var angle = MathF.PI / 2 + fill * MathF.PI * 2 * (fromEnd ? 1 : -1);
        var dx = MathF.Cos(angle);
        var dy = MathF.Sin(angle);
        var t = MathF.Min(MathF.Abs(dx) > 1e-5f ? half.X / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-5f ? half.Y / MathF.Abs(dy) : float.MaxValue);
        return new Vector2(centre.X + dx * t, centre.Y + dy * t);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
