using System.Numerics;

using BenchmarkDotNet.Attributes;

using Elemancer.Engine;
using Elemancer.Engine.Physics;

namespace Elemancer.Bench;

/// <summary>Which state of <see cref="CapsuleField"/> a step benchmark measures.</summary>
public enum PhysicsPhase
{
    /// <summary>Ten seconds in: the capsules lie on the ground touching each other, the carpet of them awake.</summary>
    Awake,

    /// <summary>Once the carpet of capsules sleeps (a few may still rock on their own); the volumes still move.</summary>
    Asleep,
}

/// <summary>
/// One physics step of the capsule field in each phase, ours beside the raw Jitter2 twin with the same trigger
/// detection (the baseline) and without any. The phase is checked when the scene is made and again at the end, so a
/// scene that fell asleep under an awake benchmark fails instead of reporting the cheaper step. A steady
/// state: no allocation per step.
/// </summary>
[Config(typeof(SideBySideConfig))]
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    World? _ours;
    RawCapsuleField? _raw;
    Func<int> _awake = null!;

    [Params(PhysicsPhase.Awake, PhysicsPhase.Asleep)]
    public PhysicsPhase Phase { get; set; }

    [GlobalSetup(Target = nameof(Ours))]
    public void SetupOurs()
    {
        World world = _ours = CapsuleField.Build();
        Reach(() => world.Frame(CapsuleField.Step), () => CapsuleField.AwakeBodies(world));
    }

    [GlobalSetup(Target = nameof(Raw))]
    public void SetupRaw() => SetupRaw(triggers: true);

    [GlobalSetup(Target = nameof(RawWithoutTriggers))]
    public void SetupRawBare() => SetupRaw(triggers: false);

    [Benchmark]
    public void Ours() => _ours!.Frame(CapsuleField.Step);

    [Benchmark(Baseline = true)]
    public void Raw() => _raw!.Step();

    [Benchmark]
    public void RawWithoutTriggers() => _raw!.Step();

    /// <summary>Fails the benchmark when its scene left the phase it measures.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        int awake = _awake();
        _ours?.Shutdown();
        _raw?.Dispose();
        (_ours, _raw) = (null, null);
        Check(awake);
    }

    void SetupRaw(bool triggers)
    {
        RawCapsuleField raw = _raw = new RawCapsuleField(triggers);
        Reach(raw.Step, () => raw.AwakeCapsules);
    }

    void Reach(Action step, Func<int> awake)
    {
        _awake = awake;
        for (int i = 0; i < 500; i++)
        {
            step();
        }

        if (Phase == PhysicsPhase.Asleep)
        {
            CapsuleField.StepUntilAsleep(step, awake);
        }

        Check(awake());
    }

    void Check(int awake)
    {
        bool right = Phase == PhysicsPhase.Awake ? CapsuleField.MostlyAwake(awake) : CapsuleField.MostlyAsleep(awake);
        if (!right)
        {
            throw new InvalidOperationException($"{awake} of {CapsuleField.Capsules} capsules awake: not the {Phase} phase");
        }
    }
}

/// <summary>
/// The first two seconds of the capsule field, while the capsules fall, topple onto each other and settle. Each
/// iteration gets a scene built and stepped once (so shape creation is not timed), and disposes it afterwards.
/// </summary>
[Config(typeof(SideBySideConfig))]
[MemoryDiagnoser]
[InvocationCount(1)]
[IterationCount(15)]
public class PhysicsSettlingBenchmarks
{
    const int Steps = 100;

    World? _ours;
    RawCapsuleField? _raw;

    [IterationSetup(Target = nameof(Ours))]
    public void BuildOurs()
    {
        _ours = CapsuleField.Build();
        _ours.Frame(CapsuleField.Step);
    }

    [IterationSetup(Target = nameof(Raw))]
    public void BuildRaw() => BuildRaw(triggers: true);

    [IterationSetup(Target = nameof(RawWithoutTriggers))]
    public void BuildRawBare() => BuildRaw(triggers: false);

    [Benchmark(OperationsPerInvoke = Steps)]
    public void Ours()
    {
        for (int i = 0; i < Steps; i++)
        {
            _ours!.Frame(CapsuleField.Step);
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Steps)]
    public void Raw() => StepRaw();

    [Benchmark(OperationsPerInvoke = Steps)]
    public void RawWithoutTriggers() => StepRaw();

    [IterationCleanup]
    public void Dispose()
    {
        _ours?.Shutdown();
        _raw?.Dispose();
        (_ours, _raw) = (null, null);
    }

    void BuildRaw(bool triggers)
    {
        _raw = new RawCapsuleField(triggers);
        _raw.Step();
    }

    void StepRaw()
    {
        for (int i = 0; i < Steps; i++)
        {
            _raw!.Step();
        }
    }
}

/// <summary>
/// What a collider costs to make: 300 capsule colliders with rigid bodies added to a running scene and brought into
/// the simulation (a query does that without a step), per collider, ours beside raw Jitter2 bodies with the same shapes.
/// </summary>
[Config(typeof(SideBySideConfig))]
[MemoryDiagnoser]
[InvocationCount(1)]
[IterationCount(12)]
public class PhysicsCreationBenchmarks
{
    World? _ours;
    RawCapsuleField? _raw;

    [IterationSetup(Target = nameof(Ours))]
    public void BuildOurs()
    {
        _ours = CapsuleField.Build(capsules: 0);
        _ours.Frame(CapsuleField.Step);
    }

    [IterationSetup(Target = nameof(Raw))]
    public void BuildRaw()
    {
        _raw = new RawCapsuleField(triggers: false, capsules: 0);
        _raw.Step();
    }

    [Benchmark(OperationsPerInvoke = CapsuleField.Capsules)]
    public bool Ours()
    {
        CapsuleField.AddCapsules(_ours!, CapsuleField.Capsules);
        return _ours!.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = CapsuleField.Capsules)]
    public bool Raw()
    {
        _raw!.AddCapsules(CapsuleField.Capsules);
        return _raw.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY);
    }

    [IterationCleanup]
    public void Dispose()
    {
        _ours?.Shutdown();
        _raw?.Dispose();
        (_ours, _raw) = (null, null);
    }
}

/// <summary>
/// Queries right after a step of the awake field: a ray cast, a ray cast of all hits and a sphere overlap, which
/// allocate nothing; beside the same three on the raw twin, whose tree needs no bringing up to date.
/// </summary>
[Config(typeof(SideBySideConfig))]
[MemoryDiagnoser]
public class PhysicsQueryBenchmarks
{
    static readonly Vector3 Origin = new(-15f, 0.5f, 0.3f);

    readonly List<RaycastHit> _hits = [];
    readonly List<Collider> _found = [];
    World? _ours;
    RawCapsuleField? _raw;

    [GlobalSetup(Target = nameof(Ours))]
    public void SetupOurs()
    {
        _ours = CapsuleField.Build();
        for (int i = 0; i < 500; i++)
        {
            _ours.Frame(CapsuleField.Step);
        }
    }

    [GlobalSetup(Target = nameof(Raw))]
    public void SetupRaw()
    {
        _raw = new RawCapsuleField(triggers: true);
        for (int i = 0; i < 500; i++)
        {
            _raw.Step();
        }
    }

    [Benchmark]
    public int Ours()
    {
        PhysicsWorld physics = _ours!.Physics;
        int found = physics.Raycast(Origin, Vector3.UnitX, out _) ? 1 : 0;
        found += physics.RaycastAll(Origin, Vector3.UnitX, _hits, maxDistance: 30f);
        return found + physics.OverlapSphere(new Vector3(0f, 1f, 0f), 3f, _found);
    }

    [Benchmark(Baseline = true)]
    public int Raw() => _raw!.Queries(Origin, new Vector3(0f, 1f, 0f), 3f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _ours?.Shutdown();
        _raw?.Dispose();
        (_ours, _raw) = (null, null);
    }
}
