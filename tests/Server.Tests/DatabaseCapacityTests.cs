/*
 * Checks on Postgres how the server shares out a limited number of connections and what it answers
 * when it cannot get one. A ManualClock replaces real time in the first two tests, so waits and
 * logging intervals pass only when the test advances it. Each test creates its own database on the
 * shared cluster, which lets one lock a table or cut off access there. The log is read after the
 * server has stopped.
 */
using System.Net;

namespace Kestrel.Server.Tests;

/// <summary>An instance that shares its database with others, under more requests than it has connections, and while the database is away.</summary>
[Collection(DatabaseCollection.Name)]
public sealed class DatabaseCapacityTests(PostgresCluster cluster)
{
    [PostgresFact]
    public async Task Requests_beyond_the_pool_wait_their_turn_and_answer_503_with_retry_after_when_the_wait_runs_out()
    {
        var clock = new ManualClock();
        // Two connections make the third request the one that has to wait. The rate limit is set
        // to 0 so that it does not interfere with what is tested here.
        await using var harness = await ServerHarness.StartOnAsync(await cluster.CreateDatabaseAsync(), clock,
            configure: o => (o.DatabasePoolSize, o.RateLimitPerSecond) = (2, 0));
        var player = ServerHarness.NewGuid();
        await harness.FetchStartUpDataAsync(player);

        // The test's own transaction holds the installations, so the two requests let in keep their connections.
        await using var holder = await harness.OpenDatabaseAsync(writable: true);
        await using var hold = await holder.BeginTransactionAsync();
        await using (var lockTable = holder.CreateCommand())
        {
            lockTable.Transaction = hold;
            // This mode blocks even plain reads, so a claim that touches the table stays stuck
            // while it holds its connection. The player was registered above because that would
            // block as well.
            lockTable.CommandText = "LOCK TABLE installations IN ACCESS EXCLUSIVE MODE;";
            await lockTable.ExecuteNonQueryAsync();
        }

        var requests = Enumerable.Range(0, 3).Select(_ => harness.GetAsync($"/funplay/claim/{player}")).ToList();
        // Advancing the clock before the waiting request has started its timer would not count
        // towards its wait, and the test would hang.
        await clock.TimerStarted();
        clock.Advance(TimeSpan.FromSeconds(5));
        // The outer await gives the first request to finish, the inner one its response. The other
        // two are still blocked by the lock, so this is the request that got no connection.
        var turnedAway = await await Task.WhenAny(requests);

        Assert.Equal(HttpStatusCode.ServiceUnavailable, turnedAway.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(1), turnedAway.Headers.RetryAfter?.Delta);
        Assert.Contains("\"status\":\"UNAVAILABLE\"", await turnedAway.Content.ReadAsStringAsync());
        // Releasing the lock lets the two blocked claims finish; without it the next await would
        // not return. The three answers then include the 503 already seen, which leaves two that
        // are OK.
        await hold.RollbackAsync();
        var answers = await Task.WhenAll(requests);
        Assert.Equal(2, answers.Count(a => a.StatusCode == HttpStatusCode.OK));
    }

    [PostgresFact]
    public async Task A_database_that_goes_away_is_answered_503_logged_once_with_a_count_every_ten_seconds_and_served_again_when_back()
    {
        var clock = new ManualClock();
        await using var harness = await ServerHarness.StartOnAsync(await cluster.CreateDatabaseAsync(), clock, configure: o => o.RateLimitPerSecond = 0);
        var player = ServerHarness.NewGuid();
        await harness.FetchStartUpDataAsync(player);

        // The player is registered before access is cut, so the requests below fail because of the
        // database and not because of an unknown guid.
        await cluster.SetReachableAsync(harness.Database!, reachable: false);
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 20; i++)
        {
            // Claims and stats updates alternate, so both routes have to give the same answer. The
            // clock stands still during the loop, which puts these requests in one logging
            // interval.
            using var reply = await harness.GetAsync(i % 2 == 0 ? $"/funplay/claim/{player}" : $"/funplay/update_stats/{player}/{i}/0");
            statuses.Add(reply.StatusCode);
            Assert.Equal(TimeSpan.FromSeconds(1), reply.Headers.RetryAfter?.Delta);
        }

        (await harness.GetAsync("/health")).Dispose();
        clock.Advance(TimeSpan.FromSeconds(10));
        (await harness.GetAsync($"/funplay/claim/{player}")).Dispose();
        await cluster.SetReachableAsync(harness.Database!, reachable: true);
        // The first request that reaches the database again is what shows the recovery, so it has
        // to come before the server stops and the log is read.
        await harness.ClaimAsync(player);
        await harness.StopServerAsync();

        Assert.All(statuses, status => Assert.Equal(HttpStatusCode.ServiceUnavailable, status));
        var log = harness.LogText;
        // The first failure gets one line of its own; the later summary is told apart by the word
        // "still".
        Assert.Single(log.Split('\n'), line => line.Contains("cannot be used (", StringComparison.Ordinal) && !line.Contains("still", StringComparison.Ordinal));
        Assert.Contains("still cannot be used", log);
        Assert.Contains("21 requests answered 503 in the last 10 s", log);
        // The 22 requests are the twenty from the loop, the health check and the claim made after
        // the clock moved.
        Assert.Contains("answers again after 10 s; 22 requests were answered 503 meanwhile", log);
        // Neither stack trace lines nor a reply with status 500 may appear: an unreachable
        // database is an expected state here, not a crash.
        Assert.DoesNotContain("   at ", log);
        Assert.DoesNotContain(" 500 in ", log);
    }

    [PostgresFact]
    public async Task The_pool_is_a_share_of_the_database_connections_unless_the_operator_names_one()
    {
        var database = await cluster.CreateDatabaseAsync();
        var unnamed = database.Replace(";Maximum Pool Size=80", "", StringComparison.Ordinal);
        var open = Convert.ToInt32(await QueryAsync(database,
            "SELECT current_setting('max_connections')::int - current_setting('superuser_reserved_connections')::int;"));
        (string Database, int? Asked, int Expected)[] cases = [(unnamed, null, open / 4), (database, null, 80), (database, 7, 7)];

        foreach (var (connection, asked, expected) in cases)
        {
            await using var harness = await ServerHarness.StartOnAsync(connection, configure: o => o.DatabasePoolSize = asked);
            Assert.Equal(expected, harness.Server.DatabasePoolSize);
            await harness.StopServerAsync();
            Assert.Contains($"at most {expected} connections to it", harness.LogText);
        }
    }

    /// <summary>
    /// Returns the first column of the first row, or null if there is none. Pooling is off so that
    /// the connection is really closed and does not stay open beside the pools being measured.
    /// </summary>
    private static async Task<object?> QueryAsync(string database, string sql)
    {
        await using var connection = new Npgsql.NpgsqlConnection(database + ";Pooling=false");
        await connection.OpenAsync();
        await using var command = new Npgsql.NpgsqlCommand(sql, connection);
        return await command.ExecuteScalarAsync();
    }
}
