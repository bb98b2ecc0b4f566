using AppCore.App.Backend;
using AppCore.Backend;
using AppCore.Bonus;
using AppCore.Engine;
using AppCore.Lobby;
using AppCore.Platform;
using AppCore.Platform.App;
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;
using AppCore.Platform.Work;
using AppCore.Profile;
using AppCore.Profile.Statistics;
using AppCore.Shell;
using AppCore.Table;
using AppCore.Table.History;

namespace AppCore.App.Shell;

/// <summary>
/// Puts the game on a stage: registers every service of the run on <see cref="Stage.Services"/>, adds the sound
/// manager and the game manager that live for the whole run, the templates and the scenes, starting with the
/// splash. The window and the headless tests build the same game through it.
/// </summary>
internal static class GameComposition
{
    /// <summary>
    /// Installs the game on <paramref name="stage"/> with the profile and backend client of
    /// <paramref name="services"/>. The bonus timers, the reminders, the attribution and the purchases default to the
    /// desktop edition's: timers on the device's clock, reminders on the desktop, attribution in the log, chips ordered
    /// from the backend. Work kept off the loop goes to the thread pool, its results handed back through the replies'
    /// queue.
    /// </summary>
    public static GameManager Install(Stage stage, ClientServices services, BonusGameManager? bonusTimers = null,
        IAttributionService? attribution = null, IPurchaseService? purchases = null, IReminders? reminders = null, HandHistory? history = null, string? dataDir = null,
        IBackgroundWork? background = null)
    {
        var registry = stage.Services;
        var work = registry.Add(background ?? new ThreadPoolWork(services.Replies));
        registry.Add(BuildVersion.Of(typeof(GameComposition).Assembly));
        registry.Add<IKeyValueStore>(services.Store);
        registry.Add(new PlayerOptions(services.Store, stage.Log));
        registry.Add(services.ProfileStore);
        registry.Add(services.Profile);
        registry.Add(services.Installation);
        registry.Add(services.StartUp);
        registry.Add(services.Network);
        registry.Add(services.Claims);
        var bonus = registry.Add(bonusTimers ?? new BonusGameManager(services.Store, stage.Scheduler, stage.Device.Time, stage.Log, stage.App));
        registry.Add<IBonusTimers>(bonus);
        registry.Add(new LuckyWheel(services.Store, stage.Scheduler, stage.Device.Time, stage.Log, stage.Device.Random, stage.App));
        registry.Add(reminders ?? Reminders(stage, services, dataDir));
        registry.Add(attribution ?? new AttributionService(stage.Log));
        registry.Add(purchases ?? new BackendPurchaseService(services.Claims));
        if (history != null)
        {
            registry.Add(history);
            history.CountStoredHands(services.Store, work);
        }
        registry.Add<IChipHistory>(history is null ? new NoChipHistory() : new ChipHistory(history.Folder, stage.Device.Time, stage.Log));
        var statistics = registry.Add(new PlayerStatistics(services.Store, services.Profile.GameLevelSettings, stage.Device.Time, stage.Log));
        registry.Add(new AppCore.Profile.Tournaments.TournamentLedger(services.Store, services.Profile, statistics, services.ProfileStore, stage.Log));
        if (history != null)
        {
            HandStatistics.Follow(history, statistics, stage.Log);
            HandStatistics.Prepare(work, services.Profile.GameLevelSettings, stage.Log);
        }
        work.Run(() =>
        {
            AppCore.Engine.Headless.StartingHandRank.Ready();
            return true;
        }, _ => { }, e => stage.Log.Debug("The bots' ranking of starting hands could not be read before the first hand: " + e.Message));
        // A purchase, a bonus or a table's return all change the chips through the profile; the load does not, so a
        // player who already holds a chip award's goal when this build first runs is looked at once there.
        services.Profile.OnMoneyChange += (chips, _) => statistics.CheckChips(chips);
        services.Profile.Loaded += () => statistics.CheckChips(services.Profile.money);
        // A hand the player was in when the game was killed is settled as soon as his chips are read, before any
        // scene shows them.
        services.Profile.Loaded += () => UnfinishedHand.SettleStored(services.Store, services.Profile, history, stage.Log);
        registry.Add<ILinkOpener>(new DesktopLinkOpener(stage.Log));
        registry.Add(MoreGamesSetting.CreateCache(Path.GetDirectoryName(services.Store.FilePath), services.Backend.Settings.BaseUrl, services.Replies, stage.Log,
            services.Backend.Settings.Timeout));

        var views = registry.Add(new ViewFactory());
        ShellTemplates.Register(views, stage.Resources);
        BonusViews.Register(views, stage.Resources);
        LobbyViews.Register(views, stage.Resources);
        var sound = registry.Add(new SoundManager(services.Store, SoundsPool.FromResources(stage.Resources)));
        var manager = registry.Add(new GameManager());
        var persistent = stage.Scenes.PersistentRoot;
        persistent.AddChild(sound);
        persistent.AddChild(manager);
        var popups = registry.Add(new PopupOpener(stage, views, manager));
        registry.Add(new GrantedChips(stage, popups));
        registry.Add(new TableCapture(stage.Capture));
        var notices = registry.Add(new PlayerNotices(popups, stage.Scenes));
        PostNotices(notices, services);
        // Awards are good news told while play goes on: a toast that takes no input, not an alert to answer.
        var toasts = registry.Add(Toasts.Following(notices, manager, stage.Resources, sound));
        persistent.AddChild(toasts);
        statistics.AwardsWon += awards => toasts.Post(NoticeTexts.AwardsWon(awards.Select(a => a.Title).ToList()));
        stage.Scenes.Register(AppCore.Constants.Scenes.Splash, scene => SplashScene.Build(scene, stage));
        stage.Scenes.Register(AppCore.Constants.Scenes.Lobby, scene => LobbyScene.Build(scene, stage));
        registry.Add<ITableStore>(new ShellChipStore(popups, services.StartUp));
        registry.Add<ICardDraw>(new RandomCardDraw(stage.Device.Random));
        PokerScene.Register(stage, history);
        return manager;
    }

    // The reminders of a game with a data folder are kept there and shown on the desktop; without one (a headless
    // game) they live in memory and go to the log.
    private static PokerNotificationManager Reminders(Stage stage, ClientServices services, string? dataDir)
    {
        IDesktopNotifier notifier = dataDir is null ? new LoggedNotifier(stage.Log) : DBusNotifier.ForSession(stage.Log);
        var file = dataDir is null ? null : Path.Combine(dataDir, "reminders.json");
        var service = new DesktopNotifications(file, notifier, stage.Device.Time, stage.Log, stage.Scheduler);
        return new PokerNotificationManager(service, () => services.Profile.IsNotificationsEnabled, stage.Device.Time, stage.App, stage.Scheduler);
    }

    // What the start found wrong with the game's files waits for the splash to show it; a save that fails later is
    // told when it happens. The store reports a failing save once until one succeeds again.
    private static void PostNotices(PlayerNotices notices, ClientServices services)
    {
        if (services.Store.Recovery is { } recovery) notices.Post(NoticeTexts.StoreRecovered(recovery));
        if (services.Backend.DamagedDatabaseKeptAs is { } keptAs) notices.Post(NoticeTexts.ServerDataReplaced(keptAs));
        services.Store.SaveFailed += reason => notices.Post(NoticeTexts.SaveFailed(reason));
        var storePath = services.Store.FilePath ?? KeyValueStore.FileName;
        services.ProfileStore.RecordMended += mended => notices.Post(NoticeTexts.ProfileMended(mended, storePath));
    }

    /// <summary>
    /// Seats the stored player at the first level's table as soon as the backend has answered the start-up request,
    /// without the start-up screen, the terms or the lobby: the window's "--scene Table". The request still goes out
    /// first, since the backend only takes chip reports from an installation it has met.
    /// </summary>
    public static void OpenTable(Stage stage, ClientServices services, bool tournament = false)
    {
        RunSettings.ApplyDefaults(stage.App);
        var granted = stage.Services.Get<GrantedChips>();
        services.Network.GetFunData(reply =>
        {
            if (BackendJson.TryParse<FunData>(reply.response, out var data)) services.StartUp.Data = data;
            var profile = services.Profile;
            profile.LoadUserAsGuest();
            profile.CurrentLevelGameSettings = profile.GameLevelSettings.gameSettings[0];
            granted.claimOnFocus = true;
            var ledger = stage.Services.Get<AppCore.Profile.Tournaments.TournamentLedger>();
            if (tournament && (ledger.HasOpen || ledger.Enter(AppCore.Profile.Tournaments.SitAndGo.All[0]) is not null))
                stage.Scenes.Load(AppCore.Constants.Scenes.Tournament);
            else stage.Scenes.Load(AppCore.Constants.Scenes.PokerGame);
            // No start-up runs here to open the board; the table is where its notices and toasts show.
            stage.Services.Get<PlayerNotices>().Open(null);
        });
    }

    /// <summary>Opens the splash scene, which starts the game.</summary>
    public static void Start(Stage stage) => stage.Scenes.Load(AppCore.Constants.Scenes.Splash);
}
