using System.Numerics;

using Elemancer.Engine.Tweening;

namespace Elemancer.Engine.UI;

/// <summary>
/// Tweens of UI widgets. Each one's kill key is the widget (<c>world.Tweens.Kill(image)</c>) and it dies with the
/// widget's object.
/// </summary>
public static class UiTweenExtensions
{
    /// <summary>Tweens an image's fill amount to <paramref name="amount"/> (0 to 1).</summary>
    public static Tween FillTo(this Image image, float amount, float duration) =>
        image.World.Tweens.To(image, image.SceneObject, () => image.FillAmount, v => image.FillAmount = v, amount, duration);

    /// <summary>Tweens the colour of an image or a text.</summary>
    public static Tween ColorTo(this Graphic graphic, Color color, float duration) =>
        graphic.World.Tweens.To(graphic, graphic.SceneObject, () => graphic.Color, c => graphic.Color = c, color, duration);

    /// <summary>Tweens a canvas group's alpha to <paramref name="alpha"/>.</summary>
    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration) =>
        group.World.Tweens.To(group, group.SceneObject, () => group.Alpha, a => group.Alpha = a, alpha, duration);

    /// <summary>Tweens a rectangle's anchored position to <paramref name="position"/>.</summary>
    public static Tween AnchorPosTo(this RectTransform rect, Vector2 position, float duration) =>
        rect.World.Tweens.To(rect, rect.SceneObject, () => rect.AnchoredPosition, p => rect.AnchoredPosition = p, position, duration);
}
