/*
 * Checks where nodes end up when they are anchored to a parent or placed by a row or column, with
 * expected numbers worked out by hand. Nodes have their pivot in the centre unless told otherwise,
 * so most coordinates count from the middle of the parent. The rows and columns place their
 * children again when a child is added, resized, hidden or shown, and most tests read positions
 * straight after such a change without asking for a layout.
 */
using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Rendering;
using AppCore.Platform.Tweens;

namespace AppCore.Platform.Tests;

/// <summary>Anchors on a parent's rectangle, and rows and columns that place their children and take their size.</summary>
public class LayoutTests
{
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private static Node Box(float width, float height, string name = "") => new(name) { Size = new Vector2(width, height) };

    // The world rectangle of a node as left, bottom, right, top.
    private static Vector4 Rect(Node node)
    {
        // Two opposite corners are enough only while a node is not rotated, which holds for the
        // nodes here.
        var (x, y, w, h) = node.LocalRect;
        var a = node.LocalToWorld(new Vector2(x, y));
        var b = node.LocalToWorld(new Vector2(x + w, y + h));
        return new Vector4(a.X, a.Y, b.X, b.Y);
    }

    [Fact]
    public void Without_an_anchor_the_position_counts_from_the_parents_origin_as_before()
    {
        // The pivot at the bottom left makes that corner the parent's origin, at (10, 10), so the
        // child at (5, 5) lands on (15, 15).
        var parent = new Node { Size = new Vector2(200, 100), Pivot = Anchors.BottomLeft, Position = new Vector2(10, 10) };
        var child = parent.AddChild(Box(20, 20));
        child.Position = new Vector2(5, 5);
        Near(new Vector2(15, 15), child.WorldPosition);
        Assert.Equal(Vector2.Zero, child.AnchorOffset);
    }

    [Fact]
    public void A_bar_anchored_bottom_right_keeps_to_the_corner_when_the_parent_grows()
    {
        var screen = new Node { Size = new Vector2(1280, 720) };
        var bar = screen.AddChild(new Node("Bar")
        {
            Size = new Vector2(300, 60), Anchor = Anchors.BottomRight, Pivot = Anchors.BottomRight, Position = new Vector2(-16, 12),
        });
        // The screen reaches from -640 to 640 and from -360 to 360. The right edge is therefore
        // 640 - 16 = 624 and the bottom -360 + 12 = -348; the bar's size gives the other two.
        Assert.Equal(new Vector4(324, -348, 624, -288), Rect(bar));

        screen.Size = new Vector2(1600, 900);
        Assert.Equal(new Vector4(484, -438, 784, -378), Rect(bar));

        // Setting the world position goes through the anchor, and so does a tween that moves the bar onto a point.
        bar.WorldPosition = new Vector2(0, 0);
        // The anchor is now the corner (800, -450), so reaching the world's origin takes the
        // opposite offset.
        Near(new Vector2(-800, 450), bar.Position);
        Near(Vector2.Zero, bar.WorldPosition);
    }

    [Fact]
    public void The_renderer_and_a_world_move_place_an_anchored_node_where_its_matrix_does()
    {
        var stage = new StageFixture();
        var screen = stage.Add(new Node { Size = new Vector2(400, 200) });
        var node = screen.AddChild(new Node { Size = new Vector2(10, 10), Anchor = Anchors.TopLeft, Position = new Vector2(20, -20) });
        var list = new DrawList();
        list.Build(screen);
        // Entry 0 is the screen and entry 1 its child: the top left corner (-200, 100) plus (20,
        // -20).
        Near(new Vector2(-180, 80), Vector2.Transform(Vector2.Zero, list[1].World));

        node.MoveWorldTo(new Vector2(50, 50), 1);
        stage.Clock.Advance(1.1);
        Near(new Vector2(50, 50), node.WorldPosition);
    }

    /// <summary>
    /// The row spans -25 to 25, and its padding leaves 21 down to -19 for the children. A child of
    /// 20 has its centre at 21 - 10 = 11 at the start and at -19 + 10 = -9 at the end. The tallest
    /// fills the space, so it stays at 1 in every case.
    /// </summary>
    public static TheoryData<Alignment, float[]> RowAlignments => new()
    {
        // The y of each child's centre in a row 50 high (its tallest child of 40, 4 of padding above and 6 below).
        { Alignment.Start, [11, 6, 1] },
        { Alignment.Centre, [1, 1, 1] },
        { Alignment.End, [-9, -4, 1] },
    };

    [Theory]
    [MemberData(nameof(RowAlignments))]
    public void A_row_places_its_children_left_to_right_with_spacing_padding_and_alignment(Alignment alignment, float[] centresY)
    {
        // The four paddings are all different, so a mix-up of sides would show: 2 left, 4 above, 8
        // right, 6 below.
        var row = new Row { Spacing = 10, Padding = new Padding(2, 4, 8, 6), Alignment = alignment };
        var boxes = new[] { row.AddChild(Box(20, 20)), row.AddChild(Box(30, 30)), row.AddChild(Box(40, 40)) };

        Assert.Equal(new Vector2(2 + 20 + 10 + 30 + 10 + 40 + 8, 4 + 40 + 6), row.Size);
        var left = -row.Size.X / 2 + 2;
        float[] centresX = [left + 10, left + 20 + 10 + 15, left + 20 + 10 + 30 + 10 + 20];
        for (var i = 0; i < boxes.Length; i++) Near(new Vector2(centresX[i], centresY[i]), boxes[i].Position);
    }

    [Fact]
    public void A_column_places_its_children_top_down_and_aligns_them_across()
    {
        // With the pivot at the top right, the right edges lie at 0 and the rows run downwards
        // from 0. Each child starts 46 + 14 = 60 below the last.
        var column = new Column { Spacing = 14, Alignment = Alignment.End, Pivot = Anchors.TopRight };
        var a = column.AddChild(Box(116, 46));
        var b = column.AddChild(Box(140, 46));
        var c = column.AddChild(Box(116, 46));

        Assert.Equal(new Vector2(140, 46 * 3 + 28), column.Size);
        Assert.Equal(new Vector4(-116, -46, 0, 0), Rect(a));
        Assert.Equal(new Vector4(-140, -106, 0, -60), Rect(b));
        Assert.Equal(new Vector4(-116, -166, 0, -120), Rect(c));
    }

    [Fact]
    public void A_hidden_child_takes_no_room_and_showing_it_again_gives_its_room_back()
    {
        var row = new Row { Spacing = 34 };
        var ok = row.AddChild(Box(210, 66));
        var cancel = row.AddChild(Box(210, 66));
        // The row is 210 + 34 + 210 = 454 wide, so the first centre is at -227 + 105 = -122. With
        // one child hidden, its spacing goes too and the other moves to 0.
        Near(new Vector2(-122, 0), ok.Position);

        cancel.Active = false;
        Near(Vector2.Zero, ok.Position);
        Assert.Equal(new Vector2(210, 66), row.Size);

        cancel.Active = true;
        Near(new Vector2(-122, 0), ok.Position);
        Near(new Vector2(122, 0), cancel.Position);
    }

    [Fact]
    public void A_row_follows_its_children_resizing_and_a_nested_row_resizing()
    {
        // The pivot on the left edge keeps that edge at 0 while the row grows, so the children's
        // world positions can be summed from the left.
        var outer = new Row { Spacing = 10, Pivot = Anchors.MiddleLeft };
        var inner = outer.AddChild(new Row { Spacing = 5 });
        var first = inner.AddChild(Box(120, 60));
        var last = outer.AddChild(Box(130, 60));
        Assert.Equal(new Vector2(120 + 10 + 130, 60), outer.Size);

        // The inner row grows after the outer one has placed its children, so the new size has to
        // travel up for the last box to move to 350.
        inner.AddChild(Box(150, 60));
        Assert.Equal(new Vector2(120 + 5 + 150 + 10 + 130, 60), outer.Size);
        Near(new Vector2(60, 0), first.WorldPosition);
        Near(new Vector2(120 + 5 + 150 + 10 + 65, 0), last.WorldPosition);

        first.Size = new Vector2(100, 60);
        Near(new Vector2(100 + 5 + 150 + 10 + 65, 0), last.WorldPosition);
    }

    [Fact]
    public void Scale_is_left_out_of_the_room_a_child_takes_unless_the_row_is_told_to_count_it()
    {
        var row = new Row { Spacing = 20 };
        row.AddChild(Box(260, 340));
        var shrunk = row.AddChild(Box(260, 340));
        var after = row.AddChild(Box(260, 340));
        shrunk.Scale = Vector2.Zero;
        // Even a fresh layout must keep the full 260 for the child scaled to nothing: the row
        // stays 820 wide and the third centre is at 410 - 130 = 280.
        row.Layout();
        Near(new Vector2(280, 0), after.Position);

        var tiles = new Row { Spacing = 20, UseChildScale = true };
        var t0 = tiles.AddChild(new Node { Size = new Vector2(260, 340), Scale = new Vector2(0.5f) });
        var t1 = tiles.AddChild(new Node { Size = new Vector2(260, 340), Scale = new Vector2(0.5f) });
        // Here the scaled sizes count, 130 by 170 each, which puts the centres 75 either side of
        // the middle.
        Assert.Equal(new Vector2(130 + 20 + 130, 170), tiles.Size);
        Near(new Vector2(-75, 0), t0.Position);
        Near(new Vector2(75, 0), t1.Position);
    }

    [Fact]
    public void A_child_anchored_inside_a_row_is_still_placed_by_the_row()
    {
        var row = new Row { Spacing = 10 };
        row.AddChild(Box(50, 20));
        var anchored = row.AddChild(new Node { Size = new Vector2(50, 20), Anchor = Anchors.TopLeft });
        // The world position is compared because the local one counts from the anchor. The row is
        // 110 wide, so the second centre lies at 55 - 25 = 30.
        Near(new Vector2(30, 0), anchored.WorldPosition);
    }
}
