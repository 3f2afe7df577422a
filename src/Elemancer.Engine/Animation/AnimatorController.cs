using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;

namespace Elemancer.Engine.Animation;

/// <summary>
/// An animation state machine as content describes it: named states, parameters and the transitions between
/// states. A controller is shared by every animator that uses it and is not changed once in use; it is
/// checked when first used (or when loaded from <c>Animators/&lt;Name&gt;.json</c>).
/// </summary>
public sealed class AnimatorController
{
    /// <summary>The <see cref="AnimatorTransition.From"/> value that means "from whatever state is playing".</summary>
    public const string AnyState = "Any";

    ControllerGraph? _graph;

    /// <summary>The controller's name; from its file name when the file gives none.</summary>
    public string Name { get; set; } = "";

    /// <summary>The state played first and after a rebind; empty for the first state.</summary>
    public string DefaultState { get; set; } = "";

    /// <summary>The states, by unique name.</summary>
    public AnimatorState[] States { get; set; } = [];

    /// <summary>The parameters that transitions and the game's code read and set.</summary>
    public AnimatorParameter[] Parameters { get; set; } = [];

    /// <summary>The transitions, tried in this order (those from any state first).</summary>
    public AnimatorTransition[] Transitions { get; set; } = [];

    /// <summary>
    /// Reads a controller from its JSON file text, whose keys are its members ("States", or "states"), read as a
    /// template reads a component's fields; throws <see cref="ContentException"/> listing every problem when it is
    /// malformed, and then every inconsistency.
    /// </summary>
    public static AnimatorController FromJson(ContentLibrary content, string path, string json)
    {
        string file = path + ".json";
        var controller = (AnimatorController)TemplateParser.ParseAsset(content, typeof(AnimatorController), file, json);

        if (controller.Name.Length == 0)
        {
            controller.Name = path[(path.LastIndexOf('/') + 1)..];
        }

        IReadOnlyList<(string Path, string Problem)> problems = controller.Check();
        if (problems.Count > 0)
        {
            throw new ContentException([.. problems.Select(p => new ContentError(file, p.Path, p.Problem))]);
        }

        return controller;
    }

    /// <summary>Every inconsistency (JSON path, problem): duplicate or unknown names, transitions that could never or would always fire.</summary>
    public IReadOnlyList<(string Path, string Problem)> Check()
    {
        var problems = new List<(string, string)>();
        var states = new HashSet<string>(StringComparer.Ordinal);
        if (States.Length == 0)
        {
            problems.Add(("States", "a controller needs at least one state"));
        }

        for (int i = 0; i < States.Length; i++)
        {
            AnimatorState s = States[i];
            string at = $"States[{i}]";
            if (string.IsNullOrEmpty(s.Name) || s.Name == AnyState || !states.Add(s.Name))
            {
                problems.Add(($"{at}.Name", $"state name '{Log.Quote(s.Name)}' is empty, reserved or used twice"));
            }

            if (!(s.Length > 0f))
            {
                problems.Add(($"{at}.Length", $"length must be above 0 seconds, got {s.Length}"));
            }

            for (int e = 0; e < s.Events.Length; e++)
            {
                AnimationEvent ev = s.Events[e];
                if (!(ev.Time >= 0f && ev.Time <= 1f))
                {
                    problems.Add(($"{at}.Events[{e}].Time", $"event time is a fraction of the state (0..1), got {ev.Time}"));
                }

                if (string.IsNullOrEmpty(ev.Method))
                {
                    problems.Add(($"{at}.Events[{e}].Method", "an event needs a method name"));
                }
            }
        }

        if (DefaultState.Length > 0 && !states.Contains(DefaultState))
        {
            problems.Add(("DefaultState", $"no state '{Log.Quote(DefaultState)}'"));
        }

        var parameters = new Dictionary<string, AnimatorParameterType>(StringComparer.Ordinal);
        for (int i = 0; i < Parameters.Length; i++)
        {
            if (string.IsNullOrEmpty(Parameters[i].Name) || !parameters.TryAdd(Parameters[i].Name, Parameters[i].Type))
            {
                problems.Add(($"Parameters[{i}].Name", $"parameter name '{Log.Quote(Parameters[i].Name)}' is empty or used twice"));
            }
        }

        for (int i = 0; i < Transitions.Length; i++)
        {
            AnimatorTransition t = Transitions[i];
            string at = $"Transitions[{i}]";
            if (t.From != AnyState && !states.Contains(t.From))
            {
                problems.Add(($"{at}.From", $"no state '{Log.Quote(t.From)}' (or \"{AnyState}\")"));
            }

            if (!states.Contains(t.To))
            {
                problems.Add(($"{at}.To", $"no state '{Log.Quote(t.To)}'"));
            }

            if (t.Trigger is { } trigger && parameters.GetValueOrDefault(trigger, (AnimatorParameterType)(-1)) != AnimatorParameterType.Trigger)
            {
                problems.Add(($"{at}.Trigger", $"no trigger parameter '{Log.Quote(trigger)}'"));
            }

            if (t.Bool is { } flag && parameters.GetValueOrDefault(flag, (AnimatorParameterType)(-1)) != AnimatorParameterType.Bool)
            {
                problems.Add(($"{at}.Bool", $"no bool parameter '{Log.Quote(flag)}'"));
            }

            if (t.Trigger is null && t.Bool is null && !t.OnEnd)
            {
                problems.Add((at, "a transition needs a Trigger, a Bool or OnEnd"));
            }

            if (t.Crossfade < 0f)
            {
                problems.Add(($"{at}.Crossfade", $"crossfade cannot be negative, got {t.Crossfade}"));
            }
        }

        return problems;
    }

    /// <summary>The checked, indexed form animators run on, built at first use.</summary>
    internal ControllerGraph Graph => _graph ??= new ControllerGraph(this);

    /// <summary>The controller's name.</summary>
    public override string ToString() => Name;
}

/// <summary>One state: an animation of <see cref="Length"/> seconds at speed 1.</summary>
public sealed class AnimatorState
{
    /// <summary>The state's name, unique in its controller.</summary>
    public string Name { get; set; } = "";

    /// <summary>Seconds the state lasts at speed 1.</summary>
    public float Length { get; set; } = 1f;

    /// <summary>Starts over at the end instead of holding the last pose.</summary>
    public bool Loop { get; set; }

    /// <summary>Multiplies the animator's speed while this state plays.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The calls made as the state plays, each at its time.</summary>
    public AnimationEvent[] Events { get; set; } = [];
}

/// <summary>
/// A call made when the state passes <see cref="Time"/> (a fraction of the state, 0..1): the method named
/// <see cref="Method"/> of each behaviour on the animator's object that has one, taking no argument or one
/// string, int or float argument (given by the matching argument field).
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>When the call is made, as a fraction of the state (0 to 1).</summary>
    public float Time { get; set; }

    /// <summary>The name of the method called on each behaviour of the animator's object that has one.</summary>
    public string Method { get; set; } = "";

    /// <summary>The argument for a method that takes a string.</summary>
    public string StringArgument { get; set; } = "";

    /// <summary>The argument for a method that takes an int.</summary>
    public int IntArgument { get; set; }

    /// <summary>The argument for a method that takes a float.</summary>
    public float FloatArgument { get; set; }
}

/// <summary>The kinds of animator parameter.</summary>
public enum AnimatorParameterType
{
    /// <summary>Set by SetTrigger, cleared by the transition that consumes it.</summary>
    Trigger,
    /// <summary>Set and cleared by the game's code; a transition can wait for a value.</summary>
    Bool,
    /// <summary>A number the game's code sets and reads.</summary>
    Float,
}

/// <summary>A named value of an animator, declared by its controller.</summary>
public sealed class AnimatorParameter
{
    /// <summary>The parameter's name, unique in its controller.</summary>
    public string Name { get; set; } = "";

    /// <summary>What kind of value the parameter holds.</summary>
    public AnimatorParameterType Type { get; set; }

    /// <summary>Starting value of a bool parameter.</summary>
    public bool DefaultBool { get; set; }

    /// <summary>Starting value of a float parameter.</summary>
    public float DefaultFloat { get; set; }
}

/// <summary>
/// A move from <see cref="From"/> (a state, or <see cref="AnimatorController.AnyState"/>) to <see cref="To"/> when all
/// its conditions hold: its trigger is set (and is then consumed), its bool has <see cref="BoolValue"/>, and with
/// <see cref="OnEnd"/> the state has played through at least once (normalised time 1 or more). Transitions are tried
/// after the frame's time has advanced, those from any state first, in the order given; one is taken per frame.
/// A transition from any state does not restart its own target unless a trigger starts it.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The state the transition leaves, or <see cref="AnimatorController.AnyState"/>.</summary>
    public string From { get; set; } = AnimatorController.AnyState;

    /// <summary>The state the transition enters.</summary>
    public string To { get; set; } = "";

    /// <summary>The trigger that must be set, or null for none.</summary>
    public string? Trigger { get; set; }

    /// <summary>The bool parameter that must have <see cref="BoolValue"/>, or null for none.</summary>
    public string? Bool { get; set; }

    /// <summary>The value <see cref="Bool"/> must have.</summary>
    public bool BoolValue { get; set; } = true;

    /// <summary>Whether the state must have played through at least once.</summary>
    public bool OnEnd { get; set; }

    /// <summary>Seconds over which the previous state's pose blends into the new one.</summary>
    public float Crossfade { get; set; }
}
