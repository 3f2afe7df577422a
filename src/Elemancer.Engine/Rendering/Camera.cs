using System.Numerics;

using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Rendering;

/// <summary>
/// A perspective view from the object's position along its forward axis, its up axis up on the screen and its
/// right axis to the right.
/// <para>
/// Screen points, the one convention of the game's numbers: pixels of the window (<see cref="Input.InputSystem.ScreenSize"/>),
/// measured from the BOTTOM-LEFT corner, x to the right, y up; (0, 0) is the bottom-left corner and
/// (width, height) the top-right one. The pan gesture's deltas are y up too. Window pixels (the pointer's
/// <see cref="Input.InputSystem.PointerPosition"/>, UI rectangles) are from the top-left, y down: turn one into a
/// screen point with <see cref="Input.InputSystem.ToScreenPoint"/>, or read <see cref="Input.InputSystem.PointerScreenPoint"/>.
/// </para>
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that makes a camera <see cref="RenderingSystem.MainCamera"/>.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance to the near clipping plane, in world units.</summary>
    public float Near { get; set; } = 0.3f;

    /// <summary>Distance to the far clipping plane, in world units.</summary>
    public float Far { get; set; } = 1000f;

    /// <summary>The colour the view is cleared to, and the colour of the fog.</summary>
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in increasing depth order; the highest is on top.</summary>
    public int Depth { get; set; }

    /// <summary>
    /// Where <paramref name="world"/> appears: the screen point (pixels from the bottom-left, y up) in x and y, and the
    /// distance in front of the camera along its view axis in z (negative behind it; x and y are meaningful only when
    /// z is at least <see cref="Near"/>).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector2 screenSize = World.Input.ScreenSize;
        Vector3 view = ToView(world);
        float tanHalf = TanHalfFov;
        float aspect = screenSize.X / screenSize.Y;
        float depth = MathF.Abs(view.Z) < 1e-6f ? 1e-6f : view.Z;
        float ndcX = view.X / (depth * tanHalf * aspect);
        float ndcY = view.Y / (depth * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * screenSize.X, (ndcY + 1f) * 0.5f * screenSize.Y, view.Z);
    }

    /// <summary>
    /// The world point seen at <paramref name="screenPoint"/> (pixels from the bottom-left, y up) that lies
    /// <paramref name="depth"/> units in front of the camera along its view axis.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector2 screenPoint, float depth)
    {
        Vector3 along = ViewDirection(screenPoint);
        return Transform.Position + (along * depth);
    }

    /// <summary>Distance of <paramref name="world"/> along the view axis (negative behind the camera).</summary>
    public float DepthOf(Vector3 world) => ToView(world).Z;

    /// <summary>True when <paramref name="world"/> lies beyond the near plane.</summary>
    public bool IsInFront(Vector3 world) => DepthOf(world) >= Near;

    /// <summary>The ray from the near plane through <paramref name="screenPoint"/> (pixels from the bottom-left, y up).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        Vector3 along = ViewDirection(screenPoint);
        return new Ray(Transform.Position + (along * Near), Vector3.Normalize(along));
    }

    /// <summary>The world direction through a screen point, scaled so that one unit along it is one unit of depth.</summary>
    Vector3 ViewDirection(Vector2 screenPoint)
    {
        Vector2 screenSize = World.Input.ScreenSize;
        float tanHalf = TanHalfFov;
        float aspect = screenSize.X / screenSize.Y;
        float ndcX = (2f * screenPoint.X / screenSize.X) - 1f;
        float ndcY = (2f * screenPoint.Y / screenSize.Y) - 1f;
        Quaternion rotation = Transform.Rotation;
        return Vector3.Transform(Vector3.UnitZ, rotation)
            + (Vector3.Transform(Vector3.UnitX, rotation) * (ndcX * tanHalf * aspect))
            + (Vector3.Transform(Vector3.UnitY, rotation) * (ndcY * tanHalf));
    }

    float TanHalfFov => MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);

    /// <summary>The point in the camera's axes: x right, y up, z forward (no scale).</summary>
    Vector3 ToView(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));

    /// <summary>Joins the cameras the host draws from.</summary>
    protected internal override void OnEnable() => World.Rendering.Add(this);

    /// <summary>Leaves the cameras the host draws from.</summary>
    protected internal override void OnDisable() => World.Rendering.Remove(this);
}
