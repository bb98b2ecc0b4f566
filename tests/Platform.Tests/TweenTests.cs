/*
 * Checks tweens on nodes: timing, easing, replacement, killing, loops, and the complete and abort
 * callbacks. Most tests add a node to the fixture's stage, start a tween, then step the fixture's
 * manual clock and read the property back. The clock runs at 60 frames a second, so 0.3 s is 18
 * frames. A tween ends either by completing or by being aborted, and the tests record callbacks to
 * tell which.
 */
using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Tweens;

namespace AppCore.Platform.Tests;

public class TweenTests
{
    private readonly StageFixture _fixture = new();

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_move_follows_its_ease_and_lands_exactly_on_time()
    {
        var card = _fixture.Add(new Node { Position = new Vector2(0, 0) });
        var completed = 0;
        card.MoveTo(new Vector2(300, -60), 0.3).SetEase(Ease.Linear).OnComplete(() => completed++);

        // Nine frames are 0.15 s, half of 0.3 s, so the linear move stands at half of (300, -60).
        _fixture.Clock.Frames(9);
        Near(new Vector2(150, -30), card.Position, 0.01f);
        Assert.Equal(0, completed);

        _fixture.Clock.Frames(9);
        Near(new Vector2(300, -60), card.Position, 1e-4f);
        Assert.Equal(1, completed);

        // Frames past the end must not raise completion a second time.
        _fixture.Clock.Frames(10);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_the_delay_ends()
    {
        var card = _fixture.Add(new Node { Scale = new Vector2(1.2f) });
        card.Delay(0.2).ScaleTo(1.75f, 0.3).SetEase(Ease.Linear);

        _fixture.Clock.Advance(0.1);
        // Changed while the delay still runs, so the tween must start from 1 and not from 1.2.
        card.Scale = new Vector2(1f);
        _fixture.Clock.Advance(0.1);
        Assert.Equal(1f, card.Scale.X, 2);

        _fixture.Clock.Advance(0.15);
        // Halfway through the 0.3 s: (1 + 1.75) / 2 = 1.375. A start value read when the tween was
        // made would give 1.475.
        Assert.Equal(1.375f, card.Scale.X, 2);
        _fixture.Clock.Advance(0.15);
        Assert.Equal(1.75f, card.Scale.X, 4);
    }

    [Fact]
    public void A_new_tween_on_the_same_property_cuts_the_old_one_short_and_says_so()
    {
        var panel = _fixture.Add(new Node());
        var events = new List<string>();
        panel.MoveYTo(-300, 0.3).OnComplete(() => events.Add("show done")).OnAbort(() => events.Add("show aborted"));
        panel.FadeTo(0.7f, 0.2).OnComplete(() => events.Add("fade done"));
        _fixture.Clock.Advance(0.1);

        // Takes over the Y position, so the running show is aborted at once and never completes.
        // The fade works on alpha and goes on, ending 0.1 s later, before the hide does at 0.3 s.
        panel.MoveYTo(0, 0.3).OnComplete(() => events.Add("hide done"));
        _fixture.Clock.Advance(0.4);

        Assert.Equal(["show aborted", "fade done", "hide done"], events);
        Assert.Equal(0f, panel.Position.Y, 4);
        Assert.Equal(0.7f, panel.Alpha, 4);
    }

    [Fact]
    public void Killing_a_targets_tweens_stops_them_where_they_are_or_jumps_to_their_ends()
    {
        var a = _fixture.Add(new Node());
        var b = _fixture.Add(new Node());
        var done = new List<string>();
        a.MoveXTo(100, 1).SetEase(Ease.Linear).OnComplete(() => done.Add("a"));
        b.RotateTo(180, 1).OnComplete(() => done.Add("b"));
        _fixture.Clock.Advance(0.5);

        // KillTweens returns how many tweens it ended. Without complete, the value stays halfway
        // at 50 and no completion runs; with it, the value jumps to 180 and completion does run.
        Assert.Equal(1, a.KillTweens());
        Assert.Equal(1, b.KillTweens(complete: true));
        _fixture.Clock.Advance(1);

        Assert.Equal(50f, a.Position.X, 0);
        Assert.Equal(180f, b.Rotation, 4);
        Assert.Equal(["b"], done);
        Assert.Equal(0, _fixture.Stage.Tweens.Count);
    }

    [Fact]
    public void Destroying_a_node_aborts_its_tweens()
    {
        var flying = _fixture.Add(new Node());
        var events = new List<string>();
        flying.MoveTo(new Vector2(100, 100), 0.5).OnComplete(() => events.Add("landed")).OnAbort(() => events.Add("aborted"));
        _fixture.Clock.Advance(0.2);
        // At 0.2 s of 0.5 s the flight is unfinished, so the destroy must raise the abort, and the
        // later second must not raise a landing.
        flying.Destroy();
        _fixture.Clock.Advance(1);
        Assert.Equal(["aborted"], events);
    }

    [Fact]
    public void A_punch_springs_out_and_comes_back_to_where_it_started()
    {
        var seat = _fixture.Add(new Node { Scale = new Vector2(1.1f) });
        var largest = 0f;
        var smallest = float.MaxValue;
        seat.PunchScale(new Vector2(0.07f), 0.4, vibrato: 2, elasticity: 1f);
        // 24 frames cover the whole 0.4 s, sampled per frame because the extremes lie between
        // start and end.
        for (var i = 0; i < 24; i++)
        {
            _fixture.Clock.Frame();
            largest = Math.Max(largest, seat.Scale.X);
            smallest = Math.Min(smallest, seat.Scale.X);
        }

        Near(new Vector2(1.1f), seat.Scale, 1e-5f);
        // The punch of 0.07 on 1.1 can reach 1.17 at most, and must pass 1.13 to count as visible.
        Assert.InRange(largest, 1.13f, 1.17f);
        Assert.True(smallest < 1.09f, "the punch swings back past its start");
    }

    [Fact]
    public void A_shake_stays_within_its_strength_and_comes_to_rest_at_the_start()
    {
        var chip = _fixture.Add(new Node { Position = new Vector2(40, 40) });
        chip.ShakePosition(8, 0.5, vibrato: 12);
        var moved = false;
        for (var i = 0; i < 30; i++)
        {
            _fixture.Clock.Frame();
            var offset = chip.Position - new Vector2(40, 40);
            // The strength of 8 bounds each axis, so the diagonal may reach 8 × √2, about 11.3;
            // 1.42 is √2 rounded up.
            Assert.True(offset.Length() <= 8 * 1.42f);
            // Without this, a node that never moved would pass the bound above.
            moved |= offset.Length() > 1;
        }
        Assert.True(moved);
        Near(new Vector2(40, 40), chip.Position, 1e-5f);
    }

    [Fact]
    public void A_money_count_ends_on_the_exact_amount()
    {
        var label = _fixture.Add(new Label("100"));
        var steps = new List<long>();
        label.TweenNumber(100, 2500, 0.7, v =>
        {
            steps.Add((long)v);
            label.Text = ((long)v).ToString();
        });

        _fixture.Clock.Advance(0.35);
        // A straight count would show 1300 at half time; the range leaves room for an ease.
        Assert.InRange(steps[^1], 1100, 1500);
        _fixture.Clock.Advance(0.4);

        Assert.Equal("2500", label.Text);
        // Sorting must change nothing, which means the count never runs backwards.
        Assert.Equal(steps.OrderBy(s => s), steps);
    }

    [Fact]
    public void Greying_one_avatar_leaves_the_others_in_colour()
    {
        var first = _fixture.Add(new Image());
        var second = _fixture.Add(new Image());
        first.TweenMaterial(Material.GrayscaleAmountKey, 1f, 1.0).SetEase(Ease.Linear);

        _fixture.Clock.Advance(0.5);
        Assert.Equal(0.5f, first.GrayscaleAmount, 2);
        _fixture.Clock.Advance(0.5);

        // Read through the material by its property name, to show that the key and the name reach
        // the same value. The second image staying at 0 shows the tween did not write to a shared
        // material.
        Assert.Equal(1f, first.Material.GetFloat("_GrayscaleAmount"), 4);
        Assert.Equal(0f, second.GrayscaleAmount);
    }

    [Fact]
    public void A_yoyo_loop_goes_there_and_back()
    {
        var glow = _fixture.Add(new Node { Alpha = 0.2f });
        var done = false;
        // The duration is per leg: 0.2 to 1 takes the first 0.5 s, the way back the second, and
        // completion waits for both.
        glow.FadeTo(1f, 0.5).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => done = true);

        _fixture.Clock.Advance(0.5);
        Assert.Equal(1f, glow.Alpha, 1);
        _fixture.Clock.Advance(0.5);

        Assert.True(done);
        Assert.Equal(0.2f, glow.Alpha, 4);
    }

    [Fact]
    public void A_tween_on_a_node_outside_the_stage_completes_at_once()
    {
        var loose = new Node();
        var completed = false;
        // No stage means no clock to drive the tween, so it jumps to its end within the call, and
        // Then must still run a callback attached afterwards.
        loose.ScaleTo(2f, 1).Then(() => completed = true);
        Assert.True(completed);
        Assert.Equal(new Vector2(2f), loose.Scale);
    }

    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Eases may overshoot in the middle, so the bounds are wider than 0 to 1; the two ends
        // must be exact.
        Assert.InRange(Easing.Evaluate(ease, 0.5f), -0.5f, 1.5f);
    }

    public static TheoryData<Ease> Eases()
    {
        var data = new TheoryData<Ease>();
        // Reads the enum itself, so an ease added later is tested without touching this list.
        foreach (var ease in Enum.GetValues<Ease>()) data.Add(ease);
        return data;
    }
}
