using System.Numerics;
using Elemancer.Engine.Animation;
using Elemancer.Engine.Audio;
using Elemancer.Engine.Content;
using Elemancer.Engine.Hosting;
using Elemancer.Engine.Input;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Storage;
using Elemancer.Engine.Timing;
using Elemancer.Engine.Tweening;

namespace Elemancer.Engine;

/// <summary>How a world is set up.</summary>
public sealed record WorldOptions
{
    /// <summary>Seed of the world's random source; the same seed replays the same game.</summary>
    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>Where the world's log lines go; null makes a log of its own.</summary>
    public Log? Log { get; init; }

    /// <summary>The resource folder templates and other content load from.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The preference store the world saves on shutdown and ticks each frame; null runs without one.</summary>
    public PreferenceStore? Preferences { get; init; }

    /// <summary>The keys of the actions the player does by key; none when left out.</summary>
    public KeyBindings? Bindings { get; init; }

    /// <summary>Where the clips of the content's sound recipes are kept between runs; null renders them at every start.</summary>
    public Audio.SoundCache? SoundCache { get; init; }
}

/// <summary>
/// One running game: the scene, the clock, the systems, and the frame that drives them in a fixed order
/// (input; physics steps; Update; routines; timed calls; animators; tweens; LateUpdate; look-at constraints; particles and
/// audio; drawing; end-of-frame routines; deferred destruction).
/// </summary>
public sealed class World
{
    /// <summary>
    /// The three step delegates capture nothing and are held in static fields, so passing them to
    /// the lists every frame allocates nothing.
    /// </summary>
    static readonly Action<Behaviour> UpdateStep = static b => b.Update();
    static readonly Action<Behaviour> FixedUpdateStep = static b => b.FixedUpdate();
    static readonly Action<Behaviour> LateUpdateStep = static b => b.LateUpdate();

    /// <summary>
    /// Each list reads and writes its own slot on the behaviour, so one behaviour can be in all
    /// three lists without them overwriting each other's value.
    /// </summary>
    readonly BehaviourList _update = new(static b => b.UpdateSlot, static (b, s) => b.UpdateSlot = s);
    readonly BehaviourList _fixedUpdate = new(static b => b.FixedUpdateSlot, static (b, s) => b.FixedUpdateSlot = s);
    readonly BehaviourList _lateUpdate = new(static b => b.LateUpdateSlot, static (b, s) => b.LateUpdateSlot = s);
    /// <summary>
    /// Two lists that swap roles in RunPendingStarts: one collects new entries while the other is
    /// being run.
    /// </summary>
    List<Behaviour> _startQueue = [];
    List<Behaviour> _startBatch = [];
    readonly List<SceneObject> _destroyQueue = [];
    readonly List<Component> _componentDestroyQueue = [];
    /// <summary>
    /// Due is a moment in game time, not a remaining delay; Target is either a SceneObject or a
    /// Component.
    /// </summary>
    readonly List<(object Target, double Due)> _delayedDestroys = [];
    /// <summary>
    /// Depth of nested Build calls. Above zero, activation flags are still updated but Awake,
    /// OnEnable and OnDisable are not called from activation changes or added components.
    /// </summary>
    int _building;

    /// <summary>A world with empty scene and systems, set up from <paramref name="options"/> (the defaults when null).</summary>
    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new Log();
        Seed = options.Seed;
        Random = new Random(options.Seed);
        Preferences = options.Preferences;
        Content = new ContentLibrary(options.ContentRoot, options.SoundCache);
        Routines = new RoutineScheduler(this);
        TimedCalls = new TimedCalls(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        Animators = new AnimatorSystem(this);
        Rendering = new RenderingSystem(this);
        Input = new InputSystem(this, options.Bindings ?? new KeyBindings([]));
        Audio = new AudioSystem(this);
        Window = new RecordedWindow((Input.ScreenWidth, Input.ScreenHeight));
    }

    /// <summary>The world's log.</summary>
    public Log Log { get; }

    /// <summary>The seed the world's random source started from.</summary>
    public int Seed { get; }

    /// <summary>The one random source of the game, seeded so that runs can be repeated.</summary>
    public Random Random { get; }

    /// <summary>The world's clock: time, delta time, time scale, physics steps.</summary>
    public Clock Time { get; } = new();

    /// <summary>The root objects and the ones kept across scene loads.</summary>
    public Scene Scene { get; } = new();

    /// <summary>The preference store, when the world has one.</summary>
    public PreferenceStore? Preferences { get; }

    /// <summary>Templates and other content, loaded by path from the resource folder.</summary>
    public ContentLibrary Content { get; }

    /// <summary>The step-wise routines of every behaviour.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>The pending timed and repeating calls of every behaviour.</summary>
    public TimedCalls TimedCalls { get; }

    /// <summary>Rigid bodies, colliders, layers and queries.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The running tweens.</summary>
    public TweenRunner Tweens { get; }

    /// <summary>The animators and look-at constraints, stepped each frame.</summary>
    public AnimatorSystem Animators { get; }

    /// <summary>Cameras, lights, renderers and particles, as data for the host's renderer.</summary>
    public RenderingSystem Rendering { get; }

    /// <summary>Pointer and keyboard state for this frame, and the pan gesture.</summary>
    public InputSystem Input { get; }

    /// <summary>The audio sources, played through the host's backend.</summary>
    public AudioSystem Audio { get; }

    /// <summary>Draws the frame; null when nothing is drawn (tests, headless runs).</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>The window the world plays in, set by the host; without one, a recorder of the screen's size.</summary>
    public IGameWindow Window { get; set; }

    /// <summary>Set when the game asked to quit; the host ends the loop and calls <see cref="Shutdown"/>.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Set by <see cref="Shutdown"/>; a world that is shut down runs no more frames.</summary>
    public bool IsShutDown { get; private set; }

    /// <summary>Real time the physics steps of the last frame took, FixedUpdate included, in milliseconds (for diagnostics).</summary>
    public float LastPhysicsMilliseconds { get; private set; }

    /// <summary>Behaviours that receive Update (for diagnostics and benchmarks).</summary>
    public int UpdatingBehaviourCount => _update.Count;

    /// <summary>Asks the host to end the game after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>A new empty object under <paramref name="parent"/> (null: at the scene root).</summary>
    public SceneObject CreateObject(string name = "Object", Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent is null)
        {
            Scene.AddRoot(obj);
        }
        else
        {
            obj.Transform.AttachNew(parent);
        }

        // A root counts as having an active parent. This call gives the new object its activation
        // flag, which later decides whether added behaviours wake at once.
        UpdateActivation(obj, parent?.SceneObject.ActiveInHierarchy ?? true);
        return obj;
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of real time (capped by the clock).</summary>
    public void Frame(float realDeltaSeconds)
    {
        if (IsShutDown)
        {
            return;
        }

        Time.BeginFrame(realDeltaSeconds);
        Input.BeginFrame();
        // Behaviours enabled since the last drain get Start here, before any step of this frame
        // reaches them.
        RunPendingStarts();
        long physicsStart = System.Diagnostics.Stopwatch.GetTimestamp();
        // The clock decides how many steps run, possibly none, so FixedUpdate may be called
        // several times in one frame or not at all.
        while (Time.TryBeginPhysicsStep())
        {
            // FixedUpdate comes before the physics step, so the step already works with what it
            // changed.
            _fixedUpdate.ForEach(FixedUpdateStep, this);
            Physics.Step(Time.FixedDeltaTime);
            Routines.RunPhysicsPass();
            Time.EndPhysicsStep();
            // Behaviours enabled during the step are started now, in time for the next physics
            // step or this frame's Update.
            RunPendingStarts();
        }

        LastPhysicsMilliseconds = (float)System.Diagnostics.Stopwatch.GetElapsedTime(physicsStart).TotalMilliseconds;

        // A behaviour first enabled during Update is only queued here; its Start and first Update
        // come in the next frame.
        _update.ForEach(UpdateStep, this);
        Routines.RunFramePass();
        TimedCalls.Run();
        Animators.Update();
        Tweens.Update();
        _lateUpdate.ForEach(LateUpdateStep, this);
        Animators.ApplyConstraints();
        Rendering.Update();
        Audio.Update();
        Renderer?.Draw(this);
        Routines.RunEndOfFramePass();
        // Destruction follows drawing and the end-of-frame routines, so an object destroyed during
        // Update still exists for both.
        ProcessDestroys();
        Preferences?.Tick(Time.UnscaledTime);
    }

    /// <summary>Ends the game: OnApplicationQuit on every live behaviour, then the store is saved and the physics released.</summary>
    public void Shutdown()
    {
        if (IsShutDown)
        {
            return;
        }

        IsShutDown = true;
        foreach (Behaviour b in Scene.FindObjectsOfType<Behaviour>(includeInactive: true))
        {
            if (b.Awoken)
            {
                Call(b, static x => x.OnApplicationQuit());
            }
        }

        Preferences?.Save();
        Content.FinishSoundsAhead();
        Physics.Dispose();
    }

    /// <summary>Builds <paramref name="template"/> under <paramref name="parent"/>; its behaviours wake once the whole tree is built.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null) => Build(() => template.Build(this, parent), null, null);

    /// <summary>Builds <paramref name="template"/> under <paramref name="parent"/> and puts its root at a world pose.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(() => template.Build(this, parent), position, rotation);

    /// <summary>Copies a live object and its descendants, with their components' fields.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null) => Build(() => ObjectCopier.Copy(this, original, parent), null, null);

    /// <summary>Copies a live object and its descendants under <paramref name="parent"/> and puts the copy at a world pose.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(() => ObjectCopier.Copy(this, original, parent), position, rotation);

    /// <summary>
    /// Runs the builder with callbacks held back, then places the root. Position and rotation are
    /// set before the lifecycle runs, so Awake already sees them; a null leaves what the builder
    /// set.
    /// </summary>
    SceneObject Build(Func<SceneObject> build, Vector3? position, Quaternion? rotation)
    {
        SceneObject root;
        _building++;
        try
        {
            root = build();
            if (position is { } p)
            {
                root.Transform.Position = p;
            }

            if (rotation is { } r)
            {
                root.Transform.Rotation = r;
            }
        }
        finally
        {
            // Must run even when the builder throws; otherwise the counter would stay above zero
            // and later objects would not be awakened.
            _building--;
        }

        // With one Build inside another, the inner one brings the counter from 2 to 1 and skips
        // the lifecycle; the outer one reaches 0 and walks its whole tree.
        if (_building == 0)
        {
            RunBuiltLifecycle(root);
        }

        return root;
    }

    /// <summary>Destroys every root object not kept across loads, then instantiates <paramref name="scene"/>.</summary>
    public SceneObject LoadScene(Template scene)
    {
        // Uses the immediate form, so the old roots have finished OnDisable and OnDestroy before
        // the new scene's first Awake.
        foreach (SceneObject root in Scene.NotKept())
        {
            DestroyImmediate(root);
        }

        return Instantiate(scene);
    }

    /// <summary>Destroys the object and its descendants at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject target, float delay = 0f)
    {
        if (target.IsDestroying)
        {
            return;
        }

        if (delay > 0f)
        {
            // Called at game time 10 with a delay of 0.5, the entry is due at 10.5 and is carried
            // out at the end of the first frame whose time has reached that.
            _delayedDestroys.Add((target, Time.Time + delay));
        }
        else
        {
            // The object is not marked yet, so it can be queued twice; the second DestroyImmediate
            // sees IsDestroying and returns.
            _destroyQueue.Add(target);
        }
    }

    /// <summary>Destroys a component (its whole object, for a transform) at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(Component target, float delay = 0f)
    {
        if (target is Transform t)
        {
            Destroy(t.SceneObject, delay);
            return;
        }

        if (delay > 0f)
        {
            _delayedDestroys.Add((target, Time.Time + delay));
            return;
        }

        _componentDestroyQueue.Add(target);
    }

    /// <summary>Destroys the object and its descendants now: OnDisable, then OnDestroy, then it leaves the scene.</summary>
    public void DestroyImmediate(SceneObject target)
    {
        if (target.IsDestroying)
        {
            return;
        }

        // The whole subtree is marked before any callback runs, so a callback that destroys one of
        // these objects again has no effect.
        MarkDestroying(target);
        Teardown(target);
        target.Transform.DetachFromParentForDestroy();
    }

    /// <summary>Destroys a component now (its whole object, for a transform): OnDisable, then OnDestroy, then it leaves its object.</summary>
    public void DestroyImmediate(Component target)
    {
        if (target is Transform t)
        {
            DestroyImmediate(t.SceneObject);
            return;
        }

        if (target.IsDestroyed)
        {
            return;
        }

        if (target is Behaviour b)
        {
            Disable(b, deactivating: true);
            if (b.Awoken)
            {
                Call(b, static x => x.OnDestroy());
            }
        }

        target.IsDestroyed = true;
        target.SceneObject.ComponentList.Remove(target);
        target.OnDetached();
    }

    internal void ReportException(Component source, Exception e) =>
        Log.Error($"{(source.IsAlive || source.IsDestroyed ? Log.Quote(source.SceneObject.Name) : "?")} ({source.GetType().Name}): {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");

    /// <summary>
    /// Attaches the component and, outside a build and on an active object, wakes and enables it
    /// before returning.
    /// </summary>
    internal Component AddComponent(SceneObject obj, Component component)
    {
        component.Attach(obj);
        obj.ComponentList.Add(component);
        component.OnAttached();
        if (_building == 0 && obj.ActiveInHierarchy && component is Behaviour b)
        {
            Awake(b);
            // Checked again after Awake, which may have disabled or destroyed the behaviour or
            // deactivated its object.
            if (b.Enabled && !b.IsDestroyed && obj.ActiveInHierarchy)
            {
                Enable(b);
            }
        }

        return component;
    }

    /// <summary>
    /// Recomputes whether the object is active from its parent's state and its own, and passes the
    /// result down the tree. If nothing changed, the descendants cannot have changed either, so the
    /// walk stops.
    /// </summary>
    internal void UpdateActivation(SceneObject obj, bool parentActive)
    {
        bool active = parentActive && obj.ActiveSelf && !obj.IsDestroying;
        if (active == obj.ActiveInHierarchy)
        {
            return;
        }

        // Set before the callbacks, so they already see the new state.
        obj.SetActiveInHierarchy(active);
        if (_building == 0)
        {
            List<Component> components = obj.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour b || b.IsDestroyed)
                {
                    continue;
                }

                if (active)
                {
                    Awake(b);
                    if (b.Enabled && obj.ActiveInHierarchy)
                    {
                        Enable(b);
                    }
                }
                else
                {
                    Disable(b, deactivating: true);
                }
            }
        }

        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // Reads the flag again instead of using the local value, because a callback above may
            // have switched the object back.
            UpdateActivation(children[i].SceneObject, obj.ActiveInHierarchy);
        }
    }

    /// <summary>
    /// Reacts to a change of Enabled. On an inactive object or during a build nothing happens here;
    /// activation or the finished build reads the flag later.
    /// </summary>
    internal void OnEnabledChanged(Behaviour b)
    {
        if (_building > 0 || !b.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (b.Enabled)
        {
            Awake(b);
            Enable(b);
        }
        else
        {
            Disable(b, deactivating: false);
        }
    }

    /// <summary>
    /// Goes parent first, then children in order. Each behaviour gets Awake and OnEnable together,
    /// so one component's OnEnable runs before the next one's Awake. Repeat visits are harmless,
    /// since Awake and Enable check their own flags.
    /// </summary>
    void RunBuiltLifecycle(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroying)
        {
            return;
        }

        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.IsDestroyed)
            {
                Awake(b);
                if (b.Enabled && obj.ActiveInHierarchy)
                {
                    Enable(b);
                }
            }
        }

        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            RunBuiltLifecycle(children[i].SceneObject);
        }
    }

    void Awake(Behaviour b)
    {
        if (b.Awoken)
        {
            return;
        }

        // Set before the call, so Awake runs once even if it throws or triggers another
        // activation.
        b.Awoken = true;
        Call(b, static x => x.Awake());
    }

    void Enable(Behaviour b)
    {
        if (b.EnableCalled || b.IsDestroyed)
        {
            return;
        }

        b.EnableCalled = true;
        Call(b, static x => x.OnEnable());
        // OnEnable may have disabled the behaviour, which clears this flag; it must then be
        // neither queued nor registered.
        if (!b.EnableCalled)
        {
            return;
        }

        // After its first Start a re-enabled behaviour goes straight back into the step lists.
        // Before that it waits in the queue, and StartQueued keeps quick off-and-on switching from
        // adding it twice.
        if (b.Started)
        {
            RegisterSteps(b);
        }
        else if (!b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    void Disable(Behaviour b, bool deactivating)
    {
        // Switching Enabled off leaves routines running; deactivation and destruction stop them,
        // even for a behaviour that was already disabled.
        if (deactivating)
        {
            b.StopAllRoutines();
        }

        if (!b.EnableCalled)
        {
            return;
        }

        b.EnableCalled = false;
        _update.Remove(b);
        _fixedUpdate.Remove(b);
        _lateUpdate.Remove(b);
        Call(b, static x => x.OnDisable());
    }

    /// <summary>
    /// Adds the behaviour only to the lists for the steps its type has, so the others are not
    /// called for it.
    /// </summary>
    void RegisterSteps(Behaviour b)
    {
        BehaviourTypeInfo info = BehaviourTypeInfo.Of(b.GetType());
        if (info.HasUpdate)
        {
            _update.Add(b);
        }

        if (info.HasFixedUpdate)
        {
            _fixedUpdate.Add(b);
        }

        if (info.HasLateUpdate)
        {
            _lateUpdate.Add(b);
        }
    }

    /// <summary>
    /// Swaps the lists before running, so behaviours enabled inside a Start go to the other list;
    /// the loop repeats until no new ones appear.
    /// </summary>
    void RunPendingStarts()
    {
        while (_startQueue.Count > 0)
        {
            (_startQueue, _startBatch) = (_startBatch, _startQueue);
            foreach (Behaviour b in _startBatch)
            {
                // Cleared even when Start is skipped, so a behaviour disabled while waiting can be
                // queued again when it is next enabled.
                b.StartQueued = false;
                if (b.Started || !b.IsActiveAndEnabled)
                {
                    continue;
                }

                b.Started = true;
                Call(b, static x => x.Start());
                // Start may have disabled or destroyed the behaviour, so it joins the step lists
                // only if it is still active.
                if (b.IsActiveAndEnabled)
                {
                    RegisterSteps(b);
                }
            }

            _startBatch.Clear();
        }
    }

    /// <summary>
    /// Logs an exception from a callback instead of passing it on, so one failing behaviour does
    /// not stop the rest.
    /// </summary>
    void Call(Behaviour b, Action<Behaviour> step)
    {
        try
        {
            step(b);
        }
        catch (Exception e)
        {
            ReportException(b, e);
        }
    }

    static void MarkDestroying(SceneObject obj)
    {
        obj.IsDestroying = true;
        foreach (Transform c in obj.Transform.Children)
        {
            MarkDestroying(c.SceneObject);
        }
    }

    /// <summary>
    /// Disables this object's behaviours, tears down the children from last to first, then calls
    /// OnDestroy here. For a parent with children A and B the OnDestroy order is B, A, parent, so a
    /// parent's OnDestroy runs after its children are gone.
    /// </summary>
    void Teardown(SceneObject obj)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                Disable(b, deactivating: true);
            }
        }

        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            Teardown(children[i].SceneObject);
        }

        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c is Behaviour { Awoken: true } b)
            {
                Call(b, static x => x.OnDestroy());
            }

            c.IsDestroyed = true;
            c.OnDetached();
        }

        obj.SetActiveInHierarchy(false);
        obj.IsDestroyed = true;
    }

    void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = Time.Time;
            // Runs backwards so that RemoveAt does not shift entries still to be checked.
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].Due <= now)
                {
                    if (_delayedDestroys[i].Target is SceneObject o)
                    {
                        _destroyQueue.Add(o);
                    }
                    else
                    {
                        _componentDestroyQueue.Add((Component)_delayedDestroys[i].Target);
                    }

                    _delayedDestroys.RemoveAt(i);
                }
            }
        }

        // The count is read on each pass, so components queued by an OnDestroy in this loop are
        // handled too. Components queued while the objects below are destroyed wait until the next
        // frame.
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            DestroyImmediate(_componentDestroyQueue[i]);
        }

        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyImmediate(_destroyQueue[i]);
        }

        _destroyQueue.Clear();
    }
}
