/*
 * Gives tests a time source that stands still until they advance it, so waits can be run out
 * without real delay. Code under test creates timers through CreateTimer; a test awaits
 * TimerStarted to know that a wait has begun, then calls Advance to fire what has come due. The
 * clock's lock guards the time, the list of waiting timers and the start signal, while callbacks
 * run outside it.
 */
namespace Kestrel.Server.Tests;

/// <summary>A clock that moves only when a test moves it, with timers that fire as it passes their time.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private readonly Lock _gate = new();
    private readonly List<Timer> _timers = [];
    /// <summary>
    /// Continuations run asynchronously, so a test resuming from its await does not run inside the
    /// thread that is starting the timer.
    /// </summary>
    private TaskCompletionSource _timerStarted = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private DateTimeOffset _now = start;

    public ManualClock()
        : this(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero))
    {
    }

    public override DateTimeOffset GetUtcNow()
    {
        lock (_gate) return _now;
    }

    /// <summary>Completes when a timer is next started (a request begins to wait), or at once if one waits already.</summary>
    public Task TimerStarted()
    {
        lock (_gate) return _timers.Count > 0 ? Task.CompletedTask : _timerStarted.Task;
    }

    public void Advance(TimeSpan by)
    {
        List<Timer> due;
        lock (_gate)
        {
            _now += by;
            // A timer due exactly now counts: one set for 10 seconds fires on an advance of 10.
            // The copy is needed because firing removes timers from the list.
            due = _timers.Where(t => t.Due <= _now).ToList();
        }

        foreach (var timer in due)
            timer.Fire();
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new Timer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    private sealed class Timer(ManualClock clock, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset Due { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            TaskCompletionSource? started = null;
            lock (clock._gate)
            {
                // Removing first keeps a timer in the list at most once when it is set again; an
                // infinite due time leaves it out, which stops it.
                clock._timers.Remove(this);
                if (dueTime != Timeout.InfiniteTimeSpan)
                {
                    Due = clock._now + dueTime;
                    clock._timers.Add(this);
                    started = clock._timerStarted;
                    // The signal is replaced under the lock, so those already waiting are released
                    // by this start and later callers wait for the next.
                    clock._timerStarted = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                }
            }

            started?.TrySetResult();
            return true;
        }

        public void Fire()
        {
            // Taken out before the callback runs, so a callback that sets the timer again does not
            // have that undone.
            lock (clock._gate) clock._timers.Remove(this);
            callback(state);
        }

        public void Dispose()
        {
            lock (clock._gate) clock._timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
