/*
 * Plays hands from a scripted deck and checks the name and the chance that the odds meter shows
 * beside the player's cards. Each test puts a HeldWork in place of the background work service
 * before the table opens, so a count finishes only when the test calls RunAll or invokes the
 * action it got from Take. That lets a test look at the meter while a count is pending, or hand a
 * count back too late. PlayUntil carries the player through the betting to the street a test
 * needs.
 */
using System.Text.RegularExpressions;
using AppCore.Platform.Work;
using AppCore.Table.Seat;
using MaskRank;

namespace Table.Tests;

/// <summary>The odds meter beside the player's cards, its counting held by the test and let go when it chooses.</summary>
public sealed class OddsMeterTests
{
    // The player (the last of five seats) gets the aces of spades and hearts; the flop gives him four aces.
    private static readonly string[] PlayerMakesQuadAces =
        ["3c", "4d", "5h", "6s", "8c", "9d", "10h", "Js", "As", "Ah", "Ad", "Ac", "Kd", "7d", "2h"];

    [Fact]
    public void The_meter_names_the_hand_with_the_shipped_odds_before_the_flop_and_a_counted_chance_after_it()
    {
        using var run = new TableRun(seed: 2, deck: PlayerMakesQuadAces);
        var worker = new HeldWork();
        run.Run.Stage.Services.Replace<IBackgroundWork>(worker);
        var table = run.Open();
        var meter = table.Table.mainHub.oddsMeter;
        run.WaitForMyTurn();

        Assert.True(meter.Active);
        Assert.Equal("Pair of Aces", meter.HandName);
        // Bots that folded before the player's turn are left out, since the shipped odds depend on
        // how many hands he still faces.
        int opponents = table.Game.Hand.Players.Count(p => p != run.Me && !p.IsFolded);
        double shipped = PreflopEquity.LoadShipped().EquityOf(Hand.ParseCard("As"), Hand.ParseCard("Ah"), opponents);
        Assert.Equal($"Win {100 * shipped:F1}% vs {opponents}", meter.Chance);
        // The chance before the flop is looked up, so no work has reached the worker yet.
        Assert.Equal(0, worker.Count);

        PlayUntil(run, () => table.Game.Hand.Board.Count == 3);
        run.Wait(0.1);
        // The flop is dealt but still face down: the meter names what the player can see.
        Assert.Equal("Pair of Aces", meter.HandName);
        run.WaitUntil(() => table.Manager.boardBar.FaceUpCount == 3, "the flop turned up");
        run.Wait(0.1);
        Assert.Equal("Four of a Kind, Aces", meter.HandName);
        // The count for the flop is queued but held, so the chance stays open until RunAll.
        Assert.Equal("Win …", meter.Chance);
        worker.RunAll();
        run.Wait(0.1);
        // A straight flush in diamonds can still beat four aces, so the count may end a little
        // under 100.
        Assert.Matches(new Regex(@"^Win (99\.\d|100\.0)% vs \d$"), meter.Chance);
        Assert.Equal(0, meter.StaleResultsDropped);
    }

    [Fact]
    public void A_count_that_comes_back_after_the_street_moved_on_is_dropped()
    {
        using var run = new TableRun(seed: 2, deck: PlayerMakesQuadAces);
        var worker = new HeldWork();
        run.Run.Stage.Services.Replace<IBackgroundWork>(worker);
        var table = run.Open();
        var meter = table.Table.mainHub.oddsMeter;
        PlayUntil(run, () => table.Game.Hand.Board.Count == 3);
        // The meter goes by face-up cards, so the flop needs time to turn before its count can be
        // taken.
        run.Wait(1);
        var flopCount = worker.Take();

        PlayUntil(run, () => table.Game.Hand.Board.Count == 4);
        run.Wait(1);
        // The flop's count ends only now, with four cards on the board; its result must not be
        // shown as the turn's chance.
        flopCount();
        run.Wait(0.1);

        Assert.Equal(1, meter.StaleResultsDropped);
        // The turn's own count is still held, so the late result has changed nothing but the
        // counter.
        Assert.Equal("Win …", meter.Chance);
        worker.RunAll();
        run.Wait(0.1);
        Assert.Matches(new Regex(@"^Win (9\d|100)\.\d% vs \d$"), meter.Chance);
    }

    [Fact]
    public void The_meter_is_hidden_while_its_setting_is_off_and_after_the_player_folds()
    {
        using var run = new TableRun(seed: 2, deck: PlayerMakesQuadAces);
        run.Run.Stage.Services.Replace<IBackgroundWork>(new HeldWork());
        var table = run.Open();
        var meter = table.Table.mainHub.oddsMeter;
        run.WaitForMyTurn();
        Assert.True(meter.Active);

        run.Run.Profile.OddsMeterSetActive(false);
        run.Wait(0.1);
        Assert.False(meter.Active);

        run.Run.Profile.OddsMeterSetActive(true);
        run.Wait(0.1);
        Assert.True(meter.Active);
        Assert.Equal("Pair of Aces", meter.HandName);

        run.Tap(table.Controls.foldButton);
        run.Wait(0.1);
        Assert.False(meter.Active);
    }

    /// <summary>
    /// Calls when there is something to call and otherwise checks, so the player stays in the hand
    /// until done holds. The wait ends on his turn or on done, so done is asked again before the
    /// tap; without that, a street that came first would lead to a tap on a button that is off.
    /// </summary>
    private static void PlayUntil(TableRun run, Func<bool> done)
    {
        var table = run.Table;
        while (!done())
        {
            run.WaitUntil(() => table.Controls.IsMyTurn || done(), "the player's turn or the street");
            if (done()) break;
            var controls = table.Controls;
            run.Tap(controls.callButton.Interactible ? controls.callButton.Button : controls.checkButton.Button);
        }
    }
}
