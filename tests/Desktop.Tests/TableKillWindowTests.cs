using System.Text.Json;

namespace AppCore.Desktop.Tests;

/// <summary>The real game killed with kill -9 in the middle of a hand, and started again on its data folder.</summary>
public class TableKillWindowTests
{
    private static readonly string[] AtTheTable = ["--scene", "Table", "--quit-after-frames", "100000"];

    [XvfbFact]
    public void A_kill_after_a_call_costs_exactly_the_call()
    {
        var first = LiveGame.Start(new Dictionary<string, object> { ["FirstLaunch"] = 1 }, AtTheTable);
        LiveGame? again = null;
        try
        {
            first.WaitForLine("Profile loaded: new player");
            // The player's turn: his cards are dealt, face up below his avatar, and the CALL button, bottom right,
            // lights up green.
            first.WaitForScreen("turn", shot => StartUpSmokeTests.Share(shot, 600, 530, 130, 60, IsCardFace) > 0.3 &&
                                                StartUpSmokeTests.Share(shot, 1020, 680, 90, 20, IsGreen) > 0.5);
            var before = StoredChips(first);
            var window = first.XDoTool("search", "--sync", "--name", "Kestrel Hold'em").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            first.XDoTool("mousemove", "--window", window, "1068", "673");
            first.XDoTool("click", "1");
            var call = WaitForCall(first, before);
            Assert.True(call > 0, "the call took no chips");
            first.Kill();

            again = first.StartAgain(AtTheTable);
            // The kill left the call out of the profile and the hand as a fold, and nothing more.
            again.WaitForLine("Profile loaded: returning player at level 1 with " + (before - call).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture) + " chips");
            again.WaitForLine("settled as a fold");
            // The player at the last seat posts no blind in the first hand, so the disk still holds what the kill left.
            Assert.Equal(before - call, StoredChips(again));
        }
        finally
        {
            first.Dispose();
            again?.Dispose();
        }
    }

    // The chips the call took, once the disk holds them.
    private static long WaitForCall(LiveGame game, long before)
    {
        // A machine busy with other tests can take a while to turn the click into a save; the turn's clock and its
        // time bank (44 s) are the real bound, and a fold in their place leaves the chips as they were.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(45);
        while (true)
        {
            var now = StoredChips(game);
            if (now != before) return before - now;
            Assert.True(DateTime.UtcNow < deadline, "the call never reached the disk\n" + game.Log);
            Thread.Sleep(50);
        }
    }

    private static bool IsGreen(Raylib_cs.Color c) => c.G > 110 && c.R < 90 && c.B < 110;

    private static bool IsCardFace(Raylib_cs.Color c) => c.R > 220 && c.G > 220 && c.B > 220;

    private static long StoredChips(LiveGame game)
    {
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataFolder, "prefs.json")));
        using var record = JsonDocument.Parse(file.RootElement.GetProperty("userProfile").GetString()!);
        return record.RootElement.GetProperty("money").GetInt64();
    }
}
