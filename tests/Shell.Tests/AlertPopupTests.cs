/*
 * Exercises the alert popup through simulated time, taps and keys. An alert slides in, takes one
 * answer, slides out, and only then runs the matching callback and is destroyed, so the tests wait
 * between steps and check what has and has not happened yet. They also cover the difference
 * between alerts with and without a cancel button, and that an alert shields whatever lies behind
 * it.
 */
using AppCore.Shell;

namespace Shell.Tests;

public sealed class AlertPopupTests : IDisposable
{
    private readonly ShellStage _shell = new();

    public void Dispose() => _shell.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_button_runs_its_callback_only_after_the_slide_out_and_the_alert_is_gone(bool ok)
    {
        var okCalls = 0;
        var cancelCalls = 0;
        var alert = _shell.Popups.ShowAlertPopup("Quit", "Are you sure you want to exit?", () => okCalls++, () => cancelCalls++)!;
        _shell.Wait(0.5);

        _shell.Tap(ok ? alert.okButton : alert.cancelButton);
        // After 0.25 seconds the alert is still sliding out and neither callback may have run; 0.1
        // seconds later, 0.35 in all, it must be finished.
        _shell.Wait(0.25);
        Assert.Equal((0, 0), (okCalls, cancelCalls));
        Assert.False(alert.IsDestroyed);

        _shell.Wait(0.1);
        Assert.Equal(ok ? (1, 0) : (0, 1), (okCalls, cancelCalls));
        Assert.True(alert.IsDestroyed);
        Assert.Null(_shell.Find<AlertPopup>());
    }

    [Fact]
    public void The_alert_shows_its_texts_and_sounds_and_a_second_press_while_closing_does_nothing()
    {
        var okCalls = 0;
        var alert = _shell.Popups.ShowAlertPopup("Insufficient Funds", "Would you like to buy some coins?", () => okCalls++, null)!;
        _shell.Wait(0.5);
        Assert.Equal("Insufficient Funds", alert.titleText.Text);
        Assert.Equal("Would you like to buy some coins?", alert.descriptionText.Text);
        Assert.True(alert.cancelButton.ActiveInHierarchy);

        // No time passes between these three clicks, so the alert is still there for the later two
        // and has to ignore them itself.
        alert.okButton.Click();
        alert.okButton.Click();
        alert.cancelButton.Click();
        _shell.Wait(0.5);

        Assert.Equal(1, okCalls);
        // One closing sound for three clicks: the ignored ones must stay silent too.
        Assert.Equal(["Popup", "PopupClose"], _shell.Effects);
    }

    [Theory]
    [InlineData(AppCore.Platform.Input.Key.Enter, "ok")]
    [InlineData(AppCore.Platform.Input.Key.Escape, "cancel")]
    public void Enter_and_escape_answer_the_front_most_alert_only(AppCore.Platform.Input.Key key, string expected)
    {
        var answers = new List<string>();
        // The store is opened first and so lies behind the alert; its callback adds to the same
        // list, which would reveal a key that reached the wrong popup.
        var store = _shell.Popups.CreateIAPPopup([], () => answers.Add("store closed"))!;
        _shell.Popups.ShowAlertPopup("Insufficient Funds", "Would you like to buy some coins?", () => answers.Add("ok"), () => answers.Add("cancel"));
        _shell.Wait(0.5);

        _shell.Stage.Input.PressKey(key);
        // The second press comes while the alert is closing. It must neither answer again nor fall
        // through to the store, which Escape would close.
        _shell.Stage.Input.PressKey(key);
        _shell.Wait(0.5);
        Assert.Equal([expected], answers);
        Assert.False(store.IsClosing);

        // With the alert gone the store is front-most, and the same key now closes it.
        _shell.Stage.Input.PressKey(AppCore.Platform.Input.Key.Escape);
        _shell.Wait(0.5);
        Assert.Equal([expected, "store closed"], answers);
    }

    [Fact]
    public void Escape_does_not_dismiss_an_alert_that_only_offers_ok()
    {
        // The overload with a single callback creates an alert without a cancel choice, so Escape
        // has nothing to stand for.
        var alert = _shell.Popups.ShowAlertPopup("Network Error", "HTTP 503 Service Unavailable", () => { })!;
        _shell.Wait(0.5);
        _shell.Stage.Input.PressKey(AppCore.Platform.Input.Key.Escape);
        _shell.Wait(0.5);
        Assert.False(alert.IsDestroyed);
    }

    [Fact]
    public void Cancel_closes_the_alert_also_without_a_callback()
    {
        // Passing null as the cancel callback still offers the cancel button, unlike leaving that
        // argument out.
        var alert = _shell.Popups.ShowAlertPopup("Quit", "Would you like to quit?", () => { }, null)!;
        _shell.Wait(0.5);
        _shell.Tap(alert.cancelButton);
        _shell.Wait(0.5);
        Assert.True(alert.IsDestroyed);
    }

    [Fact]
    public void An_alert_that_only_offers_ok_has_no_other_way_out()
    {
        string? pressed = null;
        var alert = _shell.Popups.ShowAlertPopup("Network Error", "HTTP 503 Service Unavailable", () => pressed = "ok")!;
        _shell.Wait(0.5);

        Assert.False(alert.cancelButton.ActiveInHierarchy);
        // Without a cancel button beside it, the OK button sits in the middle.
        Assert.Equal(0, alert.okButton.Position.X);
        // The game manager plays "Popup" for this alert, and the alert plays it too.
        Assert.Equal(["Popup", "Popup"], _shell.Effects);

        _shell.Tap(alert.okButton);
        _shell.Wait(0.5);
        Assert.Equal("ok", pressed);
    }

    [Fact]
    public void The_backdrop_blocks_taps_on_the_scene_behind_the_alert()
    {
        // Added to the popup layer's parent, so the button belongs to the scene and not to the
        // popups.
        var behind = _shell.PopupLayer.Parent!.AddChild(new AppCore.Platform.Nodes.Button(name: "Behind") { Size = new(200, 200) });
        behind.Position = new(0, -300);
        _shell.Popups.ShowAlertPopup("Quit", "Are you sure you want to exit?", null, null);
        _shell.Wait(0.5);
        // Click returns false when the tap does not reach the given button.
        Assert.False(_shell.Stage.Input.Click(behind));
    }
}
