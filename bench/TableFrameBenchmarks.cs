using AppCore.Table.Headless;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// Measures one 1/60 s frame of the real table scene's own work, headless: the director, the seats, the controls,
/// the bots and the tweens, with the player's seat tapped by the headless run. Drawing is the window's and not in it.
/// </summary>
[MemoryDiagnoser]
public class TableFrameBenchmarks
{
    private TableSimulation _table = null!;

    [GlobalSetup]
    public void Open()
    {
        _table = new TableSimulation(new TableSimulationOptions { Seed = 5, StartingChips = 30_000 });
        _table.Open();
        // Past the first deal, so every frame measured belongs to hands in play.
        _table.Wait(10);
    }

    /// <summary>One frame; the table plays on from frame to frame, hand after hand.</summary>
    [Benchmark]
    public void TableFrame() => _table.Wait(1.0 / 60);

    [GlobalCleanup]
    public void Close() => _table.Dispose();
}
