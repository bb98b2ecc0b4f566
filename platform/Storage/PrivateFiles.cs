using AppCore.Platform.Logging;

namespace AppCore.Platform.Storage;

/// <summary>
/// Makes the game's folders and files readable by the player alone (folders 0700, files 0600) on Unix: the store holds
/// the installation's identifier, which is all a claim or a purchase needs, so another account on the machine must not
/// read it, nor the history, the log or the embedded server's database beside it. On Windows the user's own profile
/// folder already keeps others out, and nothing here changes anything.
/// </summary>
public static class PrivateFiles
{
    /// <summary>The mode of a folder the game makes: the player alone may list, enter and change it.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>The mode of a file the game makes: the player alone may read and write it.</summary>
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const UnixFileMode OthersBits =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Makes <paramref name="path"/> and any missing parents, new ones private; an existing folder is left as it is.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, FolderMode);
    }

    /// <summary>
    /// Opens <paramref name="path"/> for writing with <paramref name="mode"/>; a file it creates is private from its
    /// first byte, so there is no moment in which another account could open it.
    /// </summary>
    public static FileStream OpenWrite(string path, FileMode mode, FileShare share = FileShare.None, int bufferSize = 4096)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = share, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        return new FileStream(path, options);
    }

    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/> as UTF-8, creating it private.</summary>
    public static void WriteAllText(string path, string text)
    {
        using var stream = OpenWrite(path, System.IO.FileMode.Create);
        using var writer = new StreamWriter(stream);
        writer.Write(text);
    }

    /// <summary>Appends <paramref name="text"/> to <paramref name="path"/> as UTF-8, creating it private.</summary>
    public static void AppendAllText(string path, string text)
    {
        using var stream = OpenWrite(path, System.IO.FileMode.Append, FileShare.Read);
        using var writer = new StreamWriter(stream);
        writer.Write(text);
    }

    /// <summary>
    /// Takes the group's and others' rights away from the files and folders of an install made before they were
    /// private: the data folder itself, the program's own files in it (those whose names start with one of
    /// <paramref name="ownFilePrefixes"/>), and its own folders (<paramref name="ownFolders"/>) with what they hold.
    /// Anything else in the folder is the player's, who may have given a folder of his own, and is left alone. What
    /// cannot be changed costs one warning.
    /// </summary>
    public static void TightenInstall(string dataFolder, IReadOnlyCollection<string> ownFilePrefixes, IReadOnlyCollection<string> ownFolders, ILog log)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(dataFolder)) return;
        var refused = new List<string>();
        Tighten(dataFolder, FolderMode, refused);
        foreach (var entry in Entries(dataFolder))
        {
            var name = Path.GetFileName(entry);
            if (Directory.Exists(entry))
            {
                if (!ownFolders.Contains(name, StringComparer.Ordinal)) continue;
                Tighten(entry, FolderMode, refused);
                foreach (var inner in Entries(entry)) Tighten(inner, Directory.Exists(inner) ? FolderMode : FileMode, refused);
            }
            else if (ownFilePrefixes.Any(prefix => name.StartsWith(prefix, StringComparison.Ordinal)))
            {
                Tighten(entry, FileMode, refused);
            }
        }
        if (refused.Count > 0)
            log.Warning($"Others may still read {string.Join(", ", refused)}: the game cannot change who may read it.");
    }

    /// <summary>Makes the files directly in <paramref name="folder"/> private; what cannot be changed is passed over.</summary>
    public static void TightenFiles(string folder)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(folder)) return;
        foreach (var entry in Entries(folder))
            if (File.Exists(entry)) Tighten(entry, FileMode, null);
    }

    private static IEnumerable<string> Entries(string folder)
    {
        try
        {
            return Directory.GetFileSystemEntries(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static void Tighten(string path, UnixFileMode wanted, List<string>? refused)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var info = new FileInfo(path);
            // A link is followed by chmod: what it points to need not be the game's.
            if (info.LinkTarget is not null) return;
            var mode = File.GetUnixFileMode(path);
            // A shared folder such as /tmp, named as the data folder, must stay open to the others who share it.
            if ((mode & UnixFileMode.StickyBit) != 0) return;
            if ((mode & OthersBits) == 0) return;
            File.SetUnixFileMode(path, (mode & ~OthersBits) | wanted);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refused?.Add(path);
        }
    }
}
