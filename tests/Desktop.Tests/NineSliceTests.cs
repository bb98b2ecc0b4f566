using System.Numerics;
using AppCore.Desktop.Rendering;

namespace AppCore.Desktop.Tests;

public class NineSliceTests
{
    // The button art: 360 × 128 pixels at two a unit, with 48-pixel borders.
    private const int Width = 360, Height = 128;
    private const float PixelsPerUnit = 2;
    private static readonly Vector4 Border = new(48, 48, 48, 48);

    // A centre drawn far narrower than painted was sampled from a small mipmap level, blurred into a see-through
    // stripe down the replayer's 64-wide speed buttons (and a dark line across 50-high ones): whatever the size, the
    // centre takes no more pixels a unit than its borders, and the corners show their own part of the picture whole.
    [Theory]
    [InlineData(64, 56)]
    [InlineData(84, 56)]
    [InlineData(150, 50)]
    [InlineData(44, 56)]
    [InlineData(30, 30)]
    [InlineData(600, 300)]
    public void The_centre_is_sampled_no_denser_than_the_borders_and_the_corners_stay_whole(float w, float h)
    {
        Span<float> xs = stackalloc float[4], ys = stackalloc float[4], us = stackalloc float[6], vs = stackalloc float[6];
        NineSlice.Lay(Width, Height, PixelsPerUnit, Border, -w / 2, -h / 2, w / 2, h / 2, xs, ys, us, vs);

        Assert.Equal([-w / 2, w / 2], [xs[0], xs[3]]);
        Assert.Equal([-h / 2, h / 2], [ys[0], ys[3]]);
        var squeezeX = MathF.Min(1, w / 48);
        var squeezeY = MathF.Min(1, h / 48);
        var borderDensityX = PixelsPerUnit / squeezeX;
        var borderDensityY = PixelsPerUnit / squeezeY;
        Assert.Equal(48 / borderDensityX, xs[1] - xs[0], 3);
        Assert.Equal(48 / borderDensityY, ys[3] - ys[2], 3);
        // The corners: their own 48 pixels (24 units, both sides together 48), no more.
        Assert.Equal([0f, 48f / Width, 1 - 48f / Width, 1f], [us[0], us[1], us[4], us[5]]);
        Assert.Equal([1 - 48f / Height, 1f, 0f, 48f / Height], [vs[0], vs[1], vs[4], vs[5]]);
        // The centre: inside the picture's middle, about its midpoint, and no denser than the borders.
        var centreW = xs[2] - xs[1];
        var centreH = ys[2] - ys[1];
        if (centreW > 0)
        {
            Assert.InRange((us[3] - us[2]) * Width / centreW, 0, PixelsPerUnit / squeezeX + 0.001f);
            Assert.Equal(0.5f, (us[2] + us[3]) / 2, 4);
            Assert.True(us[2] >= us[1] && us[3] <= us[4]);
        }
        if (centreH > 0)
        {
            Assert.InRange((vs[3] - vs[2]) * Height / centreH, 0, PixelsPerUnit / squeezeY + 0.001f);
            Assert.True(vs[2] >= vs[5] && vs[3] <= vs[0]);
        }
    }

    // Drawn larger than painted, the centre stretches the whole middle of the picture, as before.
    [Fact]
    public void A_centre_drawn_larger_than_painted_shows_all_of_the_middle()
    {
        Span<float> xs = stackalloc float[4], ys = stackalloc float[4], us = stackalloc float[6], vs = stackalloc float[6];
        NineSlice.Lay(Width, Height, PixelsPerUnit, Border, 0, 0, 600, 300, xs, ys, us, vs);
        Assert.Equal([48f / Width, 1 - 48f / Width], [us[2], us[3]]);
        Assert.Equal([48f / Height, 1 - 48f / Height], [vs[2], vs[3]]);
    }
}
