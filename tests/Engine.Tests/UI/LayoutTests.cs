/*
 * Checks where the UI layout components put their children and how large they make them. Each test
 * builds a small tree in a UITestScene, sets the layout properties, steps the host so that the
 * layout pass runs, and then reads the resulting rectangles. Nothing may be read before that step,
 * since the sizes given at creation are often meant to be replaced. The column tests share a
 * builder and two edge helpers. Expected numbers are worked out by hand in the parent's space,
 * where y grows upwards, so later rows have smaller values.
 */
using System.Numerics;
using Corvanth.Engine.UI;

namespace Corvanth.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Runs setup before any child exists and steps the host once at the end, so callers get a
    /// finished layout. Each child's preferred size equals its rect size, so the row heights stay
    /// the same whether or not the group controls them, as long as nothing expands.
    /// </summary>
    private static (UITestScene Scene, RectTransform Group) Column(Action<VerticalLayoutGroup> setup, params float[] heights)
    {
        var scene = new UITestScene();
        RectTransform group = UITestScene.Rect(scene.Root, "Group", new Vector2(300f, 400f));
        var layout = group.GameObject.AddComponent<VerticalLayoutGroup>();
        setup(layout);
        for (int i = 0; i < heights.Length; i++)
        {
            RectTransform child = UITestScene.Rect(group, "Child" + i, new Vector2(100f, heights[i]));
            var element = child.GameObject.AddComponent<LayoutElement>();
            element.PreferredHeight = heights[i];
            element.PreferredWidth = 100f;
        }
        scene.Host.Step();
        return (scene, group);
    }

    /// <summary>
    /// Rect is relative to the child's own pivot, so adding LocalPosition turns its edge into a
    /// coordinate in the parent's space, whatever the pivot is.
    /// </summary>
    private static float Top(RectTransform child) => child.LocalPosition.Y + child.Rect.YMax;
    private static float Left(RectTransform child) => child.LocalPosition.X + child.Rect.XMin;

    // Rows of 40, 60 and 20 in a 300 x 400 column (top at 200, left at -150).
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0, 10f, false, 200f, 150f, 80f, -150f, 100f)]
    [InlineData(TextAnchor.UpperCenter, 0, 0, 0f, false, 200f, 160f, 100f, -50f, 100f)]
    [InlineData(TextAnchor.LowerRight, 0, 0, 0f, false, -80f, -120f, -180f, 50f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, 0, 0, 0f, false, 60f, 20f, -40f, -50f, 100f)]
    [InlineData(TextAnchor.UpperLeft, 15, 20, 5f, false, 180f, 135f, 70f, -135f, 100f)]
    [InlineData(TextAnchor.UpperLeft, 10, 0, 0f, true, 200f, 160f, 100f, -140f, 280f)]
    public void A_column_places_children_by_padding_spacing_and_alignment(
        TextAnchor alignment, int padLeftRight, int padTop, float spacing, bool controlWidth, float top0, float top1, float top2, float left, float width)
    {
        // The rows total 120, which leaves 280 free without spacing. LowerRight pushes all of it
        // above the first row, 200 - 280 = -80, and MiddleCenter half of it, 200 - 140 = 60. With
        // padding 15 and 20 and spacing 5 the tops are 200 - 20 = 180, then 180 - 40 - 5 = 135,
        // then 135 - 60 - 5 = 70.
        var (_, group) = Column(l =>
        {
            l.ChildAlignment = alignment;
            l.Padding = new RectOffset(padLeftRight, padLeftRight, padTop, 0);
            l.Spacing = spacing;
            l.ChildControlWidth = controlWidth;
            l.ChildControlHeight = true;
            // Tied to width control so that only the last case stretches its children: 300 less 10
            // of padding on each side gives 280, starting at -150 + 10 = -140. The other cases
            // keep the preferred width of 100.
            l.ChildForceExpandWidth = controlWidth;
            l.ChildForceExpandHeight = false;
        }, 40f, 60f, 20f);
        var c0 = (RectTransform)group.GetChild(0);
        Assert.Equal(top0, Top(c0), 2);
        Assert.Equal(top1, Top((RectTransform)group.GetChild(1)), 2);
        Assert.Equal(top2, Top((RectTransform)group.GetChild(2)), 2);
        Assert.Equal(left, Left(c0), 2);
        Assert.Equal(width, c0.Rect.Width, 2);
    }

    [Fact]
    public void Force_expand_shares_the_free_height_and_flexible_children_take_their_part()
    {
        var (_, group) = Column(l =>
        {
            // Spacing and padding are not set here, and the expected heights only add up to 400 if
            // both default to zero.
            l.ChildControlHeight = true;
            l.ChildForceExpandHeight = true;
        }, 40f, 60f);
        // 400 - 100 preferred = 300 free, shared equally by two expanding children.
        Assert.Equal(190f, ((RectTransform)group.GetChild(0)).Rect.Height, 2);
        // Each child adds half of the free 300 to its own preferred height: 40 + 150 = 190 and 60
        // + 150 = 210. The heights therefore stay unequal.
        Assert.Equal(210f, ((RectTransform)group.GetChild(1)).Rect.Height, 2);
    }

    [Fact]
    public void A_fitted_column_of_texts_takes_the_height_of_its_content_and_leaves_inactive_children_out()
    {
        var scene = new UITestScene();
        // The starting height of 10 is far too small for the content, so a correct height at the
        // end can only come from the fitter.
        RectTransform content = UITestScene.Rect(scene.Root, "Content", new Vector2(300f, 10f));
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(15, 15, 10, 10);
        layout.Spacing = 4f;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Text a = UIFactory.CreateText(content, "A", "One line", 20f);
        Text b = UIFactory.CreateText(content, "B", "A much longer text that has to wrap over several lines in a 270 wide box", 20f);
        RectTransform hidden = UITestScene.Rect(content, "Hidden", new Vector2(10f, 500f));
        // As tall as 500 so that counting this child by mistake could not be missed in the sums
        // below.
        hidden.GameObject.AddComponent<LayoutElement>().PreferredHeight = 500f;
        hidden.GameObject.SetActive(false);
        scene.Host.Step();

        // Heights are compared with the font's own line height instead of a fixed number, so the
        // test holds for any font metrics.
        float lineHeight = a.Face.LineHeightFor(20f);
        // The 300 wide content less 15 of padding on both sides. The wrapping, and with it the
        // height of the second text, depends on this width being settled first.
        Assert.Equal(270f, b.RectTransform.Rect.Width, 2);
        Assert.Equal(lineHeight, a.RectTransform.Rect.Height, 2);
        Assert.True(b.Layout.Lines.Count >= 2, "the long text should wrap");
        Assert.Equal(b.Layout.Lines.Count * lineHeight, b.RectTransform.Rect.Height, 2);
        // Top padding, two texts with one gap, bottom padding. The inactive child must add neither
        // its height nor a second gap of 4.
        Assert.Equal(10f + lineHeight + 4f + b.RectTransform.Rect.Height + 10f, content.Rect.Height, 2);

        // Showing the hidden child rebuilds the layout on the next frame.
        hidden.GameObject.SetActive(true);
        scene.Host.Step();
        // Compared with the sum above, the shown child adds its 500 and one more gap of 4.
        Assert.Equal(10f + lineHeight + 4f + b.RectTransform.Rect.Height + 4f + 500f + 10f, content.Rect.Height, 2);
    }

    [Fact]
    public void A_row_with_a_fitter_is_as_wide_as_its_children_and_spacing()
    {
        var scene = new UITestScene();
        RectTransform row = UITestScene.Rect(scene.Root, "Row", new Vector2(10f, 50f));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10f;
        layout.Padding = new RectOffset(5, 5, 0, 0);
        // With width control off, the children keep their rect widths of 40, 50 and 60. They carry
        // no LayoutElement, so these widths are what the fitter has to add up, giving 180 with
        // gaps and padding.
        layout.ChildControlWidth = false;
        layout.ChildForceExpandWidth = false;
        row.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) UITestScene.Rect(row, "C" + i, new Vector2(40f + i * 10f, 20f));
        scene.Host.Step();
        Assert.Equal(5f + 40f + 10f + 50f + 10f + 60f + 5f, row.Rect.Width, 2);
        // Measured from the row's own left edge because the fitter has just changed the width and
        // moved that edge.
        Assert.Equal(row.Rect.XMin + 5f + 40f + 10f, Left((RectTransform)row.GetChild(1)), 2);
    }

    [Fact]
    public void A_grid_fills_rows_of_cells_from_the_top_left()
    {
        var scene = new UITestScene();
        RectTransform grid = UITestScene.Rect(scene.Root, "Grid", new Vector2(230f, 400f));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(70f, 50f);
        layout.Spacing = new Vector2(10f, 5f);
        for (int i = 0; i < 5; i++) UITestScene.Rect(grid, "Cell" + i, new Vector2(1f, 1f));
        scene.Host.Step();
        // Three columns fit in 230 (70 + 10 + 70 + 10 + 70).
        var cell4 = (RectTransform)grid.GetChild(4);
        // The children were made 1 x 1, so this size can only come from CellSize.
        Assert.Equal(new Vector2(70f, 50f), cell4.Rect.Size);
        // Index 4 with three columns is the second row, second column. Its left edge is one cell
        // and gap in, 70 + 10 = 80, and its top is one cell and gap down, 50 + 5 = 55.
        Assert.Equal(-115f + 80f, Left(cell4), 2);
        Assert.Equal(200f - 55f, Top(cell4), 2);
    }

    [Theory]
    [InlineData(GridAxis.Horizontal)]
    [InlineData(GridAxis.Vertical)]
    public void An_empty_grid_lays_out_without_failing_and_takes_its_first_cell_later(GridAxis axis)
    {
        var scene = new UITestScene();
        RectTransform grid = UITestScene.Rect(scene.Root, "Grid", new Vector2(230f, 400f));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(70f, 50f);
        layout.StartAxis = axis;
        // Opened before the first step so that errors from both the empty pass and the pass with
        // one cell are caught.
        using var log = new LogCapture();
        scene.Host.Step();
        UITestScene.Rect(grid, "Cell", new Vector2(1f, 1f));
        scene.Host.Step();
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(new Vector2(70f, 50f), ((RectTransform)grid.GetChild(0)).Rect.Size);
    }
}
