using System.Numerics;

using Jitter2.Collision.Shapes;

namespace Elemancer.Engine.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    /// <summary>Radius before the object's scale.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override Vector4 ShapeParameters => new(Radius, 0f, 0f, 0f);

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axis)
    {
        axis = Quaternion.Identity;
        float largest = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        // Radius 0.5 under scale (1, 3, 2) gives 1.5; a negative radius counts as positive, and
        // MinimumSize is the floor.
        return new SphereShape(MathF.Max(MathF.Abs(Radius) * largest, MinimumSize));
    }
}
