using System.Numerics;

using Elemancer.Engine.Scenes;

using Jitter2.Dynamics;
using Jitter2.LinearMath;

using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Elemancer.Engine.Physics;

/// <summary>
/// One simulated body and the colliders whose shapes it carries: the body of a <see cref="Physics.Rigidbody"/>, or
/// the static body of a collider with no rigid body above it. The Jitter2 body sits at the centre of mass of the
/// solid colliders; the transform it follows keeps its own origin, <see cref="_centerOfMass"/> away in its frame.
/// </summary>
internal sealed class PhysicsBody
{
    readonly PhysicsWorld _physics;
    readonly List<Collider> _colliders = [];
    Vector3 _centerOfMass;
    JVector _lastPosition;
    JQuaternion _lastOrientation;
    int _syncedVersion = -1;
    bool _layoutDirty = true;
    bool _destroyed;

    public PhysicsBody(PhysicsWorld physics, Transform transform, Rigidbody? rigidbody)
    {
        _physics = physics;
        Transform = transform;
        Rigidbody = rigidbody;
        Body = physics.Jitter.CreateRigidBody();

        // Jitter2 gives a new contact the larger of its bodies' values, which for two default surfaces is the
        // default's own combination: such contacts need nothing from the pair filter (see PairFilter).
        Body.Friction = PhysicsMaterial.Default.Friction;
        Body.Restitution = PhysicsMaterial.Default.Bounciness;
        Body.MotionType = rigidbody is null ? MotionType.Static : MotionType.Dynamic;
        Body.Tag = this;
        Body.BeginCollide += arbiter => physics.OnContactBegin(this, arbiter);
    }

    public JitterBody Body { get; }

    /// <summary>In the physics world's list of bodies to sync.</summary>
    public bool Queued { get; set; }

    /// <summary>The transform the body follows and moves.</summary>
    public Transform Transform { get; }

    /// <summary>The rigid body component; null for a static collider's body.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>
    /// Takes the collider's shape on; the shape enters the simulation at the next sync, once the body and the shape
    /// are in place, so that it goes into the dynamic tree where it belongs. (Shapes added at the body's first pose,
    /// the origin, and moved away afterwards made a pile there that every later insertion and move waded through.)
    /// </summary>
    public void Attach(Collider collider)
    {
        _colliders.Add(collider);
        MarkLayoutDirty();
    }

    public void Detach(Collider collider)
    {
        _colliders.Remove(collider);
        RemoveShape(collider.Shape!);
        MarkLayoutDirty();
    }

    /// <summary>A collider's shape or pose, or the mass, changed: the layout is redone at the next sync.</summary>
    public void MarkLayoutDirty()
    {
        _layoutDirty = true;
        _physics.QueueBody(this);
    }

    /// <summary>Takes the shapes off, tells their colliders, and removes the body from the simulation.</summary>
    public void Destroy()
    {
        for (int i = _colliders.Count - 1; i >= 0; i--)
        {
            RemoveShape(_colliders[i].Shape!);
            _colliders[i].OnBodyLost();
        }

        _colliders.Clear();
        _physics.Jitter.Remove(Body);
        _destroyed = true;
    }

    /// <summary>Brings the body to its transform when code moved the transform, and redoes a changed layout.</summary>
    public void Sync()
    {
        if (_destroyed)
        {
            return;
        }

        if (_layoutDirty)
        {
            _layoutDirty = false;
            RefreshLayout();
            SetPose(Transform.Position, Transform.Rotation, always: true);
            for (int i = 0; i < _colliders.Count; i++)
            {
                if (_colliders[i].Shape!.RigidBody != Body)
                {
                    Body.AddShape(_colliders[i].Shape!, MassInertiaUpdateMode.Preserve);
                }
            }
        }
        else if (Transform.Version != _syncedVersion)
        {
            MoveTo(Transform.Position, Transform.Rotation);
        }
    }

    /// <summary>Teleports the body so that its transform's origin is at <paramref name="position"/>.</summary>
    public void MoveTo(Vector3 position, Quaternion rotation) => SetPose(position, rotation, always: false);

    /// <summary>
    /// Sets the body's pose for its transform's. Each of the two setters brings the shapes' boxes up to date in the
    /// dynamic tree, so only a change is set, unless <paramref name="always"/> (the shapes were placed anew).
    /// </summary>
    void SetPose(Vector3 position, Quaternion rotation, bool always)
    {
        JQuaternion orientation = rotation;
        JVector center = position + Vector3.Transform(_centerOfMass, rotation);
        if (always || Body.Orientation != orientation)
        {
            Body.Orientation = orientation;
        }

        if (always || Body.Position != center)
        {
            Body.Position = center;
        }

        _lastPosition = Body.Position;
        _lastOrientation = Body.Orientation;
        _syncedVersion = Transform.Version;
    }

    /// <summary>Sets the velocities that carry the transform's origin to the given pose over one step of <paramref name="dt"/>.</summary>
    public void DriveTo(Vector3? position, Quaternion? rotation, float dt)
    {
        Quaternion current = Body.Orientation;
        Quaternion target = rotation ?? current;
        Vector3 origin = position ?? (Vector3)Body.Position - Vector3.Transform(_centerOfMass, current);
        Vector3 targetCenter = origin + Vector3.Transform(_centerOfMass, target);
        Body.Velocity = (targetCenter - (Vector3)Body.Position) / dt;

        Quaternion delta = target * Quaternion.Inverse(current);
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        float sinHalf = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        Body.AngularVelocity = sinHalf < 1e-9f ? Vector3.Zero : new Vector3(delta.X, delta.Y, delta.Z) * (angle / (sinHalf * dt));
    }

    /// <summary>After a step: puts the transform where the body went, so that the move is not taken for a code move (nor queued for a sync).</summary>
    public void WriteBack()
    {
        JVector p = Body.Position;
        JQuaternion q = Body.Orientation;
        if (p == _lastPosition && q == _lastOrientation)
        {
            return;
        }

        _lastPosition = p;
        _lastOrientation = q;
        Quaternion rotation = q;
        Transform.TakePhysicsPose((Vector3)p - Vector3.Transform(_centerOfMass, rotation), rotation);
        _syncedVersion = Transform.Version;
        for (int i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].MarkSynced();
        }
    }

    void RemoveShape(ColliderShape shape)
    {
        if (shape.RigidBody == Body)
        {
            Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
    }

    /// <summary>Finds the centre of mass, places every shape around it and sets the mass and inertia.</summary>
    void RefreshLayout()
    {
        float volume = 0f;
        Vector3 weighted = Vector3.Zero;
        if (Rigidbody is not null)
        {
            for (int i = 0; i < _colliders.Count; i++)
            {
                ColliderShape shape = _colliders[i].Shape!;
                if (!shape.IsTrigger)
                {
                    volume += shape.Volume;
                    weighted += _colliders[i].LocalPosition * shape.Volume;
                }
            }
        }

        _centerOfMass = volume > 0f ? weighted / volume : Vector3.Zero;
        JSymmetricMatrix inertia = default;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            c.Shape!.Place(c.LocalPosition - _centerOfMass, c.LocalRotation);
            if (Rigidbody is not null && !c.Shape.IsTrigger)
            {
                c.Shape.CalculateMassInertia(out JSymmetricMatrix shapeInertia, out _, out _);
                inertia += shapeInertia;
            }
        }

        if (Rigidbody is not null)
        {
            float mass = Rigidbody.Mass;
            inertia = volume > 0f ? inertia * (mass / volume) : JSymmetricMatrix.CreateScale(new JVector(mass / 6f));
            Body.SetMassInertia(in inertia, mass, setAsInverse: false);
        }
    }
}
