using System.Numerics;
using MaskRank;

namespace AppCore.Engine.Headless;

/// <summary>
/// Where two hole cards stand among the 1,326 starting hands, ordered best first by their equity against one random
/// hand in the shipped pre-flop table: the share of all hands at least as good as theirs, from 6 / 1,326 for aces to 1
/// for the worst. "The top 15 %" is every hand whose share is at most 0.15.
/// </summary>
public static class StartingHandRank
{
    private const int Hands = 1326;

    private static readonly Dictionary<string, double> s_share = Build();

    /// <summary>
    /// Reads the ranking from the shipped table now, on the caller's thread, if it has not been read: the first bot to
    /// judge a starting hand otherwise reads it in the middle of a frame (some 170 KB and milliseconds).
    /// </summary>
    public static void Ready() => _ = s_share.Count;

    /// <summary>The share of starting hands at least as good as <paramref name="hole"/> (two card texts such as "As", "10h").</summary>
    public static double Share(IReadOnlyList<string> hole)
    {
        if (hole.Count != 2) throw new ArgumentException("A starting hand is two cards.", nameof(hole));
        return s_share[PreflopEquity.StartingHandOf(Hand.ParseCard(hole[0]), Hand.ParseCard(hole[1]))];
    }

    private static Dictionary<string, double> Build()
    {
        var table = PreflopEquity.LoadShipped();
        var ordered = PreflopEquity.StartingHands
            .Select(name =>
            {
                var mask = PreflopEquity.CardsOf(name);
                var first = BitOperations.TrailingZeroCount(mask);
                var second = BitOperations.TrailingZeroCount(mask & (mask - 1));
                return (Name: name, Equity: table.EquityOf(first, second, 1));
            })
            .OrderByDescending(h => h.Equity)
            .ThenBy(h => h.Name, StringComparer.Ordinal);
        var share = new Dictionary<string, double>(169, StringComparer.Ordinal);
        var counted = 0;
        foreach (var (name, _) in ordered)
        {
            // A pair comes in 6 suit pairings, a suited hand in 4, an offsuit one in 12.
            counted += name.Length == 2 ? 6 : name[2] == 's' ? 4 : 12;
            share[name] = (double)counted / Hands;
        }
        return share;
    }
}
