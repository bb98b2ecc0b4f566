using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Kestrel.Server.Data;

/// <summary>
/// The server's own SQLite database in its data folder, for one instance: the default, and what a game embeds.
/// A connection is opened per operation and comes from the pool.
/// </summary>
internal sealed class SqliteServerStore : SqlServerStore
{
    public const string FileName = "server.db";

    private readonly string _connectionString;

    // SQLite lets one writer in at a time and answers the others "busy", which the driver meets by sleeping and
    // retrying: under load that turns milliseconds into seconds. Writers of this process therefore queue here and
    // find the file free; only another process (the grant command) can still meet a busy file.
    private readonly SemaphoreSlim _writer = new(1, 1);

    private SqliteServerStore(string path, TimeProvider time)
        : base(time)
    {
        Description = path;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            ForeignKeys = true,
        }.ToString();
    }

    public override string Description { get; }

    public static async Task<SqliteServerStore> OpenAsync(string dataDirectory, TimeProvider time, CancellationToken ct)
    {
        var store = new SqliteServerStore(Path.Combine(dataDirectory, FileName), time);
        try
        {
            // WAL lets the grant command write while the server is reading, without either failing as busy. It is a
            // property of the file, set outside any transaction.
            await store.ExecuteAsync("PRAGMA journal_mode = WAL;", ct);
            await store.MigrateAsync(ct);
            return store;
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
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
    public override ValueTask DisposeAsync()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }

    protected override async ValueTask<IDisposable?> WriteTurnAsync(CancellationToken ct)
    {
        await _writer.WaitAsync(ct);
        return new Turn(_writer);
    }

    private sealed class Turn(SemaphoreSlim writer) : IDisposable
    {
        private int _released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _released, 1) == 0)
                writer.Release();
        }
    }

    protected override async Task<DbConnection> OpenConnectionAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    // The migration's transaction is immediate, which already holds the file's write lock.
    protected override Task LockSchemaAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct) => Task.CompletedTask;

    protected override IReadOnlyList<Migration> Migrations { get; } =
    [
        // Databases written before the schema had versions already hold these tables: every statement of the first
        // step leaves an existing table as it is.
        Migration.Sql(1, """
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
            """),

        // Claims and purchases carry the game's request ids so that a repeated request answers as the first one did.
        // Databases from before the versions may have the columns already.
        new(2, async (connection, transaction, ct) =>
        {
            foreach (var column in new[] { "claim_id", "purchase_id" })
            {
                if (await ScalarAsync(connection, transaction, "SELECT 1 FROM pragma_table_info('grants') WHERE name = @column;", ct, ("@column", column)) is null)
                    await ExecuteAsync(connection, transaction, $"ALTER TABLE grants ADD COLUMN {column} TEXT NULL;", ct);
            }

            await ExecuteAsync(connection, transaction, """
                CREATE INDEX IF NOT EXISTS grants_by_claim ON grants (guid, claim_id) WHERE claim_id IS NOT NULL;
                CREATE UNIQUE INDEX IF NOT EXISTS grants_by_purchase ON grants (guid, purchase_id) WHERE purchase_id IS NOT NULL;
                """, ct);
        }),

        ClaimsAndConfigurationStep,
    ];
}
