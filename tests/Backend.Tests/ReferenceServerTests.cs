/*
 * Runs the client's network code against the reference server in the same process, to show that
 * both sides agree on addresses, JSON and what gets paid. xUnit calls InitializeAsync before each
 * test and DisposeAsync after it, so each test has its own server, data folder and client. Tests
 * that accept terms, claim, buy or report call FetchFunData first, which makes the installation
 * known to the server. Grants are added through the server's command line on the same data folder.
 * Calls that answer through a callback are finished by PumpUntil.
 */
using System.Text.Json;
using AppCore.Backend;
using AppCore.Constants;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Profile;
using Kestrel.Server;

namespace Backend.Tests;

/// <summary>The client against the reference server, started in-process on loopback.</summary>
public sealed class ReferenceServerTests : IAsyncLifetime
{
    private readonly TempFolder _serverData = new();
    private ReferenceServer _server = null!;
    private ClientHarness _client = null!;

    /// <summary>
    /// The server comes first, because its address and hash key exist only once it has started and
    /// the client needs both.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await ReferenceServer.StartAsync("http://127.0.0.1:0", _serverData.Path);
        _client = new ClientHarness(_server.BaseUrl, _server.HashKey);
    }

    /// <summary>
    /// The client goes before the server it talks to, and the folder last, since the server may use
    /// it until it has stopped.
    /// </summary>
    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
        _serverData.Dispose();
    }

    /// <summary>
    /// Works through the grant command while the server is running; the two meet in the shared data
    /// folder. If the command fails, its error text becomes the message of the failed assertion.
    /// </summary>
    private async Task Grant(long coins)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = await ServerCommandLine.RunAsync(["grant", _client.Installation.Value, coins.ToString(), "--data-dir", _serverData.Path], output, error, CancellationToken.None);
        Assert.True(exit == 0, error.ToString());
    }

    [Fact]
    public async Task The_start_up_reply_reads_as_start_up_data_and_is_stored()
    {
        var data = await _client.FetchFunData();

        Assert.Equal("OK", data.status);
        Assert.True(data.data.profile.meta.gp_coins > 0);
        Assert.True(data.data.profile.meta.gp_duration > 0);
        Assert.InRange(data.data.profile.meta.sc_coins_min, 0, data.data.profile.meta.sc_coins_max);
        Assert.NotEmpty(data.data.terms.key);
        Assert.NotEmpty(data.data.profile.products);
        Assert.Empty(_client.Alerts.Shown);

        _client.StartUp.Data = data;
        using var stored = JsonDocument.Parse(_client.Store.GetString(StoreKeys.StartUpData));
        // Compares the whole list of names in order, so a member that is missing, added or moved
        // fails the test.
        Assert.Equal(["status", "needs_to_claim", "data", "new_strategy"], stored.RootElement.EnumerateObject().Select(m => m.Name));
        Assert.Equal(data.data.profile.meta.gp_coins, stored.RootElement.GetProperty("data").GetProperty("profile").GetProperty("meta").GetProperty("gp_coins").GetInt32());
    }

    [Fact]
    public async Task Accepting_the_terms_succeeds_once_the_installation_is_known()
    {
        var data = await _client.FetchFunData();
        ResponseNET? accepted = null;

        _client.Network.AcceptTerms(data.data.terms.key, r => accepted = r);
        await _client.PumpUntil(() => accepted is not null);

        Assert.True(accepted!.IsSuccess);
        // The server remembers the acceptance: the next start-up reply has no terms text left to
        // show.
        Assert.Empty((await _client.FetchFunData()).data.terms.text);
    }

    [Fact]
    public async Task A_claim_pays_a_grant_once()
    {
        await _client.FetchFunData();
        // The first value says that the server answered, the second how many coins it paid. True
        // with 0 is thus a good answer with nothing to collect, not a failure.
        Assert.Equal((true, 0.0), await _client.Claim());

        await Grant(700);

        Assert.Equal((true, 700.0), await _client.Claim());
        Assert.Equal((true, 0.0), await _client.Claim());
    }

    [Fact]
    public async Task A_claim_and_a_purchase_asked_again_with_their_ids_pay_once()
    {
        await _client.FetchFunData();
        await Grant(700);
        Assert.Equal((true, 700.0), await _client.Claim("first"));
        // The same id gets the first answer again, 700 and not 0, so a client that lost the reply
        // can ask once more. A new id then finds nothing left.
        Assert.Equal((true, 700.0), await _client.Claim("first"));
        Assert.Equal((true, 0.0), await _client.Claim("second"));

        // Buys twice under one id, and both requests succeed. The chips are collected by a claim,
        // where the purchase shows up once: 10,000 and not 20,000.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            ResponseNET? bought = null;
            _client.Network.PurchaseRequest("chips_10k", r => bought = r, "purchase-1");
            await _client.PumpUntil(() => bought is not null);
            Assert.True(bought!.IsSuccess, bought.error);
        }
        Assert.Equal((true, 10_000.0), await _client.Claim("third"));
        Assert.Equal((true, 0.0), await _client.Claim("fourth"));
    }

    /// <summary>
    /// The counts cover both ways the client writes them: plain digits up to 15 places, and beyond
    /// that the exponent form, such as 1.23E+17. The server must take either as a chip count.
    /// </summary>
    [Theory]
    [InlineData(5_000_000)]
    [InlineData(0)]
    [InlineData(999_999_999_999_999)]
    [InlineData(123_000_000_000_000_000)]
    [InlineData(long.MaxValue / 4)]
    public async Task The_server_takes_the_chip_counts_as_the_client_writes_them(long chips)
    {
        await _client.FetchFunData();

        var result = await _client.Get(_client.Network.Urls.UpdateStatsUrl(chips, 0));

        Assert.True(result.IsSuccess, result.error);
    }

    [Fact]
    public async Task The_profile_reports_every_chip_change_to_the_server()
    {
        await _client.FetchFunData();
        // Fixed seeds make the guest profile the same on each run.
        var helper = new ProfileStore(_client.Store, new SeededRandom(3), Log.Null, () => null);
        var profile = new UserProfile(_client.Store, helper, new SeededRandom(3), _client.Log, LevelTable.CreateDefault(), AvatarTable.CreateDefault(), _client.Network);
        profile.LoadUserAsGuest();

        profile.AddMoney(250);
        profile.ReduceMoney(10_000_000);
        // Counted before any replies are pumped: one request for each of the two changes, and none
        // from loading the guest.
        Assert.Equal(2, _client.Network.RequestsInFlight);
        await _client.PumpUntil(() => _client.Network.RequestsInFlight == 0);

        Assert.DoesNotContain(_client.Log.Entries, e => e.Level == LogLevel.Error);
        // The reduction is meant to exceed the balance, so money has to stop at 0 and not go
        // negative.
        Assert.Equal(0, profile.money);
    }

    [Fact]
    public async Task A_wrong_hash_key_is_told_as_a_refused_key_and_offered_for_retry_without_showing_the_key()
    {
        // This key has the right form, 32 lowercase hexadecimal characters, so it is the server
        // that refuses it and not the client's format check.
        using var client = new ClientHarness(_server.BaseUrl, "ffffffffffffffffffffffffffffffff");
        var called = false;

        client.Network.GetFunData(_ => called = true);
        await client.PumpUntil(() => client.Alerts.Shown.Count == 1);

        // On failure the callback is not called; the player gets the alert instead.
        Assert.False(called);
        Assert.Equal("Network Error", client.Alerts.Shown[0].Title);
        Assert.Equal("The backend refused this game's key; check backendHashKey in settings.json", client.Alerts.Shown[0].Text);
        Assert.All(client.EverythingShownOrLogged(), line => Assert.DoesNotContain("ffffffffffffffffffffffffffffffff", line));
        Assert.All(_client.EverythingShownOrLogged(), line => Assert.DoesNotContain(_server.HashKey, line));
    }

    [Fact]
    public async Task The_installation_identifier_is_made_once_and_sent_again_on_the_next_start()
    {
        var guid = _client.Installation.Value;
        // The form of a random, version 4 UUID: the third group starts with 4 and the fourth with
        // 8, 9, a or b.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", guid);
        await _client.FetchFunData();
        await Grant(5);

        // The next start: a new client on what the first one left on disk.
        var nextStore = AppCore.Platform.Storage.KeyValueStore.Open(_client.DataFolder, Log.Null);
        // The store was opened from the first client's folder while that client is still alive, so
        // the identifier must have reached the disk without waiting for a shutdown.
        var nextInstallation = new InstallationId(nextStore, Log.Null);
        using var next = new Network(new NetworkSettings(_server.BaseUrl, _server.HashKey), nextInstallation,
            _client.Alerts, _client.Replies, _client.Log);
        Assert.Equal(guid, nextInstallation.Value);
        (bool, double)? claimed = null;
        next.RequestClaim(null, (answered, coins) => claimed = (answered, coins));
        await _client.PumpUntil(() => claimed is not null);
        // The 5 coins were granted to the first client's identifier, so receiving them proves that
        // the new client sent the same one.
        Assert.Equal((true, 5.0), claimed);
    }
}
