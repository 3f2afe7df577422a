using System.Numerics;

using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;

using Jitter2.Dynamics;
using Jitter2.LinearMath;

using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Elemancer.Engine.Physics;

/// <summary>
/// Makes its object a simulated body, carrying the colliders on the object and below it. A dynamic body is moved by
/// gravity, forces and contacts; a kinematic one only by code (its transform, <see cref="MovePosition"/>,
/// <see cref="MoveRotation"/>) and pushes dynamic bodies without being pushed. The transform follows the body after
/// each physics step; moving the transform from code teleports the body. Setting the kinematic flag, the constraints
/// or the other settings takes effect at once.
/// <para>
/// Position, rotation and velocities are live values: while the body is not simulated (disabled, or its object
/// inactive) velocities read as zero and writes to them and to position and rotation are ignored; move the transform instead.
/// </para>
/// </summary>
public sealed class Rigidbody : Behaviour
{
    const float MinimumMass = 1e-4f;

    static readonly (RigidbodyConstraints Flag, MotionAxes Axis)[] Locks =
    [
        (RigidbodyConstraints.FreezePositionX, MotionAxes.LinearX),
        (RigidbodyConstraints.FreezePositionY, MotionAxes.LinearY),
        (RigidbodyConstraints.FreezePositionZ, MotionAxes.LinearZ),
        (RigidbodyConstraints.FreezeRotationX, MotionAxes.AngularX),
        (RigidbodyConstraints.FreezeRotationY, MotionAxes.AngularY),
        (RigidbodyConstraints.FreezeRotationZ, MotionAxes.AngularZ),
    ];

    float _mass = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    bool _useGravity = true;
    bool _isKinematic;
    RigidbodyConstraints _constraints;
    Vector3 _pendingVelocity;
    Vector3? _movePosition;
    Quaternion? _moveRotation;

    /// <summary>Mass in kilograms, at least a small minimum.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, MinimumMass);
            Body?.MarkLayoutDirty();
        }
    }

    /// <summary>Linear damping per second: 0 keeps the speed, higher values slow the body down.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(value, 0f);
            ApplySettings();
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(value, 0f);
            ApplySettings();
        }
    }

    /// <summary>Whether the world's gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            ApplySettings();
        }
    }

    /// <summary>A kinematic body is moved by code alone: forces, gravity and contacts do not move it, and it pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            ApplySettings();
        }
    }

    /// <summary>Frozen axes of a dynamic body (a kinematic body goes wherever code sends it).</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            ApplySettings();
        }
    }

    /// <summary>Velocity in units per second; setting it has no effect on a kinematic body.</summary>
    [RuntimeState]
    public Vector3 Velocity
    {
        get => Body is null ? Vector3.Zero : (Vector3)Body.Body.Velocity;
        set
        {
            if (Body is not null && !_isKinematic)
            {
                Body.Body.Velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    [RuntimeState]
    public Vector3 AngularVelocity
    {
        get => Body is null ? Vector3.Zero : (Vector3)Body.Body.AngularVelocity;
        set
        {
            if (Body is not null && !_isKinematic)
            {
                Body.Body.AngularVelocity = value;
            }
        }
    }

    /// <summary>The world position of the object; setting it teleports the body.</summary>
    [RuntimeState]
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            if (Body is not null)
            {
                Transform.Position = value;
            }
        }
    }

    /// <summary>The world rotation of the object; setting it teleports the body.</summary>
    [RuntimeState]
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            if (Body is not null)
            {
                Transform.Rotation = value;
            }
        }
    }

    internal PhysicsBody? Body { get; private set; }

    /// <summary>Index in the physics world's body list; -1 while not simulated.</summary>
    internal int Slot { get; set; } = -1;

    internal bool InSimulation => Body is not null;

    /// <summary>Adds to the velocity at the next physics step; see <see cref="ForceMode"/>. A kinematic body ignores it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic)
        {
            return;
        }

        float dt = Time.FixedDeltaTime;
        _pendingVelocity += mode switch
        {
            ForceMode.Force => force * (dt / _mass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next physics step. A kinematic body sweeps there,
    /// pushing what it meets and reporting contacts; a dynamic body is teleported there.
    /// </summary>
    public void MovePosition(Vector3 position) => _movePosition = position;

    /// <summary>Turns the body to <paramref name="rotation"/> during the next physics step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation) => _moveRotation = Quaternion.Normalize(rotation);

    /// <summary>Joins the physics simulation with its colliders.</summary>
    protected internal override void OnEnable() => World.Physics.Add(this);

    /// <summary>Leaves the physics simulation; pending moves and velocity changes are dropped.</summary>
    protected internal override void OnDisable()
    {
        World.Physics.Remove(this);
        _pendingVelocity = Vector3.Zero;
        _movePosition = null;
        _moveRotation = null;
    }

    internal void EnterSimulation(PhysicsBody body)
    {
        Body = body;
        ApplySettings();
    }

    internal void LeaveSimulation()
    {
        Body!.Destroy();
        Body = null;
    }

    /// <summary>
    /// Before the world step: pending velocity changes, and the moves asked for since the last step. True when a
    /// kinematic move drives the body through this step (<see cref="EndDrive"/> ends it).
    /// </summary>
    internal bool BeginStep(float dt)
    {
        PhysicsBody body = Body!;
        if (_pendingVelocity != Vector3.Zero)
        {
            if (!_isKinematic)
            {
                body.Body.Velocity = (Vector3)body.Body.Velocity + _pendingVelocity;
                body.Body.SetActivationState(true);
            }

            _pendingVelocity = Vector3.Zero;
        }

        if (_movePosition is null && _moveRotation is null)
        {
            return false;
        }

        bool drive = _isKinematic;
        if (drive)
        {
            body.DriveTo(_movePosition, _moveRotation, dt);
        }
        else
        {
            body.MoveTo(_movePosition ?? Transform.Position, _moveRotation ?? Transform.Rotation);
        }

        _movePosition = null;
        _moveRotation = null;
        return drive;
    }

    /// <summary>After the world step of a kinematic move: the move ends (the transform takes the pose with the other moved bodies).</summary>
    internal void EndDrive()
    {
        JitterBody body = Body!.Body;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
    }

    void ApplySettings()
    {
        if (Body is null)
        {
            return;
        }

        JitterBody b = Body.Body;
        MotionType type = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (b.MotionType != type)
        {
            b.MotionType = type;
            if (_isKinematic)
            {
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }

            b.SetActivationState(true);
        }

        MotionAxes allowed = _isKinematic ? MotionAxes.All : AllowedMotion(_constraints);
        if (b.AllowedMotion != allowed)
        {
            b.AllowedMotion = allowed;
        }

        b.AffectedByGravity = _useGravity;
        float dt = Time.FixedDeltaTime;
        b.Damping = (DampingPerStep(_drag, dt), DampingPerStep(_angularDrag, dt));
    }

    /// <summary>The share of velocity a step of <paramref name="dt"/> takes away for a damping of <paramref name="perSecond"/>.</summary>
    static float DampingPerStep(float perSecond, float dt) => Math.Clamp(1f - (1f / (1f + (perSecond * dt))), 0f, 1f);

    static MotionAxes AllowedMotion(RigidbodyConstraints constraints)
    {
        MotionAxes axes = MotionAxes.All;
        foreach ((RigidbodyConstraints flag, MotionAxes axis) in Locks)
        {
            if ((constraints & flag) != 0)
            {
                axes &= ~axis;
            }
        }

        return axes;
    }
}
