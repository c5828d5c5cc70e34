/*
 * Exercises the dialog widgets by spawning builder templates, or a hand-built button, into a
 * simulated UI world and reading back sizes, alphas and texts. xUnit constructs the class anew for
 * each test case, so the world field gives a case its own container to spawn into. Size checks
 * call the widget's fitter first and read the result at once, with no frame in between. Fades run
 * on simulated time, so those tests step the host before reading an alpha.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.UI;

public class DialogWidgetTests
{
    private readonly UIWorld world = new();

    private MyButton Button() => UIWorld.Spawn(DialogBuilder.ButtonTemplate, world.Container!.Transform).GetComponent<MyButton>()!;

    /// <summary>Scales the caption's font so that its preferred width is exactly <paramref name="width"/>.</summary>
    private static void CaptionOfWidth(MyButton button, float width)
    {
        Text label = button.TextObject!;
        // A margin does not scale with the font size, so it is cleared to keep the proportion used
        // below exact.
        label.Margin = Vector4.Zero;
        label.Value = "Join the server";
        // Text width grows in proportion to the font size, so a single multiplication is enough: a
        // caption measuring 100 that must be 200 wide gets its font size doubled. The assertion
        // after it guards that assumption.
        label.FontSize *= width / label.GetPreferredValues(0f, 0f).X;
        Assert.Equal(width, label.GetPreferredValues(0f, 0f).X, 2);
    }

    /// <summary>
    /// Worked widths: 200 + 40 = 240, and 200 + 40 + 30 = 270 with an icon. The two short captions
    /// come to 60 + 40 = 100 and 70 + 70 = 140, and both are raised to the minimum of 150.
    /// </summary>
    [Theory]
    [InlineData(200f, false, 240f)]
    [InlineData(200f, true, 270f)]
    [InlineData(60f, false, 150f)]
    [InlineData(70f, true, 150f)]
    public void A_button_is_its_caption_plus_40_and_30_more_with_an_icon_but_never_under_150(float caption, bool withIcon, float width)
    {
        MyButton button = Button();
        CaptionOfWidth(button, caption);
        // The sprite goes straight onto the image instead of through the icon property, so the
        // measured width is the one SetFitters works out from the state it finds.
        button.Icon!.Sprite = withIcon ? DialogBuilder.GetIcon("yes") : null;
        button.SetFitters();
        Assert.Equal(width, UIWorld.Width(button.GameObject), 2);
        Assert.Equal(88f, UIWorld.Height(button.GameObject));
    }

    [Fact]
    public void An_icon_shows_its_child_and_shifts_the_caption_and_no_sprite_hides_it_again()
    {
        MyButton button = Button();
        // Assigning the property does more than swap a sprite: it switches the icon child on or
        // off and sets the caption's margin in the same call, so no frame is stepped here.
        button.icon = DialogBuilder.GetIcon("no");
        Assert.True(button.Icon!.GameObject.ActiveSelf);
        Assert.Equal(25f, button.TextObject!.Margin.X);
        // The caption makes room through its margin alone. Moving its transform as well would
        // shift it twice.
        Assert.Equal(Vector3.Zero, button.TextObject.Transform.LocalPosition);
        button.icon = null;
        Assert.False(button.Icon.GameObject.ActiveSelf);
        Assert.Equal(Vector4.Zero, button.TextObject.Margin);
    }

    [Fact]
    public void The_caption_stays_in_the_middle_of_a_button_pivoted_on_its_bottom_edge()
    {
        MyButton button = Button();
        var rect = (RectTransform)button.Transform;
        // With the pivot on the bottom edge, the button's own position is no longer its middle.
        // The two centres are therefore compared as screen rectangles, which do not depend on the
        // pivot.
        rect.Pivot = new Vector2(0.5f, 0f);
        button.text = "Create";
        Vector2 middle = RectTransformUtility.ScreenRect(rect, null).Center;
        Vector2 caption = RectTransformUtility.ScreenRect(button.TextObject!.RectTransform, null).Center;
        Assert.Equal(middle.X, caption.X, 1);
        Assert.Equal(middle.Y, caption.Y, 1);
    }

    /// <summary>
    /// Heights 40 and 60 stay under the floor and give 100, while 180 exceeds it and is used as it
    /// is. A row without children also gets 100.
    /// </summary>
    [Theory]
    [InlineData(new[] { 40f, 60f }, 100f)]
    [InlineData(new[] { 40f, 180f }, 180f)]
    [InlineData(new float[0], 100f)]
    public void A_row_is_as_high_as_its_tallest_child_and_at_least_100(float[] heights, float expected)
    {
        GameObject row = UIWorld.Spawn(DialogBuilder.RowTemplate, world.Container!.Transform);
        var widget = row.GetComponent<MyParent>()!;
        foreach (float h in heights)
        {
            RectTransform child = UIFactory.CreateObject("child", row.Transform);
            child.SizeDelta = new Vector2(50f, h);
            widget.content.Add(child.GameObject);
        }
        // A null entry in the content list must be passed over by SetFitter without throwing or
        // changing the height.
        widget.content.Add(null!);
        widget.SetFitter();
        Assert.Equal(expected, UIWorld.Height(row));
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2, 7.5 gives 8, 3.5 gives 4 and -2.5 gives -2.
    /// The -0.04 case comes to -0.4 and must read "0", without a minus sign. 0.35 relies on float
    /// arithmetic, where the product is exactly 3.5; in double it would fall just short and round
    /// to 3.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 10f, "2")]
    [InlineData(0.75f, 10f, "8")]
    [InlineData(0.25f, 100f, "25")]
    [InlineData(0.35f, 10f, "4")]
    [InlineData(-0.25f, 10f, "-2")]
    [InlineData(-0.04f, 10f, "0")]
    [InlineData(1f, 0f, "0")]
    public void The_slider_label_is_the_value_times_the_multiplier_rounded_half_to_even(float value, float multiplier, string label)
    {
        Assert.Equal(label, MySlider.Label(value, multiplier));
    }

    [Fact]
    public void SetValue_selects_the_last_option_of_that_name_and_an_unknown_name_changes_nothing()
    {
        var dropdown = UIWorld.Spawn(DialogBuilder.DropdownTemplate, world.Container!.Transform).GetComponent<MyDropdown>()!;
        dropdown.SetOptions(new[] { new MyDropdownOption("Day"), new MyDropdownOption("Night"), new MyDropdownOption("Day") });
        var heard = new List<int>();
        // Listening starts after the options are set, so the list holds just the changes that
        // SetValue causes.
        dropdown.Dropdown!.OnValueChanged.AddListener(heard.Add);
        dropdown.SetValue("Day");
        Assert.Equal(2, dropdown.value);
        dropdown.SetValue("Dusk");
        Assert.Equal(2, dropdown.value);
        Assert.Equal([2], heard); // the first match was already selected: no change to report
        // SetOptions replaces the earlier options: Single would throw if any of the previous three
        // were still there.
        dropdown.SetOptions(new List<MyDropdownOption> { new("Only") });
        Assert.Equal("Only", dropdown.Dropdown.Options.Single().Text);
    }

    [Fact]
    public void Selecting_an_input_fades_its_highlight_in_and_leaving_it_fades_it_out()
    {
        var input = UIWorld.Spawn(DialogBuilder.InputTemplate, world.Container!.Transform).GetComponent<MyInputField>()!;
        CanvasGroup highlight = input.selectedGroup!;
        Assert.Equal((0f, false), (highlight.Alpha, highlight.Interactable));
        // The inner input object is selected, not the widget's root, so the highlight has to
        // follow the selection of that child.
        EventSystem.SetSelectedGameObject(input.Input!.GameObject);
        world.Host.StepSeconds(0.3);
        Assert.Equal(1f, highlight.Alpha);
        EventSystem.SetSelectedGameObject(null);
        world.Host.StepSeconds(0.3);
        Assert.Equal(0f, highlight.Alpha);
    }

    [Fact]
    public void A_selectable_button_shows_its_selection_and_asks_its_owner_on_click()
    {
        RectTransform root = UIFactory.CreateObject("Tab", world.Container!.Transform);
        // The root stays inactive while it is assembled, so the selectable button wakes with its
        // background, label, image, button and request handler already in place.
        root.GameObject.SetActive(false);
        RectTransform bg = UIFactory.CreateObject(MySelectableButton.BackgroundName, root);
        CanvasGroup look = bg.GameObject.AddComponent<CanvasGroup>();
        UIFactory.CreateText(root, "Label", "Servers");
        root.GameObject.AddComponent<Image>();
        root.GameObject.AddComponent<Button>();
        var button = root.GameObject.AddComponent<MySelectableButton>();
        MySelectableButton? asked = null;
        button.selectRequest = b => asked = b;
        root.GameObject.SetActive(true);
        world.Host.StepSeconds(0.3);
        Assert.Equal(0f, look.Alpha);

        button.Button!.Press();
        Assert.Same(button, asked);
        // A press merely passes the button to selectRequest. It stays unselected until the owner
        // sets IsSelected, which is what starts the fade.
        Assert.False(button.IsSelected);
        button.IsSelected = true;
        world.Host.StepSeconds(0.3);
        Assert.Equal(1f, look.Alpha);
        // The height follows the label: its preferred text height plus 40, and no less than 40.
        Assert.Equal(Math.Max(button.GetComponentInChildren<Text>()!.GetPreferredValues(0f, 0f).Y + 40f, 40f), UIWorld.Height(root.GameObject), 3);
    }
}
