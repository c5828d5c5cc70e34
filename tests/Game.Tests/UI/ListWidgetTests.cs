/*
 * Tests two ways of showing a long list: a pagination controller that refills a fixed set of
 * views, and a scroll component that switches off rows far from the viewport. The nested Pages
 * helper connects the controller to a plain list of numbers and records what its fill callback
 * writes, so a test can compare the visible views with the expected numbers. Page changes take
 * effect inside the call, without a frame. The scroll test has to step the host, because its rows
 * react during a frame.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.UI;

public class ListWidgetTests
{
    private readonly UIWorld world = new();

    /// <summary>
    /// Holds a controller showing four of the numbers 0 to 9 at a time. A number equals its index
    /// at the start, so the expected pages can be read straight off.
    /// </summary>
    private sealed class Pages
    {
        public readonly UIPaginationController Controller;
        public readonly List<int> Items = Enumerable.Range(0, 10).ToList();
        /// <summary>
        /// Views are reused from page to page, so the entry for a view is overwritten on each fill
        /// and holds the last number written to it.
        /// </summary>
        public readonly Dictionary<GameObject, int> Filled = [];
        public int Fills;

        public Pages(Transform parent)
        {
            Controller = UIWorld.Spawn(DialogBuilder.PaginationTemplate, parent).GetComponent<UIPaginationController>()!;
            Controller.SetItems(4);
            var sample = new GameObject("Row");
            sample.AddComponent<RectTransform>();
            // The callbacks read Items when they are called, so a test can shorten the list later
            // and the controller will see the new count. Both the fill and the bounds check take
            // an index into the whole list, not into the page.
            Controller.Initialize(sample, (index, view) => { Filled[view] = Items[index]; Fills++; }, index => index >= 0 && index < Items.Count, () => Items.Count);
            EngineObject.Destroy(sample);
        }

        /// <summary>
        /// A view that is switched off keeps its old entry in Filled, so inactive views must be
        /// left out or a short last page would seem to show stale numbers.
        /// </summary>
        public int[] Shown => Controller.itemViews.Where(v => v.ActiveSelf).Select(v => Filled[v]).ToArray();

        public string PageText => Controller.pageInput!.Text;
    }

    [Fact]
    public void Ten_items_at_four_a_page_make_three_pages_with_the_buttons_following_the_page()
    {
        var pages = new Pages(world.Container!.Transform);
        Assert.Equal([0, 1, 2, 3], pages.Shown);
        Assert.Equal("1", pages.PageText);
        Assert.False(pages.Controller.prevButton!.Interactable);
        Assert.True(pages.Controller.nextButton!.Interactable);

        // One step by button and one by method must do the same: together they lead from page 0 to
        // page 2, where 8 and 9 remain and two of the four views are off.
        pages.Controller.nextButton.Press();
        pages.Controller.NextPage();
        Assert.Equal([8, 9], pages.Shown);
        Assert.Equal(2, pages.Controller.itemViews.Count(v => !v.ActiveSelf));
        // The input shows a page number counted from 1, while currentPage counts from 0, so "3"
        // here belongs to currentPage 2.
        Assert.Equal("3", pages.PageText);
        Assert.False(pages.Controller.nextButton.Interactable);
        Assert.True(pages.Controller.prevButton.Interactable);

        pages.Controller.NextPage(); // past the end: the same page again
        Assert.Equal([8, 9], pages.Shown);
        Assert.Equal(2, pages.Controller.currentPage);

        pages.Controller.prevButton.Press();
        Assert.Equal([4, 5, 6, 7], pages.Shown);
    }

    [Fact]
    public void A_page_emptied_by_a_removal_falls_back_to_the_last_page_with_items()
    {
        var pages = new Pages(world.Container!.Transform);
        pages.Controller.SetPage(2);
        // Eight items fill exactly two pages, which leaves page 2 empty. The controller learns of
        // this through NotifyDataChanged and steps back to page 1.
        pages.Items.RemoveRange(8, 2);
        pages.Controller.NotifyDataChanged();
        Assert.Equal(1, pages.Controller.currentPage);
        Assert.Equal([4, 5, 6, 7], pages.Shown);
    }

    /// <summary>
    /// Typed numbers count from 1, so "2" means page 1. Numbers out of range are clamped: "0" and
    /// "-5" give the first page, "99" the last. Text that does not parse leaves the test on page 1,
    /// where it started.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("-5", 0)]
    [InlineData("2", 1)]
    [InlineData("abc", 1)]
    [InlineData("99", 2)]
    public void A_typed_page_number_shows_that_page_and_text_that_is_no_number_changes_nothing(string typed, int page)
    {
        var pages = new Pages(world.Container!.Transform);
        pages.Controller.SetPage(1);
        int fills = pages.Fills;
        pages.Controller.pageInput!.OnEndEdit.Invoke(typed);
        Assert.Equal(page, pages.Controller.currentPage);
        // Unparsable text must not refill the views either, which the unchanged page number alone
        // would not show.
        if (typed == "abc") Assert.Equal(fills, pages.Fills);
    }

    [Fact]
    public void Every_refresh_fills_the_shown_views_again()
    {
        var pages = new Pages(world.Container!.Transform);
        int fills = pages.Fills;
        pages.Controller.Refresh();
        Assert.Equal(fills + 4, pages.Fills);
    }

    [Fact]
    public void A_long_list_keeps_only_the_rows_near_the_view_on_and_spacers_stand_in_for_the_rest()
    {
        RectTransform canvas = UIWorld.Canvas();
        ScrollRect scroll = UIFactory.CreateScrollView(canvas, "List", new Vector2(400f, 300f), out RectTransform content);
        scroll.Viewport!.Stretch();
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        // The layout leaves the rows at their own height of 100, so the size fitter makes the
        // content 20 × 100 = 2000 high.
        column.ChildControlHeight = false;
        column.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = new List<GameObject>();
        for (int i = 0; i < 20; i++)
        {
            RectTransform row = UIFactory.CreateObject("Row " + i, content);
            row.SizeDelta = new Vector2(0f, 100f);
            rows.Add(row.GameObject);
        }
        // The component is added once the rows exist. It then puts its spacers around them as the
        // first and last child of the content.
        var hider = scroll.GameObject.AddComponent<FancyScrollRect>();
        world.Host.Step(2);
        Assert.Equal(FancyScrollRect.BeginName, content.GetChild(0).GameObject.Name);
        Assert.Equal(FancyScrollRect.EndName, content.GetChild(content.ChildCount - 1).GameObject.Name);
        Assert.All(rows, r => Assert.True(r.ActiveSelf)); // nothing changes until the list is scrolled

        // An offset of 450 in a viewport 300 high shows the stretch from 450 to 750, which rows 4
        // to 7 cover. Rows 8 and 9 stay on as well, beyond the lower edge.
        content.AnchoredPosition = new Vector2(0f, 450f);
        world.Host.Step();
        Assert.Equal(Enumerable.Range(4, 6), rows.Select((r, i) => (r, i)).Where(p => p.r.ActiveSelf).Select(p => p.i));
        // The spacers replace exactly what is hidden: four rows above make 400 and ten below make
        // 1000. With the 600 of the active rows the content keeps its height of 2000, so the
        // scroll position does not jump.
        Assert.Equal(400f, hider.begin!.Rect.Height);
        Assert.Equal(1000f, hider.end!.Rect.Height);
        Assert.Equal(100f, hider.ItemHeight);
    }
}
