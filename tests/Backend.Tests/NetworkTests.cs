/*
 * Checks how the client builds its backend addresses, which base addresses and keys it accepts,
 * and what it keeps from being sent or shown. The address tests read Network.Urls from a
 * ClientHarness, and the two theories call BackendAddress directly. The last two tests put a fake
 * message handler under the HttpClient, so a request ends there and never reaches a network: one
 * handler counts the calls, the other fails with the address in its message.
 */
using AppCore.Backend;

namespace Backend.Tests;

public sealed class NetworkTests
{
    [Fact]
    public void The_addresses_put_their_segments_in_order_after_the_base_url()
    {
        // The base ends in a slash, yet the expected addresses have just one at the joint, so the
        // base is trimmed before the segments are added.
        using var client = new ClientHarness("https://backend.example/game/");
        var guid = client.Installation.Value;

        Assert.Equal($"https://backend.example/game/funplay/get_fun_data/0/{ClientHarness.HashKey}/{guid}", client.Network.Urls.FunDataUrl());
        Assert.Equal($"https://backend.example/game/funplay/accept_terms/{guid}/terms-2", client.Network.Urls.AcceptTermsUrl("terms-2"));
        Assert.Equal($"https://backend.example/game/funplay/claim/{guid}", client.Network.Urls.ClaimUrl());
        Assert.Equal($"https://backend.example/game/funplay/update_stats/{guid}/5000000/0", client.Network.Urls.UpdateStatsUrl(5_000_000, 0));
        // A count of 15 digits is written out in full, while the 18 digits of the next one become
        // 1.23E+17. Whoever reads this segment has to understand both forms.
        Assert.EndsWith("/999999999999999/0", client.Network.Urls.UpdateStatsUrl(999_999_999_999_999, 0));
        Assert.EndsWith("/1.23E+17/0", client.Network.Urls.UpdateStatsUrl(123_000_000_000_000_000, 0));
        Assert.EndsWith("/-12/2.5", client.Network.Urls.UpdateStatsUrl(-12, 2.5f));
        // Escaping keeps a value in one segment: a bare slash in "a/b c" would make two.
        Assert.EndsWith("/a%2Fb%20c", client.Network.Urls.AcceptTermsUrl("a/b c"));
    }

    [Fact]
    public void A_claim_and_a_purchase_carry_their_id_as_a_query_and_leave_it_out_without_one()
    {
        using var client = new ClientHarness("https://backend.example/game/");
        var guid = client.Installation.Value;

        Assert.Equal($"https://backend.example/game/funplay/claim/{guid}?claim_id=c-1_A", client.Network.Urls.ClaimUrl("c-1_A"));
        Assert.Equal($"https://backend.example/game/funplay/purchase/{guid}/chips_10k?purchase_id=p1", client.Network.Urls.PurchaseUrl("chips_10k", "p1"));
        Assert.Equal($"https://backend.example/game/funplay/purchase/{guid}/chips_10k", client.Network.Urls.PurchaseUrl("chips_10k"));
        // An empty id counts as no id, so no bare "?claim_id=" is left at the end.
        Assert.Equal(client.Network.Urls.ClaimUrl(), client.Network.Urls.ClaimUrl(""));
        // Without escaping, the & and = in the id would start a second query parameter.
        Assert.EndsWith("?claim_id=a%26b%3Dc%20d", client.Network.Urls.ClaimUrl("a&b=c d"));
    }

    [Theory]
    [InlineData("https://backend.example", true, "https://backend.example")]
    [InlineData("https://backend.example:8443/api/", true, "https://backend.example:8443/api")]
    [InlineData("http://127.0.0.1:5080", true, "http://127.0.0.1:5080")]
    [InlineData("http://localhost:5080/", true, "http://localhost:5080")]
    [InlineData("http://[::1]:5080", true, "http://[::1]:5080")]
    [InlineData("http://backend.example", false, "")]
    [InlineData("http://192.168.1.20:5080", false, "")]
    [InlineData("ftp://backend.example", false, "")]
    [InlineData("backend.example", false, "")]
    [InlineData("https://user:pw@backend.example", false, "")]
    [InlineData("https://backend.example/?key=1", false, "")]
    [InlineData("", false, "")]
    public void A_base_url_is_https_unless_it_is_on_loopback(string url, bool accepted, string normalized)
    {
        Assert.Equal(accepted, BackendAddress.TryNormalizeBaseUrl(url, out var baseUrl, out var problem));
        Assert.Equal(normalized, baseUrl);
        // One output is filled and the other empty: the normalized address on success, the problem
        // text on refusal.
        Assert.Equal(accepted, problem.Length == 0);
    }

    /// <summary>
    /// Besides upper case and the empty string, the refused keys are one character short (31), one
    /// too long (33), and of the right length but ending in g.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef", true)]
    [InlineData("0123456789ABCDEF0123456789ABCDEF", false)]
    [InlineData("0123456789abcdef0123456789abcde", false)]
    [InlineData("0123456789abcdef0123456789abcdefa", false)]
    [InlineData("0123456789abcdef0123456789abcdeg", false)]
    [InlineData("", false)]
    public void A_hash_key_is_32_lowercase_hexadecimal_characters(string key, bool valid) =>
        Assert.Equal(valid, BackendAddress.IsHashKey(key));

    [Fact]
    public async Task Nothing_is_sent_to_a_plain_http_backend_off_this_machine()
    {
        var handler = new CountingHandler();
        // The harness can be built on a refused address; the refusal shows only when something is
        // to be sent.
        using var client = new ClientHarness("http://backend.example", http: new HttpClient(handler));

        var result = await client.Get(client.Network.Urls.ClaimUrl());
        // A finished address given straight to Get goes round the address builder, so the sending
        // path must check it too.
        var direct = await client.Get("http://backend.example/funplay/claim/x");

        Assert.False(result.IsSuccess);
        Assert.Contains("https", result.error);
        Assert.False(direct.IsSuccess);
        Assert.Equal(0, handler.Calls);
    }

    [Fact]
    public async Task An_error_text_that_quotes_the_address_never_carries_the_hash_key()
    {
        using var client = new ClientHarness("https://backend.example", http: new HttpClient(new QuotingHandler()));

        // The same failure is taken down both ways out: as the error of a plain request, and as
        // the alert that GetFunData raises.
        var plain = await client.Get(client.Network.Urls.FunDataUrl());
        client.Network.GetFunData(_ => { });
        await client.PumpUntil(() => client.Alerts.Shown.Count == 1);

        // This part is not an interpolated string, so {hashkey} is literal text: the key is
        // replaced by it while the rest of the address stays readable.
        Assert.Equal("no route to https://backend.example/funplay/get_fun_data/0/{hashkey}/" + client.Installation.Value, plain.error);
        // The check below would pass on nothing at all, so the log must first be shown to hold
        // something.
        Assert.NotEmpty(client.Log.Messages);
        Assert.All(client.EverythingShownOrLogged(), line => Assert.DoesNotContain(ClientHarness.HashKey, line));
    }

    private sealed class QuotingHandler : HttpMessageHandler
    {
        /// <summary>
        /// The request address includes the hash key, so the raw exception message does carry it
        /// and the client has to take it out.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            throw new HttpRequestException("no route to " + request.RequestUri);
    }

    private sealed class CountingHandler : HttpMessageHandler
    {
        /// <summary>
        /// Raised with Interlocked because sends may run on different threads.
        /// </summary>
        public int Calls;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref Calls);
            return Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK));
        }
    }
}
