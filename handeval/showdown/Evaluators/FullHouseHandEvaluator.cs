using Kestrel.HandEvaluator.Enums;

namespace Kestrel.HandEvaluator.Evaluators;

/// <summary>
/// Finds the best full house: the highest triple with the highest pair, or with the next triple when there is no pair.
/// </summary>
public class FullHouseHandEvaluator : AbstractHandEvaluator
{
    /// <inheritdoc/>
    public override HandEnum HandType => HandEnum.FullHouse;

    /// <summary>
    /// Describes the card set by its highest triple (group 1) and its highest pair (group 2); without a pair,
    /// group 2 is the second-highest triple, all three of its cards.
    /// </summary>
    /// <param name="cards">The card set.</param>
    /// <param name="parms">The configuration of the evaluation.</param>
    /// <returns>The hand, or <see langword="null"/> when there is no triple, or neither a pair nor a second triple.</returns>
    public override HandEvaluationResult? Evaluation(PlayingCard[] cards, EvaluationParams parms)
    {
        if (cards.Length <= 4)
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

        int pair = CardGroups.HighestValueHeld(counts, 2);
        int pairSize = 2;
        if (pair == 0)
        {
            pair = CardGroups.HighestValueHeld(counts, 3, except: triple);
            pairSize = 3;
        }

        if (pair == 0)
        {
            return null;
        }

        PlayingCard[] sorted = CardGroups.SortedDescending(cards);
        HandEvaluationResult result = CreateResult(parms);
        result.Cards.Add(CardGroups.CardsOfValue(sorted, triple, 3));
        result.Cards.Add(CardGroups.CardsOfValue(sorted, pair, pairSize));
        return result;
    }

    /// <summary>Gives "FullHouse".</summary>
    /// <param name="result">A result made by this evaluator.</param>
    /// <returns>The hand-type text.</returns>
    public override string ResultToString(HandEvaluationResult result) => "FullHouse";

    /// <summary>
    /// Gives the texts of the cards of the triple and of the pair; when the pair is a second triple, all six.
    /// </summary>
    /// <param name="result">A result made by this evaluator.</param>
    /// <returns>Five card texts, or six when the pair is a second triple.</returns>
    public override string[] GetCards(HandEvaluationResult result) => CardGroups.Texts(result.Cards, 2);
}
