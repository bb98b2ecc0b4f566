using Kestrel.HandEvaluator.Enums;

namespace Kestrel.HandEvaluator.Evaluators;

/// <summary>
/// Finds the best one-pair hand: the highest value held exactly twice, then up to three kickers.
/// </summary>
public class OnePairHandEvaluator : AbstractHandEvaluator
{
    /// <inheritdoc/>
    public override HandEnum HandType => HandEnum.OnePair;

    /// <summary>
    /// Describes the card set by its highest pair (group 1), then the highest of the other cards, up to three,
    /// one card per group.
    /// </summary>
    /// <param name="cards">The card set.</param>
    /// <param name="parms">The configuration of the evaluation.</param>
    /// <returns>The hand, or <see langword="null"/> when no value is held exactly twice.</returns>
    public override HandEvaluationResult? Evaluation(PlayingCard[] cards, EvaluationParams parms)
    {
        if (cards.Length <= 1)
        {
            return null;
        }

        Span<int> counts = stackalloc int[CardGroups.ValueSlots];
        CardGroups.CountValues(cards, counts);
        int pair = CardGroups.HighestValueHeld(counts, 2);
        if (pair == 0)
        {
            return null;
        }

        PlayingCard[] sorted = CardGroups.SortedDescending(cards);
        HandEvaluationResult result = CreateResult(parms);
        result.Cards.Add(CardGroups.CardsOfValue(sorted, pair, 2));
        CardGroups.AddKickers(result.Cards, sorted, 3, pair);
        return result;
    }

    /// <summary>Gives "OnePair".</summary>
    /// <param name="result">A result made by this evaluator.</param>
    /// <returns>The hand-type text.</returns>
    public override string ResultToString(HandEvaluationResult result) => "OnePair";

    /// <summary>Gives the texts of the two paired cards.</summary>
    /// <param name="result">A result made by this evaluator.</param>
    /// <returns>Two card texts.</returns>
    public override string[] GetCards(HandEvaluationResult result) => CardGroups.Texts(result.Cards, 1);
}
