using AppCore.Backend;
using AppCore.Platform.App;
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;
using AppCore.Platform.Timing;

namespace AppCore.Bonus;

/// <summary>
/// Owns the two bonus countdowns and the bonus configuration of this start, and passes the timers' announcements on
/// under the bonus's own names. The start-up configures it once; it saves both timers when the app quits.
/// </summary>
public sealed class BonusGameManager : IBonusTimers
{
    private readonly IKeyValueStore _store;
    private readonly Scheduler _scheduler;
    private readonly TimeProvider _time;
    private readonly ILog _log;

    /// <summary>The piggy's countdown; none before <see cref="Initialize"/>.</summary>
    public SimpleTimer? piggyTimer;

    /// <summary>The scratch card's countdown; none before <see cref="Initialize"/>.</summary>
    public SimpleTimer? scratchTimer;

    /// <summary>Makes the manager; it saves its timers when <paramref name="app"/> quits.</summary>
    public BonusGameManager(IKeyValueStore store, Scheduler scheduler, TimeProvider time, ILog log, AppLifecycle? app = null)
    {
        _store = store;
        _scheduler = scheduler;
        _time = time;
        _log = log;
        if (app is not null) app.Quitting += OnApplicationQuit;
    }

    /// <summary>Forwarded ready event of the piggy's timer.</summary>
    public event Action? OnGoldenPiggyReady;

    /// <summary>Forwarded tick of the piggy's timer.</summary>
    public event Action<long>? OnGoldenPiggyChanged;

    /// <summary>Forwarded ready event of the scratch card's timer.</summary>
    public event Action? OnScratchCardReady;

    /// <summary>Forwarded tick of the scratch card's timer.</summary>
    public event Action<long>? OnScratchTimeChanged;

    /// <summary>The bonus configuration of this start; none until the start-up gave it.</summary>
    public BonusData? data { get; private set; }

    /// <summary>The wall clock the countdowns read.</summary>
    public TimeProvider Time => _time;

    /// <summary>
    /// Whether the golden piggy can be offered: configured with a positive interval and reward. Otherwise the bar
    /// shows it as unavailable, rather than paying nothing or paying without end.
    /// </summary>
    public bool PiggyAvailable => data is { } d && PiggyConfigured(d) && piggyTimer is not null;

    /// <summary>
    /// Whether the scratch card can be offered: a positive interval and a prize range that pays something, from a
    /// minimum of 0 or more up to a maximum not below it (the backend allows a minimum of 0).
    /// </summary>
    public bool ScratchAvailable => data is { } d && ScratchConfigured(d) && scratchTimer is not null;

    /// <summary>Whether the piggy can be collected now.</summary>
    public bool isPiggyReady => piggyTimer?.TimerIsReady ?? false;

    /// <summary>The piggy's remaining seconds.</summary>
    public long PiggyCurrentTime => piggyTimer?.CurrentTime ?? 0;

    /// <summary>Whether the scratch card can be opened now.</summary>
    public bool isScratchReady => scratchTimer?.TimerIsReady ?? false;

    /// <summary>The scratch card's remaining seconds.</summary>
    public long ScratchCurrentTime => scratchTimer?.CurrentTime ?? 0;

    /// <summary>Takes this start's configuration and makes both timers from what the store kept.</summary>
    public void Initialize(BonusData newData)
    {
        piggyTimer?.Save();
        scratchTimer?.Save();
        data = newData;
        if (!PiggyConfigured(newData) || !ScratchConfigured(newData))
            _log.Warning($"The backend's bonus configuration is incomplete (golden piggy {newData.goldenPiggyCoinsReward} chips every " +
                         $"{newData.pigTimeSeconds} s, scratch card {newData.scratchCoinsRewardMin}-{newData.scratchCoinsRewardMax} chips every " +
                         $"{newData.scratchTimeSeconds} s); the bonuses it leaves out are shown as unavailable");
        piggyTimer = new SimpleTimer(AppCore.Constants.StoreKeys.PiggyTimer, newData.pigTimeSeconds, _store, _scheduler, _time, _log);
        piggyTimer.OnTimeChanged += s => OnGoldenPiggyChanged?.Invoke(s);
        piggyTimer.OnTimerReady += () => OnGoldenPiggyReady?.Invoke();
        scratchTimer = new SimpleTimer(AppCore.Constants.StoreKeys.ScratchTimer, newData.scratchTimeSeconds, _store, _scheduler, _time, _log);
        scratchTimer.OnTimeChanged += s => OnScratchTimeChanged?.Invoke(s);
        scratchTimer.OnTimerReady += () => OnScratchCardReady?.Invoke();
    }

    /// <summary>Starts the piggy's countdown anew (it was collected); see <see cref="SimpleTimer.ResetTimer"/> for <paramref name="save"/>.</summary>
    public void ResetGoldenPiggy(bool save = true) => piggyTimer?.ResetTimer(save);

    /// <summary>Starts the scratch card's countdown anew (it was collected); see <see cref="SimpleTimer.ResetTimer"/> for <paramref name="save"/>.</summary>
    public void ResetScratchCard(bool save = true) => scratchTimer?.ResetTimer(save);

    /// <summary>Saves the piggy's timer, then the scratch card's.</summary>
    public void OnApplicationQuit()
    {
        piggyTimer?.Save();
        scratchTimer?.Save();
    }

    private static bool PiggyConfigured(BonusData d) => d is { pigTimeSeconds: > 0, goldenPiggyCoinsReward: > 0 };

    private static bool ScratchConfigured(BonusData d) =>
        d is { scratchTimeSeconds: > 0, scratchCoinsRewardMin: >= 0, scratchCoinsRewardMax: > 0 } && d.scratchCoinsRewardMax >= d.scratchCoinsRewardMin;
}
