/*
 * Proves that HistoryReader.Newest gets past damage in a hand history file. A seeded run of two
 * hands writes a genuine file, which the test rewrites with an oversized line and a blank one
 * between the hands, before checking the entries, the log and the bytes allocated.
 */
using AppCore.Platform.Logging;
using AppCore.Table.Headless;
using AppCore.Table.History;

namespace Table.Tests;

/// <summary>Reading the history back survives files no game wrote.</summary>
public sealed class HistoryReaderTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("kestrel-history-reader-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void A_line_over_a_megabyte_is_skipped_with_a_warning_without_being_held_in_memory()
    {
        var history = Path.Combine(_folder.FullName, "history");
        using (var run = new TableSimulation(new TableSimulationOptions { Hands = 2, Seed = 3, History = new HandHistory(history, null, Log.Null) }))
            Assert.Equal(0, run.Run().Errors);
        var file = Directory.GetFiles(history).Single();
        // Read before the StreamWriter below truncates the file, so both genuine lines can be put
        // back around the damage.
        var hands = File.ReadAllLines(file);
        Assert.Equal(2, hands.Length);
        using (var writer = new StreamWriter(file))
        {
            writer.Write('\uFEFF');
            writer.Write(hands[0] + "\r\n");
            // A line of 40 MB, as a damaged disk or a stray tool might leave: far longer than any hand.
            writer.Write("{\"hand\":\"");
            var block = new string('x', 1 << 20);
            for (var i = 0; i < 40; i++) writer.Write(block);
            writer.Write("\"}\n");
            // Blank and exactly at the limit: it must give neither an entry nor a warning.
            writer.Write(new string(' ', HistoryReader.MaxLineBytes) + "\n");
            writer.Write(hands[1] + "\n");
        }
        var log = new MemoryLog();

        // The counter includes memory already collected, so a bound of 16 << 20 (16,777,216 bytes)
        // rules out buffering the 40 MB line even briefly.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var entries = HistoryReader.Newest(history, 50, log);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal([4, 1], entries.Select(e => e.Line));
        Assert.Equal([HandHistory.Parse(hands[1]).Hand, HandHistory.Parse(hands[0]).Hand], entries.Select(e => e.Record.Hand));
        Assert.Equal([$"Skipped line 2 of the hand history file {file}: it is longer than 1 MB"], log.Messages);
        Assert.True(allocated < 16 << 20, $"{allocated:N0} bytes allocated");
    }
}
