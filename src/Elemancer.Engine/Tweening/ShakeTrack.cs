using System.Numerics;

using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Tweening;

/// <summary>
/// Shakes the local position around where it was at start, through <c>vibrato × duration</c> random offsets
/// of length <paramref name="strength"/> (shrinking to nothing with <paramref name="fadeOut"/>), and ends back there.
/// Each offset points away from the previous one, turned by up to <paramref name="randomness"/> degrees
/// (0: back and forth along one line; 180: any direction).
/// </summary>
internal sealed class ShakeTrack(Transform transform, Random random, float duration, float strength, int vibrato, float randomness, bool fadeOut)
    : TweenTrack
{
    Vector3 _origin;
    Vector3[] _offsets = [];

    public override void Begin(bool relative)
    {
        _origin = transform.LocalPosition;
        int count = Math.Max(2, (int)MathF.Round(vibrato * duration));
        _offsets = new Vector3[count];
        Vector3 direction = RandomDirection();
        float maxTurn = Math.Clamp(randomness, 0f, 180f) * Mathx.Deg2Rad;
        for (int i = 0; i < count - 1; i++)
        {
            float fade = fadeOut ? (count - 1 - i) / (float)(count - 1) : 1f;
            _offsets[i] = direction * (strength * fade);
            Vector3 axis = Mathx.NormalizedOrZero(Vector3.Cross(direction, RandomDirection()));
            float turn = ((random.NextSingle() * 2f) - 1f) * maxTurn;
            direction = axis == Vector3.Zero ? -direction : Vector3.Transform(-direction, Quaternion.CreateFromAxisAngle(axis, turn));
        }

        // The last offset stays zero: the shake comes to rest where it began.
    }

    public override void Apply(float eased)
    {
        float f = Mathx.Clamp01(eased) * _offsets.Length;
        int i = (int)f;
        if (i >= _offsets.Length)
        {
            transform.LocalPosition = _origin;
            return;
        }

        Vector3 from = i == 0 ? Vector3.Zero : _offsets[i - 1];
        transform.LocalPosition = _origin + Vector3Math.Lerp(from, _offsets[i], f - i);
    }

    Vector3 RandomDirection()
    {
        float z = (random.NextSingle() * 2f) - 1f;
        float angle = random.NextSingle() * 2f * MathF.PI;
        float r = MathF.Sqrt(1f - (z * z));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }
}
