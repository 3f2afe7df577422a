using System.Numerics;

using Elemancer.Engine.UI;

namespace Elemancer.Game.Menus;

/// <summary>
/// Lays out a panel of same-sized cells in a grid for the window it shows in: the column count (1 to a most) that
/// draws the cells largest, fewer columns on a tie; the grid and the panel sized to it; the canvas scaled so that the
/// panel fits the window with its margin round it. Sizes are the canvas's reference pixels.
/// </summary>
/// <param name="HeaderHeight">Above the cells (the title).</param>
/// <param name="FooterHeight">Below them.</param>
/// <param name="SideMargin">Beside them, on each side.</param>
/// <param name="ScreenMargin">Kept round the panel.</param>
internal readonly record struct PanelGrid(float HeaderHeight, float FooterHeight, float SideMargin, float ScreenMargin)
{
    /// <summary>Lays <paramref name="cells"/> cells out for <paramref name="screen"/>.</summary>
    public void Fit(GridLayoutGroup grid, RectTransform panel, CanvasScaler scaler, Vector2 screen, int cells, int mostColumns)
    {
        PanelGrid layout = this;
        int columns = Enumerable.Range(1, mostColumns).MaxBy(c => layout.Scale(screen, layout.PanelSize(grid, cells, c)));
        Vector2 size = PanelSize(grid, cells, columns);
        grid.ConstraintCount = columns;
        grid.GetComponent<RectTransform>()?.SizeDelta = size - new Vector2(2f * SideMargin, HeaderHeight + FooterHeight);
        grid.GetComponent<RectTransform>()?.AnchoredPosition = new Vector2(0f, -HeaderHeight);
        panel.SizeDelta = size;
        scaler.ReferenceResolution = size + new Vector2(2f * ScreenMargin);
    }

    /// <summary>The panel's size with <paramref name="cells"/> cells in <paramref name="columns"/> columns.</summary>
    Vector2 PanelSize(GridLayoutGroup grid, int cells, int columns)
    {
        int rows = (cells + columns - 1) / columns;
        Vector2 laid = new((columns * grid.CellSize.X) + ((columns - 1) * grid.Spacing.X), (rows * grid.CellSize.Y) + ((rows - 1) * grid.Spacing.Y));
        return laid + new Vector2(2f * SideMargin, HeaderHeight + FooterHeight);
    }

    /// <summary>How large a panel of <paramref name="size"/> is drawn in <paramref name="screen"/>, with its margin round it.</summary>
    float Scale(Vector2 screen, Vector2 size) =>
        MathF.Min(screen.X / (size.X + (2f * ScreenMargin)), screen.Y / (size.Y + (2f * ScreenMargin)));
}
