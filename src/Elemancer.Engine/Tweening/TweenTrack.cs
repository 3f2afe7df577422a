using System.Numerics;

namespace Elemancer.Engine.Tweening;

/// <summary>The value a tween drives: reads its start when the tween starts, then writes the value at each eased progress.</summary>
internal abstract class TweenTrack
{
    /// <summary>Reads the start value; with <paramref name="relative"/> the end value is the start plus the given value.</summary>
    public abstract void Begin(bool relative);

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (0 start, 1 end; back eases go beyond).</summary>
    public abstract void Apply(float eased);
}

/// <summary>Adding and blending of one value type, for <see cref="ValueTrack{T, TMath}"/>.</summary>
internal interface ITweenMath<T>
{
    static abstract T Add(T a, T b);

    /// <summary>Blends exactly to <paramref name="a"/> at 0 and to <paramref name="b"/> at 1; <paramref name="t"/> may leave [0, 1].</summary>
    static abstract T Lerp(T a, T b, float t);
}

internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Add(float a, float b) => a + b;

    public static float Lerp(float a, float b, float t) => (a * (1f - t)) + (b * t);
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => (a * (1f - t)) + (b * t);
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => (a * (1f - t)) + (b * t);
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color Lerp(Color a, Color b, float t) => Add(a * (1f - t), b * t);
}

/// <summary>A value reached through a getter and a setter (a material's colour, an image's fill amount, a field).</summary>
internal sealed class ValueTrack<T, TMath>(Func<T> get, Action<T> set, T value) : TweenTrack
    where T : struct
    where TMath : ITweenMath<T>
{
    T _from;
    T _to;

    public override void Begin(bool relative)
    {
        _from = get();
        _to = relative ? TMath.Add(_from, value) : value;
    }

    public override void Apply(float eased) => set(TMath.Lerp(_from, _to, eased));
}
