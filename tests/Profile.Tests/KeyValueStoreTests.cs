/*
 * Tests the key-value store against real files: what a save writes, what the next opening reads,
 * and what happens when a file is damaged or a save is cut short. A second Open on the same folder
 * stands for the next run of the program, since it sees only what reached the disk. Around the
 * store file the tests look for a .tmp file during a save, a .bak with the previous save, and
 * .broken files that could not be read. The shared MemoryLog shows whether an opening or a save
 * had something to report.
 */
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;

namespace Profile.Tests;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own folder and
    /// log, and Dispose removes the folder afterwards.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    private string StorePath => _folder.File(KeyValueStore.FileName);

    private KeyValueStore Open() => KeyValueStore.Open(_folder.Path, _log);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Saved_values_come_back_in_the_next_run_with_their_kind()
    {
        var store = Open();
        store.SetInt("count", -42);
        store.SetInt("max", int.MaxValue);
        store.SetString("name", "Zoë \"the\" \\ badger\n");
        store.SetString("empty", "");
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        store.Save();

        var next = Open();
        Assert.Equal(-42, next.GetInt("count"));
        Assert.Equal(int.MaxValue, next.GetInt("max"));
        Assert.Equal("Zoë \"the\" \\ badger\n", next.GetString("name"));
        Assert.True(next.HasKey("empty"));
        // A stored empty string is a value of its own: the fallback is for absent keys only.
        Assert.Equal("", next.GetString("empty", "fallback"));
        Assert.False(next.HasKey("gone"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Each_save_writes_the_whole_store_as_it_is_then_and_allocates_little_beyond_the_file_handle()
    {
        var store = Open();
        // A store the size of a player's: the start-up reply alone is a few kilobytes of escaped JSON.
        store.SetString("DataServer", string.Concat(Enumerable.Repeat("{\"status\":\"OK\",\"coins\":5000}", 100)));
        store.SetString("long", new string('x', 5000));
        store.SetInt("count", 1);
        // This first save also lets the store do its one-time work, so the save measured below
        // shows the usual cost.
        store.Save();
        Assert.Contains("xxxxx", File.ReadAllText(StorePath));

        // The new content is far shorter than the old. If a save left any of the earlier, longer
        // content in place, the x's or a wrong ending would show up below.
        store.SetString("long", "short");
        store.SetInt("count", 2);
        // The counter covers this thread only, so work on other threads does not disturb the
        // figure. The file is read back after the second reading for the same reason.
        var before = GC.GetAllocatedBytesForCurrentThread();
        store.Save();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var text = File.ReadAllText(StorePath);
        Assert.DoesNotContain("xxxxx", text);
        Assert.EndsWith("}\n", text);
        var next = Open();
        Assert.Equal(("short", 2), (next.GetString("long"), next.GetInt("count")));
        // It used to build the file's text anew in growing memory and buffer it twice more on its way out: 42 KB here.
        Assert.True(allocated < 8 * 1024, $"a save allocated {allocated} bytes");
    }

    [Fact]
    public void A_key_holds_one_value_and_the_other_kind_reads_as_the_default()
    {
        var store = Open();
        store.SetString("k", "text");
        // The key exists but holds text, so asking for a number gives the default instead of an
        // exception or a conversion. Setting a number then replaces the text.
        Assert.Equal(9, store.GetInt("k", 9));
        store.SetInt("k", 3);
        Assert.Equal("none", store.GetString("k", "none"));
        Assert.Equal(3, store.GetInt("k"));
        Assert.Equal(5, store.GetInt("absent", 5));
    }

    [Fact]
    public void Nothing_reaches_the_disk_before_an_explicit_save()
    {
        var store = Open();
        store.SetInt("a", 1);
        Assert.False(Open().HasKey("a"));
        store.Save();
        Assert.True(Open().HasKey("a"));
    }

    [Fact]
    public void A_save_interrupted_before_its_rename_leaves_the_previous_file_whole()
    {
        var store = Open();
        store.SetString("money", "5000000");
        store.Save();
        var saved = File.ReadAllText(StorePath);
        Assert.False(File.Exists(StorePath + ".tmp"));

        // What a power cut in the middle of the next save leaves behind: half a temporary file.
        File.WriteAllText(StorePath + ".tmp", saved[..(saved.Length / 2)]);

        var next = Open();
        Assert.Equal("5000000", next.GetString("money"));
        Assert.Empty(_log.Entries);
        // Opening clears away the leftover temporary file without reading it as data and without a
        // log entry.
        Assert.False(File.Exists(StorePath + ".tmp"));
        next.SetString("money", "6");
        next.Save();
        Assert.Equal("6", Open().GetString("money"));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    /// <summary>
    /// Valid JSON is not enough: the root must be an object and its values strings or whole numbers
    /// that fit an int. 3000000000 is above int.MaxValue, 2147483647. One unsuitable value rejects
    /// the whole file.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": 1")]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": 1.5}")]
    [InlineData("{\"a\": 3000000000}")]
    [InlineData("{\"a\": true}")]
    [InlineData("{\"a\": {\"b\": 1}}")]
    [InlineData("{\"a\": null}")]
    public void A_file_that_does_not_parse_is_kept_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(StorePath, content);

        var store = Open();

        Assert.False(store.HasKey("a"));
        Assert.Equal(StorePath + ".broken", store.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(StorePath + ".broken"));
        // The file was moved and not copied, so the next save writes a new one and cannot destroy
        // the content kept aside.
        Assert.False(File.Exists(StorePath));
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(StorePath + ".broken", warning.Message);
        // False means that nothing was restored, as there was no backup to turn to.
        Assert.Equal(new StoreRecovery(false, [StorePath + ".broken"]), store.Recovery, RecoveryComparer);

        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(1, Open().GetInt("fresh"));
    }

    [Fact]
    public void Each_save_keeps_the_file_it_replaces_as_the_backup()
    {
        var store = Open();
        store.SetInt("chips", 1);
        store.Save();
        // The first save replaces nothing, so there is no backup yet; the second turns the file
        // holding 1 into the backup.
        Assert.False(File.Exists(StorePath + ".bak"));
        store.SetInt("chips", 2);
        store.Save();

        Assert.Equal(1, ReadBackup());
        Assert.Equal(2, Open().GetInt("chips"));
        Assert.Null(Open().Recovery);
    }

    [Fact]
    public void A_damaged_file_is_restored_from_the_backup_and_kept_aside()
    {
        var store = Open();
        store.SetInt("chips", 1);
        store.Save();
        store.SetInt("chips", 2);
        store.Save();
        // The closing brace is missing, so the newest value, 2, is lost and the backup with 1 is
        // the best left.
        File.WriteAllText(StorePath, "{\"chips\": 2");

        var restored = Open();

        Assert.Equal(1, restored.GetInt("chips"));
        Assert.Equal(new StoreRecovery(true, [StorePath + ".broken"]), restored.Recovery, RecoveryComparer);
        restored.Save();
        Assert.Equal(1, Open().GetInt("chips"));
        // The save after a recovery writes a sound file again, so the next opening has nothing to
        // recover.
        Assert.Null(Open().Recovery);
    }

    [Fact]
    public void With_the_backup_damaged_too_the_store_starts_empty_and_names_both_files_kept()
    {
        File.WriteAllText(StorePath, "{");
        File.WriteAllText(StorePath + ".bak", "[");

        var store = Open();

        Assert.False(store.HasKey("chips"));
        // The paths are listed in the order the files were tried, the main one first.
        Assert.Equal(new StoreRecovery(false, [StorePath + ".broken", StorePath + ".bak.broken"]), store.Recovery, RecoveryComparer);
        Assert.Equal("{", File.ReadAllText(StorePath + ".broken"));
        Assert.Equal("[", File.ReadAllText(StorePath + ".bak.broken"));
    }

    [Fact]
    public void A_save_cut_off_between_its_renames_is_read_back_from_the_backup_without_a_fuss()
    {
        var store = Open();
        store.SetInt("chips", 7);
        store.Save();
        // Recreates the moment when the old file has become the backup and the new one is not yet
        // in place.
        File.Move(StorePath, StorePath + ".bak");

        var next = Open();

        Assert.Equal(7, next.GetInt("chips"));
        // A missing main file with a sound backup is an expected state, unlike a damaged one, so
        // the value is read but no recovery is announced.
        Assert.Null(next.Recovery);
        next.Save();
        Assert.Equal(7, Open().GetInt("chips"));
    }

    [Fact]
    public void A_failing_save_is_reported_once_until_a_save_succeeds_again()
    {
        // A folder under the file's name makes the save fail while the store itself can still be
        // opened and changed.
        Directory.CreateDirectory(StorePath);
        var store = Open();
        var reports = new List<string>();
        store.SaveFailed += reports.Add;

        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 2);
        store.Save();
        // The second failure in a row raises no event, so a lasting fault does not produce a
        // report at each save.
        Assert.Single(reports);

        Directory.Delete(StorePath);
        // This success writes the value 2 that the failed saves kept in memory, and it makes the
        // next failure count as new.
        store.Save();
        Assert.Equal(2, Open().GetInt("a"));
        // A folder where the temporary file goes makes the next save fail again, and that is news again.
        Directory.CreateDirectory(StorePath + ".tmp");
        store.SetInt("a", 3);
        store.Save();
        Assert.Equal(2, reports.Count);
    }

    /// <summary>
    /// Opens the backup as a store of its own, which works because it has the same format as the
    /// main file.
    /// </summary>
    private int ReadBackup() => new KeyValueStore(StorePath + ".bak", _log).GetInt("chips");

    /// <summary>
    /// Compares the kept paths one by one and in order, so two recoveries made separately are equal
    /// if their content is. No hash function is given, so this comparer suits assertions but not
    /// sets or dictionaries.
    /// </summary>
    private static readonly IEqualityComparer<StoreRecovery?> RecoveryComparer = EqualityComparer<StoreRecovery?>.Create(
        (a, b) => a is null ? b is null : b is not null && a.Restored == b.Restored && a.KeptAside.SequenceEqual(b.KeptAside));

    [Fact]
    public void A_second_broken_file_does_not_overwrite_the_first_one_kept_aside()
    {
        File.WriteAllText(StorePath, "first {");
        Open();
        File.WriteAllText(StorePath, "second {");

        var store = Open();

        // The first .broken name is taken, so a number is appended; both damaged files stay
        // available with their own content.
        Assert.Equal(StorePath + ".broken.1", store.SetAsidePath);
        Assert.Equal("first {", File.ReadAllText(StorePath + ".broken"));
        Assert.Equal("second {", File.ReadAllText(StorePath + ".broken.1"));
    }

    [Fact]
    public void A_failed_save_is_logged_and_keeps_the_values_in_memory()
    {
        // A folder where the file should be makes every rename onto it fail.
        Directory.CreateDirectory(StorePath);
        var store = Open();
        store.SetInt("a", 4);

        store.Save();

        Assert.Equal(4, store.GetInt("a"));
        // Exactly one entry, so opening the store over the folder logged nothing and only the save
        // did.
        var error = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith("Could not save the key-value store: ", error.Message);
        // A failed save also removes the temporary file it had begun with.
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Fact]
    public void A_store_in_memory_keeps_values_and_saves_nowhere()
    {
        // Without a path the store has no file, so Save returns quietly and the values last as
        // long as the object.
        var store = new KeyValueStore();
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, store.GetInt("a"));
        Assert.Null(store.FilePath);
    }
}
