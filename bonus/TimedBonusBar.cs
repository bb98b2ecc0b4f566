using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Profile;
using AppCore.Shell;

namespace AppCore.Bonus;

/// <summary>
/// A timed bonus's bar in the lobby: a title, a button carrying the countdown while it runs and the bonus's ready text
/// once it is ready, and, as its <see cref="Look"/> has them, an icon and the reward. What the button shows and what a
/// tap does are its claim's: the golden piggy, the scratch card and the lucky wheel's daily spin are each one of these.
/// </summary>
public sealed class TimedBonusBar : Node
{
    /// <summary>The size of the bars that show an icon and a reward, in design units.</summary>
    public static readonly Vector2 BarSize = new(330, 96);

    /// <summary>Takes the bonus; interactive only while its claim says so.</summary>
    public Button button;

    /// <summary>The countdown, or the ready text.</summary>
    public Label timeText;

    /// <summary>The bar's animation, with the state "Show".</summary>
    public AnimationPlayer animator;

    /// <summary>The reward's money text; none on a bar whose look has no reward line.</summary>
    public Label? rewardText;

    private readonly BonusCountdown _bonus;
    private readonly IBonusClaim _claim;
    private readonly BonusPayout _payout;
    private readonly float _showFrom;
    private bool _subscribed;

    /// <summary>A box on the bar: its size and where its centre sits.</summary>
    public readonly record struct Place(Vector2 Size, Vector2 Position);

    /// <summary>The reward's line: its font size and width.</summary>
    public sealed record RewardLine(float FontSize, float Width);

    /// <summary>
    /// What tells one bonus's bar from another's: its node name and size, its icon or none, its title and where it
    /// stands, its reward line or none, its button, and the scale it pops in from (1 for none).
    /// </summary>
    public sealed record Look(string Name, Vector2 Size, string? Icon, string Title, Place TitlePlace, RewardLine? Reward,
        string ButtonColour, string ButtonName, Place ButtonPlace, float ShowFrom)
    {
        /// <summary>A bar of <see cref="BarSize"/> with the icon on the left and the title, the reward and the button in a column beside it.</summary>
        public static Look WithIcon(string name, string icon, string title, RewardLine reward, string buttonColour, string buttonName) =>
            new(name, BarSize, icon, title, new Place(new Vector2(200, 24), new Vector2(46, 28)), reward,
                buttonColour, buttonName, new Place(new Vector2(190, 40), new Vector2(46, -28)), 0.85f);
    }

    /// <summary>The golden piggy's bar.</summary>
    public static readonly Look PiggyLook = Look.WithIcon("GoldenPiggyBar", ArtCatalog.Piggy, "Golden Piggy", new RewardLine(26, 200), "green", "CollectButton");

    /// <summary>The scratch card's bar.</summary>
    public static readonly Look ScratchLook = Look.WithIcon("ScratchCardBar", ArtCatalog.ScratchTicket, "Scratch Card", new RewardLine(24, 210), "purple", "ScratchButton");

    /// <summary>The lucky wheel's bar: narrower, a centred title over a larger button, no icon and no reward, since the wheel's segments are the reward.</summary>
    public static readonly Look WheelLook = new("WheelBar", new Vector2(250, 96), null, "Lucky Wheel", new Place(new Vector2(220, 24), new Vector2(0, 28)), null,
        "green", "WheelButton", new Place(new Vector2(200, 44), new Vector2(0, -14)), 1f);

    /// <summary>Builds the bar of <paramref name="bonus"/> from the game's art; a tap takes it through <paramref name="claim"/>.</summary>
    public TimedBonusBar(ResourceLibrary resources, Look look, BonusCountdown bonus, IBonusClaim claim, BonusPayout payout) : base(look.Name)
    {
        _bonus = bonus;
        _claim = claim;
        _payout = payout;
        _showFrom = look.ShowFrom;
        BonusBarParts.AddBack(this, resources, look.Size);
        if (look.Icon is { } icon)
        {
            var picture = AddChild(new Image(resources.GetSprite(icon), "Icon") { Size = new Vector2(84, 84), RaycastTarget = false });
            picture.Position = new Vector2(-look.Size.X / 2 + 52, 0);
        }
        AddChild(Ui.Label(look.Title, 18, look.TitlePlace.Size, Ui.Muted, name: "Title")).Position = look.TitlePlace.Position;
        if (look.Reward is { } reward)
        {
            rewardText = AddChild(Ui.Label("", reward.FontSize, new Vector2(reward.Width, 32), Ui.Gold, bold: true, name: "RewardText"));
            rewardText.Ellipsize = true;
            rewardText.Position = new Vector2(46, 2);
        }
        (button, timeText) = BonusBarParts.AddCountdownButton(this, resources, look.ButtonColour, look.ButtonPlace.Size, look.ButtonPlace.Position, look.ButtonName);
        animator = new AnimationPlayer(this);
        animator.AddState("Show", PlayShow, 0.35);
        button.Clicked += OnButtonClicked;
    }

    /// <summary>Shows the bar as the bonus stands, after its claim settled what a closed game left, and follows its countdown from now on.</summary>
    public void Show()
    {
        animator.Play("Show");
        if (!_subscribed)
        {
            _subscribed = true;
            _bonus.TimeChanged += OnTimeChanged;
            _bonus.Ready += OnTimerReady;
        }
        _claim.Showing();
        Refresh();
    }

    /// <summary>Shows the reward and the button as the bonus stands now.</summary>
    public void Refresh()
    {
        if (!_bonus.Available)
        {
            // Without a usable configuration the bar says so and pays nothing.
            button.Interactable = false;
            if (rewardText is not null) rewardText.Text = "-";
            timeText.Text = BonusText.Unavailable;
            return;
        }
        if (rewardText is not null) rewardText.Text = _bonus.Terms!.RewardText;
        ShowButton(_claim.Now(_bonus));
    }

    /// <summary>Shows the remaining time.</summary>
    public void OnTimeChanged(long totalSeconds)
    {
        if (_bonus.Available) ShowButton(new CountdownState(false, totalSeconds));
    }

    /// <summary>The bonus is ready: the button shows so.</summary>
    public void OnTimerReady()
    {
        // The countdown calls its listeners before it reads as ready itself, so the bar says which state it heard.
        if (_bonus.Available) ShowButton(new CountdownState(true, 0));
    }

    /// <summary>Takes the bonus through its claim while the button is open.</summary>
    public void OnButtonClicked()
    {
        if (!_bonus.Available) return;
        var terms = _bonus.Terms!;
        if (!_claim.Button(terms, _claim.Now(_bonus)).Interactable) return;
        _claim.Take(this, terms);
    }

    /// <summary>Pays <paramref name="won"/> chips: restarts the countdown, credits the chips, asks for a reminder and shows the gain.</summary>
    public void Pay(long won)
    {
        var terms = _bonus.Terms!;
        _payout.Credit(_bonus, won);
        // The countdown's own figure waits for its next tick, so the bar shows the whole interval it just began.
        ShowButton(new CountdownState(false, terms.IntervalSeconds));
        _payout.Announce(_bonus, won);
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (!_subscribed) return;
        _bonus.TimeChanged -= OnTimeChanged;
        _bonus.Ready -= OnTimerReady;
    }

    private void ShowButton(CountdownState countdown)
    {
        var state = _claim.Button(_bonus.Terms!, countdown);
        button.Interactable = state.Interactable;
        timeText.Text = state.Text;
    }

    // The bar pops in from a little smaller, as far as its look says.
    private void PlayShow()
    {
        Scale = new Vector2(_showFrom);
        this.ScaleTo(1f, 0.35).SetEase(Ease.OutBack);
    }
}
