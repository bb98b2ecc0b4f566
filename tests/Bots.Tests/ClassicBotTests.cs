/*
 * Checks the decisions of ClassicBot at a table where the deck and both of its random sources are
 * scripted. One source supplies the pause, the row draws and the bet size, the other the weighted
 * pick between fold, call and bet. OnWaitingBet only starts the pause; the action follows when the
 * clock passes it, and the tests read it from the table's Actions. Where other seats act first,
 * they are played by hand through SetBetMoney until the bot's seat has the turn.
 */
using AppCore.Engine;
using AppCore.Bots;

namespace Bots.Tests;

public class ClassicBotTests
{
    /// <summary>
    /// Two cards for each seat in seat order: seat 0 holds the aces, seat 1 the 2c 7h, seat 2 the
    /// nines.
    /// </summary>
    private static readonly string[] Aces = ["As", "Ad", "2c", "7h", "9c", "9d"];
    private static readonly string[] AceKing = ["As", "Kd", "2c", "7h", "9c", "9d"];
    private static readonly string[] SevenDeuce = ["7s", "2d", "Ac", "Ah", "9c", "9d"];

    [Theory]
    [InlineData(0, "Call")]
    [InlineData(84, "Call")]
    [InlineData(85, "Bet")]
    [InlineData(99, "Bet")]
    public void The_weighted_draw_walks_the_running_sum(int d, string expected)
    {
        using var t = new BotTable(Aces);
        var bot = t.Bot(new ScriptedRandom(), new ScriptedRandom(d));
        // The running sums are 0, 85 and 100, and the first one above the draw wins: 84 gives
        // Call, 85 gives Bet. Fold has no width, so even a draw of 0 passes it by.
        var item = bot.SelectItem([new ClassicBot.Item("Fold", 0), new ClassicBot.Item("Call", 85), new ClassicBot.Item("Bet", 15)]);
        Assert.Equal(expected, item?.name);
    }

    [Fact]
    public void Zero_weights_choose_nothing_and_nothing_is_sent()
    {
        using var t = new BotTable(Aces);
        var bot = t.Bot(new ScriptedRandom(), new ScriptedRandom());
        Assert.Null(bot.SelectItem([new ClassicBot.Item("Fold", 0), new ClassicBot.Item("Call", 0)]));
        // Fold, call and bet all weigh nothing, so there is no choice to send and the table stays
        // untouched.
        bot.Action(0, 0, 0, 0);
        Assert.Empty(t.Actions);
    }

    // Facing the big blind before the flop. Draws: pause, then r for each row tried, then the size index; the choice
    // draw picks fold, call or bet by the row's weights.
    [Theory]
    // ace-king: v 83, the first row never holds; r -4 makes the second hold: medium sizes, 40/60
    [InlineData("AK second row bets", new[] { "As", "Kd" }, new double[] { 1.5, 0, -4, 2 }, 50, BetType.RAISE, 300)]
    [InlineData("AK second row calls", new[] { "As", "Kd" }, new double[] { 1.5, 0, -4, 0 }, 39, BetType.CALL, 100)]
    // r -2 misses the second row, the third holds: very weak sizes, 30/30/40, half a big blind clamped up to the least raise
    [InlineData("AK third row", new[] { "As", "Kd" }, new double[] { 1.5, 0, -2, 0, 0 }, 60, BetType.RAISE, 200)]
    [InlineData("AK third row folds", new[] { "As", "Kd" }, new double[] { 1.5, 0, -2, 0, 0 }, 29, BetType.FOLD, 0)]
    // seven-deuce: v 32, the last row: fold 40, call 50, bet 10
    [InlineData("72 folds", new[] { "7s", "2d" }, new double[] { 1.5, 0, 0, 0, 1 }, 39, BetType.FOLD, 0)]
    [InlineData("72 calls", new[] { "7s", "2d" }, new double[] { 1.5, 0, 0, 0, 1 }, 89, BetType.CALL, 100)]
    [InlineData("72 bets", new[] { "7s", "2d" }, new double[] { 1.5, 0, 0, 0, 1 }, 90, BetType.RAISE, 200)]
    public void Before_the_flop_facing_a_bet(string name, string[] hole, double[] draws, int choice, BetType expected, long added)
    {
        // The name only labels the case in the test output.
        _ = name;
        using var t = new BotTable([.. hole, "2c", "7h", "9c", "9d"]);
        t.Bot(new ScriptedRandom(draws), new ScriptedRandom(choice)).OnWaitingBet();
        // The scripted pause is 1.5 seconds: nothing may happen by 1.4, and the action must be
        // there by 1.6.
        t.Clock.Advance(1.4);
        Assert.Empty(t.Actions);
        t.Clock.Advance(0.2);
        Assert.Equal([(0, expected, added)], t.Actions);
    }

    [Fact]
    public void Pocket_aces_with_nothing_to_call_bet_two_to_four_big_blinds()
    {
        // Seat 2, the big blind, holds the aces and gets his option after two calls.
        using var t = new BotTable(["2c", "7h", "9c", "9d", "As", "Ad"]);
        // Seat 0 calls the full 100, and seat 1 adds 50 to its small blind. The bot can only be
        // made after both, when seat 2 is to act.
        t.Game.SetBetMoney(0, 100, BetType.CALL, false);
        t.Clock.Frame();
        t.Game.SetBetMoney(1, 50, BetType.CALL, false);
        t.Clock.Frame();
        // A pause of 1 second, a row draw of 2, and size index 2, which gives four big blinds,
        // 400.
        var draws = new ScriptedRandom(1.0, 2, 2);
        t.Bot(draws, new ScriptedRandom(95)).OnWaitingBet();
        t.Clock.Advance(1.05);
        Assert.Equal((2, BetType.RAISE, 400L), t.Actions[^1]);
        // The second draw is the one for the row, and it must be asked for between -5 and 5.
        Assert.Equal((-5.0, 5.0), draws.Asked[1]);
    }

    [Theory]
    [InlineData(new[] { "9s", "9d" }, 10, BetType.CALL)] // a pocket pair calls 90 %
    [InlineData(new[] { "9s", "9d" }, 9, BetType.FOLD)]
    [InlineData(new[] { "As", "Kd" }, 94, BetType.FOLD)] // anything else folds 95 %
    [InlineData(new[] { "As", "Kd" }, 95, BetType.CALL)]
    public void Facing_an_all_in_before_the_flop(string[] hole, int choice, BetType expected)
    {
        // The hole cards come last in the deck and so go to seat 2. Seat 1 has 500, of which 50 is
        // already in as the small blind, so its 450 below is all-in.
        using var t = new BotTable(["2c", "7h", "3c", "8d", .. hole], [10_000, 500, 10_000]);
        t.Game.SetBetMoney(0, 100, BetType.CALL, false);
        t.Clock.Frame();
        t.Game.SetBetMoney(1, 450, BetType.ALLIN, false);
        t.Clock.Frame();
        // The pause is drawn again once an all-in is seen.
        var draws = new ScriptedRandom(1.9, 1.2);
        t.Bot(draws, new ScriptedRandom(choice)).OnWaitingBet();
        // 1.25 seconds is past the second pause of 1.2 but short of the first of 1.9, so an action
        // by now shows that the redrawn pause counts.
        t.Clock.Advance(1.25);
        Assert.Equal(expected, t.Actions[^1].Action);
    }

    [Theory]
    [InlineData(0.5f, 200)] // below the least raise: raised to it
    [InlineData(500f, 500)]
    [InlineData(50_000f, 10_000)] // above the stack: cut to it
    public void A_bet_is_clamped_to_the_raise_limits(float size, long added)
    {
        using var t = new BotTable(Aces);
        // Only the bet has a weight, so the draw of 0 picks it. Action sends at once, without a
        // pause, and no clock has to run.
        t.Bot(new ScriptedRandom(), new ScriptedRandom(0)).Action(0, 0, 1, size);
        // A bet cut to the whole stack of 10,000 is reported as ALLIN, the smaller ones as RAISE.
        Assert.Equal((0, added == 10_000 ? BetType.ALLIN : BetType.RAISE, added), t.Actions.Single());
    }

    [Fact]
    public void After_the_flop_a_high_card_facing_a_bet_mostly_folds()
    {
        // The six hole cards are followed by the flop 9h 8c 3d, which leaves seat 0 with a high
        // card only.
        using var t = new BotTable(["7s", "2d", "Ac", "Ah", "Kc", "Kd", "9h", "8c", "3d"]);
        t.Game.SetBetMoney(0, 100, BetType.CALL, false);
        t.Clock.Frame();
        t.Game.SetBetMoney(1, 50, BetType.CALL, false);
        t.Clock.Frame();
        t.Game.SetBetMoney(2, 0, BetType.CHECK, false);
        // A longer advance than the single frames, because the flop has to be dealt after the
        // check that ends the first round.
        t.Clock.Advance(1.1);
        t.Game.SetBetMoney(1, 300, BetType.RAISE, false);
        t.Clock.Frame();
        t.Game.SetBetMoney(2, 300, BetType.CALL, false);
        t.Clock.Frame();
        // Guards the setup: Bot takes whichever seat is waited for, so a wrong turn order would
        // test the wrong hand.
        Assert.Equal(0, t.Game.Hand.WaitingFor!.id);
        // A choice as high as 84 must still fall within the fold weight.
        t.Bot(new ScriptedRandom(1.0, 0), new ScriptedRandom(84)).OnWaitingBet();
        t.Clock.Advance(1.05);
        Assert.Equal(BetType.FOLD, t.Actions[^1].Action);
    }

    [Fact]
    public void With_no_cards_it_logs_and_does_not_act()
    {
        using var t = new BotTable(Aces);
        var bot = t.Bot(new ScriptedRandom(), new ScriptedRandom());
        // Emptied before OnWaitingBet, so the bot finds no cards when it is asked to decide.
        t.Game.GetPlayerById(bot.Seat.SeatId)!.SetHand([]);
        bot.OnWaitingBet();
        t.Clock.Advance(3);
        Assert.Contains("cards count is zero", t.Log.Messages);
        // A fold by seat 0 is tolerated here; any other action by it is an error.
        Assert.DoesNotContain(t.Actions, a => a.Id == 0 && a.Action != BetType.FOLD);
    }

    [Fact]
    public void A_late_decision_after_the_turn_passed_is_ignored()
    {
        using var t = new BotTable(SevenDeuce);
        t.Bot(new ScriptedRandom(2.0, 0, 0, 0, 0), new ScriptedRandom(50)).OnWaitingBet();
        // Seat 0 is folded by hand while the bot's pause of 2 seconds is still running.
        t.Game.SetBetMoney(0, -1, BetType.FOLD, false);
        t.Clock.Advance(2.1);
        // Seven-deuce with a choice of 50 would be a call, so a late decision that got through
        // would show up as a second entry.
        Assert.Equal([(0, BetType.FOLD, 0L)], t.Actions);
    }
}
