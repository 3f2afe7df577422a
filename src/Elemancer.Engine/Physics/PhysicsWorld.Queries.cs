using System.Numerics;

using Elemancer.Engine.Scenes;

using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Elemancer.Engine.Physics;

/// <summary>
/// Ray casts and overlaps. Each query first brings the simulation up to date with what changed in the scene since
/// the last sync, so it sees transforms moved and shapes changed since the last step. Queries hit trigger colliders unless told otherwise, and allocate nothing: results go
/// into a struct or a list of the caller's.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Every layer but "Ignore Raycast": the layers ray casts see unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    // Queries answer in the colliders' own order (the order they joined the simulation), never in that of the dynamic
    // tree's layout: the layout follows Jitter2's pair table, hashed with a seed of its own in each process, and its
    // lists of awake bodies, so in that order a seed would not replay a run in another process.
    static readonly Comparison<RaycastHit> ByDistance = static (a, b) =>
        a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.Id.CompareTo(b.Collider.Id);

    static readonly Comparison<Collider> ByRegistration = static (a, b) => a.Id.CompareTo(b.Id);

    /// <summary>How far around a ray's nearest hit point other colliders are looked for that the ray meets at the same distance.</summary>
    const float TieMargin = 1e-3f;

    readonly DynamicTree.RayCastFilterPre _rayFilter;
    readonly DynamicTree.RayCastFilterPost _rayHitFilter;
    readonly List<IDynamicTreeProxy> _candidates = [];
    int _queryMask;
    bool _queryTriggers;

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> (no limit by default) on the layers of
    /// <paramref name="layerMask"/>. A collider the ray starts inside is not hit. Of colliders the ray meets at the same
    /// distance, the one that joined the simulation first is hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        hit = default;
        if (!BeginRay(ref direction, maxDistance, layerMask, hitTriggers))
        {
            return false;
        }

        if (!Jitter.DynamicTree.RayCast(origin, direction, maxDistance, _rayFilter, _rayHitFilter, out IDynamicTreeProxy? proxy, out JVector normal, out float distance))
        {
            return false;
        }

        Vector3 point = origin + (direction * distance);
        ColliderShape nearest = FirstAt(point, origin, direction, distance, (ColliderShape)proxy!, ref normal);
        hit = new RaycastHit(point, normal, distance, nearest.Owner);
        return true;
    }

    /// <summary>
    /// Of the colliders the ray meets at <paramref name="distance"/>, around <paramref name="point"/>, the one that joined
    /// the simulation first: the tree's walk keeps whichever of them its layout puts first.
    /// </summary>
    ColliderShape FirstAt(Vector3 point, Vector3 origin, Vector3 direction, float distance, ColliderShape found, ref JVector normal)
    {
        var box = new JBoundingBox(point - new Vector3(TieMargin), point + new Vector3(TieMargin));
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        Jitter.DynamicTree.Query(ref sink, in box);
        JVector from = origin;
        JVector along = direction;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is ColliderShape shape && shape.Owner.Id < found.Owner.Id && Accepts(shape)
                && shape.RayCast(in from, in along, out JVector tied, out float at) && at == distance && tied != JVector.Zero)
            {
                found = shape;
                normal = tied;
            }
        }

        return found;
    }

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first); returns how many.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        results.Clear();
        if (!BeginRay(ref direction, maxDistance, layerMask, hitTriggers))
        {
            return 0;
        }

        JVector from = origin;
        JVector along = direction;
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        Jitter.DynamicTree.Query(ref sink, in from, in along);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is ColliderShape shape && Accepts(shape)
                && shape.RayCast(in from, in along, out JVector normal, out float distance)
                && distance < maxDistance && normal != JVector.Zero)
            {
                results.Add(new RaycastHit(origin + (direction * distance), normal, distance, shape.Owner));
            }
        }

        results.Sort(ByDistance);
        return results.Count;
    }

    /// <summary>The colliders on the layers of <paramref name="layerMask"/> that touch the sphere, into <paramref name="results"/> (cleared first); returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.Everything, bool hitTriggers = true)
    {
        results.Clear();
        if (_colliders.Count == 0 || !(radius >= 0f))
        {
            return 0;
        }

        Sync();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        radius = MathF.Max(radius, Collider.MinimumSize);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        Jitter.DynamicTree.Query(ref sink, in box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape shape || !Accepts(shape))
            {
                continue;
            }

            JVector offset = (Vector3)shape.RigidBody.Position - center;
            JQuaternion orientation = shape.RigidBody.Orientation;
            if (NarrowPhase.Overlap(in sphere, in shape, in orientation, in offset))
            {
                results.Add(shape.Owner);
            }
        }

        results.Sort(ByRegistration);
        return results.Count;
    }

    /// <summary>Checks a ray's arguments, normalizes its direction, sets the filter and syncs; false when nothing can be hit.</summary>
    bool BeginRay(ref Vector3 direction, float maxDistance, int layerMask, bool hitTriggers)
    {
        float length = direction.Length();
        if (_colliders.Count == 0 || length < 1e-12f || !(maxDistance > 0f))
        {
            return false;
        }

        direction /= length;
        Sync();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        return true;
    }

    bool AcceptsProxy(IDynamicTreeProxy proxy) => proxy is ColliderShape shape && Accepts(shape);

    bool Accepts(ColliderShape shape) => (_queryMask & (1 << shape.Layer)) != 0 && (_queryTriggers || !shape.IsTrigger);
}
