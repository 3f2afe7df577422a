/*
 * Drives iterator-based routines: each is stepped until it yields something to wait for, then
 * filed under the pass that can next resume it. Start runs the first step at once and RunPass the
 * later ones; both go through Advance, which records the wait on the routine, and ListFor, which
 * turns that wait into a list. Stopping only clears IsRunning and the owner's entry, so a stopped
 * routine stays in its list until that list's next pass drops it. An exception from a routine's
 * body or condition is reported to the world and stops the routine.
 */
using System.Collections;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Timing;

/// <summary>
/// Runs the world's routines in three passes: once a frame after Update, after each physics step, and at
/// the end of the frame. A pass allocates nothing: routines move between three lists compacted in place.
/// </summary>
public sealed class RoutineScheduler
{
    readonly World _world;
    readonly List<Routine> _frame = [];
    readonly List<Routine> _physics = [];
    readonly List<Routine> _endOfFrame = [];

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Routines waiting in any pass.</summary>
    public int Count => _frame.Count + _physics.Count + _endOfFrame.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            _world.Log.Warning($"routine not started: {Logging.Log.Quote(owner.ToString())} is inactive");
            // The caller still gets a handle, and a routine that yields it goes straight on, as it
            // counts as finished.
            routine.IsRunning = false;
            return routine;
        }

        (owner.Routines ??= []).Add(routine);
        // The owner's list is filled first because a body that ends during this step is taken out
        // of it again by Stop.
        Advance(routine);
        if (routine.IsRunning)
        {
            ListFor(routine.Wait).Add(routine);
        }

        return routine;
    }

    internal void Stop(Routine routine)
    {
        if (!routine.IsRunning)
        {
            return;
        }

        routine.IsRunning = false;
        routine.Owner.Routines?.Remove(routine);
    }

    internal void RunFramePass() => RunPass(_frame);

    internal void RunPhysicsPass() => RunPass(_physics);

    internal void RunEndOfFramePass() => RunPass(_endOfFrame);

    void RunPass(List<Routine> list)
    {
        // Bodies run below may start routines that append to this same list; the fixed count holds
        // those back until the next pass.
        int count = list.Count;
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            Routine r = list[i];
            if (r.IsRunning && IsDue(r))
            {
                Advance(r);
            }

            if (!r.IsRunning)
            {
                continue;
            }

            List<Routine> target = ListFor(r.Wait);
            if (target == list)
            {
                list[write++] = r;
            }
            else
            {
                target.Add(r);
            }
        }

        // Routines started during the pass were appended after the ones it visited.
        for (int i = count; i < list.Count; i++)
        {
            list[write++] = list[i];
        }

        // With A, B, C listed, B finishing and D started meanwhile, A and C take slots 0 and 1, D
        // moves from 3 to 2, and the one leftover slot is cut.
        list.RemoveRange(write, list.Count - write);
    }

    List<Routine> ListFor(RoutineWait wait) => wait switch
    {
        RoutineWait.EndOfFrame => _endOfFrame,
        RoutineWait.PhysicsStep => _physics,
        _ => _frame,
    };

    /// <summary>
    /// Frame, end-of-frame and physics waits are due as soon as their pass runs. An awaited routine
    /// counts as done however it ended, even stopped or thrown.
    /// </summary>
    bool IsDue(Routine r) => r.Wait switch
    {
        RoutineWait.GameTime => _world.Time.Time >= r.WakeAt,
        RoutineWait.RealTime => _world.Time.UnscaledTime >= r.WakeAt,
        RoutineWait.Condition => SafeCondition(r),
        RoutineWait.OtherRoutine => !r.Awaited!.IsRunning,
        _ => true,
    };

    bool SafeCondition(Routine r)
    {
        try
        {
            return r.Condition!();
        }
        catch (Exception e)
        {
            _world.ReportException(r.Owner, e);
            Stop(r);
            return false;
        }
    }

    /// <summary>Runs the routine to its next wait, entering and leaving nested enumerators.</summary>
    void Advance(Routine r)
    {
        // Checked again after each nested step, since a body can stop its own routine while
        // running.
        while (r.IsRunning)
        {
            bool moved;
            try
            {
                moved = r.Body.MoveNext();
            }
            catch (Exception e)
            {
                _world.ReportException(r.Owner, e);
                Stop(r);
                return;
            }

            if (!moved)
            {
                if (r.Outer is { Count: > 0 })
                {
                    // The enumerator that yielded the finished one resumes in the same pass, so
                    // leaving a nested body costs no frame.
                    r.Body = r.Outer.Pop();
                    continue;
                }

                Stop(r);
                return;
            }

            switch (r.Body.Current)
            {
                case null:
                    r.Wait = RoutineWait.Frame;
                    return;
                case WaitSeconds s:
                    r.Wait = RoutineWait.GameTime;
                    // Counted from the current time, not the previous deadline: 0.5 seconds
                    // yielded at 10 is due at 10.5, but if the next frames fall at 10.4 and 10.6
                    // it resumes at 10.6, and a second such wait runs to 11.1.
                    r.WakeAt = _world.Time.Time + s.Seconds;
                    return;
                case WaitRealSeconds s:
                    r.Wait = RoutineWait.RealTime;
                    r.WakeAt = _world.Time.UnscaledTime + s.Seconds;
                    return;
                case WaitUntil u:
                    r.Wait = RoutineWait.Condition;
                    r.Condition = u.Condition;
                    return;
                case WaitEndOfFrame:
                    r.Wait = RoutineWait.EndOfFrame;
                    return;
                case WaitPhysicsStep:
                    r.Wait = RoutineWait.PhysicsStep;
                    return;
                case Routine other:
                    if (other.IsRunning)
                    {
                        r.Wait = RoutineWait.OtherRoutine;
                        r.Awaited = other;
                        return;
                    }

                    continue;
                case IEnumerator nested:
                    (r.Outer ??= new Stack<IEnumerator>()).Push(r.Body);
                    r.Body = nested;
                    continue;
                default:
                    // Any other value, such as a number, waits one frame like null.
                    r.Wait = RoutineWait.Frame;
                    return;
            }
        }
    }
}
