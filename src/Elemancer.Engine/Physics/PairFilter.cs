using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

using JitterWorld = Jitter2.World;

namespace Elemancer.Engine.Physics;

/// <summary>
/// Which shape pairs may touch, and with what surface: trigger shapes are kept out of the dynamic tree's pair list
/// (so they never make contacts and never wake anything); before each pair's narrow phase the layer matrix, the
/// pairs told to ignore each other and the hierarchy are checked (a body never touches the bodies of its ancestors
/// or descendants, so a kinematic piece overlapping its parent does not push it); and each contact gets the
/// combined materials of its two colliders. Jitter2 calls these from its worker
/// threads during a step; they only read the scene, which does not change while the world steps.
/// </summary>
internal sealed class PairFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    readonly uint[] _collides = [.. Enumerable.Repeat(uint.MaxValue, 32)];

    /// <summary>The world whose contacts get their materials here.</summary>
    public JitterWorld? World { get; set; }

    /// <summary>The dynamic tree's pair filter: no pairs within one body and none with a trigger.</summary>
    public static bool TreePair(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        JitterWorld.DefaultDynamicTreeFilter(a, b) && a is not ColliderShape { IsTrigger: true } && b is not ColliderShape { IsTrigger: true };

    public bool LayersCollide(int a, int b) => (_collides[a & 31] & (1u << (b & 31))) != 0;

    public void SetLayerCollision(int a, int b, bool collide)
    {
        SetBit(a & 31, b & 31, collide);
        SetBit(b & 31, a & 31, collide);
    }

    /// <summary>Whether a trigger overlap between these shapes counts: different bodies, one of them with a rigid body, layers that collide, not ignored.</summary>
    public bool CanOverlap(ColliderShape a, ColliderShape b) =>
        a.RigidBody != b.RigidBody
        && (a.Owner.Body!.Rigidbody is not null || b.Owner.Body!.Rigidbody is not null)
        && LayersCollide(a.Layer, b.Layer)
        && !a.Owner.Ignores(b.Owner);

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is ColliderShape a && proxyB is ColliderShape b && LayersCollide(a.Layer, b.Layer)
        && !a.Owner.Ignores(b.Owner) && !OneHierarchy(a.Owner.Body!.Transform, b.Owner.Body!.Transform);

    /// <summary>True when one body's transform is an ancestor of the other's.</summary>
    static bool OneHierarchy(Scenes.Transform a, Scenes.Transform b) => IsAncestor(a, b) || IsAncestor(b, a);

    static bool IsAncestor(Scenes.Transform ancestor, Scenes.Transform t)
    {
        for (Scenes.Transform? p = t.Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Gives the pair's contact (made here if it is new, in the order Jitter2 uses: lower shape id first) the combined
    /// surface of the two colliders, before the contact point is added; Jitter2's own rule would take the larger values.
    /// Two colliders that never had a material need nothing: every body carries the default's values, whose larger
    /// is their combination, and no contact of theirs was ever given another surface that it could keep.
    /// </summary>
    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not ColliderShape a || shapeB is not ColliderShape b || (!a.Owner.HadMaterial && !b.Owner.HadMaterial))
        {
            return true;
        }

        if (a.ShapeId > b.ShapeId)
        {
            (a, b) = (b, a);
        }

        World!.GetOrCreateArbiter(a.ShapeId, b.ShapeId, a.RigidBody, b.RigidBody, out Arbiter arbiter);
        ref ContactData contact = ref arbiter.Handle.Data;
        PhysicsMaterial ma = a.Owner.SurfaceMaterial;
        PhysicsMaterial mb = b.Owner.SurfaceMaterial;
        contact.Friction = PhysicsMaterial.CombinedFriction(ma, mb);
        contact.Restitution = PhysicsMaterial.CombinedBounciness(ma, mb);
        return true;
    }

    void SetBit(int row, int column, bool on)
    {
        if (on)
        {
            _collides[row] |= 1u << column;
        }
        else
        {
            _collides[row] &= ~(1u << column);
        }
    }
}
