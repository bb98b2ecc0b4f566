/*
 * Checks the exact Unix permission bits of the data folder, the store, its backup and the log. Two
 * tests let the store and the log create their own folders and files, and two prepare a folder
 * with known modes and run PrivateFiles.TightenInstall over it. Each returns at once on Windows,
 * where these modes are not supported, and so counts as passed there.
 */
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;

namespace Profile.Tests;

/// <summary>The data folder and the files the game writes in it are the player's alone on Unix.</summary>
public sealed class PrivateFilesTests : IDisposable
{
    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// Octal 700 against 600 for a file: without the execute bit the owner could not enter the
    /// folder.
    /// </summary>
    private const UnixFileMode PrivateFolder = Private | UnixFileMode.UserExecute;
    private const UnixFileMode Open = Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    /// <summary>
    /// Octal 755, the folder counterpart of 644 for an open file.
    /// </summary>
    private const UnixFileMode OpenFolder = PrivateFolder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    /// <summary>
    /// Only base names are listed, yet prefs.json.bak and prefs.json.broken are expected to be
    /// tightened along with prefs.json.
    /// </summary>
    private static readonly string[] OwnFiles = ["prefs.json", "settings.json", "kestrel-holdem.log", "reminders.json"];
    private static readonly string[] OwnFolders = ["history", "cache", "server"];

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void The_store_makes_its_folder_and_its_files_private()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = Path.Combine(_temp.Path, "data", "kestrel-holdem");
        var store = KeyValueStore.Open(folder, Log.Null);
        store.SetString("Guid", "one");
        store.Save();
        // The second save is needed for the backup checked below, since the first one finds no
        // earlier file to keep.
        store.SetString("Guid", "two");
        store.Save();

        Assert.Equal(PrivateFolder, File.GetUnixFileMode(folder));
        Assert.Equal(Private, File.GetUnixFileMode(Path.Combine(folder, KeyValueStore.FileName)));
        Assert.Equal(Private, File.GetUnixFileMode(Path.Combine(folder, KeyValueStore.FileName + ".bak")));
    }

    [Fact]
    public void The_log_file_is_private()
    {
        if (OperatingSystem.IsWindows()) return;
        var path = Path.Combine(_temp.Path, "logs", "kestrel-holdem.log");
        using (var log = TextLog.AppendToFile(path)) log.Write(LogLevel.Info, "hello");

        Assert.Equal(PrivateFolder, File.GetUnixFileMode(Path.GetDirectoryName(path)!));
        Assert.Equal(Private, File.GetUnixFileMode(path));
    }

    [Fact]
    public void An_old_install_is_tightened_and_the_players_other_files_are_left_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        var data = _temp.Path;
        var own = new[] { "prefs.json", "prefs.json.bak", "prefs.json.broken", "settings.json", "kestrel-holdem.log", "reminders.json",
            "history/hands-2026-01-01.jsonl", "cache/pictures.bin", "server/server.db", "server/server.db-wal" };
        foreach (var name in own.Append("notes.txt").Append("photos/cat.png"))
        {
            var path = Path.Combine(data, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "x");
            // Set explicitly, because the mode of a newly created file depends on the umask of the
            // process.
            File.SetUnixFileMode(path, Open);
        }
        // The empty name combines to the data folder itself, so it starts out as open as its
        // subfolders.
        foreach (var folder in new[] { "", "history", "cache", "server", "photos" }) File.SetUnixFileMode(Path.Combine(data, folder), OpenFolder);

        PrivateFiles.TightenInstall(data, OwnFiles, OwnFolders, Log.Null);

        Assert.Equal(PrivateFolder, File.GetUnixFileMode(data));
        foreach (var folder in new[] { "history", "cache", "server" }) Assert.Equal(PrivateFolder, File.GetUnixFileMode(Path.Combine(data, folder)));
        // The name is passed as the message, so a failure tells which file kept the wrong mode.
        foreach (var name in own) Assert.True(Private == File.GetUnixFileMode(Path.Combine(data, name)), name);
        Assert.Equal(Open, File.GetUnixFileMode(Path.Combine(data, "notes.txt")));
        Assert.Equal(OpenFolder, File.GetUnixFileMode(Path.Combine(data, "photos")));
        Assert.Equal(Open, File.GetUnixFileMode(Path.Combine(data, "photos", "cat.png")));
    }

    [Fact]
    public void A_shared_folder_named_as_the_data_folder_stays_open_to_those_who_share_it()
    {
        if (OperatingSystem.IsWindows()) return;
        // Octal 1777, the mode of a folder such as /tmp. The 755 folder of the test above is
        // tightened to 700, but this one must keep its bits, or the others who use it would be
        // locked out.
        var shared = OpenFolder | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite | UnixFileMode.StickyBit;
        File.SetUnixFileMode(_temp.Path, shared);

        PrivateFiles.TightenInstall(_temp.Path, OwnFiles, OwnFolders, Log.Null);

        Assert.Equal(shared, File.GetUnixFileMode(_temp.Path));
    }
}
