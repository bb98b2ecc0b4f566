using System.Globalization;
using System.Text;
using MaskRank;

namespace AppCore.Bots;

/// <summary>
/// Push or fold before the flop at most <see cref="MaxStack"/> big blinds deep. The chart holds the heads-up
/// equilibrium (the small blind pushes or folds, the big blind calls or folds) for each stack in <see cref="Stacks"/>
/// and each ante in <see cref="Antes"/>, solved by <see cref="PushFoldSolver"/> and shipped as a text table; from it,
/// with the heads-up equities, it answers the spots around it:
/// <list type="bullet">
/// <item>First in with more than one player behind: the chart holds a range for each count of players behind, solved
/// by <see cref="PushFoldSolver.SolveFirstIn"/>: each player behind calls with his best answer to the pushing range,
/// priced by his own blind, and the pusher answers them all (the first call ends the action).</item>
/// <item>Calling a push: the best answer to the pushing range for the pusher's seat, with the caller's own blind
/// counted. With players still behind him, each may hold a hand that calls too; the caller then counts his share of a
/// three-way all-in as his equity against the pusher times his equity against that hand, which narrows the call with
/// every player behind.</item>
/// </list>
/// Chips are counted in big blinds; the stack is the effective one (the smaller of the two that matter, blinds
/// included) and the ante is the dead money in the pot beyond the blinds.
/// </summary>
public sealed class PushFoldChart
{
    /// <summary>The deepest effective stack the chart covers, in big blinds.</summary>
    public const double MaxStack = 15;

    /// <summary>The most players behind a first-in push the chart answers for; more count as this many.</summary>
    public const int MostBehind = 9;

    /// <summary>The name of the chart shipped inside the bots' library.</summary>
    public const string ShippedResource = "AppCore.Bots.PushFoldChart.csv";

    private const int N = HeadsUpEquity.Hands;
    private const string RankChars = "23456789TJQKA";

    private static readonly Lazy<PushFoldChart> s_shipped = new(LoadShipped);

    // [ante, stack, hand]; the push table also [ante, stack, players behind - 1, hand].
    private readonly double[,,,] _push;
    private readonly double[,,] _call;
    private readonly PushFoldSolver _solver;

    private PushFoldChart(double[,,,] push, double[,,] call, PushFoldSolver solver, IReadOnlyList<string> method)
    {
        _push = push;
        _call = call;
        _solver = solver;
        Method = method;
    }

    /// <summary>The stacks, in big blinds, the chart holds an equilibrium for: quarter steps to 4, half steps to 15.</summary>
    public static IReadOnlyList<double> Stacks { get; } = [.. Enumerable.Range(4, 13).Select(q => q / 4.0), .. Enumerable.Range(9, 22).Select(h => h / 2.0)];

    /// <summary>The antes, in big blinds of dead money in the pot, the chart holds an equilibrium for.</summary>
    public static IReadOnlyList<double> Antes { get; } = [0, 0.5, 1, 1.5];

    /// <summary>The chart shipped with the game, read once on first use.</summary>
    public static PushFoldChart Shipped => s_shipped.Value;

    /// <summary>
    /// Reads the shipped chart on a worker thread (about a tenth of a second the first time), so that the game's loop
    /// never waits for it: a table calls this when a bot that plays the chart sits down.
    /// </summary>
    public static void PrepareInBackground() => Task.Run(() => Shipped);

    /// <summary>The comment lines of the chart's header, which say how it was made.</summary>
    public IReadOnlyList<string> Method { get; }

    /// <summary>The heads-up equities the chart's answers are worked out with.</summary>
    public HeadsUpEquity Equity => _solver.Equity;

    /// <summary>Reads the chart shipped inside this library, with the evaluator's shipped heads-up equities.</summary>
    /// <exception cref="InvalidDataException">The shipped chart or equities are missing or damaged.</exception>
    public static PushFoldChart LoadShipped()
    {
        return Parse(ShippedTable.ReadResource(typeof(PushFoldChart).Assembly, ShippedResource), new PushFoldSolver(HeadsUpEquity.LoadShipped()));
    }

    /// <summary>Reads a chart from its text.</summary>
    /// <exception cref="InvalidDataException">A line does not read, or a stack or ante of the chart is missing.</exception>
    public static PushFoldChart Parse(string text, PushFoldSolver solver)
    {
        var push = new double[Antes.Count, Stacks.Count, MostBehind, N];
        var call = new double[Antes.Count, Stacks.Count, N];
        var seen = new bool[MostBehind + 1, Antes.Count, Stacks.Count];
        var table = ShippedTable.Parse(text);
        foreach (var line in table.Rows)
        {
            var cells = line.Split(',');
            if (cells.Length < 7) throw new InvalidDataException($"The line '{Shorten(line)}' needs at least 7 cells, not {cells.Length}.");
            var side = cells[0] switch
            {
                "push" => 0,
                "call" => 1,
                _ => throw new InvalidDataException($"The line '{Shorten(line)}' is neither a push nor a call line."),
            };
            var a = IndexIn(Antes, Number(cells[1], line), "ante", line);
            var s = IndexIn(Stacks, Number(cells[2], line), "stack", line);
            var behind = (int)Number(cells[3], line);
            if (behind < 1 || behind > MostBehind || (side == 1 && behind != 1))
                throw new InvalidDataException($"The line '{Shorten(line)}' has {cells[3]} players behind, which the chart has no place for.");
            double[] frequencies;
            if (behind > 1)
            {
                if (cells.Length != 7) throw new InvalidDataException($"The line '{Shorten(line)}' needs 7 cells, the last a range.");
                frequencies = ParseRange(cells[6], line);
            }
            else
            {
                if (cells.Length != N + 6) throw new InvalidDataException($"The line '{Shorten(line)}' needs {N + 6} cells, not {cells.Length}.");
                frequencies = new double[N];
                for (var h = 0; h < N; h++)
                {
                    var percent = Number(cells[h + 6], line);
                    if (percent is < 0 or > 100) throw new InvalidDataException($"The line '{Shorten(line)}' has a frequency that is not a percentage.");
                    frequencies[h] = percent / 100;
                }
            }
            for (var h = 0; h < N; h++)
            {
                if (side == 0) push[a, s, behind - 1, h] = frequencies[h];
                else call[a, s, h] = frequencies[h];
            }
            seen[side == 1 ? 0 : behind, a, s] = true;
        }
        for (var row = 0; row <= MostBehind; row++)
        for (var a = 0; a < Antes.Count; a++)
        for (var s = 0; s < Stacks.Count; s++)
        {
            if (seen[row, a, s]) continue;
            var what = row == 0 ? "call" : row == 1 ? "push" : $"push with {row} behind";
            throw new InvalidDataException($"The chart has no {what} line for ante {Antes[a]} and stack {Stacks[s]}.");
        }
        return new PushFoldChart(push, call, solver, table.Method);
    }

    /// <summary>
    /// Reads a range written the short way, as <see cref="FrequencyText"/> writes it: runs of hands always played and
    /// hands played part of the time with their percent ("QTs:87").
    /// </summary>
    /// <returns>Each hand's frequency, 0 to 1, in the order of <see cref="PreflopEquity.StartingHands"/>.</returns>
    /// <exception cref="InvalidDataException">A part of the range names no hands.</exception>
    public static double[] ParseRange(string text, string? line = null)
    {
        var frequencies = new double[N];
        if (text.Trim() == "none") return frequencies;
        foreach (var part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var where = line == null ? "" : $" in the line '{Shorten(line)}'";
            var mixed = part.Split(':');
            if (mixed.Length == 2)
            {
                if (!IsHand(mixed[0]) || !int.TryParse(mixed[1], NumberStyles.None, CultureInfo.InvariantCulture, out var percent) || percent > 100)
                    throw new InvalidDataException($"'{part}'{where} is not a hand and a percent.");
                frequencies[HeadsUpEquity.IndexOf(mixed[0])] = percent / 100.0;
                continue;
            }
            var plus = part.EndsWith('+');
            var ends = part.TrimEnd('+').Split('-');
            if (mixed.Length > 2 || ends.Length > 2 || (plus && ends.Length > 1) || !ends.All(IsHand))
                throw new InvalidDataException($"'{part}'{where} is not a hand or a run of hands.");
            var low = ends[^1];
            var high = plus ? Top(low) : ends[0];
            // A run keeps its shape: pairs stay pairs, the high card and the suitedness stay put while the kicker moves.
            var pair = low[0] == low[1];
            if (pair != (high[0] == high[1]) || (!pair && (high[0] != low[0] || high[2] != low[2])))
                throw new InvalidDataException($"'{part}'{where} is not a run of hands of one shape.");
            var from = RankChars.IndexOf(pair ? low[0] : low[1]);
            var to = RankChars.IndexOf(pair ? high[0] : high[1]);
            for (var r = Math.Min(from, to); r <= Math.Max(from, to); r++)
            {
                var name = pair ? $"{RankChars[r]}{RankChars[r]}" : $"{low[0]}{RankChars[r]}{low[2]}";
                frequencies[HeadsUpEquity.IndexOf(name)] = 1;
            }
        }
        return frequencies;
    }

    /// <summary>
    /// Writes a strategy the short way: the hands always played as runs (<see cref="RangeText"/>), then each hand played
    /// part of the time with its whole percent ("QTs:87"); a hand under half a percent is left out.
    /// </summary>
    public static string FrequencyText(IReadOnlyList<double> frequencies)
    {
        var percents = frequencies.Select(Percent).ToArray();
        var always = RangeText(percents.Select(p => p == 100).ToArray());
        var sometimes = Enumerable.Range(0, N).Where(h => percents[h] is > 0 and < 100)
            .Select(h => $"{PreflopEquity.StartingHands[h]}:{percents[h]}");
        var text = string.Join(' ', (always == "none" ? [] : new[] { always }).Concat(sometimes));
        return text.Length == 0 ? "none" : text;
    }

    private static bool IsHand(string name) => PreflopEquity.StartingHands.Contains(name);

    // The best hand of a run that ends at the top: aces for a pair, the kicker just under the high card otherwise.
    private static string Top(string hand) =>
        hand[0] == hand[1] ? "AA" : $"{hand[0]}{RankChars[RankChars.IndexOf(hand[0]) - 1]}{hand[2]}";

    /// <summary>
    /// Writes solved stacks as the chart's text: the method lines, a header, then for each stack a push and a call line
    /// of the heads-up equilibrium, a cell a hand, and a line of each first-in range with more players behind.
    /// </summary>
    public static string Write(IEnumerable<PushFoldSolution> headsUp, IEnumerable<FirstInSolution> firstIn, IEnumerable<string> method)
    {
        var text = new StringBuilder();
        foreach (var line in method) text.Append("# ").AppendLine(line);
        text.AppendLine("side,ante,stack,behind,range %,gain bb," + string.Join(',', PreflopEquity.StartingHands));
        var ranges = firstIn.ToLookup(f => (f.Ante, f.Stack));
        foreach (var solution in headsUp)
        {
            foreach (var (side, frequencies, gain) in new[] { ("push", solution.Push, solution.PusherGain), ("call", solution.Call, solution.CallerGain) })
            {
                var rounded = frequencies.Select(Percent).ToArray();
                var line = new StringBuilder(string.Create(CultureInfo.InvariantCulture,
                    $"{side},{solution.Ante:0.##},{solution.Stack:0.##},1,{Share(rounded):F1},{gain:F6}"));
                foreach (var percent in rounded) line.Append(',').Append(percent.ToString(CultureInfo.InvariantCulture));
                text.AppendLine(line.ToString());
            }
            foreach (var range in ranges[(solution.Ante, solution.Stack)].OrderBy(f => f.Behind))
            {
                var rounded = range.Push.Select(Percent).ToArray();
                text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                    $"push,{range.Ante:0.##},{range.Stack:0.##},{range.Behind},{Share(rounded):F1},{range.PusherGain:F6},{FrequencyText(range.Push)}"));
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// How often to push a hand first in: 0 to 1 (a few hands at the edge of a range are mixed).
    /// </summary>
    /// <param name="hand">The hand's index in <see cref="PreflopEquity.StartingHands"/>.</param>
    /// <param name="stack">The effective stack in big blinds; below 1 counts as 1.</param>
    /// <param name="ante">The dead money beyond the blinds, in big blinds; the nearest charted ante is used.</param>
    /// <param name="playersBehind">The players still to act after the pusher, blinds included: 1 from the small blind.</param>
    public double PushFrequency(int hand, double stack, double ante = 0, int playersBehind = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(playersBehind, 1);
        return _push[NearestAnte(ante), NearestStack(stack), Math.Min(playersBehind, MostBehind) - 1, hand];
    }

    /// <summary>How often to call a push with a hand: 0 to 1.</summary>
    /// <param name="hand">The caller's hand index.</param>
    /// <param name="stack">The effective stack in big blinds.</param>
    /// <param name="ante">The dead money beyond the blinds, in big blinds.</param>
    /// <param name="pusherBehind">The players that were behind the pusher when he pushed: 1 when he is the small blind.</param>
    /// <param name="playersBehind">The players still to act after the caller.</param>
    /// <param name="posted">The caller's blind in big blinds: 1 in the big blind, 0.5 in the small blind, else 0.</param>
    public double CallFrequency(int hand, double stack, double ante = 0, int pusherBehind = 1, int playersBehind = 0, double posted = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pusherBehind, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(playersBehind);
        var a = NearestAnte(ante);
        var s = NearestStack(stack);
        if (pusherBehind == 1 && playersBehind == 0 && posted >= 1) return _call[a, s, hand];
        var k = Math.Min(pusherBehind, MostBehind) - 1;
        var effective = Stacks[s];
        var dead = 1.5 + Antes[a] - posted - (pusherBehind == 1 ? 0.5 : 0);
        var equity = EquityAgainst(hand, h => _push[a, s, k, h]);
        var headsUp = equity * (2 * effective + dead) - effective + posted;
        if (playersBehind == 0) return headsUp > 0 ? 1 : 0;
        // A player behind overcalls with what would call the push from the big blind: wider than he should facing
        // two all-ins, so the caller leans tight.
        var overcall = new double[N];
        var share = 0.0;
        for (var j = 0; j < N; j++)
        {
            var theirs = EquityAgainst(j, h => _push[a, s, k, h]);
            overcall[j] = theirs * (2 * effective + dead + posted - 1) - effective + 1 > 0 ? 1 : 0;
            share += overcall[j] * HeadsUpEquity.PocketsOf(j);
        }
        var overcalled = 1 - Math.Pow(1 - share / 1326, playersBehind);
        var threeWay = equity * EquityAgainst(hand, j => overcall[j]) * (3 * effective + dead) - effective + posted;
        return (1 - overcalled) * headsUp + overcalled * threeWay > 0 ? 1 : 0;
    }

    /// <summary>The share of all 1,326 pockets pushed first in, from 0 to 1.</summary>
    public double PushShare(double stack, double ante = 0, int playersBehind = 1) =>
        Share(Enumerable.Range(0, N).Select(h => PushFrequency(h, stack, ante, playersBehind)).ToArray()) / 100;

    /// <summary>The share of all 1,326 pockets that call a push, from 0 to 1.</summary>
    public double CallShare(double stack, double ante = 0, int pusherBehind = 1, int playersBehind = 0, double posted = 1) =>
        Share(Enumerable.Range(0, N).Select(h => CallFrequency(h, stack, ante, pusherBehind, playersBehind, posted)).ToArray()) / 100;

    /// <summary>The hands pushed first in at least half the time, written the short way ("22+ A2s+ K9o+").</summary>
    public string PushRange(double stack, double ante = 0, int playersBehind = 1) =>
        RangeText(Enumerable.Range(0, N).Select(h => PushFrequency(h, stack, ante, playersBehind) >= 0.5).ToArray());

    /// <summary>The hands that call a push at least half the time, written the short way.</summary>
    public string CallRange(double stack, double ante = 0, int pusherBehind = 1, int playersBehind = 0, double posted = 1) =>
        RangeText(Enumerable.Range(0, N).Select(h => CallFrequency(h, stack, ante, pusherBehind, playersBehind, posted) >= 0.5).ToArray());

    /// <summary>The heads-up frequencies as charted for one ante and stack row, pusher's or caller's.</summary>
    public IReadOnlyList<double> Row(bool push, int anteIndex, int stackIndex) =>
        Enumerable.Range(0, N).Select(h => push ? _push[anteIndex, stackIndex, 0, h] : _call[anteIndex, stackIndex, h]).ToArray();

    /// <summary>Writes a set of hands the way players do: runs of pairs ("TT+", "66-44") and of kickers ("A2s+", "K9o-K6o").</summary>
    public static string RangeText(IReadOnlyList<bool> inRange)
    {
        var parts = new List<string>();
        var pairs = Enumerable.Range(0, 13).Select(r => inRange[HeadsUpEquity.IndexOf($"{RankChars[12 - r]}{RankChars[12 - r]}")]).ToArray();
        Runs(parts, pairs, r => $"{RankChars[12 - r]}{RankChars[12 - r]}", top: "+");
        foreach (var kind in "so")
        {
            for (var high = 12; high >= 1; high--)
            {
                var kickers = Enumerable.Range(0, high).Select(k => inRange[HeadsUpEquity.IndexOf($"{RankChars[high]}{RankChars[high - 1 - k]}{kind}")]).ToArray();
                Runs(parts, kickers, k => $"{RankChars[high]}{RankChars[high - 1 - k]}{kind}", top: "+");
            }
        }
        return parts.Count == 0 ? "none" : string.Join(' ', parts);
    }

    // Runs of members from the best down: a run that starts at the best reads "low+", another "high-low".
    private static void Runs(List<string> parts, bool[] members, Func<int, string> name, string top)
    {
        var i = 0;
        while (i < members.Length)
        {
            if (!members[i])
            {
                i++;
                continue;
            }
            var start = i;
            while (i + 1 < members.Length && members[i + 1]) i++;
            if (start == 0 && i > 0) parts.Add(name(i) + top);
            else if (start == i) parts.Add(name(i));
            else parts.Add($"{name(start)}-{name(i)}");
            i++;
        }
    }

    private double EquityAgainst(int hand, Func<int, double> weight)
    {
        double total = 0, won = 0;
        for (var i = 0; i < N; i++)
        {
            var w = _solver.Pairs(hand, i) * weight(i);
            total += w;
            won += w * _solver.Equity.Of(hand, i);
        }
        return total > 0 ? won / total : 0;
    }

    private static int NearestStack(double stack) => Nearest(Stacks, stack);

    private static int NearestAnte(double ante) => Nearest(Antes, ante);

    private static int Nearest(IReadOnlyList<double> steps, double value)
    {
        var best = 0;
        for (var i = 1; i < steps.Count; i++)
        {
            // Ties go to the deeper step, whose range is the tighter one.
            if (Math.Abs(steps[i] - value) <= Math.Abs(steps[best] - value)) best = i;
        }
        return best;
    }

    private static int Percent(double frequency) => (int)Math.Round(100 * frequency);

    private static double Share(IReadOnlyList<int> percents)
    {
        double share = 0;
        for (var h = 0; h < N; h++) share += percents[h] * HeadsUpEquity.PocketsOf(h);
        return share / 1326;
    }

    private static double Share(IReadOnlyList<double> frequencies) => Share(frequencies.Select(f => 100 * f).Select(p => (int)Math.Round(p)).ToArray());

    private static double Number(string cell, string line) =>
        double.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new InvalidDataException($"The line '{Shorten(line)}' has '{cell}' where a number belongs.");

    private static int IndexIn(IReadOnlyList<double> steps, double value, string what, string line)
    {
        for (var i = 0; i < steps.Count; i++)
        {
            if (Math.Abs(steps[i] - value) < 1e-9) return i;
        }
        throw new InvalidDataException($"The line '{Shorten(line)}' has {what} {value}, which the chart has no place for.");
    }

    private static string Shorten(string line) => line.Length <= 40 ? line : line[..40] + "...";
}
