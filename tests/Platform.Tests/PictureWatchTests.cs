/*
 * Tests how a frame is compared with the one before, so that an unchanged picture need not be
 * drawn again. A DrawList is built from the stage, PictureWatch compares it with the list it saw
 * last and remembers the new one, and DirtyRegions gathers the boxes that changed. The first class
 * checks the yes-or-no answer, the second how boxes are merged and limited, and the third both
 * together. The list must be rebuilt before each comparison, since the watch sees the tree only
 * through it.
 */
using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Rendering;
using AppCore.Platform.Resources;

namespace AppCore.Platform.Tests;

public class PictureWatchTests
{
    private sealed record Scene(StageFixture Fixture, Node Panel, Image Picture, Label Caption, Button Button, Sprite Sprite);

    /// <summary>
    /// Makes a small stage with one node of each kind that Apply alters. The sprite is handed out
    /// as well, because one change is made to it and not to any node.
    /// </summary>
    private static Scene Build()
    {
        var fixture = new StageFixture();
        var sprite = new Sprite("Art/Chip", 10, 10);
        var panel = fixture.Add(new Node("Panel") { Size = new Vector2(200, 100) });
        var picture = panel.AddChild(new Image(sprite, "Picture") { Size = new Vector2(40, 40) });
        var caption = panel.AddChild(new Label("5K", 24, "Caption") { Size = new Vector2(100, 30) });
        var button = panel.AddChild(new Button(null, "OK") { Size = new Vector2(80, 40) });
        return new Scene(fixture, panel, picture, caption, button, sprite);
    }

    /// <summary>
    /// Each name must have a case in Apply, which throws on an unknown one, so a name added here
    /// alone fails its test.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "move", "scale", "rotate", "fade", "hide", "add", "tint", "fill", "picture", "texture up", "text", "resize", "button pressed",
    ];

    private static void Apply(Scene s, string change)
    {
        switch (change)
        {
            case "move": s.Panel.Position += new Vector2(1, 0); break;
            case "scale": s.Picture.Scale = new Vector2(1.01f); break;
            case "rotate": s.Picture.Rotation = 3; break;
            case "fade": s.Panel.Alpha = 0.5f; break;
            case "hide": s.Caption.Active = false; break;
            case "add": s.Panel.AddChild(new Image(null, "New") { Size = new Vector2(5, 5) }); break;
            case "tint": s.Picture.Color = new Color(1, 0, 0); break;
            case "fill":
                s.Picture.FillMethod = FillMethod.Radial360;
                s.Picture.FillAmount = 0.4f;
                break;
            case "picture": s.Picture.Sprite = new Sprite("Art/Other", 10, 10); break;
            // No node is touched here: the sprite gets its renderer data after the first picture,
            // and the nodes showing it must still count as changed.
            case "texture up": s.Sprite.RendererData = new object(); break;
            case "text": s.Caption.Text = "4K"; break;
            case "resize": s.Caption.Size = new Vector2(120, 30); break;
            // No property is set here either; a pointer press at the origin, where the button
            // lies, must by itself alter what is drawn.
            case "button pressed": s.Fixture.Stage.Input.PressPointer(Vector2.Zero); break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_is_drawn_makes_the_next_frame_differ_and_the_one_after_it_not(string change)
    {
        var s = Build();
        var list = new DrawList();
        var watch = new PictureWatch();
        list.Build(s.Fixture.Stage.Root);
        Assert.True(watch.Changed(list), "the first picture is always new");
        // Rebuilding the list from an untouched tree must not count as a change, or each frame
        // would be drawn again.
        list.Build(s.Fixture.Stage.Root);
        Assert.False(watch.Changed(list), "nothing changed");

        Apply(s, change);
        list.Build(s.Fixture.Stage.Root);
        Assert.True(watch.Changed(list), change + " changes the picture");
        // The call above has also stored the changed picture, so the same picture now compares as
        // equal.
        list.Build(s.Fixture.Stage.Root);
        Assert.False(watch.Changed(list), "the picture after " + change + " stays");
    }

    [Fact]
    public void A_forgotten_picture_is_drawn_again_and_a_label_set_to_the_same_text_is_not_a_change()
    {
        var s = Build();
        var list = new DrawList();
        var watch = new PictureWatch();
        list.Build(s.Fixture.Stage.Root);
        // The answer is of no interest here; the call makes the watch remember this picture as the
        // one to compare with.
        watch.Changed(list);

        // Both setters get the value already held, so what counts is the resulting picture and not
        // that a setter ran.
        s.Caption.Text = "5K";
        s.Picture.Color = Color.White;
        list.Build(s.Fixture.Stage.Root);
        Assert.False(watch.Changed(list));

        watch.Forget();
        list.Build(s.Fixture.Stage.Root);
        Assert.True(watch.Changed(list));
    }
}

public class DirtyRegionsTests
{
    private static DirtyRegions Frame()
    {
        var regions = new DirtyRegions { Frame = new Box(0, 0, 1000, 1000) };
        regions.Clear();
        return regions;
    }

    [Fact]
    public void Touching_boxes_merge_far_ones_stay_apart_and_a_large_share_asks_for_the_whole_frame()
    {
        var regions = Frame();
        regions.Add(new Box(10, 10, 50, 50));
        regions.Add(new Box(40, 40, 80, 80));
        regions.Add(new Box(900, 900, 950, 950));
        regions.Add(new Box(-20, 500, 10, 520));
        // The first two boxes overlap and become their union, (10, 10) to (80, 80). The last one
        // reaches outside the frame and is cut at its left edge, from -20 to 0.
        Assert.Equal([new Box(10, 10, 80, 80), new Box(900, 900, 950, 950), new Box(0, 500, 10, 520)], regions.Boxes.ToArray());

        // This box covers 800 × 700 of 1000 × 1000, or 56 percent of the frame. The regions then
        // give up single boxes: Whole is set and the list is emptied, so a reader must check Whole
        // first.
        regions.Add(new Box(0, 0, 800, 700));
        Assert.True(regions.Whole);
        Assert.True(regions.Boxes.IsEmpty);
    }

    [Fact]
    public void Past_the_most_boxes_the_two_whose_union_wastes_least_are_joined()
    {
        var regions = Frame();
        for (var i = 0; i < DirtyRegions.Most; i++) regions.Add(new Box(i * 200, 0, i * 200 + 10, 10));
        // One box more than fits. It lies 5 units right of the first box and 175 left of the
        // second, so joining it to the first wastes least: a union of 250 square units for two
        // boxes of 100 each.
        regions.Add(new Box(15, 0, 25, 10));
        Assert.Equal(DirtyRegions.Most, regions.Count);
        Assert.Contains(new Box(0, 0, 25, 10), regions.Boxes.ToArray());
    }
}

public class PictureWatchRegionTests
{
    [Fact]
    public void A_changed_node_dirties_its_box_before_and_after_and_a_node_that_goes_its_old_box()
    {
        var fixture = new StageFixture();
        var moving = fixture.Add(new Image(null, "Moving") { Size = new Vector2(10, 10) });
        var leaving = fixture.Add(new Image(null, "Leaving") { Size = new Vector2(10, 10) });
        var list = new DrawList();
        var watch = new PictureWatch();
        var regions = new DirtyRegions { Frame = new Box(0, 0, 1000, 1000) };
        // A box per node, as the renderer would find them: here from the node's x position alone.
        Box[] BoxesOf() => Enumerable.Range(0, list.Count).Select(i => list[i].Node is Image image
            ? new Box(500 + image.Position.X, 500, 510 + image.Position.X, 510) : default).ToArray();
        list.Build(fixture.Stage.Root);
        watch.Changed(list, BoxesOf(), regions);

        moving.Position = new Vector2(100, 0);
        leaving.Active = false;
        // Clears what the first picture marked, so that only the differences of the second are
        // left.
        regions.Clear();
        list.Build(fixture.Stage.Root);
        Assert.True(watch.Changed(list, BoxesOf(), regions));

        Assert.False(regions.Whole);
        // Both images started on the same box at 500, so their old boxes merge into one; the other
        // is where the moving image now stands. Sorting by X0 keeps the test free of the order in
        // which they were added.
        Assert.Equal([new Box(500, 500, 510, 510), new Box(600, 500, 610, 510)], regions.Boxes.ToArray().OrderBy(b => b.X0));
    }
}
