using AppCore.Desktop.Rendering;

namespace AppCore.Desktop.Tests;

public class MipChainTests
{
    // OpenGL takes the levels one after another and needs every one down to a single pixel, each side halved and
    // never below one: a level short or a size off leaves the texture incomplete, and it then samples as black.
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(1590, 780, 11)]
    [InlineData(600, 32, 10)]
    [InlineData(3, 1, 2)]
    public void The_chain_holds_every_level_down_to_one_pixel(int width, int height, int levels)
    {
        var chain = MipChain.Build(new byte[4 * width * height], width, height, out var count);

        Assert.Equal(levels, count);
        Assert.Equal((1, 1), MipChain.LevelSize(width, height, count - 1));
        var expected = Enumerable.Range(0, count).Sum(level =>
        {
            var (w, h) = MipChain.LevelSize(width, height, level);
            return 4 * w * h;
        });
        Assert.Equal(expected, chain.Length);
    }

    [Fact]
    public void Each_level_averages_the_four_pixels_above_it_and_a_side_of_one_pixel_counts_its_pixels_twice()
    {
        // 3x2 premultiplied pixels halve to one: the top-left 2x2 block, the odd column falling away as sizes round down.
        byte[] block =
        [
            0, 0, 0, 0, /**/ 200, 100, 40, 200, /**/ 255, 255, 255, 255,
            100, 100, 100, 100, /**/ 100, 0, 20, 100, /**/ 255, 255, 255, 255,
        ];
        var chain = MipChain.Build(block, 3, 2, out _);
        Assert.Equal(block, chain[..24]);
        Assert.Equal(new byte[] { 100, 50, 40, 100 }, chain[24..28]);

        // One pixel high: the only row stands in for the missing one.
        byte[] line = [0, 0, 0, 0, /**/ 101, 50, 20, 101];
        Assert.Equal(new byte[] { 51, 25, 10, 51 }, MipChain.Build(line, 2, 1, out _)[8..12]);
    }

    [Fact]
    public void A_one_channel_chain_is_the_alpha_of_the_same_white_picture_s_chain()
    {
        // Font pages are white on alpha, premultiplied, and keep only their alpha: every level must match.
        var (width, height) = (37, 12);
        var alpha = new byte[width * height];
        new Random(3).NextBytes(alpha);
        var rgba = alpha.SelectMany(a => new[] { a, a, a, a }).ToArray();

        var one = MipChain.Build(alpha, width, height, out var levels, channels: 1);
        var four = MipChain.Build(rgba, width, height, out _);

        Assert.Equal(MipChain.Length(width, height, levels, 1), one.Length);
        Assert.Equal(four.Where((_, i) => i % 4 == 3), one);
    }
}
