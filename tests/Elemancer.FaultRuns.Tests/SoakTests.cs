using Elemancer.Demo;
using Elemancer.Engine;
using Elemancer.Engine.Scenes;
using Elemancer.Game;

using Xunit.Abstractions;

namespace Elemancer.FaultRuns.Tests;

/// <summary>Long play by the demo player: no error, and nothing piling up from level to level.</summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    /// <summary>
    /// What stays alive between levels: the scene's objects outside the level's map and trash (both made afresh at every
    /// home: what they hold depends on the map and the bonus taken) and outside the catalogue's store of template copies
    /// (one per template, so bounded by the content, and filled as new content is met), and the managed heap.
    /// </summary>
    readonly record struct Footprint(int Objects, long ManagedBytes, long WorkingSet);

    static Footprint Measure(World world)
    {
        int all = world.Scene.Roots.Sum(Count);
        int map = MVBehaviour.GAME?.map is { IsAlive: true } m ? Count(m.SceneObject) : 0;
        int trash = MVBehaviour.GAME?.trash is { IsAlive: true } t ? Count(t.SceneObject) : 0;
        int store = world.Scene.Roots.Select(r => Named(r, "StoredTemplates")).OfType<SceneObject>().Sum(Count);
        return new Footprint(all - map - trash - store, GC.GetTotalMemory(forceFullCollection: true), Environment.WorkingSet);
    }

    static SceneObject? Named(SceneObject o, string name) =>
        o.Name == name ? o : o.Transform.Children.Select(c => Named(c.SceneObject, name)).FirstOrDefault(f => f is not null);

    static int Count(SceneObject o) => 1 + o.Transform.Children.Sum(c => Count(c.SceneObject));

    [Fact]
    public void Many_levels_play_without_an_error_and_what_lives_between_levels_stays_flat()
    {
        foreach (int seed in FaultScale.Full ? new[] { 11, 12, 13 } : [11])
        {
            Soak(seed);
        }
    }

    void Soak(int seed)
    {
        // From level 20 on every kind of map, spell and companion has been met: what grows after that piles up.
        int levels = FaultScale.Pick(35, 200);
        // A lost level's retry goes on into play without a stay at home: measure at the first return home from level 20 on
        // and at the last one of the run.
        const int early = 20;
        var footprints = new List<(int Levels, Footprint Footprint)>();
        DemoRun run = DemoRun.Play(new DemoRunOptions
        {
            Levels = levels,
            Seed = seed,
            BackHome = (summary, world) =>
            {
                if (summary.Levels >= early && (footprints.Count == 0 || summary.Levels >= levels - 5))
                {
                    footprints.Add((summary.Levels, Measure(world)));
                }
            },
        });

        output.WriteLine($"seed {seed}: {run.Summary}");
        Assert.Empty(run.ErrorLines);
        Assert.Equal(levels, run.Summary.Levels);
        ((int first, Footprint before), (int late, Footprint after)) = (footprints[0], footprints[^1]);
        Assert.True(late >= levels - 5, $"seed {seed}: no return home after level {levels - 5}");
        output.WriteLine($"level {first}: {before}; level {late}: {after}");
        Assert.True(after.Objects <= before.Objects * 1.05, $"seed {seed}: live objects grew from {before.Objects} to {after.Objects}");
        Assert.True(after.ManagedBytes <= before.ManagedBytes * 1.05, $"seed {seed}: the managed heap grew from {before.ManagedBytes} to {after.ManagedBytes} bytes");
    }

    [Fact]
    public void A_seed_replays_a_long_run_exactly()
    {
        int levels = FaultScale.Pick(30, 150);
        DemoSummary first = DemoRun.Play(new DemoRunOptions { Levels = levels, Seed = 14 }).Summary;
        DemoSummary again = DemoRun.Play(new DemoRunOptions { Levels = levels, Seed = 14 }).Summary;
        Assert.Equal(first.Outcome, again.Outcome);
    }
}
