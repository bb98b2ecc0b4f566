/*
 * Tables request paths against the status each must get, all on one shared server.
 * KnownInstallationServer starts it and registers one installation; Request_is_answered_with fills
 * a row's placeholders, sends the path and checks the status, the content type and that the key is
 * not echoed.
 */
using System.Net;

namespace Kestrel.Server.Tests;

/// <summary>One server with one installation that has fetched its start-up data, shared by the cases below.</summary>
public sealed class KnownInstallationServer : IAsyncLifetime
{
    /// <summary>
    /// Holds letters as well as digits, so its form in capitals really differs. Two rows repeat it
    /// literally, without dashes and in braces, and must change along with it.
    /// </summary>
    public const string Known = "6f9619ff-8b86-4011-b42d-00c04fc964ff";

    public ServerHarness Harness { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Harness = await ServerHarness.StartAsync();
        // Fetching start-up data is what makes an installation known; without it the claim, terms,
        // stats and purchase rows for it would get 404 instead of 200.
        await Harness.FetchStartUpDataAsync(Known);
    }

    public async Task DisposeAsync() => await Harness.DisposeAsync();
}

/// <summary>
/// The rows show the order of the checks. A wrong key gives 403 even when the flag and identifier
/// are bad too, and a malformed identifier gives 400, while a well-formed one never seen gives 404.
/// In update_stats the first number must be whole and not negative, so 1E+15 passes and 12.5 does
/// not; the second may have a fraction but must be finite. Since the server is shared, the rows and
/// the start-up fetch name the known installation 26 times, below the default burst of 40; many
/// more rows could run into 429.
/// </summary>
public sealed class RequestCheckTests(KnownInstallationServer server) : IClassFixture<KnownInstallationServer>
{
    // {key} is the server's hash key, {KEY} the same in upper case, {other} a well-formed key that is not it,
    // {known} the installation that fetched its start-up data, {unknown} one that never did.
    [Theory]
    [InlineData("/funplay/get_fun_data/0/{key}/{known}", HttpStatusCode.OK)]
    [InlineData("/funplay/get_fun_data/1/{key}/{unknown}", HttpStatusCode.OK)]
    [InlineData("/funplay/get_fun_data/0/{key}/{KNOWN}", HttpStatusCode.OK)]
    [InlineData("/funplay/get_fun_data/0/{other}/{known}", HttpStatusCode.Forbidden)]
    [InlineData("/funplay/get_fun_data/0/{KEY}/{known}", HttpStatusCode.Forbidden)]
    [InlineData("/funplay/get_fun_data/0/{key}0/{known}", HttpStatusCode.Forbidden)]
    [InlineData("/funplay/get_fun_data/2/{other}/not-a-guid", HttpStatusCode.Forbidden)]
    [InlineData("/funplay/get_fun_data/2/{key}/{known}", HttpStatusCode.BadRequest)]
    [InlineData("/funplay/get_fun_data/true/{key}/{known}", HttpStatusCode.BadRequest)]
    [InlineData("/funplay/get_fun_data/0/{key}/not-a-guid", HttpStatusCode.BadRequest)]
    [InlineData("/funplay/get_fun_data/0/{key}/6f9619ff8b864011b42d00c04fc964ff", HttpStatusCode.BadRequest)]
    [InlineData("/funplay/get_fun_data/0/{key}/{6f9619ff-8b86-4011-b42d-00c04fc964ff}", HttpStatusCode.BadRequest)]
    [InlineData("/funplay/accept_terms/{known}/terms-1", HttpStatusCode.OK)]
    [InlineData("/funplay/accept_terms/{known}/terms-0", HttpStatusCode.BadRequest)]
    [InlineData("/funplay/accept_terms/not-a-guid/terms-1", HttpStatusCode.BadRequest)]
    [InlineData("/funplay/accept_terms/{unknown}/terms-1", HttpStatusCode.NotFound)]
    [InlineData("/funplay/claim/{known}", HttpStatusCode.OK)]
    [InlineData("/funplay/claim/{unknown}", HttpStatusCode.NotFound)]
    [InlineData("/funplay/claim/12345", HttpStatusCode.BadRequest)]
    [InlineData("/funplay/update_stats/{known}/5000000/0", HttpStatusCode.OK)]
    [InlineData("/funplay/update_stats/{known}/0/0", HttpStatusCode.OK)]
    [InlineData("/funplay/update_stats/{known}/1E+15/0", HttpStatusCode.OK)]
    [InlineData("/funplay/update_stats/{known}/250/1.5", HttpStatusCode.OK)]
    [InlineData("/funplay/update_stats/{known}/12.5/0", HttpStatusCode.BadRequest)]
    [InlineData("/funplay/update_stats/{known}/-5/0", HttpStatusCode.BadRequest)]
    [InlineData("/funplay/update_stats/{known}/lots/0", HttpStatusCode.BadRequest)]
    [InlineData("/funplay/update_stats/{known}/NaN/0", HttpStatusCode.BadRequest)]
    [InlineData("/funplay/update_stats/{known}/99999999999999999999/0", HttpStatusCode.BadRequest)]
    [InlineData("/funplay/update_stats/{known}/250/high", HttpStatusCode.BadRequest)]
    [InlineData("/funplay/update_stats/{known}/250/Infinity", HttpStatusCode.BadRequest)]
    [InlineData("/funplay/update_stats/not-a-guid/250/0", HttpStatusCode.BadRequest)]
    [InlineData("/funplay/update_stats/{unknown}/250/0", HttpStatusCode.NotFound)]
    [InlineData("/funplay/purchase/{known}/chips_10k", HttpStatusCode.OK)]
    [InlineData("/funplay/purchase/{known}/vip_weekly", HttpStatusCode.NotFound)]
    [InlineData("/funplay/purchase/{unknown}/chips_10k", HttpStatusCode.NotFound)]
    [InlineData("/funplay/purchase/not-a-guid/chips_10k", HttpStatusCode.BadRequest)]
    public async Task Request_is_answered_with(string template, HttpStatusCode expected)
    {
        // Replace is case-sensitive, which keeps {key} apart from {KEY} and {known} apart from
        // {KNOWN}. Each {unknown} becomes a new identifier, so the row that fetches start-up data
        // for one does not make it known to the others. The identifier written in braces matches
        // no placeholder and is sent with its braces.
        var path = template
            .Replace("{key}", server.Harness.HashKey)
            .Replace("{KEY}", server.Harness.HashKey.ToUpperInvariant())
            .Replace("{other}", OtherKey(server.Harness.HashKey))
            .Replace("{known}", KnownInstallationServer.Known)
            .Replace("{KNOWN}", KnownInstallationServer.Known.ToUpperInvariant())
            .Replace("{unknown}", ServerHarness.NewGuid());

        // Uses GetAsync because GetJsonAsync would fail on the refusals expected here.
        using var response = await server.Harness.GetAsync(path);

        Assert.Equal(expected, response.StatusCode);
        // Refusals must be JSON as well, not an empty or plain-text error page.
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        // Case is ignored so that an echo of the key sent in capitals is caught too.
        Assert.DoesNotContain(server.Harness.HashKey, await response.Content.ReadAsStringAsync(), StringComparison.OrdinalIgnoreCase);
    }

    // The real key with its first digit changed: the nearest miss there is.
    private static string OtherKey(string key) => (key[0] == '0' ? "1" : "0") + key[1..];
}
