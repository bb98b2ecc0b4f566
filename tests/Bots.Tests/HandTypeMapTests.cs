using AppCore.Bots;
using AppCore.Engine;
using Kestrel.HandEvaluator;

namespace Bots.Tests;

public class HandTypeMapTests
{
    [Theory]
    [InlineData("As Ks", "Qs Js 10s 2c 3d", PK.PokerType.RoyalFlush)]
    [InlineData("9s Ks", "Qs Js 10s 2c 3d", PK.PokerType.StraightFlush)]
    [InlineData("5h 5d", "5c 5s Kh 2c 3d", PK.PokerType.FourOfAKind)]
    [InlineData("Kh Kd", "Kc 2s 2h 7c 3d", PK.PokerType.FullHouse)]
    [InlineData("Ah 9h", "2h 5h Kh 7c 3d", PK.PokerType.Flush)]
    [InlineData("Ah 2d", "3c 4s 5h Jc Qd", PK.PokerType.Straight)]
    [InlineData("9h 9d", "9c As 4h Jc 3d", PK.PokerType.ThreeOfKind)]
    [InlineData("Ah Ad", "Kc Ks 4h Jc 3d", PK.PokerType.TwoPairs)]
    [InlineData("Ah Kd", "Ac 8s 4h Jc 3d", PK.PokerType.OnePair)]
    [InlineData("Ah Kd", "9c 8s 4h Jc 3d", PK.PokerType.HighCard)]
    public void The_bitmask_type_of_a_hand_is_the_type_the_showdown_gives_it(string hole, string board, PK.PokerType type)
    {
        var value = new MaskRank.Hand(hole.Replace(" ", ""), board.Replace(" ", "")).HandValue;
        Assert.Equal(type, HandTypeMap.ToPokerType(value));
        Assert.Equal(PK.TypeOf(HandEvaluators.Evaluate(hole.Split(' '), board.Split(' '), null)), HandTypeMap.ToPokerType(value));
    }
}
