using System.Globalization;
using System.Numerics;
using AppCore.Backend;
using AppCore.Bonus;
using AppCore.Platform.Audio;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Profile;
using AppCore.Profile.Tournaments;
using AppCore.Shell;

namespace AppCore.Lobby;

/// <summary>
/// The lobby, the scene between tables: one tile per level, locked while the chips do not reach its minimum buy-in,
/// the profile bar, the store button and the two bonus bars. It claims the chips the backend holds for the player as
/// it opens, and asks a new player for a name and an avatar once.
/// </summary>
public sealed partial class LobbyController : Node
{
    /// <summary>The scene a level is played in.</summary>
    public const string TableScene = "PK";

    /// <summary>The start of the name a player who skips the first-run entry gets.</summary>
    public const string FallbackNamePrefix = "FeltBadger";

    /// <summary>The tiles, tile i showing level i.</summary>
    public LobbyGameItem[] gameItems;

    /// <summary>The profile bar across the top.</summary>
    public ProfileBar profileBar;

    /// <summary>Opens the chip store.</summary>
    public Button buyButton;

    /// <summary>Opens the list of the publisher's other games.</summary>
    public Button moreGamesButton;

    /// <summary>Opens the hand history viewer.</summary>
    public Button historyButton;

    /// <summary>The scratch card's bar.</summary>
    public TimedBonusBar scratchBar;

    /// <summary>The golden piggy's bar.</summary>
    public TimedBonusBar goldenPiggyBar;

    /// <summary>The lucky wheel's bar.</summary>
    public TimedBonusBar wheelBar;

    /// <summary>The lobby's music.</summary>
    public AudioClip? lobbyMusicClip;

    private UserProfile? _profile;
    private bool _subscribed;

    /// <summary>Builds the lobby's widgets from the game's art, one tile per level of <paramref name="levelCount"/>, around the bonus bars given.</summary>
    public LobbyController(ResourceLibrary resources, int levelCount, TimedBonusBar piggyBar, TimedBonusBar scratchCardBar, TimedBonusBar luckyWheelBar)
        : base(nameof(LobbyController))
    {
        Size = Ui.Screen;
        profileBar = AddChild(new ProfileBar(resources));
        profileBar.Anchor = Anchors.TopCentre;
        profileBar.Position = new Vector2(0, -profileBar.Size.Y / 2);

        // The tiles are drawn at a little over two thirds of their size, and take that much room in their row.
        gameItems = new LobbyGameItem[levelCount];
        var tiles = AddChild(new Row("Tiles") { Position = new Vector2(0, 48), Spacing = 20, UseChildScale = true });
        for (var i = 0; i < levelCount; i++)
        {
            var tile = new LobbyGameItem(resources, "Level" + i) { Scale = new Vector2(0.68f) };
            gameItems[i] = tiles.AddChild(tile);
        }

        var bars = AddChild(new Row("Bonuses") { Position = new Vector2(0, -232), Spacing = 50 });
        goldenPiggyBar = bars.AddChild(piggyBar);
        scratchBar = bars.AddChild(scratchCardBar);
        // The store button takes a bar's place, centred in it, so the row stands symmetric about the scratch card.
        var storeSlot = bars.AddChild(new Node("StoreSlot") { Size = TimedBonusBar.BarSize });
        buyButton = storeSlot.AddChild(Ui.Button(resources, "gold", "Chip Store", new Vector2(260, 76), 30, "BuyButton"));
        moreGamesButton = AddChild(Ui.Button(resources, "purple", "More games", new Vector2(200, 56), 24, "MoreGamesButton"));
        moreGamesButton.Anchor = Anchors.BottomRight;
        moreGamesButton.Position = new Vector2(-120, 40);
        historyButton = AddChild(Ui.Button(resources, "blue", "History", new Vector2(200, 56), 24, "HistoryButton"));
        historyButton.Anchor = Anchors.BottomLeft;
        historyButton.Position = new Vector2(120, 40);
        // Between History and More games: the middle of the lobby belongs to the tiles and the bonus bars.
        tournamentRow = AddChild(new Row("Tournaments") { Anchor = Anchors.BottomCentre, Position = new Vector2(0, 40), Spacing = 12 });
        tournamentRow.AddChild(Ui.Label("Tournaments", 24, new Vector2(150, 40), Ui.Gold, bold: true, name: "TournamentsTitle"));
        foreach (var kind in SitAndGo.All)
        {
            var button = tournamentRow.AddChild(Ui.Button(resources, "blue", kind.Name, new Vector2(180, 52), 22, "Tournament-" + kind.Id));
            button.Clicked += () => OnTournamentClicked(kind);
            tournamentButtons.Add(button);
        }
        resumeButton = tournamentRow.AddChild(Ui.Button(resources, "green", "Resume", new Vector2(180, 52), 22, "ResumeTournament"));
        resumeButton.Clicked += OnResumeClicked;
        wheelBar = AddChild(luckyWheelBar);
        wheelBar.Position = new Vector2(0, -120);
        lobbyMusicClip = resources.GetClip(SoundNames.LobbyMusic);
    }

    private UserProfile Profile => _profile ??= Service<UserProfile>();

    /// <summary>The "Tournaments" row: the three sit-and-gos, or "Resume" while one is open.</summary>
    public readonly Row tournamentRow;

    /// <summary>The sit-and-gos' buttons, cheapest first.</summary>
    public readonly List<Button> tournamentButtons = new();

    /// <summary>Goes back to the sit-and-go the player has entered.</summary>
    public readonly Button resumeButton;

    private void ShowTournaments()
    {
        var open = Service<TournamentLedger>().HasOpen;
        foreach (var button in tournamentButtons) button.Active = !open;
        resumeButton.Active = open;
    }

    /// <summary>A sit-and-go was picked: what it is and costs is said first, and the buy-in is taken on entering.</summary>
    public void OnTournamentClicked(SitAndGo kind)
    {
        var popups = Service<PopupOpener>();
        Service<SoundManager>().PlaySound(AppCore.Constants.Sounds.ButtonClick);
        if (Profile.money < kind.BuyIn)
        {
            popups.ShowAlertPopup("Insufficient Funds", "The Buy-In for " + kind.Name + " is " + MoneyText.ParseMoney(kind.BuyIn) + ". Would you like to buy some chips?",
                OpenStore, () => { }).Answers("Store", "Not now");
            return;
        }
        var schedule = BlindSchedule.Default;
        popups.ShowAlertPopup(kind.Name, "Six players with " + ChipText.Whole(SitAndGo.StartingStack) + " chips each; the blinds go up every " + schedule.HandsPerLevel +
            " hands. Buy-In " + MoneyText.ParseMoney(kind.BuyIn) + ": the last three share " + MoneyText.ParseMoney(kind.Pool) + " (50 / 30 / 20 %).", () =>
        {
            if (Service<TournamentLedger>().Enter(kind) is null)
            {
                ShowTournaments();
                return;
            }
            EnterTournament();
        }, () => { }).Answers("Enter", "Not now");
    }

    /// <summary>Goes back to the stored sit-and-go.</summary>
    public void OnResumeClicked()
    {
        Service<SoundManager>().PlaySound(AppCore.Constants.Sounds.ButtonClick);
        EnterTournament();
    }

    private void EnterTournament()
    {
        if (Stage!.Scenes.Has(AppCore.Constants.Scenes.Tournament))
        {
            profileBar.UnsubscribeEvents();
            UnSubscribeEvents();
        }
        Service<GameManager>().LoadAsyncScene(AppCore.Constants.Scenes.Tournament);
    }

    /// <summary>Starts the lobby: listeners, music, the claim, the tiles, then the first-run entry or the bars.</summary>
    public void Initialize()
    {
        SubscribeEvents();
        Service<SoundManager>().SetMusic(lobbyMusicClip);
        // The game manager credits claimed chips before it shows them, so a game closed on the notice keeps them.
        Service<GrantedChips>().ClaimGrantedChips();
        var profile = Profile;
        var levels = profile.GameLevelSettings.gameSettings;
        for (var i = 0; i < gameItems.Length && i < levels.Length; i++)
            gameItems[i].Iniitialize(levels[i], profile.money < levels[i].minBuyIn);
        for (var i = levels.Length; i < gameItems.Length; i++) gameItems[i].Active = false;
        ShowTournaments();

        if (!profile.FirstLaunch)
        {
            OnShow();
            return;
        }
        Stage!.Log.Debug("Firstlaunch");
        profileBar.Active = false;
        Service<PopupOpener>().CreateEnterYourNamePopup(OnNameChosen, OnNameSkipped);
        // Stored and flushed at once: the entry is offered once even if the game closes before it is answered.
        profile.MarkFirstLaunchOffered();
    }

    /// <summary>The profile bar, then the scratch card's bar, then the golden piggy's.</summary>
    public void OnShow()
    {
        profileBar.Active = true;
        profileBar.Initialize();
        scratchBar.Show();
        goldenPiggyBar.Show();
        wheelBar.Show();
    }

    /// <summary>Opens the store with the backend's chip packs.</summary>
    public void OnBuyButtonClicked()
    {
        Service<SoundManager>().PlaySound(AppCore.Constants.Sounds.ButtonClick);
        OpenStore();
    }

    /// <summary>A tile was tapped: a locked level offers the store, an open one is entered.</summary>
    public void OnGameItemButtonClicked(LobbyGameItem item, GameSettings gameData)
    {
        if (item.isLocked)
        {
            Service<PopupOpener>().ShowAlertPopup("Insufficient Funds",
                "The minimum Buy-In for this level is " + MoneyText.ParseMoney(gameData.minBuyIn) + ". Would you like to buy some chips?",
                OpenStore, () => { }).Answers("Store", "Not now");
            return;
        }
        Service<SoundManager>().PlaySound(AppCore.Constants.Sounds.ButtonClick);
        var tableThere = Stage!.Scenes.Has(TableScene);
        // Without a table in this build the scene manager reports the failed load and the lobby stays: it must stay
        // usable, so it keeps listening.
        if (tableThere)
        {
            profileBar.UnsubscribeEvents();
            UnSubscribeEvents();
        }
        var profile = Profile;
        // Levels are told apart by their minimum buy-in.
        profile.CurrentLevelGameSettings = Array.Find(profile.GameLevelSettings.gameSettings, l => l.minBuyIn == gameData.minBuyIn) ?? gameData;
        Stage!.Log.Info("Entering the level " + gameData.name + " with " + ChipText.Whole(profile.money) + " chips");
        Service<GameManager>().LoadAsyncScene(TableScene);
    }

    /// <summary>Every tile's lock follows the chips: locked exactly while they are below its minimum buy-in.</summary>
    public void OnMoneyChanged(long curValue, long prevValue)
    {
        foreach (var item in gameItems)
            if (item.info is { } level) item.isLocked = curValue < level.minBuyIn;
    }

    /// <summary>Listens to the chips, the tiles and the store button.</summary>
    public void SubscribeEvents()
    {
        if (_subscribed) return;
        _subscribed = true;
        Profile.OnMoneyChange += OnMoneyChanged;
        foreach (var item in gameItems) item.OnGameButtonClick += OnGameItemButtonClicked;
        buyButton.Clicked += OnBuyButtonClicked;
        moreGamesButton.Clicked += OnMoreGamesButtonClicked;
        historyButton.Clicked += OnHistoryButtonClicked;
    }

    /// <summary>Stops listening.</summary>
    public void UnSubscribeEvents()
    {
        if (!_subscribed) return;
        _subscribed = false;
        Profile.OnMoneyChange -= OnMoneyChanged;
        foreach (var item in gameItems) item.OnGameButtonClick -= OnGameItemButtonClicked;
        buyButton.Clicked -= OnBuyButtonClicked;
        moreGamesButton.Clicked -= OnMoreGamesButtonClicked;
        historyButton.Clicked -= OnHistoryButtonClicked;
    }

    /// <summary>Opens the hand history viewer.</summary>
    public void OnHistoryButtonClicked()
    {
        Service<SoundManager>().PlaySound(AppCore.Constants.Sounds.ButtonClick);
        Service<PopupOpener>().CreateHandHistoryPopup();
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        UnSubscribeEvents();
        profileBar.UnsubscribeEvents();
    }

    private void OpenStore() => Service<PopupOpener>().CreateIAPPopup(Service<StartUpCache>().Data?.data.profile.products, null);

    private void OnNameChosen(string name, int avatarIndex)
    {
        Profile.SetNickname(name);
        Profile.SetPlayerAvatar(avatarIndex);
        OnShow();
    }

    private void OnNameSkipped(int avatarIndex)
    {
        var number = Stage!.Device.Random.Range(10000, 99999);
        Profile.SetNickname(FallbackNamePrefix + number.ToString(CultureInfo.InvariantCulture));
        Profile.SetPlayerAvatar(avatarIndex);
        OnShow();
    }
}
