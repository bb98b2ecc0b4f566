/*
 * Runs a whole shell against canned backend answers and checks what reaches the player: chips
 * credited, notices and alerts shown, requests sent. A test first gives the StubBackend an answer
 * for a path, then starts a request through the window focus, the network or the purchase service,
 * and awaits Pump so that the reply is handled before it asserts. Paths and Queries record the
 * requests in the order they were sent. The constructor turns on claiming at focus for the whole
 * class, and the one test that needs it off turns it off again.
 */
using AppCore.Backend;
using AppCore.Shell;

namespace Shell.Tests;

public sealed class BackendFlowTests : IDisposable
{
    private readonly ShellStage _shell = new();
    private readonly StubBackend _backend;

    public BackendFlowTests()
    {
        _backend = _shell.Backend!;
        // Stands for a finished start-up: while this flag is off, regaining the focus sends
        // nothing.
        _shell.Granted.claimOnFocus = true;
    }

    public void Dispose() => _shell.Dispose();

    [Fact]
    public async Task Regaining_the_focus_claims_and_credits_the_whole_chips_before_the_notice_shows_them()
    {
        // The reply carries a fraction on purpose: 2500.9 must be credited as 2,500, cut down and
        // not rounded up to 2,501.
        _backend.Answer("/funplay/claim/", """{"needs_to_claim":false,"status":"OK","coins":2500.9}""");
        var before = _shell.Profile.money;
        _shell.Stage.App.NotifyFocus(false);
        // Losing the focus must send nothing by itself; the request belongs to the return.
        Assert.Empty(_backend.Paths);

        _shell.Stage.App.NotifyFocus(true);
        await _backend.Pump();

        var notice = _shell.Find<CongratulationsPopup>()!;
        Assert.Equal("You have received 2.5K chips", notice.descriptionText.Text);
        // Checked while the notice is still open, so the credit does not depend on the player
        // pressing OK. The same sum is checked again after the tap, which proves that OK does not
        // pay a second time.
        Assert.Equal(before + 2_500, _shell.Profile.money);
        _shell.Wait(0.5);
        _shell.Tap(notice.okButton);
        _shell.Wait(0.5);
        Assert.Equal(before + 2_500, _shell.Profile.money);
        Assert.Contains(_shell.Log.Entries, e => e.Level == AppCore.Platform.Logging.LogLevel.Info && e.Message.StartsWith("Claimed 2,500 chips from the backend;"));
    }

    /// <summary>
    /// Three ways to pay nothing: no coins, a status in lower case, and a negative amount. The
    /// second row shows that the status is compared by case, because its 500 coins are ignored.
    /// </summary>
    [Theory]
    [InlineData("""{"status":"OK","coins":0}""")]
    [InlineData("""{"status":"ok","coins":500}""")]
    [InlineData("""{"status":"OK","coins":-3}""")]
    public async Task A_claim_that_pays_nothing_shows_nothing(string reply)
    {
        _backend.Answer("/funplay/claim/", reply);
        _shell.Stage.App.NotifyFocus(false);
        _shell.Stage.App.NotifyFocus(true);
        await _backend.Pump();
        // One request did go out, so the missing notice comes from the reply and not from a claim
        // that was never made.
        Assert.Single(_backend.Paths);
        Assert.Null(_shell.Find<CongratulationsPopup>());
    }

    [Fact]
    public async Task Until_the_start_up_has_loaded_the_profile_the_focus_claims_nothing()
    {
        _shell.Granted.claimOnFocus = false;
        _backend.Answer("/funplay/claim/", """{"status":"OK","coins":100}""");
        _shell.Stage.App.NotifyFocus(false);
        _shell.Stage.App.NotifyFocus(true);
        await _backend.Pump();
        Assert.Empty(_backend.Paths);
    }

    [Fact]
    public async Task A_failed_request_with_the_retry_shows_network_error_and_asks_again_on_ok()
    {
        _backend.Answer("/funplay/accept_terms/", "busy", System.Net.HttpStatusCode.ServiceUnavailable);
        ResponseNET? answer = null;
        _backend.Network.AcceptTerms("terms-1", r => answer = r);
        await _backend.Pump();

        var alert = _shell.Find<AlertPopup>()!;
        Assert.Equal(("Network Error", "HTTP 503 Service Unavailable"), (alert.titleText.Text, alert.descriptionText.Text));
        // The answer is swapped before OK is tapped, so the retry meets a working backend.
        _backend.Answer("/funplay/accept_terms/", """{"status":"OK"}""");
        _shell.Wait(0.5);
        _shell.Tap(alert.okButton);
        // The retry is not sent at the tap: after 0.25 s there is still one request, and 0.1 s
        // later the second has gone.
        _shell.Wait(0.25);
        Assert.Single(_backend.Paths);
        _shell.Wait(0.1);
        await _backend.Pump();

        Assert.Equal(2, _backend.Paths.Count);
        // The callback handed to the first call receives the answer of the retry; the caller does
        // not ask again itself.
        Assert.True(answer!.IsSuccess);
        Assert.Null(_shell.Find<AlertPopup>());
    }

    [Fact]
    public async Task A_refused_start_up_key_is_told_as_such_while_a_refusal_of_a_request_without_the_key_keeps_its_status()
    {
        // Both paths refuse with the same status and body, so only the kind of request can explain
        // the different outcomes: an alert about the key for the start-up data, a plain error in
        // the callback for the purchase.
        _backend.Answer("/funplay/get_fun_data/", """{"status":"FORBIDDEN"}""", System.Net.HttpStatusCode.Forbidden);
        _backend.Answer("/funplay/purchase/", """{"status":"FORBIDDEN"}""", System.Net.HttpStatusCode.Forbidden);
        ResponseNET? purchase = null;
        _backend.Network.GetFunData(_ => Assert.Fail("A refused key reached the callback"));
        _backend.Network.PurchaseRequest("chips_60k", r => purchase = r);
        await _backend.Pump();

        var alert = _shell.Find<AlertPopup>()!;
        Assert.Equal(("Network Error", "The backend refused this game's key; check backendHashKey in settings.json"),
            (alert.titleText.Text, alert.descriptionText.Text));
        Assert.Equal("HTTP 403 Forbidden", purchase!.error);

        _shell.Wait(0.5);
        _shell.Tap(alert.okButton);
        _shell.Wait(0.5);
        await _backend.Pump();
        // OK asks once more, is refused again and brings the alert back. The count filters by path
        // because the purchase is in the same list.
        Assert.Equal(2, _backend.Paths.Count(p => p.StartsWith("/funplay/get_fun_data/", StringComparison.Ordinal)));
        Assert.NotNull(_shell.Find<AlertPopup>());
    }

    [Fact]
    public async Task The_desktop_purchase_orders_the_pack_and_collects_it_with_a_claim()
    {
        _backend.Answer("/funplay/purchase/", """{"status":"OK","coins":60000}""");
        _backend.Answer("/funplay/claim/", """{"status":"OK","coins":60000}""");
        PurchaseOutcome? outcome = null;
        var before = _shell.Profile.money;
        new BackendPurchaseService(_backend.Claims).Purchase(new Product { key = "chips_60k", coins = 60_000 }, o => outcome = o);
        await _backend.Pump();

        Assert.Equal(PurchaseOutcome.Granted(60_000), outcome);
        Assert.Equal(before + 60_000, _shell.Profile.money);
        // The order matters: the pack is ordered first and its chips are collected by the claim
        // that follows. Each request carries an id under its own query name.
        Assert.Equal(["/funplay/purchase/" + _backend.Installation.Value + "/chips_60k", "/funplay/claim/" + _backend.Installation.Value], _backend.Paths);
        Assert.StartsWith("?purchase_id=", _backend.Queries[0]);
        Assert.StartsWith("?claim_id=", _backend.Queries[1]);
    }

    [Fact]
    public async Task A_refused_purchase_says_why_and_claims_nothing()
    {
        _backend.Answer("/funplay/purchase/", """{"status":"NOT_FOUND"}""", System.Net.HttpStatusCode.NotFound);
        PurchaseOutcome? outcome = null;
        new BackendPurchaseService(_backend.Claims).Purchase(new Product { key = "chips_9m" }, o => outcome = o);
        await _backend.Pump();

        Assert.False(outcome!.Success);
        Assert.Equal("The chips could not be ordered: HTTP 404 Not Found", outcome.Error);
        // The order is the only request; after a refusal there is nothing to collect.
        Assert.Single(_backend.Paths);
    }
}
