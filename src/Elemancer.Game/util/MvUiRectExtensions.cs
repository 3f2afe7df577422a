using System.Numerics;

using Elemancer.Engine.UI;

namespace Elemancer.Game.Util;

/// <summary>Sets one side of a UI rectangle's offsets from its anchors, keeping the other coordinate.</summary>
public static class MvUiRectExtensions
{
    public static void SetLeft(this RectTransform rt, float left) => rt.OffsetMin = new Vector2(left, rt.OffsetMin.Y);

    public static void SetRight(this RectTransform rt, float right) => rt.OffsetMax = new Vector2(-right, rt.OffsetMax.Y);

    public static void SetTop(this RectTransform rt, float top) => rt.OffsetMax = new Vector2(rt.OffsetMax.X, -top);

    public static void SetBottom(this RectTransform rt, float bottom) => rt.OffsetMin = new Vector2(rt.OffsetMin.X, bottom);
}
