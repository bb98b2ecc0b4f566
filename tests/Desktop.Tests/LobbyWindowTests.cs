using Raylib_cs;

namespace AppCore.Desktop.Tests;

/// <summary>The lobby in the real window: the tiles and bars as a returning player finds them, and a card scratched by the mouse.</summary>
public class LobbyWindowTests
{
    // The silver of the cover and the cream of the prize beneath it.
    private static bool IsSilver(Color c) => c.R is > 120 and < 235 && Math.Abs(c.R - c.B) < 30 && Math.Abs(c.R - c.G) < 20;

    private static bool IsCream(Color c) => c.R > 240 && c.G > 225 && c.B is > 170 and < 225;

    private static bool IsPurple(Color c) => c.R > 100 && c.B > 160 && c.G < 120;

    // Kept where a developer asked for them, to look at as a player would.
    private static void Keep(string shot)
    {
        if (Environment.GetEnvironmentVariable("KESTREL_SCREENSHOTS") is not { Length: > 0 } folder) return;
        Directory.CreateDirectory(folder);
        File.Copy(shot, Path.Combine(folder, Path.GetFileName(shot)), overwrite: true);
    }

    [XvfbFact]
    public void The_mouse_scratches_the_card_where_it_drags_and_leaves_the_rest_covered()
    {
        // A returning player whose piggy was collected ten minutes ago; the scratch card is ready.
        var piggyStart = (DateTime.UtcNow.AddMinutes(-10).Ticks | long.MinValue).ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var game = LiveGame.Start(new Dictionary<string, object> { ["FirstLaunch"] = 1, ["PiggyKey"] = piggyStart },
            "--quit-after-frames", "100000");
        game.WaitForLine("Profile loaded");
        game.WaitForScreen("terms", shot => StartUpSmokeTests.Share(shot, 540, 80, 200, 45, StartUpSmokeTests.IsGold) > 0.05);
        var window = game.XDoTool("search", "--sync", "--name", "Kestrel Hold'em").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        game.XDoTool("mousemove", "--window", window, "640", "598");
        game.XDoTool("click", "1");

        // The scratch card's purple button under its bar, and the lobby's tiles above.
        Keep(game.WaitForScreen("lobby", shot => StartUpSmokeTests.Share(shot, 606, 608, 160, 24, IsPurple) > 0.4));
        game.XDoTool("mousemove", "--window", window, "686", "620");
        game.XDoTool("click", "1");
        game.WaitForScreen("card", shot => StartUpSmokeTests.Share(shot, 440, 260, 400, 180, IsSilver) > 0.6);

        // The top half of the cover, row by row, with the left button held. The game reads the pointer once a frame and
        // strokes straight from one reading to the next, so on a slow frame a whole zigzag would become one diagonal:
        // each row waits until the screen shows it scratched before the pointer turns to the next.
        game.XDoTool("mousemove", "--window", window, "430", "255");
        game.XDoTool("mousedown", "1");
        for (var y = 255; y <= 335; y += 40)
        {
            game.XDoTool("mousemove", "--window", window, "430", y.ToString());
            for (var x = 470; x <= 850; x += 40) game.XDoTool("mousemove", "--window", window, x.ToString(), y.ToString());
            var row = y;
            game.WaitForScreen("row-" + row, shot => StartUpSmokeTests.Share(shot, 460, row - 8, 360, 16, IsSilver) < 0.3);
        }
        game.XDoTool("mouseup", "1");

        var half = game.WaitForScreen("half-scratched", shot => StartUpSmokeTests.Share(shot, 440, 250, 400, 80, IsSilver) < 0.2);
        Keep(half);
        Assert.True(StartUpSmokeTests.Share(half, 440, 250, 400, 80, IsCream) > 0.3, "the scratched half shows the prize");
        Assert.True(StartUpSmokeTests.Share(half, 440, 400, 400, 50, IsSilver) > 0.6, "the unscratched half stays covered");

        // Reveal the rest, collect, and close the reward notice: both bars then count down.
        game.XDoTool("mousemove", "--window", window, "640", "555");
        game.XDoTool("click", "1");
        game.WaitForScreen("revealed", shot => StartUpSmokeTests.Share(shot, 440, 250, 400, 200, IsSilver) < 0.05);
        game.XDoTool("click", "1");
        game.WaitForLine("Scratch card collected");
        // The reward notice slides in: it takes the click once its title and its Collect button rest where they stay.
        game.WaitForScreen("notice", shot => StartUpSmokeTests.Share(shot, 520, 200, 240, 30, StartUpSmokeTests.IsGold) > 0.15
                                             && StartUpSmokeTests.Share(shot, 540, 480, 200, 44, StartUpSmokeTests.IsGold) > 0.35);
        game.XDoTool("mousemove", "--window", window, "640", "502");
        game.XDoTool("click", "1");
        Keep(game.WaitForScreen("lobby-counting", shot => StartUpSmokeTests.Share(shot, 606, 608, 160, 24, IsPurple) < 0.1
                                                          && StartUpSmokeTests.Share(shot, 420, 240, 440, 220, IsCream) < 0.01));
    }
}
