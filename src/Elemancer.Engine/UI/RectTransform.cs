using System.Numerics;

using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.UI;

/// <summary>
/// The rectangle of a UI object, laid out inside the rectangle of its nearest ancestor that has one
/// (an object with no such ancestor, normally the <see cref="Canvas"/>, spans the whole screen).
/// Layout values are in reference pixels (see <see cref="CanvasScaler"/>) with y measured UP:
/// anchor (0, 0) is the parent's lower-left corner, (1, 1) its upper-right; a positive
/// <see cref="AnchoredPosition"/>.Y moves the widget up. The result, <see cref="ScreenRect"/>, is in window
/// pixels with y down, as the host draws. The object's <see cref="Transform.LocalScale"/> (x, y) scales the
/// rectangle and its children about the pivot; the transform's position and rotation are not used.
/// Under a world-space <see cref="Canvas"/>, the root rectangle is the canvas's <see cref="SizeDelta"/> in canvas
/// pixels, <see cref="ScreenRect"/> is in canvas pixels from the canvas's top-left corner (y down), and
/// <see cref="GetWorldQuad"/> says where a rectangle stands in the world.
/// Results are cached and recomputed only when a value, an ancestor or the screen changed.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that sits at the anchored position, as a fraction of its size.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Position of the pivot relative to the anchor point (the anchors' pivot-weighted point).</summary>
    public Vector2 AnchoredPosition;

    /// <summary>Size added to the distance between the anchors (the plain size when both anchors are equal).</summary>
    public Vector2 SizeDelta = new(100f, 100f);

    Transform? _parentTransform;
    RectTransform? _parentRect;
    int _stamp;
    int _inputParentStamp;
    Inputs _inputs;
    Vector2 _size;
    Vector2 _origin;
    Vector2 _scale;
    PixelRect _screenRect;
    Canvas? _worldCanvas;
    Vector2 _rootSize;
    Vector2 _worldPivot;

    /// <summary>The lower-left corner relative to the anchors (AnchoredPosition - SizeDelta * Pivot).</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * Pivot);
        set
        {
            Vector2 change = value - OffsetMin;
            SizeDelta -= change;
            AnchoredPosition += change * (Vector2.One - Pivot);
        }
    }

    /// <summary>The upper-right corner relative to the anchors (AnchoredPosition + SizeDelta * (1 - Pivot)).</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - Pivot));
        set
        {
            Vector2 change = value - OffsetMax;
            SizeDelta += change;
            AnchoredPosition += change * Pivot;
        }
    }

    /// <summary>Sets both anchors.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Stretches over the whole parent rectangle with no margins.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>The rectangle's size in reference pixels (before any scale).</summary>
    public Vector2 Size
    {
        get
        {
            EnsureLayout();
            return _size;
        }
    }

    /// <summary>The rectangle on screen, in window pixels (top-left origin, y down).</summary>
    public PixelRect ScreenRect
    {
        get
        {
            EnsureLayout();
            return _screenRect;
        }
    }

    /// <summary>Window pixels per reference pixel for this rectangle (canvas scale times the scales of the branch).</summary>
    public Vector2 ScreenScale
    {
        get
        {
            EnsureLayout();
            return _scale;
        }
    }

    /// <summary>
    /// Where the rectangle stands in the world, when it belongs to a world-space canvas (see <see cref="Canvas"/>);
    /// otherwise a quad of no size at the transform's position.
    /// </summary>
    public WorldQuad GetWorldQuad()
    {
        EnsureLayout();
        if (_worldCanvas is not { IsAlive: true } canvas)
        {
            return new WorldQuad(Transform.Position, Vector3.Zero, Vector3.Zero);
        }

        Vector3 a = canvas.CanvasToWorld(_origin, _rootSize, _worldPivot);
        Vector3 b = canvas.CanvasToWorld(_origin + (_scale * _size), _rootSize, _worldPivot);
        (Vector3 right, Vector3 up) = canvas.Axes();
        Vector3 diagonal = (b - a) * 0.5f;
        return new WorldQuad(a + diagonal, right * Vector3.Dot(diagonal, right), up * Vector3.Dot(diagonal, up));
    }

    /// <summary>
    /// A window position (pixels, y down) in this rectangle's own space: reference pixels from the pivot, y up.
    /// </summary>
    public Vector2 ScreenToLocal(Vector2 windowPosition)
    {
        EnsureLayout();
        var yUp = new Vector2(windowPosition.X, World.Input.ScreenSize.Y - windowPosition.Y);
        Vector2 local = (yUp - _origin) / Safe(_scale);
        return local - (_size * Pivot);
    }

    /// <summary>Brings the cached layout up to date; returns a stamp that changes whenever the result changes.</summary>
    internal int EnsureLayout()
    {
        UiSystem ui = World.Input.Ui;
        Transform? parentTransform = Transform.Parent;
        if (parentTransform != _parentTransform || _parentRect is { IsAlive: false })
        {
            _parentTransform = parentTransform;
            _parentRect = FindRect(parentTransform);
            _stamp = 0;
        }

        Vector3 localScale = Transform.LocalScale;
        if (_parentRect is null)
        {
            if (GetComponent<Canvas>() is { IsWorldSpace: true } canvas)
            {
                // A world panel: its own size, in canvas pixels, whatever the screen.
                var worldInputs = new Inputs(default, default, Pivot, default, SizeDelta, Vector2.One, World: true);
                if (_stamp == 0 || _inputs != worldInputs || _worldCanvas != canvas)
                {
                    _inputs = worldInputs;
                    _worldCanvas = canvas;
                    _size = Vector2.Max(SizeDelta, Vector2.Zero);
                    _origin = Vector2.Zero;
                    _scale = Vector2.One;
                    _rootSize = _size;
                    _worldPivot = Pivot;
                    Finish(ui);
                }

                return _stamp;
            }

            float k = GetComponent<CanvasScaler>()?.ScaleFor(ui.ScreenSize) ?? 1f;
            var rootInputs = new Inputs(default, default, default, default, default, new Vector2(k, k), World: false);
            if (_stamp == 0 || _inputParentStamp != ui.ScreenStamp || _inputs != rootInputs)
            {
                _inputParentStamp = ui.ScreenStamp;
                _inputs = rootInputs;
                _worldCanvas = null;
                _size = ui.ScreenSize / k;
                _origin = Vector2.Zero;
                _scale = new Vector2(k, k);
                _rootSize = ui.ScreenSize;
                Finish(ui);
            }

            return _stamp;
        }

        RectTransform parent = _parentRect;
        int parentStamp = parent.EnsureLayout();
        var inputs = new Inputs(AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta, new Vector2(localScale.X, localScale.Y), World: false);
        if (_stamp != 0 && parentStamp == _inputParentStamp && inputs == _inputs)
        {
            return _stamp;
        }

        _inputParentStamp = parentStamp;
        _inputs = inputs;
        Vector2 anchorMin = parent._size * AnchorMin;
        Vector2 anchorSpan = (parent._size * AnchorMax) - anchorMin;
        _size = anchorSpan + SizeDelta;
        Vector2 pivotPoint = anchorMin + (anchorSpan * Pivot) + AnchoredPosition;
        _scale = parent._scale * inputs.Scale;
        _origin = parent._origin + (parent._scale * (pivotPoint - (inputs.Scale * _size * Pivot)));
        _worldCanvas = parent._worldCanvas;
        _rootSize = parent._rootSize;
        _worldPivot = parent._worldPivot;
        Finish(ui);
        return _stamp;
    }

    void Finish(UiSystem ui)
    {
        Vector2 a = _origin;
        Vector2 b = _origin + (_scale * _size);
        float screenHeight = _rootSize.Y;
        _screenRect = new PixelRect(MathF.Min(a.X, b.X), screenHeight - MathF.Max(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        _stamp = ui.NextStamp();
    }

    static RectTransform? FindRect(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            RectTransform? r = t.SceneObject.GetComponent<RectTransform>();
            if (r is not null)
            {
                return r;
            }
        }

        return null;
    }

    static Vector2 Safe(Vector2 v) => new(v.X == 0f ? 1f : v.X, v.Y == 0f ? 1f : v.Y);

    readonly record struct Inputs(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 SizeDelta, Vector2 Scale, bool World);
}
