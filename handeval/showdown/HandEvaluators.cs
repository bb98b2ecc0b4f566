using Kestrel.HandEvaluator.Evaluators;

namespace Kestrel.HandEvaluator;

/// <summary>
/// Finds the best hand of a set of card texts, and ranks several card holders by their best hands.
/// </summary>
public static class HandEvaluators
{
    /// <summary>
    /// Finds the best hand of a holder's cards: every evaluator of the configuration is run on every card set its
    /// selector makes, and the strongest result wins (the first of equally strong ones).
    /// </summary>
    /// <param name="playerCards">The texts of the holder's own cards.</param>
    /// <param name="communityCards">The texts of the shared cards.</param>
    /// <param name="parms">The configuration of the evaluation; <see langword="null"/> means a new default configuration.</param>
    /// <returns>The best hand, or <see langword="null"/> when no evaluator finds one (for example without any card).</returns>
    /// <exception cref="Exceptions.InvalidStringRepresentationException">A text cannot be read as a card.</exception>
    public static HandEvaluationResult? Evaluate(
        IEnumerable<string> playerCards,
        IEnumerable<string> communityCards,
        EvaluationParams? parms)
    {
        parms ??= new EvaluationParams();

        // Evaluators hold no state, so one list serves every card set of the holder.
        IEnumerable<AbstractHandEvaluator> supplied = parms.EvaluatorFactory.Evaluators;
        IReadOnlyList<AbstractHandEvaluator> evaluators = supplied as IReadOnlyList<AbstractHandEvaluator> ?? [.. supplied];

        HandEvaluationResult? best = null;
        foreach (PlayingCard[] cards in parms.Selector.SelectCards(playerCards, communityCards, parms))
        {
            HandEvaluationResult? bestOfSet = null;
            for (int i = 0; i < evaluators.Count; i++)
            {
                HandEvaluationResult? result = evaluators[i].Evaluation(cards, parms);
                if (result is not null && (bestOfSet is null || result.CompareTo(bestOfSet) > 0))
                {
                    bestOfSet = result;
                }
            }

            if (bestOfSet is not null && (best is null || bestOfSet.CompareTo(best) > 0))
            {
                best = bestOfSet;
            }
        }

        return best;
    }

    /// <summary>
    /// Evaluates every holder and ranks them: 1 for the best hand, equal ranks for equal hands, and dense ranks
    /// below (hands H1 &gt; H2 = H3 &gt; H4 get 1, 2, 2, 3).
    /// </summary>
    /// <remarks>
    /// Within a group the holders keep their input order. A holder whose cards make no hand keeps the rank
    /// <see cref="int.MaxValue"/> and is placed in the last group.
    /// </remarks>
    /// <typeparam name="T">The caller's holder type.</typeparam>
    /// <param name="cardHolders">The holders to rank.</param>
    /// <param name="parms">
    /// The configuration passed to every entry unchanged; <see langword="null"/> means each entry makes its own default configuration.
    /// </param>
    /// <returns>The entries grouped by rank, keyed by the rank, groups in ascending rank order.</returns>
    /// <exception cref="Exceptions.InvalidStringRepresentationException">A text of some holder cannot be read as a card.</exception>
    public static IReadOnlyList<IGrouping<int, EvaluatedCardHolder<T>>> Evaluate<T>(IEnumerable<T> cardHolders, EvaluationParams? parms)
        where T : IStringCardsHolder
    {
        ArgumentNullException.ThrowIfNull(cardHolders);

        // OrderByDescending is stable, which keeps equal hands in input order.
        List<EvaluatedCardHolder<T>> sorted = cardHolders
            .Select(holder => new EvaluatedCardHolder<T>(holder, parms))
            .OrderByDescending(entry => entry.Evaluation, NoHandLastComparer.Instance)
            .ToList();

        int counter = 0;
        HandEvaluationResult? previous = null;
        foreach (EvaluatedCardHolder<T> entry in sorted)
        {
            HandEvaluationResult? evaluation = entry.Evaluation;
            if (evaluation is null)
            {
                break;
            }

            entry.Rank = previous is not null && evaluation.CompareTo(previous) == 0 ? counter : ++counter;
            previous = evaluation;
        }

        return sorted.GroupBy(entry => entry.Rank).ToList();
    }

    private sealed class NoHandLastComparer : IComparer<HandEvaluationResult?>
    {
        public static readonly NoHandLastComparer Instance = new();

        public int Compare(HandEvaluationResult? x, HandEvaluationResult? y)
        {
            if (x is null)
            {
                return y is null ? 0 : -1;
            }

            return y is null ? 1 : x.CompareTo(y);
        }
    }
}
