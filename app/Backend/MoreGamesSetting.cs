using System.Net.Http;
using System.Text.Json;
using AppCore.Backend.MoreGames;
using AppCore.Platform.Http;
using AppCore.Platform.Logging;

namespace AppCore.App.Backend;

/// <summary>
/// Where the more-games list comes from: "moreGamesUrl" in the data folder's "settings.json", or else the list of the
/// backend in use (the reference server serves one). An empty "moreGamesUrl" turns the list off: the lobby then shows
/// only the publisher's "expired" line.
/// </summary>
public static class MoreGamesSetting
{
    /// <summary>The member of the settings file.</summary>
    public const string Member = "moreGamesUrl";

    /// <summary>The list's address for the backend at <paramref name="backendBaseUrl"/>, read from <paramref name="dataFolder"/>.</summary>
    public static string Read(string? dataFolder, string backendBaseUrl, ILog log)
    {
        var fallback = backendBaseUrl.TrimEnd('/') + "/moregames";
        if (dataFolder is null) return fallback;
        var path = Path.Combine(dataFolder, BackendSettingsFile.FileName);
        if (!File.Exists(path)) return fallback;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty(Member, out var value)) return fallback;
            if (value.ValueKind == JsonValueKind.String) return value.GetString()!.Trim();
            log.Warning($"\"{Member}\" in {path} must be a string; the backend's list is used");
            return fallback;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The backend's own settings reader has already said what is wrong with the file.
            return fallback;
        }
    }

    /// <summary>The cache of the running game, on its own HTTP client, handing results to <paramref name="replies"/>.</summary>
    public static MoreGameCache CreateCache(string? dataFolder, string backendBaseUrl, ReplyQueue replies, ILog log, TimeSpan timeout) =>
        new(Read(dataFolder, backendBaseUrl, log), new HttpClient { Timeout = Timeout.InfiniteTimeSpan }, replies, log, timeout);
}
