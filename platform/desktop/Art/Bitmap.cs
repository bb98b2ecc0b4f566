using System.Runtime.CompilerServices;
using System.Numerics;

namespace AppCore.Desktop.Art;

/// <summary>
/// A picture being painted on the CPU: premultiplied RGBA floats, y down, one unit per pixel. Shapes are filled
/// through their signed distance, which gives smooth edges (and soft shadows with a wide feather) for free.
/// </summary>
internal sealed class Bitmap
{
    private readonly float[] _pixels;

    public Bitmap(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Fills <paramref name="shape"/> with <paramref name="paint"/>; the edge fades over <paramref name="feather"/> pixels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, Paint paint, float feather = 1f, float opacity = 1f)
    {
        var (bx0, by0, bx1, by1) = shape.Bounds;
        var x0 = Math.Max(0, (int)MathF.Floor(bx0 - feather));
        var y0 = Math.Max(0, (int)MathF.Floor(by0 - feather));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(bx1 + feather));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(by1 + feather));
        var half = Math.Max(0.5f, feather * 0.5f);
        for (var y = y0; y <= y1; y++)
        {
            var py = y + 0.5f;
            var row = y * Width * 4;
            for (var x = x0; x <= x1; x++)
            {
                var px = x + 0.5f;
                var d = shape.Distance(px, py);
                if (d >= half) continue;
                var coverage = d <= -half ? 1f : 0.5f - d / (2 * half);
                if (feather > 1.5f) coverage = coverage * coverage * (3 - 2 * coverage);
                Blend(row + x * 4, paint.At(px, py), coverage * opacity);
            }
        }
    }

    /// <summary>Blends one straight-alpha colour over the pixel at <paramref name="index"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Blend(int index, Vector4 color, float coverage)
    {
        var a = color.W * coverage;
        if (a <= 0) return;
        var keep = 1 - a;
        _pixels[index] = color.X * a + _pixels[index] * keep;
        _pixels[index + 1] = color.Y * a + _pixels[index + 1] * keep;
        _pixels[index + 2] = color.Z * a + _pixels[index + 2] * keep;
        _pixels[index + 3] = a + _pixels[index + 3] * keep;
    }

    /// <summary>Blends a colour over pixel (x, y), ignoring points outside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void BlendAt(int x, int y, Vector4 color, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Blend((y * Width + x) * 4, color, coverage);
    }

    /// <summary>Multiplies the picture's coverage by <paramref name="mask"/>'s inside, so nothing shows outside it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ClipTo(Shape mask)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var d = mask.Distance(x + 0.5f, y + 0.5f);
                if (d <= -0.5f) continue;
                var keep = d >= 0.5f ? 0f : 0.5f - d;
                var i = (y * Width + x) * 4;
                _pixels[i] *= keep;
                _pixels[i + 1] *= keep;
                _pixels[i + 2] *= keep;
                _pixels[i + 3] *= keep;
            }
    }

    /// <summary>Paints <paramref name="other"/> over this picture with its top-left corner at (x, y).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(Bitmap other, int x, int y, float opacity = 1f)
    {
        for (var sy = 0; sy < other.Height; sy++)
        {
            var ty = y + sy;
            if ((uint)ty >= (uint)Height) continue;
            for (var sx = 0; sx < other.Width; sx++)
            {
                var tx = x + sx;
                if ((uint)tx >= (uint)Width) continue;
                var s = (sy * other.Width + sx) * 4;
                var sa = other._pixels[s + 3] * opacity;
                if (sa <= 0) continue;
                var d = (ty * Width + tx) * 4;
                var keep = 1 - sa;
                _pixels[d] = other._pixels[s] * opacity + _pixels[d] * keep;
                _pixels[d + 1] = other._pixels[s + 1] * opacity + _pixels[d + 1] * keep;
                _pixels[d + 2] = other._pixels[s + 2] * opacity + _pixels[d + 2] * keep;
                _pixels[d + 3] = sa + _pixels[d + 3] * keep;
            }
        }
    }

    /// <summary>Turns every pixel with <paramref name="map"/> (premultiplied in, premultiplied out).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Map(Func<int, int, Vector4, Vector4> map)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width + x) * 4;
                var result = map(x, y, new Vector4(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]));
                _pixels[i] = result.X;
                _pixels[i + 1] = result.Y;
                _pixels[i + 2] = result.Z;
                _pixels[i + 3] = result.W;
            }
    }

    /// <summary>The picture as premultiplied 8-bit RGBA, rows from the top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < _pixels.Length; i++) bytes[i] = (byte)Math.Clamp((int)(_pixels[i] * 255f + 0.5f), 0, 255);
        return bytes;
    }
}
