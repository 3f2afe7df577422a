using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.UI;

/// <summary>
/// A screen-space overlay: the root of a UI hierarchy, drawn over the 3D view. Its rectangle is the whole
/// screen (in reference pixels when a <see cref="CanvasScaler"/> sits on the same object). Canvases draw
/// in increasing <see cref="SortOrder"/> (ties: in the order they were enabled); a higher order is on top
/// and gets the pointer first. A canvas under another canvas is part of that canvas.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int SortOrder;

    /// <summary>Screen pixels per reference pixel (1 without a scaler).</summary>
    public float ScaleFactor => GetComponent<CanvasScaler>()?.ScaleFor(World.Input.ScreenSize) ?? 1f;

    protected internal override void OnEnable() => World.Input.Ui.Register(this);

    protected internal override void OnDisable() => World.Input.Ui.Unregister(this);
}
