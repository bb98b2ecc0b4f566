using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;

namespace Bench;

/// <summary>
/// The default configuration plus an operations-per-second column (one operation is one hand evaluated) and the
/// allocation columns of the memory diagnoser.
/// </summary>
public static class EvaluationsPerSecondConfig
{
    /// <summary>Builds the configuration.</summary>
    /// <returns>The configuration to run the benchmarks with.</returns>
    public static IConfig Create()
    {
        return DefaultConfig.Instance
            .AddColumn(StatisticColumn.OperationsPerSecond)
            .AddDiagnoser(MemoryDiagnoser.Default);
    }
}
