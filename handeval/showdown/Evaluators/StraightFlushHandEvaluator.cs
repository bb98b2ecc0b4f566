using Kestrel.HandEvaluator.Enums;

namespace Kestrel.HandEvaluator.Evaluators;

/// <summary>
/// Finds a straight flush: a straight within the cards of one suit. Topped by an ace it reads "RoyalFlush".
/// </summary>
public class StraightFlushHandEvaluator : AbstractHandEvaluator
{
    /// <inheritdoc/>
    public override HandEnum HandType => HandEnum.StraightFlush;

    /// <summary>
    /// Describes the card set by the best straight among the cards of the first suit, in order of first occurrence,
    /// that holds more than four cards and a straight; one group of five cards from the top down.
    /// </summary>
    /// <param name="cards">The card set.</param>
    /// <param name="parms">The configuration of the evaluation.</param>
    /// <returns>The hand, or <see langword="null"/> when no suit holds a straight.</returns>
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

        Span<bool> tried = stackalloc bool[CardGroups.SuitSlots];
        foreach (PlayingCard card in cards)
        {
            int suit = (int)card.Suit;
            int size = counts[suit];
            if (size <= 4 || tried[suit])
            {
                continue;
            }

            tried[suit] = true;
            PlayingCard[] suited = CardGroups.CardsOfSuit(cards, card.Suit, size);
            PlayingCard[] distinct = CardGroups.SortedDescending(CardGroups.FirstOfEachValue(suited));
            PlayingCard[]? straight = distinct.Length >= 5 ? StraightHandEvaluator.GetBestStraight(distinct, parms) : null;
            if (straight is null)
            {
                continue;
            }

            HandEvaluationResult result = CreateResult(parms);
            result.Cards.Add(straight);
            return result;
        }

        return null;
    }

    /// <summary>Gives "RoyalFlush" when the straight is topped by an ace, otherwise "StraightFlush".</summary>
    /// <param name="result">A result made by this evaluator.</param>
    /// <returns>The hand-type text.</returns>
    public override string ResultToString(HandEvaluationResult result) =>
        result.Cards[0][0].Value == NominalValueEnum.Ace ? "RoyalFlush" : "StraightFlush";

    /// <summary>Gives the texts of the five cards of the straight flush, from the top down.</summary>
    /// <param name="result">A result made by this evaluator.</param>
    /// <returns>Five card texts.</returns>
    public override string[] GetCards(HandEvaluationResult result) => CardGroups.Texts(result.Cards, result.Cards.Count);
}
