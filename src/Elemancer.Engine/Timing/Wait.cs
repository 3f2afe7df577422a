namespace Elemancer.Engine.Timing;

/// <summary>What a routine can yield besides <c>null</c> (one frame), another <see cref="Routine"/> or an enumerator.</summary>
public abstract class WaitInstruction
{
    private protected WaitInstruction()
    {
    }
}

/// <summary>Waits a number of seconds of game time (frozen while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds) : WaitInstruction
{
    /// <summary>Seconds of game time to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Waits a number of seconds of real time.</summary>
public sealed class WaitRealSeconds(float seconds) : WaitInstruction
{
    /// <summary>Seconds of real time to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until a condition holds, tested once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    /// <summary>The condition; the routine resumes in the first frame it holds.</summary>
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes after drawing, at the end of the frame.</summary>
public sealed class WaitEndOfFrame : WaitInstruction
{
    internal WaitEndOfFrame()
    {
    }
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitPhysicsStep : WaitInstruction
{
    internal WaitPhysicsStep()
    {
    }
}

/// <summary>Factory of the wait instructions.</summary>
public static class Wait
{
    /// <summary>Resume after drawing, at the end of the frame.</summary>
    public static WaitEndOfFrame EndOfFrame { get; } = new();

    /// <summary>Resume after the next physics step.</summary>
    public static WaitPhysicsStep PhysicsStep { get; } = new();

    /// <summary>Wait <paramref name="seconds"/> of game time.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Wait <paramref name="seconds"/> of real time, going on while the time scale is 0.</summary>
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);

    /// <summary>Wait until <paramref name="condition"/> holds, tested once a frame.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    /// <summary>Wait while <paramref name="condition"/> holds, tested once a frame.</summary>
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());
}
