using AppCore.Platform.Storage;
using AppCore.Profile;

namespace AppCore.Shell;

/// <summary>
/// The words of the notices about the game's files. Paths stand on lines of their own, whole, so the player can find
/// the files; a sentence never ends on a path, where a full stop would read as part of the name.
/// </summary>
public static class NoticeTexts
{
    /// <summary>The title of a damaged save mended from its backup.</summary>
    public const string RestoredTitle = "Saved Game Restored";

    /// <summary>The text of a damaged save mended from its backup.</summary>
    public const string Restored = "Your saved game was damaged and has been restored from the last backup.";

    /// <summary>The title of a damaged save that no backup could mend.</summary>
    public const string StartedFreshTitle = "Saved Game Damaged";

    /// <summary>The title of a save that failed.</summary>
    public const string SaveFailedTitle = "Progress Not Saved";

    /// <summary>The title of the embedded server's damaged data replaced.</summary>
    public const string ServerDataTitle = "Server Data Replaced";

    /// <summary>The title of the toast of awards won.</summary>
    public const string AwardWonTitle = "Award Won";

    /// <summary>The toast of the awards called <paramref name="titles"/>, just won together: one line each.</summary>
    public static Toast AwardsWon(IReadOnlyList<string> titles) => new(AwardWonTitle, titles.ToList());

    /// <summary>The notice of what the store did about its damaged file.</summary>
    public static Notice StoreRecovered(StoreRecovery recovery)
    {
        if (recovery.Restored) return new Notice(RestoredTitle, Restored);
        const string fresh = "Your saved game was damaged and no backup could be read, so the game starts fresh.";
        if (recovery.KeptAside.Count == 0) return new Notice(StartedFreshTitle, fresh);
        var where = recovery.KeptAside.Count == 1 ? "The old file was kept at:" : "The old files were kept at:";
        return new Notice(StartedFreshTitle, fresh + "\n" + where + "\n" + string.Join("\n", recovery.KeptAside));
    }

    /// <summary>
    /// The notice of the player's record mended as it was read, the record as it was kept under its key in the store
    /// file at <paramref name="storePath"/>.
    /// </summary>
    public static Notice ProfileMended(RecordMended mended, string storePath)
    {
        var kept = $"The record as it was is kept under \"{mended.KeptUnder}\" in:\n{storePath}";
        if (mended.Mended.Count == 0)
            return new Notice(RestoredTitle, "Your player's record could not be read, so a new player was made.\n" + kept);
        return new Notice(RestoredTitle,
            "Part of your player's record could not be read; the rest was kept.\n" + string.Join("\n", mended.Mended) + "\n" + kept);
    }

    /// <summary>The notice of a save that failed for <paramref name="reason"/>; the store tries again at the next change.</summary>
    public static Notice SaveFailed(string reason) =>
        new(SaveFailedTitle, $"Your progress could not be saved: {reason.Trim().TrimEnd('.')}. The game will keep trying.");

    /// <summary>The notice of the embedded server's damaged database, moved to <paramref name="keptAs"/> and replaced.</summary>
    public static Notice ServerDataReplaced(string keptAs) =>
        new(ServerDataTitle, "The game server's data was damaged, so a fresh one was started. The old file was kept at:\n" + keptAs);
}
