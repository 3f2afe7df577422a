/*
 * Checks how a joystick turns pointer drags into a direction and a knob position. Build lays out
 * one stick and returns its centre in screen pixels; the tests drag relative to that point through
 * the fixture, which runs a frame per pointer sample. The stick's state is read right after a
 * sample or a reset.
 */
using System.Numerics;

using Elemancer.Engine.UI;

namespace Elemancer.Engine.Tests.UI;

public class JoystickTests
{
    static (UiFixture Ui, Joystick Stick, RectTransform Knob, Vector2 Centre) Build(float deadZone, float handleRange)
    {
        // A 200 x 200 base (radius 100 reference px) in the lower-left area, on a half-size screen (scale 0.5).
        var ui = new UiFixture(624, 1344);
        RectTransform stickRect = ui.Rect("Joystick", null, Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 200f));
        stickRect.SceneObject.AddComponent<Image>();
        RectTransform knob = ui.Rect("Knob", stickRect.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(80f, 80f));
        knob.SceneObject.AddComponent<Image>();
        var stick = stickRect.SceneObject.AddComponent<Joystick>();
        stick.Handle = knob;
        stick.DeadZone = deadZone;
        stick.HandleRange = handleRange;
        return (ui, stick, knob, stickRect.ScreenRect.Center);
    }

    /// <summary>
    /// Offsets are screen pixels with y down, while results have y up. The radius is 50 pixels
    /// here, so a drag of 25 gives 0.5 and a drag of 300 is clamped to 1. The offset (30, 40) has
    /// length 50 and gives (0.6, -0.8); range 0.5 halves the knob's travel, not the direction. In
    /// the last row 0.1 lies inside the dead zone of 0.2, so the direction is zero while the knob
    /// still moves.
    /// </summary>
    [Theory]
    [InlineData(25f, 0f, 0f, 1f, 0.5f, 0f, 50f, 0f)]
    [InlineData(0f, -25f, 0f, 1f, 0f, 0.5f, 0f, 50f)]
    [InlineData(300f, 0f, 0f, 1f, 1f, 0f, 100f, 0f)]
    [InlineData(30f, 40f, 0f, 0.5f, 0.6f, -0.8f, 30f, -40f)]
    [InlineData(5f, 0f, 0.2f, 1f, 0f, 0f, 10f, 0f)]
    public void Direction_and_knob_follow_the_drag(float dx, float dy, float deadZone, float range, float expectX, float expectY, float knobX, float knobY)
    {
        (UiFixture ui, Joystick stick, RectTransform knob, Vector2 centre) = Build(deadZone, range);

        // The expected values ignore this (1, 1) offset: the drag is measured from the stick's
        // centre, not from the press point.
        ui.Press(centre + new Vector2(1f, 1f));
        ui.Move(centre + new Vector2(dx, dy));

        Assert.True(Vector2.Distance(new Vector2(expectX, expectY), stick.Direction) < 1e-4f, $"direction {stick.Direction}");
        Assert.True(Vector2.Distance(new Vector2(knobX, knobY), knob.AnchoredPosition) < 1e-3f, $"knob {knob.AnchoredPosition}");
        Assert.Equal((stick.Direction.X, stick.Direction.Y), (stick.Horizontal, stick.Vertical));
    }

    [Fact]
    public void Release_and_reset_bring_the_stick_back_and_a_press_beside_it_does_nothing()
    {
        (UiFixture ui, Joystick stick, RectTransform knob, Vector2 centre) = Build(0f, 1f);
        ui.Press(centre);
        ui.Move(centre + new Vector2(40f, 0f));
        Assert.True(stick.IsHeld);

        ui.Release(centre + new Vector2(40f, 0f));
        Assert.Equal((false, Vector2.Zero, Vector2.Zero), (stick.IsHeld, stick.Direction, knob.AnchoredPosition));

        // The base reaches 50 pixels from its centre, so this press misses it, and sliding onto it
        // while held must not grab it.
        ui.Press(centre + new Vector2(200f, 0f));
        ui.Move(centre + new Vector2(20f, 0f));
        Assert.Equal(Vector2.Zero, stick.Direction);
        ui.Release(centre);

        ui.Press(centre);
        ui.Move(centre + new Vector2(0f, -40f));
        // The pointer is still down and no frame follows, so the reset itself must clear the
        // direction and the knob.
        stick.ResetInput();
        Assert.Equal((Vector2.Zero, Vector2.Zero), (stick.Direction, knob.AnchoredPosition));
    }
}
