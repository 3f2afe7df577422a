using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Physics;

internal readonly record struct TriggerEvent(ColliderPair Pair, bool Enter);

/// <summary>A contact that began, seen from <see cref="Self"/>.</summary>
internal readonly record struct ContactEvent(Collider Self, Collider Other, Vector3 Point, Vector3 RelativeVelocity);

/// <summary>
/// The trigger and contact events of one physics step, gathered while the world steps and delivered after it, when
/// game code may run. An event whose collider has left the simulation in the meantime is not delivered.
/// </summary>
internal sealed class PhysicsEvents(World world)
{
    static readonly ConcurrentDictionary<Type, bool> HandlesCollision = new();

    /// <summary>Contacts are gathered in the order the world step finds them; they are delivered in collider order.</summary>
    static readonly Comparison<ContactEvent> ByColliders = static (a, b) =>
        a.Self.Id != b.Self.Id ? a.Self.Id.CompareTo(b.Self.Id) : a.Other.Id.CompareTo(b.Other.Id);

    readonly List<Behaviour> _receivers = [];

    public List<TriggerEvent> Triggers { get; } = [];

    public List<ContactEvent> Contacts { get; } = [];

    public void Deliver()
    {
        for (int i = 0; i < Triggers.Count; i++)
        {
            (ColliderPair pair, bool enter) = Triggers[i];
            SendTrigger(pair.Trigger, pair.Other, enter);
            SendTrigger(pair.Other, pair.Trigger, enter);
        }

        Contacts.Sort(ByColliders);
        for (int i = 0; i < Contacts.Count; i++)
        {
            SendContact(Contacts[i]);
        }

        Triggers.Clear();
        Contacts.Clear();
    }

    void SendTrigger(Collider self, Collider other, bool enter)
    {
        if (!self.InSimulation || !other.InSimulation)
        {
            return;
        }

        Rigidbody? rb = self.Body?.Rigidbody;
        SendTrigger(self.SceneObject, other, enter);
        if (rb is not null && rb.SceneObject != self.SceneObject && other.InSimulation)
        {
            SendTrigger(rb.SceneObject, other, enter);
        }
    }

    void SendTrigger(SceneObject target, Collider other, bool enter)
    {
        CollectReceivers(target);
        foreach (Behaviour b in _receivers)
        {
            if (b.IsDestroyed)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    b.OnTriggerEnter(other);
                }
                else
                {
                    b.OnTriggerExit(other);
                }
            }
            catch (Exception e)
            {
                world.ReportException(b, e);
            }
        }
    }

    void SendContact(in ContactEvent contact)
    {
        if (!contact.Self.InSimulation || !contact.Other.InSimulation)
        {
            return;
        }

        Rigidbody? rb = contact.Self.Body?.Rigidbody;
        Collision? collision = null;
        SendContact(contact.Self.SceneObject, contact, ref collision);
        if (rb is not null && rb.SceneObject != contact.Self.SceneObject && contact.Other.InSimulation)
        {
            SendContact(rb.SceneObject, contact, ref collision);
        }
    }

    /// <summary>Calls the behaviours that handle contacts; the <see cref="Collision"/> is made only when one does.</summary>
    void SendContact(SceneObject target, in ContactEvent contact, ref Collision? collision)
    {
        CollectReceivers(target);
        foreach (Behaviour b in _receivers)
        {
            if (b.IsDestroyed || !HandlesCollision.GetOrAdd(b.GetType(), OverridesCollisionEnter))
            {
                continue;
            }

            collision ??= new Collision { Collider = contact.Other, Point = contact.Point, RelativeVelocity = contact.RelativeVelocity };
            try
            {
                b.OnCollisionEnter(collision);
            }
            catch (Exception e)
            {
                world.ReportException(b, e);
            }
        }
    }

    /// <summary>The object's behaviours as they are now, so that handlers may add or remove components.</summary>
    void CollectReceivers(SceneObject target)
    {
        _receivers.Clear();
        if (!target.IsDestroyed)
        {
            target.GetComponents(_receivers);
        }
    }

    static bool OverridesCollisionEnter(Type type)
    {
        MethodInfo? m = type.GetMethod(nameof(Behaviour.OnCollisionEnter), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(Collision)]);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
