/*
 * Runs the whole game against a temporary data folder and checks when an award is won, how it is
 * announced and that it stays won once. Each test first writes a stored player into the folder,
 * then starts the game on it and gets past the terms popup. From there it drives the game by taps
 * and waits, and reads the outcome from the game's services and views. The stored chips must be
 * written before the start, since the first award is judged on them as the profile loads.
 */
using AppCore.Constants;
using AppCore.Platform.Storage;
using AppCore.Profile;
using AppCore.Profile.Statistics;
using AppCore.Shell;

namespace App.Tests;

/// <summary>The whole game's awards (at the first start of this build, and on a purchase in the lobby) and its History button.</summary>
[Collection(GameRuns.Name)]
public sealed class AwardTests : IDisposable
{
    private readonly TempFolder _data = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's folder; the games are
    /// disposed at the end of the test body, before this runs.
    /// </summary>
    public void Dispose() => _data.Dispose();

    // A profile as an earlier build left it: chips, and no statistics yet.
    private void StoredPlayer(long chips)
    {
        var store = KeyValueStore.Open(_data.Path, AppCore.Platform.Logging.Log.Null);
        store.SetString(StoreKeys.PlayerRecord, new UserInfo(0, "Ann", 0, chips, 0, 0).ToJson());
        store.SetInt("FirstLaunch", 1);
        store.Save();
    }

    /// <summary>
    /// Returns right after the tap on OK, with the lobby not yet awaited; callers wait for the
    /// state they need.
    /// </summary>
    private static async Task ToTheLobby(GameRun game)
    {
        await game.RunUntil(() => game.Find<AcceptTermsPopup>() is not null, "the terms");
        game.Wait(0.5);
        game.Tap(game.Find<AcceptTermsPopup>()!.okButton);
    }

    /// <summary>
    /// Single makes an unknown or doubled id throw here instead of passing as an award not won.
    /// </summary>
    private static Award Award(GameRun game, string id) => game.Stage.Services.Get<PlayerStatistics>().Awards.Single(a => a.Id == id);

    private static DateTimeOffset? WonAt(GameRun game, string id) => game.Stage.Services.Get<PlayerStatistics>().WonAt(Award(game, id));

    [Fact]
    public async Task A_player_who_already_holds_10M_when_this_build_first_starts_wins_the_award_at_once()
    {
        StoredPlayer(10_010_000);
        await using var game = await GameRun.StartAsync(_data.Path);
        await ToTheLobby(game);

        // The award is won as the profile loads, long before the lobby; its toast waits for the lobby to be shown.
        var toasts = game.Stage.Services.Get<Toasts>();
        await game.RunUntil(() => toasts.Shown is not null, "the award's toast");
        Assert.Equal(("Lobby", false), (game.SceneName, game.Find<LoadingScreen>()!.Active));
        Assert.Equal((NoticeTexts.AwardWonTitle, "Hold 10M chips"), (toasts.TitleLabel.Text, toasts.TextLabel.Text));
        Assert.Null(game.Find<AlertPopup>());
        // One toast's showing time empties both the screen and the queue, so a single award was
        // announced.
        game.Wait(Toasts.ShowSeconds);
        Assert.Null(toasts.Shown);
        Assert.Empty(toasts.Waiting);
        Assert.NotNull(WonAt(game, "chips-10m"));
        Assert.Null(WonAt(game, "chips-100m"));
    }

    [Fact]
    public async Task A_purchase_that_lifts_the_chips_to_10M_wins_the_award_and_a_second_does_not_win_it_again()
    {
        // 5,000 chips short of 10,000,000, so the first product must bring at least that many.
        StoredPlayer(9_995_000);
        DateTimeOffset? first;
        // The block disposes the first game before the second opens the same folder; the win time
        // is declared outside to outlive it.
        await using (var game = await GameRun.StartAsync(_data.Path))
        {
            await ToTheLobby(game);
            await game.RunUntil(() => game.SceneName == "Lobby" && !game.Find<LoadingScreen>()!.Active && game.Network.RequestsInFlight == 0, "the lobby");
            Assert.Null(WonAt(game, "chips-10m"));

            game.Tap(game.Stage.Root.FindAll<AppCore.Platform.Nodes.Button>().First(b => b.Name == "BuyButton"));
            game.Wait(0.5);
            game.Tap(game.Find<StorePopup>()!.products[0].purchaseButton);
            await game.RunUntil(() => game.Find<CongratulationsPopup>() is not null, "the reward notice");

            first = WonAt(game, "chips-10m");
            Assert.NotNull(first);
            Assert.True(game.Profile.money >= 10_000_000);
        }

        await using var again = await GameRun.StartAsync(_data.Path);
        await again.RunUntil(() => again.SceneName == "Lobby", "the lobby of the next start");
        // Chips rise again with the award already won: the stored time must stay the same and no
        // new win be logged.
        again.Profile.AddMoney(10_000);
        Assert.Equal(first, WonAt(again, "chips-10m"));
        Assert.DoesNotContain(again.Log.Messages, m => m.Contains("Award won: Hold 10M chips"));
    }

    [Fact]
    public async Task The_lobbys_History_button_opens_the_viewer_which_says_when_no_hand_was_played()
    {
        StoredPlayer(5_000_000);
        await using var game = await GameRun.StartAsync(_data.Path);
        await ToTheLobby(game);
        await game.RunUntil(() => game.SceneName == "Lobby" && !game.Find<LoadingScreen>()!.Active, "the lobby");

        game.Tap(game.Stage.Root.FindAll<AppCore.Platform.Nodes.Button>().First(b => b.Name == "HistoryButton"));
        game.Wait(0.5);

        var viewer = game.Find<AppCore.Table.History.HandHistoryPopup>()!;
        Assert.Empty(viewer.Entries);
        // Only a label active in the hierarchy counts, so a hidden one with this text would not
        // pass.
        Assert.Contains(viewer.ListView.FindAll<AppCore.Platform.Nodes.Label>(), l => l.ActiveInHierarchy && l.Text == "No hands played yet.");
    }
}
