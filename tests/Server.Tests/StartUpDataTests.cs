/*
 * Checks the start-up reply from two sides: its exact shape, with member names, their order and
 * value kinds, and its content, which has to match the configuration file of the instance that
 * answered. AssertMembers carries the shape checks, going down the reply object by object.
 * JsonTextComparer carries the content checks, since the file and the reply may be laid out
 * differently. Both tests run on each storage kind.
 */
using System.Text.Json;

namespace Kestrel.Server.Tests;

[Collection(DatabaseCollection.Name)]
public sealed class StartUpDataTests(PostgresCluster cluster)
{
    [Theory]
    [InlineData(Storage.Sqlite)]
    [PostgresData]
    public async Task Reply_has_the_member_names_and_kinds_the_game_reads(Storage storage)
    {
        await using var harness = await ServerHarness.StartAsync(storage, cluster);

        var reply = await harness.FetchStartUpDataAsync(ServerHarness.NewGuid());

        AssertMembers(reply, "status", "needs_to_claim", "data", "new_strategy");
        Assert.Equal("OK", reply.GetProperty("status").GetString());
        Assert.False(reply.GetProperty("needs_to_claim").GetBoolean());

        var data = reply.GetProperty("data");
        AssertMembers(data, "profile", "terms");
        var profile = data.GetProperty("profile");
        AssertMembers(profile, "meta", "subscription", "products");

        var meta = profile.GetProperty("meta");
        AssertMembers(meta, "gp_coins", "gp_duration", "sc_coins_max", "sc_coins_min", "sc_duration", "wheel");
        // The wheel is an array and is checked separately. TryGetInt32 returns false for a number
        // such as 2.5 or one above 2,147,483,647, so the message names the offending member.
        foreach (var member in meta.EnumerateObject().Where(m => m.Name != "wheel"))
            Assert.True(member.Value.TryGetInt32(out _), $"meta.{member.Name} is not a 32-bit integer");
        var wheel = meta.GetProperty("wheel").EnumerateArray().ToArray();
        Assert.Equal(8, wheel.Length);
        foreach (var segment in wheel)
        {
            AssertMembers(segment, "multiplier", "proportion");
            Assert.NotEqual(0, segment.GetProperty("multiplier").GetInt32());
            Assert.True(segment.GetProperty("proportion").GetInt32() >= 0);
        }

        AssertMembers(profile.GetProperty("subscription"), "product_id", "key", "coins", "trial_period", "is_vip", "title", "price");
        var products = profile.GetProperty("products");
        Assert.Equal(JsonValueKind.Array, products.ValueKind);
        Assert.NotEmpty(products.EnumerateArray());
        foreach (var product in products.EnumerateArray())
        {
            AssertMembers(product, "title", "product_id", "key", "price", "coins", "most_popular");
            Assert.Equal(JsonValueKind.String, product.GetProperty("title").ValueKind);
            Assert.Equal(JsonValueKind.Number, product.GetProperty("price").ValueKind);
            Assert.Equal(JsonValueKind.Number, product.GetProperty("coins").ValueKind);
            // JSON has no single boolean kind: System.Text.Json reports true and false as two
            // different kinds.
            Assert.True(product.GetProperty("most_popular").ValueKind is JsonValueKind.True or JsonValueKind.False);
        }

        AssertMembers(data.GetProperty("terms"), "key", "text");
        var strategy = reply.GetProperty("new_strategy");
        AssertMembers(strategy, "vars", "name");
        Assert.Equal(JsonValueKind.Array, strategy.GetProperty("vars").ValueKind);
    }

    [Theory]
    [InlineData(Storage.Sqlite)]
    [PostgresData]
    public async Task Reply_serves_what_server_json_holds(Storage storage)
    {
        await using var harness = await ServerHarness.StartAsync(storage, cluster);
        using var file = JsonDocument.Parse(await File.ReadAllTextAsync(harness.ConfigurationPath));
        // The elements read from here on belong to the parsed document, so it has to stay
        // undisposed until the comparisons are done.
        var configured = file.RootElement;

        var profile = (await harness.FetchStartUpDataAsync(ServerHarness.NewGuid())).GetProperty("data").GetProperty("profile");

        Assert.Equal(configured.GetProperty("meta").GetRawText(), profile.GetProperty("meta").GetRawText(), JsonTextComparer.Instance);
        Assert.Equal(configured.GetProperty("products").GetRawText(), profile.GetProperty("products").GetRawText(), JsonTextComparer.Instance);
        Assert.Equal(configured.GetProperty("subscription").GetRawText(), profile.GetProperty("subscription").GetRawText(), JsonTextComparer.Instance);
    }

    /// <summary>
    /// Compares the names as a sequence, so a missing, additional or reordered member fails. An
    /// object with "text" before "key" does not pass for "key", "text".
    /// </summary>
    private static void AssertMembers(JsonElement element, params string[] names)
    {
        Assert.Equal(JsonValueKind.Object, element.ValueKind);
        Assert.Equal(names, element.EnumerateObject().Select(m => m.Name).ToArray());
    }
}

/// <summary>Compares two JSON texts by content, ignoring layout.</summary>
internal sealed class JsonTextComparer : IEqualityComparer<string>
{
    /// <summary>
    /// The comparer has no state, so one instance serves all comparisons.
    /// </summary>
    public static readonly JsonTextComparer Instance = new();

    /// <summary>
    /// A null on either side makes the result false, even when both are null. DeepEquals ignores
    /// whitespace and the order of object members but not the order of array elements; text that is
    /// not valid JSON makes Parse throw.
    /// </summary>
    public bool Equals(string? x, string? y) =>
        x is not null && y is not null && JsonElement.DeepEquals(JsonDocument.Parse(x).RootElement, JsonDocument.Parse(y).RootElement);

    /// <summary>
    /// Equal texts must have equal hash codes, and texts that differ only in layout count as equal
    /// here. A constant keeps that rule without having to normalise the JSON.
    /// </summary>
    public int GetHashCode(string obj) => 0;
}
