/*
 * Checks where rectangles land on screen, in pixels with y running down from the top, while
 * anchors, offsets and positions use y up. UiFixture's default screen is the 1248 x 2688
 * reference, where one canvas unit is one pixel, so most expected values can be worked out
 * directly. The tests cover canvas scaling, anchors and pivots, inherited scale, relayout after a
 * change, the interface scale and grids. Rectangles are read straight from ScreenRect, but the
 * grid tests step a frame first so that the group can place its children.
 */
using System.Numerics;

using Elemancer.Engine.UI;

namespace Elemancer.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The three setups cover a size that comes from the parent, a pivot on the anchored corner,
    /// and a pivot that differs from the anchor.
    /// </summary>
    public enum Setup
    {
        StretchWithMargins,
        TopRightCorner,
        CentreWithLowerLeftPivot,
    }

    /// <summary>
    /// The reference screen (scale 1), a slimmer portrait one (the width binds), a wider portrait one and a landscape one
    /// (the height binds): the whole reference fits in each.
    /// </summary>
    public static TheoryData<int, int, Setup, float, float, float, float> Placements => new()
    {
        { 1248, 2688, Setup.StretchWithMargins, 10f, 40f, 1208f, 2628f },
        { 1248, 2688, Setup.TopRightCorner, 1028f, 30f, 200f, 100f },
        { 1248, 2688, Setup.CentreWithLowerLeftPivot, 624f, 1294f, 100f, 50f },
        { 1080, 2340, Setup.StretchWithMargins, 8.654f, 34.615f, 1045.385f, 2288.077f },
        { 1080, 2340, Setup.TopRightCorner, 889.615f, 25.962f, 173.077f, 86.538f },
        { 1080, 2340, Setup.CentreWithLowerLeftPivot, 540f, 1126.731f, 86.538f, 43.269f },
        { 720, 1280, Setup.StretchWithMargins, 4.762f, 19.048f, 700.952f, 1251.429f },
        { 720, 1280, Setup.TopRightCorner, 615.238f, 14.286f, 95.238f, 47.619f },
        { 720, 1280, Setup.CentreWithLowerLeftPivot, 360f, 616.19f, 47.619f, 23.81f },
        { 1920, 1080, Setup.StretchWithMargins, 4.018f, 16.071f, 1903.929f, 1055.893f },
        { 1920, 1080, Setup.TopRightCorner, 1831.607f, 12.054f, 80.357f, 40.179f },
        { 1920, 1080, Setup.CentreWithLowerLeftPivot, 960f, 519.911f, 40.179f, 20.089f },
    };

    /// <summary>
    /// The scale is the smaller of width / 1248 and height / 2688. For 1080 x 2340 that is
    /// min(0.8654, 0.8705) = 0.8654, so a left margin of 10 becomes 8.654 pixels. For 720 x 1280 it
    /// is min(0.5769, 0.4762) = 0.4762, and the canvas is then wider than the reference in its own
    /// units.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Scaler_and_anchors_place_the_widget(int width, int height, Setup setup, float x, float y, float w, float h)
    {
        var ui = new UiFixture(width, height);
        RectTransform r = ui.World.Input.Ui.CreateObject("Widget", ui.Canvas.Transform);
        switch (setup)
        {
            case Setup.StretchWithMargins:
                r.SetAnchors(Vector2.Zero, Vector2.One);
                // OffsetMin is the left and bottom margin, OffsetMax the right and top one,
                // negative to go inwards. At scale 1 this gives x = 10, y = 40 from the top, width
                // 1248 - 10 - 30 = 1208 and height 2688 - 20 - 40 = 2628.
                r.OffsetMin = new Vector2(10f, 20f);
                r.OffsetMax = new Vector2(-30f, -40f);
                break;
            case Setup.TopRightCorner:
                r.SetAnchors(Vector2.One, Vector2.One);
                // With the pivot in the top right corner, the position is the gap from that
                // corner: the left edge is 1248 - 20 - 200 = 1028 and the top is 30.
                r.Pivot = Vector2.One;
                r.AnchoredPosition = new Vector2(-20f, -30f);
                r.SizeDelta = new Vector2(200f, 100f);
                break;
            case Setup.CentreWithLowerLeftPivot:
                // The anchors are left at their default, the centre. The lower left corner sits
                // there, at (624, 1344), so the top is 1344 - 50 = 1294.
                r.Pivot = Vector2.Zero;
                r.SizeDelta = new Vector2(100f, 50f);
                break;
        }

        UiFixture.AssertNear(new PixelRect(x, y, w, h), r.ScreenRect);
    }

    [Fact]
    public void Offsets_and_anchored_position_describe_the_same_rectangle()
    {
        var ui = new UiFixture();
        RectTransform r = ui.Rect("W", null, new Vector2(0.25f, 0.75f), new Vector2(30f, -10f), new Vector2(200f, 80f));
        r.Pivot = new Vector2(0.25f, 0.5f);
        // OffsetMin is the position less pivot times size: 30 - 0.25 * 200 = -20 and -10 - 0.5 *
        // 80 = -50. OffsetMax adds the size to that.
        Assert.Equal(new Vector2(-20f, -50f), r.OffsetMin);
        Assert.Equal(new Vector2(180f, 30f), r.OffsetMax);

        PixelRect before = r.ScreenRect;
        // Writing an offset back unchanged must not move the rectangle; the comparison with before
        // would show a drift.
        r.OffsetMin = r.OffsetMin;
        // Moving the right edge by 100 widens the rectangle from 200 to 300 and leaves its left
        // edge in place, although the pivot is not on that edge.
        r.OffsetMax = new Vector2(280f, 30f);
        Assert.Equal(new Vector2(300f, 80f), r.SizeDelta);
        UiFixture.AssertNear(before with { Width = 300f }, r.ScreenRect);
    }

    [Fact]
    public void Scale_applies_about_the_pivot_and_carries_to_children()
    {
        var ui = new UiFixture();
        RectTransform panel = ui.Rect("Panel", null, new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 100f));
        RectTransform corner = ui.Rect("Corner", panel.Transform, Vector2.Zero, Vector2.Zero, new Vector2(20f, 10f));
        panel.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        // The pivot is the panel's centre, so doubling 200 x 100 grows it evenly around (624,
        // 1344).
        UiFixture.AssertNear(new PixelRect(624f - 200f, 1344f - 100f, 400f, 200f), panel.ScreenRect);
        // The child hangs on the panel's lower left corner, which the scale has moved to (424,
        // 1444), and its own 20 x 10 is doubled as well.
        UiFixture.AssertNear(new PixelRect(424f, 1444f - 20f, 40f, 20f), corner.ScreenRect);
        Assert.Equal(new Vector2(2f), corner.ScreenScale);
    }

    [Fact]
    public void Cached_layout_follows_value_screen_and_parent_changes()
    {
        var ui = new UiFixture();
        RectTransform left = ui.Rect("Left", null, Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        RectTransform right = ui.Rect("Right", null, Vector2.One, Vector2.Zero, new Vector2(100f, 100f));
        RectTransform child = ui.Rect("Child", left.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 10f));
        // Reading the child's rectangle before each change gives a cached layout the chance to go
        // stale, so the reads between the steps are part of the test. The child is centred in a
        // 100 x 100 square at the bottom left: y = 2688 - 50.
        Assert.Equal(new Vector2(50f, 2638f), child.ScreenRect.Center);

        // Only the parent moves, so the child's layout has to be renewed through it.
        left.AnchoredPosition = new Vector2(100f, 0f);
        Assert.Equal(new Vector2(150f, 2638f), child.ScreenRect.Center);

        // Half the reference in both directions gives scale 0.5, so (150, 2638) becomes (75,
        // 1319).
        ui.World.Input.SetScreenSize(624, 1344);
        Assert.Equal(new Vector2(75f, 1319f), child.ScreenRect.Center);

        // Without keeping the world pose, the child's anchors and offsets are applied to the new
        // parent, a 50 pixel square at the top right: 624 - 25 = 599 and 25.
        child.Transform.SetParent(right.Transform, keepWorldPose: false);
        Assert.Equal(new Vector2(599f, 25f), child.ScreenRect.Center);
    }

    /// <summary>
    /// The last four rows hold values that cannot serve as a scale; the property then reads 1 and
    /// not the value given.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 1.25f)]
    [InlineData(0.8f, 0.8f)]
    [InlineData(0f, 1f)]
    [InlineData(-2f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void The_interface_scale_multiplies_every_scaled_canvas_and_a_layout_already_made(float set, float applied)
    {
        var ui = new UiFixture(624, 1344);
        RectTransform second = ui.NewCanvas("Second", 1);
        RectTransform a = ui.Rect("A", null, Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        RectTransform b = ui.Rect("B", second.Transform, Vector2.One, Vector2.Zero, new Vector2(100f, 40f));
        // This reads a layout on the second canvas before the scale changes, so the later check
        // covers one already made. At 624 x 1344 the canvas scale is 0.5, which makes it 50 x 20
        // pixels.
        PixelRect before = b.ScreenRect;
        Assert.Equal(new Vector2(50f), a.ScreenRect.Size);

        ui.World.Input.Ui.InterfaceScale = set;

        Assert.Equal(applied, ui.World.Input.Ui.InterfaceScale);
        UiFixture.AssertNear(new PixelRect(0f, 1344f - (50f * applied), 50f * applied, 50f * applied), a.ScreenRect);
        // The rectangle grows from its anchored corner: at 1.25 the width is 62.5 and the left
        // edge 624 - 62.5 = 561.5, with the top still at 0.
        UiFixture.AssertNear(new PixelRect(624f - (before.Width * applied), 0f, before.Width * applied, before.Height * applied), b.ScreenRect);
        Assert.Equal(0.5f * applied, ui.Canvas.SceneObject.GetComponent<Canvas>()!.ScaleFactor, 0.0001f);
    }

    public static TheoryData<GridCorner, int, float, float> Corners => new()
    {
        // 5 cells of 100 x 50, 2 columns, spacing 10 x 20, padding left 5 / top 7, in a 400 x 400 panel whose
        // top-left corner is at the screen's (0, 0). Cell index -> expected top-left of that child.
        { GridCorner.UpperLeft, 0, 5f, 7f },
        { GridCorner.UpperLeft, 3, 115f, 77f },
        { GridCorner.UpperLeft, 4, 5f, 147f },
        { GridCorner.UpperRight, 0, 115f, 7f },
        { GridCorner.LowerLeft, 0, 5f, 147f },
        { GridCorner.LowerRight, 4, 115f, 7f },
    };

    /// <summary>
    /// The start corner mirrors columns and rows within the block of 2 columns and 3 rows. Child 4
    /// is in column 0, row 2; from LowerRight that becomes column 1, row 0, so x = 5 + 100 + 10 =
    /// 115 and y = 7.
    /// </summary>
    [Theory]
    [MemberData(nameof(Corners))]
    public void Grid_places_active_children_in_cells(GridCorner corner, int index, float x, float y)
    {
        var ui = new UiFixture();
        RectTransform panel = ui.Rect("Grid", null, new Vector2(0f, 1f), Vector2.Zero, new Vector2(400f, 400f));
        var grid = panel.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100f, 50f);
        grid.Spacing = new Vector2(10f, 20f);
        grid.Padding = new Padding(5f, 0f, 7f, 0f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.StartCorner = corner;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 6; i++)
        {
            RectTransform cell = ui.World.Input.Ui.CreateObject("Cell" + i, panel.Transform);
            // An off-centre pivot shows that a cell's place depends on its edges and not on the
            // child's pivot.
            cell.Pivot = new Vector2(0.3f, 0.8f);
            cells.Add(cell);
        }

        // Six children less this one make the five cells expected. Taking it off the list too
        // keeps index equal to the cell number, so Cell2 fills cell 1 and no gap is left.
        cells[1].SceneObject.SetActive(false);
        cells.RemoveAt(1);
        ui.Test.Step();

        UiFixture.AssertNear(new PixelRect(x, y, 100f, 50f), cells[index].ScreenRect);
    }

    [Fact]
    public void Flexible_grid_fits_columns_and_centres_the_block()
    {
        var ui = new UiFixture();
        // No constraint is set on this grid, so the number of columns comes from the width; a
        // fourth column would need 460 of the 350 available.
        RectTransform panel = ui.Rect("Grid", null, new Vector2(0f, 1f), Vector2.Zero, new Vector2(350f, 300f));
        var grid = panel.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100f, 100f);
        grid.Spacing = new Vector2(20f, 0f);
        grid.ChildAlignment = Alignment.MiddleCenter;
        for (int i = 0; i < 4; i++)
        {
            ui.World.Input.Ui.CreateObject("Cell" + i, panel.Transform);
        }

        ui.Test.Step();

        // 3 columns fit (3 * 100 + 2 * 20 = 340 <= 350); two rows of 100 centred in 300: top at 50.
        var cells = panel.Transform.Children;
        // The 10 units left over beside the 340 wide block are split evenly, hence x = 5.
        UiFixture.AssertNear(new PixelRect(5f, 50f, 100f, 100f), cells[0].SceneObject.GetComponent<RectTransform>()!.ScreenRect);
        UiFixture.AssertNear(new PixelRect(245f, 50f, 100f, 100f), cells[2].SceneObject.GetComponent<RectTransform>()!.ScreenRect);
        // The fourth cell starts the second row at the block's left edge; a row that is not full
        // is not centred by itself.
        UiFixture.AssertNear(new PixelRect(5f, 150f, 100f, 100f), cells[3].SceneObject.GetComponent<RectTransform>()!.ScreenRect);
    }
}
