using System.Diagnostics;
using AppCore.Desktop.Native;
using AppCore.Desktop.Rendering;
using AppCore.Desktop.Rendering.Fonts;
using AppCore.Desktop.Sound;
using AppCore.Platform;
using AppCore.Platform.App;
using AppCore.Platform.Audio;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Resources;
using AppCore.Platform.Timing;
using Raylib_cs;

namespace AppCore.Desktop;

/// <summary>
/// Runs the game in a desktop window: opens a resizable window (the design resolution scaled to fit, aspect kept),
/// paints the pictures and synthesises the sounds, hands the caller a <see cref="Stage"/> to build the game on, and
/// then runs the loop at 60 frames per second (<see cref="FrameLoop"/>).
/// </summary>
public static class DesktopHost
{
    /// <summary>The exit code when no window can be opened.</summary>
    public const int NoDisplayExitCode = 2;

    /// <summary>The smallest window the player can drag the window to, in screen units.</summary>
    public const int MinimumWidth = 640;

    /// <summary>The smallest window height, in screen units.</summary>
    public const int MinimumHeight = 360;

    /// <summary>
    /// Opens the window and runs until it is closed, the game quits or a time or frame limit passes. Returns 0, or
    /// <see cref="NoDisplayExitCode"/> after one line on standard error when there is no display to open a window on.
    /// </summary>
    public static int Run(DesktopOptions options, ILog log, Action<Stage> setup)
    {
        if (DisplayProbe.WhyNoDisplay() is { } reason)
        {
            Console.Error.WriteLine(reason);
            return NoDisplayExitCode;
        }

        var started = Stopwatch.StartNew();
        LargeAllocations.MapSeparately();
        // The window and the first frame take a fifth of a second; the backend's start, for one, takes longer still.
        options.DisplayFound?.Invoke();
        var loading = StartUpLoading.Start(options, log);
        if (!GameWindow.Open(options))
        {
            Console.Error.WriteLine("Cannot open a window: the display refused to make one (no usable OpenGL 3.3).");
            return NoDisplayExitCode;
        }
        // The window shows the game's own colour at once, not whatever the display had there, while the rest loads.
        GameWindow.PaintBackground();
        log.Info($"First frame shown {ProcessAge.Milliseconds()} ms after the process started.");

        FontLibrary? fonts = null;
        NodeRenderer? renderer = null;
        RaylibAudio? audio = null;
        TextureInstaller? installer = null;
        SavingReport? saving = null;
        var events = WindowEvents.Install(log);
        try
        {
            loading.StartPainting();
            try
            {
                audio = RaylibAudio.Open(log, options.Sounds);
                fonts = loading.TakeFonts();
            }
            catch (Exception e)
            {
                loading.Fail(e);
                throw;
            }
            // The window keeps answering while the painters have every core; it may be closed.
            if (!GameWindow.WaitFor(loading.Painting!)) return 0;
            var (packed, fromCache, kept) = loading.TakePainted();
            installer = new TextureInstaller(log);
            saving = new SavingReport(kept, log);

            var artMs = loading.Clock.ElapsedMilliseconds;
            var clips = audio.LoadClips();
            var soundMs = loading.Clock.ElapsedMilliseconds - artMs;
            renderer = new NodeRenderer(fonts.Measurer, fonts.Drawer, Design.Size);

            var scheduler = new Scheduler();
            var sprites = TextureInstaller.Sprites(packed);
            var stage = BuildStage(scheduler, renderer, audio, fonts, sprites, clips, log);

            // The game is built before the textures go up, so that what it starts off the loop (the backend's services
            // and its first request) runs meanwhile; nothing is drawn before the first frame of the loop below.
            // A failing setup propagates to the caller, which knows what it means; the window closes below either way.
            setup(stage);

            installer.Install(packed, sprites, renderer, fonts, stage.Scenes, scheduler);
            GameWindow.PaintBackground(renderer);
            var pictureCount = packed.Pictures.Count;
            // The textures still waiting keep their own deflated pixels; the collector may have the rest back.
            packed = null;
            log.Info($"Window open with {fonts.Description}; {pictureCount} pictures {(fromCache ? "read from the cache" : "painted")} in {artMs} ms, " +
                     $"sounds ready {soundMs} ms later; ready after {started.ElapsedMilliseconds} ms.");
            saving.Watch(scheduler);
            ReturnStartUpMemory(kept, scheduler, log);
            return RunLoop(stage, scheduler, renderer, audio, options, log, events);
        }
        finally
        {
            // A window closed while the pictures were painted waits for the painters: they use the fonts freed below.
            loading.WaitForPainters();
            saving?.Finish();
            events?.Dispose();
            installer?.Dispose();
            renderer?.Dispose();
            fonts?.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }
    }

    // A start leaves the pixels it read, painted and packed behind, in arrays large enough that the collector keeps
    // their memory long after (a first start's painting left 690 MB committed). One full collection, once the
    // textures are kept, gives it back to the system; with little left alive it takes a few milliseconds.
    private const double FreePagesInterval = 10;

    private static void ReturnStartUpMemory(Task? saving, Scheduler scheduler, ILog log)
    {
        IDisposable? poll = null;
        poll = scheduler.AddUpdate(_ =>
        {
            if (saving is { IsCompleted: false }) return;
            poll!.Dispose();
            // From then on the C library's free pages go back every little while, off the loop.
            scheduler.Every(FreePagesInterval, () => ThreadPool.UnsafeQueueUserWorkItem(_ => LargeAllocations.ReturnFreePages(), null));
            var before = GC.GetGCMemoryInfo().TotalCommittedBytes;
            var clock = Stopwatch.StartNew();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            log.Debug($"Start-up memory returned: the managed heap went from {before >> 20} MB to {GC.GetGCMemoryInfo().TotalCommittedBytes >> 20} MB " +
                      $"in {clock.Elapsed.TotalMilliseconds:F1} ms.");
        });
    }

    // The stage the game is built on, with every sprite (drawing nothing until its texture is up) and sound in it.
    private static Stage BuildStage(Scheduler scheduler, NodeRenderer renderer, RaylibAudio audio, FontLibrary fonts, List<Sprite> sprites,
        List<AudioClip> clips, ILog log)
    {
        scheduler.Failure += (what, e) => log.Error($"A {what} failed: {e}");
        var stage = new Stage(scheduler, log, audio, new DesktopDevice(SeededRandom.FromEntropy(), log), renderer, fonts.Measurer, Design.Size);
        renderer.Attach(stage);
        foreach (var sprite in sprites) stage.Resources.AddSprite(sprite);
        foreach (var clip in clips) stage.Resources.AddClip(clip);
        return stage;
    }

    // The loop, then the app told it is quitting; a failure inside ends the run with 1 instead of escaping.
    private static int RunLoop(Stage stage, Scheduler scheduler, NodeRenderer renderer, RaylibAudio audio, DesktopOptions options, ILog log, WindowEvents? events)
    {
        try
        {
            FrameLoop.Run(stage, scheduler, renderer, audio, options, log, events);
            stage.App.NotifyQuitting();
            return 0;
        }
        catch (Exception e)
        {
            // The window still closes cleanly in Run; raylib must never be left drawing after a failure.
            log.Error("The game stopped after an unexpected failure: " + e);
            return 1;
        }
    }
}
