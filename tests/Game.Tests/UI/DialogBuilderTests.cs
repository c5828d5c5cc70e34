/*
 * Checks how dialogs are sized, paged, replaced and closed. Dialog makes a descriptor, Open turns
 * it into a window, and Frame and Scroll find the parts whose heights are compared. The open list
 * and the id counter are static in the builder and shared by its dialogs, so several tests follow
 * ids and list entries through closing and reopening. Some effects need frames to pass, such as
 * refitting, fading and destroying a window, so a test steps the host before it looks at them,
 * while open and closed states are read at once.
 */
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.UI;

public class DialogBuilderTests
{
    private readonly UIWorld world = new();

    /// <summary>
    /// Calling this without components passes an empty array and not null. Single null entries are
    /// allowed and are used in the test of rows.
    /// </summary>
    private static DialogPanel Dialog(DialogPreferences? preferences, params DialogComponent?[] components) =>
        new("Title", preferences ?? new DialogPreferences(), components);

    private static DialogButton BottomButton(Action? onClick = null) => new("OK", onClick, bottom: true);

    private static RectTransform Frame(PendrovaPanel window) => (RectTransform)window.FindObject(DialogBuilder.FrameName)!.Transform;

    /// <summary>
    /// Takes the host's first child by position, so the scroll area must stay first under it.
    /// </summary>
    private static RectTransform Scroll(PendrovaPanel window) => (RectTransform)Frame(window).Find(DialogBuilder.HostName)!.GetChild(0);

    /// <summary>
    /// The scroll area follows the content but stays between 50 and 512, and a custom size replaces
    /// the content's height. The frame adds 200 with bottom buttons and 150 without: 400 gives 600,
    /// and 1000 is cut to 512 and gives 712 or 662. At the lower limit the frame is 6 higher than
    /// that sum, 256 or 206.
    /// </summary>
    public static TheoryData<float, float, bool, float, float> FitTable => new()
    {
        // content, custom size, buttons -> scroll area, frame
        { 10f, -1f, true, 50f, 256f },
        { 10f, -1f, false, 50f, 206f },
        { 1000f, -1f, true, 512f, 712f },
        { 1000f, -1f, false, 512f, 662f },
        { 10f, 300f, true, 300f, 500f },
        { 10f, 300f, false, 300f, 450f },
        { 400f, -1f, true, 400f, 600f },
    };

    [Theory]
    [MemberData(nameof(FitTable))]
    public void The_scroll_area_follows_the_content_and_the_frame_follows_the_scroll_area(float content, float customSize, bool buttons, float scroll, float frame)
    {
        var components = new List<DialogComponent?> { new DialogSpace(content) };
        if (buttons) components.Add(BottomButton());
        PendrovaPanel window = Dialog(new DialogPreferences { customSize = customSize }, components.ToArray()).Open(false)!;
        world.Host.Step(4); // and again after the refit three frames later
        Assert.Equal(scroll, UIWorld.Height(Scroll(window).GameObject));
        Assert.Equal(frame, Frame(window).Rect.Height);
        Assert.Equal(buttons, window.FindObject(DialogBuilder.BottomRowName)!.ActiveSelf);
    }

    /// <summary>
    /// Without content the frame is not derived from a scroll height: it is 128 alone and 256 with
    /// a bottom button.
    /// </summary>
    [Theory]
    [InlineData(false, 128f)]
    [InlineData(true, 256f)]
    public void An_empty_dialog_hides_its_scroll_area(bool withButton, float frame)
    {
        PendrovaPanel window = (withButton ? Dialog(null, BottomButton()) : Dialog(null)).Open(false)!;
        Assert.False(Scroll(window).GameObject.ActiveSelf);
        Assert.Equal(frame, Frame(window).Rect.Height);
    }

    [Fact]
    public void Texts_count_their_preferred_height_and_bottom_buttons_do_not_count()
    {
        // The space of 120 lifts the sum above the lower limit of 50, which would otherwise hide a
        // wrongly measured text.
        var text = new DialogText("A line of text", null);
        PendrovaPanel window = Dialog(null, text, new DialogSpace(120f), BottomButton()).Open(false)!;
        world.Host.Step(4);
        float expected = text.myText!.LocalText!.PreferredHeight + 120f;
        Assert.Equal(expected, UIWorld.Height(Scroll(window).GameObject), 3);
        Assert.Equal(expected + 200f, Frame(window).Rect.Height, 3);
    }

    [Fact]
    public void A_paged_dialog_shows_four_items_a_page_at_a_fixed_height_with_its_bottom_buttons_on_every_page()
    {
        // Six items at four a page fill one page and leave two for the next. The bottom button is
        // a seventh component but takes no place on a page.
        var items = Enumerable.Range(1, 6).Select(i => (DialogComponent?)new DialogButton("Item " + i, null)).ToList();
        items.Add(BottomButton());
        PendrovaPanel window = Dialog(new DialogPreferences { usePagination = true }, items.ToArray()).Open(false)!;
        world.Host.Step(2);
        var pages = window.GameObject.GetComponentInChildren<UIPaginationController>()!;
        // Reads the live views on each call, so the same function serves before and after the page
        // turn.
        string[] Shown() => pages.itemViews.Where(v => v.ActiveSelf).Select(v => v.Transform.Find("comp")!.GameObject.GetComponent<MyButton>()!.text).ToArray();

        Assert.Equal(["Item 1", "Item 2", "Item 3", "Item 4"], Shown());
        Assert.Equal(768f, Frame(window).Rect.Height);
        pages.NextPage();
        world.Host.Step(2);
        Assert.Equal(["Item 5", "Item 6"], Shown());
        Assert.Equal(768f, Frame(window).Rect.Height);
        Transform bottom = window.FindObject(DialogBuilder.BottomRowName)!.Transform;
        Assert.Equal(1, bottom.ChildCount);
        Assert.True(bottom.GameObject.ActiveInHierarchy);

        // A refilled view keeps one live item, sized to the view a frame later.
        GameObject view = pages.itemViews[0];
        // The first view held Item 1 and now holds Item 5. A leftover child would have the same
        // name, and Find could return the stale one.
        Assert.Equal(1, Enumerable.Range(0, view.Transform.ChildCount).Count(i => view.Transform.GetChild(i).GameObject.Name == "comp"));
        Assert.Equal(100f, UIWorld.Height(view));
        Assert.Equal(UIWorld.Width(view), UIWorld.Width(view.Transform.Find("comp")!.GameObject), 3);
    }

    [Fact]
    public void Init_replaces_the_old_window_in_place_at_once_without_its_onClosed()
    {
        int closed = 0;
        DialogPanel first = Dialog(null, new DialogSpace(10f));
        first.onClosed = () => closed++;
        PendrovaPanel oldWindow = first.Open(true)!;
        world.Host.Step();

        // Init hands the first dialog's id to the second. When the second opens, that id marks the
        // first window as the one to replace.
        DialogPanel second = DialogBuilder.Init(first, Dialog(null, new DialogSpace(20f)));
        Assert.Equal(first.guid, second.guid);
        PendrovaPanel newWindow = second.Open(true)!;
        Assert.False(first.IsOpen());
        Assert.Equal(1f, newWindow.canvasGroup!.Alpha); // shown without a fade
        Assert.Equal([second], DialogBuilder.panels);
        // The old window is destroyed by the time of the next step, so the check on it has to
        // wait, although the first dialog already reads as closed.
        world.Host.Step();
        Assert.False(oldWindow);
        Assert.Equal(0, closed);
        Assert.True(second.IsOpen());
    }

    [Fact]
    public void Closing_with_animation_reads_as_closed_at_once_fades_and_destroys_the_window_half_a_second_later()
    {
        int closed = 0;
        DialogPanel dialog = Dialog(null, new DialogSpace(10f));
        dialog.onClosed = () => closed++;
        PendrovaPanel window = dialog.Open(true)!;
        // Opening fades in over a quarter of a second, so after 0.3 seconds the window is fully
        // shown and the later fade starts from 1.
        world.Host.StepSeconds(0.3);
        Assert.Equal(1f, window.canvasGroup!.Alpha);

        dialog.Close(true);
        Assert.False(dialog.IsOpen());
        Assert.False(DialogBuilder.AnyIsOpen());
        // The callback runs at the call to Close and not when the window is destroyed.
        Assert.Equal(1, closed);
        world.Host.StepSeconds(0.1);
        Assert.True(window);
        Assert.InRange(window.canvasGroup.Alpha, 0.01f, 0.99f);
        // Together with the 0.1 seconds above this makes 0.55, just past the half second after
        // which the window is destroyed.
        world.Host.StepSeconds(0.45);
        Assert.False(window);
    }

    [Fact]
    public void A_dialog_closed_and_opened_again_shows_at_once_and_after_close_all_it_fades_in_again()
    {
        // Each opening here asks for animation, so the difference in alpha comes only from how the
        // dialog was closed before.
        DialogPanel dialog = Dialog(null, new DialogSpace(10f));
        dialog.Open(true);
        world.Host.Step();
        dialog.Close(false);
        Assert.Equal(1f, dialog.Open(true)!.canvasGroup!.Alpha);

        DialogBuilder.Close(false);
        // Fading in: the opening frame shows only the fade's first step (one 60th of a second of a quarter-second fade).
        Assert.Equal(1f / 15f, dialog.Open(true)!.canvasGroup!.Alpha, 3);
        world.Host.StepSeconds(0.3);
        Assert.Equal(1f, dialog.window!.canvasGroup!.Alpha);
    }

    [Fact]
    public void Close_all_runs_no_onClosed_and_the_next_descriptor_gets_id_1()
    {
        int closed = 0;
        DialogPanel a = Dialog(null, new DialogSpace(10f));
        a.onClosed = () => closed++;
        a.Open(false);
        Dialog(null).Open(false);
        DialogBuilder.Close(false);
        Assert.False(DialogBuilder.AnyIsOpen());
        Assert.Empty(DialogBuilder.windows);
        Assert.Equal(0, closed);
        // Closing all starts the ids again at 1. The constructor and Create draw from the same
        // counter, so the next one is 2.
        Assert.Equal(1, Dialog(null).guid);
        Assert.Equal(2, DialogPanel.Create().guid);
    }

    [Fact]
    public void After_close_all_an_old_descriptor_reopened_does_not_close_the_new_window_that_took_its_id()
    {
        DialogPanel old = Dialog(null, new DialogSpace(10f));
        old.Open(false);
        DialogBuilder.Close(false);
        // Lets the old window be destroyed first, so only the reused id could link the two
        // dialogs.
        world.Host.Step();

        DialogPanel fresh = Dialog(null, new DialogSpace(10f));
        Assert.Equal(1, fresh.guid);
        Assert.Equal(1, old.guid);
        PendrovaPanel freshWindow = fresh.Open(false)!;
        // Both descriptors carry id 1 at this point. Opening must notice that the window under
        // this id belongs to another dialog and end with two different ids, not treat it as its
        // own earlier window.
        old.Open(false);
        world.Host.Step();

        Assert.True(freshWindow);
        Assert.True(fresh.IsOpen());
        Assert.True(old.IsOpen());
        Assert.NotEqual(fresh.guid, old.guid);
        Assert.Equal(2, DialogBuilder.panels.Count);
    }

    [Fact]
    public void Opening_an_open_dialog_again_keeps_it_once_in_the_open_list_so_one_close_ends_it()
    {
        DialogPanel dialog = Dialog(null, new DialogSpace(10f));
        PendrovaPanel first = dialog.Open(false)!;
        // The second Open builds a new window, and the first is gone after the next step. A second
        // entry in the list would survive the single Close below and keep AnyIsOpen true.
        dialog.Open(false);
        Assert.Single(DialogBuilder.panels);
        world.Host.Step();
        Assert.False(first);
        dialog.Close(false);
        Assert.False(DialogBuilder.AnyIsOpen());
    }

    [Fact]
    public void Closing_a_dialog_never_opened_only_takes_it_out_of_the_open_list()
    {
        int closed = 0;
        var dialog = new DialogPanel { onClosed = () => closed++ };
        dialog.Close(true);
        // No window was open, so there is nothing for onClosed to report.
        Assert.Equal(0, closed);
        Assert.False(dialog.IsOpen());
    }

    [Fact]
    public void The_close_option_shows_a_header_button_that_closes_with_animation()
    {
        DialogPanel dialog = Dialog(new DialogPreferences { closeOption = true }, new DialogSpace(10f));
        PendrovaPanel window = dialog.Open(false)!;
        GameObject close = Frame(window).Find(DialogBuilder.CloseName)!.GameObject;
        Assert.True(close.ActiveSelf);
        close.GetComponent<Button>()!.Press();
        Assert.False(dialog.IsOpen());
        // The counter-check needs a second dialog with default preferences: its close button
        // exists as well but is inactive.
        Assert.False(Frame(Dialog(null).Open(false)!).Find(DialogBuilder.CloseName)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_row_builds_its_children_inside_itself_a_bottom_button_included()
    {
        var button = new DialogButton("In the row", null, bottom: true);
        // Four kinds of child are mixed on purpose: a text, a bottom button, a null and a plain
        // component. Only the text ends up in the row's content.
        var row = new DialogParent([new DialogText("Left", null), button, null, new DialogComponent()]);
        PendrovaPanel window = Dialog(null, row).Open(false)!;
        // Inside a row the bottom flag does not move the button to the dialog's bottom row. It
        // only keeps it out of the counted content.
        Assert.Same(row.myParent!.Transform, button.myButton!.Transform.Parent);
        Assert.Single(row.myParent.content); // a bottom button never counts
        Assert.Equal(0, window.FindObject(DialogBuilder.BottomRowName)!.Transform.ChildCount);
    }

    [Fact]
    public void A_missing_piece_at_fit_time_is_logged_and_changes_nothing()
    {
        using var capture = new LogCapture();
        // Only the empty list is given, hence "cc = True" in the message while the missing pieces
        // read False.
        DialogBuilder.SetPanelFitter(null, null, null, [], null);
        Assert.True(capture.Contains("Can't do panel fit, cuz panObj = False, scroll = False, pan = False, cc = True", LogLevel.Error));
    }

    [Fact]
    public void Without_a_dialog_container_nothing_opens_and_the_reason_is_logged()
    {
        EngineObject.Destroy(world.Container);
        // Destroying takes effect with a step, so without this one the dialog could still find its
        // container.
        world.Host.Step();
        // Capturing starts after that step, so the logged reason comes from the attempt to open.
        using var capture = new LogCapture();
        Assert.Null(Dialog(null).Open(true));
        Assert.True(capture.Contains("Dialog_Container", LogLevel.Error));
        Assert.False(DialogBuilder.AnyIsOpen());
    }

    [Fact]
    public void Optimized_scrolling_adds_the_row_hider_to_the_scroll_area()
    {
        PendrovaPanel window = Dialog(new DialogPreferences { optimizeScroll = true }, new DialogSpace(10f)).Open(false)!;
        // The row hider must sit on the scroll area's own object, the same one whose height the
        // fitting tests read.
        Assert.NotNull(Scroll(window).GameObject.GetComponent<FancyScrollRect>());
    }
}
