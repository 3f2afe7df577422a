/*
 * Checks when routines and timed calls resume and what ends them. Each test builds a world with
 * one component, starts work on it, steps a set number of frames and then compares counters or a
 * list of marks. The routines are local iterator functions that change the test's own variables,
 * so those variables show how far each one got. Frames of 0.02 s are used where time matters,
 * which keeps the sums easy to follow.
 */
using System.Collections;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Timing;

namespace Elemancer.Engine.Tests.Timing;

public class RoutineTests
{
    sealed class Host : Behaviour
    {
    }

    static (TestWorld, Host) Setup()
    {
        var t = new TestWorld();
        return (t, t.World.CreateObject("host").AddComponent<Host>());
    }

    [Fact]
    public void Routine_runs_to_its_first_yield_at_once_and_then_once_a_frame()
    {
        var (t, host) = Setup();
        var seen = new List<int>();
        // StartRoutine itself runs the code up to the first yield, so 0 is recorded before any
        // frame; two frames then add 1 and 2.
        host.StartRoutine(Frames());
        Assert.Equal([0], seen);
        t.Step(2);
        Assert.Equal([0, 1, 2], seen);

        IEnumerator Frames()
        {
            for (int i = 0; ; i++)
            {
                seen.Add(i);
                yield return null;
            }
        }
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_and_real_waits_do_not()
    {
        var (t, host) = Setup();
        bool scaled = false, real = false;
        host.StartRoutine(Scaled());
        host.StartRoutine(Real());
        t.World.Time.TimeScale = 0f;
        // 120 frames of 0.02 s make 2.4 s of real time, well past the 1 s wait, while scaled time
        // stands still.
        t.Step(120, 0.02f);
        Assert.False(scaled);
        Assert.True(real);
        t.World.Time.TimeScale = 1f;
        // 51 frames make 1.02 s, one frame more than the wait needs, so rounding cannot decide the
        // result.
        t.Step(51, 0.02f);
        Assert.True(scaled);

        IEnumerator Scaled()
        {
            yield return Wait.Seconds(1f);
            scaled = true;
        }

        IEnumerator Real()
        {
            yield return Wait.RealSeconds(1f);
            real = true;
        }
    }

    [Fact]
    public void End_of_frame_physics_step_nested_and_awaited_routines_resume_where_expected()
    {
        var (t, host) = Setup();
        var log = new List<string>();
        host.StartRoutine(Main());
        t.Step(1, 0.02f);
        t.Step(4, 0.02f);
        Assert.Equal(["start", "fixed", "end", "inner", "after-inner", "waited", "done"], log);

        IEnumerator Main()
        {
            log.Add("start");
            yield return Wait.PhysicsStep;
            log.Add("fixed");
            yield return Wait.EndOfFrame;
            log.Add("end");
            // Yielding an enumerator runs it to its end before Main goes on, so "after-inner" has
            // to wait out Inner's own yield.
            yield return Inner();
            log.Add("after-inner");
            Routine r = host.StartRoutine(Short());
            // Yielding the handle of a started routine waits for it to finish, which puts "waited"
            // before "done".
            yield return r;
            log.Add("done");
        }

        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
        }

        IEnumerator Short()
        {
            yield return null;
            log.Add("waited");
        }
    }

    [Fact]
    public void Routines_stop_by_handle_on_deactivation_on_destruction_and_on_exception()
    {
        var (t, host) = Setup();
        int a = 0, b = 0;
        Routine ra = host.StartRoutine(Counter(() => a++));
        host.StartRoutine(Counter(() => b++));
        host.StopRoutine(ra);
        t.Step(3);
        // The counter ticks once on starting, so the stopped one stays at 1 and the other reaches
        // 1 + 3 = 4.
        Assert.Equal(1, a);
        Assert.Equal(4, b);
        Assert.False(ra.IsRunning);

        host.SceneObject.SetActive(false);
        t.Step(3);
        // Deactivating ends the routine for good and takes it off the world's list; it is not
        // merely paused.
        Assert.Equal(4, b);
        Assert.Equal(0, t.World.Routines.Count);

        host.SceneObject.SetActive(true);
        Routine thrower = host.StartRoutine(Thrower());
        t.Step(2);
        Assert.False(thrower.IsRunning);
        Assert.True(t.Log.Contains("host (Host): InvalidOperationException: bad step"));

        host.StartRoutine(Counter(() => b++));
        t.World.Destroy(host.SceneObject);
        t.Step(3);
        Assert.Equal(0, t.World.Routines.Count);

        static IEnumerator Counter(Action tick)
        {
            while (true)
            {
                tick();
                yield return null;
            }
        }

        static IEnumerator Thrower()
        {
            // Yields first so that the exception comes during a frame and not inside StartRoutine.
            yield return null;
            throw new InvalidOperationException("bad step");
        }
    }

    [Fact]
    public void Timed_calls_fire_once_or_repeat_until_cancelled_and_die_with_their_owner()
    {
        var (t, host) = Setup();
        int once = 0, repeat = 0, unscaled = 0;
        void Once() => once++;
        void Repeat() => repeat++;
        host.Invoke(Once, 0.1f);
        host.InvokeRepeating(Repeat, 0f, 0.1f);
        host.Invoke(() => unscaled++, 0.1f, unscaledTime: true);
        // Once is a named function because pending calls are looked up by delegate. Two delegates
        // made from it compare equal, which two separately written lambdas would not.
        Assert.True(host.IsInvoking(Once));
        t.Step(25, 0.02f);
        // 25 frames make 0.5 s: the single call has fired, and the repeating one has fired five
        // times at 0.1 s apart.
        Assert.Equal(1, once);
        Assert.Equal(5, repeat);
        Assert.False(host.IsInvoking(Once));

        t.World.Time.TimeScale = 0f;
        // With scaled time frozen, this second unscaled call still fires and brings its counter to
        // 2.
        host.Invoke(() => unscaled++, 0.1f, unscaledTime: true);
        t.Step(10, 0.02f);
        Assert.Equal(5, repeat);
        Assert.Equal(2, unscaled);
        t.World.Time.TimeScale = 1f;

        host.CancelInvoke(Repeat);
        t.Step(10, 0.02f);
        Assert.Equal(5, repeat);

        host.InvokeRepeating(Repeat, 0f, 0.1f);
        // Destroying the owner must remove its pending calls as well, as the empty list below
        // confirms.
        t.World.DestroyImmediate(host.SceneObject);
        t.Step(10, 0.02f);
        Assert.Equal(5, repeat);
        Assert.Equal(0, t.World.TimedCalls.Count);
    }

    [Fact]
    public void A_stall_is_capped_so_it_does_not_fire_a_burst_of_physics_steps()
    {
        var t = new TestWorld();
        int steps = 0;
        var counter = t.World.CreateObject().AddComponent<StepCounter>();
        counter.OnStep = () => steps++;
        t.World.Frame(5f);
        // The 5 s frame is cut to 0.1 s, which holds five physics steps of 0.02 s; uncapped it
        // would hold 250.
        Assert.Equal(5, steps);
        Assert.Equal(0.1f, t.World.Time.UnscaledDeltaTime, 5);
    }

    sealed class StepCounter : Behaviour
    {
        public Action? OnStep;

        protected internal override void FixedUpdate() => OnStep?.Invoke();
    }
}
