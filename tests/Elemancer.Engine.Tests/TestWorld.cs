/*
 * Builds a World from a seed and optional key bindings, starting the log capture before the World
 * exists so that messages from its construction are caught too. Step then runs whole frames, 1/60
 * s each unless told otherwise.
 */
using Elemancer.Engine.Input;
using Elemancer.Engine.Logging;

namespace Elemancer.Engine.Tests;

/// <summary>A quiet world for engine tests, with its log captured.</summary>
internal sealed class TestWorld
{
    public const float Frame = 1f / 60f;

    public TestWorld(int seed = 1, KeyBindings? bindings = null)
    {
        var log = new Log { WriteToConsole = false };
        Log = log.Capture();
        World = new World(new WorldOptions { Seed = seed, Log = log, Bindings = bindings });
    }

    public World World { get; }

    public LogCapture Log { get; }

    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Frame(dt);
        }
    }
}
