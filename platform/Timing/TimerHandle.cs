namespace AppCore.Platform.Timing;

/// <summary>
/// A scheduled action that can be cancelled before it runs. Cancelling after it ran (or twice) does nothing.
/// </summary>
public sealed class TimerHandle
{
    internal TimerHandle(Action action, double due, double interval, object? owner, long sequence)
    {
        Action = action;
        Due = due;
        Interval = interval;
        Owner = owner;
        Sequence = sequence;
    }

    internal Action Action { get; }
    internal double Due { get; set; }
    internal double Interval { get; }
    internal long Sequence { get; set; }

    /// <summary>The object whose lifetime bounds this timer, or none.</summary>
    public object? Owner { get; }

    /// <summary>True once the timer was cancelled; a cancelled timer never runs again.</summary>
    public bool IsCancelled { get; private set; }

    /// <summary>True once a one-shot timer has run.</summary>
    public bool HasRun { get; internal set; }

    /// <summary>True while the timer may still run.</summary>
    public bool IsPending => !IsCancelled && !HasRun;

    /// <summary>Stops the timer from running.</summary>
    public void Cancel() => IsCancelled = true;
}
