using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Profile;

namespace AppCore.Shell;

/// <summary>The chip reward notice: "You have received ... chips" and a button that collects them.</summary>
public sealed class CongratulationsPopup : Popup
{
    /// <summary>The notice's animation, with the state "Show".</summary>
    public AnimationPlayer animator;

    /// <summary>The reward text.</summary>
    public Label descriptionText;

    /// <summary>The collect button.</summary>
    public Button okButton;

    /// <summary>The reward's picture.</summary>
    public Image icon;

    private const float PanelStartScale = 0.6f;
    private const double GrowSeconds = 0.45;
    private const double GlowTurnSeconds = 8;
    private readonly Node _panel;
    private readonly Image _glow;
    private Action? _callback;

    /// <summary>Builds the notice from the game's art; the popup opener creates it by type.</summary>
    public CongratulationsPopup(ResourceLibrary resources) : base(nameof(CongratulationsPopup))
    {
        _panel = AddChild(Ui.Panel(resources, new Vector2(560, 400), "Panel"));
        var title = _panel.AddChild(Ui.Label("Congratulations!", 40, new Vector2(500, 50), Ui.Gold, bold: true, name: "Title"));
        title.Position = new Vector2(0, 142);
        _glow = _panel.AddChild(new Image(resources.GetSprite(ArtCatalog.Glow), "Glow") { RaycastTarget = false, Color = Ui.Gold.WithAlpha(0.8f) });
        _glow.Position = new Vector2(0, 38);
        icon = _panel.AddChild(new Image(resources.GetSprite(ArtCatalog.Coin), "Icon") { RaycastTarget = false, Size = new Vector2(104, 104) });
        icon.Position = new Vector2(0, 38);
        descriptionText = _panel.AddChild(Ui.Label("", 28, new Vector2(500, 40), name: "Description"));
        descriptionText.Position = new Vector2(0, -64);
        descriptionText.Ellipsize = true;
        okButton = _panel.AddChild(Ui.Button(resources, "gold", "Collect", new Vector2(230, 68), 28, "OkButton"));
        okButton.Position = new Vector2(0, -142);

        animator = new AnimationPlayer(this);
        animator.AddState("Show", PlayShow, GrowSeconds);
    }

    /// <summary>Plays "Show", writes the reward text and shows <paramref name="sprite"/> when given; the button then collects.</summary>
    public void Initialize(long money, Sprite? sprite, Action? callback)
    {
        _callback = callback;
        descriptionText.Text = "You have received " + MoneyText.ParseMoney(money) + " chips";
        if (sprite is not null) icon.Sprite = sprite;
        Open();
        // The base ignores a second press while closing, so whoever waits for the collection hears of it once.
        okButton.Clicked += () => Close(_callback);
    }

    /// <inheritdoc />
    protected override string CloseSound => AppCore.Constants.Sounds.ButtonClick;

    // Collecting is the only way out, so Escape has nothing to cancel.
    /// <inheritdoc />
    protected override Button EnterButton => okButton;

    /// <inheritdoc />
    protected override void PopIn() => animator.Play("Show");

    private void PlayShow()
    {
        FadeBackdrop(BackdropAlpha, PopupTiming.Standard.FadeIn);
        _panel.Scale = new Vector2(PanelStartScale);
        _panel.Alpha = 0f;
        _panel.ScaleTo(1f, GrowSeconds).SetEase(Ease.OutBack);
        _panel.FadeTo(1f, PopupTiming.Standard.FadeIn);
        _glow.RotateTo(360f, GlowTurnSeconds).SetEase(Ease.Linear).SetLoops(-1);
    }
}
