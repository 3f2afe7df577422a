/*
 * Tests that drive a slider through the pointer and from code, and check its value, its fill, its
 * knob and the notices it sends. Each test calls Build for a fresh world with one slider, then
 * uses the returned window positions to aim the pointer at a share of the track. The list of
 * changes is filled by a listener while the test runs, so it shows how many notices came and in
 * what order.
 */
using System.Numerics;

using Elemancer.Engine.UI;

namespace Elemancer.Engine.Tests.UI;

public class SliderTests
{
    /// <summary>
    /// A 400 x 40 track on a half-size screen (200 x 20 window pixels), its knob bigger than the track, a fill image;
    /// the range 0 to 100. Returns where the track starts and ends in window pixels, at its middle height.
    /// </summary>
    static (UiFixture Ui, Slider Slider, Vector2 Left, Vector2 Right, List<float> Changes) Build(bool wholeNumbers = true, float min = 0f, float max = 100f)
    {
        // The screen is half of 1248 x 2688 on both sides, so the canvas sizes below come out
        // halved in window pixels.
        var ui = new UiFixture(624, 1344);
        RectTransform track = ui.Rect("Slider", null, new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 40f));
        track.SceneObject.AddComponent<Image>();
        RectTransform fillRect = ui.Rect("Fill", track.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fillRect.Stretch();
        Image fill = fillRect.SceneObject.AddComponent<Image>();
        fill.FillMethod = ImageFillMethod.Horizontal;
        // The stretched fill covers the whole track; it is kept out of raycasts so that it does
        // not take the press meant for the track.
        fill.RaycastTarget = false;
        RectTransform knob = ui.Rect("Handle", track.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(80f, 80f));
        // Rect makes the pivot equal to the anchor, here the knob's left edge. Moving it to the
        // middle centres the knob on its anchor point, which stands at the slider's value.
        knob.Pivot = new Vector2(0.5f);
        knob.SceneObject.AddComponent<Image>();
        Slider slider = track.SceneObject.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.Fill = fill;
        slider.Handle = knob;
        var changes = new List<float>();
        // The listener joins after the range and parts are set, so notices raised by those setters
        // would not be in the list.
        slider.OnValueChanged.AddListener(() => changes.Add(slider.Value));
        // A frame has to run before ScreenRect is read, so that the positions returned come from a
        // finished layout.
        ui.Test.Step();
        PixelRect r = track.ScreenRect;
        return (ui, slider, new Vector2(r.X, r.Y + (r.Height / 2)), new Vector2(r.Right, r.Y + (r.Height / 2)), changes);
    }

    [Theory]
    [InlineData(0.25f, true, 25f)]
    [InlineData(0.333f, true, 33f)]
    [InlineData(0.333f, false, 33.3f)]
    [InlineData(0f, true, 0f)]
    [InlineData(0.999f, true, 100f)]
    public void A_click_on_the_track_sets_the_value_there_and_moves_the_fill_and_the_knob(float along, bool wholeNumbers, float expected)
    {
        (UiFixture ui, Slider slider, Vector2 left, Vector2 right, List<float> changes) = Build(wholeNumbers);

        // With whole numbers 0.333 gives 33.3 and rounds to 33, and 0.999 gives 99.9 and rounds to
        // 100.
        ui.Click(Vector2.Lerp(left, right, along));

        Assert.Equal(expected, slider.Value, 0.05f);
        Assert.Equal(expected / 100f, slider.Fill!.FillAmount, 0.001f);
        Assert.Equal(expected / 100f, slider.Handle!.AnchorMin.X, 0.001f);
        Assert.Equal(slider.Handle.AnchorMin.X, slider.Handle.AnchorMax.X);
        Assert.Equal(0.5f, slider.Handle.AnchorMin.Y);
        // Press and release at one place give one notice. A click at 0 gives none, as the value
        // already was 0.
        Assert.Equal(expected == 0f ? [] : [slider.Value], changes);
    }

    [Fact]
    public void A_drag_carries_the_value_and_stops_at_either_end_however_far_it_goes()
    {
        (UiFixture ui, Slider slider, Vector2 left, Vector2 right, List<float> changes) = Build();
        Vector2 middle = Vector2.Lerp(left, right, 0.5f);

        ui.Press(middle);
        // Being 300 pixels off the track's height makes no difference: only the way along it
        // counts.
        ui.Move(Vector2.Lerp(left, right, 0.8f) + new Vector2(0f, 300f));
        Assert.Equal(80f, slider.Value);
        ui.Move(right + new Vector2(500f, 0f));
        Assert.Equal(100f, slider.Value);
        ui.Move(left - new Vector2(500f, 0f));
        Assert.Equal(0f, slider.Value);
        ui.Release(left - new Vector2(500f, 0f));

        // One notice for each new value; the release repeats the last position and adds none.
        Assert.Equal([50f, 80f, 100f, 0f], changes);
    }

    [Fact]
    public void A_press_on_the_knob_beyond_the_track_still_moves_the_slider()
    {
        (UiFixture ui, Slider slider, Vector2 left, _, _) = Build();

        // The knob stands at 0, half of it left of the track and above its top edge.
        ui.Click(left + new Vector2(-15f, -15f));

        Assert.Equal(0f, slider.Value);
        // The knob is 40 pixels square around the track's left end, so this point is on it but 5
        // pixels above the track. 6 of 200 pixels is 3 of 100.
        ui.Press(left + new Vector2(6f, -15f));
        Assert.Equal(3f, slider.Value);
        ui.Release(left);
    }

    [Theory]
    [InlineData(150f, 100f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 100f)]
    [InlineData(41.6f, 42f)]
    public void A_value_set_in_code_is_kept_within_the_range(float set, float expected)
    {
        (_, Slider slider, _, _, List<float> changes) = Build();

        // NaN falls to the minimum, which the slider already holds, so like -3 it sends no notice.
        slider.Value = set;

        Assert.Equal(expected, slider.Value);
        Assert.Equal(expected == 0f ? [] : [expected], changes);
    }

    [Fact]
    public void A_stored_value_shown_without_notice_fires_nothing_and_a_slider_that_cannot_be_used_takes_no_press()
    {
        (UiFixture ui, Slider slider, Vector2 left, Vector2 right, List<float> changes) = Build(wholeNumbers: false, min: 0.25f, max: 2f);
        slider.SetValueWithoutNotify(1f);
        // 1 lies 0.75 above the minimum of 0.25 in a range 1.75 long, about 0.43 of the way.
        Assert.Equal((1f, 0.75f / 1.75f), (slider.Value, slider.NormalizedValue));

        slider.Interactable = false;
        // Had the press been taken, the value would be 0.25 + 0.9 x 1.75, about 1.83.
        ui.Click(Vector2.Lerp(left, right, 0.9f));

        Assert.Equal(1f, slider.Value);
        Assert.Empty(changes);
    }
}
