/*
 * Checks PanGestureRecognizer as InputSystem feeds it from a simulated pointer. UiFixture supplies
 * the world and the Press, Move and Release calls, while Recorder registers a recognizer and
 * stores each state change with its delta and focus. A pan goes from Possible to Began, through
 * Executing for each movement, to Ended. Where the press lands decides whether a pan may start at
 * all, and removal or a failing listener must not upset the sequence.
 */
using System.Numerics;

using Elemancer.Engine.Input;
using Elemancer.Engine.Tests.UI;
using Elemancer.Engine.UI;

namespace Elemancer.Engine.Tests.Input;

public class PanGestureTests
{
    sealed class Recorder
    {
        public Recorder(UiFixture ui, float minimumDistance)
        {
            Pan = new PanGestureRecognizer { MinimumDistance = minimumDistance };
            // The values are copied into a tuple during the callback, so later changes to the
            // recognizer don't alter what was recorded.
            Pan.StateUpdated += p => Updates.Add((p.State, new Vector2(p.DeltaX, p.DeltaY), new Vector2(p.FocusX, p.FocusY)));
            ui.World.Input.AddGesture(Pan);
        }

        public PanGestureRecognizer Pan { get; }

        public List<(GestureState State, Vector2 Delta, Vector2 Focus)> Updates { get; } = [];

        public List<GestureState> States => Updates.ConvertAll(u => u.State);

        /// <summary>
        /// Only Executing updates carry movement to be summed; the sum is zero when there are none.
        /// </summary>
        public Vector2 ExecutingSum => Updates.Where(u => u.State == GestureState.Executing).Aggregate(Vector2.Zero, (s, u) => s + u.Delta);
    }

    [Fact]
    public void A_drag_off_the_widgets_begins_after_the_threshold_and_its_deltas_sum_to_the_movement()
    {
        var ui = new UiFixture();
        var rec = new Recorder(ui, minimumDistance: 10f);
        var start = new Vector2(100f, 2000f);

        ui.Press(start);
        // 6 units is short of the threshold of 10, so nothing is reported yet.
        ui.Move(start + new Vector2(6f, 0f));
        Assert.Empty(rec.Updates);
        Assert.Equal(GestureState.Possible, rec.Pan.State);

        // The distance is now 13, past the threshold, so Began and Executing arrive together. The
        // first delta covers the whole way from the press, including the 6 units held back.
        // Gesture y grows upward while pointer y grows downward: -5 becomes +5, and the focus is
        // 2688 - 1995 = 693.
        ui.Move(start + new Vector2(12f, -5f));
        Assert.Equal([GestureState.Began, GestureState.Executing], rec.States);
        Assert.Equal(new Vector2(12f, 5f), rec.Updates[1].Delta);
        Assert.Equal(new Vector2(112f, 2688f - 1995f), rec.Updates[1].Focus);

        ui.Move(start + new Vector2(40f, 30f));
        // Moving to the same place gives no update, which is why Updates[3] below belongs to the
        // move after this one.
        ui.Move(start + new Vector2(40f, 30f));
        ui.Move(start + new Vector2(-20f, 90f));
        // The release is 5 to the left of the last move, so it first yields an Executing update of
        // (-5, 0) and then Ended with a zero delta. The x deltas sum to 12 + 28 - 60 - 5 = -25.
        ui.Release(start + new Vector2(-25f, 90f));

        Assert.Equal(
            [GestureState.Began, GestureState.Executing, GestureState.Executing, GestureState.Executing, GestureState.Executing, GestureState.Ended],
            rec.States);
        Assert.Equal(new Vector2(-60f, -60f), rec.Updates[3].Delta);
        Assert.Equal(new Vector2(-25f, -90f), rec.ExecutingSum);
        Assert.Equal(Vector2.Zero, rec.Updates[^1].Delta);
        Assert.Equal(GestureState.Ended, rec.Pan.State);
    }

    [Fact]
    public void With_no_threshold_the_first_movement_begins_and_a_still_press_does_nothing()
    {
        var ui = new UiFixture();
        var rec = new Recorder(ui, minimumDistance: 0f);
        var start = new Vector2(300f, 300f);

        ui.Press(start);
        ui.Release(start);
        Assert.Empty(rec.Updates);

        ui.Press(start);
        ui.Move(start + new Vector2(1f, 0f));
        Assert.Equal([GestureState.Began, GestureState.Executing], rec.States);

        ui.Release(start + new Vector2(1f, 0f));
        // A new press puts a recognizer that has ended back to Possible.
        ui.Press(start);
        Assert.Equal(GestureState.Possible, rec.Pan.State);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_does_not_pan_and_the_next_drag_off_it_does()
    {
        var ui = new UiFixture();
        var rec = new Recorder(ui, minimumDistance: 0f);
        Button button = ui.Button("B", Vector2.Zero, new Vector2(200f, 200f));
        Func<int> clicks = UiFixture.CountClicks(button);
        Vector2 onButton = button.GetComponent<Image>()!.ScreenRect.Center;

        ui.Press(onButton);
        ui.Move(onButton + new Vector2(500f, 0f));
        ui.Release(onButton + new Vector2(500f, 0f));
        Assert.Empty(rec.Updates);
        Assert.Equal(0, clicks());

        // The drag starts off the button and finishes on it. It pans, and the release gives no
        // click because the press was elsewhere.
        ui.Press(onButton + new Vector2(500f, 0f));
        ui.Move(onButton);
        ui.Release(onButton);
        Assert.Equal([GestureState.Began, GestureState.Executing, GestureState.Ended], rec.States);
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void Removing_a_recognizer_mid_pan_ends_it_and_stops_feeding_it()
    {
        var ui = new UiFixture();
        var rec = new Recorder(ui, minimumDistance: 0f);
        ui.Press(new Vector2(10f, 10f));
        ui.Move(new Vector2(20f, 10f));

        // Removal itself reports Ended, so a listener can finish its work; the move that follows
        // adds nothing.
        ui.World.Input.RemoveGesture(rec.Pan);
        ui.Move(new Vector2(30f, 10f));

        Assert.Equal([GestureState.Began, GestureState.Executing, GestureState.Ended], rec.States);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_input_goes_on()
    {
        var ui = new UiFixture();
        var pan = new PanGestureRecognizer { MinimumDistance = 0f };
        pan.StateUpdated += _ => throw new InvalidOperationException("rig failed");
        ui.World.Input.AddGesture(pan);

        ui.Press(new Vector2(10f, 10f));
        ui.Move(new Vector2(20f, 10f));
        ui.Release(new Vector2(20f, 10f));

        Assert.True(ui.Test.Log.Contains("rig failed"));
        Assert.Equal(GestureState.Ended, pan.State);
    }
}
