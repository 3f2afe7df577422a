/*
 * Builds a health-bar-sized canvas from inline JSON and checks how a world-space canvas differs
 * from a screen one. `Make` parses the template, instantiates it and steps once, and each test
 * then reads the canvas lists, the world quads and the pointer raycast. The first test covers
 * listing, size and input; the second covers which transform turns the quad, and the move back to
 * the screen lists when the render mode changes.
 */
using System.Numerics;

using Elemancer.Engine.Content;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Tests.Physics;
using Elemancer.Engine.UI;

namespace Elemancer.Engine.Tests.UI;

public class WorldCanvasTests
{
    /// <summary>A 200 x 20 canvas-pixel bar at 0.01 units a pixel, 3 units up: a charging fill over its right half and a label.</summary>
    const string Bar = """
        { "name": "Bar", "position": [0, 3, 0], "scale": 0.01,
          "components": [
            { "type": "RectTransform", "SizeDelta": [200, 20] },
            { "type": "Canvas", "RenderMode": "WorldSpace" } ],
          "children": [
            { "name": "Back", "components": [
                { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                { "type": "Image", "Color": "#202020" } ] },
            { "name": "Charge", "components": [
                { "type": "RectTransform", "AnchorMin": [0.5, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                { "type": "Image", "FillMethod": "Horizontal", "FillAmount": 0.25, "Color": "#ffb000" } ] },
            { "name": "Label", "components": [
                { "type": "RectTransform", "SizeDelta": [100, 20] },
                { "type": "Text", "Content": "Charging", "FontSize": 14 } ] } ] }
        """;

    /// <summary>
    /// Each call makes its own fixture, so a test may turn or reconfigure the bar without touching
    /// the other. The step runs before the return so that the tests read the canvas after a frame
    /// has passed over it.
    /// </summary>
    static (UiFixture Ui, SceneObject Bar) Make()
    {
        var ui = new UiFixture(720, 1280);
        Template t = ui.World.Content.ParseTemplate("Inline/Bar", Bar);
        SceneObject bar = ui.World.Instantiate(t);
        ui.Test.Step();
        return (ui, bar);
    }

    [Fact]
    public void A_world_canvas_is_listed_apart_stands_in_world_units_and_takes_no_pointer()
    {
        (UiFixture ui, SceneObject bar) = Make();
        UiSystem system = ui.World.Input.Ui;
        var canvas = bar.GetComponent<Canvas>()!;

        Assert.Equal([canvas], system.WorldCanvases);
        Assert.DoesNotContain(canvas, system.Canvases);
        Assert.Equal(["Back", "Charge", "Label"], system.WorldDrawList(canvas).Select(g => g.SceneObject.Name));
        Assert.DoesNotContain(system.CollectDrawList(), g => g.Transform.IsChildOf(bar.Transform));

        WorldQuad whole = canvas.GetWorldQuad();
        Assert.Equal(new Vector3(0f, 3f, 0f), whole.Center, new Vector3Comparer(1e-4f));
        // The scale turns canvas pixels into units: 200 * 0.01 = 2 wide and 20 * 0.01 = 0.2 high.
        Assert.Equal(2f, whole.Width, 1e-4f);
        Assert.Equal(0.2f, whole.Height, 1e-4f);
        WorldQuad charge = bar.Transform.Find("Charge")!.SceneObject.GetComponent<RectTransform>()!.GetWorldQuad();
        // The anchors 0.5 to 1 give the child the right 100 pixels, whose middle lies 50 pixels
        // right of the bar's centre: 50 * 0.01 = 0.5 units. Half its width is also 0.5, which is
        // the length of `HalfRight`.
        Assert.Equal(new Vector3(0.5f, 3f, 0f), charge.Center, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(0.5f, 0f, 0f), charge.HalfRight, new Vector3Comparer(1e-4f));

        // Canvas pixels, top-left origin, as any widget reads them.
        Image fill = bar.Transform.Find("Charge")!.SceneObject.GetComponent<Image>()!;
        UiFixture.AssertNear(new PixelRect(100, 0, 100, 20), fill.ScreenRect);
        Assert.Equal(0.25f, fill.ClampedFill);

        // The last point, (50, 10), lies inside the bar's own 200 x 20 pixel area, so it would hit
        // if canvas pixels were taken for screen pixels; (360, 640) is the middle of the screen.
        foreach (Vector2 p in new[] { new Vector2(360, 640), new Vector2(100, 100), new Vector2(50, 10) })
        {
            Assert.Null(system.Raycast(p));
        }
    }

    [Fact]
    public void A_camera_facing_canvas_turns_with_the_main_camera_and_a_fixed_one_with_its_object()
    {
        (UiFixture ui, SceneObject bar) = Make();
        var canvas = bar.GetComponent<Canvas>()!;
        Camera camera = ui.World.CreateObject("camera").AddComponent<Camera>();
        // Camera and bar get different angles, so the two quads below cannot agree by chance.
        camera.Transform.EulerAngles = new Vector3(30f, 90f, 0f);
        bar.Transform.EulerAngles = new Vector3(0f, 45f, 0f);

        WorldQuad fixedQuad = canvas.GetWorldQuad();
        Assert.Equal(bar.Transform.Right, Vector3.Normalize(fixedQuad.HalfRight), new Vector3Comparer(1e-4f));

        canvas.FaceCamera = true;
        WorldQuad facing = canvas.GetWorldQuad();
        Assert.Equal(camera.Transform.Right, Vector3.Normalize(facing.HalfRight), new Vector3Comparer(1e-4f));
        Assert.Equal(camera.Transform.Up, Vector3.Normalize(facing.HalfUp), new Vector3Comparer(1e-4f));
        // Facing the camera changes only the direction of the quad; the width keeps the object's
        // scale, 200 * 0.01.
        Assert.Equal(2f, facing.Width, 1e-4f);

        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        // The lists are read after a step, once the system has had a frame to see the new mode.
        ui.Test.Step();
        Assert.Empty(ui.World.Input.Ui.WorldCanvases);
        Assert.Contains(canvas, ui.World.Input.Ui.Canvases);
    }
}
