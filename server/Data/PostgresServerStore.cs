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

    private PostgresServerStore(NpgsqlDataSource dataSource, string description, TimeProvider time)
        : base(time)
    {
        _dataSource = dataSource;
        Description = description;
    }

    public override string Description { get; }

    /// <summary>Connects to a checked address and brings the schema up to date.</summary>
    public static async Task<PostgresServerStore> OpenAsync(DatabaseAddress address, TimeProvider time, CancellationToken ct)
    {
        var store = new PostgresServerStore(NpgsqlDataSource.Create(address.ConnectionString), address.Description, time);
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
