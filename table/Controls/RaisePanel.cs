using System.Numerics;
using AppCore.Engine;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Profile;
using AppCore.Shell;

namespace AppCore.Table.Controls;

/// <summary>
/// The raise panel: a slider of whole steps of a big blind, starting at the engine's least bet or raise and ending at
/// all in, the most the engine lets the player add.
/// </summary>
public sealed class RaisePanel : Node
{
    private const double SlideSeconds = 0.3;
    private const double FadeSeconds = 0.2;
    private static readonly Vector2 PanelSize = new(560, 150);

    public Action<long, BetType>? callback;
    public readonly Button plusButton;
    public readonly Button minusButton;
    public readonly Button allInButton;
    public readonly Button halfButton;
    public readonly Button confirmButton;
    public readonly Node popup;
    public readonly Slider slider;
    public readonly Label txtMoney;
    public readonly Node startPoint;
    public readonly Node endPoint;
    public readonly Button hideBtn;
    public long modifierValue;

    // The limits the engine gave when the panel opened: the least bet or raise and the most, all in.
    private long _least;
    private long _most;

    private TableContext _context = null!;

    public RaisePanel(ResourceLibrary resources) : base(nameof(RaisePanel))
    {
        hideBtn = AddChild(new Button(null, null, 26, "Backdrop") { Size = Ui.Screen * 1.5f, Color = new Color(0, 0, 0, 1), Alpha = 0, Active = false, Interactable = false });
        hideBtn.NormalColor = hideBtn.HighlightedColor = hideBtn.PressedColor = hideBtn.DisabledColor = Color.White;
        // The panel slides in from beyond the screen's right edge and stops short of it; the two stops and the panel
        // count from that edge, so the slide's x values are comparable.
        Size = Ui.Screen;
        startPoint = AddChild(Ui.Point("StartPoint", new Vector2(PanelSize.X / 2 + 20, -190)));
        endPoint = AddChild(Ui.Point("EndPoint", new Vector2(-PanelSize.X / 2 - 24, -190)));
        popup = AddChild(Ui.Panel(resources, PanelSize, "Panel"));
        startPoint.Anchor = endPoint.Anchor = popup.Anchor = Anchors.MiddleRight;
        popup.Position = startPoint.Position;
        popup.Active = false;
        txtMoney = popup.AddChild(Ui.Label("0", 30, new Vector2(220, 40), Ui.Gold, bold: true, name: "Amount"));
        txtMoney.Position = new Vector2(-120, 38);
        slider = popup.AddChild(new Slider(new Vector2(300, 16), resources.GetSprite(ArtCatalog.SliderTrack),
            resources.GetSprite(ArtCatalog.SliderFill), resources.GetSprite(ArtCatalog.SliderHandle), name: "Slider")
        {
            Position = new Vector2(-70, -12),
            WholeNumbers = true,
        });
        slider.Handle.SetNativeSize();
        minusButton = popup.AddChild(Ui.Button(resources, "grey", "-", new Vector2(60, 44), 30, "Minus"));
        minusButton.Position = new Vector2(-250, -12);
        plusButton = popup.AddChild(Ui.Button(resources, "grey", "+", new Vector2(60, 44), 30, "Plus"));
        plusButton.Position = new Vector2(112, -12);
        // Under the slider, from its left end.
        var shortcuts = popup.AddChild(new Row("Shortcuts") { Pivot = Anchors.MiddleLeft, Position = new Vector2(-220, -60), Spacing = 10 });
        halfButton = shortcuts.AddChild(Ui.Button(resources, "blue", "HALF", new Vector2(100, 44), 20, "Half"));
        allInButton = shortcuts.AddChild(Ui.Button(resources, "red", "ALL IN", new Vector2(110, 44), 20, "AllIn"));
        confirmButton = popup.AddChild(Ui.Button(resources, "gold", "RAISE", new Vector2(130, 70), 26, "Confirm"));
        confirmButton.Position = new Vector2(205, -12);
        Hint(minusButton, "<");
        Hint(plusButton, ">");
        Hint(halfButton, "H");
        Hint(allInButton, "A");
        Hint(confirmButton, "Enter");
        slider.ValueChanged += ChangeSlider;
        plusButton.Clicked += OnPlusButtonClicked;
        minusButton.Clicked += OnMinusButtonClicked;
        halfButton.Clicked += OnHalfButtonClicked;
        allInButton.Clicked += OnAllInButtonClicked;
        confirmButton.Clicked += OnRaise;
        hideBtn.Clicked += OnClose;
    }

    // The key that presses a button, small under its label.
    private static void Hint(Button button, string key)
    {
        var hint = button.AddChild(Ui.Label(key, 12, new Vector2(button.Size.X - 8, 14), Ui.Text.WithAlpha(0.75f), name: "KeyHint"));
        hint.Position = new Vector2(0, -button.Size.Y / 2 + 9);
        hint.RaycastTarget = false;
    }

    /// <summary>True from the moment the panel starts opening until it starts closing.</summary>
    public bool IsOpen { get; private set; }

    public void Bind(TableContext context) => _context = context;

    public void Initialize(long min, long max, Action<long, BetType> callback)
    {
        IsOpen = true;
        popup.Active = true;
        hideBtn.Active = true;
        hideBtn.Interactable = false;
        hideBtn.FadeTo(0.5f, FadeSeconds);
        popup.MoveXTo(endPoint.Position.X, SlideSeconds).SetEase(Ease.OutCubic).Then(() => hideBtn.Interactable = IsOpen);

        _most = max;
        _least = Math.Min(min, max);
        modifierValue = _context.Game.Hand.BigBlind;
        slider.MinValue = 0;
        // The last position is all in; a stack within the least raise leaves that one position.
        slider.MaxValue = _most > _least && modifierValue > 0 ? (float)Math.Ceiling((_most - _least) / (double)modifierValue) : 0;
        slider.SetValueWithoutNotify(slider.MinValue);
        this.callback = callback;
        ChangeSlider(slider.Value);
    }

    /// <summary>The amount at the slider's position: the least raise plus whole steps, and at the top all in.</summary>
    public long money
    {
        get
        {
            if (slider.Value >= slider.MaxValue) return _most;
            return _least + (long)slider.Value * modifierValue;
        }
    }

    public bool AtAllIn => slider.Value >= slider.MaxValue;

    public void ChangeSlider(float value)
    {
        txtMoney.Text = MoneyText.ParseMoney(money);
        confirmButton.SetText(AtAllIn ? "ALL IN" : "RAISE");
    }

    public void OnPlusButtonClicked() => slider.Value += 1;

    public void OnMinusButtonClicked() => slider.Value -= 1;

    public void OnHalfButtonClicked() => slider.Value = (int)slider.MaxValue / 2;

    public void OnAllInButtonClicked() => slider.Value = slider.MaxValue;

    public void OnRaise()
    {
        if (!IsOpen) return;
        callback?.Invoke(money, AtAllIn ? BetType.ALLIN : BetType.RAISE);
        OnClose();
    }

    public void OnClose()
    {
        if (!IsOpen && !popup.Active) return;
        IsOpen = false;
        hideBtn.Interactable = false;
        hideBtn.FadeTo(0f, FadeSeconds);
        popup.MoveXTo(startPoint.Position.X, SlideSeconds).SetEase(Ease.InCubic).Then(() =>
        {
            if (IsOpen) return;
            popup.Active = false;
            hideBtn.Active = false;
        });
    }
}
