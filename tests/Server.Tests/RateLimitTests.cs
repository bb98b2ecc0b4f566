/*
 * Checks how many requests the server lets through before answering 429, and which bucket each
 * request draws on. An installation's bucket is kept per client address, and a forwarded address
 * can have a limit of its own across installations. Refill is set so slow that the burst alone
 * decides, which lets the tests count exact replies. One further test uses a manual clock to check
 * how long the server remembers that an installation is unknown.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Kestrel.Server.Tests;

public sealed class RateLimitTests
{
    // So slow a refill that none happens while a test runs: the burst alone decides, without a clock.
    private const double AlmostNoRefill = 0.0001;

    [Fact]
    public async Task Request_past_the_burst_gets_429_with_retry_after_and_other_installations_go_on()
    {
        // The burst is left unset here, so the default applies.
        await using var harness = await ServerHarness.StartOnAsync(null, configure: o => o.RateLimitPerSecond = AlmostNoRefill);
        var player = ServerHarness.NewGuid();
        var other = ServerHarness.NewGuid();
        await harness.FetchStartUpDataAsync(player);
        await harness.FetchStartUpDataAsync(other);

        // The default burst is 40, and the start-up request above took one of them.
        for (var i = 1; i < 40; i++)
            await harness.GetJsonAsync($"/funplay/update_stats/{player}/{i}/0");
        // One start-up request and 39 updates have used all 40, so this is the 41st. The
        // upper-case spelling must draw on the same bucket, or changing case would win a fresh
        // burst.
        using var refused = await harness.GetAsync($"/funplay/claim/{player.ToUpperInvariant()}");

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // A missing header gives null, and comparing null is false, so the assertion also fails
        // when no Retry-After is sent.
        Assert.True(refused.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1), $"Retry-After: {refused.Headers.RetryAfter}");
        Assert.Contains("too many requests", await refused.Content.ReadAsStringAsync());
        // The other installation has spent one request of its own burst. The 60 list requests
        // after it exceed 40 as well, showing that paths without an installation are not held to
        // this limit.
        await harness.GetJsonAsync($"/funplay/update_stats/{other}/1/0");
        for (var i = 0; i < 60; i++)
            await harness.GetJsonAsync("/moregames");
        await harness.StopServerAsync();
        Assert.Contains($"GET /funplay/claim/{player[..8].ToUpperInvariant()}*** 429", harness.LogText);
    }

    /// <summary>
    /// The first case leaves the option unset, so the file's 3 holds; in the second the option's 5
    /// wins over the file's 3.
    /// </summary>
    [Theory]
    [InlineData(3, null, 3)]
    [InlineData(3, 5, 5)]
    public async Task Burst_comes_from_the_options_before_server_json(int burstInFile, int? burstInOptions, int served)
    {
        // The first start writes server.json for the test to edit. A folder passed in is not the
        // harness's to delete, so it outlives that server and is removed at the end of the test.
        var directory = ServerHarness.NewDataDirectory();
        await using (await ServerHarness.StartAsync(directory))
        {
        }

        var path = Path.Combine(directory, "server.json");
        var file = JsonNode.Parse(await File.ReadAllTextAsync(path))!;
        file["rateLimit"] = new JsonObject { ["perSecond"] = AlmostNoRefill, ["burst"] = burstInFile };
        await File.WriteAllTextAsync(path, file.ToJsonString());
        var options = new ReferenceServerOptions
        {
            Url = "http://127.0.0.1:0",
            DataDirectory = directory,
            RateLimitBurst = burstInOptions,
        };
        // Started without the harness, whose overload taking an existing folder offers no way to
        // set the burst.
        await using var server = await ReferenceServer.StartAsync(options);
        using var client = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        var player = ServerHarness.NewGuid();

        var statuses = new List<HttpStatusCode>();
        // One request more than the burst: with 3 served, four are sent and the replies are 200,
        // 200, 200, 429.
        for (var i = 0; i <= served; i++)
        {
            using var response = await client.GetAsync($"/funplay/get_fun_data/0/{server.HashKey}/{player}");
            statuses.Add(response.StatusCode);
        }

        Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, served).Append(HttpStatusCode.TooManyRequests), statuses);
        Directory.Delete(directory, recursive: true);
    }

    /// <summary>
    /// Makes the test's own client count as a trusted proxy, so the X-Forwarded-For header decides
    /// the client address. The installation burst of 3 is below the address burst of 10, so a test
    /// can reach either one without the other.
    /// </summary>
    private static void BehindProxy(ReferenceServerOptions options)
    {
        options.RateLimitPerSecond = AlmostNoRefill;
        options.RateLimitBurst = 3;
        options.AddressRateLimitPerSecond = AlmostNoRefill;
        options.AddressRateLimitBurst = 10;
        options.TrustedProxies = [IPAddress.Loopback, IPAddress.IPv6Loopback];
    }

    /// <summary>
    /// A null client sends no header, so the request counts as the proxy's own from loopback.
    /// </summary>
    private static async Task<HttpStatusCode> FromAsync(ServerHarness harness, string path, string? client)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (client is not null)
            request.Headers.Add("X-Forwarded-For", client);
        using var response = await harness.Client.SendAsync(request);
        return response.StatusCode;
    }

    [Fact]
    public async Task A_client_that_changes_installations_still_meets_its_address_limit()
    {
        await using var harness = await ServerHarness.StartOnAsync(null, configure: BehindProxy);

        var statuses = new List<HttpStatusCode>();
        // A new identifier each time means no installation's bucket runs out; only the address can
        // be refused. The first 10 reach the lookup and get 404 because nobody registered them,
        // and the other 20 get 429.
        for (var i = 0; i < 30; i++)
            statuses.Add(await FromAsync(harness, $"/funplay/claim/{ServerHarness.NewGuid()}", "203.0.113.7"));

        Assert.Equal(Enumerable.Repeat(HttpStatusCode.NotFound, 10).Concat(Enumerable.Repeat(HttpStatusCode.TooManyRequests, 20)), statuses);
        // A different address still has its full burst, so the refusals belonged to the first
        // address and not to the server as a whole.
        Assert.Equal(HttpStatusCode.NotFound, await FromAsync(harness, $"/funplay/claim/{ServerHarness.NewGuid()}", "203.0.113.8"));
        // The proxy's own requests come from loopback, which has no address limit.
        Assert.Equal(HttpStatusCode.NotFound, await FromAsync(harness, $"/funplay/claim/{ServerHarness.NewGuid()}", null));
    }

    [Fact]
    public async Task Whoever_knows_a_guid_drains_only_the_bucket_of_their_own_address()
    {
        await using var harness = await ServerHarness.StartOnAsync(null, configure: BehindProxy);
        var player = ServerHarness.NewGuid();
        // Sent without a forwarded address, so it draws on loopback's bucket and leaves all three
        // requests to the address below.
        await harness.FetchStartUpDataAsync(player);

        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.OK, await FromAsync(harness, $"/funplay/claim/{player}", "198.51.100.9"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await FromAsync(harness, $"/funplay/claim/{player}", "198.51.100.9"));

        // Same installation, different address: the player is still served after someone else has
        // used up their own share.
        Assert.Equal(HttpStatusCode.OK, await FromAsync(harness, $"/funplay/claim/{player}", "203.0.113.7"));
    }

    [Fact]
    public async Task A_forwarded_address_is_believed_only_from_a_configured_proxy()
    {
        await using var harness = await ServerHarness.StartOnAsync(null, configure: o => (o.RateLimitPerSecond, o.RateLimitBurst) = (AlmostNoRefill, 3));
        var player = ServerHarness.NewGuid();
        await harness.FetchStartUpDataAsync(player);

        // Without a proxy configured every request is the loopback client's, whatever it writes in the header.
        var statuses = new List<HttpStatusCode>();
        // The start-up request took one of the three, so two claims succeed and two are refused.
        // Were the header believed, each of the four addresses would have its own bucket and all
        // would succeed.
        for (var i = 0; i < 4; i++)
            statuses.Add(await FromAsync(harness, $"/funplay/claim/{player}", $"203.0.113.{i}"));

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], statuses);
    }

    [Fact]
    public async Task An_unknown_installation_is_answered_from_memory_until_it_registers_or_the_answer_is_old()
    {
        // The server runs on this clock, so remembered answers age only through Advance. The rate
        // limit is off and cannot affect the replies.
        var clock = new ManualClock();
        await using var harness = await ServerHarness.StartOnAsync(null, clock, configure: o => o.RateLimitPerSecond = 0);
        var elsewhere = ServerHarness.NewGuid();
        var here = ServerHarness.NewGuid();
        Assert.Equal(HttpStatusCode.NotFound, await FromAsync(harness, $"/funplay/claim/{elsewhere}", null));
        Assert.Equal(HttpStatusCode.NotFound, await FromAsync(harness, $"/funplay/update_stats/{here}/5/0", null));

        // Registered behind this instance's back, as another instance on the same database would.
        await using (var database = await harness.OpenDatabaseAsync(writable: true))
        {
            await using var insert = database.CreateCommand();
            insert.CommandText = $"INSERT INTO installations (guid, first_seen, last_seen, is_tablet) VALUES ('{elsewhere}', 'x', 'x', 0);";
            await insert.ExecuteNonQueryAsync();
        }

        // The row now exists, but the 404 from the first claim is still remembered and the
        // database is not asked again.
        Assert.Equal(HttpStatusCode.NotFound, await FromAsync(harness, $"/funplay/claim/{elsewhere}", null));
        // Registering through this server drops its remembered answer at once, with the clock
        // unmoved.
        await harness.FetchStartUpDataAsync(here);
        Assert.Equal(HttpStatusCode.OK, await FromAsync(harness, $"/funplay/update_stats/{here}/5/0", null));
        // After ten seconds the remembered answer is too old, so the next claim looks in the
        // database and finds the row inserted above.
        clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(HttpStatusCode.OK, await FromAsync(harness, $"/funplay/claim/{elsewhere}", null));
    }

    [Fact]
    public async Task Limit_of_zero_lets_every_request_through()
    {
        await using var harness = await ServerHarness.StartOnAsync(null, configure: o => o.RateLimitPerSecond = 0);
        var player = ServerHarness.NewGuid();
        await harness.FetchStartUpDataAsync(player);

        // Well past the default burst of 40, and GetJsonAsync fails on any reply but 200, so zero
        // must mean no limit rather than no requests.
        for (var i = 0; i < 100; i++)
            await harness.GetJsonAsync($"/funplay/update_stats/{player}/{i}/0");
    }
}
