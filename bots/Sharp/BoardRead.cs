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

    private readonly uint[] _sortKeys = new uint[Combos.Count];
    private readonly short[] _sortOrder = new short[Combos.Count];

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
                continue;
            }
            var value = MaskRank.Hand.Evaluate(mask | board, cards + 2);
            Value[c] = value;
            _sortKeys[live] = value;
            _sortOrder[live] = (short)c;
            live++;
        }
        Array.Sort(_sortKeys, _sortOrder, 0, live);
        // Hands of equal value share the middle of their run.
        for (var start = 0; start < live;)
        {
            var end = start;
            while (end < live && _sortKeys[end] == _sortKeys[start]) end++;
            var strength = (float)((start + end) / 2.0 / live);
            for (var i = start; i < end; i++) Strength[_sortOrder[i]] = strength;
            start = end;
        }
        for (var c = 0; c < Combos.Count; c++)
        {
            if ((Combos.Masks[c] & board) != 0)
            {
                Strength[c] = 0;
                Bucket[c] = 0;
                continue;
            }
            if (cards < 5) Strength[c] = Math.Max(Strength[c], DrawStrength(c, board, Value[c]));
            Bucket[c] = (byte)Math.Min(Buckets - 1, (int)(Strength[c] * Buckets));
        }
    }

    // A draw is played like a middling made hand: a flush draw a little above an open-ended straight draw, both above.
    private static float DrawStrength(int combo, ulong board, uint value)
    {
        if (MaskRank.Hand.HandType(value) >= (uint)MaskRank.Hand.HandTypes.Straight) return 0;
        var all = board | Combos.Masks[combo];
        int first = Combos.First[combo], second = Combos.Second[combo];
        var flush = false;
        for (var suit = 0; suit < 4 && !flush; suit++)
        {
            var inSuit = System.Numerics.BitOperations.PopCount(MaskRank.Hand.CardMask(all, suit));
            flush = inSuit == 4 && (first / 13 == suit || second / 13 == suit);
        }
        // Ranks as bits 1 to 13 with the ace also as bit 0, so that four in a row with a free rank on each side show.
        uint RanksOf(ulong cards)
        {
            uint r = 0;
            for (var suit = 0; suit < 4; suit++) r |= MaskRank.Hand.CardMask(cards, suit);
            return (r << 1) | ((r >> 12) & 1);
        }
        var ranks = RanksOf(all);
        var mine = RanksOf(Combos.Masks[combo]);
        var straight = false;
        for (var low = 1; low <= 9 && !straight; low++)
        {
            var window = 0xFu << low;
            straight = (ranks & window) == window && (mine & window) != 0
                       && (ranks & (1u << (low - 1))) == 0 && (ranks & (1u << (low + 4))) == 0;
        }
        return flush && straight ? 0.85f : flush ? 0.68f : straight ? 0.6f : 0;
    }
}
