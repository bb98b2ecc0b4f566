/*
 * Runs a server through ServerHarness and checks that coins queued by grants and purchases reach a
 * player through claims, once each. A test first fetches start-up data, which registers the guid
 * as an installation, then queues coins and compares what later claims pay. Most tests run on both
 * SQLite and Postgres, and each one starts its own harness. Restarts in the middle of a test show
 * that the outcome is held in the database rather than in server memory. The last test starts from
 * a hand-built older database instead.
 */
using System.Net;

namespace Kestrel.Server.Tests;

/// <summary>
/// Classes in one xUnit collection share its fixture and do not run in parallel with each other, so
/// this class takes turns with the other Postgres tests that use the cluster.
/// </summary>
[Collection(DatabaseCollection.Name)]
public sealed class ClaimTests(PostgresCluster cluster)
{
    [Theory]
    [InlineData(Storage.Sqlite)]
    [PostgresData]
    public async Task Granted_chips_are_paid_by_one_claim_only(Storage storage)
    {
        await using var harness = await ServerHarness.StartAsync(storage, cluster);
        var player = ServerHarness.NewGuid();
        var bystander = ServerHarness.NewGuid();
        await harness.FetchStartUpDataAsync(player);
        await harness.FetchStartUpDataAsync(bystander);

        await harness.GrantAsync(player, 700);
        await harness.GrantAsync(player, 300);

        // Reading the needs_to_claim flag must not consume the grants: the claim below still pays
        // the full 700 + 300 = 1000 after this fetch.
        Assert.True((await harness.FetchStartUpDataAsync(player)).GetProperty("needs_to_claim").GetBoolean());
        Assert.False((await harness.FetchStartUpDataAsync(bystander)).GetProperty("needs_to_claim").GetBoolean());
        // The bystander claims while the player's grants are waiting, so a claim that ignored the
        // guid would pay 1000 here.
        Assert.Equal(0, await harness.ClaimAsync(bystander));

        Assert.Equal(1000, await harness.ClaimAsync(player));
        Assert.Equal(0, await harness.ClaimAsync(player));
        Assert.False((await harness.FetchStartUpDataAsync(player)).GetProperty("needs_to_claim").GetBoolean());

        // A claim marked as paid only in memory would pay the 1000 again after this restart.
        await harness.RestartAsync();
        Assert.Equal(0, await harness.ClaimAsync(player));
    }

    /// <summary>
    /// The most coins an installation may hold or have waiting. It equals 2^53 - 2, so it converts
    /// to a double exactly, which the comparison with the claimed amount below depends on.
    /// </summary>
    private const long MaxCoins = 9_007_199_254_740_990;

    [Theory]
    [InlineData(Storage.Sqlite)]
    [PostgresData]
    public async Task Grants_that_would_take_an_installation_past_the_maximum_are_refused(Storage storage)
    {
        await using var harness = await ServerHarness.StartAsync(storage, cluster);
        var player = ServerHarness.NewGuid();
        await harness.FetchStartUpDataAsync(player);
        // The command line opens the same database as the running server, by directory for SQLite
        // and by connection string for Postgres. The null-forgiving mark relies on Database being
        // set in the Postgres case.
        string[] grant = storage == Storage.Sqlite ? ["--data-dir", harness.DataDirectory] : ["--database", harness.Database!];

        // Runs the grant command in-process and returns its exit code with its error text, because
        // GrantAsync on the harness does not show how a refusal is reported.
        async Task<(int Exit, string Error)> Grant(string coins)
        {
            var error = new StringWriter();
            var exit = await ServerCommandLine.RunAsync(["grant", player, coins, .. grant], new StringWriter(), error, CancellationToken.None);
            return (exit, error.ToString());
        }

        // An amount above MaxCoins on its own is a usage error, even for an empty queue;
        // 9007199254740991 is just one too many. An amount that is only too large together with
        // what is already queued gives Failure instead.
        Assert.Equal(ServerCommandLine.UsageError, (await Grant("9007199254740993")).Exit);
        Assert.Equal(ServerCommandLine.UsageError, (await Grant("9007199254740991")).Exit);
        Assert.Equal(ServerCommandLine.Success, (await Grant((MaxCoins - 10_100).ToString())).Exit);
        // MaxCoins - 10,100 is already waiting, so 10,101 more would end one coin past the
        // maximum.
        var refused = await Grant("10101");
        Assert.Equal(ServerCommandLine.Failure, refused.Exit);
        Assert.Contains("nothing was queued", refused.Error);
        // Purchases count against the same limit as grants. The first pack adds 10,000 and leaves
        // room for 100, so the second one conflicts. It has a different purchase id, because a
        // repeat of p1 would count as a retry.
        using (var purchase = await harness.GetAsync($"/funplay/purchase/{player}/chips_10k?purchase_id=p1"))
            Assert.Equal(HttpStatusCode.OK, purchase.StatusCode);
        using (var purchase = await harness.GetAsync($"/funplay/purchase/{player}/chips_10k?purchase_id=p2"))
            Assert.Equal(HttpStatusCode.Conflict, purchase.StatusCode);
        // These 100 coins fill the remaining room exactly: (MaxCoins - 10,100) + 10,000 + 100 =
        // MaxCoins. The claim then shows that neither refusal left anything in the queue.
        Assert.Equal(ServerCommandLine.Success, (await Grant("100")).Exit);
        Assert.Equal(MaxCoins, await harness.ClaimAsync(player));

        // The balance the game last reported counts as well.
        await harness.GetJsonAsync($"/funplay/update_stats/{player}/{MaxCoins - 50}/3");
        // The claim above emptied the queue, so only the reported balance of MaxCoins - 50 counts
        // now: 51 more is one too many and 50 just fits.
        Assert.Equal(ServerCommandLine.Failure, (await Grant("51")).Exit);
        Assert.Equal(ServerCommandLine.Success, (await Grant("50")).Exit);
    }

    [Theory]
    [InlineData(Storage.Sqlite)]
    [PostgresData]
    public async Task Grants_stored_past_what_a_long_adds_up_to_are_paid_over_several_claims(Storage storage)
    {
        await using var harness = await ServerHarness.StartAsync(storage, cluster);
        var player = ServerHarness.NewGuid();
        await harness.FetchStartUpDataAsync(player);
        // The rows are written straight into the table because the grant command refuses amounts
        // this large. The fetch above has to come first so that the installation exists.
        await using (var database = await harness.OpenDatabaseAsync(writable: true))
        {
            await using var insert = database.CreateCommand();
            insert.CommandText = $"""
                INSERT INTO grants (guid, coins, source, queued_at) VALUES
                ('{player}', 5000000000000000000, 'grant', '2026-01-01T00:00:00.000Z'),
                ('{player}', 5000000000000000000, 'grant', '2026-01-01T00:00:00.000Z'),
                ('{player}', 7, 'grant', '2026-01-01T00:00:00.000Z');
                """;
            await insert.ExecuteNonQueryAsync();
        }

        // Two grants of 5e18 add up to 1e19, more than the roughly 9.22e18 a long can hold, so
        // they have to be paid by separate claims.
        Assert.Equal(5e18, await harness.ClaimAsync(player));
        Assert.Equal(5e18, await harness.ClaimAsync(player));
        // This is the check that the 7 coins were not lost or paid earlier. Near 5e18 neighbouring
        // doubles are 1024 apart, so the two comparisons above could not tell 5e18 from 5e18 + 7.
        Assert.Equal(7, await harness.ClaimAsync(player));
        Assert.Equal(0, await harness.ClaimAsync(player));
    }

    [Theory]
    [InlineData(Storage.Sqlite)]
    [PostgresData]
    public async Task Claims_racing_each_other_pay_the_grant_once(Storage storage)
    {
        await using var harness = await ServerHarness.StartAsync(storage, cluster);
        var player = ServerHarness.NewGuid();
        await harness.FetchStartUpDataAsync(player);
        await harness.GrantAsync(player, 500);

        // Sixteen claims are started without waiting for one another, so that they compete for the
        // same unpaid grant.
        var paid = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => harness.ClaimAsync(player)));

        // Both checks are needed: the sum alone would accept a grant split over several claims,
        // and the single payer alone would accept a wrong amount.
        Assert.Equal(500, paid.Sum());
        Assert.Single(paid, coins => coins > 0);
    }

    [Theory]
    [InlineData(Storage.Sqlite)]
    [PostgresData]
    public async Task Purchase_queues_the_product_coins_for_the_next_claim(Storage storage)
    {
        await using var harness = await ServerHarness.StartAsync(storage, cluster);
        var player = ServerHarness.NewGuid();
        // Key and coins are read from the catalogue the server sends, so the test does not depend
        // on a particular product or amount.
        var products = (await harness.FetchStartUpDataAsync(player)).GetProperty("data").GetProperty("profile").GetProperty("products");
        var product = products.EnumerateArray().Last();
        var key = product.GetProperty("key").GetString();
        var coins = product.GetProperty("coins").GetDouble();

        var reply = await harness.GetJsonAsync($"/funplay/purchase/{player}/{key}");

        Assert.Equal("OK", reply.GetProperty("status").GetString());
        Assert.Equal(coins, reply.GetProperty("coins").GetDouble());
        Assert.Equal(coins, await harness.ClaimAsync(player));
    }

    [Theory]
    [InlineData(Storage.Sqlite)]
    [PostgresData]
    public async Task Unknown_product_queues_nothing(Storage storage)
    {
        await using var harness = await ServerHarness.StartAsync(storage, cluster);
        var player = ServerHarness.NewGuid();
        await harness.FetchStartUpDataAsync(player);

        // The player is registered, so the 404 is about the product key and not about an unknown
        // installation.
        using (var response = await harness.GetAsync($"/funplay/purchase/{player}/no_such_pack"))
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);

        Assert.Equal(0, await harness.ClaimAsync(player));
    }

    [Theory]
    [InlineData(Storage.Sqlite)]
    [PostgresData]
    public async Task Purchase_is_refused_unless_the_server_runs_sandbox_purchases(Storage storage)
    {
        // The product requested below is one that other tests buy successfully, so the 403 comes
        // from this setting alone.
        await using var harness = await ServerHarness.StartAsync(storage, cluster, sandboxPurchases: false);
        var player = ServerHarness.NewGuid();
        await harness.FetchStartUpDataAsync(player);

        using (var response = await harness.GetAsync($"/funplay/purchase/{player}/chips_10k"))
            Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);

        Assert.Equal(0, await harness.ClaimAsync(player));
    }

    [Theory]
    [InlineData(Storage.Sqlite)]
    [PostgresData]
    public async Task Claim_repeated_with_its_id_answers_the_same_coins_and_pays_nothing_new(Storage storage)
    {
        await using var harness = await ServerHarness.StartAsync(storage, cluster);
        var player = ServerHarness.NewGuid();
        await harness.FetchStartUpDataAsync(player);
        await harness.GrantAsync(player, 700);

        Assert.Equal(700, await harness.ClaimAsync(player, "first-claim"));
        // The second grant arrives between the claim and its repeat. A repeat that simply paid
        // whatever was waiting would return 300 rather than 700.
        await harness.GrantAsync(player, 300);
        await harness.RestartAsync();

        // The game lost the first answer before it saved the chips and asks again with the same id.
        Assert.Equal(700, await harness.ClaimAsync(player, "first-claim"));
        // The 300 coins were left alone by the repeat and go to the first new id. Claims after
        // that find nothing, with or without an id, while the first id still answers 700.
        Assert.Equal(300, await harness.ClaimAsync(player, "second-claim"));
        Assert.Equal(0, await harness.ClaimAsync(player, "third-claim"));
        Assert.Equal(0, await harness.ClaimAsync(player));
        Assert.Equal(700, await harness.ClaimAsync(player, "first-claim"));
    }

    [Theory]
    [InlineData(Storage.Sqlite)]
    [PostgresData]
    public async Task Claim_id_that_paid_nothing_takes_what_is_granted_later(Storage storage)
    {
        await using var harness = await ServerHarness.StartAsync(storage, cluster);
        var player = ServerHarness.NewGuid();
        await harness.FetchStartUpDataAsync(player);

        // An id is tied to an answer only once it has paid something. This zero is not remembered,
        // so the same id can collect the 250 later and then repeats that amount.
        Assert.Equal(0, await harness.ClaimAsync(player, "early"));
        await harness.GrantAsync(player, 250);

        Assert.Equal(250, await harness.ClaimAsync(player, "early"));
        Assert.Equal(250, await harness.ClaimAsync(player, "early"));
        Assert.Equal(0, await harness.ClaimAsync(player, "later"));
    }

    [Theory]
    [InlineData(Storage.Sqlite)]
    [PostgresData]
    public async Task Retried_purchase_with_its_id_queues_the_pack_once(Storage storage)
    {
        await using var harness = await ServerHarness.StartAsync(storage, cluster);
        var player = ServerHarness.NewGuid();
        await harness.FetchStartUpDataAsync(player);

        var first = await harness.GetJsonAsync($"/funplay/purchase/{player}/chips_10k?purchase_id=p1");
        var retry = await harness.GetJsonAsync($"/funplay/purchase/{player}/chips_10k?purchase_id=p1");
        // A new id is a new purchase. With p1 sent twice and p2 once, two packs are queued, not
        // three.
        await harness.GetJsonAsync($"/funplay/purchase/{player}/chips_10k?purchase_id=p2");

        Assert.Equal(first.GetProperty("coins").GetDouble(), retry.GetProperty("coins").GetDouble());
        Assert.Equal(2 * first.GetProperty("coins").GetDouble(), await harness.ClaimAsync(player));
    }

    /// <summary>
    /// The ids are empty, contain a space, are too long, or contain a quote and a semicolon. The
    /// first three go to the claim route and the last to the purchase route.
    /// </summary>
    [Theory]
    [InlineData("/funplay/claim/{guid}?claim_id=")]
    [InlineData("/funplay/claim/{guid}?claim_id=has%20space")]
    [InlineData("/funplay/claim/{guid}?claim_id=xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx")]
    [InlineData("/funplay/purchase/{guid}/chips_10k?purchase_id=%27;drop")]
    public async Task Malformed_request_id_is_refused_and_pays_nothing(string path)
    {
        await using var harness = await ServerHarness.StartAsync();
        var player = ServerHarness.NewGuid();
        await harness.FetchStartUpDataAsync(player);
        await harness.GrantAsync(player, 100);

        using (var response = await harness.GetAsync(path.Replace("{guid}", player)))
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);

        // Exactly 100 shows both things at once: a refused claim did not use up the grant, and a
        // refused purchase did not add a pack to it.
        Assert.Equal(100, await harness.ClaimAsync(player));
    }

    [Fact]
    public async Task Database_from_before_request_ids_keeps_its_grants_and_learns_the_ids()
    {
        var directory = ServerHarness.NewDataDirectory();
        // SQLite creates a missing database file but not a missing directory.
        Directory.CreateDirectory(directory);
        var player = ServerHarness.NewGuid();
        // Pooling is off so that disposing the connection really closes the file before the server
        // opens it.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(directory, "server.db")};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // These tables have no place for claim or purchase ids, and there is no schema_version
            // table. The installation is inserted before its grant because the grant refers to it.
            command.CommandText = $"""
                CREATE TABLE installations (guid TEXT PRIMARY KEY NOT NULL, first_seen TEXT NOT NULL, last_seen TEXT NOT NULL,
                    is_tablet INTEGER NOT NULL, chips INTEGER NULL, level REAL NULL);
                CREATE TABLE grants (id INTEGER PRIMARY KEY AUTOINCREMENT, guid TEXT NOT NULL REFERENCES installations (guid),
                    coins INTEGER NOT NULL CHECK (coins > 0), source TEXT NOT NULL, queued_at TEXT NOT NULL, claimed_at TEXT NULL);
                INSERT INTO installations VALUES ('{player}', '2026-01-01', '2026-01-01', 0, NULL, NULL);
                INSERT INTO grants (guid, coins, source, queued_at) VALUES ('{player}', 400, 'grant', '2026-01-01');
                """;
            command.ExecuteNonQuery();
        }

        // Starting the server on this directory brings the old tables up to date, so it has to
        // follow the block that closes the connection.
        await using var harness = await ServerHarness.StartAsync(directory);

        // The old grant is still paid, and the repeat gives the same 400, which shows that the
        // upgraded table can remember a claim id.
        Assert.Equal(400, await harness.ClaimAsync(player, "after-upgrade"));
        Assert.Equal(400, await harness.ClaimAsync(player, "after-upgrade"));
        Assert.Equal(3L, Convert.ToInt64(await harness.QueryAsync("SELECT MAX(version) FROM schema_version;")));
    }
}
