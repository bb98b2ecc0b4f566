using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;

namespace AppCore.Shell;

/// <summary>The terms the backend asks the player to accept: the text in a scrolling box and one OK, the only way out.</summary>
public sealed class AcceptTermsPopup : Popup
{
    /// <summary>The terms' text.</summary>
    public ScrollText text;

    /// <summary>Accepts the terms.</summary>
    public Button okButton;

    /// <summary>The scroll view around the text.</summary>
    public Node rect;

    private const double BackdropFadeSeconds = 0.25;
    private const float PanelStartScale = 0.92f;
    private const double GrowSeconds = 0.3;
    private readonly Node _panel;
    private Action<bool>? _callBack;

    /// <summary>Builds the popup from the game's art; the popup opener creates it by type.</summary>
    public AcceptTermsPopup(ResourceLibrary resources) : base(nameof(AcceptTermsPopup))
    {
        _panel = AddChild(Ui.Panel(resources, new Vector2(800, 620), "Panel"));
        _panel.AddChild(Ui.Label("Terms of Play", 38, new Vector2(700, 48), Ui.Gold, bold: true, name: "Title")).Position = new Vector2(0, 258);
        _panel.AddChild(Ui.Rule(700)).Position = new Vector2(0, 226);
        rect = _panel.AddChild(Ui.DarkPanel(resources, new Vector2(720, 380), "Rect"));
        rect.Position = new Vector2(0, 20);
        text = rect.AddChild(new ScrollText(new Vector2(680, 344), 23, "Text"));
        okButton = _panel.AddChild(Ui.Button(resources, "green", "OK", new Vector2(240, 68), 28, "OkButton"));
        okButton.Position = new Vector2(0, -238);
    }

    /// <summary>Shows <paramref name="termsText"/> from its top and wires OK; <paramref name="callBack"/> hears true on OK.</summary>
    public void Initialize(string termsText, Action<bool>? callBack)
    {
        _callBack = callBack;
        // Not pressable while the popup is set up; it becomes so on the popup's first frame.
        okButton.Interactable = false;
        text.Text = termsText;
        text.ScrollToTop();
        okButton.Clicked += () => Close(() => _callBack?.Invoke(true));
        Open();
    }

    /// <inheritdoc />
    protected override string CloseSound => AppCore.Constants.Sounds.ButtonClick;

    // The terms can only be accepted, so Escape has nothing to cancel.
    /// <inheritdoc />
    protected override Button EnterButton => okButton;

    /// <inheritdoc />
    protected override void PopIn()
    {
        FadeBackdrop(BackdropAlpha, BackdropFadeSeconds, Ease.OutQuad);
        _panel.Scale = new Vector2(PanelStartScale);
        _panel.Alpha = 0;
        _panel.ScaleTo(1f, GrowSeconds).SetEase(Ease.OutBack);
        _panel.FadeTo(1f, PopupTiming.Standard.FadeIn);
    }

    /// <inheritdoc />
    protected override void OnStart() => okButton.Interactable = true;
}
