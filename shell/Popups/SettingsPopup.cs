using System.Numerics;
using AppCore.Platform.App;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Profile;

namespace AppCore.Shell;

/// <summary>
/// The settings: switches for the sound effects, the music, the bonus reminders and the odds meter, and which styles the
/// bots play. A change is stored the moment it is made, so there is nothing to cancel; opening and closing alone store nothing.
/// </summary>
public sealed class SettingsPopup : SlidingPopup
{
    /// <summary>Closes the popup.</summary>
    public Button closeBtn;

    /// <summary>The dimming backdrop.</summary>
    public Image blockingFadeArea;

    /// <summary>The sliding panel.</summary>
    public Node panelRoot;

    /// <summary>Where the panel rests hidden.</summary>
    public Node startPoint;

    /// <summary>Where the panel rests shown.</summary>
    public Node endPoint;

    /// <summary>The sound effects switch.</summary>
    public Toggle soundToogle;

    /// <summary>The music switch.</summary>
    public Toggle musicToogle;

    /// <summary>The bonus reminders switch.</summary>
    public Toggle notificationsToggle;

    /// <summary>Steps the opponents setting on: Classic, Mixed, Sharp, and round again. Its label shows the setting.</summary>
    public Button opponentsButton;

    /// <summary>The switch of the odds meter beside the player's cards at the table.</summary>
    public Toggle oddsMeterToggle;

    /// <summary>The game's version and the commit it was built from, for a player who reports a fault.</summary>
    public Label versionLabel;

    private static readonly Vector2 PanelSize = new(560, 600);

    /// <summary>Builds the popup from the game's art; the popup opener creates it by type.</summary>
    public SettingsPopup(ResourceLibrary resources) : base(nameof(SettingsPopup), resources, PanelSize)
    {
        blockingFadeArea = Backdrop;
        (startPoint, endPoint, panelRoot) = (SlideStart, SlideEnd, Panel);
        panelRoot.AddChild(Ui.Label("Settings", 38, new Vector2(480, 48), Ui.Gold, bold: true, name: "Title")).Position = new Vector2(0, 252);
        panelRoot.AddChild(Ui.Rule(440)).Position = new Vector2(0, 220);
        soundToogle = Row(resources, "Sound effects", 162, "SoundToggle");
        musicToogle = Row(resources, "Music", 82, "MusicToggle");
        notificationsToggle = Row(resources, "Bonus reminders", 2, "NotificationsToggle");
        opponentsButton = OpponentsRow(resources, -78);
        oddsMeterToggle = Row(resources, "Odds meter", -158, "OddsMeterToggle");
        versionLabel = panelRoot.AddChild(Ui.Label("", 16, new Vector2(440, 20), Ui.Muted, name: "Version"));
        versionLabel.Position = new Vector2(0, -203);
        closeBtn = panelRoot.AddChild(Ui.Button(resources, "blue", "Done", new Vector2(200, 62), name: "CloseButton"));
        closeBtn.Position = new Vector2(0, -246);
    }

    /// <summary>Plays "Popup", slides in, shows the stored switches and only then listens to them.</summary>
    public void Initialize()
    {
        Open();
        versionLabel.Text = "Version " + Service<BuildVersion>();
        var sound = Service<SoundManager>();
        musicToogle.SetIsOnWithoutNotify(sound.IsMusicEnabled);
        notificationsToggle.SetIsOnWithoutNotify(Service<UserProfile>().IsNotificationsEnabled);
        soundToogle.SetIsOnWithoutNotify(sound.IsFXEnabled);
        oddsMeterToggle.SetIsOnWithoutNotify(Service<UserProfile>().IsOddsMeterEnabled);
        oddsMeterToggle.ValueChanged += OnOddsMeterToggleValueChanged;
        soundToogle.ValueChanged += OnSoundToggleValueChanged;
        musicToogle.ValueChanged += OnMusicToggleValueChanged;
        notificationsToggle.ValueChanged += OnNotificationsToggleValueChanged;
        ShowOpponents(Service<UserProfile>().Opponents);
        opponentsButton.Clicked += OnOpponentsButtonClicked;
        closeBtn.Clicked += OnCloseButtonClicked;
    }

    /// <summary>Plays "Toggle" and switches the sound effects.</summary>
    public void OnSoundToggleValueChanged(bool value)
    {
        Play(AppCore.Constants.Sounds.Toggle);
        Service<SoundManager>().FXSetActive(value);
    }

    /// <summary>Plays "Toggle" and switches the music.</summary>
    public void OnMusicToggleValueChanged(bool value)
    {
        Play(AppCore.Constants.Sounds.Toggle);
        Service<SoundManager>().MusicSetActive(value);
    }

    /// <summary>Plays "Toggle" and switches the bonus reminders.</summary>
    public void OnNotificationsToggleValueChanged(bool value)
    {
        Play(AppCore.Constants.Sounds.Toggle);
        Service<UserProfile>().NotificationSetActive(value ? 1 : 0);
    }

    /// <summary>Plays "Toggle" and steps the opponents setting on; bots that sit down from now on are dealt by it.</summary>
    public void OnOpponentsButtonClicked()
    {
        Play(AppCore.Constants.Sounds.Toggle);
        var profile = Service<UserProfile>();
        var next = (Opponents)(((int)profile.Opponents + 1) % Enum.GetValues<Opponents>().Length);
        profile.SetOpponents(next);
        ShowOpponents(next);
    }

    /// <summary>Plays "Toggle" and switches the odds meter.</summary>
    public void OnOddsMeterToggleValueChanged(bool value)
    {
        Play(AppCore.Constants.Sounds.Toggle);
        Service<UserProfile>().OddsMeterSetActive(value);
    }

    /// <summary>Plays "PopupClose", slides out and removes the popup.</summary>
    public void OnCloseButtonClicked() => Close(null);

    // Every change is stored as it is made, so Done is both the default and the way back.
    /// <inheritdoc />
    protected override Button EnterButton => closeBtn;

    /// <inheritdoc />
    protected override Button EscapeButton => closeBtn;

    private void ShowOpponents(Opponents value)
    {
        if (opponentsButton.Label != null) opponentsButton.Label.Text = value.ToString();
    }

    private Button OpponentsRow(ResourceLibrary resources, float y)
    {
        var row = panelRoot.AddChild(Ui.DarkPanel(resources, new Vector2(460, 64), "OpponentsRow"));
        row.Position = new Vector2(0, y);
        var label = row.AddChild(Ui.Label("Opponents", 26, new Vector2(300, 34), name: "Caption"));
        label.Alignment = TextAlign.Left;
        label.Position = new Vector2(-56, 0);
        var button = row.AddChild(Ui.Button(resources, "blue", OpponentsDefault, new Vector2(130, 46), 22f, "OpponentsButton"));
        button.Position = new Vector2(150, 0);
        return button;
    }

    private static readonly string OpponentsDefault = Opponents.Mixed.ToString();

    private Toggle Row(ResourceLibrary resources, string caption, float y, string name)
    {
        var row = panelRoot.AddChild(Ui.DarkPanel(resources, new Vector2(460, 64), name + "Row"));
        row.Position = new Vector2(0, y);
        var label = row.AddChild(Ui.Label(caption, 26, new Vector2(300, 34), name: "Caption"));
        label.Alignment = TextAlign.Left;
        label.Position = new Vector2(-56, 0);
        var toggle = row.AddChild(new Toggle(resources.GetSprite(ArtCatalog.ToggleOff), resources.GetSprite(ArtCatalog.ToggleOn), true, name));
        toggle.Position = new Vector2(170, 0);
        return toggle;
    }
}
