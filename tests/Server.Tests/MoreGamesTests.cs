/*
 * Runs a real server for each test and reads its more-games list and icons over HTTP, as a client
 * would. The tests cover the shape of the first page, paging at and past the end, the address that
 * links are built from, refused requests, and icon files surviving a restart. Most go through
 * Page, which also requires a 200 reply of type JSON before handing back the body.
 */
using System.Net;
using System.Text.Json;

namespace Kestrel.Server.Tests;

/// <summary>The publisher's more-games list and the icons the server paints for it.</summary>
public sealed class MoreGamesTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test; it makes a new instance of
    /// the class for each test, so none sees another's server.
    /// </summary>
    private ServerHarness _server = null!;

    public async Task InitializeAsync() => _server = await ServerHarness.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private async Task<JsonElement> Page(string query = "")
    {
        using var reply = await _server.GetAsync("/moregames" + query);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("application/json", reply.Content.Headers.ContentType?.MediaType);
        return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    [Fact]
    public async Task The_first_page_lists_every_game_with_an_icon_on_this_server_and_no_other_page()
    {
        var page = await Page();

        // Members are enumerated in the order they were written, so this fixes their order as well
        // as their names.
        Assert.Equal(["per_page", "current_page", "next_page_url", "prev_page_url", "from", "to", "data", "status"],
            page.EnumerateObject().Select(m => m.Name));
        Assert.Equal(1, page.GetProperty("current_page").GetInt32());
        Assert.Equal(JsonValueKind.Null, page.GetProperty("next_page_url").ValueKind);
        var games = page.GetProperty("data").EnumerateArray().ToArray();
        // The first page counts from 1, so the number of its last entry equals the number of
        // entries.
        Assert.Equal(page.GetProperty("to").GetInt32(), games.Length);
        Assert.Equal(Enumerable.Range(1, games.Length), games.Select(g => g.GetProperty("id").GetInt32()));
        foreach (var game in games)
        {
            // The constructor throws on a relative address, so an icon must be given as an
            // absolute link.
            var icon = new Uri(game.GetProperty("icon").GetString()!);
            Assert.Equal(new Uri(_server.Server.BaseUrl).Authority, icon.Authority);
            Assert.StartsWith("https://", game.GetProperty("link").GetString());
            using var picture = await _server.GetAsync(icon.PathAndQuery);
            Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
            var bytes = await picture.Content.ReadAsByteArrayAsync();
            // The opening bytes of the PNG signature, so the content type alone is not taken as
            // proof of a picture.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        }
    }

    [Fact]
    public async Task Links_name_the_server_whatever_host_the_client_claims()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/moregames");
        // The header alone changes; the connection still goes to the client's base address. Links
        // built from the header would point wherever the caller chose.
        request.Headers.Host = "evil.example";
        using var reply = await _server.Client.SendAsync(request);
        var page = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement;

        Assert.All(page.GetProperty("data").EnumerateArray(),
            game => Assert.StartsWith(_server.Server.BaseUrl + "/moregames/icons/", game.GetProperty("icon").GetString()));
    }

    [Fact]
    public async Task Links_name_the_configured_public_address()
    {
        // The configured address ends in a slash, yet the link expected below has just one before
        // its path.
        await using var harness = await ServerHarness.StartOnAsync(null, configure: o => o.PublicUrl = "https://games.example/");
        using var reply = await harness.GetAsync("/moregames?page=2");
        var page = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement;

        Assert.Equal("https://games.example/moregames?page=1", page.GetProperty("prev_page_url").GetString());
    }

    [Fact]
    public async Task The_last_page_number_there_is_lists_nothing_rather_than_wrapping_round()
    {
        // This is the largest int. Adding one for a next page, or multiplying to find the first
        // entry, would overflow and could wrap round to a page with games on it.
        var page = await Page("?page=2147483647");

        Assert.Empty(page.GetProperty("data").EnumerateArray());
        Assert.Equal(0, page.GetProperty("from").GetInt32());
        Assert.EndsWith("?page=2147483646", page.GetProperty("prev_page_url").GetString());
    }

    [Fact]
    public async Task A_page_past_the_end_is_empty_and_points_back()
    {
        // Page 3 points to page 2 even though the first page already holds every game: the
        // previous page is the number less one, not the last page with entries.
        var page = await Page("?page=3");

        Assert.Empty(page.GetProperty("data").EnumerateArray());
        Assert.EndsWith("/moregames?page=2", page.GetProperty("prev_page_url").GetString());
        Assert.Equal(0, page.GetProperty("from").GetInt32());
    }

    /// <summary>
    /// The encoded slash keeps the client from resolving the dots before it sends the path. Icons
    /// lie in the data folder's "moregames" folder, so one step up from there is the server.json
    /// that must not be served.
    /// </summary>
    [Theory]
    [InlineData("/moregames?page=0", HttpStatusCode.BadRequest)]
    [InlineData("/moregames?page=two", HttpStatusCode.BadRequest)]
    [InlineData("/moregames/icons/99.png", HttpStatusCode.NotFound)]
    [InlineData("/moregames/icons/..%2Fserver.json", HttpStatusCode.NotFound)]
    public async Task Bad_pages_and_unknown_icons_are_refused(string path, HttpStatusCode expected)
    {
        using var reply = await _server.GetAsync(path);

        Assert.Equal(expected, reply.StatusCode);
    }

    [Fact]
    public async Task The_icons_are_painted_once_and_kept_across_restarts()
    {
        var file = Path.Combine(_server.DataDirectory, "moregames", "1.png");
        Assert.True(File.Exists(file));
        // A seven-byte marker in place of the picture: if the next start painted the icon again,
        // the length would change.
        File.WriteAllBytes(file, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);

        // The harness starts a new server on the same data folder and replaces its client, so the
        // reply below comes from the new one.
        await _server.RestartAsync();

        using var reply = await _server.GetAsync("/moregames/icons/1.png");
        // The four signature bytes and the three after them come back as written.
        Assert.Equal(7, (await reply.Content.ReadAsByteArrayAsync()).Length);
    }
}
