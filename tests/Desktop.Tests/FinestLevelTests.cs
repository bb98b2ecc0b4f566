using System.Numerics;
using AppCore.Desktop.Rendering;
using AppCore.Platform.Resources;

namespace AppCore.Desktop.Tests;

/// <summary>
/// A texture goes up without its finest level where the window never reads it, and whole as soon as a picture of it
/// is drawn large enough to: how many of a picture's pixels a screen pixel spans, and the slot that refines once.
/// </summary>
public sealed class FinestLevelTests
{
    [Theory]
    // A button of two pixels a unit in a window of the design size: two, well above where the finest level is read.
    [InlineData(2f, 1f, 0f, 1f, 1f, false, 2f)]
    // A window half as large again, or the picture grown half as large again, reads the finest level.
    [InlineData(2f, 1f, 0f, 1.5f, 1f, false, 1.333f)]
    [InlineData(2f, 1.5f, 0f, 1f, 1f, false, 1.333f)]
    // Turning does not change the span.
    [InlineData(2f, 1f, 45f, 1f, 1f, false, 2f)]
    // Stretched across only, the span down still keeps it coarse, as OpenGL takes the larger of the two.
    [InlineData(2f, 1f, 0f, 1f, 3f, false, 2f)]
    // A sliced picture stretched both ways keeps its corners' density.
    [InlineData(2f, 1f, 0f, 1f, 3f, true, 2f)]
    // The lucky wheel's rim: the ring of 5.5 pixels a unit at 3.73 times its size.
    [InlineData(5.5f, 3.73f, 0f, 1f, 1f, false, 1.4745f)]
    public void A_picture_spans_its_pixels_per_screen_pixel_along_its_denser_axis(float ppu, float scale, float degrees, float zoom, float stretch, bool sliced, float expected)
    {
        var sprite = new Sprite("UI/test", (int)(100 * ppu), (int)(50 * ppu)) { PixelsPerUnit = ppu, Border = sliced ? new Vector4(8) : default };
        var m = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(degrees * MathF.PI / 180f);

        var span = NodeRenderer.TexelsPerPixel(sprite, sliced, m, 100 * stretch, sliced ? 50 * stretch : 50, zoom);

        Assert.Equal(expected, span, 0.001f);
        Assert.Equal(expected < MipFilter.FinestLevelBelow, span < MipFilter.FinestLevelBelow);
    }

    [Fact]
    public void A_coarse_texture_is_refined_once_keeping_its_name_and_a_whole_one_never()
    {
        var refinements = 0;
        var slot = new TextureSlot(() => new Raylib_cs.Texture2D { Id = 7, Width = 2048 }, _ => { })
        {
            Refiner = up =>
            {
                refinements++;
                return up with { Width = 4096 };
            },
        };
        var handle = new TextureHandle(slot);
        slot.Refine();
        Assert.Equal(0, refinements);

        Assert.Equal(7u, handle.Texture.Id);
        slot.Coarse = true;
        Assert.True(handle.Coarse);
        handle.Refine();
        handle.Refine();
        Assert.Equal(1, refinements);
        Assert.False(handle.Coarse);
        Assert.Equal((7u, 4096), (handle.Texture.Id, handle.Texture.Width));

        // Taken down, it goes up again as its uploader decides.
        slot.Coarse = true;
        slot.TakeDown();
        Assert.False(slot.Coarse);
    }
}
