using System.Net;
using System.Net.Sockets;

namespace App.Tests;

/// <summary>
/// A loopback port held from the first moment to the last: bound but not listening, it refuses every connection as a
/// backend that is down does; once <see cref="ForwardTo"/> is called it accepts them and relays each to a server
/// started on a port of its own. No other program can take the port in between, as it could if it were let go and
/// bound again.
/// </summary>
internal sealed class HeldPort : IAsyncDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Task> _relays = [];
    private Task _accepting = Task.CompletedTask;

    public HeldPort()
    {
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)_socket.LocalEndPoint!).Port;
    }

    public int Port { get; }

    /// <summary>Starts answering: every connection from now on is relayed to <paramref name="baseUrl"/>.</summary>
    public void ForwardTo(string baseUrl)
    {
        var target = new Uri(baseUrl);
        _socket.Listen();
        _accepting = AcceptAsync(target, _stop.Token);
    }

    private async Task AcceptAsync(Uri target, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await _socket.AcceptAsync(stop);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            lock (_relays) _relays.Add(RelayAsync(client, target, stop));
        }
    }

    private static async Task RelayAsync(Socket client, Uri target, CancellationToken stop)
    {
        using var server = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            await server.ConnectAsync(new IPEndPoint(IPAddress.Loopback, target.Port), stop);
            await using var fromClient = new NetworkStream(client, ownsSocket: false);
            await using var fromServer = new NetworkStream(server, ownsSocket: false);
            // Each way ends when its sender closes; the close is passed on so the other side sees the end too.
            await Task.WhenAll(Pipe(fromClient, server, stop), Pipe(fromServer, client, stop));
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or IOException or ObjectDisposedException)
        {
            // One side went away; the other follows when the sockets close.
        }
        finally
        {
            client.Dispose();
        }
    }

    private static async Task Pipe(Stream from, Socket to, CancellationToken stop)
    {
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await from.ReadAsync(buffer, stop)) > 0)
            await to.SendAsync(buffer.AsMemory(0, read), SocketFlags.None, stop);
        to.Shutdown(SocketShutdown.Send);
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _socket.Dispose();
        await _accepting;
        Task[] relays;
        lock (_relays) relays = [.. _relays];
        await Task.WhenAll(relays);
        _stop.Dispose();
    }
}
