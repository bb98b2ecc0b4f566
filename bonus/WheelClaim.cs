using AppCore.Backend;
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;
using AppCore.Shell;

namespace AppCore.Bonus;

/// <summary>
/// The lucky wheel's claim: its button says "SPIN" while a spin is there (with the count of the won ones waiting,
/// which go first), otherwise the daily countdown. A tap opens the wheel; the prize is drawn when the player spins,
/// which starts the daily countdown again, and paid, in chips or spins, when the wheel rests.
/// </summary>
public sealed class WheelClaim(LuckyWheel wheel, StartUpCache startUp, BonusPayout payout, PopupOpener popups, SoundManager sound,
    IKeyValueStore store, ILog log) : IBonusClaim
{
    private WheelPopup? _popup;
    private long _prize;
    private bool _configured;

    /// <summary>The wheel open now; none while it is closed.</summary>
    public WheelPopup? wheelPopup => _popup is { IsDestroyed: false } ? _popup : null;

    /// <summary>Takes the backend's segments the first time, and pays a prize a closed game left unpaid.</summary>
    public void Showing()
    {
        if (!_configured)
        {
            _configured = true;
            wheel.Configure(startUp.Data?.data.profile.meta.wheel);
        }
        if (wheel.PendingPrize is { } pending) Pay(pending, congratulate: false);
    }

    /// <summary>The daily countdown read from the clock now: the countdown's own figure waits for its next tick, and would show 0 just after a spin.</summary>
    public CountdownState Now(BonusCountdown bonus) => new(bonus.IsReady, wheel.SecondsLeft);

    /// <summary>"SPIN (n)" while won spins wait, "SPIN" when the daily one is ready, else its countdown; open while a spin can be made.</summary>
    public ButtonState Button(TimedBonus terms, CountdownState countdown) => new(
        wheel.FreeSpins > 0 ? $"SPIN ({wheel.FreeSpins})" : countdown.Ready ? terms.ReadyText : terms.TimeText(countdown.SecondsLeft),
        wheel.CanSpinWith(countdown.Ready));

    /// <summary>Opens the wheel.</summary>
    public void Take(TimedBonusBar bar, TimedBonus terms)
    {
        if (wheelPopup is not null) return;
        sound.PlaySound(AppCore.Constants.Sounds.ButtonClick);
        var popup = _popup = popups.Create<WheelPopup>();
        popup.spinButton.Clicked += () => Spin(bar);
        popup.Stopped += _ => Rested(bar);
        popup.spinButton.Interactable = wheel.CanSpin;
        popup.Initialize(wheel.ratio.prizes, SpinsText());
    }

    // Draws the prize and sends the wheel to rest on it.
    private void Spin(TimedBonusBar bar)
    {
        if (wheelPopup is not { Spinning: false } popup) return;
        var daily = wheel.FreeSpins == 0;
        var index = wheel.TakeSpin(out _prize);
        if (index < 0) return;
        if (daily) payout.Remind(wheel.daily.NextReminder(0));
        sound.PlaySound(AppCore.Constants.Sounds.ButtonClick);
        log.Info($"Lucky wheel: segment {index} drawn ({_prize})");
        popup.Spin(index);
        bar.Refresh();
    }

    private void Rested(TimedBonusBar bar)
    {
        var prize = _prize;
        Pay(prize, congratulate: true);
        if (wheelPopup is { } popup)
        {
            popup.infoText.Text = prize < 0 ? $"You won {-prize} free spin(s)!" : $"You won {MoneyText.ParseMoney(prize)} chips!";
            popup.spinButton.Interactable = wheel.CanSpin;
        }
        bar.Refresh();
    }

    // The countdown started again on the spin, so paying touches only the chips or the spins.
    private void Pay(long prize, bool congratulate)
    {
        if (prize > 0)
        {
            // The chips and the removal of the unpaid prize are stored in one write.
            payout.Profile.AddMoney(prize, AppCore.Constants.StoreKeys.WheelPendingPrize);
            if (congratulate) popups.ShowCongratulationsPopup(prize, null, null);
            return;
        }
        wheel.ClearPending();
        wheel.AddSpins(prize);
        store.Save();
    }

    private string SpinsText() => wheel.FreeSpins > 0 ? $"Free spins: {wheel.FreeSpins}" : wheel.CanSpin ? "Your daily spin is ready" : "Come back tomorrow for a new spin";
}
