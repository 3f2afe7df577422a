using System.Numerics;

using Jitter2.Collision.Shapes;

namespace Elemancer.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: <see cref="Height"/> from end to end (caps included) along the
/// local axis <see cref="Direction"/>. The height scales with that axis, the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

    /// <summary>Radius of the capsule and its caps, before the object's scale.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Length from end to end, caps included, before the object's scale.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>The capsule's axis: 0 is x, 1 is y, 2 is z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    internal override Vector4 ShapeParameters => new(Radius, Height, Direction, 0f);

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axis)
    {
        (float along, float across, axis) = Math.Clamp(Direction, 0, 2) switch
        {
            0 => (scale.X, MathF.Max(scale.Y, scale.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f)),
            2 => (scale.Z, MathF.Max(scale.X, scale.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z), Quaternion.Identity),
        };
        float radius = MathF.Max(MathF.Abs(Radius) * across, MinimumSize);
        float height = MathF.Abs(Height) * along;
        return new CapsuleShape(radius, MathF.Max(height - (2f * radius), 0f));
    }
}
