using AppCore.Engine;
using Kestrel.HandEvaluator;
using Kestrel.HandEvaluator.Enums;

namespace Engine.Tests;

public class PotTests
{
    private static PKPlayer Seat(int id) => new(id, $"P{id}", null, false, 0, id);

    [Fact]
    public void Reward_sum_is_the_even_share_and_zero_without_winners()
    {
        var pot = new PKPot { money = 101 };
        Assert.Equal(0, pot.GetRewardSum());
        pot.addWinPlayer(Seat(1));
        pot.addWinPlayer(Seat(2));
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
        var pot = new PKPot { money = money };
        foreach (var id in winners) pot.addWinPlayer(Seat(id));
        var shares = Payout.Shares(pot, button);
        Assert.Equal(expected, shares.Select(s => s.Amount));
        Assert.Equal(money, shares.Sum(s => s.Amount));
    }

    [Fact]
    public void Pay_all_credits_winners_and_skips_pots_without_winners()
    {
        var a = Seat(1);
        var b = Seat(2);
        var won = new PKPot { money = 100 };
        won.addWinPlayer(a);
        var unwon = new PKPot { money = 40 };
        Assert.Equal(100, Payout.PayAll([won, unwon], 0));
        Assert.Equal(100, a.money);
        Assert.Equal(0, b.money);
    }

    [Fact]
    public void Remove_player_takes_out_the_record_and_any_entry_with_its_id()
    {
        var empty = new PKPot();
        empty.removePlayer(Seat(1));
        Assert.Empty(empty.userInPots);

        var folder = Seat(1);
        var pot = new PKPot();
        pot.setUserInPots([folder, Seat(2), Seat(1)]);
        pot.removePlayer(folder);
        Assert.Equal([2], pot.GetUsersInPot().Select(p => p.id));
    }

    [Theory]
    [InlineData(-1, "Win")]
    [InlineData(0, "Royal Flush")]
    [InlineData(2, "Four of a kind")]
    [InlineData(6, "Three of a kind")]
    [InlineData(7, "Two pairs")]
    [InlineData(9, "High card")]
    [InlineData(10, "")]
    [InlineData(-2, "")]
    public void Hand_type_texts(int type, string text) => Assert.Equal(text, PK.CardToString(type));

    [Theory]
    [InlineData("ThreeOfKind", PK.PokerType.ThreeOfKind)]
    [InlineData("TwoPairs", PK.PokerType.TwoPairs)]
    [InlineData("RoyalFlush", PK.PokerType.RoyalFlush)]
    [InlineData("HighCard", PK.PokerType.HighCard)]
    [InlineData("threeofkind", PK.PokerType.None)]
    [InlineData("ThreeOfAKind", PK.PokerType.None)]
    [InlineData("3", PK.PokerType.None)]
    [InlineData("", PK.PokerType.None)]
    [InlineData(null, PK.PokerType.None)]
    public void Hand_type_from_evaluator_text(string? text, PK.PokerType type) => Assert.Equal(type, PK.ConvertStringToType(text));

    [Theory]
    [InlineData(HandEnum.HighCard, false, PK.PokerType.HighCard)]
    [InlineData(HandEnum.OnePair, false, PK.PokerType.OnePair)]
    [InlineData(HandEnum.TwoPairs, false, PK.PokerType.TwoPairs)]
    [InlineData(HandEnum.ThreeOfAKind, false, PK.PokerType.ThreeOfKind)]
    [InlineData(HandEnum.Straight, true, PK.PokerType.Straight)]
    [InlineData(HandEnum.Flush, true, PK.PokerType.Flush)]
    [InlineData(HandEnum.FullHouse, false, PK.PokerType.FullHouse)]
    [InlineData(HandEnum.FourOfAKind, true, PK.PokerType.FourOfAKind)]
    [InlineData(HandEnum.StraightFlush, false, PK.PokerType.StraightFlush)]
    [InlineData(HandEnum.StraightFlush, true, PK.PokerType.RoyalFlush)]
    public void Hand_type_from_the_evaluators_type(HandEnum hand, bool aceHigh, PK.PokerType type) => Assert.Equal(type, PK.TypeOf(hand, aceHigh));

    [Theory]
    [InlineData("As Ks", "Qs Js 10s 2c 3d", PK.PokerType.RoyalFlush)]
    [InlineData("9s Ks", "Qs Js 10s 2c 3d", PK.PokerType.StraightFlush)]
    [InlineData("9h 9d", "9c As 4h Jc 3d", PK.PokerType.ThreeOfKind)]
    [InlineData("Ah Kd", "Ac 8s 4h Jc 3d", PK.PokerType.OnePair)]
    public void Hand_type_of_an_evaluation_agrees_with_its_text(string hole, string board, PK.PokerType type)
    {
        var result = HandEvaluators.Evaluate(hole.Split(' '), board.Split(' '), null);
        Assert.Equal(type, PK.TypeOf(result));
        Assert.Equal(PK.ConvertStringToType(result!.ToString()), PK.TypeOf(result));
    }
}
