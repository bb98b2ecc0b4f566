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

    /// <summary>
    /// The picture's RGBA pixels followed by every smaller level. The pixels are premultiplied, so a plain average of
    /// four is the right colour at the edges of shapes too.
    /// </summary>
    public static byte[] Build(byte[] rgba, int width, int height, out int levels)
    {
        levels = LevelCount(width, height);
        var total = 0L;
        for (var level = 0; level < levels; level++)
        {
            var (w, h) = LevelSize(width, height, level);
            total += 4L * w * h;
        }
        var chain = new byte[total];
        Buffer.BlockCopy(rgba, 0, chain, 0, 4 * width * height);
        var source = 0;
        var (sw, sh) = (width, height);
        for (var level = 1; level < levels; level++)
        {
            var (w, h) = LevelSize(width, height, level);
            var target = source + 4 * sw * sh;
            Halve(chain, source, sw, sh, target, w, h);
            source = target;
            (sw, sh) = (w, h);
        }
        return chain;
    }

    private static void Halve(byte[] chain, int source, int sw, int sh, int target, int w, int h)
    {
        // Rows are independent; a thin level is not worth the threads.
        if (w * h < 16_384)
        {
            for (var y = 0; y < h; y++) HalveRow(chain, source, sw, sh, target, w, y);
            return;
        }
        Parallel.For(0, h, y => HalveRow(chain, source, sw, sh, target, w, y));
    }

    // Run once per start, so compiled optimised at once: the quick first compilation of this loop is several times slower.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void HalveRow(byte[] chain, int source, int sw, int sh, int target, int w, int y)
    {
        // A side of one pixel reads its only row or column twice; an odd side's last pixel falls away, as sizes round down.
        var top = source + 4 * sw * Math.Min(2 * y, sh - 1);
        var bottom = source + 4 * sw * Math.Min(2 * y + 1, sh - 1);
        var row = target + 4 * w * y;
        for (var x = 0; x < w; x++)
        {
            var left = 4 * Math.Min(2 * x, sw - 1);
            var right = 4 * Math.Min(2 * x + 1, sw - 1);
            for (var c = 0; c < 4; c++)
            {
                var sum = chain[top + left + c] + chain[top + right + c] + chain[bottom + left + c] + chain[bottom + right + c];
                chain[row + 4 * x + c] = (byte)((sum + 2) >> 2);
            }
        }
    }
}
