/*
 * Drives an Animator through a small controller and checks its transitions, events, blending and
 * parameters, then the reading of controllers from JSON. Make puts a Listener and an Animator on
 * one object in a TestWorld; a test sets parameters or calls Play, then advances time with Step
 * and looks at the state, the pose or the hits counted. Step's default frame is 1/60 s, so 12
 * steps are 0.2 s. Event times and NormalizedTime are fractions of a state's length, not seconds.
 */
using Elemancer.Engine.Animation;
using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Counts the animation events it receives.</summary>
    sealed class Listener : Behaviour
    {
        public int Hits;
        public List<string> Words = [];

        /// <summary>
        /// Private, unlike Say, so the tests also show that events reach methods that are not
        /// public.
        /// </summary>
        void Hit() => Hits++;

        public void Say(string word) => Words.Add(word);
    }

    /// <summary>
    /// Idle (loop 1 s) -TrgAttack-> Attack (0.5 s, event Hit at 0.5) -end-> Idle; Idle -Walking-> Run (loop) -!Walking-> Idle;
    /// any -Dead-> Die (1 s, event Say("bye") at 0.5); Spin is a fast loop (0.02 s) with Hit at 0.5, reached only by Play.
    /// </summary>
    static AnimatorController Controller() => new()
    {
        Name = "Fixture",
        States =
        [
            new() { Name = "Idle", Length = 1f, Loop = true },
            new() { Name = "Attack", Length = 0.5f, Events = [new() { Time = 0.5f, Method = "Hit" }] },
            new() { Name = "Run", Length = 0.8f, Loop = true },
            new() { Name = "Die", Length = 1f, Events = [new() { Time = 0.5f, Method = "Say", StringArgument = "bye" }] },
            new() { Name = "Spin", Length = 0.02f, Loop = true, Events = [new() { Time = 0.5f, Method = "Hit" }] },
        ],
        Parameters =
        [
            new() { Name = "TrgAttack", Type = AnimatorParameterType.Trigger },
            new() { Name = "Dead", Type = AnimatorParameterType.Trigger },
            new() { Name = "Walking", Type = AnimatorParameterType.Bool },
            new() { Name = "Blend", Type = AnimatorParameterType.Float, DefaultFloat = 0.5f },
        ],
        Transitions =
        [
            new() { From = "Idle", To = "Attack", Trigger = "TrgAttack" },
            new() { From = "Attack", To = "Idle", OnEnd = true },
            new() { From = "Idle", To = "Run", Bool = "Walking" },
            new() { From = "Run", To = "Idle", Bool = "Walking", BoolValue = false },
            new() { To = "Die", Trigger = "Dead" },
        ],
    };

    /// <summary>
    /// The Listener sits on the Animator's own object, so events find it without looking at
    /// ancestors. Tests that need another arrangement build their world themselves.
    /// </summary>
    static (TestWorld T, Animator A, Listener L) Make()
    {
        var t = new TestWorld();
        SceneObject o = t.World.CreateObject("goblin");
        Listener l = o.AddComponent<Listener>();
        Animator a = o.AddComponent<Animator>();
        a.Controller = Controller();
        return (t, a, l);
    }

    [Fact]
    public void Trigger_takes_its_transition_once_and_the_state_returns_at_its_end()
    {
        var (t, a, l) = Make();
        // Assigning the controller is enough to enter Idle; no step has run yet.
        Assert.Equal("Idle", a.CurrentStateName);
        // Only sets the trigger; the transition is taken in the next step.
        a.SetTrigger("TrgAttack");
        t.Step();
        Assert.Equal("Attack", a.CurrentStateName);

        // 40 steps are 0.67 s, longer than the 0.5 s of Attack. Had the trigger stayed set, Idle
        // would have gone back into Attack by now.
        t.Step(40);
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(1, l.Hits);
    }

    [Fact]
    public void Trigger_no_transition_consumes_stays_set_until_one_does()
    {
        var (t, a, _) = Make();
        a.SetBool("Walking", true);
        t.Step();
        Assert.Equal("Run", a.CurrentStateName);

        a.SetTrigger("TrgAttack");
        // Run has no transition on TrgAttack, so half a second passes with the trigger still
        // waiting.
        t.Step(30);
        Assert.Equal("Run", a.CurrentStateName);

        a.SetBool("Walking", false);
        // One step takes one transition: this one reaches Idle, and the waiting trigger is used in
        // the step after it.
        t.Step();
        Assert.Equal("Idle", a.CurrentStateName);
        t.Step();
        Assert.Equal("Attack", a.CurrentStateName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Any_state_transition_leaves_every_state(bool walking)
    {
        var (t, a, _) = Make();
        // The two rows make the Animator leave from Idle and from Run.
        a.SetBool("Walking", walking);
        t.Step();
        a.SetTrigger("Dead");
        t.Step();
        Assert.Equal("Die", a.CurrentStateName);

        // Setting the trigger again restarts the state.
        t.Step(10);
        // Ten steps into the 1 s state this is about 0.17; a restart brings it back to near 0.
        float before = a.NormalizedTime;
        a.SetTrigger("Dead");
        t.Step();
        Assert.True(a.NormalizedTime < before);
    }

    [Fact]
    public void Event_fires_once_at_its_time_even_when_a_frame_jumps_over_it()
    {
        var (t, a, l) = Make();
        a.SetTrigger("TrgAttack");
        // This step only enters Attack, so the twelve below start from time 0.
        t.Step();

        // 0.25 s into a 0.5 s state is the event; one 0.1 s frame from 0.2 s to 0.3 s passes it.
        t.Step(12);
        Assert.Equal(0, l.Hits);
        t.Step(1, 0.1f);
        Assert.Equal(1, l.Hits);
        // Five more frames end at about 0.38 s, still inside Attack, so a second hit could only be
        // the same event repeated.
        t.Step(5);
        Assert.Equal(1, l.Hits);
    }

    [Fact]
    public void Looping_state_fires_its_event_once_per_loop_passed()
    {
        var (t, a, l) = Make();
        a.Play("Spin");
        // A frame of 0.1 s holds five loops of 0.02 s, and each passes the event at half its
        // length once.
        t.Step(1, 0.1f);
        Assert.Equal(5, l.Hits);
    }

    [Fact]
    public void Event_passes_its_argument()
    {
        var (t, a, l) = Make();
        // Starts at 0.4 of the 1 s state; ten steps add about 0.17, which passes the event at 0.5.
        a.Play("Die", 0.4f);
        t.Step(10);
        Assert.Equal(["bye"], l.Words);
    }

    [Fact]
    public void Event_without_a_method_on_the_object_warns_once_naming_object_and_method()
    {
        var t = new TestWorld();
        // The wolf has no Listener and no parent, so nothing can take the event.
        Animator a = t.World.CreateObject("wolf").AddComponent<Animator>();
        a.Controller = Controller();
        a.Play("Spin");
        // Six frames of five loops raise the event 30 times, yet one warning is expected.
        t.Step(6, 0.1f);
        Assert.Single(t.Log.Entries, e => e.Message.Contains("wolf") && e.Message.Contains("'Hit'"));
    }

    [Fact]
    public void Event_goes_to_its_own_object_first_and_else_to_the_nearest_ancestor_that_handles_it()
    {
        var t = new TestWorld();
        SceneObject wizard = t.World.CreateObject("wizard");
        Listener owner = wizard.AddComponent<Listener>();
        // The chain is wizard, rig, skin, with the Animator at the bottom and no Listener beside
        // it at first.
        SceneObject rig = t.World.CreateObject("rig", wizard.Transform);
        Listener middle = rig.AddComponent<Listener>();
        SceneObject skin = t.World.CreateObject("skin", rig.Transform);
        Animator a = skin.AddComponent<Animator>();
        a.Controller = Controller();

        a.Play("Spin");
        t.Step(1, 0.1f);
        // The nearest handler takes the events and they stop there; the wizard further up gets
        // none.
        Assert.Equal((5, 0), (middle.Hits, owner.Hits));

        // The handler is removed after it has received events, so a target remembered from the
        // first frame would now be wrong. The next five must go to the wizard.
        t.World.DestroyImmediate(middle);
        t.Step(1, 0.1f);
        Assert.Equal(5, owner.Hits);

        Listener own = skin.AddComponent<Listener>();
        t.Step(1, 0.1f);
        // A Listener added later on the Animator's own object takes over at once, and the wizard
        // stays at its earlier five.
        Assert.Equal((5, 5), (own.Hits, owner.Hits));
        Assert.DoesNotContain(t.Log.Entries, e => e.Message.Contains("'Hit'"));
    }

    [Fact]
    public void Speed_zero_freezes_the_normalised_time_and_the_events()
    {
        var (t, a, l) = Make();
        a.SetTrigger("TrgAttack");
        // The first step enters Attack and the other four bring it to about 0.13, well before the
        // event.
        t.Step(5);
        a.Speed = 0f;
        float frozen = a.NormalizedTime;
        // At normal speed these 60 steps, one second, would pass the event and end the state.
        t.Step(60);
        Assert.Equal(frozen, a.NormalizedTime);
        Assert.Equal(0, l.Hits);
        Assert.Equal("Attack", a.CurrentStateName);

        a.Speed = 1f;
        t.Step();
        Assert.True(a.NormalizedTime > frozen);
    }

    [Fact]
    public void Play_from_a_time_and_rebind_restart_where_asked()
    {
        var (t, a, l) = Make();
        a.SetBool("Walking", true);
        a.SetFloat("Blend", 2f);
        // Takes effect at once, without a step and without a transition.
        a.Play("Attack", 0.6f);
        Assert.Equal("Attack", a.CurrentStateName);
        Assert.Equal(0.6f, a.NormalizedTime);
        t.Step();
        // Starting at 0.6 skips the event at 0.5; events before the starting point are not made up
        // for.
        Assert.Equal(0, l.Hits);

        a.Rebind();
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(0f, a.NormalizedTime);
        Assert.False(a.GetBool("Walking"));
        // Rebind puts parameters back to the controller's defaults, so Blend returns to its
        // DefaultFloat of 0.5 and not to zero.
        Assert.Equal(0.5f, a.GetFloat("Blend"));
    }

    [Fact]
    public void Crossfade_blends_from_the_previous_state_into_the_new_one()
    {
        AnimatorController c = Controller();
        // Transition 0 is Idle to Attack. The change is made on a separate controller, which then
        // replaces the one Make assigned.
        c.Transitions[0].Crossfade = 0.2f;
        var (t, a, _) = Make();
        a.Controller = c;
        t.Step(6);
        a.SetTrigger("TrgAttack");
        t.Step();
        AnimatorPose start = a.Pose;
        // In the step that takes the transition the blend has only begun, so the new state's
        // weight is exactly 0.
        Assert.Equal(("Attack", "Idle", 0f), (start.State, start.PreviousState, start.Weight));

        t.Step(6);
        // Six steps are 0.1 s, half of the 0.2 s crossfade.
        Assert.Equal(0.5f, a.Pose.Weight, 2);
        t.Step(7);
        // Thirteen steps are 0.22 s, past the end of the crossfade, and the previous state is
        // dropped from the pose.
        Assert.Null(a.Pose.PreviousState);
    }

    [Fact]
    public void Unknown_parameter_names_warn_once_per_name()
    {
        var (t, a, _) = Make();
        a.SetTrigger("Jump");
        a.SetTrigger("Jump");
        // The name exists but belongs to a trigger, so setting it as a bool warns too. With one
        // warning for the two "Jump" calls that makes two.
        a.SetBool("TrgAttack", true);
        Assert.Equal(2, t.Log.Entries.Count(e => e.Message.Contains("goblin (Animator)")));
    }

    [Fact]
    public void Controller_loads_from_json_with_enum_names()
    {
        const string Json = """
            {
              "States": [ { "Name": "Idle", "Loop": true }, { "Name": "Hit", "Length": 0.4, "Events": [ { "Time": 0.5, "Method": "Spawn" } ] } ],
              "Parameters": [ { "Name": "TrgHit", "Type": "Trigger" } ],
              "Transitions": [ { "From": "Any", "To": "Hit", "Trigger": "TrgHit" }, { "From": "Hit", "To": "Idle", "OnEnd": true } ]
            }
            """;
        AnimatorController c = AnimatorController.FromJson(new TestWorld().World.Content, "Animators/Summoner", Json);
        // The JSON gives no name; it comes from the last part of the content path.
        Assert.Equal("Summoner", c.Name);
        Assert.Equal(0.4f, c.States[1].Length);
        Assert.Equal("Spawn", c.States[1].Events[0].Method);
    }

    /// <summary>
    /// One fault per row, with the path expected for it. A fault of a whole entry, such as a
    /// transition without any condition, names the entry; of two equal state names the second is
    /// blamed; text that breaks off is reported at the root, "$".
    /// </summary>
    [Theory]
    [InlineData("""{ "States": [ { "Name": "Idle" } ], "Transitions": [ { "From": "Idle", "To": "Run", "OnEnd": true } ] }""", "Transitions[0].To")]
    [InlineData("""{ "States": [ { "Name": "Idle" } ], "Transitions": [ { "To": "Idle", "Trigger": "Go" } ] }""", "Transitions[0].Trigger")]
    [InlineData("""{ "States": [ { "Name": "Idle" } ], "Transitions": [ { "To": "Idle" } ] }""", "Transitions[0]")]
    [InlineData("""{ "States": [ { "Name": "Idle", "Length": 0 } ] }""", "States[0].Length")]
    [InlineData("""{ "States": [ { "Name": "Idle", "Events": [ { "Time": 2, "Method": "A" } ] } ] }""", "States[0].Events[0].Time")]
    [InlineData("""{ "States": [ { "Name": "Idle" }, { "Name": "Idle" } ] }""", "States[1].Name")]
    [InlineData("""{ "States": [ { "Nme": "Idle" } ] }""", "States[0].Nme")]
    [InlineData("""{ "States": [ { "Name": "Idle", "Length": "long" } ] }""", "States[0].Length")]
    [InlineData("""{ "States": [ { "Name": "Idle" } ], "Parameters": [ { "Name": "Go", "Type": "Trigga" } ] }""", "Parameters[0].Type")]
    [InlineData("""{ "States": [ { "Name": "Idle" } ], "States": [] }""", "States")]
    [InlineData("""{ "States": [ """, "$")]
    public void Bad_controller_json_names_the_faulty_value(string json, string path)
    {
        var e = Assert.Throws<ContentException>(() => AnimatorController.FromJson(new TestWorld().World.Content, "Animators/Bad", json));
        // The content name was passed without an extension; the error adds ".json" to point at the
        // file.
        Assert.Equal("Animators/Bad.json", e.File);
        Assert.Equal(path, e.JsonPath);
    }

    [Fact]
    public void Every_malformed_value_of_a_controller_is_listed_as_a_template_lists_its_own()
    {
        // Three faults in two lists: a wrong type, an unknown field and an unknown enum name.
        const string Json = """{ "States": [ { "Name": "Idle", "Length": "long", "Lop": true } ], "Parameters": [ { "Name": "Go", "Type": "Trigga" } ] }""";

        var e = Assert.Throws<ContentException>(() => AnimatorController.FromJson(new TestWorld().World.Content, "Animators/Bad", Json));

        // All three arrive in one exception, and the comparison also fixes their order as that of
        // the text.
        Assert.Equal(
            [
                "Animators/Bad.json: States[0].Length: expected a number, got the string \"long\"",
                "Animators/Bad.json: States[0].Lop: AnimatorState has no field 'Lop'",
                "Animators/Bad.json: Parameters[0].Type: 'Trigga' is not one of Trigger, Bool, Float",
            ],
            e.Errors.Select(x => x.ToString()));
    }
}
