/*
 * Runs two server instances on one PostgreSQL database and checks that they behave as a single
 * server: one shared configuration, and each grant and purchase paid once however requests are
 * spread or repeated. The load tests keep their own ledger, with what each claim id was paid and
 * what each purchase id answered, and compare its total with the rows in the grants table after
 * all clients have finished. Instances run in-process through ServerHarness, except where one has
 * to be killed abruptly, which ServerProcess does with child processes. The remaining tests cover
 * the health endpoint and the refusal of a database whose recorded schema version is too new.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json.Nodes;

namespace Kestrel.Server.Tests;

/// <summary>Several server instances on one PostgreSQL database, as a deployment for many players runs them.</summary>
[Collection(DatabaseCollection.Name)]
public sealed class SharedDatabaseTests(PostgresCluster cluster)
{
    private const string Pack = "chips_10k";
    private const long PackCoins = 10_000;

    /// <summary>
    /// Passed as the configure callback by the in-process load test, whose 32 clients send requests
    /// without pause; the child processes get the same setting as "--rate-limit 0".
    /// </summary>
    private static void Unlimited(ReferenceServerOptions options) => options.RateLimitPerSecond = 0;

    [PostgresFact]
    public async Task Later_instances_take_the_first_instance_configuration_and_write_it_into_their_folders()
    {
        var database = await cluster.CreateDatabaseAsync();
        await using var first = await ServerHarness.StartOnAsync(database);
        var written = await File.ReadAllTextAsync(first.ConfigurationPath);

        await using var second = await ServerHarness.StartOnAsync(database);
        Assert.Equal(first.HashKey, second.HashKey);
        Assert.Equal(written, await File.ReadAllTextAsync(second.ConfigurationPath));

        // A folder that brings a configuration of its own is told the shared one; its own is kept aside.
        await second.StopServerAsync();
        // Only hashKey is changed, so the folder holds a complete configuration that differs from
        // the shared one in a single member. The server is stopped first because the file is meant
        // to be met at the next start.
        var own = JsonNode.Parse(written)!;
        own["hashKey"] = new string('0', 32);
        await File.WriteAllTextAsync(second.ConfigurationPath, own.ToJsonString());
        await second.RestartAsync();

        Assert.Equal(first.HashKey, second.HashKey);
        Assert.Equal(written, await File.ReadAllTextAsync(second.ConfigurationPath));
        // The node is not modified after it was written, so serialising it again yields the same
        // text and the comparison is exact, character by character.
        Assert.Equal(own.ToJsonString(), await File.ReadAllTextAsync(second.ConfigurationPath + ".replaced"));
        await second.FetchStartUpDataAsync(ServerHarness.NewGuid());
    }

    [PostgresFact]
    public async Task Grants_claimed_by_32_clients_through_two_instances_are_paid_exactly_once()
    {
        var database = await cluster.CreateDatabaseAsync();
        await using var first = await ServerHarness.StartOnAsync(database, configure: Unlimited);
        await using var second = await ServerHarness.StartOnAsync(database, configure: Unlimited);
        ServerHarness[] instances = [first, second];
        var players = Enumerable.Range(0, 8).Select(_ => ServerHarness.NewGuid()).ToArray();
        long granted = 0;
        foreach (var player in players)
        {
            // First contact goes through one instance and the grants through the other, so a
            // player's data has to reach both by way of the database. Each player is granted 100 +
            // 250 + 400 = 750 coins, 6,000 for all eight.
            await first.FetchStartUpDataAsync(player);
            foreach (var coins in new long[] { 100, 250, 400 })
            {
                await second.GrantAsync(player, coins);
                granted += coins;
            }
        }

        // Four clients per installation; clients of one installation ask different instances for the same purchase
        // and repeat every claim on the other instance, as a game does that lost an answer.
        var paid = new ConcurrentDictionary<string, long>();
        var purchases = new ConcurrentDictionary<string, long>();
        await Task.WhenAll(Enumerable.Range(0, 32).Select(client => Task.Run(async () =>
        {
            // Clients 3, 11, 19 and 27 all play as player 3. Their client / 8 is 0, 1, 2 and 3, so
            // in round 0 the first and third ask instance 0 while the other two ask instance 1,
            // and every round swaps the sides.
            var player = players[client % players.Length];
            for (var round = 0; round < 12; round++)
            {
                var near = instances[(client / players.Length + round) % 2];
                var far = instances[(client / players.Length + round + 1) % 2];
                if (round % 3 == 0)
                {
                    // client / 16 gives clients 3 and 11 the same id and clients 19 and 27
                    // another, and the two that share an id always start on different instances.
                    // Rounds 0, 3, 6 and 9 buy, which makes 4 x 2 x 8 = 64 distinct purchases.
                    var purchaseId = $"p{round}-{client / 16}";
                    var reply = await near.GetJsonAsync($"/funplay/purchase/{player}/{Pack}?purchase_id={purchaseId}");
                    // Two clients write this key, so the indexer is used and the later answer
                    // replaces the earlier one. Claim ids belong to one client and round, which is
                    // why TryAdd must succeed for them below.
                    purchases[player + purchaseId] = (long)reply.GetProperty("coins").GetDouble();
                }

                var claimId = $"c{client}-{round}";
                var answer = (long)await near.ClaimAsync(player, claimId);
                var repeated = (long)await far.ClaimAsync(player, claimId);

                // An id that paid nothing may still take what was queued since; one that paid answers the same again.
                if (answer > 0)
                    Assert.Equal(answer, repeated);
                // The second answer is the one to record. If the first was positive both are
                // equal, and if it was zero the second may have been paid; adding up both would
                // count a paid claim twice.
                Assert.True(paid.TryAdd(player + claimId, repeated));
            }
        })));

        // All clients are done, so this claim collects whatever is still queued for the player and
        // the total no longer depends on timing. The key cannot collide with the others, whose
        // claim ids start with "c".
        foreach (var player in players)
            paid[player + "last"] = (long)await first.ClaimAsync(player, "last");

        Assert.All(purchases.Values, coins => Assert.Equal(PackCoins, coins));
        // 6,000 granted plus 64 x 10,000 bought makes 646,000. A lost grant lowers the sum and a
        // grant paid under two claim ids raises it.
        Assert.Equal(granted + purchases.Count * PackCoins, paid.Values.Sum());
        Assert.Equal(0L, Convert.ToInt64(await first.QueryAsync("SELECT COUNT(*) FROM grants WHERE claimed_at IS NULL;")));
        // One row per distinct purchase id: had both instances stored the same purchase, the count
        // would exceed the number of keys.
        Assert.Equal((long)purchases.Count, Convert.ToInt64(await first.QueryAsync("SELECT COUNT(*) FROM grants WHERE purchase_id IS NOT NULL;")));
    }

    [PostgresFact]
    public async Task Instance_killed_mid_load_loses_and_duplicates_no_grant_and_the_other_goes_on()
    {
        var database = await cluster.CreateDatabaseAsync();
        await using var doomed = await ServerProcess.StartAsync(database);
        await using var survivor = await ServerProcess.StartAsync(database);
        // One client serves all 32 tasks. A timeout surfaces as a cancellation, not as an
        // HttpRequestException, so AskAsync does not swallow it and a hanging instance fails the
        // test.
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var players = Enumerable.Range(0, 8).Select(_ => ServerHarness.NewGuid()).ToArray();
        foreach (var player in players)
            (await client.GetAsync($"{survivor.BaseUrl}/funplay/get_fun_data/0/{survivor.HashKey}/{player}")).EnsureSuccessStatusCode().Dispose();

        // The game sends a request again, with the same id, when it got no answer: here to the instance still standing.
        async Task<long> AskAsync(string path, string member)
        {
            // Every request goes to the doomed instance first, before and after the kill. GetAsync
            // buffers the body, so a refused connection and one cut in the middle of an answer
            // both end in HttpRequestException, and the filter lets only the doomed instance's
            // failures pass on to the next attempt.
            foreach (var instance in new[] { doomed, survivor, survivor, survivor })
            {
                try
                {
                    using var response = await client.GetAsync(instance.BaseUrl + path);
                    response.EnsureSuccessStatusCode();
                    using var body = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
                    return (long)body.RootElement.GetProperty(member).GetDouble();
                }
                catch (HttpRequestException) when (instance == doomed)
                {
                }
            }

            throw new InvalidOperationException($"No instance answered {path}.");
        }

        var done = 0;
        var killed = new TaskCompletionSource();
        var paid = new ConcurrentDictionary<string, long>();
        var purchases = new ConcurrentDictionary<string, long>();
        var load = Task.WhenAll(Enumerable.Range(0, 32).Select(c => Task.Run(async () =>
        {
            var player = players[c % players.Length];
            for (var round = 0; round < 20; round++)
            {
                // Unlike in the test above, no two clients share a purchase id: a repeat occurs
                // only when AskAsync sends the same path to the survivor.
                var purchaseId = $"p{c}-{round}";
                purchases[player + purchaseId] = await AskAsync($"/funplay/purchase/{player}/{Pack}?purchase_id={purchaseId}", "coins");
                var claimId = $"c{c}-{round}";
                paid[player + claimId] = await AskAsync($"/funplay/claim/{player}?claim_id={claimId}", "coins");
                // Each round adds two requests, 32 x 20 x 2 = 1,280 in all, so the kill comes
                // after roughly a third of the load. Several tasks can see 400 or more, hence
                // TrySetResult, which tolerates being called again.
                if (Interlocked.Add(ref done, 2) >= 400)
                    killed.TrySetResult();
            }
        })));

        // Waiting for the load as well keeps the test from hanging if a client fails before the
        // threshold; awaiting the load afterwards then reports that failure.
        await Task.WhenAny(killed.Task, load);
        doomed.Kill();
        await load;
        foreach (var player in players)
            paid[player + "last"] = await AskAsync($"/funplay/claim/{player}?claim_id=last", "coins");

        Assert.True(doomed.HasExited);
        Assert.Equal(32 * 20, purchases.Count);
        // Nothing but purchases pays coins here, so the claims must add up to 640 x 10,000 =
        // 6,400,000.
        Assert.Equal(purchases.Count * PackCoins, paid.Values.Sum());
        // A further instance on the same database, started for its QueryAsync, which ServerProcess
        // does not offer.
        await using var harness = await ServerHarness.StartOnAsync(database);
        Assert.Equal(0L, Convert.ToInt64(await harness.QueryAsync("SELECT COUNT(*) FROM grants WHERE claimed_at IS NULL;")));
        // A purchase committed just before the kill but never answered is sent again to the
        // survivor; a second row for it would push this count above 640.
        Assert.Equal((long)purchases.Count, Convert.ToInt64(await harness.QueryAsync("SELECT COUNT(*) FROM grants;")));
        using var health = await client.GetAsync(survivor.BaseUrl + "/health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    [Theory]
    [InlineData(Storage.Sqlite)]
    [PostgresData]
    public async Task Health_answers_ok_after_a_database_round_trip(Storage storage)
    {
        await using var harness = await ServerHarness.StartAsync(storage, cluster);

        var reply = await harness.GetJsonAsync("/health");

        Assert.Equal("ok", reply.GetProperty("status").GetString());
        Assert.Equal(ServerVersion.Text, reply.GetProperty("version").GetString());
        // Accepts "1.4.0" as well as "1.4.0 (commit 0123456789ab)": three numbers, then optionally
        // exactly twelve lower-case hex digits.
        Assert.Matches(@"^\d+\.\d+\.\d+( \(commit [0-9a-f]{12}\))?$", ServerVersion.Text);
    }

    [PostgresFact]
    public async Task Health_answers_503_once_the_database_is_gone()
    {
        await using var harness = await ServerHarness.StartOnAsync(await cluster.CreateDatabaseAsync());

        // The database is removed under a running server, so the request below meets an instance
        // that started normally and lost its storage later.
        await cluster.DropDatabaseAsync(harness.Database!);
        using var response = await harness.GetAsync("/health");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        Assert.Contains("unavailable", await response.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData(Storage.Sqlite)]
    [PostgresData]
    public async Task Schema_is_recorded_by_version_and_a_newer_one_is_refused(Storage storage)
    {
        var harness = await ServerHarness.StartAsync(storage, cluster);
        await using (harness)
        {
            Assert.Equal(3L, Convert.ToInt64(await harness.QueryAsync("SELECT MAX(version) FROM schema_version;")));
            // Together with the maximum of 3 this shows a row kept for each version, not one row
            // that is overwritten.
            Assert.Equal(3L, Convert.ToInt64(await harness.QueryAsync("SELECT COUNT(*) FROM schema_version;")));
            await harness.StopServerAsync();
            // The extra row is written while the server is stopped, so that the next start is what
            // finds version 99, above the 3 recorded so far.
            await using (var connection = await harness.OpenDatabaseAsync(writable: true))
            {
                await using var command = connection.CreateCommand();
                command.CommandText = "INSERT INTO schema_version (version, applied_at) VALUES (99, 'later');";
                await command.ExecuteNonQueryAsync();
            }

            // ThrowsAsync accepts exactly this exception type, not one derived from it.
            var refused = await Assert.ThrowsAsync<Data.StorageException>(harness.RestartAsync);
            Assert.Contains("newer server", refused.Message);
        }
    }
}
