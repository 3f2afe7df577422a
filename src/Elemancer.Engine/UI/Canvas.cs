using System.Numerics;

using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the 3D view, spanning the whole screen.</summary>
    ScreenSpaceOverlay,

    /// <summary>In the world, as a flat panel at the canvas object's position, hidden by what stands in front of it.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI hierarchy. A canvas under another canvas is part of that canvas.
/// <para>
/// A screen-space overlay (the default) is drawn over the 3D view. Its rectangle is the whole screen (in reference
/// pixels when a <see cref="CanvasScaler"/> sits on the same object). Overlays draw in increasing
/// <see cref="SortOrder"/> (ties: in the order they were enabled); a higher order is on top and gets the pointer first.
/// </para>
/// <para>
/// A world-space canvas (a charging bar over a summoner's head) is a panel in the world. Its rectangle is its own
/// <see cref="RectTransform.SizeDelta"/>, in canvas pixels; the object's position is where the rectangle's pivot
/// stands, and the object's scale gives the world units per canvas pixel (a 200 x 30 canvas at scale 0.01 is 2 x 0.3
/// units). It lies in the plane of the object's right and up axes, or, with <see cref="FaceCamera"/>, in the plane
/// of the main camera's. Its widgets are laid out as in any canvas and read the same way; the host draws them as
/// one quad, depth-tested with the scene. They take no pointer presses.
/// </para>
/// </summary>
public sealed class Canvas : Behaviour
{
    CanvasRenderMode _renderMode;

    /// <summary>The drawing order among screen-space overlays; higher is on top and gets the pointer first.</summary>
    public int SortOrder;

    /// <summary>A world-space panel turns to face the main camera (a billboard).</summary>
    public bool FaceCamera;

    /// <summary>Whether the canvas is an overlay on the screen or a panel in the world.</summary>
    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            if (_renderMode != value)
            {
                _renderMode = value;
                World.Input.Ui.OnCanvasesChanged();
            }
        }
    }

    /// <summary>Whether the canvas is a panel in the world.</summary>
    public bool IsWorldSpace => _renderMode == CanvasRenderMode.WorldSpace;

    /// <summary>Screen pixels per reference pixel (1 without a scaler, and for a world-space canvas).</summary>
    public float ScaleFactor => IsWorldSpace ? 1f : GetComponent<CanvasScaler>()?.ScaleFor(World.Input.ScreenSize) ?? 1f;

    /// <summary>
    /// Where a world-space canvas stands: the world quad of its whole rectangle, facing the main camera when
    /// <see cref="FaceCamera"/> is set. Only meaningful for a world-space canvas.
    /// </summary>
    public WorldQuad GetWorldQuad() => GetComponent<RectTransform>() is { } rect ? rect.GetWorldQuad() : new WorldQuad(Transform.Position, Vector3.Zero, Vector3.Zero);

    /// <summary>The world point of a point of the canvas rectangle in canvas pixels from its lower-left corner, y up.</summary>
    internal Vector3 CanvasToWorld(Vector2 canvasPoint, Vector2 canvasSize, Vector2 pivot)
    {
        (Vector3 right, Vector3 up) = Axes();
        Vector2 fromPivot = canvasPoint - (canvasSize * pivot);
        Vector3 scale = Transform.LossyScale;
        return Transform.Position + (right * (fromPivot.X * scale.X)) + (up * (fromPivot.Y * scale.Y));
    }

    /// <summary>The unit axes along which the canvas's x and y run in the world.</summary>
    internal (Vector3 Right, Vector3 Up) Axes()
    {
        Quaternion turn = FaceCamera && World.Rendering.MainCamera is { } camera ? camera.Transform.Rotation : Transform.Rotation;
        return (Vector3.Transform(Vector3.UnitX, turn), Vector3.Transform(Vector3.UnitY, turn));
    }

    /// <summary>Joins the canvases the UI draws and sends the pointer to.</summary>
    protected internal override void OnEnable() => World.Input.Ui.Register(this);

    /// <summary>Leaves the canvases the UI draws and sends the pointer to.</summary>
    protected internal override void OnDisable() => World.Input.Ui.Unregister(this);
}

/// <summary>A flat rectangle in the world: its centre and the vectors from the centre to its right and top edges.</summary>
public readonly record struct WorldQuad(Vector3 Center, Vector3 HalfRight, Vector3 HalfUp)
{
    /// <summary>The corner at the rectangle's left and bottom edges.</summary>
    public Vector3 BottomLeft => Center - HalfRight - HalfUp;

    /// <summary>The corner at the rectangle's right and top edges.</summary>
    public Vector3 TopRight => Center + HalfRight + HalfUp;

    /// <summary>The width in world units.</summary>
    public float Width => 2f * HalfRight.Length();

    /// <summary>The height in world units.</summary>
    public float Height => 2f * HalfUp.Length();
}
