using AppCore.Platform.Logging;
using AppCore.Platform.Storage;
using AppCore.Platform.Timing;

namespace AppCore.Bonus;

/// <summary>
/// One timed bonus as it runs: its <see cref="TimedBonus"/> terms and the countdown kept under their key. It stays
/// the same object when new terms come, so a bar that follows it keeps hearing the new countdown.
/// </summary>
public sealed class BonusCountdown
{
    private readonly IKeyValueStore _store;
    private readonly Scheduler _scheduler;
    private readonly ILog _log;

    /// <summary>Makes a countdown without terms yet; it reads and writes its start instant in <paramref name="store"/>.</summary>
    public BonusCountdown(IKeyValueStore store, Scheduler scheduler, TimeProvider time, ILog log)
    {
        _store = store;
        _scheduler = scheduler;
        _log = log;
        Time = time;
    }

    /// <summary>Raised on every tick with the remaining whole seconds.</summary>
    public event Action<long>? TimeChanged;

    /// <summary>Raised once when the countdown reaches 0.</summary>
    public event Action? Ready;

    /// <summary>The bonus's terms; none before <see cref="Configure"/>.</summary>
    public TimedBonus? Terms { get; private set; }

    /// <summary>The countdown; none before <see cref="Configure"/>.</summary>
    public SimpleTimer? Timer { get; private set; }

    /// <summary>The wall clock the countdown reads.</summary>
    public TimeProvider Time { get; }

    /// <summary>Whether the bonus can be offered: it has terms that pay something (see <see cref="TimedBonus.Configured"/>).</summary>
    public bool Available => Terms is { Configured: true } && Timer is not null;

    /// <summary>Whether the bonus can be taken now.</summary>
    public bool IsReady => Timer?.TimerIsReady ?? false;

    /// <summary>The remaining seconds as of the last tick.</summary>
    public long SecondsLeft => Timer?.CurrentTime ?? 0;

    /// <summary>Saves the countdown of the old terms, if any, and starts following <paramref name="terms"/> from what the store kept.</summary>
    public void Configure(TimedBonus terms)
    {
        Timer?.Save();
        Terms = terms;
        var timer = Timer = new SimpleTimer(terms.Key, terms.IntervalSeconds, _store, _scheduler, Time, _log);
        timer.OnTimeChanged += s => TimeChanged?.Invoke(s);
        timer.OnTimerReady += () => Ready?.Invoke();
    }

    /// <summary>Starts the countdown anew (the bonus was taken); see <see cref="SimpleTimer.ResetTimer"/> for <paramref name="save"/>.</summary>
    public void Reset(bool save = true) => Timer?.ResetTimer(save);

    /// <summary>Saves the countdown's state.</summary>
    public void Save() => Timer?.Save();

    /// <summary>The reminder of the next bonus after <paramref name="paid"/> chips were paid now.</summary>
    public Reminder NextReminder(long paid) =>
        (Terms ?? throw new InvalidOperationException("The bonus was taken before it had terms.")).NextReminder(Time.GetLocalNow().DateTime, paid);
}
