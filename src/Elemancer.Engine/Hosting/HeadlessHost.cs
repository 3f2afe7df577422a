namespace Elemancer.Engine.Hosting;

/// <summary>
/// Runs a world without a window, sound or real-time waiting: each frame is exactly <see cref="FrameTime"/>
/// seconds long, so a run with the same seed and inputs plays out the same way every time.
/// </summary>
public sealed class HeadlessHost(World world)
{
    /// <summary>The world the host runs.</summary>
    public World World { get; } = world;

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>Runs frames until <paramref name="realSeconds"/> of simulated real time have passed, the game asks to quit, or <paramref name="until"/> holds.</summary>
    /// <returns>The number of frames run.</returns>
    public int Run(double realSeconds, Func<bool>? until = null)
    {
        int frames = 0;
        double end = World.Time.UnscaledTime + realSeconds;
        while (World.Time.UnscaledTime < end - 1e-9 && !World.QuitRequested && !(until?.Invoke() ?? false))
        {
            World.Frame(FrameTime);
            frames = frames == int.MaxValue ? frames : frames + 1;
        }

        return frames;
    }
}
