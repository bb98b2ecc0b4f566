/*
 * Writes one settings file per case into a temporary folder and checks which list address is read
 * from it, and whether the log mentions the setting.
 */
using AppCore.App.Backend;
using AppCore.Platform.Logging;

namespace App.Tests;

/// <summary>Where the more-games list comes from: the backend's by default, the settings file's when it names one.</summary>
public sealed class MoreGamesSettingTests : IDisposable
{
    private const string Backend = "http://127.0.0.1:5005";
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(null, "http://127.0.0.1:5005/moregames", false)]
    [InlineData("{}", "http://127.0.0.1:5005/moregames", false)]
    [InlineData("{\"moreGamesUrl\": \"https://games.example/list\"}", "https://games.example/list", false)]
    [InlineData("{\"moreGamesUrl\": \"\"}", "", false)]
    [InlineData("{\"moreGamesUrl\": \"  \"}", "", false)]
    [InlineData("{\"moreGamesUrl\": 7}", "http://127.0.0.1:5005/moregames", true)]
    [InlineData("not json", "http://127.0.0.1:5005/moregames", false)]
    public void The_list_address_follows_the_settings_file(string? file, string expected, bool warns)
    {
        // A null case writes nothing, so the folder has no settings file at all, unlike the "{}"
        // case.
        if (file is not null) File.WriteAllText(Path.Combine(_folder.Path, BackendSettingsFile.FileName), file);

        // The backend address is passed with a trailing slash, yet the expected default has a
        // single slash before "moregames".
        Assert.Equal(expected, MoreGamesSetting.Read(_folder.Path, Backend + "/", _log));
        // Only the number 7, a value of the wrong type, must log a line naming the setting.
        Assert.Equal(warns, _log.Messages.Any(m => m.Contains("moreGamesUrl", StringComparison.Ordinal)));
    }
}
