using System.Numerics;

using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Elemancer.Engine.Physics;

/// <summary>
/// A collider's shape where its object stands now, sized and turned as the simulation would make it, whether or not
/// the collider takes part in the simulation: a layout that is built but never started (a map checked before play)
/// is probed as play would meet it.
/// </summary>
public sealed class ColliderProbe
{
    readonly RigidBodyShape _shape;
    readonly JQuaternion _orientation;
    readonly JMatrix _rotation;
    readonly JVector _position;

    /// <summary>The shape of <paramref name="collider"/> at its object's present pose and scale.</summary>
    public ColliderProbe(Collider collider)
    {
        Collider = collider;
        _shape = collider.CreatePrimitive(Vector3.Abs(collider.Transform.LossyScale), out Quaternion axis);
        Quaternion rotation = Quaternion.Normalize(collider.Transform.Rotation * axis);
        _orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
        _rotation = JMatrix.CreateFromQuaternion(_orientation);
        _position = collider.Transform.TransformPoint(collider.Center);
    }

    /// <summary>The collider probed.</summary>
    public Collider Collider { get; }

    /// <summary>Where a ray from <paramref name="origin"/> along <paramref name="direction"/> first meets the shape; false when it misses it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out float distance)
    {
        JVector from = origin;
        JVector along = Vector3.Normalize(direction);
        bool hit = NarrowPhase.RayCast(in _shape, in _orientation, in _position, in from, in along, out distance, out JVector _);
        return hit && distance >= 0f;
    }

    /// <summary>Whether <paramref name="point"/> lies inside the shape.</summary>
    public bool Contains(Vector3 point)
    {
        JVector p = point;
        return NarrowPhase.PointTest(in _shape, in _rotation, in _position, in p);
    }
}
