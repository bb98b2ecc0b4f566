using System.Diagnostics;
using System.Security.Cryptography;
using Npgsql;

namespace Kestrel.Server.Tests;

/// <summary>
/// A throwaway PostgreSQL cluster for one test run: initdb into a temporary folder, started with pg_ctl listening on a
/// socket in that folder alone, stopped and deleted when the run ends. It takes no TCP port, so clusters and servers
/// started side by side on the machine never reach for the same one. Each test takes a fresh database of its own. PostgreSQL refuses
/// to run as root, so under root the cluster belongs to the "postgres" account the package creates (or "nobody").
/// </summary>
public sealed class PostgresCluster : IAsyncLifetime
{
    private const string SuperUser = "kestrel";

    private string? _folder;
    private string? _runAs;
    private string? _adminConnectionString;

    /// <summary>Why the PostgreSQL rows are skipped on this machine, or null when PostgreSQL is installed.</summary>
    public static string? Unavailable { get; } = FindBinaries() is null
        ? "PostgreSQL is not installed (no initdb under /usr/lib/postgresql/*/bin or on PATH): install the postgresql package, as .ci/run does"
        : null;

    // The number in the socket's file name; any will do in a folder of the cluster's own.
    private const int Port = 5432;

    /// <summary>The superuser's password: every connection string carries it, and no log line may show it.</summary>
    public string Password { get; } = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));

    public async Task InitializeAsync()
    {
        var bin = FindBinaries();
        if (bin is null)
            return;

        _folder = Path.Combine(Path.GetTempPath(), "kestrel-pg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _runAs = Environment.UserName == "root" || Environment.IsPrivilegedProcess ? UnprivilegedAccount() : null;
        var passwordFile = Path.Combine(_folder, "password");
        await File.WriteAllTextAsync(passwordFile, Password + "\n");
        if (_runAs is not null)
            await RunAsync("chown", "-R", _runAs, _folder);

        var data = Path.Combine(_folder, "data");
        await RunAsync(Path.Combine(bin, "initdb"), "-D", data, "-U", SuperUser, "--pwfile", passwordFile, "--auth-local=scram-sha-256",
            "--auth-host=scram-sha-256", "-E", "UTF8", "--no-locale", "--no-sync");

        // Durability is of no use to a cluster deleted at the end of the run; without it the tests run faster.
        await RunAsync(Path.Combine(bin, "pg_ctl"), "-D", data, "-w", "-t", "60", "-l", Path.Combine(_folder, "log"), "-o",
            $"-p {Port} -c listen_addresses='' -c unix_socket_directories={_folder} -c fsync=off -c synchronous_commit=off " +
            "-c full_page_writes=off -c max_connections=300", "start");
        _adminConnectionString = ConnectionString("postgres");
    }

    /// <summary>Creates an empty database and returns its connection string.</summary>
    public async Task<string> CreateDatabaseAsync()
    {
        if (_adminConnectionString is null)
            throw new InvalidOperationException(Unavailable ?? "The cluster did not start.");
        var name = "test_" + Guid.NewGuid().ToString("N");
        await ExecuteAsync($"CREATE DATABASE {name};");
        return ConnectionString(name);
    }

    /// <summary>Drops a database while servers still use it, as when the database server is lost.</summary>
    public Task DropDatabaseAsync(string connectionString) =>
        ExecuteAsync($"DROP DATABASE {new NpgsqlConnectionStringBuilder(connectionString).Database} WITH (FORCE);");

    /// <summary>Turns every client of a database away and cuts those connected, as when it is taken down; or lets them in again.</summary>
    public async Task SetReachableAsync(string connectionString, bool reachable)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database;
        await ExecuteAsync($"ALTER DATABASE {name} ALLOW_CONNECTIONS {(reachable ? "true" : "false")};");
        if (!reachable)
            await ExecuteAsync($"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{name}' AND pid <> pg_backend_pid();");
    }

    public string ConnectionString(string database) =>
        $"Host={_folder};Port={Port};Database={database};Username={SuperUser};Password={Password};Pooling=true;Maximum Pool Size=80";

    private async Task ExecuteAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(_adminConnectionString + ";Pooling=false");
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    public async Task DisposeAsync()
    {
        if (_folder is null)
            return;
        var bin = FindBinaries();
        if (_adminConnectionString is not null && bin is not null)
            await RunAsync(Path.Combine(bin, "pg_ctl"), "-D", Path.Combine(_folder, "data"), "-m", "immediate", "-w", "stop");
        Directory.Delete(_folder, recursive: true);
    }

    private static string? FindBinaries()
    {
        var versions = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").OrderByDescending(d => int.TryParse(Path.GetFileName(d), out var v) ? v : 0)
            : Enumerable.Empty<string>();
        foreach (var version in versions)
        {
            var bin = Path.Combine(version, "bin");
            if (File.Exists(Path.Combine(bin, "initdb")))
                return bin;
        }

        return (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').FirstOrDefault(d => d.Length > 0 && File.Exists(Path.Combine(d, "initdb")));
    }

    private static string UnprivilegedAccount() =>
        File.ReadLines("/etc/passwd").Any(line => line.StartsWith("postgres:", StringComparison.Ordinal)) ? "postgres" : "nobody";

    private async Task RunAsync(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _folder ?? Path.GetTempPath(),
        };
        if (_runAs is not null && program != "chown")
        {
            start.FileName = "runuser";
            foreach (var argument in new[] { "-u", _runAs, "--", program })
                start.ArgumentList.Add(argument);
        }
        else
            start.FileName = program;

        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} exited {process.ExitCode}: {await output}{await error}");
    }
}

/// <summary>The storages the server's behaviour is checked on.</summary>
public enum Storage
{
    Sqlite,
    Postgres,
}

/// <summary>The PostgreSQL row of a storage theory, skipped with the reason where PostgreSQL is not installed.</summary>
public sealed class PostgresDataAttribute : Xunit.Sdk.DataAttribute
{
    public PostgresDataAttribute()
    {
        Skip = PostgresCluster.Unavailable;
    }

    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [[Storage.Postgres]];
}

/// <summary>A test that needs PostgreSQL, skipped with the reason where it is not installed.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        Skip = PostgresCluster.Unavailable;
    }
}

/// <summary>The tests that share the run's PostgreSQL cluster.</summary>
[CollectionDefinition(Name)]
public sealed class DatabaseCollection : ICollectionFixture<PostgresCluster>
{
    public const string Name = "Databases";
}
