using System.Text.Json;
using AppCore.Engine.Headless;

namespace Engine.Tests;

/// <summary>
/// History lines replay by the rules they were played by: lines from before the rules number was kept (a fold-out
/// whose uncalled bet stayed in the pot, a showdown, a hand with a side pot) by the old rules, lines marked
/// <c>"rules": 2</c> by the current ones, each to its recorded stacks and pots.
/// </summary>
public class RecordedRulesReplayTests
{
    public static TheoryData<string, int> Lines()
    {
        var data = new TheoryData<string, int>();
        foreach (var (file, rules) in new[] { ("history-rules1.jsonl", 1), ("history-rules2.jsonl", 2) })
            foreach (var line in File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Fixtures", file)))
                data.Add(line, rules);
        return data;
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_recorded_line_replays_by_its_rules_to_its_recorded_stacks_and_pots(string line, int rules)
    {
        var script = ReplayScript.Parse(line);
        Assert.Equal(rules, script.RulesToPlay);
        var outcome = JsonDocument.Parse(line).RootElement.GetProperty("outcome");
        var result = Replay.Run(script);
        Assert.True(result.Finished);
        Assert.Empty(result.Ignored);
        var stacks = outcome.GetProperty("stacks").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt64());
        Assert.Equal(stacks, result.Players.ToDictionary(p => p.id.ToString(), p => p.money));
        Assert.Equal(outcome.GetProperty("pots").EnumerateArray().Select(p => p.GetProperty("money").GetInt64()), result.Pots.Select(p => p.money));
    }

    [Fact]
    public void The_same_hand_by_the_current_rules_returns_the_uncalled_bet_and_leaves_the_stacks_alone()
    {
        // The first line of each file is the same deal and the same actions: a 7,979 river bet that was folded to.
        var old = Replay.Run(ReplayScript.Parse(File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Fixtures", "history-rules1.jsonl")).First()));
        var now = Replay.Run(ReplayScript.Parse(File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Fixtures", "history-rules2.jsonl")).First()));
        Assert.Equal([19_379L], old.Pots.Select(p => p.money));
        Assert.Equal([11_400L], now.Pots.Select(p => p.money));
        Assert.Equal(old.Players.Select(p => p.money), now.Players.Select(p => p.money));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_script_with_unknown_rules_is_refused_with_a_clear_message(int rules)
    {
        var e = Assert.Throws<ReplayScriptException>(() => ReplayScript.Parse(
            $$"""{"rules": {{rules}}, "smallBlind": 5, "bigBlind": 10, "button": 1, "seats": [{"id": 1, "name": "A", "stack": 100}, {"id": 2, "name": "B", "stack": 100}], "actions": []}"""));
        Assert.Equal($"\"rules\" must be 1 to 2, not {rules}.", e.Message);
    }
}
