using Kestrel.HandEvaluator.Enums;

namespace Kestrel.HandEvaluator.Evaluators;

/// <summary>
/// Finds the high-card hand: the five highest cards, one card per group. Any non-empty card set has one.
/// </summary>
public class HighCardHandEvaluator : AbstractHandEvaluator
{
    /// <inheritdoc/>
    public override HandEnum HandType => HandEnum.HighCard;

    /// <summary>Describes the card set by its highest cards, at most five, one card per group.</summary>
    /// <param name="cards">The card set.</param>
    /// <param name="parms">The configuration of the evaluation.</param>
    /// <returns>The high-card hand, or <see langword="null"/> for an empty card set.</returns>
    public override HandEvaluationResult? Evaluation(PlayingCard[] cards, EvaluationParams parms)
    {
        if (cards.Length <= 0)
        {
            return null;
        }

        PlayingCard[] sorted = CardGroups.SortedDescending(cards);
        HandEvaluationResult result = CreateResult(parms);
        int take = Math.Min(5, sorted.Length);
        for (int i = 0; i < take; i++)
        {
            result.Cards.Add([sorted[i]]);
        }

        return result;
    }

    /// <summary>Gives "HighCard".</summary>
    /// <param name="result">A result made by this evaluator.</param>
    /// <returns>The hand-type text.</returns>
    public override string ResultToString(HandEvaluationResult result) => "HighCard";

    /// <summary>Gives the text of the highest card only; the other cards are kickers.</summary>
    /// <param name="result">A result made by this evaluator.</param>
    /// <returns>One card text.</returns>
    public override string[] GetCards(HandEvaluationResult result) => [result.Cards[0][0].ToString()];
}
