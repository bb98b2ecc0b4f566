/*
 * Turns the words of the command line into one of three jobs: serving until stopped, queueing a
 * grant of chips, or publishing server.json to a shared database. RunAsync reads and checks the
 * options first, so a malformed one is answered with the usage text before a database is opened or
 * a port bound. It then hands over to ServeAsync, GrantAsync or PublishAsync, whose exceptions
 * come back to its catch clauses to be turned into one message and an exit code. No state is kept
 * between calls: everything travels in arguments, and the stop token reaches each job.
 */
using System.Globalization;
using Kestrel.Server.Configuration;
using Kestrel.Server.Data;
using Kestrel.Server.Endpoints;
using Kestrel.Server.Logging;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Kestrel.Server;

/// <summary>
/// The stand-alone program: "[--urls URL] [--data-dir DIR] [--database CONNECTION]" runs the server until it is
/// stopped, and "grant GUID COINS [--data-dir DIR] [--database CONNECTION]" queues chips for an installation's next claim.
/// </summary>
public static class ServerCommandLine
{
    /// <summary>The exit code of a run that did what was asked.</summary>
    public const int Success = 0;

    /// <summary>The exit code when the work could not be done: an unusable configuration, database or address.</summary>
    public const int Failure = 1;

    /// <summary>The exit code for a command line that could not be understood.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// The closing quotes set the margin: their indentation is stripped from each line. Nothing is
    /// interpolated, so the address and limits written here are copies, and a changed default such
    /// as ReferenceServerOptions.DefaultUrl has to be changed here too.
    /// </summary>
    private const string Usage = """
        Usage:
          kestrel-server --version
              Prints the server's version and the commit it was built from.
          kestrel-server [--urls URL] [--data-dir DIR] [--database CONNECTION] [--sandbox-purchases]
                         [--rate-limit PER_SECOND] [--rate-burst REQUESTS] [--address-rate-limit PER_SECOND]
                         [--address-rate-burst REQUESTS] [--trusted-proxy ADDRESS]... [--db-pool CONNECTIONS]
                         [--public-url URL]
              Runs the server (default URL http://127.0.0.1:5080) until Ctrl+C or SIGTERM.
              --database "Host=...;Database=...;Username=...;Password=..." keeps the data in PostgreSQL, shared
              by every instance given the same database (default: SQLite in DIR, or KESTREL_HOLDEM_DATABASE).
              --sandbox-purchases lets the purchase request grant a store pack's chips for free.
              --rate-limit and --rate-burst set each installation's request limit (default 20 a second, bursts
              of 40, or server.json's "rateLimit"); --rate-limit 0 turns it off. --address-rate-limit and
              --address-rate-burst set each client address's limit (default 50 a second, bursts of 100).
              --trusted-proxy names a proxy in front of the server: the client address it forwards in
              X-Forwarded-For is the one limited. The header is ignored from any other address.
              --public-url is the address players reach the server by, named in the more-games links
              (default: the address it listens on).
              --db-pool sets how many connections to the database this instance opens at most (default: a
              quarter of what the database takes, so four instances fit; requests beyond wait, then answer 503).
          kestrel-server grant GUID COINS [--data-dir DIR] [--database CONNECTION]
              Queues COINS chips for the installation GUID; its next claim pays them.
          kestrel-server publish-config [--data-dir DIR] --database CONNECTION
              Makes DIR's server.json the configuration every instance on the database serves from its next start.
        """;

    /// <summary>Runs the program with the given arguments.</summary>
    /// <param name="args">The command-line arguments.</param>
    /// <param name="output">Receives what the program has to say to the operator.</param>
    /// <param name="error">Receives error messages and, while the server runs, its log lines.</param>
    /// <param name="stop">Stops a running server; not used by the grant command.</param>
    /// <returns>The exit code: <see cref="Success"/>, <see cref="Failure"/> or <see cref="UsageError"/>.</returns>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, CancellationToken stop)
    {
        // The list pattern matches a single argument only. With a second word, as in "--help
        // --urls", the option loop below gets it and reports a usage error.
        if (args is ["-h" or "--help"])
        {
            await output.WriteLineAsync(Usage);
            return Success;
        }
        if (args is ["--version"])
        {
            await output.WriteLineAsync("kestrel-server " + ServerVersion.Text);
            return Success;
        }

        var publish = args.Length > 0 && args[0] == "publish-config";
        // True for both commands, not just "grant": from here on it means "a command rather than
        // the server", and publish tells the two apart where that matters.
        var grant = publish || (args.Length > 0 && args[0] == "grant");
        // Only the commands collect plain words; when serving, one is a usage error.
        var positional = new List<string>();
        // Null means the option was not given, which later selects a default. An option given
        // twice keeps its last value, while each --trusted-proxy adds to the list.
        string? url = null;
        string? dataDirectory = null;
        string? database = null;
        string? rateLimit = null;
        string? rateBurst = null;
        string? databasePool = null;
        string? publicUrl = null;
        string? addressRate = null;
        string? addressBurst = null;
        var proxies = new List<System.Net.IPAddress>();
        var sandboxPurchases = false;
        // Starts after the command word when there is one, so that "grant" itself is not taken for
        // the GUID.
        for (var i = grant ? 1 : 0; i < args.Length; i++)
        {
            var (name, value) = SplitOption(args[i]);
            // The commands take only the first three options. The rest are guarded by !grant, so
            // "grant --db-pool 5" falls through to the last branch and is refused because it
            // starts with "--".
            if (name is "--urls" or "--data-dir" or "--database" || (!grant && name is "--rate-limit" or "--rate-burst" or "--db-pool" or "--address-rate-limit" or "--address-rate-burst" or "--trusted-proxy" or "--public-url"))
            {
                // Accepts both "--urls=X" and "--urls X"; the second form moves i on so that X is
                // not read again as a word of its own. "--urls=" gives an empty value, not null,
                // so it takes nothing from the next word and is refused below.
                if (value is null && i + 1 < args.Length)
                    value = args[++i];
                if (string.IsNullOrEmpty(value))
                    return await UsageFailure(error, $"{name} needs a value.");
                switch (name)
                {
                    case "--urls": url = value; break;
                    case "--data-dir": dataDirectory = value; break;
                    case "--database": database = value; break;
                    case "--rate-limit": rateLimit = value; break;
                    case "--db-pool": databasePool = value; break;
                    case "--public-url": publicUrl = value; break;
                    case "--address-rate-limit": addressRate = value; break;
                    case "--address-rate-burst": addressBurst = value; break;
                    case "--trusted-proxy":
                        if (!System.Net.IPAddress.TryParse(value, out var proxy) || value.Contains('/'))
                            return await UsageFailure(error, $"--trusted-proxy takes the IP address of a proxy, not \"{value}\".");
                        proxies.Add(proxy);
                        break;
                    // Only --rate-burst is left to arrive here. A new option added to the
                    // condition above needs its own case, or its value would land in rateBurst.
                    default: rateBurst = value; break;
                }
            }
            else if (!grant && name == "--sandbox-purchases" && value is null)
                sandboxPurchases = true;
            else if (grant && !name.StartsWith("--", StringComparison.Ordinal))
                positional.Add(name);
            else
                return await UsageFailure(error, $"Cannot understand \"{args[i]}\".");
        }

        // The loop lets --urls through for the commands so that this message can name the command,
        // instead of the general "Cannot understand".
        if (grant && url is not null)
            return await UsageFailure(error, $"The {args[0]} command takes no --urls.");
        url ??= ReferenceServerOptions.DefaultUrl;
        // A null result means the address is usable. The commands pass through here as well, with
        // the default address.
        if (ReferenceServer.FindUrlProblem(url) is { } urlProblem)
            return await UsageFailure(error, urlProblem);

        dataDirectory ??= ReferenceServerOptions.DefaultDataDirectory;
        var databaseSource = "--database";
        // The environment variable counts only when --database is absent, and an empty one counts
        // as unset. The source is remembered so that an error names the place the operator has to
        // correct.
        if (database is null && Environment.GetEnvironmentVariable(DatabaseAddress.EnvironmentVariable) is { Length: > 0 } fromEnvironment)
            (database, databaseSource) = (fromEnvironment, DatabaseAddress.EnvironmentVariable);
        // Stays null when no database was named, and from here on null means SQLite in the data
        // folder.
        DatabaseAddress? address = null;
        if (database is not null && !DatabaseAddress.TryParse(database, out address, out var databaseProblem))
            return await UsageFailure(error, $"{databaseSource}: {databaseProblem}");

        var limits = new ServeLimits(null, null);
        if (rateLimit is not null)
        {
            // AllowDecimalPoint alone admits "2.5" but no sign, exponent, spaces or thousands
            // separators, so "-1" and "1e3" are refused. The invariant culture keeps the point a
            // decimal point on every machine. "NaN" and numbers too large for a double do parse,
            // hence the IsFinite test.
            if (!double.TryParse(rateLimit, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var perSecond) || !double.IsFinite(perSecond))
                return await UsageFailure(error, $"--rate-limit takes a number of requests a second (0 for no limit), not \"{rateLimit}\".");
            limits = limits with { PerSecond = perSecond };
        }

        if (rateBurst is not null)
        {
            // NumberStyles.None admits digits only, and a number past int.MaxValue fails to parse.
            // Zero parses, so the lower bound has to be tested separately.
            if (!int.TryParse(rateBurst, NumberStyles.None, CultureInfo.InvariantCulture, out var burst) || burst < 1)
                return await UsageFailure(error, $"--rate-burst takes a whole number of requests from 1, not \"{rateBurst}\".");
            limits = limits with { Burst = burst };
        }

        if (addressRate is not null)
        {
            if (!double.TryParse(addressRate, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var perSecond) || !double.IsFinite(perSecond))
                return await UsageFailure(error, $"--address-rate-limit takes a number of requests a second (0 for no limit), not \"{addressRate}\".");
            limits = limits with { AddressPerSecond = perSecond };
        }

        if (addressBurst is not null)
        {
            if (!int.TryParse(addressBurst, NumberStyles.None, CultureInfo.InvariantCulture, out var burst) || burst < 1)
                return await UsageFailure(error, $"--address-rate-burst takes a whole number of requests from 1, not \"{addressBurst}\".");
            limits = limits with { AddressBurst = burst };
        }

        if (publicUrl is not null && ReferenceServer.FindPublicUrlProblem(publicUrl) is { } publicProblem)
            return await UsageFailure(error, $"--public-url: {publicProblem}");
        // The list is empty, not null, when no proxy was named.
        limits = limits with { Proxies = proxies, PublicUrl = publicUrl };
        if (databasePool is not null)
        {
            if (!int.TryParse(databasePool, NumberStyles.None, CultureInfo.InvariantCulture, out var pool) || pool < 1)
                return await UsageFailure(error, $"--db-pool takes a whole number of connections from 1, not \"{databasePool}\".");
            // The address may also have come from the environment variable, so --db-pool does not
            // strictly need --database beside it.
            if (address is null)
                return await UsageFailure(error, "--db-pool sizes the connections to a PostgreSQL database: give it with --database.");
            limits = limits with { DatabasePool = pool };
        }

        // Checked before the work starts: PublishAsync needs an address, and this test is what
        // allows the address! below.
        if (publish && (address is null || positional.Count > 0))
            return await UsageFailure(error, "The publish-config command takes a --database and no other words.");

        // Each clause below except the one for cancellation writes its message and falls out to
        // the Failure at the end. An exception that no clause matches leaves RunAsync.
        try
        {
            // Has to come before the test of grant, which is true for publish-config too.
            if (publish)
                return await PublishAsync(dataDirectory, address!, output, stop);
            return grant
                ? await GrantAsync(positional, dataDirectory, address, output, error, stop)
                : await ServeAsync(url, dataDirectory, address, limits, sandboxPurchases, output, error, stop);
        }
        catch (StorageException e)
        {
            await error.WriteLineAsync(e.Message);
        }
        catch (Exception e) when (address is not null && e is NpgsqlException or TimeoutException or ArgumentException)
        {
            // The driver's words are kept, since they say what to mend, but never the password they might quote.
            await error.WriteLineAsync(address.Mask($"The database {address.Description} cannot be used: {e.Message}"));
        }
        catch (ServerConfigurationException e)
        {
            await error.WriteLineAsync(e.Message);
        }
        catch (SqliteException e)
        {
            // The full path is shown because the folder may have been given relative to a current
            // directory the reader of the message does not know.
            var file = Path.Combine(Path.GetFullPath(dataDirectory), SqliteServerStore.FileName);
            await error.WriteLineAsync(SqliteServerStore.IsDamaged(e)
                ? $"The database {file} is damaged ({e.Message}). Stop every server using it, then restore it from a backup, or move it away to start with an empty one (its installations and waiting grants are then lost)."
                : $"The database in {dataDirectory} cannot be used: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Covers, for instance, a data folder that cannot be created or written.
            await error.WriteLineAsync(grant ? $"The grant cannot be queued: {e.Message}" : $"The server cannot start: {e.Message}");
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // Stopped while still starting: nothing was served, and nothing went wrong either.
            return Success;
        }

        return Failure;
    }

    // A command makes a few statements one after another, and takes nothing from the instances' share.
    private const int CommandPoolSize = 1;

    /// <summary>
    /// Carries the serving options from RunAsync to ServeAsync. A null number means it was not
    /// given, which leaves the choice to server.json or the built-in default; a rate of 0 is a real
    /// value that turns the limit off.
    /// </summary>
    private sealed record ServeLimits(double? PerSecond, int? Burst, int? DatabasePool = null, double? AddressPerSecond = null, int? AddressBurst = null,
        IReadOnlyList<System.Net.IPAddress>? Proxies = null, string? PublicUrl = null);

    /// <summary>
    /// Starts the server, waits for the stop token, then shuts down in order. A failure or
    /// cancellation during the start is left to RunAsync's catch clauses; only cancellation after
    /// the start is handled here, as the normal way to end.
    /// </summary>
    private static async Task<int> ServeAsync(string url, string dataDirectory, DatabaseAddress? database, ServeLimits limits, bool sandboxPurchases,
        TextWriter output, TextWriter error, CancellationToken stop)
    {
        // RecoverDamagedDatabase is left false, so a damaged file is not moved aside but stops the
        // start. Log lines share the error writer, which keeps the output writer for the messages
        // below.
        var options = new ReferenceServerOptions
        {
            Url = url,
            DataDirectory = dataDirectory,
            Database = database?.ConnectionString,
            RateLimitPerSecond = limits.PerSecond,
            RateLimitBurst = limits.Burst,
            DatabasePoolSize = limits.DatabasePool,
            AddressRateLimitPerSecond = limits.AddressPerSecond,
            AddressRateLimitBurst = limits.AddressBurst,
            TrustedProxies = limits.Proxies ?? [],
            PublicUrl = limits.PublicUrl,
            SandboxPurchases = sandboxPurchases,
            LoggerProvider = new TextWriterLoggerProvider(error),
        };
        await using var server = await ReferenceServer.StartAsync(options, stop);
        // Prints the address actually bound, which differs from url when port 0 asked for a free
        // port.
        await output.WriteLineAsync($"Serving {server.BaseUrl}; configuration in {server.ConfigurationPath}. Press Ctrl+C to stop.");
        try
        {
            // This delay never ends by itself. Cancelling the token makes it throw, and the empty
            // catch below turns that into an ordinary shutdown.
            await Task.Delay(Timeout.Infinite, stop);
        }
        catch (OperationCanceledException)
        {
        }

        // Not given the stop token, which is already cancelled by now. "Stopped." is written only
        // after this has finished.
        await server.StopAsync();
        await output.WriteLineAsync("Stopped.");
        return Success;
    }

    /// <summary>
    /// Checks the words before opening a store, so a mistyped command creates no folder and makes
    /// no connection. The chips are only queued here; the installation's next claim pays them.
    /// </summary>
    private static async Task<int> GrantAsync(List<string> positional, string dataDirectory, DatabaseAddress? database, TextWriter output, TextWriter error,
        CancellationToken stop)
    {
        if (positional.Count != 2)
            return await UsageFailure(error, "The grant command takes a GUID and a number of coins.");
        if (!RequestValues.TryReadGuid(positional[0], out var guid))
            return await UsageFailure(error, $"\"{positional[0]}\" is not a GUID in its 36-character form.");
        // Digits only, so "-5", "1,000" and "10.5" are refused, as is a number too large for a
        // long. Zero parses and is caught by the lower bound.
        if (!long.TryParse(positional[1], NumberStyles.None, CultureInfo.InvariantCulture, out var coins)
            || coins < 1 || coins > ServerSettingsFile.MaxCoins)
            return await UsageFailure(error, $"\"{positional[1]}\" is not a whole number of coins from 1 to {ServerSettingsFile.MaxCoins}.");

        IServerStore store;
        if (database is not null)
            store = await PostgresServerStore.OpenAsync(database, TimeProvider.System, CommandPoolSize, stop);
        else
        {
            // Does nothing when the folder exists.
            Directory.CreateDirectory(dataDirectory);
            store = await SqliteServerStore.OpenAsync(dataDirectory, TimeProvider.System, stop);
        }

        // Disposes the store on every way out, including the two refusals below.
        await using (store)
        {
            // A grant for an identifier the server has never seen is almost always a typo; refusing it
            // keeps the chips from waiting forever for an installation that does not exist.
            if (!await store.InstallationExistsAsync(guid, stop))
            {
                var where = database is null ? $"the server in {Path.GetFullPath(dataDirectory)}" : $"the database {database.Description}";
                await error.WriteLineAsync($"No installation {guid} has fetched its start-up data from {where}; nothing was queued.");
                return Failure;
            }

            // False means the store refused the grant because the balance and the waiting chips
            // together would pass MaxCoins; the message says so, and nothing is queued in part.
            if (!await store.QueueGrantAsync(guid, coins, "grant", stop))
            {
                await error.WriteLineAsync(
                    $"{coins} more chips would take what waits for {guid} and its balance past {ServerSettingsFile.MaxCoins}, the most an installation can hold; nothing was queued.");
                return Failure;
            }

            await output.WriteLineAsync($"Queued {coins} chips for {guid}; its next claim pays them.");
            return Success;
        }
    }

    private static async Task<int> PublishAsync(string dataDirectory, DatabaseAddress database, TextWriter output, CancellationToken stop)
    {
        // Read before the database is opened, so a server.json that cannot be read ends the
        // command with the shared configuration untouched.
        var contents = ServerSettingsFile.ReadForSharing(Path.GetFullPath(dataDirectory));
        await using var store = await PostgresServerStore.OpenAsync(database, TimeProvider.System, CommandPoolSize, stop);
        await store.PublishConfigurationAsync(contents, stop);
        await output.WriteLineAsync($"Published {Path.Combine(Path.GetFullPath(dataDirectory), ServerSettingsFile.FileName)} to {database.Description}; every instance serves it from its next start.");
        return Success;
    }

    /// <summary>
    /// Splits at the first equals sign only, because connection strings hold more of them:
    /// "--database=Host=a;Database=b" gives "--database" and "Host=a;Database=b". A word without
    /// the leading "--" stays whole, and a null value tells the caller to look at the next
    /// argument.
    /// </summary>
    private static (string Name, string? Value) SplitOption(string arg)
    {
        var equals = arg.IndexOf('=');
        return arg.StartsWith("--", StringComparison.Ordinal) && equals > 0 ? (arg[..equals], arg[(equals + 1)..]) : (arg, null);
    }

    /// <summary>
    /// Returns the exit code so that a caller can report and leave in one statement. The usage text
    /// goes to the error writer here, whereas --help, being what was asked for, writes it to the
    /// output.
    /// </summary>
    private static async Task<int> UsageFailure(TextWriter error, string message)
    {
        await error.WriteLineAsync(message);
        await error.WriteLineAsync(Usage);
        return UsageError;
    }
}
