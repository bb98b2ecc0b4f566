namespace AppCore.Platform.Tweens;

/// <summary>How a looping tween starts each new round.</summary>
public enum LoopType
{
    /// <summary>From the start again.</summary>
    Restart,
    /// <summary>Backwards, then forwards again.</summary>
    Yoyo,
}

/// <summary>
/// A change of one value over a duration, after an optional delay, shaped by an easing curve. A tween takes its
/// starting value when its delay ends. Completing runs the completion callbacks; being cut short (killed, or
/// replaced by a newer tween on the same property of the same target) runs the abort callbacks instead, so the
/// owner always hears how it ended.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private Action? _onAbort;
    private double _elapsed;
    private bool _begun;

    /// <summary>Makes a tween of <paramref name="duration"/> seconds on <paramref name="target"/>'s <paramref name="property"/>.</summary>
    protected Tween(object? target, string? property, double duration)
    {
        Target = target;
        Property = property;
        Duration = Math.Max(0, duration);
    }

    /// <summary>What <see cref="TweenRunner.Kill"/> matches: usually the node being animated.</summary>
    public object? Target { get; }

    /// <summary>The animated property; a newer tween on the same target and property cuts this one short. None for free numbers.</summary>
    public string? Property { get; }

    /// <summary>The length of one round in seconds.</summary>
    public double Duration { get; }

    /// <summary>Seconds to wait before the tween starts.</summary>
    public double DelaySeconds { get; private set; }

    /// <summary>The easing curve.</summary>
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Rounds to play; -1 for ever.</summary>
    public int Loops { get; private set; } = 1;

    /// <summary>How each new round starts.</summary>
    public LoopType LoopType { get; private set; }

    /// <summary>True once the tween reached its end.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True once the tween was cut short.</summary>
    public bool IsKilled { get; private set; }

    /// <summary>True until the tween completed or was cut short.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    internal TweenRunner? Runner { get; set; }

    /// <summary>Waits <paramref name="seconds"/> before starting (added to any delay set before).</summary>
    public Tween Delay(double seconds)
    {
        DelaySeconds += Math.Max(0, seconds);
        return this;
    }

    /// <summary>Uses <paramref name="ease"/> as the easing curve.</summary>
    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> rounds (-1 for ever).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : Math.Max(-1, loops);
        LoopType = type;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> when the tween completes; at once if it already has.</summary>
    public Tween OnComplete(Action action)
    {
        if (IsComplete)
        {
            action();
            return this;
        }
        _onComplete += action;
        return this;
    }

    /// <summary>The same as <see cref="OnComplete"/>, for reading chains aloud: <c>seat.ScaleTo(0, 0.25).Then(marker.Show)</c>.</summary>
    public Tween Then(Action action) => OnComplete(action);

    /// <summary>Runs <paramref name="action"/> if the tween is cut short instead of completing.</summary>
    public Tween OnAbort(Action action)
    {
        _onAbort += action;
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs its completion
    /// callbacks; otherwise it stays where it is and runs its abort callbacks.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Complete();
            return;
        }
        IsKilled = true;
        Runner?.Forget(this);
        Invoke(_onAbort);
        _onAbort = null;
        _onComplete = null;
    }

    /// <summary>Jumps to the end value at once and runs the completion callbacks.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (!_begun)
        {
            _begun = true;
            Begin();
        }
        Apply(EndProgress());
        Finish();
    }

    /// <summary>Takes the starting value; called when the delay ends.</summary>
    protected abstract void Begin();

    /// <summary>Sets the value for progress <paramref name="progress"/> (eased, so it may leave 0 to 1 a little).</summary>
    protected abstract void Apply(float progress);

    /// <summary>Whether the easing curve shapes the progress; punches and shakes have shapes of their own.</summary>
    protected virtual bool UsesEase => true;

    internal bool Advance(float deltaTime)
    {
        if (!IsActive) return false;
        _elapsed += deltaTime;
        if (_elapsed + 1e-9 < DelaySeconds) return true;
        if (!_begun)
        {
            _begun = true;
            Begin();
        }
        var active = _elapsed - DelaySeconds;
        if (Duration <= 0 || (Loops > 0 && active + 1e-9 >= Duration * Loops))
        {
            Apply(EndProgress());
            Finish();
            return false;
        }
        var round = (long)(active / Duration);
        var t = (float)((active - round * Duration) / Duration);
        if (LoopType == LoopType.Yoyo && round % 2 == 1) t = 1 - t;
        Apply(UsesEase ? Easing.Evaluate(Ease, t) : t);
        return true;
    }

    private float EndProgress() => LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f;

    private void Finish()
    {
        IsComplete = true;
        Runner?.Forget(this);
        var callbacks = _onComplete;
        _onComplete = null;
        _onAbort = null;
        Invoke(callbacks);
    }

    private void Invoke(Action? callbacks)
    {
        if (callbacks == null) return;
        try
        {
            callbacks();
        }
        catch (Exception e)
        {
            if (Runner == null) throw;
            Runner.ReportFailure(e);
        }
    }
}
