using System.Globalization;
using Kestrel.Server.Configuration;
using Kestrel.Server.Data;
using Kestrel.Server.Endpoints;
using Kestrel.Server.Logging;
using Microsoft.Data.Sqlite;

namespace Kestrel.Server;

/// <summary>
/// The stand-alone program: "[--urls URL] [--data-dir DIR]" runs the server until it is stopped, and
/// "grant GUID COINS [--data-dir DIR]" queues chips for an installation's next claim.
/// </summary>
public static class ServerCommandLine
{
    /// <summary>The exit code of a run that did what was asked.</summary>
    public const int Success = 0;

    /// <summary>The exit code when the work could not be done: an unusable configuration, database or address.</summary>
    public const int Failure = 1;

    /// <summary>The exit code for a command line that could not be understood.</summary>
    public const int UsageError = 2;

    private const string Usage = """
        Usage:
          kestrel-server [--urls URL] [--data-dir DIR] [--sandbox-purchases]
              Runs the server (default URL http://127.0.0.1:5080) until Ctrl+C or SIGTERM.
              --sandbox-purchases lets the purchase request grant a store pack's chips for free.
          kestrel-server grant GUID COINS [--data-dir DIR]
              Queues COINS chips for the installation GUID; its next claim pays them.
        """;

    /// <summary>Runs the program with the given arguments.</summary>
    /// <param name="args">The command-line arguments.</param>
    /// <param name="output">Receives what the program has to say to the operator.</param>
    /// <param name="error">Receives error messages and, while the server runs, its log lines.</param>
    /// <param name="stop">Stops a running server; not used by the grant command.</param>
    /// <returns>The exit code: <see cref="Success"/>, <see cref="Failure"/> or <see cref="UsageError"/>.</returns>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, CancellationToken stop)
    {
        if (args is ["-h" or "--help"])
        {
            await output.WriteLineAsync(Usage);
            return Success;
        }

        var grant = args.Length > 0 && args[0] == "grant";
        var positional = new List<string>();
        string? url = null;
        string? dataDirectory = null;
        var sandboxPurchases = false;
        for (var i = grant ? 1 : 0; i < args.Length; i++)
        {
            var (name, value) = SplitOption(args[i]);
            if (name is "--urls" or "--data-dir")
            {
                if (value is null && i + 1 < args.Length)
                    value = args[++i];
                if (string.IsNullOrEmpty(value))
                    return await UsageFailure(error, $"{name} needs a value.");
                if (name == "--urls") url = value;
                else dataDirectory = value;
            }
            else if (!grant && name == "--sandbox-purchases" && value is null)
                sandboxPurchases = true;
            else if (grant && !name.StartsWith("--", StringComparison.Ordinal))
                positional.Add(name);
            else
                return await UsageFailure(error, $"Cannot understand \"{args[i]}\".");
        }

        if (grant && url is not null)
            return await UsageFailure(error, "The grant command takes no --urls.");
        url ??= ReferenceServerOptions.DefaultUrl;
        if (ReferenceServer.FindUrlProblem(url) is { } urlProblem)
            return await UsageFailure(error, urlProblem);

        dataDirectory ??= ReferenceServerOptions.DefaultDataDirectory;
        try
        {
            return grant
                ? await GrantAsync(positional, dataDirectory, output, error, stop)
                : await ServeAsync(url, dataDirectory, sandboxPurchases, output, error, stop);
        }
        catch (ServerConfigurationException e)
        {
            await error.WriteLineAsync(e.Message);
        }
        catch (SqliteException e)
        {
            var database = Path.Combine(Path.GetFullPath(dataDirectory), ServerStore.FileName);
            await error.WriteLineAsync(ServerStore.IsDamaged(e)
                ? $"The database {database} is damaged ({e.Message}). Stop every server using it, then restore it from a backup, or move it away to start with an empty one (its installations and waiting grants are then lost)."
                : $"The database in {dataDirectory} cannot be used: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            await error.WriteLineAsync(grant ? $"The grant cannot be queued: {e.Message}" : $"The server cannot start: {e.Message}");
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // Stopped while still starting: nothing was served, and nothing went wrong either.
            return Success;
        }

        return Failure;
    }

    private static async Task<int> ServeAsync(string url, string dataDirectory, bool sandboxPurchases, TextWriter output, TextWriter error, CancellationToken stop)
    {
        var options = new ReferenceServerOptions
        {
            Url = url,
            DataDirectory = dataDirectory,
            SandboxPurchases = sandboxPurchases,
            LoggerProvider = new TextWriterLoggerProvider(error),
        };
        await using var server = await ReferenceServer.StartAsync(options, stop);
        await output.WriteLineAsync($"Serving {server.BaseUrl}; configuration in {server.ConfigurationPath}. Press Ctrl+C to stop.");
        try
        {
            await Task.Delay(Timeout.Infinite, stop);
        }
        catch (OperationCanceledException)
        {
        }

        await server.StopAsync();
        await output.WriteLineAsync("Stopped.");
        return Success;
    }

    private static async Task<int> GrantAsync(List<string> positional, string dataDirectory, TextWriter output, TextWriter error, CancellationToken stop)
    {
        if (positional.Count != 2)
            return await UsageFailure(error, "The grant command takes a GUID and a number of coins.");
        if (!RequestValues.TryReadGuid(positional[0], out var guid))
            return await UsageFailure(error, $"\"{positional[0]}\" is not a GUID in its 36-character form.");
        if (!long.TryParse(positional[1], NumberStyles.None, CultureInfo.InvariantCulture, out var coins)
            || coins < 1 || coins > ServerSettingsFile.MaxWholeCoins)
            return await UsageFailure(error, $"\"{positional[1]}\" is not a whole number of coins from 1 to {ServerSettingsFile.MaxWholeCoins:0}.");

        Directory.CreateDirectory(dataDirectory);
        var store = await ServerStore.OpenAsync(dataDirectory, TimeProvider.System, stop);
        try
        {
            // A grant for an identifier the server has never seen is almost always a typo; refusing it
            // keeps the chips from waiting forever for an installation that does not exist.
            if (!await store.InstallationExistsAsync(guid, stop))
            {
                await error.WriteLineAsync($"No installation {guid} has fetched its start-up data from the server in {Path.GetFullPath(dataDirectory)}; nothing was queued.");
                return Failure;
            }

            await store.QueueGrantAsync(guid, coins, "grant", stop);
            await output.WriteLineAsync($"Queued {coins} chips for {guid}; its next claim pays them.");
            return Success;
        }
        finally
        {
            store.Close();
        }
    }

    private static (string Name, string? Value) SplitOption(string arg)
    {
        var equals = arg.IndexOf('=');
        return arg.StartsWith("--", StringComparison.Ordinal) && equals > 0 ? (arg[..equals], arg[(equals + 1)..]) : (arg, null);
    }

    private static async Task<int> UsageFailure(TextWriter error, string message)
    {
        await error.WriteLineAsync(message);
        await error.WriteLineAsync(Usage);
        return UsageError;
    }
}
