/*
 * Two loopback servers for replies a well-behaved backend would not give. FakeBackend is made
 * through StartAsync, which binds a free port, routes every request to Answer and only then
 * publishes its address; Answer records the path and takes the next reply from the script.
 * SilentServer accepts connections in a background loop and holds them open without writing, so
 * that clients run into their time-out until it is disposed.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Backend.Tests;

/// <summary>
/// An HTTP server on loopback that answers every request from a script of replies (the last one repeats) and
/// remembers the paths it was asked for: for the replies the reference server never gives.
/// </summary>
public sealed class FakeBackend : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly Queue<(int Status, string Body)> _script;
    private (int Status, string Body) _last;

    private FakeBackend(WebApplication app, IEnumerable<(int, string)> script)
    {
        _app = app;
        _script = new Queue<(int, string)>(script);
        // Peek throws on an empty script, so at least one reply is required.
        _last = _script.Peek();
    }

    public string BaseUrl { get; private set; } = "";

    public List<string> Paths { get; } = new();

    public static async Task<FakeBackend> StartAsync(params (int Status, string Body)[] script)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        // Port 0 lets the system choose a free port; the real address can be read only after the
        // start.
        builder.WebHost.UseKestrelCore().UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var fake = new FakeBackend(app, script);
        app.Run(fake.Answer);
        await app.StartAsync();
        fake.BaseUrl = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        return fake;
    }

    private async Task Answer(HttpContext context)
    {
        (int Status, string Body) reply;
        // Requests can arrive in parallel; the lock keeps the recorded paths in the order in which
        // replies are handed out.
        lock (_script)
        {
            Paths.Add(context.Request.Path.Value ?? "");
            // With the script (500, 200) the first request gets 500, the second 200, and later
            // ones 200 again from _last.
            if (_script.Count > 0) _last = _script.Dequeue();
            reply = _last;
        }
        context.Response.StatusCode = reply.Status;
        await context.Response.WriteAsync(reply.Body);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}

/// <summary>Accepts connections on loopback and never says a word: a backend that hangs.</summary>
public sealed class SilentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Holds on to the sockets so that they stay open until Dispose; a closed connection would fail
    /// the client before its time-out.
    /// </summary>
    private readonly List<Socket> _accepted = new();
    private readonly CancellationTokenSource _stop = new();

    public SilentServer()
    {
        _listener.Start();
        _ = AcceptAsync();
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>
    /// Runs until Dispose cancels or closes the listener, and the exceptions this raises are its
    /// normal way out.
    /// </summary>
    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var socket = await _listener.AcceptSocketAsync(_stop.Token);
                lock (_accepted) _accepted.Add(socket);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_accepted) _accepted.ForEach(s => s.Dispose());
    }
}
