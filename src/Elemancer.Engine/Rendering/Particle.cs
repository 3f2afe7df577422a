using System.Numerics;

namespace Elemancer.Engine.Rendering;

/// <summary>
/// One live particle. <see cref="Position"/> and <see cref="Velocity"/> are in the system's simulation space
/// (see <see cref="ParticleSystem.ParticlesToWorld"/>); <see cref="Color"/> and <see cref="Size"/> are the values
/// to draw now.
/// </summary>
public struct Particle
{
    /// <summary>Where the particle is, in simulation space.</summary>
    public Vector3 Position;
    /// <summary>Units a second, in simulation space.</summary>
    public Vector3 Velocity;
    /// <summary>The colour to draw now: the start colour through the colour over lifetime.</summary>
    public Color Color;

    /// <summary>Diameter in world units.</summary>
    public float Size;

    /// <summary>Seconds since the particle was born.</summary>
    public float Age;

    /// <summary>Seconds the particle lives.</summary>
    public float Lifetime;

    /// <summary>Spin about the view axis, in degrees.</summary>
    public float Rotation;

    /// <summary>Degrees per second added to <see cref="Rotation"/>.</summary>
    public float AngularVelocity;

    /// <summary>The colour the particle was born with.</summary>
    public Color StartColor;
    /// <summary>The size the particle was born with.</summary>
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

/// <summary>The space a particle system's particles move in.</summary>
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
    /// <summary>Nothing happens.</summary>
    None,
    /// <summary>The object is destroyed.</summary>
    Destroy,
    /// <summary>The object is deactivated.</summary>
    Disable,
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle (0 &lt;= Time &lt; Duration).</summary>
public record struct Burst(float Time, int Count);
