/*
 * Drives an input field through simulated clicks and keys, and checks its text, caret, selection,
 * clipboard use and events. Fixture builds a scene with one field and collects the event arguments
 * in lists. The scene's Type and Tap run their own frames, so a test can assert right after them,
 * while input set on Scene.Host.Input waits for the next Step. Keys reach the field only after it
 * gains focus, by a click or by ActivateInputField.
 */
using System.Numerics;
using Corvanth.Engine.UI;

namespace Corvanth.Engine.Tests.UI;

public class InputFieldTests
{
    private sealed class Fixture
    {
        public readonly UITestScene Scene = new();
        public readonly InputField Field;
        public readonly List<string> Changes = [];
        public readonly List<string> Ends = [];
        public readonly List<string> Selects = [];
        public readonly List<string> Deselects = [];

        /// <summary>
        /// The setup runs before the listeners are attached, so a starting text set there does not
        /// show up in Changes.
        /// </summary>
        public Fixture(Action<InputField>? setup = null)
        {
            Field = UIFactory.CreateInputField(Scene.Root, "Field");
            setup?.Invoke(Field);
            Field.OnValueChanged.AddListener(Changes.Add);
            Field.OnEndEdit.AddListener(Ends.Add);
            Field.OnSelectEvent.AddListener(Selects.Add);
            Field.OnDeselectEvent.AddListener(Deselects.Add);
            Scene.Host.Step();
        }
    }

    [Fact]
    public void Clicking_focuses_typing_edits_and_enter_ends_editing()
    {
        var f = new Fixture();
        f.Scene.Click(f.Field.RectTransform);
        Assert.True(f.Field.IsFocused);
        Assert.Equal([""], f.Selects);
        // The caret draws under the text while focused.
        Assert.NotNull(f.Field.TextComponent!.Transform.Parent!.Find("Caret"));
        UISystem.BuildDrawLists();
        int quadsWithCaret = f.Scene.Canvas.DrawList.QuadCount;

        f.Scene.Type("hello");
        f.Scene.Tap(KeyCode.Backspace);
        f.Scene.Type(" world");
        Assert.Equal("hell world", f.Field.Text);
        Assert.Equal("hell world", f.Changes[^1]);
        // "hell" and " world" make 4 + 6 characters, so the caret stands at the very end.
        Assert.Equal(10, f.Field.CaretPosition);

        f.Scene.Tap(KeyCode.Home);
        f.Scene.Tap(KeyCode.Delete);
        f.Scene.Type("H");
        Assert.Equal("Hell world", f.Field.Text);

        // Enter ends the editing and reports the text once, but the field stays selected: the
        // deselect event comes only with the click elsewhere.
        f.Scene.Tap(KeyCode.Return);
        Assert.False(f.Field.IsFocused);
        Assert.Equal(["Hell world"], f.Ends);
        UISystem.BuildDrawLists();
        Assert.True(f.Scene.Canvas.DrawList.QuadCount < quadsWithCaret, "the caret should go with the focus");

        // Clicking elsewhere deselects.
        f.Scene.Click(new Vector2(5f, 5f));
        Assert.Equal(["Hell world"], f.Deselects);
    }

    [Fact]
    public void Shift_arrows_select_and_the_clipboard_copies_cuts_and_pastes()
    {
        // The clipboard is static and shared, so the test installs its own in-memory one first and
        // does not depend on what was there before.
        Clipboard.Current = new MemoryClipboard();
        var f = new Fixture(field => field.Text = "alpha beta");
        f.Field.ActivateInputField();
        // Activation left the caret at the end, so two steps to the left with Shift held select
        // the last two letters.
        f.Scene.Tap(KeyCode.LeftArrow, KeyCode.LeftShift);
        f.Scene.Tap(KeyCode.LeftArrow, KeyCode.LeftShift);
        Assert.Equal("ta", f.Field.SelectedText);
        f.Scene.Tap(KeyCode.C, KeyCode.LeftControl);
        Assert.Equal("ta", Clipboard.Text);

        // Extends the existing selection by a word instead of starting anew: the fixed end stays
        // at 10 while the caret goes from 8 to 6.
        f.Scene.Tap(KeyCode.LeftArrow, KeyCode.LeftShift, KeyCode.LeftControl);
        Assert.Equal("beta", f.Field.SelectedText);
        f.Scene.Tap(KeyCode.X, KeyCode.LeftControl);
        Assert.Equal("alpha ", f.Field.Text);
        Assert.Equal("beta", Clipboard.Text);

        f.Scene.Tap(KeyCode.A, KeyCode.LeftControl);
        Assert.Equal("alpha ", f.Field.SelectedText);
        Clipboard.Text = "pasted\nline";
        f.Scene.Tap(KeyCode.V, KeyCode.LeftControl);
        // The paste replaces the selected text, and a single-line field drops the line break.
        Assert.Equal("pastedline", f.Field.Text);
    }

    /// <summary>
    /// A limit of 0 means no limit. Integers keep a minus only at the start, and decimals keep only
    /// the first point. In the Pin row the rejected "a" uses up none of the four places, so
    /// "12a345" gives 1234.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "a-1.5,b", "a-1.5,b", "a-1.5,b")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12-3x4", "-1234", "-1234")]
    [InlineData(InputContentType.DecimalNumber, 0, "1.5.2,3", "1.523", "1.523")]
    [InlineData(InputContentType.Alphanumeric, 0, "ab c_9!", "abc9", "abc9")]
    [InlineData(InputContentType.Password, 0, "secret", "secret", "******")]
    [InlineData(InputContentType.Pin, 4, "12a345", "1234", "****")]
    [InlineData(InputContentType.Standard, 5, "overlong", "overl", "overl")]
    public void Content_types_filter_and_mask_and_the_limit_holds(InputContentType type, int limit, string typed, string text, string shown)
    {
        var f = new Fixture(field =>
        {
            field.ContentType = type;
            field.CharacterLimit = limit;
        });
        f.Field.ActivateInputField();
        f.Scene.Type(typed);
        Assert.Equal(text, f.Field.Text);
        // Masking affects only what is displayed; Text above still holds the real characters.
        Assert.Equal(shown, f.Field.TextComponent!.Value);
    }

    [Fact]
    public void Password_fields_never_copy_their_text()
    {
        Clipboard.Current = new MemoryClipboard();
        // A known value shows that the copy leaves the clipboard alone, and does not clear it or
        // write the mask characters.
        Clipboard.Text = "before";
        var f = new Fixture(field => field.ContentType = InputContentType.Password);
        f.Field.ActivateInputField();
        f.Scene.Type("hunter2");
        // Selects everything first, so the copy is refused because of the content type and not for
        // lack of a selection.
        f.Scene.Tap(KeyCode.A, KeyCode.LeftControl);
        f.Scene.Tap(KeyCode.C, KeyCode.LeftControl);
        Assert.Equal("before", Clipboard.Text);
    }

    [Fact]
    public void Setting_text_without_notification_runs_no_listener_and_escape_restores_the_start_text()
    {
        var f = new Fixture();
        f.Field.SetTextWithoutNotify("abc");
        Assert.Empty(f.Changes);
        // Skipping the listeners must not skip the display: the shown text changes and the
        // placeholder is hidden.
        Assert.Equal("abc", f.Field.TextComponent!.Value);
        Assert.False(f.Field.Placeholder!.Enabled);

        f.Field.Text = "abcd";
        Assert.Equal(["abcd"], f.Changes);

        // The text at activation, "abcd", is what Escape brings back, and the end event reports
        // that restored text.
        f.Field.ActivateInputField();
        f.Scene.Type("xyz");
        f.Scene.Tap(KeyCode.Escape);
        Assert.Equal("abcd", f.Field.Text);
        Assert.False(f.Field.IsFocused);
        Assert.Equal("abcd", f.Ends[^1]);
    }

    [Fact]
    public void Letters_typed_in_the_same_frame_as_enter_end_up_in_the_line_it_ends()
    {
        var f = new Fixture();
        f.Field.ActivateInputField();
        f.Scene.Type("/play");
        // A quick typist at a few frames a second: the last letters and Enter arrive in one poll.
        f.Scene.Host.Input.Type("ers");
        // Queued together with the letters and followed by a single step, so the field must take
        // in "ers" before it acts on Enter; otherwise the line would end as "/play".
        f.Scene.Host.Input.Tap(KeyCode.Return);
        f.Scene.Host.Step();
        Assert.False(f.Field.IsFocused);
        Assert.Equal(["/players"], f.Ends);
    }

    [Fact]
    public void Multi_line_fields_take_enter_as_a_line_break_and_read_only_fields_refuse_edits()
    {
        var f = new Fixture(field => field.LineType = InputLineType.MultiLineNewline);
        f.Field.ActivateInputField();
        f.Scene.Type("one");
        f.Scene.Tap(KeyCode.Return);
        f.Scene.Type("two");
        Assert.Equal("one\ntwo", f.Field.Text);
        Assert.True(f.Field.IsFocused);
        f.Scene.Tap(KeyCode.UpArrow);
        // The caret was at 7, after "two". Any position in the first line, 0 to 3, is accepted, so
        // the exact column is left open.
        Assert.True(f.Field.CaretPosition <= 3);

        // Set while the field has focus, so edits have to be refused in the middle of a session
        // too.
        f.Field.ReadOnly = true;
        f.Scene.Type("!");
        f.Scene.Tap(KeyCode.Backspace);
        Assert.Equal("one\ntwo", f.Field.Text);
    }

    [Fact]
    public void A_long_single_line_scrolls_so_the_caret_stays_in_the_box()
    {
        var f = new Fixture();
        f.Field.ActivateInputField();
        f.Scene.Type("A line of text far too long for a field that is only two hundred and sixty wide");
        Text text = f.Field.TextComponent!;
        Rect box = text.RectTransform.Rect;
        // The layout gives the caret's place in the unscrolled text; adding the content offset
        // gives its place in the box.
        float caretX = text.Layout.CaretPosition(f.Field.CaretPosition, out _).X + text.ContentOffset.X;
        Assert.True(text.ContentOffset.X < 0f);
        // The small slack on the right allows for rounding when the caret sits exactly on the
        // edge.
        Assert.InRange(caretX, box.XMin, box.XMax + 0.01f);
        Assert.Single(text.Layout.Lines);

        // With the caret back at the start, the text must scroll all the way back as well.
        f.Scene.Tap(KeyCode.Home);
        Assert.Equal(0f, text.ContentOffset.X);
    }
}
