/*
 * Tests the JSON hand scripts from text to result. ReplayScript.Parse either returns a script or
 * throws a ReplayScriptException whose message tells the user what to mend, and Replay.Run plays
 * the script to its end. The result carries the board, pots, stacks, log and the positions of the
 * actions the game did not accept.
 */
using AppCore.Engine.Headless;

namespace Engine.Tests;

public class ReplayTests
{
    /// <summary>
    /// A bet is the number of chips added, not the total: Bob has 50 in as the small blind, so 650
    /// puts him all in. His second action comes after that, when he has no turn left.
    /// </summary>
    private const string ThreeWay = """
        {"smallBlind": 50, "bigBlind": 100, "button": 0,
         "seats": [{"id": 0, "name": "Ann", "stack": 300}, {"id": 3, "name": "Bob", "stack": 700}, {"id": 6, "name": "You", "stack": 1000}],
         "deck": ["As", "Ad", "Ks", "Kd", "2c", "7h", "3c", "8d", "9h", "Jc", "4s"],
         "actions": [{"id": 0, "bet": 300}, {"id": 3, "bet": 650}, {"id": 3, "bet": 0}, {"id": 6, "bet": 900}]}
        """;

    [Fact]
    public void A_scripted_hand_plays_exactly_and_reports_ignored_actions()
    {
        var result = Replay.Run(ReplayScript.Parse(ThreeWay));
        Assert.Equal(["3c", "8d", "9h", "Jc", "4s"], result.Board);
        // Ignored holds zero-based positions in the actions list, so 2 is Bob's extra check.
        Assert.Equal([2], result.Ignored);
        // Ann's 300 is matched by all three for 900, and the next 400 by Bob and You for 800. The
        // last 300 of You's bet had no caller and goes back.
        Assert.Equal([(900L, 3), (800L, 2)], result.Pots.Select(p => (p.money, p.userInPots.Count)));
        Assert.Equal([900L, 800, 300], result.Players.Select(p => p.money));
        // The text is searched for as written, so rewording that log line fails this test.
        Assert.Contains("Trả về gói finish game", result.Log);
        Assert.False(result.RanOutOfActions);
    }

    [Fact]
    public void A_turn_left_to_its_clock_times_out_and_a_short_script_runs_out_on_the_clocks()
    {
        // B sits left of the button and has the small blind. Letting the clock run out against the
        // big blind counts as a fold, so B loses 5 and A ends with 105.
        var result = Replay.Run(ReplayScript.Parse("""
            {"smallBlind": 5, "bigBlind": 10, "button": 1,
             "seats": [{"id": 1, "name": "A", "stack": 100}, {"id": 2, "name": "B", "stack": 100}],
             "deck": [], "actions": [{"id": 2, "timeout": true}]}
            """));
        Assert.Empty(result.Ignored);
        Assert.True(result.WonByFolds);
        Assert.Equal([105L, 95], result.Players.Select(p => p.money));
    }

    [Fact]
    public void A_check_facing_a_bet_is_listed_as_ignored_and_the_fold_winner_takes_the_pots()
    {
        // B still owes 5, so a bet of 0 is refused and the turn stays with B. That is why the fold
        // after it is accepted.
        var result = Replay.Run(ReplayScript.Parse("""
            {"smallBlind": 5, "bigBlind": 10, "button": 1,
             "seats": [{"id": 1, "name": "A", "stack": 100}, {"id": 2, "name": "B", "stack": 100}],
             "deck": [], "actions": [{"id": 2, "bet": 0}, {"id": 2, "bet": -1}]}
            """));
        Assert.Equal([0], result.Ignored);
        Assert.Equal("A", result.FoldWinner?.nickname);
        Assert.NotEmpty(result.Pots);
        // A hand won by folds leaves the pots' own winner lists empty, so WinnersOf has to answer
        // with the fold winner.
        Assert.All(result.Pots, pot => Assert.Equal(["A"], result.WinnersOf(pot).Select(w => w.nickname)));
    }

    /// <summary>
    /// Each text is a fragment of the message, so the wording around it may change. The last script
    /// has no seats either, yet its message must name the blinds.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("""{"smallBlind": 5, "bigBlind": 10, "button": 0, "seats": [{"id": 0, "name": "A", "stack": 10}]}""", "2 to 7 seats")]
    [InlineData("""{"smallBlind": 5, "bigBlind": 10, "button": 0, "seats": [{"id": 0, "name": "A", "stack": 10}, {"id": 9, "name": "B", "stack": 10}]}""", "Seat id 9")]
    [InlineData("""{"smallBlind": 5, "bigBlind": 10, "button": 0, "seats": [{"id": 0, "name": "A", "stack": 10}, {"id": 1, "name": "A", "stack": 10}]}""", "share a name")]
    [InlineData("""{"smallBlind": 5, "bigBlind": 10, "button": 4, "seats": [{"id": 0, "name": "A", "stack": 10}, {"id": 1, "name": "B", "stack": 10}]}""", "button 4")]
    [InlineData("""{"smallBlind": 5, "bigBlind": 10, "button": 0, "seats": [{"id": 0, "name": "A", "stack": 10}, {"id": 1, "name": "B", "stack": 10}], "deck": ["Zh"]}""", "Unknown card 'Zh'")]
    [InlineData("""{"smallBlind": 5, "bigBlind": 10, "button": 0, "seats": [{"id": 0, "name": "A", "stack": 10}, {"id": 1, "name": "B", "stack": 10}], "deck": ["2c", "2c"]}""", "twice")]
    [InlineData("""{"smallBlind": 5, "bigBlind": 10, "button": 0, "seats": [{"id": 0, "name": "A", "stack": 10}, {"id": 1, "name": "B", "stack": 10}], "actions": [{"id": 0}]}""", "neither")]
    [InlineData("""{"smallBlind": 0, "bigBlind": 10, "button": 0, "seats": []}""", "blinds")]
    public void A_broken_script_says_what_is_wrong(string json, string expected)
    {
        // Parse itself must throw, before a hand is started from a bad script.
        var error = Assert.Throws<ReplayScriptException>(() => ReplayScript.Parse(json));
        Assert.Contains(expected, error.Message);
    }
}
