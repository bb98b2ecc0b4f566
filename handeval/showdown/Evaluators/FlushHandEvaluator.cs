using Kestrel.HandEvaluator.Enums;

namespace Kestrel.HandEvaluator.Evaluators;

/// <summary>
/// Finds a flush: the five highest cards of a suit that holds at least five cards.
/// </summary>
public class FlushHandEvaluator : AbstractHandEvaluator
{
    /// <inheritdoc/>
    public override HandEnum HandType => HandEnum.Flush;

    /// <summary>
    /// Describes the card set by the five highest cards of the first suit, in order of first occurrence, that holds
    /// more than four cards; one card per group, so that all five decide between flushes.
    /// </summary>
    /// <param name="cards">The card set.</param>
    /// <param name="parms">The configuration of the evaluation.</param>
    /// <returns>The hand, or <see langword="null"/> when no suit holds five cards.</returns>
    public override HandEvaluationResult? Evaluation(PlayingCard[] cards, EvaluationParams parms)
    {
        if (cards.Length < 5)
        {
            return null;
        }

        Span<int> counts = stackalloc int[CardGroups.SuitSlots];
        foreach (PlayingCard card in cards)
        {
            counts[(int)card.Suit]++;
        }

        foreach (PlayingCard card in cards)
        {
            int size = counts[(int)card.Suit];
            if (size <= 4)
            {
                continue;
            }

            PlayingCard[] sorted = CardGroups.SortedDescending(CardGroups.CardsOfSuit(cards, card.Suit, size));
            HandEvaluationResult result = CreateResult(parms);
            for (int i = 0; i < 5; i++)
            {
                result.Cards.Add([sorted[i]]);
            }

            return result;
        }

        return null;
    }

    /// <summary>Gives "Flush".</summary>
    /// <param name="result">A result made by this evaluator.</param>
    /// <returns>The hand-type text.</returns>
    public override string ResultToString(HandEvaluationResult result) => "Flush";

    /// <summary>Gives the texts of the five cards of the flush, highest first.</summary>
    /// <param name="result">A result made by this evaluator.</param>
    /// <returns>Five card texts.</returns>
    public override string[] GetCards(HandEvaluationResult result) => CardGroups.Texts(result.Cards, result.Cards.Count);
}
