using Kestrel.HandEvaluator.Evaluators;

namespace Kestrel.HandEvaluator.EvaluatorFactories;

/// <summary>
/// Supplies the hand-type evaluators that are tried on every card set; only the hand types they find can be reported.
/// </summary>
public abstract class AbstractEvaluatorFactory
{
    /// <summary>Gets the evaluators to try on a card set.</summary>
    public abstract IEnumerable<AbstractHandEvaluator> Evaluators { get; }
}
