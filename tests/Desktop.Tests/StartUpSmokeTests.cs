using System.Text.Json;
using Kestrel.Server;
using Raylib_cs;

namespace AppCore.Desktop.Tests;

/// <summary>
/// The real game in a real window with its own backend: the first start stops at the terms over the splash; once
/// they are accepted, the next start goes on to the lobby. The screenshots are kept beside the test's binaries, in
/// "screenshots", for a person to look at.
/// </summary>
public class StartUpSmokeTests
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "screenshots");

    [XvfbFact]
    public async Task The_game_starts_on_the_splash_and_goes_on_to_the_lobby_with_its_own_backend()
    {
        var folder = Directory.CreateTempSubdirectory("kestrel-startup-");
        try
        {
            var data = Path.Combine(folder.FullName, "data");
            Directory.CreateDirectory(Shots);

            var splash = Path.Combine(Shots, "splash.png");
            var errors = RunGame(data, splash);
            Assert.Contains("Backend: embedded server on http://127.0.0.1:", errors);
            Assert.Matches(@"First frame shown \d+ ms after the process started\.", errors);
            Assert.DoesNotContain("Lobby shown", errors);
            var guid = StoredGuid(data);
            // The log names the installation by the start of its id only, on the console and in the log file alike.
            Assert.Contains("Attribution started for customer user id " + guid[..8] + "***", errors);
            Assert.DoesNotContain(guid, errors + File.ReadAllText(Path.Combine(data, "kestrel-holdem.log")));
            Assert.Contains("Profile loaded: new player at level 1 with 5,000,000 chips", errors);
            Assert.Equal((1280, 720), Size(splash));
            // The title of the terms popup, in the game's gold, over the splash.
            Assert.True(Share(splash, 540, 80, 200, 45, IsGold) > 0.05, "the terms popup is not on the splash screenshot");
            Assert.True(Share(splash, 1020, 30, 110, 30, IsBlue) < 0.05, "the splash screenshot shows the lobby already");

            await AcceptTerms(data, guid);
            // The name entry answered too, as a returning player has: the lobby opens on its profile bar.
            var prefs = Path.Combine(data, "prefs.json");
            var stored = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(prefs))!.AsObject();
            stored["FirstLaunch"] = 1;
            File.WriteAllText(prefs, stored.ToJsonString());

            var lobby = Path.Combine(Shots, "lobby.png");
            errors = RunGame(data, lobby);
            Assert.DoesNotContain("accept_terms", errors);
            Assert.Contains("Profile loaded: returning player", errors);
            Assert.Matches(@"Lobby shown \d+ ms after the process started\.", errors);
            // The pictures the first start painted were kept in the data folder.
            Assert.Contains("pictures read from the cache", errors);
            Assert.Equal((1280, 720), Size(lobby));
            // The profile bar across the top: the chip count in gold (5M for a new player), the blue settings button.
            Assert.True(Share(lobby, 595, 33, 47, 27, IsGold) > 0.12, "the profile bar's chips are not on the lobby screenshot");
            Assert.True(Share(lobby, 1020, 30, 110, 30, IsBlue) > 0.4, "the profile bar's settings button is not on the lobby screenshot");
            Assert.True(WindowSmokeTests.Inspect(lobby).Colours > 1000, "the lobby screenshot is nearly blank");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [XvfbFact]
    public void A_settings_file_the_game_cannot_use_is_told_in_the_window_with_a_quit_button_and_on_standard_error()
    {
        var folder = Directory.CreateTempSubdirectory("kestrel-settings-");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "settings.json"), """{"backendTimeoutSeconds": "ten"}""");
            Directory.CreateDirectory(Shots);
            var shot = Path.Combine(Shots, "settings-damaged.png");
            File.Delete(shot);

            var (exitCode, _, errors) = GameProcess.RunOnDisplay(["--data-dir", folder.FullName, "--screenshot", shot, "--quit-after-frames", "240"]);

            Assert.True(exitCode == 1, $"exit code {exitCode}\n{errors}");
            Assert.Contains($"ERROR The settings file {Path.Combine(folder.FullName, "settings.json")} cannot be used: \"backendTimeoutSeconds\" must be a number " +
                "of seconds above 0 and at most 300. Write a number such as 10, or leave \"backendTimeoutSeconds\" out for the default.", errors);
            // The window stays up with the alert: its gold title, and its one green button, which quits.
            Assert.True(File.Exists(shot), "no screenshot was written\n" + errors);
            Assert.True(Share(shot, 495, 228, 290, 26, IsGold) > 0.05, "the alert's title is not on the screenshot");
            Assert.True(Share(shot, 545, 450, 190, 40, c => c.G > 110 && c.G > c.R + 40 && c.G > c.B + 30) > 0.4, "the alert's Quit button is not on the screenshot");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static string RunGame(string data, string shot)
    {
        var (exitCode, _, errors) = GameProcess.RunOnDisplay(
            ["--data-dir", data, "--screenshot", shot, "--quit-after-frames", "240"]);
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{errors}");
        Assert.DoesNotContain("ERROR", errors);
        Assert.True(File.Exists(shot), "no screenshot was written\n" + errors);
        return errors;
    }

    private static string StoredGuid(string data)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        return prefs.RootElement.GetProperty("GUID").GetString()!;
    }

    // What the player's OK on the terms sends, here straight to the game's own backend between two starts.
    private static async Task AcceptTerms(string data, string guid)
    {
        await using var server = await ReferenceServer.StartAsync("http://127.0.0.1:0", Path.Combine(data, "server"));
        using var http = new HttpClient();
        using var reply = await http.GetAsync($"{server.BaseUrl}/funplay/accept_terms/{guid}/terms-1");
        Assert.True(reply.IsSuccessStatusCode, "the backend refused the terms: " + (int)reply.StatusCode);
    }

    private static (int Width, int Height) Size(string path)
    {
        var (width, height, _, _) = WindowSmokeTests.Inspect(path);
        return (width, height);
    }

    // The warm gold of titles and amounts, and the blue of the blue buttons.
    internal static bool IsGold(Color c) => c.R > 190 && c.G > 150 && c.B < 150 && c.R - c.B > 70;

    internal static bool IsBlue(Color c) => c.B > 170 && c.R < 110;

    /// <summary>The share of the pixels in a rectangle of the picture (top-left origin) that <paramref name="counts"/> accepts.</summary>
    internal static double Share(string path, int left, int top, int width, int height, Func<Color, bool> counts)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var image = Raylib.LoadImage(path);
        try
        {
            var counted = 0;
            for (var y = top; y < top + height; y++)
                for (var x = left; x < left + width; x++)
                    if (counts(Raylib.GetImageColor(image, x, y))) counted++;
            return counted / (double)(width * height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
