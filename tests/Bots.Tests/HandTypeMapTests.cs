/*
 * Checks, with one seven-card example per hand type, that the type held in a MaskRank hand value
 * maps to the engine's HandType, and that the showdown evaluator names the same type for the same
 * cards.
 */
using AppCore.Bots;
using AppCore.Engine;
using Kestrel.HandEvaluator;

namespace Bots.Tests;

public class HandTypeMapTests
{
    [Theory]
    [InlineData("As Ks", "Qs Js 10s 2c 3d", HandType.RoyalFlush)]
    [InlineData("9s Ks", "Qs Js 10s 2c 3d", HandType.StraightFlush)]
    [InlineData("5h 5d", "5c 5s Kh 2c 3d", HandType.FourOfAKind)]
    [InlineData("Kh Kd", "Kc 2s 2h 7c 3d", HandType.FullHouse)]
    [InlineData("Ah 9h", "2h 5h Kh 7c 3d", HandType.Flush)]
    [InlineData("Ah 2d", "3c 4s 5h Jc Qd", HandType.Straight)]
    [InlineData("9h 9d", "9c As 4h Jc 3d", HandType.ThreeOfKind)]
    [InlineData("Ah Ad", "Kc Ks 4h Jc 3d", HandType.TwoPairs)]
    [InlineData("Ah Kd", "Ac 8s 4h Jc 3d", HandType.OnePair)]
    [InlineData("Ah Kd", "9c 8s 4h Jc 3d", HandType.HighCard)]
    public void The_bitmask_type_of_a_hand_is_the_type_the_showdown_gives_it(string hole, string board, HandType type)
    {
        // MaskRank takes the cards run together ("AsKs"), while the evaluator below takes them as
        // an array, so the same text has its spaces removed here and is split on them there.
        var value = new MaskRank.Hand(hole.Replace(" ", ""), board.Replace(" ", "")).HandValue;
        Assert.Equal(type, HandTypeMap.ToHandType(value));
        Assert.Equal(PokerHands.TypeOf(HandEvaluators.Evaluate(hole.Split(' '), board.Split(' '), null)), HandTypeMap.ToHandType(value));
    }
}
