/*
 * Checks the request limit kept for each installation, with a refill so slow that counting
 * requests is enough and no clock is needed. Two tests set the limit through the harness's
 * configure callback; the burst test edits server.json and starts ReferenceServer itself to see
 * which setting wins. GetJsonAsync fails on anything but 200, so each call through it also asserts
 * that the request was let through.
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
        await using var harness = await ServerHarness.StartOnAsync(null, configure: o => o.RateLimitPerSecond = AlmostNoRefill);
        var player = ServerHarness.NewGuid();
        var other = ServerHarness.NewGuid();
        await harness.FetchStartUpDataAsync(player);
        await harness.FetchStartUpDataAsync(other);

        // The default burst is 40, and the start-up request above took one of them.
        for (var i = 1; i < 40; i++)
            await harness.GetJsonAsync($"/funplay/update_stats/{player}/{i}/0");
        // This is the player's 41st request. It uses another route and the identifier in capitals,
        // so a 429 shows that neither gives a fresh allowance.
        using var refused = await harness.GetAsync($"/funplay/claim/{player.ToUpperInvariant()}");

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // A missing header makes Delta null, and comparing null gives false, so this fails then
        // too.
        Assert.True(refused.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1), $"Retry-After: {refused.Headers.RetryAfter}");
        Assert.Contains("too many requests", await refused.Content.ReadAsStringAsync());
        await harness.GetJsonAsync($"/funplay/update_stats/{other}/1/0");
        // Sixty requests exceed the burst of 40, yet all must pass because this path names no
        // installation.
        for (var i = 0; i < 60; i++)
            await harness.GetJsonAsync("/moregames");
        await harness.StopServerAsync();
        Assert.Contains($"GET /funplay/claim/{player[..8].ToUpperInvariant()}*** 429", harness.LogText);
    }

    /// <summary>
    /// With null in the options the file's 3 applies; with 5 in the options the file's 3 is
    /// overridden.
    /// </summary>
    [Theory]
    [InlineData(3, null, 3)]
    [InlineData(3, 5, 5)]
    public async Task Burst_comes_from_the_options_before_server_json(int burstInFile, int? burstInOptions, int served)
    {
        var directory = ServerHarness.NewDataDirectory();
        // Started and stopped only so that the server writes its server.json for the edit below.
        // As the folder is passed in, the harness leaves it in place on disposal.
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
        await using var server = await ReferenceServer.StartAsync(options);
        using var client = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        var player = ServerHarness.NewGuid();

        var statuses = new List<HttpStatusCode>();
        // Runs once more than the burst: for 3 it sends four requests, expecting three 200s and
        // then a 429.
        for (var i = 0; i <= served; i++)
        {
            using var response = await client.GetAsync($"/funplay/get_fun_data/0/{server.HashKey}/{player}");
            statuses.Add(response.StatusCode);
        }

        Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, served).Append(HttpStatusCode.TooManyRequests), statuses);
        Directory.Delete(directory, recursive: true);
    }

    [Fact]
    public async Task Limit_of_zero_lets_every_request_through()
    {
        await using var harness = await ServerHarness.StartOnAsync(null, configure: o => o.RateLimitPerSecond = 0);
        var player = ServerHarness.NewGuid();
        await harness.FetchStartUpDataAsync(player);

        // With the start-up request this makes 101, far past the default burst of 40, so zero must
        // switch the limit off.
        for (var i = 0; i < 100; i++)
            await harness.GetJsonAsync($"/funplay/update_stats/{player}/{i}/0");
    }
}
