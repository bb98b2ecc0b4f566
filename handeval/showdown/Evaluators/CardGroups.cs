using Kestrel.HandEvaluator.Enums;

namespace Kestrel.HandEvaluator.Evaluators;

/// <summary>
/// The sorting and grouping shared by the evaluators, written for card sets of a handful of cards:
/// every showdown evaluates each player's seven cards with nine evaluators, so these avoid LINQ and hashing.
/// </summary>
internal static class CardGroups
{
    /// <summary>One slot per nominal value, indexed by the value itself (1 to 13); slot 0 stays unused.</summary>
    internal const int ValueSlots = (int)NominalValueEnum.Ace + 1;

    internal const int SuitSlots = (int)SuitEnum.Spades + 1;

    /// <summary>Returns a copy of the cards, highest first; cards that compare equal keep their input order.</summary>
    internal static PlayingCard[] SortedDescending(PlayingCard[] cards)
    {
        var sorted = new PlayingCard[cards.Length];
        for (int i = 0; i < cards.Length; i++)
        {
            PlayingCard card = cards[i];
            int j = i;

            // Moving only past strictly lower cards is what keeps equal cards in input order.
            while (j > 0 && sorted[j - 1].CompareTo(card) < 0)
            {
                sorted[j] = sorted[j - 1];
                j--;
            }

            sorted[j] = card;
        }

        return sorted;
    }

    internal static void CountValues(PlayingCard[] cards, Span<int> counts)
    {
        foreach (PlayingCard card in cards)
        {
            counts[(int)card.Value]++;
        }
    }

    /// <summary>
    /// Finds the highest value held exactly <paramref name="size"/> times, other than <paramref name="except"/>;
    /// 0 when there is none. Passing a slice of the counts limits the search to the values below its end.
    /// </summary>
    internal static int HighestValueHeld(ReadOnlySpan<int> counts, int size, int except = 0)
    {
        for (int value = counts.Length - 1; value > 0; value--)
        {
            if (counts[value] == size && value != except)
            {
                return value;
            }
        }

        return 0;
    }

    /// <summary>Returns the <paramref name="size"/> cards of one value, in the order of <paramref name="sorted"/>.</summary>
    internal static PlayingCard[] CardsOfValue(PlayingCard[] sorted, int value, int size)
    {
        var group = new PlayingCard[size];
        int taken = 0;
        for (int i = 0; i < sorted.Length && taken < size; i++)
        {
            if ((int)sorted[i].Value == value)
            {
                group[taken++] = sorted[i];
            }
        }

        return group;
    }

    /// <summary>
    /// Adds up to <paramref name="limit"/> of the remaining cards as one-card groups, highest first, skipping the
    /// values already used by the hand (a grouped value holds all of its cards, so skipping by value leaves
    /// exactly the rest of the set).
    /// </summary>
    internal static void AddKickers(List<PlayingCard[]> groups, PlayingCard[] sorted, int limit, int usedValue1, int usedValue2 = 0)
    {
        for (int i = 0; i < sorted.Length && limit > 0; i++)
        {
            int value = (int)sorted[i].Value;
            if (value != usedValue1 && value != usedValue2)
            {
                groups.Add([sorted[i]]);
                limit--;
            }
        }
    }

    /// <summary>Returns the first card of each value, in input order.</summary>
    internal static PlayingCard[] FirstOfEachValue(PlayingCard[] cards)
    {
        Span<bool> seen = stackalloc bool[ValueSlots];
        var distinct = new PlayingCard[cards.Length];
        int kept = 0;
        for (int i = 0; i < cards.Length; i++)
        {
            int value = (int)cards[i].Value;
            if (!seen[value])
            {
                seen[value] = true;
                distinct[kept++] = cards[i];
            }
        }

        return kept == cards.Length ? distinct : distinct[..kept];
    }

    /// <summary>Returns the cards of one suit, in input order.</summary>
    internal static PlayingCard[] CardsOfSuit(PlayingCard[] cards, SuitEnum suit, int size)
    {
        var group = new PlayingCard[size];
        int taken = 0;
        foreach (PlayingCard card in cards)
        {
            if (card.Suit == suit)
            {
                group[taken++] = card;
            }
        }

        return group;
    }

    /// <summary>Returns the texts of the cards of the given groups, group by group.</summary>
    internal static string[] Texts(List<PlayingCard[]> groups, int groupCount)
    {
        int take = Math.Min(groupCount, groups.Count);
        int length = 0;
        for (int g = 0; g < take; g++)
        {
            length += groups[g].Length;
        }

        var texts = new string[length];
        int next = 0;
        for (int g = 0; g < take; g++)
        {
            foreach (PlayingCard card in groups[g])
            {
                texts[next++] = card.ToString();
            }
        }

        return texts;
    }
}
