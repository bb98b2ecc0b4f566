using AppCore.Desktop.Native;
using AppCore.Desktop.Rendering;

namespace AppCore.Desktop.Tests;

/// <summary>
/// The runs a chain held in blocks goes up in: every byte of every level once and in order, no run reading past its
/// block but a single row that goes on into the next, and no block given back before its last byte has gone up.
/// </summary>
public sealed class TextureStripsTests
{
    [Theory]
    [InlineData(4096, 3310, 4)] // the atlas: rows of 16 KB, levels that end inside blocks
    [InlineData(4096, 2066, 1)] // the fonts' sheet, a byte a pixel
    [InlineData(1590, 780, 4)] // rows that do not divide a block, so some run on into the next
    [InlineData(1590, 780, 1)]
    [InlineData(300, 7, 4)] // a chain shorter than one block
    [InlineData(1, 1, 4)]
    public void A_chain_goes_up_whole_in_order_and_each_block_only_after_its_last_row(int width, int height, int channels)
    {
        var levels = MipChain.LevelCount(width, height);
        var length = MipChain.Length(width, height, levels, channels);
        var blocks = PackedChain.BlockCount(length);

        var at = 0L;
        var done = 0;
        var rowsSeen = new int[levels];
        foreach (var run in TextureStrips.Runs(width, height, levels, length, channels))
        {
            var (w, h) = MipChain.LevelSize(width, height, run.Level);
            Assert.Equal(w, run.Width);
            Assert.Equal(rowsSeen[run.Level], run.Y);
            Assert.Equal(at, run.Block * (long)PackedChain.BlockSize + run.Offset);
            var bytes = (long)channels * w * run.Rows;
            if (run.Straddles)
            {
                Assert.Equal(1, run.Rows);
                Assert.True(run.Offset + bytes > PackedChain.BlockSize);
                Assert.True(run.Block + 1 < blocks);
            }
            else
            {
                Assert.True(run.Offset + bytes <= PackedChain.BlockSize);
            }
            at += bytes;
            rowsSeen[run.Level] += run.Rows;
            // Done blocks never go backwards, and none is done while a byte of it is still to go up.
            Assert.InRange(run.DoneBlocks, done, blocks);
            Assert.True(run.DoneBlocks * (long)PackedChain.BlockSize <= at || run.DoneBlocks == blocks && at == length);
            done = run.DoneBlocks;
        }

        Assert.Equal(length, at);
        Assert.Equal(blocks, done);
        for (var level = 0; level < levels; level++) Assert.Equal(MipChain.LevelSize(width, height, level).Height, rowsSeen[level]);
    }
}
