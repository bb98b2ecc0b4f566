namespace MaskRank;

public partial class Hand
{
    private const int RankMaskCount = 1 << 13;

    // The tables are computed here rather than stored as literals so that each entry visibly follows its rule.
    // Static readonly fields let the JIT treat the array references as constants in optimised code.
    private static readonly string[] s_cardTable = BuildCardTable();
    private static readonly byte[] s_bits = BuildBits();
    private static readonly ushort[] s_nBitsTable = BuildNBitsTable();
    private static readonly ushort[] s_straightTable = BuildStraightTable();
    private static readonly uint[] s_topFiveCardsTable = BuildTopFiveCardsTable();
    private static readonly ushort[] s_topCardTable = BuildTopCardTable();
    private static readonly ulong[] s_cardMasksTable = BuildCardMasksTable();

    // Built last, from the tables above. Not readonly on purpose: the JIT would fold a readonly address into every
    // instruction that uses it, reloading the 64-bit constant each time, where a plain field is read once per
    // evaluation. It is written only here.
    private static nint s_fastTables = BuildFastTables();

    /// <summary>Gets the 52 card texts by card index, from "2c" to "Ac", then diamonds, hearts and spades.</summary>
    public static ReadOnlySpan<string> CardTable => s_cardTable;

    /// <summary>Gets the number of set bits of each byte value, 256 entries.</summary>
    public static ReadOnlySpan<byte> bits => s_bits;

    /// <summary>Gets the number of set bits of each 13-bit rank mask, 8192 entries.</summary>
    public static ReadOnlySpan<ushort> nBitsTable => s_nBitsTable;

    /// <summary>
    /// Gets, for each 13-bit rank mask, the rank of the top card of its highest run of five consecutive ranks, the ace
    /// also counting below the two (so ace to five gives the five, rank 3); 0 when the mask holds no such run.
    /// </summary>
    public static ReadOnlySpan<ushort> straightTable => s_straightTable;

    /// <summary>
    /// Gets, for each 13-bit rank mask, its up to five highest ranks, highest first, packed at the shifts 16, 12, 8, 4
    /// and 0, as they appear in the card fields of a hand value.
    /// </summary>
    public static ReadOnlySpan<uint> topFiveCardsTable => s_topFiveCardsTable;

    /// <summary>Gets the highest rank of each 13-bit rank mask, 0 for the empty mask.</summary>
    public static ReadOnlySpan<ushort> topCardTable => s_topCardTable;

    /// <summary>Gets the one-card mask of each card index, 1 shifted left by the index.</summary>
    public static ReadOnlySpan<ulong> CardMasksTable => s_cardMasksTable;

    private static string[] BuildCardTable()
    {
        const string rankChars = "23456789TJQKA";
        const string suitChars = "cdhs";
        var table = new string[NumberOfCards];
        for (int card = 0; card < NumberOfCards; card++)
        {
            table[card] = string.Concat(rankChars[card % 13], suitChars[card / 13]);
        }

        return table;
    }

    private static byte[] BuildBits()
    {
        var table = new byte[256];
        for (int m = 0; m < table.Length; m++)
        {
            table[m] = (byte)CountBits(m);
        }

        return table;
    }

    private static ushort[] BuildNBitsTable()
    {
        var table = new ushort[RankMaskCount];
        for (int m = 0; m < RankMaskCount; m++)
        {
            table[m] = (ushort)CountBits(m);
        }

        return table;
    }

    private static ushort[] BuildStraightTable()
    {
        const int fiveInARow = 0x1F;
        const int wheel = (1 << RankAce) | 0xF;
        var table = new ushort[RankMaskCount];
        for (int m = 0; m < RankMaskCount; m++)
        {
            for (int top = RankAce; top >= Rank6; top--)
            {
                int run = fiveInARow << (top - 4);
                if ((m & run) == run)
                {
                    table[m] = (ushort)top;
                    break;
                }
            }

            if (table[m] == 0 && (m & wheel) == wheel)
            {
                table[m] = Rank5;
            }
        }

        return table;
    }

    private static uint[] BuildTopFiveCardsTable()
    {
        var table = new uint[RankMaskCount];
        for (int m = 0; m < RankMaskCount; m++)
        {
            uint packed = 0;
            int shift = TOP_CARD_SHIFT;
            for (int rank = RankAce; rank >= Rank2 && shift >= 0; rank--)
            {
                if ((m & (1 << rank)) != 0)
                {
                    packed |= (uint)rank << shift;
                    shift -= CARD_WIDTH;
                }
            }

            table[m] = packed;
        }

        return table;
    }

    private static ushort[] BuildTopCardTable()
    {
        var table = new ushort[RankMaskCount];
        for (int m = 1; m < RankMaskCount; m++)
        {
            int rank = RankAce;
            while ((m & (1 << rank)) == 0)
            {
                rank--;
            }

            table[m] = (ushort)rank;
        }

        return table;
    }

    private static ulong[] BuildCardMasksTable()
    {
        var table = new ulong[NumberOfCards];
        for (int card = 0; card < NumberOfCards; card++)
        {
            table[card] = 1UL << card;
        }

        return table;
    }

    private static int CountBits(int m)
    {
        int count = 0;
        for (; m != 0; m &= m - 1)
        {
            count++;
        }

        return count;
    }
}
