using System.Diagnostics;
using System.Globalization;
using AppCore.Engine;
using AppCore.Platform;
using AppCore.Platform.Audio;
using AppCore.Platform.Device;
using AppCore.Platform.Http;
using AppCore.Platform.Input;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Platform.Randomness;
using AppCore.Platform.Storage;
using AppCore.Platform.Timing;
using AppCore.Platform.Work;
using AppCore.Profile;
using AppCore.Shell;
using AppCore.Table.Controls;
using AppCore.Table.History;
using AppCore.Table.Seat;

namespace AppCore.Table.Headless;

/// <summary>How the human player's seat is played in a headless run: always by pressing the seat's real buttons.</summary>
public enum HumanPlay
{
    /// <summary>
    /// Fold, check, call or raise by chance, the raise panel's buttons picking the amount; while the others act, switch
    /// any of the pre-actions on or off by chance; now and then take longer than the turn's own time.
    /// </summary>
    Random,

    /// <summary>Call when there is something to call, check otherwise.</summary>
    Call,

    /// <summary>Fold whenever folding is open.</summary>
    Fold,
}

/// <summary>What a headless table run is asked to do.</summary>
public sealed class TableSimulationOptions
{
    public int Hands { get; init; } = 100;
    public ulong Seed { get; init; } = 1;
    public HumanPlay Human { get; init; } = HumanPlay.Random;

    /// <summary>Where the run's hands are recorded; none records nothing.</summary>
    public HandHistory? History { get; init; }

    /// <summary>The player's store (prefs.json); a new one in memory by default.</summary>
    public IKeyValueStore? Store { get; init; }

    /// <summary>The run's log; silent by default.</summary>
    public ILog? Log { get; init; }

    /// <summary>The chance that a higher level offered between hands is taken.</summary>
    public double AcceptLevelOffers { get; init; } = 0.5;

    /// <summary>The chips the player starts with; a new player's by default.</summary>
    public long? StartingChips { get; init; }

    /// <summary>Whether the run plays the player's seat and answers the popups; off leaves both to a test.</summary>
    public bool Autoplay { get; init; } = true;

    /// <summary>The cards the table deals; uniform draws from the run's seed by default.</summary>
    public ICardDraw? Deck { get; init; }

    /// <summary>The level the player sits at, by index.</summary>
    public int Level { get; init; }

    /// <summary>Game seconds without a finished hand after which the run counts the table as stalled.</summary>
    public double StallSeconds { get; init; } = 900;

    /// <summary>
    /// Whether the work the game keeps off the loop (the odds meter's counts, reading the history) goes to the thread
    /// pool, as in the game, or is done in step with the manual clock, so that what a test reads is there when it
    /// looks. By default a run that plays itself uses the pool (nothing reads those results, and counted in step the
    /// odds meter's counts would cost a long run twenty times its time) and a run left to a test works in step.
    /// </summary>
    public bool? BackgroundOnThreads { get; init; }
}

/// <summary>What a headless table run counted.</summary>
public sealed class TableSimulationReport
{
    public int Hands { get; set; }
    public double GameSeconds { get; set; }
    public double GameSecondsPerHand => Hands == 0 ? 0 : GameSeconds / Hands;
    public long ProfileChipsBefore { get; set; }
    public long ProfileChipsAfter { get; set; }
    public long BotChipsJoined { get; set; }
    public long BotChipsLeft { get; set; }
    public long BotChipsSeated { get; set; }
    public long ChipsBought { get; set; }
    public int ConservationViolations { get; set; }

    /// <summary>Chips handed back to their bettors as the uncalled part of a bet, over the run.</summary>
    public long UncalledReturned { get; set; }
    public int RegistryMismatches { get; set; }
    public int EventsToDestroyedViews { get; set; }
    public int LevelOffers { get; set; }
    public int LevelsTaken { get; set; }
    public int InsufficientFunds { get; set; }
    public int LobbyVisits { get; set; }
    /// <summary>Raises the random player sized with a preset of the raise panel.</summary>
    public int PresetsUsed { get; set; }
    /// <summary>Raises the random player typed the amount of.</summary>
    public int AmountsTyped { get; set; }
    public int PreActionsFired { get; set; }
    public int TimeBankUsed { get; set; }
    /// <summary>Hands the player sat out, by his own "Sit out next hand".</summary>
    public int HandsSatOut { get; set; }
    /// <summary>Times the player left by "Leave after this hand" once the hand had ended.</summary>
    public int LeftAfterHand { get; set; }
    public int Errors { get; set; }
    public List<string> FirstErrors { get; } = new();
    public double WallSeconds { get; set; }
    public double HandsPerSecond => WallSeconds > 0 ? Hands / WallSeconds : 0;
}

/// <summary>
/// The real table scene on a headless stage and a manual clock: the director, the seating, the seat views and the
/// controls, with the human player's seat played by tapping its buttons. It counts the chips at every hand start:
/// what the seats held at the last start, plus what sat down or was bought, must be what they hold now plus what
/// left. Same seed, same result.
/// </summary>
public sealed partial class TableSimulation : IDisposable
{
    private const int ErrorsKept = 5;
    private const double ThinkSeconds = 0.6;
    private const double RaiseThinkSeconds = 0.5;
    private const double PreActionEvery = 0.5;

    private readonly TableSimulationOptions _options;
    private readonly Scheduler _scheduler = new();
    private readonly ManualClock _clock;
    private readonly IRandom _human;
    private readonly TableSimulationReport _report = new();
    private readonly UserProfile _profile;
    private readonly Stage _stage;
    private TableContext? _table;
    private long? _lastTotal;
    private long _sinceJoined;
    private long _sinceLeft;
    private double _lastHandTime;
    private bool _acting;
    private double _nextPreAction;
    private double _lastTap;

    public TableSimulation(TableSimulationOptions options)
    {
        _options = options;
        _clock = new ManualClock(_scheduler);
        var master = new SeededRandom(options.Seed);
        var tableRandom = new SeededRandom(master.NextULong());
        _human = new SeededRandom(master.NextULong());
        var log = options.Log ?? Log.Null;
        _stage = new Stage(_scheduler, log, new MemoryAudio(), new HeadlessDevice(random: tableRandom));
        _scheduler.Failure += (what, e) => Fail(what + ": " + e.GetType().Name + ": " + e.Message);
        ArtCatalog.RegisterPlaceholders(_stage.Resources);
        var services = _stage.Services;
        var views = services.Add(new ViewFactory());
        ShellTemplates.Register(views, _stage.Resources);
        var store = services.Add<IKeyValueStore>(options.Store ?? new KeyValueStore());
        services.Add(new PlayerOptions(store, log));
        services.Add<IChipHistory>(options.History is null ? new NoChipHistory() : new AppCore.Table.History.ChipHistory(options.History.Folder, _stage.Device.Time, log));
        var helper = services.Add(new ProfileStore(store, new SeededRandom(master.NextULong()), log, () => services.Get<UserProfile>().CurrentLevelGameSettings));
        _profile = services.Add(new UserProfile(store, helper, new SeededRandom(master.NextULong()), log, LevelTable.CreateDefault(_stage.Resources),
            AvatarTable.CreateDefault(_stage.Resources), new NoStatsReporter()));
        _profile.LoadUserAsGuest();
        if (options.StartingChips is { } chips) _profile.SetMoney(chips);
        _profile.CurrentLevelGameSettings = _profile.GameLevelSettings.gameSettings[options.Level];
        services.Add(options.Deck ?? new RandomCardDraw(_stage.Device.Random));
        services.Add<ITableStore>(new SellingStore(this));
        services.Add(Background(options));
        if (options.History != null) services.Add(options.History);
        _stage.Scenes.PersistentRoot.AddChild(services.Add(new SoundManager(store, SoundsPool.FromResources(_stage.Resources))));
        var manager = _stage.Scenes.PersistentRoot.AddChild(services.Add(new GameManager()));
        services.Add(new PopupOpener(_stage, views, manager));
        services.Add(new TableCapture(_stage.Capture));
        services.Add<IPurchaseService>(new UnavailablePurchases());
        var statistics = services.Add(new AppCore.Profile.Statistics.PlayerStatistics(store, _profile.GameLevelSettings, TimeProvider.System, log));
        services.Add(new AppCore.Profile.Tournaments.TournamentLedger(store, _profile, statistics, helper, log));
        PokerScene.Register(_stage, options.History);
        _stage.Scenes.Register(AppCore.Constants.Scenes.Lobby, scene =>
        {
            _report.LobbyVisits++;
            ShellTemplates.AddPopupLayer(scene.Root);
            // Between tournaments the run itself enters the next one.
            if (_tournaments) return;
            // The player walks straight back to the first table he can afford.
            scene.Root.After(1, ReturnToTable);
        });
        _stage.Scenes.SceneLoaded += OnSceneLoaded;
        if (options.Autoplay) _scheduler.AddUpdate(_ => Drive(), this);
    }

    // The thread pool's results come back through a queue drained every frame, as the game's replies do.
    private IBackgroundWork Background(TableSimulationOptions options)
    {
        if (!(options.BackgroundOnThreads ?? options.Autoplay)) return new InlineWork(_scheduler);
        var results = new ReplyQueue();
        results.Attach(_scheduler);
        return new ThreadPoolWork(results);
    }

    public Stage Stage => _stage;

    public UserProfile Profile => _profile;

    /// <summary>The table open now, or none between scenes.</summary>
    public TableContext? Table => _table;

    public TableSimulationReport Report => _report;

    /// <summary>Plays the run; returns its report.</summary>
    public TableSimulationReport Run()
    {
        var watch = Stopwatch.StartNew();
        _report.ProfileChipsBefore = _profile.money;
        _stage.Scenes.Load(AppCore.Constants.Scenes.PokerGame);
        _lastHandTime = _scheduler.Time;
        while (_report.Hands < _options.Hands)
        {
            _clock.Skip(0.25);
            if (_scheduler.Time - _lastHandTime > _options.StallSeconds)
            {
                Fail("no hand finished for " + _options.StallSeconds + " s after hand " + _report.Hands);
                break;
            }
        }
        // Let the last result sequence end, then hand the stack back as leaving the table would.
        _table?.Manager.ReturnChips();
        watch.Stop();
        _report.WallSeconds = watch.Elapsed.TotalSeconds;
        _report.GameSeconds = _scheduler.Time;
        _report.ProfileChipsAfter = _profile.money;
        _report.BotChipsSeated = _table?.Game.Hand.Players.Where(p => p.id != PokerTable.MainSeat).Sum(p => p.money) ?? 0;
        _report.EventsToDestroyedViews += _table?.EventsToDestroyedViews ?? 0;
        // Over the whole run: what the player and the bots brought is what they hold or took away.
        var brought = _report.ProfileChipsBefore + _report.BotChipsJoined + _report.ChipsBought;
        var accounted = _report.ProfileChipsAfter + _report.BotChipsLeft + _report.BotChipsSeated;
        if (brought != accounted)
        {
            _report.ConservationViolations++;
            Fail($"over the run {brought} chips came to the table and {accounted} are accounted for");
        }
        return _report;
    }

    /// <summary>Closes the table, as leaving it would; the run's counts stay as they were.</summary>
    public void Dispose()
    {
        _stage.Scenes.SceneLoaded -= OnSceneLoaded;
        _stage.Scenes.Load(AppCore.Constants.Scenes.Lobby);
    }

    /// <summary>Runs the loop for <paramref name="seconds"/> of game time in frames of 1/60 s.</summary>
    public void Wait(double seconds) => _clock.Advance(seconds);

    /// <summary>Runs frames until <paramref name="done"/> holds; false when it did not within <paramref name="maxSeconds"/>.</summary>
    public bool WaitUntil(Func<bool> done, double maxSeconds = 120) => _clock.AdvanceUntil(done, maxSeconds);

    /// <summary>Opens the table scene without playing: tests drive the clock and the taps themselves.</summary>
    public TableContext Open()
    {
        _report.ProfileChipsBefore = _profile.money;
        _stage.Scenes.Load(AppCore.Constants.Scenes.PokerGame);
        return _table!;
    }

    private void Fail(string what)
    {
        _report.Errors++;
        if (_report.FirstErrors.Count < ErrorsKept) _report.FirstErrors.Add(what);
    }

    private void ReturnToTable()
    {
        var levels = _profile.GameLevelSettings.gameSettings;
        if (_profile.money < levels[0].minBuyIn) Buy(levels[0].minBuyIn * 2);
        _profile.CurrentLevelGameSettings = levels.LastOrDefault(l => l.minBuyIn <= _profile.money) ?? levels[0];
        _stage.Services.Get<GameManager>().LoadAsyncScene(AppCore.Constants.Scenes.PokerGame);
    }

    private void Buy(long chips)
    {
        _report.ChipsBought += chips;
        _sinceJoined += chips;
        _profile.AddMoney(chips);
    }

    // ---- Following the tables ----

    private void OnSceneLoaded(AppCore.Platform.Scenes.Scene scene)
    {
        if (_table != null)
        {
            // The table closed: its bots leave with their stacks, the player's chips are in the profile.
            _report.EventsToDestroyedViews += _table.EventsToDestroyedViews;
            foreach (var bot in _table.Game.Hand.Players.Where(p => p.id != PokerTable.MainSeat)) _sinceLeft += bot.money;
            _report.BotChipsLeft += _table.Game.Hand.Players.Where(p => p.id != PokerTable.MainSeat).Sum(p => p.money);
            _table = null;
        }
        var poker = scene.Root.FindFirst<PokerScene>();
        if (poker == null) return;
        var context = poker.Context;
        _table = context;
        // The first bots sat down while the scene was being built.
        foreach (var bot in context.Game.Hand.Players.Where(p => p.id != PokerTable.MainSeat))
        {
            _report.BotChipsJoined += bot.money;
            _sinceJoined += bot.money;
        }
        context.Table.BotJoined += bot =>
        {
            _report.BotChipsJoined += bot.money;
            _sinceJoined += bot.money;
        };
        context.Manager.BotLeft += bot =>
        {
            _report.BotChipsLeft += bot.money;
            _sinceLeft += bot.money;
        };
        context.Manager.LevelOffered += _ => _report.LevelOffers++;
        context.Controls.PreActionFired += _ => _report.PreActionsFired++;
        context.Game.ActionTaken += (player, _) =>
        {
            if (player.id == PokerTable.MainSeat && context.Game.Hand.OnTimeBank) _report.TimeBankUsed++;
        };
        context.Table.HandPreparing += () => CountHandStart(context);
        context.Manager.HandSettled += _ =>
        {
            if (context.Manager.SittingOut) _report.HandsSatOut++;
            if (_options.Autoplay && _options.Human == HumanPlay.Random && context.Tournament is null) ToggleTableOptions(context);
            _report.Hands++;
            _report.UncalledReturned += context.Game.Hand.UncalledReturned;
            _lastHandTime = _scheduler.Time;
        };
    }

    private void CountHandStart(TableContext context)
    {
        // A sit-and-go's chips are counted by its own check: none join or leave.
        if (_tournaments) return;
        // A player sitting the hand out is off the engine's seats; his stack is still his at the table.
        var satOut = context.Manager.SatOutPlayer;
        var total = context.Game.Hand.Players.Sum(p => p.money) + (satOut?.money ?? 0);
        if (_lastTotal is { } last && last + _sinceJoined != total + _sinceLeft)
        {
            _report.ConservationViolations++;
            Fail($"chips not conserved before hand {_report.Hands + 1}: {last} + {_sinceJoined} joined != {total} + {_sinceLeft} left");
        }
        _lastTotal = total;
        _sinceJoined = 0;
        _sinceLeft = 0;
        var seated = context.Game.Hand.Players.Select(p => p.id).Concat(satOut is null ? [] : [satOut.id]).Order().ToList();
        var registered = context.Manager.playerHubs.Keys.Order().ToList();
        if (!seated.SequenceEqual(registered) || context.Manager.playerHubs.Values.Any(h => h.IsDestroyed || h.player == null || (context.Game.GetPlayerById(h.userId) ?? (h.userId == satOut?.id ? satOut : null)) != h.player))
        {
            _report.RegistryMismatches++;
            Fail($"the seats {string.Join(',', registered)} do not match the players {string.Join(',', seated)}");
        }
    }

    // ---- The player ----

    private void Drive()
    {
        if (_acting) return;
        var popup = FrontPopup();
        if (popup != null)
        {
            Answer(popup);
            return;
        }
        var controls = _table?.Controls;
        if (controls == null || controls.IsDestroyed) return;
        if (!controls.IsMyTurn)
        {
            if (_options.Human == HumanPlay.Random) PreAct(controls);
            return;
        }
        _acting = true;
        // Now and then the player thinks past his turn's own time, into his time bank and at times beyond it.
        var think = _options.Human == HumanPlay.Random && _human.Range(0, 100) < 2 ? PokerTable.TurnTime + _human.Range(1, PokerTable.TimeBank + 5) : ThinkSeconds;
        _scheduler.After(think, () =>
        {
            _acting = false;
            if (!controls.IsDestroyed && controls.IsMyTurn) Act(controls);
        }, this);
    }

    private Popup? FrontPopup() =>
        _stage.FindWithTag(Layers.PopupsTag)?.FindAll<Popup>().LastOrDefault(p => !p.IsClosing && !p.IsDestroyed);

    private void Answer(Popup popup)
    {
        _acting = true;
        _scheduler.After(ThinkSeconds, () =>
        {
            _acting = false;
            if (popup.IsDestroyed || popup.IsClosing) return;
            switch (popup)
            {
                case AlertPopup alert when alert.titleText.Text == "Insufficient Funds":
                    _report.InsufficientFunds++;
                    Tap(alert.okButton);
                    break;
                case AlertPopup alert:
                    Tap(alert.okButton);
                    break;
                case NewGamePopup offer:
                    var take = _human.NextDouble() < _options.AcceptLevelOffers;
                    if (take) _report.LevelsTaken++;
                    Tap(take ? offer.playButton : offer.skipButton);
                    break;
                default:
                    popup.FindAll<Button>().LastOrDefault()?.Click();
                    break;
            }
        }, this);
    }

    private void Act(TableControls controls)
    {
        switch (_options.Human)
        {
            case HumanPlay.Fold:
                Tap(controls.foldButton);
                return;
            case HumanPlay.Call:
                Tap(controls.callButton.Interactible ? controls.callButton.Button : controls.checkButton.Button);
                return;
        }
        var roll = _human.Range(0, 100);
        if (roll < 12) Tap(controls.foldButton);
        else if (roll < 80 || !controls.raiseButton.Interactible)
            Tap(controls.callButton.Interactible ? controls.callButton.Button : controls.checkButton.Button);
        else Raise(controls);
    }

    /// <summary>While the others act, a pre-action is switched on (or off again) by chance, twice a second at most.</summary>
    // Now and then the player asks to sit out or to leave after the hand, and takes a sit-out back after a few hands,
    // so the runs' chip counts cover hands dealt without him and tables left between hands.
    private void ToggleTableOptions(TableContext context)
    {
        var controls = context.Controls;
        var manager = context.Manager;
        var roll = _human.Range(0, 100);
        if (manager.SitOutNextHand ? roll < 35 : roll < 4) Tap(controls.sitOutButton);
        else if (!manager.LeaveAfterHand && roll >= 99)
        {
            Tap(controls.leaveAfterHandButton);
            _report.LeftAfterHand++;
        }
    }

    private void PreAct(TableControls controls)
    {
        // The raise panel takes a moment to slide away after the player's turn, and covers the bar meanwhile.
        if (!controls.preActions.Shown || _scheduler.Time < _nextPreAction || _scheduler.Time - _lastTap < 1) return;
        _nextPreAction = _scheduler.Time + PreActionEvery;
        if (_human.Range(0, 100) >= 3) return;
        var shown = new[] { PreAction.CheckFold, PreAction.Check, PreAction.CallAmount, PreAction.CallAny }
            .Select(controls.preActions.ButtonOf).Where(b => b.ActiveInHierarchy).ToList();
        Tap(shown[_human.Range(0, shown.Count)]);
    }

    private void Raise(TableControls controls)
    {
        Tap(controls.raiseButton.Button);
        var panel = controls.pkRaise;
        var way = _human.Range(0, 10);
        var steps = _human.Range(0, 4);
        var preset = _human.Range(0, panel.presets.Count);
        var share = _human.NextDouble();
        var offLimits = _human.Range(0, 4) == 0;
        var style = _human.Range(0, 3);
        _acting = true;
        _scheduler.After(RaiseThinkSeconds, () =>
        {
            _acting = false;
            if (controls.IsDestroyed || !panel.IsOpen) return;
            switch (way)
            {
                case 0:
                    Tap(panel.allInButton);
                    break;
                case < 4:
                    // A preset the player could not pick is one he would not press: the next one on.
                    var button = panel.presets.Select(p => p.bt).Skip(preset).Concat(panel.presets.Select(p => p.bt))
                        .FirstOrDefault(b => b.Interactable && b.ActiveInHierarchy);
                    if (button == null) break;
                    Tap(button);
                    _report.PresetsUsed++;
                    break;
                case < 7:
                    TypeAmount(panel, share, offLimits, style);
                    break;
            }
            for (var i = 0; i < steps; i++) Tap(panel.plusButton);
            Tap(panel.confirmButton);
        }, this);
    }

    // Types an amount inside the limits the way a player might ("12500", "12.5k", "1.25m"), sometimes after one
    // outside them, which must turn the confirm off.
    private void TypeAmount(RaisePanel panel, double share, bool offLimits, int style)
    {
        Tap(panel.txtMoney);
        if (!panel.txtMoney.IsFocused) Fail("the tap on the amount did not give it the keyboard");
        if (offLimits)
        {
            Retype(panel, (panel.AllIn + 1).ToString(CultureInfo.InvariantCulture));
            if (panel.confirmButton.Interactable) Fail("an amount beyond all in could be confirmed");
        }
        var amount = panel.Least + (long)((panel.AllIn - panel.Least) * share * share);
        var text = style switch
        {
            1 when amount >= MoneyText.K => (amount / (double)MoneyText.K).ToString("0.###", CultureInfo.InvariantCulture) + "k",
            2 when amount >= MoneyText.M => (amount / (double)MoneyText.M).ToString("0.######", CultureInfo.InvariantCulture) + "m",
            _ => amount.ToString(CultureInfo.InvariantCulture),
        };
        Retype(panel, text);
        if (RaisePanel.ParseAmount(text) != amount || panel.money != amount || !panel.confirmButton.Interactable)
            Fail($"the typed amount {text} did not set {amount}");
        _report.AmountsTyped++;
    }

    private void Retype(RaisePanel panel, string text)
    {
        for (var i = panel.txtMoney.Text.Length; i > 0; i--) _stage.Input.PressKey(Key.Backspace);
        _stage.Input.TypeText(text);
    }

    private void Tap(Node button)
    {
        _lastTap = _scheduler.Time;
        if (!_stage.Input.Click(button)) Fail("the tap on " + button.Name + " did not reach it");
    }

    /// <summary>The store of a headless run sells the player the level's buy-in twice over, at once.</summary>
    private sealed class SellingStore(TableSimulation run) : ITableStore
    {
        public void Open(Action? closed)
        {
            var level = run._profile.CurrentLevelGameSettings ?? run._profile.GameLevelSettings.gameSettings[0];
            run.Buy(level.minBuyIn * 2);
            closed?.Invoke();
        }
    }
}
