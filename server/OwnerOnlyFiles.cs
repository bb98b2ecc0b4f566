namespace Kestrel.Server;

/// <summary>
/// Folders and files the server makes in its data folder, readable by its own account alone (0700 and 0600) on Unix,
/// from the moment they exist: a game that embeds the server keeps it in the player's private data folder, and
/// nothing the server writes there may open it to other accounts. Windows keeps others out of the profile already.
/// </summary>
internal static class OwnerOnlyFiles
{
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode FolderMode = FileMode | UnixFileMode.UserExecute;

    /// <summary>Makes <paramref name="path"/> and any missing parents, new ones private; an existing folder is left as it is.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, FolderMode);
    }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>, creating it private from its first byte.</summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var options = new FileStreamOptions { Mode = System.IO.FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        using var stream = new FileStream(path, options);
        stream.Write(bytes);
    }
}
