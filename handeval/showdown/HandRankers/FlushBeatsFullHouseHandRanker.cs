using Kestrel.HandEvaluator.Enums;

namespace Kestrel.HandEvaluator.HandRankers;

/// <summary>
/// Orders the hand types as <see cref="BasicHandRanker"/> does, except that a flush beats a full house,
/// as in short-deck games where flushes are the rarer hand.
/// </summary>
public class FlushBeatsFullHouseHandRanker : BasicHandRanker
{
    /// <summary>Gives 6 for a flush, 5 for a full house and the integer value of every other hand type.</summary>
    /// <param name="hand">The hand type.</param>
    /// <returns>The rank of <paramref name="hand"/>.</returns>
    public override int Rank(HandEnum hand) => hand switch
    {
        HandEnum.Flush => 6,
        HandEnum.FullHouse => 5,
        _ => base.Rank(hand),
    };
}
