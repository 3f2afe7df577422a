using System.Collections;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Timing;

namespace Elemancer.Engine.Scenes;

/// <summary>
/// A component with an enabled flag and the lifecycle steps the engine calls: Awake once at the first
/// activation, OnEnable, Start once before the first frame, Update, FixedUpdate, LateUpdate, OnDisable,
/// OnDestroy, OnApplicationQuit and the physics contact steps. Override only the steps a class needs:
/// the engine calls per-frame steps only on classes that override them.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal List<Routine>? Routines;

    internal bool Awoken;
    internal bool Started;

    /// <summary>OnEnable has run and OnDisable has not run since.</summary>
    internal bool EnableCalled;

    internal bool StartQueued;
    internal int UpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal int LateUpdateSlot = -1;

    /// <summary>Whether the engine runs this behaviour's steps; turning it off calls OnDisable, turning it back on OnEnable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (IsAlive)
            {
                World.OnEnabledChanged(this);
            }
        }
    }

    /// <summary>Enabled, with its object active in the hierarchy and not destroyed.</summary>
    public bool IsActiveAndEnabled => EnableCalled && !IsDestroyed;

    internal void SetEnabledSilently(bool value) => _enabled = value;

    /// <summary>Once, when the object is first active in the hierarchy, before OnEnable.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Each time the behaviour becomes enabled with its object active.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Once, before the first frame the behaviour is enabled and active in.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Once a frame, after the physics steps.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Once each physics step, before the physics world steps.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Once a frame, after Update, the routines, the timed calls, the animators and the tweens.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Each time the behaviour stops being enabled and active: disabled, its object deactivated or destroyed.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>When the behaviour or its object is destroyed, if it had awoken.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>When the game ends, on every behaviour that has awoken, before the store is saved.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>A trigger collider of this object (or of a child, for the object holding the rigid body) began to overlap <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>The overlap that <see cref="OnTriggerEnter"/> reported has ended.</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>A solid collider of this object (or of a child, for the object holding the rigid body) touched another one.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>
    /// Starts a step-wise routine: it runs at once up to its first <c>yield</c>, then resumes after each wait
    /// (<c>yield return null</c> waits a frame; see <see cref="Wait"/> for the others; yielding another routine
    /// or enumerator waits for it). It stops when this behaviour is destroyed or its object deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Stops <paramref name="routine"/> if this behaviour runs it; null or another's routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            World.Routines.Stop(routine);
        }
    }

    /// <summary>Stops every routine this behaviour runs.</summary>
    public void StopAllRoutines()
    {
        if (Routines is null)
        {
            return;
        }

        for (int i = Routines.Count - 1; i >= 0; i--)
        {
            World.Routines.Stop(Routines[i]);
        }
    }

    /// <summary>
    /// Calls <paramref name="method"/> once after <paramref name="delay"/> seconds of game time (or real time). A timed
    /// call belongs to the behaviour, not to a routine: it still fires while the behaviour is disabled or its object
    /// inactive, and dies only with the behaviour (destroyed) or by <see cref="CancelInvoke"/>. For a delay that ends
    /// when the object is deactivated, run a routine instead (the game's <c>InvokeCallback</c>).
    /// </summary>
    public void Invoke(Action method, float delay, bool unscaledTime = false) => World.TimedCalls.Add(this, method, delay, -1f, unscaledTime);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/> seconds and then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(Action method, float delay, float rate, bool unscaledTime = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rate);
        World.TimedCalls.Add(this, method, delay, rate, unscaledTime);
    }

    /// <summary>Cancels the pending calls of <paramref name="method"/>, or all of this behaviour's when null.</summary>
    public void CancelInvoke(Action? method = null) => World.TimedCalls.Cancel(this, method);

    /// <summary>Whether a call of <paramref name="method"/> (any call, when null) is still pending.</summary>
    public bool IsInvoking(Action? method = null) => World.TimedCalls.IsPending(this, method);
}
