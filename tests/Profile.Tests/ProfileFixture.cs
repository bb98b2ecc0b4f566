using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Storage;
using AppCore.Profile;

namespace Profile.Tests;

/// <summary>
/// A profile on a store file in a temporary folder, with a recording statistics reporter. <see cref="NextRun"/> opens
/// the same folder again as the next start of the game would.
/// </summary>
public sealed class ProfileFixture : IDisposable
{
    private readonly TempFolder _folder = new();

    public ProfileFixture(ulong seed = 7)
    {
        Random = new SeededRandom(seed);
        NextRun();
    }

    public MemoryLog Log { get; } = new();
    public SeededRandom Random { get; }
    public RecordingStats Stats { get; } = new();
    public KeyValueStore Store { get; private set; } = null!;
    public ProfileStore ProfileStore { get; private set; } = null!;
    public UserProfile Profile { get; private set; } = null!;
    public string DataFolder => _folder.Path;

    /// <summary>Starts over from what is on disk: a new store, helper and profile, not yet loaded.</summary>
    public UserProfile NextRun()
    {
        Store = KeyValueStore.Open(_folder.Path, Log);
        ProfileStore = new ProfileStore(Store, Random, Log, () => Profile.CurrentLevelGameSettings);
        Profile = new UserProfile(Store, ProfileStore, Random, Log, LevelTable.CreateDefault(), AvatarTable.CreateDefault(), Stats);
        return Profile;
    }

    /// <summary>What a fresh look at the disk finds under <paramref name="key"/>.</summary>
    public string StoredString(string key) => new KeyValueStore(Store.FilePath, AppCore.Platform.Logging.Log.Null).GetString(key);

    public bool StoredHasKey(string key) => new KeyValueStore(Store.FilePath, AppCore.Platform.Logging.Log.Null).HasKey(key);

    /// <summary>Writes <paramref name="value"/> under <paramref name="key"/> straight to disk, as an earlier run would have.</summary>
    public void StoreOnDisk(string key, string value)
    {
        var store = new KeyValueStore(Store.FilePath, AppCore.Platform.Logging.Log.Null);
        store.SetString(key, value);
        store.Save();
        NextRun();
    }

    public void StoreOnDisk(string key, int value)
    {
        var store = new KeyValueStore(Store.FilePath, AppCore.Platform.Logging.Log.Null);
        store.SetInt(key, value);
        store.Save();
        NextRun();
    }

    public void Dispose() => _folder.Dispose();
}

public sealed class RecordingStats : IStatsReporter
{
    public List<(long Money, float Level)> Reports { get; } = new();

    /// <summary>Told of every report as it is made, for a test that looks at the disk at that moment.</summary>
    public Action<long>? Heard { get; set; }

    public void UpdateStatsRequest(long money, float level)
    {
        Reports.Add((money, level));
        Heard?.Invoke(money);
    }
}
