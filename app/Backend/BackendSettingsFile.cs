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
            if (root.ValueKind != JsonValueKind.Object)
                throw Unusable(path, "it must hold one JSON object, such as { \"backendUrl\": \"https://…\" }", MendOrDelete);
            return new BackendSettingsFile
            {
                BackendUrl = ReadString(root, "backendUrl", path),
                BackendHashKey = ReadString(root, "backendHashKey", path),
                BackendTimeoutSeconds = ReadSeconds(root, path),
            };
        }
        catch (JsonException e)
        {
            // The reader counts lines and bytes from 0; a person counts from 1.
            var where = e.LineNumber is { } line ? $" at line {line + 1}, character {(e.BytePositionInLine ?? 0) + 1}" : "";
            throw Unusable(path, $"it is not valid JSON{where}", MendOrDelete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unusable(path, "it cannot be read (" + e.Message.TrimEnd('.') + ")", "Let the game read it, or delete it to play on the game's own backend.");
        }
    }

    private static string? ReadString(JsonElement root, string member, string path)
    {
        if (!root.TryGetProperty(member, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.String)
            throw Unusable(path, $"\"{member}\" must be a string", $"Write its value in double quotes, or leave \"{member}\" out.");
        return value.GetString();
    }

    private static double? ReadSeconds(JsonElement root, string path)
    {
        if (!root.TryGetProperty("backendTimeoutSeconds", out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var seconds) || !(seconds > 0 && seconds <= 300))
            throw Unusable(path, "\"backendTimeoutSeconds\" must be a number of seconds above 0 and at most 300",
                "Write a number such as 10, or leave \"backendTimeoutSeconds\" out for the default.");
        return seconds;
    }

    private const string MendOrDelete = "Mend it, or delete it to play on the game's own backend.";

    /// <summary>
    /// The failure of the file at <paramref name="path"/> for <paramref name="problem"/>, which names the member at
    /// fault, with the <paramref name="fix"/> the player can make.
    /// </summary>
    public static BackendSetupException Unusable(string path, string problem, string fix) =>
        new($"The settings file {path} cannot be used: {problem}. {fix}");
}
