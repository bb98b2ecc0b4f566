/*
 * Drives the lobby without a screen: a test prepares chips, stored timers or bonus settings, opens
 * the lobby through LobbyStage, taps its nodes and then checks the views, profile, store, log and
 * reminders. The preparation comes before Open where the lobby has to start from it, since Open
 * initializes the bonuses and loads the scene. Two clocks matter: Shell.Wait runs the loop, which
 * animations and scene changes need, while Play also moves the wall clock that the bonus
 * countdowns are read from. xUnit makes a new instance for each test case, so cases share no
 * stage.
 */
using System.Numerics;
using AppCore.Bonus;
using AppCore.Constants;
using AppCore.Lobby;
using AppCore.Platform.Device;
using AppCore.Platform.Nodes;
using AppCore.Shell;

namespace Lobby.Tests;

/// <summary>The lobby through the player's taps: its tiles and locks, the first run, the way to a table and the two bonuses.</summary>
public sealed class LobbyTests : IDisposable
{
    /// <summary>
    /// Not readonly, because tests that need a first run or a build without a table dispose this
    /// stage and put another in its place.
    /// </summary>
    private LobbyStage _lobby = new();

    /// <summary>
    /// xUnit calls this after each case. It reaches only the stage held at that moment, so a test
    /// that swaps the stage has to dispose the earlier one itself.
    /// </summary>
    public void Dispose() => _lobby.Dispose();

    /// <summary>
    /// Read through the field at each use, so it follows a swapped stage.
    /// </summary>
    private ShellStage Shell => _lobby.Shell;

    /// <summary>
    /// Destroyed popups are passed over, so null means that no live alert is in the tree.
    /// </summary>
    private AlertPopup? OpenAlert => Shell.Stage.Root.FindAll<AlertPopup>().FirstOrDefault(a => !a.IsDestroyed);

    private CongratulationsPopup? Congratulations => Shell.Stage.Root.FindAll<CongratulationsPopup>().FirstOrDefault(a => !a.IsDestroyed);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_first_run_asks_for_a_name_once_and_a_skipped_entry_gives_a_felt_badger_name(bool typesAName)
    {
        // The default stage has already marked the first launch as offered, so a first run needs a
        // stage built without that mark.
        _lobby.Dispose();
        _lobby = new LobbyStage(firstRun: true);
        Assert.True(Shell.Profile.FirstLaunch);
        var lobby = _lobby.Open();

        var entry = Shell.Find<EnterNamePopup>()!;
        Assert.False(lobby.profileBar.Active);
        // Marked at once, so the entry is not offered again if the game closes before it is answered.
        Assert.False(Shell.Profile.FirstLaunch);
        Assert.Equal(1, Shell.Store.GetInt("FirstLaunch"));
        Assert.Contains("Firstlaunch", Shell.Log.Messages);
        Shell.Wait(0.5);
        Shell.Tap(entry.rightArrow);
        if (typesAName) entry.inputField.Text = "Ann";
        Shell.Tap(entry.okButton);
        Shell.Wait(1);

        // A typed name is kept as it is; a skipped entry gives the fixed prefix and exactly five
        // digits, such as FeltBadger04213.
        if (typesAName) Assert.Equal("Ann", Shell.Profile.nickname);
        else Assert.Matches("^FeltBadger[0-9]{5}$", Shell.Profile.nickname);
        Assert.Equal(Shell.Profile.Avatars[entry.currentIndex], Shell.Profile.avatarPlayer);
        Assert.True(lobby.profileBar.Active);
        Assert.Equal(Shell.Profile.nickname, lobby.profileBar.nicknameTxt.Text);
        Assert.Equal(BonusText.Collect, lobby.goldenPiggyBar.timeText.Text);

        // The next opening goes straight to the bars.
        Shell.Stage.Scenes.Load("Lobby");
        // Loads the scene and runs one frame as Open does, but on the same stage, so the
        // first-launch mark set earlier still holds.
        Shell.Clock.Frame();
        Assert.Null(Shell.Stage.Root.FindAll<EnterNamePopup>().FirstOrDefault(p => !p.IsDestroyed));
    }

    /// <summary>
    /// The second value is how many tiles are open, counted from the first. Having exactly the
    /// minimum is enough: 10,000 opens tile 0 and 9,999 opens none. Both 1,000,000 and 5,000,000
    /// open four, so the fifth tile asks for more than 5,000,000.
    /// </summary>
    [Theory]
    [InlineData(10_000, 1)] // exactly the first level's minimum
    [InlineData(9_999, 0)]
    [InlineData(1_000_000, 4)]
    [InlineData(5_000_000, 4)]
    [InlineData(400_000_000, 6)]
    public void A_tile_is_locked_exactly_while_the_chips_are_below_its_minimum_buy_in(long chips, int open)
    {
        Shell.Profile.SetMoney(chips);
        var lobby = _lobby.Open();

        Assert.Equal(6, lobby.gameItems.Length);
        // Compares the whole row in order: with four open, the expected locks are false, false,
        // false, false, true, true.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i >= open), lobby.gameItems.Select(t => t.isLocked));
        foreach (var tile in lobby.gameItems)
        {
            Assert.Equal(tile.isLocked, tile.lockIcon.Active && tile.lockBG.Active && tile.minBuyInText.Active && tile.lockText.Active);
            Assert.Equal(tile.info!.name.ToLowerInvariant(), tile.levelText.Text);
            Assert.Equal(MoneyText.ParseMoney(tile.info.minBuyIn), tile.minBuyInText.Text);
            // The blinds show whether the tile is locked or not.
            Assert.True(tile.blindsText.ActiveInHierarchy);
        }
        Assert.Equal("Blinds 250/500", lobby.gameItems[0].blindsText.Text);
    }

    [Fact]
    public void A_tap_on_a_locked_tile_shakes_its_lock_buzzes_and_offers_the_store()
    {
        // One chip short of the second tile's minimum of 40,000.
        Shell.Profile.SetMoney(39_999);
        var lobby = _lobby.Open();
        var tile = lobby.gameItems[1];
        // Kept to tell the shake from rest: the icon must be displaced 0.1 seconds after the tap
        // and back exactly here at 0.5 seconds.
        var rest = tile.lockIcon.Position;

        Shell.Tap(tile.button);
        Shell.Wait(0.1);

        Assert.NotEqual(rest, tile.lockIcon.Position);
        Assert.Equal(1, ((HeadlessDevice)Shell.Stage.Device).Vibrations);
        var alert = OpenAlert!;
        Assert.Equal("Insufficient Funds", alert.titleText.Text);
        Assert.Equal("The minimum Buy-In for this level is " + MoneyText.ParseMoney(40_000) + ". Would you like to buy some chips?", alert.descriptionText.Text);
        Shell.Wait(0.4);
        Assert.Equal(rest, tile.lockIcon.Position);

        Shell.Tap(alert.okButton);
        Shell.Wait(1);
        Assert.NotNull(Shell.Find<StorePopup>());
        // A refused tap may lead to the store but must not enter the table or leave a chosen level
        // in the profile.
        Assert.Equal(0, _lobby.TableEntered);
        Assert.Null(Shell.Profile.CurrentLevelGameSettings);
    }

    [Fact]
    public void An_open_tile_sets_its_level_and_enters_the_table_with_the_lobby_s_listeners_gone()
    {
        Shell.Profile.SetMoney(40_000);
        var lobby = _lobby.Open();
        var level = lobby.gameItems[1].info!;

        Shell.Tap(lobby.gameItems[1].button);
        // Leaves 39,999 chips, which would lock this tile if the lobby still listened to the
        // profile. That it stays open shows that the listeners go at the tap, before the scene
        // changes.
        Shell.Profile.AddMoney(-1);
        Assert.False(lobby.gameItems[1].isLocked);
        Shell.Wait(3);

        // Checks identity, not equal values: the profile must hold the tile's own settings object.
        Assert.Same(level, Shell.Profile.CurrentLevelGameSettings);
        Assert.Equal(1, _lobby.TableEntered);
        Assert.Equal(LobbyController.TableScene, Shell.Stage.Scenes.ActiveScene!.Name);
        Assert.Equal(0, ((HeadlessDevice)Shell.Stage.Device).Vibrations);
    }

    [Fact]
    public void Without_a_table_in_the_build_a_tap_on_an_open_tile_leaves_the_lobby_working()
    {
        _lobby.Dispose();
        // No scene is registered under the table's name, so entering it fails with a logged error
        // and the lobby stays the active scene.
        _lobby = new LobbyStage(withTable: false);
        Shell.Profile.SetMoney(10_000);
        var lobby = _lobby.Open();

        Shell.Tap(lobby.gameItems[0].button);
        Shell.Wait(3);

        Assert.Equal("Lobby", Shell.Stage.Scenes.ActiveScene!.Name);
        Assert.Contains(Shell.Log.Entries, e => e.Level == AppCore.Platform.Logging.LogLevel.Error && e.Message.Contains(LobbyController.TableScene));
        Assert.False(Shell.Find<LoadingScreen>()!.Active);
        // Drops to 9,999, below the first tile's 10,000. The tile locks only if the lobby still
        // hears the profile after the failed entry.
        Shell.Profile.ReduceMoney(1);
        Assert.True(lobby.gameItems[0].isLocked);
        Shell.Tap(lobby.buyButton);
        Shell.Wait(0.5);
        Assert.NotNull(Shell.Find<StorePopup>());
    }

    [Fact]
    public void Chips_won_in_the_lobby_unlock_tiles_at_once_and_chips_spent_lock_them()
    {
        Shell.Profile.SetMoney(9_000);
        var lobby = _lobby.Open();
        Assert.True(lobby.gameItems[0].isLocked);

        // 9,000 and 1,000 reach the first tile's minimum exactly, while the second still needs
        // 40,000; taking one chip away locks the first again.
        Shell.Profile.AddMoney(1_000);
        Assert.False(lobby.gameItems[0].isLocked);
        Assert.True(lobby.gameItems[1].isLocked);
        Shell.Profile.ReduceMoney(1);
        Assert.True(lobby.gameItems[0].isLocked);
    }

    [Fact]
    public void The_lobby_plays_its_music_and_its_store_button_opens_the_store()
    {
        var lobby = _lobby.Open();
        Assert.Equal("Music/Lobby", Shell.Audio.Played.Last(p => p.Channel == "Music").Clip);
        Shell.Tap(lobby.buyButton);
        Shell.Wait(0.5);
        Assert.NotNull(Shell.Find<StorePopup>());
    }

    [Fact]
    public void A_bonus_that_turns_ready_while_the_lobby_is_open_switches_its_bar()
    {
        // The timers hold the instant a wait began. The piggy's began 3,597 seconds ago out of
        // 3,600, which leaves 3.
        Shell.Store.SetString(StoreKeys.PiggyTimer, StoredInstant.Encode(_lobby.Time.GetUtcNow().AddSeconds(-3597)));
        // This start lies 82,802 seconds ahead, so with the wait of 7,200 there are 90,002 seconds
        // left: one day (86,400), one hour and two seconds.
        Shell.Store.SetString(StoreKeys.ScratchTimer, StoredInstant.Encode(_lobby.Time.GetUtcNow().AddSeconds(-7200 + 90_002)));
        var lobby = _lobby.Open();
        var piggy = lobby.goldenPiggyBar;

        Assert.Equal("00:00:03", piggy.timeText.Text);
        Assert.False(piggy.button.Interactable);
        // A day and two seconds: the day is not shown.
        Assert.Equal("01:00:02", lobby.scratchBar.timeText.Text);
        Assert.Equal(MoneyText.ParseMoney(1000) + "-" + MoneyText.ParseMoney(5000), lobby.scratchBar.rewardText!.Text);
        _lobby.Play(1);
        Assert.Equal("00:00:02", piggy.timeText.Text);
        // Three seconds have now passed. The piggy reaches zero and turns ready; the scratch card
        // has 89,999 seconds left, shown without the day as 3,599, or 00:59:59.
        _lobby.Play(2);

        Assert.Equal(BonusText.Collect, piggy.timeText.Text);
        Assert.True(piggy.button.Interactable);
        Assert.Equal("00:59:59", lobby.scratchBar.timeText.Text);
    }

    [Fact]
    public void The_piggy_pays_exactly_its_reward_once_and_asks_for_a_reminder()
    {
        var lobby = _lobby.Open();
        var before = Shell.Profile.money;
        var piggy = lobby.goldenPiggyBar;
        Assert.Equal(MoneyText.ParseMoney(5000), piggy.rewardText!.Text);

        Shell.Tap(piggy.button);
        // The first tap restarts the wait, so this one must add nothing: the money rises by 5,000,
        // not 10,000, and only one reminder is scheduled.
        Shell.Tap(piggy.button);

        Assert.Equal(before + 5000, Shell.Profile.money);
        Assert.False(piggy.button.Interactable);
        Assert.Equal("01:00:00", piggy.timeText.Text);
        Assert.StartsWith("-", Shell.Store.GetString(StoreKeys.PiggyTimer));
        var reminder = Assert.Single(_lobby.Reminders.Scheduled);
        Assert.Equal(("Claim it now!", "Your free 5000 bonus is ready"), (reminder.Title, reminder.Text));
        // The wall clock has stood still since the tap, so the reminder is due one full wait from
        // now, in local time.
        Assert.Equal(_lobby.Time.GetLocalNow().DateTime.AddSeconds(3600), reminder.FireAt);
        Shell.Wait(0.5);
        Assert.Equal("You have received " + MoneyText.ParseMoney(5000) + " chips", Congratulations!.descriptionText.Text);
        // The half second waited above did not touch the wall clock, so the countdown goes from
        // 01:00:00 straight to 00:59:59.
        _lobby.Play(1);
        Assert.Equal("00:59:59", piggy.timeText.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scratch_card_revealed_by_a_drag_across_it_or_at_once_pays_its_prize(bool scratchByHand)
    {
        var lobby = _lobby.Open();
        var before = Shell.Profile.money;
        Shell.Tap(lobby.scratchBar.button);
        Shell.Wait(0.5);
        var popup = Shell.Find<ScratchPopup>()!;
        Assert.True(popup.ActiveInHierarchy);
        // The configured range is 1,000 to 5,000 with the upper end left out, so 4,999 is the
        // highest prize.
        Assert.InRange(popup.winSum, 1000, 4999);
        Assert.Equal(popup.winSum.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), popup.winSumTxt.Text);
        Assert.False(popup.collectBtn.ActiveInHierarchy);

        if (scratchByHand)
        {
            var cover = popup.cardScratch;
            var input = Shell.Stage.Input;
            // Points are given in the cover's own coordinates and converted, so the drag lands on
            // the card wherever the popup is placed.
            input.PressPointer(cover.LocalToWorld(new Vector2(-200, 100)));
            // Six strokes across the card, at y 100, 60, 20, -20, -60 and -100, with the pointer
            // held down throughout. After the third the card must not yet count as complete.
            for (var y = 100f; y >= -100f; y -= 40f)
            {
                input.MovePointer(cover.LocalToWorld(new Vector2(-200, y)));
                input.MovePointer(cover.LocalToWorld(new Vector2(200, y)));
                if (y == 20f) Assert.False(cover.Surface.IsComplete);
            }
            input.ReleasePointer(cover.LocalToWorld(new Vector2(200, -100)));
            Assert.True(cover.Surface.ErasedFraction >= 0.6f);
        }
        else
        {
            Shell.Tap(popup.quickScratchBtn);
        }

        // From here both ways must end alike: cover and quick button gone, and the prize paid only
        // by the collect button.
        Assert.False(popup.cardScratch.ActiveInHierarchy);
        Assert.False(popup.quickScratchBtn.ActiveInHierarchy);
        Shell.Tap(popup.collectBtn);

        Assert.Equal(before + popup.winSum, Shell.Profile.money);
        Assert.False(popup.Active);
        Assert.True(popup.IsDestroyed);
        Assert.False(lobby.scratchBar.button.Interactable);
        Assert.Equal("02:00:00", lobby.scratchBar.timeText.Text);
        Assert.Equal("Your free scratch card bonus is ready", Assert.Single(_lobby.Reminders.Scheduled).Text);
        Shell.Wait(0.5);
        // The popup is destroyed by now, but the object still holds its winSum, which the message
        // must repeat.
        Assert.Equal("You have received " + MoneyText.ParseMoney(popup.winSum) + " chips", Congratulations!.descriptionText.Text);
    }

    [Fact]
    public void Enter_reveals_the_card_and_then_collects_it()
    {
        var lobby = _lobby.Open();
        var before = Shell.Profile.money;
        Shell.Tap(lobby.scratchBar.button);
        Shell.Wait(0.5);
        var popup = Shell.Find<ScratchPopup>()!;

        // The first press only uncovers the card, so the money must not change until the second
        // one collects.
        Shell.Stage.Input.PressKey(AppCore.Platform.Input.Key.Enter);
        Assert.True(popup.collectBtn.ActiveInHierarchy);
        Assert.Equal(before, Shell.Profile.money);
        Shell.Stage.Input.PressKey(AppCore.Platform.Input.Key.Enter);

        Assert.Equal(before + popup.winSum, Shell.Profile.money);
        Assert.False(popup.Active);
    }

    [Fact]
    public void Bonuses_the_backend_left_out_show_as_unavailable_and_pay_nothing()
    {
        // Each bonus is unusable for its own reason: the piggy has a reward but a wait of zero,
        // and the scratch card has a wait but a minimum of 900 above its maximum of 100.
        var lobby = _lobby.Open(new AppCore.Backend.BonusData { pigTimeSeconds = 0, goldenPiggyCoinsReward = 5000, scratchTimeSeconds = 60, scratchCoinsRewardMin = 900, scratchCoinsRewardMax = 100 });
        var before = Shell.Profile.money;

        foreach (var (button, text) in new[] { (lobby.goldenPiggyBar.button, lobby.goldenPiggyBar.timeText), (lobby.scratchBar.button, lobby.scratchBar.timeText) })
        {
            Assert.Equal(BonusText.Unavailable, text.Text);
            Assert.False(button.Interactable);
            Shell.Stage.Input.Click(button);
        }
        // Lets the countdowns tick, since a tick must not turn an unavailable bonus into a running
        // or ready one.
        _lobby.Play(2);

        Assert.Equal(before, Shell.Profile.money);
        Assert.Equal(BonusText.Unavailable, lobby.goldenPiggyBar.timeText.Text);
        Assert.Null(Shell.Find<ScratchPopup>());
    }
}
