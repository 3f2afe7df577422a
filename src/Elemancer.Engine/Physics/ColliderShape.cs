using System.Numerics;

using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Elemancer.Engine.Physics;

/// <summary>
/// The Jitter2 shape of one collider: its primitive (a sphere, capsule or box), placed at the collider's pose in the
/// frame of the body's centre of mass. A trigger shape never makes contacts (see <see cref="PairFilter"/>).
/// <para>
/// The narrow phase asks a shape for its support point dozens of times per contact and step, so the support comes
/// from Jitter2's own primitive support functions, called directly, and a shape sitting at the centre of mass, as the
/// only solid collider of a body does, skips the placement. (Wrapping the primitive in a transformed shape, a second
/// virtual call for every support point, made the contacts of a busy scene cost a seventh more.) Boxes, rays, mass and
/// inertia are the primitive's own, moved to the placement.
/// </para>
/// </summary>
internal sealed class ColliderShape : RigidBodyShape
{
    readonly RigidBodyShape _primitive;
    readonly SupportPrimitives.Sphere _sphere;
    readonly SupportPrimitives.Capsule _capsule;
    readonly SupportPrimitives.Box _box;
    readonly Kind _kind;
    JVector _translation;
    JMatrix _rotation = JMatrix.Identity;
    JQuaternion _orientation = JQuaternion.Identity;
    bool _placed;
    JVector _passPosition;
    JQuaternion _passOrientation;
    JBoundingBox _passBox;
    int _checkedPass;
    bool _moved;

    enum Kind
    {
        Sphere,
        Capsule,
        Box,
    }

    public ColliderShape(Collider owner, RigidBodyShape primitive, bool isTrigger)
    {
        Owner = owner;
        IsTrigger = isTrigger;
        _primitive = primitive;
        switch (primitive)
        {
            case SphereShape sphere:
                _kind = Kind.Sphere;
                _sphere = SupportPrimitives.CreateSphere(sphere.Radius);
                break;
            case CapsuleShape capsule:
                _kind = Kind.Capsule;
                _capsule = SupportPrimitives.CreateCapsule(capsule.Radius, capsule.Length * 0.5f);
                break;
            case BoxShape box:
                _kind = Kind.Box;
                _box = SupportPrimitives.CreateBox(box.Size * 0.5f);
                break;
            default:
                throw new ArgumentException($"no collider shape for a {primitive.GetType().Name}", nameof(primitive));
        }

        primitive.CalculateMassInertia(out _, out _, out float volume);
        Volume = volume;
    }

    public Collider Owner { get; }

    public bool IsTrigger { get; }

    /// <summary>The primitive's volume: its mass at unit density.</summary>
    public float Volume { get; }

    /// <summary>The owner's object layer.</summary>
    public int Layer => Owner.SceneObject.Layer & 31;

    /// <summary>The primitive, centred on the origin of its own frame.</summary>
    public RigidBodyShape Primitive => _primitive;

    /// <summary>Where the primitive's centre sits in the body's frame.</summary>
    public JVector Translation => _translation;

    /// <summary>How the primitive is turned in the body's frame.</summary>
    public JMatrix Transformation => _rotation;

    /// <summary>
    /// Puts the primitive at <paramref name="position"/>, turned by <paramref name="rotation"/>, in the body's frame. A
    /// pose within a rounding error of the body's centre of mass counts as that centre.
    /// </summary>
    public void Place(Vector3 position, Quaternion rotation)
    {
        float turn = (rotation.X * rotation.X) + (rotation.Y * rotation.Y) + (rotation.Z * rotation.Z);
        _placed = position.LengthSquared() > 1e-12f || turn > 1e-12f;
        _translation = _placed ? position : JVector.Zero;
        _orientation = _placed ? rotation : JQuaternion.Identity;
        _rotation = JMatrix.CreateFromQuaternion(_orientation);
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        if (!_placed)
        {
            LocalSupport(direction, out result);
            return;
        }

        JVector local = JVector.TransposedTransform(direction, _rotation);
        LocalSupport(local, out JVector point);
        result = JVector.Transform(point, _rotation) + _translation;
    }

    public override void GetCenter(out JVector point) => point = _translation;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (!_placed)
        {
            _primitive.CalculateBoundingBox(orientation, position, out box);
            return;
        }

        _primitive.CalculateBoundingBox(orientation * _orientation, position + JVector.Transform(_translation, orientation), out box);
    }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (!_placed)
        {
            return _primitive.LocalRayCast(origin, direction, out normal, out lambda);
        }

        JVector localOrigin = JVector.TransposedTransform(origin - _translation, _rotation);
        JVector localDirection = JVector.TransposedTransform(direction, _rotation);
        bool hit = _primitive.LocalRayCast(localOrigin, localDirection, out JVector localNormal, out lambda);
        normal = JVector.Transform(localNormal, _rotation);
        return hit;
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass) =>
        new TransformedShape(_primitive, _translation, _rotation).CalculateMassInertia(out inertia, out com, out mass);

    /// <summary>
    /// Whether the shape is somewhere else than at the last trigger pass that looked at it (a new shape always is);
    /// asked once or more in pass <paramref name="pass"/>, it answers the same each time.
    /// </summary>
    public bool MovedSinceLastPass(int pass)
    {
        if (_checkedPass != pass)
        {
            JVector position = RigidBody.Position;
            JQuaternion orientation = RigidBody.Orientation;
            JBoundingBox box = WorldBoundingBox;
            _moved = _checkedPass == 0 || position != _passPosition || orientation != _passOrientation
                || box.Min != _passBox.Min || box.Max != _passBox.Max;
            (_passPosition, _passOrientation, _passBox, _checkedPass) = (position, orientation, box, pass);
        }

        return _moved;
    }

    void LocalSupport(in JVector direction, out JVector result)
    {
        switch (_kind)
        {
            case Kind.Sphere:
                _sphere.SupportMap(direction, out result);
                break;
            case Kind.Capsule:
                _capsule.SupportMap(direction, out result);
                break;
            default:
                _box.SupportMap(direction, out result);
                break;
        }
    }
}
