using System.Numerics;

namespace Elemancer.Engine.Physics;

/// <summary>A begin-contact between two non-trigger colliders, as seen from one side.</summary>
public sealed class Collision
{
    /// <summary>The collider on the other side.</summary>
    public required Collider Collider { get; init; }

    /// <summary>A point of the contact, in world space.</summary>
    public Vector3 Point { get; init; }

    /// <summary>The velocity of the other side's body relative to this side's, as the contact began.</summary>
    public Vector3 RelativeVelocity { get; init; }
}
