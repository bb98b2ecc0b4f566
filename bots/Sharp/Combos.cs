namespace AppCore.Bots;

/// <summary>
/// The 1,326 two-card starting hands by a fixed index, with each one's cards, so that a range can be an array of
/// weights instead of a list of hands.
/// </summary>
public static class Combos
{
    public const int Count = 1326;

    /// <summary>The cards of each starting hand as a mask, lower card first in the order of the deck.</summary>
    public static readonly ulong[] Masks = new ulong[Count];

    /// <summary>The two card indexes of each starting hand.</summary>
    public static readonly byte[] First = new byte[Count];

    public static readonly byte[] Second = new byte[Count];

    private static readonly short[] s_index = new short[52 * 52];
    private static readonly short[][] s_holding = new short[52][];

    static Combos()
    {
        var i = 0;
        for (var a = 0; a < 52; a++)
        {
            for (var b = a + 1; b < 52; b++)
            {
                Masks[i] = (1UL << a) | (1UL << b);
                First[i] = (byte)a;
                Second[i] = (byte)b;
                s_index[a * 52 + b] = s_index[b * 52 + a] = (short)i;
                i++;
            }
        }
        for (var card = 0; card < 52; card++)
        {
            var holding = new List<short>(51);
            for (var c = 0; c < Count; c++)
                if (First[c] == card || Second[c] == card) holding.Add((short)c);
            s_holding[card] = [.. holding];
        }
    }

    /// <summary>The 51 starting hands holding card <paramref name="card"/>.</summary>
    public static short[] Holding(int card) => s_holding[card];

    /// <summary>The index of the starting hand of cards <paramref name="a"/> and <paramref name="b"/> (in either order).</summary>
    public static int IndexOf(int a, int b) => s_index[a * 52 + b];

    /// <summary>The index of the starting hand whose two cards are <paramref name="mask"/>.</summary>
    public static int IndexOf(ulong mask)
    {
        var a = System.Numerics.BitOperations.TrailingZeroCount(mask);
        var b = System.Numerics.BitOperations.TrailingZeroCount(mask & (mask - 1));
        return s_index[a * 52 + b];
    }
}
