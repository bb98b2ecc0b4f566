using AppCore.Engine.Headless;

namespace Engine.Tests;

public sealed class AnteTests
{
    private static ReplayResult Play(string stacks, string actions) => Replay.Run(ReplayScript.Parse($$"""
        {"smallBlind": 50, "bigBlind": 100, "ante": 25, "button": 0, "rules": 2,
         "seats": [{{stacks}}],
         "deck": ["As","Ah", "Kd","Kc", "2s","7h", "3c","8d", "Qs","Jd","4h","9c","5s"],
         "actions": [{{actions}}]}
        """));

    [Fact]
    public void Antes_are_dead_money_in_the_pot_before_the_blinds()
    {
        // Seat 1 small blind, 2 big blind, 0 on the button; everyone folds to the big blind.
        var result = Play("""{"id":0,"name":"a","stack":1000},{"id":1,"name":"b","stack":1000},{"id":2,"name":"c","stack":1000}""",
            """{"id":0,"bet":-1},{"id":1,"bet":-1}""");
        Assert.True(result.Finished);
        var stacks = result.Players.ToDictionary(p => p.id, p => p.money);
        Assert.Equal(975, stacks[0]);
        Assert.Equal(925, stacks[1]);
        // Three antes and the small blind; his own blind comes back uncalled.
        Assert.Equal(1100, stacks[2]);
    }

    [Fact]
    public void A_stack_the_ante_takes_whole_is_all_in_for_the_antes_alone()
    {
        // Seat 0 has 10 chips: all in on the ante, he can win only the 10 from each seat.
        var result = Play("""{"id":0,"name":"a","stack":10},{"id":1,"name":"b","stack":1000},{"id":2,"name":"c","stack":1000}""",
            """{"id":1,"bet":50},{"id":2,"bet":0},{"id":1,"bet":0},{"id":2,"bet":0},{"id":1,"bet":0},{"id":2,"bet":0},{"id":1,"bet":0},{"id":2,"bet":0}""");
        Assert.True(result.Finished);
        Assert.Equal(2010, result.Players.Sum(p => p.money));
        // Aces win the antes' pot of 30 and nothing more.
        Assert.Equal(30, result.Players.Single(p => p.id == 0).money);
    }
}
