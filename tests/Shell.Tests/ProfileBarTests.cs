/*
 * Drives a ProfileBar on a headless ShellStage and checks that it mirrors the profile and opens
 * the right popups. xUnit builds a new instance for each test, so each one starts with its own
 * stage and a bar initialised at 1,000 chips. Tests change the profile or tap a button, move the
 * manual clock through Wait or Frame, then read the bar's nodes. Nothing animates between those
 * clock steps, so a missing Wait leaves the old figure on the label.
 */
using AppCore.Platform.Logging;
using AppCore.Shell;

namespace Shell.Tests;

public sealed class ProfileBarTests : IDisposable
{
    private readonly ShellStage _shell = new();
    private readonly ProfileBar _bar;

    public ProfileBarTests()
    {
        _bar = _shell.Stage.Scenes.ActiveScene!.Root.AddChild(new ProfileBar(_shell.Stage.Resources));
        _bar.Position = new(0, 312);
        // Set before Initialize so the bar starts at this balance; the first test reads "1K"
        // without moving the clock.
        _shell.Profile.SetMoney(1_000);
        _bar.Initialize();
    }

    public void Dispose() => _shell.Dispose();

    [Fact]
    public void The_bar_shows_the_name_the_avatar_and_the_chips()
    {
        Assert.Equal(_shell.Profile.nickname, _bar.nicknameTxt.Text);
        Assert.Same(_shell.Profile.avatarPlayer!.sprite, _bar.avatarImg.Sprite);
        Assert.Equal("1K", _bar.moneyTxt.Text);
    }

    [Fact]
    public void A_chip_change_counts_up_after_a_tenth_of_a_second_through_the_values_between()
    {
        var seen = new List<string>();
        _shell.Profile.SetMoney(3_000);
        _shell.Wait(0.1);
        // The label must still hold the old figure here; the frames below then carry it from 1K
        // through 2K to 3K.
        Assert.Equal("1K", _bar.moneyTxt.Text);
        for (var i = 0; i < 36; i++)
        {
            _shell.Clock.Frame();
            seen.Add(_bar.moneyTxt.Text);
        }
        Assert.Contains("2K", seen);
        Assert.Equal("3K", _bar.moneyTxt.Text);
    }

    [Fact]
    public void A_longer_name_widens_its_background_to_the_label_and_the_margin()
    {
        var before = _bar.nickNameBGPanel.Size;
        _shell.Profile.SetNickname("The Very Patient Grinder");
        Assert.Equal("The Very Patient Grinder", _bar.nicknameTxt.Text);
        // The background is the label's own width plus 30, so it follows the measured text; only
        // the width may change, not the height.
        Assert.Equal(_bar.nicknameTxt.Size.X + 30, _bar.nickNameBGPanel.Size.X);
        Assert.True(_bar.nickNameBGPanel.Size.X > before.X);
        Assert.Equal(before.Y, _bar.nickNameBGPanel.Size.Y);
    }

    [Fact]
    public void A_name_of_24_wide_letters_and_a_quadrillion_chips_stay_inside_their_boxes()
    {
        _shell.Profile.SetNickname(new string('W', 24));
        _shell.Profile.SetMoney(1_000_000_000_000_000);
        // Long enough for the count-up to end, so the box check sees the final figure.
        _shell.Wait(1);

        _bar.nicknameTxt.AssertFitsItsBox();
        _bar.moneyTxt.AssertFitsItsBox();
        Assert.Equal(new string('W', 24), _bar.nicknameTxt.Text);
        // Text keeps all 24 letters while ShownText is cut with an ellipsis; the chip figure below
        // must be shown uncut.
        Assert.Matches("^W+…$", _bar.nicknameTxt.ShownText);
        Assert.Equal(MoneyText.ParseMoney(1_000_000_000_000_000), _bar.moneyTxt.ShownText);
        // The name's background ends before the chips begin.
        var chips = _bar.FindAll<AppCore.Platform.Nodes.Image>().First(i => i.Name == "ChipsBackground");
        // Left edge plus width gives the right edge, taken to world space so that both nodes are
        // compared in the same coordinates.
        var nameRight = _bar.nickNameBGPanel.LocalToWorld(new(_bar.nickNameBGPanel.LocalRect.X + _bar.nickNameBGPanel.Size.X, 0)).X;
        var chipsLeft = chips.LocalToWorld(new(chips.LocalRect.X, 0)).X;
        Assert.True(nameRight < chipsLeft, $"the name reaches {nameRight}, the chips start at {chipsLeft}");
    }

    [Fact]
    public void The_profile_button_edits_the_name_and_the_avatar_and_the_bar_follows()
    {
        _shell.Tap(_bar.profileBtn);
        var editor = _shell.Find<ProfilePopup>()!;
        _shell.Wait(0.5);
        // Starting at index 0, one tap on the right arrow must select Avatars[1].
        Assert.Equal(0, editor.currentIndex);
        _shell.Tap(editor.inputField);
        _shell.Stage.Input.TypeText("Shortstack");
        _shell.Tap(editor.rightArrow);
        _shell.Tap(editor.okButton);

        Assert.Equal("Shortstack", _shell.Profile.nickname);
        Assert.Same(_shell.Profile.Avatars[1], _shell.Profile.avatarPlayer);
        Assert.Equal("Shortstack", _bar.nicknameTxt.Text);
        Assert.Same(_shell.Profile.Avatars[1].sprite, _bar.avatarImg.Sprite);
    }

    [Fact]
    public void Cancelling_the_exit_dialog_leaves_the_game_running()
    {
        _shell.Tap(_bar.exitButton);
        var alert = _shell.Find<AlertPopup>()!;
        Assert.Equal(("Quit", "Are you sure you want to exit?"), (alert.titleText.Text, alert.descriptionText.Text));
        _shell.Wait(0.5);
        _shell.Tap(alert.cancelButton);
        _shell.Wait(0.5);
        Assert.False(_shell.Stage.App.QuitRequested);
        Assert.Contains((LogLevel.Debug, "cancel button clicked"), _shell.Log.Entries);
    }

    [Fact]
    public void Confirming_the_exit_dialog_quits()
    {
        _shell.Tap(_bar.exitButton);
        _shell.Wait(0.5);
        _shell.Tap(_shell.Find<AlertPopup>()!.okButton);
        _shell.Wait(0.5);
        Assert.True(_shell.Stage.App.QuitRequested);
    }

    [Fact]
    public void The_settings_and_achievements_buttons_open_their_popups_once_each()
    {
        // Initialize has already attached the bar, so this is a second subscription; a doubled
        // handler would open two settings popups and fail Assert.Single.
        _bar.SubscribeEvents();
        _shell.Tap(_bar.settingsButton);
        Assert.Single(_shell.Stage.Root.FindAll<SettingsPopup>());
        _shell.Wait(0.5);
        // Closed first because Tap fails when another node covers its target.
        _shell.Tap(_shell.Find<SettingsPopup>()!.closeBtn);
        _shell.Wait(0.5);
        _shell.Tap(_bar.achievementsButton);
        Assert.NotNull(_shell.Find<AwardsPopup>());
    }

    [Fact]
    public void A_detached_bar_no_longer_follows_the_profile()
    {
        _bar.UnsubscribeEvents();
        _shell.Profile.SetNickname("Elsewhere");
        _shell.Profile.SetMoney(9_000);
        // Outlasts the count-up, so an unchanged "1K" means the change was ignored and is not
        // merely pending.
        _shell.Wait(1);
        Assert.NotEqual("Elsewhere", _bar.nicknameTxt.Text);
        Assert.Equal("1K", _bar.moneyTxt.Text);
    }
}
