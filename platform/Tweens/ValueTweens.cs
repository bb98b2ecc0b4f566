using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Randomness;

namespace AppCore.Platform.Tweens;

/// <summary>
/// A tween of one value read and written through two callbacks, from what <c>get</c> reads when the tween starts to
/// its end value, the values in between made by <c>lerp</c>. The lerps of the value types the views animate are in
/// <see cref="Lerp"/>.
/// </summary>
public sealed class LerpTween<T> : Tween
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T>? _toAtStart;
    private T _to;
    private T _from = default!;

    /// <summary>
    /// Makes a tween from the value <paramref name="get"/> reads at its start to <paramref name="to"/>, or to what
    /// <paramref name="toAtStart"/> says when the tween starts (for targets given in another space).
    /// </summary>
    public LerpTween(object? target, string? property, Func<T> get, Action<T> set, T to, double duration, Func<T, T, float, T> lerp,
                     Func<T>? toAtStart = null) : base(target, property, duration)
    {
        _get = get;
        _set = set;
        _to = to;
        _lerp = lerp;
        _toAtStart = toAtStart;
    }

    /// <inheritdoc />
    protected override void Begin()
    {
        _from = _get();
        if (_toAtStart != null) _to = _toAtStart();
    }

    /// <inheritdoc />
    protected override void Apply(float progress) => _set(_lerp(_from, _to, progress));
}

/// <summary>The straight-line blends <see cref="LerpTween{T}"/> uses for the values views animate; made once, shared by every tween.</summary>
public static class Lerp
{
    /// <summary>A number.</summary>
    public static readonly Func<float, float, float, float> Float = static (from, to, t) => from + (to - from) * t;

    /// <summary>A position, a scale or another pair of numbers.</summary>
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (from, to, t) => from + (to - from) * t;

    /// <summary>A colour, each channel on its own.</summary>
    public static readonly Func<Color, Color, float, Color> Color = static (from, to, t) => Nodes.Color.Lerp(from, to, t);
}

/// <summary>A free number counted from one value to another, handed to a callback on every step (a money count-up).</summary>
public sealed class NumberTween : Tween
{
    private readonly double _from;
    private readonly double _to;
    private readonly Action<double> _step;

    /// <summary>Makes a count from <paramref name="from"/> to <paramref name="to"/>, calling <paramref name="step"/> on every frame.</summary>
    public NumberTween(object? target, string? property, double from, double to, double duration, Action<double> step)
        : base(target, property, duration)
    {
        _from = from;
        _to = to;
        _step = step;
    }

    /// <inheritdoc />
    protected override void Begin() { }

    /// <inheritdoc />
    protected override void Apply(float progress) => _step(progress >= 1f ? _to : _from + (_to - _from) * progress);
}

/// <summary>
/// A punch: the value springs out by <c>punch</c> and oscillates back to where it started, each swing smaller. The
/// swings back past the start are scaled by the elasticity (0 to 1).
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector2> _get;
    private readonly Action<Vector2> _set;
    private readonly Vector2 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector2 _start;

    /// <summary>Makes a punch of <paramref name="punch"/> with <paramref name="vibrato"/> swings.</summary>
    public PunchTween(object? target, string? property, Func<Vector2> get, Action<Vector2> set, Vector2 punch, double duration,
                      int vibrato, float elasticity) : base(target, property, duration)
    {
        _get = get;
        _set = set;
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    /// <inheritdoc />
    protected override bool UsesEase => false;

    /// <inheritdoc />
    protected override void Begin() => _start = _get();

    /// <inheritdoc />
    protected override void Apply(float progress)
    {
        if (progress >= 1f)
        {
            _set(_start);
            return;
        }
        var wave = MathF.Sin(2 * MathF.PI * _vibrato * progress);
        if (wave < 0) wave *= _elasticity;
        _set(_start + _punch * wave * (1 - progress));
    }
}

/// <summary>A shake: the value jumps around where it started by up to the strength, calming down to rest there.</summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector2> _get;
    private readonly Action<Vector2> _set;
    private readonly Vector2[] _points;
    private Vector2 _start;

    /// <summary>Makes a shake of up to <paramref name="strength"/> on each axis with <paramref name="vibrato"/> jumps.</summary>
    public ShakeTween(object? target, string? property, Func<Vector2> get, Action<Vector2> set, Vector2 strength, double duration,
                      int vibrato, IRandom random) : base(target, property, duration)
    {
        _get = get;
        _set = set;
        var count = Math.Max(1, vibrato);
        _points = new Vector2[count + 1];
        for (var i = 0; i < count; i++)
        {
            var angle = random.NextDouble() * Math.PI * 2;
            var fade = 1f - (float)i / count;
            _points[i] = new Vector2((float)Math.Cos(angle) * strength.X, (float)Math.Sin(angle) * strength.Y) * fade;
        }
        _points[count] = Vector2.Zero;
    }

    /// <inheritdoc />
    protected override bool UsesEase => false;

    /// <inheritdoc />
    protected override void Begin() => _start = _get();

    /// <inheritdoc />
    protected override void Apply(float progress)
    {
        if (progress >= 1f)
        {
            _set(_start);
            return;
        }
        var segments = _points.Length - 1;
        var position = progress * segments;
        var index = Math.Min((int)position, segments - 1);
        var previous = index == 0 ? Vector2.Zero : _points[index - 1];
        var local = position - index;
        _set(_start + Vector2.Lerp(previous, _points[index], local));
    }
}
