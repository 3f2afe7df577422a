using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Animation;

/// <summary>
/// How a model should be posed this frame: the state playing and how far into it (0..1; the fraction of the current
/// loop for a looping state), and during a crossfade the state being left with the weight of the new one (0..1).
/// </summary>
public readonly record struct AnimatorPose(string State, float Time, string? PreviousState, float PreviousTime, float Weight);

/// <summary>
/// Runs an <see cref="AnimatorController"/> for one object: it plays one state at a time, advances it once a frame
/// after Update (scaled by game time, <see cref="Speed"/> and the state's speed), fires the state's events (on its own
/// object's behaviours, or on the nearest ancestor's that handle them, see <see cref="Fire"/>) and takes
/// the transitions whose conditions hold. The host reads <see cref="Pose"/> to pose the model.
/// The animator starts in the default state the first time it is used after being enabled.
/// </summary>
public sealed class Animator : Behaviour
{
    AnimatorController? _controller;
    ControllerGraph? _graph;
    bool[] _flags = [];
    float[] _floats = [];
    int _state;
    float _time;
    bool _startInclusive;
    int _entries;
    int _previous = -1;
    float _previousTime;
    float _fade;
    float _fadeElapsed;
    HashSet<string>? _warned;

    /// <summary>The state machine; set inline in a template, by reference ("@Animators/Wizard"), or in code. Changing it starts over.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _graph = null;
        }
    }

    /// <summary>Multiplies the playback speed of every state; 0 freezes the pose.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The playing state's name; empty without a usable controller.</summary>
    public string CurrentStateName => Bind() ? _graph!.States[_state].Name : "";

    /// <summary>How far the playing state is: 0 at its start, 1 at its end; the whole part counts the loops done.</summary>
    public float NormalizedTime => Bind() ? _time : 0f;

    /// <summary>True while the pose blends from the previous state into the current one.</summary>
    public bool IsInTransition => Bind() && _previous >= 0;

    /// <summary>What the host poses the model with this frame; an animator without a usable controller gives an empty state.</summary>
    public AnimatorPose Pose
    {
        get
        {
            if (!Bind())
            {
                return new AnimatorPose("", 0f, null, 0f, 1f);
            }

            AnimatorState[] states = _graph!.States;
            return _previous < 0
                ? new AnimatorPose(states[_state].Name, PoseTime(_state, _time), null, 0f, 1f)
                : new AnimatorPose(states[_state].Name, PoseTime(_state, _time), states[_previous].Name, PoseTime(_previous, _previousTime), _fadeElapsed / _fade);
        }
    }

    /// <summary>Sets a trigger; it stays set until a transition consumes it (or <see cref="ResetTrigger"/>).</summary>
    public void SetTrigger(string name) => SetFlag(name, AnimatorParameterType.Trigger, true);

    /// <summary>Clears a trigger no transition has consumed yet.</summary>
    public void ResetTrigger(string name) => SetFlag(name, AnimatorParameterType.Trigger, false);

    /// <summary>Sets a bool parameter; a name the controller does not declare as a bool is warned of once and ignored.</summary>
    public void SetBool(string name, bool value) => SetFlag(name, AnimatorParameterType.Bool, value);

    /// <summary>A bool parameter's value; false for a name the controller does not declare as a bool.</summary>
    public bool GetBool(string name) => Find(name, AnimatorParameterType.Bool) is int i && _flags[i];

    /// <summary>Sets a float parameter; a name the controller does not declare as a float is warned of once and ignored.</summary>
    public void SetFloat(string name, float value)
    {
        if (Find(name, AnimatorParameterType.Float) is int i)
        {
            _floats[i] = value;
        }
    }

    /// <summary>A float parameter's value; 0 for a name the controller does not declare as a float.</summary>
    public float GetFloat(string name) => Find(name, AnimatorParameterType.Float) is int i ? _floats[i] : 0f;

    /// <summary>Jumps to <paramref name="stateName"/> at <paramref name="normalizedTime"/>, without a crossfade; events from that time on fire.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!Bind())
        {
            return;
        }

        if (_graph!.StateIndex.TryGetValue(stateName, out int state))
        {
            Enter(state, Math.Max(normalizedTime, 0f), 0f);
        }
        else
        {
            WarnOnce("state " + stateName, $"has no state '{Logging.Log.Quote(stateName)}'");
        }
    }

    /// <summary>Starts over: parameters back to their defaults, the default state from its start.</summary>
    public void Rebind()
    {
        _graph = null;
        Bind();
    }

    /// <summary>One frame: advance the state by <paramref name="dt"/> game seconds, fire the events passed, take a transition.</summary>
    internal void Advance(float dt)
    {
        if (!Bind())
        {
            return;
        }

        float step = dt * Speed;
        if (step > 0f)
        {
            if (_previous >= 0)
            {
                _previousTime += StateRate(_previous) * step;
                _fadeElapsed += step;
                if (_fadeElapsed >= _fade)
                {
                    _previous = -1;
                }
            }

            float delta = StateRate(_state) * step;
            if (delta > 0f)
            {
                float from = _time;
                bool inclusive = _startInclusive;
                _time += delta;
                _startInclusive = false;
                FireEvents(from, _time, inclusive);
            }
        }

        // An event may have disabled this animator, which lets go of the controller.
        if (_graph is not null)
        {
            TakeTransition();
        }
    }

    /// <summary>Joins the animators the world advances each frame.</summary>
    protected internal override void OnEnable() => World.Animators.Add(this);

    /// <summary>Leaves the world's animators and lets go of the controller, so the next enable starts from the default state.</summary>
    protected internal override void OnDisable()
    {
        World.Animators.Remove(this);
        _graph = null;
    }

    float StateRate(int state) => _graph!.States[state].Speed / _graph.States[state].Length;

    float PoseTime(int state, float time) => _graph!.States[state].Loop ? time - MathF.Floor(time) : Math.Min(time, 1f);

    /// <summary>Makes the controller ready to run, the first time after enabling, a rebind or a controller change; false when there is no usable controller.</summary>
    bool Bind()
    {
        if (_graph is not null)
        {
            return true;
        }

        if (_controller is null)
        {
            return false;
        }

        ControllerGraph graph = _controller.Graph;
        if (graph.Problems.Count > 0)
        {
            WarnOnce("", $"cannot run controller '{Logging.Log.Quote(_controller.Name)}': {graph.Problems[0].Path}: {graph.Problems[0].Problem}");
            return false;
        }

        _graph = graph;
        int n = graph.Parameters.Length;
        if (_flags.Length != n)
        {
            _flags = new bool[n];
            _floats = new float[n];
        }

        for (int i = 0; i < n; i++)
        {
            _flags[i] = graph.Parameters[i].DefaultBool;
            _floats[i] = graph.Parameters[i].DefaultFloat;
        }

        Enter(graph.DefaultState, 0f, 0f);
        return true;
    }

    void Enter(int state, float time, float crossfade)
    {
        if (crossfade > 0f)
        {
            _previous = _state;
            _previousTime = _time;
            _fade = crossfade;
            _fadeElapsed = 0f;
        }
        else
        {
            _previous = -1;
        }

        _state = state;
        _time = time;
        _startInclusive = true;
        _entries++;
    }

    void TakeTransition()
    {
        foreach (ControllerGraph.Edge e in _graph!.FromAny)
        {
            if ((e.To != _state || e.Trigger >= 0) && Holds(e))
            {
                Take(e);
                return;
            }
        }

        foreach (ControllerGraph.Edge e in _graph.FromState[_state])
        {
            if (Holds(e))
            {
                Take(e);
                return;
            }
        }
    }

    bool Holds(ControllerGraph.Edge e) =>
        (e.Trigger < 0 || _flags[e.Trigger]) && (e.Bool < 0 || _flags[e.Bool] == e.BoolValue) && (!e.OnEnd || _time >= 1f);

    void Take(ControllerGraph.Edge e)
    {
        if (e.Trigger >= 0)
        {
            _flags[e.Trigger] = false;
        }

        Enter(e.To, 0f, e.Crossfade);
    }

    /// <summary>Fires the events of the playing state whose times lie in (from, to] ([from, to] just after entering it), once per loop passed.</summary>
    void FireEvents(float from, float to, bool inclusive)
    {
        AnimationEvent[] events = _graph!.Events[_state];
        if (events.Length == 0)
        {
            return;
        }

        int entries = _entries;
        bool loop = _graph.States[_state].Loop;
        int lastLoop = loop ? (int)MathF.Floor(to) : 0;
        for (int k = loop ? (int)MathF.Floor(from) : 0; k <= lastLoop; k++)
        {
            foreach (AnimationEvent ev in events)
            {
                float at = k + ev.Time;
                if ((at > from || (inclusive && at == from)) && at <= to)
                {
                    Fire(ev);

                    // An event that changed the state ends the old state's events.
                    if (_entries != entries || _graph is null)
                    {
                        return;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Calls the event's method on every behaviour of the animator's object that has it; when none has, on the
    /// behaviours of the nearest ancestor that has (a skin model's animator reaching its owner's components).
    /// </summary>
    void Fire(AnimationEvent ev)
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (Deliver(t.SceneObject, ev))
            {
                return;
            }
        }

        WarnOnce("method " + ev.Method, $"no behaviour on the object or above it has a method '{Logging.Log.Quote(ev.Method)}' for the event of state '{Logging.Log.Quote(_graph!.States[_state].Name)}'");
    }

    /// <summary>Calls the event's method on the behaviours of <paramref name="target"/> that have it; false when none has.</summary>
    bool Deliver(SceneObject target, AnimationEvent ev)
    {
        bool found = false;
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsDestroyed: false } b || EventMethods.Find(b.GetType(), ev.Method) is not { } call)
            {
                continue;
            }

            found = true;
            try
            {
                call(b, ev);
            }
            catch (Exception e)
            {
                World.ReportException(b, e);
            }
        }

        return found;
    }

    void SetFlag(string name, AnimatorParameterType type, bool value)
    {
        if (Find(name, type) is int i)
        {
            _flags[i] = value;
        }
    }

    int? Find(string name, AnimatorParameterType type)
    {
        if (!Bind())
        {
            WarnOnce("", "has no usable controller");
            return null;
        }

        if (_graph!.ParameterIndex.TryGetValue(name, out int i) && _graph.Parameters[i].Type == type)
        {
            return i;
        }

        WarnOnce(type + " " + name, $"controller '{Logging.Log.Quote(_controller!.Name)}' has no {type.ToString().ToLowerInvariant()} parameter '{Logging.Log.Quote(name)}'");
        return null;
    }

    void WarnOnce(string key, string message)
    {
        if ((_warned ??= new HashSet<string>(StringComparer.Ordinal)).Add(key))
        {
            World.Log.Warning($"{Logging.Log.Quote(SceneObject.Name)} (Animator): {message}");
        }
    }
}
