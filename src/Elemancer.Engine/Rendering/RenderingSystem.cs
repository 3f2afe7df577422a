using System.Runtime.InteropServices;

namespace Elemancer.Engine.Rendering;

/// <summary>
/// What the host draws: the enabled cameras, lights and renderers of active objects, kept in live lists the host
/// reads each frame without allocating (iterate the spans with <c>foreach</c> or an index). Once a frame, after
/// LateUpdate, it simulates the particle systems in game time and brings the lines' world points up to date.
/// </summary>
public sealed class RenderingSystem
{
    readonly World _world;
    readonly List<Camera> _cameras = [];
    readonly List<Light> _lights = [];
    readonly List<MeshRenderer> _meshRenderers = [];
    readonly List<SpriteRenderer> _spriteRenderers = [];
    readonly List<LineRenderer> _lineRenderers = [];
    readonly List<ParticleSystem> _particleSystems = [];
    readonly List<ParticleSystem> _stopped = [];

    internal RenderingSystem(World world) => _world = world;

    /// <summary>Light that reaches every surface regardless of the lights.</summary>
    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.55f);

    /// <summary>Distance from the eye, in world units, where fog in the camera's clear colour begins.</summary>
    public float FogStart { get; set; } = 30f;

    /// <summary>Distance from the eye where the fog hides everything.</summary>
    public float FogEnd { get; set; } = 110f;

    /// <summary>The enabled cameras of active objects.</summary>
    public ReadOnlySpan<Camera> Cameras => CollectionsMarshal.AsSpan(_cameras);

    /// <summary>The enabled lights of active objects.</summary>
    public ReadOnlySpan<Light> Lights => CollectionsMarshal.AsSpan(_lights);

    /// <summary>The enabled mesh renderers of active objects.</summary>
    public ReadOnlySpan<MeshRenderer> MeshRenderers => CollectionsMarshal.AsSpan(_meshRenderers);

    /// <summary>The enabled sprite renderers of active objects.</summary>
    public ReadOnlySpan<SpriteRenderer> SpriteRenderers => CollectionsMarshal.AsSpan(_spriteRenderers);

    /// <summary>The enabled line renderers of active objects.</summary>
    public ReadOnlySpan<LineRenderer> LineRenderers => CollectionsMarshal.AsSpan(_lineRenderers);

    /// <summary>The enabled particle systems of active objects.</summary>
    public ReadOnlySpan<ParticleSystem> ParticleSystems => CollectionsMarshal.AsSpan(_particleSystems);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera; null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (Camera c in _cameras)
            {
                if (c.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }
            }

            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>Live particles over every system (for diagnostics and benchmarks).</summary>
    public int ParticleCount
    {
        get
        {
            int n = 0;
            foreach (ParticleSystem ps in _particleSystems)
            {
                n += ps.ParticleCount;
            }

            return n;
        }
    }

    internal void Update()
    {
        float dt = _world.Time.DeltaTime;
        foreach (ParticleSystem ps in _particleSystems)
        {
            try
            {
                if (ps.Simulate(dt))
                {
                    _stopped.Add(ps);
                }
            }
            catch (Exception e)
            {
                _world.ReportException(ps, e);
            }
        }

        // Stop actions change the lists, so they run after the pass.
        foreach (ParticleSystem ps in _stopped)
        {
            ps.RunStopAction();
        }

        _stopped.Clear();
        foreach (LineRenderer line in _lineRenderers)
        {
            line.Refresh();
        }
    }

    internal void Add(Camera c) => _cameras.Add(c);

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Light l) => _lights.Add(l);

    internal void Remove(Light l) => _lights.Remove(l);

    internal void Add(MeshRenderer r) => _meshRenderers.Add(r);

    internal void Remove(MeshRenderer r) => _meshRenderers.Remove(r);

    internal void Add(SpriteRenderer r) => _spriteRenderers.Add(r);

    internal void Remove(SpriteRenderer r) => _spriteRenderers.Remove(r);

    internal void Add(LineRenderer r)
    {
        _lineRenderers.Add(r);
        r.Refresh();
    }

    internal void Remove(LineRenderer r) => _lineRenderers.Remove(r);

    internal void Add(ParticleSystem ps) => _particleSystems.Add(ps);

    internal void Remove(ParticleSystem ps) => _particleSystems.Remove(ps);
}
