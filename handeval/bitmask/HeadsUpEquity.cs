using System.Globalization;

namespace MaskRank;

/// <summary>
/// The all-in equity of each of the 169 starting hands against each other one, heads-up before the flop, as a square
/// table read from text: comment lines starting with '#' that say how it was made, a header line naming the columns,
/// and one line per hand such as "AA,50.00,81.95,...". Each figure is the row hand's share of the pot in percent,
/// averaged over every way the two hands' suits can fall without sharing a card, each way as likely as it is dealt.
/// </summary>
public sealed class HeadsUpEquity
{
    /// <summary>The number of starting hands, and so of rows and columns.</summary>
    public const int Hands = 169;

    /// <summary>The name of the table shipped inside this library.</summary>
    public const string ShippedResource = "MaskRank.HeadsUpEquity.csv";

    private static readonly Dictionary<string, int> s_index = BuildIndex();
    private static readonly int[][] Permutations = BuildPermutations();

    private readonly double[] equities;

    private HeadsUpEquity(double[] equities, IReadOnlyList<string> method)
    {
        this.equities = equities;
        Method = method;
    }

    /// <summary>Gets the comment lines of the table's header, which say how its figures were made.</summary>
    public IReadOnlyList<string> Method { get; }

    /// <summary>Gets the place of a starting hand in <see cref="PreflopEquity.StartingHands"/>.</summary>
    /// <param name="startingHand">A name such as "AA", "AKs" or "AKo".</param>
    /// <returns>The index, from 0 (aces) to 168.</returns>
    /// <exception cref="ArgumentException">The name is not a starting hand.</exception>
    public static int IndexOf(string startingHand) =>
        s_index.TryGetValue(startingHand, out int index) ? index : throw new ArgumentException($"'{startingHand}' is not a starting hand such as AA, AKs or AKo.");

    /// <summary>Gets the place of the starting hand two cards make.</summary>
    /// <param name="first">A card index.</param>
    /// <param name="second">Another card index.</param>
    /// <returns>The index in <see cref="PreflopEquity.StartingHands"/>.</returns>
    public static int IndexOf(int first, int second) => s_index[PreflopEquity.StartingHandOf(first, second)];

    /// <summary>Gets how many pockets of a starting hand there are: 6 of a pair, 4 suited, 12 offsuit.</summary>
    /// <param name="hand">The hand's index.</param>
    /// <returns>The number of pockets.</returns>
    public static int PocketsOf(int hand)
    {
        string name = PreflopEquity.StartingHands[hand];
        return name.Length == 2 ? 6 : name[2] == 's' ? 4 : 12;
    }

    /// <summary>
    /// Gets how many pockets of one starting hand share no card with one given pocket of another; the same for every
    /// pocket of the given hand, since suits are alike.
    /// </summary>
    /// <param name="held">The index of the hand whose pocket is known.</param>
    /// <param name="other">The index of the other hand.</param>
    /// <returns>The pockets of <paramref name="other"/> that can be dealt beside it.</returns>
    public static int PocketsBeside(int held, int other)
    {
        ulong cards = PreflopEquity.CardsOf(PreflopEquity.StartingHands[held]);
        int count = 0;
        foreach (ulong pocket in PocketsOfHand(other))
        {
            if ((pocket & cards) == 0) count++;
        }

        return count;
    }

    /// <summary>Reads the table shipped inside this library.</summary>
    /// <returns>The table.</returns>
    /// <exception cref="InvalidDataException">The shipped table is missing or damaged.</exception>
    public static HeadsUpEquity LoadShipped()
    {
        return Parse(ShippedTable.ReadResource(typeof(HeadsUpEquity).Assembly, ShippedResource));
    }

    /// <summary>Reads a table from its text.</summary>
    /// <param name="text">The table's text.</param>
    /// <returns>The table.</returns>
    /// <exception cref="InvalidDataException">A line does not read, or a starting hand is missing.</exception>
    public static HeadsUpEquity Parse(string text)
    {
        var equities = new double[Hands * Hands];
        var seen = new bool[Hands];
        var table = ShippedTable.Parse(text);
        foreach (string line in table.Rows)
        {
            string[] cells = line.Split(',');
            if (cells.Length != Hands + 1) throw new InvalidDataException($"The line of '{cells[0]}' needs {Hands + 1} cells, not {cells.Length}.");
            if (!s_index.TryGetValue(cells[0], out int row)) throw new InvalidDataException($"'{cells[0]}' is not a starting hand.");
            for (int column = 0; column < Hands; column++)
            {
                if (!double.TryParse(cells[column + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double percent) || percent < 0 || percent > 100)
                {
                    throw new InvalidDataException($"The line of {cells[0]} has an equity that is not a percentage: '{cells[column + 1]}'.");
                }

                equities[(row * Hands) + column] = percent / 100;
            }

            seen[row] = true;
        }

        for (int hand = 0; hand < Hands; hand++)
        {
            if (!seen[hand]) throw new InvalidDataException($"The table has no line for {PreflopEquity.StartingHands[hand]}.");
        }

        return new HeadsUpEquity(equities, table.Method);
    }

    /// <summary>
    /// Works out every figure exactly: each pair of pockets that share no card, up to a relabelling of the suits, with
    /// every board dealt. About 350 seconds of one core, spread over the threads allowed.
    /// </summary>
    /// <param name="maxThreads">The most threads to use; -1 for all cores.</param>
    /// <param name="progress">Told the share done, from 0 to 1, now and then; may be called from any thread.</param>
    /// <returns>The equities in percent, row hand against column hand, and the number of distinct pairs of pockets dealt.</returns>
    public static (double[,] Percent, int Matchups) Compute(int maxThreads = -1, Action<double>? progress = null)
    {
        // Every ordered pair of starting hands lists its pairs of pockets by their shape under suit relabelling, so each
        // shape is dealt once however many hand pairs use it. Only the upper triangle is dealt; the lower is its
        // complement.
        var shapes = new Dictionary<(ulong, ulong), int>();
        var shapeList = new List<(ulong First, ulong Second)>();
        var uses = new List<(int Row, int Column, int Shape)>();
        for (int row = 0; row < Hands; row++)
        {
            ulong first = PreflopEquity.CardsOf(PreflopEquity.StartingHands[row]);
            for (int column = row + 1; column < Hands; column++)
            {
                foreach (ulong second in PocketsOfHand(column))
                {
                    if ((second & first) != 0) continue;
                    var shape = Canonical(first, second);
                    if (!shapes.TryGetValue(shape, out int index))
                    {
                        index = shapeList.Count;
                        shapes[shape] = index;
                        shapeList.Add(shape);
                    }

                    uses.Add((row, column, index));
                }
            }
        }

        var shapeEquity = new double[shapeList.Count];
        int done = 0;
        Parallel.For(0, shapeList.Count, new ParallelOptions { MaxDegreeOfParallelism = maxThreads }, i =>
        {
            var (first, second) = shapeList[i];
            shapeEquity[i] = Odds.EnumerateOnOneThread([first, second], 0).Hands[0].Equity;
            int now = Interlocked.Increment(ref done);
            if (now % (shapeList.Count / 10 + 1) == 0) progress?.Invoke((double)now / shapeList.Count);
        });

        var sum = new double[Hands, Hands];
        var count = new int[Hands, Hands];
        foreach (var (row, column, shape) in uses)
        {
            sum[row, column] += shapeEquity[shape];
            count[row, column]++;
        }

        var percent = new double[Hands, Hands];
        for (int row = 0; row < Hands; row++)
        {
            percent[row, row] = 50;
            for (int column = row + 1; column < Hands; column++)
            {
                // Rounded before the complement is taken, so the two cells of a pair add up to 100 as printed.
                percent[row, column] = Math.Round(100 * sum[row, column] / count[row, column], 2);
                percent[column, row] = 100 - percent[row, column];
            }
        }

        return (percent, shapeList.Count);
    }

    /// <summary>Gets the pot share of one starting hand all in against another before the flop.</summary>
    /// <param name="hand">The index of the hand whose share it is.</param>
    /// <param name="against">The index of the other hand.</param>
    /// <returns>The share, from 0 to 1.</returns>
    public double Of(int hand, int against) => equities[(hand * Hands) + against];

    /// <summary>Gets the pot share of one starting hand all in against another before the flop.</summary>
    /// <param name="hand">A name such as "AKs".</param>
    /// <param name="against">Another name.</param>
    /// <returns>The share, from 0 to 1.</returns>
    public double Of(string hand, string against) => Of(IndexOf(hand), IndexOf(against));

    /// <summary>Gets every pocket of a starting hand as two-card masks.</summary>
    /// <param name="hand">The hand's index.</param>
    /// <returns>The 6, 4 or 12 pockets.</returns>
    public static IEnumerable<ulong> PocketsOfHand(int hand)
    {
        string name = PreflopEquity.StartingHands[hand];
        int high = "23456789TJQKA".IndexOf(name[0]);
        int low = "23456789TJQKA".IndexOf(name[1]);
        for (int a = 0; a < 4; a++)
        {
            for (int b = 0; b < 4; b++)
            {
                bool suited = a == b;
                if (name.Length == 2 ? b <= a : suited != (name[2] == 's')) continue;
                yield return Hand.Mask(high + (13 * a)) | Hand.Mask(low + (13 * b));
            }
        }
    }

    // The least of the pair's images under the 24 orders of the suits: two pairs of pockets with one image play alike.
    private static (ulong, ulong) Canonical(ulong first, ulong second)
    {
        var best = (ulong.MaxValue, ulong.MaxValue);
        foreach (var permutation in Permutations)
        {
            ulong a = Relabel(first, permutation);
            ulong b = Relabel(second, permutation);
            if (a < best.Item1 || (a == best.Item1 && b < best.Item2)) best = (a, b);
        }

        return best;
    }

    private static ulong Relabel(ulong cards, int[] permutation)
    {
        ulong result = 0;
        for (int suit = 0; suit < 4; suit++) result |= (ulong)Hand.CardMask(cards, suit) << (13 * permutation[suit]);
        return result;
    }

    private static int[][] BuildPermutations()
    {
        var all = new List<int[]>();
        for (int a = 0; a < 4; a++)
        for (int b = 0; b < 4; b++)
        for (int c = 0; c < 4; c++)
        {
            int d = 6 - a - b - c;
            if (a == b || a == c || b == c || d == a || d == b || d == c) continue;
            all.Add([a, b, c, d]);
        }

        return [.. all];
    }

    private static Dictionary<string, int> BuildIndex()
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < PreflopEquity.StartingHands.Count; i++) index[PreflopEquity.StartingHands[i]] = i;
        return index;
    }
}
