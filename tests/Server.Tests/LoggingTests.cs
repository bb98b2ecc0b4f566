namespace Kestrel.Server.Tests;

public sealed class LoggingTests
{
    [Fact]
    public async Task Hash_key_appears_in_no_log_line()
    {
        await using var harness = await ServerHarness.StartAsync();
        var key = harness.HashKey;
        var nearMiss = key[..^1] + (key[^1] == 'a' ? 'b' : 'a');
        var guid = ServerHarness.NewGuid();

        await harness.FetchStartUpDataAsync(guid);
        (await harness.GetAsync($"/funplay/get_fun_data/0/{nearMiss}/{guid}")).Dispose();
        (await harness.GetAsync($"/funplay/get_fun_data/0/{key.ToUpperInvariant()}/{guid}")).Dispose();
        (await harness.GetAsync($"/funplay/get_fun_data/7/{key}/not-a-guid")).Dispose();
        (await harness.GetAsync($"/funplay/get_fun_data//{key}/{guid}")).Dispose();
        (await harness.GetAsync($"/funplay/claim/{key}")).Dispose();
        (await harness.GetAsync($"/funplay/update_stats/{guid}/5000000/0")).Dispose();
        await harness.StopServerAsync();

        var log = harness.LogText;
        var masked = guid[..8] + "***";
        Assert.Contains($"GET /funplay/get_fun_data/0/***/{masked} 200", log);
        Assert.Contains($"GET /funplay/get_fun_data/0/***/{masked} 403", log);
        Assert.Contains($"GET /funplay/update_stats/{masked}/5000000/0 200", log);
        Assert.DoesNotContain(key, log, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(nearMiss, log, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task Installation_identifier_is_logged_by_its_first_eight_characters_only()
    {
        await using var harness = await ServerHarness.StartAsync();
        var guid = ServerHarness.NewGuid();

        await harness.FetchStartUpDataAsync(guid);
        (await harness.GetAsync($"/funplay/accept_terms/{guid}/nonsense")).Dispose();
        (await harness.GetAsync($"/funplay/purchase/{guid}/chips_10k")).Dispose();
        await harness.ClaimAsync(guid);
        (await harness.GetAsync($"/funplay/claim/{guid.ToUpperInvariant()}x")).Dispose();
        await harness.StopServerAsync();

        var log = harness.LogText;
        Assert.Contains(guid[..8] + "***", log);
        Assert.DoesNotContain(guid[9..], log, StringComparison.OrdinalIgnoreCase);
    }
}
