using System.Net;
using AppCore.Backend;
using AppCore.Platform.Http;
using AppCore.Shell;

namespace Shell.Tests;

/// <summary>
/// A backend client whose HTTP answers come from a table of canned replies by path prefix, handed to the loop through
/// the reply queue as real ones are. <see cref="Pump"/> waits for the replies in flight and runs a frame for each.
/// </summary>
public sealed class StubBackend : IDisposable
{
    private readonly Handler _handler = new();
    private readonly ShellStage _shell;

    public StubBackend(ShellStage shell)
    {
        _shell = shell;
        Replies.Attach(shell.Scheduler);
        Installation = shell.Stage.Services.Add(new InstallationId(shell.Store, shell.Log));
        StartUp = shell.Stage.Services.Add(new StartUpCache(shell.Store, shell.Log));
        Network = new Network(new NetworkSettings("http://127.0.0.1:9", "0123456789abcdef0123456789abcdef"), Installation,
            new ShellAlerts(shell.Stage.Services), Replies, shell.Log, new HttpClient(_handler));
        shell.Stage.Services.Add(Network);
        Claims = shell.Stage.Services.Add(new ChipClaims(Network, shell.Store, shell.Profile, shell.Log));
    }

    public ReplyQueue Replies { get; } = new();
    public InstallationId Installation { get; }
    public StartUpCache StartUp { get; }
    public Network Network { get; }
    public ChipClaims Claims { get; }
    public List<string> Paths => _handler.Paths;

    /// <summary>The queries of the requests, in the order of <see cref="Paths"/> ("" for none).</summary>
    public List<string> Queries => _handler.Queries;

    /// <summary>Answers requests whose path starts with <paramref name="pathPrefix"/> with <paramref name="body"/>.</summary>
    public void Answer(string pathPrefix, string body, HttpStatusCode status = HttpStatusCode.OK) => _handler.Replies[pathPrefix] = (status, body);

    /// <summary>
    /// Keeps the next request under <paramref name="pathPrefix"/> on its way until the returned action lets it go; its
    /// answer is looked up then.
    /// </summary>
    public Action HoldNext(string pathPrefix)
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _handler.Held = (pathPrefix, gate);
        return () => gate.TrySetResult();
    }

    /// <summary>Runs a frame for each reply until none is on its way.</summary>
    public Task Pump() => PumpUntil(() => Network.RequestsInFlight == 0);

    /// <summary>Runs a frame for each reply until <paramref name="done"/> holds.</summary>
    public async Task PumpUntil(Func<bool> done)
    {
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (!done())
        {
            if (Replies.Count == 0) await Replies.WaitForPostAsync(guard.Token);
            _shell.Clock.Frame();
        }
    }

    public void Dispose()
    {
        Network.Dispose();
    }

    private sealed class Handler : HttpMessageHandler
    {
        public Dictionary<string, (HttpStatusCode Status, string Body)> Replies { get; } = new();
        public List<string> Paths { get; } = new();
        public List<string> Queries { get; } = new();
        public (string Prefix, TaskCompletionSource Gate)? Held;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var path = request.RequestUri!.AbsolutePath;
            lock (Paths)
            {
                Paths.Add(path);
                Queries.Add(request.RequestUri.Query);
            }
            if (Held is { } held && path.StartsWith(held.Prefix, StringComparison.Ordinal))
            {
                Held = null;
                await held.Gate.Task.WaitAsync(cancellationToken);
            }
            var (status, body) = Replies.FirstOrDefault(r => path.StartsWith(r.Key, StringComparison.Ordinal)).Value;
            return new HttpResponseMessage(body is null ? HttpStatusCode.NotFound : status) { Content = new StringContent(body ?? "") };
        }
    }
}
