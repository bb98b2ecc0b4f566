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

    private ServerHarness(string dataDirectory, bool ownsDirectory, TimeProvider? time, bool sandboxPurchases)
    {
        SandboxPurchases = sandboxPurchases;
        DataDirectory = dataDirectory;
        _ownsDirectory = ownsDirectory;
        _time = time;
    }

    public string DataDirectory { get; }

    public bool SandboxPurchases { get; }

    public ReferenceServer Server { get; private set; } = null!;

    public HttpClient Client { get; private set; } = null!;

    public string HashKey => Server.HashKey;

    public string ConfigurationPath => Path.Combine(DataDirectory, "server.json");

    /// <summary>Everything logged by every start of this harness; read it once the server has stopped.</summary>
    public string LogText => _log.ToString();

    public static async Task<ServerHarness> StartAsync(string? dataDirectory = null, TimeProvider? time = null, bool sandboxPurchases = true)
    {
        var harness = new ServerHarness(dataDirectory ?? NewDataDirectory(), dataDirectory is null, time, sandboxPurchases);
        await harness.StartServerAsync();
        return harness;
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
        var exit = await ServerCommandLine.RunAsync(["grant", guid, coins.ToString(), "--data-dir", DataDirectory], output, error, CancellationToken.None);
        Assert.True(exit == 0, $"grant exited {exit}: {error}");
    }

    public static string NewGuid() => Guid.NewGuid().ToString("D");

    private async Task StartServerAsync()
    {
        var options = new ReferenceServerOptions
        {
            Url = "http://127.0.0.1:0",
            DataDirectory = DataDirectory,
            SandboxPurchases = SandboxPurchases,
            LoggerProvider = new TextWriterLoggerProvider(TextWriter.Synchronized(_log)),
        };
        if (_time is not null)
            options.TimeProvider = _time;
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
