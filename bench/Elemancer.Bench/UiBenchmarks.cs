using System.Numerics;
using BenchmarkDotNet.Attributes;
using Elemancer.Engine;
using Elemancer.Engine.Input;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;

namespace Elemancer.Bench;

/// <summary>
/// The UI's share of a frame: a 60-graphic in-game screen (top bar, wave markers, six grid buttons, a bonus bar,
/// skill buttons with cooldowns, a joystick; plus a hidden pause panel) with the pointer moving over it, laid out, routed and collected
/// for drawing as the host does each frame. Compare with <see cref="EmptyFrame"/> (the same world without UI).
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    const float Dt = 1f / 60f;
    World _empty = null!;
    World _world = null!;
    Image _bonusFill = null!;
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _empty = NewWorld();
        _world = NewWorld();
        int graphics = BuildScreen(_world, out _bonusFill);
        if (graphics != 60)
        {
            throw new InvalidOperationException($"the screen has {graphics} graphics, not 60");
        }

        var pan = new PanGestureRecognizer { MinimumDistance = 0f };
        pan.StateUpdated += static _ => { };
        _world.Input.AddGesture(pan);
        for (int i = 0; i < 120; i++)
        {
            HoverFrame();
            _empty.Frame(Dt);
        }
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Frame(Dt);

    /// <summary>The pointer glides over the widgets (hover hit tests each frame); nothing changes size.</summary>
    [Benchmark]
    public void HoverFrame() => HoverFrame(_world, ++_frame);

    /// <summary>A frame of <paramref name="world"/> with the pointer at the <paramref name="frame"/>th point of its glide, and the UI collected for drawing.</summary>
    internal static void HoverFrame(World world, int frame)
    {
        world.Input.SetPointer(new Vector2(100f + (frame * 7 % 1000), 1500f + (frame * 13 % 1100)), false);
        world.Frame(Dt);
        world.Input.Ui.CollectDrawList();
    }

    /// <summary>A pan drag on the gesture layer while the bonus bar fills (one widget changes each frame).</summary>
    [Benchmark]
    public void PanFrame()
    {
        _frame++;
        _world.Input.SetPointer(new Vector2(300f + (_frame % 200), 900f), true);
        _bonusFill.FillAmount = _frame % 100 / 100f;
        _world.Frame(Dt);
        _world.Input.Ui.CollectDrawList();
    }

    /// <summary>Worst case: the window size changes every frame, so every rectangle is laid out again.</summary>
    [Benchmark]
    public void ResizeFrame()
    {
        _frame++;
        _world.Input.SetScreenSize(1080 + (_frame & 1), 2340);
        _world.Frame(Dt);
        _world.Input.Ui.CollectDrawList();
    }

    internal static World NewWorld()
    {
        var world = new World(new WorldOptions { Seed = 1, Log = new Log { WriteToConsole = false } });
        world.Input.SetScreenSize(1080, 2340);
        return world;
    }

    /// <summary>Builds the 60-graphic screen into <paramref name="world"/>; returns how many graphics it has.</summary>
    internal static int BuildScreen(World world, out Image bonusFill)
    {
        UiSystem ui = world.Input.Ui;
        RectTransform canvas = ui.CreateObject("Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<CanvasScaler>();

        // Top bar: background, level text, coin icon and count, back button with label (6).
        RectTransform top = Panel(ui, "TopBar", canvas.Transform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 200f));
        Label(ui, "Level", top.Transform, "LEVEL 12");
        Icon(ui, "Coin", top.Transform, new Vector2(900f, -100f));
        Label(ui, "Coins", top.Transform, "1250");
        ButtonWithLabel(ui, "bBack", top.Transform, new Vector2(-500f, 0f), "Back");

        // Element buttons: a grid of six, each an image, an icon, a label and a lock overlay (1 + 24).
        RectTransform panel = Panel(ui, "ElementPanel", canvas.Transform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 420f));
        var grid = panel.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(180f, 180f);
        grid.Spacing = new Vector2(20f, 20f);
        grid.ChildAlignment = Alignment.MiddleCenter;
        for (int i = 0; i < 6; i++)
        {
            RectTransform cell = ButtonWithLabel(ui, "Element" + i, panel.Transform, Vector2.Zero, "E" + i);
            Icon(ui, "Icon", cell.Transform, Vector2.Zero);
            Icon(ui, "Lock", cell.Transform, Vector2.Zero).RaycastTarget = false;
        }

        // Bonus bar: frame, fill, text (3).
        RectTransform bar = Panel(ui, "BonusBar", canvas.Transform, new Vector2(0.1f, 0.8f), new Vector2(0.9f, 0.8f), new Vector2(0f, 60f));
        RectTransform fill = ui.CreateObject("Fill", bar.Transform);
        fill.Stretch();
        bonusFill = fill.SceneObject.AddComponent<Image>();
        bonusFill.FillMethod = ImageFillMethod.Horizontal;
        Label(ui, "BonusText", bar.Transform, "BONUS");

        // Five skill buttons with radial cooldown overlays (15).
        for (int i = 0; i < 5; i++)
        {
            RectTransform skill = ButtonWithLabel(ui, "Skill" + i, canvas.Transform, new Vector2(-400f + (i * 200f), -600f), "S");
            Image cooldown = Icon(ui, "Cooldown", skill.Transform, Vector2.Zero);
            cooldown.FillMethod = ImageFillMethod.Radial360;
            cooldown.FillAmount = 0.3f;
        }

        // Joystick: base and knob (2).
        RectTransform stickBase = ui.CreateObject("Joystick", canvas.Transform);
        stickBase.SetAnchors(new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.3f));
        stickBase.SizeDelta = new Vector2(300f, 300f);
        stickBase.SceneObject.AddComponent<Image>();
        Image knob = Icon(ui, "Knob", stickBase.Transform, Vector2.Zero);
        stickBase.SceneObject.AddComponent<Joystick>().Handle = knob.RectTransform;

        // Wave progress: three markers with counts, and the wave, timer and hint labels (9).
        for (int i = 0; i < 3; i++)
        {
            Image marker = Icon(ui, "Wave" + i, top.Transform, new Vector2(-200f + (i * 200f), -260f));
            Label(ui, "Count", marker.Transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Label(ui, "Wave", top.Transform, "WAVE 2/3");
        Label(ui, "Timer", top.Transform, "01:24");
        Label(ui, "Hint", canvas.Transform, "Tap two elements");

        // A pause panel that is built but hidden, faded by a canvas group (9 more objects, not drawn).
        RectTransform pause = Panel(ui, "Pause", canvas.Transform, Vector2.Zero, Vector2.One, Vector2.Zero);
        pause.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.8f;
        for (int i = 0; i < 4; i++)
        {
            ButtonWithLabel(ui, "PauseButton" + i, pause.Transform, new Vector2(0f, i * 200f), "P" + i);
        }

        int count = ui.CollectDrawList().Count;
        pause.SceneObject.SetActive(false);
        return count - 9;
    }

    static RectTransform Panel(UiSystem ui, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta)
    {
        RectTransform r = ui.CreateObject(name, parent);
        r.SetAnchors(anchorMin, anchorMax);
        r.Pivot = new Vector2(0.5f, anchorMin.Y);
        r.SizeDelta = sizeDelta;
        r.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.4f);
        return r;
    }

    static Image Icon(UiSystem ui, string name, Transform parent, Vector2 position)
    {
        RectTransform r = ui.CreateObject(name, parent);
        r.AnchoredPosition = position;
        r.SizeDelta = new Vector2(80f, 80f);
        Image image = r.SceneObject.AddComponent<Image>();
        image.Sprite = name;
        return image;
    }

    static void Label(UiSystem ui, string name, Transform parent, string content)
    {
        RectTransform r = ui.CreateObject(name, parent);
        r.Stretch();
        Text text = r.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.Alignment = Alignment.MiddleCenter;
    }

    static RectTransform ButtonWithLabel(UiSystem ui, string name, Transform parent, Vector2 position, string label)
    {
        RectTransform r = ui.CreateObject(name, parent);
        r.AnchoredPosition = position;
        r.SizeDelta = new Vector2(160f, 160f);
        r.SceneObject.AddComponent<Image>().CornerRadius = 24f;
        r.SceneObject.AddComponent<Button>().OnClick.AddListener(static () => { });
        Label(ui, "Label", r.Transform, label);
        return r;
    }
}
