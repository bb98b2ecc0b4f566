using System.Numerics;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Profile;

namespace AppCore.Shell;

/// <summary>
/// The strip at the top of the lobby: the player's avatar, name and chips, and the buttons for the profile, the
/// settings, the achievements and leaving the game. Between <see cref="Initialize"/> and
/// <see cref="UnsubscribeEvents"/> it follows every change of the profile.
/// </summary>
public sealed class ProfileBar : Node
{
    /// <summary>The gap between the name and the edges of its background, both sides together.</summary>
    public const float NameMargin = 30;

    /// <summary>The widest the name may be drawn: its background then ends short of the chips.</summary>
    public const float NameMaxWidth = 315;

    /// <summary>The avatar picture.</summary>
    public Image avatarImg;

    /// <summary>The name label.</summary>
    public Label nicknameTxt;

    /// <summary>The chip label.</summary>
    public Label moneyTxt;

    /// <summary>Opens the profile editor.</summary>
    public Button profileBtn;

    /// <summary>Asks whether to leave the game.</summary>
    public Button exitButton;

    /// <summary>Opens the settings.</summary>
    public Button settingsButton;

    /// <summary>The background behind the name, sized to it.</summary>
    public Image nickNameBGPanel;

    /// <summary>Not used: the margin is <see cref="NameMargin"/>.</summary>
    public float addingSpaceBar;

    /// <summary>Opens the achievements panel; wired here, where the bar is built.</summary>
    public Button achievementsButton;

    private UserProfile? _profile;
    private AppCore.Platform.Stage? _stage;

    /// <summary>Builds the bar from the game's art, across the top of the screen.</summary>
    public ProfileBar(ResourceLibrary resources) : base(nameof(ProfileBar))
    {
        Size = new Vector2(Ui.Screen.X, 96);
        var strip = AddChild(new Image(null, "Strip") { Size = Size, Color = new Color(0.03f, 0.04f, 0.08f, 0.78f) });
        strip.AddChild(new Image(null, "Edge") { Size = new Vector2(Size.X, 2), Color = Ui.Gold.WithAlpha(0.45f), RaycastTarget = false })
            .Position = new Vector2(0, -Size.Y / 2 + 1);

        var left = -Ui.Screen.X / 2;
        profileBtn = AddChild(new Button(resources.GetSprite(ArtCatalog.AvatarFrame), null, name: "ProfileButton") { Size = new Vector2(80, 80) });
        profileBtn.Position = new Vector2(left + 58, 0);
        avatarImg = profileBtn.AddChild(new Image(null, "Avatar") { Size = new Vector2(70, 70), RaycastTarget = false, PreserveAspect = true });

        nickNameBGPanel = AddChild(Ui.DarkPanel(resources, new Vector2(200, 46), "NameBackground"));
        nickNameBGPanel.Pivot = new Vector2(0, 0.5f);
        nickNameBGPanel.RaycastTarget = false;
        nickNameBGPanel.Position = new Vector2(left + 110, 0);
        nicknameTxt = AddChild(Ui.Label("", 26, new Vector2(100, 34), bold: true, name: "Nickname"));
        nicknameTxt.Pivot = new Vector2(0, 0.5f);
        nicknameTxt.Alignment = TextAlign.Left;
        nicknameTxt.Position = new Vector2(left + 110 + NameMargin / 2, 0);
        nicknameTxt.Ellipsize = true;

        var chips = AddChild(Ui.DarkPanel(resources, new Vector2(250, 54), "ChipsBackground"));
        chips.Position = new Vector2(-40, 0);
        chips.RaycastTarget = false;
        chips.AddChild(new Image(resources.GetSprite(ArtCatalog.Coin), "Coin") { Size = new Vector2(38, 38), RaycastTarget = false })
            .Position = new Vector2(-95, 0);
        moneyTxt = chips.AddChild(Ui.Label("0", 32, new Vector2(170, 40), Ui.Gold, bold: true, name: "Money"));
        moneyTxt.Position = new Vector2(18, 0);
        moneyTxt.Ellipsize = true;

        var right = Ui.Screen.X / 2;
        exitButton = AddChild(Ui.Button(resources, "red", "Exit", new Vector2(110, 54), 22, "ExitButton"));
        exitButton.Position = new Vector2(right - 70, 0);
        settingsButton = AddChild(Ui.Button(resources, "blue", "Settings", new Vector2(140, 54), 22, "SettingsButton"));
        settingsButton.Position = new Vector2(right - 205, 0);
        achievementsButton = AddChild(Ui.Button(resources, "purple", "Awards", new Vector2(130, 54), 22, "AchievementsButton"));
        achievementsButton.Position = new Vector2(right - 350, 0);
        achievementsButton.Clicked += OnAwardsButtonClicked;
    }

    /// <summary>Shows the profile's name, avatar and chips and starts following the profile.</summary>
    public void Initialize()
    {
        var profile = _profile = Service<UserProfile>();
        OnUserNameChanged(profile.nickname);
        avatarImg.Sprite = profile.avatarPlayer?.sprite;
        moneyTxt.Text = MoneyText.ParseMoney(profile.money);
        SubscribeEvents();
    }

    /// <summary>Attaches the button handlers and the profile's events; attaching twice attaches once.</summary>
    public void SubscribeEvents()
    {
        UnsubscribeEvents();
        settingsButton.Clicked -= OnSettingsButtonClicked;
        profileBtn.Clicked += OnProfileBtnClicked;
        exitButton.Clicked += OnExitButtonClicked;
        settingsButton.Clicked += OnSettingsButtonClicked;
        _profile ??= Service<UserProfile>();
        _profile.OnAvatarUrlChanged += OnAvatarURLChanged;
        _profile.OnMoneyChange += OnMoneyChanged;
        _profile.OnUserNameChanged += OnUserNameChanged;
    }

    /// <summary>Detaches the profile's events and the profile and exit buttons.</summary>
    public void UnsubscribeEvents()
    {
        profileBtn.Clicked -= OnProfileBtnClicked;
        exitButton.Clicked -= OnExitButtonClicked;
        if (_profile is null) return;
        _profile.OnAvatarUrlChanged -= OnAvatarURLChanged;
        _profile.OnMoneyChange -= OnMoneyChanged;
        _profile.OnUserNameChanged -= OnUserNameChanged;
    }

    /// <summary>Shows the new name, cut to <see cref="NameMaxWidth"/> when longer, and fits its background to it.</summary>
    public void OnUserNameChanged(string newValue)
    {
        nicknameTxt.Text = newValue;
        nicknameTxt.FitToText();
        nicknameTxt.Size = nicknameTxt.Size with { X = Math.Min(nicknameTxt.Size.X, NameMaxWidth) };
        nickNameBGPanel.Size = nickNameBGPanel.Size with { X = nicknameTxt.Size.X + NameMargin };
    }

    /// <summary>Shows the profile's avatar.</summary>
    public void OnAvatarURLChanged() => avatarImg.Sprite = Profile.avatarPlayer?.sprite;

    /// <summary>Counts the chip label from <paramref name="prevValue"/> to <paramref name="curValue"/> over 0.6 s, after 0.1 s.</summary>
    public void OnMoneyChanged(long curValue, long prevValue)
    {
        moneyTxt.TweenNumber(prevValue, curValue, 0.6, value => moneyTxt.Text = MoneyText.ParseMoney((long)Math.Truncate(value)), "money")
            .Delay(0.1);
    }

    /// <summary>Opens the profile editor at the player's avatar; OK renames the player and sets the avatar.</summary>
    public void OnProfileBtnClicked()
    {
        var profile = Profile;
        var index = Array.FindIndex(profile.avatarsData.avatars, a => ReferenceEquals(a, profile.avatarPlayer));
        Manager.CreateProfilePopup(index, profile.nickname, (name, avatarIndex) =>
        {
            profile.SetNickname(name);
            profile.SetPlayerAvatar(avatarIndex);
        }, null);
    }

    /// <summary>Opens the settings.</summary>
    public void OnSettingsButtonClicked() => Manager.CreateSettingsPopup();

    /// <summary>Opens the achievements panel.</summary>
    public void OnAwardsButtonClicked() => Manager.ShowAchievementsPopup();

    /// <summary>Asks whether to leave; OK quits the game, Cancel leaves it running.</summary>
    public void OnExitButtonClicked()
    {
        var stage = Live;
        stage.Services.Get<PopupOpener>().ShowAlertPopup("Quit", "Are you sure you want to exit?",
            () => stage.App.Quit(),
            () => stage.Log.Debug("cancel button clicked"));
    }

    /// <inheritdoc />
    protected override void OnAwake() => _stage = Stage;

    // The profile followed since Initialize, or the game's when the bar is used before that.
    private UserProfile Profile => _profile ??= Service<UserProfile>();

    private PopupOpener Manager => Live.Services.Get<PopupOpener>();

    // The stage the bar woke on: a dialog's answer can come after the lobby has moved the bar around.
    private AppCore.Platform.Stage Live =>
        Stage ?? _stage ?? throw new InvalidOperationException("The profile bar was used before it joined the stage.");

    /// <inheritdoc />
    protected override void OnDestroyed() => UnsubscribeEvents();
}
