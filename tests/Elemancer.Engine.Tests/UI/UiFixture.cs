using System.Numerics;

using Elemancer.Engine.Input;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;

namespace Elemancer.Engine.Tests.UI;

/// <summary>A world with one scaled canvas and helpers to build widgets and drive the pointer frame by frame.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1248, int height = 2688, KeyBindings? bindings = null)
    {
        Test = new TestWorld(bindings: bindings);
        World.Input.SetScreenSize(width, height);
        Canvas = NewCanvas("Canvas", 0);
    }

    public TestWorld Test { get; }

    public World World => Test.World;

    public RectTransform Canvas { get; }

    public RectTransform NewCanvas(string name, int sortOrder)
    {
        RectTransform root = World.Input.Ui.CreateObject(name);
        root.SceneObject.AddComponent<Canvas>().SortOrder = sortOrder;
        root.SceneObject.AddComponent<CanvasScaler>();
        return root;
    }

    /// <summary>A rectangle at a fixed size, anchored and pivoted at <paramref name="anchor"/> of its parent.</summary>
    public RectTransform Rect(string name, Transform? parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        RectTransform r = World.Input.Ui.CreateObject(name, parent ?? Canvas.Transform);
        r.AnchorMin = anchor;
        r.AnchorMax = anchor;
        r.Pivot = anchor;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    /// <summary>A button with an image, centred on the canvas at <paramref name="position"/>.</summary>
    public Button Button(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        RectTransform r = Rect(name, parent, new Vector2(0.5f), position, size);
        r.SceneObject.AddComponent<Image>();
        return r.SceneObject.AddComponent<Button>();
    }

    /// <summary>Counts the clicks of <paramref name="button"/>.</summary>
    public static Func<int> CountClicks(Button button)
    {
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        return () => clicks;
    }

    public void Press(Vector2 position) => Pointer(position, true);

    public void Move(Vector2 position) => Pointer(position, true);

    public void Release(Vector2 position) => Pointer(position, false);

    public void Click(Vector2 position)
    {
        Press(position);
        Release(position);
    }

    /// <summary>Sends one pointer sample and runs a frame.</summary>
    public void Pointer(Vector2 position, bool down)
    {
        World.Input.SetPointer(position, down);
        Test.Step();
    }

    public static void AssertNear(PixelRect expected, PixelRect actual)
    {
        const float tolerance = 0.01f;
        Assert.True(
            MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance &&
            MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
    }

    public static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
