using System.Numerics;

namespace Elemancer.Engine.Physics;

/// <summary>A begin-contact between two non-trigger colliders, as seen from one side.</summary>
public sealed class Collision
{
    public required Collider Collider { get; init; }

    public Vector3 Point { get; init; }

    public Vector3 RelativeVelocity { get; init; }
}
