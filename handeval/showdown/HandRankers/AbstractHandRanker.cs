using Kestrel.HandEvaluator.Enums;

namespace Kestrel.HandEvaluator.HandRankers;

/// <summary>
/// Orders the hand types: when two results of different types meet, the type with the higher rank wins.
/// </summary>
public abstract class AbstractHandRanker
{
    /// <summary>Gives the rank of a hand type; a higher rank beats a lower one.</summary>
    /// <param name="hand">The hand type.</param>
    /// <returns>The rank of <paramref name="hand"/>.</returns>
    public abstract int Rank(HandEnum hand);
}
