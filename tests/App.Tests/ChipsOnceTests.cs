using System.Text.Json;
using AppCore.Backend;
using AppCore.Constants;
using AppCore.Platform.Storage;
using AppCore.Shell;

namespace App.Tests;

/// <summary>
/// Chips from the backend, a pack bought in the lobby's store or a gift claimed when the window gets the focus back,
/// with the game killed at each step of the road from the ask to the saved chips, then started again on the same
/// data folder and the same server: the chips arrive, and only once.
/// </summary>
[Collection(GameRuns.Name)]
public sealed class ChipsOnceTests : IDisposable
{
    private const long NewPlayerChips = 5_000_000;
    // The store's first pack, and a gift of the same size.
    private const long Paid = 10_000;

    public enum Road
    {
        StorePurchase,
        GiftOnFocus,
    }

    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    public enum KillPoint
    {
        Never,
        BeforeThePurchaseIsSent,
        AfterThePurchaseIsAnswered,
        BeforeTheClaimIsSent,
        AfterTheClaimIsAnswered,
        WhileTheSaveFails,
        WhileTheNoticeShows,
    }

    [Theory]
    [InlineData(Road.StorePurchase, KillPoint.Never)]
    [InlineData(Road.StorePurchase, KillPoint.BeforeThePurchaseIsSent)]
    [InlineData(Road.StorePurchase, KillPoint.AfterThePurchaseIsAnswered)]
    [InlineData(Road.StorePurchase, KillPoint.BeforeTheClaimIsSent)]
    [InlineData(Road.StorePurchase, KillPoint.AfterTheClaimIsAnswered)]
    [InlineData(Road.StorePurchase, KillPoint.WhileTheSaveFails)]
    [InlineData(Road.StorePurchase, KillPoint.WhileTheNoticeShows)]
    [InlineData(Road.GiftOnFocus, KillPoint.Never)]
    [InlineData(Road.GiftOnFocus, KillPoint.BeforeTheClaimIsSent)]
    [InlineData(Road.GiftOnFocus, KillPoint.AfterTheClaimIsAnswered)]
    [InlineData(Road.GiftOnFocus, KillPoint.WhileTheSaveFails)]
    [InlineData(Road.GiftOnFocus, KillPoint.WhileTheNoticeShows)]
    public async Task Chips_from_the_backend_are_credited_exactly_once_wherever_the_game_is_killed(Road road, KillPoint kill)
    {
        var gate = new RequestGate();
        // A directory where the store writes its temporary file makes every save fail, as a full disk would.
        var saveBlocker = Path.Combine(_data.Path, KeyValueStore.FileName + ".tmp");
        await using (var game = await GameRun.StartAsync(_data.Path, gate))
        {
            await game.RunUntil(() => game.Find<AcceptTermsPopup>() is not null, "the terms");
            game.Wait(0.5);
            game.Tap(game.Find<AcceptTermsPopup>()!.okButton);
            await game.RunUntil(() => InTheSettledLobby(game), "the lobby");
            game.SkipTheNameEntry();

            switch (kill)
            {
                case KillPoint.BeforeThePurchaseIsSent: gate.Arm("/funplay/purchase/", Hold.BeforeSending); break;
                case KillPoint.AfterThePurchaseIsAnswered: gate.Arm("/funplay/purchase/", Hold.AfterTheAnswer); break;
                case KillPoint.BeforeTheClaimIsSent: gate.Arm("/funplay/claim/", Hold.BeforeSending); break;
                case KillPoint.AfterTheClaimIsAnswered: gate.Arm("/funplay/claim/", Hold.AfterTheAnswer); break;
                case KillPoint.WhileTheSaveFails: gate.ArmBeforeTheAnswerIsHeard("/funplay/claim/", () => Directory.CreateDirectory(saveBlocker)); break;
            }
            if (road == Road.StorePurchase)
            {
                game.Tap(game.Stage.Root.FindAll<AppCore.Platform.Nodes.Button>().First(b => b.Name == "BuyButton"));
                game.Wait(0.5);
                game.Tap(game.Find<StorePopup>()!.products[0].purchaseButton);
            }
            else
            {
                game.Stage.App.NotifyFocus(false);
                await GrantAsync(game.Installation.Value, Paid);
                game.Stage.App.NotifyFocus(true);
            }

            if (kill is KillPoint.Never or KillPoint.WhileTheSaveFails or KillPoint.WhileTheNoticeShows)
            {
                await game.RunUntil(() => game.Find<CongratulationsPopup>() is not null, "the reward notice");
                Assert.Equal(NewPlayerChips + Paid, game.Profile.money);
            }
            else
            {
                await game.RunUntil(gate.Reached, "the held request");
            }

            if (kill == KillPoint.WhileTheSaveFails)
                Assert.Equal(NewPlayerChips, StoredChips());
            if (kill == KillPoint.Never)
            {
                game.Wait(0.5);
                game.Tap(game.Find<CongratulationsPopup>()!.okButton);
            }
            else
            {
                await game.KillAsync();
            }
        }
        if (Directory.Exists(saveBlocker)) Directory.Delete(saveBlocker);

        await using var again = await GameRun.StartAsync(_data.Path);
        // Chips the killed run never saved are credited at the next start, and their notice waits for the player on
        // the splash; the lobby opens once it is collected.
        var owedAtStart = kill is not (KillPoint.Never or KillPoint.WhileTheNoticeShows);
        if (owedAtStart)
        {
            await again.RunUntil(() => again.Find<CongratulationsPopup>() is not null, "the reward notice of the next start");
            Assert.Equal(NewPlayerChips + Paid, again.Profile.money);
            again.Wait(3);
            Assert.Equal("Splash", again.SceneName);
            again.Tap(again.Find<CongratulationsPopup>()!.okButton);
        }
        await again.RunUntil(() => InTheSettledLobby(again), "the lobby of the next start");
        Assert.Null(again.Find<CongratulationsPopup>());
        Assert.Equal(NewPlayerChips + Paid, again.Profile.money);

        // Whatever was asked again has been settled: one more claim pays nothing.
        again.Stage.App.NotifyFocus(false);
        again.Stage.App.NotifyFocus(true);
        await again.RunUntil(() => InTheSettledLobby(again), "the claim on focus");
        Assert.Equal(NewPlayerChips + Paid, again.Profile.money);
        Assert.False(again.Services.Store.HasKey(StoreKeys.PendingPurchaseId));
        Assert.Equal(NewPlayerChips + Paid, StoredChips());
    }

    // The server's own command, on the data of the server the game runs inside itself, as an operator would grant.
    private async Task GrantAsync(string guid, long coins)
    {
        var serverData = Path.Combine(_data.Path, AppCore.App.Backend.BackendConnection.ServerFolderName);
        var errors = new StringWriter();
        var exit = await Kestrel.Server.ServerCommandLine.RunAsync(["grant", guid, coins.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", serverData],
            new StringWriter(), errors, CancellationToken.None);
        Assert.True(exit == 0, errors.ToString());
    }

    private static bool InTheSettledLobby(GameRun game) =>
        game.SceneName == "Lobby" && !game.Find<LoadingScreen>()!.Active && game.Network.RequestsInFlight == 0 && !game.Services.Claims.ClaimInFlight;

    // Read as the next start would find the file, without opening a store on it.
    private long StoredChips()
    {
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data.Path, KeyValueStore.FileName)));
        using var record = JsonDocument.Parse(file.RootElement.GetProperty(StoreKeys.PlayerRecord).GetString()!);
        return record.RootElement.GetProperty("money").GetInt64();
    }
}
