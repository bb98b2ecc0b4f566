using AppCore.Engine;
using AppCore.Platform.Logging;

namespace Engine.Tests;

/// <summary>The least bet and raise, when an all-in reopens the betting, and who acts first heads-up.</summary>
public class BettingRulesTests
{
    // "id:chips" actions sent in order (-1 folds, 0 checks).
    private static TestTable Play(long[] stacks, string actions, long smallBlind = 50, long bigBlind = 100)
    {
        var t = new TestTable(stacks, smallBlind, bigBlind).Begin();
        foreach (var action in actions.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = action.Split(':');
            t.Act(int.Parse(parts[0]), long.Parse(parts[1]));
        }
        return t;
    }

    [Theory]
    // Stacks, blinds, actions so far; then the seat to act, its call, least and most to add, whether it may raise.
    // Three-handed seat 0 holds the button, 1 the small blind, 2 the big blind.
    // The opener raises to at least two big blinds.
    [InlineData(new long[] { 5000, 5000, 5000 }, 50, 100, "", 0, 100, 200, 5000, true)]
    // The small blind over a 500 big blind raises to 1,000, not 750.
    [InlineData(new long[] { 50000, 50000, 50000 }, 250, 500, "0:-1", 1, 250, 750, 49750, true)]
    // Over a raise to 300 after a big blind of 100 the next raise reaches 500, not 600.
    [InlineData(new long[] { 5000, 5000, 5000 }, 50, 100, "0:300", 1, 250, 450, 4950, true)]
    // A raise over a raise adds at least the last raise: to 800 (500 more), so the next one reaches 1,300.
    [InlineData(new long[] { 5000, 5000, 5000 }, 50, 100, "0:300 1:750", 2, 700, 1200, 4900, true)]
    // After the flop the least bet is a big blind, not one chip.
    [InlineData(new long[] { 5000, 5000, 5000 }, 50, 100, "0:100 1:50 2:0", 1, 0, 100, 4900, true)]
    // The big blind's option: everyone limped, he may check or raise by a big blind.
    [InlineData(new long[] { 5000, 5000, 5000 }, 50, 100, "0:100 1:50", 2, 0, 100, 4900, true)]
    // An all-in short of a full raise (to 450 over 300) leaves the raiser, who already acted, only the call.
    [InlineData(new long[] { 5000, 450, 5000 }, 50, 100, "0:300 1:400 2:350", 0, 150, 150, 150, false)]
    // The same all-in still lets the big blind, who had not acted, raise by the last full raise of 200.
    [InlineData(new long[] { 5000, 450, 5000 }, 50, 100, "0:300 1:400", 2, 350, 550, 4900, true)]
    // Two short all-ins that add up to a full raise reopen the betting: 300 -> 450 -> 520 faces the raiser with 220.
    [InlineData(new long[] { 5000, 450, 520, 5000, 5000 }, 50, 100, "3:300 4:300 0:-1 1:400 2:420", 3, 220, 420, 4700, true)]
    // A stack short of the least raise may only go all in.
    [InlineData(new long[] { 5000, 5000, 350 }, 50, 100, "0:300 1:250", 2, 200, 250, 250, true)]
    // With everyone else all in there is nobody to raise against.
    [InlineData(new long[] { 300, 5000, 100 }, 50, 100, "0:300", 1, 250, 250, 250, false)]
    public void The_least_raise_follows_the_last_full_bet_or_raise(long[] stacks, long smallBlind, long bigBlind, string actions,
        int toAct, long toCall, long least, long most, bool canRaise)
    {
        using var t = Play(stacks, actions, smallBlind, bigBlind);
        var hand = t.Game.Hand;
        Assert.Equal(toAct, hand.WaitingFor!.id);
        Assert.Equal((toCall, least, most, canRaise), (hand.ToCall, hand.MinRaise, hand.MaxRaise, hand.CanRaise));
        var seat = t.Game.PlayerView(toAct);
        Assert.Equal((least, most, canRaise), (seat.MinRaise, seat.MaxRaise, seat.CanRaise));
    }

    [Theory]
    // The small blind raising to 750 over a 500 big blind adds 500, short of the least raise of 750.
    [InlineData(250, 500, "0:-1", 1, 500)]
    // One chip after the flop is short of the least bet of a big blind.
    [InlineData(50, 100, "0:100 1:50 2:0", 1, 1)]
    public void The_engine_refuses_a_raise_short_of_the_least_and_the_turn_stays(long smallBlind, long bigBlind, string actions, int id, long bet)
    {
        using var t = Play([100_000, 100_000, 100_000], actions, smallBlind, bigBlind);
        var before = t[id].money;
        t.Game.SetBetMoney(id, bet, BetType.RAISE, false);
        Assert.Contains((LogLevel.Debug, "result Is null"), t.Log.Entries);
        Assert.Equal(id, t.Game.Hand.WaitingFor!.id);
        Assert.Equal(before, t[id].money);
    }

    [Fact]
    public void A_raise_sent_where_only_the_call_is_left_is_taken_as_the_call()
    {
        // The short all-in to 450 does not reopen the betting for seat 0, who raised to 300.
        using var t = Play([5000, 450, 5000], "0:300 1:400 2:350");
        t.Act(0, 2000);
        Assert.Equal(BetType.CALL, t[0].lastBetType);
        Assert.Equal(4550, t[0].money);
        Assert.Equal(1, t.Game.Hand.Street);
    }

    [Fact]
    public void Heads_up_the_button_posts_the_small_blind_acts_first_before_the_flop_and_last_after_it()
    {
        using var t = new TestTable([1000, 1000]).Begin();
        Assert.Equal(SeatRole.DEALER_SMALLBLIND, t[0].status);
        Assert.Equal(SeatRole.BIG_BLIND, t[1].status);
        Assert.Equal((950, 900), (t[0].money, t[1].money));
        Assert.Equal(0, t.Game.Hand.WaitingFor!.id);
        Assert.Equal((50L, 150L), (t.Game.Hand.ToCall, t.Game.Hand.MinRaise));
        t.Call(0);
        // The big blind's option, then the big blind opens every later street and the button closes it.
        Assert.Equal((1, 0L, 100L), (t.Game.Hand.WaitingFor!.id, t.Game.Hand.ToCall, t.Game.Hand.MinRaise));
        t.Act(1, 0);
        for (var street = 1; street <= 3; street++)
        {
            Assert.Equal(street, t.Game.Hand.Street);
            Assert.Equal(1, t.Game.Hand.WaitingFor!.id);
            t.Act(1, 0);
            t.Act(0, 0);
        }
        Assert.False(t.Game.Hand.IsPlaying);
        Assert.Equal(2000, t.TotalChips());
    }

    [Fact]
    public void The_rules_cannot_change_during_a_hand_and_unknown_rules_are_refused()
    {
        using var t = new TestTable([1000, 1000]);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Game.Rules = 3);
        t.Begin();
        Assert.Throws<InvalidOperationException>(() => t.Game.Rules = 1);
        Assert.Equal(PokerGame.CurrentRules, t.Game.Hand.Rules);
    }
}

/// <summary>The part of a bet nobody called goes back before the pot is counted.</summary>
public class UncalledBetTests
{
    [Fact]
    public void A_huge_bet_everyone_folds_to_comes_back_and_the_pot_holds_the_blinds_and_its_matched_part()
    {
        using var t = new TestTable([3_000_000, 20_000, 20_000], 250, 500).Begin();
        t.Act(0, 3_000_000);
        t.Act(1, -1);
        t.Act(2, -1);
        Assert.False(t.Game.Hand.IsPlaying);
        // Seat 0's 500 matched the big blind; 2,999,500 nobody called.
        Assert.Equal([1250L], t.Game.Hand.Pots.Select(p => p.money));
        Assert.Equal(2_999_500, t.Game.Hand.UncalledReturned);
        Assert.Equal(3_000_750, t[0].money);
        Assert.Equal(500, t[0].chipBetInMatch);
        Assert.Same(t[0], t.Game.Hand.FoldWinner);
        Assert.Equal(3_040_000, t.TotalChips());
    }

    [Fact]
    public void An_all_in_over_a_shorter_stack_keeps_only_the_matched_part_in_the_pot()
    {
        // Seat 0 shoves 10,000 and the big blind calls all in for 3,000; the small blind's 50 stays in as dead money.
        using var t = new TestTable([10_000, 5000, 3000], deck: ["As", "Ad", "2c", "7h", "Ks", "Kd", "3c", "8d", "9h", "Jc", "4s"]).Begin();
        t.Act(0, 10_000);
        t.Act(1, -1);
        t.Act(2, 2900);
        Assert.False(t.Game.Hand.IsPlaying);
        Assert.Equal(7000, t.Game.Hand.UncalledReturned);
        Assert.Equal([(6050L, 2)], t.Game.Hand.Pots.Select(p => (p.money, p.userInPots.Count)));
        Assert.Equal([0], t.Game.Hand.Pots[0].winPlayers.Select(p => p.id));
        Assert.Equal((13_050, 4950, 0), (t[0].money, t[1].money, t[2].money));
    }

    [Fact]
    public void A_raise_over_a_folded_players_bet_returns_only_what_nobody_put_in()
    {
        // Seat 1 raises to 1,000, seat 2 re-raises to 4,000 and seat 0 calls all in for 800; seat 1 folds. Seat 2's
        // last 3,000 are uncalled, and the 200 seat 1 left above seat 0's all-in, with seat 2's 200, are a side pot
        // seat 2 wins alone.
        using var t = new TestTable([800, 10_000, 10_000], deck: ["As", "Ad", "2c", "7h", "Ks", "Kd", "3c", "8d", "9h", "Jc", "4s"]).Begin();
        t.Act(0, 100);
        t.Act(1, 950);
        t.Act(2, 3900);
        t.Act(0, 700);
        t.Act(1, -1);
        Assert.False(t.Game.Hand.IsPlaying);
        Assert.Equal(3000, t.Game.Hand.UncalledReturned);
        Assert.Equal([(2400L, 2), (400L, 1)], t.Game.Hand.Pots.Select(p => (p.money, p.userInPots.Count)));
        Assert.Equal([[0], [2]], t.Game.Hand.Pots.Select(p => p.winPlayers.Select(w => w.id).ToArray()));
        Assert.Equal((2400, 9000, 9400), (t[0].money, t[1].money, t[2].money));
    }

    [Fact]
    public void By_the_old_rules_a_bet_everyone_folds_to_stays_in_the_pot()
    {
        using var t = new TestTable([3_000_000, 20_000, 20_000], 250, 500);
        t.Game.Rules = 1;
        t.Begin();
        t.Act(0, 3_000_000);
        t.Act(1, -1);
        t.Act(2, -1);
        Assert.Equal([3_000_750L], t.Game.Hand.Pots.Select(p => p.money));
        Assert.Equal(0, t.Game.Hand.UncalledReturned);
        Assert.Equal(3_000_750, t[0].money);
    }
}
