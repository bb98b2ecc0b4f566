using Raylib_cs;

namespace AppCore.Desktop.Tests;

/// <summary>The lobby's More games popup in the real window, with the icons the game's own backend painted.</summary>
public class MoreGamesWindowTests
{
    // The first game's green badge and the third's red one.
    private static bool IsGreen(Color c) => c.G > 90 && c.G > c.R + 40 && c.G > c.B + 40;

    private static bool IsRed(Color c) => c.R > 120 && c.R > c.G + 60 && c.R > c.B + 60;

    private static bool IsPurple(Color c) => c.R > 100 && c.B > 160 && c.G < 120;

    private static void Keep(string shot)
    {
        if (Environment.GetEnvironmentVariable("KESTREL_SCREENSHOTS") is not { Length: > 0 } folder) return;
        Directory.CreateDirectory(folder);
        File.Copy(shot, Path.Combine(folder, Path.GetFileName(shot)), overwrite: true);
    }

    [XvfbFact]
    public void The_more_games_button_opens_the_list_with_each_game_s_icon()
    {
        using var game = LiveGame.Start(new Dictionary<string, object> { ["FirstLaunch"] = 1 }, "--quit-after-frames", "100000");
        game.WaitForLine("Profile loaded");
        game.WaitForScreen("terms", shot => StartUpSmokeTests.Share(shot, 540, 80, 200, 45, StartUpSmokeTests.IsGold) > 0.05);
        var window = game.XDoTool("search", "--sync", "--name", "Kestrel Hold'em").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        game.XDoTool("mousemove", "--window", window, "640", "598");
        game.XDoTool("click", "1");

        // The button in the lower right corner, once the lobby shows it.
        game.WaitForScreen("lobby", s => StartUpSmokeTests.Share(s, 1080, 668, 160, 24, IsPurple) > 0.4);
        game.XDoTool("mousemove", "--window", window, "1160", "680");
        game.XDoTool("click", "1");

        // The icons sit at the rows' left ends: the first row's green badge, the third's red one.
        var shot = game.WaitForScreen("more-games", s => StartUpSmokeTests.Share(s, 252, 177, 44, 44, IsGreen) > 0.3
                                                         && StartUpSmokeTests.Share(s, 252, 345, 44, 44, IsRed) > 0.3);
        Keep(shot);
    }
}
