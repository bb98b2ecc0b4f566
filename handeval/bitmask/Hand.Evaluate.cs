using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MaskRank;

public partial class Hand
{
    private const int KickerRowHighCard = 0;
    private const int KickerRowPair = 1;
    private const int KickerRowTwoPair = 2;
    private const int KickerRowTrips = 3;
    private const int KickerRows = 4;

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
        // Everything stays 64 bits wide so that no index needs widening before it is used.
        ulong sc = mask & 0x1FFF;
        ulong sd = BitOperations.RotateRight(mask, DIAMOND_OFFSET) & 0x1FFF;
        ulong sh = BitOperations.RotateRight(mask, HEART_OFFSET) & 0x1FFF;
        ulong ss = BitOperations.RotateRight(mask, SPADE_OFFSET) & 0x1FFF;
        byte* tables = (byte*)s_fastTables;

        // The suit counts add up to the number of cards only when the count is honest and no suit holds five cards
        // (each such suit adds FlushMark); that test and "at most two duplicates" send every flush, full house, four of
        // a kind, three pairs and untrustworthy count to the step-by-step rule, leaving a short path for the rest.
        byte* suitCounts = tables + FastSuitCountOffset;
        int cardsInSuits = suitCounts[sc] + suitCounts[sd] + suitCounts[sh] + suitCounts[ss];
        ulong clubsOrDiamonds = sc | sd;
        ulong heartsOrSpades = sh | ss;
        ulong ranks = clubsOrDiamonds | heartsOrSpades;
        ulong nDups = (ulong)(uint)numberOfCards - (suitCounts[ranks] & (ulong)FastBitCountBits);
        if (cardsInSuits != numberOfCards || nDups > 2)
        {
            return EvaluateAwkward(mask, numberOfCards);
        }

        // With no rank held four times, the ranks held at least twice are exactly the pair ranks or the trips rank,
        // and their count tells a two pair (two ranks) from trips (one rank) when there are two duplicates. Row 0 of
        // the kicker table is the plain top five ranks, which places the pair or trips ranks.
        ulong paired = (sc & sd) | (sh & ss) | (clubsOrDiamonds & heartsOrSpades);
        ulong row = (2 * nDups) - (suitCounts[paired] & (ulong)FastBitCountBits);
        uint* kickers = (uint*)(tables + FastKickerOffset);
        uint pairsAndKickers = kickers[paired] + kickers[(row << 13) | (ranks ^ paired)];

        // A straight beats everything this path sees. Choosing it by masking instead of branching spares random hands
        // a misprediction: the top card is at most 12, so negating it sets the sign bit exactly when there is one.
        uint straightTop = tables[FastStraightOffset + ranks];
        uint straight = HANDTYPE_VALUE_STRAIGHT + (straightTop << TOP_CARD_SHIFT);
        uint isStraight = (uint)((int)(0u - straightTop) >> 31);
        return pairsAndKickers ^ ((pairsAndKickers ^ straight) & isStraight);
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

    // Flushes, full houses, fours of a kind, three pairs and untrustworthy counts: the rule written out step by step,
    // kept out of line so that the common hands stay small enough to inline.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static uint EvaluateAwkward(ulong mask, int numberOfCards)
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
