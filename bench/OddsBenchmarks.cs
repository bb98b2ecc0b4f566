using BenchmarkDotNet.Attributes;
using MaskRank;

namespace Bench;

/// <summary>
/// Measures an exact odds run on one core: two fixed hands before the flop, every one of the 1,712,304 boards of the 48
/// unseen cards dealt with the incremental key and both hands valued on each, one operation being one evaluation.
/// </summary>
public class OddsBenchmarks
{
    private const int Boards = 1_712_304;
    private const int Evaluations = 2 * Boards;

    private readonly ulong[] hands = [Hand.ParseHand("As Ad"), Hand.ParseHand("Kh Kc")];

    /// <summary>Builds the evaluator's tables before the first measured call.</summary>
    [GlobalSetup]
    public void BuildTables() => Hand.Evaluate(hands[0] | hands[1], 4);

    /// <summary>Deals every board to aces against kings on the calling thread.</summary>
    /// <returns>The first hand's wins, so that no board can be left out.</returns>
    [Benchmark(OperationsPerInvoke = Evaluations)]
    public long AllBoardsTwoHandsPreflop() => Odds.EnumerateOnOneThread(hands, 0).Hands[0].Wins;
}
