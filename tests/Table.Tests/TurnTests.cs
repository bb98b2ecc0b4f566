/*
 * Drives a seeded headless table through the real controls and game clock, then checks the
 * buttons, the timer ring and the hand's state. Each test opens its own run and lets simulated
 * time pass with the run's waits, so its asserts hold only at that point in the sequence. The last
 * test also collects serialized hands and replays them to compare final stacks.
 */
using AppCore.Engine;
using AppCore.Engine.Headless;
using AppCore.Platform.Logging;
using AppCore.Platform.Input;
using AppCore.Shell;
using AppCore.Table;
using AppCore.Table.Controls;
using AppCore.Table.Seat;
using AppCore.Table.History;

namespace Table.Tests;

/// <summary>Turns the player does not take himself: the pre-selection and the clock.</summary>
public class TurnTests
{
    [Fact]
    public void Check_fold_is_not_offered_on_the_players_own_turn_so_a_call_is_never_followed_by_a_fold_he_did_not_choose()
    {
        using var run = new TableRun(seed: 4, chips: 30_000);
        var table = run.Open();
        var controls = table.Controls;
        run.WaitForMyTurn();
        Assert.False(controls.checkFoldButton.Click());
        Assert.False(controls.preActions.Shown);
        run.Tap(controls.callButton.Interactible ? controls.callButton.Button : controls.checkButton.Button);
        Assert.Equal(PreAction.None, controls.preActions.Armed);
        // A call can leave him with nothing more to decide, for instance all in, and then there is
        // no next turn to check.
        if (!run.Me.CanAct) return;
        run.WaitUntil(() => controls.IsMyTurn || !table.Game.Hand.IsPlaying, "the next turn");
        Assert.False(run.Me.IsFolded);
    }

    [Fact]
    public void An_armed_pre_action_plays_the_next_turn_with_a_click_and_is_off_afterwards()
    {
        using var run = new TableRun(seed: 4, chips: 30_000);
        var table = run.Open();
        var controls = table.Controls;
        // A round can end before the armed choice gets its turn, so the test tries again, up to 40
        // times, calling or checking whenever the turn comes first.
        for (var turns = 0; turns < 40; turns++)
        {
            run.WaitUntil(() => controls.IsMyTurn || controls.preActions.Shown, "a turn or the pre-actions");
            if (controls.IsMyTurn)
            {
                run.Tap(controls.callButton.Interactible ? controls.callButton.Button : controls.checkButton.Button);
                continue;
            }
            run.Tap(controls.checkFoldButton);
            Assert.Equal(PreAction.CheckFold, controls.preActions.Armed);
            // Counted after the tap that arms the button, so the one extra click expected below
            // can only come from the pre-action playing.
            var clicks = run.Effects.Count(e => e == "ButtonClick");
            var fired = controls.PreActionsFired;
            run.WaitUntil(() => controls.preActions.Armed == PreAction.None, "the next turn or the round's end");
            // Disarmed with the counter unchanged means no turn was played, so this pass proves
            // nothing.
            if (controls.PreActionsFired == fired) continue;
            Assert.Equal(clicks + 1, run.Effects.Count(e => e == "ButtonClick"));
            Assert.Contains(run.Me.lastBetType, new[] { BetType.CHECK, BetType.FOLD });
            Assert.False(controls.IsMyTurn);
            return;
        }
        Assert.Fail("the pre-action never played a turn");
    }

    [Fact]
    public void The_players_clock_stops_under_a_popup_he_opened_and_his_time_bank_shows_on_the_ring_once_his_time_is_gone()
    {
        using var run = new TableRun(seed: 4, chips: 30_000);
        var table = run.Open();
        var ring = table.Table.mainHub.timer;
        run.WaitForMyTurn();
        run.Wait(4);
        run.Tap(table.Controls.historyButton);
        Assert.NotNull(run.Popup<Popup>());
        run.Wait(0.1);
        // Read once the popup is up; an equal fill after 60 more seconds shows that the clock
        // stood still.
        var fill = ring.imgBorder.FillAmount;
        run.Wait(60);
        Assert.True(table.Controls.IsMyTurn, "the turn ran out under the popup");
        Assert.Equal(fill, ring.imgBorder.FillAmount);
        run.Run.Stage.Input.PressKey(Key.Escape);
        run.WaitUntil(() => run.Popup<Popup>() == null, "the popup's close");
        // With the 4 seconds before the popup, about 15 seconds of his clock have run: his own
        // time is gone and the bank is barely touched, hence a fill of at least 0.8.
        run.Wait(11);
        Assert.True(ring.ShowsTimeBank);
        Assert.Equal(TurnTimer.BankColour, ring.imgBorder.Color);
        Assert.InRange(ring.imgBorder.FillAmount, 0.8f, 1f);
        Assert.True(table.Controls.IsMyTurn);
        // Part of the bank is already spent, so waiting its full length runs past its end.
        run.Wait(PokerTable.TimeBank);
        Assert.False(table.Controls.IsMyTurn);
        Assert.Equal(0, table.Game.Hand.TimeBank(PokerTable.MainSeat));
    }

    [Fact]
    public void A_player_left_to_his_clock_is_recorded_as_timing_out_and_the_record_replays()
    {
        var history = new HandHistory(null, null, Log.Null);
        var records = new List<string>();
        // Subscribed before the table opens, so the first hand is caught too.
        history.Recorded += r => records.Add(HandHistory.Serialize(r));
        using var run = new TableRun(seed: 9, chips: 30_000, history: history);
        run.Open();
        run.WaitUntil(() => records.Count >= 3, "three hands", 600);
        // Matches the exact serialized text, so field order and spacing matter here.
        Assert.Contains(records, r => r.Contains("{\"id\":6,\"timeout\":true}"));
        foreach (var line in records)
        {
            var record = HandHistory.Parse(line);
            var replayed = Replay.Run(ReplayScript.Parse(line));
            Assert.Empty(replayed.Ignored);
            // Recorded stacks are keyed by the seat id as text.
            foreach (var player in replayed.Players) Assert.Equal(record.Outcome.Stacks[player.id.ToString()], player.money);
        }
    }
}
