/*
 * Checks how the start-up reply is kept between runs: setting StartUp.Data holds the object in
 * memory and writes it to the key-value store, and reading it with nothing in memory parses the
 * stored text. One test follows a full reply through parsing, storing and reading back in a second
 * harness; the other gives it stored text that is cut off.
 */
using System.Text.Json;
using AppCore.Backend;
using AppCore.Constants;
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;

namespace Backend.Tests;

public sealed class StartUpCacheTests
{
    /// <summary>
    /// Carries the members "extra" and "x", which must be gone from the stored text, and a coin
    /// amount in exponent form (1e6), which must still parse.
    /// </summary>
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
        Assert.Null(client.StartUp.Data);

        client.StartUp.Data = data;
        Assert.Same(data, client.StartUp.Data);

        // The folder is opened afresh while the client is still alive, so the setter itself must
        // have written to disk.
        var stored = KeyValueStore.Open(client.DataFolder, Log.Null).GetString(StoreKeys.StartUpData);
        using var json = JsonDocument.Parse(stored);
        Assert.Equal(["status", "needs_to_claim", "data", "new_strategy"], json.RootElement.EnumerateObject().Select(m => m.Name));
        Assert.Equal(["gp_coins", "gp_duration", "sc_coins_max", "sc_coins_min", "sc_duration"],
            json.RootElement.GetProperty("data").GetProperty("profile").GetProperty("meta").EnumerateObject().Select(m => m.Name));
        Assert.DoesNotContain("extra", stored);

        // The text is put into the second store after its harness is made and before Data is first
        // read, so this read has to come from the store.
        using var next = new ClientHarness("https://backend.example");
        next.Store.SetString(StoreKeys.StartUpData, stored);
        var restored = next.StartUp.Data!;
        Assert.Equal(("Be nice.", "t1", 7200, 100000.0, "aggr", 0.5f),
            (restored.data.terms.text, restored.data.terms.key, restored.data.profile.meta.sc_duration, restored.data.profile.products[0].coins,
             restored.new_strategy.vars[0].common_name, restored.new_strategy.vars[0]._value));
        // Reading again gives the same object, so the stored text is parsed once and then kept.
        Assert.Same(restored, next.StartUp.Data);
    }

    [Fact]
    public void Unreadable_stored_start_up_data_counts_as_none()
    {
        using var client = new ClientHarness("https://backend.example");
        // JSON that breaks off after a property name must give null and a warning, not an
        // exception at start-up.
        client.Store.SetString(StoreKeys.StartUpData, "{\"status\":");
        Assert.Null(client.StartUp.Data);
        Assert.Contains(client.Log.Entries, e => e.Level == LogLevel.Warning);
    }
}
