using System.Globalization;
using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Profile;
using AppCore.Shell;

namespace AppCore.Bonus;

/// <summary>
/// The golden piggy's bar in the lobby: a fixed number of free chips each time its countdown has run out. It shows
/// the reward, the countdown while it runs and "Collect" when the piggy is ready.
/// </summary>
public sealed class GoldenPiggyBar : Node
{
    /// <summary>The bar's size in design units.</summary>
    public static readonly Vector2 BarSize = BonusBarParts.BarSize;

    /// <summary>Collects the piggy; interactive only while it is ready.</summary>
    public Button button;

    /// <summary>The countdown, or "Collect".</summary>
    public Label timeText;

    /// <summary>The bar's animation, with the state "Show".</summary>
    public AnimationPlayer animator;

    /// <summary>The reward's money text.</summary>
    public Label rewardText;

    private BonusGameManager? _bonus;

    /// <summary>Builds the bar from the game's art.</summary>
    public GoldenPiggyBar(ResourceLibrary resources) : base(nameof(GoldenPiggyBar))
    {
        (rewardText, button, timeText) = BonusBarParts.Build(this, resources, ArtCatalog.Piggy, "Golden Piggy", 26, 200, "green", "CollectButton");
        animator = new AnimationPlayer(this);
        animator.AddState("Show", PlayShow, 0.35);
        button.Clicked += OnGoldenPiggyButtonClicked;
    }

    private BonusGameManager Bonus => _bonus ??= Service<BonusGameManager>();

    /// <summary>Shows the bar as the piggy stands and follows its countdown from now on.</summary>
    public void Show()
    {
        animator.Play("Show");
        var bonus = Bonus;
        Unsubscribe();
        bonus.OnGoldenPiggyChanged += OnTimeChanged;
        bonus.OnGoldenPiggyReady += OnTimerReady;
        if (!bonus.PiggyAvailable)
        {
            BonusBarParts.ShowUnavailable(button, rewardText, timeText);
            return;
        }
        button.Interactable = bonus.isPiggyReady;
        rewardText.Text = UIHelper.ParseMoney(bonus.data!.goldenPiggyCoinsReward);
        timeText.Text = bonus.isPiggyReady ? BonusText.Collect : BonusText.Time(bonus.PiggyCurrentTime);
    }

    /// <summary>Shows the remaining time.</summary>
    public void OnTimeChanged(long totalSeconds)
    {
        if (!Bonus.PiggyAvailable) return;
        timeText.Text = BonusText.Time(totalSeconds);
    }

    /// <summary>The piggy is ready: "Collect", and the button works.</summary>
    public void OnTimerReady()
    {
        if (!Bonus.PiggyAvailable) return;
        timeText.Text = BonusText.Collect;
        button.Interactable = true;
    }

    /// <summary>Pays the reward, restarts the countdown, asks for a reminder and shows the gain.</summary>
    public void OnGoldenPiggyButtonClicked()
    {
        var bonus = Bonus;
        if (!bonus.PiggyAvailable || !bonus.isPiggyReady) return;
        var data = bonus.data!;
        long reward = data.goldenPiggyCoinsReward;
        timeText.Text = BonusText.Time(data.pigTimeSeconds);
        // The restarted countdown is written first and saved with the chips in one write: a game killed at any moment
        // holds either neither or both, never the chips with a piggy still to collect.
        bonus.ResetGoldenPiggy(save: false);
        Service<UserProfile>().AddMoney(reward);
        button.Interactable = false;
        Service<IReminders>().Schedule(new Reminder("Claim it now!",
            "Your free " + reward.ToString(CultureInfo.InvariantCulture) + " bonus is ready",
            bonus.Time.GetLocalNow().DateTime.AddSeconds(data.pigTimeSeconds)));
        Service<PopupOpener>().ShowCongratulationsPopup(reward, null, null);
    }

    /// <inheritdoc />
    protected override void OnDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_bonus is null) return;
        _bonus.OnGoldenPiggyChanged -= OnTimeChanged;
        _bonus.OnGoldenPiggyReady -= OnTimerReady;
    }

    private void PlayShow() => BonusBarParts.PlayShow(this);
}
