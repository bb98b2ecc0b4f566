using System.Data.Common;
using System.Globalization;
using Kestrel.Server.Configuration;

namespace Kestrel.Server.Data;

/// <summary>
/// The statements both databases run. The schema is the same in both, and so is every statement here: the two
/// dialects agree on parameters, ON CONFLICT and RETURNING. Only opening a connection, the schema's column types and
/// the schema lock differ, and each database's own class supplies those.
/// </summary>
internal abstract class SqlServerStore : IServerStore
{
    private readonly TimeProvider _time;

    protected SqlServerStore(TimeProvider time)
    {
        _time = time;
    }

    public abstract string Description { get; }

    /// <summary>The schema's steps, in order of version from 1. A step never changes once released; a change is a new step.</summary>
    protected abstract IReadOnlyList<Migration> Migrations { get; }

    /// <summary>
    /// The third step, the claims and the shared configuration: both dialects take these columns as written, so both
    /// databases share it.
    /// </summary>
    protected static Migration ClaimsAndConfigurationStep { get; } =
        Migration.Sql(3, """
            CREATE TABLE claims (
                guid        TEXT NOT NULL REFERENCES installations (guid),
                claim_id    TEXT NOT NULL,
                claimed_at  TEXT NOT NULL,
                PRIMARY KEY (guid, claim_id)
            );
            CREATE TABLE shared_configuration (
                id          INTEGER PRIMARY KEY NOT NULL CHECK (id = 1),
                contents    TEXT NOT NULL,
                stored_at   TEXT NOT NULL
            );
            """);

    protected abstract Task<DbConnection> OpenConnectionAsync(CancellationToken ct);

    /// <summary>Keeps other instances from migrating at the same time, inside the migration's transaction.</summary>
    protected abstract Task LockSchemaAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct);

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// Waits for this instance's turn to write, for a database that takes one writer at a time; null where writers
    /// need no turns.
    /// </summary>
    protected virtual ValueTask<IDisposable?> WriteTurnAsync(CancellationToken ct) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>Brings the schema up to the newest version this server knows, one recorded step at a time.</summary>
    protected async Task MigrateAsync(CancellationToken ct)
    {
        using var turn = await WriteTurnAsync(ct);
        await using var connection = await OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await LockSchemaAsync(connection, transaction, ct);
        await ExecuteAsync(connection, transaction, """
            CREATE TABLE IF NOT EXISTS schema_version (
                version     INTEGER PRIMARY KEY NOT NULL,
                applied_at  TEXT NOT NULL
            );
            """, ct);
        var current = Convert.ToInt32(await ScalarAsync(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_version;", ct),
            CultureInfo.InvariantCulture);
        var newest = Migrations[^1].Version;
        if (current > newest)
            throw new StorageException(
                $"The database {Description} has schema version {current}, written by a newer server; this one knows versions up to {newest}. Run the newer server.");

        foreach (var migration in Migrations.Where(m => m.Version > current))
        {
            await migration.Apply(connection, transaction, ct);
            await ExecuteAsync(connection, transaction, "INSERT INTO schema_version (version, applied_at) VALUES (@version, @now);", ct,
                ("@version", migration.Version), ("@now", Now()));
        }

        await transaction.CommitAsync(ct);
    }

    public virtual Task<string?> ShareConfigurationAsync(string contents, CancellationToken ct) => Task.FromResult<string?>(null);

    public async Task PingAsync(CancellationToken ct)
    {
        await using var connection = await OpenConnectionAsync(ct);
        await ScalarAsync(connection, null, "SELECT 1;", ct);
    }

    public Task RegisterInstallationAsync(string guid, bool isTablet, CancellationToken ct) =>
        ExecuteAsync("""
            INSERT INTO installations (guid, first_seen, last_seen, is_tablet)
            VALUES (@guid, @now, @now, @tablet)
            ON CONFLICT (guid) DO UPDATE SET last_seen = excluded.last_seen, is_tablet = excluded.is_tablet;
            """, ct, ("@guid", guid), ("@now", Now()), ("@tablet", isTablet ? 1 : 0));

    public Task<bool> InstallationExistsAsync(string guid, CancellationToken ct) =>
        ExistsAsync("SELECT 1 FROM installations WHERE guid = @guid;", ct, ("@guid", guid));

    public async Task<bool> UpdateStatsAsync(string guid, long chips, double level, CancellationToken ct) =>
        await ExecuteAsync("""
            UPDATE installations SET chips = @chips, level = @level, last_seen = @now WHERE guid = @guid;
            """, ct, ("@guid", guid), ("@chips", chips), ("@level", level), ("@now", Now())) == 1;

    public Task<bool> HasAcceptedTermsAsync(string guid, string termsKey, CancellationToken ct) =>
        ExistsAsync("SELECT 1 FROM terms_acceptances WHERE guid = @guid AND terms_key = @key;", ct,
            ("@guid", guid), ("@key", termsKey));

    public Task AcceptTermsAsync(string guid, string termsKey, CancellationToken ct) =>
        ExecuteAsync("""
            INSERT INTO terms_acceptances (guid, terms_key, accepted_at) VALUES (@guid, @key, @now)
            ON CONFLICT (guid, terms_key) DO NOTHING;
            """, ct, ("@guid", guid), ("@key", termsKey), ("@now", Now()));

    // The grant is inserted only while what waits for the installation, with its balance and the new coins, stays within
    // the maximum. The sums are taken as doubles, which both dialects add without overflow and which are exact up to it.
    private const string WithinMaximum = """
        WHERE CAST(@coins AS DOUBLE PRECISION)
              + COALESCE((SELECT SUM(CAST(coins AS DOUBLE PRECISION)) FROM grants WHERE guid = @guid AND claimed_at IS NULL), 0)
              + COALESCE((SELECT CAST(chips AS DOUBLE PRECISION) FROM installations WHERE guid = @guid), 0) <= @max
        """;

    // Taking the installation's row first makes grants and claims of one installation wait for each other, on every
    // instance, so two grants cannot both find room that only one of them fits.
    private const string LockInstallation = "UPDATE installations SET last_seen = last_seen WHERE guid = @guid;";

    public async Task<bool> QueueGrantAsync(string guid, long coins, string source, CancellationToken ct)
    {
        using var turn = await WriteTurnAsync(ct);
        await using var connection = await OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await ExecuteAsync(connection, transaction, LockInstallation, ct, ("@guid", guid));
        var queued = await ExecuteAsync(connection, transaction, $"""
            INSERT INTO grants (guid, coins, source, queued_at) SELECT @guid, @coins, @source, @now
            {WithinMaximum};
            """, ct, ("@guid", guid), ("@coins", coins), ("@source", source), ("@now", Now()), ("@max", (double)ServerSettingsFile.MaxCoins));
        await transaction.CommitAsync(ct);
        return queued == 1;
    }

    public async Task<long?> QueuePurchaseAsync(string guid, long coins, string source, string purchaseId, CancellationToken ct)
    {
        // The unique index on (guid, purchase_id) settles a retry racing its first attempt, on another instance too:
        // the second insert waits for the first to commit and then does nothing.
        using var turn = await WriteTurnAsync(ct);
        await using var connection = await OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await ExecuteAsync(connection, transaction, LockInstallation, ct, ("@guid", guid));
        await ExecuteAsync(connection, transaction, $"""
            INSERT INTO grants (guid, coins, source, queued_at, purchase_id) SELECT @guid, @coins, @source, @now, @purchase
            {WithinMaximum}
            ON CONFLICT (guid, purchase_id) WHERE purchase_id IS NOT NULL DO NOTHING;
            """, ct, ("@guid", guid), ("@coins", coins), ("@source", source), ("@now", Now()), ("@purchase", purchaseId),
            ("@max", (double)ServerSettingsFile.MaxCoins));
        var queued = await ScalarAsync(connection, transaction, "SELECT coins FROM grants WHERE guid = @guid AND purchase_id = @purchase;", ct,
            ("@guid", guid), ("@purchase", purchaseId));
        await transaction.CommitAsync(ct);
        return queued is null ? null : Convert.ToInt64(queued, CultureInfo.InvariantCulture);
    }

    public Task<bool> HasUnclaimedGrantsAsync(string guid, CancellationToken ct) =>
        ExistsAsync("SELECT 1 FROM grants WHERE guid = @guid AND claimed_at IS NULL LIMIT 1;", ct, ("@guid", guid));

    public async Task<long> ClaimAsync(string guid, string? claimId, CancellationToken ct)
    {
        using var turn = await WriteTurnAsync(ct);
        await using var connection = await OpenConnectionAsync(ct);

        // Marking and summing are one statement in one transaction: two claims racing for the same grants, on one
        // instance or on two, cannot both pay them (the second waits for the first's row locks and then finds the
        // grants claimed), and a sum too large to pay rolls back and leaves the grants unclaimed.
        await using var transaction = await connection.BeginTransactionAsync(ct);
        if (claimId is not null)
        {
            // The claim id's row serialises repeats of the same claim: a repeat waits here until the first commits,
            // and then finds what the first paid.
            await ExecuteAsync(connection, transaction, """
                INSERT INTO claims (guid, claim_id, claimed_at) VALUES (@guid, @claim, @now) ON CONFLICT (guid, claim_id) DO NOTHING;
                """, ct, ("@guid", guid), ("@claim", claimId), ("@now", Now()));
            var earlier = await SumAsync(connection, transaction, """
                SELECT coins FROM grants WHERE guid = @guid AND claim_id = @claim;
                """, ct, ("@guid", guid), ("@claim", claimId));
            if (earlier > 0)
            {
                await transaction.CommitAsync(ct);
                return earlier;
            }
        }

        // Grants queued before they were held to the maximum can add up past what a long holds; a claim then pays the
        // oldest that fit and leaves the rest for the next one, instead of failing every claim for good.
        await ExecuteAsync(connection, transaction, LockInstallation, ct, ("@guid", guid));
        var last = await LastGrantWithinMaximumAsync(connection, transaction, guid, ct);
        if (last is null)
        {
            await transaction.CommitAsync(ct);
            return 0;
        }

        var total = await SumAsync(connection, transaction, """
            UPDATE grants SET claimed_at = @now, claim_id = @claim WHERE guid = @guid AND claimed_at IS NULL AND id <= @last RETURNING coins;
            """, ct, ("@guid", guid), ("@now", Now()), ("@claim", (object?)claimId ?? DBNull.Value), ("@last", last.Value));
        await transaction.CommitAsync(ct);
        return total;
    }

    private static async Task<long?> LastGrantWithinMaximumAsync(DbConnection connection, DbTransaction transaction, string guid, CancellationToken ct)
    {
        await using var command = Command(connection, transaction, "SELECT id, coins FROM grants WHERE guid = @guid AND claimed_at IS NULL ORDER BY id;",
            [("@guid", guid)]);
        await using var reader = await command.ExecuteReaderAsync(ct);
        long? last = null;
        long total = 0;
        while (await reader.ReadAsync(ct))
        {
            var coins = reader.GetInt64(1);
            if (coins > ServerSettingsFile.MaxCoins - total && last is not null)
                break;
            total = checked(total + coins);
            last = reader.GetInt64(0);
        }

        return last;
    }

    protected static async Task<long> SumAsync(DbConnection connection, DbTransaction transaction, string sql, CancellationToken ct,
        params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(ct);
        long total = 0;
        while (await reader.ReadAsync(ct))
            total = checked(total + reader.GetInt64(0));
        return total;
    }

    protected async Task<int> ExecuteAsync(string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        using var turn = await WriteTurnAsync(ct);
        await using var connection = await OpenConnectionAsync(ct);
        return await ExecuteAsync(connection, null, sql, ct, parameters);
    }

    protected static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct,
        params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteNonQueryAsync(ct);
    }

    protected static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct,
        params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteScalarAsync(ct);
    }

    protected async Task<bool> ExistsAsync(string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var connection = await OpenConnectionAsync(ct);
        return await ScalarAsync(connection, null, sql, ct, parameters) is not null;
    }

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }

        return command;
    }

    protected string Now() => _time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>One step of the schema, applied inside the migration's transaction.</summary>
    protected sealed record Migration(int Version, Func<DbConnection, DbTransaction, CancellationToken, Task> Apply)
    {
        public static Migration Sql(int version, string sql) =>
            new(version, (connection, transaction, ct) => ExecuteAsync(connection, transaction, sql, ct));
    }
}
