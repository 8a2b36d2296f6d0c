/*
 * Checks where grid and vertical layout groups put their children, by building small trees of
 * rects and comparing their screen rects. Layout is settled once the scene's Build returns, so
 * rects are read right after it, while a later change to the hierarchy needs a Step first. The
 * canvas runs at scale 1 here, so layout units are pixels, with y counted down from the top left.
 * The rect comparison is shared with RectLayoutTests.
 */
using System.Numerics;
using Tintsmith.Engine.UI;

namespace Tintsmith.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// The index counts active cells only, since the inactive one never enters the list. Each
    /// column adds 110 and each row 55 to the padding (8, 4): index 5 is column 2, row 1, at (228,
    /// 59).
    /// </summary>
    [Theory]
    [InlineData(0, 8, 4)]
    [InlineData(1, 118, 4)]
    [InlineData(2, 228, 4)]
    [InlineData(3, 8, 59)]
    [InlineData(5, 228, 59)]
    [InlineData(6, 8, 114)]
    public void Grid_places_cells_from_the_upper_left_row_by_row(int index, float x, float y)
    {
        using var ui = new UIScene();
        var cells = new List<RectTransform>();
        GridLayoutGroup grid = null;
        ui.Build(root =>
        {
            var rt = UIFactory.CreateRect(root, "Grid").Place(Anchors.TopLeft, 0, 0, 400, 100);
            grid = rt.gameObject.AddComponent<GridLayoutGroup>();
            grid.cellSize = new Vector2(100, 50);
            grid.spacing = new Vector2(10, 5);
            grid.padding = new RectOffset(8, 0, 4, 6);
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            grid.constraintCount = 3;
            // Replaces the height of 100 given above with that of the rows, 170.
            grid.fitContentHeight = true;
            for (int i = 0; i < 8; i++)
            {
                var c = UIFactory.CreateRect(rt.transform, "Cell" + i);
                // An inactive cell leaves no gap.
                if (i == 2) c.gameObject.SetActive(false);
                else cells.Add(c);
            }
        });

        var r = cells[index].screenRect;
        RectLayoutTests.AssertRect(new Rect(x, y, 100, 50), r);
        // 7 active cells: 3 rows.
        Assert.Equal(4 + 6 + 3 * 50 + 2 * 5, grid.rectTransform.rect.height, 2);
    }

    [Fact]
    public void Flexible_grid_fits_as_many_columns_as_the_width_allows()
    {
        using var ui = new UIScene();
        var cells = new List<RectTransform>();
        ui.Build(root =>
        {
            var rt = UIFactory.CreateRect(root, "Grid").Place(Anchors.TopLeft, 0, 0, 330, 300);
            var grid = rt.gameObject.AddComponent<GridLayoutGroup>();
            grid.cellSize = new Vector2(100, 100);
            grid.spacing = new Vector2(10, 10);
            // Three columns need 3 * 100 + 2 * 10 = 320 of the 330 px, a fourth would need 430, so
            // the fourth cell starts a new row.
            grid.constraint = GridLayoutGroup.Constraint.Flexible;
            for (int i = 0; i < 4; i++) cells.Add(UIFactory.CreateRect(rt.transform, "Cell" + i));
        });
        Assert.Equal(new Vector2(220, 0), cells[2].screenRect.min);
        Assert.Equal(new Vector2(0, 110), cells[3].screenRect.min);
    }

    [Fact]
    public void Vertical_group_stacks_by_height_controls_width_and_skips_inactive()
    {
        using var ui = new UIScene();
        var rows = new List<RectTransform>();
        VerticalLayoutGroup group = null;
        ui.Build(root =>
        {
            var rt = UIFactory.CreateRect(root, "List").Place(Anchors.TopLeft, 50, -50, 300, 10);
            group = rt.gameObject.AddComponent<VerticalLayoutGroup>();
            group.spacing = 5;
            group.padding = RectOffset.All(10);
            group.fitContentHeight = true;
            foreach (var h in new float[] { 30, 40, 50 })
                rows.Add(UIFactory.CreateRect(rt.transform, "Row" + h).SetSize(77, h));
            rows[1].gameObject.SetActive(false);
        });

        RectLayoutTests.AssertRect(new Rect(60, 60, 280, 30), rows[0].screenRect);
        RectLayoutTests.AssertRect(new Rect(60, 95, 280, 50), rows[2].screenRect);
        Assert.Equal(10 + 30 + 5 + 50 + 10, group.rectTransform.rect.height, 2);

        rows[1].gameObject.SetActive(true);
        // The activated row takes its place in the next frame and pushes the last one from 95 to
        // 95 + 40 + 5 = 140.
        ui.Step();
        RectLayoutTests.AssertRect(new Rect(60, 95, 280, 40), rows[1].screenRect);
        RectLayoutTests.AssertRect(new Rect(60, 140, 280, 50), rows[2].screenRect);
    }

    [Fact]
    public void Vertical_group_can_centre_children_that_keep_their_own_width()
    {
        using var ui = new UIScene();
        var rows = new List<RectTransform>();
        ui.Build(root =>
        {
            var rt = UIFactory.CreateRect(root, "Panel").Place(Anchors.TopLeft, 0, 0, 400, 10);
            var group = rt.gameObject.AddComponent<VerticalLayoutGroup>();
            group.padding = new RectOffset(20, 0, 10, 10);
            group.spacing = 4;
            group.childControlWidth = false;
            group.centerChildren = true;
            rows.Add(UIFactory.CreateRect(rt.transform, "Wide").SetSize(380, 30));
            rows.Add(UIFactory.CreateRect(rt.transform, "Narrow").SetSize(100, 40));
        });

        // Centring is within the padded width, 400 - 20 = 380. The wide row fills it, and the
        // narrow one starts at 20 + (380 - 100) / 2 = 160.
        RectLayoutTests.AssertRect(new Rect(20, 10, 380, 30), rows[0].screenRect);
        RectLayoutTests.AssertRect(new Rect(160, 44, 100, 40), rows[1].screenRect);
    }
}
