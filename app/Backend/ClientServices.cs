using System.Net.Http;
using AppCore.Backend;
using AppCore.Platform.Http;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Resources;
using AppCore.Platform.Storage;
using AppCore.Platform.Timing;
using AppCore.Platform.Ui;
using AppCore.Profile;

namespace AppCore.App.Backend;

/// <summary>
/// The app-lifetime services of the profile and the backend client, made once in the order they need each other:
/// the store, the backend, the helper, the profile, and the client that the profile reports its chips to. Replies of
/// the backend reach the game through the scheduler's frames. The game's composition hands them to the shell.
/// </summary>
public sealed class ClientServices : IAsyncDisposable
{
    private readonly IDisposable _replyPump;
    private bool _shutDown;

    private ClientServices(KeyValueStore store, BackendConnection backend, ReplyQueue replies, IDisposable replyPump,
        ProfileStore helper, UserProfile profile, InstallationId installation, StartUpCache startUp, Network network, ChipClaims claims)
    {
        Store = store;
        Backend = backend;
        Replies = replies;
        _replyPump = replyPump;
        ProfileStore = helper;
        Profile = profile;
        Installation = installation;
        StartUp = startUp;
        Network = network;
        Claims = claims;
    }

    /// <summary>The key-value store of the data folder.</summary>
    public KeyValueStore Store { get; }

    /// <summary>The backend in use, embedded or configured.</summary>
    public BackendConnection Backend { get; }

    /// <summary>Where backend replies wait for the next frame.</summary>
    public ReplyQueue Replies { get; }

    /// <summary>The bots' identities and the profile record's store.</summary>
    public ProfileStore ProfileStore { get; }

    /// <summary>The player's profile, not yet loaded: the start-up sequence loads it once the backend has answered.</summary>
    public UserProfile Profile { get; }

    /// <summary>The identifier the backend knows this installation by.</summary>
    public InstallationId Installation { get; }

    /// <summary>The start-up data the backend sent, kept for this run and the next.</summary>
    public StartUpCache StartUp { get; }

    /// <summary>The backend client.</summary>
    public Network Network { get; }

    /// <summary>The claims and purchases that credit the backend's chips to the profile exactly once.</summary>
    public ChipClaims Claims { get; }

    /// <summary>
    /// Opens the store in <paramref name="dataFolder"/>, finds or starts the backend (see
    /// <see cref="BackendConnection.StartAsync"/>), and makes the helper, the profile and the backend client. Throws
    /// <see cref="BackendSetupException"/> when no backend can be had.
    /// </summary>
    /// <param name="dataFolder">The game's data folder; the store and the embedded server's data live there.</param>
    /// <param name="backendUrlOption">The value of "--backend-url", or null.</param>
    /// <param name="scheduler">The main loop; backend replies are handed to it once a frame.</param>
    /// <param name="log">The game's log.</param>
    /// <param name="random">The draws of the bots' identities and the avatar pool.</param>
    /// <param name="alerts">Shows the "Network Error" retry alert.</param>
    /// <param name="resources">The pictures and music of the levels and avatars; path references without it.</param>
    /// <param name="cancellationToken">Cancels the start of the embedded server.</param>
    /// <param name="http">The backend client's HTTP client, owned by the caller; the client makes its own without it.</param>
    public static async Task<ClientServices> StartAsync(string dataFolder, string? backendUrlOption, Scheduler scheduler, ILog log,
        IRandom random, IAlertService alerts, ResourceLibrary? resources = null, CancellationToken cancellationToken = default,
        HttpClient? http = null)
    {
        PrivateFiles.CreateFolder(dataFolder);
        var store = KeyValueStore.Open(dataFolder, log);
        return await StartAsync(store, BackendConnection.StartAsync(dataFolder, backendUrlOption, log, cancellationToken: cancellationToken),
            scheduler, log, random, alerts, resources, http);
    }

    /// <summary>
    /// Makes the services around a backend that is already on its way (see <see cref="BackendConnection.StartAsync"/>):
    /// the game starts it as soon as its window is open, so that it is listening by the time the pictures are painted.
    /// A backend that fails to start fails this too, with its own exception.
    /// </summary>
    /// <param name="sendFunDataEarly">Send the start-up request as soon as the backend is there (see <see cref="Network.SendFunDataEarly"/>).</param>
    public static async Task<ClientServices> StartAroundAsync(string dataFolder, Task<BackendConnection> backendStart, Scheduler scheduler, ILog log,
        IRandom random, IAlertService alerts, ResourceLibrary? resources = null, bool sendFunDataEarly = false)
    {
        PrivateFiles.CreateFolder(dataFolder);
        return await StartAsync(KeyValueStore.Open(dataFolder, log), backendStart, scheduler, log, random, alerts, resources, http: null, sendFunDataEarly);
    }

    private static async Task<ClientServices> StartAsync(KeyValueStore store, Task<BackendConnection> backendStart, Scheduler scheduler, ILog log,
        IRandom random, IAlertService alerts, ResourceLibrary? resources, HttpClient? http, bool sendFunDataEarly = false)
    {
        var backend = await backendStart;
        var replies = new ReplyQueue();
        var pump = replies.Attach(scheduler);
        // The start-up request goes before the rest is made: its answer is what the player waits for.
        var installation = new InstallationId(store, log);
        var network = new Network(backend.Settings, installation, alerts, replies, log, http);
        if (sendFunDataEarly) network.SendFunDataEarly();
        UserProfile? profile = null;
        // The helper and the profile need each other: the profile keeps its records through the helper, and the
        // helper sizes the bots' bankrolls by the level the profile is playing, asked for only once both exist.
        var helper = new ProfileStore(store, random, log,
            () => (profile ?? throw new InvalidOperationException("The bots were asked for before the profile was made.")).CurrentLevelGameSettings);
        profile = new UserProfile(store, helper, random, log, LevelTable.CreateDefault(resources), AvatarTable.CreateDefault(resources), network);
        var claims = new ChipClaims(network, store, profile, log);
        return new ClientServices(store, backend, replies, pump, helper, profile, installation, new StartUpCache(store, log), network, claims);
    }

    /// <summary>
    /// What the app does when it quits: stores the profile, gives the last chip reports up to
    /// <paramref name="grace"/> to reach the backend, then stops the client and the embedded server.
    /// </summary>
    public async Task ShutdownAsync(TimeSpan grace)
    {
        if (_shutDown) return;
        _shutDown = true;
        Profile.OnApplicationQuit();
        using (var deadline = new CancellationTokenSource(grace))
        {
            try
            {
                while (Network.RequestsInFlight > 0)
                {
                    await Replies.WaitForPostAsync(deadline.Token);
                    Replies.Drain();
                }
            }
            catch (OperationCanceledException)
            {
                // Reports still out after the grace are dropped; the stored profile already holds the chips.
            }
        }
        Replies.Drain();
        _replyPump.Dispose();
        Network.Dispose();
        Store.Save();
        await Backend.DisposeAsync();
    }

    /// <summary>Shuts down with a grace of two seconds.</summary>
    public async ValueTask DisposeAsync() => await ShutdownAsync(TimeSpan.FromSeconds(2));
}
