/*
 * Covers the small pieces a showdown rests on: how a pot keeps its contenders and winners, how
 * Payout splits and credits the money, and how PokerHands turns evaluator results into HandType
 * values and display texts. The pots are built by hand from bare seats, so no game is running.
 * Evaluator results reach a HandType by two routes, text and enum, and the last test holds the two
 * together.
 */
using AppCore.Engine;
using Kestrel.HandEvaluator;
using Kestrel.HandEvaluator.Enums;

namespace Engine.Tests;

public class PotTests
{
    /// <summary>
    /// Seats start with no money, so after a payout the balance equals the winnings. The id doubles
    /// as the seat position.
    /// </summary>
    private static HandPlayer Seat(int id) => new(id, $"P{id}", null, false, 0, id);

    [Fact]
    public void Reward_sum_is_the_even_share_and_zero_without_winners()
    {
        // 101 is odd on purpose: 101 / 2 rounds down to 50, and the spare chip is left to
        // Payout.Shares. Without winners the sum must be 0, not a division by zero.
        var pot = new Pot { money = 101 };
        Assert.Equal(0, pot.GetRewardSum());
        pot.AddWinPlayer(Seat(1));
        pot.AddWinPlayer(Seat(2));
        Assert.Equal(50, pot.GetRewardSum());
    }

    // The odd chips go one at a time, in seat order, starting left of the button.
    [Theory]
    [InlineData(101, 0, new[] { 1, 4 }, new long[] { 51, 50 })]
    [InlineData(101, 2, new[] { 1, 4 }, new long[] { 50, 51 })] // seat 4 is the first winner left of a button on 2
    [InlineData(101, 4, new[] { 1, 4 }, new long[] { 51, 50 })] // the button itself comes last
    [InlineData(302, 3, new[] { 0, 2, 5 }, new long[] { 101, 100, 101 })]
    [InlineData(300, 3, new[] { 0, 2, 5 }, new long[] { 100, 100, 100 })]
    [InlineData(7, 6, new[] { 6 }, new long[] { 7 })]
    public void Shares_hand_out_every_chip(long money, int button, int[] winners, long[] expected)
    {
        var pot = new Pot { money = money };
        foreach (var id in winners) pot.AddWinPlayer(Seat(id));
        // Shares come back in the order the winners were added, whatever order the odd chips
        // follow. For 302 chips, button 3 and winners 0, 2, 5, each share is 100 with 2 left over;
        // going left from seat 3 the order is 5, 0, 2, so seats 5 and 0 get 101.
        var shares = Payout.Shares(pot, button);
        Assert.Equal(expected, shares.Select(s => s.Amount));
        Assert.Equal(money, shares.Sum(s => s.Amount));
    }

    [Fact]
    public void Pay_all_credits_winners_and_skips_pots_without_winners()
    {
        var a = Seat(1);
        var b = Seat(2);
        var won = new Pot { money = 100 };
        won.AddWinPlayer(a);
        var unwon = new Pot { money = 40 };
        // The return value counts the chips paid out, so the 40 in the pot without winners is not
        // in it.
        Assert.Equal(100, Payout.PayAll([won, unwon], 0));
        Assert.Equal(100, a.money);
        Assert.Equal(0, b.money);
    }

    [Fact]
    public void Remove_player_takes_out_the_record_and_any_entry_with_its_id()
    {
        // Removing from a pot that has had no players yet must leave an empty list and not throw.
        var empty = new Pot();
        empty.RemovePlayerFromPot(Seat(1));
        Assert.Empty(empty.userInPots);

        var folder = Seat(1);
        var pot = new Pot();
        // The list holds two separate objects with id 1. Removing the first must take the second
        // out too, so matching goes by id as well.
        pot.SetUserInPots([folder, Seat(2), Seat(1)]);
        pot.RemovePlayerFromPot(folder);
        Assert.Equal([2], pot.GetUsersInPot().Select(p => p.id));
    }

    /// <summary>
    /// Lower numbers are stronger hands, from 0 to 9. The value -1 stands apart: it is the result
    /// of a winner by folds, who has no hand to name. Numbers outside that range give an empty
    /// text.
    /// </summary>
    [Theory]
    [InlineData(-1, "Win")]
    [InlineData(0, "Royal Flush")]
    [InlineData(2, "Four of a Kind")]
    [InlineData(6, "Three of a Kind")]
    [InlineData(7, "Two Pair")]
    [InlineData(8, "Pair")]
    [InlineData(9, "High Card")]
    [InlineData(10, "")]
    [InlineData(-2, "")]
    public void Hand_type_texts(int type, string text) => Assert.Equal(text, PokerHands.CardToString(type));

    /// <summary>
    /// Names must match exactly, including case. The "3" case matters because Enum.TryParse accepts
    /// digits, so a bare parse would turn it into a hand type.
    /// </summary>
    [Theory]
    [InlineData("ThreeOfKind", HandType.ThreeOfKind)]
    [InlineData("TwoPairs", HandType.TwoPairs)]
    [InlineData("RoyalFlush", HandType.RoyalFlush)]
    [InlineData("HighCard", HandType.HighCard)]
    [InlineData("threeofkind", HandType.None)]
    [InlineData("ThreeOfAKind", HandType.None)]
    [InlineData("3", HandType.None)]
    [InlineData("", HandType.None)]
    [InlineData(null, HandType.None)]
    public void Hand_type_from_evaluator_text(string? text, HandType type) => Assert.Equal(type, PokerHands.ConvertStringToType(text));

    /// <summary>
    /// The ace-high flag changes the answer for a straight flush alone, making it a royal flush.
    /// For a straight, a flush or four of a kind it is ignored.
    /// </summary>
    [Theory]
    [InlineData(HandEnum.HighCard, false, HandType.HighCard)]
    [InlineData(HandEnum.OnePair, false, HandType.OnePair)]
    [InlineData(HandEnum.TwoPairs, false, HandType.TwoPairs)]
    [InlineData(HandEnum.ThreeOfAKind, false, HandType.ThreeOfKind)]
    [InlineData(HandEnum.Straight, true, HandType.Straight)]
    [InlineData(HandEnum.Flush, true, HandType.Flush)]
    [InlineData(HandEnum.FullHouse, false, HandType.FullHouse)]
    [InlineData(HandEnum.FourOfAKind, true, HandType.FourOfAKind)]
    [InlineData(HandEnum.StraightFlush, false, HandType.StraightFlush)]
    [InlineData(HandEnum.StraightFlush, true, HandType.RoyalFlush)]
    public void Hand_type_from_the_evaluators_type(HandEnum hand, bool aceHigh, HandType type) => Assert.Equal(type, PokerHands.TypeOf(hand, aceHigh));

    [Theory]
    [InlineData("As Ks", "Qs Js 10s 2c 3d", HandType.RoyalFlush)]
    [InlineData("9s Ks", "Qs Js 10s 2c 3d", HandType.StraightFlush)]
    [InlineData("9h 9d", "9c As 4h Jc 3d", HandType.ThreeOfKind)]
    [InlineData("Ah Kd", "Ac 8s 4h Jc 3d", HandType.OnePair)]
    public void Hand_type_of_an_evaluation_agrees_with_its_text(string hole, string board, HandType type)
    {
        var result = HandEvaluators.Evaluate(hole.Split(' '), board.Split(' '), null);
        Assert.Equal(type, PokerHands.TypeOf(result));
        // Renaming a HandType member can break the text route while the enum route still works;
        // this line catches that.
        Assert.Equal(PokerHands.ConvertStringToType(result!.ToString()), PokerHands.TypeOf(result));
    }
}
