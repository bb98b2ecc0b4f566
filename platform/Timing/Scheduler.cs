using System.Collections;

namespace AppCore.Platform.Timing;

/// <summary>
/// The main loop's clock and scheduler. Time is loop time in seconds, advanced only by <see cref="Tick"/>; nothing in
/// the game reads the wall clock to decide when something happens. One frame runs, in order: the timers and sequence
/// steps that came due, then the per-frame updates.
/// </summary>
public sealed class Scheduler
{
    // Frames of 1/60 s summed as doubles drift by a few ulps; a wait that is due "now" must not slip a frame.
    private const double Tolerance = 1e-9;

    private readonly PriorityQueue<TimerHandle, (double Due, long Sequence)> _timers = new();
    private readonly List<FrameUpdate> _updates = new();
    private readonly List<Sequence> _sequences = new();
    private long _nextSequence;

    /// <summary>Loop time in seconds since the scheduler was made.</summary>
    public double Time { get; private set; }

    /// <summary>Number of frames run so far.</summary>
    public long Frame { get; private set; }

    /// <summary>The elapsed time of the frame being run (or of the last one).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>
    /// Raised when a timer, sequence or update throws. With no listener the exception propagates out of
    /// <see cref="Tick"/>, so tests see it; the running game listens and logs instead.
    /// </summary>
    public event Action<string, Exception>? Failure;

    /// <summary>Runs <paramref name="action"/> once, <paramref name="seconds"/> from now; 0 means the next frame.</summary>
    public TimerHandle After(double seconds, Action action, object? owner = null)
        => Enqueue(new TimerHandle(action, Time + Math.Max(0, seconds), 0, owner, 0));

    /// <summary>Runs <paramref name="action"/> on the next frame.</summary>
    public TimerHandle NextFrame(Action action, object? owner = null) => After(0, action, owner);

    /// <summary>Runs <paramref name="action"/> every <paramref name="interval"/> seconds, first one interval from now.</summary>
    public TimerHandle Every(double interval, Action action, object? owner = null)
    {
        if (interval <= 0) throw new ArgumentOutOfRangeException(nameof(interval), "A periodic timer needs a positive interval.");
        return Enqueue(new TimerHandle(action, Time + interval, interval, owner, 0));
    }

    /// <summary>
    /// Starts a timed sequence. Its first step runs at once; each <see cref="Wait"/> it yields pauses it on the loop.
    /// </summary>
    public Sequence Start(IEnumerable steps, object? owner = null) => Start(steps.GetEnumerator(), owner);

    /// <inheritdoc cref="Start(IEnumerable, object?)"/>
    public Sequence Start(IEnumerator steps, object? owner = null)
    {
        var sequence = new Sequence(this, steps, owner);
        _sequences.Add(sequence);
        sequence.Step();
        return sequence;
    }

    /// <summary>Calls <paramref name="update"/> with the frame's elapsed time once per frame until disposed.</summary>
    public IDisposable AddUpdate(Action<float> update, object? owner = null)
    {
        var entry = new FrameUpdate(update, owner);
        _updates.Add(entry);
        return entry;
    }

    /// <summary>Cancels every timer, sequence and update owned by <paramref name="owner"/>: what a destroyed object leaves behind never runs.</summary>
    public void CancelAll(object owner)
    {
        foreach (var (timer, _) in _timers.UnorderedItems)
            if (ReferenceEquals(timer.Owner, owner)) timer.Cancel();
        foreach (var sequence in _sequences)
            if (ReferenceEquals(sequence.Owner, owner)) sequence.Stop();
        _sequences.RemoveAll(s => s.IsDone);
        foreach (var update in _updates)
            if (ReferenceEquals(update.Owner, owner)) update.Dispose();
    }

    /// <summary>Seconds until the earliest pending timer comes due, or none when nothing is scheduled.</summary>
    public double? TimeToNextDue()
    {
        while (_timers.TryPeek(out var timer, out _) && !timer.IsPending) _timers.Dequeue();
        return _timers.TryPeek(out var next, out _) ? Math.Max(0, next.Due - Time) : null;
    }

    /// <summary>Advances loop time by <paramref name="deltaSeconds"/> and runs one frame.</summary>
    public void Tick(double deltaSeconds)
    {
        if (deltaSeconds < 0) throw new ArgumentOutOfRangeException(nameof(deltaSeconds), "Time only runs forward.");
        Frame++;
        Time += deltaSeconds;
        DeltaTime = (float)deltaSeconds;
        RunDueTimers();
        RunUpdates();
        if (Frame % 64 == 0) _sequences.RemoveAll(s => s.IsDone);
    }

    internal void ReportFailure(string what, Exception e)
    {
        if (Failure is null) throw new InvalidOperationException($"A scheduled {what} failed.", e);
        Failure(what, e);
    }

    private TimerHandle Enqueue(TimerHandle timer)
    {
        timer.Sequence = _nextSequence++;
        _timers.Enqueue(timer, (timer.Due, timer.Sequence));
        return timer;
    }

    private void RunDueTimers()
    {
        // Only what was scheduled before this frame began may run in it, so "next frame" never means "this frame".
        var frameStart = _nextSequence;
        while (_timers.TryPeek(out var timer, out var key) && key.Due <= Time + Tolerance && key.Sequence < frameStart)
        {
            _timers.Dequeue();
            if (!timer.IsPending) continue;
            if (timer.Interval > 0)
            {
                timer.Due += timer.Interval;
                Enqueue(timer);
            }
            else
            {
                timer.HasRun = true;
            }
            Run("timer", timer.Action);
        }
    }

    private void RunUpdates()
    {
        // Updates added during the frame start next frame; disposed ones are skipped now and dropped after.
        var count = _updates.Count;
        var delta = DeltaTime;
        var anyDisposed = false;
        for (var i = 0; i < count; i++)
        {
            var update = _updates[i];
            if (update.IsDisposed)
            {
                anyDisposed = true;
                continue;
            }
            try
            {
                update.Callback(delta);
            }
            catch (Exception e)
            {
                ReportFailure("frame update", e);
            }
        }
        if (anyDisposed) _updates.RemoveAll(u => u.IsDisposed);
    }

    private void Run(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            ReportFailure(what, e);
        }
    }

    private sealed class FrameUpdate(Action<float> callback, object? owner) : IDisposable
    {
        public Action<float> Callback { get; } = callback;
        public object? Owner { get; } = owner;
        public bool IsDisposed { get; private set; }
        public void Dispose() => IsDisposed = true;
    }
}
