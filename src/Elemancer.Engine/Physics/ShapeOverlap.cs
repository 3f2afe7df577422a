using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Elemancer.Engine.Physics;

/// <summary>
/// Whether two shapes placed in the world overlap (touching counts): closed forms for a sphere against a sphere, a
/// capsule or a box, which are most trigger volumes' pairs, and Jitter2's general test for the rest. A shape is given
/// by its body's pose; a <see cref="ColliderShape"/> is unwrapped to its primitive at its place on the body.
/// </summary>
internal static class ShapeOverlap
{
    public static bool Test(RigidBodyShape a, in JQuaternion orientationA, in JVector positionA, RigidBodyShape b, in JQuaternion orientationB, in JVector positionB)
    {
        Posed pa = Posed.Of(a, orientationA, positionA);
        Posed pb = Posed.Of(b, orientationB, positionB);
        if (pb.Primitive is SphereShape && pa.Primitive is not SphereShape)
        {
            (pa, pb) = (pb, pa);
        }

        if (pa.Primitive is SphereShape sphere)
        {
            switch (pb.Primitive)
            {
                case SphereShape other:
                    return Within(pa.Center, pb.Center, sphere.Radius + other.Radius);
                case CapsuleShape capsule:
                    JVector half = JVector.Transform(new JVector(0f, capsule.Length * 0.5f, 0f), pb.Rotation);
                    return Within(pa.Center, ClosestOnSegment(pa.Center, pb.Center - half, pb.Center + half), sphere.Radius + capsule.Radius);
                case BoxShape box:
                    JVector local = JVector.TransposedTransform(pa.Center - pb.Center, pb.Rotation);
                    JVector h = box.Size * 0.5f;
                    JVector clamped = new(Math.Clamp(local.X, -h.X, h.X), Math.Clamp(local.Y, -h.Y, h.Y), Math.Clamp(local.Z, -h.Z, h.Z));
                    return Within(local, clamped, sphere.Radius);
            }
        }

        return NarrowPhase.Overlap(in a, in b, in orientationA, in orientationB, in positionA, in positionB);
    }

    static bool Within(JVector p, JVector q, float distance) => (p - q).LengthSquared() <= distance * distance;

    static JVector ClosestOnSegment(JVector p, JVector from, JVector to)
    {
        JVector along = to - from;
        float length2 = along.LengthSquared();
        float t = length2 > 0f ? Math.Clamp(JVector.Dot(p - from, along) / length2, 0f, 1f) : 0f;
        return from + (along * t);
    }

    /// <summary>A primitive, its centre in the world and its rotation.</summary>
    readonly record struct Posed(RigidBodyShape Primitive, JVector Center, JMatrix Rotation)
    {
        public static Posed Of(RigidBodyShape shape, in JQuaternion orientation, in JVector position)
        {
            JMatrix rotation = JMatrix.CreateFromQuaternion(orientation);
            return shape is ColliderShape c
                ? new Posed(c.Primitive, position + JVector.Transform(c.Translation, rotation), rotation * c.Transformation)
                : new Posed(shape, position, rotation);
        }
    }
}
