using System.Globalization;
using AppCore.Desktop;
using AppCore.Desktop.Showcase;
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;

namespace AppCore.App;

/// <summary>The default command: opens the game's window.</summary>
internal static class PlayCommand
{
    private const string Usage =
        "usage: kestrel-holdem [--data-dir DIR] [--screenshot FILE.png] [--quit-after SECONDS] [--perf-log FILE] [--scene Table|Gallery]";

    public static int Run(string[] args)
    {
        DesktopOptions options;
        string dataDir;
        string scene;
        try
        {
            var line = CommandLine.Parse(args, ["--data-dir", "--screenshot", "--quit-after", "--perf-log", "--scene"], []);
            if (line.Positional.Count > 0) throw new UsageException($"Unknown command '{line.Positional[0]}'.");
            dataDir = DataFolder.Resolve(line.Get("--data-dir"));
            scene = line.Get("--scene") ?? ShowcaseScenes.Table;
            if (scene != ShowcaseScenes.Table && scene != ShowcaseScenes.Gallery)
                throw new UsageException($"--scene must be {ShowcaseScenes.Table} or {ShowcaseScenes.Gallery}, not '{scene}'.");
            options = new DesktopOptions
            {
                ScreenshotPath = line.Get("--screenshot"),
                QuitAfterSeconds = Seconds(line.Get("--quit-after")),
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
        try
        {
            return DesktopHost.Run(options, log, stage =>
            {
                ShowcaseScenes.Register(stage);
                stage.Scenes.Load(scene);
            });
        }
        finally
        {
            file?.Dispose();
        }
    }

    private static double? Seconds(string? text)
    {
        if (text == null) return null;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds <= 0 || double.IsInfinity(seconds))
            throw new UsageException($"--quit-after must be a positive number of seconds, not '{text}'.");
        return seconds;
    }
}
