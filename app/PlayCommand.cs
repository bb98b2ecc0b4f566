using System.Globalization;
using AppCore.App.Backend;
using AppCore.App.Shell;
using AppCore.Desktop;
using AppCore.App.Showcase;
using AppCore.App.Window;
using AppCore.Platform;
using AppCore.Platform.App;
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;
using AppCore.Shell;

namespace AppCore.App;

/// <summary>The default command: opens the game's window.</summary>
internal static class PlayCommand
{
    private const string Usage =
        "usage: kestrel-holdem [--data-dir DIR] [--backend-url URL] [--screenshot FILE.png] [--quit-after SECONDS] [--quit-after-frames N] [--perf-log FILE] [--scene Table|Gallery]";

    /// <summary>The game's folder inside the user's data folder.</summary>
    private const string DataFolderName = "kestrel-holdem";

    public static int Run(string[] args)
    {
        using var stderr = new TextLog(Console.Error);
        var log = new Log(stderr);
        var start = new GameStart();
        DesktopOptions options;
        string dataDir;
        string? scene;
        string? backendUrl;
        try
        {
            var line = CommandLine.Parse(args, ["--data-dir", "--backend-url", "--screenshot", "--quit-after", "--quit-after-frames", "--perf-log", "--scene"], []);
            if (line.Positional.Count > 0) throw new UsageException($"Unknown command '{line.Positional[0]}'.");
            dataDir = DataFolder.Resolve(DataFolderName, line.Get("--data-dir"));
            backendUrl = line.Get("--backend-url");
            scene = line.Get("--scene");
            if (scene != null && scene != ShowcaseScenes.Table && scene != ShowcaseScenes.Gallery)
                throw new UsageException($"--scene must be {ShowcaseScenes.Table} or {ShowcaseScenes.Gallery}, not '{scene}'.");
            options = new DesktopOptions
            {
                Pictures = WindowContent.Pictures(),
                Sounds = WindowContent.Sounds(),
                ScreenshotPath = line.Get("--screenshot"),
                QuitAfterSeconds = Seconds(line.Get("--quit-after")),
                QuitAfterFrames = line.Has("--quit-after-frames") ? (int)line.GetLong("--quit-after-frames", 0, 1, int.MaxValue) : null,
                PerfLogPath = line.Get("--perf-log"),
                // The backend comes up beside the painting of the pictures, and only once there is a window to play in.
                WindowOpened = scene == null ? () => start.StartBackend(dataDir, backendUrl, log) : null,
            };
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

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
            var exitCode = DesktopHost.Run(options, log, stage =>
            {
                if (scene != null)
                {
                    ShowcaseScenes.Register(stage);
                    stage.Scenes.Load(scene);
                    return;
                }
                start.Begin(stage, dataDir, log);
            });
            return start.Failed ? 1 : exitCode;
        }
        finally
        {
            // The window is closed by now: waiting here freezes nothing the player sees.
            start.ShutdownAsync(TimeSpan.FromSeconds(2)).GetAwaiter().GetResult();
            file?.Dispose();
        }
    }

    /// <summary>
    /// Starts the backend as soon as the window is open (the embedded server takes a moment) without holding up the
    /// window: it comes up on the thread pool while the window paints the pictures, and the game is built on the first
    /// frame after both are ready, so the splash's first request finds it listening. A backend that cannot be had ends
    /// the run with its reason in the log, as soon as the game would have needed it.
    /// </summary>
    private sealed class GameStart
    {
        private Task<BackendConnection>? _backend;
        private Task<ClientServices>? _starting;

        public bool Failed { get; private set; }

        /// <summary>Begins the backend's start; <see cref="Begin"/> builds the game around it once the window is ready.</summary>
        public void StartBackend(string dataDir, string? backendUrl, ILog log)
        {
            var backend = _backend = Task.Run(() => BackendConnection.StartAsync(dataDir, backendUrl, log));
            // The warm-up runs beside the game: a game ready first sends its request meanwhile.
            _ = backend.ContinueWith(started => started.Result.WarmUpAsync(), TaskContinuationOptions.OnlyOnRanToCompletion);
        }

        public void Begin(Stage stage, string dataDir, ILog log)
        {
            var backend = _backend ?? throw new InvalidOperationException("The game was built before its backend was started.");
            var starting = _starting = ClientServices.StartAroundAsync(dataDir, backend, stage.Scheduler, log, stage.Device.Random,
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
                var manager = GameComposition.Install(stage, services);
                var lobbyLogged = false;
                manager.SceneShown += name =>
                {
                    if (name != AppCore.Constants.Scenes.Lobby || lobbyLogged) return;
                    lobbyLogged = true;
                    log.Info($"Lobby shown {ProcessAge.Milliseconds()} ms after the process started.");
                };
                GameComposition.PublishInstances(stage, services);
                GameComposition.Start(stage);
            });
        }

        /// <summary>
        /// Waits for the start to be over and stops a backend that no game took over (the window never opened, or
        /// closed before the pictures were in).
        /// </summary>
        public async Task ShutdownAsync(TimeSpan grace)
        {
            if (Settle() is { } services)
            {
                await services.ShutdownAsync(grace);
                return;
            }
            if (_starting is not null || _backend is null) return;
            try
            {
                await (await _backend).DisposeAsync();
            }
            catch (Exception)
            {
                // Nobody waited for this backend: its failure no longer matters.
            }
        }

        // The services once the start is over, successful or not; none when it failed or never began.
        private ClientServices? Settle()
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
