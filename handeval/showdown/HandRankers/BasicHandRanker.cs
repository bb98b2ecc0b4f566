using Kestrel.HandEvaluator.Enums;

namespace Kestrel.HandEvaluator.HandRankers;

/// <summary>
/// Orders the hand types as in Texas Hold'em, by their values in <see cref="HandEnum"/>. This is the default ranker.
/// </summary>
public class BasicHandRanker : AbstractHandRanker
{
    /// <summary>Gives the integer value of the hand type as its rank.</summary>
    /// <param name="hand">The hand type.</param>
    /// <returns>The value of <paramref name="hand"/>.</returns>
    public override int Rank(HandEnum hand) => (int)hand;
}
