/*
 * Runs the replay command and the table simulation with input they must refuse, and checks the
 * exit code, the error text and that nothing reaches the normal output. Replay scripts are built
 * from JSON fragments, written to a temporary folder and run in process with two writers that
 * catch the output. xUnit makes a new instance for each case, so those writers start empty every
 * time. The simulation writes to the console itself, so its tests swap the console streams and sit
 * in a collection that does not run in parallel.
 */
using AppCore.App;

namespace App.Tests;

/// <summary>The commands given files and options no one meant for them: each is refused with one line and exit 2.</summary>
public sealed class HostileInputTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly StringWriter _output = new();
    private readonly StringWriter _errors = new();

    public void Dispose() => _folder.Dispose();

    private const string Seats = """[{"id": 0, "name": "Ann", "stack": 300}, {"id": 3, "name": "Bob", "stack": 700}]""";
    private const string Deck = """["As", "Ad", "Ks", "Kd", "2c", "7h", "3c", "8d", "9h"]""";

    /// <summary>
    /// The parts are pasted in as raw JSON without quotes around them, so a case can put a value of
    /// the wrong kind in one place and leave the rest valid: deck "null" gives "deck": null, not a
    /// string.
    /// </summary>
    private static string Script(string seats = Seats, string deck = Deck, string actions = """[{"id": 3, "bet": 50}, {"id": 0, "bet": 0}]""") =>
        $$"""{"smallBlind": 50, "bigBlind": 100, "button": 0, "seats": {{seats}}, "deck": {{deck}}, "actions": {{actions}}}""";

    private int Replay(string text, params string[] more)
    {
        var path = Path.Combine(_folder.Path, "hand.json");
        File.WriteAllText(path, text);
        return ReplayCommand.Run([path, .. more], _output, _errors);
    }

    /// <summary>
    /// Each row is a script and a piece of the one error line it must give. The two huge stacks
    /// each fit in a 64-bit integer, whose largest value is 9223372036854775807, but their sum does
    /// not. "Tc" and "10c" are two spellings of one card, so that deck holds it twice.
    /// </summary>
    public static TheoryData<string, string> RefusedScripts => new()
    {
        { Script(deck: "null"), "\"deck\" must be a list of cards" },
        { Script(deck: "[\"As\", null]"), "\"deck\" must be a list of cards" },
        { Script(seats: "null"), "\"seats\" must be a list of seats" },
        { Script(actions: "null"), "\"actions\" must be a list of actions" },
        { Script(actions: "[null]"), "\"actions\" must be a list of actions" },
        { Script(seats: """[{"id": 0, "name": "Ann", "stack": 9223372036854775000}, {"id": 3, "name": "Bob", "stack": 9223372036854775000}]"""),
            "Seat 0 has 9223372036854775000 chips; a stack may be at most 1,000,000,000,000,000." },
        { Script(actions: """[{"bet": 50}]"""), "Action 0 has no \"id\": say which seat acts." },
        { Script(actions: """[{"id": 3, "bet": -50}]"""), "Action 0 bets -50: a bet is -1 to fold, 0 to check, or the chips added." },
        { Script(deck: "[\"Xs\"]"), "Unknown card 'Xs'" },
        { Script(deck: "[\"Tc\", \"10c\"]"), "The card '10c' is in the deck twice." },
    };

    [Theory]
    [MemberData(nameof(RefusedScripts))]
    public void A_script_the_game_cannot_play_is_refused_with_a_line_saying_why(string script, string reason)
    {
        Assert.Equal(2, Replay(script));
        // Exactly one line is allowed, so a stack trace or a second message fails the test even
        // when the reason is in it.
        var line = Assert.Single(_errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line);
        Assert.Equal("", _output.ToString());
    }

    [Fact]
    public void The_deck_reads_the_card_texts_odds_reads()
    {
        // Two seats take the first four cards, two each, and the next five are the board: 2C 7h Tc
        // 8d 9h. It is printed as 2c 7h 10c 8d 9h, which shows that case does not matter and that
        // T is read as 10.
        Assert.Equal(0, Replay(Script(deck: """["as", "AD", "Ks", "kd", "2C", "7h", "Tc", "8d", "9h"]"""), "--json"));
        Assert.StartsWith("board: 2c 7h 10c 8d 9h", _output.ToString());
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    public void A_device_that_never_ends_is_read_no_further_than_a_script_can_be(string device)
    {
        // Where the system has no such device the case ends here and passes without checking
        // anything.
        if (!File.Exists(device)) return;
        // The file has no end, so the command must stop at its own limit; reading it whole would
        // never return.
        Assert.Equal(2, ReplayCommand.Run([device], _output, _errors));
        Assert.Equal($"{device}: The script is larger than 4 MB; a hand's script is a few kilobytes.", _errors.ToString().Trim());
    }
}

/// <summary>The table simulation writes to the console itself; nothing else may write there meanwhile.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCommands
{
    /// <summary>
    /// The definition and the test class both use this constant, because xUnit joins them by the
    /// text of the name.
    /// </summary>
    public const string Name = "Commands on the console";
}

/// <summary>
/// Replaces the console's streams, which belong to the whole process, so no other test may run
/// meanwhile: its output would land in these writers.
/// </summary>
[Collection(ConsoleCommands.Name)]
public sealed class TableSimulationDataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("file", "The data folder {root}/file is a file, not a folder.")]
    [InlineData("file/data", "The data folder {root}/file/data cannot be made: {root}/file is a file, not a folder.")]
    [InlineData("", "--data-dir is empty: give the folder the game should keep its files in.")]
    public void A_data_folder_the_game_would_refuse_is_refused_before_a_hand_is_played(string dataDir, string problem)
    {
        // A plain file stands where the data folder, or the parent of the data folder, would have
        // to be.
        File.WriteAllText(Path.Combine(_folder.Path, "file"), "a file");
        // The empty case is passed as it is: Path.Combine with an empty second part returns the
        // temporary folder, which is a usable data folder and would not be refused.
        var given = dataDir.Length == 0 ? "" : Path.Combine(_folder.Path, dataDir);
        var output = new StringWriter();
        var errors = new StringWriter();
        // The old streams are kept and put back in the finally block, so a command that throws
        // does not leave later tests writing to these.
        var (oldOut, oldError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(errors);
        int exitCode;
        try
        {
            exitCode = SimulateCommand.Run(["--table", "--hands", "3", "--data-dir", given]);
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }

        Assert.Equal(2, exitCode);
        // An attribute can hold only constants, so the expected text carries {root} until the
        // temporary folder's path is known.
        Assert.Equal(problem.Replace("{root}", _folder.Path), errors.ToString().Trim());
        Assert.Equal("", output.ToString());
        // The refusal must leave the player's file as it was, not replace it with a folder or
        // write over it.
        Assert.Equal("a file", File.ReadAllText(Path.Combine(_folder.Path, "file")));
    }
}
