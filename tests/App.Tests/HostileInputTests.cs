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

    private static string Script(string seats = Seats, string deck = Deck, string actions = """[{"id": 3, "bet": 50}, {"id": 0, "bet": 0}]""") =>
        $$"""{"smallBlind": 50, "bigBlind": 100, "button": 0, "seats": {{seats}}, "deck": {{deck}}, "actions": {{actions}}}""";

    private int Replay(string text, params string[] more)
    {
        var path = Path.Combine(_folder.Path, "hand.json");
        File.WriteAllText(path, text);
        return ReplayCommand.Run([path, .. more], _output, _errors);
    }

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
        var line = Assert.Single(_errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line);
        Assert.Equal("", _output.ToString());
    }

    [Fact]
    public void The_deck_reads_the_card_texts_odds_reads()
    {
        Assert.Equal(0, Replay(Script(deck: """["as", "AD", "Ks", "kd", "2C", "7h", "Tc", "8d", "9h"]"""), "--json"));
        Assert.StartsWith("board: 2c 7h 10c 8d 9h", _output.ToString());
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    public void A_device_that_never_ends_is_read_no_further_than_a_script_can_be(string device)
    {
        if (!File.Exists(device)) return;
        Assert.Equal(2, ReplayCommand.Run([device], _output, _errors));
        Assert.Equal($"{device}: The script is larger than 4 MB; a hand's script is a few kilobytes.", _errors.ToString().Trim());
    }
}
