/*
 * Runs whole hands in the table scene and checks what its nodes show against the state of the
 * game: seating, deal, buttons, raise popup, showdown, payout and the offer to buy chips. A test
 * sets up its seed, deck or services first, then calls Open, and from there moves time with Wait
 * or WaitUntil and acts by tapping nodes. Tests that need a finished hand loop over the player's
 * turns, calling or checking, until the result is there. The timing matters, since many checks
 * hold only at one moment of a hand.
 */
using AppCore.Engine;
using AppCore.Shell;
using AppCore.Table;
using AppCore.Table.Seat;

namespace Table.Tests;

/// <summary>The table scene driven through its nodes on the manual clock.</summary>
public class TableSceneTests
{
    // Eight cards for the four bots, the player's two (he sits last), then the board.
    private static readonly string[] PlayerMakesQuadAces =
        ["3c", "4d", "5h", "6s", "8c", "9d", "10h", "Js", "As", "Ah", "Ad", "Ac", "Kd", "7d", "2h"];

    [Fact]
    public void The_first_hand_seats_four_bots_at_distinct_seats_and_the_player_last()
    {
        using var run = new TableRun(seed: 11);
        var table = run.Open();
        var ids = table.Game.Hand.Players.Select(p => p.id).ToList();
        Assert.Equal(5, ids.Count);
        // The hand lists its players in ascending seat order, which is why the player, whose seat
        // is above the bots' 0 to 5, comes last.
        Assert.Equal(ids.Order(), ids);
        Assert.Equal(PokerTable.MainSeat, ids[^1]);
        Assert.All(ids.Take(4), id => Assert.InRange(id, 0, 5));
        Assert.Equal(ids, table.Manager.playerHubs.Keys.Order());
        // Five seats taken and two empty make seven, and the next check makes sure that no seat is
        // counted in both.
        Assert.Equal(2, table.Table.emptyPlacesIndex.Count);
        Assert.Empty(table.Table.emptyPlacesIndex.Intersect(ids));
    }

    [Theory]
    [InlineData(AppCore.Profile.Opponents.Mixed, "LAG SHARP TAG TP")]
    [InlineData(AppCore.Profile.Opponents.Classic, "CLASSIC CLASSIC CLASSIC CLASSIC")]
    [InlineData(AppCore.Profile.Opponents.Sharp, "SHARP SHARP SHARP SHARP")]
    public void The_opponents_setting_deals_the_bots_styles_and_each_seat_shows_its_badge(AppCore.Profile.Opponents setting, string badges)
    {
        using var run = new TableRun(seed: 11);
        // Set before Open, because the bots are given their styles when the table seats them.
        run.Run.Stage.Services.Get<AppCore.Profile.UserProfile>().SetOpponents(setting);
        var table = run.Open();
        var hubs = table.Manager.PlayerBotHubs;
        // The badges are sorted, so the test does not depend on which seat got which style; the
        // ordinal order matches the strings in the test data.
        Assert.Equal(badges, string.Join(' ', hubs.Select(h => h.info.txtStyle.Text).Order(StringComparer.Ordinal)));
        Assert.All(hubs, h => Assert.True(h.info.txtStyle.Parent!.Active));
        foreach (var hub in hubs)
        {
            // LAG, TAG and TP are styles of one bot class, while CLASSIC and SHARP each have a
            // class of their own.
            var expected = hub.info.txtStyle.Text switch
            {
                "CLASSIC" => typeof(AppCore.Bots.ClassicBot),
                "SHARP" => typeof(AppCore.Bots.SharpBot),
                _ => typeof(AppCore.Bots.StyledBot),
            };
            Assert.IsType(expected, hub.bot);
        }
        // The player's own seat carries no bot and no badge.
        Assert.False(table.Table.mainHub.info.txtStyle.Parent!.Active);
    }

    [Fact]
    public void The_deal_shuffles_shows_the_players_cards_flies_eight_bot_cards_and_gives_the_first_turn_two_seconds_later()
    {
        using var run = new TableRun();
        var table = run.Open();
        run.Wait(1.02);
        Assert.Equal("Shuffle", run.Effects.First());
        Assert.All(table.Table.mainHub.result.cards, c => Assert.True(c.Active));
        // Eight flights 0.07 s apart, each 0.2 s of pause and 0.3 s in the air.
        run.Wait(0.07 * 8 + 0.5);
        foreach (var hub in table.Manager.PlayerBotHubs) Assert.All(hub.result.cards, c => Assert.True(c.Active));
        Assert.False(table.Game.Hand.IsCounting);
        // The clock stands at 1.02 + 1.06 = 2.08 s here. The checks that follow are at 3.48 s,
        // with no turn yet, and at 3.78 s, when the turn must have begun.
        run.Wait(1.4);
        Assert.False(table.Game.Hand.IsCounting);
        run.Wait(0.3);
        Assert.True(table.Game.Hand.IsCounting);
    }

    [Fact]
    public void The_action_buttons_are_off_in_the_first_picture_of_the_table_before_any_frame_has_run()
    {
        using var run = new TableRun();
        // The window draws the table in the frame it opens in, before any node of it has had a frame of its own.
        var controls = run.Open().Controls;
        Assert.False(controls.foldButton.Interactable);
        Assert.False(controls.checkButton.Interactible);
        Assert.False(controls.callButton.Interactible);
        Assert.False(controls.raiseButton.Interactible);
    }

    [Fact]
    public void The_prompt_and_the_buttons_follow_what_there_is_to_call()
    {
        using var run = new TableRun(seed: 4);
        var table = run.Open();
        run.WaitForMyTurn();
        var controls = table.Controls;
        var game = table.Game;
        // What the bots did before him decides whether there is a bet to call, so the test accepts
        // either case and checks the prompt and buttons that belong to it.
        if (game.Hand.ToCall != 0)
        {
            Assert.Equal("Call for " + MoneyText.ParseMoney(game.Hand.ToCall) + "?", controls.messageTxt.Text);
            Assert.Equal("RAISE", controls.raiseButton.Button.Label!.Text);
            Assert.False(controls.checkButton.Interactible);
            Assert.True(controls.callButton.Interactible);
            run.Tap(controls.callButton.Button);
        }
        else
        {
            Assert.Equal("Check/Bet?", controls.messageTxt.Text);
            Assert.Equal("BET", controls.raiseButton.Button.Label!.Text);
            Assert.True(controls.checkButton.Interactible);
            Assert.False(controls.callButton.Interactible);
            run.Tap(controls.checkButton.Button);
        }
        // No time passes after the tap: the turn ends within the click itself, and the pre-action
        // takes the place of the action buttons at once.
        Assert.False(controls.IsMyTurn);
        Assert.False(controls.foldButton.Interactable);
        Assert.True(controls.checkFoldButton.Interactable);
    }

    [Fact]
    public void Heads_up_the_first_player_to_act_may_raise_and_the_engine_takes_it()
    {
        using var run = new TableRun(seed: 8);
        var table = run.Open();
        // Three of the four bots leave before the first deal and the button goes to the player: heads-up the button
        // posts the small blind and acts first before the flop.
        foreach (var hub in table.Manager.PlayerBotHubs.Skip(1))
        {
            table.Game.RemovePlayer(hub.player!);
            table.Table.OnLeaveTable(hub);
        }
        // The button moves on with the deal, so it is set one seat before the player's to land on
        // him.
        table.Game.SetButtonBefore(PokerTable.MainSeat - 1);
        run.WaitForMyTurn();
        // Nobody has acted yet in this hand, so the raise must work without an earlier player to
        // refer to.
        Assert.Null(table.Game.Hand.LastPlayer);
        var controls = table.Controls;
        Assert.True(controls.raiseButton.Interactible);
        run.Tap(controls.raiseButton.Button);
        run.Wait(0.4);
        Assert.True(controls.pkRaise.IsOpen);
        // Confirmed without touching the slider, so the bet is the one the popup opens with.
        run.Tap(controls.pkRaise.confirmButton);
        Assert.Equal(BetType.RAISE, run.Me.betType);
        // More than the big blind: a raise, at the slider's first step, the least raise of two big blinds.
        Assert.Equal(SeatRole.DEALER_SMALLBLIND, run.Me.status);
        Assert.Equal(2 * table.Game.Hand.BigBlind, run.Me.chipBetInRound);
        // The popup takes a moment to close, so it is looked at only after this wait.
        run.Wait(0.4);
        Assert.False(controls.pkRaise.popup.Active);
    }

    [Fact]
    public void A_seat_left_to_its_clock_folds_or_checks_and_two_hands_play_by_themselves()
    {
        // Too few chips for a higher level, so no offer waits for an answer between the hands.
        using var run = new TableRun(seed: 9, chips: 30_000);
        var table = run.Open();
        var settled = 0;
        table.Manager.HandSettled += _ => settled++;
        // Nobody taps for the player, so each of his turns lasts until his clock runs out; that is
        // why the limit is 400 seconds and not the usual 120.
        run.WaitUntil(() => settled == 2, "two hands", 400);
        Assert.Contains(run.Effects, e => e == "TURN");
        Assert.Equal(0, table.EventsToDestroyedViews);
    }

    [Fact]
    public void A_won_pot_is_in_the_profile_when_the_player_leaves_during_the_result_sequence()
    {
        using var run = new TableRun(seed: 2, deck: PlayerMakesQuadAces);
        var table = run.Open();
        // Stays at -1 if the hand is never settled, so the comparison with the money he had before
        // fails instead of passing by chance.
        long stackAfterPayout = -1;
        table.Manager.HandSettled += _ => stackAfterPayout = run.Me.money;
        var before = run.Run.Profile.money;
        // The wait ends on the player's turn or on the result, so the result is checked again
        // before a tap. He calls or checks every time and so reaches the showdown with his four
        // aces.
        while (!table.Manager.ShowingPayout)
        {
            run.WaitUntil(() => table.Controls.IsMyTurn || table.Manager.ShowingPayout, "the player's turn or the result");
            if (table.Manager.ShowingPayout) break;
            var controls = table.Controls;
            run.Tap(controls.callButton.Interactible ? controls.callButton.Button : controls.checkButton.Button);
        }
        Assert.True(stackAfterPayout > before, "the player won");
        // Tapped while the result is still being shown. The pot is already in his stack, and
        // leaving at this moment must not lose it on the way to the profile.
        run.Tap(table.Controls.lobbyButton);
        run.Wait(0.5);
        var quit = run.Popup<AlertPopup>()!;
        Assert.Equal(("Leave the table", "Leave", "Stay"), (quit.titleText.Text, quit.okButton.Label!.Text, quit.cancelButton.Label!.Text));
        // The hand is over: there is nothing to say about it.
        Assert.Equal("You leave the table and go back to the lobby with your chips.", quit.descriptionText.Text);
        run.Tap(quit.okButton);
        run.WaitUntil(() => run.SceneName == AppCore.Constants.Scenes.Lobby, "the lobby");
        Assert.Equal(stackAfterPayout, run.Run.Profile.money);
    }

    [Fact]
    public void A_board_everyone_shares_is_paid_to_the_last_chip_and_each_seat_shows_what_the_engine_paid()
    {
        // The last five cards are the board, a royal flush in spades, so nobody can do better with
        // his own cards and all who stay in share the pots.
        string[] royalBoard = ["2c", "3d", "4h", "5c", "6d", "7h", "8c", "9d", "2h", "3h", "As", "Ks", "Qs", "Js", "10s"];
        using var run = new TableRun(seed: 6, deck: royalBoard);
        var table = run.Open();
        HandRecordEventArgs? result = null;
        table.Manager.HandSettled += r => result = r;
        while (result == null)
        {
            run.WaitUntil(() => table.Controls.IsMyTurn || result != null, "the player's turn or the result");
            if (result != null) break;
            var controls = table.Controls;
            run.Tap(controls.callButton.Interactible ? controls.callButton.Button : controls.checkButton.Button);
        }
        // The shares of each pot must add up to the whole pot. When 1,000 is split three ways, 3 x
        // 333 = 999 would leave one chip unpaid.
        foreach (var (pot, shares) in result.Pots.Zip(result.Paid))
            Assert.Equal(pot.money, shares.Sum(s => s.Amount));
        // The amounts at the seats are compared only after the result has been cleared and a
        // further second has passed, when the texts have caught up with the stacks.
        run.WaitUntil(() => !table.Manager.ShowingPayout, "the clearing");
        run.Wait(1);
        foreach (var hub in table.Manager.PlayerHubsList)
            Assert.Equal(MoneyText.ParseMoney(hub.player!.money), hub.info.txtMoney.Text);
    }

    [Fact]
    public void At_the_showdown_the_winner_is_highlighted_on_the_board_and_in_the_pot_strip()
    {
        using var run = new TableRun(seed: 2, deck: PlayerMakesQuadAces);
        var table = run.Open();
        while (!table.Manager.ShowingPayout)
        {
            run.WaitUntil(() => table.Controls.IsMyTurn || table.Manager.ShowingPayout, "the player's turn or the result");
            if (table.Manager.ShowingPayout) break;
            var controls = table.Controls;
            run.Tap(controls.callButton.Interactible ? controls.callButton.Button : controls.checkButton.Button);
        }
        // The highlight is not there at the instant the payout begins, so the scene gets a little
        // time to raise the winner's nodes.
        run.Wait(0.6);
        var main = table.Table.mainHub;
        Assert.Equal(6, main.info.canvas.Layer);
        Assert.Equal(7, main.result.canvas.Layer);
        // The showdown names the hand as the odds meter does.
        Assert.Equal("Four of a Kind, Aces", main.result.txtCardType.Text);
        var board = table.Manager.boardBar.cards;
        // The best five cards are the four aces and the king. The ace of diamonds is raised to
        // layer 6 with the winner, the king as a mere kicker stays on 3, and the deuce, outside
        // the five, has its panelEmpty shown.
        Assert.Equal(6, board["Ad"].canvas.Layer);
        Assert.Equal(3, board["Kd"].canvas.Layer);
        Assert.True(board["2h"].panelEmpty!.Active);
        var pot = table.Manager.potBar.pots[0];
        Assert.True(pot.winnersPanel.Active);
        Assert.Equal(10, pot.canvas.Layer);
        // The strip shows the very sprite of the winner's seat, which ties the first pot to the
        // right player.
        Assert.Same(main.info.imgAvartar.Sprite, pot.avatarPatterns[0].Sprite);
    }

    /// <summary>
    /// The big blind is 500: 499 with 1 bought makes 500 and plays, 499 with nothing bought goes to
    /// the lobby, and 500 plays without a visit to the store.
    /// </summary>
    [Theory]
    [InlineData(499, 1, true)]
    [InlineData(499, 0, false)]
    [InlineData(500, 0, true)]
    public void A_stack_of_at_least_the_big_blind_plays_whether_it_was_there_or_bought(long stack, long bought, bool plays)
    {
        using var run = new TableRun(seed: 3);
        run.Run.Stage.Services.Replace<ITableStore>(new FixedStore(run.Run.Profile, bought));
        var table = run.Open();
        table.Game.SetStack(run.Me, stack);
        var continued = false;
        // Called directly, so the check between hands runs on the stack just set and not on one
        // that a played hand has changed.
        table.Manager.CheckMainPlayer(() => continued = true);
        // With enough chips the callback has run before CheckMainPlayer returns, and there is no
        // alert to answer.
        if (stack >= 500)
        {
            Assert.True(continued);
            return;
        }
        run.Wait(0.5);
        var alert = run.Popup<AlertPopup>()!;
        Assert.Equal("Your chips are below this table's big blind of 500, so you cannot play the next hand. Buy chips in the store to play on, or go back to the lobby.", alert.descriptionText.Text);
        Assert.Equal(("Store", "Lobby"), (alert.okButton.Label!.Text, alert.cancelButton.Label!.Text));
        // Opens the FixedStore, which closes at once; whether play goes on then depends on the
        // stack after the purchase.
        run.Tap(alert.okButton);
        run.Wait(3);
        Assert.Equal(plays, continued);
        Assert.Equal(plays ? AppCore.Constants.Scenes.PokerGame : AppCore.Constants.Scenes.Lobby, run.SceneName);
    }

    /// <summary>
    /// A store that sells a fixed amount and closes in the same call. The chips go to the profile
    /// and not to the seat, so the table has to bring them into the stack itself; with 0 chips it
    /// acts as a visit without a purchase.
    /// </summary>
    private sealed class FixedStore(AppCore.Profile.UserProfile profile, long chips) : ITableStore
    {
        public void Open(Action? closed)
        {
            // The money is added before closed is invoked, because the table looks at the chips
            // again once the store has closed.
            if (chips > 0) profile.AddMoney(chips);
            closed?.Invoke();
        }
    }
}
