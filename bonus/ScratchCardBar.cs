using System.Numerics;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Profile;
using AppCore.Shell;

namespace AppCore.Bonus;

/// <summary>
/// The scratch card's bar in the lobby: it shows the prize range, the countdown while it runs and "SCRATCH" when a
/// card is ready, and opens the card. The prize is drawn before the player scratches; scratching only reveals it.
/// </summary>
public sealed class ScratchCardBar : Node
{
    /// <summary>The bar's size in design units.</summary>
    public static readonly Vector2 BarSize = BonusBarParts.BarSize;

    /// <summary>Opens a card; interactive only while one is ready.</summary>
    public Button button;

    /// <summary>The countdown, or "SCRATCH".</summary>
    public Label timeText;

    /// <summary>The lobby's scratch card.</summary>
    public ScratchPopup scratchPopup;

    /// <summary>The bar's animation, with the state "Show".</summary>
    public AnimationPlayer animator;

    /// <summary>The prize range's money texts.</summary>
    public Label rewardText;

    private BonusGameManager? _bonus;

    /// <summary>Builds the bar from the game's art; it opens <paramref name="popup"/>.</summary>
    public ScratchCardBar(ResourceLibrary resources, ScratchPopup popup) : base(nameof(ScratchCardBar))
    {
        scratchPopup = popup;
        (rewardText, button, timeText) = BonusBarParts.Build(this, resources, ArtCatalog.ScratchTicket, "Scratch Card", 24, 210, "purple", "ScratchButton");
        animator = new AnimationPlayer(this);
        animator.AddState("Show", PlayShow, 0.35);
        button.Clicked += OnScratchButtonClicked;
    }

    /// <summary>The scratch-card renderer of the popup.</summary>
    public ScratchCover manager => scratchPopup.manager;

    private BonusGameManager Bonus => _bonus ??= Service<BonusGameManager>();

    /// <summary>Shows the bar as the scratch card stands and follows its countdown from now on.</summary>
    public void Show()
    {
        animator.Play("Show");
        var bonus = Bonus;
        Unsubscribe();
        bonus.OnScratchTimeChanged += OnTimeChanged;
        bonus.OnScratchCardReady += OnTimerReady;
        if (!bonus.ScratchAvailable)
        {
            BonusBarParts.ShowUnavailable(button, rewardText, timeText);
            return;
        }
        var data = bonus.data!;
        button.Interactable = bonus.isScratchReady;
        rewardText.Text = string.Format("{0}-{1}", UIHelper.ParseMoney(data.scratchCoinsRewardMin), UIHelper.ParseMoney(data.scratchCoinsRewardMax));
        timeText.Text = bonus.isScratchReady ? BonusText.Scratch : BonusText.Time(bonus.ScratchCurrentTime);
    }

    /// <summary>Shows the remaining time.</summary>
    public void OnTimeChanged(long totalSeconds)
    {
        if (!Bonus.ScratchAvailable) return;
        timeText.Text = BonusText.Time(totalSeconds);
    }

    /// <summary>A card is ready: "SCRATCH", and the button works.</summary>
    public void OnTimerReady()
    {
        if (!Bonus.ScratchAvailable) return;
        timeText.Text = BonusText.Scratch;
        button.Interactable = true;
    }

    /// <summary>Draws the prize, opens the card and waits for the player to collect it.</summary>
    public void OnScratchButtonClicked()
    {
        var bonus = Bonus;
        if (!bonus.ScratchAvailable || !bonus.isScratchReady || scratchPopup.Active) return;
        Service<SoundManager>().PlaySound(AppCore.Constants.Sounds.ButtonClick);
        var data = bonus.data!;
        var prize = DrawPrize(data.scratchCoinsRewardMin, data.scratchCoinsRewardMax, Stage!.Device.Random);
        scratchPopup.Initialize(prize);
        scratchPopup.Show();
        scratchPopup.OnCollectButtonClickOnce += Collect;
    }

    /// <summary>A prize from <paramref name="min"/> up to, not including, <paramref name="max"/>; equal bounds give that value.</summary>
    public static long DrawPrize(int min, int max, AppCore.Platform.Randomness.IRandom random) =>
        max > min ? random.Range(min, max) : min;

    /// <summary>Hands over the card's prize, restarts the countdown, asks for a reminder and shows the gain.</summary>
    private void Collect()
    {
        var bonus = Bonus;
        var data = bonus.data!;
        var won = scratchPopup.winSum;
        manager.ResetCover();
        // Saved with the chips in one write, as the piggy's.
        bonus.ResetScratchCard(save: false);
        Service<UserProfile>().AddMoney(won);
        scratchPopup.Hide();
        button.Interactable = false;
        timeText.Text = BonusText.Time(data.scratchTimeSeconds);
        var now = bonus.Time.GetLocalNow().DateTime;
        var due = now.AddSeconds(data.scratchTimeSeconds);
        Stage?.Log.Info($"Scratch card collected: {won} chips; the next card at {due:yyyy-MM-dd HH:mm:ss} (now {now:yyyy-MM-dd HH:mm:ss}, every {data.scratchTimeSeconds} s)");
        Service<IReminders>().Schedule(new Reminder("Claim it now!", "Your free scratch card bonus is ready", due));
        Service<PopupOpener>().ShowCongratulationsPopup(won, null, null);
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        Unsubscribe();
        scratchPopup.OnCollectButtonClickOnce -= Collect;
    }

    private void Unsubscribe()
    {
        if (_bonus is null) return;
        _bonus.OnScratchTimeChanged -= OnTimeChanged;
        _bonus.OnScratchCardReady -= OnTimerReady;
    }

    private void PlayShow() => BonusBarParts.PlayShow(this);
}
