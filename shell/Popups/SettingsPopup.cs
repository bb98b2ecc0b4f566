using System.Numerics;
using AppCore.Platform.App;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Profile;

namespace AppCore.Shell;

/// <summary>
/// The settings: the volumes of the sound effects and the music, switches for the bonus reminders, the odds meter, the
/// four-colour deck and the large cards, which styles the bots play and how fast the table animates. A change is stored
/// the moment it is made, so there is nothing to cancel; opening and closing alone store nothing.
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

    /// <summary>The sound effects' volume, 0 to 100 per cent.</summary>
    public Slider soundSlider;

    /// <summary>The music's volume, 0 to 100 per cent.</summary>
    public Slider musicSlider;

    /// <summary>The sound effects' volume as a per cent.</summary>
    public Label soundVolumeLabel;

    /// <summary>The music's volume as a per cent.</summary>
    public Label musicVolumeLabel;

    /// <summary>The four-colour deck's switch.</summary>
    public Toggle fourColourToggle;

    /// <summary>The large cards' switch.</summary>
    public Toggle largeCardsToggle;

    /// <summary>Steps the animation speed on: Normal, Fast, Instant, and round again. Its label shows the speed.</summary>
    public Button speedButton;

    /// <summary>The bonus reminders switch.</summary>
    public Toggle notificationsToggle;

    /// <summary>Steps the opponents setting on: Classic, Mixed, Sharp, and round again. Its label shows the setting.</summary>
    public Button opponentsButton;

    /// <summary>The switch of the odds meter beside the player's cards at the table.</summary>
    public Toggle oddsMeterToggle;

    /// <summary>The game's version and the commit it was built from, for a player who reports a fault.</summary>
    public Label versionLabel;

    private static readonly Vector2 PanelSize = new(1020, 600);
    // Two columns of rows: the sound and the lobby's choices on the left, how the table looks and moves on the right.
    private const float Left = -245, Right = 245;

    /// <summary>Builds the popup from the game's art; the popup opener creates it by type.</summary>
    public SettingsPopup(ResourceLibrary resources) : base(nameof(SettingsPopup), resources, PanelSize)
    {
        blockingFadeArea = Backdrop;
        (startPoint, endPoint, panelRoot) = (SlideStart, SlideEnd, Panel);
        panelRoot.AddChild(Ui.Label("Settings", 38, new Vector2(480, 48), Ui.Gold, bold: true, name: "Title")).Position = new Vector2(0, 252);
        panelRoot.AddChild(Ui.Rule(900)).Position = new Vector2(0, 220);
        (soundSlider, soundVolumeLabel) = VolumeRow(resources, "Sound effects", Left, 162, "SoundSlider");
        (musicSlider, musicVolumeLabel) = VolumeRow(resources, "Music", Left, 82, "MusicSlider");
        notificationsToggle = Row(resources, "Bonus reminders", Left, 2, "NotificationsToggle");
        opponentsButton = StepRow(resources, "Opponents", Left, -78, OpponentsDefault, "Opponents");
        oddsMeterToggle = Row(resources, "Odds meter", Right, 162, "OddsMeterToggle");
        fourColourToggle = Row(resources, "Four-colour deck", Right, 82, "FourColourToggle");
        largeCardsToggle = Row(resources, "Large cards", Right, 2, "LargeCardsToggle");
        speedButton = StepRow(resources, "Animation speed", Right, -78, AnimationSpeed.Normal.ToString(), "Speed");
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
        var options = Service<PlayerOptions>();
        musicSlider.SetValueWithoutNotify(sound.MusicVolume);
        soundSlider.SetValueWithoutNotify(sound.EffectsVolume);
        ShowVolume(musicVolumeLabel, sound.MusicVolume);
        ShowVolume(soundVolumeLabel, sound.EffectsVolume);
        notificationsToggle.SetIsOnWithoutNotify(Service<UserProfile>().IsNotificationsEnabled);
        oddsMeterToggle.SetIsOnWithoutNotify(Service<UserProfile>().IsOddsMeterEnabled);
        fourColourToggle.SetIsOnWithoutNotify(options.FourColourDeck);
        largeCardsToggle.SetIsOnWithoutNotify(options.LargeCards);
        ShowSpeed(options.AnimationSpeed);
        oddsMeterToggle.ValueChanged += OnOddsMeterToggleValueChanged;
        soundSlider.ValueChanged += OnSoundSliderValueChanged;
        musicSlider.ValueChanged += OnMusicSliderValueChanged;
        notificationsToggle.ValueChanged += OnNotificationsToggleValueChanged;
        fourColourToggle.ValueChanged += OnFourColourToggleValueChanged;
        largeCardsToggle.ValueChanged += OnLargeCardsToggleValueChanged;
        speedButton.Clicked += OnSpeedButtonClicked;
        ShowOpponents(Service<UserProfile>().Opponents);
        opponentsButton.Clicked += OnOpponentsButtonClicked;
        closeBtn.Clicked += OnCloseButtonClicked;
    }

    /// <summary>Sets the effects' volume, then plays "Toggle" at it, so the player hears how loud he chose.</summary>
    public void OnSoundSliderValueChanged(float value)
    {
        var sound = Service<SoundManager>();
        sound.SetEffectsVolume((int)MathF.Round(value));
        ShowVolume(soundVolumeLabel, sound.EffectsVolume);
        Play(AppCore.Constants.Sounds.Toggle);
    }

    /// <summary>Sets the music's volume; the music playing is what the player hears it by.</summary>
    public void OnMusicSliderValueChanged(float value)
    {
        var sound = Service<SoundManager>();
        sound.SetMusicVolume((int)MathF.Round(value));
        ShowVolume(musicVolumeLabel, sound.MusicVolume);
    }

    /// <summary>Plays "Toggle" and switches the four-colour deck; the cards turned from now on show it.</summary>
    public void OnFourColourToggleValueChanged(bool value)
    {
        Play(AppCore.Constants.Sounds.Toggle);
        Service<PlayerOptions>().SetFourColourDeck(value);
    }

    /// <summary>Plays "Toggle" and switches the large cards.</summary>
    public void OnLargeCardsToggleValueChanged(bool value)
    {
        Play(AppCore.Constants.Sounds.Toggle);
        Service<PlayerOptions>().SetLargeCards(value);
    }

    /// <summary>Plays "Toggle" and steps the animation speed on; the table's next timed step goes at it.</summary>
    public void OnSpeedButtonClicked()
    {
        Play(AppCore.Constants.Sounds.Toggle);
        var options = Service<PlayerOptions>();
        var next = (AnimationSpeed)(((int)options.AnimationSpeed + 1) % Enum.GetValues<AnimationSpeed>().Length);
        options.SetAnimationSpeed(next);
        ShowSpeed(next);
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

    private void ShowSpeed(AnimationSpeed value)
    {
        if (speedButton.Label != null) speedButton.Label.Text = value.ToString();
    }

    private static void ShowVolume(Label label, int percent) => label.Text = percent + " %";

    private Button StepRow(ResourceLibrary resources, string caption, float x, float y, string shown, string name)
    {
        var row = panelRoot.AddChild(Ui.DarkPanel(resources, new Vector2(460, 64), name + "Row"));
        row.Position = new Vector2(x, y);
        var label = row.AddChild(Ui.Label(caption, 26, new Vector2(300, 34), name: "Caption"));
        label.Alignment = TextAlign.Left;
        label.Position = new Vector2(-56, 0);
        var button = row.AddChild(Ui.Button(resources, "blue", shown, new Vector2(130, 46), 22f, name + "Button"));
        button.Position = new Vector2(150, 0);
        return button;
    }

    private (Slider Slider, Label Percent) VolumeRow(ResourceLibrary resources, string caption, float x, float y, string name)
    {
        var row = panelRoot.AddChild(Ui.DarkPanel(resources, new Vector2(460, 64), name + "Row"));
        row.Position = new Vector2(x, y);
        var label = row.AddChild(Ui.Label(caption, 26, new Vector2(190, 34), name: "Caption"));
        label.Alignment = TextAlign.Left;
        label.Ellipsize = true;
        label.Position = new Vector2(-115, 0);
        var slider = row.AddChild(new Slider(new Vector2(150, 16), resources.GetSprite(ArtCatalog.SliderTrack),
            resources.GetSprite(ArtCatalog.SliderFill), resources.GetSprite(ArtCatalog.SliderHandle), name: name)
        {
            MinValue = 0,
            MaxValue = StoredVolume.Full,
            WholeNumbers = true,
        });
        slider.Position = new Vector2(75, 0);
        var percent = row.AddChild(Ui.Label("", 22, new Vector2(64, 30), Ui.Muted, name: "Percent"));
        percent.Alignment = TextAlign.Right;
        percent.Position = new Vector2(190, 0);
        return (slider, percent);
    }

    private static readonly string OpponentsDefault = Opponents.Mixed.ToString();

    private Toggle Row(ResourceLibrary resources, string caption, float x, float y, string name)
    {
        var row = panelRoot.AddChild(Ui.DarkPanel(resources, new Vector2(460, 64), name + "Row"));
        row.Position = new Vector2(x, y);
        var label = row.AddChild(Ui.Label(caption, 26, new Vector2(300, 34), name: "Caption"));
        label.Alignment = TextAlign.Left;
        label.Position = new Vector2(-56, 0);
        var toggle = row.AddChild(new Toggle(resources.GetSprite(ArtCatalog.ToggleOff), resources.GetSprite(ArtCatalog.ToggleOn), true, name));
        toggle.Position = new Vector2(170, 0);
        return toggle;
    }
}
