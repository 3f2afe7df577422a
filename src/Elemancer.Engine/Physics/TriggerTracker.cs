using System.Runtime.CompilerServices;

using Jitter2.Collision;
using Jitter2.LinearMath;

using JitterWorld = Jitter2.World;

namespace Elemancer.Engine.Physics;

/// <summary>A trigger collider and a collider it overlaps; for two triggers, the one registered first is <see cref="Trigger"/>.</summary>
internal readonly record struct ColliderPair(Collider Trigger, Collider Other)
{
    // The pair tables are looked up for every candidate of every trigger at each step: identity, without virtual calls.
    public bool Equals(ColliderPair other) => ReferenceEquals(Trigger, other.Trigger) && ReferenceEquals(Other, other.Other);

    public override int GetHashCode() => (RuntimeHelpers.GetHashCode(Trigger) * -1521134295) + RuntimeHelpers.GetHashCode(Other);
}

/// <summary>
/// The table of trigger overlaps. Trigger shapes make no contacts, so after each world step every trigger looks for
/// the colliders it overlaps: candidates from the dynamic tree, then an exact test (<see cref="ShapeOverlap"/>). A
/// pair tested at the last step whose two shapes have not moved since keeps that answer without a new test (a miss is
/// kept when the trigger stood still). Pairs
/// new since the last step become enter events, pairs gone become exit events: the exits first, each kind in the order
/// the pairs' colliders joined the simulation (the tree hands out candidates in the order of its layout, which differs
/// from process to process). A collider leaving the simulation is dropped from the table without an exit.
/// </summary>
internal sealed class TriggerTracker
{
    static readonly Comparer<TriggerEvent> ExitsFirstInColliderOrder = Comparer<TriggerEvent>.Create(static (a, b) =>
        a.Enter != b.Enter ? a.Enter.CompareTo(b.Enter)
        : a.Pair.Trigger.Id != b.Pair.Trigger.Id ? a.Pair.Trigger.Id.CompareTo(b.Pair.Trigger.Id)
        : a.Pair.Other.Id.CompareTo(b.Pair.Other.Id));

    readonly List<IDynamicTreeProxy> _candidates = [];
    readonly Predicate<ColliderPair> _involvesDropped;
    HashSet<ColliderPair> _current = [];
    HashSet<ColliderPair> _previous = [];
    HashSet<ColliderPair> _apart = [];
    HashSet<ColliderPair> _wasApart = [];
    Collider? _dropped;
    int _pass;

    public TriggerTracker() => _involvesDropped = p => p.Trigger == _dropped || p.Other == _dropped;

    public int Count => _current.Count;

    public void Update(JitterWorld world, PairFilter filter, List<Collider> colliders, List<TriggerEvent> events)
    {
        (_previous, _current) = (_current, _previous);
        (_wasApart, _apart) = (_apart, _wasApart);
        _current.Clear();
        _apart.Clear();
        _pass++;
        int first = events.Count;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].Shape is { IsTrigger: true } shape)
            {
                CollectOverlaps(world, filter, shape);
            }
        }

        foreach (ColliderPair pair in _previous)
        {
            if (!_current.Contains(pair))
            {
                events.Add(new TriggerEvent(pair, Enter: false));
            }
        }

        foreach (ColliderPair pair in _current)
        {
            if (!_previous.Contains(pair))
            {
                events.Add(new TriggerEvent(pair, Enter: true));
            }
        }

        events.Sort(first, events.Count - first, ExitsFirstInColliderOrder);
    }

    public void Drop(Collider collider)
    {
        _dropped = collider;
        _current.RemoveWhere(_involvesDropped);
        _apart.RemoveWhere(_involvesDropped);
        _dropped = null;
    }

    void CollectOverlaps(JitterWorld world, PairFilter filter, ColliderShape trigger)
    {
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        JBoundingBox box = trigger.WorldBoundingBox;
        world.DynamicTree.Query(ref sink, in box);
        JVector position = trigger.RigidBody.Position;
        JQuaternion orientation = trigger.RigidBody.Orientation;
        bool triggerMoved = trigger.MovedSinceLastPass(_pass);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape other || other == trigger || (other.IsTrigger && other.Owner.Id < trigger.Owner.Id) || !filter.CanOverlap(trigger, other))
            {
                continue;
            }

            JBoundingBox otherBox = other.WorldBoundingBox;
            if (JBoundingBox.Disjoint(in box, in otherBox))
            {
                continue;
            }

            var pair = new ColliderPair(trigger.Owner, other.Owner);
            bool overlap;
            if (!triggerMoved && !other.MovedSinceLastPass(_pass) && (_previous.Contains(pair) || _wasApart.Contains(pair)))
            {
                overlap = _previous.Contains(pair);
            }
            else
            {
                JVector otherPosition = other.RigidBody.Position;
                JQuaternion otherOrientation = other.RigidBody.Orientation;
                overlap = ShapeOverlap.Test(trigger, in orientation, in position, other, in otherOrientation, in otherPosition);
            }

            if (overlap)
            {
                _current.Add(pair);
            }
            else if (!triggerMoved)
            {
                // Only a still trigger's misses are kept for the next pass: a moving one is tested afresh anyway.
                _apart.Add(pair);
            }
        }
    }
}
