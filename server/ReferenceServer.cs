using Kestrel.Server.Configuration;
using Kestrel.Server.Data;
using Kestrel.Server.Endpoints;
using Kestrel.Server.Logging;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;

namespace Kestrel.Server;

/// <summary>
/// The game's reference backend: serves the start-up data, terms acceptance, chip claims, statistics and
/// store purchases over HTTP, with its state in SQLite. The stand-alone program and a game that embeds
/// the server both start it through <see cref="StartAsync(ReferenceServerOptions, CancellationToken)"/>.
/// </summary>
public sealed class ReferenceServer : IAsyncDisposable
{
    private const string LogCategory = "Kestrel.Server";

    private readonly WebApplication _app;
    private readonly ServerStore _store;
    private int _stopped;

    private ReferenceServer(WebApplication app, ServerStore store, string baseUrl, string hashKey, string dataDirectory)
    {
        _app = app;
        _store = store;
        BaseUrl = baseUrl;
        HashKey = hashKey;
        DataDirectory = dataDirectory;
    }

    /// <summary>Gets the address the server is bound to, such as "http://127.0.0.1:41234", with the real port.</summary>
    public string BaseUrl { get; }

    /// <summary>Gets the hash key that start-up requests must carry. It is a secret: never log it.</summary>
    public string HashKey { get; }

    /// <summary>Gets the full path of the folder holding server.json and the database.</summary>
    public string DataDirectory { get; }

    /// <summary>Gets the full path of the configuration file the server serves.</summary>
    public string ConfigurationPath => Path.Combine(DataDirectory, ServerSettingsFile.FileName);

    /// <summary>Starts a server without logging, as a game embedding it would.</summary>
    /// <param name="url">The address to listen on; "http://127.0.0.1:0" picks a free port.</param>
    /// <param name="dataDirectory">The folder for server.json and the database; created when missing.</param>
    /// <param name="cancellationToken">Cancels the start.</param>
    /// <returns>The running server.</returns>
    /// <exception cref="ServerConfigurationException">server.json exists but cannot be used; it is left untouched.</exception>
    public static Task<ReferenceServer> StartAsync(string url, string dataDirectory, CancellationToken cancellationToken = default) =>
        StartAsync(new ReferenceServerOptions { Url = url, DataDirectory = dataDirectory }, cancellationToken);

    /// <summary>
    /// Starts a server: reads server.json (writing it with a new hash key on the very first start),
    /// creates the database schema when needed, and begins listening.
    /// </summary>
    /// <param name="options">Where to listen, where the data lives and where log lines go.</param>
    /// <param name="cancellationToken">Cancels the start.</param>
    /// <returns>The running server.</returns>
    /// <exception cref="ServerConfigurationException">server.json exists but cannot be used; it is left untouched.</exception>
    /// <exception cref="IOException">The data folder cannot be written or the address cannot be bound.</exception>
    public static async Task<ReferenceServer> StartAsync(ReferenceServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var urlProblem = FindUrlProblem(options.Url);
        if (urlProblem is not null)
            throw new ArgumentException(urlProblem, nameof(options));
        var dataDirectory = Path.GetFullPath(options.DataDirectory);
        Directory.CreateDirectory(dataDirectory);

        var settings = ServerSettingsFile.LoadOrCreate(dataDirectory);
        var store = await ServerStore.OpenAsync(dataDirectory, options.TimeProvider, cancellationToken);
        var app = Build(options, dataDirectory);
        try
        {
            var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory);
            var requestLogging = new RequestLogging(log, settings.HashKey);
            app.Use(requestLogging.InvokeAsync);
            new FunPlayEndpoints(settings, store, log).Map(app);

            await app.StartAsync(cancellationToken);
            var addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>();
            var baseUrl = addresses.Addresses.First();
            log.LogInformation("Listening on {BaseUrl} with data in {DataDirectory}", baseUrl, dataDirectory);
            return new ReferenceServer(app, store, baseUrl, settings.HashKey, dataDirectory);
        }
        catch
        {
            await app.DisposeAsync();
            store.Close();
            throw;
        }
    }

    /// <summary>Says what is wrong with a listening address, or returns null when the server can listen on it.</summary>
    /// <param name="url">One address, or several separated by ';'.</param>
    /// <returns>A message naming the address and the fault, or null.</returns>
    public static string? FindUrlProblem(string url)
    {
        var addresses = url.Split(';', StringSplitOptions.TrimEntries);
        foreach (var address in addresses)
        {
            BindingAddress parsed;
            try
            {
                parsed = BindingAddress.Parse(address);
            }
            catch (FormatException)
            {
                return $"\"{address}\" is not an address to listen on, such as {ReferenceServerOptions.DefaultUrl}.";
            }

            // There is no certificate to serve HTTPS with; a TLS proxy in front does that job.
            if (parsed.Scheme != "http")
                return $"\"{address}\": the server speaks plain http only.";
            if (parsed.Port == 0 && string.Equals(parsed.Host, "localhost", StringComparison.OrdinalIgnoreCase))
                return $"\"{address}\": a free port can be picked on 127.0.0.1 or [::1], not on localhost.";
        }

        return null;
    }

    private static WebApplication Build(ReferenceServerOptions options, string dataDirectory)
    {
        // The empty builder reads no appsettings, environment variables or arguments, so an embedding
        // program's surroundings cannot change the address, the logging or anything else.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(ReferenceServer).Assembly.GetName().Name,
            ContentRootPath = dataDirectory,
        });
        builder.WebHost.UseKestrelCore().UseUrls(options.Url);
        builder.Services.AddRoutingCore();

        // The console lifetime would take over Ctrl+C and print start-up banners; whoever starts the
        // server decides when it stops.
        builder.Services.AddSingleton<IHostLifetime, CallerOwnedLifetime>();

        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("System", LogLevel.Warning);

        // A failed start is thrown to whoever started the server, who reports it; logging it as well
        // would only print the same stack twice.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.Critical);
        if (options.LoggerProvider is not null)
            builder.Logging.AddProvider(options.LoggerProvider);

        return builder.Build();
    }

    /// <summary>Stops listening, lets running requests finish, and closes the database.</summary>
    /// <param name="cancellationToken">Ends the graceful wait for running requests early.</param>
    /// <returns>A task that completes when the server has stopped.</returns>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        try
        {
            await _app.StopAsync(cancellationToken);
        }
        finally
        {
            await _app.DisposeAsync();
            _store.Close();
        }
    }

    /// <summary>Stops the server as <see cref="StopAsync"/> does.</summary>
    /// <returns>A task that completes when the server has stopped.</returns>
    public async ValueTask DisposeAsync() => await StopAsync();

    private sealed class CallerOwnedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
