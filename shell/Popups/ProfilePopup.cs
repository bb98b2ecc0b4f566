using System.Numerics;
using AppCore.Engine;
using AppCore.Platform.Input;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Profile;

namespace AppCore.Shell;

/// <summary>
/// The profile editor: the player browses the avatars with the arrows and types a new name. OK hands the name (the
/// old one when the entry is left empty) and the avatar to its callback at once, then the editor slides out.
/// </summary>
public sealed class ProfilePopup : Node
{
    /// <summary>The avatar shown.</summary>
    public Image avatar;

    /// <summary>Shows the previous avatar.</summary>
    public Button leftArrow;

    /// <summary>Shows the next avatar.</summary>
    public Button rightArrow;

    /// <summary>The name entry.</summary>
    public InputField inputField;

    /// <summary>The entry's placeholder, which shows the current name.</summary>
    public Label placeHolderInputField;

    /// <summary>Keeps the choice.</summary>
    public Button okButton;

    /// <summary>Leaves everything as it was.</summary>
    public Button cancelButton;

    /// <summary>The sliding panel.</summary>
    public Node panelPopup;

    /// <summary>The dimming backdrop.</summary>
    public Image blockingImage;

    /// <summary>Where the panel rests shown.</summary>
    public Node endPoint;

    /// <summary>Where the panel rests hidden.</summary>
    public Node startPoint;

    /// <summary>The position of the avatar shown in <see cref="sprites"/>.</summary>
    public int currentIndex;

    /// <summary>The avatars to choose from: the profile's avatar table.</summary>
    public AvatarSettings[] sprites = [];

    private static readonly Vector2 PanelSize = new(640, 470);
    private readonly AvatarPicker _picker;
    private string _name = "";
    private Action<string, int>? _okCallBack;
    private Action? _cancelCallback;
    private bool _closing;
    private AppCore.Platform.Stage? _stage;

    /// <summary>Builds the editor from the game's art; the game manager creates it from "Prefabs/ProfilePopup".</summary>
    public ProfilePopup(ResourceLibrary resources) : base(nameof(ProfilePopup))
    {
        Size = Ui.Screen;
        blockingImage = AddChild(Ui.Backdrop());
        (startPoint, endPoint) = Ui.AddSlidePoints(this, PanelSize);
        panelPopup = AddChild(Ui.Panel(resources, PanelSize, "PanelPopup"));
        panelPopup.Position = startPoint.Position;
        panelPopup.AddChild(Ui.Label("Your Profile", 36, new Vector2(560, 46), Ui.Gold, bold: true, name: "Title")).Position = new Vector2(0, 190);
        panelPopup.AddChild(Ui.Rule(500)).Position = new Vector2(0, 160);
        _picker = new AvatarPicker(panelPopup, resources, 70);
        avatar = _picker.Avatar;
        leftArrow = _picker.Left;
        rightArrow = _picker.Right;
        panelPopup.AddChild(Ui.Label("Name", 20, new Vector2(420, 26), Ui.Muted, name: "NameCaption")).Position = new Vector2(0, -30);
        inputField = panelPopup.AddChild(new InputField(new Vector2(420, 58), resources.GetSprite(ArtCatalog.InputBox), "", 26, "InputField"));
        inputField.CharacterLimit = 18;
        inputField.Position = new Vector2(0, -74);
        placeHolderInputField = inputField.Placeholder;
        okButton = panelPopup.AddChild(Ui.Button(resources, "green", "Save", new Vector2(200, 64), name: "OkButton"));
        okButton.Position = new Vector2(-115, -170);
        cancelButton = panelPopup.AddChild(Ui.Button(resources, "red", "Cancel", new Vector2(200, 64), name: "CancelButton"));
        cancelButton.Position = new Vector2(115, -170);
    }

    /// <summary>Shows avatar <paramref name="index"/> and <paramref name="name"/> as the placeholder, slides in and wires the buttons.</summary>
    public void Initialize(int index, string name, Action<string, int>? okCallBack, Action? cancelCallback)
    {
        sprites = UserProfile.Instance?.Avatars ?? [];
        currentIndex = index;
        _name = name;
        _okCallBack = okCallBack;
        _cancelCallback = cancelCallback;
        _picker.Show(sprites, currentIndex);
        placeHolderInputField.Text = name;
        blockingImage.FadeTo(0.7f, 0.2);
        panelPopup.MoveYTo(endPoint.Position.Y, 0.3).SetEase(AppCore.Platform.Tweens.Ease.OutBack);
        leftArrow.Clicked += () => Step(-1);
        rightArrow.Clicked += () => Step(1);
        okButton.Clicked += OnOkClicked;
        cancelButton.Clicked += OnCancelClicked;
    }

    private void Step(int step)
    {
        if (_closing) return;
        SoundManager.Instance?.PlaySound("ButtonClick");
        currentIndex = AvatarPicker.Step(currentIndex, step, sprites.Length);
        _picker.Show(sprites, currentIndex);
    }

    private void OnOkClicked()
    {
        if (_closing) return;
        _closing = true;
        blockingImage.FadeTo(0f, 0.4);
        SoundManager.Instance?.PlaySound("ButtonClick");
        var entered = inputField.Text.Trim();
        _okCallBack?.Invoke(entered.Length == 0 ? _name : entered, currentIndex);
        SlideOut();
    }

    private void OnCancelClicked()
    {
        if (_closing) return;
        _closing = true;
        blockingImage.FadeTo(0f, 0.4);
        SoundManager.Instance?.PlaySound("ButtonClick");
        _cancelCallback?.Invoke();
        SlideOut();
    }

    /// <inheritdoc />
    protected override void OnAwake()
    {
        _stage = Stage;
        if (_stage is not null) _stage.Input.KeyPressed += HandleKey;
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (_stage is not null) _stage.Input.KeyPressed -= HandleKey;
    }

    // Enter keeps the choice and Escape leaves everything as it was, as the two buttons do.
    private void HandleKey(Key key)
    {
        if (_closing || !ActiveInHierarchy || !Popup.IsFrontMost(this)) return;
        if (key == Key.Enter) OnOkClicked();
        else if (key == Key.Escape) OnCancelClicked();
    }

    private void SlideOut() =>
        panelPopup.MoveYTo(startPoint.Position.Y, 0.3).SetEase(AppCore.Platform.Tweens.Ease.InBack).Then(Destroy);
}
