using System.Numerics;

namespace AppCore.Desktop.Rendering;

/// <summary>
/// Where the nine cells of a sliced picture are drawn and which part of the picture each shows: the corners keep
/// their size (squeezed alike when the rectangle is smaller than two borders), the edges and the centre stretch.
/// </summary>
internal static class NineSlice
{
    /// <summary>
    /// Lays out <paramref name="width"/> × <paramref name="height"/> pixels of a picture with <paramref name="border"/>
    /// (left, bottom, right, top, in pixels) over the rectangle: the cells' edges across (<paramref name="xs"/>, four, left
    /// to right) and up (<paramref name="ys"/>, four, bottom to top) in local units, and the part of the picture each
    /// column and row shows in 0-1 coordinates: across (<paramref name="us"/>, from and to of each column) and down from
    /// the top (<paramref name="vs"/>, top and bottom of each row, the bottom row first). A cell's part is its own, as the centre's
    /// need not end where its neighbour's begins.
    /// </summary>
    public static void Lay(int width, int height, float pixelsPerUnit, Vector4 border, float x0, float y0, float x1, float y1,
        Span<float> xs, Span<float> ys, Span<float> us, Span<float> vs)
    {
        var texWidth = Math.Max(1, width);
        var texHeight = Math.Max(1, height);
        float left = border.X / pixelsPerUnit, bottom = border.Y / pixelsPerUnit, right = border.Z / pixelsPerUnit, top = border.W / pixelsPerUnit;
        var squeezeX = MathF.Min(1f, (x1 - x0) / MathF.Max(0.001f, left + right));
        var squeezeY = MathF.Min(1f, (y1 - y0) / MathF.Max(0.001f, bottom + top));
        left *= squeezeX;
        right *= squeezeX;
        bottom *= squeezeY;
        top *= squeezeY;
        xs[0] = x0; xs[1] = x0 + left; xs[2] = x1 - right; xs[3] = x1;
        ys[0] = y0; ys[1] = y0 + bottom; ys[2] = y1 - top; ys[3] = y1;
        // A centre drawn much narrower than it is painted would be sampled many pixels to a screen pixel, from a small
        // mipmap level where it blurs and takes in the atlas's neighbours: a button of 64 showed a see-through stripe
        // down its middle. Its middle part is shown instead, no denser than its borders, which look the same, as a
        // centre's job is to stretch.
        var (u1, u2) = Centre(border.X, texWidth - border.Z, (xs[2] - xs[1]) * pixelsPerUnit / squeezeX);
        var (vTop, vBottom) = Centre(border.W, texHeight - border.Y, (ys[2] - ys[1]) * pixelsPerUnit / squeezeY);
        us[0] = 0; us[1] = border.X / texWidth;
        us[2] = u1 / texWidth; us[3] = u2 / texWidth;
        us[4] = 1 - border.Z / texWidth; us[5] = 1;
        vs[0] = 1 - border.Y / texHeight; vs[1] = 1;
        vs[2] = vTop / texHeight; vs[3] = vBottom / texHeight;
        vs[4] = 0; vs[5] = border.W / texHeight;
    }

    // The pixels from..to of the centre, narrowed about their middle to the pixels the drawn size needs.
    private static (float From, float To) Centre(float from, float to, float needed)
    {
        var span = to - from;
        if (needed >= span || needed <= 0) return (from, to);
        var middle = (from + to) / 2;
        return (middle - needed / 2, middle + needed / 2);
    }
}
