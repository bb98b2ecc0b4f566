/*
 * Follows one installation through two start-up fetches and two stats updates, then reads its row
 * straight from the database. A hand-set clock passed to the harness makes the stored times exact,
 * so the test can tell the first visit, which must stay, from the values that later requests
 * overwrite.
 */
namespace Kestrel.Server.Tests;

[Collection(DatabaseCollection.Name)]
public sealed class InstallationRecordTests(PostgresCluster cluster)
{
    /// <summary>
    /// A clock that stands still until Now is set, which keeps the expected timestamps free of real
    /// elapsed time.
    /// </summary>
    private sealed class ManualTime(DateTimeOffset start) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = start;

        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Theory]
    [InlineData(Storage.Sqlite)]
    [PostgresData]
    public async Task Installation_keeps_its_first_visit_and_its_latest_report(Storage storage)
    {
        var time = new ManualTime(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        await using var harness = await ServerHarness.StartAsync(storage, cluster, time);
        var guid = ServerHarness.NewGuid();

        await harness.FetchStartUpDataAsync(guid, isTablet: "1");
        time.Now = time.Now.AddHours(5);
        // The upper-case guid must reach the same row, and the tablet flag changes from 1 to 0 to
        // show that the latest report wins.
        await harness.FetchStartUpDataAsync(guid.ToUpperInvariant(), isTablet: "0");
        time.Now = time.Now.AddMinutes(1);
        await harness.GetJsonAsync($"/funplay/update_stats/{guid}/5000000/0");
        // Sends fewer chips than before, so a server that kept the highest value instead of the
        // latest would fail.
        await harness.GetJsonAsync($"/funplay/update_stats/{guid}/4999000/0");

        await using var connection = await harness.OpenDatabaseAsync();
        await using var command = connection.CreateCommand();
        // Needs no filter or ordering, because exactly one row is expected; the final ReadAsync
        // returns false only if the upper-case guid made no second one.
        command.CommandText = "SELECT guid, first_seen, last_seen, is_tablet, chips, level FROM installations;";
        await using var reader = await command.ExecuteReaderAsync();

        Assert.True(await reader.ReadAsync());
        Assert.Equal(guid, reader.GetString(0));
        Assert.Equal("2026-03-01T12:00:00.000Z", reader.GetString(1));
        // 12:00 plus 5 hours plus 1 minute is 17:01, the time of the stats updates, so those move
        // last_seen as well.
        Assert.Equal("2026-03-01T17:01:00.000Z", reader.GetString(2));
        Assert.Equal(0, reader.GetInt64(3));
        Assert.Equal(4_999_000, reader.GetInt64(4));
        Assert.Equal(0.0, reader.GetDouble(5));
        Assert.False(await reader.ReadAsync());
    }
}
