using AppCore.Bots;
using AppCore.Platform.Randomness;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// Measures what the adaptive bot computes in one decision: its sampled equity against the opponents' ranges. It runs
/// on the game's loop inside the bot's thinking pause, so it has to stay far below a frame.
/// </summary>
public class SharpBenchmarks
{
    private static readonly ulong Hole = Equity.Mask(["As", "Kd"]);
    private static readonly ulong Flop = Equity.Mask(["Kh", "9s", "4c"]);
    private static readonly OpponentRange[] FiveOpponents =
        [new(0.5, 0.5), new(0.3, 1), new(1, 1), new(0.2, 0.5), new(0.7, 0.5)];
    private static readonly OpponentRange[] OneOpponent = [new(0.25, 1)];
    private readonly SeededRandom _random = new(7);

    [GlobalSetup]
    public void Setup() => _ = StartingHands.Percentile(Hole);

    [Benchmark]
    public double PreFlopAgainstFive() => Equity.Estimate(Hole, 0, FiveOpponents, SharpBot.Samples, _random);

    [Benchmark]
    public double FlopAgainstOne() => Equity.Estimate(Hole, Flop, OneOpponent, SharpBot.Samples, _random);
}
