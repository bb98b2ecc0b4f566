/*
 * Checks the parts of the shell that work around a game scene: the loading cover, the popup layer,
 * the progress page, table captures, run settings and the claim on regaining the focus. Each test
 * acts on a fresh ShellStage and moves its time on with Wait or AdvanceUntil, so delays can be
 * checked closely without real waiting. A delay is usually tested from both sides, with one check
 * just before it ends and one just after.
 */
using AppCore.Backend;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Platform.Rendering;
using AppCore.Platform.Services;
using AppCore.Shell;

namespace Shell.Tests;

public sealed class GameManagerTests : IDisposable
{
    private readonly ShellStage _shell = new();

    public void Dispose() => _shell.Dispose();

    [Fact]
    public void A_scene_change_covers_the_screen_a_second_before_loading_and_uncovers_it_half_a_second_after()
    {
        // A negative time means not built yet; the scene's builder replaces it with the
        // scheduler's time, which ends the wait below.
        var built = -1.0;
        _shell.Stage.Scenes.Register("Next", scene =>
        {
            built = _shell.Scheduler.Time;
            // Popups open inside a layer that belongs to the scene, so a new scene has to bring
            // its own.
            ShellTemplates.AddPopupLayer(scene.Root);
        });
        var cover = _shell.Manager.loadingScreen!;
        var asked = _shell.Scheduler.Time;
        var shown = new List<(string Name, bool Covered)>();
        // Notes the state of the cover at the moment of the event, which could not be told
        // afterwards.
        _shell.Manager.SceneShown += name => shown.Add((name, cover.Active));

        _shell.Manager.LoadAsyncScene("Next");
        Assert.True(cover.Active);
        Assert.Equal(["Show"], cover.animator.PlayedStates);

        Assert.True(_shell.Clock.AdvanceUntil(() => built >= 0, 3));
        // The load must not come earlier than one second; the extra 0.05 leaves room for the steps
        // of the clock.
        Assert.InRange(built - asked, 1.0, 1.05);
        Assert.Equal("Next", _shell.Stage.Scenes.ActiveScene!.Name);
        Assert.Equal("Hide", cover.animator.CurrentState);

        // The checks at 0.45 s and 0.55 s enclose the half second: covered and not yet announced,
        // then uncovered and announced.
        _shell.Wait(0.45);
        Assert.True(cover.Active);
        Assert.Empty(shown);
        _shell.Wait(0.1);
        Assert.False(cover.Active);
        // Shown once, and only when nothing covers it any more.
        Assert.Equal([("Next", false)], shown);
        // The manager and its cover lived through the change.
        Assert.False(_shell.Manager.IsDestroyed);
    }

    [Fact]
    public void Popups_open_under_the_scene_popup_layer_and_go_with_the_scene()
    {
        var alert = _shell.Popups.ShowAlertPopup("Quit", "Are you sure you want to exit?", null, null)!;
        Assert.Same(_shell.PopupLayer, alert.Parent);
        Assert.Equal(Layers.Popups, alert.EffectiveLayer);

        // Loading the scene under its own name still replaces it, and the alert is destroyed with
        // the old popup layer.
        _shell.Stage.Scenes.Load(ShellStage.TestScene);
        Assert.True(alert.IsDestroyed);
    }

    [Fact]
    public void The_default_run_settings_are_time_scale_one_no_sleep_and_sixty_frames()
    {
        // Moved away from the defaults first, so the check passes only if ApplyDefaults really
        // sets them.
        _shell.Stage.App.TimeScale = 0.5f;
        _shell.Stage.App.TargetFrameRate = 30;
        RunSettings.ApplyDefaults(_shell.Stage.App);
        Assert.Equal((1f, true, 60), (_shell.Stage.App.TimeScale, _shell.Stage.App.NeverSleep, _shell.Stage.App.TargetFrameRate));
    }

    [Fact]
    public void A_table_capture_draws_the_layers_below_the_popups()
    {
        AppCore.Platform.Resources.Sprite? picture = null;
        _shell.Capture.MapShot(p => picture = p);
        // The picture is there as soon as MapShot returns; no waiting is needed here.
        Assert.NotNull(picture);
        Assert.Equal((1280, 720), (picture!.Width, picture.Height));
        var capture = (NullScreenCapture)_shell.Stage.Capture;
        Assert.True(capture.Captures[0].Includes(0));
        Assert.False(capture.Captures[0].Includes(Layers.Popups));
    }

    [Fact]
    public void Hiding_the_progress_page_brings_it_to_the_front_of_its_siblings()
    {
        var page = _shell.Manager.loadingPage!;
        _shell.Manager.SetActiveProgressBar(true);
        Assert.True(page.Active);
        // The last index means drawn after its siblings. The page gets there as soon as it is
        // shown, and opening a notice then hides it.
        Assert.Equal(page.Parent!.Children.Count - 1, page.SiblingIndex);
        _shell.Popups.ShowCongratulationsPopup(10, null, null);
        Assert.False(page.Active);
    }

    [Fact]
    public void A_short_lived_effect_goes_after_its_delay()
    {
        var effect = _shell.Stage.Scenes.ActiveScene!.Root.AddChild(new Node("Sparkle"));
        // The delay node is a child, yet it takes its parent away with it when the time is up.
        effect.AddChild(new DestroyDelay { delay = 0.5f });
        _shell.Wait(0.45);
        Assert.False(effect.IsDestroyed);
        _shell.Wait(0.1);
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void Regaining_the_focus_in_a_game_built_without_a_backend_client_fails_loudly()
    {
        using var shell = new ShellStage(backend: false);
        shell.Granted.claimOnFocus = true;
        shell.Stage.App.NotifyFocus(false);
        // The error comes straight out of the focus call and names the missing service, and no
        // popup is opened on the way.
        var missing = Assert.Throws<MissingServiceException>(() => shell.Stage.App.NotifyFocus(true));
        Assert.Equal(typeof(ChipClaims), missing.ServiceType);
        Assert.Empty(shell.PopupLayer.Children);
    }
}
