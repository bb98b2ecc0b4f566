/*
 * Checks how hands are written to the history folder, one line each in a file per day, and how
 * they are numbered. Most tests play a TableSimulation into a HandHistory; the last two call it
 * directly, with HeldWork keeping the background count back until the test lets it go. The last
 * number used lives in the key-value store, and a store without one takes its start from the lines
 * already in the folder. Every test works on temporary files of its own and deletes them in a
 * finally block.
 */
using AppCore.Platform.Logging;
using AppCore.Table.Headless;
using AppCore.Table.History;

namespace Table.Tests;

/// <summary>The hand history's file and log line.</summary>
public class HandHistoryTests
{
    /// <summary>
    /// Pins both the moment and the local zone, because the file is named by the day. At 03:00 UTC
    /// on the 25th a machine five hours behind would still be on the 24th, and the expected file
    /// name would not match.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    [Fact]
    public void Each_hand_is_one_line_of_the_days_file_and_one_readable_log_line()
    {
        var folder = Directory.CreateTempSubdirectory("kestrel-history-");
        try
        {
            var log = new MemoryLog();
            // The test does not create this subfolder, so the folder mode checked below is the one
            // the history code gave it.
            var history = new HandHistory(Path.Combine(folder.FullName, "history"), new FixedTime(new DateTimeOffset(2026, 12, 25, 3, 0, 0, TimeSpan.Zero)), log);
            // The run is disposed at the end of this statement, before the file is read back.
            using (var run = new TableSimulation(new TableSimulationOptions { Hands = 12, Seed = 3, History = history }))
                Assert.Equal(0, run.Run().Errors);

            var path = Path.Combine(folder.FullName, "history", "hands-2026-12-25.jsonl");
            var lines = File.ReadAllLines(path);
            // Others on the machine may not read what the player played.
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(path)!));
            }
            // Compared with the recorder's own count and not with the 12 hands asked for, since
            // one more may be recorded.
            Assert.Equal(history.HandsRecorded, lines.Length);
            // Numbers must start at 1 and rise by one in the order of the lines, without gaps or
            // repeats.
            Assert.Equal(Enumerable.Range(1, lines.Length), lines.Select(l => HandHistory.Parse(l).Hand));
            var described = log.Messages.Where(m => m.Contains("Hand ") && m.Contains(": board ")).ToList();
            Assert.Equal(lines.Length, described.Count);
            Assert.Contains(described, m => m.Contains(" wins "));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    // The store carries the number on from one session to the next; a store from before the numbering goes on from
    // the hands the folder holds.
    [InlineData(true)]
    [InlineData(false)]
    public void Hands_are_numbered_across_sessions_and_days(bool sameStore)
    {
        var folder = Directory.CreateTempSubdirectory("kestrel-history-");
        try
        {
            var history = Path.Combine(folder.FullName, "history");
            var store = new AppCore.Platform.Storage.KeyValueStore();
            // Plays one session with a new HandHistory over the same folder, as a restart would,
            // and returns the hand numbers in the order the Recorded event gave them. Only the
            // folder and the store passed in link one session to the next.
            int[] Session(DateTimeOffset day, int hands, AppCore.Platform.Storage.KeyValueStore prefs)
            {
                var numbers = new List<int>();
                var kept = new HandHistory(history, new FixedTime(day), Log.Null);
                kept.Recorded += r => numbers.Add(r.Hand);
                using (var run = new TableSimulation(new TableSimulationOptions { Hands = hands, Seed = 3, History = kept, Store = prefs }))
                    Assert.Equal(0, run.Run().Errors);
                return numbers.ToArray();
            }

            var first = Session(new DateTimeOffset(2026, 12, 25, 3, 0, 0, TimeSpan.Zero), 3, store);
            Assert.Equal([1, 2, 3], first.Take(3));
            // A hand may finish after the run counted its last; the folder holds them all.
            var written = Directory.GetFiles(history).Sum(f => File.ReadAllLines(f).Length);
            // The second session falls on the next day, so its hands go to another file and the
            // numbering has to look beyond the current day's. With an empty store the start can
            // only come from the lines on disk: if the first session wrote 4, this one begins at
            // 5.
            var second = Session(new DateTimeOffset(2026, 12, 26, 3, 0, 0, TimeSpan.Zero), 2, sameStore ? store : new AppCore.Platform.Storage.KeyValueStore());
            Assert.Equal(written + 1, second[0]);
            Assert.Equal(written + 2, second[1]);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_written_warns_once_and_the_table_plays_on()
    {
        var file = Path.GetTempFileName();
        try
        {
            var log = new MemoryLog();
            // A file where the folder should be: every write fails.
            var history = new HandHistory(file, null, log);
            using (var run = new TableSimulation(new TableSimulationOptions { Hands = 5, Seed = 3, History = history }))
                Assert.Equal(0, run.Run().Errors);
            // Single fails on a second warning as well as on none, so the failing writes of all
            // the hands together may log just one.
            Assert.Single(log.Messages, m => m.Contains("Cannot write the hand history"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    // Two hands (any text: the count reads no JSON), a blank line, one of spaces, 40 MB of damage and a last line
    // without its line break.
    private static void WriteOldFolder(string history)
    {
        Directory.CreateDirectory(history);
        using var writer = new StreamWriter(Path.Combine(history, "hands-2026-12-24.jsonl"));
        writer.Write("{\"hand\":1}\n{\"hand\":2}\r\n\n  \t\r\n");
        var block = new string('x', 1 << 20);
        // No line break goes between the blocks, so they make a single line of 40 × 1,048,576
        // characters. Held as a string it would take about 80 MB.
        for (var i = 0; i < 40; i++) writer.Write(block);
        writer.Write("\n{\"hand\":3}");
    }

    [Fact]
    public void An_old_stores_hands_are_counted_off_the_loop_and_no_line_is_held_to_count_it()
    {
        var folder = Directory.CreateTempSubdirectory("kestrel-history-");
        try
        {
            var history = Path.Combine(folder.FullName, "history");
            WriteOldFolder(history);
            var store = new AppCore.Platform.Storage.KeyValueStore();
            var background = new HeldWork();

            new HandHistory(history, null, Log.Null).CountStoredHands(store, background);
            // The call has only handed the work over; the number appears once the held work runs.
            Assert.False(store.HasKey(AppCore.Constants.StoreKeys.LastHandNumber));

            // This counter covers the current thread alone, so the measure means something only
            // while RunAll does the counting on the calling thread.
            var before = GC.GetAllocatedBytesForCurrentThread();
            background.RunAll();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // Hands 1 and 2, the damaged line and the unended last line make four. The empty line
            // and the one of spaces and a tab do not count.
            Assert.Equal(4, store.GetInt(AppCore.Constants.StoreKeys.LastHandNumber));
            // The limit is 4 MiB, far below what holding the long line would need, yet roomy
            // enough for read buffers.
            Assert.True(allocated < 4 << 20, $"{allocated:N0} bytes allocated");

            // A store that has its number is not counted again.
            new HandHistory(history, null, Log.Null).CountStoredHands(store, background);
            Assert.Equal(0, background.Count);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_hand_that_ends_before_the_count_is_in_counts_for_itself_and_the_late_count_is_dropped()
    {
        var folder = Directory.CreateTempSubdirectory("kestrel-history-");
        try
        {
            var history = Path.Combine(folder.FullName, "history");
            WriteOldFolder(history);
            var store = new AppCore.Platform.Storage.KeyValueStore();
            var background = new HeldWork();
            var kept = new HandHistory(history, null, Log.Null);
            kept.CountStoredHands(store, background);
            // Takes the queued count out as a delegate, so that it can run after the hand has been
            // added.
            var late = background.Take();

            var record = HandStatisticsTests.Recorded(new AppCore.Engine.Headless.ReplayScript
            {
                SmallBlind = 250,
                BigBlind = 500,
                Seats = [new() { Id = 0, Name = "Ann", Stack = 5000 }, new() { Id = 6, Name = "Me", Stack = 5000 }],
                Deck = ["3d", "8s", "As", "Ad", "Ah", "Kd", "Kc", "9s", "4h"],
                Actions = [new() { Id = 0, Bet = -1 }],
            });
            // The store still has no number here, so Add has to count the folder itself: 4 lines
            // found, and this hand becomes number 5.
            kept.Add(record, store);
            // The late count was asked for before the hand was added; storing its result now could
            // set the number back, and the next hand would repeat one.
            late();

            Assert.Equal(5, record.Hand);
            Assert.Equal(5, store.GetInt(AppCore.Constants.StoreKeys.LastHandNumber));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
