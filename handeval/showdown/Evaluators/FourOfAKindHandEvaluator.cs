using Kestrel.HandEvaluator.Enums;

namespace Kestrel.HandEvaluator.Evaluators;

/// <summary>
/// Finds four of a kind: the highest value held four times, then one kicker.
/// </summary>
public class FourOfAKindHandEvaluator : AbstractHandEvaluator
{
    /// <inheritdoc/>
    public override HandEnum HandType => HandEnum.FourOfAKind;

    /// <summary>Describes the card set by its four cards of one value (group 1) and the highest other card (group 2), if any.</summary>
    /// <param name="cards">The card set.</param>
    /// <param name="parms">The configuration of the evaluation.</param>
    /// <returns>The hand, or <see langword="null"/> when no value is held four times.</returns>
    public override HandEvaluationResult? Evaluation(PlayingCard[] cards, EvaluationParams parms)
    {
        if (cards.Length <= 3)
        {
            return null;
        }

        Span<int> counts = stackalloc int[CardGroups.ValueSlots];
        CardGroups.CountValues(cards, counts);
        int quad = CardGroups.HighestValueHeld(counts, 4);
        if (quad == 0)
        {
            return null;
        }

        PlayingCard[] sorted = CardGroups.SortedDescending(cards);
        HandEvaluationResult result = CreateResult(parms);
        result.Cards.Add(CardGroups.CardsOfValue(sorted, quad, 4));
        CardGroups.AddKickers(result.Cards, sorted, 1, quad);
        return result;
    }

    /// <summary>Gives "FourOfAKind".</summary>
    /// <param name="result">A result made by this evaluator.</param>
    /// <returns>The hand-type text.</returns>
    public override string ResultToString(HandEvaluationResult result) => "FourOfAKind";

    /// <summary>Gives the texts of the four cards of one value.</summary>
    /// <param name="result">A result made by this evaluator.</param>
    /// <returns>Four card texts.</returns>
    public override string[] GetCards(HandEvaluationResult result) => CardGroups.Texts(result.Cards, 1);
}
