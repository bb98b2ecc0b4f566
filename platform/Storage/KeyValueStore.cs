using System.Text;
using System.Text.Json;
using AppCore.Platform.Logging;

namespace AppCore.Platform.Storage;

/// <summary>
/// The key-value store kept in one JSON file, "prefs.json" in the data folder: an object whose members are the keys,
/// with JSON numbers for integers and JSON strings for strings. Saving writes a temporary file beside it, flushes it to
/// the disk and renames it over the old file, so a crash or a power cut leaves either the old file or the new one,
/// never half of one. A file that does not read as such an object is moved aside under a new name, a warning is
/// logged, and the store starts empty. Nothing here throws at the game.
/// </summary>
public sealed class KeyValueStore : IKeyValueStore
{
    /// <summary>The name of the store's file in the data folder.</summary>
    public const string FileName = "prefs.json";

    private readonly SortedDictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly ILog _log;
    private bool _dirty;

    /// <summary>Makes a store that lives in memory only; <see cref="Save"/> does nothing.</summary>
    public KeyValueStore() : this(null, Log.Null) { }

    /// <summary>
    /// Makes a store kept in the file at <paramref name="path"/> and reads what the file holds; a missing file is an
    /// empty store. A null path keeps the store in memory only.
    /// </summary>
    public KeyValueStore(string? path, ILog log)
    {
        _path = path is null ? null : Path.GetFullPath(path);
        _log = log;
        if (_path is not null) Load(_path);
    }

    /// <summary>Opens the store file <see cref="FileName"/> in <paramref name="dataFolder"/>.</summary>
    public static KeyValueStore Open(string dataFolder, ILog log) => new(Path.Combine(dataFolder, FileName), log);

    /// <summary>The full path of the store's file, or null for a store in memory only.</summary>
    public string? FilePath => _path;

    /// <summary>The path the file of a failed read was moved to, or null when the last read found nothing wrong.</summary>
    public string? SetAsidePath { get; private set; }

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var value) && value is int i ? i : defaultValue;

    /// <inheritdoc />
    public void SetInt(string key, int value) => Set(key, value);

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var value) && value is string s ? s : defaultValue;

    /// <inheritdoc />
    public void SetString(string key, string value) => Set(key, value ?? "");

    /// <inheritdoc />
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <inheritdoc />
    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    /// <inheritdoc />
    public void Save()
    {
        if (_path is null || !_dirty) return;
        var temporary = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialize());
                // Without this the rename can reach the disk before the data does, and a power cut then leaves an
                // empty file where the old one was.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, _path, overwrite: true);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("Could not save the key-value store: " + e.Message);
            TryDelete(temporary);
        }
    }

    private void Set(string key, object value)
    {
        _values[key] = value;
        _dirty = true;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                if (value is int i) writer.WriteNumber(key, i);
                else writer.WriteString(key, (string)value);
            }
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Load(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return;
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file we cannot read would be overwritten by the next save; moving it aside keeps it for the player.
            SetAside(path, "cannot be read (" + e.Message + ")");
            return;
        }

        if (TryParse(text, out var values))
        {
            foreach (var (key, value) in values) _values[key] = value;
            return;
        }
        SetAside(path, "does not parse");
    }

    private static bool TryParse(string text, out List<(string Key, object Value)> values)
    {
        values = new List<(string, object)>();
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var member in document.RootElement.EnumerateObject())
            {
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        values.Add((member.Name, member.Value.GetString()!));
                        break;
                    case JsonValueKind.Number when member.Value.TryGetInt32(out var number):
                        values.Add((member.Name, number));
                        break;
                    default:
                        return false;
                }
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void SetAside(string path, string problem)
    {
        var aside = FreeName(path + ".broken");
        try
        {
            File.Move(path, aside);
            SetAsidePath = aside;
            _log.Warning($"The key-value store {path} {problem}; it was kept as {aside} and the game starts from an empty store.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The key-value store {path} {problem} and could not be moved aside ({e.Message}); the game starts from an empty store.");
        }
    }

    private static string FreeName(string wanted)
    {
        if (!File.Exists(wanted)) return wanted;
        for (var n = 1; ; n++)
        {
            var candidate = $"{wanted}.{n}";
            if (!File.Exists(candidate)) return candidate;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless: the next save truncates it.
        }
    }
}
