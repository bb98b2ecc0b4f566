using System.Net;
using System.Text.Json;
using Kestrel.Server.Logging;

namespace Kestrel.Server.Tests;

/// <summary>A real server on a free loopback port, its data in a folder of its own, its log kept in memory.</summary>
public sealed class ServerHarness : IAsyncDisposable
{
    private readonly StringWriter _log = new();
    private readonly TimeProvider? _time;
    private readonly bool _ownsDirectory;

    private Action<ReferenceServerOptions>? _configure;

    private ServerHarness(string dataDirectory, bool ownsDirectory, TimeProvider? time, bool sandboxPurchases, string? database)
    {
        Database = database;
        SandboxPurchases = sandboxPurchases;
        DataDirectory = dataDirectory;
        _ownsDirectory = ownsDirectory;
        _time = time;
    }

    public string DataDirectory { get; }

    /// <summary>The PostgreSQL connection string, or null for a server on SQLite in its data folder.</summary>
    public string? Database { get; }

    public bool SandboxPurchases { get; }

    public ReferenceServer Server { get; private set; } = null!;

    public HttpClient Client { get; private set; } = null!;

    public string HashKey => Server.HashKey;

    public string ConfigurationPath => Path.Combine(DataDirectory, "server.json");

    /// <summary>Everything logged by every start of this harness; read it once the server has stopped.</summary>
    public string LogText => _log.ToString();

    public static async Task<ServerHarness> StartAsync(string? dataDirectory = null, TimeProvider? time = null, bool sandboxPurchases = true)
    {
        var harness = new ServerHarness(dataDirectory ?? NewDataDirectory(), dataDirectory is null, time, sandboxPurchases, null);
        await harness.StartServerAsync();
        return harness;
    }

    /// <summary>Starts a server on <paramref name="storage"/>: SQLite in its data folder, or a fresh database of the run's cluster.</summary>
    public static async Task<ServerHarness> StartAsync(Storage storage, PostgresCluster cluster, TimeProvider? time = null, bool sandboxPurchases = true)
    {
        var database = storage == Storage.Postgres ? await cluster.CreateDatabaseAsync() : null;
        return await StartOnAsync(database, time, sandboxPurchases);
    }

    /// <summary>Starts a server with a data folder of its own on <paramref name="database"/>, or on SQLite when it is null.</summary>
    public static async Task<ServerHarness> StartOnAsync(string? database, TimeProvider? time = null, bool sandboxPurchases = true,
        Action<ReferenceServerOptions>? configure = null)
    {
        var harness = new ServerHarness(NewDataDirectory(), true, time, sandboxPurchases, database) { _configure = configure };
        await harness.StartServerAsync();
        return harness;
    }

    /// <summary>Opens the server's database directly, to look at what it stored.</summary>
    public async Task<System.Data.Common.DbConnection> OpenDatabaseAsync(bool writable = false)
    {
        System.Data.Common.DbConnection connection = Database is null
            ? new Microsoft.Data.Sqlite.SqliteConnection(
                $"Data Source={Path.Combine(DataDirectory, "server.db")};Mode={(writable ? "ReadWrite" : "ReadOnly")};Pooling=False")
            : new Npgsql.NpgsqlConnection(Database + ";Pooling=false");
        await connection.OpenAsync();
        return connection;
    }

    /// <summary>Runs a query on the server's database and returns its first column's first value.</summary>
    public async Task<object?> QueryAsync(string sql)
    {
        await using var connection = await OpenDatabaseAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        return await command.ExecuteScalarAsync();
    }

    public static string NewDataDirectory() =>
        Path.Combine(Path.GetTempPath(), "kestrel-server-tests", Guid.NewGuid().ToString("N"));

    public async Task RestartAsync()
    {
        await StopServerAsync();
        await StartServerAsync();
    }

    public async Task StopServerAsync()
    {
        Client.Dispose();
        await Server.StopAsync();
    }

    public Task<HttpResponseMessage> GetAsync(string path) => Client.GetAsync(path);

    public async Task<JsonElement> GetJsonAsync(string path)
    {
        using var response = await Client.GetAsync(path);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"GET {path} answered {(int)response.StatusCode}: {body}");
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        using var document = JsonDocument.Parse(body);
        return document.RootElement.Clone();
    }

    public Task<JsonElement> FetchStartUpDataAsync(string guid, string isTablet = "0") =>
        GetJsonAsync($"/funplay/get_fun_data/{isTablet}/{HashKey}/{guid}");

    public async Task<double> ClaimAsync(string guid, string? claimId = null)
    {
        var reply = await GetJsonAsync(claimId is null ? $"/funplay/claim/{guid}" : $"/funplay/claim/{guid}?claim_id={claimId}");
        Assert.Equal("OK", reply.GetProperty("status").GetString());
        return reply.GetProperty("coins").GetDouble();
    }

    /// <summary>Queues chips through the grant command, exactly as an operator would.</summary>
    public async Task GrantAsync(string guid, long coins)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        string[] args = Database is null
            ? ["grant", guid, coins.ToString(), "--data-dir", DataDirectory]
            : ["grant", guid, coins.ToString(), "--database", Database];
        var exit = await ServerCommandLine.RunAsync(args, output, error, CancellationToken.None);
        Assert.True(exit == 0, $"grant exited {exit}: {error}");
    }

    /// <summary>
    /// Makes an edited server.json the one served from the next start: on SQLite it already is; instances sharing a
    /// database take theirs from the database, so it is published there as an operator would.
    /// </summary>
    public async Task PublishConfigurationAsync()
    {
        if (Database is null)
            return;
        var error = new StringWriter();
        var exit = await ServerCommandLine.RunAsync(["publish-config", "--data-dir", DataDirectory, "--database", Database], new StringWriter(), error,
            CancellationToken.None);
        Assert.True(exit == 0, $"publish-config exited {exit}: {error}");
    }

    public static string NewGuid() => Guid.NewGuid().ToString("D");

    private async Task StartServerAsync()
    {
        var options = new ReferenceServerOptions
        {
            Url = "http://127.0.0.1:0",
            DataDirectory = DataDirectory,
            SandboxPurchases = SandboxPurchases,
            Database = Database,
            LoggerProvider = new TextWriterLoggerProvider(TextWriter.Synchronized(_log)),
        };
        if (_time is not null)
            options.TimeProvider = _time;
        _configure?.Invoke(options);
        Server = await ReferenceServer.StartAsync(options);
        Client = new HttpClient { BaseAddress = new Uri(Server.BaseUrl) };
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        if (_ownsDirectory)
            Directory.Delete(DataDirectory, recursive: true);
    }
}
