using System.Diagnostics;
using AppCore.Desktop.Native;
using AppCore.Desktop.Rendering;
using AppCore.Desktop.Sound;
using AppCore.Platform;
using AppCore.Platform.Logging;
using AppCore.Platform.Rendering;
using AppCore.Platform.Timing;
using Raylib_cs;

namespace AppCore.Desktop;

/// <summary>
/// The game's loop at the app's frame rate: input, the scheduler (timers, tweens, frame updates), audio, drawing; with
/// the screenshot, the frame log and the time and frame limits the options ask for.
/// </summary>
internal static class FrameLoop
{
    // The longest the loop sleeps with nothing due: what other threads hand the loop (network replies, the odds
    // worker's figures) arrives without a window event or a timer, so an idle loop still looks at them this often. A
    // look that changes nothing costs the scheduler's tick and a walk of the tree, some tens of microseconds.
    private const double LongestSleep = 1 / 30.0;

    // A frame's elapsed time is cut to this after a stall (a window dragged, a debugger), so a tween does not jump.
    private const double LongestStep = 0.1;

    /// <summary>Runs until the window is closed, the game quits or a limit of <paramref name="options"/> passes.</summary>
    public static void Run(Stage stage, Scheduler scheduler, NodeRenderer renderer, RaylibAudio audio, DesktopOptions options, ILog log, WindowEvents? events)
    {
        var perf = options.PerfLogPath != null ? new PerfLog(options.PerfLogPath, options.PerfWarmUpFrames) : null;
        var frame = 0;
        var shot = false;
        var elapsed = 0.0;
        // On a fixed step the frames come as fast as they are drawn.
        int FrameRate() => options.FrameStep is null ? stage.App.TargetFrameRate : 0;
        Raylib.SetTargetFPS(FrameRate());
        var targetFps = FrameRate();
        DrawList? shown = null;
        using var picture = new KeptFrame(renderer);
        var window = (Width: -1, Height: -1, Render: -1);
        var frameStart = Stopwatch.GetTimestamp();
        var slept = 0.0;
        while (!Raylib.WindowShouldClose() && !stage.App.QuitRequested)
        {
            var workStart = Stopwatch.GetTimestamp();
            var submitBefore = renderer.SubmitTicks;
            if (FrameRate() != targetFps)
            {
                targetFps = FrameRate();
                Raylib.SetTargetFPS(targetFps);
            }
            // Game time follows the wall clock through the loop's own sleeps, which end when the next timer is due.
            var realDelta = options.FrameStep ?? Math.Clamp(Stopwatch.GetElapsedTime(frameStart, workStart).TotalSeconds, 0, Math.Max(LongestStep, slept + LongestStep));
            frameStart = workStart;
            elapsed += realDelta;

            var screenWidth = Raylib.GetScreenWidth();
            var screenHeight = Raylib.GetScreenHeight();
            var renderWidth = Raylib.GetRenderWidth();
            var renderHeight = Raylib.GetRenderHeight();
            var pixelRatio = screenWidth > 0 ? renderWidth / (float)screenWidth : 1f;
            var (offset, zoom) = renderer.Letterbox(screenWidth, screenHeight);
            // A new size (a drag, F11, the letterbox moving) leaves nothing of the last picture where it was.
            if (window != (screenWidth, screenHeight, renderWidth) || (events?.TakeRefreshRequest() ?? false)) picture.Forget();
            window = (screenWidth, screenHeight, renderWidth);
            var (paused, focused) = (stage.App.IsPaused, stage.App.HasFocus);
            try
            {
                WindowInput.Read(stage, offset, zoom, events, shown);
            }
            catch (Exception e)
            {
                // A click or focus handler that throws (a service the composition forgot, say) is a fault of that
                // handler, not of the frame: log it as the scheduler's listener logs a failing timer, and go on.
                log.Error("An input handler failed: " + e);
            }
            finally
            {
                stage.Input.LendShownList(null);
            }
            if (paused != stage.App.IsPaused || focused != stage.App.HasFocus) picture.Forget();

            scheduler.Tick(realDelta * Math.Max(0f, stage.App.TimeScale));
            audio.Update();

            frame++;
            var shoot = options.ScreenshotPath != null && !shot && (options.ScreenshotWhen?.Invoke() ?? frame == options.ScreenshotFrame);
            var changed = zoom > 0 && picture.Update(stage.Root, offset * pixelRatio, zoom * pixelRatio, renderWidth, renderHeight);
            shown = zoom > 0 ? renderer.DrawnList : null;
            var present = changed || shoot;
            // A frame whose changed boxes go to the window on their own swaps nothing, and waits as one that drew nothing.
            var shownInParts = false;
            if (present)
            {
                Raylib.BeginDrawing();
                if (zoom > 0) shownInParts = picture.Draw(offset * pixelRatio, zoom * pixelRatio, renderWidth, renderHeight, screenWidth, screenHeight, whole: shoot);
                else Raylib.ClearBackground(GameWindow.Background);
            }
            var workEnd = Stopwatch.GetTimestamp();
            perf?.Record(Stopwatch.GetElapsedTime(workStart, workEnd).TotalMilliseconds,
                (renderer.SubmitTicks - submitBefore) * 1000.0 / Stopwatch.Frequency, GC.CollectionCount(0), GC.GetAllocatedBytesForCurrentThread(),
                present ? renderer.LastBatch.DrawCalls : 0, present ? renderer.LastBatch.Vertices : 0, present, present ? picture.LastPixels.Drawn : 0);

            if (shoot)
            {
                Screenshot(options.ScreenshotPath!, log);
                shot = true;
            }
            slept = 0;
            if (shownInParts) picture.ShowParts();
            if (present && !shownInParts) Raylib.EndDrawing();
            else if (options.FrameStep is null) slept = Sleep(stage, scheduler, options, events, shot, workStart, targetFps, shownInParts);
            else Raylib.PollInputEvents();
            if (options.QuitAfterSeconds is { } limit && elapsed >= limit) break;
            if (options.QuitAfterFrames is { } frames && frame >= frames) break;
        }
        if (options.ScreenshotPath != null && !shot) log.Warning("The game ended before the screenshot was due.");
        if (perf == null) return;
        perf.Write();
        log.Info("Frame times: " + perf.Summary() + " (written to " + options.PerfLogPath + ")");
    }

    // After a frame that swapped no buffers (it showed nothing new, or its changes a part at a time): hands raylib the
    // window's events as EndDrawing does, then sleeps until the next frame is due if something runs (a tween, a
    // screenshot counted in frames, a picture that just changed), otherwise until the next timer, a window event or the
    // longest sleep. Returns the seconds it meant to sleep.
    private static double Sleep(Stage stage, Scheduler scheduler, DesktopOptions options, WindowEvents? events, bool shot, long frameStart, int targetFps, bool changed)
    {
        Raylib.PollInputEvents();
        var frameSeconds = 1.0 / Math.Max(1, targetFps);
        var counting = options.ScreenshotPath != null && !shot && options.ScreenshotWhen == null;
        double seconds;
        if (stage.Tweens.Count > 0 || counting || changed)
        {
            seconds = frameSeconds - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        }
        else
        {
            var scale = stage.App.TimeScale;
            var due = scale > 0 ? scheduler.TimeToNextDue() / scale : null;
            // A timer due sooner than the next frame runs in that frame, as it would if every frame were drawn.
            seconds = Math.Clamp(due ?? LongestSleep, frameSeconds, LongestSleep) - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        }
        if (seconds <= 0) return 0;
        if (events is { CanWait: true }) events.WaitForEvents(seconds);
        // Without the window's own wait, a frame's sleep at most: a click waits no longer for its answer than it did.
        else Raylib.WaitTime(Math.Min(seconds, frameSeconds));
        return seconds;
    }

    // Taken before the frame is shown, from what has just been drawn.
    private static void Screenshot(string path, ILog log)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full);
        if (directory != null) Directory.CreateDirectory(directory);
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) log.Info("Screenshot written to " + full);
        else log.Error("Could not write the screenshot to " + full);
    }
}
