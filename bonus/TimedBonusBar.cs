using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Profile;
using AppCore.Shell;

namespace AppCore.Bonus;

/// <summary>
/// A timed bonus's bar in the lobby: an icon, a title, the reward and a button carrying the countdown while it runs
/// and the bonus's ready text once it is ready. A tap on the ready button takes the bonus through its claim, and the
/// bar pays what the claim found. The golden piggy and the scratch card are each one of these.
/// </summary>
public sealed class TimedBonusBar : Node
{
    /// <summary>The bar's size in design units.</summary>
    public static readonly Vector2 BarSize = new(330, 96);

    /// <summary>Takes the bonus; interactive only while it is ready.</summary>
    public Button button;

    /// <summary>The countdown, or the ready text.</summary>
    public Label timeText;

    /// <summary>The bar's animation, with the state "Show".</summary>
    public AnimationPlayer animator;

    /// <summary>The reward's money text.</summary>
    public Label rewardText;

    private readonly BonusCountdown _bonus;
    private readonly IBonusClaim _claim;
    private readonly BonusPayout _payout;
    private bool _subscribed;

    /// <summary>What tells one bonus's bar from another's.</summary>
    public sealed record Look(string Name, string Icon, string Title, float RewardFontSize, float RewardWidth, string ButtonColour, string ButtonName);

    /// <summary>The golden piggy's bar.</summary>
    public static readonly Look PiggyLook = new("GoldenPiggyBar", ArtCatalog.Piggy, "Golden Piggy", 26, 200, "green", "CollectButton");

    /// <summary>The scratch card's bar.</summary>
    public static readonly Look ScratchLook = new("ScratchCardBar", ArtCatalog.ScratchTicket, "Scratch Card", 24, 210, "purple", "ScratchButton");

    /// <summary>Builds the bar of <paramref name="bonus"/> from the game's art; a tap takes it through <paramref name="claim"/>.</summary>
    public TimedBonusBar(ResourceLibrary resources, Look look, BonusCountdown bonus, IBonusClaim claim, BonusPayout payout) : base(look.Name)
    {
        _bonus = bonus;
        _claim = claim;
        _payout = payout;
        BonusBarParts.AddBack(this, resources, BarSize);
        var picture = AddChild(new Image(resources.GetSprite(look.Icon), "Icon") { Size = new Vector2(84, 84), RaycastTarget = false });
        picture.Position = new Vector2(-BarSize.X / 2 + 52, 0);
        AddChild(Ui.Label(look.Title, 18, new Vector2(200, 24), Ui.Muted, name: "Title")).Position = new Vector2(46, 28);
        rewardText = AddChild(Ui.Label("", look.RewardFontSize, new Vector2(look.RewardWidth, 32), Ui.Gold, bold: true, name: "RewardText"));
        rewardText.Ellipsize = true;
        rewardText.Position = new Vector2(46, 2);
        (button, timeText) = BonusBarParts.AddCountdownButton(this, resources, look.ButtonColour, new Vector2(190, 40), new Vector2(46, -28), look.ButtonName);
        animator = new AnimationPlayer(this);
        animator.AddState("Show", PlayShow, 0.35);
        button.Clicked += OnButtonClicked;
    }

    /// <summary>Shows the bar as the bonus stands and follows its countdown from now on.</summary>
    public void Show()
    {
        animator.Play("Show");
        if (!_subscribed)
        {
            _subscribed = true;
            _bonus.TimeChanged += OnTimeChanged;
            _bonus.Ready += OnTimerReady;
        }
        if (!_bonus.Available)
        {
            // Without a usable configuration the bar says so and pays nothing.
            button.Interactable = false;
            rewardText.Text = "-";
            timeText.Text = BonusText.Unavailable;
            return;
        }
        var terms = _bonus.Terms!;
        button.Interactable = _bonus.IsReady;
        rewardText.Text = terms.RewardText;
        timeText.Text = _bonus.IsReady ? terms.ReadyText : terms.TimeText(_bonus.SecondsLeft);
    }

    /// <summary>Shows the remaining time.</summary>
    public void OnTimeChanged(long totalSeconds)
    {
        if (!_bonus.Available) return;
        timeText.Text = _bonus.Terms!.TimeText(totalSeconds);
    }

    /// <summary>The bonus is ready: its ready text, and the button works.</summary>
    public void OnTimerReady()
    {
        if (!_bonus.Available) return;
        timeText.Text = _bonus.Terms!.ReadyText;
        button.Interactable = true;
    }

    /// <summary>Takes a ready bonus through its claim.</summary>
    public void OnButtonClicked()
    {
        if (!_bonus.Available || !_bonus.IsReady) return;
        _claim.Take(this, _bonus.Terms!);
    }

    /// <summary>Pays <paramref name="won"/> chips: restarts the countdown, credits the chips, asks for a reminder and shows the gain.</summary>
    public void Pay(long won)
    {
        var terms = _bonus.Terms!;
        _payout.Credit(_bonus, won);
        button.Interactable = false;
        timeText.Text = terms.TimeText(terms.IntervalSeconds);
        _payout.Announce(_bonus, won);
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (!_subscribed) return;
        _bonus.TimeChanged -= OnTimeChanged;
        _bonus.Ready -= OnTimerReady;
    }

    // The bar pops in from a little smaller.
    private void PlayShow()
    {
        Scale = new Vector2(0.85f);
        this.ScaleTo(1f, 0.35).SetEase(Ease.OutBack);
    }
}
