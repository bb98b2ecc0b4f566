/*
 * Plays hands on a TestTable and checks the course they take: blinds and button, turn order,
 * betting limits, time-outs, board cards and the order of reports. Begin deals a hand, Act and
 * Call play a turn and leave the next seat ready to act, and Advance moves the clock. Some tests
 * call SetBetMoney on the game directly, to see its state and reports before the clock's next
 * frame. The default blinds are 50 and 100, and amounts sent are chips added, not the total bet.
 */
using AppCore.Engine;
using AppCore.Platform.Logging;

namespace Engine.Tests;

public class HandFlowTests
{
    [Fact]
    public void By_the_old_rules_heads_up_the_button_posts_the_big_blind_and_the_small_blind_acts_first_on_every_street()
    {
        // Hands recorded before the standard rules replay this way.
        using var t = new TestTable([1000, 1000]);
        // Has to come before Begin, as changing the rules during a hand throws.
        t.Game.Rules = 1;
        t.Begin();
        Assert.Equal(SeatRole.DEALER_BIGBLIND, t[0].status);
        Assert.Equal(SeatRole.SMALL_BLIND, t[1].status);
        Assert.Equal((900, 950), (t[0].money, t[1].money));
        Assert.Equal(1, t.Game.Hand.WaitingFor!.id);

        t.Call(1);
        t.Act(0, 0);
        for (var street = 1; street <= 3; street++)
        {
            Assert.Equal(street, t.Game.Hand.Street);
            t.Act(1, 0);
            if (street < 3) t.Act(0, 0);
        }
        // Seat 0's river check, left out of the loop on street 3, closes the last round and ends
        // the hand.
        t.Act(0, 0);
        Assert.False(t.Game.Hand.IsPlaying);
        Assert.Equal(2000, t.TotalChips());
    }

    [Fact]
    public void Three_players_with_the_button_first_in_the_list()
    {
        using var t = new TestTable([1000, 1000, 1000]).Begin();
        Assert.Equal((SeatRole.DEALER, SeatRole.SMALL_BLIND, SeatRole.BIG_BLIND), (t[0].status, t[1].status, t[2].status));
        Assert.Equal(0, t.Game.Hand.WaitingFor!.id);
        // The seat whose action closes the round while nobody raises; here seat 2's check below
        // brings the flop.
        Assert.Same(t[2], t.Game.EndCirclePlayerRead);
        t.Call(0);
        t.Call(1);
        t.Act(2, 0);
        Assert.Equal(1, t.Game.Hand.Street);
        Assert.Equal(1, t.Game.Hand.WaitingFor!.id);
    }

    [Fact]
    public void The_button_moves_to_the_next_higher_seat_and_wraps()
    {
        using var t = new TestTable([1000, 1000, 1000], ids: [1, 3, 5]);
        var dealers = new List<int>();
        for (var hand = 0; hand < 4; hand++)
        {
            t.Begin();
            // Single finds one DEALER because three are seated; heads-up the button's role is a
            // combined one such as DEALER_SMALLBLIND. A seat loses at most its 100 blind in a
            // hand, so nobody runs out of chips in four.
            dealers.Add(t.Players.Single(p => p.status == SeatRole.DEALER).id);
            while (t.Game.Hand.IsPlaying) t.Act(t.Game.Hand.WaitingFor!.id, -1);
        }
        Assert.Equal([1, 3, 5, 1], dealers);
    }

    [Fact]
    public void The_big_blind_gets_his_option_and_a_raise_reopens_the_betting()
    {
        using var t = new TestTable([1000, 1000, 1000]).Begin();
        t.Call(0);
        t.Call(1);
        Assert.Equal(2, t.Game.Hand.WaitingFor!.id);
        // Nothing is owed, yet the round stays open until the big blind has acted.
        Assert.Equal(0, t.Game.Hand.ToCall);
        // Adds 200 to the blind of 100, making the bet 300, so seats 0 and 1, with 100 in each,
        // must both act again before the flop.
        t.Act(2, 200);
        Assert.Equal(0, t.Game.Hand.Street);
        t.Call(0);
        t.Call(1);
        Assert.Equal(1, t.Game.Hand.Street);
    }

    [Fact]
    public void Limits_facing_a_bet_count_the_chips_added()
    {
        using var t = new TestTable([5000, 5000, 5000]).Begin();
        t.Act(0, 300);
        Assert.Equal(1, t.Game.Hand.WaitingFor!.id);
        // The raise to 300 added 200 over the big blind, so a re-raise must add the call and 200 more.
        Assert.Equal((250L, 450L, 4950L), (t.Game.Hand.ToCall, t.Game.Hand.MinRaise, t.Game.Hand.MaxRaise));
        t.Call(1);
        // A call leaves the raise size at 200. Seat 2 has 100 in, so it owes 300 - 100 = 200,
        // raises with at least 200 + 200 = 400 and has 4,900 left.
        Assert.Equal((200L, 400L, 4900L), (t.Game.Hand.ToCall, t.Game.Hand.MinRaise, t.Game.Hand.MaxRaise));
    }

    [Theory]
    [InlineData(40, BetType.CALL)] // short of the 100 to call
    [InlineData(0, BetType.CHECK)] // a check facing the big blind would stay in for free
    [InlineData(150, BetType.RAISE)] // more than a call, short of the least raise of 200
    public void An_action_outside_the_limits_is_rejected_and_the_turn_and_clock_stay(long bet, BetType meant)
    {
        using var t = new TestTable([1000, 1000, 1000]).Begin();
        // Uses up part of the turn first, so that a clock restarted by the refused action would
        // show as a different time left.
        t.Clock.Advance(5);
        var left = t.Game.Hand.TimeRemaining;
        t.Game.SetBetMoney(0, bet, meant, false);
        Assert.Contains((LogLevel.Debug, "result Is null"), t.Log.Entries);
        Assert.Equal(0, t.Game.Hand.WaitingFor!.id);
        Assert.Equal(left, t.Game.Hand.TimeRemaining);
        Assert.Equal(1000, t[0].money);
        Assert.Equal(BetType.NONE, t[0].betType);
    }

    [Theory]
    [InlineData(1000, 200, BetType.RAISE)] // exactly the least raise
    [InlineData(150, 150, BetType.ALLIN)] // a whole stack short of the least raise still goes in
    [InlineData(60, 60, BetType.ALLIN)] // and so does one short of the call
    public void Raises_within_the_limits_and_short_all_ins_are_taken(long stack, long bet, BetType expected)
    {
        using var t = new TestTable([stack, 1000, 1000]).Begin();
        t.Act(0, bet);
        Assert.Equal(expected, t[0].betType);
        Assert.Equal(stack - bet, t[0].money);
        Assert.Equal(1, t.Game.Hand.WaitingFor!.id);
    }

    [Fact]
    public void Actions_out_of_turn_or_between_hands_are_ignored_silently()
    {
        using var t = new TestTable([1000, 1000, 1000]);
        // No hand has begun, so there is no turn to act in.
        t.Game.SetBetMoney(0, 100, BetType.CALL, false);
        t.Begin();
        t.Game.SetBetMoney(2, 500, BetType.RAISE, false);
        // Only the big blind has left seat 2's stack; the 500 sent while seat 0 was to act was not
        // taken.
        Assert.Equal(1000 - 100, t[2].money);
        Assert.Empty(t.Log.Messages);
    }

    [Theory]
    [InlineData(true, BetType.FOLD)]
    [InlineData(false, BetType.CHECK)]
    public void A_time_out_folds_when_there_is_something_to_call_and_checks_otherwise(bool facingBet, BetType expected)
    {
        using var t = new TestTable([1000, 1000, 1000]).Begin();
        t.Call(0);
        t.Call(1);
        if (facingBet) t.Act(2, 300);
        // Without the raise this is seat 2 with its free option; after it, seat 0, who owes 300.
        // Whichever it is, seat 1 acts next.
        var waiting = t.Game.Hand.WaitingFor!;
        var taken = new List<(HandPlayer, BetType)>();
        t.Game.ActionTaken += (player, action) => taken.Add((player, action));
        t.Clock.Advance(13.9);
        Assert.Empty(taken);
        t.Clock.Advance(0.2);
        Assert.Equal([(waiting, expected)], taken);
        Assert.NotSame(waiting, t.Game.Hand.WaitingFor);
    }

    [Fact]
    public void A_time_out_fires_once_per_turn()
    {
        using var t = new TestTable([1000, 1000]).Begin();
        var ends = 0;
        t.Game.ActionTaken += (_, _) => ends++;
        t.Clock.Advance(14.2);
        Assert.Equal(1, ends);
        // Seat 0 owed 50, so the time-out folded it and ended the heads-up hand, leaving no turn
        // for the next 30 seconds to run out.
        Assert.False(t.Game.Hand.IsPlaying);
        t.Clock.Advance(30);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Streets_deal_three_one_and_one_and_closing_the_river_shows_no_cards()
    {
        using var t = new TestTable([1000, 1000]).Begin();
        t.Call(0);
        t.Act(1, 0);
        Assert.Equal(3, t.Game.Hand.Board.Count);
        // Two checked rounds, flop and turn, bring the fourth and fifth cards.
        for (var i = 0; i < 2; i++)
        {
            t.Act(1, 0);
            t.Act(0, 0);
        }
        Assert.Equal(5, t.Game.Hand.Board.Count);
        t.Act(1, 0);
        t.Act(0, 0);
        var shown = t.Reports.Where(r => r.StartsWith("OnShowBoardCards")).ToList();
        Assert.Equal(4, shown.Count);
        // Closing the river still sends the report, with no cards after its name.
        Assert.Equal("OnShowBoardCards", shown[^1]);
    }

    [Fact]
    public void Reports_come_in_order_with_a_second_before_the_first_turn_of_a_new_round()
    {
        using var t = new TestTable([1000, 1000, 1000]).Begin();
        Assert.Equal(["OnTurn 0 14"], t.Reports);
        t.Reports.Clear();
        t.Game.SetBetMoney(0, 100, BetType.CALL, false);
        Assert.Equal(["OnEndTurn 0 100"], t.Reports);
        // The next seat's OnTurn is not sent within SetBetMoney; it waits for a clock frame.
        t.Clock.Frame();
        Assert.Equal(["OnEndTurn 0 100", "OnTurn 1 14"], t.Reports);
        t.Call(1);
        t.Reports.Clear();
        t.Game.SetBetMoney(2, 0, BetType.CHECK, false);
        Assert.Equal("OnShowBoardCards", t.Reports[0].Split(' ')[0]);
        // When an action closes a round, the new cards and the pot are reported before the end of
        // the turn that closed it.
        Assert.Equal(["OnPots 300", "OnEndTurn 2 0"], t.Reports.Skip(1));
        // 0.95 seconds is short of the one-second pause and adds no report; 0.1 more passes it.
        t.Clock.Advance(0.95);
        Assert.Equal(3, t.Reports.Count);
        t.Clock.Advance(0.1);
        Assert.Equal("OnTurn 1 14", t.Reports[^1]);
    }

    [Fact]
    public void Everyone_all_in_before_the_flop_completes_the_board_at_once()
    {
        using var t = new TestTable([500, 800, 300]).Begin();
        t.Act(0, 500);
        // The blinds are already in, so seat 1 has 750 left and seat 2 has 200; sending more than
        // the stack puts in what is there.
        t.Act(1, 800);
        t.Game.SetBetMoney(2, 300, BetType.ALLIN, false);
        Assert.False(t.Game.Hand.IsPlaying);
        Assert.Equal(5, t.Game.Hand.Board.Count);
        // Subtracting one drops the report's name from the count: the flop comes as three cards,
        // then turn and river together as two.
        var shown = t.Reports.Where(r => r.StartsWith("OnShowBoardCards")).Select(r => r.Split(' ').Length - 1);
        Assert.Equal([3, 2], shown);
        Assert.Equal(1600, t.TotalChips());
    }
}
