/*
 * Times one frame of a world whose load never runs out. Setup creates the spinners, tickers and
 * tweens and runs them for a while before measuring; SteadyFrame then keeps advancing that same
 * world, so state carries over between calls.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Elemancer.Engine;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Tweening;

namespace Elemancer.Bench;

/// <summary>A steady-state engine frame: 2,000 updating behaviours, 200 routines waiting a frame at a time, 500 running tweens.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    World _world = null!;

    sealed class Spinner : Behaviour
    {
        public float Speed = 30f;

        /// <summary>
        /// At 1/60 s a frame this moves 30 / 60 * 0.001 = 0.0005 units.
        /// </summary>
        protected internal override void Update() => Transform.LocalPosition += new Vector3(0f, 0f, Speed * Time.DeltaTime * 0.001f);
    }

    sealed class Ticker : Behaviour
    {
        public int Ticks;

        public IEnumerator Run()
        {
            // Never finishes, so the number of waiting routines stays at 200.
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1, Log = new Log { WriteToConsole = false } });
        for (int i = 0; i < 2000; i++)
        {
            _world.CreateObject("spinner" + i).AddComponent<Spinner>();
        }

        for (int i = 0; i < 200; i++)
        {
            Ticker t = _world.CreateObject("ticker" + i).AddComponent<Ticker>();
            t.StartRoutine(t.Run());
        }

        for (int i = 0; i < 500; i++)
        {
            Transform t = _world.CreateObject("tweened" + i).Transform;
            // Durations run from 1.0 to 1.6 s (i = 6 gives 1.6, i = 7 is back at 1.0), which
            // spreads out the turning points.
            t.MoveTo(new Vector3(i, 1f, 0f), 1f + (i % 7 * 0.1f)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }

        // 120 frames are 2 s, longer than the longest tween pass.
        for (int i = 0; i < 120; i++)
        {
            _world.Frame(1f / 60f);
        }
    }

    [Benchmark]
    public void SteadyFrame() => _world.Frame(1f / 60f);
}
