using AppCore.Platform.Logging;
using AppCore.Platform.Storage;
using AppCore.Platform.Timing;

namespace AppCore.Bonus;

/// <summary>
/// The countdown of one free bonus: it remembers when it was started, recomputes the remaining seconds from the wall
/// clock once a second on the loop, announces them and the moment the bonus is ready, and keeps its start instant in
/// the key-value store, so the countdown goes on across restarts.
/// </summary>
public sealed class SimpleTimer
{
    private readonly IKeyValueStore _store;
    private readonly Scheduler _scheduler;
    private readonly TimeProvider _time;
    private TimerHandle? _ticker;
    private DateTimeOffset _start;

    /// <summary>Length of the countdown in seconds.</summary>
    public readonly long intervalSeconds;

    /// <summary>The store key of this timer.</summary>
    public readonly string key;

    /// <summary>
    /// Makes the timer of <paramref name="key"/>: a start instant stored there starts the countdown against
    /// <paramref name="intervalSeconds"/>; nothing (or something that is no instant) leaves the bonus ready.
    /// </summary>
    public SimpleTimer(string key, long intervalSeconds, IKeyValueStore store, Scheduler scheduler, TimeProvider time, ILog log)
    {
        this.key = key;
        this.intervalSeconds = intervalSeconds;
        _store = store;
        _scheduler = scheduler;
        _time = time;
        var stored = store.GetString(key);
        switch (StoredInstant.TryDecode(stored, time.LocalTimeZone, out var instant))
        {
            case StoredInstant.Outcome.Instant:
                _start = instant;
                StartTimer();
                break;
            case StoredInstant.Outcome.Invalid:
                log.Warning($"The stored start of the bonus timer {key} ({stored}) is no valid time; the bonus is ready");
                TimerIsReady = true;
                break;
            default:
                TimerIsReady = true;
                break;
        }
    }

    /// <summary>Raised once when the countdown reaches 0; its listeners still read <see cref="TimerIsReady"/> as false.</summary>
    public event Action? OnTimerReady;

    /// <summary>Raised on every tick with the remaining whole seconds.</summary>
    public event Action<long>? OnTimeChanged;

    /// <summary>True when the bonus can be collected.</summary>
    public bool TimerIsReady { get; private set; }

    /// <summary>The local time at which the countdown started.</summary>
    public DateTime StartTime => TimeZoneInfo.ConvertTime(_start, _time.LocalTimeZone).DateTime;

    /// <summary>The instant the countdown started.</summary>
    public DateTimeOffset StartInstant => _start;

    /// <summary>The remaining whole seconds, never negative.</summary>
    public long CurrentTime { get; private set; }

    /// <summary>Whether the 1-second ticker runs.</summary>
    public bool IsTicking => _ticker is { IsPending: true };

    /// <summary>Starts the ticker and computes the remaining seconds at once, without raising anything.</summary>
    public void StartTimer()
    {
        UpdateTimer();
        CurrentTime = Remaining();
    }

    /// <summary>
    /// Starts the countdown anew from now. The start instant is stored at once, and flushed unless
    /// <paramref name="save"/> is false because the caller saves the store itself right after (with the chips the
    /// bonus paid, in one write): a game killed after the player collected must not find the bonus ready again.
    /// </summary>
    public void ResetTimer(bool save = true)
    {
        TimerIsReady = false;
        _start = _time.GetUtcNow();
        UpdateTimer();
        Store();
        if (save) _store.Save();
    }

    /// <summary>Restarts the ticker: its first tick comes one second from now, then one every second.</summary>
    public void UpdateTimer()
    {
        _ticker?.Cancel();
        _ticker = _scheduler.Every(1, Tick, this);
    }

    /// <summary>Stores the state (a ready timer removes its key), flushes the store and stops the ticker.</summary>
    public void Save()
    {
        Store();
        _store.Save();
        _ticker?.Cancel();
        _ticker = null;
    }

    private void Store()
    {
        if (TimerIsReady) _store.DeleteKey(key);
        else _store.SetString(key, StoredInstant.Encode(_start));
    }

    private void Tick()
    {
        CurrentTime = Remaining();
        OnTimeChanged?.Invoke(CurrentTime);
        if (CurrentTime > 0) return;
        OnTimerReady?.Invoke();
        _ticker?.Cancel();
        _ticker = null;
        TimerIsReady = true;
    }

    // Recomputed from the clock each time, so late or skipped ticks never shift the countdown.
    private long Remaining()
    {
        var elapsed = (_time.GetUtcNow() - _start).TotalSeconds;
        var remaining = intervalSeconds - elapsed;
        if (double.IsNaN(remaining) || remaining <= 0) return 0;
        return remaining >= long.MaxValue ? long.MaxValue : (long)remaining;
    }
}
