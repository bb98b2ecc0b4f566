using AppCore.Platform.Randomness;

namespace AppCore.Bots;

/// <summary>
/// The 1326 starting hands ordered from best to worst by their equity against one random hand, so that "the top
/// fifth of hands" is a range one can draw from. Worked out once, on first use, from a fixed seed (a few hundredths of
/// a second), with the bitmask evaluator.
/// </summary>
public static class StartingHands
{
    public const int Count = 1326;

    private const int TrialsPerClass = 1500;

    private static readonly (ulong Mask, double Equity)[] s_ordered;
    private static readonly double[] s_place = new double[Count];
    private static readonly double[] s_equity = new double[Count];

    static StartingHands()
    {
        // Hands of the same ranks and suitedness are equal before the flop: 169 classes, each measured once.
        var classEquity = new Dictionary<int, double>();
        var random = new SeededRandom(20261225);
        var hands = new List<(ulong Mask, double Equity)>(Count);
        for (var a = 0; a < 52; a++)
        {
            for (var b = a + 1; b < 52; b++)
            {
                var key = ClassOf(a, b);
                if (!classEquity.TryGetValue(key, out var equity))
                {
                    equity = EquityAgainstRandom((1UL << a) | (1UL << b), random);
                    classEquity[key] = equity;
                }
                hands.Add(((1UL << a) | (1UL << b), equity));
            }
        }
        s_ordered = hands.OrderByDescending(h => h.Equity).ThenBy(h => h.Mask).ToArray();
        // A hand's place is the middle of its class's run, so hands of one class share it.
        var firstOfClass = new Dictionary<double, int>();
        var sizeOfClass = new Dictionary<double, int>();
        for (var i = 0; i < s_ordered.Length; i++)
        {
            firstOfClass.TryAdd(s_ordered[i].Equity, i);
            sizeOfClass[s_ordered[i].Equity] = sizeOfClass.GetValueOrDefault(s_ordered[i].Equity) + 1;
        }
        foreach (var (mask, equity) in s_ordered)
        {
            var index = Combos.IndexOf(mask);
            s_place[index] = (firstOfClass[equity] + sizeOfClass[equity] / 2.0) / Count;
            s_equity[index] = equity;
        }
    }

    /// <summary>
    /// Orders the hands on a worker thread (about 60 ms of one core), so that the game's loop never waits for it: a
    /// table calls this when a Sharp bot sits down, long before its first decision after the deal and the pause.
    /// </summary>
    public static void PrepareInBackground() =>
        Task.Run(() => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(StartingHands).TypeHandle));

    /// <summary>Where two hole cards stand among all starting hands: near 0 for the best (aces), near 1 for the worst.</summary>
    public static double Percentile(ulong holeMask) =>
        System.Numerics.BitOperations.PopCount(holeMask) == 2 ? s_place[Combos.IndexOf(holeMask)] : 0.5;

    /// <summary>The place of the starting hand of index <paramref name="combo"/> (see <see cref="Combos"/>): near 0 for the best.</summary>
    public static double PlaceOf(int combo) => s_place[combo];

    /// <summary>The share of the pot the starting hand of index <paramref name="combo"/> wins against one random hand.</summary>
    public static double EquityOf(int combo) => s_equity[combo];

    /// <summary>
    /// Draws the mask of a starting hand from the best <paramref name="width"/> share of all hands (0 to 1) that
    /// shares no card with <paramref name="dead"/>.
    /// </summary>
    public static ulong Draw(double width, ulong dead, IRandom random)
    {
        var top = Math.Clamp((int)Math.Ceiling(width * Count), 1, Count);
        for (var tries = 0; tries < 40; tries++)
        {
            var mask = s_ordered[random.Range(0, top)].Mask;
            if ((mask & dead) == 0) return mask;
        }
        // The few hands the range holds are all blocked by the known cards: any hand that is left will do.
        while (true)
        {
            var mask = s_ordered[random.Range(0, Count)].Mask;
            if ((mask & dead) == 0) return mask;
        }
    }

    /// <summary>A card not in <paramref name="dead"/>, uniformly.</summary>
    public static int DrawCard(ulong dead, IRandom random)
    {
        while (true)
        {
            var card = random.Range(0, 52);
            if ((dead & (1UL << card)) == 0) return card;
        }
    }

    private static int ClassOf(int a, int b)
    {
        int ra = a % 13, rb = b % 13;
        var suited = a / 13 == b / 13 ? 1 : 0;
        return (Math.Max(ra, rb) * 13 + Math.Min(ra, rb)) * 2 + suited;
    }

    private static double EquityAgainstRandom(ulong hole, IRandom random)
    {
        double won = 0;
        for (var t = 0; t < TrialsPerClass; t++)
        {
            var dead = hole;
            var other = 0UL;
            for (var i = 0; i < 2; i++)
            {
                var card = 1UL << DrawCard(dead, random);
                other |= card;
                dead |= card;
            }
            var board = 0UL;
            for (var i = 0; i < 5; i++)
            {
                var card = 1UL << DrawCard(dead, random);
                board |= card;
                dead |= card;
            }
            var mine = MaskRank.Hand.Evaluate(hole | board, 7);
            var theirs = MaskRank.Hand.Evaluate(other | board, 7);
            won += mine > theirs ? 1 : mine == theirs ? 0.5 : 0;
        }
        return won / TrialsPerClass;
    }
}
