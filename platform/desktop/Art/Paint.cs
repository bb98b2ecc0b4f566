/*
 * Supplies colours per pixel, either from simple fills and gradients or from procedural noise.
 * Callers get a Paint from the static factories, which hide the private subclasses, and then ask
 * At for the colour at a position; both gradients reduce the position to one fraction and leave
 * the blending to Mix. Noise builds its textures from Hash, which gives lattice points fixed
 * random values that are then interpolated smoothly. Tiled reads instead from a shared table that
 * MakeTile fills on first use.
 */
using System.Runtime.CompilerServices;
using System.Globalization;
using System.Numerics;

namespace AppCore.Desktop.Art;

/// <summary>What fills a shape: a colour per pixel, straight alpha.</summary>
internal abstract class Paint
{
    public abstract Vector4 At(float x, float y);

    public static Paint Solid(Vector4 color) => new SolidPaint(color);

    public static Paint Solid(string hex, float alpha = 1f) => new SolidPaint(Rgb(hex, alpha));

    public static Paint Vertical(float top, float bottom, Vector4 topColor, Vector4 bottomColor) =>
        new LinearPaint(0, top, 0, bottom, topColor, bottomColor);

    public static Paint Linear(float x0, float y0, float x1, float y1, Vector4 from, Vector4 to) => new LinearPaint(x0, y0, x1, y1, from, to);

    public static Paint Radial(float cx, float cy, float radius, Vector4 inner, Vector4 outer) => new RadialPaint(cx, cy, radius, inner, outer);

    public static Paint Of(Func<float, float, Vector4> at) => new FuncPaint(at);

    /// <summary>Reads "#rrggbb" into a colour.</summary>
    public static Vector4 Rgb(string hex, float alpha = 1f)
    {
        // Takes the digits as one number and cuts it into bytes: "#ff8000" gives 255, 128 and 0,
        // so (1, 0.502, 0). Text that is not hexadecimal throws.
        var value = uint.Parse(hex.TrimStart('#'), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Vector4(((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f, alpha);
    }

    /// <summary>
    /// Clamping t makes gradients hold their end colours beyond both ends. Alpha is mixed along
    /// with the colour channels.
    /// </summary>
    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>
    /// Moves each colour channel the given share of the way to 1 and keeps alpha: 0.6 with amount
    /// 0.5 becomes 0.8.
    /// </summary>
    public static Vector4 Lighter(Vector4 c, float amount) => new(c.X + (1 - c.X) * amount, c.Y + (1 - c.Y) * amount, c.Z + (1 - c.Z) * amount, c.W);

    public static Vector4 Darker(Vector4 c, float amount) => new(c.X * (1 - amount), c.Y * (1 - amount), c.Z * (1 - amount), c.W);

    public static Vector4 WithAlpha(Vector4 c, float alpha) => c with { W = alpha };

    private sealed class SolidPaint(Vector4 color) : Paint
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Vector4 At(float x, float y) => color;
    }

    private sealed class LinearPaint : Paint
    {
        private readonly float _x0, _y0, _dx, _dy, _inverseLength;
        private readonly Vector4 _from, _to;

        public LinearPaint(float x0, float y0, float x1, float y1, Vector4 from, Vector4 to)
        {
            _x0 = x0;
            _y0 = y0;
            _dx = x1 - x0;
            _dy = y1 - y0;
            var lengthSquared = _dx * _dx + _dy * _dy;
            // When both ends coincide the factor is 0, so the fraction is 0 everywhere and the
            // paint is plainly the from colour, without a division by zero.
            _inverseLength = lengthSquared > 0 ? 1f / lengthSquared : 0f;
            _from = from;
            _to = to;
        }

        /// <summary>
        /// Projects the point onto the line from start to end, so colour is constant across it.
        /// From (0, 0) to (0, 10), y = 5 gives 5 * 10 / 100 = 0.5.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public override Vector4 At(float x, float y) => Mix(_from, _to, ((x - _x0) * _dx + (y - _y0) * _dy) * _inverseLength);
    }

    private sealed class RadialPaint(float cx, float cy, float radius, Vector4 inner, Vector4 outer) : Paint
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Vector4 At(float x, float y)
        {
            var dx = x - cx;
            var dy = y - cy;
            // The fraction is 0 at the centre and 1 at the radius; Mix keeps the outer colour
            // beyond that.
            return Mix(inner, outer, MathF.Sqrt(dx * dx + dy * dy) / radius);
        }
    }

    private sealed class FuncPaint(Func<float, float, Vector4> at) : Paint
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Vector4 At(float x, float y) => at(x, y);
    }
}

/// <summary>Smooth value noise for felt, wood grain and carpets; the same seed always gives the same texture.</summary>
internal static class Noise
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(float x, float y, int seed)
    {
        // Floor rather than a plain cast keeps the fraction from 0 to 1 for negative coordinates
        // too: -0.25 lies in cell -1 at fraction 0.75.
        var ix = (int)MathF.Floor(x);
        var iy = (int)MathF.Floor(y);
        var fx = x - ix;
        var fy = y - iy;
        // This curve has zero slope at 0 and 1, so neighbouring cells meet without visible creases
        // along the lattice lines.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        var a = Hash(ix, iy, seed);
        var b = Hash(ix + 1, iy, seed);
        var c = Hash(ix, iy + 1, seed);
        var d = Hash(ix + 1, iy + 1, seed);
        // Bilinear interpolation multiplied out: fractions (0, 0) give a, (1, 0) give b, (0, 1)
        // give c and (1, 1) give d.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Noise summed over <paramref name="octaves"/> finer layers, roughly from 0 to 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fractal(float x, float y, int seed, int octaves = 4)
    {
        var sum = 0f;
        var amplitude = 0.5f;
        var total = 0f;
        for (var i = 0; i < octaves; i++)
        {
            // Each layer has its own seed, so the layers do not repeat one pattern at different
            // sizes.
            sum += Value(x, y, seed + i * 101) * amplitude;
            total += amplitude;
            x *= 2.03f;
            y *= 2.03f;
            amplitude *= 0.5f;
        }
        // Dividing by the summed weights, 0.9375 for four octaves, brings the result back to the
        // range of a single layer. It needs at least one octave, since none would give 0 / 0.
        return sum / total;
    }

    /// <summary>
    /// Must stay a power of two, because Tiled wraps coordinates with a bit mask of TileSize - 1.
    /// </summary>
    private const int TileSize = 256;
    /// <summary>
    /// Built once, on the first call of Tiled, and only read afterwards; Lazy's default mode lets
    /// threads that arrive together share one table.
    /// </summary>
    private static readonly Lazy<float[]> TileValues = new(MakeTile);

    /// <summary>
    /// Fractal noise read from a precomputed tile that repeats every 256 units: a lookup instead of a dozen hashes,
    /// which is what makes painting large felts and carpets quick.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Tiled(float x, float y)
    {
        var tile = TileValues.Value;
        var ix = (int)MathF.Floor(x);
        var iy = (int)MathF.Floor(y);
        var fx = x - ix;
        var fy = y - iy;
        // Wrapping comes after the fractions are taken. The mask also works for negative cells: -1
        // & 255 is 255, so the tile continues to the left and above the origin.
        ix &= TileSize - 1;
        iy &= TileSize - 1;
        // The right and lower neighbours wrap as well, so column 255 blends into column 0 without
        // a seam.
        var ix1 = (ix + 1) & (TileSize - 1);
        var iy1 = (iy + 1) & (TileSize - 1);
        var a = tile[iy * TileSize + ix];
        var b = tile[iy * TileSize + ix1];
        var c = tile[iy1 * TileSize + ix];
        var d = tile[iy1 * TileSize + ix1];
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float[] MakeTile()
    {
        var tile = new float[TileSize * TileSize];
        for (var y = 0; y < TileSize; y++)
            for (var x = 0; x < TileSize; x++)
            {
                var sum = 0f;
                var amplitude = 0.5f;
                var total = 0f;
                for (var octave = 0; octave < 4; octave++)
                {
                    // The octaves have 8, 16, 32 and 64 cells across the tile. As these are whole
                    // numbers, each layer ends exactly where it began.
                    var cells = 8 << octave;
                    sum += Periodic(x * cells / (float)TileSize, y * cells / (float)TileSize, cells, octave) * amplitude;
                    total += amplitude;
                    amplitude *= 0.5f;
                }
                tile[y * TileSize + x] = sum / total;
            }
        return tile;
    }

    /// <summary>
    /// Like Value, but lattice points wrap at the period, which lets the tile repeat. With period
    /// 8, x = 7.97 lies between points 7 and 8 % 8 = 0. Coordinates must not be negative, as %
    /// would keep the sign and miss the wrapped point.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float Periodic(float x, float y, int period, int seed)
    {
        var ix = (int)MathF.Floor(x);
        var iy = (int)MathF.Floor(y);
        var fx = x - ix;
        var fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        var a = Hash(ix % period, iy % period, seed);
        var b = Hash((ix + 1) % period, iy % period, seed);
        var c = Hash(ix % period, (iy + 1) % period, seed);
        var d = Hash((ix + 1) % period, (iy + 1) % period, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>A repeatable pseudo-random number from 0 to 1 for a lattice point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Hash(int x, int y, int seed)
    {
        // The products are meant to overflow and wrap, so overflow checking must stay off here.
        // Changing a constant changes every texture built on this hash.
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177;
            h ^= h >> 16;
            // Keeps the low 24 bits, which a float holds exactly, and divides by their largest
            // value, so both 0 and 1 can occur.
            return (h & 0xFFFFFF) / 16777215f;
        }
    }
}
