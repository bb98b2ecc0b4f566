using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Kestrel.Server.Configuration;
using Kestrel.Server.Data;
using Kestrel.Server.Endpoints;
using Kestrel.Server.Logging;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Data.Sqlite;

namespace Kestrel.Server;

/// <summary>
/// The game's reference backend: serves the start-up data, terms acceptance, chip claims, statistics and
/// store purchases over HTTP, with its state in SQLite, or in a PostgreSQL database that several instances share. The stand-alone program and a game that embeds
/// the server both start it through <see cref="StartAsync(ReferenceServerOptions, CancellationToken)"/>.
/// </summary>
public sealed class ReferenceServer : IAsyncDisposable
{
    private const string LogCategory = "Kestrel.Server";

    private readonly WebApplication _app;
    private readonly IServerStore _store;
    private int _stopped;

    private ReferenceServer(WebApplication app, IServerStore store, string baseUrl, string hashKey, string dataDirectory, string? damagedDatabase)
    {
        DatabasePoolSize = (store as PostgresServerStore)?.PoolSize;
        DamagedDatabaseKeptAs = damagedDatabase;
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

    /// <summary>
    /// Gets where a damaged database was moved when this start replaced it with an empty one, or null when the
    /// database was fine. Whoever embeds the server tells its user: what the old file held is no longer served.
    /// </summary>
    public string? DamagedDatabaseKeptAs { get; }

    /// <summary>Gets how many connections the server opens to its PostgreSQL database at most, or null on SQLite.</summary>
    public int? DatabasePoolSize { get; }

    /// <summary>Gets the full path of the configuration file the server serves.</summary>
    public string ConfigurationPath => Path.Combine(DataDirectory, ServerSettingsFile.FileName);

    /// <summary>
    /// Starts a server without logging, with sandbox purchases on and a damaged database replaced, as a game
    /// embedding it would.
    /// </summary>
    /// <param name="url">The address to listen on; "http://127.0.0.1:0" picks a free port.</param>
    /// <param name="dataDirectory">The folder for server.json and the database; created when missing.</param>
    /// <param name="cancellationToken">Cancels the start.</param>
    /// <returns>The running server.</returns>
    /// <exception cref="ServerConfigurationException">server.json exists but cannot be used; it is left untouched.</exception>
    public static Task<ReferenceServer> StartAsync(string url, string dataDirectory, CancellationToken cancellationToken = default) =>
        StartAsync(new ReferenceServerOptions
        {
            Url = url,
            DataDirectory = dataDirectory,
            SandboxPurchases = true,
            RecoverDamagedDatabase = true,
        }, cancellationToken);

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
        DatabaseAddress? database = null;
        if (options.Database is not null && !DatabaseAddress.TryParse(options.Database, out database, out var databaseProblem))
            throw new ArgumentException(databaseProblem, nameof(options));
        if (options.RateLimitPerSecond is { } rate && (!double.IsFinite(rate) || rate < 0))
            throw new ArgumentException("The rate limit must be 0 (no limit) or more requests a second.", nameof(options));
        if (options.RateLimitBurst is < 1)
            throw new ArgumentException("The rate limit's burst must be 1 or more requests.", nameof(options));
        if (options.AddressRateLimitPerSecond is { } addressRate && (!double.IsFinite(addressRate) || addressRate < 0))
            throw new ArgumentException("The address rate limit must be 0 (no limit) or more requests a second.", nameof(options));
        if (options.AddressRateLimitBurst is < 1)
            throw new ArgumentException("The address rate limit's burst must be 1 or more requests.", nameof(options));
        if (options.PublicUrl is not null && FindPublicUrlProblem(options.PublicUrl) is { } publicProblem)
            throw new ArgumentException(publicProblem, nameof(options));
        if (options.DatabasePoolSize is < 1)
            throw new ArgumentException("The database pool must hold 1 or more connections.", nameof(options));
        if (options.DatabaseQueueWait <= TimeSpan.Zero)
            throw new ArgumentException("The wait for a database connection must be longer than nothing.", nameof(options));
        var dataDirectory = Path.GetFullPath(options.DataDirectory);
        Directory.CreateDirectory(dataDirectory);

        // One instance reads its own server.json before it touches its database, so that a file it cannot use stops
        // the start with nothing changed; instances sharing a database take the configuration stored there.
        var settings = database is null ? ServerSettingsFile.LoadOrCreate(dataDirectory) : null;
        // With its own configuration read, the web host is built while the database opens; neither needs the other,
        // and a game waits for both before its first reply.
        var building = settings is { } own ? Task.Run(() => Build(options, dataDirectory, own, database), cancellationToken) : null;
        IServerStore store;
        string? damagedDatabase;
        try
        {
            (store, damagedDatabase) = await OpenStoreAsync(options, database, dataDirectory, cancellationToken);
        }
        catch
        {
            if (building is not null) await DisposeUnstartedAsync(building);
            throw;
        }
        WebApplication app;
        string? configurationNote = null;
        try
        {
            if (settings is null)
                (settings, configurationNote) = await ServerSettingsFile.LoadSharedAsync(dataDirectory, store, cancellationToken);
            app = building is not null ? await building : Build(options, dataDirectory, settings, database);
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }

        try
        {
            var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory);
            var outage = new DatabaseOutage(log, store.Description, options.TimeProvider);
            var requestLogging = new RequestLogging(log, settings.HashKey, options.TimeProvider, outage);
            app.Use(requestLogging.InvokeAsync);
            if (options.TrustedProxies.Count > 0)
                app.UseForwardedHeaders(ForwardedFrom(options.TrustedProxies));
            app.UseRateLimiter();
            // Behind the rate limit, so that a refused request does not take a turn at the database.
            if (store is PostgresServerStore shared)
                app.Use(new DatabaseGate(shared.PoolSize, options.DatabaseQueueWait, options.TimeProvider).InvokeAsync);
            new FunPlayEndpoints(settings, store, log, options.SandboxPurchases, options.TimeProvider).Map(app);
            var publicUrl = options.PublicUrl;
            new MoreGamesEndpoints(dataDirectory, () => publicUrl ??=
                app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First()).Map(app);
            new HealthEndpoint(store, outage).Map(app);

            var warmUp = WarmUpAsync(app, store, cancellationToken);
            await app.StartAsync(cancellationToken);
            await warmUp;
            var addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>();
            var baseUrl = addresses.Addresses.First();
            var bound = string.Join(", ", addresses.Addresses.Select(a => a.Contains("[::]", StringComparison.Ordinal) || a.Contains("0.0.0.0", StringComparison.Ordinal)
                ? a + " (every interface)"
                : a));
            if (damagedDatabase is not null)
                log.LogWarning("The database was damaged; it was moved to {DamagedDatabase} and an empty one started", damagedDatabase);
            if (configurationNote is not null)
                log.LogInformation("{ConfigurationNote}", configurationNote);
            if (store is PostgresServerStore pooled)
                log.LogInformation("Listening on {Addresses} with data in {DataDirectory} and the database {Database}, at most {PoolSize} connections to it",
                    bound, dataDirectory, store.Description, pooled.PoolSize);
            else
                log.LogInformation("Listening on {Addresses} with data in {DataDirectory} and the database {Database}", bound, dataDirectory, store.Description);
            return new ReferenceServer(app, store, baseUrl, settings.HashKey, dataDirectory, damagedDatabase);
        }
        catch
        {
            await app.DisposeAsync();
            await store.DisposeAsync();
            throw;
        }
    }

    // A fresh process spends most of its first request's time in first calls: building the endpoints' request
    // handlers and the database's first statements. They are made here, beside the listener's start, with reads of an
    // installation that cannot exist, so the first client is answered at full speed and nothing is written.
    private static async Task WarmUpAsync(WebApplication app, IServerStore store, CancellationToken cancellationToken)
    {
        const string nobody = "00000000-0000-0000-0000-000000000000";
        try
        {
            var endpoints = Task.Run(() =>
            {
                foreach (var source in ((IEndpointRouteBuilder)app).DataSources) _ = source.Endpoints.Count;
            }, cancellationToken);
            await store.InstallationExistsAsync(nobody, cancellationToken);
            await store.HasUnclaimedGrantsAsync(nobody, cancellationToken);
            await endpoints;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Only a warm-up: the first real request meets and reports whatever is wrong.
        }
    }

    // The store's failure is what the caller hears; a host that was being built beside it is only let go.
    private static async Task DisposeUnstartedAsync(Task<WebApplication> building)
    {
        try
        {
            await (await building).DisposeAsync();
        }
        catch (Exception)
        {
            // Its own failure no longer matters.
        }
    }

    private static async Task<(IServerStore Store, string? DamagedDatabase)> OpenStoreAsync(ReferenceServerOptions options, DatabaseAddress? database,
        string dataDirectory, CancellationToken cancellationToken)
    {
        if (database is not null)
            return (await PostgresServerStore.OpenAsync(database, options.TimeProvider, options.DatabasePoolSize, cancellationToken), null);
        try
        {
            return (await SqliteServerStore.OpenAsync(dataDirectory, options.TimeProvider, cancellationToken), null);
        }
        catch (SqliteException e) when (options.RecoverDamagedDatabase && SqliteServerStore.IsDamaged(e))
        {
            var keptAs = SqliteServerStore.MoveAside(dataDirectory);
            return (await SqliteServerStore.OpenAsync(dataDirectory, options.TimeProvider, cancellationToken), keptAs);
        }
    }

    /// <summary>Says what is wrong with a listening address, or returns null when the server can listen on it.</summary>
    /// <param name="url">One address, or several separated by ';'.</param>
    /// <returns>A message naming the address and the fault, or null.</returns>
    /// <remarks>
    /// Kestrel reads a host it cannot parse as "every interface" and a port it cannot parse as part of the
    /// host, so "http://127.0.0.1:abc" would listen on every interface on port 80. The address is therefore
    /// checked here, strictly, and the server only ever binds to what was asked for.
    /// </remarks>
    public static string? FindUrlProblem(string url)
    {
        foreach (var address in url.Split(';', StringSplitOptions.TrimEntries))
        {
            if (FindAddressProblem(address) is { } problem)
                return $"\"{address}\": {problem}";
        }

        return null;
    }

    private static string? FindAddressProblem(string address)
    {
        const string scheme = "http://";
        if (address.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            // There is no certificate to serve HTTPS with; a TLS proxy in front does that job.
            return "the server speaks plain http only.";
        if (!address.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            return $"not an address to listen on, such as {ReferenceServerOptions.DefaultUrl}.";

        var rest = address[scheme.Length..].TrimEnd('/');
        if (rest.Contains('/'))
            return "an address to listen on has no path.";

        string host;
        string? portText = null;
        if (rest.StartsWith('['))
        {
            var close = rest.IndexOf(']');
            if (close < 0)
                return "the IPv6 address has no closing ']'.";
            host = rest[..(close + 1)];
            var after = rest[(close + 1)..];
            if (after.Length > 0)
            {
                if (after[0] != ':')
                    return "unexpected text after the IPv6 address.";
                portText = after[1..];
            }

            if (!IPAddress.TryParse(host[1..^1], out var ip) || ip.AddressFamily != AddressFamily.InterNetworkV6)
                return $"{host} is not an IPv6 address.";
        }
        else
        {
            var colon = rest.LastIndexOf(':');
            host = colon < 0 ? rest : rest[..colon];
            portText = colon < 0 ? null : rest[(colon + 1)..];
            // Kestrel reads "+" as every interface too; it is refused so that every interface is only ever asked for as "*".
            if (host == "+")
                return "write * to listen on every interface.";
            var isWildcard = host == "*";
            var isLocalhost = string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase);
            if (!isWildcard && !isLocalhost && !IsIPv4(host))
                return $"\"{host}\" is not an IP address, localhost or * (a host name would listen on every interface).";
        }

        // Without a port Kestrel listens on 80, as a browser would expect of http.
        if (portText is null)
            return null;
        if (portText.Length == 0 || portText.Length > 5 || !portText.All(char.IsAsciiDigit)
            || int.Parse(portText, CultureInfo.InvariantCulture) > 65535)
            return $"\"{portText}\" is not a port from 0 to 65535.";
        if (portText.All(c => c == '0') && host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            return "a free port can be picked on 127.0.0.1 or [::1], not on localhost.";
        return null;
    }

    /// <summary>Says what is wrong with the public address that links name, or returns null when it will do.</summary>
    /// <param name="url">An address such as "https://games.example" or "http://203.0.113.5:5080".</param>
    /// <returns>A message naming the fault, or null.</returns>
    public static string? FindPublicUrlProblem(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.AbsolutePath == "/" && uri.Query.Length == 0 && uri.Fragment.Length == 0 && uri.UserInfo.Length == 0
            ? null
            : $"\"{url}\" is not a public address such as https://games.example, with no path.";

    private static bool IsIPv4(string host) =>
        host.Split('.') is { Length: 4 } parts
        && parts.All(p => p.Length is > 0 and <= 3 && p.All(char.IsAsciiDigit) && int.Parse(p, CultureInfo.InvariantCulture) <= 255);

    // Only the client's address is taken from a proxy: the host and scheme the server names come from its own settings.
    private static ForwardedHeadersOptions ForwardedFrom(IReadOnlyList<IPAddress> proxies)
    {
        var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = null };
        // The defaults trust loopback, where an embedding game's own requests come from; only the operator's list counts.
        forwarded.KnownProxies.Clear();
        forwarded.KnownIPNetworks.Clear();
        foreach (var proxy in proxies)
        {
            forwarded.KnownProxies.Add(proxy);
            if (!proxy.IsIPv4MappedToIPv6 && proxy.AddressFamily == AddressFamily.InterNetwork)
                forwarded.KnownProxies.Add(proxy.MapToIPv6());
        }

        return forwarded;
    }

    private static WebApplication Build(ReferenceServerOptions options, string dataDirectory, ServerSettings settings, DatabaseAddress? database)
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

        // Stopping lets the requests already running finish, for this long at most.
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = options.ShutdownTimeout);

        InstallationRateLimit.Add(builder.Services,
            options.RateLimitPerSecond ?? settings.RateLimit?.PerSecond ?? RateLimitSettings.DefaultPerSecond,
            options.RateLimitBurst ?? settings.RateLimit?.Burst ?? RateLimitSettings.DefaultBurst,
            options.AddressRateLimitPerSecond ?? settings.RateLimit?.PerAddressPerSecond ?? RateLimitSettings.DefaultPerAddressPerSecond,
            options.AddressRateLimitBurst ?? settings.RateLimit?.PerAddressBurst ?? RateLimitSettings.DefaultPerAddressBurst);

        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("System", LogLevel.Warning);

        // A failed start is thrown to whoever started the server, who reports it; logging it as well
        // would only print the same stack twice.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.Critical);
        if (options.LoggerProvider is not null)
            builder.Logging.AddProvider(database is null ? options.LoggerProvider : new SecretMaskingLoggerProvider(options.LoggerProvider, database.Mask));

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
            await _store.DisposeAsync();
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
