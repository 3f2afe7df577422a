using System.Numerics;

using Elemancer.Engine.Scenes;

using Jitter2.Collision.Shapes;

namespace Elemancer.Engine.Physics;

/// <summary>
/// The base of the collider shapes. A collider belongs to the nearest <see cref="Rigidbody"/> on its object or above
/// it (all colliders under one rigid body make one compound body); with no rigid body above it, it is static. The
/// object's scale scales the shape. The shape fields may change at any time: the physics world picks the change up
/// before its next step or query.
/// <para>
/// A trigger collider pushes nothing and is pushed by nothing. While it overlaps another collider and at least one of
/// the two has a rigid body (kinematic counts), both sides get <see cref="Behaviour.OnTriggerEnter"/> once and
/// <see cref="Behaviour.OnTriggerExit"/> when the overlap ends; a collider that is disabled or destroyed meanwhile
/// sends no exit. Contacts between solid colliders send <see cref="Behaviour.OnCollisionEnter"/> to both sides.
/// Each event goes to every behaviour, enabled or not, of the collider's object and, for a collider on a child, of the
/// object holding its rigid body.
/// </para>
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Smallest extent of a shape; a shape scaled to nothing keeps this size.</summary>
    internal const float MinimumSize = 1e-4f;

    bool _isTrigger;
    Vector3 _center;
    PhysicsMaterial? _material;

    PhysicsBody? _body;
    List<Collider>? _ignored;
    Vector4 _builtParameters;
    Vector3 _builtScale;
    Vector3 _builtCenter;
    Vector3 _scale = Vector3.One;
    Quaternion _axis = Quaternion.Identity;
    int _syncedVersion = -1;
    bool _needsOwner = true;

    /// <summary>Reports overlaps instead of pushing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Bounciness and friction of the surface; null for the default material.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            HadMaterial |= value is not null;
        }
    }

    /// <summary>Whether a material was ever set: until then every contact of the collider has the default surface.</summary>
    internal bool HadMaterial { get; private set; }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => IsActiveAndEnabled ? FindRigidbody() : null;

    internal ColliderShape? Shape { get; private set; }

    internal PhysicsBody? Body => _body;

    /// <summary>Order of registration, for a stable order inside trigger pairs.</summary>
    internal int Id { get; set; }

    /// <summary>Index in the physics world's collider list; -1 while not simulated.</summary>
    internal int Slot { get; set; } = -1;

    internal bool InSimulation => Slot >= 0;

    /// <summary>The shape's centre in the frame of the body's transform (unscaled), found at the last sync.</summary>
    internal Vector3 LocalPosition { get; private set; }

    internal Quaternion LocalRotation { get; private set; } = Quaternion.Identity;

    internal PhysicsMaterial SurfaceMaterial => Material ?? PhysicsMaterial.Default;

    /// <summary>The size fields of the shape, compared at each sync to spot a change.</summary>
    internal abstract Vector4 ShapeParameters { get; }

    /// <summary>The primitive at the origin for an object of (absolute) <paramref name="scale"/>, with the rotation of its axis.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axis);

    /// <summary>Joins the physics simulation.</summary>
    protected internal override void OnEnable() => World.Physics.Add(this);

    /// <summary>Leaves the physics simulation; it sends no trigger exit.</summary>
    protected internal override void OnDisable() => World.Physics.Remove(this);

    /// <summary>Forgets the pairs it was told to ignore, on both sides.</summary>
    protected internal override void OnDestroy()
    {
        while (_ignored is { Count: > 0 })
        {
            SetIgnored(_ignored[^1], false);
        }
    }

    /// <summary>A shape field changed: the next query brings this collider up to date (the next step always does).</summary>
    protected private void ShapeChanged()
    {
        if (InSimulation && !Transform.PhysicsQueued)
        {
            World.Physics.Queue(Transform);
        }
    }

    /// <summary>Whether contacts and trigger overlaps with <paramref name="other"/> are switched off.</summary>
    internal bool Ignores(Collider other) => _ignored is not null && _ignored.Contains(other);

    /// <summary>Records or lifts the ignore on both sides; true when something changed.</summary>
    internal bool SetIgnored(Collider other, bool ignore)
    {
        if (ignore == Ignores(other))
        {
            return false;
        }

        if (ignore)
        {
            (_ignored ??= []).Add(other);
            (other._ignored ??= []).Add(this);
        }
        else
        {
            _ignored!.Remove(other);
            other._ignored!.Remove(this);
        }

        return true;
    }

    internal void RequestOwner() => _needsOwner = true;

    internal void MarkSynced() => _syncedVersion = Transform.Version;

    /// <summary>The body was removed with this collider's shape on it.</summary>
    internal void OnBodyLost()
    {
        _body = null;
        _needsOwner = true;
        _syncedVersion = -1;
    }

    /// <summary>Takes the shape out of the simulation (the shape itself is kept for a later return).</summary>
    internal void Leave()
    {
        if (_body is null)
        {
            return;
        }

        if (_body.Rigidbody is null)
        {
            _body.Destroy();
        }
        else
        {
            _body.Detach(this);
            OnBodyLost();
        }
    }

    /// <summary>Finds the owning body, rebuilds a changed shape and places it; a static collider's body follows the transform.</summary>
    internal void Sync(PhysicsWorld physics)
    {
        Transform t = Transform;
        bool moved = t.Version != _syncedVersion;

        // A collider on its body's own object keeps its place on the body wherever the object goes.
        bool place = (moved && t != _body?.Transform) || Center != _builtCenter;
        if (_needsOwner || moved)
        {
            Rigidbody? owner = FindRigidbody();
            if (_body is null || owner != _body.Rigidbody)
            {
                Leave();
                _body = owner?.Body ?? new PhysicsBody(physics, t, null);
                if (Shape is not null)
                {
                    _body.Attach(this);
                }

                place = true;
            }

            _needsOwner = false;
        }

        PhysicsBody body = _body!;
        if (moved)
        {
            _scale = Vector3.Abs(t.LossyScale);
        }

        Vector4 parameters = ShapeParameters;
        if (Shape is null || Shape.IsTrigger != IsTrigger || parameters != _builtParameters || _scale != _builtScale)
        {
            if (Shape is not null)
            {
                body.Detach(this);
            }

            Shape = new ColliderShape(this, CreatePrimitive(_scale, out _axis), IsTrigger);
            _builtParameters = parameters;
            _builtScale = _scale;
            body.Attach(this);
            place = true;
        }

        if (place)
        {
            Place(body);
        }

        _syncedVersion = t.Version;
        if (body.Rigidbody is null)
        {
            body.Sync();
        }
    }

    /// <summary>Finds the shape's pose relative to the body's transform; a real change redoes the body's layout.</summary>
    void Place(PhysicsBody body)
    {
        Transform bodyTransform = body.Transform;
        Quaternion inverse = Quaternion.Inverse(bodyTransform.Rotation);
        Vector3 position = Vector3.Transform(Transform.TransformPoint(Center) - bodyTransform.Position, inverse);
        Quaternion rotation = Quaternion.Normalize(inverse * Transform.Rotation * _axis);
        _builtCenter = Center;
        if (Vector3.DistanceSquared(position, LocalPosition) > 1e-12f || MathF.Abs(Quaternion.Dot(rotation, LocalRotation)) < 1f - 1e-7f)
        {
            LocalPosition = position;
            LocalRotation = rotation;
            body.MarkLayoutDirty();
        }
    }

    Rigidbody? FindRigidbody()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            Rigidbody? rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is { InSimulation: true })
            {
                return rb;
            }
        }

        return null;
    }
}
