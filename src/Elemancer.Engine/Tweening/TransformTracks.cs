using System.Numerics;

using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Tweening;

internal enum TransformProperty
{
    Position,
    LocalPosition,
    LocalScale,
}

/// <summary>
/// Position, local position or scale of a transform, whole or one axis (<paramref name="axis"/> 0, 1, 2; -1 for all).
/// A one-axis tween writes only its axis, so tweens of the other axes can run beside it.
/// </summary>
internal sealed class TransformTrack(Transform transform, TransformProperty property, int axis, Vector3 value) : TweenTrack
{
    Vector3 _from;
    Vector3 _to;

    public override void Begin(bool relative)
    {
        _from = Read();
        if (relative)
        {
            _to = _from + value;
        }
        else if (axis < 0)
        {
            _to = value;
        }
        else
        {
            _to = _from;
            _to[axis] = value[axis];
        }
    }

    public override void Apply(float eased)
    {
        Vector3 v = Vector3Math.Lerp(_from, _to, eased);
        if (axis >= 0)
        {
            Vector3 current = Read();
            current[axis] = v[axis];
            v = current;
        }

        switch (property)
        {
            case TransformProperty.Position:
                transform.Position = v;
                break;
            case TransformProperty.LocalPosition:
                transform.LocalPosition = v;
                break;
            default:
                transform.LocalScale = v;
                break;
        }
    }

    Vector3 Read() => property switch
    {
        TransformProperty.Position => transform.Position,
        TransformProperty.LocalPosition => transform.LocalPosition,
        _ => transform.LocalScale,
    };
}

/// <summary>
/// World or local rotation. Given as a rotation, it turns the shortest way (relative: by the rotation, about the
/// object's own axes). Given as Euler angles, it turns the shortest way to them, or in <see cref="RotateMode.Absolute"/>
/// mode and in relative mode tweens the angles numerically, so a turn may go past 360 degrees.
/// </summary>
internal sealed class RotationTrack : TweenTrack
{
    readonly Transform _transform;
    readonly bool _local;
    readonly Quaternion _rotation;
    readonly Vector3? _euler;
    readonly RotateMode _mode;
    bool _byAngles;
    Quaternion _from;
    Quaternion _to;
    Vector3 _fromAngles;
    Vector3 _toAngles;

    public RotationTrack(Transform transform, bool local, Quaternion to)
    {
        _transform = transform;
        _local = local;
        _rotation = to;
    }

    public RotationTrack(Transform transform, bool local, Vector3 euler, RotateMode mode)
    {
        _transform = transform;
        _local = local;
        _euler = euler;
        _mode = mode;
    }

    public override void Begin(bool relative)
    {
        _from = _local ? _transform.LocalRotation : _transform.Rotation;
        if (_euler is not { } euler)
        {
            _to = relative ? _from * _rotation : _rotation;
            return;
        }

        _byAngles = relative || _mode == RotateMode.Absolute;
        if (_byAngles)
        {
            _fromAngles = Mathx.ToEuler(_from);
            _toAngles = relative ? _fromAngles + euler : euler;
        }
        else
        {
            _to = Mathx.Euler(euler);
        }
    }

    public override void Apply(float eased)
    {
        Quaternion q = _byAngles ? Mathx.Euler(Vector3Math.Lerp(_fromAngles, _toAngles, eased)) : Quaternion.Slerp(_from, _to, eased);
        if (_local)
        {
            _transform.LocalRotation = q;
        }
        else
        {
            _transform.Rotation = q;
        }
    }
}

/// <summary>
/// Moves the world position along the straight line to the end while hopping <paramref name="jumps"/> parabolic arcs
/// of <paramref name="height"/> above it; each arc lands on the line, the last one at the end.
/// </summary>
internal sealed class JumpTrack(Transform transform, Vector3 value, float height, int jumps) : TweenTrack
{
    Vector3 _from;
    Vector3 _to;

    public override void Begin(bool relative)
    {
        _from = transform.Position;
        _to = relative ? _from + value : value;
    }

    public override void Apply(float eased)
    {
        Vector3 p = Vector3Math.Lerp(_from, _to, eased);
        float phase = Mathx.Clamp01(eased) * jumps;
        float s = phase - MathF.Floor(phase);
        p.Y += 4f * height * s * (1f - s);
        transform.Position = p;
    }
}
