/*
 * Runs the more-games cache over real loopback HTTP and checks the items it ends up holding, their
 * icons and the lines it logs. A test sets up a publisher (the reference server, a FakeFeed whose
 * routes it fills, or a silent server), makes a cache through Cache and calls Start. Pump then
 * drains the reply queue until the state the test waits for is reached. The queue, the log and the
 * HTTP client are fields shared with the cache, and xUnit builds a new instance for each test, so
 * nothing carries over. The link tests need no server: they call MoreGameLinks directly with a
 * delegate in place of the process start.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using AppCore.Backend.MoreGames;
using AppCore.Platform.Http;
using AppCore.Platform.Logging;
using Kestrel.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Backend.Tests;

/// <summary>The more-games list and its icons, against the reference server and a fake publisher.</summary>
public sealed class MoreGameCacheTests
{
    private readonly ReplyQueue _replies = new();
    private readonly MemoryLog _log = new();
    private readonly HttpClient _http = new();

    /// <summary>
    /// The time-out stays null, and so up to the cache, except in the silent-publisher test, which
    /// would otherwise have to sit through the cache's own limit.
    /// </summary>
    private MoreGameCache Cache(string url, TimeSpan? timeout = null) => new(url, _http, _replies, _log, timeout);

    /// <summary>
    /// Drains once before the first look at the condition, so replies already queued count, then
    /// sleeps until the next post and drains again. The condition is looked at only right after a
    /// drain, so it must be something that a drained reply can make true.
    /// </summary>
    private async Task Pump(Func<bool> done)
    {
        // Only a guard against a hung test; loopback answers in far less.
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        _replies.Drain();
        while (!done())
        {
            await _replies.WaitForPostAsync(guard.Token);
            _replies.Drain();
        }
    }

    /// <summary>
    /// A list that cannot be had gives one item in place of an empty array. Its id of 0 lies
    /// outside the ids from 1 up that the feeds here hand out. The item is the same whatever went
    /// wrong, so a test that cares about the cause reads the log as well.
    /// </summary>
    private static void AssertExpired(MoreGameItem[] items)
    {
        var item = Assert.Single(items);
        Assert.Equal(0, item.id);
        Assert.Equal("404 Link has expired", item.name);
        Assert.Equal("The link provided by the publisher was expired", item.description);
        Assert.Equal("", item.link);
        Assert.Null(item.icon);
    }

    [Fact]
    public async Task The_reference_server_list_gives_every_game_in_order_with_its_painted_icon()
    {
        using var folder = new TempFolder();
        // Port 0 lets the system pick a free port; BaseUrl gives the one really bound, so parallel
        // runs do not collide.
        await using var server = await ReferenceServer.StartAsync("http://127.0.0.1:0", folder.Path);
        var cache = Cache(server.BaseUrl + "/moregames");

        cache.Start();
        await Pump(() => cache.isDone);

        var items = cache.GetCache();
        Assert.True(items.Length >= 3);
        // Checks order and gaps at once: with three games the ids must be exactly 1, 2, 3.
        Assert.Equal(Enumerable.Range(1, items.Length), items.Select(i => i.id));
        Assert.All(items, i =>
        {
            Assert.NotEmpty(i.name);
            Assert.NotEmpty(i.description);
            Assert.True(MoreGameLinks.IsOpenable(i.link, out _));
            Assert.False(i.icon!.IsPlaceholder);
            Assert.Equal((128, 128), (i.icon.Width, i.icon.Height));
            Assert.Equal((0f, 0f), i.icon.Pivot);
        });
        Assert.Equal(1, cache.datas!.current_page);
        Assert.True(File.Exists(Path.Combine(folder.Path, "moregames", "1.png")));
        // A failed icon is logged but still leaves a picture on the item, so the silent log is a
        // second proof that no icon fell back.
        Assert.DoesNotContain(_log.Messages, m => m.Contains("icon", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_empty_address_yields_the_expired_item()
    {
        var cache = Cache("");
        // Before Start the cache gives an empty array, neither null nor the expired item.
        Assert.Empty(cache.GetCache());

        cache.Start();
        await Pump(() => cache.isDone);

        AssertExpired(cache.GetCache());
    }

    [Fact]
    public async Task Three_entries_come_in_list_order_and_the_list_is_done_only_after_the_third_icon()
    {
        await using var feed = await FakeFeed.StartAsync();
        feed.List(3);
        // The hold has to be in place before Start, because the feed looks for one only once, when
        // the request arrives.
        var third = feed.Hold("/icons/3.png");
        var cache = Cache(feed.BaseUrl + "/list");

        cache.Start();
        // A second Start must not fetch the list again; the single "/list" among the feed's
        // recorded paths at the end proves it.
        cache.Start();
        // The length is tested first, because index 1 would throw on the array that is still empty
        // before the list arrives. Waiting for the second icon shows that finished icons can be
        // seen while a later one is still on its way.
        await Pump(() => cache.GetCache().Length == 3 && cache.GetCache()[1].icon is not null);

        Assert.False(cache.isDone);
        Assert.Null(cache.GetCache()[2].icon);
        third.SetResult();
        await Pump(() => cache.isDone);

        Assert.Equal([1, 2, 3], cache.GetCache().Select(i => i.id));
        Assert.Equal(["Game 1", "Game 2", "Game 3"], cache.GetCache().Select(i => i.name));
        Assert.All(cache.GetCache(), i => Assert.False(i.icon!.IsPlaceholder));
        Assert.Single(feed.Paths, "/list");
    }

    /// <summary>
    /// The 200 cases fail at different depths: no JSON at all, an empty body, a root that is not an
    /// object, data of the wrong kind, data missing, a null entry and an id that is not a number.
    /// The 500 body is well-formed, and must not rescue the reply. The 302 carries no Location
    /// header, so the HTTP client has nothing to follow and hands the redirect status back as it
    /// is.
    /// </summary>
    [Theory]
    [InlineData(200, "<html>Service unavailable</html>")]
    [InlineData(200, "")]
    [InlineData(200, "[1, 2, 3]")]
    [InlineData(200, "{\"data\": 5}")]
    [InlineData(200, "{\"status\": 200}")]
    [InlineData(200, "{\"data\": [null]}")]
    [InlineData(200, "{\"data\": [{\"id\": \"one\"}]}")]
    [InlineData(500, "{\"data\": []}")]
    [InlineData(302, "")]
    public async Task A_list_reply_that_is_not_the_expected_json_yields_the_expired_item(int status, string body)
    {
        await using var feed = await FakeFeed.StartAsync();
        feed.Serve("/list", status, "application/json", Encoding.UTF8.GetBytes(body));
        var cache = Cache(feed.BaseUrl + "/list");

        cache.Start();
        await Pump(() => cache.isDone);

        AssertExpired(cache.GetCache());
        Assert.Contains(_log.Messages, m => m.Contains("more-games list could not be had", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_list_over_256_kb_is_refused_with_a_warning()
    {
        await using var feed = await FakeFeed.StartAsync();
        // The padding alone is as long as the limit, so the 12 other characters put the body just
        // over it. Spaces between JSON tokens are legal, so the size is the only thing wrong with
        // this list.
        var padding = new string(' ', MoreGameCache.MaxListBytes);
        feed.Serve("/list", 200, "application/json", Encoding.UTF8.GetBytes("{\"data\": []" + padding + "}"));
        var cache = Cache(feed.BaseUrl + "/list");

        cache.Start();
        await Pump(() => cache.isDone);

        AssertExpired(cache.GetCache());
        Assert.Contains(_log.Messages, m => m.Contains("larger than 256 KB", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_publisher_that_never_answers_yields_the_expired_item_after_the_time_out()
    {
        using var silent = new SilentServer();
        // The short limit keeps the test quick and also fixes the log text below: 200 milliseconds
        // is reported as 0.2 seconds.
        var cache = Cache(silent.BaseUrl + "/list", TimeSpan.FromMilliseconds(200));

        cache.Start();
        await Pump(() => cache.isDone);

        AssertExpired(cache.GetCache());
        Assert.Contains(_log.Messages, m => m.Contains("no answer within 0.2 seconds", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Icons_that_fail_or_are_not_fit_pictures_get_the_placeholder_and_the_rest_still_load()
    {
        await using var feed = await FakeFeed.StartAsync();
        // List has to come before the Serve calls: it gives all six icons a good reply, and the
        // calls below replace the first five. Icon 6 keeps its 32x32 header and shows that loading
        // goes on after the failures.
        feed.List(6);
        feed.Serve("/icons/1.png", 404, "text/plain", "gone"u8.ToArray());
        feed.Serve("/icons/2.png", 200, "image/png", "<html>not a picture</html>"u8.ToArray());
        feed.Serve("/icons/3.png", 200, "image/png", Png(600, 40));
        // The header is good and 64x64, but the zeros after it make the body 64 bytes longer than
        // the limit, so only its length can get it refused.
        feed.Serve("/icons/4.png", 200, "image/png", [.. Png(64, 64), .. new byte[MoreGameCache.MaxIconBytes]]);
        feed.Serve("/icons/5.png", 200, "image/png", Png(512, 512));
        var cache = Cache(feed.BaseUrl + "/list");

        cache.Start();
        await Pump(() => cache.isDone);

        var icons = cache.GetCache().Select(i => i.icon!).ToArray();
        // The array counts from 0, so the first four are Games 1 to 4, and icons[4] below is Game
        // 5, whose 512x512 is still accepted while the 600 wide Game 3 is not.
        Assert.All(icons[..4], i => Assert.True(i.IsPlaceholder));
        Assert.Equal((512, 512), (icons[4].Width, icons[4].Height));
        Assert.Equal((32, 32), (icons[5].Width, icons[5].Height));
        Assert.Contains(_log.Messages, m => m.Contains("\"Game 1\"", StringComparison.Ordinal) && m.Contains("HTTP 404", StringComparison.Ordinal));
        Assert.Contains(_log.Messages, m => m.Contains("\"Game 2\"", StringComparison.Ordinal) && m.Contains("not a PNG", StringComparison.Ordinal));
        Assert.Contains(_log.Messages, m => m.Contains("\"Game 3\"", StringComparison.Ordinal) && m.Contains("600x40", StringComparison.Ordinal));
        Assert.Contains(_log.Messages, m => m.Contains("\"Game 4\"", StringComparison.Ordinal) && m.Contains("larger than 1024 KB", StringComparison.Ordinal));
    }

    /// <summary>
    /// The scheme is compared without regard to case. The refused cases include strings that a
    /// command would take as an option or a file path, and an https address with a line break
    /// inside, which must fail although its beginning is fine.
    /// </summary>
    [Theory]
    [InlineData("https://games.example/solitaire", true)]
    [InlineData("http://games.example/page?x=1", true)]
    [InlineData("HTTPS://GAMES.EXAMPLE/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("rm -rf ~", false)]
    [InlineData("--help", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("ftp://games.example/", false)]
    [InlineData("mailto:a@games.example", false)]
    [InlineData("https://games.example/\nrm", false)]
    [InlineData("", false)]
    public void Only_http_and_https_links_reach_the_opener(string link, bool opened)
    {
        ProcessStartInfo? started = null;

        // The delegate takes the place of starting a process: it keeps the start information and
        // reports success. A null afterwards therefore means that the link was turned down before
        // the opener was reached.
        var result = MoreGameLinks.TryOpen(link, _log, info => { started = info; return true; });

        Assert.Equal(opened, result);
        Assert.Equal(opened, started is not null);
        if (started is not null)
        {
            Assert.Equal("xdg-open", started.FileName);
            // With no shell and the link as one entry of the argument list, spaces or special
            // characters in it cannot split it into further arguments.
            Assert.False(started.UseShellExecute);
            Assert.Single(started.ArgumentList);
        }
        else
        {
            Assert.Contains(_log.Messages, m => m.Contains("not an http or https address", StringComparison.Ordinal));
        }
    }

    /// <summary>A PNG header of the given size with a stand-in body: enough for the size check.</summary>
    private static byte[] Png(int width, int height)
    {
        // Offsets follow the PNG format: signature at 0, header chunk length at 8, its type at 12,
        // width at 16 and height at 20, with the numbers big-endian. The array starts out zeroed,
        // so the bytes from 24 on stay 0.
        var bytes = new byte[64];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    /// <summary>A publisher on loopback answering from a table of paths; a held path answers once released.</summary>
    private sealed class FakeFeed : IAsyncDisposable
    {
        /// <summary>
        /// Doubles as the lock for the held paths and for adding to Paths, since requests are
        /// answered on server threads while a test may be changing the tables.
        /// </summary>
        private readonly Dictionary<string, (int Status, string Type, byte[] Body)> _routes = new();
        private readonly Dictionary<string, TaskCompletionSource> _held = new();
        private WebApplication _app = null!;

        public string BaseUrl { get; private set; } = "";

        /// <summary>
        /// Request paths in order of arrival, including those that got a 404, so a test can count
        /// how often an address was asked for.
        /// </summary>
        public List<string> Paths { get; } = new();

        public static async Task<FakeFeed> StartAsync()
        {
            var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
            builder.WebHost.UseKestrelCore().UseUrls("http://127.0.0.1:0");
            var feed = new FakeFeed { _app = builder.Build() };
            feed._app.Run(feed.Answer);
            await feed._app.StartAsync();
            // Readable only after the start: the request was for port 0, and the real port is
            // known once the server is bound.
            feed.BaseUrl = feed._app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
            return feed;
        }

        /// <summary>
        /// The last call for a path wins, which lets a test replace what List has set up.
        /// </summary>
        public void Serve(string path, int status, string type, byte[] body)
        {
            lock (_routes) _routes[path] = (status, type, body);
        }

        /// <summary>A list of <paramref name="count"/> games whose icons are 32x32 PNG headers unless served otherwise.</summary>
        public void List(int count)
        {
            // The icon addresses are absolute and contain BaseUrl, so the list can be built only
            // on a started feed.
            var entries = Enumerable.Range(1, count).Select(i =>
                $"{{\"id\":{i},\"name\":\"Game {i}\",\"icon\":\"{BaseUrl}/icons/{i}.png\",\"description\":\"About {i}\",\"link\":\"https://games.example/{i}\",\"status\":1}}");
            Serve("/list", 200, "application/json", Encoding.UTF8.GetBytes($"{{\"per_page\":10,\"current_page\":1,\"data\":[{string.Join(",", entries)}],\"status\":200}}"));
            for (var i = 1; i <= count; i++) Serve($"/icons/{i}.png", 200, "image/png", Png(32, 32));
        }

        /// <summary>
        /// A request for the path waits until the caller completes the returned source.
        /// Continuations run asynchronously, so the waiting answer does not run inside the test's
        /// own SetResult call.
        /// </summary>
        public TaskCompletionSource Hold(string path)
        {
            var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (_routes) _held[path] = release;
            return release;
        }

        /// <summary>
        /// Picks the reply and the hold together under the lock, then waits outside it, so a held
        /// request does not block the others. The reply is settled before the wait: a Serve call
        /// made during the hold does not change it. An unknown path gets a 404 with an empty body.
        /// </summary>
        private async Task Answer(HttpContext context)
        {
            var path = context.Request.Path.Value ?? "";
            (int Status, string Type, byte[] Body) reply;
            TaskCompletionSource? held;
            lock (_routes)
            {
                Paths.Add(path);
                reply = _routes.TryGetValue(path, out var found) ? found : (404, "text/plain", []);
                _held.TryGetValue(path, out held);
            }
            if (held is not null) await held.Task;
            context.Response.StatusCode = reply.Status;
            context.Response.ContentType = reply.Type;
            await context.Response.Body.WriteAsync(reply.Body);
        }

        public async ValueTask DisposeAsync()
        {
            // Requests still held must be let go first, because stopping the server waits for
            // running requests. TrySetResult is used because a test may have completed the source
            // already, and SetResult would then throw.
            lock (_routes) foreach (var held in _held.Values) held.TrySetResult();
            await _app.StopAsync();
            await _app.DisposeAsync();
        }
    }
}
