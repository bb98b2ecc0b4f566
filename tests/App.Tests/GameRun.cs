using AppCore.App.Backend;
using AppCore.App.Shell;
using AppCore.Backend;
using AppCore.Bonus;
using AppCore.Platform;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Platform.Randomness;
using AppCore.Platform.Resources;
using AppCore.Platform.Timing;
using AppCore.Platform.Work;
using AppCore.Profile;
using AppCore.Shell;

namespace App.Tests;

/// <summary>The test classes that start whole games: they run one after another, as the static instances demand.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameRuns
{
    public const string Name = "Game runs";
}

/// <summary>
/// One start of the whole game, headless, on a manual clock, with the data folder of a player: the real backend
/// (the embedded reference server unless the folder's settings name another), the real profile, the shell and its
/// scenes. <see cref="RunUntil"/> runs frames and, while a reply is on its way, waits for it; <see cref="KillAsync"/>
/// ends it as a killed process ends, with nothing saved.
/// </summary>
public sealed class GameRun : IAsyncDisposable
{
    private HttpClient? _http;
    private bool _ended;

    private GameRun(Stage stage, ManualClock clock, MemoryLog log, ClientServices services, BonusGameManager bonus, AttributionService attribution)
    {
        Stage = stage;
        Clock = clock;
        Log = log;
        Services = services;
        Bonus = bonus;
        Attribution = attribution;
    }

    public Stage Stage { get; }
    public ManualClock Clock { get; }
    public MemoryLog Log { get; }
    public ClientServices Services { get; }
    public BonusGameManager Bonus { get; }
    public AttributionService Attribution { get; }
    public Network Network => Services.Network;
    public InstallationId Installation => Services.Installation;
    public StartUpCache StartUp => Services.StartUp;
    public UserProfile Profile => Services.Profile;

    public string? SceneName => Stage.Scenes.ActiveScene?.Name;

    /// <summary>
    /// Starts the game on <paramref name="dataFolder"/>; its backend requests go through <paramref name="http"/> when
    /// given, and its hands are kept in <paramref name="history"/> when given (none, as by default, keeps no history).
    /// </summary>
    public static async Task<GameRun> StartAsync(string dataFolder, HttpMessageHandler? http = null, TimeProvider? time = null, AppCore.Table.History.HandHistory? history = null)
    {
        var client = http is null ? null : new HttpClient(http) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        var scheduler = new Scheduler();
        var clock = new ManualClock(scheduler);
        var log = new MemoryLog();
        // The game's own log in front of the memory, as the app has it in front of the console and the file.
        var gameLog = new Log(log);
        var stage = new Stage(scheduler, gameLog);
        ArtCatalog.RegisterPlaceholders(stage.Resources);
        var services = await ClientServices.StartAsync(dataFolder, null, scheduler, gameLog, new SeededRandom(11),
            new ShellAlerts(stage.Services), stage.Resources, http: client);
        var bonus = new BonusGameManager(services.Store, scheduler, time ?? TimeProvider.System, gameLog, stage.App);
        var attribution = new AttributionService(gameLog);
        // Work kept off the loop is done in step with the manual clock, so what the tests read is there when they look.
        GameComposition.Install(stage, services, bonus, attribution, history: history, background: new InlineWork(scheduler));
        GameComposition.Start(stage);
        return new GameRun(stage, clock, log, services, bonus, attribution) { _http = client };
    }

    /// <summary>Runs the loop until <paramref name="done"/> holds; fails after 60 s of game time or 30 s of waiting for replies.</summary>
    public async Task RunUntil(Func<bool> done, string what)
    {
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var end = Stage.Scheduler.Time + 60;
        while (!done())
        {
            Assert.True(Stage.Scheduler.Time < end, "The game never got to: " + what);
            if (Network.RequestsInFlight > 0 && Services.Replies.Count == 0)
            {
                try
                {
                    await Services.Replies.WaitForPostAsync(guard.Token);
                }
                catch (OperationCanceledException)
                {
                    Assert.Fail("No reply came while waiting for: " + what);
                }
            }
            Clock.Frame();
        }
    }

    /// <summary>
    /// Runs the loop, handing over replies as they come, until <paramref name="happened"/> completes off the loop (a
    /// request held on its way, for one); fails after 30 s of waiting.
    /// </summary>
    public async Task RunUntil(Task happened, string what)
    {
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (!happened.IsCompleted)
        {
            if (Services.Replies.Count == 0)
            {
                // The wait is cancelled when the event wins, so it cannot swallow the signal of a later reply.
                using var either = CancellationTokenSource.CreateLinkedTokenSource(guard.Token);
                var posted = Services.Replies.WaitForPostAsync(either.Token);
                await Task.WhenAny(posted, happened);
                either.Cancel();
                try
                {
                    await posted;
                }
                catch (OperationCanceledException)
                {
                    if (guard.IsCancellationRequested) Assert.Fail("The game never got to: " + what);
                }
            }
            Clock.Frame();
        }
    }

    /// <summary>
    /// On a first start the lobby asks for a name: leaves it empty and plays on, as a player who skips it would (the
    /// game then names the player itself). Does nothing when no entry is open.
    /// </summary>
    public void SkipTheNameEntry()
    {
        var entry = Stage.Root.FindAll<EnterNamePopup>().FirstOrDefault(p => !p.IsDestroyed);
        if (entry is null) return;
        Wait(0.5);
        Tap(entry.okButton);
        Wait(1);
    }

    /// <summary>Runs the loop for <paramref name="seconds"/> of game time, handing over the replies that came meanwhile.</summary>
    public void Wait(double seconds) => Clock.Advance(seconds);

    public T? Find<T>() where T : class => Stage.FindFirst<T>();

    /// <summary>The player's tap on <paramref name="node"/>; fails when something else is in the way.</summary>
    public void Tap(Node node) => Assert.True(Stage.Input.Click(node), $"The tap on {node.Name} did not reach it");

    /// <summary>
    /// Ends the game as a kill or a crash would: no quit handler runs and the store is not saved, so the data folder
    /// keeps what the game had written so far. Requests on their way are dropped, and the embedded server stops.
    /// </summary>
    public async Task KillAsync()
    {
        if (_ended) return;
        _ended = true;
        _http?.Dispose();
        Network.Dispose();
        await Services.Backend.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (_ended) return;
        _ended = true;
        Stage.App.NotifyQuitting();
        await Services.ShutdownAsync(TimeSpan.FromSeconds(5));
        _http?.Dispose();
    }
}
