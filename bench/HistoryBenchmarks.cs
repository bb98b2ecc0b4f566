using AppCore.Platform.Logging;
using AppCore.Profile;
using AppCore.Table.Headless;
using AppCore.Table.History;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// What the history viewer costs when it opens (reading the newest 50 hands from a folder of a year of play) and what
/// the statistics cost at each hand's end (playing the hand's record again through the engine).
/// </summary>
[MemoryDiagnoser]
public class HistoryBenchmarks
{
    private string _folder = null!;
    private List<HandRecord> _hands = null!;
    private readonly LevelTable _levels = LevelTable.CreateDefault();
    private int _next;

    [GlobalSetup]
    public void Write()
    {
        _folder = Directory.CreateTempSubdirectory("kestrel-bench-history-").FullName;
        var history = new HandHistory(null, null, Log.Null);
        _hands = new List<HandRecord>();
        history.Recorded += _hands.Add;
        using (var table = new TableSimulation(new TableSimulationOptions { Hands = 200, Seed = 5, History = history }))
            table.Run();
        var lines = _hands.Select(HandHistory.Serialize).ToArray();
        // A year of days with 200 hands each: the viewer must not read them all.
        var day = new DateTime(2026, 1, 1);
        for (var i = 0; i < 365; i++)
            File.WriteAllLines(Path.Combine(_folder, "hands-" + day.AddDays(i).ToString("yyyy-MM-dd") + ".jsonl"), lines);
    }

    /// <summary>The viewer's read on open.</summary>
    [Benchmark]
    public int NewestFifty() => HistoryReader.Newest(_folder, 50, Log.Null).Count;

    /// <summary>The statistics' reading of one finished hand.</summary>
    [Benchmark]
    public object? SummarizeHand() => HandStatistics.Summarize(_hands[_next++ % _hands.Count], _levels);

    [GlobalCleanup]
    public void Remove() => Directory.Delete(_folder, recursive: true);
}
