namespace Bench;

/// <summary>Draws random hands for the benchmarks from a seeded generator, so every run measures the same hands.</summary>
internal static class Deck
{
    // The showdown evaluator reads "10h" where the bitmask evaluator reads "Th".
    private static readonly string[] Ranks = ["2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K", "A"];
    private static readonly char[] Suits = ['c', 'd', 'h', 's'];

    /// <summary>Gets the showdown evaluator's text of a card index (rank + 13 × suit).</summary>
    public static string ShowdownText(int card) => Ranks[card % 13] + Suits[card / 13];

    /// <summary>Draws distinct card indices into a mask until it holds the given number of cards.</summary>
    public static ulong DrawMask(Random random, int cards, ulong dead = 0)
    {
        ulong mask = 0;
        while (System.Numerics.BitOperations.PopCount(mask) < cards)
        {
            ulong card = 1UL << random.Next(52);
            if ((dead & card) == 0)
            {
                mask |= card;
            }
        }

        return mask;
    }

    /// <summary>Lists the card indices of a mask, lowest first.</summary>
    public static int[] Cards(ulong mask)
    {
        var cards = new int[System.Numerics.BitOperations.PopCount(mask)];
        for (int i = 0; mask != 0; i++, mask &= mask - 1)
        {
            cards[i] = System.Numerics.BitOperations.TrailingZeroCount(mask);
        }

        return cards;
    }
}
