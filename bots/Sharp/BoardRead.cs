namespace AppCore.Bots;

/// <summary>
/// Every starting hand's standing on one board: its value by the bitmask evaluator and a strength from 0 (the worst
/// hand a player could hold there) to 1 (the best), lifted for a flush or open-ended straight draw while cards are to
/// come, since a player bets and calls those as if they were made. Before the flop the strength is the hand's place
/// among starting hands. Worked out once per board and kept for the next few boards, as every Sharp seat at a table
/// (and the second deal of a duplicate deck) asks about the same board.
/// </summary>
public sealed class BoardRead
{
    /// <summary>How many strength steps a range's weight is summed over to place a hand within it.</summary>
    public const int Buckets = 64;

    private const int Kept = 6;

    [ThreadStatic] private static BoardRead[]? s_kept;
    [ThreadStatic] private static int s_next;
    [ThreadStatic] private static BoardRead? s_preFlop;

    // Each live hand's value above its index, sorted as one number: far quicker than sorting keys with items.
    private readonly ulong[] _sorted = new ulong[Combos.Count];

    // For every set of ranks (bits 1 to 13, the ace also as bit 0): whether it holds four ranks in a row with a free
    // rank on each side, the open-ended straight draw.
    private static readonly bool[] s_openEnded = BuildOpenEnded();

    private BoardRead()
    {
    }

    public ulong Board { get; private set; }

    public int Cards { get; private set; }

    /// <summary>Each starting hand's value with the board (0 for one that shares a card with it).</summary>
    public uint[] Value { get; } = new uint[Combos.Count];

    public float[] Strength { get; } = new float[Combos.Count];

    /// <summary>The strength step of each starting hand, 0 to <see cref="Buckets"/> - 1.</summary>
    public byte[] Bucket { get; } = new byte[Combos.Count];

    /// <summary>The read of the board <paramref name="board"/> of <paramref name="cards"/> cards (none before the flop).</summary>
    public static BoardRead For(ulong board, int cards)
    {
        if (cards == 0) return s_preFlop ??= BuildPreFlop();
        s_kept ??= new BoardRead[Kept];
        foreach (var kept in s_kept)
            if (kept != null && kept.Board == board) return kept;
        var read = s_kept[s_next] ??= new BoardRead();
        s_next = (s_next + 1) % Kept;
        read.Build(board, cards);
        return read;
    }

    private static BoardRead BuildPreFlop()
    {
        var read = new BoardRead();
        for (var c = 0; c < Combos.Count; c++)
        {
            read.Strength[c] = (float)(1 - StartingHands.PlaceOf(c));
            read.Bucket[c] = (byte)Math.Min(Buckets - 1, (int)(read.Strength[c] * Buckets));
        }
        return read;
    }

    private void Build(ulong board, int cards)
    {
        Board = board;
        Cards = cards;
        var live = 0;
        for (var c = 0; c < Combos.Count; c++)
        {
            var mask = Combos.Masks[c];
            if ((mask & board) != 0)
            {
                Value[c] = 0;
                Strength[c] = 0;
                Bucket[c] = 0;
                continue;
            }
            var value = MaskRank.Hand.Evaluate(mask | board, cards + 2);
            Value[c] = value;
            _sorted[live++] = ((ulong)value << 11) | (uint)c;
        }
        Array.Sort(_sorted, 0, live);
        // Hands of equal value share the middle of their run.
        for (var start = 0; start < live;)
        {
            var end = start;
            var value = _sorted[start] >> 11;
            while (end < live && _sorted[end] >> 11 == value) end++;
            var strength = (float)((start + end) / 2.0 / live);
            for (var i = start; i < end; i++) Strength[(int)(_sorted[i] & 0x7FF)] = strength;
            start = end;
        }
        // A draw is played like a middling made hand: a flush draw a little above an open-ended straight draw.
        Span<int> suited = stackalloc int[4];
        for (var suit = 0; suit < 4; suit++) suited[suit] = System.Numerics.BitOperations.PopCount(MaskRank.Hand.CardMask(board, suit));
        var boardRanks = RanksOf(board);
        var boardDraws = s_openEnded[boardRanks];
        for (var c = 0; c < Combos.Count; c++)
        {
            if (Value[c] == 0) continue;
            if (cards < 5 && MaskRank.Hand.HandType(Value[c]) < (uint)MaskRank.Hand.HandTypes.Straight)
            {
                int first = Combos.First[c], second = Combos.Second[c];
                int a = first / 13, b = second / 13;
                var flush = suited[a] + 1 + (a == b ? 1 : 0) == 4 || suited[b] + 1 + (a == b ? 1 : 0) == 4;
                var straight = !boardDraws && s_openEnded[boardRanks | RankBits(first % 13) | RankBits(second % 13)];
                var draw = flush && straight ? 0.85f : flush ? 0.68f : straight ? 0.6f : 0;
                if (draw > Strength[c]) Strength[c] = draw;
            }
            Bucket[c] = (byte)Math.Min(Buckets - 1, (int)(Strength[c] * Buckets));
        }
    }

    private static uint RankBits(int rank) => rank == 12 ? (1u << 13) | 1u : 1u << (rank + 1);

    private static uint RanksOf(ulong cards)
    {
        uint r = 0;
        for (var suit = 0; suit < 4; suit++) r |= MaskRank.Hand.CardMask(cards, suit);
        return (r << 1) | ((r >> 12) & 1);
    }

    private static bool[] BuildOpenEnded()
    {
        var table = new bool[1 << 14];
        for (var ranks = 0; ranks < table.Length; ranks++)
        {
            for (var low = 1; low <= 9 && !table[ranks]; low++)
            {
                var window = 0xF << low;
                table[ranks] = (ranks & window) == window && (ranks & (1 << (low - 1))) == 0 && (ranks & (1 << (low + 4))) == 0;
            }
        }
        return table;
    }
}
