/*
 * Checks how strokes and dabs erase a cover, how the erased share is measured on its mask, and
 * when completion is raised. Mask cells hold 255 where covered and 0 where erased. Completion
 * fires once when the share reaches the threshold, and a reset arms it again.
 */
using System.Numerics;
using AppCore.Platform.Scratch;

namespace Platform.Tests;

/// <summary>The scratch cover's brush, its measure on the coarse grid and its completion.</summary>
public sealed class ScratchSurfaceTests
{
    private static readonly Vector2 Size = new(400, 200);

    // Sweeps the cover row by row from the top, one stroke per row, until the share reaches or passes the goal.
    private static int SweepUntil(ScratchSurface surface, float goal)
    {
        var rows = 0;
        for (var y = Size.Y - 10; y > 0 && surface.ErasedFraction < goal; y -= 40, rows++)
            surface.Stroke(new Vector2(0, y), new Vector2(Size.X, y));
        return rows;
    }

    [Fact]
    public void A_sweep_completes_the_card_once_at_the_threshold_and_a_reset_gives_a_fresh_cover()
    {
        var surface = new ScratchSurface(Size, brushRadius: 30, threshold: 0.6f);
        var heard = new List<float>();
        surface.Completed += heard.Add;

        // Rows lie at y = 190, 150, 110, 70 and 30. With radius 30 their 60-unit bands overlap, so
        // no strip stays between them. Checking after each stroke proves the event comes on the
        // crossing stroke and is not repeated by later ones.
        for (var y = Size.Y - 10; y > 0; y -= 40)
        {
            surface.Stroke(new Vector2(0, y), new Vector2(Size.X, y));
            Assert.Equal(surface.ErasedFraction >= 0.6f ? 1 : 0, heard.Count);
        }
        surface.Dab(new Vector2(200, 100));

        var share = Assert.Single(heard);
        Assert.InRange(share, 0.6f, 1f);
        Assert.True(surface.IsComplete);
        Assert.Contains(surface.Mask, m => m == 0);

        var version = surface.Version;
        surface.Reset();
        Assert.Equal(0, surface.ErasedFraction);
        Assert.False(surface.IsComplete);
        Assert.All(surface.Mask, m => Assert.Equal(255, m));
        // The version must move on a reset too, so that a reader comparing versions notices the
        // refilled mask.
        Assert.NotEqual(version, surface.Version);
        SweepUntil(surface, 1f);
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void Dabs_in_one_place_or_off_the_card_never_complete_it()
    {
        var surface = new ScratchSurface(Size);
        for (var i = 0; i < 500; i++) surface.Dab(new Vector2(50, 50));
        surface.Stroke(new Vector2(-500, -500), new Vector2(-100, -300));
        surface.Dab(new Vector2(float.NaN, 3));

        // Erased area counts once however often it is dabbed, and the off-card stroke and the NaN
        // dab must not disturb the share.
        Assert.InRange(surface.ErasedFraction, 0.01f, 0.1f);
        Assert.False(surface.IsComplete);
    }

    [Fact]
    public void A_fast_drag_leaves_no_gaps_between_its_ends()
    {
        var surface = new ScratchSurface(Size, brushRadius: 20, unitsPerMaskPixel: 1);
        surface.Stroke(new Vector2(10, 100), new Vector2(390, 100));

        // Mask rows count down from the top while y counts up, so the row is height minus y. At
        // one unit per mask pixel, x is the column itself.
        var row = (int)(Size.Y - 100);
        for (var x = 10; x < 390; x++) Assert.Equal(0, surface.Mask[row * surface.MaskWidth + x]);
        // Above the brush's reach the cover is untouched.
        Assert.Equal(255, surface.Mask[(row - 30) * surface.MaskWidth + 200]);
    }

    [Theory]
    [InlineData(0f, 100f, 0.6f)]
    [InlineData(400f, -1f, 0.6f)]
    [InlineData(400f, 100f, 0f)]
    [InlineData(400f, 100f, 1.5f)]
    public void A_cover_without_a_size_or_with_a_share_out_of_range_is_refused(float width, float height, float threshold) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new ScratchSurface(new Vector2(width, height), threshold: threshold));
}
