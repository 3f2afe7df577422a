using System.Numerics;

using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Physics;

/// <summary>Where a ray met a collider. The default value (no hit) has no collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Transform Transform => Collider.Transform;
}
