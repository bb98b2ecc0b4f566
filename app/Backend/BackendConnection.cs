using AppCore.Backend;
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;
using Kestrel.Server;

namespace AppCore.App.Backend;

/// <summary>
/// The backend the game talks to. With no backend URL configured (neither "--backend-url" nor "backendUrl" in the
/// settings file) the game runs the reference server itself, on 127.0.0.1 with a free port and its data in the
/// "server" folder of the data folder, and uses that server's hash key. A configured URL must be https unless it is
/// on loopback, and comes with its hash key from the settings file or the environment.
/// </summary>
public sealed class BackendConnection : IAsyncDisposable
{
    /// <summary>The name of the embedded server's folder inside the data folder.</summary>
    public const string ServerFolderName = "server";

    private const string EmbeddedUrl = "http://127.0.0.1:0";

    private readonly ReferenceServer? _server;

    private BackendConnection(NetworkSettings settings, ReferenceServer? server)
    {
        Settings = settings;
        _server = server;
    }

    /// <summary>Where the client sends its requests, with which hash key and time-out.</summary>
    public NetworkSettings Settings { get; }

    /// <summary>True when the game runs the backend itself.</summary>
    public bool IsEmbedded => _server is not null;

    /// <summary>
    /// Where the embedded server moved its damaged database when it started with a fresh one, or null when nothing
    /// was damaged (or the backend is not embedded).
    /// </summary>
    public string? DamagedDatabaseKeptAs => _server?.DamagedDatabaseKeptAs;

    /// <summary>
    /// Finds or starts the backend. <paramref name="backendUrlOption"/> is the value of "--backend-url", if given;
    /// <paramref name="environment"/> reads environment variables (the process's own by default). Throws
    /// <see cref="BackendSetupException"/>, with a message fit for the operator, when the settings cannot be used or
    /// the embedded server cannot start.
    /// </summary>
    public static async Task<BackendConnection> StartAsync(string dataFolder, string? backendUrlOption, ILog log,
        Func<string, string?>? environment = null, CancellationToken cancellationToken = default)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var file = BackendSettingsFile.Read(dataFolder);
        TimeSpan? timeout = file.BackendTimeoutSeconds is { } seconds ? TimeSpan.FromSeconds(seconds) : null;
        var url = string.IsNullOrWhiteSpace(backendUrlOption) ? file.BackendUrl : backendUrlOption;

        if (!string.IsNullOrWhiteSpace(url))
        {
            if (!BackendAddress.TryNormalizeBaseUrl(url, out var baseUrl, out var problem))
            {
                if (!string.IsNullOrWhiteSpace(backendUrlOption)) throw new BackendSetupException(problem);
                // A URL from the file: the player is sent to the file and its member, not only to the address.
                throw BackendSettingsFile.Unusable(Path.Combine(dataFolder, BackendSettingsFile.FileName), $"\"backendUrl\" is unusable: {problem.TrimEnd('.')}",
                    "Mend it, or leave \"backendUrl\" out to play on the game's own backend.");
            }
            var fromEnvironment = environment(BackendSettingsFile.HashKeyVariable) is { Length: > 0 } variable ? variable : null;
            var key = fromEnvironment ?? file.BackendHashKey;
            if (!BackendAddress.IsHashKey(key))
                throw new BackendSetupException(
                    $"The backend at {baseUrl} needs its hash key, 32 lowercase hexadecimal characters, as \"backendHashKey\" in " +
                    $"{Path.Combine(dataFolder, BackendSettingsFile.FileName)} or in the environment variable {BackendSettingsFile.HashKeyVariable}.");
            log.Info("Backend: " + baseUrl);
            // The player is pointed at the setting the key really came from.
            var keyRefused = fromEnvironment is null
                ? null
                : $"The backend refused this game's key; check the environment variable {BackendSettingsFile.HashKeyVariable}";
            return new BackendConnection(new NetworkSettings(baseUrl, key!, timeout, keyRefused), null);
        }

        var serverFolder = Path.Combine(dataFolder, ServerFolderName);
        ReferenceServer server;
        try
        {
            // The database holds every installation's identifier: its folder is the player's alone before it exists.
            PrivateFiles.CreateFolder(serverFolder);
            server = await ReferenceServer.StartAsync(EmbeddedUrl, serverFolder, cancellationToken);
            // SQLite makes its files with the usual mode, and its journal takes the database's: once the database is
            // private, so is every file it makes after.
            PrivateFiles.TightenFiles(serverFolder);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            throw new BackendSetupException($"The game's own backend cannot start: {e.Message}", e);
        }
        log.Info($"Backend: embedded server on {server.BaseUrl} with its data in {serverFolder}");
        return new BackendConnection(new NetworkSettings(server.BaseUrl, server.HashKey, timeout), server);
    }

    /// <summary>
    /// Readies the HTTP client's own road (the handler, the connection pool, the connect, writing a request and reading
    /// a reply) while the embedded server is still starting, with one request to a loopback port of its own that
    /// answers "{}" and closes: the real first request no longer pays for those first calls. Never throws, and gives up
    /// after two seconds.
    /// </summary>
    public static async Task WarmUpClientAsync()
    {
        try
        {
            using var giveUp = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            listener.Start();
            try
            {
                var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
                using var http = new HttpClient();
                var asking = http.GetStringAsync($"http://127.0.0.1:{port}/", giveUp.Token);
                using (var peer = await listener.AcceptTcpClientAsync(giveUp.Token))
                {
                    var stream = peer.GetStream();
                    // What was asked is of no interest: only the end of its headers, so that the answer follows them.
                    var asked = new byte[4096];
                    var length = 0;
                    while (length < asked.Length && asked.AsSpan(0, length).IndexOf("\r\n\r\n"u8) < 0)
                    {
                        var read = await stream.ReadAsync(asked.AsMemory(length), giveUp.Token);
                        if (read == 0) break;
                        length += read;
                    }
                    await stream.WriteAsync(WarmUpReply, giveUp.Token);
                }
                await asking;
            }
            finally
            {
                listener.Stop();
            }
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or System.Net.Sockets.SocketException or IOException)
        {
            // Only a warm-up: the real request meets and reports whatever is wrong.
        }
    }

    private static readonly byte[] WarmUpReply =
        "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{}"u8.ToArray();

    /// <summary>
    /// Readies the reading of a start-up record, whose first one otherwise takes a good part of the first request's
    /// time in the JSON reader's first calls. Touches nothing but the reader; any thread, any time.
    /// </summary>
    public static void WarmUpReading() => BackendJson.TryParse<FunData>(BackendJson.Write(new FunData()), out _);

    /// <summary>Stops the embedded server, if the game runs one.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_server is not null) await _server.DisposeAsync();
    }
}
