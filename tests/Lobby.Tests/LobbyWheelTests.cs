/*
 * Plays the lucky wheel through the lobby's own controls, with a scripted draw in place of chance.
 * Each test puts its wheel into the stage's services before it opens the lobby, then reads the
 * popup, the wheel bar and the profile's money. The cases are a drawn prize, won spins that
 * outlast the daily countdown, and a prize still in the store when the lobby opens.
 */
using AppCore.Bonus;
using AppCore.Constants;
using AppCore.Platform.Randomness;

namespace Lobby.Tests;

/// <summary>The lucky wheel in the lobby on the shell's headless stage: one daily spin that rests on the drawn prize and pays it.</summary>
public sealed class LobbyWheelTests : IDisposable
{
    private readonly LobbyStage _lobby = new();

    private sealed class Draws(params int[] values) : IRandom
    {
        private int _next;
        /// <summary>
        /// The bounds are ignored and the values start over once used up, so a test has to give a
        /// value inside the range the wheel draws from.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => values[_next++ % values.Length];
        public float Range(float min, float max) => min;
        public double NextDouble() => 0;
    }

    public void Dispose() => _lobby.Dispose();

    private LuckyWheel AddWheel(int draw) => _lobby.Shell.Stage.Services.Replace(new LuckyWheel(_lobby.Shell.Store, _lobby.Shell.Scheduler, _lobby.Time,
        _lobby.Shell.Log, new Draws(draw), _lobby.Shell.Stage.App));

    [Theory]
    [InlineData(0, 0, 10_000L, 0)] // weights 30 … : a value of 0 is the first segment, 10K chips
    [InlineData(50, 2, 0L, 1)] // from 30 + 14 on: the segment of one free spin
    public void The_daily_spin_rests_on_its_segment_and_pays_it(int draw, int segment, long chips, int spins)
    {
        var wheel = AddWheel(draw);
        var lobby = _lobby.Open();
        var shell = _lobby.Shell;
        var before = shell.Profile.money;
        var bar = lobby.wheelBar!;
        Assert.Equal("SPIN", bar.timeText.Text);

        shell.Tap(bar.button);
        var popup = shell.Find<WheelPopup>()!;
        Assert.True(popup.ActiveInHierarchy);
        shell.Tap(popup.spinButton);
        Assert.True(popup.Spinning);
        Assert.False(popup.closeButton.Interactable);
        // The wait also ends at its limit of 60, so the next assertion tells a wheel that came to
        // rest from one that ran out of time.
        shell.Clock.AdvanceUntil(() => !popup.Spinning, 60);

        Assert.False(popup.Spinning);
        // A segment spans 45 degrees: segment 2 rests at 90.
        Assert.Equal(segment * 45f, popup.wheel.Rotation);
        Assert.Equal(before + chips, shell.Profile.money);
        Assert.Equal(spins, wheel.FreeSpins);
        Assert.Null(wheel.PendingPrize);
        Assert.Equal(spins > 0, popup.spinButton.Interactable);
        Assert.Equal(spins > 0 ? "SPIN (1)" : "24:00:00", bar.timeText.Text);
        Assert.Equal(spins > 0, bar.button.Interactable);
        Assert.Equal("Your free lucky wheel spin is ready", Assert.Single(_lobby.Reminders.Scheduled).Text);
    }

    [Fact]
    public void Won_spins_keep_the_button_open_and_counted_while_the_daily_countdown_runs_and_after_it_ends()
    {
        var wheel = AddWheel(0);
        wheel.TakeSpin(out _);
        wheel.ClearPending();
        wheel.AddSpins(-2);
        var bar = _lobby.Open().wheelBar;
        Assert.Equal(("SPIN (2)", true), (bar.timeText.Text, bar.button.Interactable));

        // The time stops one second short of the interval, so the countdown ends while the open
        // lobby plays on.
        _lobby.Time.Advance(LuckyWheel.IntervalSeconds - 1);
        _lobby.Play(2);

        Assert.True(wheel.daily.IsReady);
        Assert.Equal(("SPIN (2)", true), (bar.timeText.Text, bar.button.Interactable));
    }

    [Fact]
    public void A_prize_left_unpaid_by_a_closed_game_is_paid_when_the_lobby_opens()
    {
        // Stored before the wheel is built, as a prize from an earlier run would be.
        _lobby.Shell.Store.SetString(StoreKeys.WheelPendingPrize, "30000");
        var wheel = AddWheel(0);
        var before = _lobby.Shell.Profile.money;

        _lobby.Open();

        Assert.Equal(before + 30000, _lobby.Shell.Profile.money);
        Assert.Null(wheel.PendingPrize);
    }
}
