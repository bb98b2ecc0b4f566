namespace AppCore.Desktop.Tests;

/// <summary>An award's toast over the table in the real window.</summary>
public class ToastWindowTests
{
    // The gold "Award Won" in the banner near the top centre, between the table's corner buttons.
    private static double TitleGold(string shot) => StartUpSmokeTests.Share(shot, 590, 117, 100, 18, StartUpSmokeTests.IsGold);

    [XvfbFact]
    public void An_award_won_at_the_table_shows_as_a_banner_over_the_table_and_leaves_by_itself()
    {
        // A player from before the awards with 10.01M chips wins "Hold 10M chips" as the profile loads.
        const string player = """{"name":"Ann","money":10010000,"totalMatch":0,"id":0,"level":1,"avatarIndex":0}""";
        using var game = LiveGame.Start(new Dictionary<string, object> { ["FirstLaunch"] = 1, ["userProfile"] = player },
            "--scene", "Table", "--quit-after-frames", "100000");
        game.WaitForLine("Award won: Hold 10M chips");

        var shot = game.WaitForScreen("toast-over-table", shot => TitleGold(shot) > 0.08);
        // The table goes on under it: its felt shows around and below the banner.
        Assert.True(StartUpSmokeTests.Share(shot, 560, 300, 160, 60, c => c.G > 110 && c.G > c.R + 40) > 0.5);
        if (Environment.GetEnvironmentVariable("KESTREL_SCREENSHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.Copy(shot, Path.Combine(folder, Path.GetFileName(shot)), overwrite: true);
        }

        game.WaitForScreen("toast-gone", shot => TitleGold(shot) < 0.01);
    }
}
