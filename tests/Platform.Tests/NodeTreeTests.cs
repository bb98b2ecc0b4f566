/*
 * Pins down the node tree: how placement, alpha and layers combine from parent to child, in which
 * order a DrawList lists the nodes, and when lifecycle calls, sequences and timers run or stop.
 * Placement and drawing tests work on loose nodes, since neither needs a stage. Lifecycle,
 * sequence and search tests put nodes under a StageFixture and move time by hand through its
 * clock, so nothing happens between two clock calls.
 */
using System.Collections;
using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Rendering;
using AppCore.Platform.Timing;

namespace AppCore.Platform.Tests;

public class NodeTreeTests
{
    /// <summary>
    /// Compares by distance, because rotation goes through floating-point arithmetic and seldom
    /// gives exact coordinates.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_parent_position_rotation_and_scale()
    {
        var parent = new Node { Position = new Vector2(100, 50), Rotation = 90, Scale = new Vector2(2) };
        var child = parent.AddChild(new Node { Position = new Vector2(10, 0) });

        // Rotated a quarter turn counter-clockwise and doubled, (10, 0) lands 20 units above the parent.
        Near(new Vector2(100, 70), child.WorldPosition);
        Assert.Equal(90, child.WorldRotation, 3);
        Near(new Vector2(10, 0), parent.WorldToLocal(child.WorldPosition));

        // Setting the world position solves for the local one: (100, 30) is (0, -20) from the
        // parent, a quarter turn back makes it (-20, 0), and halving for the scale of 2 gives
        // (-10, 0).
        child.WorldPosition = new Vector2(100, 30);
        Near(new Vector2(-10, 0), child.Position);
    }

    [Fact]
    public void Reparenting_can_keep_the_node_where_it_is_on_screen()
    {
        var a = new Node { Position = new Vector2(-200, 0) };
        var b = new Node { Position = new Vector2(300, 100), Rotation = 45, Scale = new Vector2(0.5f) };
        var card = a.AddChild(new Node { Position = new Vector2(20, 20), Rotation = 10 });
        var before = card.WorldPosition;

        // The new parent is turned by 45 degrees and halved in size, so the card's local rotation
        // and scale must change to leave its world rotation at 10 and its world scale at 1.
        card.SetParent(b, keepWorldPlacement: true);

        Assert.Same(b, card.Parent);
        Assert.Empty(a.Children);
        Near(before, card.WorldPosition);
        Assert.Equal(10, card.WorldRotation, 3);
        Near(Vector2.One, card.WorldScale);
    }

    [Fact]
    public void A_node_cannot_become_its_own_ancestor()
    {
        var a = new Node("a");
        var b = a.AddChild(new Node("b"));
        // Both calls would close a loop, which would leave any walk up or down the tree without an
        // end. They are ignored without an exception, and the existing link from a to b stays.
        b.AddChild(a);
        a.AddChild(a);
        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
    }

    [Fact]
    public void Draw_order_is_by_layer_then_tree_order_and_skips_what_is_hidden()
    {
        var root = new Node("root");
        var table = root.AddChild(new Node("table"));
        var popup = root.AddChild(new Canvas(50, "popup"));
        var winner = table.AddChild(new Node("winner") { Layer = 6 });
        var seat = table.AddChild(new Node("seat") { Layer = 2 });
        // The card sets no layer and takes the seat's 2. It therefore draws before winner on layer
        // 6, although winner was added to the table first.
        var card = seat.AddChild(new Node("card"));
        var hidden = table.AddChild(new Node("hidden") { Active = false });
        hidden.AddChild(new Node("under-hidden"));
        table.AddChild(new Node("transparent") { Alpha = 0 });

        var list = new DrawList();
        list.Build(root);
        var names = Enumerable.Range(0, list.Count).Select(i => list[i].Node.Name).ToList();

        // Neither the child of the inactive node nor the node with zero alpha gets an entry;
        // within one layer a parent comes before its children.
        Assert.Equal(["root", "table", "seat", "card", "winner", "popup"], names);
        Assert.Equal(2, list[3].Layer);

        // The mask tests the layer a node ends up on, so the popup on layer 50 falls outside 0 to
        // 9.
        list.Build(root, LayerMask.Range(0, 9));
        Assert.DoesNotContain("popup", Enumerable.Range(0, list.Count).Select(i => list[i].Node.Name));
    }

    [Fact]
    public void A_layer_base_lifts_the_layers_set_in_its_subtree_in_front_of_what_it_is_shown_over()
    {
        var root = new Node("root");
        var scene = root.AddChild(new Node("scene-cards") { Layer = 12 });
        var popups = root.AddChild(new Node("popups") { Layer = 50 });
        // The base is added to layers set further down, not to the view's own: view and felt stay
        // on 50, while the seat's 2 becomes 52 and its name inherits that.
        var view = popups.AddChild(new Node("view") { LayerBase = 50 });
        var felt = view.AddChild(new Node("felt"));
        var seat = view.AddChild(new Node("seat") { Layer = 2 });
        var name = seat.AddChild(new Node("name"));

        var list = new DrawList();
        list.Build(root);
        var layers = Enumerable.Range(0, list.Count).ToDictionary(i => list[i].Node.Name, i => list[i].Layer);

        // The view's own layers keep their order among themselves and all stand in front of the scene's.
        Assert.Equal((12, 50, 50, 52, 52), (layers["scene-cards"], layers["view"], layers["felt"], layers["seat"], layers["name"]));
        // EffectiveLayer on a single node must agree with what the list worked out while walking
        // the whole tree.
        Assert.Equal([12, 50, 52], new[] { scene, felt, name }.Select(n => n.EffectiveLayer));
        Assert.Equal("name", list[list.Count - 1].Node.Name);
    }

    [Fact]
    public void Alpha_multiplies_down_the_tree_and_the_last_sibling_draws_in_front()
    {
        var root = new Node("root") { Alpha = 0.5f };
        var back = root.AddChild(new Node("back") { Alpha = 0.5f });
        var front = root.AddChild(new Node("front"));
        Assert.Equal(0.25f, back.EffectiveAlpha, 5);

        // Moving back to the end of the child list puts it last in drawing order. Index 0 is the
        // root and 1 is front, so back is found at 2.
        back.SetAsLastSibling();
        var list = new DrawList();
        list.Build(root);
        Assert.Equal("back", list[2].Node.Name);
        Assert.Equal(0.25f, list[2].Alpha, 5);
        Assert.Same(front, root.Children[0]);
    }

    [Fact]
    public void Lifecycle_runs_awake_enable_and_start_in_order_and_updates_only_while_enabled()
    {
        var fixture = new StageFixture();
        var probe = new Probe();
        fixture.Add(probe);
        // Awake and enabled run while the node is being added; start waits for the first frame and
        // comes just before the first update.
        Assert.Equal(["awake", "enabled"], probe.Calls);

        fixture.Clock.Frame();
        Assert.Equal(["awake", "enabled", "start", "update"], probe.Calls);

        probe.Active = false;
        // The three frames with the node inactive leave no trace, and enabling it again does not
        // repeat awake or start.
        fixture.Clock.Frames(3);
        probe.Active = true;
        fixture.Clock.Frame();
        Assert.Equal(["awake", "enabled", "start", "update", "disabled", "enabled", "update"], probe.Calls);
    }

    [Fact]
    public void Hiding_a_parent_disables_the_subtree_and_a_detached_node_gets_no_updates()
    {
        var fixture = new StageFixture();
        var panel = fixture.Add(new Node("panel"));
        var probe = panel.AddChild(new Probe());
        fixture.Clock.Frame();
        // Drops the calls made while the node was set up, so the lists below hold only what hiding
        // and detaching cause.
        probe.Calls.Clear();

        panel.Active = false;
        fixture.Clock.Frame();
        Assert.Equal(["disabled"], probe.Calls);

        // Showing the panel enables the probe at once and removing it disables it at once. The
        // frame that follows adds nothing, because the probe is off the stage by then.
        panel.Active = true;
        panel.RemoveChild(probe);
        fixture.Clock.Frame();
        Assert.Equal(["disabled", "enabled", "disabled"], probe.Calls);
        Assert.False(probe.IsEnabled);
    }

    [Fact]
    public void Destroying_a_node_stops_its_sequences_timers_and_those_of_its_children()
    {
        var fixture = new StageFixture();
        var seat = fixture.Add(new Node("seat"));
        var card = seat.AddChild(new Node("card"));
        var steps = new List<string>();
        var destroyed = new List<string>();
        seat.Destroyed += n => destroyed.Add(n.Name);
        card.Destroyed += n => destroyed.Add(n.Name);

        IEnumerator Deal()
        {
            steps.Add("first");
            yield return Wait.ForSeconds(0.2);
            steps.Add("second");
        }
        card.StartSequence(Deal());
        seat.After(0.5, () => steps.Add("timer"));
        // At 0.1 seconds the sequence still waits for 0.2 and the timer for 0.5. Both would have
        // fired within the later advance to 1.1 had the destruction not stopped them.
        fixture.Clock.Advance(0.1);
        seat.Destroy();
        // A second Destroy must do nothing: each name appears once in the list, the child's before
        // its parent's.
        seat.Destroy();
        fixture.Clock.Advance(1);

        Assert.Equal(["first"], steps);
        Assert.Equal(["card", "seat"], destroyed);
        Assert.True(card.IsDestroyed);
        Assert.Empty(fixture.Root.Children);
    }

    [Fact]
    public void A_node_outside_the_stage_starts_no_sequence()
    {
        var loose = new Node();
        // Without a stage there is no scheduler to run on, so both calls return null instead of a
        // handle, and callers must allow for that.
        Assert.Null(loose.StartSequence(Enumerable.Empty<object>().GetEnumerator()));
        Assert.Null(loose.After(1, () => { }));
    }

    [Fact]
    public void Nodes_are_found_by_path_by_tag_and_by_type()
    {
        var fixture = new StageFixture();
        var popups = fixture.Add(new Node("Canvas") { Tag = "Popups" });
        var panel = popups.AddChild(new Node("Panel"));
        var title = panel.AddChild(new Label("Settings", 24, "Title"));

        // The path starts at the children of the node asked, so it leaves out that node's own
        // name. A missing step gives null.
        Assert.Same(title, popups.Find("Panel/Title"));
        Assert.Null(popups.Find("Panel/Missing"));
        Assert.Same(popups, fixture.Stage.FindWithTag("Popups"));
        Assert.Same(title, fixture.Stage.FindFirst<Label>());
        Assert.Null(fixture.Stage.FindWithTag("MainCanvas"));
    }

    /// <summary>
    /// Records its lifecycle calls by name in the order they arrive. It implements IFrameUpdate
    /// because that is how a node receives a call per frame.
    /// </summary>
    private sealed class Probe : Node, IFrameUpdate
    {
        public List<string> Calls { get; } = new();
        protected override void OnAwake() => Calls.Add("awake");
        protected override void OnStart() => Calls.Add("start");
        protected override void OnEnabled() => Calls.Add("enabled");
        protected override void OnDisabled() => Calls.Add("disabled");
        public void FrameUpdate(float deltaTime) => Calls.Add("update");
    }
}
