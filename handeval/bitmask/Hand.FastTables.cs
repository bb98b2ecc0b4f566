using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MaskRank;

public partial class Hand
{
    // The fast path keys a hand of up to seven cards without a flush by its card count (bits 0-15) and its rank
    // counts (three bits per rank from bit 16). A suit's 13-bit rank mask contributes its bit count to the card
    // count, plus FlushMark when it holds five cards or more, and one to each of its ranks, so the four contributions
    // add up to the key exactly when no suit has five cards.
    private const int RankCountShift = 16;
    private const uint FlushMark = 64;
    private const int MaxKeyedCards = 7;

    // The 76,155 keys (every way to hold at most seven cards, at most four of a rank) are placed without collision by
    // hash and displace, the 49,205 keys of seven cards in one table and those of fewer cards in another, so that a
    // seven-card evaluation reads little enough memory to stay in the processor's second-level cache. A key's bucket
    // is the plain sum of its four suits' rank masks, the sum over ranks of count times two to the rank: it depends on
    // the rank counts alone, and three additions give it long before the key is summed and multiplied, so the
    // displacement is read in the meantime. The slot is the top bits of the key times the table's multiplier, XORed
    // with the displacement; the multiplier is the first of a fixed sequence that the search accepts.
    private const int BucketCount = 4 * RankMaskCount;
    private const int SlotBits = 16;
    private const int SlotShift = 64 - SlotBits;
    private const int MultiplierTries = 64;

    // One block of unmanaged memory, never freed, holds the fast path's tables so that one address finds them all:
    // the rank-count entry of each 13-bit mask, the flush value of each 13-bit mask (0 below five cards), and the two
    // keyed tables, each its multiplier, its bucket displacements and its slots of values.
    private const int FastRankCountOffset = 0;
    private const int FastFlushOffset = FastRankCountOffset + (RankMaskCount * sizeof(ulong));
    private const int FastSevenOffset = FastFlushOffset + (RankMaskCount * sizeof(uint));
    private const int FastFewerOffset = FastSevenOffset + KeyedTableSize;
    private const int FastTablesSize = FastFewerOffset + KeyedTableSize;
    private const int KeyedDisplacementOffset = 64;
    private const int KeyedSlotOffset = KeyedDisplacementOffset + (BucketCount * sizeof(ushort));
    private const int KeyedTableSize = KeyedSlotOffset + ((1 << SlotBits) * sizeof(uint));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe uint KeyedValue(byte* table, ulong key, ulong suitSum)
    {
        uint displacement = ((ushort*)(table + KeyedDisplacementOffset))[suitSum];
        uint slot = (uint)((key * *(ulong*)table) >> SlotShift) ^ displacement;
        return ((uint*)(table + KeyedSlotOffset))[slot];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe nint BuildFastTables()
    {
        byte* block = (byte*)NativeMemory.AlignedAlloc(FastTablesSize, 64);
        new Span<byte>(block, FastTablesSize).Clear();
        ulong* rankCounts = (ulong*)(block + FastRankCountOffset);
        uint* flushes = (uint*)(block + FastFlushOffset);
        for (int m = 0; m < RankMaskCount; m++)
        {
            ulong spread = 0;
            for (int rank = Rank2; rank <= RankAce; rank++)
            {
                spread += (ulong)((m >> rank) & 1) << (RankCountShift + (3 * rank));
            }

            int count = s_nBitsTable[m];
            rankCounts[m] = spread + (ulong)count + (count >= 5 ? FlushMark : 0);
            flushes[m] = count >= 5 ? EvaluateStepByStep((ulong)m << SPADE_OFFSET, count) : 0;
        }

        var keys = new List<ulong>(76_155);
        var values = new List<uint>(76_155);
        AddKeys(Rank2, MaxKeyedCards, 0, 0, 0, keys, values);
        var seven = new List<int>(49_205);
        var fewer = new List<int>(26_950);
        for (int i = 0; i < keys.Count; i++)
        {
            ((int)(ushort)keys[i] == MaxKeyedCards ? seven : fewer).Add(i);
        }

        BuildKeyedTable(block + FastSevenOffset, seven, keys, values);
        BuildKeyedTable(block + FastFewerOffset, fewer, keys, values);
        return (nint)block;
    }

    private static unsafe void BuildKeyedTable(byte* table, List<int> chosen, List<ulong> keys, List<uint> values)
    {
        // Odd multipliers from a fixed SplitMix64 sequence, so that every run builds the same tables.
        ulong state = 0;
        for (int attempt = 0; attempt < MultiplierTries; attempt++)
        {
            ulong z = state += 0x9E3779B97F4A7C15;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
            ulong multiplier = (z ^ (z >> 31)) | 1;
            if (PlaceKeys(table, multiplier, chosen, keys, values))
            {
                *(ulong*)table = multiplier;
                return;
            }
        }

        throw new InvalidOperationException("No multiplier places the rank-count keys.");
    }

    // Walks every way to hold at most MaxKeyedCards cards, rank by rank, keeping the key and the value of each. The
    // sample mask deals each rank's cards to the next suits in turn, so no suit holds more than two of seven cards and
    // the sample never has a flush.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddKeys(int rank, int cardsLeft, ulong key, ulong sample, int nextSuit, List<ulong> keys, List<uint> values)
    {
        if (rank > RankAce)
        {
            int cards = BitOperations.PopCount(sample);
            keys.Add(key + (ulong)cards);
            values.Add(EvaluateStepByStep(sample, cards));
            return;
        }

        for (int count = 0; count <= Math.Min(4, cardsLeft); count++)
        {
            ulong dealt = sample;
            for (int i = 0; i < count; i++)
            {
                dealt |= 1UL << (rank + (13 * ((nextSuit + i) % 4)));
            }

            ulong counted = key + ((ulong)count << (RankCountShift + (3 * rank)));
            AddKeys(rank + 1, cardsLeft - count, counted, dealt, (nextSuit + count) % 4, keys, values);
        }
    }

    // Hash and displace: buckets are placed largest first, each at the first displacement that puts all its keys in
    // free slots.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe bool PlaceKeys(byte* table, ulong multiplier, List<int> chosen, List<ulong> keys, List<uint> values)
    {
        var buckets = new List<int>[BucketCount];
        foreach (int i in chosen)
        {
            (buckets[SuitSumOfKey(keys[i])] ??= []).Add(i);
        }

        var taken = new bool[1 << SlotBits];
        var placed = new List<(uint Slot, uint Value)>(chosen.Count);
        var displacements = new ushort[BucketCount];
        var order = Enumerable.Range(0, buckets.Length).Where(b => buckets[b] is not null)
            .OrderByDescending(b => buckets[b].Count).ThenBy(b => b);
        var bases = new List<uint>(64);
        var local = new HashSet<uint>();
        foreach (int bucket in order)
        {
            bases.Clear();
            local.Clear();
            foreach (int i in buckets[bucket])
            {
                uint slotBase = (uint)((keys[i] * multiplier) >> SlotShift);
                if (!local.Add(slotBase))
                {
                    return false;
                }

                bases.Add(slotBase);
            }

            int found = -1;
            for (int d = 0; d <= ushort.MaxValue && found < 0; d++)
            {
                if (Fits(bases, (uint)d, taken))
                {
                    found = d;
                }
            }

            if (found < 0)
            {
                return false;
            }

            displacements[bucket] = (ushort)found;
            for (int k = 0; k < bases.Count; k++)
            {
                uint slot = bases[k] ^ (uint)found;
                taken[slot] = true;
                placed.Add((slot, values[buckets[bucket][k]]));
            }
        }

        displacements.CopyTo(new Span<ushort>(table + KeyedDisplacementOffset, BucketCount));
        uint* slots = (uint*)(table + KeyedSlotOffset);
        foreach ((uint slot, uint value) in placed)
        {
            slots[slot] = value;
        }

        return true;
    }

    private static int SuitSumOfKey(ulong key)
    {
        int sum = 0;
        for (int rank = Rank2; rank <= RankAce; rank++)
        {
            sum += (int)((key >> (RankCountShift + (3 * rank))) & 7) << rank;
        }

        return sum;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Fits(List<uint> bases, uint displacement, bool[] taken)
    {
        foreach (uint slotBase in bases)
        {
            if (taken[slotBase ^ displacement])
            {
                return false;
            }
        }

        return true;
    }
}
