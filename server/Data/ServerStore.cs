using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Kestrel.Server.Data;

/// <summary>
/// The server's SQLite database: installations, terms acceptances and chips waiting to be claimed.
/// Every statement is parameterised; a connection is opened per operation and comes from the pool.
/// </summary>
internal sealed class ServerStore
{
    public const string FileName = "server.db";

    private readonly string _connectionString;
    private readonly TimeProvider _time;

    private ServerStore(string connectionString, TimeProvider time)
    {
        _connectionString = connectionString;
        _time = time;
    }

    public static async Task<ServerStore> OpenAsync(string dataDirectory, TimeProvider time, CancellationToken ct)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDirectory, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            ForeignKeys = true,
        }.ToString();

        var store = new ServerStore(connectionString, time);
        await store.CreateSchemaAsync(ct);
        return store;
    }

    /// <summary>Whether opening failed because the file is not a usable database, rather than unreachable or busy.</summary>
    public static bool IsDamaged(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    /// <summary>
    /// Moves a damaged database and its journal files aside as "server.db.broken" (replacing an older broken copy)
    /// and returns the new path of the database file.
    /// </summary>
    public static string MoveAside(string dataDirectory)
    {
        SqliteConnection.ClearAllPools();
        var path = Path.Combine(dataDirectory, FileName);
        var keptAs = path + ".broken";
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, keptAs + suffix, overwrite: true);
        }

        File.Move(path, keptAs, overwrite: true);
        return keptAs;
    }

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>Lets go of pooled connections so that the database file is closed when the server stops.</summary>
    public void Close()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    private async Task CreateSchemaAsync(CancellationToken ct)
    {
        // WAL lets the grant command write while the server is reading, without either failing as busy.
        await ExecuteAsync("PRAGMA journal_mode = WAL;", ct);
        await ExecuteAsync("""
            CREATE TABLE IF NOT EXISTS installations (
                guid        TEXT PRIMARY KEY NOT NULL,
                first_seen  TEXT NOT NULL,
                last_seen   TEXT NOT NULL,
                is_tablet   INTEGER NOT NULL,
                chips       INTEGER NULL,
                level       REAL NULL
            );
            CREATE TABLE IF NOT EXISTS terms_acceptances (
                guid        TEXT NOT NULL REFERENCES installations (guid),
                terms_key   TEXT NOT NULL,
                accepted_at TEXT NOT NULL,
                PRIMARY KEY (guid, terms_key)
            );
            CREATE TABLE IF NOT EXISTS grants (
                id          INTEGER PRIMARY KEY AUTOINCREMENT,
                guid        TEXT NOT NULL REFERENCES installations (guid),
                coins       INTEGER NOT NULL CHECK (coins > 0),
                source      TEXT NOT NULL,
                queued_at   TEXT NOT NULL,
                claimed_at  TEXT NULL
            );
            CREATE INDEX IF NOT EXISTS grants_unclaimed ON grants (guid) WHERE claimed_at IS NULL;
            """, ct);

        // Databases written before claims and purchases carried the game's request ids lack the columns
        // that make a repeated request answer as the first one did.
        if (!await ExistsAsync("SELECT 1 FROM pragma_table_info('grants') WHERE name = 'claim_id';", ct))
            await ExecuteAsync("ALTER TABLE grants ADD COLUMN claim_id TEXT NULL;", ct);
        if (!await ExistsAsync("SELECT 1 FROM pragma_table_info('grants') WHERE name = 'purchase_id';", ct))
            await ExecuteAsync("ALTER TABLE grants ADD COLUMN purchase_id TEXT NULL;", ct);
        await ExecuteAsync("""
            CREATE INDEX IF NOT EXISTS grants_by_claim ON grants (guid, claim_id) WHERE claim_id IS NOT NULL;
            CREATE UNIQUE INDEX IF NOT EXISTS grants_by_purchase ON grants (guid, purchase_id) WHERE purchase_id IS NOT NULL;
            """, ct);
    }

    /// <summary>Records that the installation fetched its start-up data, creating it on its first visit.</summary>
    public Task RegisterInstallationAsync(string guid, bool isTablet, CancellationToken ct) =>
        ExecuteAsync("""
            INSERT INTO installations (guid, first_seen, last_seen, is_tablet)
            VALUES ($guid, $now, $now, $tablet)
            ON CONFLICT (guid) DO UPDATE SET last_seen = excluded.last_seen, is_tablet = excluded.is_tablet;
            """, ct, ("$guid", guid), ("$now", Now()), ("$tablet", isTablet ? 1 : 0));

    public Task<bool> InstallationExistsAsync(string guid, CancellationToken ct) =>
        ExistsAsync("SELECT 1 FROM installations WHERE guid = $guid;", ct, ("$guid", guid));

    /// <summary>Stores the latest chip count and level, or returns false for an installation never seen.</summary>
    public async Task<bool> UpdateStatsAsync(string guid, long chips, double level, CancellationToken ct) =>
        await ExecuteAsync("""
            UPDATE installations SET chips = $chips, level = $level, last_seen = $now WHERE guid = $guid;
            """, ct, ("$guid", guid), ("$chips", chips), ("$level", level), ("$now", Now())) == 1;

    public Task<bool> HasAcceptedTermsAsync(string guid, string termsKey, CancellationToken ct) =>
        ExistsAsync("SELECT 1 FROM terms_acceptances WHERE guid = $guid AND terms_key = $key;", ct,
            ("$guid", guid), ("$key", termsKey));

    /// <summary>Records the acceptance; accepting the same terms again keeps the first instant.</summary>
    public Task AcceptTermsAsync(string guid, string termsKey, CancellationToken ct) =>
        ExecuteAsync("""
            INSERT INTO terms_acceptances (guid, terms_key, accepted_at) VALUES ($guid, $key, $now)
            ON CONFLICT (guid, terms_key) DO NOTHING;
            """, ct, ("$guid", guid), ("$key", termsKey), ("$now", Now()));

    public Task QueueGrantAsync(string guid, long coins, string source, CancellationToken ct) =>
        ExecuteAsync("""
            INSERT INTO grants (guid, coins, source, queued_at) VALUES ($guid, $coins, $source, $now);
            """, ct, ("$guid", guid), ("$coins", coins), ("$source", source), ("$now", Now()));

    /// <summary>
    /// Queues a purchase's coins once per purchase id: a retry of the same purchase (the game lost the reply)
    /// queues nothing more and answers with the coins the first one queued.
    /// </summary>
    public async Task<long> QueuePurchaseAsync(string guid, long coins, string source, string purchaseId, CancellationToken ct)
    {
        await using var connection = await OpenConnectionAsync(ct);
        await using var transaction = connection.BeginTransaction(deferred: false);
        await using var insert = Command(connection, """
            INSERT INTO grants (guid, coins, source, queued_at, purchase_id) VALUES ($guid, $coins, $source, $now, $purchase)
            ON CONFLICT (guid, purchase_id) WHERE purchase_id IS NOT NULL DO NOTHING;
            """, ("$guid", guid), ("$coins", coins), ("$source", source), ("$now", Now()), ("$purchase", purchaseId));
        insert.Transaction = transaction;
        await insert.ExecuteNonQueryAsync(ct);
        await using var query = Command(connection, "SELECT coins FROM grants WHERE guid = $guid AND purchase_id = $purchase;",
            ("$guid", guid), ("$purchase", purchaseId));
        query.Transaction = transaction;
        var queued = (long)(await query.ExecuteScalarAsync(ct))!;
        await transaction.CommitAsync(ct);
        return queued;
    }

    public Task<bool> HasUnclaimedGrantsAsync(string guid, CancellationToken ct) =>
        ExistsAsync("SELECT 1 FROM grants WHERE guid = $guid AND claimed_at IS NULL LIMIT 1;", ct, ("$guid", guid));

    /// <summary>
    /// Marks every unclaimed grant of the installation as claimed and returns their sum (0 when none waits).
    /// With a claim id, the grants are recorded against it, and a repeat of the same id pays nothing new but
    /// answers with the same sum: the game asks again when it could not save what the first answer paid.
    /// </summary>
    public async Task<long> ClaimAsync(string guid, string? claimId, CancellationToken ct)
    {
        await using var connection = await OpenConnectionAsync(ct);

        // Marking and summing share one immediate transaction: two claims racing for the same grants
        // cannot both pay them, and a sum too large to pay leaves the grants unclaimed.
        await using var transaction = connection.BeginTransaction(deferred: false);
        if (claimId is not null)
        {
            var earlier = await SumAsync(connection, transaction, """
                SELECT coins FROM grants WHERE guid = $guid AND claim_id = $claim;
                """, ct, ("$guid", guid), ("$claim", claimId));
            if (earlier > 0)
            {
                await transaction.CommitAsync(ct);
                return earlier;
            }
        }

        var total = await SumAsync(connection, transaction, """
            UPDATE grants SET claimed_at = $now, claim_id = $claim WHERE guid = $guid AND claimed_at IS NULL RETURNING coins;
            """, ct, ("$guid", guid), ("$now", Now()), ("$claim", (object?)claimId ?? DBNull.Value));
        await transaction.CommitAsync(ct);
        return total;
    }

    private static async Task<long> SumAsync(SqliteConnection connection, SqliteTransaction transaction, string sql, CancellationToken ct,
        params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, sql, parameters);
        command.Transaction = transaction;
        await using var reader = await command.ExecuteReaderAsync(ct);
        long total = 0;
        while (await reader.ReadAsync(ct))
            total = checked(total + reader.GetInt64(0));
        return total;
    }

    private async Task<SqliteConnection> OpenConnectionAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    private async Task<int> ExecuteAsync(string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var connection = await OpenConnectionAsync(ct);
        await using var command = Command(connection, sql, parameters);
        return await command.ExecuteNonQueryAsync(ct);
    }

    private async Task<bool> ExistsAsync(string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var connection = await OpenConnectionAsync(ct);
        await using var command = Command(connection, sql, parameters);
        return await command.ExecuteScalarAsync(ct) is not null;
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command;
    }

    private string Now() => _time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
