using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Profile;

namespace AppCore.Shell;

/// <summary>The chip reward notice: "You have received ... chips" and a button that collects them.</summary>
public sealed class CongratulationsPopup : Node
{
    /// <summary>The notice's animation, with the state "Show".</summary>
    public AnimationPlayer animator;

    /// <summary>The reward text.</summary>
    public Label descriptionText;

    /// <summary>The collect button.</summary>
    public Button okButton;

    /// <summary>The reward's picture.</summary>
    public Image icon;

    private readonly Image _backdrop;
    private readonly Node _panel;
    private readonly Image _glow;
    private Action? _callback;
    private bool _collected;

    /// <summary>Builds the notice from the game's art; the game manager creates it from "Prefabs/CongratulationsPopup".</summary>
    public CongratulationsPopup(ResourceLibrary resources) : base(nameof(CongratulationsPopup))
    {
        Size = Ui.Screen;
        _backdrop = AddChild(Ui.Backdrop());
        _panel = AddChild(Ui.Panel(resources, new Vector2(560, 400), "Panel"));
        var title = _panel.AddChild(Ui.Label("Congratulations!", 40, new Vector2(500, 50), Ui.Gold, bold: true, name: "Title"));
        title.Position = new Vector2(0, 142);
        _glow = _panel.AddChild(new Image(resources.GetSprite(ArtCatalog.Glow), "Glow") { RaycastTarget = false, Color = Ui.Gold.WithAlpha(0.8f) });
        _glow.Position = new Vector2(0, 38);
        icon = _panel.AddChild(new Image(resources.GetSprite(ArtCatalog.Coin), "Icon") { RaycastTarget = false, Size = new Vector2(104, 104) });
        icon.Position = new Vector2(0, 38);
        descriptionText = _panel.AddChild(Ui.Label("", 28, new Vector2(500, 40), name: "Description"));
        descriptionText.Position = new Vector2(0, -64);
        okButton = _panel.AddChild(Ui.Button(resources, "gold", "Collect", new Vector2(230, 68), 28, "OkButton"));
        okButton.Position = new Vector2(0, -142);

        animator = new AnimationPlayer(this);
        animator.AddState("Show", PlayShow, 0.45);
    }

    /// <summary>Plays "Show", writes the reward text and shows <paramref name="sprite"/> when given; the button then collects.</summary>
    public void Initialize(long money, Sprite? sprite, Action? callback)
    {
        _callback = callback;
        animator.Play("Show");
        descriptionText.Text = "You have received " + UIHelper.ParseMoney(money) + " chips";
        if (sprite is not null) icon.Sprite = sprite;
        okButton.Clicked += OnOkClicked;
    }

    private void OnOkClicked()
    {
        // Collecting twice would pay twice.
        if (_collected) return;
        _collected = true;
        SoundManager.Instance?.PlaySound("ButtonClick");
        _callback?.Invoke();
        Destroy();
    }

    private void PlayShow()
    {
        _backdrop.FadeTo(0.7f, 0.2).SetEase(Ease.Linear);
        _panel.Scale = new Vector2(0.6f);
        _panel.Alpha = 0f;
        _panel.ScaleTo(1f, 0.45).SetEase(Ease.OutBack);
        _panel.FadeTo(1f, 0.2);
        _glow.RotateTo(360f, 8).SetEase(Ease.Linear).SetLoops(-1);
    }
}
