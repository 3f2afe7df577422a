using System.Numerics;
using BenchmarkDotNet.Attributes;
using Elemancer.Engine;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Rendering;

namespace Elemancer.Bench;

/// <summary>
/// The particles' share of a frame: eight looping emitters of every shape and space, with gravity, drag, size and
/// colour over life, holding about 2,000 live particles between them, simulated as the engine does each frame.
/// Compare <see cref="FrameWith2000Particles"/> with <see cref="EmptyFrame"/> (the same world without emitters).
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    const float Dt = 1f / 60f;
    World _empty = null!;
    World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = NewWorld();
        _world = NewWorld();
        ParticleShape[] shapes = [ParticleShape.Cone, ParticleShape.Sphere, ParticleShape.Box, ParticleShape.Circle];
        for (int i = 0; i < 8; i++)
        {
            ParticleSystem ps = _world.CreateObject("fx" + i).AddComponent<ParticleSystem>();
            ps.Transform.Position = new Vector3(i * 3f, 1f, 0f);
            ps.MaxParticles = 400;
            ps.RateOverTime = 250f;
            ps.StartLifetime = new FloatRange(0.8f, 1.2f);
            ps.StartSpeed = new FloatRange(2f, 5f);
            ps.StartSize = new FloatRange(0.2f, 0.5f);
            ps.AngularVelocity = new FloatRange(-90f, 90f);
            ps.Shape = shapes[i % shapes.Length];
            ps.SimulationSpace = i % 2 == 0 ? SimulationSpace.World : SimulationSpace.Local;
            ps.GravityModifier = 0.5f;
            ps.Drag = 0.3f;
            ps.Bursts = [new Burst(0f, 20)];
            ps.SizeOverLifetime = new Curve { Keys = [new CurveKey(0f, 0.5f), new CurveKey(0.3f, 1f), new CurveKey(1f, 0f)] };
            ps.ColorOverLifetime = new Gradient { Keys = [new GradientKey(0f, Color.Yellow), new GradientKey(0.5f, Color.Red), new GradientKey(1f, Color.Clear)] };
        }

        for (int i = 0; i < 180; i++)
        {
            _world.Frame(Dt);
            _empty.Frame(Dt);
        }

        int live = _world.Rendering.ParticleCount;
        if (live is < 1900 or > 2100)
        {
            throw new InvalidOperationException($"{live} live particles, not about 2,000");
        }
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Frame(Dt);

    [Benchmark]
    public void FrameWith2000Particles() => _world.Frame(Dt);

    /// <summary>The particle pass alone, as the frame runs it after LateUpdate.</summary>
    [Benchmark]
    public void ParticlePass() => _world.Rendering.Update();

    static World NewWorld()
    {
        var world = new World(new WorldOptions { Seed = 1, Log = new Log { WriteToConsole = false } });
        world.CreateObject("Main Camera").AddComponent<Camera>();
        return world;
    }
}
