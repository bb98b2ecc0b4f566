/*
 * Checks that stopping the server waits for a request already being handled, keeps what it wrote
 * and then refuses new connections. The order carries the test: lock a row, send a request that
 * needs it, wait until the database reports it blocked, begin the stop, and only then release the
 * lock.
 */
using System.Net;
using Npgsql;

namespace Kestrel.Server.Tests;

[Collection(DatabaseCollection.Name)]
public sealed class ShutdownTests(PostgresCluster cluster)
{
    [PostgresFact]
    public async Task Stopping_lets_a_request_in_flight_finish_and_keep_what_it_wrote()
    {
        await using var harness = await ServerHarness.StartOnAsync(await cluster.CreateDatabaseAsync());
        var player = ServerHarness.NewGuid();
        await harness.FetchStartUpDataAsync(player);

        // A row lock held here keeps the statistics request waiting inside the server, in flight, until it is let go.
        await using var blocker = new NpgsqlConnection(harness.Database + ";Pooling=false;Application Name=blocker");
        await blocker.OpenAsync();
        await using var hold = await blocker.BeginTransactionAsync();
        await using (var lockRow = new NpgsqlCommand("SELECT 1 FROM installations WHERE guid = @g FOR UPDATE;", blocker, hold))
        {
            lockRow.Parameters.AddWithValue("g", player);
            await lockRow.ExecuteScalarAsync();
        }

        // Deliberately not awaited: it cannot finish before the row lock taken above is released.
        var inFlight = harness.Client.GetAsync($"/funplay/update_stats/{player}/777/3");

        // Watched from a connection of its own: inside a transaction the activity view would not change.
        await using var watcher = new NpgsqlConnection(harness.Database + ";Pooling=false");
        await watcher.OpenAsync();
        await using (var waiting = new NpgsqlCommand(
            "SELECT COUNT(*) FROM pg_stat_activity WHERE wait_event_type = 'Lock' AND query LIKE 'UPDATE installations%';", watcher))
        {
            // Polls until some UPDATE on installations is waiting for a lock. If the request
            // completes first, the assertion fails at once instead of looping forever.
            while (Convert.ToInt64(await waiting.ExecuteScalarAsync()) == 0)
                Assert.False(inFlight.IsCompleted, "the request finished before it could be held");
        }

        // The stop is started but not awaited, because it depends on the request, which depends on
        // the commit below; awaiting it here would wait on itself.
        var stopping = harness.Server.StopAsync();
        Assert.False(stopping.IsCompleted);
        await hold.CommitAsync();

        using var response = await inFlight;
        await stopping;
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(777L, Convert.ToInt64(await harness.QueryAsync($"SELECT chips FROM installations WHERE guid = '{player}';")));
        // A new client has no kept-alive connection to reuse, so it must open one, and that has to
        // fail.
        using var late = new HttpClient();
        await Assert.ThrowsAsync<HttpRequestException>(() => late.GetAsync(harness.Server.BaseUrl + "/health"));
    }
}
