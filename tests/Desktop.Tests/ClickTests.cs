namespace AppCore.Desktop.Tests;

/// <summary>
/// Clicks as a touchpad tap or a remote desktop sends them: the press and the release at once, so both reach the
/// window between two frames.
/// </summary>
public class ClickTests
{
    [XvfbFact]
    public void A_click_whose_press_and_release_come_at_once_accepts_the_terms_and_opens_the_lobby()
    {
        // A player who has given a name before, so the lobby opens on its profile bar rather than the name entry.
        using var game = LiveGame.Start(new Dictionary<string, object> { ["FirstLaunch"] = 1 }, "--quit-after-frames", "100000", "--log-level", "debug");
        // The profile is loaded just before the terms open, in the same frame.
        game.WaitForLine("Profile loaded: new player");
        game.WaitForScreen("terms", shot => StartUpSmokeTests.Share(shot, 540, 80, 200, 45, StartUpSmokeTests.IsGold) > 0.05);
        var window = game.XDoTool("search", "--sync", "--name", "Kestrel Hold'em").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

        // The OK button of the terms, in the middle near the bottom of the 1280x720 window.
        game.XDoTool("mousemove", "--window", window, "640", "598");
        game.XDoTool("click", "1");

        // The address of the answer is a debug line.
        game.WaitForLine("/funplay/accept_terms/");
        game.WaitForScreen("lobby", shot => StartUpSmokeTests.Share(shot, 1020, 30, 110, 30, StartUpSmokeTests.IsBlue) > 0.4);
    }
}
