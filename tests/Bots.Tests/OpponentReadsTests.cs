using AppCore.Bots;
using AppCore.Engine;
using AppCore.Engine.Headless;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Timing;

namespace Bots.Tests;

public class OpponentReadsTests
{
    // Hand 1: P0 is the button and acts first. Hand 2: P1 is the button.
    private static readonly string[] Deck =
    [
        "Ac", "Kc", "7d", "2s", "9h", "9c", "3h", "8s", "Jc", "4d", "5s",
        "Qh", "Qs", "Ad", "Kd", "6c", "3c", "2h", "8d", "10s", "Js", "Jh",
    ];

    [Fact]
    public void Counts_follow_the_actions_and_learn_only_the_hands_shown_at_a_showdown()
    {
        var clock = new ManualClock(new Scheduler());
        using var table = new HeadlessTable(clock, Log.Null, new ScriptedCardDraw(Deck, new SeededRandom(1)));
        var game = table.Game;
        game.Init(14, 50, 100);
        game.SetPlayers([.. Enumerable.Range(0, 3).Select(i => new HandPlayer(i, $"P{i}", null, false, 10_000, i))]);
        using var reads = new OpponentReads(game.PlayerView(2));
        var accepted = 0;
        game.ActionTaken += (_, _) => accepted++;

        void Act(int id, long amount)
        {
            Assert.True(clock.AdvanceUntil(() => game.Hand.IsCounting && game.Hand.WaitingFor?.id == id, 10), $"P{id}'s turn never came");
            var before = accepted;
            game.SetBetMoney(id, amount, amount < 0 ? BetType.FOLD : amount == 0 ? BetType.CHECK : BetType.RAISE, false);
            Assert.True(accepted == before + 1, $"P{id}'s action was refused");
        }

        // Hand 1: P0 raises, P1 folds to it, P2 calls; P0 bets the flop and is called; a showdown with P0's Ac Kc.
        table.Deal();
        table.Start();
        Act(0, 300);
        Act(1, -1);
        Act(2, 200);
        Act(2, 0);
        Act(0, 200);
        Act(2, 200);
        Act(2, 0);
        Act(0, 0);
        Act(2, 0);
        Act(0, 0);
        Assert.True(table.RunToEnd());
        Assert.False(table.WonByFolds);

        // Hand 2: P1 raises and both others fold: P1's cards are never shown.
        table.Deal();
        table.Start();
        Act(1, 300);
        Act(2, -1);
        Act(0, -1);
        Assert.True(table.RunToEnd());
        Assert.True(table.WonByFolds);

        var p0 = reads.Of("P0");
        // Acting first before the flop is facing a bet: the big blind.
        Assert.Equal((2, 1, 2, 2, 1), (p0.Hands, p0.Entered, p0.Raises, p0.FacedBets, p0.FoldsToBets));
        Assert.Equal((1, 1), (p0.Showdowns, p0.RaisedShowdowns));
        var shown = StartingHands.Percentile(Equity.Mask(["Ac", "Kc"]));
        Assert.InRange(shown, 0.0, 0.1);
        Assert.Equal((shown, shown), (p0.ShownPlaceSum, p0.RaisedShownPlaceSum));

        var p1 = reads.Of("P1");
        Assert.Equal((2, 1, 1, 2, 1), (p1.Hands, p1.Entered, p1.Raises, p1.FacedBets, p1.FoldsToBets));
        Assert.Equal((0, 0.0), (p1.Showdowns, p1.ShownPlaceSum));

        // The bot's own seat is not an opponent.
        Assert.Equal(0, reads.Of("P2").Hands);
    }

    [Fact]
    public void Folds_to_a_bet_after_a_check_and_to_a_raise_of_his_own_bet_are_counted_apart()
    {
        var clock = new ManualClock(new Scheduler());
        using var table = new HeadlessTable(clock, Log.Null, new ScriptedCardDraw(Deck, new SeededRandom(1)));
        var game = table.Game;
        game.Init(14, 50, 100);
        game.SetPlayers([.. Enumerable.Range(0, 3).Select(i => new HandPlayer(i, $"P{i}", null, false, 10_000, i))]);
        using var reads = new OpponentReads(game.PlayerView(2));

        void Act(int id, long amount)
        {
            Assert.True(clock.AdvanceUntil(() => game.Hand.IsCounting && game.Hand.WaitingFor?.id == id, 10), $"P{id}'s turn never came");
            game.SetBetMoney(id, amount, amount < 0 ? BetType.FOLD : amount == 0 ? BetType.CHECK : BetType.RAISE, false);
        }

        // Hand 1: the flop is checked through, and P0 folds to a bet of 300 into 650 on the turn.
        table.Deal();
        table.Start();
        Act(0, 300);
        Act(1, -1);
        Act(2, 200);
        Act(2, 0);
        Act(0, 0);
        Act(2, 300);
        Act(0, -1);
        Assert.True(table.RunToEnd());

        // Hand 2: P0 bets 300 into 900 on the flop and calls a raise to 1,200 (900 more into 1,500).
        table.Deal();
        table.Start();
        Act(1, 300);
        Act(2, 250);
        Act(0, 200);
        Act(2, 0);
        Act(0, 300);
        Act(1, -1);
        Act(2, 1200);
        Act(0, 900);
        for (var street = 0; street < 2; street++)
        {
            Act(2, 0);
            Act(0, 0);
        }
        Assert.True(table.RunToEnd());

        var p0 = reads.Of("P0");
        // One fold in one case after a check on the turn, leaning on the range's guess by the prior's weight.
        var prior = OpponentRead.CheckPrior;
        Assert.Equal((1 + prior * 0.2) / (1 + prior), p0.FoldAfterCheckRate(2, 300 / 650.0, 0.2), 9);
        Assert.Equal(0.2, p0.FoldAfterCheckRate(1, 300 / 650.0, 0.2), 9);
        // One call of a raise of his own flop bet: counted apart from the folds after checks.
        Assert.Equal(prior * 0.5 / (1 + prior), p0.FoldAfterRate(true, 1, 900 / 1500.0, 0.5), 9);
        Assert.Equal(0.5, p0.FoldAfterRate(false, 1, 900 / 1500.0, 0.5), 9);
        Assert.Equal(0.5, p0.FoldAfterRate(true, 2, 300 / 650.0, 0.5), 9);
    }
}
