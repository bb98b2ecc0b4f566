namespace AppCore.Desktop.Rendering;

/// <summary>
/// The mipmaps of a picture, made on the processor's cores in one go: each level a box average of the one above,
/// halved down to one pixel, laid one after another as OpenGL takes them. The driver's own mipmap generation (Mesa's
/// software renderer) took longer than painting the pictures.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a picture of this size has, itself included, down to one pixel.</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        for (var size = Math.Max(width, height); size > 1; size >>= 1) levels++;
        return levels;
    }

    /// <summary>The size of level <paramref name="level"/>: halved at each level, never below one pixel.</summary>
    public static (int Width, int Height) LevelSize(int width, int height, int level) =>
        (Math.Max(1, width >> level), Math.Max(1, height >> level));

    /// <summary>The bytes of a whole chain of <paramref name="levels"/> levels, <paramref name="channels"/> bytes a pixel.</summary>
    public static long Length(int width, int height, int levels, int channels = 4)
    {
        var total = 0L;
        for (var level = 0; level < levels; level++)
        {
            var (w, h) = LevelSize(width, height, level);
            total += (long)channels * w * h;
        }
        return total;
    }

    /// <summary>
    /// The picture's pixels (RGBA, or the one channel of a coverage map when <paramref name="channels"/> is 1) followed
    /// by every smaller level. The pixels are premultiplied, so a plain average of four is the right colour at the
    /// edges of shapes too.
    /// </summary>
    public static byte[] Build(byte[] pixels, int width, int height, out int levels, int channels = 4)
    {
        levels = LevelCount(width, height);
        var chain = new byte[Length(width, height, levels, channels)];
        Buffer.BlockCopy(pixels, 0, chain, 0, channels * width * height);
        var source = 0;
        var (sw, sh) = (width, height);
        for (var level = 1; level < levels; level++)
        {
            var (w, h) = LevelSize(width, height, level);
            var target = source + channels * sw * sh;
            Halve(chain, source, sw, sh, target, w, h, channels);
            source = target;
            (sw, sh) = (w, h);
        }
        return chain;
    }

    private static void Halve(byte[] chain, int source, int sw, int sh, int target, int w, int h, int channels)
    {
        // Rows are independent; a thin level is not worth the threads.
        if (w * h < 16_384)
        {
            for (var y = 0; y < h; y++) HalveRow(chain, source, sw, sh, target, w, y, channels);
            return;
        }
        Parallel.For(0, h, y => HalveRow(chain, source, sw, sh, target, w, y, channels));
    }

    // Run once per start, so compiled optimised at once: the quick first compilation of this loop is several times slower.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void HalveRow(byte[] chain, int source, int sw, int sh, int target, int w, int y, int channels)
    {
        // A side of one pixel reads its only row or column twice; an odd side's last pixel falls away, as sizes round down.
        var top = source + channels * sw * Math.Min(2 * y, sh - 1);
        var bottom = source + channels * sw * Math.Min(2 * y + 1, sh - 1);
        var row = target + channels * w * y;
        for (var x = 0; x < w; x++)
        {
            var left = channels * Math.Min(2 * x, sw - 1);
            var right = channels * Math.Min(2 * x + 1, sw - 1);
            for (var c = 0; c < channels; c++)
            {
                var sum = chain[top + left + c] + chain[top + right + c] + chain[bottom + left + c] + chain[bottom + right + c];
                chain[row + channels * x + c] = (byte)((sum + 2) >> 2);
            }
        }
    }
}
