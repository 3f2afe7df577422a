/*
 * Tests that a JSON template becomes working widgets, and that copies of those widgets stand on
 * their own. The constructor writes the template into a temporary content folder and opens a world
 * on it, and Dispose removes the folder. Each test loads the template by its path without the
 * extension, makes a screen of it and looks up parts with Find. The first test then runs frames to
 * check layout, tint and click; the second copies two widgets and compares them with their
 * sources.
 */
using System.Numerics;

using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;

namespace Elemancer.Engine.Tests.UI;

/// <summary>UI widgets described in a template, as the game's screens are, and copies of them.</summary>
public sealed class UiTemplateTests : IDisposable
{
    /// <summary>
    /// The numbers here are repeated in the assertions below, so change both together. The joystick
    /// names its knob by a path that starts under the template's root, not under the joystick.
    /// </summary>
    const string Screen = """
        {
          "name": "Screen",
          "components": [
            { "type": "RectTransform" }, { "type": "Canvas", "sortOrder": 2 },
            { "type": "CanvasScaler" }
          ],
          "children": [
            { "name": "bPlay", "components": [
                { "type": "RectTransform", "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0],
                  "anchoredPosition": [0, 200], "sizeDelta": [400, 160] },
                { "type": "Image", "color": "#ff8800", "sprite": "Buttons/Play", "cornerRadius": 24 },
                { "type": "Button", "pressedColor": "#808080" } ],
              "children": [ { "name": "Label", "components": [
                { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                { "type": "Text", "content": "PLAY", "fontSize": 64, "alignment": "MiddleCenter", "bold": true } ] } ] },
            { "name": "Grid", "components": [
                { "type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [400, 400] },
                { "type": "GridLayoutGroup", "cellSize": [100, 50], "padding": { "left": 5, "top": 7 },
                  "constraint": "FixedColumnCount", "constraintCount": 2 } ],
              "children": [
                { "name": "A", "components": [ { "type": "RectTransform" } ] },
                { "name": "B", "components": [ { "type": "RectTransform" } ] } ] },
            { "name": "Joystick", "components": [
                { "type": "RectTransform", "anchorMin": [0.5, 0.3], "anchorMax": [0.5, 0.3], "sizeDelta": [300, 300] },
                { "type": "Image", "fillMethod": "Radial360", "fillAmount": 0.5 },
                { "type": "Joystick", "handle": "#Joystick/Knob", "deadZone": 0.1 } ],
              "children": [ { "name": "Knob", "components": [ { "type": "RectTransform" }, { "type": "Image" } ] } ] }
          ]
        }
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has a folder and a world of
    /// its own, and the random name keeps parallel runs apart.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "elemancer-ui-" + Guid.NewGuid().ToString("N"));
    readonly World _world;

    public UiTemplateTests()
    {
        // The subfolder has to exist first, as WriteAllText does not create folders.
        // UI/Screen.json is what the tests load as "UI/Screen".
        Directory.CreateDirectory(Path.Combine(_root, "UI"));
        File.WriteAllText(Path.Combine(_root, "UI", "Screen.json"), Screen);
        _world = new World(new WorldOptions { Seed = 1, Log = new Log { WriteToConsole = false }, ContentRoot = _root });
        _world.Input.SetScreenSize(1920, 1080);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_screen_template_builds_widgets_that_lay_out_and_click()
    {
        SceneObject screen = _world.Instantiate(_world.Content.Load<Template>("UI/Screen"));
        // The frame lays the screen out before any rectangle is read.
        _world.Frame(1f / 60f);

        // Match height on a 1080-pixel-high screen: scale 1080 / 2688.
        const float k = 1080f / 2688f;
        RectTransform play = Find(screen, "bPlay").GetComponent<RectTransform>()!;
        // The button's bottom middle is anchored 200 above the screen's bottom edge and it is 160
        // high, so its centre is 280 units up. Window y grows downwards, so that is 1080 - 112.5 =
        // 967.5.
        UiFixture.AssertNear(new Vector2(960f, 1080f - ((200f + 80f) * k)), play.ScreenRect.Center);
        Text label = Find(screen, "bPlay/Label").GetComponent<Text>()!;
        Assert.Equal(Alignment.MiddleCenter, label.Alignment);
        // The 3 is a number of decimals, not a tolerance: 64 units come to about 25.714 pixels.
        Assert.Equal(64f * k, label.ScreenFontSize, 3);
        UiFixture.AssertNear(new PixelRect(5f * k, 7f * k, 100f * k, 50f * k), Find(screen, "Grid/A").GetComponent<RectTransform>()!.ScreenRect);
        // B is in the second of two columns: 5 of padding plus one cell of 100, with no spacing,
        // and the same row as A.
        UiFixture.AssertNear(new PixelRect(105f * k, 7f * k, 100f * k, 50f * k), Find(screen, "Grid/B").GetComponent<RectTransform>()!.ScreenRect);
        Joystick stick = Find(screen, "Joystick").GetComponent<Joystick>()!;
        Assert.Same(Find(screen, "Joystick/Knob").GetComponent<RectTransform>(), stick.Handle);

        Button button = play.GetComponent<Button>()!;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _world.Input.SetPointer(play.ScreenRect.Center, true);
        _world.Frame(1f / 60f);
        _world.Input.Ui.CollectDrawList();
        // The pressed tint multiplies the image's own colour. It has to be checked while the
        // pointer is still down, before the release below.
        Assert.Equal(Color.FromHex("#ff8800") * Color.FromHex("#808080"), play.GetComponent<Image>()!.DrawColor);
        _world.Input.SetPointer(play.ScreenRect.Center, false);
        _world.Frame(1f / 60f);
        // Press and release on the same button, one frame each, make one click.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_copied_widget_keeps_its_values_and_references_but_not_the_listeners()
    {
        SceneObject screen = _world.Instantiate(_world.Content.Load<Template>("UI/Screen"));
        Button original = Find(screen, "bPlay").GetComponent<Button>()!;
        // Without a listener on the original, the count of 0 on the copy would prove nothing.
        original.OnClick.AddListener(() => { });

        SceneObject copy = _world.Instantiate(Find(screen, "Joystick").SceneObject, screen.Transform);
        SceneObject playCopy = _world.Instantiate(original.SceneObject, screen.Transform);

        Joystick stick = copy.GetComponent<Joystick>()!;
        // The reference must lead to the copy's own knob; one still pointing at the original's
        // would make the copied stick move the wrong handle.
        Assert.Same(copy.Transform.Find("Knob")!.SceneObject.GetComponent<RectTransform>(), stick.Handle);
        Assert.Equal((0.1f, 0.5f), (stick.DeadZone, copy.GetComponent<Image>()!.FillAmount));
        Assert.Equal(0, playCopy.GetComponent<Button>()!.OnClick.ListenerCount);
        // Copy and original have the same parent and the same layout values, so they must cover
        // the same rectangle.
        Assert.Equal(original.GetComponent<RectTransform>()!.ScreenRect, playCopy.GetComponent<RectTransform>()!.ScreenRect);
    }

    /// <summary>
    /// The path starts below the root, so the root's own name is left out. Throwing here names the
    /// missing path, where a null would only fail later at its use.
    /// </summary>
    static Transform Find(SceneObject root, string path) => root.Transform.Find(path) ?? throw new InvalidOperationException($"no {path}");
}
