using Kestrel.HandEvaluator.Evaluators;

namespace Kestrel.HandEvaluator.EvaluatorFactories;

/// <summary>
/// Supplies a single evaluator, so that only one hand type is looked for.
/// </summary>
/// <typeparam name="TEvaluator">The type of the one evaluator.</typeparam>
public class SingleEvaluatorFactory<TEvaluator> : AbstractEvaluatorFactory
    where TEvaluator : AbstractHandEvaluator, new()
{
    /// <summary>Gets one new instance of <typeparamref name="TEvaluator"/>; every read makes a new one.</summary>
    public override IEnumerable<AbstractHandEvaluator> Evaluators => [new TEvaluator()];
}
