using AppCore.Bots;
using AppCore.Engine.Headless;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// Measures whole six-handed hands between bots through the real engine and payout on the manual clock, one operation
/// being one hand dealt, played and paid.
/// </summary>
public class SimulationBenchmarks
{
    private const int Hands = 5_000;

    /// <summary>Plays a run of hands; the seed is fixed, so every invocation plays the same hands.</summary>
    /// <returns>The showdowns seen, so that the run cannot be left out.</returns>
    [Benchmark(OperationsPerInvoke = Hands)]
    public long SixHandedBotHands()
    {
        var report = Simulation.Run(new SimulationOptions
        {
            Hands = Hands,
            Players = 6,
            Seed = 2024,
            PolicyFor = seat => new BotPolicy(seat),
        });
        return report.Showdowns;
    }
}
