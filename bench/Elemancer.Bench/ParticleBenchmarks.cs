using System.Numerics;
using BenchmarkDotNet.Attributes;
using Elemancer.Engine;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Rendering;

namespace Elemancer.Bench;

/// <summary>
/// The particles' share of a frame: eight looping emitters of every shape and space, with gravity, drag, size and
/// colour over life, holding about 2,000 live particles between them, simulated as the engine does each frame.
/// Compare <see cref="FrameWith2000Particles"/> with <see cref="EmptyFrame"/> (the same world without emitters), and
/// <see cref="FrameWith2000ParticlesAndUi"/>, the same emitters in one world with the 60-graphic screen of
/// <see cref="UiBenchmarks"/> under a gliding pointer, timed together as a fight's frame runs them.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    const float Dt = 1f / 60f;
    World _empty = null!;
    World _world = null!;
    World _withUi = null!;
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _empty = NewWorld();
        _world = NewWorld();
        _withUi = UiBenchmarks.NewWorld();
        _withUi.CreateObject("Main Camera").AddComponent<Camera>();
        AddEmitters(_world);
        AddEmitters(_withUi);
        int graphics = UiBenchmarks.BuildScreen(_withUi, out _);
        for (int i = 0; i < 180; i++)
        {
            _world.Frame(Dt);
            _empty.Frame(Dt);
            FrameWith2000ParticlesAndUi();
        }

        foreach (World world in (World[])[_world, _withUi])
        {
            int live = world.Rendering.ParticleCount;
            if (live is < 1900 or > 2100 || graphics != 60)
            {
                throw new InvalidOperationException($"{live} live particles and {graphics} graphics, not about 2,000 and 60");
            }
        }
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Frame(Dt);

    [Benchmark]
    public void FrameWith2000Particles() => _world.Frame(Dt);

    [Benchmark]
    public void FrameWith2000ParticlesAndUi() => UiBenchmarks.HoverFrame(_withUi, ++_frame);

    /// <summary>The particle pass alone, as the frame runs it after LateUpdate.</summary>
    [Benchmark]
    public void ParticlePass() => _world.Rendering.Update();

    static void AddEmitters(World world)
    {
        ParticleShape[] shapes = [ParticleShape.Cone, ParticleShape.Sphere, ParticleShape.Box, ParticleShape.Circle];
        for (int i = 0; i < 8; i++)
        {
            ParticleSystem ps = world.CreateObject("fx" + i).AddComponent<ParticleSystem>();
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
    }

    static World NewWorld()
    {
        var world = new World(new WorldOptions { Seed = 1, Log = new Log { WriteToConsole = false } });
        world.CreateObject("Main Camera").AddComponent<Camera>();
        return world;
    }
}
