using AppCore.Engine.Headless;

namespace Engine.Tests;

/// <summary>
/// A player who leaves the table folds at once, on his turn or out of it, and the hand goes on without him as if he
/// had folded in his seat's turn; the chips he had bet stay in the pot, even a bet nobody called.
/// </summary>
public class LeavingTests
{
    // The hole cards of seats 0, 1, 2 and 3 in that order, then the board.
    private const string Deck = """["As", "Ad", "Ks", "Kd", "Qs", "Qd", "Js", "Jd", "2c", "7h", "3c", "8d", "9h"]""";

    private static ReplayResult Play(string stacks, string actions) => Replay.Run(ReplayScript.Parse($$"""
        {"rules": 2, "smallBlind": 5, "bigBlind": 10, "button": 0,
         "seats": [{{stacks}}], "deck": {{Deck}}, "actions": [{{actions}}]}
        """));

    private static string Seats(params long[] stacks) =>
        string.Join(", ", stacks.Select((s, i) => $$"""{"id": {{i}}, "name": "P{{i}}", "stack": {{s}}}"""));

    private const string Leaves = "\"bet\": -1, \"leave\": true";

    public static TheoryData<string, string, string, long[], int> Cases() => new()
    {
        {
            // The big blind leaves while the first seat acts; the small blind's call now closes the round.
            "the closing seat leaves", Seats(1000, 1000, 1000, 1000),
            $$"""{"id": 2, {{Leaves}}}, {"id": 3, "bet": 10}, {"id": 0, "bet": -1}, {"id": 1, "bet": 5}, {"id": 1, "bet": 0}, {"id": 3, "bet": 0}, {"id": 1, "bet": 0}, {"id": 3, "bet": 0}, {"id": 1, "bet": 0}, {"id": 3, "bet": 0}""",
            [1000, 1020, 990, 990], 10
        },
        {
            // Heads-up, the big blind leaves before the button acts: the button takes both blinds, his own back.
            "the last opponent leaves", Seats(1000, 1000),
            $$"""{"id": 1, {{Leaves}}}""",
            [1010, 990], 1
        },
        {
            // A raise nobody called stays in the pot when its raiser leaves: he folded it.
            "a raiser leaves before he is called", Seats(1000, 1000, 1000),
            $$"""{"id": 0, "bet": 100}, {"id": 1, "bet": -1}, {"id": 0, {{Leaves}}}""",
            [900, 995, 1105], 3
        },
        {
            // The raiser leaves above the two short all-ins that call him: his chips over theirs go to their pot.
            "a raiser leaves above every bet left in the hand", Seats(1000, 50, 50, 1000),
            $$"""{"id": 3, "bet": 100}, {"id": 3, {{Leaves}}}, {"id": 0, "bet": -1}, {"id": 1, "bet": 45}, {"id": 2, "bet": 40}""",
            [1000, 200, 0, 900], 5
        },
        {
            // On the flop the seat who checked leaves; the last seat to act faces nothing and only an all-in player, so
            // the board is dealt out without asking him; the all-in player cannot leave his hand.
            "the one left to act has no decision", Seats(100, 1000, 1000),
            $$"""{"id": 0, "bet": 100}, {"id": 1, "bet": 95}, {"id": 2, "bet": 90}, {"id": 0, {{Leaves}}}, {"id": 1, "bet": 0}, {"id": 1, {{Leaves}}}""",
            [300, 900, 900], 5
        },
        {
            // Leaving on one's own turn is a fold.
            "the player to act leaves", Seats(1000, 1000),
            $$"""{"id": 0, {{Leaves}}}""",
            [995, 1005], 1
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_leave_folds_at_once_and_the_hand_goes_on_without_him(string name, string seats, string actions, long[] stacks, int steps)
    {
        var result = Play(seats, actions);

        Assert.True(result.Finished, name);
        Assert.Equal(stacks, result.Players.Select(p => p.money));
        Assert.Equal(steps, result.Steps.Count);
        Assert.All(result.Steps.Where(s => s.Left), s => Assert.Equal(AppCore.Engine.BetType.FOLD, s.Type));
        var leaves = ReplayScript.Parse($$"""{"smallBlind": 5, "bigBlind": 10, "button": 0, "seats": [{{seats}}], "actions": [{{actions}}]}""")
            .Actions.Select((a, i) => (a, i)).Where(x => x.a.Leave == true).Select(x => x.i).ToList();
        // Every leave is taken, save an all-in player's.
        Assert.Equal(leaves.Count - result.Ignored.Count, result.Steps.Count(s => s.Left));
        Assert.All(result.Ignored, i => Assert.Contains(i, leaves));
    }

    [Fact]
    public void An_all_in_player_cannot_leave_his_hand()
    {
        var result = Play(Seats(100, 1000, 1000), $$"""{"id": 0, "bet": 100}, {"id": 1, "bet": 95}, {"id": 0, {{Leaves}}}""");

        Assert.Equal([2], result.Ignored);
        Assert.False(result.Players[0].IsFolded);
    }

    [Theory]
    [InlineData("""{"id": 1, "bet": 0, "leave": true}""")]
    [InlineData("""{"id": 1, "timeout": true, "leave": true}""")]
    public void A_leave_that_is_not_a_fold_is_refused_with_the_form_to_write(string action)
    {
        var e = Assert.Throws<ReplayScriptException>(() => ReplayScript.Parse(
            $$"""{"smallBlind": 5, "bigBlind": 10, "button": 0, "seats": [{{Seats(100, 100)}}], "actions": [{{action}}]}"""));

        Assert.Equal("Action 0 leaves the table, which folds: write it {\"id\": 1, \"bet\": -1, \"leave\": true}.", e.Message);
    }
}
