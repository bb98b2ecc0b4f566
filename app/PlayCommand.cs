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
using AppCore.Profile.Statistics;
using AppCore.Shell;
using AppCore.Table;
using AppCore.Table.History;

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
            new("--scene Table|Tournament|Gallery", "sit down at the first level's table, at the stored sit-and-go (or a new Sit & Go 10K), or open the gallery of painted pictures, instead of the start-up"),
            new("--screenshot FILE.png", "write a picture of the window to FILE.png once the first animations have settled"),
            new("--screenshot-at showdown", "with --screenshot: take the picture at the table's first showdown instead, the player checking or calling until then"),
            new("--quit-after SECONDS", "close the window after this many seconds"),
            new("--quit-after-frames N", "close the window after N frames"),
            new("--quit-after-hands N", "close the window once N hands have been played at the table"),
            new("--frame-step SECONDS", "for tests: every frame moves the game's clock on by SECONDS (at most 0.25) and the window draws as fast as it can, so hands play at the machine's speed"),
            new("--perf-log FILE", "write each frame's work time to FILE, with a summary on its first line"),
            new("--version", "print the game's version (and the commit it was built from) and exit"),
            CommandHelp.HelpOption,
        ]);

    private const string LogFileName = "kestrel-holdem.log";
    private const string HistoryFolderName = "history";

    // The game's own files in the data folder, by the start of their names (a backup, a file kept aside, a temporary one).
    private static readonly string[] OwnFiles = [KeyValueStore.FileName, BackendSettingsFile.FileName, LogFileName, "reminders.json"];

    /// <summary>The folder inside the data folder where the painted pictures and baked fonts are kept between starts.</summary>
    private const string CacheFolderName = "cache";

    /// <summary>The game's name and the version it was built as, as "--version" and the log's first line give it.</summary>
    public static string VersionLine => $"Kestrel Hold'em {BuildVersion.Of(typeof(PlayCommand).Assembly)}";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the game; help and usage go to <paramref name="output"/>, problems and the log to <paramref name="errors"/>.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (args is ["help", ..] || CommandLine.AsksForHelp(args))
        {
            CommandHelp.WriteAll(output);
            return 0;
        }
        if (args is ["--version"])
        {
            output.WriteLine(VersionLine);
            return 0;
        }

        var start = new GameStart();
        // Set once the folder is checked and the log is open, both before the window opens and starts the backend.
        var dataDir = "";
        Log? log = null;
        DesktopOptions options;
        string? dataDirOption;
        var table = new TableWatch();
        int? quitAfterHands;
        string? scene;
        string? backendUrl;
        LogLevel logLevel;
        try
        {
            var line = CommandLine.Parse(args, ["--data-dir", "--backend-url", "--screenshot", "--screenshot-at", "--quit-after", "--quit-after-frames", "--quit-after-hands", "--frame-step", "--perf-log", "--scene", "--log-level"], []);
            if (line.Positional.Count > 0) throw new UsageException($"Unknown command '{line.Positional[0]}'.");
            dataDirOption = line.Get("--data-dir");
            backendUrl = line.Get("--backend-url");
            logLevel = line.GetLogLevel();
            scene = line.Get("--scene");
            if (scene != null && scene != ShowcaseScenes.Table && scene != ShowcaseScenes.Tournament && scene != ShowcaseScenes.Gallery)
                throw new UsageException($"--scene must be {ShowcaseScenes.Table}, {ShowcaseScenes.Tournament} or {ShowcaseScenes.Gallery}, not '{scene}'.");
            if (line.Get("--screenshot-at") is { } moment && moment != "showdown")
                throw new UsageException($"--screenshot-at must be showdown, not '{moment}'.");
            table.AwaitShowdown = line.Has("--screenshot-at") && line.Has("--screenshot");
            quitAfterHands = line.Has("--quit-after-hands") ? (int)line.GetLong("--quit-after-hands", 0, 1, int.MaxValue) : null;
            options = new DesktopOptions
            {
                ScreenshotWhen = line.Has("--screenshot-at") ? () => table.ShowsShowdown : null,
                Pictures = WindowContent.Pictures(),
                Sounds = WindowContent.Sounds(),
                ScreenshotPath = line.Get("--screenshot"),
                QuitAfterSeconds = Seconds(line.Get("--quit-after")),
                QuitAfterFrames = line.Has("--quit-after-frames") ? (int)line.GetLong("--quit-after-frames", 0, 1, int.MaxValue) : null,
                FrameStep = FrameStep(line.Get("--frame-step")),
                PerfLogPath = line.Get("--perf-log"),
                // The backend comes up beside the window's opening and the loading of the pictures, and only once
                // there is a display to play on.
                DisplayFound = scene != ShowcaseScenes.Gallery ? () => start.StartBackend(dataDir, backendUrl, log!) : null,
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
        if (DataDirOption.Problem(dataDirOption, out dataDir) is { } problem)
        {
            errors.WriteLine(problem);
            return 2;
        }

        // The painted pictures are kept in the data folder, known only now that it has been checked.
        options = options with { CacheFolder = Path.Combine(dataDir, CacheFolderName) };

        using var stderr = new TextLog(errors, minimum: logLevel);
        log = new Log(stderr);
        TextLog? file = null;
        string? fileProblem = null;
        try
        {
            PrivateFiles.CreateFolder(dataDir);
            PrivateFiles.TightenInstall(dataDir, OwnFiles, [HistoryFolderName, CacheFolderName, BackendConnection.ServerFolderName], log);
            file = TextLog.AppendToFile(Path.Combine(dataDir, LogFileName), logLevel);
            // Every run in the log file starts with the build it is, so a report names the version along with what
            // went wrong. The terminal shows it only at debug level: there a missing display stays one line.
            file.Write(LogLevel.Info, VersionLine);
            log.AddSink(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fileProblem = e.Message;
        }
        stderr.Write(LogLevel.Debug, VersionLine);
        if (fileProblem != null) log.Warning($"Cannot write the log file in {dataDir}: {fileProblem}");
        try
        {
            var exitCode = DesktopHost.Run(options, log, stage =>
            {
                if (scene == ShowcaseScenes.Gallery)
                {
                    ShowcaseScenes.Register(stage);
                    stage.Scenes.Load(scene);
                    return;
                }
                table.Watch(stage, quitAfterHands);
                start.Begin(stage, dataDir, log, openTable: scene == ShowcaseScenes.Table, openTournament: scene == ShowcaseScenes.Tournament);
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
    /// Starts the backend as soon as there is a display (the embedded server takes a moment) without holding up the
    /// window: it comes up on the thread pool while the window opens and loads the pictures, and the start-up request
    /// goes out the moment it listens, so its answer is usually in by the time the splash asks for it. The game is
    /// built on the first frame after both are ready. A backend that cannot be had ends the run with its reason in the
    /// log, as soon as the game would have needed it.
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
            // The reading of the start-up reply is readied beside the window's opening, before the reply can come.
            _ = Task.Run(BackendConnection.WarmUpReading);
            // And of the player's statistics, which the game's first frame reads.
            _ = Task.Run(PlayerStatistics.WarmUpReading);
            // The client's road too, while the server starts; the server readies its own before it listens.
            _ = Task.Run(BackendConnection.WarmUpClientAsync);
        }

        /// <param name="openTable">Sit down at the first level's table at once, skipping the start-up screen and the lobby.</param>
        public void Begin(Stage stage, string dataDir, ILog log, bool openTable, bool openTournament = false)
        {
            var backend = _backend ?? throw new InvalidOperationException("The game was built before its backend was started.");
            var starting = _starting = ClientServices.StartAroundAsync(dataDir, backend, stage.Scheduler, log, stage.Device.Random,
                new ShellAlerts(stage.Services), stage.Resources, sendFunDataEarly: true);
            IDisposable? poll = null;
            poll = stage.Scheduler.AddUpdate(_ =>
            {
                if (!starting.IsCompleted) return;
                poll!.Dispose();
                if (starting.Exception?.GetBaseException() is { } failure)
                {
                    // The log's line goes to standard error as well; the window says it too and waits for the player.
                    log.Error(failure is BackendSetupException ? failure.Message : "The game cannot start: " + failure);
                    Failed = true;
                    StartFailure.Show(stage, failure is BackendSetupException ? failure.Message : "The game cannot start: " + failure.Message);
                    return;
                }
                var services = starting.Result;
                var manager = GameComposition.Install(stage, services, history: new HandHistory(Path.Combine(dataDir, HistoryFolderName), TimeProvider.System, log), dataDir: dataDir);
                var lobbyLogged = false;
                manager.SceneShown += name =>
                {
                    if (name != AppCore.Constants.Scenes.Lobby || lobbyLogged) return;
                    lobbyLogged = true;
                    log.Info($"Lobby shown {ProcessAge.Milliseconds()} ms after the process started.");
                };
                if (openTable) GameComposition.OpenTable(stage, services);
                else if (openTournament) GameComposition.OpenTable(stage, services, tournament: true);
                else GameComposition.Start(stage);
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

    /// <summary>
    /// Follows the open table for the window's own options: the moment a showdown's winner has been on show for a
    /// second ("--screenshot-at showdown"), and the end of the run after some hands ("--quit-after-hands").
    /// </summary>
    private sealed class TableWatch
    {
        private const double SettleSeconds = 1;
        private double? _winnerSince;
        private bool _showdownSeen;

        public bool ShowsShowdown { get; private set; }

        /// <summary>Whether the run waits for a showdown before it may quit after its hands.</summary>
        public bool AwaitShowdown { get; set; }

        public void Watch(Stage stage, int? quitAfterHands)
        {
            PokerScene? scene = null;
            stage.Scenes.SceneLoaded += loaded => scene = loaded.Root.FindFirst<PokerScene>();
            stage.Scheduler.AddUpdate(_ =>
            {
                if (scene is not { IsDestroyed: false }) return;
                var manager = scene.Context.Manager;
                if (!manager.ShowingWinner || manager.boardBar.cards.Count < 5) _winnerSince = null;
                else _winnerSince ??= stage.Scheduler.Time;
                ShowsShowdown = _winnerSince is { } since && stage.Scheduler.Time - since >= SettleSeconds;
                _showdownSeen |= ShowsShowdown;
                // Until then the player checks or calls at once. Folding when his time runs out, he would leave a table
                // whose bots all fold to one raiser playing on without a showdown for as long as that lasts.
                if (AwaitShowdown && !_showdownSeen && scene.Context.Controls is { IsMyTurn: true } controls)
                {
                    if (scene.Context.Game.Hand.ToCall == 0) controls.OnCheckButtonClicked();
                    else controls.OnCallButtonClicked();
                }
                var history = stage.Services.Get<HandHistory>();
                // A run asked for a showdown's picture plays on until it has had one.
                if (quitAfterHands is { } hands && history.HandsRecorded >= hands && !manager.ShowingPayout &&
                    (_showdownSeen || !AwaitShowdown))
                    stage.App.Quit();
            });
        }
    }

    // The headless table's clock jumps at most a quarter of a second at a time; a longer step would let a tween or a
    // timer leap further than any tested run does.
    private const double LongestFrameStep = 0.25;

    private static double? FrameStep(string? text)
    {
        if (text == null) return null;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds <= 0 || seconds > LongestFrameStep)
            throw new UsageException($"--frame-step must be a number of seconds above 0 and at most {LongestFrameStep.ToString(CultureInfo.InvariantCulture)}, not '{text}'.");
        return seconds;
    }

    private static double? Seconds(string? text)
    {
        if (text == null) return null;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds <= 0 || double.IsInfinity(seconds))
            throw new UsageException($"--quit-after must be a positive number of seconds, not '{text}'.");
        return seconds;
    }
}
