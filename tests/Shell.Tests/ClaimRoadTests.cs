/*
 * Follows the claim and purchase ids through failed, refused and overlapping requests by comparing
 * the id each request sent with what the key-value store holds. Most tests set an answer, start a
 * claim or a purchase, pump until the reply is handled, then change the answer and ask again.
 * Equal ids in two requests mean that the second repeats the first; different ids mean a new
 * request. Where a test has to stop with a reply still on its way, HoldNext and PumpUntil take the
 * place of a plain Pump.
 */
using System.Net;
using AppCore.Backend;
using AppCore.Constants;
using AppCore.Platform.Storage;
using AppCore.Shell;

namespace Shell.Tests;

/// <summary>The ids that make the backend's chips arrive once: stored before asking, reused until an answer is kept.</summary>
public sealed class ClaimRoadTests : IDisposable
{
    /// <summary>
    /// Its 700 coins differ from the 60,000 of the purchase replies, so a result of 700 can only
    /// have come from the claim.
    /// </summary>
    private const string Paid = """{"needs_to_claim":false,"status":"OK","coins":700}""";

    private readonly ShellStage _shell = new();
    private readonly StubBackend _backend;

    public ClaimRoadTests()
    {
        _backend = _shell.Backend!;
        _shell.Granted.claimOnFocus = true;
    }

    public void Dispose() => _shell.Dispose();

    private IKeyValueStore Store => _shell.Store;

    /// <summary>
    /// A claim starts on regaining the focus, so the focus has to be lost first.
    /// </summary>
    private void Refocus()
    {
        _shell.Stage.App.NotifyFocus(false);
        _shell.Stage.App.NotifyFocus(true);
    }

    /// <summary>
    /// Takes the part after the equals sign, so "?claim_id=ab12" gives "ab12"; this needs a query
    /// with a single parameter. The index counts purchases and claims together, in the order they
    /// were sent.
    /// </summary>
    private string SentId(int request) => _backend.Queries[request].Split('=')[1];

    /// <summary>
    /// The last column tells whether the id survives. A 503, a body that is not JSON and a status
    /// other than "OK" leave the claim unanswered, so its id stays. A proper "OK" with zero or
    /// negative coins is an answer, so the id is dropped although nothing was paid.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.ServiceUnavailable, "busy", true)]
    [InlineData(HttpStatusCode.OK, "not json", true)]
    [InlineData(HttpStatusCode.OK, """{"status":"ok","coins":500}""", true)]
    [InlineData(HttpStatusCode.OK, """{"status":"OK","coins":0}""", false)]
    [InlineData(HttpStatusCode.OK, """{"status":"OK","coins":-3}""", false)]
    public async Task A_claim_without_an_answer_keeps_its_id_for_the_next_claim_and_one_that_found_nothing_lets_it_go(
        HttpStatusCode status, string reply, bool kept)
    {
        var before = _shell.Profile.money;
        _backend.Answer("/funplay/claim/", reply, status);
        _shell.Granted.ClaimGrantedChips();
        // Checked before the reply is pumped: the id is already stored while the request is on its
        // way, so it is not lost if the game stops there.
        Assert.Equal(SentId(0), Store.GetString(StoreKeys.PendingClaimId));
        await _backend.Pump();
        Assert.Equal(kept, Store.HasKey(StoreKeys.PendingClaimId));
        Assert.Equal(kept, _backend.Claims.HasPending);
        Assert.Null(_shell.Find<CongratulationsPopup>());

        _backend.Answer("/funplay/claim/", Paid);
        Refocus();
        await _backend.Pump();

        // After the 503 the second claim repeats the first id; after "coins":0 it carries a new
        // one. Either way only the second reply pays, so the balance rises by 700 once.
        Assert.Equal(kept, SentId(0) == SentId(1));
        Assert.Equal(before + 700, _shell.Profile.money);
        Assert.False(Store.HasKey(StoreKeys.PendingClaimId));
        Assert.Equal("You have received 700 chips", _shell.Find<CongratulationsPopup>()!.descriptionText.Text);
    }

    [Fact]
    public async Task Claims_asked_while_one_is_on_its_way_wait_for_it_and_follow_once_with_a_new_id()
    {
        var before = _shell.Profile.money;
        _backend.Answer("/funplay/claim/", Paid);
        _shell.Granted.ClaimGrantedChips();
        Refocus();
        _shell.Granted.ClaimGrantedChips();
        // Three claims were asked for, yet only the first is on its way; the other two wait.
        Assert.Equal(1, _backend.Network.RequestsInFlight);

        await _backend.Pump();

        // The two waiting claims are merged into one follow-up, which makes two requests and not
        // three. The follow-up gets a new id because the first one was answered.
        Assert.Equal(2, _backend.Paths.Count);
        Assert.NotEqual(SentId(0), SentId(1));
        // The canned backend pays every claim; the real one pays each grant to one id only.
        Assert.Equal(before + 1_400, _shell.Profile.money);
        Assert.Equal(["You have received 700 chips", "You have received 700 chips"],
            _shell.Stage.Root.FindAll<CongratulationsPopup>().Select(n => n.descriptionText.Text));
    }

    [Fact]
    public async Task A_stored_id_the_backend_would_refuse_is_replaced_before_asking()
    {
        // Spaces and a semicolon cannot be part of a valid id. The claim must send a fresh one of
        // 32 lower-case hex digits in place of the stored text.
        Store.SetString(StoreKeys.PendingClaimId, "has space; and more");
        _backend.Answer("/funplay/claim/", Paid);
        _shell.Granted.ClaimGrantedChips();
        await _backend.Pump();
        Assert.Matches("^[0-9a-f]{32}$", SentId(0));
    }

    /// <summary>
    /// A 503 leaves open whether the order arrived, so its id and product stay stored and the error
    /// gains the retry note. A 404 or 403 is a definite refusal, so both are forgotten and the
    /// error ends with the status.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.ServiceUnavailable, true, "The chips could not be ordered: HTTP 503 Service Unavailable. " + ChipClaims.RetryNote)]
    [InlineData(HttpStatusCode.NotFound, false, "The chips could not be ordered: HTTP 404 Not Found")]
    [InlineData(HttpStatusCode.Forbidden, false, "The chips could not be ordered: HTTP 403 Forbidden")]
    public async Task A_purchase_without_an_answer_keeps_its_id_for_the_retry_and_a_refused_one_forgets_it(HttpStatusCode status, bool kept, string error)
    {
        // The body is the same empty object in every row, so the status code alone decides the
        // outcome.
        _backend.Answer("/funplay/purchase/", "{}", status);
        _backend.Answer("/funplay/claim/", Paid);
        GrantOutcome? outcome = null;
        _backend.Claims.Purchase("chips_60k", o => outcome = o);
        Assert.Equal(SentId(0), Store.GetString(StoreKeys.PendingPurchaseId));
        await _backend.Pump();

        // A paying claim is ready, yet the outcome is unpaid: an order that failed is not followed
        // by a claim.
        Assert.Equal(GrantOutcome.Unpaid(error), outcome);
        Assert.Equal(kept, Store.HasKey(StoreKeys.PendingPurchaseId));
        Assert.Equal(kept, Store.HasKey(StoreKeys.PendingPurchaseProduct));

        _backend.Answer("/funplay/purchase/", """{"status":"OK","coins":60000}""");
        _backend.Claims.Purchase("chips_60k", o => outcome = o);
        await _backend.Pump();
        // Request 1 is the second purchase, as the failed order sent no claim in between. It
        // repeats the first id only when that id was kept.
        Assert.Equal(kept, SentId(0) == SentId(1));
        // The outcome reports the 700 of the claim, not the 60,000 the order's reply names.
        Assert.Equal(GrantOutcome.Paid(700), outcome);
        Assert.False(_backend.Claims.HasPending);
    }

    [Fact]
    public async Task A_purchase_left_unanswered_is_sent_again_with_its_id_by_the_next_claim_before_it_claims()
    {
        _backend.Answer("/funplay/purchase/", "busy", HttpStatusCode.BadGateway);
        // The outcome is ignored here; what counts is the unanswered order left behind in the
        // store.
        _backend.Claims.Purchase("chips_60k", _ => { });
        await _backend.Pump();

        _backend.Answer("/funplay/purchase/", """{"status":"OK","coins":60000}""");
        _backend.Answer("/funplay/claim/", """{"status":"OK","coins":60000}""");
        var before = _shell.Profile.money;
        Refocus();
        await _backend.Pump();

        var purchase = "/funplay/purchase/" + _backend.Installation.Value + "/chips_60k";
        // Regaining the focus only asks for a claim, but the stored order goes out again first,
        // with its old id and pack, so that the claim after it can collect those chips.
        Assert.Equal([purchase, purchase, "/funplay/claim/" + _backend.Installation.Value], _backend.Paths);
        Assert.Equal(SentId(0), SentId(1));
        Assert.Equal(before + 60_000, _shell.Profile.money);
        Assert.False(_backend.Claims.HasPending);
    }

    [Fact]
    public async Task A_purchase_of_another_pack_sends_the_unanswered_one_again_first()
    {
        _backend.Answer("/funplay/purchase/", "busy", HttpStatusCode.ServiceUnavailable);
        _backend.Claims.Purchase("chips_60k", _ => { });
        await _backend.Pump();

        _backend.Answer("/funplay/purchase/", """{"status":"OK","coins":10000}""");
        // The 70,000 stand for both packs together, 60,000 from the unanswered order and 10,000
        // from the new one, collected by a single claim.
        _backend.Answer("/funplay/claim/", """{"status":"OK","coins":70000}""");
        GrantOutcome? outcome = null;
        _backend.Claims.Purchase("chips_10k", o => outcome = o);
        await _backend.Pump();

        var purchase = "/funplay/purchase/" + _backend.Installation.Value + "/";
        Assert.Equal([purchase + "chips_60k", purchase + "chips_60k", purchase + "chips_10k", "/funplay/claim/" + _backend.Installation.Value], _backend.Paths);
        // The repeated order of the first pack keeps its id, while the second pack gets one of its
        // own. Reusing the id across packs would make two orders look like one.
        Assert.Equal(SentId(0), SentId(1));
        Assert.NotEqual(SentId(1), SentId(2));
        Assert.Equal(GrantOutcome.Paid(70_000), outcome);
        Assert.False(_backend.Claims.HasPending);
    }

    /// <summary>
    /// In the first row the claim already on its way pays the 60,000, so one claim is enough. In
    /// the second it pays 0, so another claim must follow and bring the 60,000. The purchase hears
    /// the same amount both times.
    /// </summary>
    [Theory]
    [InlineData(60_000, 1, 60_000)]
    [InlineData(0, 2, 60_000)]
    public async Task A_pack_ordered_while_a_claim_is_on_its_way_hears_that_claim_or_else_the_next(int firstPays, int claims, long heard)
    {
        var before = _shell.Profile.money;
        // Keeps the reply to this claim back until the returned action is called, so that the
        // purchase below can be ordered meanwhile.
        var release = _backend.HoldNext("/funplay/claim/");
        _shell.Granted.ClaimGrantedChips();
        _backend.Answer("/funplay/purchase/", """{"status":"OK","coins":60000}""");
        GrantOutcome? outcome = null;
        _backend.Claims.Purchase("chips_60k", o => outcome = o);
        // The purchase has been answered once a single request is left, and that one is the held
        // claim.
        await _backend.PumpUntil(() => _backend.Network.RequestsInFlight == 1);

        _backend.Answer("/funplay/claim/", $$"""{"status":"OK","coins":{{firstPays}}}""");
        // Set before the first claim is released; otherwise a following claim could be answered
        // before its 60,000 are in place.
        var releaseTheNext = _backend.HoldNext("/funplay/claim/");
        release();
        // Stops at whichever comes first: the purchase has its outcome, or a second claim has been
        // sent and is being held.
        await _backend.PumpUntil(() => outcome is not null || _backend.Paths.Count(p => p.StartsWith("/funplay/claim/", StringComparison.Ordinal)) == 2);
        _backend.Answer("/funplay/claim/", """{"status":"OK","coins":60000}""");
        releaseTheNext();
        await _backend.Pump();

        Assert.Equal(GrantOutcome.Paid(heard), outcome);
        Assert.Equal(claims, _backend.Paths.Count(p => p.StartsWith("/funplay/claim/", StringComparison.Ordinal)));
        Assert.Equal(before + 60_000, _shell.Profile.money);
        // The store shows the pack; the claim it rode with shows nothing of its own.
        Assert.Null(_shell.Find<CongratulationsPopup>());
    }

    [Fact]
    public async Task A_second_purchase_while_one_is_on_its_way_is_turned_down_with_a_reason()
    {
        _backend.Answer("/funplay/purchase/", """{"status":"OK","coins":60000}""");
        _backend.Answer("/funplay/claim/", """{"status":"OK","coins":60000}""");
        GrantOutcome? second = null;
        _backend.Claims.Purchase("chips_60k", _ => { });
        _backend.Claims.Purchase("chips_10k", o => second = o);
        // The refusal comes at once, before anything is pumped, and the last check shows that the
        // second order was never sent.
        Assert.Equal(GrantOutcome.Unpaid("Another purchase is still on its way; try again in a moment."), second);
        await _backend.Pump();
        Assert.Single(_backend.Paths, p => p.StartsWith("/funplay/purchase/", StringComparison.Ordinal));
    }
}
