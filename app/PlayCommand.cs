using System.Globalization;
using AppCore.App.Backend;
using AppCore.App.Shell;
using AppCore.Desktop;
using AppCore.App.Showcase;
using AppCore.App.Window;
using AppCore.Platform;
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;
using AppCore.Shell;

namespace AppCore.App;

/// <summary>The default command: opens the game's window.</summary>
internal static class PlayCommand
{
    public static readonly CommandHelp Help = new(
        "kestrel-holdem [options]",
        "opens the game's window; the commands below run without one",
        [
            new("--data-dir DIR", "the folder of the profile, settings, log and embedded backend (default: the user's data folder)"),
            new("--backend-url URL", "the backend to use instead of the game's own embedded one"),
            CommandHelp.LogLevelOption,
            new("--scene Table|Gallery", "open the placeholder table or the gallery of painted pictures instead of the game"),
            new("--screenshot FILE.png", "write a picture of the window to FILE.png once the first animations have settled"),
            new("--quit-after SECONDS", "close the window after this many seconds"),
            new("--quit-after-frames N", "close the window after N frames"),
            new("--perf-log FILE", "write each frame's work time to FILE, with a summary on its first line"),
            CommandHelp.HelpOption,
        ]);

    /// <summary>The game's folder inside the user's data folder.</summary>
    private const string DataFolderName = "kestrel-holdem";

    /// <summary>The folder inside the data folder where the painted pictures and baked fonts are kept between starts.</summary>
    private const string CacheFolderName = "cache";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the game; help and usage go to <paramref name="output"/>, problems and the log to <paramref name="errors"/>.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (args is ["help", ..] || CommandLine.AsksForHelp(args))
        {
            CommandHelp.WriteAll(output);
            return 0;
        }

        DesktopOptions options;
        string? dataDirOption;
        string? scene;
        string? backendUrl;
        LogLevel logLevel;
        try
        {
            var line = CommandLine.Parse(args, ["--data-dir", "--backend-url", "--screenshot", "--quit-after", "--quit-after-frames", "--perf-log", "--scene", "--log-level"], []);
            if (line.Positional.Count > 0) throw new UsageException($"Unknown command '{line.Positional[0]}'.");
            dataDirOption = line.Get("--data-dir");
            backendUrl = line.Get("--backend-url");
            logLevel = line.GetLogLevel();
            scene = line.Get("--scene");
            if (scene != null && scene != ShowcaseScenes.Table && scene != ShowcaseScenes.Gallery)
                throw new UsageException($"--scene must be {ShowcaseScenes.Table} or {ShowcaseScenes.Gallery}, not '{scene}'.");
            // The rest of the window's options wait for the data folder, which keeps the painted pictures.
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
            errors.WriteLine(e.Message);
            errors.WriteLine(Help.UsageLine);
            return 2;
        }

        // Checked before anything is written, so a bad folder is named plainly instead of failing deep in the
        // store, the log file or the embedded backend's database.
        if (dataDirOption is { } given && string.IsNullOrWhiteSpace(given))
        {
            errors.WriteLine("--data-dir is empty: give the folder the game should keep its files in.");
            return 2;
        }
        var dataDir = DataFolder.Resolve(DataFolderName, dataDirOption);
        if (DataFolder.Problem(dataDir) is { } problem)
        {
            errors.WriteLine(problem);
            return 2;
        }

        options = new DesktopOptions
        {
            Pictures = WindowContent.Pictures(),
            Sounds = WindowContent.Sounds(),
            CacheFolder = Path.Combine(dataDir, CacheFolderName),
            ScreenshotPath = options.ScreenshotPath,
            QuitAfterSeconds = options.QuitAfterSeconds,
            QuitAfterFrames = options.QuitAfterFrames,
            PerfLogPath = options.PerfLogPath,
        };

        using var stderr = new TextLog(errors, minimum: logLevel);
        var log = new Log(stderr);
        TextLog? file = null;
        try
        {
            file = TextLog.AppendToFile(Path.Combine(dataDir, "kestrel-holdem.log"), logLevel);
            log.AddSink(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot write the log file in {dataDir}: {e.Message}");
        }
        var start = new GameStart();
        try
        {
            var exitCode = DesktopHost.Run(options, log, stage =>
            {
                if (scene != null)
                {
                    ShowcaseScenes.Register(stage);
                    stage.Scenes.Load(scene);
                    return;
                }
                start.Begin(stage, dataDir, backendUrl, log);
            });
            return start.Failed ? 1 : exitCode;
        }
        finally
        {
            // The window is closed by now: waiting here freezes nothing the player sees.
            start.Settle()?.ShutdownAsync(TimeSpan.FromSeconds(2)).GetAwaiter().GetResult();
            file?.Dispose();
        }
    }

    /// <summary>
    /// Starts the backend (the embedded server takes a moment) without holding up the window: the loop keeps
    /// painting, and the game is built on the first frame after the backend is ready, so the splash's first request
    /// finds it listening. A backend that cannot be had ends the run with its reason in the log.
    /// </summary>
    private sealed class GameStart
    {
        private Task<ClientServices>? _starting;

        public bool Failed { get; private set; }

        public void Begin(Stage stage, string dataDir, string? backendUrl, ILog log)
        {
            var starting = _starting = ClientServices.StartAsync(dataDir, backendUrl, stage.Scheduler, log, stage.Device.Random,
                ClientServices.ScreenOf(stage.Device), new ShellAlerts(stage.Services), stage.Resources);
            IDisposable? poll = null;
            poll = stage.Scheduler.AddUpdate(_ =>
            {
                if (!starting.IsCompleted) return;
                poll!.Dispose();
                if (starting.Exception?.GetBaseException() is { } failure)
                {
                    log.Error(failure is BackendSetupException ? failure.Message : "The game cannot start: " + failure);
                    Failed = true;
                    stage.App.Quit();
                    return;
                }
                var services = starting.Result;
                GameComposition.Install(stage, services);
                GameComposition.PublishInstances(stage, services);
                GameComposition.Start(stage);
            });
        }

        /// <summary>The services once the start is over, successful or not; none when it failed or never began.</summary>
        public ClientServices? Settle()
        {
            if (_starting is null) return null;
            try
            {
                return _starting.GetAwaiter().GetResult();
            }
            catch (Exception)
            {
                // Already reported on the loop, or the window closed first and the failure no longer matters.
                return null;
            }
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
