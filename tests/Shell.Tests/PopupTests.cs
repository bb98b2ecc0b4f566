/*
 * Opens each popup through the shell's PopupOpener, answers it by tap or key, and checks what the
 * callbacks hear, when the popup goes and which sounds were played. Most tests wait half a second
 * before the first tap, so that the popup has finished opening, and wait again after the answer
 * where it takes time to close. Callbacks write into local variables, which lets a test tell a
 * single answer from a repeated one or from none.
 */
using AppCore.Platform.Input;
using AppCore.Platform.Resources;
using AppCore.Profile;
using AppCore.Shell;

namespace Shell.Tests;

public sealed class PopupTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test replaces it with a shell that has more avatars; Dispose then
    /// closes whichever is current.
    /// </summary>
    private ShellStage _shell = new();

    public void Dispose() => _shell.Dispose();

    [Fact]
    public void The_reward_notice_reads_the_money_text_and_pays_once_when_collected()
    {
        var collected = 0;
        var notice = _shell.Popups.ShowCongratulationsPopup(1_234_567, null, () => collected++)!;
        _shell.Wait(0.5);

        Assert.Equal("You have received 1.23M chips", notice.descriptionText.Text);
        Assert.Equal(["Show"], notice.animator.PlayedStates);
        // No picture was passed, so the notice falls back to the coin.
        Assert.Equal(ArtCatalog.Coin, notice.icon.Sprite?.Path);

        _shell.Tap(notice.okButton);
        // The tap has already answered the notice. Clicking the button directly once more must
        // neither pay again nor play a second sound.
        notice.okButton.Click();
        Assert.Equal(1, collected);
        Assert.True(notice.IsDestroyed);
        Assert.Equal(["ButtonClick"], _shell.Effects);
    }

    [Fact]
    public void The_reward_notice_and_the_profile_editor_keep_a_quadrillion_chips_and_a_long_name_inside_their_boxes()
    {
        // Extreme contents: the amount reads 1000000B, as there is no unit above B, and 24 letters
        // W make a very wide name.
        var notice = _shell.Popups.ShowCongratulationsPopup(1_000_000_000_000_000, null, null)!;
        var editor = _shell.Popups.CreateProfilePopup(0, new string('W', 24), null, null)!;
        _shell.Wait(0.5);
        notice.descriptionText.AssertFitsItsBox();
        editor.placeHolderInputField.AssertFitsItsBox();
    }

    [Fact]
    public void The_reward_notice_shows_the_picture_it_is_given()
    {
        var picture = new Sprite("Icons/purchase");
        var notice = _shell.Popups.ShowCongratulationsPopup(2_500, picture, null)!;
        Assert.Same(picture, notice.icon.Sprite);
        Assert.Equal("You have received 2.5K chips", notice.descriptionText.Text);
    }

    [Fact]
    public void The_profile_editor_wraps_around_the_avatars_in_both_directions()
    {
        _shell.Dispose();
        // Eight avatars make 7 the last index, which the step to the left must reach.
        _shell = new ShellStage(avatars: 8);
        var avatars = _shell.Profile.Avatars;
        var editor = _shell.Popups.CreateProfilePopup(0, "FeltBadger", null, null)!;
        _shell.Wait(0.5);

        _shell.Tap(editor.leftArrow);
        // One step left from 0 lands on 7, and one step right from there is back at 0. Index and
        // picture are checked together, so they cannot drift apart.
        Assert.Equal(7, editor.currentIndex);
        Assert.Same(avatars[7].sprite, editor.avatar.Sprite);

        _shell.Tap(editor.rightArrow);
        Assert.Equal(0, editor.currentIndex);
        Assert.Same(avatars[0].sprite, editor.avatar.Sprite);
        Assert.Equal(["ButtonClick", "ButtonClick"], _shell.Effects);
    }

    /// <summary>
    /// An empty entry hands back the name the editor was opened with. A typed one replaces it:
    /// "River Rat", not the two names joined.
    /// </summary>
    [Theory]
    [InlineData("", "FeltBadger")]
    [InlineData("River Rat", "River Rat")]
    public void The_profile_editor_hands_over_the_name_at_once_and_slides_out_after(string typed, string expected)
    {
        (string Name, int Avatar)? answer = null;
        var editor = _shell.Popups.CreateProfilePopup(2, "FeltBadger", (name, avatar) => answer = (name, avatar), null)!;
        _shell.Wait(0.5);
        Assert.Equal("FeltBadger", editor.placeHolderInputField.Text);

        _shell.Tap(editor.inputField);
        _shell.Stage.Input.TypeText(typed);
        _shell.Tap(editor.rightArrow);
        _shell.Tap(editor.okButton);

        // Opened at avatar 2 and moved one to the right, so 3. The answer is in before the popup
        // has gone; sliding out takes up to 0.35 s more.
        Assert.Equal((expected, 3), answer);
        Assert.False(editor.IsDestroyed);
        _shell.Wait(0.35);
        Assert.True(editor.IsDestroyed);
    }

    [Theory]
    [InlineData(AppCore.Platform.Input.Key.Enter, "ok River Rat")]
    [InlineData(AppCore.Platform.Input.Key.Escape, "cancel")]
    public void The_keyboard_answers_the_profile_editor_even_from_its_name_box(AppCore.Platform.Input.Key key, string expected)
    {
        var answers = new List<string>();
        var editor = _shell.Popups.CreateProfilePopup(0, "FeltBadger", (name, _) => answers.Add("ok " + name), () => answers.Add("cancel"))!;
        _shell.Wait(0.5);
        // Puts the typing into the name box first, so the key has to reach the popup although the
        // box has the focus.
        _shell.Tap(editor.inputField);
        _shell.Stage.Input.TypeText("River Rat");

        _shell.Stage.Input.PressKey(key);
        Assert.Equal([expected], answers);
        // The editor is still sliding out here, so the second press finds it present but must not
        // be answered again.
        _shell.Stage.Input.PressKey(key);
        Assert.Equal([expected], answers);
        _shell.Wait(0.5);
        Assert.True(editor.IsDestroyed);
    }

    [Fact]
    public void Cancelling_the_profile_editor_calls_back_at_once_and_changes_nothing()
    {
        // Two flags, to show that cancelling calls its own callback and leaves the other one
        // alone.
        var answered = false;
        var cancelled = false;
        var editor = _shell.Popups.CreateProfilePopup(0, "FeltBadger", (_, _) => answered = true, () => cancelled = true)!;
        _shell.Wait(0.5);
        _shell.Tap(editor.cancelButton);
        Assert.True(cancelled);
        Assert.False(answered);
        _shell.Wait(0.35);
        Assert.True(editor.IsDestroyed);
    }

    /// <summary>
    /// A name that is empty or only spaces counts as none, and the other callback gets just the
    /// avatar. The avatar is 1 in every row, one step right from the first.
    /// </summary>
    [Theory]
    [InlineData("", "cancel 1")]
    [InlineData("   ", "cancel 1")]
    [InlineData("Ace Hunter", "ok Ace Hunter 1")]
    public void The_first_run_entry_reports_a_name_or_only_the_avatar(string typed, string expected)
    {
        string? answer = null;
        var entry = _shell.Popups.CreateEnterYourNamePopup((name, avatar) => answer = $"ok {name} {avatar}", avatar => answer = $"cancel {avatar}")!;
        Assert.Empty(_shell.Effects);

        _shell.Tap(entry.rightArrow);
        _shell.Tap(entry.inputField);
        _shell.Stage.Input.TypeText(typed);
        _shell.Tap(entry.okButton);

        Assert.Equal(expected, answer);
        // Gone right after the tap, with no wait, unlike the profile editor, which slides out.
        Assert.True(entry.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_new_level_offer_answers_play_or_skip(bool play)
    {
        // Starts as null, so that skipping, which answers false, can be told from no answer.
        bool? answer = null;
        var level = _shell.Profile.GameLevelSettings.gameSettings[2];
        var offer = _shell.Popups.CreateNewGamePopup(level.sprite, level.name, value => answer = value)!;
        _shell.Wait(0.5);
        Assert.Equal("Riverboat", offer.levelNameText.Text);
        Assert.Same(level.sprite, offer.itemImage.Sprite);

        _shell.Tap(play ? offer.playButton : offer.skipButton);
        Assert.Equal(play, answer);
        Assert.True(offer.IsDestroyed);
    }

    [Fact]
    public void The_awards_panel_is_titled_as_its_button_and_opens_and_closes_without_a_sound()
    {
        var panel = _shell.Popups.ShowAchievementsPopup()!;
        Assert.Equal("Awards", panel.FindAll<AppCore.Platform.Nodes.Label>().Single(l => l.Name == "Title").Text);
        _shell.Wait(0.5);
        // The opened panel must have come to rest at the height of its end point, compared to
        // three decimals.
        Assert.Equal(panel.endPoint.Position.Y, panel.panelRoot.Position.Y, 3);
        _shell.Tap(panel.closeBtn);
        _shell.Wait(0.45);
        Assert.True(panel.IsDestroyed);
        Assert.Empty(_shell.Effects);
    }

    /// <summary>
    /// The last column is what the key must bring about. An empty text means that the popup has no
    /// button for that key and stays open: the reward notice cannot be escaped, and Enter buys
    /// nothing in the store.
    /// </summary>
    [Theory]
    [InlineData("alert", Key.Enter, "ok")]
    [InlineData("alert", Key.Escape, "cancel")]
    [InlineData("profile editor", Key.Enter, "ok")]
    [InlineData("profile editor", Key.Escape, "cancel")]
    [InlineData("reward notice", Key.Enter, "collect")]
    [InlineData("reward notice", Key.Escape, "")]
    [InlineData("new-level offer", Key.Enter, "play")]
    [InlineData("new-level offer", Key.Escape, "skip")]
    [InlineData("first-run entry", Key.Enter, "avatar only")]
    [InlineData("first-run entry", Key.Escape, "")]
    [InlineData("terms", Key.Enter, "accept")]
    [InlineData("terms", Key.Escape, "")]
    [InlineData("settings", Key.Enter, "closed")]
    [InlineData("settings", Key.Escape, "closed")]
    [InlineData("achievements", Key.Enter, "closed")]
    [InlineData("achievements", Key.Escape, "closed")]
    [InlineData("store", Key.Enter, "")]
    [InlineData("store", Key.Escape, "closed")]
    public void Enter_presses_each_popups_default_button_and_escape_its_cancel_once(string which, Key key, string expected)
    {
        var answers = new List<string>();
        Popup popup = which switch
        {
            "alert" => _shell.Popups.ShowAlertPopup("Insufficient Funds", "Buy some coins?", () => answers.Add("ok"), () => answers.Add("cancel"))!,
            "profile editor" => _shell.Popups.CreateProfilePopup(0, "FeltBadger", (_, _) => answers.Add("ok"), () => answers.Add("cancel"))!,
            "reward notice" => _shell.Popups.ShowCongratulationsPopup(100, null, () => answers.Add("collect"))!,
            "new-level offer" => _shell.Popups.CreateNewGamePopup(null, "Riverboat", play => answers.Add(play ? "play" : "skip"))!,
            "first-run entry" => _shell.Popups.CreateEnterYourNamePopup((_, _) => answers.Add("name"), _ => answers.Add("avatar only"))!,
            "terms" => _shell.Popups.CreateAcceptTermsPopup("Chips are virtual.", _ => answers.Add("accept"))!,
            "settings" => _shell.Popups.CreateSettingsPopup()!,
            "achievements" => _shell.Popups.ShowAchievementsPopup()!,
            _ => _shell.Popups.CreateIAPPopup([], () => answers.Add("closed"))!,
        };
        _shell.Wait(0.5);

        // Pressed twice on purpose: a popup that answered both would give "ok, ok" and fail the
        // comparison.
        _shell.Stage.Input.PressKey(key);
        _shell.Stage.Input.PressKey(key);
        _shell.Wait(0.6);

        // The settings and the achievements answer nobody: closing is all they do.
        if (answers.Count == 0 && popup.IsDestroyed) answers.Add("closed");
        Assert.Equal(expected, string.Join(", ", answers));
        // A popup closes exactly when the key meant something to it; a key without effect must
        // leave it on screen.
        Assert.Equal(expected.Length > 0, popup.IsDestroyed);
    }

    [Fact]
    public void A_popup_nobody_registered_throws_and_opens_nothing()
    {
        var closed = false;
        // Uses the real stage and manager but an empty ViewFactory, so no popup can be built.
        var popups = new PopupOpener(_shell.Stage, new ViewFactory(), _shell.Manager);
        var missing = Assert.Throws<MissingViewException>(() => popups.CreateIAPPopup([], () => closed = true));
        Assert.Equal(typeof(StorePopup), missing.ViewType);
        // The caller gets the exception and nothing else: no callback, and no half-built popup
        // left in the layer.
        Assert.False(closed);
        Assert.Empty(_shell.PopupLayer.Children);
    }
}
