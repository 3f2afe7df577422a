namespace Elemancer.Engine.Timing;

/// <summary>The world's time. Game time is scaled by <see cref="TimeScale"/>; real time is not.</summary>
public sealed class Clock
{
    float _timeScale = 1f;

    /// <summary>Game seconds since the world started (at the start of the current frame or physics step).</summary>
    public double Time { get; private set; }

    /// <summary>Game seconds of the current frame; inside a physics step, the fixed step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Game seconds of the current frame, whether or not a physics step is under way.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds simulated since the world started, each frame capped at <see cref="MaximumDeltaTime"/>.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds of the current frame, capped at <see cref="MaximumDeltaTime"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time of the current physics step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Longest real frame time that is simulated; a longer stall is cut to this, so it does not fire a burst of physics steps.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Frames begun so far; it stops at <see cref="int.MaxValue"/> rather than wrapping.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>True while a physics step runs (FixedUpdate, the world step and its events, and the routines waiting for it).</summary>
    public bool InPhysicsStep { get; private set; }

    /// <summary>How fast game time runs against real time: 1 is normal, 0 stands still; it must be finite and not negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and not negative");
    }

    float _accumulator;

    internal void BeginFrame(float realDelta)
    {
        float dt = Math.Clamp(float.IsFinite(realDelta) ? realDelta : 0f, 0f, MaximumDeltaTime);
        FrameCount = FrameCount == int.MaxValue ? FrameCount : FrameCount + 1;
        UnscaledDeltaTime = dt;
        UnscaledTime += dt;
        FrameDeltaTime = dt * _timeScale;
        Time += FrameDeltaTime;
        _accumulator += FrameDeltaTime;
    }

    /// <summary>Takes one fixed step from the time owed to physics, if a whole step is owed.</summary>
    internal bool TryBeginPhysicsStep()
    {
        if (_accumulator < FixedDeltaTime || FixedDeltaTime <= 0f)
        {
            return false;
        }

        _accumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        InPhysicsStep = true;
        return true;
    }

    internal void EndPhysicsStep() => InPhysicsStep = false;
}
