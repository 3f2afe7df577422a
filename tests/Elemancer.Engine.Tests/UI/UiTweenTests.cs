/*
 * Runs tweens on UI widgets inside a `UiFixture` and checks both the values they write and the
 * geometry and colour that reach the draw list. Tweens advance only when the fixture is stepped,
 * so each check depends on the number of steps before it. One test plays tweens to their end; the
 * other ends them early, by destroying the object or by killing through the widget.
 */
using System.Numerics;

using Elemancer.Engine.Tweening;
using Elemancer.Engine.UI;

namespace Elemancer.Engine.Tests.UI;

public class UiTweenTests
{
    [Fact]
    public void Widget_tweens_reach_their_targets_and_move_what_is_drawn()
    {
        var ui = new UiFixture();
        RectTransform rect = ui.Rect("W", null, Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        Image image = rect.SceneObject.AddComponent<Image>();
        image.FillMethod = ImageFillMethod.Radial360;
        RectTransform label = ui.Rect("L", rect.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(50f, 20f));
        Text text = label.SceneObject.AddComponent<Text>();
        CanvasGroup group = rect.SceneObject.AddComponent<CanvasGroup>();

        image.FillTo(0.25f, 0.5f).SetEase(Ease.Linear);
        text.ColorTo(Color.Red, 0.5f);
        group.FadeTo(0f, 0.5f);
        rect.AnchorPosTo(new Vector2(200f, 100f), 0.5f);
        // Fifteen steps are half of the 0.5 s tween: the fill goes from 1 to 0.25, so the midpoint
        // is 1 - 0.75 * 0.5 = 0.625.
        ui.Test.Step(15);
        Assert.Equal(0.625f, image.FillAmount, 3);

        ui.Test.Step(20);
        Assert.Equal((0.25f, Color.Red, 0f), (image.FillAmount, text.Color, group.Alpha));
        // The rect's lower edge is 100 above the bottom and its upper edge 200, and screen rects
        // count down from the top, hence 2688 - 200.
        Assert.Equal(new PixelRect(200f, 2688f - 200f, 100f, 100f), rect.ScreenRect);
        Assert.Equal(0f, ui.World.Input.Ui.CollectDrawList()[0].DrawColor.A);
    }

    [Fact]
    public void A_widget_tween_dies_with_the_widget_object_and_is_killed_by_the_widget()
    {
        var ui = new UiFixture();
        Image image = ui.Rect("W", null, Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f)).SceneObject.AddComponent<Image>();
        Image other = ui.Rect("O", null, Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f)).SceneObject.AddComponent<Image>();
        Tween fading = image.ColorTo(Color.Clear, 1f);
        Tween filling = other.FillTo(0f, 1f);

        Assert.Equal(1, ui.World.Tweens.Kill(other));
        ui.World.Destroy(image.SceneObject);
        ui.Test.Step(2);

        Assert.Equal((false, false), (fading.IsActive, filling.IsActive));
        // Killing leaves the value where it stood and does not jump to the target 0; no step had
        // run yet, so it is still 1.
        Assert.Equal(1f, other.FillAmount);
    }
}
