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
    /// <summary>Runs until the window is closed, the game quits or a limit of <paramref name="options"/> passes.</summary>
    public static void Run(Stage stage, Scheduler scheduler, NodeRenderer renderer, RaylibAudio audio, DesktopOptions options, ILog log, WindowEvents? events)
    {
        var perf = options.PerfLogPath != null ? new PerfLog(options.PerfLogPath, options.PerfWarmUpFrames) : null;
        var frame = 0;
        var shot = false;
        var elapsed = 0.0;
        Raylib.SetTargetFPS(stage.App.TargetFrameRate);
        var targetFps = stage.App.TargetFrameRate;
        DrawList? shown = null;
        while (!Raylib.WindowShouldClose() && !stage.App.QuitRequested)
        {
            var workStart = Stopwatch.GetTimestamp();
            var submitBefore = renderer.SubmitTicks;
            if (stage.App.TargetFrameRate != targetFps)
            {
                targetFps = stage.App.TargetFrameRate;
                Raylib.SetTargetFPS(targetFps);
            }
            var realDelta = Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
            elapsed += realDelta;

            var screenWidth = Raylib.GetScreenWidth();
            var screenHeight = Raylib.GetScreenHeight();
            var pixelRatio = screenWidth > 0 ? Raylib.GetRenderWidth() / (float)screenWidth : 1f;
            var (offset, zoom) = renderer.Letterbox(screenWidth, screenHeight);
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

            scheduler.Tick(realDelta * Math.Max(0f, stage.App.TimeScale));
            audio.Update();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(GameWindow.Background);
            shown = null;
            if (zoom > 0)
            {
                renderer.Draw(stage.Root, offset, zoom, pixelRatio, LayerMask.All);
                shown = renderer.DrawnList;
            }
            var workEnd = Stopwatch.GetTimestamp();
            perf?.Record(Stopwatch.GetElapsedTime(workStart, workEnd).TotalMilliseconds,
                (renderer.SubmitTicks - submitBefore) * 1000.0 / Stopwatch.Frequency, GC.CollectionCount(0), GC.GetAllocatedBytesForCurrentThread(),
                renderer.LastBatch.DrawCalls, renderer.LastBatch.Vertices);

            frame++;
            if (options.ScreenshotPath != null && !shot && (options.ScreenshotWhen?.Invoke() ?? frame == options.ScreenshotFrame))
            {
                Screenshot(options.ScreenshotPath, log);
                shot = true;
            }
            Raylib.EndDrawing();
            if (options.QuitAfterSeconds is { } limit && elapsed >= limit) break;
            if (options.QuitAfterFrames is { } frames && frame >= frames) break;
        }
        if (options.ScreenshotPath != null && !shot) log.Warning("The game ended before the screenshot was due.");
        if (perf == null) return;
        perf.Write();
        log.Info("Frame times: " + perf.Summary() + " (written to " + options.PerfLogPath + ")");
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
