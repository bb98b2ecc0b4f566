using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Randomness;

namespace AppCore.Platform.Tweens;

/// <summary>A tween of one number read and written through two callbacks.</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;
    private readonly float _to;
    private float _from;

    /// <summary>Makes a tween from the value <paramref name="get"/> reads at its start to <paramref name="to"/>.</summary>
    public FloatTween(object? target, string? property, Func<float> get, Action<float> set, float to, double duration)
        : base(target, property, duration)
    {
        _get = get;
        _set = set;
        _to = to;
    }

    /// <inheritdoc />
    protected override void Begin() => _from = _get();

    /// <inheritdoc />
    protected override void Apply(float progress) => _set(_from + (_to - _from) * progress);
}

/// <summary>A tween of a two-dimensional value read and written through two callbacks.</summary>
public sealed class Vector2Tween : Tween
{
    private readonly Func<Vector2> _get;
    private readonly Action<Vector2> _set;
    private readonly Func<Vector2>? _toAtStart;
    private Vector2 _to;
    private Vector2 _from;

    /// <summary>
    /// Makes a tween from the value <paramref name="get"/> reads at its start to <paramref name="to"/>, or to what
    /// <paramref name="toAtStart"/> says when the tween starts (for targets given in another space).
    /// </summary>
    public Vector2Tween(object? target, string? property, Func<Vector2> get, Action<Vector2> set, Vector2 to, double duration,
                        Func<Vector2>? toAtStart = null) : base(target, property, duration)
    {
        _get = get;
        _set = set;
        _to = to;
        _toAtStart = toAtStart;
    }

    /// <inheritdoc />
    protected override void Begin()
    {
        _from = _get();
        if (_toAtStart != null) _to = _toAtStart();
    }

    /// <inheritdoc />
    protected override void Apply(float progress) => _set(_from + (_to - _from) * progress);
}

/// <summary>A tween of a colour read and written through two callbacks.</summary>
public sealed class ColorTween : Tween
{
    private readonly Func<Color> _get;
    private readonly Action<Color> _set;
    private readonly Color _to;
    private Color _from;

    /// <summary>Makes a tween from the colour <paramref name="get"/> reads at its start to <paramref name="to"/>.</summary>
    public ColorTween(object? target, string? property, Func<Color> get, Action<Color> set, Color to, double duration)
        : base(target, property, duration)
    {
        _get = get;
        _set = set;
        _to = to;
    }

    /// <inheritdoc />
    protected override void Begin() => _from = _get();

    /// <inheritdoc />
    protected override void Apply(float progress) => _set(Color.Lerp(_from, _to, progress));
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
