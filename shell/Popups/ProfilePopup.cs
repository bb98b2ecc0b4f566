using System.Numerics;
using AppCore.Engine;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Profile;
using AppCore.Profile.Statistics;

namespace AppCore.Shell;

/// <summary>
/// The profile editor: the player browses the avatars with the arrows and types a new name. OK hands the name (the
/// old one when the entry is left empty) and the avatar to its callback at once, then the editor slides out.
/// </summary>
public sealed class ProfilePopup : Popup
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

    /// <summary>Opens the Statistics page.</summary>
    public Button statisticsButton;

    /// <summary>The player's statistics, shown in place of the editor.</summary>
    public StatisticsPage statisticsPage;

    /// <summary>The position of the avatar shown in <see cref="sprites"/>.</summary>
    public int currentIndex => _picker.Index;

    /// <summary>The avatars to choose from: the profile's avatar table.</summary>
    public AvatarSettings[] sprites => _picker.Avatars;

    private static readonly Vector2 PanelSize = new(640, 470);
    private readonly AvatarPicker _picker;
    private string _name = "";
    private Action<string, int>? _okCallBack;
    private Action? _cancelCallback;

    /// <summary>Builds the editor from the game's art; the popup opener creates it by type.</summary>
    public ProfilePopup(ResourceLibrary resources) : base(nameof(ProfilePopup))
    {
        blockingImage = Backdrop;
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
        // The current name stands in the box as its placeholder, and a name from elsewhere may be longer than one typed here.
        placeHolderInputField.Ellipsize = true;
        var buttons = panelPopup.AddChild(new Row("Buttons") { Position = new Vector2(0, -170), Spacing = 30 });
        okButton = buttons.AddChild(Ui.Button(resources, "green", "Save", new Vector2(200, 64), name: "OkButton"));
        cancelButton = buttons.AddChild(Ui.Button(resources, "red", "Cancel", new Vector2(200, 64), name: "CancelButton"));
        statisticsButton = panelPopup.AddChild(Ui.Button(resources, "purple", "Statistics", new Vector2(150, 46), 20, name: "StatisticsButton"));
        statisticsButton.Position = new Vector2(225, 190);
        statisticsPage = AddChild(new StatisticsPage(resources));
        statisticsPage.Active = false;
    }

    /// <summary>True while the Statistics page stands in place of the editor.</summary>
    public bool ShowsStatistics => statisticsPage.Active;

    /// <summary>Shows avatar <paramref name="index"/> and <paramref name="name"/> as the placeholder, slides in and wires the buttons.</summary>
    public void Initialize(int index, string name, Action<string, int>? okCallBack, Action? cancelCallback)
    {
        _name = name;
        _okCallBack = okCallBack;
        _cancelCallback = cancelCallback;
        _picker.Start(Service<UserProfile>().Avatars, index, () => !IsClosing, () => Play(AppCore.Constants.Sounds.ButtonClick));
        placeHolderInputField.Text = name;
        Open();
        okButton.Clicked += OnOkClicked;
        cancelButton.Clicked += OnCancelClicked;
        statisticsButton.Clicked += () => ShowStatistics(true);
        statisticsPage.BackButton.Clicked += () => ShowStatistics(false);
    }

    /// <inheritdoc />
    protected override string CloseSound => AppCore.Constants.Sounds.ButtonClick;

    // Enter keeps the choice and Escape leaves everything as it was, as the two buttons do.
    /// <inheritdoc />
    protected override Button EnterButton => ShowsStatistics ? statisticsPage.BackButton : okButton;

    /// <inheritdoc />
    protected override Button EscapeButton => ShowsStatistics ? statisticsPage.BackButton : cancelButton;

    // The caller hears the choice at once, so the bar behind already shows it while the editor slides away.
    /// <inheritdoc />
    protected override bool AnswersBeforePopOut => true;

    /// <inheritdoc />
    protected override void PopIn() => SlideIn(panelPopup, endPoint, PopupTiming.Standard, Ease.OutQuad);

    /// <inheritdoc />
    protected override void PopOut(Action done) => SlideOut(panelPopup, startPoint, PopupTiming.Standard, done, Ease.OutQuad);

    // The page takes the editor's place in the open popup, so the name typed so far waits there on the way back.
    private void ShowStatistics(bool show)
    {
        if (IsClosing) return;
        Play(AppCore.Constants.Sounds.ButtonClick);
        if (show) statisticsPage.Show(Service<PlayerStatistics>());
        statisticsPage.Position = endPoint.Position;
        statisticsPage.Active = show;
        panelPopup.Active = !show;
    }

    private void OnOkClicked()
    {
        var entered = inputField.Text.Trim();
        var chosen = entered.Length == 0 ? _name : entered;
        var avatarIndex = currentIndex;
        Close(() => _okCallBack?.Invoke(chosen, avatarIndex));
    }

    private void OnCancelClicked() => Close(_cancelCallback);
}
