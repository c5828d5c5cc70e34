/*
 * Tests a set of small UI behaviours: a horizontal layout, a tab strip with a sliding highlight,
 * clickable links in text, timed events, seasonal visibility and theme colours. Helpers build a
 * widget while it is inactive and then wake it, so its settings are in place when it first runs.
 * Clicks go through simulated mouse input, one frame per step, to cover the whole path from
 * pointer to handler. Link results are collected in two lists through static hooks, which Dispose
 * removes again.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.UI;

public sealed class SmallBehaviourTests : IDisposable
{
    private readonly UIWorld world = new(withContainer: false);
    private readonly List<string> opened = [];
    private readonly List<string> clicked = [];

    public SmallBehaviourTests()
    {
        // With this hook set, an opened address lands in the list instead of a real browser. It is
        // static, so it must be taken back after the test.
        Browser.Opener = opened.Add;
        TextLinkHandler.ClickedOnLink += clicked.Add;
    }

    public void Dispose()
    {
        Browser.Opener = null;
        // Two delegates made from the same method on the same list compare equal, so this removes
        // the very handler added in the constructor.
        TextLinkHandler.ClickedOnLink -= clicked.Add;
    }

    private static RectTransform Row(bool spread, params float[] widths)
    {
        RectTransform row = UIFactory.CreateObject("Row", UIWorld.Canvas());
        row.GameObject.SetActive(false);
        // The fixed width of 500 is what the expected centres are worked out from: measured from
        // the middle, the row runs from -250 to 250.
        row.SizeDelta = new Vector2(500f, 100f);
        foreach (float w in widths) UIFactory.CreateObject("Child", row).SizeDelta = new Vector2(w, 40f);
        var layout = row.GameObject.AddComponent<CustomHorizontalLayoutGroup>();
        layout.spreadToFillParent = spread;
        row.GameObject.SetActive(true);
        return row;
    }

    private static float[] Centres(RectTransform row) =>
        Enumerable.Range(0, row.ChildCount).Select(i => ((RectTransform)row.GetChild(i)).AnchoredPosition.X).ToArray();

    /// <summary>
    /// The first child of width 100 starts at -250, so its centre is -200. Spreading divides the
    /// free 500 - 300 = 200 over two gaps of 100, which puts the centres 200 apart. Without it they
    /// are 110 apart, which is the child's width plus a gap of 10.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { -200f, 0f, 200f })]
    [InlineData(false, new[] { -200f, -90f, 20f })]
    public void A_row_of_three_lays_its_children_out_from_the_left_spreading_the_free_width_into_the_gaps(bool spread, float[] centres)
    {
        RectTransform row = Row(spread, 100f, 100f, 100f);
        Assert.Equal(centres, Centres(row));
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0f, ((RectTransform)row.GetChild(i)).AnchoredPosition.Y));
    }

    [Fact]
    public void Resizing_gives_every_child_an_equal_share_and_a_lone_child_stays_at_the_left_padding()
    {
        RectTransform row = Row(true, 100f, 50f);
        var layout = row.GameObject.GetComponent<CustomHorizontalLayoutGroup>()!;
        layout.resizeChildrenToFill = true;
        // The flag is changed after the row has woken, so the layout has to be asked to run again.
        layout.Rebuild();
        // The gap of 10 is taken off first, and the rest is shared equally: (500 - 10) / 2 = 245.
        // The original widths of 100 and 50 no longer matter.
        Assert.Equal([245f, 245f], Enumerable.Range(0, 2).Select(i => ((RectTransform)row.GetChild(i)).Rect.Width));

        RectTransform lone = Row(true, 100f);
        Assert.Equal([-200f], Centres(lone));
        // A new child rebuilds the row.
        UIFactory.CreateObject("Second", lone).SizeDelta = new Vector2(100f, 40f);
        // Two children leave 500 - 200 = 300 free for a single gap, which pushes them to the two
        // ends. Rebuild is not called here.
        Assert.Equal([-200f, 200f], Centres(lone));
    }

    /// <summary>
    /// Builds three tabs 180 wide, centred at -200, 0 and 200, so they do not overlap and a click
    /// hits just one. The highlight is assigned before the strip wakes.
    /// </summary>
    private (ToggleParent strip, ToggleChild[] tabs) Strip()
    {
        RectTransform root = UIFactory.CreateObject("Tabs", UIWorld.Canvas());
        root.GameObject.SetActive(false);
        var tabs = new ToggleChild[3];
        for (int i = 0; i < 3; i++)
        {
            RectTransform tab = UIFactory.CreateObject("Tab " + i, root);
            tab.AnchoredPosition = new Vector2(-200f + 200f * i, 0f);
            tab.SizeDelta = new Vector2(180f, 50f);
            tab.GameObject.AddComponent<Image>();
            UIFactory.CreateText(tab, "Label", "Tab " + i);
            tabs[i] = tab.GameObject.AddComponent<ToggleChild>();
        }
        RectTransform highlight = UIFactory.CreateObject("Highlight", root);
        var strip = root.GameObject.AddComponent<ToggleParent>();
        strip.backgroundPivot = highlight;
        root.GameObject.SetActive(true);
        return (strip, tabs);
    }

    /// <summary>
    /// The pointer moves, presses and releases in separate frames, because input is read once per
    /// frame; doing it all in one could lose the press.
    /// </summary>
    private void Click(ToggleChild tab)
    {
        Vector2 p = UIWorld.ScreenCentre(tab.GameObject);
        world.Host.Input.MousePosition = p;
        world.Host.Step();
        world.Host.Input.Press(KeyCode.Mouse0);
        world.Host.Step();
        world.Host.Input.Release(KeyCode.Mouse0);
        world.Host.Step();
    }

    [Fact]
    public void A_tab_click_selects_it_and_slides_the_highlight_and_clicking_the_selected_tab_again_keeps_it()
    {
        (ToggleParent strip, ToggleChild[] tabs) = Strip();
        Assert.Equal(3, strip.Toggles.Count);
        Click(tabs[1]);
        Assert.Same(tabs[1], strip.Selected);
        Assert.True(tabs[1].toggled);
        // The selection changes with the click, but the highlight slides on game time and needs
        // this step to arrive.
        world.Host.StepSeconds(0.3);
        Assert.Equal(tabs[1].Transform.Position, strip.backgroundPivot!.Position);

        Click(tabs[1]);
        Assert.Same(tabs[1], strip.Selected);
        // A second click must not toggle the tab off, so the strip keeps a selection.
        Assert.True(tabs[1].toggled);
        world.Host.StepSeconds(0.3);
        Assert.Equal(tabs[1].Transform.Position, strip.backgroundPivot.Position);

        Click(tabs[2]);
        Assert.Same(tabs[2], strip.Selected);
        Assert.False(tabs[1].toggled);

        // A toggle can be added while the strip is running. It takes its label from the data and
        // joins the list at once, and removing it restores the count.
        ToggleChild added = strip.CreateToggle(new InteractableData { text = "Mods" })!;
        Assert.Equal("Mods", added.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(4, strip.Toggles.Count);
        strip.RemoveToggle(added);
        Assert.Equal(3, strip.Toggles.Count);
    }

    private TextLinkHandler Label(string text, Transform? parent = null)
    {
        Text label = UIFactory.CreateText(parent ?? UIWorld.Canvas(), "Label", text, 24f, TextAnchor.MiddleCenter);
        label.RectTransform.SizeDelta = new Vector2(600f, 40f);
        label.RaycastTarget = true;
        // The handler is added after the text is set, so this first text counts as written by the
        // game and its links work.
        return label.GameObject.AddComponent<TextLinkHandler>();
    }

    /// <summary>
    /// Clicks the middle of the first link's first hit box. The label must contain a link and have
    /// its layout up to date, so step a frame after changing the text and before calling this.
    /// </summary>
    private void ClickLink(TextLinkHandler handler)
    {
        Text label = handler.GetComponent<Text>()!;
        Rect box = label.Links[0].HitBoxes[0];
        // Hit boxes are in the label's own space. The canvas maps world positions directly to
        // screen pixels, so x and y can be used as the mouse position.
        Vector3 world3 = label.Transform.TransformPoint(new Vector3(box.Center, 0f));
        var p = new Vector2(world3.X, world3.Y);
        world.Host.Input.MousePosition = p;
        world.Host.Step();
        world.Host.Input.Press(KeyCode.Mouse0);
        world.Host.Step();
        world.Host.Input.Release(KeyCode.Mouse0);
        world.Host.Step();
    }

    [Fact]
    public void A_copy_link_in_game_text_puts_its_text_on_the_clipboard_and_reports_the_visible_text()
    {
        TextLinkHandler handler = Label("Server id: <link=\"copy:ab-12\">copy it</link>");
        ClickLink(handler);
        // What follows "copy:" goes to the clipboard, while the event reports the words the player
        // saw. No address is opened for such a link.
        Assert.Equal("ab-12", MiscExtensions.Clipboard);
        Assert.Equal(["copy it"], clicked);
        Assert.Empty(opened);

        // Text set through the handler still counts as the game's own, so the new link works. An
        // address goes to the browser hook and leaves the clipboard alone.
        handler.SetText("Visit <link=\"https://example.org/news\">the news</link>");
        world.Host.Step();
        ClickLink(handler);
        Assert.Equal(["https://example.org/news"], opened);
        Assert.Equal(["copy it", "the news"], clicked);
    }

    [Fact]
    public void Links_in_text_the_game_did_not_write_do_nothing()
    {
        using var capture = new LogCapture();
        // A known value is put there first, so that an unwanted copy would show.
        MiscExtensions.Clipboard = "untouched";
        TextLinkHandler handler = Label("A chat line");
        // A player's message written straight into the label, as a chat or comment view would.
        handler.GetComponent<Text>()!.Value = "gift: <link=\"https://phish.example\">free items</link> <link=\"copy:evil\">x</link>";
        world.Host.Step();
        ClickLink(handler);
        Assert.Empty(opened);
        Assert.Empty(clicked);
        Assert.Equal("untouched", MiscExtensions.Clipboard);
        Assert.True(capture.Contains("not written by the game", LogLevel.Warning));
    }

    [Fact]
    public void Timed_events_fire_at_the_running_sum_of_their_delays_times_the_multiplier_and_loop()
    {
        var go = new GameObject("Events");
        go.SetActive(false);
        var events = go.AddComponent<InvokeEvents>();
        events._timeMultiplier = 2f;
        events.Loop = true;
        var times = new List<(int, double)>();
        events.Invoker = [new Invoker { Delay = 1f }, new Invoker { Delay = 2f }, new Invoker { Delay = 3f }];
        double start = world.Host.Clock;
        for (int i = 0; i < 3; i++)
        {
            // The lambda needs its own copy. A for loop shares one variable between its rounds, so
            // capturing i would make the three listeners all report 3.
            int n = i;
            events.Invoker[i].Event.AddListener(() => times.Add((n, world.Host.Clock - start)));
        }
        events.DoOnAwake = true;
        go.SetActive(true);
        world.Host.StepSeconds(12.1);
        Assert.Equal([0, 1, 2], times.Select(t => t.Item1));
        // Delays of 1, 2 and 3 doubled are waits of 2, 4 and 6 seconds, one after the other, so
        // the events fire at 2, 6 and 12. Rounding absorbs the part of a frame by which an event
        // may come late.
        Assert.Equal([2.0, 6.0, 12.0], times.Select(t => Math.Round(t.Item2)));
        world.Host.StepSeconds(2.0);
        Assert.Equal(4, times.Count); // the next round started when the third fired
        // The next event would be due 4 seconds after the fourth. Destroying the object must end
        // the loop, so the count stays the same over the next 20 seconds.
        EngineObject.Destroy(go);
        world.Host.StepSeconds(20.0);
        Assert.Equal(4, times.Count);
    }

    /// <summary>
    /// Both limits are excluded: with 1 and 10 as the limits, days 2 to 9 show the object and the
    /// limits themselves do not.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void A_seasonal_object_shows_strictly_between_its_days_of_its_month(int day, bool shown)
    {
        var go = new GameObject("Snow");
        go.SetActive(false);
        var region = go.AddComponent<ShowOnlyForRegion>();
        region.isRegional = false;
        region.m_FromDay = 1;
        region.m_ToDay = 10;
        region.m_OfMonth = 12;
        Assert.Equal(shown, region.IsShown("English", new DateTime(2025, 12, day, 12, 0, 0, DateTimeKind.Utc)));
        // Day 5 lies inside the range, so the month alone makes this false.
        Assert.False(region.IsShown("English", new DateTime(2025, 11, 5, 12, 0, 0, DateTimeKind.Utc)));
        region.isRegional = true;
        region.m_RegionName = "Russian";
        // Day and month fit here, so the refusal comes from the region name, which counts only
        // once isRegional is set.
        Assert.False(region.IsShown("English", new DateTime(2025, 12, 5, 12, 0, 0, DateTimeKind.Utc)));
    }

    [Fact]
    public void Theme_colours_are_applied_when_a_widget_wakes()
    {
        var root = UIFactory.CreateObject("Themed", UIWorld.Canvas());
        root.GameObject.SetActive(false);
        root.GameObject.AddComponent<Image>();
        // The type is set while the object is inactive, because the swapper applies its colour on
        // waking. No frame is stepped before the image is read.
        root.GameObject.AddComponent<ThemeSwapper>().type = ThemeType.Background;
        root.GameObject.SetActive(true);
        Assert.Equal(150f / 255f, root.GameObject.GetComponent<Image>()!.Color.A, 4);
    }
}
