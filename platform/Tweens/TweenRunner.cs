using AppCore.Platform.Randomness;

namespace AppCore.Platform.Tweens;

/// <summary>
/// Runs the tweens, once per frame after the scheduler's due timers. A tween added during a frame starts counting on
/// the next one. A tween with a property replaces the running tween on the same target and property, which is cut
/// short (its abort callbacks run).
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();
    private readonly Dictionary<(object Target, string Property), Tween> _byProperty = new();
    private int _dead;

    /// <summary>Makes a runner; <paramref name="random"/> drives the shakes.</summary>
    public TweenRunner(IRandom? random = null) => Random = random ?? new SeededRandom(0x5eed);

    /// <summary>The draws behind shakes.</summary>
    public IRandom Random { get; }

    /// <summary>Raised when a tween's callback throws; without a listener the exception propagates.</summary>
    public event Action<Exception>? Failure;

    /// <summary>The number of running tweens.</summary>
    public int Count => _tweens.Count - _dead;

    /// <summary>Starts <paramref name="tween"/>, cutting short a running tween on the same target and property.</summary>
    public T Add<T>(T tween) where T : Tween
    {
        if (!tween.IsActive || tween.Runner != null) return tween;
        if (tween.Target != null && tween.Property != null)
        {
            var key = (tween.Target, tween.Property);
            if (_byProperty.TryGetValue(key, out var running)) running.Kill();
            _byProperty[key] = tween;
        }
        tween.Runner = this;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Advances every running tween by <paramref name="deltaTime"/> seconds.</summary>
    public void Tick(float deltaTime)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive) tween.Advance(deltaTime);
        }
        if (_dead > 0) Compact();
    }

    /// <summary>
    /// Stops every tween on <paramref name="target"/>; with <paramref name="complete"/> they jump to their ends first.
    /// Returns how many were stopped.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        var killed = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive || !ReferenceEquals(tween.Target, target)) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>True while a tween on <paramref name="target"/> runs.</summary>
    public bool IsTweening(object target)
    {
        foreach (var tween in _tweens)
            if (tween.IsActive && ReferenceEquals(tween.Target, target)) return true;
        return false;
    }

    /// <summary>Stops every tween without completing it.</summary>
    public void KillAll()
    {
        for (var i = 0; i < _tweens.Count; i++) _tweens[i].Kill();
    }

    internal void Forget(Tween tween)
    {
        _dead++;
        if (tween.Target != null && tween.Property != null &&
            _byProperty.TryGetValue((tween.Target, tween.Property), out var current) && current == tween)
            _byProperty.Remove((tween.Target, tween.Property));
    }

    internal void ReportFailure(Exception e)
    {
        if (Failure == null) throw new InvalidOperationException("A tween callback failed.", e);
        Failure(e);
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive)
            {
                tween.Runner = null;
                continue;
            }
            _tweens[kept++] = tween;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
        _dead = 0;
    }
}
