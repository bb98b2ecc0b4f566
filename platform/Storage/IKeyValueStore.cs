namespace AppCore.Platform.Storage;

/// <summary>
/// The game's persistent switches, counters and records: integers and strings by key. Changes live in memory until
/// <see cref="Save"/> writes them out; a key holds one value at a time, of either kind.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>Returns the integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds a string.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores an integer under <paramref name="key"/>, replacing whatever the key held.</summary>
    void SetInt(string key, int value);

    /// <summary>Returns the string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds an integer.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores a string under <paramref name="key"/>, replacing whatever the key held.</summary>
    void SetString(string key, string value);

    /// <summary>Tells whether <paramref name="key"/> holds a value of either kind.</summary>
    bool HasKey(string key);

    /// <summary>Removes <paramref name="key"/> and its value; an absent key is left as it is.</summary>
    void DeleteKey(string key);

    /// <summary>Writes every change to storage. A failed write is logged and the values stay in memory.</summary>
    void Save();
}
