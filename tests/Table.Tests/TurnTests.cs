using AppCore.Engine;
using AppCore.Engine.Headless;
using AppCore.Platform.Logging;
using AppCore.Table.History;

namespace Table.Tests;

/// <summary>Turns the player does not take himself: the pre-selection and the clock.</summary>
public class TurnTests
{
    [Fact]
    public void An_armed_pre_selection_acts_at_the_next_turn_with_a_click_and_after_a_fold_stays_off_for_the_hand()
    {
        using var run = new TableRun(seed: 4, chips: 30_000);
        var table = run.Open();
        var controls = table.Controls;
        for (var turns = 0; turns < 40; turns++)
        {
            run.WaitForMyTurn();
            run.Tap(controls.callButton.Interactible ? controls.callButton.Button : controls.checkButton.Button);
            if (!controls.checkFoldButton.Interactable) continue;
            run.Tap(controls.checkFoldButton);
            Assert.True(controls.checkFoldReserved);
            var clicks = run.Effects.Count(e => e == "ButtonClick");
            run.WaitUntil(() => !controls.checkFoldReserved, "the next turn");
            Assert.Equal(clicks + 1, run.Effects.Count(e => e == "ButtonClick"));
            var acted = run.Me.lastBetType;
            Assert.Contains(acted, new[] { BetType.CHECK, BetType.FOLD });
            if (acted != BetType.FOLD) continue;
            Assert.False(controls.checkFoldButton.Interactable);
            return;
        }
        Assert.Fail("the pre-selection never folded");
    }

    [Fact]
    public void A_player_left_to_his_clock_is_recorded_as_timing_out_and_the_record_replays()
    {
        var history = new HandHistory(null, null, Log.Null);
        var records = new List<string>();
        history.Recorded += r => records.Add(HandHistory.Serialize(r));
        using var run = new TableRun(seed: 9, chips: 30_000, history: history);
        run.Open();
        run.WaitUntil(() => records.Count >= 3, "three hands", 600);
        Assert.Contains(records, r => r.Contains("{\"id\":6,\"timeout\":true}"));
        foreach (var line in records)
        {
            var record = HandHistory.Parse(line);
            var replayed = Replay.Run(ReplayScript.Parse(line));
            Assert.Empty(replayed.Ignored);
            foreach (var player in replayed.Players) Assert.Equal(record.Outcome.Stacks[player.id.ToString()], player.money);
        }
    }
}
