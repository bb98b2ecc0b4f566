using System.Numerics;
using System.Runtime.CompilerServices;

namespace MaskRank;

public partial class Hand
{
    private const uint SuitCountShift = 16;
    private const uint BucketBits = 0x7FFF;

    // Three added to each suit's count carries into the nibble's top bit exactly at five cards of a suit.
    private const uint FlushCarry = 0x3333u << (int)SuitCountShift;
    private const uint FlushBits = 0x8888u << (int)SuitCountShift;

    private static readonly ulong[] s_rankCountsOfCard = BuildRankCountsOfCard();
    private static readonly uint[] s_suitSumsOfCard = BuildSuitSumsOfCard();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ulong RankCountsOfCard(int card) => s_rankCountsOfCard[card];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static uint SuitSumsOfCard(int card) => s_suitSumsOfCard[card];

    // The key already holds what Evaluate sums from the four suits, so only the lookup is left: the keyed table
    // without a flush, the flush suit's entry with one.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe uint ValueOfKey(ulong rankCounts, uint suitSums, ulong mask)
    {
        uint cards = (ushort)rankCounts;
        if (cards > MaxKeyedCards)
        {
            return EvaluateStepByStep(mask, (int)cards);
        }

        byte* tables = (byte*)s_fastTables;
        uint flush = (suitSums + FlushCarry) & FlushBits;
        if (flush == 0)
        {
            byte* keyed = tables + (cards == MaxKeyedCards ? FastSevenOffset : FastFewerOffset);
            return KeyedValue(keyed, rankCounts, suitSums & BucketBits);
        }

        int suit = (BitOperations.TrailingZeroCount(flush) - (int)SuitCountShift) >> 2;
        uint* flushes = (uint*)(tables + FastFlushOffset);
        return flushes[(mask >> (13 * suit)) & 0x1FFF];
    }

    private static ulong[] BuildRankCountsOfCard()
    {
        var table = new ulong[NumberOfCards];
        for (int card = 0; card < NumberOfCards; card++)
        {
            table[card] = 1 + (1UL << (RankCountShift + (3 * CardRank(card))));
        }

        return table;
    }

    private static uint[] BuildSuitSumsOfCard()
    {
        var table = new uint[NumberOfCards];
        for (int card = 0; card < NumberOfCards; card++)
        {
            table[card] = (1u << CardRank(card)) + (1u << (int)(SuitCountShift + (4 * (uint)CardSuit(card))));
        }

        return table;
    }
}
