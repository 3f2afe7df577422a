namespace Elemancer.Engine.Timing;

/// <summary>The world's time. Game time is scaled by <see cref="TimeScale"/>; real time is not.</summary>
public sealed class Clock
{
    float _timeScale = 1f;

    /// <summary>Game seconds since the world started (at the start of the current frame or physics step).</summary>
    public double Time { get; private set; }

    /// <summary>Game seconds of the current frame; inside a physics step, the fixed step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }

    public double UnscaledTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time of the current physics step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Longest real frame time that is simulated; a longer stall is cut to this, so it does not fire a burst of physics steps.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Frames begun so far; it stops at <see cref="int.MaxValue"/> rather than wrapping.</summary>
    public int FrameCount { get; internal set; }

    public bool InPhysicsStep { get; private set; }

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
