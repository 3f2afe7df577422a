using System.Numerics;

using Jitter2.Collision.Shapes;

namespace Elemancer.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, along the object's axes.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    /// <summary>Full extents of the box in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override Vector4 ShapeParameters => new(Size, 0f);

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axis)
    {
        axis = Quaternion.Identity;
        return new BoxShape(Vector3.Max(Vector3.Abs(Size * scale), new Vector3(MinimumSize)));
    }
}
