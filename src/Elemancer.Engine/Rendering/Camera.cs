using System.Numerics;

using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Rendering;

/// <summary>
/// A perspective view from the object's position along its forward axis, its up axis up on the screen and its
/// right axis to the right. Screen points are in pixels of a screen of the given size, origin top-left, y down.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that makes a camera <see cref="RenderingSystem.MainCamera"/>.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 1000f;

    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in increasing depth order; the highest is on top.</summary>
    public int Depth { get; set; }

    /// <summary>The pixel where <paramref name="world"/> appears; meaningful only when <see cref="IsInFront"/>.</summary>
    public Vector2 WorldToScreen(Vector3 world, Vector2 screenSize)
    {
        Vector3 view = ToView(world);
        float tanHalf = TanHalfFov;
        float aspect = screenSize.X / screenSize.Y;
        float depth = MathF.Abs(view.Z) < 1e-6f ? 1e-6f : view.Z;
        float ndcX = view.X / (depth * tanHalf * aspect);
        float ndcY = view.Y / (depth * tanHalf);
        return new Vector2((ndcX + 1f) * 0.5f * screenSize.X, (1f - ndcY) * 0.5f * screenSize.Y);
    }

    /// <summary>Distance of <paramref name="world"/> along the view axis (negative behind the camera).</summary>
    public float DepthOf(Vector3 world) => ToView(world).Z;

    /// <summary>True when <paramref name="world"/> lies beyond the near plane.</summary>
    public bool IsInFront(Vector3 world) => DepthOf(world) >= Near;

    /// <summary>The ray from the near plane through the pixel <paramref name="pixel"/>.</summary>
    public Ray ScreenPointToRay(Vector2 pixel, Vector2 screenSize)
    {
        float tanHalf = TanHalfFov;
        float aspect = screenSize.X / screenSize.Y;
        float ndcX = (2f * pixel.X / screenSize.X) - 1f;
        float ndcY = 1f - (2f * pixel.Y / screenSize.Y);
        Quaternion rotation = Transform.Rotation;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 along = forward
            + (Vector3.Transform(Vector3.UnitX, rotation) * (ndcX * tanHalf * aspect))
            + (Vector3.Transform(Vector3.UnitY, rotation) * (ndcY * tanHalf));
        Vector3 direction = Vector3.Normalize(along);
        return new Ray(Transform.Position + (along * Near), direction);
    }

    float TanHalfFov => MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);

    /// <summary>The point in the camera's axes: x right, y up, z forward (no scale).</summary>
    Vector3 ToView(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));

    protected internal override void OnEnable() => World.Rendering.Add(this);

    protected internal override void OnDisable() => World.Rendering.Remove(this);
}
