using System.Buffers;
using System.Text;
using System.Text.Json;
using AppCore.Platform.Logging;

namespace AppCore.Platform.Storage;

/// <summary>
/// The key-value store kept in one JSON file, "prefs.json" in the data folder: an object whose members are the keys,
/// with JSON numbers for integers and JSON strings for strings. Saving writes a temporary file beside it, flushes it to
/// the disk, renames the old file to "prefs.json.bak" and the temporary file into its place, so a crash or a power cut
/// leaves the old file or the new one, never half of one, and the last good file is always kept. A file that does not
/// read as such an object is moved aside under a new name and the store is read from the last good file instead, or
/// starts empty when that is damaged too; <see cref="Recovery"/> says what happened so the game can tell the player.
/// Nothing here throws at the game.
/// </summary>
public sealed class KeyValueStore : IKeyValueStore
{
    /// <summary>The name of the store's file in the data folder.</summary>
    public const string FileName = "prefs.json";

    private const string BackupSuffix = ".bak";
    private const string TemporarySuffix = ".tmp";

    private readonly SortedDictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly ILog _log;
    private bool _dirty;
    private bool _saveFailing;
    // A save comes at every hand's end and many a tap; its bytes are made in one buffer kept from save to save, so
    // that a save allocates little more than the file's handle.
    private readonly ArrayBufferWriter<byte> _bytes = new(4096);
    private Utf8JsonWriter? _writer;
    private string? _temporary;
    private string? _backup;
    private string? _folder;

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

    /// <summary>What the read did about a damaged file, or null when there was nothing to mend.</summary>
    public StoreRecovery? Recovery { get; private set; }

    /// <summary>
    /// Raised with the reason when a save fails after the last one succeeded (or since the store was opened), not at
    /// every failure: the player is told once, and the changes stay in memory for the next save to try again.
    /// </summary>
    public event Action<string>? SaveFailed;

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
        var temporary = _temporary ??= _path + TemporarySuffix;
        try
        {
            lock (_bytes)
            {
                PrivateFiles.CreateFolder(_folder ??= Path.GetDirectoryName(_path)!);
                // No buffer of the stream's own: the bytes are all there and go out in one write.
                using (var stream = PrivateFiles.OpenWrite(temporary, FileMode.Create, bufferSize: 0))
                {
                    stream.Write(Serialize());
                    // Without this the rename can reach the disk before the data does, and a power cut then leaves an
                    // empty file where the old one was.
                    stream.Flush(flushToDisk: true);
                }
            }
            // Two renames, no copy: saving stays as cheap as before however large the file grows. Between them there
            // is no prefs.json for an instant; the next read then takes the backup, which is the file that was there.
            if (File.Exists(_path)) File.Move(_path, _backup ??= _path + BackupSuffix, overwrite: true);
            File.Move(temporary, _path, overwrite: true);
            _dirty = false;
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("Could not save the key-value store: " + e.Message);
            TryDelete(temporary);
            if (_saveFailing) return;
            _saveFailing = true;
            SaveFailed?.Invoke(e.Message);
        }
    }

    private void Set(string key, object value)
    {
        _values[key] = value;
        _dirty = true;
    }

    // The file's bytes, in the kept buffer: valid until the next save.
    private ReadOnlySpan<byte> Serialize()
    {
        _bytes.ResetWrittenCount();
        if (_writer is null) _writer = new Utf8JsonWriter(_bytes, new JsonWriterOptions { Indented = true });
        else _writer.Reset(_bytes);
        _writer.WriteStartObject();
        foreach (var (key, value) in _values)
        {
            if (value is int i) _writer.WriteNumber(key, i);
            else _writer.WriteString(key, (string)value);
        }
        _writer.WriteEndObject();
        _writer.Flush();
        "\n"u8.CopyTo(_bytes.GetSpan(1));
        _bytes.Advance(1);
        return _bytes.WrittenSpan;
    }

    private void Load(string path)
    {
        // Left by a save that was cut off before its rename; the file it was meant to replace is still whole.
        TryDelete(path + TemporarySuffix);

        var backup = path + BackupSuffix;
        switch (TryRead(path, out var values, out var problem))
        {
            case ReadOutcome.Read:
                Take(values);
                return;
            case ReadOutcome.Missing:
                // A save cut off between its two renames leaves the backup alone: it is the file that was there.
                if (TryRead(backup, out values, out problem) == ReadOutcome.Read)
                {
                    Take(values);
                    _dirty = true;
                    _log.Info($"The key-value store {path} was missing; it was read from {backup}.");
                }
                else if (problem is not null)
                {
                    var keptAside = SetAside(backup, problem, "the game starts from an empty store");
                    Recovery = new StoreRecovery(false, keptAside is null ? [] : [keptAside]);
                }
                return;
        }

        var damaged = SetAside(path, problem!, File.Exists(backup) ? $"the game reads {backup} instead" : "the game starts from an empty store");
        SetAsidePath = damaged;
        var kept = damaged is null ? new List<string>() : [damaged];
        switch (TryRead(backup, out values, out problem))
        {
            case ReadOutcome.Read:
                Take(values);
                _dirty = true;
                Recovery = new StoreRecovery(true, kept);
                return;
            case ReadOutcome.Damaged:
                var damagedBackup = SetAside(backup, problem!, "the game starts from an empty store");
                if (damagedBackup is not null) kept.Add(damagedBackup);
                break;
        }
        Recovery = new StoreRecovery(false, kept);
    }

    private enum ReadOutcome { Read, Missing, Damaged }

    private static ReadOutcome TryRead(string path, out List<(string Key, object Value)> values, out string? problem)
    {
        values = new List<(string, object)>();
        problem = null;
        string text;
        try
        {
            if (!File.Exists(path)) return ReadOutcome.Missing;
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file we cannot read would be overwritten by the next save; moving it aside keeps it for the player.
            problem = "cannot be read (" + e.Message + ")";
            return ReadOutcome.Damaged;
        }
        if (TryParse(text, out values)) return ReadOutcome.Read;
        problem = "does not parse";
        return ReadOutcome.Damaged;
    }

    private void Take(List<(string Key, object Value)> values)
    {
        foreach (var (key, value) in values) _values[key] = value;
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

    /// <summary>Moves a damaged file out of the way of the next save and returns where it went (null if it could not).</summary>
    private string? SetAside(string path, string problem, string consequence)
    {
        var aside = FreeName(path + ".broken");
        try
        {
            File.Move(path, aside);
            _log.Warning($"The key-value store {path} {problem}; it was kept as {aside} and {consequence}.");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The key-value store {path} {problem} and could not be moved aside ({e.Message}); {consequence}.");
            return null;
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

/// <summary>What the store did when its file was damaged.</summary>
/// <param name="Restored">True when the values came from the last good file; false when the store started empty.</param>
/// <param name="KeptAside">Where the damaged files were moved, so the player can find them.</param>
public sealed record StoreRecovery(bool Restored, IReadOnlyList<string> KeptAside);
