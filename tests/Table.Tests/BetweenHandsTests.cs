/*
 * Tests the ways a player moves on from a table: the offer of a higher level that
 * CheckNewUnlockedLevels may open, and the lobby and next level buttons. The check takes a
 * callback to continue with, and the tests count its calls to see that each check continues once,
 * whether or not an offer was opened. Moving up opens a new table object, so a move is recognised
 * by comparing run.Run.Table with the table opened first. The last test follows the ring of the
 * turn timer instead.
 */
using AppCore.Constants;
using AppCore.Shell;
using AppCore.Table;
using AppCore.Table.Controls;

namespace Table.Tests;

/// <summary>The checks between hands and the side buttons that leave the table.</summary>
public class BetweenHandsTests
{
    [Fact]
    public void A_level_the_player_could_afford_when_he_sat_down_is_never_offered()
    {
        // 40,000 is exactly the buy-in of the second level, so that level is already within reach
        // on sitting down.
        using var run = new TableRun(seed: 3, chips: 40_000);
        var table = run.Open();
        var continued = 0;
        table.Manager.CheckNewUnlockedLevels(() => continued++);
        run.Wait(0.5);
        Assert.Null(run.Popup<NewGamePopup>());
        Assert.Equal(1, continued);
    }

    [Fact]
    public void A_level_that_comes_within_reach_during_the_sitting_is_offered_once_between_hands_and_never_during_one()
    {
        using var run = new TableRun(seed: 3, chips: 30_000);
        var table = run.Open();
        // 30,000 and 10,000 make the 40,000 that the next level asks for, reached only after the
        // table has opened.
        run.Run.Profile.AddMoney(10_000);
        var continued = 0;
        run.WaitUntil(() => table.Game.Hand.IsPlaying, "a hand");
        // During a hand the check continues at once without a popup. It must not use up the offer,
        // as the next check has to open it.
        table.Manager.CheckNewUnlockedLevels(() => continued++);
        Assert.Null(run.Popup<NewGamePopup>());
        Assert.Equal(1, continued);

        table.Controls.foldButton.Click();
        run.WaitUntil(() => !table.Game.Hand.IsPlaying, "the hand's end");
        table.Manager.CheckNewUnlockedLevels(() => continued++);
        run.Wait(0.5);
        var offer = run.Popup<NewGamePopup>()!;
        Assert.Equal("Back Alley", offer.levelNameText.Text);
        run.Tap(offer.skipButton);
        run.Wait(0.5);
        Assert.Equal(2, continued);
        Assert.Equal(AppCore.Constants.Scenes.PokerGame, run.SceneName);

        // Skipping counts as having been offered: the third check opens nothing and goes straight
        // on, which brings the count to 3.
        table.Manager.CheckNewUnlockedLevels(() => continued++);
        run.Wait(0.5);
        Assert.Null(run.Popup<NewGamePopup>());
        Assert.Equal(3, continued);
    }

    [Fact]
    public void With_every_level_offered_no_offer_ever_opens()
    {
        using var run = new TableRun(seed: 3);
        // Stored before the table opens: with the mark at 5, the last level, no level is left to
        // offer.
        run.Run.Stage.Services.Get<AppCore.Platform.Storage.IKeyValueStore>().SetInt(StoreKeys.LastLevelOffered, 5);
        var table = run.Open();
        var continued = false;
        table.Manager.CheckNewUnlockedLevels(() => continued = true);
        // There is no wait before this, so the callback must run inside the call itself.
        Assert.True(continued);
        Assert.Null(run.Popup<NewGamePopup>());
    }

    [Fact]
    public void The_lobby_and_next_level_buttons_say_that_a_hand_in_play_is_folded_and_what_it_costs()
    {
        using var run = new TableRun(seed: 4, chips: 40_000);
        var table = run.Open();
        // Dealt in, with nothing in the pot yet; the NEXT LEVEL button hides on his own turns.
        run.WaitUntil(() => table.Game.Hand.IsPlaying && table.Controls.nextSceneButton.Scale == System.Numerics.Vector2.One, "the first hand");
        Assert.Equal(0, run.Me.chipBetInMatch);
        // Asks, and answers no: the player stays at the table.
        (string, string) Asked(AppCore.Platform.Nodes.Node button)
        {
            run.Tap(button);
            var alert = run.Popup<AlertPopup>()!;
            var asked = (alert.titleText.Text, alert.descriptionText.Text);
            // Both questions share the alert, but the confirming label depends on the button;
            // declining reads "Stay" for both.
            var answers = ReferenceEquals(button, table.Controls.lobbyButton) ? ("Leave", "Stay") : ("Move up", "Stay");
            Assert.Equal(answers, (alert.okButton.Label!.Text, alert.cancelButton.Label!.Text));
            run.Tap(alert.cancelButton);
            run.Wait(0.5);
            return asked;
        }
        Assert.Equal(("Leave the table", "You leave the table and go back to the lobby with your chips. You fold this hand, which costs you nothing: you have no chips in it."),
            Asked(table.Controls.lobbyButton));
        Assert.Equal((TableControls.NextLevelTitle, TableControls.NextLevelFoldsNothingBet), Asked(table.Controls.nextSceneButton));

        run.WaitForMyTurn();
        run.Tap(table.Controls.callButton.Button);
        run.Wait(0.5);
        // Makes sure that the call really put chips in. With a bet of 0 the alert would use the
        // wording for a fold that costs nothing.
        Assert.NotEqual(0, run.Me.chipBetInMatch);
        Assert.Equal(("Leave the table", "You leave the table and go back to the lobby with your chips. You fold this hand: the chips you have bet in it stay in the pot."),
            Asked(table.Controls.lobbyButton));
        // NEXT LEVEL hides from the player's turn to the hand's end; the table of kills asks it from the blinds.
        Assert.Same(table, run.Run.Table);
    }

    [Fact]
    public void Taking_the_offer_hands_the_chips_back_and_opens_the_new_level()
    {
        using var run = new TableRun(seed: 3, chips: 30_000);
        var table = run.Open();
        run.Run.Profile.AddMoney(10_000);
        table.Manager.CheckNewUnlockedLevels(() => { });
        run.Wait(0.5);
        run.Tap(run.Popup<NewGamePopup>()!.playButton);
        // The table can be null between the two scenes, so both null and the old table are ruled
        // out before the new one is read.
        run.WaitUntil(() => run.Run.Table != null && !ReferenceEquals(run.Run.Table, table), "the new table");
        Assert.Same(run.Run.Profile.GameLevelSettings.gameSettings[1], run.Run.Profile.CurrentLevelGameSettings);
        Assert.Equal(2_000, run.Run.Table!.Game.Hand.BigBlind);
        // The 30,000 from the old table and the 10,000 added to the profile arrive together; chips
        // left behind would make this smaller.
        Assert.Equal(40_000, run.Run.Table.Game.GetMainPlayer()!.money);
    }

    /// <summary>
    /// The limit is inclusive: a stack equal to the buy-in of 40,000 moves up, and one chip less
    /// gets the alert.
    /// </summary>
    [Theory]
    [InlineData(40_000, true)]
    [InlineData(39_999, false)]
    public void The_next_level_button_needs_the_next_levels_buy_in_at_the_table(long stack, bool moves)
    {
        using var run = new TableRun(seed: 3, chips: stack);
        var table = run.Open();
        run.Tap(table.Controls.nextSceneButton);
        run.Wait(0.5);
        if (moves)
        {
            // This also holds while no table is open, which is enough here because only the
            // profile's level is read afterwards.
            run.WaitUntil(() => !ReferenceEquals(run.Run.Table, table), "the next level");
            Assert.Same(run.Run.Profile.GameLevelSettings.gameSettings[1], run.Run.Profile.CurrentLevelGameSettings);
            return;
        }
        var alert = run.Popup<AlertPopup>()!;
        Assert.Equal("Insufficient Funds", alert.titleText.Text);
        Assert.Equal("The minimum Buy-In for this level is 40K. Would you like to buy some chips?", alert.descriptionText.Text);
        Assert.Same(table, run.Run.Table);
    }

    [Fact]
    public void At_the_last_level_the_next_level_button_never_shows_and_does_nothing()
    {
        // The stack is huge so that a lack of money cannot be what keeps the button from working.
        using var run = new TableRun(seed: 3, chips: 500_000_000, level: 5);
        var table = run.Open();
        Assert.Equal(System.Numerics.Vector2.Zero, table.Controls.nextSceneButton.Scale);
        // The handler is called directly because a button scaled to zero offers nothing to tap.
        // OnFinishGame follows because the button otherwise returns at the hand's end, and here it
        // must stay hidden.
        table.Controls.OnNextSceneButtonClicked();
        table.Controls.OnFinishGame();
        run.Wait(0.5);
        Assert.Equal(System.Numerics.Vector2.Zero, table.Controls.nextSceneButton.Scale);
        Assert.Null(run.Popup<AlertPopup>());
    }

    [Fact]
    public void A_turns_ring_is_half_empty_after_seven_seconds_and_stops_after_fourteen()
    {
        using var run = new TableRun(seed: 4);
        var table = run.Open();
        run.WaitForMyTurn();
        var ring = table.Table.mainHub.timer.imgBorder;
        run.Wait(7);
        Assert.InRange(ring.FillAmount, 0.48f, 0.52f);
        // A turn lasts 14 seconds, so 7 leave the ring at 0.5. At 13.9 seconds about 0.007 is
        // left, inside the range and just before the time runs out.
        run.Wait(6.9);
        Assert.InRange(ring.FillAmount, 0f, 0.02f);
    }
}
