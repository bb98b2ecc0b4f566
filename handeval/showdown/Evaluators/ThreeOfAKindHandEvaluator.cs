using Kestrel.HandEvaluator.Enums;

namespace Kestrel.HandEvaluator.Evaluators;

/// <summary>
/// Finds the best three-of-a-kind hand: the highest value held exactly three times, then up to two kickers.
/// </summary>
public class ThreeOfAKindHandEvaluator : AbstractHandEvaluator
{
    /// <inheritdoc/>
    public override HandEnum HandType => HandEnum.ThreeOfAKind;

    /// <summary>
    /// Describes the card set by its highest triple (group 1), then the highest of the other cards, up to two,
    /// one card per group.
    /// </summary>
    /// <param name="cards">The card set.</param>
    /// <param name="parms">The configuration of the evaluation.</param>
    /// <returns>The hand, or <see langword="null"/> when no value is held exactly three times.</returns>
    public override HandEvaluationResult? Evaluation(PlayingCard[] cards, EvaluationParams parms)
    {
        if (cards.Length <= 2)
        {
            return null;
        }

        Span<int> counts = stackalloc int[CardGroups.ValueSlots];
        CardGroups.CountValues(cards, counts);
        int triple = CardGroups.HighestValueHeld(counts, 3);
        if (triple == 0)
        {
            return null;
        }

        PlayingCard[] sorted = CardGroups.SortedDescending(cards);
        HandEvaluationResult result = CreateResult(parms);
        result.Cards.Add(CardGroups.CardsOfValue(sorted, triple, 3));
        CardGroups.AddKickers(result.Cards, sorted, 2, triple);
        return result;
    }

    /// <summary>Gives "ThreeOfKind", the name the game's hand types use for this hand.</summary>
    /// <param name="result">A result made by this evaluator.</param>
    /// <returns>The hand-type text.</returns>
    public override string ResultToString(HandEvaluationResult result) => "ThreeOfKind";

    /// <summary>Gives the texts of the three cards of the triple.</summary>
    /// <param name="result">A result made by this evaluator.</param>
    /// <returns>Three card texts.</returns>
    public override string[] GetCards(HandEvaluationResult result) => CardGroups.Texts(result.Cards, 1);
}
