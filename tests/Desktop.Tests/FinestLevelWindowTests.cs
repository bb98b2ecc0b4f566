namespace AppCore.Desktop.Tests;

/// <summary>
/// At the design size the atlas goes up without its finest level; a window grown past it has the level put up into the
/// same texture, and the pictures drawn from it are still there.
/// </summary>
public class FinestLevelWindowTests
{
    [XvfbFact]
    public void A_window_grown_half_as_large_again_has_the_atlas_put_up_whole_and_still_draws_from_it()
    {
        using var game = LiveGame.Start("--scene", "Table", "--quit-after-frames", "100000", "--log-level", "debug");
        game.WaitForLine("unpacked and uploaded without its finest level");
        // The gold STORE button, top left of the table.
        game.WaitForScreen("design size", shot => StartUpSmokeTests.Share(shot, 150, 22, 80, 22, StartUpSmokeTests.IsGold) > 0.4);
        Assert.DoesNotContain("put up with its finest level", game.Log);

        var window = game.XDoTool("search", "--sync", "--name", "Kestrel Hold'em").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        game.XDoTool("windowmove", window, "0", "0");
        game.XDoTool("windowsize", window, "1920", "1080");

        game.WaitForLine("put up with its finest level");
        // The same button, half as large again and further from the corner: drawn from the refilled texture.
        game.WaitForScreen("grown", shot => StartUpSmokeTests.Share(shot, 225, 33, 120, 33, StartUpSmokeTests.IsGold) > 0.4);
    }
}
