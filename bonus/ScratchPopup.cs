using System.Globalization;
using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Profile;
using AppCore.Shell;

namespace AppCore.Bonus;

/// <summary>
/// The scratch card: a prize under a silver cover that the player scratches off (or reveals at once), then collects.
/// The scratch card's bar opens a fresh one for each card; the only way out is to collect.
/// </summary>
public sealed class ScratchPopup : Popup
{
    /// <summary>Reveals the card at once.</summary>
    public Button quickScratchBtn;

    /// <summary>Collects the prize; shown once the card is revealed.</summary>
    public Button collectBtn;

    /// <summary>The scratch cover over the prize, which is also the scratch-card renderer.</summary>
    public ScratchCover cardScratch;

    /// <summary>The prize, under the cover.</summary>
    public Label winSumTxt;

    /// <summary>The speech bubble of the mascot.</summary>
    public Image bubleImg;

    /// <summary>The popup's animation, with the state "Show".</summary>
    public AnimationPlayer animator;

    /// <summary>The chips on the card.</summary>
    public long winSum;

    private readonly Node _panel;

    /// <summary>Builds the card from the game's art; <see cref="Initialize"/> puts the prize on it and opens it.</summary>
    public ScratchPopup(ResourceLibrary resources) : base(nameof(ScratchPopup))
    {
        _panel = AddChild(Ui.Panel(resources, new Vector2(600, 520), "Panel"));
        _panel.AddChild(Ui.Label("Scratch Card", 38, new Vector2(520, 48), Ui.Gold, bold: true, name: "Title")).Position = new Vector2(0, 214);
        var mascot = _panel.AddChild(new Image(resources.GetSprite(ArtCatalog.ScratchTicket), "Mascot") { Size = new Vector2(72, 72), RaycastTarget = false });
        mascot.Position = new Vector2(-240, 160);
        bubleImg = _panel.AddChild(Ui.DarkPanel(resources, new Vector2(380, 40), "Bubble"));
        bubleImg.Position = new Vector2(20, 164);
        bubleImg.AddChild(Ui.Label("Scratch the card to reveal your prize!", 18, new Vector2(360, 30), name: "BubbleText")).Position = new Vector2(0, 2);

        var size = ArtCatalog.ScratchCoverSize;
        var prize = _panel.AddChild(new Image(null, "Prize") { Size = size, Color = Color.FromHex("#fff4cf"), RaycastTarget = false });
        prize.Position = new Vector2(0, 10);
        prize.AddChild(Ui.Label("You won", 24, new Vector2(400, 32), Color.FromHex("#6b4a10"), name: "PrizeTitle")).Position = new Vector2(0, 52);
        var coin = prize.AddChild(new Image(resources.GetSprite(ArtCatalog.Coin), "Coin") { Size = new Vector2(52, 52), RaycastTarget = false });
        coin.Position = new Vector2(-150, -10);
        winSumTxt = prize.AddChild(new Label("", 54, "WinSum") { Size = new Vector2(300, 70), Color = Color.FromHex("#b3121b"), Style = FontStyle.Bold });
        winSumTxt.Ellipsize = true;
        winSumTxt.Position = new Vector2(30, -10);
        prize.AddChild(Ui.Label("chips", 22, new Vector2(300, 30), Color.FromHex("#6b4a10"), name: "PrizeUnit")).Position = new Vector2(0, -64);

        cardScratch = _panel.AddChild(new ScratchCover(resources.GetSprite(ArtCatalog.ScratchCover), size));
        cardScratch.Position = prize.Position;

        // One of the two shows at a time, in the middle.
        var buttons = _panel.AddChild(new Row("Buttons") { Position = new Vector2(0, -200) });
        quickScratchBtn = buttons.AddChild(Ui.Button(resources, "blue", "Reveal All", new Vector2(240, 64), 26, "QuickScratchButton"));
        collectBtn = buttons.AddChild(Ui.Button(resources, "gold", "Collect", new Vector2(240, 64), 28, "CollectButton"));

        animator = new AnimationPlayer(this);
        animator.AddState("Show", PlayShow, 0.4);
        quickScratchBtn.Clicked += OnQuickScratchButtonClicked;
        collectBtn.Clicked += OnCollectButtonClicked;
        cardScratch.Completed += ProgressOnOnCompleted;
    }

    /// <summary>Raised when the card is revealed by the quick-scratch button; each subscription hears it at most once.</summary>
    public event Action? OnQuickScratchButtonClickOnce;

    /// <summary>Raised when the prize is collected; each subscription hears it at most once.</summary>
    public event Action? OnCollectButtonClickOnce;

    /// <summary>The scratch-card renderer: the cover and what is scratched of it.</summary>
    public ScratchCover manager => cardScratch;

    /// <summary>Whether the animation runs; off once the card is revealed.</summary>
    public bool AnimatorEnabled { get; private set; }

    /// <summary>Puts <paramref name="sum"/> on the card and opens it, covered.</summary>
    public void Initialize(long sum)
    {
        winSum = sum;
        winSumTxt.Text = sum.ToString("#,##0", CultureInfo.InvariantCulture);
        AnimatorEnabled = true;
        Open();
    }

    /// <summary>Closes the card; it goes at once.</summary>
    public void Hide() => Close(null);

    /// <summary>The card is scratched enough: the rest of the cover goes and the prize can be collected.</summary>
    public void ProgressOnOnCompleted(float progress)
    {
        AnimatorEnabled = false;
        Reveal();
    }

    /// <summary>Reveals the card at once.</summary>
    public void OnQuickScratchButtonClicked()
    {
        Play(AppCore.Constants.Sounds.ButtonClick);
        AnimatorEnabled = false;
        Reveal();
        var once = OnQuickScratchButtonClickOnce;
        OnQuickScratchButtonClickOnce = null;
        once?.Invoke();
    }

    /// <summary>Collects the prize.</summary>
    public void OnCollectButtonClicked()
    {
        Play(AppCore.Constants.Sounds.ButtonClick);
        var once = OnCollectButtonClickOnce;
        OnCollectButtonClickOnce = null;
        once?.Invoke();
    }

    // Enter reveals a covered card and collects a revealed one; the card has no way out but collecting, so Escape
    // does nothing.
    /// <inheritdoc />
    protected override Button EnterButton => collectBtn.ActiveInHierarchy ? collectBtn : quickScratchBtn;

    /// <inheritdoc />
    protected override void PopIn() => animator.Play("Show");

    /// <inheritdoc />
    protected override void PopOut(Action done)
    {
        Active = false;
        done();
    }

    private void Reveal()
    {
        cardScratch.Active = false;
        quickScratchBtn.Active = false;
        collectBtn.Active = true;
    }

    // The show sets the card up: a covered card, the quick-scratch button and no collect button yet.
    private void PlayShow()
    {
        cardScratch.Active = true;
        quickScratchBtn.Active = true;
        collectBtn.Active = false;
        Backdrop.Alpha = 0f;
        // The tween's own ease, as the card has always faded in.
        FadeBackdrop(BackdropAlpha, PopupTiming.Standard.FadeIn, Ease.OutQuad);
        _panel.Scale = new Vector2(0.7f);
        _panel.ScaleTo(1f, 0.4).SetEase(Ease.OutBack);
    }
}
