using Kestrel.HandEvaluator.Enums;

namespace Kestrel.HandEvaluator.Evaluators;

/// <summary>
/// Finds the best two-pairs hand: the two highest values held exactly twice, then one kicker.
/// </summary>
/// <remarks>
/// With three pairs the lowest pair is no longer part of the hand; its cards compete for the kicker like any other.
/// </remarks>
public class TwoPairsHandEvaluator : AbstractHandEvaluator
{
    /// <inheritdoc/>
    public override HandEnum HandType => HandEnum.TwoPairs;

    /// <summary>
    /// Describes the card set by its highest pair (group 1), its second-highest pair (group 2) and the highest
    /// other card (group 3), when one is left.
    /// </summary>
    /// <param name="cards">The card set.</param>
    /// <param name="parms">The configuration of the evaluation.</param>
    /// <returns>The hand, or <see langword="null"/> when fewer than two values are held exactly twice.</returns>
    public override HandEvaluationResult? Evaluation(PlayingCard[] cards, EvaluationParams parms)
    {
        if (cards.Length <= 3)
        {
            return null;
        }

        Span<int> counts = stackalloc int[CardGroups.ValueSlots];
        CardGroups.CountValues(cards, counts);
        int highPair = CardGroups.HighestValueHeld(counts, 2);
        int lowPair = highPair == 0 ? 0 : CardGroups.HighestValueHeld(counts[..highPair], 2);
        if (lowPair == 0)
        {
            return null;
        }

        PlayingCard[] sorted = CardGroups.SortedDescending(cards);
        HandEvaluationResult result = CreateResult(parms);
        result.Cards.Add(CardGroups.CardsOfValue(sorted, highPair, 2));
        result.Cards.Add(CardGroups.CardsOfValue(sorted, lowPair, 2));
        CardGroups.AddKickers(result.Cards, sorted, 1, highPair, lowPair);
        return result;
    }

    /// <summary>Gives "TwoPairs".</summary>
    /// <param name="result">A result made by this evaluator.</param>
    /// <returns>The hand-type text.</returns>
    public override string ResultToString(HandEvaluationResult result) => "TwoPairs";

    /// <summary>Gives the texts of the four cards of both pairs, the higher pair first.</summary>
    /// <param name="result">A result made by this evaluator.</param>
    /// <returns>Four card texts.</returns>
    public override string[] GetCards(HandEvaluationResult result) => CardGroups.Texts(result.Cards, 2);
}
