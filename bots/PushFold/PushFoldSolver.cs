using MaskRank;

namespace AppCore.Bots;

/// <summary>
/// The small blind's push-or-fold against the big blind's call-or-fold, heads-up before the flop, solved to equilibrium
/// over the 169 starting hands. Chips are counted in big blinds: the blinds are 0.5 and 1, the antes any dead money
/// already in the pot, the stack the effective stack each player starts the hand with (blind included).
/// </summary>
/// <remarks>
/// The game is small and constant-sum, so regret matching with the regrets kept non-negative and the strategies
/// averaged with rising weights (the "plus" variant) settles in a few thousand passes. Each pass is one product of a
/// 169-by-169 matrix with each side's strategy. Card removal is exact: a pair of hands counts as many times as their
/// pockets can be dealt side by side.
/// </remarks>
public sealed class PushFoldSolver
{
    private const int N = HeadsUpEquity.Hands;

    private readonly HeadsUpEquity _equity;
    private readonly double[] _pairs = new double[N * N];
    private readonly double _allPairs;

    public PushFoldSolver(HeadsUpEquity equity)
    {
        _equity = equity;
        for (var i = 0; i < N; i++)
        for (var j = 0; j < N; j++)
        {
            _pairs[i * N + j] = HeadsUpEquity.PocketsOf(i) * HeadsUpEquity.PocketsBeside(i, j);
            _allPairs += _pairs[i * N + j];
        }
    }

    /// <summary>The equities the solver plays on.</summary>
    public HeadsUpEquity Equity => _equity;

    /// <summary>How many pairs of pockets of hands <paramref name="i"/> and <paramref name="j"/> can be dealt together.</summary>
    public double Pairs(int i, int j) => _pairs[i * N + j];

    /// <summary>
    /// Solves one stack until neither side can gain more than <paramref name="tolerance"/> big blinds a hand by
    /// changing its strategy, or the passes run out.
    /// </summary>
    public PushFoldSolution Solve(double stack, double ante, double tolerance = 1e-6, int maxPasses = 100_000)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(stack, 1.0);
        ArgumentOutOfRangeException.ThrowIfNegative(ante);
        var (steal, pushCalled, call) = Payoffs(stack, ante);
        var pushRegret = new double[N];
        var foldRegret = new double[N];
        var callRegret = new double[N];
        var passRegret = new double[N];
        var push = new double[N];
        var callNow = new double[N];
        var pushSum = new double[N];
        var callSum = new double[N];
        var pushAverage = new double[N];
        var callAverage = new double[N];
        Array.Fill(push, 0.5);
        Array.Fill(callNow, 0.5);
        var gains = (Pusher: double.MaxValue, Caller: double.MaxValue);
        var pass = 0;
        while (pass < maxPasses)
        {
            pass++;
            // Alternating updates: the pusher answers the caller's current strategy, then the caller the pusher's new one.
            var pushGain = PushGains(steal, pushCalled, callNow);
            for (var i = 0; i < N; i++)
            {
                var value = push[i] * pushGain[i];
                pushRegret[i] = Math.Max(0, pushRegret[i] + pushGain[i] - value);
                foldRegret[i] = Math.Max(0, foldRegret[i] - value);
                push[i] = Mix(pushRegret[i], foldRegret[i]);
                pushSum[i] += pass * push[i];
            }
            var callGain = CallGains(call, push);
            for (var j = 0; j < N; j++)
            {
                var value = callNow[j] * callGain[j];
                callRegret[j] = Math.Max(0, callRegret[j] + callGain[j] - value);
                passRegret[j] = Math.Max(0, passRegret[j] - value);
                callNow[j] = Mix(callRegret[j], passRegret[j]);
                callSum[j] += pass * callNow[j];
            }
            if (pass % 250 != 0) continue;
            var weight = pass * (pass + 1) / 2.0;
            for (var i = 0; i < N; i++)
            {
                pushAverage[i] = pushSum[i] / weight;
                callAverage[i] = callSum[i] / weight;
            }
            gains = Gains(stack, ante, pushAverage, callAverage);
            if (gains.Pusher <= tolerance && gains.Caller <= tolerance) break;
        }
        return new PushFoldSolution(stack, ante, pushAverage, callAverage, gains.Pusher, gains.Caller, pass);
    }

    /// <summary>
    /// What each side would gain, in big blinds per hand dealt, by switching to its best answer to the other's
    /// strategy; both near 0 means the pair of strategies is an equilibrium.
    /// </summary>
    public (double Pusher, double Caller) Gains(double stack, double ante, IReadOnlyList<double> push, IReadOnlyList<double> call)
    {
        var (steal, pushCalled, callPay) = Payoffs(stack, ante);
        var pushGain = PushGains(steal, pushCalled, call);
        var callGain = CallGains(callPay, push);
        double pusherNow = 0, pusherBest = 0, callerNow = 0, callerBest = 0;
        for (var i = 0; i < N; i++)
        {
            pusherNow += push[i] * pushGain[i];
            pusherBest += Math.Max(0, pushGain[i]);
            callerNow += call[i] * callGain[i];
            callerBest += Math.Max(0, callGain[i]);
        }
        return ((pusherBest - pusherNow) / _allPairs, (callerBest - callerNow) / _allPairs);
    }

    /// <summary>
    /// Solves pushing first in with <paramref name="behind"/> players (2 or more) still to act, the last two the
    /// blinds. Each player behind calls with his best answer to the pushing range, priced by his own blind (none ahead
    /// of the blinds); the pusher answers them all, assuming the first call ends the action (no overcalls). The pusher's
    /// strategy is averaged over the rounds, as fictitious play does, and the rounded strategy is kept.
    /// </summary>
    public FirstInSolution SolveFirstIn(double stack, double ante, int behind, int rounds = 1000)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(behind, 2);
        // The callers in their order: seats that posted nothing, then the small blind, then the big blind.
        var posted = Enumerable.Repeat(0.0, behind - 2).Concat([0.5, 1.0]).ToArray();
        var average = new double[N];
        Array.Fill(average, 1.0);
        // Fictitious play: each side answers the other's average so far, and the averages move toward the answers.
        var calls = CallersAnswer(stack, ante, posted, average).Select(c => (double[])c.Clone()).ToArray();
        calls = [.. posted.Select(blind => calls[Array.IndexOf(posted, blind)])];
        double[] gains = [];
        for (var round = 1; round <= rounds; round++)
        {
            gains = FirstInGains(stack, ante, posted, calls);
            for (var h = 0; h < N; h++) average[h] += ((gains[h] > 0 ? 1 : 0) - average[h]) * 2 / (round + 2);
            var replies = CallersAnswer(stack, ante, posted, average);
            foreach (var c in calls.Distinct())
            {
                var reply = replies[Array.IndexOf(calls, c)];
                for (var j = 0; j < N; j++) c[j] += (reply[j] - c[j]) * 2 / (round + 2);
            }
        }
        // Whole percents, as the chart keeps them.
        var push = average.Select(f => Math.Round(100 * f) / 100).ToArray();
        gains = FirstInGains(stack, ante, posted, calls);
        double now = 0, best = 0;
        for (var h = 0; h < N; h++)
        {
            now += HeadsUpEquity.PocketsOf(h) * push[h] * gains[h];
            best += HeadsUpEquity.PocketsOf(h) * Math.Max(0, gains[h]);
        }
        return new FirstInSolution(stack, ante, behind, push, (best - now) / 1326);
    }

    // Each caller's best answer to the pushing range: call when his share of the called pot beats what the call costs.
    private double[][] CallersAnswer(double stack, double ante, double[] posted, IReadOnlyList<double> push)
    {
        var equity = new double[N];
        for (var j = 0; j < N; j++)
        {
            double total = 0, won = 0;
            for (var i = 0; i < N; i++)
            {
                var w = _pairs[j * N + i] * push[i];
                total += w;
                won += w * _equity.Of(j, i);
            }
            equity[j] = total > 0 ? won / total : 0;
        }
        // Callers who posted alike answer alike: one array each, so the pusher's side works each out once.
        var byBlind = new Dictionary<double, double[]>();
        foreach (var blind in posted.Distinct())
            byBlind[blind] = equity.Select(e => e * (2 * stack + 1.5 + ante - blind) - stack + blind > 0 ? 1.0 : 0.0).ToArray();
        return [.. posted.Select(blind => byBlind[blind])];
    }

    // The pusher's gain over folding with each hand against callers who act in turn; the first call ends the action.
    private double[] FirstInGains(double stack, double ante, double[] posted, double[][] calls)
    {
        var dead = 1.5 + ante;
        var kinds = new Dictionary<double[], (double[] Share, double[] Equity)>();
        foreach (var call in calls.Distinct())
        {
            var share = new double[N];
            var equity = new double[N];
            for (var h = 0; h < N; h++)
            {
                double dealt = 0, called = 0, won = 0;
                for (var j = 0; j < N; j++)
                {
                    var w = _pairs[h * N + j];
                    dealt += w;
                    called += w * call[j];
                    won += w * call[j] * _equity.Of(h, j);
                }
                share[h] = called / dealt;
                equity[h] = called > 0 ? won / called : 0;
            }
            kinds[call] = (share, equity);
        }
        var gains = new double[N];
        for (var h = 0; h < N; h++)
        {
            double reach = 1, gain = 0;
            for (var c = 0; c < calls.Length; c++)
            {
                var (share, equity) = kinds[calls[c]];
                gain += reach * share[h] * (equity[h] * (2 * stack + dead - posted[c]) - stack);
                reach *= 1 - share[h];
            }
            gains[h] = gain + reach * dead;
        }
        return gains;
    }

    private static double Mix(double yes, double no) => yes + no > 0 ? yes / (yes + no) : 0.5;

    // Gains over folding, weighted by how often each pair of hands is dealt. The small blind folding keeps all but his
    // 0.5; a push that is not called takes the big blind and the antes; a called push plays for both stacks and the
    // antes. The big blind folding keeps all but his 1.
    private (double[] Steal, double[] PushCalled, double[] Call) Payoffs(double stack, double ante)
    {
        var pot = 2 * stack + ante;
        var steal = new double[N];
        var pushCalled = new double[N * N];
        var call = new double[N * N];
        for (var i = 0; i < N; i++)
        for (var j = 0; j < N; j++)
        {
            var pairs = _pairs[i * N + j];
            steal[i] += pairs * (1.5 + ante);
            pushCalled[i * N + j] = pairs * (_equity.Of(i, j) * pot - stack + 0.5 - (1.5 + ante));
            call[j * N + i] = pairs * (_equity.Of(j, i) * pot - stack + 1);
        }
        return (steal, pushCalled, call);
    }

    private static double[] PushGains(double[] steal, double[] pushCalled, IReadOnlyList<double> call)
    {
        var gain = new double[N];
        for (var i = 0; i < N; i++)
        {
            var sum = steal[i];
            var row = i * N;
            for (var j = 0; j < N; j++) sum += pushCalled[row + j] * call[j];
            gain[i] = sum;
        }
        return gain;
    }

    private static double[] CallGains(double[] call, IReadOnlyList<double> push)
    {
        var gain = new double[N];
        for (var j = 0; j < N; j++)
        {
            var sum = 0.0;
            var row = j * N;
            for (var i = 0; i < N; i++) sum += call[row + i] * push[i];
            gain[j] = sum;
        }
        return gain;
    }
}

/// <summary>A first-in push range with players behind, and the most the pusher could gain against their averaged calls by changing it.</summary>
public sealed record FirstInSolution(double Stack, double Ante, int Behind, double[] Push, double PusherGain);

/// <summary>One stack's equilibrium: each hand's push and call frequency (0 to 1) and how far from exact it is.</summary>
public sealed record PushFoldSolution(double Stack, double Ante, double[] Push, double[] Call, double PusherGain, double CallerGain, int Passes);
