/*
 * Checks pointer and keyboard input from the router down to buttons, toggles, sliders and input
 * fields, and the playing of named animation states. Tests place widgets on the fixture's stage,
 * feed the stage's input router with clicks, moves and keys, then read the widgets' state and the
 * events they raised. Positions are widget centres in stage space, and a node added later lies in
 * front of its earlier siblings. Hit tests follow the current tree, so hiding or destroying a
 * widget changes who gets the next tap.
 */
using System.Numerics;
using AppCore.Platform.Input;
using AppCore.Platform.Nodes;
using AppCore.Platform.Rendering;

namespace AppCore.Platform.Tests;

public class WidgetInputTests
{
    private readonly StageFixture _fixture = new();
    private InputRouter Input => _fixture.Stage.Input;

    private Button MakeButton(Vector2 position, out List<string> clicks, string name = "button")
    {
        var button = _fixture.Add(new Button(null, name, name: name) { Position = position, Size = new Vector2(100, 40) });
        // A lambda cannot capture an out parameter, so the handler fills a local list that is then
        // handed out.
        var log = new List<string>();
        button.Clicked += () => log.Add(name);
        clicks = log;
        return button;
    }

    [Fact]
    public void A_tap_on_a_button_clicks_it_and_a_press_dragged_off_it_does_not()
    {
        var button = MakeButton(new Vector2(0, 0), out var clicks);

        Assert.True(Input.Click(button));
        // Pressed inside the 100 × 40 button and released far outside, which must add no second
        // click.
        Input.PressPointer(new Vector2(10, 5));
        Input.ReleasePointer(new Vector2(300, 300));

        Assert.Equal(["button"], clicks);
    }

    [Fact]
    public void The_front_most_node_takes_the_tap_and_a_backdrop_blocks_what_lies_behind_it()
    {
        var behind = MakeButton(Vector2.Zero, out var behindClicks, "behind");
        MakeButton(new Vector2(30, 0), out var frontClicks, "front");

        // The buttons span x from -50 to 50 and from -20 to 80, so both cover 20 and the later one
        // wins.
        Input.Click(new Vector2(20, 0));
        Assert.Equal(["front"], frontClicks);

        // Only the button behind covers x = -40.
        var uncovered = new Vector2(-40, 0);
        var backdrop = _fixture.Add(new Image(null, "backdrop") { Size = new Vector2(1280, 720), Color = new Color(0, 0, 0, 0.7f) });
        Input.Click(uncovered);
        Assert.Empty(behindClicks);
        // The backdrop handles no clicks, yet it still stops the search, so the tap has no handler
        // rather than falling through.
        Assert.Null(Input.HandlerAt(uncovered));

        backdrop.Active = false;
        Input.Click(uncovered);
        Assert.Equal(["behind"], behindClicks);
        Assert.Same(behind, Input.HandlerAt(uncovered));
    }

    [Fact]
    public void The_drawn_frame_lent_for_hit_tests_is_given_back_by_the_first_handler_that_changes_the_tree()
    {
        var first = MakeButton(Vector2.Zero, out var firstClicks, "first");
        var second = MakeButton(Vector2.Zero, out var secondClicks, "second");
        second.Active = false;
        // Runs after the logging handler added in MakeButton, so the first click is recorded
        // before the buttons swap.
        first.Clicked += () =>
        {
            first.Active = false;
            second.Active = true;
        };
        // The list is built while the first button is still the active one, so it goes stale as
        // soon as the swap runs. Hit-testing the second tap against it would log "first" twice.
        var drawn = new DrawList();
        drawn.Build(_fixture.Stage.Root);
        Input.LendShownList(drawn);

        // Two taps in one frame: the second meets the button the first one put there, not the frame as drawn.
        Input.Click(Vector2.Zero);
        Input.Click(Vector2.Zero);

        Assert.Equal(["first"], firstClicks);
        Assert.Equal(["second"], secondClicks);
    }

    [Fact]
    public void A_disabled_button_shows_its_state_and_ignores_taps_but_still_blocks_them()
    {
        MakeButton(Vector2.Zero, out var behindClicks, "behind");
        var button = MakeButton(Vector2.Zero, out var clicks);
        button.Interactable = false;

        Input.Click(Vector2.Zero);

        Assert.Empty(clicks);
        // A disabled button is still hit, so the tap must not slip through to the one behind.
        Assert.Empty(behindClicks);
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.False(button.Click());
        Assert.True(button.DrawGrayscale > 0.5f);
    }

    [Fact]
    public void A_button_highlights_under_the_pointer_and_shrinks_while_pressed()
    {
        var button = MakeButton(Vector2.Zero, out _);
        // Starts clear of the button, which spans -50 to 50, so the later highlight is caused by
        // the move.
        Input.MovePointer(new Vector2(500, 0));
        Assert.Equal(SelectionState.Normal, button.State);

        Input.MovePointer(Vector2.Zero);
        Assert.Equal(SelectionState.Highlighted, button.State);

        Input.PressPointer(Vector2.Zero);
        Assert.Equal(SelectionState.Pressed, button.State);
        // The pressed look is read from the tint: the drawn red falls below the normal colour's.
        Assert.True(button.DrawColor.R < button.NormalColor.R);

        Input.ReleasePointer(Vector2.Zero);
        // The pointer is still over the button, so release returns it to highlighted and not to
        // normal.
        Assert.Equal(SelectionState.Highlighted, button.State);
    }

    [Fact]
    public void Clicks_reach_the_nearest_ancestor_that_handles_them()
    {
        var tile = _fixture.Add(new Node("tile") { Size = new Vector2(200, 260) });
        var taps = 0;
        tile.PointerClicked += _ => taps++;
        var picture = tile.AddChild(new Image(null, "picture") { Size = new Vector2(200, 260) });

        // The picture takes the hit but has no handler, so the click climbs to the tile, and Click
        // still reports it as handled.
        Assert.True(Input.Click(picture));
        Assert.Equal(1, taps);
    }

    [Fact]
    public void A_toggle_flips_on_tap_and_reports_only_real_changes()
    {
        var toggle = _fixture.Add(new Toggle(null, null, isOn: true) { Size = new Vector2(84, 44) });
        var changes = new List<bool>();
        toggle.ValueChanged += changes.Add;

        // Turned off silently, so the first tap reports true. Setting true again changes nothing
        // and reports nothing, and the second tap reports false.
        toggle.SetIsOnWithoutNotify(false);
        Input.Click(toggle);
        toggle.IsOn = true;
        Input.Click(toggle);

        Assert.Equal([true, false], changes);
        Assert.False(toggle.Checkmark.Active);
    }

    [Theory]
    [InlineData(0.75f, 0, 100, false, 75f)]
    [InlineData(0.333f, 0, 10, true, 3f)]
    [InlineData(1.4f, 4, 250, true, 250f)]
    [InlineData(-0.2f, 4, 250, true, 4f)]
    public void A_slider_takes_its_value_from_where_it_is_pressed(float share, float min, float max, bool whole, float expected)
    {
        var slider = _fixture.Add(new Slider(new Vector2(300, 16)) { Position = new Vector2(100, 0), MinValue = min, MaxValue = max, WholeNumbers = whole });
        // Starts off the expected values, so the press changes the value and at least one report
        // exists to read below.
        slider.SetValueWithoutNotify((min + max) / 2 + 0.5f);
        var reported = new List<float>();
        slider.ValueChanged += reported.Add;

        // The track runs from x = -50 to x = 250 in stage space; the press lands on the track or just off its ends.
        var x = -50 + 300 * share;
        Input.PressPointer(new Vector2(Math.Clamp(x, -50, 250), 0));
        // A share of 1.4 puts x at 370: the press lands on the end at 250 and the drag runs on
        // outside, where the value must hold at the maximum.
        if (x < -50 || x > 250) Input.MovePointer(new Vector2(x, 0));
        Input.ReleasePointer(new Vector2(x, 0));

        Assert.Equal(expected, slider.Value, 2);
        Assert.Equal(expected, reported[^1], 2);
        Assert.Equal(slider.NormalizedValue, slider.Fill.FillAmount, 4);
    }

    [Fact]
    public void An_input_field_takes_typing_after_a_tap_and_ends_the_edit_on_enter()
    {
        var field = _fixture.Add(new InputField(new Vector2(360, 56), placeholder: "Your name") { CharacterLimit = 8 });
        var ended = new List<string>();
        field.EndEdit += ended.Add;

        // Nothing has focus yet, so this text is dropped.
        Input.TypeText("ignored");
        Assert.Equal("", field.Text);
        Assert.True(Input.Click(field));
        Assert.True(field.IsFocused);
        Assert.False(field.Placeholder.Active);

        // The limit of 8 keeps "Felt Bad", and the backspace then leaves "Felt Ba".
        Input.TypeText("Felt Badger");
        Input.PressKey(Key.Backspace);
        Input.PressKey(Key.Enter);

        Assert.Equal("Felt Ba", field.Text);
        Assert.Equal("Felt Ba", field.TextLabel.Text);
        Assert.Equal(["Felt Ba"], ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Tapping_elsewhere_ends_the_edit_and_keys_then_go_to_the_game()
    {
        var field = _fixture.Add(new InputField(new Vector2(360, 56)));
        var keys = new List<Key>();
        Input.KeyPressed += keys.Add;
        var ended = 0;
        field.EndEdit += _ => ended++;

        Input.Click(field);
        Input.PressKey(Key.Backspace);
        // Hits nothing, but takes the focus away and ends the edit. The backspace before it went
        // to the field; the escape after it finds no focus and reaches the game.
        Input.Click(new Vector2(500, 300));
        Input.PressKey(Key.Escape);

        Assert.Equal(1, ended);
        Assert.Null(Input.Focused);
        Assert.Equal([Key.Escape], keys);
    }

    [Fact]
    public void A_destroyed_button_under_the_pointer_is_forgotten()
    {
        var button = MakeButton(Vector2.Zero, out var clicks);
        Input.PressPointer(Vector2.Zero);
        // Destroyed between press and release, so the router must drop it as both pressed and
        // hovered, and the release must not click it.
        button.Destroy();
        Input.ReleasePointer(Vector2.Zero);

        Assert.Empty(clicks);
        Assert.Null(Input.Pressed);
        Assert.Null(Input.Hovered);
    }

    [Fact]
    public void An_animation_player_plays_named_states_and_reports_when_each_ends()
    {
        var cards = _fixture.Add(new Node("cards"));
        var player = new AnimationPlayer(cards);
        var finished = new List<string>();
        player.StateFinished += finished.Add;
        player.AddState("Dealth", () => cards.Active = true, 0.5).AddState("Hide", () => cards.Active = false, 0.3);

        player.Play("Dealth");
        _fixture.Clock.Advance(0.2);
        // Cuts "Dealth" off at 0.2 s of its 0.5 s, so that state never reports an end.
        player.Play("Hide");
        _fixture.Clock.Advance(0.3);
        // An unknown name is logged and otherwise ignored: the current state and the played list
        // stay as they were.
        player.Play("Missing");

        Assert.Equal(["Hide"], finished);
        Assert.Equal(["Dealth", "Hide"], player.PlayedStates);
        Assert.Equal("Hide", player.CurrentState);
        Assert.False(cards.Active);
        Assert.Contains(_fixture.Log.Messages, m => m == "No animation state Missing on cards");
    }
}
