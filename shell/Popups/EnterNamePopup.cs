using System.Numerics;
using AppCore.Engine;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Profile;

namespace AppCore.Shell;

/// <summary>
/// The first-run name entry: the new player picks an avatar and types a name. OK is the only way out; an empty name
/// reports the avatar alone through the cancel callback.
/// </summary>
public sealed class EnterNamePopup : Popup
{
    /// <summary>The avatar shown.</summary>
    public Image avatar;

    /// <summary>Shows the previous avatar.</summary>
    public Button leftArrow;

    /// <summary>Shows the next avatar.</summary>
    public Button rightArrow;

    /// <summary>The name entry.</summary>
    public InputField inputField;

    /// <summary>Closes the entry.</summary>
    public Button okButton;

    /// <summary>The panel.</summary>
    public Node panelPopup;

    /// <summary>The dimming backdrop.</summary>
    public Image blockingImage;

    /// <summary>The position of the avatar shown in <see cref="sprites"/>.</summary>
    public int currentIndex => _picker.Index;

    /// <summary>The avatars to choose from: the profile's avatar table.</summary>
    public AvatarSettings[] sprites => _picker.Avatars;

    private readonly AvatarPicker _picker;
    private Action<string, int>? _okCallBack;
    private Action<int>? _cancelCallback;

    /// <summary>Builds the entry from the game's art; the popup opener creates it by type.</summary>
    public EnterNamePopup(ResourceLibrary resources) : base(nameof(EnterNamePopup))
    {
        blockingImage = Backdrop;
        // The entry greets the player on a fresh start and appears at once, already dimming the lobby.
        blockingImage.Alpha = BackdropAlpha;
        panelPopup = AddChild(Ui.Panel(resources, new Vector2(640, 500), "PanelPopup"));
        panelPopup.AddChild(Ui.Label("Welcome to the table!", 36, new Vector2(580, 46), Ui.Gold, bold: true, name: "Title")).Position = new Vector2(0, 205);
        panelPopup.AddChild(Ui.Label("Choose your avatar and the name the table will call you.", 21, new Vector2(560, 28), Ui.Muted, name: "Subtitle"))
            .Position = new Vector2(0, 165);
        _picker = new AvatarPicker(panelPopup, resources, 62);
        avatar = _picker.Avatar;
        leftArrow = _picker.Left;
        rightArrow = _picker.Right;
        inputField = panelPopup.AddChild(new InputField(new Vector2(420, 58), resources.GetSprite(ArtCatalog.InputBox), "Your name", 26, "InputField"));
        inputField.CharacterLimit = 18;
        inputField.Position = new Vector2(0, -68);
        okButton = panelPopup.AddChild(Ui.Button(resources, "green", "Play", new Vector2(240, 68), 28, "OkButton"));
        okButton.Position = new Vector2(0, -172);
    }

    /// <summary>Shows the first avatar and wires the arrows and OK; there is no opening motion and no sound.</summary>
    public void Initialize(Action<string, int>? okCallBack, Action<int>? cancelCallback)
    {
        _okCallBack = okCallBack;
        _cancelCallback = cancelCallback;
        _picker.Start(Service<UserProfile>().Avatars, 0, () => !IsClosing, () => Play(AppCore.Constants.Sounds.ButtonClick));
        Open();
        okButton.Clicked += OnOkClicked;
    }

    /// <inheritdoc />
    protected override string CloseSound => AppCore.Constants.Sounds.ButtonClick;

    // Enter in the name box plays too. OK is the only way out, so Escape has nothing to cancel.
    /// <inheritdoc />
    protected override Button EnterButton => okButton;

    private void OnOkClicked()
    {
        var entered = inputField.Text.Trim();
        var avatarIndex = currentIndex;
        Close(() =>
        {
            if (entered.Length == 0) _cancelCallback?.Invoke(avatarIndex);
            else _okCallBack?.Invoke(entered, avatarIndex);
        });
    }
}
