using Kestrel.HandEvaluator.Enums;

namespace Kestrel.HandEvaluator.Evaluators;

/// <summary>
/// Finds the best straight: five cards of consecutive values, or the low straight that an ace ends when the
/// configuration allows it.
/// </summary>
public class StraightHandEvaluator : AbstractHandEvaluator
{
    /// <inheritdoc/>
    public override HandEnum HandType => HandEnum.Straight;

    /// <summary>Describes the card set by its best straight, one group of five cards from the top down.</summary>
    /// <param name="cards">The card set.</param>
    /// <param name="parms">The configuration of the evaluation.</param>
    /// <returns>The hand, or <see langword="null"/> when the card set holds no straight.</returns>
    public override HandEvaluationResult? Evaluation(PlayingCard[] cards, EvaluationParams parms)
    {
        PlayingCard[] distinct = CardGroups.SortedDescending(CardGroups.FirstOfEachValue(cards));
        PlayingCard[]? straight = GetBestStraight(distinct, parms);
        if (straight is null)
        {
            return null;
        }

        HandEvaluationResult result = CreateResult(parms);
        result.Cards.Add(straight);
        return result;
    }

    /// <summary>Gives "Straight".</summary>
    /// <param name="result">A result made by this evaluator.</param>
    /// <returns>The hand-type text.</returns>
    public override string ResultToString(HandEvaluationResult result) => "Straight";

    /// <summary>Gives the texts of the five cards of the straight, from the top down.</summary>
    /// <param name="result">A result made by this evaluator.</param>
    /// <returns>Five card texts.</returns>
    public override string[] GetCards(HandEvaluationResult result) => CardGroups.Texts(result.Cards, 1);

    /// <summary>
    /// Finds the best straight among cards of distinct values.
    /// </summary>
    /// <remarks>
    /// Five cards whose values span exactly four steps form a straight. When
    /// <see cref="EvaluationParams.UseAceForLowStraight"/> is set and <see cref="EvaluationParams.UsedCardValues"/>
    /// has at least four entries, an ace with a card of each of the four lowest used values also forms one,
    /// written from its fourth value down to the ace (Five, Four, Three, Two, Ace by default). The straight with the
    /// highest top card wins, the earliest found among equal ones; the ace-low straight therefore ranks below
    /// the six-high straight.
    /// </remarks>
    /// <param name="distinctCards">One card per value, sorted from high to low.</param>
    /// <param name="parms">The configuration of the evaluation.</param>
    /// <returns>The five cards of the best straight, from the top down, or <see langword="null"/> when there is none.</returns>
    public static PlayingCard[]? GetBestStraight(PlayingCard[] distinctCards, EvaluationParams parms)
    {
        ArgumentNullException.ThrowIfNull(distinctCards);
        ArgumentNullException.ThrowIfNull(parms);

        int best = -1;
        for (int i = 0; i + 4 < distinctCards.Length; i++)
        {
            bool isStraight = (int)distinctCards[i].Value - (int)distinctCards[i + 4].Value == 4;
            if (isStraight && (best < 0 || distinctCards[i].CompareTo(distinctCards[best]) > 0))
            {
                best = i;
            }
        }

        PlayingCard[]? low = LowStraight(distinctCards, parms);
        if (low is not null && (best < 0 || low[0].CompareTo(distinctCards[best]) > 0))
        {
            return low;
        }

        return best < 0 ? null : distinctCards[best..(best + 5)];
    }

    private static PlayingCard[]? LowStraight(PlayingCard[] distinctCards, EvaluationParams parms)
    {
        NominalValueEnum[] used = parms.UsedCardValues;
        if (!parms.UseAceForLowStraight || used is null || used.Length < 4)
        {
            return null;
        }

        PlayingCard? ace = FirstOfValue(distinctCards, NominalValueEnum.Ace);
        if (ace is null)
        {
            return null;
        }

        Span<NominalValueEnum> lowest = stackalloc NominalValueEnum[4];
        FourLowest(used, lowest);

        var straight = new PlayingCard[5];
        for (int k = 0; k < 4; k++)
        {
            PlayingCard? card = FirstOfValue(distinctCards, lowest[k]);
            if (card is null)
            {
                return null;
            }

            straight[3 - k] = card;
        }

        straight[4] = ace;
        return straight;
    }

    private static PlayingCard? FirstOfValue(PlayingCard[] cards, NominalValueEnum value)
    {
        foreach (PlayingCard card in cards)
        {
            if (card.Value == value)
            {
                return card;
            }
        }

        return null;
    }

    private static void FourLowest(NominalValueEnum[] used, Span<NominalValueEnum> lowest)
    {
        bool ascending = true;
        for (int i = 1; i < used.Length && ascending; i++)
        {
            ascending = used[i - 1] <= used[i];
        }

        // The default list is already in order; only an unusual list pays for a sorted copy.
        NominalValueEnum[] ordered = ascending ? used : [.. used.Order()];
        ordered.AsSpan(0, 4).CopyTo(lowest);
    }
}
