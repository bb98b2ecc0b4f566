/*
 * Checks the letterbox arithmetic without a window. Fit gives the zoom and the offset of the
 * design area, and ScreenToStage takes both to turn a window point into stage coordinates.
 */
using System.Numerics;
using AppCore.Desktop.Rendering;

namespace AppCore.Desktop.Tests;

public class LetterboxTests
{
    private static readonly Vector2 Design = AppCore.Platform.Design.Size;

    /// <summary>
    /// The smaller of the two ratios wins: 2560 x 1080 allows 2 across but 1.5 down, so the area is
    /// 1920 wide and the spare 640 leaves 320 each side.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(1280, 1024, 1f, 0f, 152f)]
    [InlineData(2560, 1080, 1.5f, 320f, 0f)]
    [InlineData(640, 480, 0.5f, 0f, 60f)]
    public void The_design_area_fits_the_window_with_its_aspect_kept_and_bars_shared(int width, int height, float zoom, float x, float y)
    {
        var (offset, fitted) = NodeRenderer.Fit(Design, width, height);
        Assert.Equal(zoom, fitted, 4);
        Assert.Equal(new Vector2(x, y), offset);
    }

    /// <summary>
    /// For (1280, 180): x is (1280 - 320) / 1.5 - 640 = 0, y is 360 - 180 / 1.5 = 240.
    /// </summary>
    [Theory]
    [InlineData(1280, 540, 0, 0)]
    [InlineData(320, 0, -640, 360)]
    [InlineData(2240, 1080, 640, -360)]
    [InlineData(1280, 180, 0, 240)]
    public void A_window_point_maps_to_stage_space_with_the_origin_at_the_centre_and_y_up(float sx, float sy, float x, float y)
    {
        // A 2560 x 1080 window shows the design area 1.5 times larger, with bars of 320 on the left and the right.
        var (offset, zoom) = NodeRenderer.Fit(Design, 2560, 1080);
        Assert.Equal((new Vector2(320, 0), 1.5f), (offset, zoom));
        Assert.Equal(new Vector2(x, y), NodeRenderer.ScreenToStage(Design, offset, zoom, new Vector2(sx, sy)));
    }

    [Fact]
    public void A_minimised_window_has_no_scale_and_no_pointer()
    {
        var (_, zoom) = NodeRenderer.Fit(Design, 0, 0);
        Assert.Equal(0f, zoom);
        // NaN fails every range comparison, so such a pointer lies inside nothing.
        Assert.True(float.IsNaN(NodeRenderer.ScreenToStage(Design, Vector2.Zero, zoom, new Vector2(5, 5)).X));
    }
}
