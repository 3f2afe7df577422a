using System.Numerics;

namespace Elemancer.Engine.UI;

/// <summary>
/// Where the frame statistics (F3) stand: a panel of <see cref="Lines"/> lines of text, sized by the window's shorter
/// side, in the first corner of the window (top right, bottom left, top left, bottom right) that no button a press
/// can reach shares a pixel with, so it never hides one; where the buttons leave no corner that free, the panel shrinks
/// until one is. It is drawn by the host over everything else.
/// </summary>
public static class StatsPanel
{
    /// <summary>Lines of figures the panel shows.</summary>
    public const int Lines = 7;

    /// <summary>Pixels between the panel and the window's edges.</summary>
    const float Margin = 8f;

    /// <summary>The text size in pixels for a window of <paramref name="window"/> pixels, where the panel need not give way.</summary>
    public static float TextSize(Vector2 window) => Math.Clamp(MathF.Min(window.X, window.Y) / 48f, SmallestText, 28f);

    /// <summary>The smallest text the panel shrinks to, to find a corner free of buttons.</summary>
    const float SmallestText = 9f;

    /// <summary>
    /// The panel's box in window pixels (y down) and its text size: in the first corner of <paramref name="window"/>
    /// free of buttons at <see cref="TextSize"/>, or else at the largest smaller size at which a corner is free, down to
    /// <see cref="SmallestText"/>; the top right corner at the smallest size when none is free even then.
    /// </summary>
    public static (PixelRect Box, float TextSize) Place(UiSystem ui, Vector2 window)
    {
        IReadOnlyList<Graphic> drawn = ui.CollectDrawList();
        for (float size = TextSize(window); ; size -= 1f)
        {
            bool last = size - 1f < SmallestText;
            var extent = new Vector2(size * 17f, (size * TextLayout.LineSpacing * Lines) + (size * 0.8f));
            float left = Margin, right = window.X - Margin - extent.X, top = Margin, bottom = window.Y - Margin - extent.Y;
            ReadOnlySpan<Vector2> corners = [new(right, top), new(left, bottom), new(left, top), new(right, bottom)];
            foreach (Vector2 corner in corners)
            {
                var box = new PixelRect(corner.X, corner.Y, extent.X, extent.Y);
                if (!CoversAButton(ui, drawn, box, window))
                {
                    return (box, size);
                }
            }

            if (last)
            {
                return (new PixelRect(right, top, extent.X, extent.Y), size);
            }
        }
    }

    /// <summary>Some button a press can reach at its centre shares pixels with <paramref name="box"/>; a backdrop over the whole window does not count.</summary>
    static bool CoversAButton(UiSystem ui, IReadOnlyList<Graphic> drawn, PixelRect box, Vector2 window)
    {
        for (int i = 0; i < drawn.Count; i++)
        {
            PixelRect r = drawn[i].ScreenRect;
            if (drawn[i].GetComponent<Button>() is { } button && r.Width > 0f && r.Height > 0f
                && (r.Width < window.X || r.Height < window.Y)
                && MathF.Min(r.Right, box.Right) > MathF.Max(r.X, box.X) && MathF.Min(r.Bottom, box.Bottom) > MathF.Max(r.Y, box.Y)
                && ui.Raycast(r.Center)?.SceneObject.GetComponentInParent<InteractiveWidget>() == button)
            {
                return true;
            }
        }

        return false;
    }
}
