namespace AppCore.Platform.Storage;

/// <summary>
/// Finds the folder the program keeps its files in: the folder given with "--data-dir" when there is one, otherwise
/// the program's folder (named by the caller) under "$XDG_DATA_HOME" or "~/.local/share" on Linux and in the local
/// application data folder elsewhere.
/// </summary>
public static class DataFolder
{
    /// <summary>
    /// Resolves the data folder for this machine, named <paramref name="folderName"/> inside the user's data folder;
    /// <paramref name="dataDirOption"/> overrides it when not empty.
    /// </summary>
    public static string Resolve(string folderName, string? dataDirOption) =>
        Resolve(folderName, dataDirOption, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>
    /// Resolves the data folder from the given facts of the machine: <paramref name="environment"/> reads an
    /// environment variable, <paramref name="home"/> is the user's home folder and <paramref name="localAppData"/> the
    /// local application data folder. The result is always a full path.
    /// </summary>
    public static string Resolve(string folderName, string? dataDirOption, Func<string, string?> environment, bool isLinux, string? home, string? localAppData)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption)) return Path.GetFullPath(dataDirOption);

        if (isLinux)
        {
            // The XDG rules say a relative value is invalid and must be ignored.
            var xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.GetFullPath(Path.Combine(xdg, folderName));
            if (!string.IsNullOrEmpty(home)) return Path.GetFullPath(Path.Combine(home, ".local", "share", folderName));
        }
        else if (!string.IsNullOrEmpty(localAppData))
        {
            return Path.GetFullPath(Path.Combine(localAppData, folderName));
        }

        // No home at all (a bare service account): the working folder is the only place left that we may write.
        return Path.GetFullPath(folderName);
    }

    /// <summary>
    /// Why the program cannot keep its files in <paramref name="folder"/>, as one line naming the folder, or null when
    /// it can: the folder exists and takes new files, or it does not exist yet and can be made. Nothing is left behind:
    /// a missing folder is not made, and the test file written to try a folder is gone again.
    /// </summary>
    public static string? Problem(string folder)
    {
        var full = Path.GetFullPath(folder);
        if (File.Exists(full)) return $"The data folder {full} is a file, not a folder.";

        // The nearest folder that exists is where the first file or folder would be made.
        var existing = full;
        while (!Directory.Exists(existing))
        {
            var parent = Path.GetDirectoryName(existing);
            if (parent is null) return $"The data folder {full} cannot be made: its drive or root {existing} does not exist.";
            if (File.Exists(parent)) return $"The data folder {full} cannot be made: {parent} is a file, not a folder.";
            existing = parent;
        }

        if (WriteProblem(existing) is not { } reason) return null;
        return existing == full
            ? $"The data folder {full} cannot be written to: {reason}."
            : $"The data folder {full} cannot be made: {existing} cannot be written to: {reason}.";
    }

    // Permissions alone do not tell (a read-only mount, an ACL, root's exemption): only a real file does.
    private static string? WriteProblem(string folder)
    {
        var probe = Path.Combine(folder, ".write-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "permission denied";
        }
        catch (IOException e)
        {
            return e.Message.TrimEnd('.');
        }
    }
}
