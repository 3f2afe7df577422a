using System.Numerics;

using BenchmarkDotNet.Attributes;

using Elemancer.Engine;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;

namespace Elemancer.Bench;

/// <summary>
/// The physics scene of the benchmarks: 300 dynamic capsules dropped, tilted, in a close 20 x 15 grid onto a ground box
/// (they topple onto their neighbours as they settle), and 50 trigger spheres circling among them, half on kinematic
/// bodies driven by MovePosition and half with no body, moved by their transform. Each frame of <see cref="Step"/>
/// seconds runs exactly one physics step.
/// </summary>
internal static class CapsuleField
{
    public const float Step = 0.02f;

    sealed class Orbiter : Behaviour
    {
        public Rigidbody? Body;
        public Vector3 Centre;
        public float Radius;
        public float Speed;
        public float Angle;

        protected internal override void FixedUpdate()
        {
            Angle += Speed * Time.DeltaTime;
            Vector3 p = Centre + new Vector3(MathF.Cos(Angle) * Radius, 0f, MathF.Sin(Angle) * Radius);
            if (Body is null)
            {
                Transform.Position = p;
            }
            else
            {
                Body.MovePosition(p);
            }
        }
    }

    public static World Build()
    {
        var world = new World(new WorldOptions { Seed = 1, Log = new Log { WriteToConsole = false } });
        var random = new Random(1);
        SceneObject ground = world.CreateObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);

        for (int i = 0; i < 300; i++)
        {
            SceneObject capsule = world.CreateObject("capsule" + i);
            capsule.Transform.Position = new Vector3(((i % 20) - 9.5f) * 1.2f, 1f, ((i / 20) - 7f) * 1.2f);
            capsule.Transform.Rotation = Mathx.Euler(random.NextSingle() * 40f, random.NextSingle() * 360f, 0f);
            capsule.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
            capsule.AddComponent<Rigidbody>();
        }

        for (int i = 0; i < 50; i++)
        {
            SceneObject volume = world.CreateObject("volume" + i);
            volume.Transform.Position = new Vector3(0f, 1f, 0f);
            var sphere = volume.AddComponent<SphereCollider>();
            sphere.Radius = 1f;
            sphere.IsTrigger = true;
            var orbiter = volume.AddComponent<Orbiter>();
            orbiter.Centre = new Vector3(0f, 1f, 0f);
            orbiter.Radius = 1f + (random.NextSingle() * 10f);
            orbiter.Speed = 0.5f + random.NextSingle();
            orbiter.Angle = random.NextSingle() * MathF.Tau;
            if (i % 2 == 0)
            {
                orbiter.Body = volume.AddComponent<Rigidbody>();
                orbiter.Body.IsKinematic = true;
            }
        }

        return world;
    }
}

/// <summary>
/// The scene after ten seconds: the capsules lie on the ground touching each other, many still rolling (the carpet of
/// them is one island, so it rarely falls asleep), the volumes still moving. A steady state: no allocation per step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = CapsuleField.Build();
        for (int i = 0; i < 500; i++)
        {
            _world.Frame(CapsuleField.Step);
        }
    }

    readonly List<RaycastHit> _hits = [];
    readonly List<Collider> _found = [];

    [Benchmark]
    public void SteadyStep() => _world.Frame(CapsuleField.Step);

    /// <summary>A ray cast, a ray cast of all hits and a sphere overlap across the field: they allocate nothing.</summary>
    [Benchmark]
    public int Queries()
    {
        Vector3 origin = new(-15f, 0.5f, 0.3f);
        int found = _world.Physics.Raycast(origin, Vector3.UnitX, out _) ? 1 : 0;
        found += _world.Physics.RaycastAll(origin, Vector3.UnitX, _hits, maxDistance: 30f);
        return found + _world.Physics.OverlapSphere(new Vector3(0f, 1f, 0f), 3f, _found);
    }
}

/// <summary>The first two seconds of the scene, while the capsules fall, topple onto each other and settle.</summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class PhysicsSettlingBenchmarks
{
    const int Steps = 100;

    World _world = null!;

    [IterationSetup]
    public void Build() => _world = CapsuleField.Build();

    [Benchmark(OperationsPerInvoke = Steps)]
    public void SettlingStep()
    {
        for (int i = 0; i < Steps; i++)
        {
            _world.Frame(CapsuleField.Step);
        }
    }
}
