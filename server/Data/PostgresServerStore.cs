using System.Data.Common;
using Npgsql;

namespace Kestrel.Server.Data;

/// <summary>
/// A PostgreSQL database that several server instances share. Every instance runs the same statements as on SQLite;
/// what keeps a grant from being paid twice across instances is the database itself: row locks on the grants a
/// claim marks, and unique keys on the claim and purchase ids.
/// </summary>
internal sealed class PostgresServerStore : SqlServerStore
{
    // Any fixed number will do, as long as every instance takes the same one while it migrates.
    private const long SchemaLockKey = 0x4B455354_524C4845;

    private readonly NpgsqlDataSource _dataSource;

    /// <summary>The share of the database's connections an instance takes unless told otherwise: four instances fit.</summary>
    public const int DefaultShare = 4;

    /// <summary>The most connections an instance takes unless told otherwise, as many as the driver's own default.</summary>
    public const int DefaultMostConnections = 100;

    private PostgresServerStore(NpgsqlDataSource dataSource, string description, int poolSize, TimeProvider time)
        : base(time)
    {
        _dataSource = dataSource;
        Description = description;
        PoolSize = poolSize;
    }

    public override string Description { get; }

    /// <summary>How many connections this instance opens to the database at most.</summary>
    public int PoolSize { get; }

    /// <summary>Connects to a checked address and brings the schema up to date.</summary>
    /// <param name="address">The database.</param>
    /// <param name="time">The clock for stored instants.</param>
    /// <param name="poolSize">
    /// The most connections to open; when null, the connection string's "Maximum Pool Size" if it names one, else a
    /// quarter (<see cref="DefaultShare"/>) of the connections the database takes from clients that are not superusers.
    /// </param>
    /// <param name="ct">Cancels the opening.</param>
    public static async Task<PostgresServerStore> OpenAsync(DatabaseAddress address, TimeProvider time, int? poolSize, CancellationToken ct)
    {
        // The driver's pool of 100 a process, the database's own default limit, is all of it for one instance, and
        // two instances under load asked for more than there were: the second instance's requests failed outright.
        var size = poolSize ?? NamedPoolSize(address.ConnectionString) ?? await ShareOfDatabaseAsync(address, ct);
        var builder = new NpgsqlConnectionStringBuilder(address.ConnectionString) { MaxPoolSize = size };
        if (builder.MinPoolSize > size)
            builder.MinPoolSize = size;
        var store = new PostgresServerStore(NpgsqlDataSource.Create(builder.ConnectionString), address.Description, size, time);
        try
        {
            await store.MigrateAsync(ct);
            return store;
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    public override ValueTask DisposeAsync() => _dataSource.DisposeAsync();

    private static int? NamedPoolSize(string connectionString)
    {
        var named = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        return named.ContainsKey("Maximum Pool Size") || named.ContainsKey("Max Pool Size") || named.ContainsKey("MaxPoolSize")
            ? new NpgsqlConnectionStringBuilder(connectionString).MaxPoolSize
            : null;
    }

    private static async Task<int> ShareOfDatabaseAsync(DatabaseAddress address, CancellationToken ct)
    {
        var builder = new NpgsqlConnectionStringBuilder(address.ConnectionString) { Pooling = false };
        await using var connection = new NpgsqlConnection(builder.ConnectionString);
        await connection.OpenAsync(ct);
        await using var command = new NpgsqlCommand("""
            SELECT current_setting('max_connections')::int - current_setting('superuser_reserved_connections')::int
                   - COALESCE(current_setting('reserved_connections', true)::int, 0);
            """, connection);
        var open = Convert.ToInt32(await command.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
        return Math.Clamp(open / DefaultShare, 2, DefaultMostConnections);
    }

    protected override async Task<DbConnection> OpenConnectionAsync(CancellationToken ct) => await _dataSource.OpenConnectionAsync(ct);

    protected override Task LockSchemaAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        ScalarAsync(connection, transaction, "SELECT pg_advisory_xact_lock(@key);", ct, ("@key", SchemaLockKey));

    public override async Task<string?> ShareConfigurationAsync(string contents, CancellationToken ct)
    {
        // The first instance's configuration becomes everyone's; the insert of a later one does nothing.
        await using var connection = await OpenConnectionAsync(ct);
        await ExecuteAsync(connection, null, """
            INSERT INTO shared_configuration (id, contents, stored_at) VALUES (1, @contents, @now) ON CONFLICT (id) DO NOTHING;
            """, ct, ("@contents", contents), ("@now", Now()));
        return (string?)await ScalarAsync(connection, null, "SELECT contents FROM shared_configuration WHERE id = 1;", ct);
    }

    /// <summary>Replaces the shared configuration; every instance serves it from its next start.</summary>
    public Task PublishConfigurationAsync(string contents, CancellationToken ct) =>
        ExecuteAsync("""
            INSERT INTO shared_configuration (id, contents, stored_at) VALUES (1, @contents, @now)
            ON CONFLICT (id) DO UPDATE SET contents = excluded.contents, stored_at = excluded.stored_at;
            """, ct, ("@contents", contents), ("@now", Now()));

    protected override IReadOnlyList<Migration> Migrations { get; } =
    [
        Migration.Sql(1, """
            CREATE TABLE installations (
                guid        TEXT PRIMARY KEY NOT NULL,
                first_seen  TEXT NOT NULL,
                last_seen   TEXT NOT NULL,
                is_tablet   INTEGER NOT NULL,
                chips       BIGINT NULL,
                level       DOUBLE PRECISION NULL
            );
            CREATE TABLE terms_acceptances (
                guid        TEXT NOT NULL REFERENCES installations (guid),
                terms_key   TEXT NOT NULL,
                accepted_at TEXT NOT NULL,
                PRIMARY KEY (guid, terms_key)
            );
            CREATE TABLE grants (
                id          BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                guid        TEXT NOT NULL REFERENCES installations (guid),
                coins       BIGINT NOT NULL CHECK (coins > 0),
                source      TEXT NOT NULL,
                queued_at   TEXT NOT NULL,
                claimed_at  TEXT NULL
            );
            CREATE INDEX grants_unclaimed ON grants (guid) WHERE claimed_at IS NULL;
            """),
        Migration.Sql(2, """
            ALTER TABLE grants ADD COLUMN claim_id TEXT NULL;
            ALTER TABLE grants ADD COLUMN purchase_id TEXT NULL;
            CREATE INDEX grants_by_claim ON grants (guid, claim_id) WHERE claim_id IS NOT NULL;
            CREATE UNIQUE INDEX grants_by_purchase ON grants (guid, purchase_id) WHERE purchase_id IS NOT NULL;
            """),
        ClaimsAndConfigurationStep,
    ];
}
