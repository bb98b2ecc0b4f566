namespace AppCore.Platform.Tweens;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum Ease
{
    /// <summary>Even speed.</summary>
    Linear,
    /// <summary>Starts slow.</summary>
    InQuad,
    /// <summary>Ends slow; the default.</summary>
    OutQuad,
    /// <summary>Starts and ends slow.</summary>
    InOutQuad,
    /// <summary>Starts slower.</summary>
    InCubic,
    /// <summary>Ends slower.</summary>
    OutCubic,
    /// <summary>Starts and ends slower.</summary>
    InOutCubic,
    /// <summary>A gentle start.</summary>
    InSine,
    /// <summary>A gentle end.</summary>
    OutSine,
    /// <summary>A gentle start and end.</summary>
    InOutSine,
    /// <summary>Pulls back a little before going.</summary>
    InBack,
    /// <summary>Overshoots a little and settles.</summary>
    OutBack,
    /// <summary>Overshoots and wobbles into place.</summary>
    OutElastic,
    /// <summary>Bounces into place.</summary>
    OutBounce,
}

/// <summary>Evaluates easing curves.</summary>
public static class Easing
{
    /// <summary>The eased progress for linear progress <paramref name="t"/> from 0 to 1; 0 maps to 0 and 1 to 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        const float back = 1.70158f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - (1 - t) * (1 - t) * (1 - t);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - 4 * (1 - t) * (1 - t) * (1 - t);
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InBack: return (back + 1) * t * t * t - back * t * t;
            case Ease.OutBack:
                var u = t - 1;
                return 1 + (back + 1) * u * u * u + back * u * u;
            case Ease.OutElastic:
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case Ease.OutBounce:
                return Bounce(t);
            default:
                return t;
        }
    }

    private static float Bounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d) return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }
}
