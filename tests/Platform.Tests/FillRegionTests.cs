/*
 * Checks that a picture whose radial fill moves is redrawn only where and when it shows. The first
 * class compares the box from RadialFill.Between with the fan itself, point by point. The second
 * feeds successive draw lists to a PictureWatch and reads whether it saw a change and which boxes
 * it marked dirty. Each such step depends on the one before it, so the order of the assignments
 * matters.
 */
using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Rendering;

namespace AppCore.Platform.Tests;

public class RadialFillTests
{
    // The fan the renderer draws for a fill, as a polygon from the centre: whether it covers a point.
    private static bool Covers(Vector2 centre, Vector2 half, float fill, bool fromEnd, Vector2 point)
    {
        // An empty fill has no wedges to walk. Otherwise each wedge is the triangle between the
        // centre and two neighbouring edge points, which is why the last point is carried along.
        if (fill <= 0) return false;
        var wedges = RadialFill.WedgesOf(fill);
        var previous = RadialFill.Edge(centre, half, fill, 0, fromEnd);
        for (var i = 1; i <= wedges; i++)
        {
            var next = RadialFill.Edge(centre, half, fill, i, fromEnd);
            if (InTriangle(point, centre, previous, next)) return true;
            previous = next;
        }
        return false;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // The sign tells on which side of the line from a to b the point lies; zero means on the
        // line.
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        var (d1, d2, d3) = (Side(p, a, b), Side(p, b, c), Side(p, c, a));
        // Outside only if the signs are mixed. This holds for either winding, so it serves fills
        // from both ends, and a point on an edge counts as covered.
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    [Theory]
    [InlineData(0.90f, 0.905f, false)]
    [InlineData(0.10f, 0.14f, false)]
    [InlineData(0.12f, 0.13f, true)]
    [InlineData(0.60f, 0.62f, false)]
    [InlineData(0.001f, 0.01f, false)]
    [InlineData(0.371f, 0.3712f, true)]
    public void Every_point_two_fills_in_the_range_cover_differently_lies_in_the_box_and_the_box_is_a_sliver(float from, float to, bool fromEnd)
    {
        // A wide rectangle, so that the fan's edges meet every side at another angle than the corners'.
        var (centre, half) = (new Vector2(10, -4), new Vector2(60, 40));
        var box = RadialFill.Between(centre, half, from, to, fromEnd);
        Assert.NotNull(box);
        var (x, y, w, h) = box.Value;
        // The middle fill is there to catch an area that is covered differently only partway
        // through the range.
        float[] fills = [from, (from + to) / 2, to];
        for (var gx = -60f; gx <= 60f; gx += 0.5f)
            for (var gy = -40f; gy <= 40f; gy += 0.5f)
            {
                var point = centre + new Vector2(gx, gy);
                // The small margin keeps rounding at the box's border from counting as a miss.
                var inBox = point.X >= x - 1e-3f && point.X <= x + w + 1e-3f && point.Y >= y - 1e-3f && point.Y <= y + h + 1e-3f;
                if (inBox) continue;
                foreach (var a in fills)
                    foreach (var b in fills)
                        Assert.True(Covers(centre, half, a, fromEnd, point) == Covers(centre, half, b, fromEnd, point),
                            $"{point} is covered by the fill {a} and not by {b}, or the other way, outside the box");
            }
        // The whole rectangle would pass the check above trivially, so the box must also stay
        // under a quarter of it, 2400 of 9600.
        Assert.True(w * h < 120 * 80 / 4f, $"the box {w}x{h} should be a part of the rectangle");
    }

    /// <summary>
    /// In turn: 0.3 of a turn is over a quarter, 0.9 to 1 ends in a full fill, 0.3 to 0.2 runs
    /// backwards, and -0.1 starts below empty. Null tells the caller to use the whole box.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.8f)]
    [InlineData(0.9f, 1f)]
    [InlineData(0.3f, 0.2f)]
    [InlineData(-0.1f, 0.1f)]
    public void A_quarter_turn_or_more_a_full_fill_or_a_range_backwards_is_left_to_the_whole_box(float from, float to) =>
        Assert.Null(RadialFill.Between(Vector2.Zero, new Vector2(50, 50), from, to, fromEnd: false));
}

public class PictureWatchStepTests
{
    /// <summary>
    /// Gives the same box whatever is asked and records the questions, so a test can see both the
    /// range asked for and whether the answer was used.
    /// </summary>
    private sealed class FixedRegions(Box box) : IFillRegions
    {
        public List<(int Index, float From, float To)> Asked { get; } = [];

        public bool TryBetween(int index, float from, float to, out Box between)
        {
            Asked.Add((index, from, to));
            between = box;
            return true;
        }
    }

    private static (StageFixture Fixture, Image Ring, DrawList List, PictureWatch Watch, DirtyRegions Dirty) Ring()
    {
        var fixture = new StageFixture();
        var ring = fixture.Add(new Image(null, "Ring") { Size = new Vector2(100, 100), FillMethod = FillMethod.Radial360, FillAmount = 0.5f });
        var list = new DrawList();
        var watch = new PictureWatch();
        var dirty = new DirtyRegions { Frame = new Box(0, 0, 1000, 1000) };
        list.Build(fixture.Stage.Root);
        // The first call gives the watch its starting picture, a fill of 0.5; its result is not
        // needed, as the tests compare from here on.
        watch.Changed(list, Boxes(list), dirty);
        return (fixture, ring, list, watch, dirty);
    }

    // The ring's box in pixels: 100 across, so one step of its fill is 1/(100π) of a turn.
    private static Box[] Boxes(DrawList list) => Enumerable.Range(0, list.Count).Select(_ => new Box(450, 450, 550, 550)).ToArray();

    /// <summary>
    /// The dirty boxes are cleared first, so that afterwards they hold this step's alone, and the
    /// list is rebuilt to pick up the ring's new values before the watch compares.
    /// </summary>
    private static bool Next((StageFixture Fixture, Image Ring, DrawList List, PictureWatch Watch, DirtyRegions Dirty) s, IFillRegions? fills = null)
    {
        s.Dirty.Clear();
        s.List.Build(s.Fixture.Stage.Root);
        return s.Watch.Changed(s.List, Boxes(s.List), s.Dirty, fills);
    }

    [Fact]
    public void A_colour_or_a_fade_that_moves_by_less_than_a_level_of_the_bytes_drawn_is_no_change()
    {
        var s = Ring();
        s.Ring.Color = new Color(1f, 100f / 255, 60f / 255);
        Assert.True(Next(s));
        s.Ring.Color = new Color(1f, 100.3f / 255, 60f / 255);
        Assert.False(Next(s), "a third of a level shows nothing");
        s.Ring.Color = new Color(1f, 101f / 255, 60f / 255);
        Assert.True(Next(s), "a level shows");
        // At 0.999 a full channel of 255 becomes 254.745, which still rounds to 255; at 0.99 it
        // becomes 252.45, a visible drop.
        s.Ring.Alpha = 0.999f;
        Assert.False(Next(s), "a fade by a tenth of a level shows nothing");
        s.Ring.Alpha = 0.99f;
        Assert.True(Next(s));
    }

    [Fact]
    public void A_fill_counts_once_its_edge_has_moved_about_a_pixel_and_empty_and_full_always_count()
    {
        var s = Ring();
        var step = 1 / (MathF.PI * 100);
        // The middle of a step, so that a third of a step either way stays in it.
        var middle = (157 + 0.5f) * step;
        // In steps, the fill is at 157.5. A move of 0.3 gives 157.2 or 157.8, both still within
        // step 157, while a move of 1.2 down gives 156.3 and leaves it.
        s.Ring.FillAmount = middle;
        Next(s);
        s.Ring.FillAmount = middle - step * 0.3f;
        Assert.False(Next(s), "a third of a pixel around shows nothing");
        s.Ring.FillAmount = middle + step * 0.3f;
        Assert.False(Next(s), "nor the other way");
        s.Ring.FillAmount = middle - step * 1.2f;
        Assert.True(Next(s), "over a pixel around shows");
        // Far less than one step, about 0.03 of it, so going from here to 0 is a move that counts
        // only because empty is treated apart.
        s.Ring.FillAmount = 0.0001f;
        Assert.True(Next(s));
        s.Ring.FillAmount = 0;
        Assert.True(Next(s), "the last sliver going shows");
        s.Ring.FillAmount = 1;
        Assert.True(Next(s));
        s.Ring.FillAmount = 1 - step * 0.3f;
        Assert.True(Next(s), "a full ring is drawn whole, unlike one a sliver short");
    }

    [Fact]
    public void A_fill_that_alone_moved_dirties_the_box_the_renderer_names_for_a_step_either_side_and_with_another_change_its_whole_box()
    {
        var s = Ring();
        var sliver = new Box(500, 450, 505, 500);
        var fills = new FixedRegions(sliver);
        s.Ring.FillAmount = 0.45f;
        Assert.True(Next(s, fills));
        var (index, from, to) = Assert.Single(fills.Asked);
        Assert.Same(s.Ring, s.List[index].Node);
        // The fill fell from 0.5 to 0.45, yet the range is asked with the smaller end first and
        // widened by a step of about 0.003 at both ends, to roughly 0.447 and 0.503.
        Assert.True(from < 0.45f && from > 0.44f && to > 0.5f && to < 0.51f, $"asked from {from} to {to}");
        Assert.Equal([sliver], s.Dirty.Boxes.ToArray());

        // The colour changes the whole ring, so the sliver that the stub would still offer must
        // not be used.
        s.Ring.FillAmount = 0.4f;
        s.Ring.Color = new Color(1f, 0f, 0f);
        Assert.True(Next(s, fills));
        Assert.Equal([new Box(450, 450, 550, 550)], s.Dirty.Boxes.ToArray());
    }
}
