using Kestrel.HandEvaluator.Evaluators;

namespace Kestrel.HandEvaluator.EvaluatorFactories;

/// <summary>
/// Supplies an evaluator for every hand type, from high card to straight flush. This is the default factory.
/// </summary>
public class BasicEvaluatorFactory : AbstractEvaluatorFactory
{
    /// <summary>
    /// Gets new instances of the nine evaluators, from <see cref="HighCardHandEvaluator"/> to
    /// <see cref="StraightFlushHandEvaluator"/> in ascending hand order; every read makes new ones.
    /// </summary>
    public override IEnumerable<AbstractHandEvaluator> Evaluators => s_evaluators;

    // Evaluators hold no state, so every evaluation shares one read-only set instead of making nine each time.
    private static readonly IReadOnlyList<AbstractHandEvaluator> s_evaluators = Array.AsReadOnly<AbstractHandEvaluator>(
    [
        new HighCardHandEvaluator(),
        new OnePairHandEvaluator(),
        new TwoPairsHandEvaluator(),
        new ThreeOfAKindHandEvaluator(),
        new StraightHandEvaluator(),
        new FlushHandEvaluator(),
        new FullHouseHandEvaluator(),
        new FourOfAKindHandEvaluator(),
        new StraightFlushHandEvaluator(),
    ]);
}
