using System.Numerics;

using BenchmarkDotNet.Attributes;

using Elemancer.Engine;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Tweening;

namespace Elemancer.Bench;

/// <summary>One pass of the tween runner over 500 running tweens of every kind (moves, turns, scales, jumps, shakes, colours with an update callback).</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    const int Count = 500;

    World _world = null!;
    Color _color;
    int _updates;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1, Log = new Log { WriteToConsole = false } });
        for (int i = 0; i < Count; i++)
        {
            Transform t = _world.CreateObject("tweened" + i).Transform;
            Tween tween = (i % 6) switch
            {
                0 => t.MoveTo(new Vector3(i, 1f, 0f), 1f),
                1 => t.RotateTo(new Vector3(0f, 720f, 0f), 1f, RotateMode.Absolute),
                2 => t.LocalRotateTo(Quaternion.CreateFromYawPitchRoll(1f, 0.5f, 0f), 1f),
                3 => t.ScaleTo(1.1f, 0.5f).SetEase(Ease.Linear),
                4 => t.JumpTo(new Vector3(3f, 0f, 3f), 2f, 2, 1f),
                _ => i % 12 == 5
                    ? t.ShakePosition(1f, 0.5f)
                    : _world.Tweens.To(t, t.SceneObject, () => _color, c => _color = c, Color.Red, 1f).OnUpdate(() => _updates++),
            };
            tween.SetLoops(-1, LoopType.Yoyo);
        }

        // One frame starts every tween and leaves the clock's frame time at 1/60 s for the passes below.
        _world.Frame(1f / 60f);
    }

    [Benchmark]
    public void Update500() => _world.Tweens.Update();
}
