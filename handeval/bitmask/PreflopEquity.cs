using System.Globalization;

namespace MaskRank;

/// <summary>
/// The equity of each of the 169 starting hands (13 pairs, 78 suited and 78 offsuit pairs of ranks) against one to six
/// random hands before the flop, as a table read from text: comment lines starting with '#' that say how it was made,
/// a header line, and one line per hand such as "AKs,66.21,50.71,...".
/// </summary>
public sealed class PreflopEquity
{
    /// <summary>The most random opponents the table has a column for.</summary>
    public const int MaxOpponents = 6;

    /// <summary>The name of the table shipped inside this library.</summary>
    public const string ShippedResource = "MaskRank.PreflopEquity.csv";

    private const string RankChars = "23456789TJQKA";
    private readonly Dictionary<string, double[]> rows;

    private PreflopEquity(Dictionary<string, double[]> rows, IReadOnlyList<string> method)
    {
        this.rows = rows;
        Method = method;
    }

    /// <summary>Gets the comment lines of the table's header, which say how its figures were made.</summary>
    public IReadOnlyList<string> Method { get; }

    /// <summary>Gets the 169 starting-hand names, pairs first from aces down, then suited, then offsuit.</summary>
    public static IReadOnlyList<string> StartingHands { get; } = BuildStartingHands();

    /// <summary>Reads the table shipped inside this library.</summary>
    /// <returns>The table.</returns>
    /// <exception cref="InvalidDataException">The shipped table is missing or damaged.</exception>
    public static PreflopEquity LoadShipped()
    {
        return Parse(ShippedTable.ReadResource(typeof(PreflopEquity).Assembly, ShippedResource));
    }

    /// <summary>Reads a table from its text.</summary>
    /// <param name="text">The table's text.</param>
    /// <returns>The table.</returns>
    /// <exception cref="InvalidDataException">A line does not read, or a starting hand is missing.</exception>
    public static PreflopEquity Parse(string text)
    {
        var rows = new Dictionary<string, double[]>(StringComparer.Ordinal);
        var table = ShippedTable.Parse(text);
        foreach (string line in table.Rows)
        {
            string[] cells = line.Split(',');
            if (cells.Length != MaxOpponents + 1) throw new InvalidDataException($"The line '{line}' needs {MaxOpponents + 1} cells.");
            var equities = new double[MaxOpponents];
            for (int i = 0; i < MaxOpponents; i++)
            {
                if (!double.TryParse(cells[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double percent) || percent < 0 || percent > 100)
                {
                    throw new InvalidDataException($"The line '{line}' has an equity that is not a percentage.");
                }

                equities[i] = percent / 100;
            }

            rows[cells[0]] = equities;
        }

        foreach (string hand in StartingHands)
        {
            if (!rows.ContainsKey(hand)) throw new InvalidDataException($"The table has no line for {hand}.");
        }

        return new PreflopEquity(rows, table.Method);
    }

    /// <summary>Names the starting hand of two cards: "AA", "AKs" or "AKo", the higher rank first.</summary>
    /// <param name="first">A card index.</param>
    /// <param name="second">Another card index.</param>
    /// <returns>The starting hand's name.</returns>
    public static string StartingHandOf(int first, int second)
    {
        int high = Math.Max(Hand.CardRank(first), Hand.CardRank(second));
        int low = Math.Min(Hand.CardRank(first), Hand.CardRank(second));
        if (high == low) return string.Concat(RankChars[high], RankChars[low]);
        return string.Concat(RankChars[high], RankChars[low], Hand.CardSuit(first) == Hand.CardSuit(second) ? "s" : "o");
    }

    /// <summary>Gets two cards that make a starting hand: spades first, then hearts for the second card of a pair or an offsuit hand.</summary>
    /// <param name="startingHand">A name such as "AA", "AKs" or "AKo".</param>
    /// <returns>The two-card mask.</returns>
    public static ulong CardsOf(string startingHand)
    {
        int high = RankChars.IndexOf(startingHand[0]);
        int low = RankChars.IndexOf(startingHand[1]);
        int secondSuit = startingHand.EndsWith('s') ? Hand.Spades : Hand.Hearts;
        return Hand.Mask(high + (13 * Hand.Spades)) | Hand.Mask(low + (13 * secondSuit));
    }

    /// <summary>Gets the equity of a starting hand against some random hands.</summary>
    /// <param name="first">One pocket card.</param>
    /// <param name="second">The other pocket card.</param>
    /// <param name="opponents">The random opponents, 1 to <see cref="MaxOpponents"/>.</param>
    /// <returns>The share of the pots the hand takes, from 0 to 1.</returns>
    public double EquityOf(int first, int second, int opponents)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(opponents, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(opponents, MaxOpponents);
        return rows[StartingHandOf(first, second)][opponents - 1];
    }

    private static List<string> BuildStartingHands()
    {
        var hands = new List<string>(169);
        for (int r = Hand.RankAce; r >= Hand.Rank2; r--) hands.Add(string.Concat(RankChars[r], RankChars[r]));
        foreach (char kind in "so")
        {
            for (int high = Hand.RankAce; high >= Hand.Rank2; high--)
            {
                for (int low = high - 1; low >= Hand.Rank2; low--) hands.Add(string.Concat(RankChars[high], RankChars[low], kind));
            }
        }

        return hands;
    }
}
