using System.Net;

namespace Kestrel.Server;

/// <summary>Where the reference server listens, where it keeps its data, and where its log lines go.</summary>
public sealed class ReferenceServerOptions
{
    /// <summary>The address the stand-alone server listens on when none is given.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>
    /// Gets or sets the address to listen on, such as "http://127.0.0.1:5080". Port 0 asks for a free port;
    /// the address actually bound is <see cref="ReferenceServer.BaseUrl"/>.
    /// </summary>
    public string Url { get; set; } = DefaultUrl;

    /// <summary>
    /// Gets or sets the address players reach the server by, such as "https://games.example", which the more-games
    /// list's icon and page links name. When null, the address the server listens on.
    /// </summary>
    public string? PublicUrl { get; set; }

    /// <summary>
    /// Gets or sets the folder holding server.json and the database. It is created when missing.
    /// Defaults to <see cref="DefaultDataDirectory"/>.
    /// </summary>
    public string DataDirectory { get; set; } = DefaultDataDirectory;

    /// <summary>
    /// Gets or sets where log lines go. When null the server logs nothing, which suits a server embedded
    /// in another program. Framework messages below warning level are never passed on, since they would
    /// print request addresses with the hash key in them.
    /// </summary>
    public ILoggerProvider? LoggerProvider { get; set; }

    /// <summary>
    /// Gets or sets whether the purchase request grants a store pack's chips. No money changes hands in
    /// this edition, so on a server that anyone can reach the request is free chips for the asking: it is
    /// on for the server a game embeds on loopback, and on a stand-alone server only when asked for.
    /// </summary>
    public bool SandboxPurchases { get; set; }

    /// <summary>
    /// Gets or sets whether a database file that is not a database (damaged, or some other file) is moved
    /// aside as "server.db.broken" and replaced by an empty one. A game embedding the server wants it, so that
    /// one damaged file cannot keep the game from ever starting; a stand-alone server leaves the decision to
    /// its operator and refuses to start.
    /// </summary>
    public bool RecoverDamagedDatabase { get; set; }

    /// <summary>
    /// Gets or sets a PostgreSQL connection string, such as "Host=127.0.0.1;Database=kestrel;Username=kestrel;Password=...",
    /// for a database that several instances share; when null the server keeps its data in SQLite in
    /// <see cref="DataDirectory"/>. The password never appears in a log line or a message.
    /// </summary>
    public string? Database { get; set; }

    /// <summary>
    /// Gets or sets how many requests a second one installation may make once its burst is spent; 0 turns the limit
    /// off. When null, server.json's "rateLimit" decides, and without one 20.
    /// </summary>
    public double? RateLimitPerSecond { get; set; }

    /// <summary>
    /// Gets or sets how many requests one installation may make at once after a quiet spell. When null, server.json's
    /// "rateLimit" decides, and without one 40.
    /// </summary>
    public int? RateLimitBurst { get; set; }

    /// <summary>
    /// Gets or sets how many requests a second one client address may make, whatever installations it names, once its
    /// burst is spent; 0 turns this limit off. When null, server.json's "rateLimit" decides, and without one 50.
    /// </summary>
    public double? AddressRateLimitPerSecond { get; set; }

    /// <summary>Gets or sets how many requests one client address may make at once; when null server.json's, or 100.</summary>
    public int? AddressRateLimitBurst { get; set; }

    /// <summary>
    /// Gets or sets the addresses of the proxies in front of the server. A request from one of them is limited by the
    /// client address it forwards in X-Forwarded-For; the header is ignored from anyone else, who could write any
    /// address in it.
    /// </summary>
    public IReadOnlyList<IPAddress> TrustedProxies { get; set; } = [];

    /// <summary>
    /// Gets or sets how many connections the server opens to a PostgreSQL database at most; requests beyond that many
    /// wait their turn. When null, the connection string's "Maximum Pool Size" decides if it names one, else a quarter of
    /// the connections the database takes (its max_connections less those kept for superusers), so that four instances
    /// share one database's default limit. Not used with SQLite.
    /// </summary>
    public int? DatabasePoolSize { get; set; }

    /// <summary>
    /// Gets or sets how long a request waits for a database connection while every one is busy before it is answered
    /// 503 with Retry-After. The game gives up on a request after 10 seconds; this answers well before.
    /// </summary>
    public TimeSpan DatabaseQueueWait { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Gets or sets how long stopping waits for requests still running before it abandons them.</summary>
    public TimeSpan ShutdownTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Gets or sets the clock for the instants stored in the database.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>
    /// Gets the default data folder: "kestrel-server" in the user's local data folder, or in the
    /// current folder when the user has none.
    /// </summary>
    public static string DefaultDataDirectory
    {
        get
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return Path.Combine(string.IsNullOrEmpty(local) ? Environment.CurrentDirectory : local, "kestrel-server");
        }
    }
}
