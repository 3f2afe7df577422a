using System.Numerics;

using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.UI;

/// <summary>The corner of a grid where the first cell goes.</summary>
public enum GridCorner
{
    /// <summary>The first cell at the top left.</summary>
    UpperLeft,
    /// <summary>The first cell at the top right.</summary>
    UpperRight,
    /// <summary>The first cell at the bottom left.</summary>
    LowerLeft,
    /// <summary>The first cell at the bottom right.</summary>
    LowerRight,
}

/// <summary>The direction a grid fills first.</summary>
public enum GridAxis
{
    /// <summary>Fill a row, then the next row.</summary>
    Horizontal,

    /// <summary>Fill a column, then the next column.</summary>
    Vertical,
}

/// <summary>How a grid decides its number of columns or rows.</summary>
public enum GridConstraint
{
    /// <summary>As many cells along the start axis as fit in the rectangle.</summary>
    Flexible,
    /// <summary><see cref="GridLayoutGroup.ConstraintCount"/> columns.</summary>
    FixedColumnCount,
    /// <summary><see cref="GridLayoutGroup.ConstraintCount"/> rows.</summary>
    FixedRowCount,
}

/// <summary>Space kept free inside a layout rectangle, in reference pixels.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom);

/// <summary>
/// Places its active children (those with a RectTransform), in order, in cells of <see cref="CellSize"/>.
/// It sets each child's anchors to its upper-left corner, its size to the cell size and its anchored position;
/// children keep their pivots. The grid is applied at every UI refresh (start of frame and the host's draw list).
/// </summary>
public sealed class GridLayoutGroup : Behaviour
{
    /// <summary>The size each child is given, in reference pixels.</summary>
    public Vector2 CellSize = new(100f, 100f);
    /// <summary>The gap between cells, across and down, in reference pixels.</summary>
    public Vector2 Spacing;
    /// <summary>Space kept free inside the grid's rectangle.</summary>
    public Padding Padding;
    /// <summary>The corner the first cell goes in.</summary>
    public GridCorner StartCorner = GridCorner.UpperLeft;
    /// <summary>Whether the grid fills rows or columns first.</summary>
    public GridAxis StartAxis = GridAxis.Horizontal;

    /// <summary>Where the block of cells sits inside the padded rectangle when it is smaller.</summary>
    public Alignment ChildAlignment = Alignment.UpperLeft;

    /// <summary>How the grid decides its number of columns or rows.</summary>
    public GridConstraint Constraint = GridConstraint.Flexible;

    /// <summary>The column or row count for the fixed constraints.</summary>
    public int ConstraintCount = 2;

    /// <summary>Positions the children now.</summary>
    public void Apply()
    {
        RectTransform? rect = GetComponent<RectTransform>();
        if (rect is null)
        {
            return;
        }

        IReadOnlyList<Transform> children = Transform.Children;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (IsLaidOut(children[i]))
            {
                n++;
            }
        }

        if (n == 0)
        {
            return;
        }

        Vector2 size = rect.Size;
        Vector2 inner = new(size.X - Padding.Left - Padding.Right, size.Y - Padding.Top - Padding.Bottom);
        (int cols, int rows) = GridShape(n, inner);
        bool horizontal = StartAxis == GridAxis.Horizontal;
        int usedCols = horizontal ? Math.Min(cols, n) : Ceil(n, rows);
        int usedRows = horizontal ? Ceil(n, cols) : Math.Min(rows, n);
        Vector2 step = CellSize + Spacing;
        Vector2 block = new((usedCols * step.X) - Spacing.X, (usedRows * step.Y) - Spacing.Y);
        float left = Padding.Left + ((inner.X - block.X) * ChildAlignment.Horizontal());
        float top = Padding.Top + ((inner.Y - block.Y) * ChildAlignment.Vertical());

        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!IsLaidOut(children[i]))
            {
                continue;
            }

            int col = horizontal ? index % cols : index / rows;
            int row = horizontal ? index / cols : index % rows;
            if (StartCorner is GridCorner.UpperRight or GridCorner.LowerRight)
            {
                col = usedCols - 1 - col;
            }

            if (StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight)
            {
                row = usedRows - 1 - row;
            }

            RectTransform child = children[i].SceneObject.GetComponent<RectTransform>()!;
            float x = left + (col * step.X);
            float y = top + (row * step.Y);
            child.AnchorMin = new Vector2(0f, 1f);
            child.AnchorMax = new Vector2(0f, 1f);
            child.SizeDelta = CellSize;
            child.AnchoredPosition = new Vector2(x + (CellSize.X * child.Pivot.X), -(y + (CellSize.Y * (1f - child.Pivot.Y))));
            index++;
        }
    }

    (int Cols, int Rows) GridShape(int n, Vector2 inner)
    {
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                int c = Math.Max(1, ConstraintCount);
                return (c, Ceil(n, c));
            case GridConstraint.FixedRowCount:
                int r = Math.Max(1, ConstraintCount);
                return (Ceil(n, r), r);
            default:
                if (StartAxis == GridAxis.Horizontal)
                {
                    int fitCols = Fit(inner.X, CellSize.X, Spacing.X);
                    return (fitCols, Ceil(n, fitCols));
                }

                int fitRows = Fit(inner.Y, CellSize.Y, Spacing.Y);
                return (Ceil(n, fitRows), fitRows);
        }
    }

    static bool IsLaidOut(Transform child) => child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<RectTransform>() is not null;

    static int Fit(float available, float cell, float spacing) =>
        cell + spacing <= 0f ? 1 : Math.Max(1, (int)MathF.Floor((available + spacing + 0.001f) / (cell + spacing)));

    static int Ceil(int n, int d) => (n + d - 1) / d;
}
