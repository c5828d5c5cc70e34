/*
 * Opens small dialogs with one component descriptor each and inspects the widget built from it.
 * The focus is on order: defaults must be in place without a change being reported, and the obj
 * callback must run at the right moment between building and binding. Build does the opening and
 * returns the widget, after which a test changes the widget as a user would and looks at what its
 * callbacks recorded.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.UI;

/// <summary>How each component descriptor binds to its widget and when its callbacks run.</summary>
public class DialogBindingTests
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so each starts with
    /// its own UI world for its dialogs to open in.
    /// </summary>
    private readonly UIWorld world = new();

    /// <summary>
    /// Opens without animation and searches only the new window, so a test may call this several
    /// times without finding an earlier widget. The descriptor's obj callback has already run when
    /// this returns.
    /// </summary>
    private T Build<T>(DialogComponent component) where T : Component
    {
        PendrovaPanel window = new DialogPanel("Bind", [component]).Open(false)!;
        return window.GameObject.GetComponentInChildren<T>()!;
    }

    [Fact]
    public void A_dropdown_starts_on_its_default_without_a_change_and_reports_later_choices()
    {
        var heard = new List<int>();
        MyDropdown? seen = null;
        var component = new DialogDropdown("Quality", heard.Add, 2, w => seen = w, [new MyDropdownOption("Low"), new MyDropdownOption("Medium"), new MyDropdownOption("High")]);
        MyDropdown widget = Build<MyDropdown>(component);
        Assert.Same(widget, seen);
        Assert.Equal(2, widget.value);
        Assert.Equal("High", widget.Dropdown!.CaptionText!.Value);
        Assert.Equal("Quality", widget.Title!.Value);
        // The default was applied without notifying, so only the choice made on the next line may
        // appear in the list.
        Assert.Empty(heard);
        widget.value = 0;
        Assert.Equal([0], heard);
    }

    [Fact]
    public void An_input_starts_with_its_default_text_without_a_change_and_its_obj_sees_that_text()
    {
        var heard = new List<string>();
        // The text is copied inside the callback. Reading the widget afterwards would not show
        // whether the default was there when obj ran.
        string? seenText = null;
        MyInputField widget = Build<MyInputField>(new DialogInput("Name", heard.Add, w => seenText = w.Input!.Text, "abc"));
        Assert.Equal("abc", seenText);
        Assert.Equal("Name", widget.Title!.Value);
        Assert.Empty(heard);
        widget.Input!.Text = "abcd";
        Assert.Equal(["abcd"], heard);
    }

    [Fact]
    public void A_button_overwrites_what_its_obj_wrote_and_runs_only_its_own_click()
    {
        int clicks = 0, strayClicks = 0;
        // The obj callback writes a text and adds a listener, and both are gone afterwards.
        // Binding must therefore set the text and clear the listeners after obj has run, so two
        // presses give 2 clicks and 0 stray ones.
        var component = new DialogButton("Play", () => clicks++, obj: b =>
        {
            b.text = "Written by obj";
            b.Button!.OnClick.AddListener(() => strayClicks++);
        });
        MyButton widget = Build<MyButton>(component);
        Assert.Same(widget, component.myButton);
        Assert.Equal("Play", widget.text);
        widget.Button!.Press();
        widget.Button.Press();
        Assert.Equal((2, 0), (clicks, strayClicks));
    }

    [Fact]
    public void A_slider_shows_its_scaled_default_once_built_without_a_change()
    {
        var heard = new List<float>();
        MySlider widget = Build<MySlider>(new DialogSlider("Volume", heard.Add, 0.25f, null, 100f));
        // The value label is checked after one step. It shows the value times the scale, 0.25 ×
        // 100 = 25, while the change callback receives the unscaled value.
        world.Host.Step();
        Assert.Equal("25", widget.ValueText!.Value);
        Assert.Equal("Volume", widget.text);
        Assert.Empty(heard);
        widget.Slider!.Value = 0.5f;
        Assert.Equal([0.5f], heard);
        Assert.Equal("50", widget.ValueText.Value);
    }

    [Fact]
    public void A_text_fits_its_box_to_its_height_and_cuts_unless_it_is_a_text_area()
    {
        MyText? seen = null;
        var component = new DialogText("One\nTwo\nThree", w => seen = w);
        MyText widget = Build<MyText>(component);
        Assert.Same(widget, seen);
        Assert.Same(widget, component.myText);
        // The fit is compared with the text's own preferred height, so the test holds for whatever
        // font metrics are in use.
        Assert.Equal(widget.LocalText!.PreferredHeight, UIWorld.Height(widget.GameObject), 3);
        Assert.Equal(TextOverflowMode.Ellipsis, widget.LocalText.Overflow);
        Assert.Equal(TextOverflowMode.Overflow, Build<MyText>(new DialogText("Area", true, null)).LocalText!.Overflow);
    }

    [Fact]
    public void An_image_shows_its_sprite_and_no_title_whatever_its_text()
    {
        Sprite? icon = DialogBuilder.GetIcon("yes");
        MyImage widget = Build<MyImage>(new DialogImage("not shown", icon, null));
        Assert.Same(icon, widget.Image!.Sprite);
        // Looks for a Text component anywhere in the widget, so a title that existed but was left
        // blank would fail as well.
        Assert.Empty(widget.GameObject.GetComponentsInChildren<Text>(true));
    }

    /// <summary>
    /// There are no assertions: the test passes if no unset callback throws. The dropdown gets two
    /// options so that value 1 is a real change from its default of 0.
    /// </summary>
    [Fact]
    public void Unset_callbacks_are_skipped()
    {
        Build<MyButton>(new DialogButton()).Button!.Press();
        Build<MyInputField>(new DialogInput()).Input!.Text = "x";
        Build<MyDropdown>(new DialogDropdown { options = [new MyDropdownOption("a"), new MyDropdownOption("b")] }).value = 1;
        Build<MySlider>(new DialogSlider()).Slider!.Value = 1f;
    }

    [Fact]
    public void Descriptor_defaults_and_constructors_set_the_documented_fields()
    {
        var preferences = new DialogPreferences();
        // A custom size of -1 means that none is set, and the content decides the height.
        Assert.Equal((false, false, false, -1f), (preferences.closeOption, preferences.usePagination, preferences.optimizeScroll, preferences.customSize));
        Assert.Equal(50f, new DialogSpace().space);
        Assert.Equal(0, new DialogDropdown("t", null, null, []).defaultValue);
        Assert.False(new DialogText("t", null).textArea);
        Assert.Null(new MyDropdownOption("x").image);
        var bare = new DialogPanel();
        Assert.True(bare.guid > 0);
        Assert.Null(bare.components);
        Assert.NotNull(new DialogPanel("n", []).preferences);
        // A bare descriptor opens with default preferences and no components.
        PendrovaPanel window = bare.Open(false)!;
        Assert.Equal(128f, ((RectTransform)window.FindObject(DialogBuilder.FrameName)!.Transform).Rect.Height);
    }
}
