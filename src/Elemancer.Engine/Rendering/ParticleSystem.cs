using System.Numerics;

using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Rendering;

/// <summary>
/// An emitter and its particles, simulated by the engine each frame in game time (so they freeze when the
/// time scale is 0); the host only draws <see cref="Particles"/>. The particles live in a fixed buffer of
/// <see cref="MaxParticles"/>: once it exists, emitting and simulating allocate nothing.
/// A cycle lasts <see cref="Duration"/> seconds after <see cref="StartDelay"/>, emitting <see cref="RateOverTime"/>
/// particles a second and the <see cref="Bursts"/>; a looping system starts the next cycle at once.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    const float Gravity = 9.81f;

    Particle[] _particles = [];
    int _count;
    bool _playing;
    bool _pendingStopAction;
    float _delayLeft;
    float _cycleTime;
    float _rateCarry;
    uint _random = 0x9E3779B9;

    /// <summary>Seconds a cycle lasts.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Whether the next cycle starts when one ends; off, the system stops after one cycle.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Starts playing whenever the system is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds from <see cref="Play"/> to the first cycle.</summary>
    public float StartDelay { get; set; }

    /// <summary>Seconds each particle lives, picked in the range at birth.</summary>
    public FloatRange StartLifetime { get; set; } = 5f;

    /// <summary>Speed at birth, picked in the range, along the shape's heading.</summary>
    public FloatRange StartSpeed { get; set; } = 5f;

    /// <summary>Diameter at birth in world units, picked in the range.</summary>
    public FloatRange StartSize { get; set; } = 1f;

    /// <summary>Spin at birth, in degrees.</summary>
    public FloatRange StartRotation { get; set; }

    /// <summary>Spin speed, in degrees a second.</summary>
    public FloatRange AngularVelocity { get; set; }

    /// <summary>Colour at birth, unless <see cref="StartColorGradient"/> is set.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle's start colour is a random point of this gradient instead of <see cref="StartColor"/>.</summary>
    public Gradient? StartColorGradient { get; set; }

    /// <summary>Multiple of the world's gravity (9.81 down) pulling the particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Where particles are born and which way they head.</summary>
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Half-angle of the cone, in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Radius of the cone's disc, the sphere or the circle.</summary>
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Size of the box shape.</summary>
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    /// <summary>Particles emitted per second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles emitted at once at set times of each cycle.</summary>
    public Burst[] Bursts { get; set; } = [];

    /// <summary>Multiplies the start size over each particle's life (time 0..1); null keeps it.</summary>
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>Multiplies the start colour over each particle's life (time 0..1); null keeps it.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Whether live particles move with the emitter or stay where they were born.</summary>
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Size of the particle buffer; particles beyond it are not emitted.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>What happens to the object once the system has stopped and its last particle has died.</summary>
    public StopAction StopAction { get; set; } = StopAction.None;

    /// <summary>The picture each particle shows; the host decides how each name looks (empty: a soft dot).</summary>
    public string Sprite { get; set; } = "";

    /// <summary>Added to what lies behind instead of covering it (fire, sparks).</summary>
    public bool Additive { get; set; }

    /// <summary>Emitting: playing and not past the end of a one-shot cycle.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Stopped (or past the end of a one-shot cycle) with no particle left.</summary>
    public bool IsDone => !_playing && _count == 0;

    /// <summary>How many particles are alive.</summary>
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle (after the start delay).</summary>
    public float PlaybackTime => _cycleTime;

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>The box around the live particles (each as big as its size); an empty box at the emitter when there are none.</summary>
    public override Bounds Bounds
    {
        get
        {
            if (_count == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            Matrix4x4 toWorld = ParticlesToWorld;
            Vector3 min = new(float.PositiveInfinity);
            Vector3 max = new(float.NegativeInfinity);
            foreach (ref readonly Particle p in Particles)
            {
                Vector3 at = Vector3.Transform(p.Position, toWorld);
                var half = new Vector3(p.Size * 0.5f);
                min = Vector3.Min(min, at - half);
                max = Vector3.Max(max, at + half);
            }

            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>Turns particle positions into world space: the object's matrix for local simulation, the identity for world.</summary>
    public Matrix4x4 ParticlesToWorld => SimulationSpace == SimulationSpace.Local ? Transform.LocalToWorld : Matrix4x4.Identity;

    /// <summary>Starts a cycle from the beginning, unless already playing; live particles stay.</summary>
    public void Play()
    {
        if (_playing)
        {
            return;
        }

        _playing = true;
        _pendingStopAction = true;
        _delayLeft = StartDelay;
        _cycleTime = 0f;
        _rateCarry = 0f;
    }

    /// <summary>Stops emitting; the live particles play out, or vanish at once with <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        Matrix4x4 toWorld = Transform.LocalToWorld;
        Quaternion rotation = Transform.Rotation;
        for (int i = 0; i < count; i++)
        {
            EmitOne(toWorld, rotation);
        }

        _pendingStopAction |= count > 0;
    }

    /// <summary>Advances the particles and the emitter by <paramref name="dt"/> seconds; true when the stop action is due.</summary>
    internal bool Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return false;
        }

        EnsureBuffer();
        Age(dt);
        if (_playing)
        {
            Advance(dt);
        }

        if (!_pendingStopAction || !IsDone)
        {
            return false;
        }

        _pendingStopAction = false;
        return StopAction != StopAction.None;
    }

    internal void RunStopAction()
    {
        if (StopAction == StopAction.Destroy)
        {
            World.Destroy(SceneObject);
        }
        else if (StopAction == StopAction.Disable)
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>Seeds the system's own random source from the world's.</summary>
    protected internal override void Awake() => _random = (uint)World.Random.Next(1, int.MaxValue);

    /// <summary>Joins the renderers the host draws, and plays when <see cref="PlayOnAwake"/> is set.</summary>
    protected internal override void OnEnable()
    {
        World.Rendering.Add(this);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    /// <summary>Leaves the renderers the host draws and clears the particles.</summary>
    protected internal override void OnDisable()
    {
        World.Rendering.Remove(this);
        Stop(clear: true);
        _pendingStopAction = false;
    }

    void Age(float dt)
    {
        bool world = SimulationSpace == SimulationSpace.World;
        Vector3 gravity = new(0f, -Gravity * GravityModifier * dt, 0f);
        if (!world && gravity != Vector3.Zero)
        {
            gravity = Transform.InverseTransformDirection(gravity);
        }

        float keep = Math.Max(0f, 1f - (Drag * dt));
        Curve? size = SizeOverLifetime;
        Gradient? color = ColorOverLifetime;
        Particle[] ps = _particles;
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = ps[--_count];
                continue;
            }

            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = size is null ? p.StartSize : p.StartSize * size.Evaluate(t);
            p.Color = color is null ? p.StartColor : p.StartColor * color.Evaluate(t);
            i++;
        }
    }

    /// <summary>Moves the emitter's clock on, emitting what falls due; a long step may cross several cycles.</summary>
    void Advance(float dt)
    {
        if (_delayLeft > 0f)
        {
            float wait = Math.Min(_delayLeft, dt);
            _delayLeft -= wait;
            dt -= wait;
        }

        Matrix4x4 toWorld = Transform.LocalToWorld;
        Quaternion rotation = Transform.Rotation;
        float duration = Math.Max(Duration, 0.01f);
        while (dt > 0f && _playing)
        {
            float from = _cycleTime;
            float left = duration - from;
            bool ends = dt >= left;
            float to = ends ? duration : from + dt;
            dt = ends ? dt - left : 0f;
            foreach (Burst b in Bursts)
            {
                if (b.Time >= from && b.Time < to)
                {
                    EmitMany(b.Count, toWorld, rotation);
                }
            }

            _rateCarry += (to - from) * RateOverTime;
            int due = (int)_rateCarry;
            _rateCarry -= due;
            EmitMany(due, toWorld, rotation);

            _cycleTime = ends ? 0f : to;
            _playing = !ends || Looping;
        }
    }

    void EmitMany(int count, Matrix4x4 toWorld, Quaternion rotation)
    {
        for (int i = 0; i < count; i++)
        {
            EmitOne(toWorld, rotation);
        }
    }

    void EmitOne(Matrix4x4 toWorld, Quaternion rotation)
    {
        if (_count >= _particles.Length)
        {
            return;
        }

        ShapePoint(out Vector3 position, out Vector3 direction);
        Vector3 velocity = direction * StartSpeed.At(NextFloat());
        if (SimulationSpace == SimulationSpace.World)
        {
            position = Vector3.Transform(position, toWorld);
            velocity = Vector3.Transform(velocity, rotation);
        }

        float size = StartSize.At(NextFloat());
        Color color = StartColorGradient?.Evaluate(NextFloat()) ?? StartColor;
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = Math.Max(StartLifetime.At(NextFloat()), 1e-4f),
            Rotation = StartRotation.At(NextFloat()),
            AngularVelocity = AngularVelocity.At(NextFloat()),
            StartSize = size,
            Size = size,
            StartColor = color,
            Color = color,
        };
    }

    void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
                direction = RandomUnitVector();
                position = direction * (ShapeRadius * MathF.Cbrt(NextFloat()));
                break;
            case ParticleShape.Box:
                position = (new Vector3(NextFloat(), NextFloat(), NextFloat()) - new Vector3(0.5f)) * ShapeBoxSize;
                direction = Vector3.UnitZ;
                break;
            case ParticleShape.Circle:
                float angle = NextFloat() * MathF.Tau;
                direction = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                position = direction * (ShapeRadius * MathF.Sqrt(NextFloat()));
                break;
            default:
                // A point of the unit disc places the particle on the cone's base and tilts it by as much
                // as it lies off the axis, so the edge of the base sprays at the full angle.
                float a = NextFloat() * MathF.Tau;
                float r = MathF.Sqrt(NextFloat());
                float x = MathF.Cos(a) * r, y = MathF.Sin(a) * r;
                float spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * Mathx.Deg2Rad);
                position = new Vector3(x * ShapeRadius, y * ShapeRadius, 0f);
                direction = Vector3.Normalize(new Vector3(x * spread, y * spread, 1f));
                break;
        }
    }

    Vector3 RandomUnitVector()
    {
        float z = (2f * NextFloat()) - 1f;
        float a = NextFloat() * MathF.Tau;
        float r = MathF.Sqrt(1f - (z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    /// <summary>A number in [0, 1) from the system's own generator, so effects do not shift the game's random sequence.</summary>
    float NextFloat()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    void EnsureBuffer()
    {
        int size = Math.Max(MaxParticles, 0);
        if (_particles.Length != size)
        {
            Array.Resize(ref _particles, size);
            _count = Math.Min(_count, size);
        }
    }
}
