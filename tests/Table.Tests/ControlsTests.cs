using AppCore.Engine;
using AppCore.Engine.Headless;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Timing;
using AppCore.Table.Controls;

namespace Table.Tests;

/// <summary>The raise panel's amounts: the pot-scaled slider, its steps, the presets and typed amounts; and when a raise is open to the player.</summary>
public class ControlsTests
{
    private const long Deep = 5_000_000;

    // The chips in the middle as the table reads them: the pots and this round's bets.
    private static long PotInMiddle(HandView hand) => hand.Pots.Sum(p => p.money) + hand.Players.Sum(p => p.chipBetInRound);

    private static RaisePanel OpenPanel(TableRun run)
    {
        run.Open();
        run.WaitForMyTurn();
        var raise = run.Table.Controls.pkRaise;
        raise.Initialize((_, _) => { });
        return raise;
    }

    [Theory]
    // Chips in the middle, to call, share of the pot, chips put in.
    [InlineData(1_500, 500, 1, 1, 2_500)]
    [InlineData(1_500, 500, 1, 2, 1_500)]
    [InlineData(1_500, 500, 3, 4, 2_000)]
    [InlineData(3_500, 0, 1, 2, 1_750)]
    [InlineData(3_500, 0, 3, 4, 2_625)]
    [InlineData(750, 250, 1, 1, 1_250)]
    public void A_share_of_the_pot_is_raised_after_calling(long pot, long toCall, long numerator, long denominator, long put) =>
        Assert.Equal(put, RaisePanel.PotRaiseAmount(pot, toCall, numerator, denominator));

    [Theory]
    [InlineData("1500", 1_500L)]
    [InlineData("1,250,000", 1_250_000L)]
    [InlineData("2.5k", 2_500L)]
    [InlineData("40K", 40_000L)]
    [InlineData("1.25m", 1_250_000L)]
    [InlineData(" 3 m ", 3_000_000L)]
    [InlineData("", null)]
    [InlineData("k", null)]
    [InlineData("2.5", null)]
    [InlineData("1.2345k", null)]
    [InlineData("12kk", null)]
    [InlineData("-500", null)]
    [InlineData("abc", null)]
    [InlineData("99999999999999m", null)]
    public void A_typed_amount_reads_digits_with_k_and_m(string text, long? chips) =>
        Assert.Equal(chips, RaisePanel.ParseAmount(text));

    [Fact]
    public void The_slider_spans_least_to_pot_on_its_left_half_and_pot_to_all_in_on_its_right_at_any_depth()
    {
        using var run = new TableRun(seed: 4, chips: Deep);
        var raise = OpenPanel(run);
        var hand = run.Game.Hand;
        var bigBlind = hand.BigBlind;
        Assert.Equal(Math.Min(hand.MinRaise, hand.MaxRaise), raise.Least);
        Assert.Equal(hand.MaxRaise, raise.AllIn);
        Assert.Equal(RaisePanel.PotRaiseAmount(PotInMiddle(hand), hand.ToCall, 1, 1), raise.PotRaise);
        Assert.True(raise.PotRaise > raise.Least && raise.PotRaise < raise.AllIn / 100, "a deep stack: the pot is a sliver of it");
        Assert.Equal(raise.Least, raise.AmountAt(0));
        Assert.Equal(raise.PotRaise, raise.AmountAt(RaisePanel.SliderSteps / 2));
        Assert.Equal(raise.AllIn, raise.AmountAt(RaisePanel.SliderSteps));
        var previous = 0L;
        for (var position = 0; position <= RaisePanel.SliderSteps; position += 10)
        {
            var amount = raise.AmountAt(position);
            Assert.True(amount >= previous, "the amount never falls as the slider rises");
            if (position < RaisePanel.SliderSteps / 2)
                Assert.True(amount == raise.PotRaise || (amount < raise.PotRaise && (amount - raise.Least) % bigBlind == 0), $"{amount} at {position}");
            previous = amount;
        }
        // The slider follows an amount set another way.
        raise.SetAmount(raise.PotRaise);
        Assert.Equal(RaisePanel.SliderSteps / 2, raise.slider.Value);
        raise.slider.Value = RaisePanel.SliderSteps * 3 / 4;
        Assert.Equal(raise.AmountAt(RaisePanel.SliderSteps * 3 / 4), raise.money);
    }

    [Fact]
    public void The_arrows_step_a_big_blind_below_the_pot_and_a_tenth_of_the_stack_above_it()
    {
        using var run = new TableRun(seed: 4, chips: Deep);
        var raise = OpenPanel(run);
        var bigBlind = run.Game.Hand.BigBlind;
        var tenth = raise.AllIn / 10;
        Assert.Equal(raise.Least, raise.money);
        raise.OnPlusButtonClicked();
        Assert.Equal(Math.Min(raise.Least + bigBlind, raise.PotRaise), raise.money);
        raise.OnMinusButtonClicked();
        raise.OnMinusButtonClicked();
        Assert.Equal(raise.Least, raise.money);
        raise.SetAmount(raise.PotRaise - 1);
        raise.OnPlusButtonClicked();
        Assert.Equal(raise.PotRaise, raise.money);
        raise.OnPlusButtonClicked();
        Assert.Equal(raise.PotRaise + tenth, raise.money);
        raise.OnMinusButtonClicked();
        Assert.Equal(raise.PotRaise, raise.money);
        raise.OnMinusButtonClicked();
        Assert.Equal(raise.PotRaise - bigBlind, raise.money);
        for (var i = 0; i < 12; i++) raise.OnPlusButtonClicked();
        Assert.True(raise.AtAllIn);
        Assert.Equal("ALL IN", raise.confirmButton.Label!.Text);
    }

    [Fact]
    public void Presets_show_their_amounts_before_the_flop_and_half_bets_half_the_stack()
    {
        using var run = new TableRun(seed: 4, chips: Deep);
        var raise = OpenPanel(run);
        var hand = run.Game.Hand;
        Assert.Equal(0, hand.Street);
        var pot = PotInMiddle(hand);
        var expected = new[]
        {
            raise.Least,
            RaisePanel.PotRaiseAmount(pot, hand.ToCall, 1, 2),
            RaisePanel.PotRaiseAmount(pot, hand.ToCall, 3, 4),
            RaisePanel.PotRaiseAmount(pot, hand.ToCall, 1, 1),
            hand.BigBlind * 5 / 2 - run.Me.chipBetInRound,
            hand.BigBlind * 3 - run.Me.chipBetInRound,
        };
        for (var i = 0; i < expected.Length; i++)
        {
            var preset = raise.presets[i];
            Assert.True(preset.bt.ActiveInHierarchy);
            Assert.Equal(expected[i], preset.money);
            Assert.Equal(expected[i] >= raise.Least, preset.bt.Interactable);
            Assert.Equal(RaiseSuggestion.Chips(expected[i]), preset.txtMoney.Text);
        }
        Assert.Equal(new[] { "Min", "½ Pot", "¾ Pot", "Pot", "2.5 BB", "3 BB" }, raise.presets.Select(p => p.bt.Label!.Text));
        raise.presets[3].bt.Click();
        Assert.Equal(expected[3], raise.money);
        Assert.Equal("½ Stack", raise.halfButton.Label!.Text);
        raise.OnHalfButtonClicked();
        Assert.Equal(raise.AllIn / 2, raise.money);
        Assert.Equal("RAISE", raise.confirmButton.Label!.Text);
    }

    [Fact]
    public void A_preset_below_the_least_raise_is_off_and_one_beyond_the_stack_is_the_stack()
    {
        using var run = new TableRun(seed: 4, chips: Deep);
        run.Open();
        run.WaitForMyTurn();
        var game = run.Game;
        var raise = run.Table.Controls.pkRaise;
        var pot = RaisePanel.PotRaiseAmount(PotInMiddle(game.Hand), game.Hand.ToCall, 1, 1);
        // A least raise above the pot raise: everything under it is off, "Min" and the stack's shortcuts stay.
        game.SetRaiseLimits(pot + 1_000, Deep);
        raise.Initialize((_, _) => { });
        Assert.Equal(new[] { true, false, false, false, false, false }, raise.presets.Select(p => p.bt.Interactable));
        Assert.Equal(pot + 1_000, raise.AmountAt(0));
        // A short stack: the pot raise is more than he has, so "Pot" puts in the stack, all in.
        game.SetRaiseLimits(game.Hand.ToCall * 2, pot - 1);
        raise.Initialize((_, _) => { });
        Assert.Equal(pot - 1, raise.presets[3].money);
        Assert.True(raise.presets[3].bt.Interactable);
        raise.presets[3].bt.Click();
        Assert.True(raise.AtAllIn);
    }

    [Fact]
    public void A_typed_amount_outside_the_limits_is_red_and_cannot_be_confirmed()
    {
        using var run = new TableRun(seed: 4, chips: Deep);
        var raise = OpenPanel(run);
        var bets = new List<long>();
        raise.callback = (money, _) => bets.Add(money);
        var input = run.Run.Stage.Input;
        input.Focus(raise.txtMoney);
        raise.txtMoney.Text = "";
        input.TypeText("3m");
        Assert.Equal(3_000_000, raise.money);
        Assert.True(raise.confirmButton.Interactable);
        var position = RaisePanel.SliderSteps / 2 + (3_000_000 - raise.PotRaise) * (RaisePanel.SliderSteps / 2) / (double)(raise.AllIn - raise.PotRaise);
        Assert.InRange(raise.slider.Value, position - 1, position + 1);
        input.TypeText("0");
        Assert.False(raise.AmountValid);
        Assert.False(raise.confirmButton.Interactable);
        Assert.NotEqual(raise.txtMoney.TextLabel.Color, AppCore.Platform.Nodes.Color.Black);
        raise.OnRaise();
        Assert.Empty(bets);
        raise.txtMoney.Text = "1";
        Assert.False(raise.AmountValid);
        raise.txtMoney.Text = "25k";
        Assert.True(raise.AmountValid);
        Assert.Equal(AppCore.Platform.Nodes.Color.Black, raise.txtMoney.TextLabel.Color);
        raise.OnRaise();
        Assert.Equal([25_000L], bets);
    }

    [Fact]
    public void After_the_flop_with_nothing_bet_the_confirm_says_bet_as_the_action_bar_does_and_the_blind_sizes_are_gone()
    {
        using var run = new TableRun(seed: 4, chips: Deep);
        var table = run.Open();
        var controls = table.Controls;
        var hand = run.Game.Hand;
        for (var turns = 0; turns < 40; turns++)
        {
            run.WaitForMyTurn();
            if (hand.Street >= 1 && hand.HighestBet == 0 && controls.raiseButton.Interactible) break;
            run.Tap(controls.callButton.Interactible ? controls.callButton.Button : controls.checkButton.Button);
        }
        Assert.True(hand.Street >= 1 && hand.HighestBet == 0, "the seed gives the player a turn after the flop with nothing bet");
        run.Tap(controls.raiseButton.Button);
        var raise = controls.pkRaise;
        Assert.Equal("BET", controls.raiseButton.Button.Label!.Text);
        Assert.Equal("BET", raise.confirmButton.Label!.Text);
        Assert.Equal([true, true, true, true, false, false], raise.presets.Select(p => p.bt.ActiveInHierarchy));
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
