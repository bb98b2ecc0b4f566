/*
 * Tests the toast banner by posting award texts and stepping the shell's clock through its phases
 * of coming in, staying and going out, with lengths taken from the constants of Toasts. Nothing
 * shows until a test calls Open on the notices, and a popup or the loading cover holds a toast
 * back after that. Shown keeps the current toast even while its banner is hidden, and Waiting
 * holds those still to come.
 */
using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Shell;

namespace Shell.Tests;

/// <summary>The award toasts on the shell's stage: what they show, how long, in what order, and that they stop nothing.</summary>
public sealed class ToastTests : IDisposable
{
    private readonly ShellStage _shell = new(backend: false);
    private readonly PlayerNotices _notices;
    private readonly Toasts _toasts;

    public ToastTests()
    {
        _notices = new PlayerNotices(_shell.Popups, _shell.Stage.Scenes);
        // Under the persistent root the toasts outlive a scene load, which the scene change test
        // depends on.
        _toasts = _shell.Stage.Scenes.PersistentRoot.AddChild(Toasts.Following(_notices, _shell.Manager, _shell.Stage.Resources, _shell.Sound));
        _shell.Clock.Frame();
    }

    public void Dispose() => _shell.Dispose();

    /// <summary>
    /// An active banner that is still mostly transparent does not count as on screen.
    /// </summary>
    private bool OnScreen => _toasts.Banner.ActiveInHierarchy && _toasts.Banner.Alpha > 0.5f;

    [Fact]
    public void A_toast_waits_for_the_board_shows_its_awards_under_the_gold_title_leaves_after_its_time_and_the_next_follows()
    {
        _toasts.Post(NoticeTexts.AwardsWon(["First Win", "Flush Shown"]));
        _toasts.Post(NoticeTexts.AwardsWon(["Hold 10M chips"]));
        _shell.Wait(1);
        Assert.False(_toasts.Banner.ActiveInHierarchy);

        _notices.Open(null);
        _shell.Wait(Toasts.InSeconds);
        Assert.True(OnScreen);
        Assert.Equal(("Award Won", "First Win\nFlush Shown"), (_toasts.TitleLabel.Text, _toasts.TextLabel.Text));
        Assert.Equal(Ui.Gold, _toasts.TitleLabel.Color);
        // Two toasts are posted but only one sound has played, so the sound belongs to the showing
        // and not to the posting.
        Assert.Equal(AppCore.Constants.Sounds.PopupShow, Assert.Single(_shell.Effects));
        Assert.Null(_shell.Find<AlertPopup>());

        _shell.Wait(Toasts.StaySeconds);
        Assert.Equal("First Win\nFlush Shown", _toasts.TextLabel.Text);
        // The extra 0.05 seconds carries the clock past the end of the first toast, so the label
        // already holds the second text.
        _shell.Wait(Toasts.OutSeconds + 0.05);
        Assert.Equal("Hold 10M chips", _toasts.TextLabel.Text);
        Assert.Empty(_toasts.Waiting);

        _shell.Wait(Toasts.ShowSeconds);
        Assert.False(_toasts.Banner.ActiveInHierarchy);
        Assert.Null(_toasts.Shown);
        Assert.Equal(2, _shell.Effects.Count);
    }

    [Fact]
    public void A_tap_on_a_button_under_the_toast_reaches_the_button_and_the_toast_never_takes_the_keyboard()
    {
        var field = _shell.PopupLayer.AddChild(new InputField(new Vector2(200, 40), null, "", 20, "Field") { Position = new Vector2(0, -200) });
        // The field takes the focus before the toast is posted, so finding it still focused later
        // shows that the toast left the keyboard alone.
        _shell.Stage.Input.Focus(field);
        var button = _shell.PopupLayer.AddChild(new Button(null, "Under", 20, "Under") { Size = new Vector2(300, 60) });
        _notices.Open(null);
        _toasts.Post(NoticeTexts.AwardsWon(["First Win"]));
        _shell.Wait(Toasts.InSeconds + 0.5);
        Assert.True(OnScreen);
        Assert.Same(field, _shell.Stage.Input.Focused);
        // Placed only once the banner has come in, so the button lies under its resting place. The
        // banner's world position is converted because Position is relative to the parent.
        button.Position = button.Parent!.WorldToLocal(_toasts.Banner.WorldPosition - new Vector2(0, 40));

        var taps = 0;
        button.Clicked += () => taps++;
        _shell.Tap(button);
        Assert.Equal(1, taps);
    }

    [Fact]
    public void A_toast_on_screen_as_the_scene_changes_steps_aside_for_the_cover_and_shows_whole_in_the_next_scene_once()
    {
        _notices.Open(null);
        _toasts.Post(NoticeTexts.AwardsWon(["First Win"]));
        _shell.Wait(1);
        var toast = _toasts.Shown;
        Assert.NotNull(toast);

        _shell.Manager.LoadAsyncScene(ShellStage.TestScene);
        _shell.Wait(LoadingScreen.ShowSeconds + 0.2);
        // The toast is still the current one though its banner is hidden: it is set aside, not
        // dropped or queued anew.
        Assert.Same(toast, _toasts.Shown);
        Assert.False(_toasts.Banner.ActiveInHierarchy);
        Assert.True(_shell.Clock.AdvanceUntil(() => !_shell.Manager.loadingScreen!.Active, 2));

        _shell.Wait(Toasts.InSeconds + 0.1);
        Assert.True(OnScreen);
        // The toast gets its full stay again after the cover goes; time spent on screen in the old
        // scene is not deducted.
        _shell.Wait(Toasts.StaySeconds);
        Assert.Same(toast, _toasts.Shown);
        _shell.Wait(Toasts.OutSeconds);
        Assert.Null(_toasts.Shown);
        // Counts only this sound among the effects: the second showing of the same toast is
        // silent.
        Assert.Single(_shell.Effects, AppCore.Constants.Sounds.PopupShow);
    }

    [Fact]
    public void A_toast_never_lies_over_a_popup_it_waits_for_the_player_to_close_it()
    {
        _notices.Open(null);
        var alert = _shell.Popups.ShowAlertPopup("Title", "Text", null)!;
        _toasts.Post(NoticeTexts.AwardsWon(["First Win"]));
        _shell.Wait(2);
        Assert.False(_toasts.Banner.ActiveInHierarchy);

        _shell.Tap(alert.okButton);
        _shell.Wait(1);
        Assert.True(OnScreen);
        Assert.Equal("First Win", _toasts.TextLabel.Text);
    }
}
