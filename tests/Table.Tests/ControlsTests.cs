using AppCore.Engine;
using AppCore.Engine.Headless;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Timing;
using AppCore.Table.Controls;

namespace Table.Tests;

/// <summary>The raise panel's positions and amounts, and when a raise is open to the player.</summary>
public class ControlsTests
{
    [Theory]
    // To call, big blind, stack, slider top, position, amount (-1: all in, the whole stack). The slider starts at the
    // engine's least raise (the call plus a big blind here) and steps by a big blind.
    [InlineData(100, 500, 1000, 1, 0, 600)]
    [InlineData(100, 500, 1000, 1, 1, -1)]
    [InlineData(100, 100, 1050, 9, 0, 200)]
    [InlineData(100, 100, 1050, 9, 8, 1000)]
    [InlineData(100, 100, 1050, 9, 9, -1)]
    [InlineData(0, 50, 120, 2, 0, 50)]
    [InlineData(0, 50, 120, 2, 1, 100)]
    [InlineData(0, 50, 120, 2, 2, -1)]
    [InlineData(1000, 500, 500, 0, 0, -1)]
    public void The_slider_starts_at_the_engines_least_raise_steps_by_the_blind_and_ends_all_in(long toCall, long bigBlind, long stack, int max, int position, long amount)
    {
        using var run = new TableRun();
        var table = run.Open();
        var game = table.Game;
        game.SetTurnLimits(toCall, bigBlind, stack);
        game.SetStack(run.Me, stack);
        var raise = table.Controls.pkRaise;
        raise.Initialize(game.Hand.MinRaise, game.Hand.MaxRaise, (_, _) => { });
        Assert.Equal(0, raise.slider.MinValue);
        Assert.Equal(max, raise.slider.MaxValue);
        raise.slider.Value = position;
        Assert.Equal(amount == -1 ? stack : amount, raise.money);
        Assert.Equal(amount == -1, raise.AtAllIn);
    }

    [Theory]
    [InlineData(100, 1000, 4)]
    [InlineData(500, 1000, 2)]
    public void Half_sets_half_the_top_position_kept_inside_the_range(long toCall, long stack, int expected)
    {
        using var run = new TableRun();
        var table = run.Open();
        table.Game.SetTurnLimits(toCall, 100, stack);
        table.Game.SetStack(run.Me, stack);
        var raise = table.Controls.pkRaise;
        raise.Initialize(table.Game.Hand.MinRaise, table.Game.Hand.MaxRaise, (_, _) => { });
        raise.OnHalfButtonClicked();
        Assert.Equal(expected, raise.slider.Value);
    }

    [Theory]
    // After a short all-in, the next player may still raise: someone behind him can answer.
    [InlineData(new long[] { 300, 5000, 5000 }, true)]
    // With everyone else all in (the big blind took the last stack), there is nobody to raise against.
    [InlineData(new long[] { 300, 5000, 100 }, false)]
    public void A_raise_is_open_after_an_all_in_while_someone_else_can_still_answer(long[] stacks, bool open)
    {
        var clock = new ManualClock(new Scheduler());
        using var table = new HeadlessTable(clock, Log.Null, new RandomCardDraw(new SeededRandom(1)));
        var game = table.Game;
        game.Init(14, 50, 100);
        game.SetPlayers([new HandPlayer(0, "A", null, false, stacks[0], 0), new HandPlayer(3, "B", null, false, stacks[1], 3), new HandPlayer(6, "C", null, false, stacks[2], 6)]);
        table.Deal();
        table.Start();
        // Seat 0 holds the button and, three-handed, acts first: all in.
        game.SetBetMoney(0, stacks[0], BetType.ALLIN, false);
        clock.Frame();
        Assert.Equal(3, game.Hand.WaitingFor!.id);
        Assert.Equal(BetType.ALLIN, game.Hand.LastPlayer!.lastBetType);
        Assert.Equal(open, TableControls.CanRaise(game.Hand));
        if (!open) return;
        game.SetBetMoney(3, 950, BetType.RAISE, false);
        Assert.Equal(BetType.RAISE, game.GetPlayerById(3)!.betType);
    }
}

/// <summary>The press feedback of the table's buttons.</summary>
public class PressFeedbackTests
{
    [Fact]
    public void A_pressed_button_dips_to_nine_tenths_in_a_tenth_of_a_second_and_springs_back_on_release()
    {
        using var run = new TableRun(seed: 4);
        var table = run.Open();
        run.WaitForMyTurn();
        var fold = table.Controls.foldButton;
        var input = run.Run.Stage.Input;
        var centre = fold.WorldPosition;
        input.PressPointer(centre);
        run.Wait(0.1);
        Assert.Equal(0.9f, fold.Scale.X, 0.01f);
        input.MovePointer(centre + new System.Numerics.Vector2(400, 300));
        input.ReleasePointer(centre + new System.Numerics.Vector2(400, 300));
        run.Wait(0.1);
        Assert.Equal(1f, fold.Scale.X, 0.01f);
        // Released away from the button: no fold.
        Assert.True(table.Controls.IsMyTurn);
    }
}
