/*
 * Works out a hand value from a card mask by counting duplicates: cards held minus distinct ranks.
 * Flushes and straights are tried first, then the duplicate count and two rank masks, one for even
 * counts and one for three or more, pick the remaining types. The result holds the type from bit
 * 24 up and the deciding ranks in four-bit fields from bit 16 down, so a larger number is a better
 * hand. The caller must pass the number of cards that are really set in the mask.
 */
using MaskRank;

namespace MaskRank.Tests;

/// <summary>
/// The evaluation rule written out plainly, step by step over the public tables, with none of the shortcuts of the
/// library's fast path: the yardstick that path is held to.
/// </summary>
internal static class StepByStepRule
{
    public static uint Evaluate(ulong mask, int numberOfCards)
    {
        uint sc = Hand.CardMask(mask, Hand.Clubs);
        uint sd = Hand.CardMask(mask, Hand.Diamonds);
        uint sh = Hand.CardMask(mask, Hand.Hearts);
        uint ss = Hand.CardMask(mask, Hand.Spades);
        uint ranks = sc | sd | sh | ss;
        uint nRanks = Hand.nBitsTable[(int)ranks];
        uint nDups = (uint)(numberOfCards - (int)nRanks);
        uint result = 0;

        if (nRanks >= 5)
        {
            bool flush = false;
            // With seven cards or fewer only one suit can hold five, so the order of the suits
            // does not matter.
            foreach (uint suit in new[] { ss, sc, sd, sh })
            {
                if (Hand.nBitsTable[(int)suit] < 5)
                {
                    continue;
                }

                if (Hand.straightTable[(int)suit] != 0)
                {
                    return Hand.HANDTYPE_VALUE_STRAIGHTFLUSH + ((uint)Hand.straightTable[(int)suit] << 16);
                }

                result = Hand.HANDTYPE_VALUE_FLUSH + Hand.topFiveCardsTable[(int)suit];
                flush = true;
                break;
            }

            if (!flush && Hand.straightTable[(int)ranks] != 0)
            {
                result = Hand.HANDTYPE_VALUE_STRAIGHT + ((uint)Hand.straightTable[(int)ranks] << 16);
            }

            // Four of a kind and a full house both need three duplicates (AAAA or AAAKK), so with
            // fewer nothing can beat the flush or straight. With five ranks present, three
            // duplicates take at least eight cards.
            if (result != 0 && nDups < 3)
            {
                return result;
            }
        }

        // The inner xor keeps ranks held once or three times; taking those out of ranks leaves the
        // ones held twice or four times.
        uint pairMask = ranks ^ (sc ^ sd ^ sh ^ ss);
        // A rank passes both halves only when at least three suits hold it; clubs and diamonds
        // alone pass the first half and fail the second.
        uint threeMask = ((sc & sd) | (sh & ss)) & ((sc & sh) | (sd & ss));
        if (nDups == 0)
        {
            return Hand.HANDTYPE_VALUE_HIGHCARD + Hand.topFiveCardsTable[(int)ranks];
        }

        if (nDups == 1)
        {
            // The shift puts the kickers below the pair and the mask drops all but three. Aces
            // with K Q J 9 7: 0xBA975 becomes 0xBA97, then 0xBA90.
            return Hand.HANDTYPE_VALUE_PAIR + (Top(pairMask) << 16)
                + ((Hand.topFiveCardsTable[(int)(ranks ^ pairMask)] >> 4) & ~0xFu);
        }

        if (nDups == 2)
        {
            // Two duplicates are two pairs or one triple, and a triple has an odd count, so it
            // leaves pairMask empty.
            if (pairMask != 0)
            {
                return Hand.HANDTYPE_VALUE_TWOPAIR + (Hand.topFiveCardsTable[(int)pairMask] & 0xFF000)
                    + (Top(ranks ^ pairMask) << 8);
            }

            uint t = ranks ^ threeMask;
            uint second = Top(t);
            return Hand.HANDTYPE_VALUE_TRIPS + (Top(threeMask) << 16) + (second << 12)
                + (Top(t ^ (1u << (int)second)) << 8);
        }

        uint fourMask = sc & sd & sh & ss;
        if (fourMask != 0)
        {
            uint tc = Top(fourMask);
            return Hand.HANDTYPE_VALUE_FOUR_OF_A_KIND + (tc << 16) + (Top(ranks ^ (1u << (int)tc)) << 12);
        }

        // Equal counts mean that each duplicate comes from its own pair, as in AAKKQQJ with 3 and
        // 3. AAAKK has 3 duplicates but one pair, and AAAKKKQ has 4 and none.
        if (Hand.nBitsTable[(int)pairMask] != nDups)
        {
            uint tc = Top(threeMask);
            // The second rank may come from a pair or from a lower triple, so both masks compete
            // once the top triple is removed.
            return Hand.HANDTYPE_VALUE_FULLHOUSE + (tc << 16)
                + (Top((pairMask | threeMask) ^ (1u << (int)tc)) << 12);
        }

        if (result != 0)
        {
            return result;
        }

        // With three pairs, the lowest one competes with the single cards as kicker: AAKK33Q takes
        // the queen, AAKKQQJ a queen from the third pair.
        uint top = Top(pairMask);
        uint next = Top(pairMask ^ (1u << (int)top));
        return Hand.HANDTYPE_VALUE_TWOPAIR + (top << 16) + (next << 12)
            + (Top(ranks ^ (1u << (int)top) ^ (1u << (int)next)) << 8);
    }

    private static uint Top(uint rankMask) => Hand.topCardTable[(int)rankMask];
}
