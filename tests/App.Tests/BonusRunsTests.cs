/*
 * Plays a bonus in one run of the game, kills that run, starts another on the same data folder and
 * checks that the bonus was neither lost nor paid twice. Both runs of a test share one wall clock,
 * which moves only when the test moves it. InTheLobby brings either run to the lobby, past the
 * terms if they show. The first run must have ended before the second starts, since both work on
 * one folder.
 */
using AppCore.Bonus;
using AppCore.Shell;

namespace App.Tests;

/// <summary>The bonuses across runs of the whole game on one data folder.</summary>
[Collection(GameRuns.Name)]
public sealed class BonusRunsTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private sealed class WallClock : TimeProvider
    {
        /// <summary>
        /// Stands still until a test sets it, so a countdown can be checked to the second; the
        /// frames and waits of a run go by its own manual clock and leave this one alone.
        /// </summary>
        public DateTimeOffset Now = new(2026, 6, 1, 18, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    private static async Task<TimedBonusBar> InTheLobby(GameRun game)
    {
        // && binds before ||, so the wait ends in a settled lobby or at the terms, whichever comes
        // first.
        await game.RunUntil(() => game.SceneName == "Lobby" && !game.Find<LoadingScreen>()!.Active && game.Network.RequestsInFlight == 0
                                  || game.Find<AcceptTermsPopup>() is not null, "the lobby or the terms");
        if (game.Find<AcceptTermsPopup>() is { } terms)
        {
            game.Wait(0.5);
            game.Tap(terms.okButton);
            await game.RunUntil(() => game.SceneName == "Lobby" && !game.Find<LoadingScreen>()!.Active, "the lobby");
        }
        game.SkipTheNameEntry();
        return game.Find<AppCore.Lobby.LobbyController>()!.goldenPiggyBar;
    }

    [Fact]
    public async Task A_piggy_collected_just_before_the_game_is_killed_is_still_counting_down_at_the_next_start()
    {
        var clock = new WallClock();
        long chips;
        // Not an await using: disposing a run announces the quit and shuts the services down in
        // order, the very ending this test must avoid.
        var first = await GameRun.StartAsync(_data.Path, time: clock);
        try
        {
            var piggy = await InTheLobby(first);
            Assert.Equal(BonusText.Collect, piggy.timeText.Text);
            var before = first.Profile.money;
            first.Tap(piggy.button);
            chips = first.Profile.money;
            Assert.Equal(before + first.Bonus.data!.goldenPiggyCoinsReward, chips);
        }
        finally
        {
            // No quit event: the timers are never saved by the quit.
            await first.KillAsync();
        }

        clock.Now = clock.Now.AddMinutes(10);
        await using var again = await GameRun.StartAsync(_data.Path, time: clock);
        var bar = await InTheLobby(again);

        Assert.False(again.Bonus.Piggy.IsReady);
        // The countdown lasts an hour: 60 minutes less the 10 that passed while no game ran.
        Assert.Equal("00:50:00", bar.timeText.Text);
        Assert.False(bar.button.Interactable);
        Assert.Equal(chips, again.Profile.money);
    }

    [Fact]
    public async Task A_scratch_card_revealed_before_the_game_is_killed_opens_on_the_same_prize_and_pays_it_once()
    {
        var clock = new WallClock();
        long prize;
        long before;
        var first = await GameRun.StartAsync(_data.Path, time: clock);
        try
        {
            await InTheLobby(first);
            var bar = first.Find<AppCore.Lobby.LobbyController>()!.scratchBar;
            before = first.Profile.money;
            first.Tap(bar.button);
            first.Wait(0.5);
            var card = first.Find<ScratchPopup>()!;
            first.Tap(card.quickScratchBtn);
            // The collect button stays untapped, so the run dies between the reveal and the
            // collection.
            prize = card.winSum;
        }
        finally
        {
            await first.KillAsync();
        }

        await using var again = await GameRun.StartAsync(_data.Path, time: clock);
        await InTheLobby(again);
        var scratch = again.Find<AppCore.Lobby.LobbyController>()!.scratchBar;
        Assert.True(scratch.button.Interactable);
        again.Tap(scratch.button);
        again.Wait(0.5);
        var reopened = again.Find<ScratchPopup>()!;
        Assert.Equal(prize, reopened.winSum);
        again.Tap(reopened.quickScratchBtn);
        again.Tap(reopened.collectBtn);

        // The balance is compared with the one before the first run's scratch, so a payment in
        // both runs would show as before + 2 * prize.
        Assert.Equal(before + prize, again.Profile.money);
        Assert.False(again.Services.Store.HasKey(AppCore.Constants.StoreKeys.ScratchPendingPrize));
        Assert.False(scratch.button.Interactable);
    }
}
