/*
 * Checks the atlas packer on plain width and height pairs: the game's own pictures and font pages,
 * a generated mix, and sizes that cannot be placed. Each test builds a size list, packs it for a
 * page width and a height limit, then reads the layout's places, page heights and outside count.
 * Places are matched to sizes by index, so the list must keep its order between packing and
 * checking. AssertNoOverlap does the geometry for the tests that expect everything to fit.
 */
using AppCore.App.Window;
using AppCore.Desktop.Rendering;
using AppCore.Desktop.Rendering.Fonts;
using AppCore.Platform.Logging;

namespace AppCore.Desktop.Tests;

/// <summary>The packer is pure: these place sizes only, without a window.</summary>
public class AtlasPackerTests
{
    [FontFact]
    public void The_games_pictures_and_font_pages_all_fit_one_atlas_texture()
    {
        using var fonts = FontLibrary.Load(Log.Null);
        // Units times pixels per unit, rounded, gives whole pixels: 10.5 units at 2 become 21. A
        // picture over the limit on either side is dropped here, so it never counts as outside.
        var sizes = WindowContent.Pictures()
            .Select(o => ((int)MathF.Round(o.Size.X * o.PixelsPerUnit), (int)MathF.Round(o.Size.Y * o.PixelsPerUnit)))
            .Where(s => s.Item1 <= TexturePreparer.OwnTextureSize && s.Item2 <= TexturePreparer.OwnTextureSize)
            // The renderer's white spot, and the text.
            .Append((8, 8))
            .Concat(fonts.Pages.Select(p => (p.Width, p.Height)))
            .ToList();

        var tall = AtlasPacker.Pack(sizes, TexturePreparer.AtlasWidth, TexturePreparer.AtlasMaxHeight);
        Assert.Equal(0, tall.OutsideCount);
        Assert.Single(tall.PageHeights);
        AssertNoOverlap(sizes, tall, TexturePreparer.AtlasWidth);

        // A driver that cannot be asked gets square pages of the safe size; nothing may fall outside those either.
        var safe = AtlasPacker.Pack(sizes, TexturePreparer.SafeTextureSize, TexturePreparer.SafeTextureSize);
        Assert.Equal(0, safe.OutsideCount);
        Assert.All(safe.PageHeights, h => Assert.InRange(h, 1, TexturePreparer.SafeTextureSize));
        AssertNoOverlap(sizes, safe, TexturePreparer.SafeTextureSize);
    }

    [Theory]
    // Width, tallest page, how many pages the mixed sizes below need.
    [InlineData(4096, 4096, 1)]
    [InlineData(1024, 1024, 2)]
    [InlineData(700, 8192, 1)]
    public void Pictures_never_overlap_or_leave_their_page_and_overflow_opens_a_new_page(int width, int maxHeight, int pages)
    {
        var sizes = new List<(int, int)>();
        // Fixed arithmetic instead of random numbers keeps the page counts above repeatable.
        // Widths run from 20 to 199 and heights from 15 to 254; i = 5 gives 25 by 40.
        for (var i = 0; i < 40; i++) sizes.Add((20 + i * 37 % 180, 15 + i * 53 % 240));
        sizes.AddRange([(512, 512), (600, 300), (64, 600), (1, 1)]);

        var layout = AtlasPacker.Pack(sizes, width, maxHeight);

        Assert.Equal(0, layout.OutsideCount);
        Assert.Equal(pages, layout.PageHeights.Length);
        Assert.All(layout.PageHeights, h => Assert.InRange(h, 1, maxHeight));
        AssertNoOverlap(sizes, layout, width);
        // Packing the same list twice must give the same places, so the result may depend on
        // nothing but its input.
        Assert.Equal(layout.Places, AtlasPacker.Pack(sizes, width, maxHeight).Places);
    }

    [Fact]
    public void A_picture_too_large_for_an_empty_page_is_left_outside_and_the_rest_still_packed()
    {
        (int, int)[] sizes = [(100, 100), (1000, 50), (50, 1000), (0, 10), (100, 100)];

        var layout = AtlasPacker.Pack(sizes, 512, 512);

        // Answers come in input order: too wide, too tall and zero width are refused, and the last
        // picture still fits after them.
        Assert.Equal([true, false, false, false, true], layout.Places.Select(p => p.Fits));
        Assert.Single(layout.PageHeights);
    }

    // Every picture with its padding stays inside its page and clear of every other picture's padded box.
    private static void AssertNoOverlap(IReadOnlyList<(int Width, int Height)> sizes, AtlasLayout layout, int width)
    {
        var pad = AtlasPacker.Padding;
        var boxes = new List<(int Page, int X0, int Y0, int X1, int Y1)>();
        for (var i = 0; i < sizes.Count; i++)
        {
            var place = layout.Places[i];
            // Pictures left outside pass unchecked, so callers assert an outside count of zero
            // first.
            if (!place.Fits) continue;
            // The two sums get no inferred tuple names, so Item4 is the right edge and Item5 the
            // bottom, both exclusive.
            var box = (place.Page, place.X, place.Y, place.X + sizes[i].Width, place.Y + sizes[i].Height);
            Assert.True(box.X >= pad && box.Y >= pad && box.Item4 + pad <= width && box.Item5 + pad <= layout.PageHeights[place.Page],
                $"picture {i} at {place} leaves its page");
            foreach (var other in boxes)
            {
                // One padding between neighbours is enough: with a padding of 2, a picture ending
                // at 100 allows the next to start at 102.
                var apart = other.Page != box.Page || other.X1 + pad <= box.X || box.Item4 + pad <= other.X0 ||
                            other.Y1 + pad <= box.Y || box.Item5 + pad <= other.Y0;
                Assert.True(apart, $"picture {i} at {place} touches another");
            }
            boxes.Add(box);
        }
    }
}
