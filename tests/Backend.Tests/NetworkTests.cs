using System.Text.Json;
using AppCore.Backend;
using AppCore.Constants;
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;

namespace Backend.Tests;

public sealed class NetworkTests
{
    [Fact]
    public void The_addresses_put_their_segments_in_order_after_the_base_url()
    {
        using var client = new ClientHarness("https://backend.example/game/");
        var guid = client.Network.GUID;

        Assert.Equal($"https://backend.example/game/funplay/get_fun_data/0/{ClientHarness.HashKey}/{guid}", client.Network.FunDataUrl());
        Assert.Equal($"https://backend.example/game/funplay/accept_terms/{guid}/terms-2", client.Network.AcceptTermsUrl("terms-2"));
        Assert.Equal($"https://backend.example/game/funplay/claim/{guid}", client.Network.ClaimUrl());
        Assert.Equal($"https://backend.example/game/funplay/update_stats/{guid}/5000000/0", client.Network.UpdateStatsUrl(5_000_000, 0));
        Assert.EndsWith("/999999999999999/0", client.Network.UpdateStatsUrl(999_999_999_999_999, 0));
        Assert.EndsWith("/1.23E+17/0", client.Network.UpdateStatsUrl(123_000_000_000_000_000, 0));
        Assert.EndsWith("/-12/2.5", client.Network.UpdateStatsUrl(-12, 2.5f));
        Assert.EndsWith("/a%2Fb%20c", client.Network.AcceptTermsUrl("a/b c"));
    }

    [Fact]
    public void A_claim_and_a_purchase_carry_their_id_as_a_query_and_leave_it_out_without_one()
    {
        using var client = new ClientHarness("https://backend.example/game/");
        var guid = client.Network.GUID;

        Assert.Equal($"https://backend.example/game/funplay/claim/{guid}?claim_id=c-1_A", client.Network.ClaimUrl("c-1_A"));
        Assert.Equal($"https://backend.example/game/funplay/purchase/{guid}/chips_10k?purchase_id=p1", client.Network.PurchaseUrl("chips_10k", "p1"));
        Assert.Equal($"https://backend.example/game/funplay/purchase/{guid}/chips_10k", client.Network.PurchaseUrl("chips_10k"));
        Assert.Equal(client.Network.ClaimUrl(), client.Network.ClaimUrl(""));
        Assert.EndsWith("?claim_id=a%26b%3Dc%20d", client.Network.ClaimUrl("a&b=c d"));
    }

    [Fact]
    public void The_installation_identifier_is_made_once_stored_and_kept()
    {
        using var client = new ClientHarness("https://backend.example");
        Assert.False(client.Store.HasKey(StoreKeys.InstallationId));

        var guid = client.Network.GUID;

        Assert.Equal(guid, client.Network.GUID);
        Assert.Equal(guid, KeyValueStore.Open(client.DataFolder, Log.Null).GetString(StoreKeys.InstallationId));
        Assert.True(Guid.TryParseExact(guid, "D", out var parsed) && parsed.ToString("D") == guid);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not-a-guid")]
    [InlineData("6f9619ff8b864011b42d00c04fc964ff")]
    public void A_damaged_stored_identifier_is_replaced_with_a_warning(string stored)
    {
        using var client = new ClientHarness("https://backend.example");
        client.Store.SetString(StoreKeys.InstallationId, stored);

        var guid = client.Network.GUID;

        Assert.NotEqual(stored, guid);
        Assert.Equal(36, guid.Length);
        Assert.Contains(client.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_stored_identifier_is_read_back_and_written_again()
    {
        using var client = new ClientHarness("https://backend.example");
        client.Store.SetString(StoreKeys.InstallationId, "6f9619ff-8b86-4011-b42d-00c04fc964ff");
        Assert.Equal("6f9619ff-8b86-4011-b42d-00c04fc964ff", client.Network.GUID);
        Assert.Equal("6f9619ff-8b86-4011-b42d-00c04fc964ff", KeyValueStore.Open(client.DataFolder, Log.Null).GetString(StoreKeys.InstallationId));
    }

    private const string FullReply = """
        {"status":"OK","needs_to_claim":true,"extra":1,
         "data":{"profile":{"meta":{"gp_coins":5000,"gp_duration":3600,"sc_coins_max":900,"sc_coins_min":100,"sc_duration":7200,"x":2},
                            "subscription":{"product_id":"vip","key":"s1","coins":1e6,"trial_period":7,"is_vip":true,"title":"VIP","price":4.99},
                            "products":[{"title":"Pile","product_id":"p1","key":"k1","price":0.99,"coins":100000,"most_popular":false}]},
                 "terms":{"key":"t1","text":"Be nice."}},
         "new_strategy":{"vars":[{"_operator":">","_value":0.5,"common_name":"aggr"}],"name":"s"}}
        """;

    [Fact]
    public void Start_up_data_is_kept_in_memory_and_stored_and_read_back_on_the_next_start()
    {
        Assert.True(BackendJson.TryParse<FunData>(FullReply, out var data));
        using var client = new ClientHarness("https://backend.example");
        Assert.Null(client.Network.DataFromServer);

        client.Network.DataFromServer = data;
        Assert.Same(data, client.Network.DataFromServer);

        var stored = KeyValueStore.Open(client.DataFolder, Log.Null).GetString(StoreKeys.StartUpData);
        using var json = JsonDocument.Parse(stored);
        Assert.Equal(["status", "needs_to_claim", "data", "new_strategy"], json.RootElement.EnumerateObject().Select(m => m.Name));
        Assert.Equal(["gp_coins", "gp_duration", "sc_coins_max", "sc_coins_min", "sc_duration"],
            json.RootElement.GetProperty("data").GetProperty("profile").GetProperty("meta").EnumerateObject().Select(m => m.Name));
        Assert.DoesNotContain("extra", stored);

        using var next = new ClientHarness("https://backend.example");
        next.Store.SetString(StoreKeys.StartUpData, stored);
        var restored = next.Network.DataFromServer!;
        Assert.Equal(("Be nice.", "t1", 7200, 100000.0, "aggr", 0.5f),
            (restored.data.terms.text, restored.data.terms.key, restored.data.profile.meta.sc_duration, restored.data.profile.products[0].coins,
             restored.new_strategy.vars[0].common_name, restored.new_strategy.vars[0]._value));
        Assert.Same(restored, next.Network.DataFromServer);
    }

    [Fact]
    public void Unreadable_stored_start_up_data_counts_as_none()
    {
        using var client = new ClientHarness("https://backend.example");
        client.Store.SetString(StoreKeys.StartUpData, "{\"status\":");
        Assert.Null(client.Network.DataFromServer);
        Assert.Contains(client.Log.Entries, e => e.Level == LogLevel.Warning);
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
        Assert.Equal(accepted, problem.Length == 0);
    }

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
        using var client = new ClientHarness("http://backend.example", http: new HttpClient(handler));

        var result = await client.Get(client.Network.ClaimUrl());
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

        var plain = await client.Get(client.Network.FunDataUrl());
        client.Network.GetFunData(_ => { });
        await client.PumpUntil(() => client.Alerts.Shown.Count == 1);

        Assert.Equal("no route to https://backend.example/funplay/get_fun_data/0/{hashkey}/" + client.Network.GUID, plain.error);
        Assert.NotEmpty(client.Log.Messages);
        Assert.All(client.EverythingShownOrLogged(), line => Assert.DoesNotContain(ClientHarness.HashKey, line));
    }

    private sealed class QuotingHandler : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            throw new HttpRequestException("no route to " + request.RequestUri);
    }

    private sealed class CountingHandler : HttpMessageHandler
    {
        public int Calls;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref Calls);
            return Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK));
        }
    }
}
