using System.Net;

namespace Kestrel.Server.Tests;

public sealed class ClaimTests
{
    [Fact]
    public async Task Granted_chips_are_paid_by_one_claim_only()
    {
        await using var harness = await ServerHarness.StartAsync();
        var player = ServerHarness.NewGuid();
        var bystander = ServerHarness.NewGuid();
        await harness.FetchStartUpDataAsync(player);
        await harness.FetchStartUpDataAsync(bystander);

        await harness.GrantAsync(player, 700);
        await harness.GrantAsync(player, 300);

        Assert.True((await harness.FetchStartUpDataAsync(player)).GetProperty("needs_to_claim").GetBoolean());
        Assert.False((await harness.FetchStartUpDataAsync(bystander)).GetProperty("needs_to_claim").GetBoolean());
        Assert.Equal(0, await harness.ClaimAsync(bystander));

        Assert.Equal(1000, await harness.ClaimAsync(player));
        Assert.Equal(0, await harness.ClaimAsync(player));
        Assert.False((await harness.FetchStartUpDataAsync(player)).GetProperty("needs_to_claim").GetBoolean());

        await harness.RestartAsync();
        Assert.Equal(0, await harness.ClaimAsync(player));
    }

    [Fact]
    public async Task Claims_racing_each_other_pay_the_grant_once()
    {
        await using var harness = await ServerHarness.StartAsync();
        var player = ServerHarness.NewGuid();
        await harness.FetchStartUpDataAsync(player);
        await harness.GrantAsync(player, 500);

        var paid = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => harness.ClaimAsync(player)));

        Assert.Equal(500, paid.Sum());
        Assert.Single(paid, coins => coins > 0);
    }

    [Fact]
    public async Task Purchase_queues_the_product_coins_for_the_next_claim()
    {
        await using var harness = await ServerHarness.StartAsync();
        var player = ServerHarness.NewGuid();
        var products = (await harness.FetchStartUpDataAsync(player)).GetProperty("data").GetProperty("profile").GetProperty("products");
        var product = products.EnumerateArray().Last();
        var key = product.GetProperty("key").GetString();
        var coins = product.GetProperty("coins").GetDouble();

        var reply = await harness.GetJsonAsync($"/funplay/purchase/{player}/{key}");

        Assert.Equal("OK", reply.GetProperty("status").GetString());
        Assert.Equal(coins, reply.GetProperty("coins").GetDouble());
        Assert.Equal(coins, await harness.ClaimAsync(player));
    }

    [Fact]
    public async Task Unknown_product_queues_nothing()
    {
        await using var harness = await ServerHarness.StartAsync();
        var player = ServerHarness.NewGuid();
        await harness.FetchStartUpDataAsync(player);

        using (var response = await harness.GetAsync($"/funplay/purchase/{player}/no_such_pack"))
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);

        Assert.Equal(0, await harness.ClaimAsync(player));
    }

    [Fact]
    public async Task Purchase_is_refused_unless_the_server_runs_sandbox_purchases()
    {
        await using var harness = await ServerHarness.StartAsync(sandboxPurchases: false);
        var player = ServerHarness.NewGuid();
        await harness.FetchStartUpDataAsync(player);

        using (var response = await harness.GetAsync($"/funplay/purchase/{player}/chips_10k"))
            Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);

        Assert.Equal(0, await harness.ClaimAsync(player));
    }
}
