using AppCore.Engine;
using static MaskRank.Hand;

namespace AppCore.Bots;

/// <summary>The bitmask evaluator's hand types as the engine's, member by member.</summary>
public static class HandTypeMap
{
    /// <summary>
    /// The engine's hand type of a bitmask hand type; a straight flush topped by an ace (<paramref name="aceHigh"/>)
    /// is the engine's royal flush.
    /// </summary>
    public static PK.PokerType ToPokerType(HandTypes type, bool aceHigh) => type switch
    {
        HandTypes.StraightFlush => aceHigh ? PK.PokerType.RoyalFlush : PK.PokerType.StraightFlush,
        HandTypes.FourOfAKind => PK.PokerType.FourOfAKind,
        HandTypes.FullHouse => PK.PokerType.FullHouse,
        HandTypes.Flush => PK.PokerType.Flush,
        HandTypes.Straight => PK.PokerType.Straight,
        HandTypes.Trips => PK.PokerType.ThreeOfKind,
        HandTypes.TwoPair => PK.PokerType.TwoPairs,
        HandTypes.Pair => PK.PokerType.OnePair,
        HandTypes.HighCard => PK.PokerType.HighCard,
        _ => PK.PokerType.None,
    };

    /// <summary>The engine's hand type of a bitmask hand value.</summary>
    public static PK.PokerType ToPokerType(uint handValue) =>
        ToPokerType((HandTypes)HandType(handValue), TopCard(handValue) == RankAce);
}
