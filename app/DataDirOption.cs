using AppCore.Platform.Storage;

namespace AppCore.App;

/// <summary>The checks of "--data-dir" that every command taking it makes before it writes anything.</summary>
internal static class DataDirOption
{
    /// <summary>The game's folder inside the user's data folder.</summary>
    public const string FolderName = "kestrel-holdem";

    /// <summary>
    /// Resolves the folder given as <paramref name="given"/> (the default one when null) into
    /// <paramref name="folder"/>, or says in one line why it cannot hold the game's files: an empty value, a file, a
    /// path under a file, a folder that cannot be written.
    /// </summary>
    public static string? Problem(string? given, out string folder)
    {
        folder = "";
        if (given is not null && string.IsNullOrWhiteSpace(given)) return "--data-dir is empty: give the folder the game should keep its files in.";
        folder = DataFolder.Resolve(FolderName, given);
        return DataFolder.Problem(folder);
    }
}
