/*
 * Takes the More games button from tap to opened page, with the publisher, the reply queue and the
 * link opener all replaced or driven by the test. Replies reach the lobby only when a frame drains
 * the queue, so the fetching tests alternate between waiting for a post and ticking a frame. The
 * link tests skip the list and hand an item straight to the lobby, then check what the recording
 * opener was given.
 */
using System.Buffers.Binary;
using System.Net;
using System.Text;
using AppCore.Backend.MoreGames;
using AppCore.Lobby;
using AppCore.Platform.Http;
using AppCore.Platform.Nodes;
using AppCore.Shell;

namespace Lobby.Tests;

/// <summary>The lobby's More games button, its popup and the question before a page leaves the game.</summary>
public sealed class MoreGamesLobbyTests : IDisposable
{
    private readonly LobbyStage _lobby = new();
    private readonly ReplyQueue _replies = new();
    private readonly RecordingOpener _opener = new();
    private readonly StubFeed _feed = new();

    public MoreGamesLobbyTests()
    {
        // Without this no frame would drain the queue, and a fetched list would never reach the
        // cache.
        _replies.Attach(Shell.Scheduler);
        Shell.Stage.Services.Add<ILinkOpener>(_opener);
    }

    public void Dispose() => _lobby.Dispose();

    private ShellStage Shell => _lobby.Shell;

    /// <summary>
    /// A closed alert may still be found in the tree, so destroyed ones are passed over; null means
    /// that no question is open.
    /// </summary>
    private AlertPopup? OpenAlert => Shell.Stage.Root.FindAll<AlertPopup>().FirstOrDefault(a => !a.IsDestroyed);

    /// <summary>
    /// Has to run before the button is tapped. The cache's requests go to the stub handler, and its
    /// replies come back through the queue attached to the scheduler.
    /// </summary>
    private MoreGameCache AddCache(string url) =>
        Shell.Stage.Services.Add(new MoreGameCache(url, new HttpClient(_feed), _replies, Shell.Log));

    /// <summary>
    /// Ticks a frame for each posted reply until the condition holds. If nothing is posted for too
    /// long, the guard cancels the wait and the test fails with an exception instead of hanging;
    /// the 30 seconds cover the whole loop, not each wait.
    /// </summary>
    private async Task PumpUntil(Func<bool> done)
    {
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // One frame goes first, so that a condition the loop can meet by itself needs no post to
        // wait for.
        Shell.Clock.Frame();
        while (!done())
        {
            await _replies.WaitForPostAsync(guard.Token);
            Shell.Clock.Frame();
        }
    }

    [Fact]
    public async Task The_button_fetches_the_list_once_and_the_popup_shows_each_game_with_its_icon_or_a_placeholder()
    {
        var cache = AddCache("https://feed.example/list");
        var lobby = _lobby.Open();
        // Opening the lobby alone must not ask the publisher for anything; the tap does.
        Assert.False(cache.IsStarted);

        Shell.Tap(lobby.moreGamesButton);
        await PumpUntil(() => cache.isDone);
        Shell.Wait(1);

        var popup = lobby.moreGamesPopup!;
        var rows = popup.Rows.ToArray();
        Assert.Equal(["Row1", "Row2", "Row3"], rows.Select(r => r.Name));
        Assert.Equal("Solitaire", rows[0].FindAll<Label>().First(l => l.Name == "Name").Text);
        Assert.NotNull(rows[0].FindAll<Image>().FirstOrDefault(i => i.Name == "Picture"));
        // The second icon is not a picture: the row paints its placeholder.
        Assert.Null(rows[1].FindAll<Image>().FirstOrDefault(i => i.Name == "Picture"));
        Assert.Equal("?", rows[1].FindAll<Label>().First(l => l.Name == "PlaceholderGlyph").Text);

        Shell.Tap(popup.CloseButton);
        Shell.Wait(1);
        Shell.Tap(lobby.moreGamesButton);
        Shell.Wait(1);
        // Counts only the entries equal to "/list", so the icon requests in the same record do not
        // matter. A second fetch on reopening the popup would make two and fail here.
        Assert.Single(_feed.Asked, "/list");
        Assert.Equal(3, lobby.moreGamesPopup!.Rows.Count());
    }

    [Fact]
    public async Task Without_an_address_the_popup_shows_the_expired_line_that_opens_nothing()
    {
        var cache = AddCache("");
        var lobby = _lobby.Open();

        Shell.Tap(lobby.moreGamesButton);
        await PumpUntil(() => cache.isDone);
        Shell.Wait(1);

        var row = Assert.Single(lobby.moreGamesPopup!.Rows);
        Assert.Equal(MoreGameCache.ExpiredName, row.FindAll<Label>().First(l => l.Name == "Name").Text);
        Assert.False(row.Interactable);
        // An empty address still has to finish the cache, or the pump above would run into its
        // guard, but it must do so without a request.
        Assert.Empty(_feed.Asked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_game_s_page_opens_only_after_the_player_agrees(bool agrees)
    {
        var lobby = _lobby.Open();

        lobby.OnMoreGamePicked(new MoreGameItem { id = 4, name = "Roulette", link = "https://games.example/roulette" });
        Shell.Wait(1);
        var alert = OpenAlert!;
        Assert.Equal("Open this page in your browser?", alert.descriptionText.Text);
        // Both answers close the question; only the OK button may lead to the opener.
        Shell.Tap(agrees ? alert.okButton : alert.cancelButton);
        Shell.Wait(1);

        Assert.Equal(agrees ? ["https://games.example/roulette"] : [], _opener.Opened);
    }

    /// <summary>
    /// None of these is an http or https address: two carry other schemes, one is a command line
    /// and one is empty.
    /// </summary>
    [Theory]
    [InlineData("file:///home/player/.ssh/id_rsa")]
    [InlineData("javascript:alert(1)")]
    [InlineData("xterm -e rm -rf ~")]
    [InlineData("")]
    public void A_link_of_another_scheme_is_never_offered_or_opened(string link)
    {
        var lobby = _lobby.Open();

        lobby.OnMoreGamePicked(new MoreGameItem { id = 5, name = "Trap", link = link });
        Shell.Wait(1);
        // The lobby may show some other alert or none. If there is one, its OK button is pressed
        // too, to prove that agreeing to it opens nothing.
        if (OpenAlert is { } alert)
        {
            Assert.NotEqual("Open this page in your browser?", alert.descriptionText.Text);
            Shell.Tap(alert.okButton);
            Shell.Wait(1);
        }

        Assert.Empty(_opener.Opened);
        Assert.Contains(Shell.Log.Messages, m => m.Contains("not an http or https address", StringComparison.Ordinal));
    }

    private sealed class RecordingOpener : ILinkOpener
    {
        public List<string> Opened { get; } = new();

        public void Open(string link) => Opened.Add(link);
    }

    /// <summary>A publisher answered in memory: three games, the second with an icon that is not a picture.</summary>
    private sealed class StubFeed : HttpMessageHandler
    {
        public List<string> Asked { get; } = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var path = request.RequestUri!.AbsolutePath;
            // The handler can be called from several threads at once when icons are fetched side
            // by side, and a plain list does not allow that.
            lock (Asked) Asked.Add(path);
            var reply = new HttpResponseMessage(HttpStatusCode.OK);
            if (path == "/list")
            {
                var names = new[] { "Solitaire", "Blackjack", "Slots" };
                // The ids and file names count from 1, so the entry at index 1, Blackjack, has id
                // 2 and the icon /icons/2.png that is answered below with text.
                var entries = names.Select((n, i) =>
                    $"{{\"id\":{i + 1},\"name\":\"{n}\",\"icon\":\"https://feed.example/icons/{i + 1}.png\",\"description\":\"About {n}\",\"link\":\"https://games.example/{i + 1}\"}}");
                reply.Content = new StringContent($"{{\"data\":[{string.Join(",", entries)}]}}", Encoding.UTF8, "application/json");
            }
            else if (path == "/icons/2.png")
            {
                reply.Content = new ByteArrayContent("GIF89a not a png"u8.ToArray());
            }
            else
            {
                // Any other path gets the picture, which here means the icons of the first and
                // third game.
                reply.Content = new ByteArrayContent(PngHeader(48, 48));
            }
            return Task.FromResult(reply);
        }

        /// <summary>
        /// Builds only the start of a PNG: the signature, then the IHDR chunk with its length of 13
        /// at offset 8, its type at 12, the width at 16 and the height at 20, numbers in big-endian
        /// order. The rest stays zero and there is no pixel data, so it serves a check of the
        /// header but not a full decode.
        /// </summary>
        private static byte[] PngHeader(int width, int height)
        {
            var bytes = new byte[48];
            new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(8), 13);
            "IHDR"u8.CopyTo(bytes.AsSpan(12));
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
            return bytes;
        }
    }
}
