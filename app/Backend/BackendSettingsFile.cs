using System.Text.Json;

namespace AppCore.App.Backend;

/// <summary>
/// The operator's backend settings, the optional file "settings.json" in the data folder:
/// <code>{ "backendUrl": "https://…", "backendHashKey": "…32 hex…", "backendTimeoutSeconds": 10 }</code>
/// Every member may be left out. The environment variable <see cref="HashKeyVariable"/> stands in for the hash key,
/// so it need not be written into a file.
/// </summary>
public sealed class BackendSettingsFile
{
    /// <summary>The name of the file in the data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>The environment variable that gives the hash key of a configured backend.</summary>
    public const string HashKeyVariable = "KESTREL_HOLDEM_BACKEND_HASH_KEY";

    /// <summary>The configured backend URL, or null to run the embedded server.</summary>
    public string? BackendUrl { get; init; }

    /// <summary>The configured backend's hash key, or null.</summary>
    public string? BackendHashKey { get; init; }

    /// <summary>The request time-out in seconds, or null for the default.</summary>
    public double? BackendTimeoutSeconds { get; init; }

    /// <summary>
    /// Reads the file in <paramref name="dataFolder"/>; a missing file is no settings. A file that cannot be read or
    /// holds something else throws <see cref="BackendSetupException"/> with a message saying what to mend.
    /// </summary>
    public static BackendSettingsFile Read(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return new BackendSettingsFile();
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Unusable(path, "it must hold one JSON object");
            return new BackendSettingsFile
            {
                BackendUrl = ReadString(root, "backendUrl", path),
                BackendHashKey = ReadString(root, "backendHashKey", path),
                BackendTimeoutSeconds = ReadSeconds(root, path),
            };
        }
        catch (JsonException e)
        {
            throw Unusable(path, "it is not valid JSON (" + e.Message + ")");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unusable(path, "it cannot be read (" + e.Message + ")");
        }
    }

    private static string? ReadString(JsonElement root, string member, string path)
    {
        if (!root.TryGetProperty(member, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.String) throw Unusable(path, $"\"{member}\" must be a string");
        return value.GetString();
    }

    private static double? ReadSeconds(JsonElement root, string path)
    {
        if (!root.TryGetProperty("backendTimeoutSeconds", out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var seconds) || !(seconds > 0 && seconds <= 300))
            throw Unusable(path, "\"backendTimeoutSeconds\" must be a number of seconds above 0 and at most 300");
        return seconds;
    }

    private static BackendSetupException Unusable(string path, string problem) =>
        new($"The settings file {path} cannot be used: {problem}.");
}
