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

    /// <summary>The owner's object layer, refreshed before each step and query.</summary>
    public int Layer { get; set; }

    public void Place(Vector3 position, Quaternion rotation)
    {
        Translation = position;
        Transformation = JMatrix.CreateFromQuaternion(rotation);
    }
}
