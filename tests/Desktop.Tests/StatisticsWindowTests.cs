using AppCore.Platform.Logging;
using AppCore.Table.Headless;
using AppCore.Table.History;
using Raylib_cs;

namespace AppCore.Desktop.Tests;

/// <summary>The hand history viewer and the profile's Statistics page in the real window.</summary>
public class StatisticsWindowTests
{
    private static bool IsChartGreen(Color c) => c.G > 190 && c.R < 120 && c.B is > 90 and < 160;

    private static bool IsChartRed(Color c) => c.R > 230 && c.G is > 80 and < 140 && c.B is > 80 and < 140;

    private static void Keep(string shot)
    {
        if (Environment.GetEnvironmentVariable("KESTREL_SCREENSHOTS") is not { Length: > 0 } folder) return;
        Directory.CreateDirectory(folder);
        File.Copy(shot, Path.Combine(folder, Path.GetFileName(shot)), overwrite: true);
    }

    // Figures of a player who has won most at the Golden Felt and lost most at the Riverboat.
    private const string Statistics = """
        {"version":1,"handsPlayed":412,"handsWon":97,"wonAtShowdown":41,"vpipHands":131,"pfrHands":58,"biggestPot":18450000,
         "bestHand":{"type":2,"cards":["9h","9d","9s","9c","Ks"]},
         "levels":{"0":{"hands":220,"won":1850000,"lost":920000},"2":{"hands":60,"won":2500000,"lost":24000000},"3":{"hands":12,"won":21000000,"lost":6500000}},
         "awards":{}}
        """;

    [XvfbFact]
    public void The_viewer_lists_the_hands_played_and_the_Statistics_page_draws_its_bars()
    {
        using var game = LiveGame.Start(new Dictionary<string, object> { ["FirstLaunch"] = 1, ["PlayerStatistics"] = Statistics }, data =>
        {
            using var table = new TableSimulation(new TableSimulationOptions { Hands = 12, Seed = 4, History = new HandHistory(Path.Combine(data, "history"), null, Log.Null) });
            table.Run();
        }, "--quit-after-frames", "100000");
        game.WaitForLine("Profile loaded");
        game.WaitForScreen("terms", shot => StartUpSmokeTests.Share(shot, 540, 80, 200, 45, StartUpSmokeTests.IsGold) > 0.05);
        var window = game.XDoTool("search", "--sync", "--name", "Kestrel Hold'em").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        void Click(int x, int y)
        {
            game.XDoTool("mousemove", "--window", window, x.ToString(), y.ToString());
            game.XDoTool("click", "1");
        }
        Click(640, 598);
        game.WaitForScreen("lobby", shot => StartUpSmokeTests.Share(shot, 1020, 30, 110, 30, StartUpSmokeTests.IsBlue) > 0.4);

        // The lobby's History button in the lower left; the list's rows have the white of the players' cards.
        Click(120, 680);
        Keep(game.WaitForScreen("history", shot => StartUpSmokeTests.Share(shot, 516, 130, 56, 36, c => c.R > 235 && c.G > 235 && c.B > 235) > 0.3));
        Click(900, 147);
        // The hand told street by street: the list's cards are gone and the green Copy button shows.
        Keep(game.WaitForScreen("history-hand", shot => StartUpSmokeTests.Share(shot, 516, 130, 56, 36, c => c.R > 235 && c.G > 235 && c.B > 235) < 0.05
            && StartUpSmokeTests.Share(shot, 680, 625, 140, 20, c => c.G > c.R + 40 && c.G > c.B + 40) > 0.4));
        game.XDoTool("key", "Escape");
        game.XDoTool("key", "Escape");

        // The profile's avatar, then the Statistics button beside the editor's title.
        game.WaitForScreen("lobby again", shot => StartUpSmokeTests.Share(shot, 1020, 30, 110, 30, StartUpSmokeTests.IsBlue) > 0.4);
        Click(58, 48);
        game.WaitForScreen("profile", shot => StartUpSmokeTests.Share(shot, 540, 155, 200, 30, StartUpSmokeTests.IsGold) > 0.03);
        Click(865, 170);
        var page = game.WaitForScreen("statistics", shot => StartUpSmokeTests.Share(shot, 696, 400, 20, 45, IsChartGreen) > 0.8);
        Keep(page);
        // The Riverboat's loss is the biggest figure: its red bar runs the whole way down.
        Assert.True(StartUpSmokeTests.Share(page, 563, 456, 20, 60, IsChartRed) > 0.8, "the Riverboat's loss is drawn down in red");
        Assert.True(StartUpSmokeTests.Share(page, 830, 380, 20, 130, c => IsChartGreen(c) || IsChartRed(c)) < 0.01, "a level never played has no bar");
    }
}
