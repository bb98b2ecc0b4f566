using AppCore.Platform.Storage;

namespace AppCore.Profile;

/// <summary>
/// A channel's volume as the store keeps it: a per cent under its own key, and beside it the on/off switch that
/// builds before the volume wrote, so a file from either kind of build reads the same loudness in the other.
/// </summary>
public static class StoredVolume
{
    /// <summary>The loudest volume, and what a channel plays at before the player has chosen.</summary>
    public const int Full = 100;

    /// <summary>
    /// The volume under <paramref name="volumeKey"/>, kept within 0 to 100; when absent, the old switch under
    /// <paramref name="switchKey"/>: 1 (or no switch at all) is full, anything else silent.
    /// </summary>
    public static int Read(IKeyValueStore store, string volumeKey, string switchKey)
    {
        if (store.HasKey(volumeKey)) return Math.Clamp(store.GetInt(volumeKey), 0, Full);
        return !store.HasKey(switchKey) || store.GetInt(switchKey) == 1 ? Full : 0;
    }

    /// <summary>Stores <paramref name="percent"/> (kept within 0 to 100) and the switch an older build would read for it.</summary>
    public static void Write(IKeyValueStore store, string volumeKey, string switchKey, int percent)
    {
        var volume = Math.Clamp(percent, 0, Full);
        store.SetInt(volumeKey, volume);
        store.SetInt(switchKey, volume > 0 ? 1 : 0);
        store.Save();
    }
}
