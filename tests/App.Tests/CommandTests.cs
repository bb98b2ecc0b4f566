/*
 * Calls the Run methods of the play, simulate and replay commands directly and checks three
 * things: the exit code, the text on the output writer and the text on the error writer. Results
 * and help go to the output; usage errors, the engine trace and the reasons for decisions go to
 * the errors. A run that succeeds returns 0 and refused arguments return 2. xunit builds a new
 * instance for each test case, so the writers and the folder start out empty every time.
 */
using AppCore.App;

namespace App.Tests;

/// <summary>The command line of the game and its commands, run in process with their output caught.</summary>
public sealed class CommandTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly StringWriter _output = new();
    private readonly StringWriter _errors = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Splits afresh on each read, so it shows what has been written up to then. Blank lines are
    /// dropped and don't shift the indexes; with nothing written, ErrorLines[0] throws and the test
    /// fails.
    /// </summary>
    private string[] ErrorLines => _errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The last case puts a log level that would otherwise be refused before --help, so it passes
    /// only if help is looked for before the other words are judged.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("help")]
    [InlineData("-h")]
    [InlineData("--data-dir", "/nowhere", "--log-level", "loud", "--help")]
    public void Help_lists_the_game_and_every_command_with_each_option_and_wins_over_other_words(params string[] args)
    {
        Assert.Equal(0, PlayCommand.Run(args, _output, _errors));
        var help = _output.ToString();
        foreach (var command in new[] { PlayCommand.Help, SimulateCommand.Help, ReplayCommand.Help, OddsCommand.Help })
        {
            Assert.Contains("usage: " + command.Synopsis + Environment.NewLine, help);
            // The space after the name keeps an option from being matched by a longer one that
            // begins the same way; the ending ties the description to the same line.
            foreach (var option in command.Options)
                Assert.Contains(help.Split(Environment.NewLine), line => line.TrimStart().StartsWith(option.Name + " ", StringComparison.Ordinal) && line.EndsWith(option.Text));
        }
        Assert.Equal("", _errors.ToString());
    }

    [Fact]
    public void Version_prints_the_builds_version_and_commit_alone_and_opens_no_window()
    {
        Assert.Equal(0, PlayCommand.Run(["--version"], _output, _errors));

        // Read from the assembly under test, so the expected text follows the build and needs no
        // edit when the version changes.
        var version = AppCore.Platform.App.BuildVersion.Of(typeof(PlayCommand).Assembly);
        Assert.Equal("Kestrel Hold'em " + version + Environment.NewLine, _output.ToString());
        // Anchored at the start only: three numbers joined by dots must come first, and a suffix
        // may follow.
        Assert.Matches(@"^\d+\.\d+\.\d+", version.Number);
        Assert.Equal("", _errors.ToString());
    }

    [Fact]
    public void Each_command_prints_its_own_help()
    {
        // Both commands write to the same output, one after the other, so the simulate usage is
        // checked at the start of the text and the replay usage anywhere in it. Replay gets no
        // file here, and help must still win.
        Assert.Equal(0, SimulateCommand.Run(["--hands", "5", "--help"], _output, _errors, CancellationToken.None));
        Assert.Equal(0, ReplayCommand.Run(["-h"], _output, _errors));
        var help = _output.ToString();
        Assert.StartsWith("usage: kestrel-holdem simulate [options]", help);
        Assert.Contains("usage: kestrel-holdem replay FILE [options]", help);
        Assert.DoesNotContain("--backend-url", help);
        Assert.DoesNotContain("hands", _errors.ToString());
    }

    [Theory]
    [InlineData("play")]
    [InlineData("simulate")]
    [InlineData("replay")]
    public void A_log_level_that_is_not_one_of_the_four_is_a_usage_error(string command)
    {
        string[] args = ["--log-level", "verbose"];
        var exitCode = command switch
        {
            "play" => PlayCommand.Run(args, _output, _errors),
            "simulate" => SimulateCommand.Run(args, _output, _errors, CancellationToken.None),
            _ => ReplayCommand.Run(["hand.json", .. args], _output, _errors),
        };
        Assert.Equal(2, exitCode);
        Assert.Equal("--log-level must be debug, info, warning or error, not 'verbose'.", ErrorLines[0]);
        Assert.StartsWith("usage: kestrel-holdem", ErrorLines[1]);
    }

    /// <summary>
    /// {root} stands for the test's own folder, which isn't known when the attributes are compiled;
    /// it is filled in before the comparison.
    /// </summary>
    [Theory]
    [InlineData("file", "The data folder {root}/file is a file, not a folder.")]
    [InlineData("file/data", "The data folder {root}/file/data cannot be made: {root}/file is a file, not a folder.")]
    [InlineData("", "--data-dir is empty: give the folder the game should keep its files in.")]
    [InlineData("  ", "--data-dir is empty: give the folder the game should keep its files in.")]
    public void A_data_folder_that_cannot_be_used_is_named_in_one_line_before_anything_is_made(string dataDir, string problem)
    {
        var file = Path.Combine(_folder.Path, "file");
        File.WriteAllText(file, "a file");
        // Empty and blank values are passed as they are: combining an empty one with the root
        // would give the root itself, a folder that can be used.
        var given = dataDir.Trim().Length == 0 ? dataDir : Path.Combine(_folder.Path, dataDir);

        // Should a folder be accepted by mistake, the frame limit ends the game instead of leaving
        // the test hanging in it.
        Assert.Equal(2, PlayCommand.Run(["--data-dir", given, "--quit-after-frames", "1"], _output, _errors));
        Assert.Equal([problem.Replace("{root}", _folder.Path)], ErrorLines);
        Assert.Equal("", _output.ToString());
        // The file written above must still be the only entry, which shows that no folder or
        // settings were made before the refusal.
        Assert.Equal(["file"], Directory.GetFileSystemEntries(_folder.Path).Select(Path.GetFileName));
        Assert.Equal("a file", File.ReadAllText(file));
    }

    /// <summary>
    /// An empty expected text means that nothing at all may reach the errors. Otherwise it must
    /// equal one whole error line, since Contains here searches a list of lines and not a string.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("info", "")]
    [InlineData("debug", "DEBUG Trả về gói finish game")]
    public void Simulate_logs_the_engine_trace_only_at_the_debug_level(string? level, string expected)
    {
        string[] args = level is null ? ["--hands", "3"] : ["--hands", "3", "--log-level", level];
        Assert.Equal(0, SimulateCommand.Run(args, _output, _errors, CancellationToken.None));
        Assert.StartsWith("3 hands, 6 players, seed 1:", _output.ToString());
        if (expected.Length == 0) Assert.Equal("", _errors.ToString());
        else Assert.Contains(expected, ErrorLines);
    }

    [Fact]
    public void Simulate_seats_one_policy_a_seat_and_rates_each_in_big_blinds_per_100_hands()
    {
        // The order of the names is the order of the seats, which is why maniac is looked for at
        // seats[1] below. Six names also make the six players of the header.
        string[] args = ["--hands", "40", "--seats", "bots,maniac,call,random,sharp,tight-aggressive", "--json"];
        Assert.Equal(0, SimulateCommand.Run(args, _output, _errors, CancellationToken.None));
        var lines = _output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("40 hands, 6 players, seed 1:", lines[0]);
        foreach (var name in new[] { "bots", "maniac", "call", "random", "sharp", "tight-aggressive" })
            Assert.Single(lines, l => l.StartsWith(name + ": ") && l.Contains("bb/100 per seat (95 % interval; 1 seats pooled over 40 hands)"));
        // With --json the JSON document is the last line of the output, after the readable
        // summary.
        using var json = System.Text.Json.JsonDocument.Parse(lines[^1]);
        var seats = json.RootElement.GetProperty("seats").EnumerateArray().ToList();
        Assert.Equal("maniac", seats[1].GetProperty("policy").GetString());
        // The rates of a zero-sum table add up to nothing.
        Assert.Equal(0, seats.Sum(s => s.GetProperty("bbPer100").GetDouble()), 1);
    }

    /// <summary>
    /// 30 hands with each deck dealt twice make 15 decks, so the interval is taken over 15 pairs
    /// and not over 30 hands.
    /// </summary>
    [Fact]
    public void Simulate_deals_each_deck_twice_from_reset_stacks_and_rates_the_policies_over_the_pairs()
    {
        string[] args = ["--hands", "30", "--seats", "tag,shove", "--reset-stacks", "100", "--duplicate", "--json"];
        Assert.Equal(0, SimulateCommand.Run(args, _output, _errors, CancellationToken.None));
        var lines = _output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("30 hands, 2 players, seed 1, every stack 100 big blinds, each deck dealt twice (15 decks):", lines[0]);
        Assert.Single(lines, l => l.StartsWith("tag: ") && l.EndsWith("(95 % interval; 1 seats pooled over 15 pairs of deals)"));
        using var json = System.Text.Json.JsonDocument.Parse(lines[^1]);
        var seats = json.RootElement.GetProperty("seats").EnumerateArray().ToList();
        // One entry for each seat of each deal: the second deal swaps the two policies, so each
        // plays both sides of the same cards.
        Assert.Equal(["1 tag", "1 shove", "2 shove", "2 tag"], seats.Select(s => $"{s.GetProperty("deal").GetInt32()} {s.GetProperty("policy").GetString()}"));
        Assert.Equal(2, json.RootElement.GetProperty("policies")[0].GetProperty("deals").GetInt32());
    }

    [Theory]
    [InlineData("--seats tag,shove --duplicate", "A duplicate run needs the stacks reset")]
    [InlineData("--seats tag,shove,call --reset-stacks 100 --duplicate", "A duplicate run needs two policies")]
    [InlineData("--reset-stacks 100 --duplicate", "--duplicate needs --seats")]
    [InlineData("--seats tag,shove --reset-stacks 0", "--reset-stacks")]
    public void Simulate_refuses_a_reset_or_duplicate_it_cannot_play(string args, string expected)
    {
        // Each case is a whole command line in one string, cut at the spaces, so no value in it
        // may contain a space.
        Assert.Equal(2, SimulateCommand.Run(args.Split(' '), _output, _errors, CancellationToken.None));
        Assert.StartsWith(expected, ErrorLines[0]);
    }

    [Theory]
    [InlineData("bots,rock", "Unknown seat policy 'rock'")]
    [InlineData("bots", "--seats needs 2 to 7 policies, not 1.")]
    public void Simulate_refuses_seats_it_cannot_fill(string seats, string expected)
    {
        Assert.Equal(2, SimulateCommand.Run(["--seats", seats], _output, _errors, CancellationToken.None));
        Assert.StartsWith(expected, ErrorLines[0]);
    }

    /// <summary>
    /// The reasons go to the errors, apart from the summary. Seat 0 is the first name given, sharp,
    /// and its one opponent at seat 1 is call, hence "against 1 (Seat 1:" in the pattern.
    /// </summary>
    [Fact]
    public void Simulate_with_why_writes_one_line_per_styled_decision()
    {
        Assert.Equal(0, SimulateCommand.Run(["--hands", "2", "--seats", "sharp,call", "--why"], _output, _errors, CancellationToken.None));
        var why = ErrorLines.Where(l => l.Contains("why Seat 0 [Sharp]")).ToList();
        Assert.NotEmpty(why);
        // Before the flop a line gives the hand's place among starting hands, and its equity against the one
        // opponent's read when there is a raise to answer; after the flop always the equity.
        Assert.All(why, l => Assert.Matches(@"(place \d+\s?%|equity \d+\s?% against 1 \(Seat 1: enters ).*-> (fold|call|check|raise|bet|limp)", l));
        // At least one line must carry both a " | " and an equity, so this rests on the hands that
        // the default seed deals.
        Assert.Contains(why, l => l.Contains(" | ") && l.Contains("equity"));
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("debug", "DEBUG Trả về gói finish game")]
    public void Replay_logs_the_engine_trace_only_at_the_debug_level(string? level, string expected)
    {
        var script = Path.Combine(_folder.Path, "hand.json");
        // The first six cards of the deck are the three players' hole cards and the last five are
        // the board checked below. With the button at seat 0, Bob posts 50 and You posts 100, and
        // the bets come on top of the blinds: 300, 50 + 650 = 700 and 100 + 900 = 1000. Everyone
        // is all in, so the board is dealt out with no further actions.
        File.WriteAllText(script, """
            {"smallBlind": 50, "bigBlind": 100, "button": 0,
             "seats": [{"id": 0, "name": "Ann", "stack": 300}, {"id": 3, "name": "Bob", "stack": 700}, {"id": 6, "name": "You", "stack": 1000}],
             "deck": ["As", "Ad", "Ks", "Kd", "2c", "7h", "3c", "8d", "9h", "Jc", "4s"],
             "actions": [{"id": 0, "bet": 300}, {"id": 3, "bet": 650}, {"id": 6, "bet": 900}]}
            """);
        string[] args = level is null ? [script] : [script, "--log-level", level];
        Assert.Equal(0, ReplayCommand.Run(args, _output, _errors));
        Assert.StartsWith("board: 3c 8d 9h Jc 4s", _output.ToString());
        if (expected.Length == 0) Assert.Equal("", _errors.ToString());
        else Assert.Contains(expected, ErrorLines);
    }

    [Fact]
    public void A_simulation_stopped_before_its_end_prints_the_summary_of_the_hands_played_and_exits_with_130()
    {
        using var stop = new CancellationTokenSource();
        // Cancelled before the run begins, so the count is exactly 0 of 50 however fast the
        // machine is.
        stop.Cancel();
        Assert.Equal(SimulateCommand.StoppedExitCode, SimulateCommand.Run(["--hands", "50", "--json"], _output, _errors, stop.Token));
        var lines = _output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("stopped after 0 of 50 hands", lines[0]);
        Assert.StartsWith("0 hands, 6 players, seed 1:", lines[1]);
        // A stopped run still ends with its JSON line, marked as stopped, so a reader can tell it
        // from a complete one.
        Assert.Contains("\"stopped\":true", lines[^1]);
        Assert.Equal("", _errors.ToString());
    }
}
