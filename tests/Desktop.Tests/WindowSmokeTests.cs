/*
 * Runs the built game as a separate process and judges it by its exit code, its output and the
 * files it leaves. The XvfbFact tests go through GameProcess.RunOnDisplay and let the game draw;
 * the others take DISPLAY out of the child's environment, so a run with acceptable options stops
 * at the missing display. Tests that need a data folder make a temporary one and delete it in a
 * finally block, even when an assertion fails. Inspect boils a screenshot down to the few numbers
 * the window tests compare.
 */
using Raylib_cs;

namespace AppCore.Desktop.Tests;

public class WindowSmokeTests
{
    [XvfbFact]
    public void The_table_opens_in_a_window_and_writes_a_screenshot()
    {
        var folder = Directory.CreateTempSubdirectory("kestrel-smoke-");
        try
        {
            var shot = Path.Combine(folder.FullName, "table.png");
            var perf = Path.Combine(folder.FullName, "frames.tsv");
            var (exitCode, _, errors) = GameProcess.RunOnDisplay(
            [
                "--data-dir", Path.Combine(folder.FullName, "data"), "--scene", "Table", "--screenshot", shot, "--quit-after-frames", "300", "--perf-log", perf,
            ]);

            // Checked before the files, with the game's error output in the message, so that a
            // crash is reported as such and not as a missing screenshot.
            Assert.True(exitCode == 0, $"exit code {exitCode}\n{errors}");
            Assert.DoesNotContain("ERROR", errors);
            Assert.True(File.Exists(shot), "no screenshot was written\n" + errors);
            var (width, height, colours, lit) = Inspect(shot);
            Assert.Equal((1280, 720), (width, height));
            // A blank or single-colour window has a handful of colours; the painted table has thousands.
            Assert.True(colours > 1000, $"only {colours} distinct colours in the screenshot");
            Assert.True(lit > 0.9, $"only {lit:P0} of the screenshot differs from the window's clear colour");

            var lines = File.ReadAllLines(perf);
            Assert.StartsWith("# ", lines[0]);
            Assert.Contains("p99", lines[0]);
            // A loose lower limit for a run of 300 frames; the first line is the summary holding
            // the p99 figure.
            Assert.True(lines.Length > 60, "the frame log should hold a line per frame");
            Assert.True(File.Exists(Path.Combine(folder.FullName, "data", "kestrel-holdem.log")));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [XvfbFact]
    public void The_table_plays_two_hands_by_itself_and_the_showdown_picture_shows_the_board_and_the_winner()
    {
        var folder = Directory.CreateTempSubdirectory("kestrel-hands-");
        try
        {
            var data = Path.Combine(folder.FullName, "data");
            // The game would make its data folder too late for this: prefs.json has to be there
            // before it starts.
            Directory.CreateDirectory(data);
            // Every level already offered: no offer waits for an answer between the hands.
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"lastSettingsKey\": 5}");
            var shot = Path.Combine(folder.FullName, "showdown.png");
            // On the window's own clock the hands take a minute, most of it the player's turn running out in the
            // second; a fixed step per frame plays them as fast as the frames draw.
            var (exitCode, _, errors) = GameProcess.RunOnDisplay(
            [
                "--data-dir", data, "--scene", "Table", "--screenshot", shot, "--screenshot-at", "showdown", "--quit-after-hands", "2", "--frame-step", "0.1",
            ], timeoutSeconds: 600);

            Assert.True(exitCode == 0, $"exit code {exitCode}\n{errors}");
            Assert.DoesNotContain("ERROR", errors);
            Assert.Contains("Hand 1: board", errors);
            Assert.Contains("Hand 2: board", errors);
            Assert.True(File.Exists(shot), "no showdown picture was written\n" + errors);
            var (width, height, colours, _) = Inspect(shot);
            Assert.Equal((1280, 720), (width, height));
            Assert.True(colours > 1000, $"only {colours} distinct colours in the screenshot");
            // Single throws unless exactly one file matches, so both hands must be in the same
            // file, with at least a line each.
            var history = Directory.GetFiles(Path.Combine(data, "history"), "hands-*.jsonl").Single();
            Assert.True(File.ReadAllLines(history).Length >= 2);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Every_run_of_the_game_starts_its_log_file_with_the_version_and_commit()
    {
        var folder = Directory.CreateTempSubdirectory("kestrel-version-");
        try
        {
            var (_, version, _) = GameProcess.Run("dotnet", [GameProcess.AppAssembly, "--version"]);
            // Without a display the run ends at once, after its log file is opened.
            GameProcess.Run("dotnet", [GameProcess.AppAssembly, "--data-dir", folder.FullName], info => info.Environment.Remove("DISPLAY"));
            // The second run uses the same folder and must append: the version line is then found
            // twice, where an overwritten log would have it once.
            GameProcess.Run("dotnet", [GameProcess.AppAssembly, "--data-dir", folder.FullName], info => info.Environment.Remove("DISPLAY"));

            Assert.Matches(@"^Kestrel Hold'em \d+\.\d+\.\d+", version.Trim());
            var lines = File.ReadAllLines(Path.Combine(folder.FullName, "kestrel-holdem.log"));
            Assert.Equal(2, lines.Count(line => line.EndsWith(version.Trim(), StringComparison.Ordinal)));
            Assert.EndsWith(version.Trim(), lines[0]);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_with_code_2()
    {
        var folder = Directory.CreateTempSubdirectory("kestrel-nodisplay-");
        try
        {
            var (exitCode, output, errors) = GameProcess.Run("dotnet", [GameProcess.AppAssembly, "--data-dir", folder.FullName], info =>
            {
                // Both variables go, so that neither an X nor a Wayland display of the machine
                // running the tests is inherited.
                info.Environment.Remove("DISPLAY");
                info.Environment.Remove("WAYLAND_DISPLAY");
            });

            Assert.Equal(2, exitCode);
            Assert.Equal("", output);
            Assert.Equal("Cannot open a window: no display found (DISPLAY is not set).", errors.Trim());
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("--quit-after", "soon")]
    [InlineData("--quit-after", "-3")]
    [InlineData("--quit-after-frames", "0")]
    [InlineData("--quit-after-frames", "2.5")]
    [InlineData("--scene", "Casino")]
    [InlineData("--volume", "11")]
    public void A_bad_option_gets_a_clear_message_and_the_usage(string option, string value)
    {
        var (exitCode, _, errors) = GameProcess.Run("dotnet", [GameProcess.AppAssembly, option, value], info => info.Environment.Remove("DISPLAY"));
        // A missing display also exits with 2, so the code alone does not prove that the option
        // was refused; its name and the usage text do.
        Assert.Equal(2, exitCode);
        Assert.Contains(option, errors);
        Assert.Contains("usage: kestrel-holdem", errors);
    }

    [Fact]
    public void A_frame_step_up_to_a_quarter_of_a_second_is_taken_and_any_other_is_refused_by_name()
    {
        var folder = Directory.CreateTempSubdirectory("kestrel-step-");
        try
        {
            // Returns the error output of one run. DISPLAY is removed, so an accepted step shows
            // itself by the message about the display.
            string Errors(string step) => GameProcess.Run("dotnet", [GameProcess.AppAssembly, "--data-dir", folder.FullName, "--frame-step", step],
                info => info.Environment.Remove("DISPLAY")).Errors.Trim();

            // Taken, the run goes on to look for a display.
            Assert.Equal("Cannot open a window: no display found (DISPLAY is not set).", Errors("0.25"));
            // Zero is outside the range while 0.25 is inside, 0.3 is just above it, and "fast" is
            // no number.
            foreach (var step in new[] { "0", "0.3", "fast" })
                Assert.StartsWith($"--frame-step must be a number of seconds above 0 and at most 0.25, not '{step}'.", Errors(step));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Looks at every third pixel both ways, so 1280x720 gives 427 × 240 = 102480 samples. Colours
    /// counts the distinct ones among these samples, and Lit is the share of them that differs from
    /// the clear colour. LoadImage works in main memory and needs no window.
    /// </summary>
    internal static (int Width, int Height, int Colours, double Lit) Inspect(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var image = Raylib.LoadImage(path);
        try
        {
            var colours = new HashSet<int>();
            // A sample is lit when its three channel differences add up to more than 6: (12, 14,
            // 20) gives 2 + 2 + 2 = 6 and still passes for the clear colour, (12, 14, 21) gives 7
            // and is lit.
            var lit = 0;
            var samples = 0;
            for (var y = 0; y < image.Height; y += 3)
                for (var x = 0; x < image.Width; x += 3)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Packs the three channels into one int, leaving alpha out, so that equal
                    // colours meet in the set: (10, 12, 18) becomes 0x0A0C12.
                    colours.Add(c.R << 16 | c.G << 8 | c.B);
                    // The window is cleared to (10, 12, 18) before the scene is drawn over it.
                    if (Math.Abs(c.R - 10) + Math.Abs(c.G - 12) + Math.Abs(c.B - 18) > 6) lit++;
                    samples++;
                }
            // An image of size zero has no samples and gives NaN, which fails a check such as lit
            // > 0.9.
            return (image.Width, image.Height, colours.Count, lit / (double)samples);
        }
        finally
        {
            // The pixels lie in native memory that the garbage collector does not free.
            Raylib.UnloadImage(image);
        }
    }
}
