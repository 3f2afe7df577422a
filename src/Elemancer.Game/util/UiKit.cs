using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;

namespace Elemancer.Game.Util;

/// <summary>Builds the widgets of the overlays made in code: canvases, panels, labels and buttons.</summary>
public static class UiKit
{
    /// <summary>
    /// A screen-wide canvas drawn over every canvas of a lower <paramref name="sortOrder"/>. Under another canvas it
    /// fills its parent's rectangle and is drawn as part of that canvas.
    /// </summary>
    public static RectTransform Canvas(World world, string name, int sortOrder, Transform? parent = null)
    {
        RectTransform root = world.Input.Ui.CreateObject(name, parent);
        root.Stretch();
        root.SceneObject.AddComponent<Canvas>().SortOrder = sortOrder;
        root.SceneObject.AddComponent<CanvasScaler>();
        return root;
    }

    /// <summary>A coloured rectangle between the anchors <paramref name="min"/> and <paramref name="max"/> of its parent.</summary>
    public static Image Panel(Transform parent, string name, Vector2 min, Vector2 max, Color color, float cornerRadius = 0f)
    {
        RectTransform rt = parent.World.Input.Ui.CreateObject(name, parent);
        rt.SetAnchors(min, max);
        rt.SizeDelta = Vector2.Zero;
        Image image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A text label filling the anchors <paramref name="min"/> to <paramref name="max"/> of its parent.</summary>
    public static Text Label(Transform parent, string name, string content, Vector2 min, Vector2 max, float fontSize, Color color, Alignment alignment = Alignment.MiddleCenter)
    {
        RectTransform rt = parent.World.Input.Ui.CreateObject(name, parent);
        rt.SetAnchors(min, max);
        rt.SizeDelta = Vector2.Zero;
        Text text = rt.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A rounded button with a centred caption; <paramref name="onClick"/> runs on each press.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 min, Vector2 max, Color color, Color captionColor, Action onClick, float fontSize = 56f)
    {
        Image image = Panel(parent, name, min, max, color, cornerRadius: 24f);
        Button button = image.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        Label(image.Transform, "Caption", caption, Vector2.Zero, Vector2.One, fontSize, captionColor).Bold = true;
        return button;
    }
}
