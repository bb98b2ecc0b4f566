using Kestrel.HandEvaluator.Evaluators;

namespace Kestrel.HandEvaluator.EvaluatorFactories;

/// <summary>
/// Supplies the evaluators of the hand types made of equal values only: straights and flushes of every kind are never found.
/// </summary>
public class NoStraightNoFlushEvaluatorFactory : AbstractEvaluatorFactory
{
    /// <summary>
    /// Gets new instances of <see cref="HighCardHandEvaluator"/>, <see cref="OnePairHandEvaluator"/>,
    /// <see cref="TwoPairsHandEvaluator"/>, <see cref="ThreeOfAKindHandEvaluator"/>, <see cref="FullHouseHandEvaluator"/>
    /// and <see cref="FourOfAKindHandEvaluator"/>, in this order.
    /// </summary>
    public override IEnumerable<AbstractHandEvaluator> Evaluators =>
    [
        new HighCardHandEvaluator(),
        new OnePairHandEvaluator(),
        new TwoPairsHandEvaluator(),
        new ThreeOfAKindHandEvaluator(),
        new FullHouseHandEvaluator(),
        new FourOfAKindHandEvaluator(),
    ];
}
