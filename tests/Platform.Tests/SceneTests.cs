/*
 * Covers the services around a stage: scene changes, templates and pictures, captures and the
 * app's focus, pause and quit events. Scenes are registered as builder callbacks; Load runs one at
 * once, while LoadAsync leaves the old scene in place until the next clock frame. The fixture's
 * clock drives those changes, and its log shows how failures are reported. The lifecycle test
 * stands apart and needs no stage.
 */
using System.Collections;
using System.Numerics;
using AppCore.Platform.App;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Platform.Rendering;
using AppCore.Platform.Resources;
using AppCore.Platform.Timing;

namespace AppCore.Platform.Tests;

public class SceneTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so scenes, clock and log start out
    /// fresh.
    /// </summary>
    private readonly StageFixture _fixture = new();

    /// <summary>
    /// Both scenes tag a node MainCanvas, so a lookup by tag shows which scene is current. Only the
    /// lobby has a Popups node, which must be gone after the change.
    /// </summary>
    private void RegisterScenes(List<string> built)
    {
        _fixture.Stage.Scenes.Register("Lobby", scene =>
        {
            built.Add("Lobby");
            scene.Root.AddChild(new Node("MainCanvas") { Tag = "MainCanvas" }).AddChild(new Node("Popups") { Tag = "Popups" });
        });
        _fixture.Stage.Scenes.Register("PK", scene =>
        {
            built.Add("PK");
            scene.Root.AddChild(new Node("Table") { Tag = "MainCanvas" });
        });
    }

    [Fact]
    public void A_scene_loads_on_the_next_frame_and_replaces_the_old_scene()
    {
        var built = new List<string>();
        RegisterScenes(built);
        var loaded = new List<string>();
        _fixture.Stage.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        var lobby = _fixture.Stage.Scenes.Load("Lobby")!;
        var lobbyCanvas = _fixture.Stage.FindWithTag("MainCanvas")!;

        var load = _fixture.Stage.Scenes.LoadAsync("PK");
        Assert.False(load.IsDone);
        // Until a frame passes, the old scene must stay whole and findable; the swap happens
        // inside the Frame call below.
        Assert.Same(lobbyCanvas, _fixture.Stage.FindWithTag("MainCanvas"));

        _fixture.Clock.Frame();
        Assert.True(load.IsDone);
        Assert.False(load.Failed);
        Assert.True(lobby.IsUnloaded);
        Assert.True(lobbyCanvas.IsDestroyed);
        Assert.Equal("Table", _fixture.Stage.FindWithTag("MainCanvas")!.Name);
        Assert.Null(_fixture.Stage.FindWithTag("Popups"));
        // The direct load and the delayed one both raise the event, in the order in which they
        // finished.
        Assert.Equal(["Lobby", "PK"], loaded);
        Assert.Equal("PK", _fixture.Stage.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void What_is_kept_across_scene_changes_survives_and_keeps_running_while_the_old_scene_stops()
    {
        RegisterScenes(new List<string>());
        _fixture.Stage.Scenes.Load("Lobby");
        var scene = _fixture.Stage.Scenes.ActiveScene!.Root;
        var manager = scene.AddChild(new Node("GameManager") { Position = new Vector2(10, 10) });
        var bar = scene.AddChild(new Node("BonusBar"));
        // This takes the manager out of the scene's fate but not out of place: its world position
        // is checked again after the change.
        _fixture.Stage.Scenes.DontDestroyOnLoad(manager);
        var ticks = new List<string>();
        IEnumerator Tick(string who)
        {
            // The sequence has no end of its own; it stops only when the node that runs it is
            // destroyed.
            while (true)
            {
                ticks.Add(who);
                yield return Wait.ForSeconds(1);
            }
        }
        manager.StartSequence(Tick("manager"));
        bar.StartSequence(Tick("bar"));

        _fixture.Stage.Scenes.LoadAsync("PK");
        // The lobby goes on the first frame, so the bar ticks only at its start. The manager ticks
        // at about 0, 1 and 2 seconds; the extra 0.05 leaves room for the third tick.
        _fixture.Clock.Advance(2.05);

        Assert.False(manager.IsDestroyed);
        Assert.True(bar.IsDestroyed);
        Assert.Equal(new Vector2(10, 10), manager.WorldPosition);
        Assert.Equal(["manager", "bar", "manager", "manager"], ticks);
    }

    [Fact]
    public void Loading_an_unknown_scene_fails_and_keeps_the_old_one()
    {
        RegisterScenes(new List<string>());
        _fixture.Stage.Scenes.Load("Lobby");
        var load = _fixture.Stage.Scenes.LoadAsync("Nowhere");
        var completed = 0;
        load.Completed += _ => completed++;
        _fixture.Clock.Frame();
        // The load is already complete here, so this handler is called straight away. Together
        // with the earlier one that makes two calls.
        load.Completed += _ => completed++;

        Assert.True(load.IsDone);
        Assert.True(load.Failed);
        Assert.Equal(2, completed);
        Assert.Equal("Lobby", _fixture.Stage.Scenes.ActiveScene!.Name);
        // An unknown name ends the load as done and failed and writes an error; it throws nothing.
        Assert.Contains((LogLevel.Error, "No scene called Nowhere"), _fixture.Log.Entries);
    }

    [Fact]
    public void Templates_build_a_fresh_copy_under_the_parent_each_time()
    {
        var library = _fixture.Stage.Resources;
        library.RegisterTemplate("Prefabs/AlertPopup", () =>
        {
            // The node is created inside the callback, so each call yields a new one. A node made
            // outside would be shared between copies.
            var popup = new Node("AlertPopup");
            popup.AddChild(new Label("Network Error", 30, "Title"));
            return popup;
        });
        var popups = _fixture.Add(new Node("Popups"));

        var first = library.Instantiate("Prefabs/AlertPopup", popups);
        var second = library.Instantiate<Node>("Prefabs/AlertPopup", popups);

        Assert.NotSame(first, second);
        Assert.Equal(2, popups.Children.Count);
        Assert.Equal("Network Error", ((Label)second!.Find("Title")!).Text);
    }

    [Fact]
    public void A_missing_resource_gives_nothing_and_is_logged_once()
    {
        var library = _fixture.Stage.Resources;
        Assert.Null(library.Instantiate("Prefabs/IAPPopupNew"));
        Assert.Null(library.LoadTemplate("Prefabs/IAPPopupNew"));
        Assert.Null(library.GetSprite("Cards/1x"));

        // The template was asked for twice, through two methods, yet logged once. The missing
        // picture has an entry of its own.
        Assert.Equal(["No template at Prefabs/IAPPopupNew", "No picture at Cards/1x"], _fixture.Log.Messages);
    }

    [Fact]
    public void A_table_capture_without_a_window_is_a_picture_of_the_design_size()
    {
        var capture = _fixture.Stage.Capture.Capture(LayerMask.Range(0, 9));
        // With no window to take a size from, the capture falls back to 1280 by 720.
        Assert.Equal(1280, capture.Width);
        Assert.Equal(720, capture.Height);

        var released = 0;
        capture.Released += _ => released++;
        capture.Release();
        // Releasing again is allowed and silent, so several owners may call it and the event still
        // comes once.
        capture.Release();
        Assert.Equal(1, released);
        Assert.True(capture.IsReleased);
    }

    [Fact]
    public void Focus_pause_and_quit_are_raised_once_per_change()
    {
        var app = new AppLifecycle();
        var events = new List<string>();
        app.FocusChanged += f => events.Add(f ? "focus" : "blur");
        app.PauseChanged += p => events.Add(p ? "pause" : "resume");
        app.Quitting += () => events.Add("quit");

        // The app starts out focused, so this changes nothing and raises no event; the list begins
        // with the blur that follows.
        app.NotifyFocus(true);
        app.NotifyFocus(false);
        app.NotifyFocus(false);
        app.NotifyPause(true);
        app.NotifyPause(false);
        app.NotifyFocus(true);
        app.NotifyQuitting();
        // Quitting is raised only for the first call, while QuitRequested stays true afterwards.
        app.NotifyQuitting();

        Assert.Equal(["blur", "pause", "resume", "focus", "quit"], events);
        Assert.True(app.QuitRequested);
    }
}
