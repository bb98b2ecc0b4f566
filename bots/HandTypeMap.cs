using AppCore.Engine;
using HandTypes = MaskRank.Hand.HandTypes;

namespace AppCore.Bots;

/// <summary>The bitmask evaluator's hand types as the engine's, member by member.</summary>
public static class HandTypeMap
{
    /// <summary>
    /// The engine's hand type of a bitmask hand type; a straight flush topped by an ace (<paramref name="aceHigh"/>)
    /// is the engine's royal flush.
    /// </summary>
    public static HandType ToHandType(HandTypes type, bool aceHigh) => type switch
    {
        HandTypes.StraightFlush => aceHigh ? HandType.RoyalFlush : HandType.StraightFlush,
        HandTypes.FourOfAKind => HandType.FourOfAKind,
        HandTypes.FullHouse => HandType.FullHouse,
        HandTypes.Flush => HandType.Flush,
        HandTypes.Straight => HandType.Straight,
        HandTypes.Trips => HandType.ThreeOfKind,
        HandTypes.TwoPair => HandType.TwoPairs,
        HandTypes.Pair => HandType.OnePair,
        HandTypes.HighCard => HandType.HighCard,
        _ => HandType.None,
    };

    /// <summary>The engine's hand type of a bitmask hand value.</summary>
    public static HandType ToHandType(uint handValue) =>
        ToHandType((HandTypes)MaskRank.Hand.HandType(handValue), MaskRank.Hand.TopCard(handValue) == MaskRank.Hand.RankAce);
}
