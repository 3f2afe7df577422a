using System.Numerics;

using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Physics;

/// <summary>Where a ray met a collider. The default value (no hit) has no collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The rigid body the collider belongs to; null for a collider without one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The transform of the collider's own object (a child part of a body, perhaps).</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>
    /// The transform of the rigid body the collider belongs to (the body's pivot, whichever of its child colliders
    /// was hit); the collider's own transform for a collider without a rigid body.
    /// </summary>
    public Transform BodyTransform => Rigidbody?.Transform ?? Collider.Transform;
}
