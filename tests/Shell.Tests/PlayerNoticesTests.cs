/*
 * Checks how notices reach the player: PlayerNotices holds what is posted until Open is called,
 * then shows one alert at a time and moves on when the player presses OK. It is also given the
 * scenes, because a notice that loses its alert to a scene change has to be shown again. The later
 * tests cover the wording that NoticeTexts builds and the fitting of long texts into the alert.
 */
using AppCore.Platform.Nodes;
using AppCore.Platform.Storage;
using AppCore.Shell;

namespace Shell.Tests;

public sealed class PlayerNoticesTests : IDisposable
{
    private readonly ShellStage _shell = new(backend: false);
    private readonly PlayerNotices _notices;

    public PlayerNoticesTests() => _notices = new PlayerNotices(_shell.Popups, _shell.Stage.Scenes);

    public void Dispose() => _shell.Dispose();

    /// <summary>
    /// Searches the stage anew at each read, so a result kept from earlier does not follow later
    /// changes.
    /// </summary>
    private AlertPopup[] Alerts => _shell.Stage.Root.FindAll<AlertPopup>().Where(a => !a.IsDestroyed).ToArray();

    /// <summary>
    /// Answers the alert on screen, which must be the only one. The first wait lets it open; the
    /// second lets it close and the next one appear.
    /// </summary>
    private void Acknowledge()
    {
        _shell.Wait(0.5);
        _shell.Tap(Assert.Single(Alerts).okButton);
        _shell.Wait(0.5);
    }

    [Fact]
    public void Notices_wait_for_the_board_to_open_then_show_one_at_a_time_and_the_start_goes_on_after_the_last()
    {
        _notices.Post(new Notice("First", "one"));
        _notices.Post(new Notice("Second", "two"));
        // A second passes without an alert, so it is Open and not time that releases the notices.
        _shell.Wait(1);
        Assert.Empty(Alerts);

        var read = 0;
        _notices.Open(() => read++);
        Assert.Equal("First", Assert.Single(Alerts).titleText.Text);
        Acknowledge();
        Assert.Equal(("Second", "two"), (Assert.Single(Alerts).titleText.Text, Alerts[0].descriptionText.Text));
        // The first notice has been read but the second is still up, so the start must not go on
        // yet.
        Assert.Equal(0, read);
        Acknowledge();
        Assert.Empty(Alerts);
        Assert.Equal(1, read);

        // Once open, a notice shows as it comes, behind the one on screen if there is one.
        _notices.Post(new Notice("Later", "three"));
        _notices.Post(new Notice("Later still", "four"));
        Assert.Equal("Later", Assert.Single(Alerts).titleText.Text);
        Acknowledge();
        Assert.Equal("Later still", Assert.Single(Alerts).titleText.Text);
        Acknowledge();
        Assert.Empty(Alerts);
        // The callback belongs to the notices waiting at the opening; reading later ones does not
        // call it again.
        Assert.Equal(1, read);
    }

    [Fact]
    public void An_open_board_without_notices_goes_on_at_once()
    {
        var read = 0;
        _notices.Open(() => read++);
        Assert.Equal(1, read);
        Assert.Empty(Alerts);
    }

    /// <summary>
    /// An unanswered notice comes back once in the new scene, an answered one does not.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_notice_taken_away_by_a_scene_change_shows_again_in_the_next_scene_unless_it_was_answered(bool answered, int shownAfter)
    {
        _notices.Open(null);
        _notices.Post(new Notice("Progress Not Saved", "Your progress could not be saved: disk full. The game will keep trying."));
        var first = Assert.Single(Alerts);
        _shell.Wait(0.5);
        if (answered)
        {
            _shell.Tap(first.okButton);
            // Much shorter than the half second Acknowledge allows for closing: the answer has to
            // count from the tap, even when the scene goes so soon after it.
            _shell.Wait(0.1);
        }

        _shell.Stage.Scenes.Load(ShellStage.TestScene);

        Assert.True(first.IsDestroyed);
        Assert.Equal(shownAfter, Alerts.Length);
        if (shownAfter == 0) return;
        // The repeated alert sits in the popup layer of the new scene, not in the one that was
        // destroyed.
        Assert.Same(_shell.PopupLayer, Alerts[0].Parent);
        Acknowledge();
        // Now that it has been answered, a further scene change must not bring it back.
        _shell.Stage.Scenes.Load(ShellStage.TestScene);
        Assert.Empty(Alerts);
    }

    [Fact]
    public void The_texts_name_every_file_kept_aside_each_on_a_line_of_its_own()
    {
        // With a restored backup the text leaves the path out, although the recovery holds one;
        // paths are listed only when the game starts fresh.
        Assert.Equal(new Notice("Saved Game Restored", "Your saved game was damaged and has been restored from the last backup."),
            NoticeTexts.StoreRecovered(new StoreRecovery(true, ["/data/prefs.json.broken"])));
        Assert.Equal("Your saved game was damaged and no backup could be read, so the game starts fresh.\nThe old files were kept at:\n/d/prefs.json.broken\n/d/prefs.json.bak.broken",
            NoticeTexts.StoreRecovered(new StoreRecovery(false, ["/d/prefs.json.broken", "/d/prefs.json.bak.broken"])).Text);
        // Without kept files the heading above the list goes too, not just the list.
        Assert.Equal("Your saved game was damaged and no backup could be read, so the game starts fresh.",
            NoticeTexts.StoreRecovered(new StoreRecovery(false, [])).Text);
        // The reason already ends in a full stop, and the text must not add a second one.
        Assert.Equal("Your progress could not be saved: Access to the path '/d/prefs.json.tmp' is denied. The game will keep trying.",
            NoticeTexts.SaveFailed("Access to the path '/d/prefs.json.tmp' is denied.").Text);
    }

    [Fact]
    public void A_long_text_with_paths_is_set_smaller_until_it_fits_the_alert()
    {
        // Two long paths without spaces test both directions: the width of a line and the number
        // of lines.
        var notice = NoticeTexts.StoreRecovered(new StoreRecovery(false,
            ["/home/somebody/.local/share/kestrel-holdem/prefs.json.broken", "/home/somebody/.local/share/kestrel-holdem/prefs.json.bak.broken"]));
        var shortOne = _shell.Popups.ShowAlertPopup("Quit", "Would you like to quit?", null)!;
        var longOne = _shell.Popups.ShowAlertPopup(notice.Title, notice.Text, null)!;

        // The short text keeps the full size of 24, which is what the long one is compared with.
        Assert.Equal(24, shortOne.descriptionText.FontSize);
        var label = longOne.descriptionText;
        Assert.InRange(label.FontSize, 14, 23);
        var lines = new List<string>();
        // Wraps the text again at the chosen size and checks the result: no line may be wider than
        // the label, and the lines together may not be taller. Five lines at size 20, for example,
        // need a height of 100.
        TextWrap.Lines(label.Text, label.Size.X, label.FontSize, label.Style, TextMeasurer.Approximate, lines);
        Assert.All(lines, line => Assert.True(TextMeasurer.Approximate.Measure(line, label.FontSize, label.Style).X <= label.Size.X, line));
        Assert.True(lines.Count * label.FontSize <= label.Size.Y);
    }
}
