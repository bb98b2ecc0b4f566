namespace AppCore.Platform.Timing;

/// <summary>
/// Drives a <see cref="Scheduler"/> by hand: tests and the headless simulation advance loop time in fixed frames
/// (or jump straight to the next timer) without waiting for real time to pass.
/// </summary>
public sealed class ManualClock
{
    /// <summary>Makes a clock that steps <paramref name="scheduler"/> in frames of <paramref name="frameStep"/> seconds.</summary>
    public ManualClock(Scheduler scheduler, double frameStep = 1.0 / 60.0)
    {
        if (frameStep <= 0) throw new ArgumentOutOfRangeException(nameof(frameStep));
        Scheduler = scheduler;
        FrameStep = frameStep;
    }

    /// <summary>The scheduler this clock drives.</summary>
    public Scheduler Scheduler { get; }

    /// <summary>The length of one frame in seconds.</summary>
    public double FrameStep { get; }

    /// <summary>Runs one frame of <see cref="FrameStep"/>.</summary>
    public void Frame() => Scheduler.Tick(FrameStep);

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs as many whole frames as fit in <paramref name="seconds"/> (14 s at 1/60 s is 840 frames).</summary>
    public void Advance(double seconds) => Frames((int)Math.Round(seconds / FrameStep, MidpointRounding.AwayFromZero));

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds or <paramref name="maxSeconds"/> of loop time have passed;
    /// returns whether it held.
    /// </summary>
    public bool AdvanceUntil(Func<bool> done, double maxSeconds)
    {
        var end = Scheduler.Time + maxSeconds;
        while (!done())
        {
            if (Scheduler.Time >= end) return false;
            Frame();
        }
        return true;
    }

    /// <summary>
    /// Runs one frame that lasts until the next timer comes due, at least one frame step and at most
    /// <paramref name="maxStep"/> seconds. Idle waits (a bot's pause, a delayed turn) pass in one frame instead of
    /// dozens; per-frame updates see the long frame as one large elapsed time.
    /// </summary>
    public void Skip(double maxStep)
    {
        var gap = Scheduler.TimeToNextDue() ?? maxStep;
        Scheduler.Tick(Math.Clamp(gap, FrameStep, Math.Max(FrameStep, maxStep)));
    }
}
