/*
 * Checks how the data folder is chosen and how an unusable one is explained. Choosing takes the
 * option, environment reader, platform flag and home paths as arguments, so Linux and other
 * platforms are tested on one machine. The problem check is run against real files in a temporary
 * folder; it returns null for a usable folder and otherwise a sentence naming what stands in the
 * way.
 */
using AppCore.Platform.Storage;

namespace Profile.Tests;

public sealed class DataFolderTests
{
    /// <summary>
    /// A non-blank option wins. On Linux XDG_DATA_HOME comes next, but an empty or relative value
    /// is passed over for the folder under home. Elsewhere the variable is ignored and the local
    /// folder is used.
    /// </summary>
    [Theory]
    [InlineData("/tmp/given", "/xdg", true, "/home/ann", "/local", "/tmp/given")]
    [InlineData(null, "/xdg", true, "/home/ann", "/local", "/xdg/kestrel-holdem")]
    [InlineData(null, "", true, "/home/ann", "/local", "/home/ann/.local/share/kestrel-holdem")]
    [InlineData(null, "relative/xdg", true, "/home/ann", "/local", "/home/ann/.local/share/kestrel-holdem")]
    [InlineData(null, null, true, "/home/ann", "/local", "/home/ann/.local/share/kestrel-holdem")]
    [InlineData(null, "/xdg", false, "/home/ann", "/local", "/local/kestrel-holdem")]
    [InlineData("  ", null, false, "/home/ann", "/local", "/local/kestrel-holdem")]
    public void The_data_folder_follows_the_option_then_the_platform_rules(
        string? option, string? xdg, bool isLinux, string home, string local, string expected)
    {
        // Answers for the one variable and gives null for others, so the real environment cannot
        // leak in.
        var folder = DataFolder.Resolve("kestrel-holdem", option, name => name == "XDG_DATA_HOME" ? xdg : null, isLinux, home, local);
        Assert.Equal(Path.GetFullPath(expected), folder);
    }

    [Fact]
    public void A_relative_option_becomes_a_full_path()
    {
        // The option alone decides here, resolved against the current directory, so the missing
        // local folder does not matter.
        var folder = DataFolder.Resolve("kestrel-holdem", "some/dir", _ => null, true, "/home/ann", null);
        Assert.Equal(Path.GetFullPath("some/dir"), folder);
    }
}

// The folders are written as Unix paths, and one is locked with Unix permissions.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderProblemTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per case, so each case starts with an empty folder of its own.
    /// </summary>
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("kestrel-data-folder-");

    public void Dispose()
    {
        // Restores write access first, because entries inside a folder without it could not be
        // deleted.
        foreach (var folder in _root.GetDirectories()) File.SetUnixFileMode(folder.FullName, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        _root.Delete(recursive: true);
    }

    /// <summary>
    /// {root} stands for the temporary folder, whose name is known only at run time. For "file/a/b"
    /// the message names the file that blocks the path, not the missing "a" in between.
    /// </summary>
    [Theory]
    [InlineData("file", "The data folder {root}/file is a file, not a folder.")]
    [InlineData("file/data", "The data folder {root}/file/data cannot be made: {root}/file is a file, not a folder.")]
    [InlineData("file/a/b", "The data folder {root}/file/a/b cannot be made: {root}/file is a file, not a folder.")]
    [InlineData("folder", null)]
    [InlineData("new/and/deep", null)]
    public void A_folder_is_usable_when_it_exists_or_can_be_made_and_a_file_in_the_way_is_named(string path, string? problem)
    {
        File.WriteAllText(Path.Combine(_root.FullName, "file"), "not a folder");
        Directory.CreateDirectory(Path.Combine(_root.FullName, "folder"));
        var before = Entries();

        Assert.Equal(problem?.Replace("{root}", _root.FullName), DataFolder.Problem(Path.Combine(_root.FullName, path)));
        // The check makes nothing and leaves nothing behind.
        Assert.Equal(before, Entries());
    }

    [Fact]
    public void A_folder_that_takes_no_new_files_is_named_as_such()
    {
        var locked = Path.Combine(_root.FullName, "locked");
        Directory.CreateDirectory(locked);
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // Permissions do not stop root; sysfs takes no new files from anyone.
        var folder = Environment.IsPrivilegedProcess ? "/sys/kernel" : locked;

        Assert.Equal($"The data folder {folder} cannot be written to: permission denied.", DataFolder.Problem(folder));
        // For a folder not yet made, the reason given is the parent that would have to hold it.
        Assert.Equal($"The data folder {folder}/data cannot be made: {folder} cannot be written to: permission denied.",
            DataFolder.Problem(Path.Combine(folder, "data")));
    }

    /// <summary>
    /// Sorted because the file system promises no order, and recursive so that a leftover deeper
    /// down is seen too.
    /// </summary>
    private string[] Entries() =>
        Directory.GetFileSystemEntries(_root.FullName, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
}
