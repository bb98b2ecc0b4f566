/*
 * Plays scripted hands on a TestTable and checks how bets become pots and who is paid. The pots
 * are layered by how much each contender put in, an uncalled excess goes back to its bettor, and
 * folded chips stay in without a claim. Hands end either at a showdown, where pots list their
 * winners, or by folds, where FoldWinner takes the money. Actions must follow the turn order: seat
 * 0 has the button in the first hand, so it opens before the flop and seat 1 opens afterwards.
 */
using AppCore.Engine;

namespace Engine.Tests;

public class ShowdownTests
{
    /// <summary>
    /// Arrays of ids let one assertion compare amounts, contenders and winners together, in the
    /// order the game lists them.
    /// </summary>
    private static (long Money, int[] Contenders, int[] Winners)[] Pots(TestTable t) =>
        t.Game.Hand.Pots.Select(p => (p.money, p.userInPots.Select(u => u.id).ToArray(), p.winPlayers.Select(w => w.id).ToArray())).ToArray();

    /// <summary>
    /// Use it when there is nothing to call. A 0 is a check, and a check facing a bet does not pass
    /// the turn, so the loop would not end.
    /// </summary>
    private static void CheckDown(TestTable t)
    {
        while (t.Game.Hand.IsPlaying) t.Act(t.Game.Hand.WaitingFor!.id, 0);
    }

    [Fact]
    public void A_short_all_in_before_the_flop_makes_a_main_pot_and_a_side_pot()
    {
        using var t = new TestTable([50, 1000, 1000], smallBlind: 10, bigBlind: 20).Begin();
        t.Act(0, 50);
        // Act takes the chips added: seat 1 has 10 in and seat 2 has 20, so both reach 200. The
        // first 50 from each seat makes 150, and the 150 above it from two seats makes 300.
        t.Act(1, 190);
        t.Act(2, 180);
        Assert.Equal([(150L, 3), (300L, 2)], t.Game.Hand.Pots.Select(p => (p.money, p.userInPots.Count)));
        Assert.Contains("OnPots 150 300", t.Reports);
    }

    [Fact]
    public void Three_way_all_in_with_three_stacks_pays_each_layer_to_its_best_hand()
    {
        string[] deck = ["As", "Ad", "Ks", "Kd", "2c", "7h", "3c", "8d", "9h", "Jc", "4s"];
        using var t = new TestTable([300, 700, 1000], deck: deck).Begin();
        // Each seat bets all it has left. Layers are 3 x 300 and 2 x 400, and seat 2's last 300
        // has no caller, so it returns although seat 2 wins nothing.
        t.Act(0, 300);
        t.Act(1, 700 - 50);
        t.Act(2, 1000 - 100);
        Assert.False(t.Game.Hand.IsPlaying);
        Assert.Equal([(900L, new[] { 0, 1, 2 }, new[] { 0 }), (800L, new[] { 1, 2 }, new[] { 1 })], Pots(t));
        Assert.Equal((900, 800, 300), (t[0].money, t[1].money, t[2].money));
        Assert.Equal((int)HandType.OnePair, t[0].resultCombination);
        // bestCardHands holds the two cards that make the pair, without kickers, while allCards
        // lists hole cards first and then the board.
        Assert.Equal(["As", "Ad"], t[0].bestCardHands);
        Assert.Equal(["As", "Ad", "3c", "8d", "9h", "Jc", "4s"], t[0].allCards);
    }

    [Fact]
    public void Players_who_share_a_name_are_told_apart_by_seat_at_the_showdown()
    {
        string[] deck = ["As", "Ad", "Ks", "Kd", "2c", "7h", "3c", "8d", "9h", "Jc", "4s"];
        // The same deal as the test above, with one name for all seats. Matching hands or payouts
        // by name would mix up the three results.
        using var t = new TestTable([300, 700, 1000], deck: deck, name: "Sam").Begin();
        t.Act(0, 300);
        t.Act(1, 700 - 50);
        t.Act(2, 1000 - 100);
        Assert.Equal([(900L, new[] { 0, 1, 2 }, new[] { 0 }), (800L, new[] { 1, 2 }, new[] { 1 })], Pots(t));
        Assert.Equal((900, 800, 300), (t[0].money, t[1].money, t[2].money));
        Assert.Equal([(int)HandType.OnePair, (int)HandType.OnePair, (int)HandType.HighCard], t.Players.Select(p => p.resultCombination));
    }

    [Fact]
    public void A_bet_nobody_calls_goes_back_to_the_bettor_and_is_never_a_pot()
    {
        using var t = new TestTable([1000, 1000, 300]).Begin();
        t.Call(0);
        t.Call(1);
        t.Act(2, 0);
        // The flop opens with 300 in the pot. Seat 2 can add just 200, so the pot becomes 300 +
        // 200 + 200 = 700 and the other 200 of seat 1's bet goes back.
        t.Act(1, 400);
        t.Act(2, 200);
        t.Game.SetBetMoney(0, -1, BetType.FOLD, false);
        Assert.Contains("OnPots 700", t.Reports);
        Assert.Equal([(700L, 2)], t.Game.Hand.Pots.Select(p => (p.money, p.userInPots.Count)));
        Assert.Equal(2300, t.TotalChips());
    }

    [Fact]
    public void Everyone_else_folding_hands_the_uncalled_bet_back_and_the_pot_holds_only_matched_chips()
    {
        using var t = new TestTable([1000, 1000, 1000]).Begin();
        t.Call(0);
        t.Call(1);
        t.Act(2, 0);
        t.Act(1, 400);
        t.Act(2, -1);
        t.Act(0, -1);
        Assert.False(t.Game.Hand.IsPlaying);
        Assert.Equal([300L], t.Game.Hand.Pots.Select(p => p.money));
        Assert.Equal(400, t.Game.Hand.UncalledReturned);
        // Seat 1 put in 100 and then 400. It gets the 400 back as uncalled and wins the 300 pot,
        // so it ends 200 up.
        Assert.Equal(1200, t[1].money);
        Assert.Same(t[1], t.Game.Hand.FoldWinner);
    }

    [Fact]
    public void A_small_blind_that_folds_leaves_one_pot_of_two_big_blinds_and_his_blind()
    {
        using var t = new TestTable([1000, 1000, 1000]).Begin();
        t.Call(0);
        t.Act(1, -1);
        t.Act(2, 0);
        // Pot size is 50 + 100 + 100. The folded 50 must not form a layer of its own, since the
        // two seats left contend for all of it.
        Assert.Equal([(250L, 2)], t.Game.Hand.Pots.Select(p => (p.money, p.userInPots.Count)));
    }

    [Fact]
    public void Layers_with_the_same_contenders_merge_and_a_new_all_in_level_makes_a_side_pot()
    {
        using var t = new TestTable([500, 2000, 2000]).Begin();
        t.Call(0);
        t.Call(1);
        t.Act(2, 0);
        Assert.Single(t.Game.Hand.Pots);
        t.Act(1, 100);
        t.Call(2);
        t.Call(0);
        Assert.Equal([600L], t.Game.Hand.Pots.Select(p => p.money));
        // Seat 0 has 300 left and cannot match 800. Over the hand it puts in 500 and the others
        // 1000 each, so the main pot is 3 x 500 and the side pot 2 x 500.
        t.Act(1, 800);
        t.Call(2);
        t.Act(0, 300);
        Assert.Equal([(1500L, 3), (1000L, 2)], t.Game.Hand.Pots.Select(p => (p.money, p.userInPots.Count)));
    }

    [Fact]
    public void A_player_who_folds_leaves_his_chips_and_every_pot()
    {
        using var t = new TestTable([1000, 1000, 1000]).Begin();
        t.Call(0);
        t.Call(1);
        t.Act(2, 0);
        t.Act(1, 0);
        t.Act(2, 200);
        t.Act(0, -1);
        // Checked before seat 1 has called: a fold drops the seat from the existing pot at once,
        // not at the end of the betting round.
        Assert.Equal([1, 2], t.Game.Hand.Pots[0].userInPots.Select(p => p.id));
        t.Call(1);
        CheckDown(t);
        // Seat 0's 100 from before the flop stays in: 3 x 100, then 200 from each of the two seats
        // left.
        Assert.Equal(300 + 400, t.Game.Hand.Pots.Sum(p => p.money));
        Assert.Equal(3000, t.TotalChips());
    }

    [Fact]
    public void A_tie_splits_the_pot_and_the_odd_chip_goes_left_of_the_button()
    {
        // The board is a royal flush, so both players left hold the same hand.
        string[] deck = ["2c", "3d", "4c", "5d", "7c", "8d", "Ah", "Kh", "Qh", "Jh", "10h"];
        // A small blind of 1 makes the pot odd: 50 + 1 + 50 = 101.
        using var t = new TestTable([1000, 1000, 1000], smallBlind: 1, bigBlind: 50, deck: deck).Begin();
        t.Call(0);
        t.Act(1, -1);
        t.Act(2, 0);
        CheckDown(t);
        Assert.Equal([(101L, new[] { 0, 2 }, new[] { 0, 2 })], Pots(t));
        Assert.All([t[0], t[2]], p => Assert.Equal((int)HandType.RoyalFlush, p.resultCombination));
        // Seat 1 has folded, so seat 2 is the first winner left of the button and gets 51. The
        // button comes last and gets 50.
        Assert.Equal((1000 - 50 + 50, 1000 - 50 + 51), (t[0].money, t[2].money));
    }

    [Fact]
    public void A_hand_won_by_folds_pays_everything_put_in_and_shows_no_hand()
    {
        using var t = new TestTable([1000, 1000, 1000]).Begin();
        t.Act(0, 300);
        t.Call(1);
        t.Act(2, -1);
        t.Act(1, 0);
        t.Act(0, 500);
        t.Act(1, -1);
        Assert.Same(t[0], t.Game.Hand.FoldWinner);
        Assert.Equal(-1, t[0].resultCombination);
        // The winner gains the 300 seat 1 called and seat 2's blind of 100. The 500 bet found no
        // caller and comes straight back.
        Assert.Equal(1000 + 300 + 100, t[0].money);
        // The money goes out through FoldWinner, so the win lists stay empty; code that reads
        // winners from pots alone would find none.
        Assert.All(t.Game.Hand.Pots, p => Assert.Empty(p.winPlayers));
        Assert.Contains("OnEndTurn 2 0", t.Reports);
        Assert.Equal("ShowResult", t.Reports[^1]);
    }

    [Fact]
    public void A_showdown_after_a_hand_won_by_folds_has_no_fold_winner()
    {
        using var t = new TestTable([1000, 1000, 1000]).Begin();
        t.Act(0, -1);
        t.Act(1, -1);
        Assert.Same(t[2], t.Game.Hand.FoldWinner);
        t.Begin();
        // Checked right after the deal as well as at the end: starting a hand must clear the last
        // winner, or the showdown would look like a win by folds.
        Assert.Null(t.Game.Hand.FoldWinner);
        while (t.Game.Hand.IsPlaying) t.Call(t.Game.Hand.WaitingFor!.id);
        Assert.Equal(5, t.Game.Hand.Board.Count);
        Assert.Null(t.Game.Hand.FoldWinner);
    }
}
