/*
 * Checks that the request log shows no more than the first eight characters of an installation's
 * identifier, even when the request is malformed. One server receives the identifier bare, in
 * braces, in upper case, with a letter appended and in the hash key's place, and its log is
 * searched after it stops.
 */
namespace Kestrel.Server.Tests;

[Collection(DatabaseCollection.Name)]
public sealed class GuidMaskTests
{
    [Fact]
    public async Task Whatever_stands_in_the_identifiers_place_is_logged_by_its_first_eight_characters_only()
    {
        await using var harness = await ServerHarness.StartAsync();
        var guid = ServerHarness.NewGuid();
        // Without dashes the identifier is 32 hex digits, and its first eight equal those of the
        // dashed form.
        var bare = guid.Replace("-", "");

        // Forms the server refuses, but which name the installation all the same.
        (await harness.GetAsync($"/funplay/claim/{bare}")).Dispose();
        (await harness.GetAsync($"/funplay/accept_terms/%7B{guid}%7D/terms-1")).Dispose();
        (await harness.GetAsync($"/funplay/update_stats/{bare.ToUpperInvariant()}/5000000/0")).Dispose();
        (await harness.GetAsync($"/funplay/purchase/{bare}x/chips_10k")).Dispose();
        (await harness.GetAsync($"/funplay/get_fun_data/0/{harness.HashKey}/{bare}")).Dispose();
        await harness.StopServerAsync();

        var log = harness.LogText;
        Assert.Contains($"GET /funplay/claim/{bare[..8]}*** 400", log);
        Assert.Contains($"GET /funplay/get_fun_data/0/***/{bare[..8]}*** 400", log);
        // The 24 digits after the shown eight; case is ignored because one request sent them in
        // upper case.
        Assert.DoesNotContain(bare[8..], log, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(guid[9..], log, StringComparison.OrdinalIgnoreCase);
    }
}
