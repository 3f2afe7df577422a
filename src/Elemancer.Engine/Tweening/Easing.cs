namespace Elemancer.Engine.Tweening;

/// <summary>The shape of a tween's progress over time. <see cref="OutQuad"/> is the default.</summary>
public enum Ease
{
    /// <summary>Even progress.</summary>
    Linear,
    /// <summary>Starts slow, along a quarter sine.</summary>
    InSine,
    /// <summary>Ends slow, along a quarter sine.</summary>
    OutSine,
    /// <summary>Starts and ends slow, along a half sine.</summary>
    InOutSine,
    /// <summary>Starts slow: progress squared.</summary>
    InQuad,
    /// <summary>Ends slow: the mirror of <see cref="InQuad"/>.</summary>
    OutQuad,
    /// <summary>Starts and ends slow, quadratic each half.</summary>
    InOutQuad,
    /// <summary>Starts slower still: progress cubed.</summary>
    InCubic,
    /// <summary>Ends slower still: the mirror of <see cref="InCubic"/>.</summary>
    OutCubic,
    /// <summary>Starts and ends slow, cubic each half.</summary>
    InOutCubic,
    /// <summary>Pulls back below the start before it goes.</summary>
    InBack,
    /// <summary>Overshoots the end and settles back on it.</summary>
    OutBack,
    /// <summary>Pulls back at the start and overshoots at the end.</summary>
    InOutBack,
    /// <summary>Reaches the end and bounces on it, each bounce lower.</summary>
    OutBounce,
}

/// <summary>The ease curves: each maps progress 0 to 0 and 1 to 1; the back eases overshoot in between.</summary>
public static class Easing
{
    const float Overshoot = 1.70158f;
    const float InOutOvershoot = Overshoot * 1.525f;

    /// <summary>The eased value of progress <paramref name="t"/> (clamped to [0, 1]).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Mathx.Clamp01(t);
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => (1f - MathF.Cos(t * MathF.PI)) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => t * (2f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - (Square(2f - (2f * t)) / 2f),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - (Cube(2f - (2f * t)) / 2f),
            Ease.InBack => t * t * (((Overshoot + 1f) * t) - Overshoot),
            Ease.OutBack => 1f + (Square(t - 1f) * (((Overshoot + 1f) * (t - 1f)) + Overshoot)),
            Ease.InOutBack => t < 0.5f
                ? Square(2f * t) * (((InOutOvershoot + 1f) * 2f * t) - InOutOvershoot) / 2f
                : ((Square((2f * t) - 2f) * (((InOutOvershoot + 1f) * ((2f * t) - 2f)) + InOutOvershoot)) + 2f) / 2f,
            Ease.OutBounce => OutBounce(t),
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, null),
        };
    }

    static float Square(float x) => x * x;

    static float Cube(float x) => x * x * x;

    // Four falling parabolas, each bounce lower and shorter than the one before.
    static float OutBounce(float t)
    {
        const float Span = 2.75f, Steepness = Span * Span;
        if (t < 1f / Span)
        {
            return Steepness * t * t;
        }

        if (t < 2f / Span)
        {
            t -= 1.5f / Span;
            return (Steepness * t * t) + 0.75f;
        }

        if (t < 2.5f / Span)
        {
            t -= 2.25f / Span;
            return (Steepness * t * t) + 0.9375f;
        }

        t -= 2.625f / Span;
        return (Steepness * t * t) + 0.984375f;
    }
}
