/*
 * Drives a running table through its stage's input and reads the effect from the player's bets,
 * the raise panel and the armed pre-action. Each test opens a table from the same seed and waits
 * for the moment it needs, since what a key does depends on whose turn it is, whether the raise
 * panel is open, whether its amount has the focus and whether a popup is in front. Tests that
 * raise also need a turn on which the raise button can be used, which the seed has to provide.
 */
using AppCore.Table.Controls;
using AppCore.Engine;
using AppCore.Platform.Input;
using AppCore.Shell;

namespace Table.Tests;

/// <summary>The table's keys act exactly as a click on the matching button would, and only when it could be clicked.</summary>
public class KeyboardTests
{
    private static void Type(TableRun run, char letter) => run.Run.Stage.Input.TypeCharacter(letter);

    private static void Press(TableRun run, Key key) => run.Run.Stage.Input.PressKey(key);

    [Fact]
    public void C_checks_or_calls_whichever_is_open_and_does_nothing_off_turn()
    {
        // The key is sent twice: once while the hand is being played but before the player's turn,
        // where it must leave no bet, and once on the turn, in upper case, where it must act.
        using var run = new TableRun(seed: 4);
        var table = run.Open();
        run.WaitUntil(() => table.Game.Hand.IsPlaying, "the deal");
        Type(run, 'c');
        Assert.Equal(BetType.NONE, run.Me.lastBetType);
        run.WaitForMyTurn();
        // Read before the key is sent, because acting may change what is left to call; 0 means the
        // key has to check, anything else that it has to call.
        var toCall = table.Game.Hand.ToCall;
        Type(run, 'C');
        Assert.Equal(toCall == 0 ? BetType.CHECK : BetType.CALL, run.Me.lastBetType);
        Assert.False(table.Controls.IsMyTurn);
    }

    [Fact]
    public void F_folds_on_the_players_turn()
    {
        using var run = new TableRun(seed: 4);
        var table = run.Open();
        run.WaitForMyTurn();
        Type(run, 'f');
        Assert.Equal(BetType.FOLD, run.Me.betType);
    }

    [Fact]
    public void R_opens_the_raise_panel_where_the_arrows_the_wheel_h_a_and_the_digits_set_the_amount_and_enter_confirms()
    {
        using var run = new TableRun(seed: 4);
        var table = run.Open();
        run.WaitForMyTurn();
        // The raise button can be unavailable even on the player's turn, and the panel would then
        // not open.
        Assume(table.Controls.raiseButton.Interactible);
        Type(run, 'r');
        var raise = table.Controls.pkRaise;
        Assert.True(raise.IsOpen);
        var start = raise.money;
        // One arrow press and one wheel notch must move the amount by the same step, so the value
        // reached here is compared again after the scroll, and each step back must land exactly on
        // the start.
        Press(run, Key.Right);
        var up = raise.money;
        Assert.True(up > start);
        Press(run, Key.Left);
        Assert.Equal(start, raise.money);
        run.Run.Stage.Input.Scroll(1);
        Assert.Equal(up, raise.money);
        run.Run.Stage.Input.Scroll(-1);
        Assert.Equal(start, raise.money);
        // The digits and letters are presets here because the amount field does not have the
        // focus; the next test covers the same keys when it does.
        Type(run, '4');
        Assert.Equal(raise.PotRaise, raise.money);
        Type(run, '1');
        Assert.Equal(raise.Least, raise.money);
        Type(run, 'h');
        Assert.Equal(raise.AllIn / 2, raise.money);
        Type(run, 'a');
        Assert.True(raise.AtAllIn);
        Press(run, Key.Enter);
        Assert.Equal(BetType.ALLIN, run.Me.betType);
        Assert.False(raise.IsOpen);
    }

    [Fact]
    public void While_the_amount_has_the_keyboard_digits_and_letters_are_typed_into_it_and_pick_no_preset()
    {
        using var run = new TableRun(seed: 4);
        var table = run.Open();
        run.WaitForMyTurn();
        Assume(table.Controls.raiseButton.Interactible);
        Type(run, 'r');
        var raise = table.Controls.pkRaise;
        // The amount is what the raise adds, not the total: with 500 already in this round, an
        // amount of 2,000 must end at 2,500. The starting figure therefore has to be taken before
        // confirming.
        var before = run.Me.chipBetInRound;
        Press(run, Key.Tab);
        Assert.True(raise.txtMoney.IsFocused);
        // Enough presses to empty the field as long as the amount shown has at most twelve
        // characters; extra ones must do no harm.
        for (var i = 0; i < 12; i++) Press(run, Key.Backspace);
        var amount = raise.Least + 2 * table.Game.Hand.BigBlind;
        run.Run.Stage.Input.TypeText(amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(amount, raise.money);
        // "4" and "1" went into the amount: no preset fired; an "a" makes it unreadable, not all in.
        Type(run, 'a');
        Assert.False(raise.AmountValid);
        // Enter on an unreadable amount must neither bet nor close the panel, so the turn is still
        // there to be used.
        Press(run, Key.Enter);
        Assert.True(raise.IsOpen);
        Assert.True(table.Controls.IsMyTurn);
        Press(run, Key.Tab);
        // Removes only the "a", which leaves the typed digits as a valid amount for the next
        // Enter.
        Press(run, Key.Backspace);
        Assert.True(raise.txtMoney.IsFocused);
        Assert.True(raise.AmountValid);
        Press(run, Key.Enter);
        Assert.False(raise.txtMoney.IsFocused);
        Assert.Equal(BetType.RAISE, run.Me.betType);
        Assert.Equal(before + amount, run.Me.chipBetInRound);
    }

    [Fact]
    public void Escape_closes_the_raise_panel_and_space_arms_no_pre_action_on_the_players_own_turn()
    {
        using var run = new TableRun(seed: 4);
        var table = run.Open();
        run.WaitForMyTurn();
        // B opens the same panel as R does in the other tests.
        Type(run, 'b');
        Assert.True(table.Controls.pkRaise.IsOpen);
        Press(run, Key.Escape);
        Assert.False(table.Controls.pkRaise.IsOpen);
        Assert.True(table.Controls.IsMyTurn);
        Press(run, Key.Space);
        Assert.Equal(PreAction.None, table.Controls.preActions.Armed);
    }

    [Fact]
    public void While_the_others_act_space_c_and_a_switch_the_pre_actions_their_buttons_show()
    {
        using var run = new TableRun(seed: 4);
        var table = run.Open();
        var controls = table.Controls;
        run.WaitUntil(() => controls.preActions.Shown, "the pre-actions");
        // Check and call-amount share the C hint; the last C below expects whichever of the two is
        // active.
        Assert.Equal(["Space", "C", "C", "A"], new[] { controls.checkFoldButton, controls.preActions.checkButton, controls.preActions.callAmountButton, controls.preActions.callAnyButton }
            .Select(b => b.FindAll<AppCore.Platform.Nodes.Label>().Single(l => l.Name == "KeyHint").Text));
        Press(run, Key.Space);
        Assert.Equal(PreAction.CheckFold, controls.preActions.Armed);
        // A second press of the same key disarms, while a different key, as with A and then C
        // below, replaces what was armed.
        Press(run, Key.Space);
        Assert.Equal(PreAction.None, controls.preActions.Armed);
        Type(run, 'a');
        Assert.Equal(PreAction.CallAny, controls.preActions.Armed);
        Type(run, 'c');
        Assert.Equal(controls.preActions.checkButton.Active ? PreAction.Check : PreAction.CallAmount, controls.preActions.Armed);
        // F folds only on the player's turn: no button for it is shown now.
        Type(run, 'f');
        Assert.False(run.Me.IsFolded);
    }

    [Fact]
    public void Keys_belong_to_a_popup_in_front_of_the_table()
    {
        using var run = new TableRun(seed: 4);
        var table = run.Open();
        run.WaitForMyTurn();
        // Opens an alert over the table while it is still the player's turn, so only the popup can
        // be what keeps F from folding.
        run.Tap(table.Controls.lobbyButton);
        Assert.NotNull(run.Popup<AlertPopup>());
        Type(run, 'f');
        Assert.NotEqual(BetType.FOLD, run.Me.betType);
    }

    /// <summary>
    /// Fails the test rather than skipping it, so a change to the seed or the dealing that takes
    /// the raise away shows up here and not as a puzzling failure later on.
    /// </summary>
    private static void Assume(bool condition) => Assert.True(condition, "the seed gives the player a turn he can raise in");
}
