/*
 * Checks the UI controls through a scene that plays mouse input into a headless host: sliders,
 * dropdowns, buttons, toggles and scroll views. The tests build a control with UIFactory, collect
 * its change events in a list, then set values in code or click and drag at screen positions. Many
 * assertions concern when listeners are told: a value set with notification reports a real change,
 * while the WithoutNotify calls and values that clamp or round back to the current one stay
 * silent.
 */
using System.Numerics;
using Corvanth.Engine.UI;

namespace Corvanth.Engine.Tests.UI;

public class ControlTests
{
    [Theory]
    [InlineData(0f, 10f, false, 2.5f, 2.5f, true)]
    [InlineData(0f, 10f, false, 0f, 0f, false)]      // unchanged: no listener
    [InlineData(0f, 10f, false, 15f, 10f, true)]     // clamped to the maximum
    [InlineData(0f, 10f, false, -3f, 0f, false)]     // clamped to the current value: nothing changed
    [InlineData(0f, 10f, true, 2.4f, 2f, true)]      // whole numbers round
    [InlineData(0f, 10f, true, 0.4f, 0f, false)]
    [InlineData(5f, 1f, false, 3f, 3f, true)]        // reversed range still clamps between the two
    public void Slider_values_clamp_round_and_notify_only_when_they_change(float min, float max, bool whole, float set, float expected, bool notified)
    {
        var scene = new UITestScene();
        Slider slider = UIFactory.CreateSlider(scene.Root, "Slider");
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        // Starts at the lower end whichever way round the range is given: for 5 to 1 that is 1.
        // Set silently and before the listener is added, so the list holds nothing but what the
        // assignment below causes.
        slider.SetValueWithoutNotify(Math.Min(min, max));
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        slider.Value = set;
        Assert.Equal(expected, slider.Value);
        // The listener gets the value after clamping and rounding, not the one assigned: 15 is
        // heard as 10 and 2.4 as 2.
        Assert.Equal(notified ? [expected] : Array.Empty<float>(), heard.ToArray());

        // Moves to the other end of the range; the count must stay as it was even where the value
        // changes.
        slider.SetValueWithoutNotify(Math.Max(min, max));
        Assert.Equal(notified ? 1 : 0, heard.Count);
    }

    [Fact]
    public void Slider_moves_its_fill_and_handle_and_follows_a_press_on_the_track()
    {
        var scene = new UITestScene();
        Slider slider = UIFactory.CreateSlider(scene.Root, "Slider", 0f, 100f, 25f);
        // 25 in a range of 0 to 100 is a share of 0.25, which the fill uses as its right anchor
        // and the handle as its left one.
        Assert.Equal(0.25f, slider.FillRect!.AnchorMax.X, 4);
        Assert.Equal(0.25f, slider.HandleRect!.AnchorMin.X, 4);
        scene.Host.Step();
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        // The handle's parent is the area the handle travels in, so three quarters along its width
        // stands for 75. The slider's own rectangle may be measured differently.
        var area = (RectTransform)slider.HandleRect.Parent!;
        Rect r = RectTransformUtility.ScreenRect(area, null);
        scene.Click(new Vector2(r.XMin + r.Width * 0.75f, r.Center.Y));
        Assert.Equal(75f, slider.Value, 1);
        // Press and release together make one change, not two.
        Assert.Single(heard);
    }

    [Fact]
    public void Dropdown_value_notifies_only_when_set_with_notification_and_changed()
    {
        var scene = new UITestScene();
        Dropdown dropdown = UIFactory.CreateDropdown(scene.Root, "Dropdown", ["Low", "Medium", "High"]);
        var heard = new List<int>();
        dropdown.OnValueChanged.AddListener(heard.Add);

        dropdown.SetValueWithoutNotify(2);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("High", dropdown.CaptionText!.Value);
        Assert.Empty(heard);

        // Setting the value it already has stays silent, even though the earlier change to 2 was
        // never reported.
        dropdown.Value = 2;
        Assert.Empty(heard);
        dropdown.Value = 0;
        // 9 lies past the last of three options and is clamped to 2, so listeners hear 2.
        dropdown.Value = 9;
        Assert.Equal([0, 2], heard);
        Assert.Equal("High", dropdown.CaptionText.Value);

        // Clearing puts the value back to 0 without telling listeners; the count of 2 at the end
        // confirms it.
        dropdown.ClearOptions();
        Assert.Equal(0, dropdown.Value);
        Assert.Equal("", dropdown.CaptionText.Value);
        dropdown.AddOptions([new DropdownOption("With picture", UISkin.Default.Circle)]);
        // Adding options refreshes the caption too: value 0 now points at the new option though
        // nobody set it.
        Assert.Equal("With picture", dropdown.CaptionText.Value);
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void A_copied_dropdown_keeps_its_options_and_value_and_works_on_its_own()
    {
        var scene = new UITestScene();
        Dropdown original = UIFactory.CreateDropdown(scene.Root, "Dropdown", ["Low", "Medium", "High"]);
        original.SetValueWithoutNotify(1);
        Dropdown copy = EngineObject.Instantiate(original, scene.Root);
        copy.RectTransform.AnchoredPosition = new Vector2(0f, 200f);
        scene.Host.Step();
        Assert.Equal(["Low", "Medium", "High"], copy.Options.Select(o => o.Text));
        Assert.Equal(1, copy.Value);
        Assert.Equal("Medium", copy.CaptionText!.Value);
        // The copy must refer to the caption inside itself; sharing the reference would make it
        // write into the original's text.
        Assert.NotSame(original.CaptionText, copy.CaptionText);
        // The option lists must be separate as well: adding to the copy leaves the original with
        // three.
        copy.Options.Add(new DropdownOption("Ultra"));
        Assert.Equal(3, original.Options.Count);
    }

    [Fact]
    public void Choosing_an_item_in_the_open_list_sets_the_value_and_closes_it()
    {
        var scene = new UITestScene();
        Dropdown dropdown = UIFactory.CreateDropdown(scene.Root, "Dropdown", ["Low", "Medium", "High", "Ultra"]);
        dropdown.Options[1].Image = UISkin.Default.Circle;
        var heard = new List<int>();
        dropdown.OnValueChanged.AddListener(heard.Add);
        scene.Host.Step();
        scene.Click(dropdown.RectTransform);
        Assert.True(dropdown.IsExpanded);
        // Kept while the list is open, so that its destruction can be checked after it closes.
        GameObject list = dropdown.ListObject!;
        scene.Host.Step();
        var items = list.GetComponentsInChildren<Toggle>();
        Assert.Equal(4, items.Length);
        // The item of the current value, 0, is shown as chosen.
        Assert.True(items[0].IsOn);
        // Item names carry the zero-based option index, so the fourth option is Item 3.
        Assert.Equal("Item 3: Ultra", items[3].Name);
        Assert.Equal("Ultra", items[3].Transform.Find("Item Label")!.GameObject.GetComponent<Text>()!.Value);
        Image picture = items[1].Transform.Find("Item Image")!.GameObject.GetComponent<Image>()!;
        // An item's picture is enabled where its option has an image, as option 1 was given above;
        // item 0 has none and keeps it disabled.
        Assert.True(picture.Enabled && picture.Sprite == UISkin.Default.Circle);
        Assert.False(items[0].Transform.Find("Item Image")!.GameObject.GetComponent<Image>()!.Enabled);

        scene.Click((RectTransform)items[3].Transform);
        Assert.Equal([3], heard);
        Assert.False(dropdown.IsExpanded);
        Assert.True(list.IsDestroyed);

        // A click outside an open list closes it without a change.
        scene.Click(dropdown.RectTransform);
        Assert.True(dropdown.IsExpanded);
        // A point near the corner of the screen, away from both the dropdown and its list.
        scene.Click(new Vector2(5f, 5f));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([3], heard);
    }

    [Fact]
    public void Buttons_add_and_remove_all_listeners_and_toggles_in_a_group_keep_one_on()
    {
        var scene = new UITestScene();
        Button button = UIFactory.CreateButton(scene.Root, "Button", "Go");
        int clicks = 0, other = 0;
        button.OnClick.AddListener(() => other++);
        // Removes the first listener before any click, so a count in "other" would mean it
        // survived.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => clicks++);
        scene.Host.Step();
        scene.Click(button.RectTransform);
        Assert.Equal((1, 0), (clicks, other));
        // A button that is not interactable swallows the click: the count stays at 1.
        button.Interactable = false;
        scene.Click(button.RectTransform);
        Assert.Equal(1, clicks);

        RectTransform strip = UITestScene.Rect(scene.Root, "Strip", new Vector2(400f, 40f), new Vector2(0f, 200f));
        var group = strip.GameObject.AddComponent<ToggleGroup>();
        Toggle a = UIFactory.CreateToggle(strip, "A", "A", true);
        Toggle b = UIFactory.CreateToggle(strip, "B", "B");
        b.RectTransform.AnchoredPosition = new Vector2(0f, -100f);
        a.Group = group;
        b.Group = group;
        // Switching b on makes the group switch a off.
        b.IsOn = true;
        Assert.False(a.IsOn);
        // b is the one toggle still on, so the group refuses to switch it off until AllowSwitchOff
        // is set below.
        b.IsOn = false;
        Assert.True(b.IsOn);
        group.AllowSwitchOff = true;
        b.IsOn = false;
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void A_scroll_view_clamps_scrolls_by_wheel_and_reports_its_normalised_position()
    {
        var scene = new UITestScene();
        ScrollRect scroll = UIFactory.CreateScrollView(scene.Root, "Scroll", new Vector2(300f, 300f), out RectTransform content);
        scroll.MovementType = ScrollMovement.Clamped;
        // Content of 1000 in a view of about 300 leaves room to scroll; without it the position
        // and the wheel would have nothing to act on.
        content.SizeDelta = new Vector2(0f, 1000f);
        scene.Host.Step();
        // A normalised position of 1 is the top and 0 the bottom.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        scene.Host.Input.MousePosition = UITestScene.Center(scroll.RectTransform);
        scene.Host.Input.ScrollDelta = new Vector2(0f, -2f);
        scene.Host.Step();
        // Two notches down move the content up by 60, so one notch is 30 units.
        Assert.Equal(60f, content.AnchoredPosition.Y, 2);

        scroll.VerticalNormalizedPosition = 0f;
        float bottom = content.AnchoredPosition.Y;
        // 50 notches would be 1500 units, far more than the content has; at the bottom a clamped
        // view must not move at all.
        scene.Host.Input.ScrollDelta = new Vector2(0f, -50f);
        scene.Host.Step();
        Assert.Equal(bottom, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Scrollbar bar = scroll.VerticalScrollbar!;
        // The handle shows the visible share, roughly 300 / 1000 = 0.3; the limit leaves room for
        // the view being a little different from the outer size.
        Assert.True(bar.Size < 0.35f);
        Assert.Equal(0f, bar.Value, 3);

        // A press on the track above the handle pages the list up by the visible share.
        Rect track = RectTransformUtility.ScreenRect(bar.RectTransform, null);
        scene.Click(new Vector2(track.Center.X, track.YMax - 4f));
        // The value was 0, so one page up by the visible share makes it equal to the bar's size,
        // and the view follows to the same position.
        Assert.Equal(bar.Size, bar.Value, 2);
        Assert.Equal(bar.Size, scroll.VerticalNormalizedPosition, 2);
    }

    [Fact]
    public void A_flicked_list_coasts_with_inertia_and_an_overscrolled_one_springs_back()
    {
        var scene = new UITestScene();
        ScrollRect scroll = UIFactory.CreateScrollView(scene.Root, "Scroll", new Vector2(300f, 300f), out RectTransform content);
        content.SizeDelta = new Vector2(0f, 3000f);
        scene.Host.Step();
        Vector2 p = UITestScene.Center(scroll.RectTransform);
        scene.MoveMouse(p);
        scene.Host.Input.Press(KeyCode.Mouse0);
        scene.Host.Step();
        // Six moves of 15 pixels upwards with the button held: the drag gives the list the speed
        // it should keep after release.
        for (int i = 1; i <= 6; i++) scene.MoveMouse(p + new Vector2(0f, 15f * i));
        scene.Host.Input.Release(KeyCode.Mouse0);
        scene.Host.Step();
        float released = content.AnchoredPosition.Y;
        // Checked first, since without speed at release the coasting below would have no cause.
        Assert.True(scroll.Velocity.Y > 100f, $"velocity {scroll.Velocity}");
        scene.Host.Step(30);
        float coasted = content.AnchoredPosition.Y;
        Assert.True(coasted > released + 20f, $"coasted from {released} to {coasted}");
        scene.Host.Step(600);
        // Inertia must die away: after 600 more frames the speed is 0 to three decimals, so the
        // list does not creep on for ever.
        Assert.Equal(0f, scroll.Velocity.Y, 3);

        // Pulled past the top, the elastic list returns to it.
        content.AnchoredPosition = new Vector2(0f, -120f);
        // Clears what speed is left, so the return to the top comes from the spring alone.
        scroll.StopMovement();
        scene.Host.Step(120);
        // Compared to the nearest whole unit, because a spring closes in on its target gradually.
        Assert.Equal(0f, content.AnchoredPosition.Y, 0);
    }
}
