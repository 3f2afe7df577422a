using System.Numerics;
using Elemancer.Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;
using JitterWorld = Jitter2.World;

namespace Elemancer.Bench;

/// <summary>
/// <see cref="CapsuleField"/> on Jitter2 alone, the yardstick of the engine's physics: the same shapes, poses, masses,
/// inertias, damping, surfaces, solver mode and threading; the volumes are sphere shapes the tree never pairs,
/// moved as the engine moves them (the kinematic ones by a velocity for one step, the others by a teleport). With
/// <c>triggers</c> true each step also finds the volumes' overlaps as the engine does: the tree's candidates, an exact
/// test (the engine's own closed forms), and the pairs compared with the last step's. Its worlds are disposed by <see cref="Dispose"/>.
/// </summary>
internal sealed class RawCapsuleField : IDisposable
{
    const float Friction = 0.6f;
    const float AngularDamping = 1f - (1f / (1f + (0.05f * CapsuleField.Step)));

    /// <summary>Marks a volume's body.</summary>
    sealed class Volume
    {
        public required int Index;
        public required JitterBody Body;
        public required RigidBodyShape Shape;
        public float Angle;
    }

    readonly JitterWorld _world;
    readonly List<JitterBody> _capsules = [];
    readonly List<Volume> _volumes = [];
    readonly bool _triggers;
    readonly List<IDynamicTreeProxy> _candidates = [];
    ProxySink Sink => new(_candidates);
    HashSet<long> _current = [];
    HashSet<long> _previous = [];

    public RawCapsuleField(bool triggers, int capsules = CapsuleField.Capsules)
    {
        _triggers = triggers;
        _world = new JitterWorld { Gravity = new JVector(0f, -9.81f, 0f), SolveMode = SolveMode.Deterministic };
        _world.DynamicTree.Filter = static (a, b) => JitterWorld.DefaultDynamicTreeFilter(a, b) && !IsVolume(a) && !IsVolume(b);

        // Bodies are placed before their shapes are added: each shape enters the dynamic tree where it belongs.
        JitterBody ground = _world.CreateRigidBody();
        ground.Position = CapsuleField.GroundPosition;
        ground.AddShape(new BoxShape(CapsuleField.GroundSize));
        ground.MotionType = MotionType.Static;
        ground.Friction = Friction;
        AddCapsules(capsules);

        for (int i = 0; i < CapsuleField.Volumes; i++)
        {
            JitterBody body = _world.CreateRigidBody();
            body.Position = CapsuleField.OrbitCentre;
            var shape = new SphereShape(CapsuleField.VolumeRadius);
            body.AddShape(shape);
            body.MotionType = CapsuleField.OnBody(i) ? MotionType.Kinematic : MotionType.Static;
            body.Damping = (0f, AngularDamping);
            var volume = new Volume { Index = i, Body = body, Shape = shape, Angle = CapsuleField.Orbits[i].Angle };
            body.Tag = volume;
            _volumes.Add(volume);
        }
    }

    /// <summary>Overlapping volume pairs after the last step.</summary>
    public int Overlaps => _current.Count;

    /// <summary>Overlaps begun or ended so far: the enter and exit events the engine would deliver.</summary>
    public int Changes { get; private set; }

    public int AwakeCapsules => _capsules.Count(static c => c.IsActive);

    /// <summary>The grid's capsules up to the <paramref name="count"/>th, with the engine's mass and inertia for them.</summary>
    public void AddCapsules(int count)
    {
        for (int i = _capsules.Count; i < count; i++)
        {
            (Vector3 position, Quaternion rotation) = CapsuleField.CapsulePoses[i];
            JitterBody body = _world.CreateRigidBody();
            body.Position = position + Vector3.Transform(CapsuleField.CapsuleCenter, rotation);
            body.Orientation = rotation;
            var shape = new CapsuleShape(CapsuleField.CapsuleRadius, CapsuleField.CapsuleHeight - (2f * CapsuleField.CapsuleRadius));
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            shape.CalculateMassInertia(out JSymmetricMatrix inertia, out _, out float volume);
            body.SetMassInertia(inertia * (1f / volume), 1f, setAsInverse: false);
            body.Damping = (0f, AngularDamping);
            body.Friction = Friction;
            _capsules.Add(body);
        }
    }

    /// <summary>One step: the volumes move along their circles, the world steps, then (with triggers) the overlaps are found.</summary>
    public void Step()
    {
        const float dt = CapsuleField.Step;
        foreach (Volume v in _volumes)
        {
            (float radius, float speed, _) = CapsuleField.Orbits[v.Index];
            v.Angle += speed * dt;
            JVector target = CapsuleField.OrbitPoint(radius, v.Angle);
            if (v.Body.MotionType == MotionType.Kinematic)
            {
                v.Body.Velocity = (target - v.Body.Position) * (1f / dt);
            }
            else
            {
                v.Body.Position = target;
            }
        }

        _world.Step(dt, multiThread: false);
        foreach (Volume v in _volumes)
        {
            if (v.Body.MotionType == MotionType.Kinematic)
            {
                v.Body.Velocity = JVector.Zero;
            }
        }

        if (_triggers)
        {
            FindOverlaps();
        }
    }

    /// <summary>The nearest shape along a ray; the tree needs no bringing up to date, the world is always in sync.</summary>
    public bool Raycast(JVector origin, JVector direction) =>
        _world.DynamicTree.RayCast(origin, direction, null, null, out _, out _, out _);

    /// <summary>The engine's three queries of <see cref="PhysicsQueryBenchmarks"/>: a ray cast, every hit along 30 m of the ray, a sphere overlap.</summary>
    public int Queries(JVector origin, JVector center, float radius)
    {
        JVector along = JVector.UnitX;
        int found = Raycast(origin, along) ? 1 : 0;
        _candidates.Clear();
        var raySink = Sink;
        _world.DynamicTree.Query(ref raySink, in origin, in along);
        foreach (IDynamicTreeProxy proxy in _candidates)
        {
            if (proxy is RigidBodyShape shape && shape.RayCast(in origin, in along, out _, out float distance) && distance < 30f)
            {
                found++;
            }
        }

        var sphere = SupportPrimitives.CreateSphere(radius);
        var box = new JBoundingBox(center - new JVector(radius), center + new JVector(radius));
        _candidates.Clear();
        var sink = Sink;
        _world.DynamicTree.Query(ref sink, in box);
        foreach (IDynamicTreeProxy proxy in _candidates)
        {
            if (proxy is RigidBodyShape shape)
            {
                JVector offset = shape.RigidBody.Position - center;
                JQuaternion orientation = shape.RigidBody.Orientation;
                found += NarrowPhase.Overlap(in sphere, in shape, in orientation, in offset) ? 1 : 0;
            }
        }

        return found;
    }

    public void Dispose() => _world.Dispose();

    static bool IsVolume(IDynamicTreeProxy proxy) => proxy is RigidBodyShape { RigidBody.Tag: Volume };

    void FindOverlaps()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        foreach (Volume v in _volumes)
        {
            _candidates.Clear();
            JBoundingBox box = v.Shape.WorldBoundingBox;
            var sink = Sink;
            _world.DynamicTree.Query(ref sink, in box);
            JVector position = v.Body.Position;
            JQuaternion orientation = v.Body.Orientation;
            foreach (IDynamicTreeProxy proxy in _candidates)
            {
                if (proxy is not RigidBodyShape other || other.RigidBody == v.Body
                    || (other.RigidBody.Tag is Volume w && w.Index < v.Index)
                    || (other.RigidBody.MotionType == MotionType.Static && v.Body.MotionType == MotionType.Static))
                {
                    continue;
                }

                JBoundingBox otherBox = other.WorldBoundingBox;
                if (JBoundingBox.Disjoint(in box, in otherBox))
                {
                    continue;
                }

                JVector otherPosition = other.RigidBody.Position;
                JQuaternion otherOrientation = other.RigidBody.Orientation;
                if (ShapeOverlap.Test(v.Shape, in orientation, in position, other, in otherOrientation, in otherPosition))
                {
                    _current.Add(((long)v.Index << 40) ^ (long)other.ShapeId);
                }
            }
        }

        foreach (long pair in _previous)
        {
            Changes += _current.Contains(pair) ? 0 : 1;
        }

        foreach (long pair in _current)
        {
            Changes += _previous.Contains(pair) ? 0 : 1;
        }
    }
}
