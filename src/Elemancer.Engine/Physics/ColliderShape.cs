using System.Numerics;

using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Elemancer.Engine.Physics;

/// <summary>
/// The Jitter2 shape of one collider: its primitive, placed at the collider's pose in the frame of the body's
/// centre of mass. A trigger shape never makes contacts (see <see cref="PairFilter"/>).
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    JVector _passPosition;
    JQuaternion _passOrientation;
    JBoundingBox _passBox;
    int _checkedPass;
    bool _moved;

    public ColliderShape(Collider owner, RigidBodyShape primitive, bool isTrigger)
        : base(primitive, JVector.Zero, JMatrix.Identity)
    {
        Owner = owner;
        IsTrigger = isTrigger;
        primitive.CalculateMassInertia(out _, out _, out float volume);
        Volume = volume;
    }

    public Collider Owner { get; }

    public bool IsTrigger { get; }

    /// <summary>The primitive's volume: its mass at unit density.</summary>
    public float Volume { get; }

    /// <summary>The owner's object layer.</summary>
    public int Layer => Owner.SceneObject.Layer & 31;

    public void Place(Vector3 position, Quaternion rotation)
    {
        Translation = position;
        Transformation = JMatrix.CreateFromQuaternion(rotation);
    }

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
}
