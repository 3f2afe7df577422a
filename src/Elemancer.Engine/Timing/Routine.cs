using System.Collections;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Timing;

/// <summary>A running step-wise routine; the handle <see cref="Behaviour.StartRoutine"/> returns.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Behaviour Owner { get; }

    internal IEnumerator Body;
    internal Stack<IEnumerator>? Outer;
    internal RoutineWait Wait;
    internal double WakeAt;
    internal Func<bool>? Condition;
    internal Routine? Awaited;

    /// <summary>False once the routine has finished, thrown, or been stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}

internal enum RoutineWait
{
    Frame,
    GameTime,
    RealTime,
    Condition,
    OtherRoutine,
    EndOfFrame,
    PhysicsStep,
}
