using System.Numerics;
using AppCore.Backend;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Storage;
using AppCore.Platform.Tweens;
using AppCore.Shell;

namespace AppCore.Bonus;

/// <summary>
/// The lucky wheel's button in the lobby: "SPIN" while a spin is there (the won ones first), otherwise the daily
/// countdown. It opens the wheel; the prize is drawn when the player spins and paid when the wheel rests.
/// </summary>
public sealed class WheelBar : Node
{
    /// <summary>The bar's size in design units.</summary>
    public static readonly Vector2 BarSize = new(250, 96);

    /// <summary>Opens the wheel.</summary>
    public Button button;

    /// <summary>The countdown, or "SPIN".</summary>
    public Label timeText;

    private readonly LuckyWheel _wheel;
    private readonly StartUpCache _startUp;
    private readonly BonusPayout _payout;
    private readonly PopupOpener _popups;
    private readonly SoundManager _sound;
    private readonly IKeyValueStore _store;
    private readonly ILog _log;
    private WheelPopup? _popup;
    private long _prize;
    private bool _subscribed;
    private bool _configured;

    /// <summary>Builds the bar of <paramref name="wheel"/> from the game's art; the backend's segments come from <paramref name="startUp"/>.</summary>
    public WheelBar(ResourceLibrary resources, LuckyWheel wheel, StartUpCache startUp, BonusPayout payout, PopupOpener popups, SoundManager sound,
        IKeyValueStore store, ILog log) : base(nameof(WheelBar))
    {
        _wheel = wheel;
        _startUp = startUp;
        _payout = payout;
        _popups = popups;
        _sound = sound;
        _store = store;
        _log = log;
        BonusBarParts.AddBack(this, resources, BarSize);
        AddChild(Ui.Label("Lucky Wheel", 18, new Vector2(220, 24), Ui.Muted, name: "Title")).Position = new Vector2(0, 28);
        (button, timeText) = BonusBarParts.AddCountdownButton(this, resources, "green", new Vector2(200, 44), new Vector2(0, -14), "WheelButton");
        button.Clicked += OnWheelButtonClicked;
    }

    /// <summary>The wheel open now; none while it is closed.</summary>
    public WheelPopup? wheelPopup => _popup is { IsDestroyed: false } ? _popup : null;

    /// <summary>Shows the bar as the wheel stands, pays a prize a closed game left unpaid, and follows the countdown.</summary>
    public void Show()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            _wheel.daily.TimeChanged += OnTimeChanged;
            _wheel.daily.Ready += OnTimerReady;
        }
        if (!_configured)
        {
            _configured = true;
            _wheel.Configure(_startUp.Data?.data.profile.meta.wheel);
        }
        if (_wheel.PendingPrize is { } pending) Pay(pending, congratulate: false);
        Refresh();
        this.ScaleTo(1f, 0.35).SetEase(Ease.OutBack);
    }

    /// <summary>Shows the remaining time unless a won spin waits.</summary>
    public void OnTimeChanged(long seconds)
    {
        if (_wheel.FreeSpins == 0) timeText.Text = TimedBonus.WheelDaily.TimeText(seconds);
    }

    /// <summary>The daily spin is ready.</summary>
    public void OnTimerReady()
    {
        timeText.Text = TimedBonus.WheelDaily.ReadyText;
        button.Interactable = true;
    }

    /// <summary>Opens the wheel.</summary>
    public void OnWheelButtonClicked()
    {
        if (wheelPopup is not null) return;
        _sound.PlaySound(AppCore.Constants.Sounds.ButtonClick);
        var popup = _popup = _popups.Create<WheelPopup>();
        popup.spinButton.Clicked += OnSpinClicked;
        popup.Stopped += OnStopped;
        popup.spinButton.Interactable = _wheel.CanSpin;
        popup.Initialize(_wheel.ratio.prizes, SpinsText());
    }

    /// <summary>Draws the prize and sends the wheel to rest on it.</summary>
    public void OnSpinClicked()
    {
        if (wheelPopup is not { Spinning: false } popup) return;
        var daily = _wheel.FreeSpins == 0;
        var index = _wheel.TakeSpin(out _prize);
        if (index < 0) return;
        if (daily) _payout.Remind(_wheel.daily.NextReminder(0));
        _sound.PlaySound(AppCore.Constants.Sounds.ButtonClick);
        _log.Info($"Lucky wheel: segment {index} drawn ({_prize})");
        popup.Spin(index);
        Refresh();
    }

    private void OnStopped(int index)
    {
        var prize = _prize;
        Pay(prize, congratulate: true);
        if (wheelPopup is { } popup)
        {
            popup.infoText.Text = prize < 0 ? $"You won {-prize} free spin(s)!" : $"You won {MoneyText.ParseMoney(prize)} chips!";
            popup.spinButton.Interactable = _wheel.CanSpin;
        }
        Refresh();
    }

    private void Pay(long prize, bool congratulate)
    {
        if (prize > 0)
        {
            // The chips and the removal of the unpaid prize are stored in one write.
            _payout.Profile.AddMoney(prize, AppCore.Constants.StoreKeys.WheelPendingPrize);
            if (congratulate) _popups.ShowCongratulationsPopup(prize, null, null);
            return;
        }
        _wheel.ClearPending();
        _wheel.AddSpins(prize);
        _store.Save();
    }

    private string SpinsText() => _wheel.FreeSpins > 0 ? $"Free spins: {_wheel.FreeSpins}" : _wheel.CanSpin ? "Your daily spin is ready" : "Come back tomorrow for a new spin";

    private void Refresh()
    {
        button.Interactable = _wheel.CanSpin;
        timeText.Text = _wheel.FreeSpins > 0 ? $"SPIN ({_wheel.FreeSpins})"
            : _wheel.daily.IsReady ? TimedBonus.WheelDaily.ReadyText : TimedBonus.WheelDaily.TimeText(_wheel.SecondsLeft);
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (!_subscribed) return;
        _wheel.daily.TimeChanged -= OnTimeChanged;
        _wheel.daily.Ready -= OnTimerReady;
    }
}
