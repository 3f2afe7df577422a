using System.Numerics;

namespace Elemancer.Engine.Rendering;

/// <summary>
/// One live particle. <see cref="Position"/> and <see cref="Velocity"/> are in the system's simulation space
/// (see <see cref="ParticleSystem.ParticlesToWorld"/>); <see cref="Color"/> and <see cref="Size"/> are the values
/// to draw now.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;

    /// <summary>Diameter in world units.</summary>
    public float Size;

    /// <summary>Seconds since the particle was born.</summary>
    public float Age;

    public float Lifetime;

    /// <summary>Spin about the view axis, in degrees.</summary>
    public float Rotation;

    /// <summary>Degrees per second added to <see cref="Rotation"/>.</summary>
    public float AngularVelocity;

    public Color StartColor;
    public float StartSize;

    /// <summary>The fraction of its life the particle has lived (0..1).</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Min(Age / Lifetime, 1f) : 1f;
}

/// <summary>Where particles are born and which way they head, in the emitter's own axes.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> across the forward axis, within <see cref="ParticleSystem.ShapeAngle"/> of forward.</summary>
    Cone,

    /// <summary>From inside a ball of <see cref="ParticleSystem.ShapeRadius"/>, heading outwards.</summary>
    Sphere,

    /// <summary>From inside a box of <see cref="ParticleSystem.ShapeBoxSize"/>, heading forward.</summary>
    Box,

    /// <summary>From a flat disc of <see cref="ParticleSystem.ShapeRadius"/> in the xz plane, heading outwards along it.</summary>
    Circle,
}

public enum SimulationSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local,

    /// <summary>Particles stay where they were born when the emitter moves.</summary>
    World,
}

/// <summary>What happens to the emitter's object when it has stopped and its last particle has died.</summary>
public enum StopAction
{
    None,
    Destroy,
    Disable,
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle (0 &lt;= Time &lt; Duration).</summary>
public record struct Burst(float Time, int Count);
