using System.Collections;

namespace AppCore.Platform.Timing;

/// <summary>
/// A running timed sequence: an iterator that yields <see cref="Wait"/> values and is resumed by the scheduler.
/// This is the one way the game writes "wait, then do": the sequence is owned by an object and stops with it.
/// </summary>
public sealed class Sequence
{
    private readonly IEnumerator _steps;
    private readonly Scheduler _scheduler;
    private readonly Action _step;
    private TimerHandle? _pending;

    internal Sequence(Scheduler scheduler, IEnumerator steps, object? owner)
    {
        _scheduler = scheduler;
        _steps = steps;
        Owner = owner;
        _step = Step;
    }

    /// <summary>The object whose lifetime bounds the sequence, or none.</summary>
    public object? Owner { get; }

    /// <summary>True once the sequence ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Stops the sequence where it stands; its remaining steps never run.</summary>
    public void Stop()
    {
        IsDone = true;
        _pending?.Cancel();
        _pending = null;
    }

    internal void Step()
    {
        _pending = null;
        if (IsDone) return;
        bool more;
        try
        {
            more = _steps.MoveNext();
        }
        catch (Exception e)
        {
            // A failing sequence must not take the loop down with it; it ends here and is reported once.
            IsDone = true;
            _scheduler.ReportFailure("sequence", e);
            return;
        }
        if (!more)
        {
            IsDone = true;
            return;
        }
        var seconds = _steps.Current is Wait wait ? wait.Seconds : 0;
        _pending = _scheduler.After(seconds, _step, Owner);
    }
}
