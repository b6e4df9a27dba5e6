/*
 * Checks the sizes and places that rows, fitted columns and grids give their children, against
 * numbers worked out by hand. Each test builds a small tree under a fresh UiScene, steps one frame
 * and compares world rectangles; the last calls LayoutRebuilder instead of stepping. World y grows
 * upward from the bottom of a screen 720 high, so an element hanging from the top is expected at
 * 720 less its lower edge's depth.
 */
using System.Numerics;
using static Korvane.Engine.Tests.UI.RectTransformTests;

namespace Korvane.Engine.Tests.UI;

public sealed class LayoutTests
{
    private static LayoutElement Sized(RectTransform parent, string name, float min, float preferred, float flexible)
    {
        var e = RectTransform.Create(name, parent).SceneObject.AddComponent<LayoutElement>();
        e.MinWidth = min;
        e.PreferredWidth = preferred;
        e.FlexibleWidth = flexible;
        return e;
    }

    [Theory]
    // width, expected A (inset, width), expected B (inset, width)
    [InlineData(100f, 10f, 40f, 60f, 60f)] // below the minimum: minimum sizes, overflowing
    [InlineData(170f, 10f, 60f, 80f, 80f)] // halfway from minimum to preferred
    [InlineData(300f, 10f, 80f, 100f, 190f)] // preferred, and the surplus to the flexible child
    public void A_row_shares_its_width_by_minimum_preferred_and_flexible_sizes(float width, float aInset, float aWidth, float bInset, float bWidth)
    {
        var ui = new UiScene();
        var row = UiScene.Box("row", ui.Root, 0, 0, width, 100);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // Padding and spacing take 30 of the width. Of 170, 140 remain: halfway between the
        // minimum total of 100 and the preferred 180, so A gets 60 and B 80. Of 300, 270 remain,
        // and the 90 above the preferred total go to B.
        group.Padding = new RectOffset(10, 10, 5, 5);
        group.Spacing = 10;
        group.ControlChildWidth = group.ControlChildHeight = true;
        group.ForceExpandHeight = true;
        var a = Sized(row, "A", 40, 80, 0);
        // Only the widest case has a surplus, so only there is B made flexible.
        var b = Sized(row, "B", 60, 100, width > 200 ? 1 : 0);
        ui.Host.Step();

        AssertRect(new UIRect(aInset, 5, aWidth, 90), a.RectTransform().WorldRect, "A");
        AssertRect(new UIRect(bInset, 5, bWidth, 90), b.RectTransform().WorldRect, "B");
    }

    [Fact]
    public void A_fitted_column_gets_the_height_of_wrapped_text_at_the_width_it_was_given()
    {
        var ui = new UiScene();
        var column = RectTransform.Create("column", ui.Root);
        column.AnchorMin = column.AnchorMax = new Vector2(0, 1);
        column.Pivot = new Vector2(0, 1);
        // The width of 150 stays as given; the height of 10 is a placeholder that the fitter
        // overwrites.
        column.SizeDelta = new Vector2(150, 10);
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 4;
        group.ControlChildWidth = group.ControlChildHeight = true;
        group.ForceExpandWidth = true;
        column.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var label = RectTransform.Create("text", column).SceneObject.AddComponent<Label>();
        label.FontSize = 20; // 10 units a letter, 6 a space, 25 a line
        label.Text = "aaaa bbbb cccc dddd";
        var footer = RectTransform.Create("footer", column).SceneObject.AddComponent<LayoutElement>();
        footer.PreferredHeight = 30;
        ui.Host.Step();

        // Three words take 132 and a fourth would make 178, more than 150, so the text has two
        // lines. The column is then 50 + 4 + 30 = 84 high.
        Assert.Equal(2, label.Runs.Count);
        AssertRect(new UIRect(0, 720 - 84, 150, 84), column.WorldRect, "column");
        AssertRect(new UIRect(0, 720 - 50, 150, 50), label.RectTransform.WorldRect, "text");
        AssertRect(new UIRect(0, 720 - 84, 150, 30), footer.RectTransform().WorldRect, "footer");

        // Seven words break three, three and one: 75 + 4 + 30 = 109. The height has to follow the
        // wrapping at the column's width.
        label.Text = "aaaa bbbb cccc dddd eeee ffff gggg";
        ui.Host.Step();
        AssertRect(new UIRect(0, 720 - 109, 150, 109), column.WorldRect, "column after the text grew to three lines");
    }

    [Fact]
    public void A_flexible_grid_fills_rows_by_the_columns_that_fit_and_fits_its_height()
    {
        var ui = new UiScene();
        var grid = RectTransform.Create("grid", ui.Root);
        grid.AnchorMin = grid.AnchorMax = new Vector2(0, 1);
        grid.Pivot = new Vector2(0, 1);
        // Three columns need 3 * 100 + 2 * 10 = 320 and a fourth would need 430.
        grid.SizeDelta = new Vector2(335, 0);
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100, 50);
        layout.Spacing = new Vector2(10, 10);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        grid.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = new List<RectTransform>();
        for (var i = 0; i < 8; i++)
            cells.Add(RectTransform.Create($"cell{i}", grid));
        cells[2].SceneObject.SetActive(false);
        ui.Host.Step();

        // Seven active cells make three rows: 3 * 50 + 2 * 10 = 170.
        Assert.Equal(170f, grid.Size.Y, 3);
        // Three columns of 320 centred in 335; the inactive cell takes no place.
        AssertRect(new UIRect(7.5f + 110, 720 - 110, 100, 50), cells[5].WorldRect, "second row, middle");
        // The last cell is alone in its row yet starts at the left of the centred block: alignment
        // moves the block, not each row.
        AssertRect(new UIRect(7.5f, 720 - 170, 100, 50), cells[7].WorldRect, "third row");
    }

    [Fact]
    public void Rebuild_lays_out_at_once_without_a_frame()
    {
        var ui = new UiScene();
        // Starts narrower than its children's 70 + 30, so the final width of 100 can only come
        // from the rebuild.
        var row = UiScene.Box("row", ui.Root, 0, 0, 10, 40);
        row.SceneObject.AddComponent<HorizontalLayoutGroup>().ControlChildWidth = true;
        row.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        Sized(row, "A", 0, 70, 0);
        Sized(row, "B", 0, 30, 0);

        LayoutRebuilder.Rebuild(row);

        Assert.Equal(100f, row.Size.X, 3);
    }
}

internal static class LayoutTestExtensions
{
    /// <summary>
    /// Leads from any component to the rectangle on its object. The ! only silences the compiler:
    /// an object without one yields null, and the test fails where that is used.
    /// </summary>
    public static RectTransform RectTransform(this Component c) => c.SceneObject.GetComponent<RectTransform>()!;
}
