/*
 * Pins down when behaviours receive their lifecycle calls: within a frame, on activation, on
 * destruction, after an exception and at shutdown. Recorder components write each call into a
 * journal list, and the tests compare that list with the expected order. Several recorders can
 * share one journal, which shows how calls on different objects interleave. The remaining tests
 * cover routines, delayed destruction and component searches across the object tree.
 */
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Timing;

namespace Elemancer.Engine.Tests.Scenes;

public class LifecycleTests
{
    /// <summary>Writes every lifecycle step it receives into a shared journal.</summary>
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Starts as a private list. Whatever runs before a test assigns the shared journal lands
        /// here and does not show up in the comparison.
        /// </summary>
        public List<string> Journal = [];
        public string Label = "";
        public Action<Recorder>? OnUpdateDo;
        public bool Throw;

        void Note(string step) => Journal.Add($"{Label}.{step}");

        protected internal override void Awake() => Note("Awake");

        protected internal override void OnEnable() => Note("OnEnable");

        protected internal override void Start() => Note("Start");

        protected internal override void Update()
        {
            // Noted before the throw, so the journal shows the call even when it fails.
            Note("Update");
            if (Throw)
            {
                throw new InvalidOperationException("boom");
            }

            OnUpdateDo?.Invoke(this);
        }

        protected internal override void FixedUpdate() => Note("FixedUpdate");

        protected internal override void LateUpdate() => Note("LateUpdate");

        protected internal override void OnDisable() => Note("OnDisable");

        protected internal override void OnDestroy() => Note("OnDestroy");

        protected internal override void OnApplicationQuit() => Note("Quit");
    }

    /// <summary>
    /// The journal is attached only after AddComponent returns. On an active object Awake and
    /// OnEnable have run by then and go unrecorded; on an inactive one they are still to come and
    /// will be recorded.
    /// </summary>
    static Recorder Add(SceneObject o, List<string> journal, string label)
    {
        var r = o.AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = label;
        return r;
    }

    [Fact]
    public void Steps_run_in_engine_order_through_a_frame()
    {
        var t = new TestWorld();
        var journal = new List<string>();
        var r = t.World.CreateObject("a").AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = "a";
        journal.Clear();

        // A frame of 0.02 s is long enough for exactly one fixed step here.
        t.World.Frame(0.02f);

        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], journal);
    }

    [Fact]
    public void Awake_and_enable_run_on_add_start_before_first_frame_destroy_disables_first()
    {
        var t = new TestWorld();
        var journal = new List<string>();
        var obj = t.World.CreateObject("a");
        var r = obj.AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = "a";
        Assert.Empty(journal); // Awake and OnEnable ran before the journal was attached
        // Destroy only marks the object. It still takes part in the next frame and is torn down at
        // its end, with OnDisable ahead of OnDestroy.
        t.World.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        t.Step();
        Assert.True(obj.IsDestroyed);
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], journal);
    }

    [Fact]
    public void Inactive_object_is_awoken_only_when_activated_and_start_runs_once()
    {
        var t = new TestWorld();
        var journal = new List<string>();
        var parent = t.World.CreateObject("p");
        // Switched off before the child exists, so adding the recorder does not trigger Awake.
        parent.SetActive(false);
        var child = t.World.CreateObject("c", parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = "c";
        Assert.False(child.ActiveInHierarchy);
        t.Step();
        Assert.Empty(journal);

        parent.SetActive(true);
        t.Step();
        // Toggling between frames calls OnDisable and OnEnable at once. Awake and Start do not run
        // a second time.
        parent.SetActive(false);
        parent.SetActive(true);
        t.Step();

        // FixedUpdate entries are dropped because their number depends on accumulated time, not on
        // activation.
        Assert.Equal(
            ["c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnEnable", "c.Update", "c.LateUpdate"],
            journal.Where(j => !j.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Objects_created_and_destroyed_during_update_follow_the_frame_rules()
    {
        var t = new TestWorld();
        var journal = new List<string>();
        Recorder? spawned = null;
        var spawner = Add(t.World.CreateObject("s"), journal, "s");
        journal.Clear();
        spawner.OnUpdateDo = self =>
        {
            // The null check limits this to one spawn, however often Update runs.
            if (spawned is null)
            {
                spawned = Add(t.World.CreateObject("n"), self.Journal, "n");
                self.Journal.Add("spawned");
            }
        };

        // The two frames add up to 0.015 s, too short for a fixed step, so no FixedUpdate entries
        // appear. The object made during Update gets neither Start nor Update in this frame.
        t.Step(1, 0.01f);
        Assert.Equal(["s.Start", "s.Update", "spawned", "s.LateUpdate"], journal);

        journal.Clear();
        // The spawned object is destroyed before its own Update comes round, yet it still gets
        // Update and LateUpdate; teardown waits for the end of the frame.
        spawner.OnUpdateDo = _ => spawned!.SceneObject.World.Destroy(spawned.SceneObject);
        t.Step(1, 0.005f);
        Assert.Equal(["n.Start", "s.Update", "n.Update", "s.LateUpdate", "n.LateUpdate", "n.OnDisable", "n.OnDestroy"], journal);
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_with_its_object_and_the_frame_goes_on()
    {
        var t = new TestWorld();
        var journal = new List<string>();
        var bad = Add(t.World.CreateObject("Troll"), journal, "bad");
        bad.Throw = true;
        // Added after the faulty one, so its Update shows that the loop went on past the
        // exception.
        Add(t.World.CreateObject("ok"), journal, "ok");
        t.Step();
        Assert.Contains("ok.Update", journal);
        Assert.Contains("ok.LateUpdate", journal);
        // The object that threw keeps its place in the same frame; only the rest of that one call
        // is lost.
        Assert.Contains("bad.LateUpdate", journal);
        Assert.Contains(t.Log.Messages, m => m.Contains("Troll (Recorder)") && m.Contains("boom"));
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_steps_but_not_its_routines()
    {
        var t = new TestWorld();
        var journal = new List<string>();
        var r = Add(t.World.CreateObject("a"), journal, "a");
        int ticks = 0;
        r.StartRoutine(Count());
        t.Step();
        r.Enabled = false;
        journal.Clear();
        t.Step(3);
        // The suffix matches Update, FixedUpdate and LateUpdate alike.
        Assert.DoesNotContain(journal, j => j.EndsWith("Update"));
        // Four steps give five ticks, which fits a routine that runs to its first yield when
        // started and then once per step.
        Assert.Equal(5, ticks);
        // Deactivating the object, unlike disabling the behaviour, does halt the routine: the
        // count stays at 5.
        r.SceneObject.SetActive(false);
        t.Step(3);
        Assert.Equal(5, ticks);

        IEnumerator<object?> Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Delayed_destroy_waits_game_time_and_destroying_a_parent_takes_the_children()
    {
        var t = new TestWorld();
        var parent = t.World.CreateObject("p");
        var child = t.World.CreateObject("c", parent.Transform);
        t.World.Destroy(parent, 0.5f);
        // 20 steps of 0.02 s make 0.4 s, short of the 0.5 s delay; six more reach 0.52 s and pass
        // it.
        t.Step(20, 0.02f);
        Assert.False(parent.IsDestroyed);
        t.Step(6, 0.02f);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, t.World.Scene.Roots);
    }

    [Fact]
    public void Quit_reaches_every_awoken_behaviour()
    {
        var t = new TestWorld();
        var journal = new List<string>();
        Add(t.World.CreateObject("a"), journal, "a");
        var hidden = t.World.CreateObject("h");
        Add(hidden, journal, "h");
        hidden.SetActive(false);
        // Clears the OnDisable entry made by hiding h, so only the shutdown calls are compared.
        journal.Clear();
        t.World.Shutdown();
        Assert.Equal(["a.Quit", "h.Quit"], journal);
    }

    [Fact]
    public void Component_queries_go_depth_first_and_respect_inactive_objects()
    {
        var t = new TestWorld();
        var root = t.World.CreateObject("root");
        var a = t.World.CreateObject("a", root.Transform);
        var a1 = t.World.CreateObject("a1", a.Transform);
        var b = t.World.CreateObject("b", root.Transform);
        var ra1 = a1.AddComponent<Recorder>();
        var rb = b.AddComponent<Recorder>();
        // Depth first means a1, two levels down under a, is found before b, although b is nearer
        // to the root.
        Assert.Same(ra1, root.GetComponentInChildren<Recorder>());
        Assert.Equal([ra1, rb], root.GetComponentsInChildren<Recorder>());
        // Switching off a also takes a1 out of the default searches, since activity is judged
        // through the whole hierarchy.
        a.SetActive(false);
        Assert.Same(rb, root.GetComponentInChildren<Recorder>());
        Assert.Equal([ra1, rb], root.GetComponentsInChildren<Recorder>(includeInactive: true));
        Assert.Null(a1.GetComponentInParent<Recorder>());
        // The search upwards begins at the object itself: ra1 sits on a1, not on a parent.
        Assert.Same(ra1, a1.GetComponentInParent<Recorder>(includeInactive: true));
        Assert.Same(ra1, a1.Transform.Root.SceneObject.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Equal([rb], t.World.Scene.FindObjectsOfType<Recorder>());
    }
}
