using AppCore.Backend;
using AppCore.Platform.Http;
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;
using AppCore.Platform.Timing;
using AppCore.Platform.Ui;

namespace Backend.Tests;

/// <summary>
/// A backend client on a manual clock: replies reach their callbacks only when a frame runs, as in the game.
/// <see cref="PumpUntil"/> waits for replies to arrive and runs a frame for each.
/// </summary>
public sealed class ClientHarness : IDisposable
{
    public const string HashKey = "0123456789abcdef0123456789abcdef";

    private readonly TempFolder _folder = new();

    public ClientHarness(string baseUrl, string hashKey = HashKey, TimeSpan? timeout = null, HttpClient? http = null)
    {
        Clock = new ManualClock(Scheduler);
        Replies.Attach(Scheduler);
        Store = KeyValueStore.Open(_folder.Path, Log);
        Installation = new InstallationId(Store, Log);
        StartUp = new StartUpCache(Store, Log);
        Network = new Network(new NetworkSettings(baseUrl, hashKey, timeout), Installation, Alerts, Replies, Log, http);
    }

    public Scheduler Scheduler { get; } = new();
    public ManualClock Clock { get; }
    public ReplyQueue Replies { get; } = new();
    public MemoryLog Log { get; } = new();
    public RecordingAlerts Alerts { get; } = new();
    public KeyValueStore Store { get; }
    public InstallationId Installation { get; }
    public StartUpCache StartUp { get; }
    public Network Network { get; }
    public string DataFolder => _folder.Path;

    /// <summary>Runs a frame after each reply that arrives, until <paramref name="done"/> holds.</summary>
    public async Task PumpUntil(Func<bool> done)
    {
        // Only a guard against a hung test; the replies come from loopback servers in far less.
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        Clock.Frame();
        while (!done())
        {
            await Replies.WaitForPostAsync(guard.Token);
            Clock.Frame();
        }
    }

    /// <summary>Sends a request without the popup and returns its outcome as the callback saw it on the loop.</summary>
    public async Task<ResponseNET> Get(string url, Func<string, bool>? isUsable = null)
    {
        ResponseNET? result = null;
        Network.GetRequest(url, r => result = r, isUsable);
        await PumpUntil(() => result is not null);
        return result!;
    }

    /// <summary>Claims with <paramref name="claimId"/>: (true, coins) for an answer, whatever it paid; (false, 0) for none.</summary>
    public async Task<(bool Answered, double Coins)> Claim(string? claimId = null)
    {
        (bool, double)? result = null;
        Network.RequestClaim(claimId, (answered, coins) => result = (answered, coins));
        await PumpUntil(() => result is not null);
        return result!.Value;
    }

    public async Task<FunData> FetchFunData()
    {
        ResponseNET? result = null;
        Network.GetFunData(r => result = r);
        await PumpUntil(() => result is not null);
        Assert.True(BackendJson.TryParse<FunData>(result!.response, out var data));
        return data;
    }

    /// <summary>Every line logged and every alert text shown, for checks that something never appears.</summary>
    public IEnumerable<string> EverythingShownOrLogged() => Log.Messages.Concat(Alerts.Shown.Select(a => a.Title + " " + a.Text));

    public void Dispose()
    {
        Network.Dispose();
        _folder.Dispose();
    }
}

public sealed class RecordingAlerts : IAlertService
{
    public List<(string Title, string Text, string OkLabel, Action? OnOk)> Shown { get; } = new();

    public void Show(string title, string text, string okLabel, Action? onOk) => Shown.Add((title, text, okLabel, onOk));

    /// <summary>The player presses OK on the latest alert.</summary>
    public void PressOk() => Shown[^1].OnOk?.Invoke();
}
