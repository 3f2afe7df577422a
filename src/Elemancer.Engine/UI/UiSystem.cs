using System.Numerics;

using Elemancer.Engine.Input;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.UI;

/// <summary>
/// The world's UI: the enabled canvases, the drawing order of their graphics, and the pointer routing.
/// Order: canvases by sort order; inside a canvas, depth first in hierarchy order (a parent under its
/// children, later siblings over earlier ones). The pointer goes to the topmost graphic under it that is a
/// raycast target; the nearest <see cref="InteractiveWidget"/> at or above that graphic takes the press if it
/// is interactable, otherwise the press is swallowed. Only presses on no graphic reach the gesture layer.
/// World-space canvases are kept apart: their graphics, in the same order, are listed per canvas
/// (<see cref="WorldDrawList"/>) and never take the pointer. Reached through <c>world.Input.Ui</c>.
/// </summary>
public sealed class UiSystem
{
    readonly World _world;
    readonly List<Canvas> _canvases = [];
    readonly List<Canvas> _sorted = [];
    readonly List<Graphic> _drawList = [];
    readonly List<Canvas> _worldCanvases = [];
    readonly Dictionary<Canvas, List<Graphic>> _worldDrawLists = [];
    readonly List<InteractiveWidget> _focusable = [];
    int _stampCounter;
    bool _stale = true;
    float _interfaceScale = 1f;

    internal UiSystem(World world)
    {
        _world = world;
        Focus = new FocusNavigator(this);
    }

    /// <summary>The keyboard's and the pads' focus on the buttons and sliders of the topmost panel.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>The enabled top-level canvases, bottom first, as of the last refresh.</summary>
    public IReadOnlyList<Canvas> Canvases => _sorted;

    /// <summary>The enabled top-level world-space canvases, in the order they were enabled, as of the last refresh.</summary>
    public IReadOnlyList<Canvas> WorldCanvases => _worldCanvases;

    /// <summary>The widget holding the current press, if any.</summary>
    public InteractiveWidget? PressedWidget { get; private set; }

    /// <summary>The pointer is over <see cref="PressedWidget"/>.</summary>
    public bool PressedWidgetUnderPointer { get; private set; }

    /// <summary>The interactable widget under the pointer while no press is held.</summary>
    public InteractiveWidget? HoveredWidget { get; private set; }

    /// <summary>The pointer is over a raycast target (as of the last pointer update).</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The active buttons and sliders (the widgets the focus may take), in drawing order, brought up to date first.</summary>
    internal IReadOnlyList<InteractiveWidget> Focusable
    {
        get
        {
            if (_stale)
            {
                Refresh();
            }

            return _focusable;
        }
    }

    internal Vector2 ScreenSize => _world.Input.ScreenSize;

    /// <summary>
    /// The player's interface scale: every <see cref="CanvasScaler"/>'s scale is multiplied by it, so 1.25 draws the
    /// screens a quarter larger (1: as they are laid out). A value that is not a positive number is ignored.
    /// </summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set
        {
            if (value > 0f && float.IsFinite(value) && value != _interfaceScale)
            {
                _interfaceScale = value;
                OnScreenChanged();
            }
        }
    }

    internal InputSystem Input => _world.Input;

    /// <summary>Changes whenever the screen size changes.</summary>
    internal int ScreenStamp { get; private set; } = 1;

    /// <summary>Brings layout, grids, canvas-group effects and tints up to date, and returns the graphics to draw, bottom first.</summary>
    public IReadOnlyList<Graphic> CollectDrawList()
    {
        Refresh();
        return _drawList;
    }

    /// <summary>The graphics of world-space canvas <paramref name="canvas"/> to draw, bottom first, as of the last <see cref="CollectDrawList"/>.</summary>
    public IReadOnlyList<Graphic> WorldDrawList(Canvas canvas) =>
        _worldDrawLists.TryGetValue(canvas, out List<Graphic>? list) ? list : [];

    /// <summary>The topmost graphic catching the pointer at <paramref name="windowPosition"/> (pixels, y down), or null.</summary>
    public Graphic? Raycast(Vector2 windowPosition)
    {
        if (_stale)
        {
            Refresh();
        }

        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            Graphic g = _drawList[i];
            if (g.RaycastTarget && g.GroupBlocksRaycasts && g.IsActiveAndEnabled && g.ScreenRect.Contains(windowPosition))
            {
                return g;
            }
        }

        return null;
    }

    /// <summary>
    /// Nothing that takes the pointer is drawn over the centre of <paramref name="panel"/> but the panel and what it
    /// holds: a key meant for the panel on top goes to it, and a panel covered by another does not see it.
    /// </summary>
    public bool IsOnTop(RectTransform panel) => Raycast(panel.ScreenRect.Center) is not { } top || top.Transform.IsChildOf(panel.Transform);

    /// <summary>Creates an object with a RectTransform (a UI object) under <paramref name="parent"/>.</summary>
    public RectTransform CreateObject(string name, Transform? parent = null) =>
        _world.CreateObject(name, parent).AddComponent<RectTransform>();

    internal int NextStamp() => ++_stampCounter;

    internal void OnScreenChanged()
    {
        ScreenStamp = NextStamp();
        _stale = true;
    }

    internal void Register(Canvas canvas)
    {
        _canvases.Add(canvas);
        _stale = true;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _worldDrawLists.Remove(canvas);
        _stale = true;
    }

    internal void OnCanvasesChanged() => _stale = true;

    /// <summary>Rebuilds the drawing order, applies grids and canvas groups, and tints the buttons' graphics.</summary>
    internal void Refresh()
    {
        _stale = false;
        SortCanvases();
        _drawList.Clear();
        _focusable.Clear();
        for (int i = 0; i < _sorted.Count; i++)
        {
            Walk(_sorted[i].Transform, 1f, true, true, _drawList);
        }

        for (int i = 0; i < _worldCanvases.Count; i++)
        {
            Canvas c = _worldCanvases[i];
            if (!_worldDrawLists.TryGetValue(c, out List<Graphic>? list))
            {
                list = [];
                _worldDrawLists[c] = list;
            }

            list.Clear();
            Walk(c.Transform, 1f, true, true, list);
        }

        for (int i = 0; i < _focusable.Count; i++)
        {
            (_focusable[i] as Button)?.ApplyTint();
        }
    }

    /// <summary>A press at <paramref name="position"/>; false when it hit no graphic (it goes to the gestures).</summary>
    internal bool PointerPress(Vector2 position)
    {
        Graphic? hit = Raycast(position);
        PointerOverUi = hit is not null;
        if (hit is null)
        {
            PressedWidget = null;
            return false;
        }

        InteractiveWidget? widget = WidgetOf(hit);
        PressedWidget = widget is { IsInteractable: true } ? widget : null;
        PressedWidgetUnderPointer = PressedWidget is not null;
        HoveredWidget = PressedWidget;
        PressedWidget?.PointerDown(position);
        return true;
    }

    internal void PointerDrag(Vector2 position)
    {
        InteractiveWidget? under = WidgetUnder(position);
        if (PressedWidget is { IsActiveAndEnabled: false })
        {
            PressedWidget = null;
        }

        PressedWidgetUnderPointer = PressedWidget is not null && under == PressedWidget;
        PressedWidget?.PointerDrag(position);
    }

    internal void PointerRelease(Vector2 position)
    {
        InteractiveWidget? under = WidgetUnder(position);
        InteractiveWidget? pressed = PressedWidget;
        PressedWidget = null;
        PressedWidgetUnderPointer = false;
        HoveredWidget = under is { IsInteractable: true } ? under : null;
        if (pressed is { IsActiveAndEnabled: true })
        {
            pressed.PointerUp(position, under == pressed);
            _stale = true;
        }
    }

    internal void PointerHover(Vector2 position)
    {
        InteractiveWidget? under = WidgetUnder(position);
        HoveredWidget = under is { IsInteractable: true } ? under : null;
    }

    InteractiveWidget? WidgetUnder(Vector2 position)
    {
        Graphic? hit = Raycast(position);
        PointerOverUi = hit is not null;
        return hit is null ? null : WidgetOf(hit);
    }

    /// <summary>The nearest enabled widget on the graphic's object or above it.</summary>
    internal static InteractiveWidget? WidgetOf(Graphic graphic)
    {
        for (Transform? t = graphic.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is InteractiveWidget { IsActiveAndEnabled: true } w)
                {
                    return w;
                }
            }
        }

        return null;
    }

    void SortCanvases()
    {
        _sorted.Clear();
        _worldCanvases.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (IsNested(c))
            {
                continue;
            }

            if (c.IsWorldSpace)
            {
                _worldCanvases.Add(c);
                continue;
            }

            int j = _sorted.Count;
            _sorted.Add(c);
            while (j > 0 && _sorted[j - 1].SortOrder > c.SortOrder)
            {
                _sorted[j] = _sorted[j - 1];
                j--;
            }

            _sorted[j] = c;
        }
    }

    static bool IsNested(Canvas canvas)
    {
        for (Transform? t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is not null)
            {
                return true;
            }
        }

        return false;
    }

    void Walk(Transform transform, float alpha, bool interactable, bool blocks, List<Graphic> drawList)
    {
        SceneObject obj = transform.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { IsActiveAndEnabled: true } group)
            {
                alpha *= group.Alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksRaycasts;
            }
        }

        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic { IsActiveAndEnabled: true } g when g.RectTransform is not null:
                    g.GroupAlpha = alpha;
                    g.GroupBlocksRaycasts = blocks;
                    g.Tint = Color.White;
                    drawList.Add(g);
                    break;
                case InteractiveWidget w:
                    w.GroupInteractable = interactable;
                    if (w is Button or Slider && w.IsActiveAndEnabled)
                    {
                        _focusable.Add(w);
                    }

                    break;
                case GridLayoutGroup { IsActiveAndEnabled: true } grid:
                    grid.Apply();
                    break;
            }
        }

        IReadOnlyList<Transform> children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i], alpha, interactable, blocks, drawList);
        }
    }
}
