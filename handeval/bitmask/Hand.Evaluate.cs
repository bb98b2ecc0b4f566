using System.Numerics;
using System.Runtime.CompilerServices;

namespace MaskRank;

public partial class Hand
{
    /// <summary>Evaluates a set of cards given as a mask into one hand value; a greater value is a better hand.</summary>
    /// <remarks>
    /// The evaluation reads only lookup tables and never allocates, so it may run on any number of threads at once.
    /// </remarks>
    /// <param name="mask">The card mask, with bit (rank + 13 × suit) set for each card.</param>
    /// <param name="numberOfCards">
    /// The number of cards in <paramref name="mask"/>; it is trusted, and a count that does not match the mask gives a
    /// meaningless value.
    /// </param>
    /// <returns>The hand value: the hand type in bits 24-27 and up to five card ranks below it.</returns>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe uint Evaluate(ulong mask, int numberOfCards)
    {
        // Rotating instead of shifting keeps the mask in its register, and the low 13 bits are the same either way.
        ulong sc = mask & 0x1FFF;
        ulong sd = BitOperations.RotateRight(mask, DIAMOND_OFFSET) & 0x1FFF;
        ulong sh = BitOperations.RotateRight(mask, HEART_OFFSET) & 0x1FFF;
        ulong ss = BitOperations.RotateRight(mask, SPADE_OFFSET) & 0x1FFF;
        byte* tables = (byte*)s_fastTables;

        // Without a flush the value depends only on how many cards of each rank there are. The four suits' entries
        // add up to that rank-count key, topped by the card count (plus FlushMark for each suit of five or more).
        ulong* rankCounts = (ulong*)(tables + FastRankCountOffset);
        ulong key = (rankCounts[sc] + rankCounts[sd]) + (rankCounts[sh] + rankCounts[ss]);
        uint cards = (ushort)key;
        if (cards == (uint)numberOfCards && (uint)numberOfCards <= MaxKeyedCards)
        {
            byte* keyed = tables + (numberOfCards == MaxKeyedCards ? FastSevenOffset : FastFewerOffset);
            return KeyedValue(keyed, key, sc + sd + sh + ss);
        }

        return EvaluateUnkeyed(mask, numberOfCards, cards, sc, sd, sh, ss);
    }

    /// <summary>Evaluates a card mask, counting its cards itself.</summary>
    /// <param name="mask">The card mask.</param>
    /// <returns>The hand value of the cards in the mask.</returns>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Evaluate(ulong mask)
    {
        return Evaluate(mask, BitCount(mask));
    }

    /// <summary>Evaluates the cards of a card text.</summary>
    /// <param name="text">A card text such as "As Kd" or "AsKd10h9c2d".</param>
    /// <returns>The hand value of the distinct cards read from the text.</returns>
    /// <exception cref="ArgumentException">The text ends in a lone '1'.</exception>
    public static uint Evaluate(string text)
    {
        return Evaluate(ParseHand(text));
    }

    /// <summary>Counts the cards of a mask, as the sum of the set bits of its eight bytes.</summary>
    /// <param name="mask">The card mask.</param>
    /// <returns>The number of set bits.</returns>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int BitCount(ulong mask)
    {
        // The processor's population count gives the same sum as adding up the byte counts of the bits table.
        return BitOperations.PopCount(mask);
    }

    // Up to seven cards with a flush: only the flush suit, the one suit of five or more, decides the value, and the
    // other suits' entries of the flush table are 0. Anything else the rule decides step by step.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static unsafe uint EvaluateUnkeyed(ulong mask, int numberOfCards, uint cards, ulong sc, ulong sd, ulong sh, ulong ss)
    {
        if (cards == (uint)numberOfCards + FlushMark && (uint)numberOfCards <= MaxKeyedCards)
        {
            uint* flushes = (uint*)((byte*)s_fastTables + FastFlushOffset);
            return flushes[sc] | flushes[sd] | flushes[sh] | flushes[ss];
        }

        return EvaluateStepByStep(mask, numberOfCards);
    }

    // The rule written out step by step: the source of the keyed values and the answer for masks of more than seven
    // cards and for counts that do not match the mask.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static uint EvaluateStepByStep(ulong mask, int numberOfCards)
    {
        uint sc = (uint)(mask >> CLUB_OFFSET) & 0x1FFF;
        uint sd = (uint)(mask >> DIAMOND_OFFSET) & 0x1FFF;
        uint sh = (uint)(mask >> HEART_OFFSET) & 0x1FFF;
        uint ss = (uint)(mask >> SPADE_OFFSET) & 0x1FFF;
        uint ranks = sc | sd | sh | ss;
        uint nRanks = s_nBitsTable[ranks];
        uint nDups = (uint)(numberOfCards - (int)nRanks);
        uint result = 0;

        if (nRanks >= 5)
        {
            // Spades are looked at first; with more than seven cards two suits can hold five and the order matters.
            uint flushSuit = s_nBitsTable[ss] >= 5 ? ss
                : s_nBitsTable[sc] >= 5 ? sc
                : s_nBitsTable[sd] >= 5 ? sd
                : s_nBitsTable[sh] >= 5 ? sh
                : 0;
            if (flushSuit != 0)
            {
                uint straightTop = s_straightTable[flushSuit];
                if (straightTop != 0)
                {
                    return HANDTYPE_VALUE_STRAIGHTFLUSH + (straightTop << TOP_CARD_SHIFT);
                }

                result = HANDTYPE_VALUE_FLUSH + s_topFiveCardsTable[flushSuit];
            }
            else if (s_straightTable[ranks] != 0)
            {
                result = HANDTYPE_VALUE_STRAIGHT + ((uint)s_straightTable[ranks] << TOP_CARD_SHIFT);
            }

            if (result != 0 && nDups < 3)
            {
                return result;
            }
        }

        uint pairMask = ranks ^ (sc ^ sd ^ sh ^ ss);
        uint threeMask = ((sc & sd) | (sh & ss)) & ((sc & sh) | (sd & ss));
        switch (nDups)
        {
            case 0:
                return HANDTYPE_VALUE_HIGHCARD + s_topFiveCardsTable[ranks];

            case 1:
                return HANDTYPE_VALUE_PAIR + ((uint)s_topCardTable[pairMask] << TOP_CARD_SHIFT)
                    + ((s_topFiveCardsTable[ranks ^ pairMask] >> CARD_WIDTH) & ~CARD_MASK);

            case 2:
                if (pairMask != 0)
                {
                    return HANDTYPE_VALUE_TWOPAIR + (s_topFiveCardsTable[pairMask] & (TOP_CARD_MASK | SECOND_CARD_MASK))
                        + ((uint)s_topCardTable[ranks ^ pairMask] << THIRD_CARD_SHIFT);
                }

                uint others = ranks ^ threeMask;
                uint second = s_topCardTable[others];
                return HANDTYPE_VALUE_TRIPS + ((uint)s_topCardTable[threeMask] << TOP_CARD_SHIFT)
                    + (second << SECOND_CARD_SHIFT)
                    + ((uint)s_topCardTable[others ^ (1u << (int)second)] << THIRD_CARD_SHIFT);
        }

        uint fourMask = sc & sd & sh & ss;
        if (fourMask != 0)
        {
            uint four = s_topCardTable[fourMask];
            return HANDTYPE_VALUE_FOUR_OF_A_KIND + (four << TOP_CARD_SHIFT)
                + ((uint)s_topCardTable[ranks ^ (1u << (int)four)] << SECOND_CARD_SHIFT);
        }

        if (s_nBitsTable[pairMask] != nDups)
        {
            uint three = s_topCardTable[threeMask];
            return HANDTYPE_VALUE_FULLHOUSE + (three << TOP_CARD_SHIFT)
                + ((uint)s_topCardTable[(pairMask | threeMask) ^ (1u << (int)three)] << SECOND_CARD_SHIFT);
        }

        if (result != 0)
        {
            return result;
        }

        uint top = s_topCardTable[pairMask];
        uint next = s_topCardTable[pairMask ^ (1u << (int)top)];
        return HANDTYPE_VALUE_TWOPAIR + (top << TOP_CARD_SHIFT) + (next << SECOND_CARD_SHIFT)
            + ((uint)s_topCardTable[ranks ^ (1u << (int)top) ^ (1u << (int)next)] << THIRD_CARD_SHIFT);
    }
}
