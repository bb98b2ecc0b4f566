/*
 * Drives the whole game from the splash to the lobby, the store and a table, with a backend
 * running beside it. Each test starts a game on its own temporary folder, runs it until a popup or
 * scene appears, taps buttons as a player would and then compares the profile's chips with what is
 * shown. Starting again on the same folder stands for a returning player. For a backend that is
 * down, the settings name a held port that refuses connections until it is told to forward them to
 * a real server.
 */
using System.Text.Json;
using AppCore.App.Backend;
using AppCore.Backend;
using AppCore.Platform.Logging;
using AppCore.Shell;
using Kestrel.Server;

namespace App.Tests;

/// <summary>
/// These tests share a collection with the other whole-game tests, and xUnit does not run the tests
/// of one collection at the same time.
/// </summary>
[Collection(GameRuns.Name)]
public sealed class StartUpTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public async Task A_first_start_goes_from_the_splash_through_the_terms_to_the_lobby_and_the_next_start_skips_the_terms()
    {
        await using (var game = await GameRun.StartAsync(_data.Path))
        {
            Assert.Equal("Splash", game.SceneName);
            game.Clock.Frame();
            Assert.Equal("Connecting to the server...", game.Find<SplashController>()!.statusText!.Text);
            // The chips stay at zero until the backend has answered; the 5,000,000 checked below
            // come with its answer.
            Assert.Equal(0, game.Profile.money);

            await game.RunUntil(() => game.Find<AcceptTermsPopup>() is not null, "the terms");
            var terms = game.Find<AcceptTermsPopup>()!;
            Assert.StartsWith("Welcome to Kestrel Hold'em.", terms.text.Text);
            // The profile is loaded once the backend has answered, before the player answers the terms.
            Assert.Equal(5_000_000, game.Profile.money);
            Assert.Equal(3_600, game.Bonus.data!.pigTimeSeconds);
            Assert.Equal(7_200, game.Bonus.data.scratchTimeSeconds);
            Assert.Equal((5_000, 1_000, 20_000), (game.Bonus.data.goldenPiggyCoinsReward, game.Bonus.data.scratchCoinsRewardMin, game.Bonus.data.scratchCoinsRewardMax));
            // The attribution service is given the whole identifier, while the log checks below
            // allow only its first eight characters.
            Assert.Equal(game.Installation.Value, game.Attribution.CustomerUserId);

            game.Wait(0.5);
            // Nothing moves on while the terms are unanswered, however long the player takes.
            Assert.Equal("Splash", game.SceneName);
            game.Tap(terms.okButton);
            // The request carries the whole id (the next start finds the terms accepted); the log only its start.
            Assert.Contains(game.Log.Messages, line => line.EndsWith("/funplay/accept_terms/" + game.Installation.Value[..8] + "***/terms-1"));
            Assert.Contains("Attribution started for customer user id " + game.Installation.Value[..8] + "***", game.Log.Messages);
            // Checked over every message so far, so a line that writes the identifier in full
            // anywhere in start-up fails the test.
            Assert.DoesNotContain(game.Log.Messages, line => line.Contains(game.Installation.Value));

            await game.RunUntil(() => game.SceneName == "Lobby" && !game.Find<LoadingScreen>()!.Active, "the lobby");
            game.SkipTheNameEntry();
            Assert.Matches("^FeltBadger[0-9]{5}$", game.Profile.nickname);
            Assert.Equal("", game.StartUp.Data!.data.terms.text);
            var bar = game.Find<ProfileBar>()!;
            Assert.Equal(game.Profile.nickname, bar.nicknameTxt.Text);
            Assert.Equal("5M", bar.moneyTxt.Text);
            Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
        }

        // The first game is closed by now, and this one finds the same identifier in the same
        // folder, so the backend knows that its terms were accepted.
        await using (var again = await GameRun.StartAsync(_data.Path))
        {
            await again.RunUntil(() => again.SceneName == "Lobby", "the lobby on the second start");
            Assert.Null(again.Find<AcceptTermsPopup>());
            Assert.DoesNotContain(again.Log.Messages, line => line.Contains("/funplay/accept_terms/"));
            Assert.Equal(5_000_000, again.Profile.money);
        }
    }

    [Fact]
    public async Task A_backend_that_is_down_shows_network_error_and_is_asked_again_on_every_ok_until_it_answers()
    {
        // A server's data folder made ahead, so its hash key is known before it answers on the held port.
        var serverFolder = Path.Combine(_data.Path, "elsewhere");
        string hashKey;
        await using (var first = await ReferenceServer.StartAsync("http://127.0.0.1:0", serverFolder)) hashKey = first.HashKey;
        // The port is taken but refuses connections, so the settings can name it before any server
        // answers there, and no other program can take it meanwhile.
        await using var port = new HeldPort();
        File.WriteAllText(Path.Combine(_data.Path, BackendSettingsFile.FileName),
            JsonSerializer.Serialize(new { backendUrl = $"http://127.0.0.1:{port.Port}", backendHashKey = hashKey }));

        await using var game = await GameRun.StartAsync(_data.Path);
        await game.RunUntil(() => game.Find<AlertPopup>() is not null, "the first alert");
        var alert = game.Find<AlertPopup>()!;
        Assert.Equal("Network Error", alert.titleText.Text);
        Assert.NotEqual("", alert.descriptionText.Text);
        // There is nothing to cancel: OK, which asks again, is the only way on.
        Assert.False(alert.cancelButton.ActiveInHierarchy);
        Assert.Equal("OK", alert.okButton.Label!.Text);
        // The key is part of the request's address, so an error text that quoted the address would
        // show it to the player.
        Assert.DoesNotContain(hashKey, alert.descriptionText.Text);

        game.Wait(0.5);
        game.Tap(alert.okButton);
        // The first alert must be gone before another counts, or the same popup would satisfy the
        // wait twice.
        await game.RunUntil(() => alert.IsDestroyed && game.Find<AlertPopup>() is not null, "the second alert");
        Assert.Equal("Splash", game.SceneName);
        // Two requests have been made, one at the start and one after OK, and each failure logs
        // its address once. In that address the key is replaced by {hashkey} and the identifier is
        // cut to eight characters.
        Assert.Equal(2, game.Log.Messages.Count(line => line.Contains("  url: ")));
        Assert.Equal(2, game.Log.Messages.Count(line => line.EndsWith("/{hashkey}/" + game.Installation.Value[..8] + "***")));

        // The same data folder gives the server the key that is already in the settings. Its own
        // port is a new one, so the held port relays to it and the address the game knows stays
        // good.
        await using var server = await ReferenceServer.StartAsync("http://127.0.0.1:0", serverFolder);
        port.ForwardTo(server.BaseUrl);
        game.Wait(0.5);
        // This third request is the first to be answered, and the start goes on to the terms
        // without restarting the game.
        game.Tap(game.Find<AlertPopup>()!.okButton);
        await game.RunUntil(() => game.Find<AcceptTermsPopup>() is not null, "the terms once the backend answers");
        Assert.Null(game.Find<AlertPopup>());
    }

    [Fact]
    public async Task An_empty_start_up_body_is_logged_and_the_splash_stays()
    {
        await using var game = await GameRun.StartAsync(_data.Path);
        var splash = game.Find<SplashController>()!;
        // The empty reply is handed straight to the splash while the game's own request is still
        // on its way. It counts as a success by its status, so only the missing body can make it
        // fail.
        splash.OnSDKDataReceived(ResponseNET.Success(""));
        Assert.Contains((LogLevel.Error, "Missing response"), game.Log.Entries);
        Assert.Null(splash.Data);
        // The empty reply must not have stopped the start-up: the real answer still leads to the
        // terms.
        await game.RunUntil(() => game.Find<AcceptTermsPopup>() is not null, "the real reply");
    }

    [Fact]
    public async Task Chips_granted_while_the_game_is_away_are_claimed_when_it_comes_back()
    {
        await using var game = await GameRun.StartAsync(_data.Path);
        await game.RunUntil(() => game.Find<AcceptTermsPopup>() is not null, "the terms");
        game.Wait(0.5);
        game.Tap(game.Find<AcceptTermsPopup>()!.okButton);
        await game.RunUntil(() => game.SceneName == "Lobby" && !game.Find<LoadingScreen>()!.Active, "the lobby");
        game.SkipTheNameEntry();

        // The desktop store's purchase queues the pack's chips as a grant on the backend.
        ResponseNET? bought = null;
        // The answer comes through a callback, so the variable stays null until it arrives and the
        // wait below watches it.
        game.Network.PurchaseRequest("chips_60k", r => bought = r);
        await game.RunUntil(() => bought is not null, "the purchase");
        Assert.True(bought!.IsSuccess, bought.error);

        // Losing the focus must not claim anything; the notice may come only after the focus
        // returns.
        game.Stage.App.NotifyFocus(false);
        game.Wait(0.2);
        Assert.Null(game.Find<CongratulationsPopup>());
        game.Stage.App.NotifyFocus(true);
        await game.RunUntil(() => game.Find<CongratulationsPopup>() is not null, "the reward notice");
        var notice = game.Find<CongratulationsPopup>()!;
        Assert.Equal("You have received 60K chips", notice.descriptionText.Text);
        game.Wait(0.5);
        game.Tap(notice.okButton);
        // The pack adds its 60,000 chips to the 5,000,000 of a new game. The profile has them at
        // once, while the bar is read a second later.
        Assert.Equal(5_060_000, game.Profile.money);
        game.Wait(1);
        Assert.Equal("5.06M", game.Find<ProfileBar>()!.moneyTxt.Text);
    }

    [Fact]
    public async Task The_lobby_opens_the_store_and_a_pack_bought_there_reaches_the_chips()
    {
        await using var game = await GameRun.StartAsync(_data.Path);
        await game.RunUntil(() => game.Find<AcceptTermsPopup>() is not null, "the terms");
        game.Wait(0.5);
        game.Tap(game.Find<AcceptTermsPopup>()!.okButton);
        await game.RunUntil(() => game.SceneName == "Lobby" && !game.Find<LoadingScreen>()!.Active, "the lobby");
        game.SkipTheNameEntry();

        game.Tap(game.Stage.Root.FindAll<AppCore.Platform.Nodes.Button>().First(b => b.Name == "BuyButton"));
        var store = game.Find<StorePopup>()!;
        game.Wait(0.5);
        // Assert.All also passes on an empty list, but the next line takes the first product and
        // would then throw.
        Assert.All(store.products, p => Assert.Equal(StorePopup.FreeInThisEdition, p.cost.Text));
        game.Tap(store.products[0].purchaseButton);
        // No change of focus is needed here: a pack bought in the store popup is claimed by the
        // store's own path. The first pack holds 10,000 chips, hence 5,010,000.
        await game.RunUntil(() => game.Find<CongratulationsPopup>() is not null, "the reward notice");
        game.Wait(0.5);
        game.Tap(game.Find<CongratulationsPopup>()!.okButton);
        Assert.Equal(5_010_000, game.Profile.money);
    }

    [Fact]
    public async Task The_lobby_seats_the_player_at_the_first_table_where_granted_chips_join_his_stack_and_leaving_keeps_them()
    {
        await using var game = await GameRun.StartAsync(_data.Path);
        await game.RunUntil(() => game.Find<AcceptTermsPopup>() is not null, "the terms");
        game.Wait(0.5);
        game.Tap(game.Find<AcceptTermsPopup>()!.okButton);
        await game.RunUntil(() => game.SceneName == "Lobby" && !game.Find<LoadingScreen>()!.Active, "the lobby");

        game.SkipTheNameEntry();
        game.Tap(game.Find<AppCore.Lobby.LobbyController>()!.gameItems[0].button);
        await game.RunUntil(() => game.SceneName == "PK" && !game.Find<LoadingScreen>()!.Active, "the table");
        var table = game.Find<AppCore.Table.PokerScene>()!.Context;
        // It must be the very same settings object, not an equal one, so the table opened is the
        // first in the list.
        Assert.Same(game.Profile.GameLevelSettings.gameSettings[0], game.Profile.CurrentLevelGameSettings);
        var me = table.Game.GetMainPlayer()!;
        // The player sits down with all his chips, so before the deal the stack equals the
        // profile's count.
        Assert.Equal(5_000_000, me.money);
        // Into the hand: the blinds are posted, so the stack and the profile's count differ.
        await game.RunUntil(() => table.Game.Hand.IsPlaying, "the deal");
        // Taken after the deal, because the blinds may already have lowered the stack. The check
        // below holds only if the player puts in no more chips before the grant arrives.
        var stack = me.money;

        ResponseNET? bought = null;
        game.Network.PurchaseRequest("chips_60k", r => bought = r);
        await game.RunUntil(() => bought is not null, "the purchase");
        game.Stage.App.NotifyFocus(false);
        game.Stage.App.NotifyFocus(true);
        await game.RunUntil(() => game.Find<CongratulationsPopup>() is not null, "the reward notice");
        game.Wait(0.5);
        game.Tap(game.Find<CongratulationsPopup>()!.okButton);
        // The grant goes into the stack during the hand, not only into the profile's count.
        Assert.Equal(stack + 60_000, me.money);

        game.Wait(0.5);
        // The lobby button only asks; the player leaves when he presses OK in the alert it opens.
        game.Tap(table.Controls.lobbyButton);
        game.Wait(0.5);
        var quit = game.Find<AlertPopup>()!;
        Assert.Equal("Leave the table", quit.titleText.Text);
        Assert.StartsWith("You leave the table and go back to the lobby with your chips.", quit.descriptionText.Text);
        game.Tap(quit.okButton);
        // The table's player object is still held after the scene has changed, so its last stack
        // can be compared with the profile.
        await game.RunUntil(() => game.SceneName == "Lobby", "the lobby again");
        // What the player had bet in the hand he left stays in its pot, as a fold would leave it.
        Assert.Equal(me.money, game.Profile.money);
    }
}
