using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;

namespace AppCore.Shell;

/// <summary>The offer of a newly affordable level: its picture and name, with Play and Skip.</summary>
public sealed class NewGamePopup : Popup
{
    /// <summary>The level's picture.</summary>
    public Image itemImage;

    /// <summary>The level's name.</summary>
    public Label levelNameText;

    /// <summary>Takes the offer.</summary>
    public Button playButton;

    /// <summary>Declines the offer.</summary>
    public Button skipButton;

    /// <summary>The popup's animation, with the state "Show".</summary>
    public AnimationPlayer animator;

    private const float PanelStartScale = 0.7f;
    private const double GrowSeconds = 0.4;
    private readonly Node _panel;
    private Action<bool>? _callback;

    /// <summary>Builds the offer from the game's art; the popup opener creates it by type.</summary>
    public NewGamePopup(ResourceLibrary resources) : base(nameof(NewGamePopup))
    {
        _panel = AddChild(Ui.Panel(resources, new Vector2(560, 600), "Panel"));
        _panel.AddChild(Ui.Label("New table unlocked!", 36, new Vector2(500, 46), Ui.Gold, bold: true, name: "Title")).Position = new Vector2(0, 250);
        itemImage = _panel.AddChild(new Image(null, "ItemImage") { RaycastTarget = false, Size = new Vector2(200, 262), PreserveAspect = true });
        itemImage.Position = new Vector2(0, 62);
        levelNameText = _panel.AddChild(Ui.Label("", 30, new Vector2(500, 40), bold: true, name: "LevelName"));
        levelNameText.Position = new Vector2(0, -104);
        var buttons = _panel.AddChild(new Row("Buttons") { Position = new Vector2(0, -220), Spacing = 30 });
        playButton = buttons.AddChild(Ui.Button(resources, "green", "Play", new Vector2(200, 64), name: "PlayButton"));
        skipButton = buttons.AddChild(Ui.Button(resources, "grey", "Skip", new Vector2(200, 64), name: "SkipButton"));
        animator = new AnimationPlayer(this);
        animator.AddState("Show", () =>
        {
            FadeBackdrop(BackdropAlpha, PopupTiming.Standard.FadeIn, Ease.OutQuad);
            _panel.Scale = new Vector2(PanelStartScale);
            _panel.ScaleTo(1f, GrowSeconds).SetEase(Ease.OutBack);
        }, GrowSeconds);
    }

    /// <summary>Shows the level, plays "Show" and wires Play (true) and Skip (false).</summary>
    public void Initialize(Sprite? itemSprite, string levelName, Action<bool>? callback)
    {
        _callback = callback;
        itemImage.Sprite = itemSprite;
        levelNameText.Text = levelName;
        Open();
        playButton.Clicked += () => Close(() => _callback?.Invoke(true));
        skipButton.Clicked += () => Close(() => _callback?.Invoke(false));
    }

    /// <inheritdoc />
    protected override string CloseSound => AppCore.Constants.Sounds.ButtonClick;

    /// <inheritdoc />
    protected override Button EnterButton => playButton;

    /// <inheritdoc />
    protected override Button EscapeButton => skipButton;

    /// <inheritdoc />
    protected override void PopIn() => animator.Play("Show");
}
