using System.Diagnostics;

using BenchmarkDotNet.Attributes;

using Elemancer.Engine;

namespace Elemancer.Bench;

/// <summary>
/// The physics ratios measured step by step in turn: each invocation steps our scene, the raw twin with the same
/// trigger detection and the bare raw twin once each (the order turning from one invocation to the next), timing
/// every step, so that a burst of load elsewhere on a shared machine falls on all three alike. The medians and
/// their ratios are printed when the benchmark ends ("ratios: ..."); the table's own time is of the three steps
/// together. Settling runs the first two seconds of fresh scenes (built and stepped once outside the timing).
/// </summary>
[Config(typeof(SideBySideConfig))]
public class PhysicsRatioBenchmarks
{
    const int SettlingSteps = 100;

    readonly List<double>[] _times = [[], [], []];
    World? _ours;
    RawCapsuleField? _raw;
    RawCapsuleField? _bare;
    int _turn;
    int _settled;

    /// <summary>Settling, Awake or Asleep.</summary>
    [Params("Settling", nameof(PhysicsPhase.Awake), nameof(PhysicsPhase.Asleep))]
    public string Phase { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        Build();
        if (Phase == "Settling")
        {
            return;
        }

        var phase = Enum.Parse<PhysicsPhase>(Phase);
        for (int i = 0; i < 500; i++)
        {
            StepAll(timed: false);
        }

        if (phase == PhysicsPhase.Asleep)
        {
            CapsuleField.StepUntilAsleep(() => _ours!.Frame(CapsuleField.Step), () => CapsuleField.AwakeBodies(_ours!));
            CapsuleField.StepUntilAsleep(_raw!.Step, () => _raw!.AwakeCapsules);
            CapsuleField.StepUntilAsleep(_bare!.Step, () => _bare!.AwakeCapsules);
        }

        CheckPhase(phase);
    }

    [Benchmark]
    public void StepEachInTurn()
    {
        if (Phase == "Settling" && ++_settled > SettlingSteps)
        {
            Dispose();
            Build();
            _settled = 1;
        }

        StepAll(timed: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        double ours = Median(_times[0]);
        double raw = Median(_times[1]);
        double bare = Median(_times[2]);
        Console.WriteLine(
            $"ratios: {Phase}, {_times[0].Count} steps each: median ours {ours * 1000:0.0} us, raw {raw * 1000:0.0} us, bare raw {bare * 1000:0.0} us; " +
            $"ours over raw {ours / raw:0.00}x, ours over bare raw {ours / bare:0.00}x, the trigger pass on raw {raw / bare:0.00}x");
        if (Phase != "Settling")
        {
            CheckPhase(Enum.Parse<PhysicsPhase>(Phase));
        }

        Dispose();
    }

    void Build()
    {
        _ours = CapsuleField.Build();
        _raw = new RawCapsuleField(triggers: true);
        _bare = new RawCapsuleField(triggers: false);
        _ours.Frame(CapsuleField.Step);
        _raw.Step();
        _bare.Step();
    }

    void StepAll(bool timed)
    {
        _turn = (_turn + 1) % 3;
        for (int k = 0; k < 3; k++)
        {
            int which = (_turn + k) % 3;
            long start = Stopwatch.GetTimestamp();
            switch (which)
            {
                case 0:
                    _ours!.Frame(CapsuleField.Step);
                    break;
                case 1:
                    _raw!.Step();
                    break;
                default:
                    _bare!.Step();
                    break;
            }

            if (timed)
            {
                _times[which].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
    }

    void CheckPhase(PhysicsPhase phase)
    {
        foreach (int awake in (int[])[CapsuleField.AwakeBodies(_ours!), _raw!.AwakeCapsules, _bare!.AwakeCapsules])
        {
            if (!(phase == PhysicsPhase.Awake ? CapsuleField.MostlyAwake(awake) : CapsuleField.MostlyAsleep(awake)))
            {
                throw new InvalidOperationException($"{awake} of {CapsuleField.Capsules} capsules awake: not the {phase} phase");
            }
        }
    }

    void Dispose()
    {
        _ours?.Shutdown();
        _raw?.Dispose();
        _bare?.Dispose();
        (_ours, _raw, _bare) = (null, null, null);
    }

    static double Median(List<double> times)
    {
        times.Sort();
        return times.Count == 0 ? double.NaN : times[times.Count / 2];
    }
}
