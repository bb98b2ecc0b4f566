/*
 * Drives the client against servers that stay silent, refuse or send unusable replies, and checks
 * what the caller, the player and the log get to see. Two kinds of request behave differently:
 * GetFunData shows an alert on failure, sends again when OK is pressed and calls back only with
 * usable data, while plain requests, claims and statistics hand the failure back or drop it
 * without an alert. ClientHarness supplies the frames in which callbacks run, so tests wait with
 * PumpUntil on a visible effect before asserting.
 */
using AppCore.Backend;

namespace Backend.Tests;

/// <summary>Backends that hang, fail or answer nonsense: every such reply is a failure and none reaches the game as an exception.</summary>
public sealed class FailureTests
{
    /// <summary>
    /// Keeps the tests with a hanging server quick. The expected messages contain this value as
    /// "0.2 seconds", so changing it means changing them too.
    /// </summary>
    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(200);

    [Fact]
    public async Task A_backend_that_never_answers_fails_after_the_time_out()
    {
        using var silent = new SilentServer();
        using var client = new ClientHarness(silent.BaseUrl, timeout: Short);

        var result = await client.Get(client.Network.Urls.ClaimUrl());

        Assert.False(result.IsSuccess);
        Assert.Equal("", result.response);
        Assert.Equal("The backend did not answer within 0.2 seconds.", result.error);
        // Checked before the claim below, which fails as well and could add a line of its own.
        // Assert.Single returns the only entry, which is the error, two spaces and the address.
        Assert.Equal(result.error + "  url: " + client.Network.Urls.ClaimUrl(), Assert.Single(client.Log.Messages));
        Assert.Equal((false, 0.0), await client.Claim());
    }

    [Fact]
    public async Task A_popup_request_to_a_hung_backend_offers_a_retry_as_often_as_it_fails()
    {
        using var silent = new SilentServer();
        using var client = new ClientHarness(silent.BaseUrl, timeout: Short);
        var called = false;

        client.Network.GetFunData(_ => called = true);
        // The callback never runs here, so the number of alerts is the only thing to wait for.
        await client.PumpUntil(() => client.Alerts.Shown.Count == 1);
        // OK sends the request again, and since the server is still silent a second alert follows
        // after another time-out.
        client.Alerts.PressOk();
        await client.PumpUntil(() => client.Alerts.Shown.Count == 2);

        Assert.False(called);
        Assert.All(client.Alerts.Shown, alert => Assert.Equal(("Network Error", "The backend did not answer within 0.2 seconds.", "OK"), (alert.Title, alert.Text, alert.OkLabel)));
        Assert.All(client.EverythingShownOrLogged(), line => Assert.DoesNotContain(ClientHarness.HashKey, line));
        // The braces are literal text, not interpolation: the logged address carries this
        // placeholder where the request had the key.
        Assert.Contains(client.Log.Messages, line => line.Contains("/funplay/get_fun_data/0/{hashkey}/" + client.Installation.Value));
    }

    [Fact]
    public async Task A_popup_request_reaches_its_callback_once_a_retry_succeeds()
    {
        var body = """{"status":"OK","needs_to_claim":false,"data":{"profile":{"meta":{"gp_coins":1,"gp_duration":2,"sc_coins_max":3,"sc_coins_min":0,"sc_duration":4}},"terms":{"key":"t1","text":""}}}""";
        // The first request gets the 500 and the retry gets the usable body.
        await using var fake = await FakeBackend.StartAsync((500, "oops"), (200, body));
        using var client = new ClientHarness(fake.BaseUrl);
        ResponseNET? received = null;

        client.Network.GetFunData(r => received = r);
        await client.PumpUntil(() => client.Alerts.Shown.Count == 1);
        // The failed attempt must not reach the callback; the caller learns nothing until a retry
        // succeeds.
        Assert.Null(received);
        Assert.Equal("HTTP 500 Internal Server Error", client.Alerts.Shown[0].Text);

        client.Alerts.PressOk();
        await client.PumpUntil(() => received is not null);

        Assert.Equal(body, received!.response);
        Assert.Single(client.Alerts.Shown);
        Assert.Equal(2, fake.Paths.Count);
        Assert.True(BackendJson.TryParse<FunData>(received.response, out var data));
        Assert.Equal(4, data.data.profile.meta.sc_duration);
        // The body has no products at all, and parsing gives an empty collection instead of null.
        Assert.Empty(data.data.profile.products);
    }

    /// <summary>
    /// With 200 the early request is enough: one request, no alert. With 500 its failure shows one
    /// alert and pressing OK sends a second request, which gets the 200 that follows in the script.
    /// </summary>
    [Theory]
    [InlineData(200, 1, 0)]
    [InlineData(500, 2, 1)]
    public async Task The_start_up_request_sent_early_is_the_one_the_game_gets_and_a_failure_of_it_is_retried_afresh(int firstStatus, int requests, int alerts)
    {
        var body = """{"status":"OK","needs_to_claim":false,"data":{"profile":{"meta":{"gp_coins":1,"gp_duration":2,"sc_coins_max":3,"sc_coins_min":0,"sc_duration":4}},"terms":{"key":"t1","text":""}}}""";
        await using var fake = await FakeBackend.StartAsync((firstStatus, firstStatus == 200 ? body : "oops"), (200, body));
        using var client = new ClientHarness(fake.BaseUrl);
        ResponseNET? received = null;

        client.Network.SendFunDataEarly();
        // The repeated call must not send anything; otherwise the first row would count two
        // requests instead of one.
        client.Network.SendFunDataEarly();
        client.Network.GetFunData(r => received = r);
        // Which of the two happens first depends on the row, so the wait ends on either.
        await client.PumpUntil(() => received is not null || client.Alerts.Shown.Count > 0);
        if (alerts > 0)
        {
            Assert.Null(received);
            client.Alerts.PressOk();
            await client.PumpUntil(() => received is not null);
        }

        Assert.Equal(body, received!.response);
        Assert.Equal(alerts, client.Alerts.Shown.Count);
        Assert.Equal(requests, fake.Paths.Count);
        Assert.All(fake.Paths, path => Assert.Equal($"/funplay/get_fun_data/0/{ClientHarness.HashKey}/{client.Installation.Value}", path));
        Assert.Equal(0, client.Network.RequestsInFlight);
    }

    /// <summary>
    /// A claim counts as answered only with a success status, a JSON object, a status of exactly
    /// "OK" and a numeric coins field. A good body under 500, a lower-case "ok" and coins sent as
    /// "5" all give (false, 0). Once answered, the amount passes through unchanged: 0, -3 and 12.9
    /// are neither clamped nor rounded.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"status\":\"OK\",\"coins\":5}", false, 0.0)]
    [InlineData(404, "{\"status\":\"NOT_FOUND\"}", false, 0.0)]
    [InlineData(302, "", false, 0.0)]
    [InlineData(200, "<html>not json</html>", false, 0.0)]
    [InlineData(200, "", false, 0.0)]
    [InlineData(200, "{\"coins\":5}", false, 0.0)]
    [InlineData(200, "{\"status\":\"OK\",\"coins\":\"5\"}", false, 0.0)]
    [InlineData(200, "[1,2]", false, 0.0)]
    [InlineData(200, "{\"status\":\"ok\",\"coins\":5}", false, 0.0)]
    [InlineData(200, "{\"status\":\"OK\"}", false, 0.0)]
    [InlineData(200, "{\"status\":\"OK\",\"coins\":0}", true, 0.0)]
    [InlineData(200, "{\"status\":\"OK\",\"coins\":-3}", true, -3.0)]
    [InlineData(200, "{\"status\":\"OK\",\"coins\":12.9}", true, 12.9)]
    public async Task A_claim_with_an_id_tells_an_answer_that_paid_nothing_from_no_answer(int status, string body, bool answered, double coins)
    {
        await using var fake = await FakeBackend.StartAsync((status, body));
        using var client = new ClientHarness(fake.BaseUrl);

        Assert.Equal((answered, coins), await client.Claim("claim-1"));
        Assert.Empty(client.Alerts.Shown);
    }

    /// <summary>
    /// In the last row the server did answer 200, but the body is refused by the reader, so the
    /// failure carries 0 and not a success status.
    /// </summary>
    [Theory]
    [InlineData(404, 404)]
    [InlineData(503, 503)]
    [InlineData(302, 302)]
    [InlineData(200, 0)]
    public async Task A_failure_the_backend_answered_carries_its_status(int status, int carried)
    {
        await using var fake = await FakeBackend.StartAsync((status, "not json"));
        using var client = new ClientHarness(fake.BaseUrl);

        // IsJson is what makes the 200 row fail; without a reader the same body would be a
        // success.
        var result = await client.Get(client.Network.Urls.PurchaseUrl("chips_10k", "p-1"), BackendJson.IsJson);

        Assert.False(result.IsSuccess);
        Assert.Equal(carried, result.HttpStatus);
    }

    [Fact]
    public async Task A_backend_that_is_not_there_gives_a_failure_without_a_status()
    {
        // Relies on nothing listening on loopback port 9, so no HTTP exchange takes place and the
        // status stays 0.
        using var client = new ClientHarness("http://127.0.0.1:9");
        var result = await client.Get(client.Network.Urls.ClaimUrl("claim-1"));
        Assert.False(result.IsSuccess);
        Assert.Equal(0, result.HttpStatus);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(12.9)]
    [InlineData(700)]
    public async Task A_claim_that_pays_hands_back_the_coins_as_sent(double coins)
    {
        // The invariant culture writes 12.9 with a point on every machine; a decimal comma would
        // make the body invalid JSON.
        await using var fake = await FakeBackend.StartAsync((200, $"{{\"needs_to_claim\":true,\"status\":\"OK\",\"coins\":{coins.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}"));
        using var client = new ClientHarness(fake.BaseUrl);

        Assert.Equal((true, coins), await client.Claim());
        // Without a claim id the path ends at the installation identifier.
        Assert.Equal(["/funplay/claim/" + client.Installation.Value], fake.Paths);
    }

    /// <summary>
    /// The rows run from text that is not JSON to objects with parts missing, null or fractional.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("{\"status\":\"OK\"}")]
    [InlineData("{\"data\":{\"profile\":{\"meta\":{}},\"terms\":{\"key\":\"k\",\"text\":\"\"}}}")]
    [InlineData("{\"data\":{\"profile\":{\"meta\":{\"gp_coins\":1,\"gp_duration\":2,\"sc_coins_max\":3,\"sc_coins_min\":0,\"sc_duration\":4}}}}")]
    [InlineData("{\"data\":{\"profile\":{\"meta\":{\"gp_coins\":1,\"gp_duration\":2,\"sc_coins_max\":3,\"sc_coins_min\":0,\"sc_duration\":4}},\"terms\":{\"key\":null,\"text\":\"\"}}}")]
    [InlineData("{\"data\":{\"profile\":{\"meta\":{\"gp_coins\":1.5,\"gp_duration\":2,\"sc_coins_max\":3,\"sc_coins_min\":0,\"sc_duration\":4}},\"terms\":{\"key\":\"k\",\"text\":\"\"}}}")]
    [InlineData("{\"data\":null}")]
    public async Task Start_up_data_the_game_cannot_use_is_offered_for_retry(string body)
    {
        await using var fake = await FakeBackend.StartAsync((200, body));
        using var client = new ClientHarness(fake.BaseUrl);
        var called = false;

        client.Network.GetFunData(_ => called = true);
        await client.PumpUntil(() => client.Alerts.Shown.Count == 1);

        Assert.False(called);
        // The HTTP status was 200, so the alert speaks of an unreadable reply instead of naming a
        // status.
        Assert.Equal("The backend's reply could not be read.", client.Alerts.Shown[0].Text);
    }

    [Fact]
    public async Task A_request_without_a_reader_takes_any_successful_body()
    {
        await using var fake = await FakeBackend.StartAsync((200, "plain text"));
        using var client = new ClientHarness(fake.BaseUrl);

        var result = await client.Get(fake.BaseUrl + "/anything");

        Assert.Equal(("", "plain text"), (result.error, result.response));
        // Success leaves no trace in the log, in contrast to the failures above.
        Assert.Empty(client.Log.Entries);
    }

    [Fact]
    public async Task A_backend_that_refuses_connections_fails_and_the_callback_still_runs_on_the_loop()
    {
        string closed;
        // Borrows a port that was free a moment ago and closes it again, so that connecting to it
        // is refused.
        using (var silent = new SilentServer()) closed = silent.BaseUrl;
        using var client = new ClientHarness(closed);
        ResponseNET? result = null;

        client.Network.UpdateStatsRequest(5, 0, r => result = r);
        Assert.Equal(1, client.Network.RequestsInFlight);
        await client.Replies.WaitForPostAsync();
        // The reply is already queued, but no frame has run, so the callback must not have been
        // called from the network's thread.
        Assert.Null(result);
        client.Clock.Frame();

        Assert.NotNull(result);
        Assert.False(result!.IsSuccess);
        Assert.NotEmpty(result.error);
        Assert.Equal(0, client.Network.RequestsInFlight);
    }

    [Fact]
    public async Task Statistics_go_out_with_the_chip_count_and_level_0_and_their_failures_are_ignored()
    {
        await using var fake = await FakeBackend.StartAsync((500, "down"));
        using var client = new ClientHarness(fake.BaseUrl);

        ((AppCore.Profile.IStatsReporter)client.Network).UpdateStatsRequest(5_000_000, 0);
        // This overload takes no callback, so the count of requests in flight is the only sign
        // that the reply was handled.
        await client.PumpUntil(() => client.Network.RequestsInFlight == 0);

        Assert.Equal(["/funplay/update_stats/" + client.Installation.Value + "/5000000/0"], fake.Paths);
        Assert.Empty(client.Alerts.Shown);
    }
}
