using System.Globalization;
using AppCore.App.Backend;
using AppCore.App.Shell;
using AppCore.Desktop;
using AppCore.Desktop.Showcase;
using AppCore.Platform;
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;
using AppCore.Shell;

namespace AppCore.App;

/// <summary>The default command: opens the game's window.</summary>
internal static class PlayCommand
{
    private const string Usage =
        "usage: kestrel-holdem [--data-dir DIR] [--backend-url URL] [--screenshot FILE.png] [--quit-after SECONDS] [--quit-after-frames N] [--perf-log FILE] [--scene Table|Gallery]";

    public static int Run(string[] args)
    {
        DesktopOptions options;
        string dataDir;
        string? scene;
        string? backendUrl;
        try
        {
            var line = CommandLine.Parse(args, ["--data-dir", "--backend-url", "--screenshot", "--quit-after", "--quit-after-frames", "--perf-log", "--scene"], []);
            if (line.Positional.Count > 0) throw new UsageException($"Unknown command '{line.Positional[0]}'.");
            dataDir = DataFolder.Resolve(line.Get("--data-dir"));
            backendUrl = line.Get("--backend-url");
            scene = line.Get("--scene");
            if (scene != null && scene != ShowcaseScenes.Table && scene != ShowcaseScenes.Gallery)
                throw new UsageException($"--scene must be {ShowcaseScenes.Table} or {ShowcaseScenes.Gallery}, not '{scene}'.");
            options = new DesktopOptions
            {
                ScreenshotPath = line.Get("--screenshot"),
                QuitAfterSeconds = Seconds(line.Get("--quit-after")),
                QuitAfterFrames = line.Has("--quit-after-frames") ? (int)line.GetLong("--quit-after-frames", 0, 1, int.MaxValue) : null,
                PerfLogPath = line.Get("--perf-log"),
            };
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        using var stderr = new TextLog(Console.Error);
        var log = new Log(stderr);
        TextLog? file = null;
        try
        {
            file = TextLog.AppendToFile(Path.Combine(dataDir, "kestrel-holdem.log"));
            log.AddSink(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot write the log file in {dataDir}: {e.Message}");
        }
        ClientServices? services = null;
        try
        {
            return DesktopHost.Run(options, log, stage =>
            {
                if (scene != null)
                {
                    ShowcaseScenes.Register(stage);
                    stage.Scenes.Load(scene);
                    return;
                }
                services = StartGame(stage, dataDir, backendUrl, log);
            });
        }
        catch (BackendSetupException e)
        {
            log.Error(e.Message);
            return 1;
        }
        finally
        {
            services?.ShutdownAsync(TimeSpan.FromSeconds(2)).GetAwaiter().GetResult();
            file?.Dispose();
        }
    }

    // The window is open and painted when this runs; the backend starts before the first frame, so the splash's
    // first request finds it listening.
    private static ClientServices StartGame(Stage stage, string dataDir, string? backendUrl, ILog log)
    {
        var services = ClientServices.StartAsync(dataDir, backendUrl, stage.Scheduler, log, stage.Device.Random,
            ClientServices.ScreenOf(stage.Device), new ShellAlerts(), stage.Resources).GetAwaiter().GetResult();
        GameComposition.Install(stage, services.Store);
        GameComposition.Start(stage);
        return services;
    }

    private static double? Seconds(string? text)
    {
        if (text == null) return null;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds <= 0 || double.IsInfinity(seconds))
            throw new UsageException($"--quit-after must be a positive number of seconds, not '{text}'.");
        return seconds;
    }
}
