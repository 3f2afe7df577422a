using System.Numerics;

using Elemancer.Engine.Scenes;

using Jitter2.Dynamics;
using Jitter2.LinearMath;

using JitterBody = Jitter2.Dynamics.RigidBody;
using JitterWorld = Jitter2.World;

namespace Elemancer.Engine.Physics;

/// <summary>
/// The world's physics: bodies, colliders, trigger volumes, contacts and queries, simulated by Jitter2 one fixed step
/// at a time. Each step: transforms that code moved push their bodies (a teleport); pending forces and moves are
/// applied; the world steps; transforms take their bodies' poses; trigger overlaps are found; then the trigger and
/// contact events are delivered. The world step runs on one thread in Jitter2's deterministic solver mode, and events
/// are delivered in a fixed order, so a run with the same inputs plays out the same way.
/// <para>
/// Trigger colliders are shapes of their bodies like any other, so they move with them and queries find them, but
/// the dynamic tree never pairs them (<see cref="PairFilter"/>): they make no contacts. Their overlaps are computed
/// by <see cref="TriggerTracker"/> after the world step, from the tree and Jitter2's exact overlap test.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld
{
    static readonly Comparison<PhysicsBody> BySlot = static (a, b) => a.Rigidbody!.Slot.CompareTo(b.Rigidbody!.Slot);

    readonly PairFilter _filter = new();
    readonly TriggerTracker _triggers = new();
    readonly PhysicsEvents _events;
    readonly List<Rigidbody> _rigidbodies = [];
    readonly List<Rigidbody> _driven = [];
    readonly List<Collider> _colliders = [];
    readonly List<Transform> _moved = [];
    readonly List<Collider> _onMoved = [];
    readonly List<PhysicsBody> _changedBodies = [];
    readonly List<PhysicsBody> _awake = [];
    JitterWorld? _jitter;
    Vector3 _gravity = new(0f, -9.81f, 0f);
    int _nextColliderId;
    bool _ownersChanged;

    internal PhysicsWorld(World world)
    {
        _events = new PhysicsEvents(world);
        _rayFilter = AcceptsProxy;
        _rayHitFilter = static hit => hit.Normal != JVector.Zero;
    }

    /// <summary>The acceleration every body that uses gravity falls with, in units per second squared (9.81 down).</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_jitter is not null)
            {
                _jitter.Gravity = value;
            }
        }
    }

    /// <summary>The Jitter2 world, made when the first body appears.</summary>
    internal JitterWorld Jitter => _jitter ??= CreateJitter();

    /// <summary>Trigger overlaps in the table now (for tests).</summary>
    internal int TriggerPairCount => _triggers.Count;

    /// <summary>Whether objects of the two layers touch and overlap (all do until told otherwise).</summary>
    public bool GetLayerCollision(int layerA, int layerB) => _filter.LayersCollide(layerA, layerB);

    /// <summary>Makes objects of the two layers touch and overlap, or (with <paramref name="collide"/> false) pass through each other unseen.</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide) => _filter.SetLayerCollision(layerA, layerB, collide);

    /// <summary>
    /// Makes the two colliders pass through each other (no contacts, no trigger events) or, with
    /// <paramref name="ignore"/> false, touch again. Bodies of one hierarchy never touch, without being told; this
    /// covers other pairs. The ignore holds while both colliders exist, across disabling and re-enabling.
    /// </summary>
    public void IgnoreCollision(Collider colliderA, Collider colliderB, bool ignore = true)
    {
        if (colliderA == colliderB || !colliderA.SetIgnored(colliderB, ignore) || !ignore)
        {
            return;
        }

        // Contacts already made between the two are dropped, so they stop pushing at once.
        colliderA.Body?.Body.ClearContactCache();
        colliderB.Body?.Body.ClearContactCache();
    }

    /// <summary>Whether <see cref="IgnoreCollision"/> switched the pair off.</summary>
    public bool GetIgnoreCollision(Collider colliderA, Collider colliderB) => colliderA.Ignores(colliderB);

    /// <summary>Releases the simulation's unmanaged memory; the world is not stepped again.</summary>
    internal void Dispose()
    {
        _jitter?.Dispose();
        _jitter = null;
    }

    /// <summary>One fixed step: world step, then trigger and contact events.</summary>
    internal void Step(float dt)
    {
        if (_colliders.Count == 0 && _rigidbodies.Count == 0)
        {
            return;
        }

        Sync();
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            if (_rigidbodies[i].BeginStep(dt))
            {
                _driven.Add(_rigidbodies[i]);
            }
        }

        // One thread: the solver's threads finish in no fixed order, and then a seed no longer replays a run (nor
        // do scenes this small gain from them).
        Jitter.Step(dt, multiThread: false);
        for (int i = 0; i < _driven.Count; i++)
        {
            _driven[i].EndDrive();
        }

        _driven.Clear();

        // Only bodies awake after the step can have moved in it: the step puts islands to sleep before it moves
        // anything, and a sleeping body stays put. Static bodies never move. They take their poses back in our own
        // order, not in that of Jitter2's list of awake bodies, which follows its pair table (hashed with a seed of
        // its own in each process): a pose written back queues the colliders below it for the next sync in this order.
        foreach (JitterBody body in Jitter.RigidBodies.Active)
        {
            if (body.Tag is PhysicsBody { Rigidbody: not null } moved)
            {
                _awake.Add(moved);
            }
        }

        _awake.Sort(BySlot);
        for (int i = 0; i < _awake.Count; i++)
        {
            _awake[i].WriteBack();
        }

        _awake.Clear();

        _triggers.Update(Jitter, _filter, _colliders, _events.Triggers);
        _events.Deliver();
    }

    internal void Add(Rigidbody rb)
    {
        rb.Slot = _rigidbodies.Count;
        _rigidbodies.Add(rb);
        rb.EnterSimulation(new PhysicsBody(this, rb.Transform, rb));
        _ownersChanged = true;

        // A body moved by code is teleported at the next sync, even one with no collider on its own object.
        AddUser(rb.Transform);
    }

    internal void Remove(Rigidbody rb)
    {
        if (rb.Slot < 0)
        {
            return;
        }

        RemoveAt(_rigidbodies, rb.Slot, static (r, slot) => r.Slot = slot);
        rb.Slot = -1;
        rb.Transform.PhysicsUsers--;
        rb.LeaveSimulation();
        _ownersChanged = true;
    }

    internal void Add(Collider collider)
    {
        collider.Id = ++_nextColliderId;
        collider.Slot = _colliders.Count;
        _colliders.Add(collider);
        collider.RequestOwner();
        AddUser(collider.Transform);
    }

    /// <summary>The transform of a simulated collider or rigid body moved, or a collider's shape changed: the next sync takes it.</summary>
    internal void Queue(Transform transform)
    {
        transform.PhysicsQueued = true;
        _moved.Add(transform);
    }

    internal void Remove(Collider collider)
    {
        if (collider.Slot < 0)
        {
            return;
        }

        RemoveAt(_colliders, collider.Slot, static (c, slot) => c.Slot = slot);
        collider.Slot = -1;
        collider.Transform.PhysicsUsers--;
        collider.Leave();
        _triggers.Drop(collider);
    }

    /// <summary>One more simulated collider or rigid body on the transform, which is synced at the next step or query.</summary>
    void AddUser(Transform transform)
    {
        transform.PhysicsUsers++;
        if (!transform.PhysicsQueued)
        {
            Queue(transform);
        }
    }

    /// <summary>Called by Jitter2 inside the world step when a contact of <paramref name="self"/>'s body begins.</summary>
    internal void OnContactBegin(PhysicsBody self, Arbiter arbiter)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        JitterBody otherBody = arbiter.Body1 == self.Body ? arbiter.Body2 : arbiter.Body1;
        ColliderShape? mine = FindShape(self.Body, data.Key);
        ColliderShape? theirs = FindShape(otherBody, data.Key);
        if (mine is null || theirs is null || (self.Body.MotionType != MotionType.Dynamic && otherBody.MotionType != MotionType.Dynamic))
        {
            return;
        }

        ref ContactData.Contact contact = ref FirstContact(ref data);
        Vector3 point = (Vector3)arbiter.Body1.Position + (Vector3)contact.RelativePosition1;
        Vector3 relative = (Vector3)otherBody.Velocity - (Vector3)self.Body.Velocity;
        _events.Contacts.Add(new ContactEvent(mine.Owner, theirs.Owner, point, relative));
    }

    /// <summary>
    /// Brings the simulation up to date with the scene, before a step or a query: the colliders on transforms queued
    /// since the last sync (moved by code, changed or new), then the bodies whose layout changed or whose transform
    /// moved, so that the cost follows what changed, not what exists. A rigid body added or removed changes which
    /// body owns which collider: then every collider is looked at.
    /// </summary>
    void Sync()
    {
        if (_ownersChanged)
        {
            _ownersChanged = false;
            for (int i = 0; i < _colliders.Count; i++)
            {
                _colliders[i].RequestOwner();
                _colliders[i].Sync(this);
            }

            for (int i = 0; i < _rigidbodies.Count; i++)
            {
                QueueBody(_rigidbodies[i].Body!);
            }
        }

        for (int i = 0; i < _moved.Count; i++)
        {
            Transform t = _moved[i];
            t.PhysicsQueued = false;
            _onMoved.Clear();
            t.SceneObject.GetComponents(_onMoved);
            for (int j = 0; j < _onMoved.Count; j++)
            {
                Collider c = _onMoved[j];
                if (c.InSimulation)
                {
                    c.Sync(this);
                    if (c.Body!.Rigidbody is not null)
                    {
                        QueueBody(c.Body);
                    }
                }
            }

            if (t.SceneObject.GetComponent<Rigidbody>() is { Body: { } own })
            {
                QueueBody(own);
            }
        }

        _moved.Clear();
        _onMoved.Clear();
        for (int i = 0; i < _changedBodies.Count; i++)
        {
            _changedBodies[i].Queued = false;
            _changedBodies[i].Sync();
        }

        _changedBodies.Clear();
    }

    /// <summary>The body's layout changed or its transform may have moved: the next sync brings it up to date.</summary>
    internal void QueueBody(PhysicsBody body)
    {
        if (!body.Queued)
        {
            body.Queued = true;
            _changedBodies.Add(body);
        }
    }

    JitterWorld CreateJitter()
    {
        var jitter = new JitterWorld
        {
            Gravity = _gravity,
            BroadPhaseFilter = _filter,
            NarrowPhaseFilter = _filter,
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        jitter.DynamicTree.Filter = PairFilter.TreePair;
        _filter.World = jitter;
        return jitter;
    }

    /// <summary>The first contact point in use (contact 0 when none is).</summary>
    static ref ContactData.Contact FirstContact(ref ContactData data)
    {
        uint used = data.UsageMask;
        if ((used & ContactData.MaskContact0) == 0)
        {
            if ((used & ContactData.MaskContact1) != 0)
            {
                return ref data.Contact1;
            }

            if ((used & ContactData.MaskContact2) != 0)
            {
                return ref data.Contact2;
            }

            if ((used & ContactData.MaskContact3) != 0)
            {
                return ref data.Contact3;
            }
        }

        return ref data.Contact0;
    }

    static ColliderShape? FindShape(JitterBody body, ArbiterKey key)
    {
        for (int i = 0; i < body.Shapes.Count; i++)
        {
            if (body.Shapes[i] is ColliderShape s && (s.ShapeId == key.Key1 || s.ShapeId == key.Key2))
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Removes the item at <paramref name="slot"/> by moving the last item into its place.</summary>
    static void RemoveAt<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        int last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            setSlot(list[slot], slot);
        }

        list.RemoveAt(last);
    }
}
