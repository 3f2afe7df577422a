namespace Elemancer.Engine.Rendering;

/// <summary>A value picked between <see cref="Min"/> and <see cref="Max"/>; equal bounds give a constant.</summary>
public record struct FloatRange(float Min, float Max)
{
    /// <summary>A constant range: both bounds <paramref name="value"/>.</summary>
    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>The value a fraction <paramref name="t"/> (0..1) of the way from Min to Max.</summary>
    public readonly float At(float t) => Min + ((Max - Min) * t);
}

/// <summary>A key of a <see cref="Curve"/>: <paramref name="Value"/> at <paramref name="Time"/> (0..1).</summary>
public record struct CurveKey(float Time, float Value);

/// <summary>A value over a 0..1 span, straight between its keys (in time order) and flat beyond them; 1 without keys.</summary>
public sealed class Curve
{
    /// <summary>The keys, in time order.</summary>
    public CurveKey[] Keys { get; set; } = [];

    /// <summary>The value at <paramref name="t"/> (0..1 of the span).</summary>
    public float Evaluate(float t)
    {
        CurveKey[] keys = Keys;
        if (keys.Length == 0)
        {
            return 1f;
        }

        if (t <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (t < keys[i].Time)
            {
                CurveKey a = keys[i - 1], b = keys[i];
                return Mathx.LerpUnclamped(a.Value, b.Value, (t - a.Time) / (b.Time - a.Time));
            }
        }

        return keys[^1].Value;
    }
}

/// <summary>A key of a <see cref="Gradient"/>: <paramref name="Color"/> at <paramref name="Time"/> (0..1).</summary>
public record struct GradientKey(float Time, Color Color);

/// <summary>A colour (with alpha) over a 0..1 span, blended between its keys (in time order); white without keys.</summary>
public sealed class Gradient
{
    /// <summary>The keys, in time order.</summary>
    public GradientKey[] Keys { get; set; } = [];

    /// <summary>The colour at <paramref name="t"/> (0..1 of the span).</summary>
    public Color Evaluate(float t)
    {
        GradientKey[] keys = Keys;
        if (keys.Length == 0)
        {
            return Color.White;
        }

        if (t <= keys[0].Time)
        {
            return keys[0].Color;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (t < keys[i].Time)
            {
                GradientKey a = keys[i - 1], b = keys[i];
                return Color.LerpUnclamped(a.Color, b.Color, (t - a.Time) / (b.Time - a.Time));
            }
        }

        return keys[^1].Color;
    }
}
