using System.Numerics;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Profile;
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

    /// <summary>The lobby's wheel.</summary>
    public WheelPopup wheelPopup;

    private LuckyWheel? _wheel;
    private long _prize;
    private bool _subscribed;
    private bool _configured;

    /// <summary>Builds the bar from the game's art; it opens <paramref name="popup"/>.</summary>
    public WheelBar(ResourceLibrary resources, WheelPopup popup) : base(nameof(WheelBar))
    {
        wheelPopup = popup;
        Size = BarSize;
        var back = AddChild(Ui.DarkPanel(resources, BarSize, "Back"));
        back.RaycastTarget = true;
        AddChild(Ui.Label("Lucky Wheel", 18, new Vector2(220, 24), Ui.Muted, name: "Title")).Position = new Vector2(0, 28);
        button = AddChild(Ui.Button(resources, "green", "", new Vector2(200, 44), 20, "WheelButton"));
        button.Position = new Vector2(0, -14);
        timeText = button.AddChild(Ui.Label("", 20, new Vector2(190, 30), bold: true, name: "TimeText"));
        timeText.RaycastTarget = false;
        timeText.Position = new Vector2(0, 3);
        button.Clicked += OnWheelButtonClicked;
        popup.spinButton.Clicked += OnSpinClicked;
        popup.Stopped += OnStopped;
    }

    private LuckyWheel Wheel => _wheel ??= Service<LuckyWheel>();

    /// <summary>Shows the bar as the wheel stands, pays a prize a closed game left unpaid, and follows the countdown.</summary>
    public void Show()
    {
        var wheel = Wheel;
        if (!_subscribed)
        {
            _subscribed = true;
            wheel.timer.OnTimeChanged += OnTimeChanged;
            wheel.timer.OnTimerReady += OnTimerReady;
        }
        if (!_configured)
        {
            _configured = true;
            wheel.Configure(Stage?.Services.Find<AppCore.Backend.Network>()?.DataFromServer?.data.profile.meta.wheel);
        }
        wheelPopup.Build(wheel.ratio.prizes);
        if (wheel.PendingPrize is { } pending) Pay(pending, congratulate: false);
        Refresh();
        this.ScaleTo(1f, 0.35).SetEase(Ease.OutBack);
    }

    /// <summary>Shows the remaining time unless a won spin waits.</summary>
    public void OnTimeChanged(long seconds)
    {
        if (Wheel.FreeSpins == 0) timeText.Text = BonusText.Hours(seconds);
    }

    /// <summary>The daily spin is ready.</summary>
    public void OnTimerReady()
    {
        timeText.Text = "SPIN";
        button.Interactable = true;
    }

    /// <summary>Opens the wheel.</summary>
    public void OnWheelButtonClicked()
    {
        if (wheelPopup.Active) return;
        Service<SoundManager>().PlaySound(AppCore.Constants.Sounds.ButtonClick);
        wheelPopup.spinButton.Interactable = Wheel.CanSpin;
        wheelPopup.Show(SpinsText());
    }

    /// <summary>Draws the prize and sends the wheel to rest on it.</summary>
    public void OnSpinClicked()
    {
        if (wheelPopup.Spinning) return;
        var daily = Wheel.FreeSpins == 0;
        var index = Wheel.TakeSpin(out _prize);
        if (index < 0) return;
        if (daily)
        {
            var due = Wheel.Time.GetLocalNow().DateTime.AddSeconds(LuckyWheel.IntervalSeconds);
            Service<IReminders>().Schedule(new Reminder("Spin it now!", "Your free lucky wheel spin is ready", due));
        }
        Service<SoundManager>().PlaySound(AppCore.Constants.Sounds.ButtonClick);
        Stage?.Log.Info($"Lucky wheel: segment {index} drawn ({_prize})");
        wheelPopup.Spin(index);
        Refresh();
    }

    private void OnStopped(int index)
    {
        var prize = _prize;
        Pay(prize, congratulate: true);
        wheelPopup.infoText.Text = prize < 0 ? $"You won {-prize} free spin(s)!" : $"You won {UIHelper.ParseMoney(prize)} chips!";
        wheelPopup.spinButton.Interactable = Wheel.CanSpin;
        Refresh();
    }

    private void Pay(long prize, bool congratulate)
    {
        var wheel = Wheel;
        if (prize > 0)
        {
            // The chips and the removal of the unpaid prize are stored in one write.
            Service<UserProfile>().AddMoney(prize, LuckyWheel.PendingKey);
            if (congratulate) Service<PopupOpener>().ShowCongratulationsPopup(prize, null, null);
            return;
        }
        wheel.ClearPending();
        wheel.AddSpins(prize);
        Service<AppCore.Platform.Storage.IKeyValueStore>().Save();
    }

    private string SpinsText() => Wheel.FreeSpins > 0 ? $"Free spins: {Wheel.FreeSpins}" : Wheel.CanSpin ? "Your daily spin is ready" : "Come back tomorrow for a new spin";

    private void Refresh()
    {
        var wheel = Wheel;
        button.Interactable = wheel.CanSpin;
        timeText.Text = wheel.FreeSpins > 0 ? $"SPIN ({wheel.FreeSpins})" : wheel.timer.TimerIsReady ? "SPIN" : BonusText.Hours(wheel.SecondsLeft);
    }


    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (_wheel is null || !_subscribed) return;
        _wheel.timer.OnTimeChanged -= OnTimeChanged;
        _wheel.timer.OnTimerReady -= OnTimerReady;
    }
}
