/*
 * Checks which widget receives a pointer press, when a press becomes a click, and how button state
 * shows in the drawn colour. Tests stack or place buttons, count clicks through listeners, and
 * feed pointer samples through the fixture, one frame per sample except where a test queues them
 * itself. The draw list matters twice: its last entry is the topmost graphic, and collecting it
 * comes before the state and colour checks.
 */
using System.Numerics;

using Elemancer.Engine.Input;
using Elemancer.Engine.UI;

namespace Elemancer.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Ways to alter the upper button before the press. The cases differ in whether its image still
    /// catches the pointer: if it does but the button cannot react, the press is swallowed; if it
    /// does not, the press falls through to the lower button.
    /// </summary>
    public enum TopSetup
    {
        Plain,
        NotInteractable,
        NoRaycastTarget,
        ObjectInactive,
        ButtonDisabled,
        GroupNotBlocking,
        GroupNotInteractable,
        PlainImageWithoutButton,
    }

    /// <summary>Where the press at the shared centre ends up: the upper button, the lower one, or nowhere (swallowed).</summary>
    public enum Receiver
    {
        Top,
        Bottom,
        Nobody,
    }

    [Theory]
    [InlineData(TopSetup.Plain, Receiver.Top)]
    [InlineData(TopSetup.NotInteractable, Receiver.Nobody)]
    [InlineData(TopSetup.NoRaycastTarget, Receiver.Bottom)]
    [InlineData(TopSetup.ObjectInactive, Receiver.Bottom)]
    [InlineData(TopSetup.ButtonDisabled, Receiver.Nobody)]
    [InlineData(TopSetup.GroupNotBlocking, Receiver.Bottom)]
    [InlineData(TopSetup.GroupNotInteractable, Receiver.Nobody)]
    [InlineData(TopSetup.PlainImageWithoutButton, Receiver.Nobody)]
    public void A_press_goes_to_the_topmost_interactable_widget_or_is_blocked(TopSetup setup, Receiver expected)
    {
        var ui = new UiFixture();
        Button bottom = ui.Button("Bottom", Vector2.Zero, new Vector2(300f, 300f));
        // Created later, so it lies above Bottom. It is shifted by 50 but spans 150 to each side,
        // so Bottom's centre is inside both buttons.
        Button top = ui.Button("Top", new Vector2(50f, 0f), new Vector2(300f, 300f));
        Func<int> bottomClicks = UiFixture.CountClicks(bottom);
        Func<int> topClicks = UiFixture.CountClicks(top);
        // With no minimum distance the 3-pixel move below would be enough to start a pan. The
        // count must stay zero in every case, so even a swallowed press may not reach the gestures
        // behind the UI.
        var pan = new PanGestureRecognizer { MinimumDistance = 0f };
        int panEvents = 0;
        pan.StateUpdated += _ => panEvents++;
        ui.World.Input.AddGesture(pan);
        switch (setup)
        {
            case TopSetup.NotInteractable:
                top.Interactable = false;
                break;
            case TopSetup.NoRaycastTarget:
                top.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case TopSetup.ObjectInactive:
                top.SceneObject.SetActive(false);
                break;
            case TopSetup.ButtonDisabled:
                // This switches off the button component alone; the image stays and keeps
                // blocking. Deactivating the whole object, as above, removes the image too and
                // lets the press through.
                top.Enabled = false;
                break;
            case TopSetup.GroupNotBlocking:
                top.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case TopSetup.GroupNotInteractable:
                top.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case TopSetup.PlainImageWithoutButton:
                // Destroys the button component, not its object, so a bare image remains and still
                // stops the press.
                ui.World.DestroyImmediate(top);
                break;
        }

        Vector2 centre = bottom.GetComponent<Image>()!.ScreenRect.Center;
        ui.Press(centre);
        ui.Move(centre + new Vector2(3f, 0f));
        ui.Release(centre + new Vector2(3f, 0f));

        Assert.Equal(expected == Receiver.Top ? 1 : 0, topClicks());
        Assert.Equal(expected == Receiver.Bottom ? 1 : 0, bottomClicks());
        Assert.Equal(0, panEvents);
    }

    [Fact]
    public void A_higher_sort_order_canvas_is_on_top_whatever_the_creation_order()
    {
        var ui = new UiFixture();
        Button low = ui.Button("Low", Vector2.Zero, new Vector2(200f, 200f));
        RectTransform overlay = ui.NewCanvas("Overlay", sortOrder: 5);
        Button high = ui.Button("High", Vector2.Zero, new Vector2(200f, 200f), overlay.Transform);
        overlay.Transform.SetAsFirstSibling();
        // Raises the first canvas from 0 to 10, above the overlay's 5, after both buttons exist.
        // Low must then win although its canvas was created first.
        ui.Canvas.SceneObject.GetComponent<Canvas>()!.SortOrder = 10;
        Func<int> lowClicks = UiFixture.CountClicks(low);
        Func<int> highClicks = UiFixture.CountClicks(high);

        ui.Click(low.GetComponent<Image>()!.ScreenRect.Center);

        Assert.Equal((1, 0), (lowClicks(), highClicks()));
        // The list runs from back to front, so drawing has to agree with the click about which
        // button is on top.
        Assert.Same(low.GetComponent<Image>(), ui.World.Input.Ui.CollectDrawList()[^1]);
    }

    /// <summary>
    /// Pointer routes relative to one button. Within this class the name Path means this enum and
    /// hides System.IO.Path.
    /// </summary>
    public enum Path
    {
        ReleaseInside,
        DragOffAndRelease,
        DragOffAndBack,
        PressOutsideReleaseInside,
        PressAndReleaseBetweenFrames,
    }

    [Theory]
    [InlineData(Path.ReleaseInside, 1)]
    [InlineData(Path.DragOffAndRelease, 0)]
    [InlineData(Path.DragOffAndBack, 1)]
    [InlineData(Path.PressOutsideReleaseInside, 0)]
    [InlineData(Path.PressAndReleaseBetweenFrames, 1)]
    public void OnClick_fires_on_release_over_the_pressed_button(Path path, int expectedClicks)
    {
        var ui = new UiFixture();
        Button button = ui.Button("B", Vector2.Zero, new Vector2(200f, 200f));
        Func<int> clicks = UiFixture.CountClicks(button);
        Vector2 inside = button.GetComponent<Image>()!.ScreenRect.Center;
        // The button reaches 100 pixels from its centre, so 400 is well outside it and still on
        // the screen.
        Vector2 outside = inside + new Vector2(400f, 0f);
        switch (path)
        {
            case Path.ReleaseInside:
                ui.Press(inside);
                ui.Release(inside);
                break;
            case Path.DragOffAndRelease:
                ui.Press(inside);
                ui.Move(outside);
                ui.Release(outside);
                break;
            // Leaving the button does not cancel the press for good: coming back before the
            // release still clicks.
            case Path.DragOffAndBack:
                ui.Press(inside);
                ui.Move(outside);
                ui.Move(inside);
                ui.Release(inside);
                break;
            // The button under the press decides, so sliding onto another one while held earns no
            // click.
            case Path.PressOutsideReleaseInside:
                ui.Press(outside);
                ui.Move(inside);
                ui.Release(inside);
                break;
            case Path.PressAndReleaseBetweenFrames:
                // The press is seen in the first frame and the release, which clicks, in the second.
                ui.World.Input.SetPointer(inside, true);
                // No frame runs between the two samples, so the second must not overwrite the
                // first. If it did, a quick tap would be lost.
                ui.World.Input.SetPointer(inside, false);
                ui.Test.Step();
                Assert.Equal(0, clicks());
                ui.Test.Step();
                break;
        }

        Assert.Equal(expectedClicks, clicks());
    }

    [Fact]
    public void Button_tints_its_image_by_state_and_groups_fade_it()
    {
        var ui = new UiFixture();
        Button button = ui.Button("B", Vector2.Zero, new Vector2(200f, 200f));
        Image image = button.GetComponent<Image>()!;
        image.Color = new Color(1f, 0.5f, 0.5f);
        button.HighlightedColor = new Color(0.9f, 0.9f, 0.9f);
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        button.DisabledColor = new Color(1f, 1f, 1f, 0.5f);
        Vector2 inside = image.ScreenRect.Center;
        Vector2 outside = inside + new Vector2(400f, 0f);
        // Each check calls this first, so that state and colour are read after the draw list has
        // been collected.
        IReadOnlyList<Graphic> Draw() => ui.World.Input.Ui.CollectDrawList();

        ui.Release(outside);
        Draw();
        Assert.Equal((ButtonState.Normal, new Color(1f, 0.5f, 0.5f)), (button.State, image.DrawColor));

        // A sample with the pointer up serves as a hover. The tint multiplies the image's own
        // colour: 0.9 * (1, 0.5, 0.5) = (0.9, 0.45, 0.45).
        ui.Release(inside);
        Draw();
        Assert.Equal((ButtonState.Highlighted, new Color(0.9f, 0.45f, 0.45f)), (button.State, image.DrawColor));

        ui.Press(inside);
        Draw();
        Assert.Equal((ButtonState.Pressed, new Color(0.5f, 0.25f, 0.25f)), (button.State, image.DrawColor));

        // Still held, but off the button, so it no longer looks pressed.
        ui.Move(outside);
        Draw();
        Assert.Equal(ButtonState.Normal, button.State);

        ui.Release(outside);
        button.Interactable = false;
        // The group sits on the canvas, an ancestor of the button, and its alpha multiplies in:
        // 0.5 from the disabled tint * 0.5 = 0.25. No frame runs after these changes, so
        // collecting the draw list has to be enough to show them.
        var group = ui.Canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        Draw();
        Assert.Equal((ButtonState.Disabled, new Color(1f, 0.5f, 0.5f, 0.25f)), (button.State, image.DrawColor));
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_next_listener_still_runs()
    {
        var ui = new UiFixture();
        Button button = ui.Button("Boom", Vector2.Zero, new Vector2(200f, 200f));
        // Registered before the counter, so the exception occurs first and must not stop the next
        // listener or escape from the frame. The log entry names the object, the component and the
        // exception.
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener failed"));
        Func<int> clicks = UiFixture.CountClicks(button);

        ui.Click(button.GetComponent<Image>()!.ScreenRect.Center);

        Assert.Equal(1, clicks());
        Assert.True(ui.Test.Log.Contains("Boom (Button): InvalidOperationException: listener failed"));
    }
}
