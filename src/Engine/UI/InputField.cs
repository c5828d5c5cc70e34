/*
 * Edits one string through keyboard, pointer and clipboard, and mirrors it into a Text component.
 * OnSelect leads to ActivateInputField, OnUpdateSelected then handles keys while focused, and
 * Enter, Escape, deselection or disabling leads to DeactivateInputField. Typed and pasted
 * characters pass through Insert and Validate, and all changes to the string end in SetText, which
 * keeps the caret in range, calls Refresh and notifies listeners. The caret and anchor indexes are
 * shared by editing, scrolling and the InputCaret that draws them. Refresh pushes the visible
 * string, and UpdateScroll shifts a single line to keep the caret in view.
 */
using System.Numerics;
using System.Text;

namespace Corvanth.Engine.UI;

public enum InputContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
    Password,
    Pin,
}

public enum InputLineType
{
    SingleLine,
    MultiLineSubmit,
    MultiLineNewline,
}

/// <summary>
/// A text field: focus by selecting it (a click or <see cref="ActivateInputField"/>), type with the
/// keyboard, move the caret with the arrows, Home and End (Shift extends the selection, Ctrl moves
/// by word), Ctrl+A/C/X/V for select-all and the clipboard, Enter ends editing (or adds a line
/// break in multi-line mode), Escape ends editing and restores the text it started with. Content
/// types filter what can be typed; passwords and PINs show the mask character.
/// </summary>
public sealed class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler
{
    [SerializeField] private Text? textComponent;
    [SerializeField] private Graphic? placeholder;
    [SerializeField] private string text = "";
    /// <summary>
    /// Counts characters; 0 means no limit.
    /// </summary>
    [SerializeField] private int characterLimit;
    [SerializeField] private InputContentType contentType;
    [SerializeField] private InputLineType lineType;
    [SerializeField] private bool readOnly;
    [SerializeField] private char asteriskChar = '*';
    [SerializeField] private float caretBlinkRate = 0.85f;
    [SerializeField] private float caretWidth = 2f;
    [SerializeField] private Color caretColor = new(0.95f, 0.95f, 0.95f, 1f);
    [SerializeField] private Color selectionColor = new(0.35f, 0.6f, 1f, 0.45f);
    [SerializeField] private bool selectAllOnFocus;

    private bool focused;
    /// <summary>
    /// Indexes between characters of text, from 0 to text.Length. The caret is the end that moves
    /// and the anchor the end that stays; when they are equal nothing is selected.
    /// </summary>
    private int caret, anchor;
    /// <summary>
    /// Taken when focus begins and put back by Escape.
    /// </summary>
    private string originalText = "";
    private double blinkStart;
    private InputCaret? caretGraphic;
    /// <summary>
    /// The string last pushed to the text component, masked if the content type asks for it.
    /// </summary>
    private string displayed = "";

    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();
    public UIEvent<string> OnSelectEvent { get; } = new();
    public UIEvent<string> OnDeselectEvent { get; } = new();

    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            if (IsActiveAndEnabled) EnsureCaretGraphic();
            Refresh();
        }
    }
    public Graphic? Placeholder { get => placeholder; set { placeholder = value; Refresh(); } }

    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            // A negative limit becomes 0. Lowering the limit cuts existing text at once and
            // notifies listeners.
            characterLimit = Math.Max(0, value);
            if (characterLimit > 0 && text.Length > characterLimit) SetText(text[..characterLimit], true);
        }
    }

    public InputContentType ContentType { get => contentType; set { contentType = value; Refresh(); } }
    public InputLineType LineType { get => lineType; set => lineType = value; }
    public bool MultiLine => lineType != InputLineType.SingleLine;
    public bool ReadOnly { get => readOnly; set => readOnly = value; }
    public char AsteriskChar { get => asteriskChar; set { asteriskChar = value; Refresh(); } }
    public float CaretBlinkRate { get => caretBlinkRate; set => caretBlinkRate = value; }
    public float CaretWidth { get => caretWidth; set => caretWidth = value; }
    public Color CaretColor { get => caretColor; set => caretColor = value; }
    public Color SelectionColor { get => selectionColor; set => selectionColor = value; }
    public bool SelectAllOnFocus { get => selectAllOnFocus; set => selectAllOnFocus = value; }

    public bool IsFocused => focused;

    public int CaretPosition
    {
        get => caret;
        // Moves both ends, so a selection is dropped; the two properties below move one end each.
        set { caret = anchor = Math.Clamp(value, 0, text.Length); CaretMoved(); }
    }

    public int SelectionAnchorPosition
    {
        get => anchor;
        set { anchor = Math.Clamp(value, 0, text.Length); CaretMoved(); }
    }

    public int SelectionFocusPosition
    {
        get => caret;
        set { caret = Math.Clamp(value, 0, text.Length); CaretMoved(); }
    }

    public bool HasSelectionRange => caret != anchor;
    public string SelectedText => HasSelectionRange ? text[Math.Min(caret, anchor)..Math.Max(caret, anchor)] : "";

    /// <summary>Sets the text without running the value-changed listeners.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>
    /// Cleans the value, stores it and repairs the indexes. The content type is not checked here;
    /// Insert does that per character before calling.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (!MultiLine) value = value.Replace("\r", "").Replace("\n", "");
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        // An unchanged value raises no event, so a listener that writes the same text back does
        // not start a loop.
        if (value == text) return;
        text = value;
        // The indexes must fit the new text before Refresh, which asks the layout for the caret's
        // position.
        caret = Math.Min(caret, text.Length);
        anchor = Math.Min(anchor, text.Length);
        Refresh();
        // Comes last, so listeners see the new text, caret and display.
        if (notify) OnValueChanged.Invoke(text);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        EnsureCaretGraphic();
        Refresh();
    }

    protected override void OnDisable()
    {
        // Ends editing before the base class disables the field, so the end-edit listeners still
        // run.
        if (focused) DeactivateInputField();
        base.OnDisable();
    }

    private void EnsureCaretGraphic()
    {
        if (textComponent is null || !textComponent) return;
        // A caret object already held, or found among the text's siblings below, is reused, so
        // enabling the field again does not add a second one.
        if (caretGraphic is not null && caretGraphic) return;
        RectTransform textRect = textComponent.RectTransform;
        if (textRect.Parent is { } parent)
        {
            for (int i = 0; i < parent.ChildCount; i++)
            {
                if (parent.GetChild(i).GameObject.GetComponent<InputCaret>() is { } existing)
                {
                    caretGraphic = existing;
                    existing.Field = this;
                    return;
                }
            }
        }
        var go = new GameObject("Caret");
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(textRect.Parent, false);
        // Takes the text's place among its siblings and pushes the text one later, so the caret
        // and selection are drawn behind the letters.
        rt.SetSiblingIndex(textRect.GetSiblingIndex());
        // The same anchors, pivot and size make layout coordinates valid in the caret's rectangle
        // without conversion.
        rt.Set(textRect.AnchorMin, textRect.AnchorMax, textRect.Pivot, textRect.AnchoredPosition, textRect.SizeDelta);
        caretGraphic = go.AddComponent<InputCaret>();
        caretGraphic.Field = this;
        // Keeps the caret graphic from catching pointer hits that belong to the field.
        caretGraphic.RaycastTarget = false;
    }

    /// <summary>Gives the field the keyboard (selects it when it is not selected yet).</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // Selecting can call OnSelect, which calls this method again and finishes the work. The
        // focused test on the next line then stops a second start.
        if (EventSystem.CurrentSelectedGameObject != Owner) EventSystem.SetSelectedGameObject(GameObject);
        if (focused) return;
        focused = true;
        originalText = text;
        if (selectAllOnFocus) { anchor = 0; caret = text.Length; }
        else caret = anchor = text.Length;
        CaretMoved();
    }

    /// <summary>Ends editing: the end-edit listeners run with the text.</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        // Cleared before listeners run, so a later OnDeselect finds nothing to end and OnEndEdit
        // is raised once per editing session. The object's selection is not changed here.
        focused = false;
        anchor = caret;
        Refresh();
        OnEndEdit.Invoke(text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        OnSelectEvent.Invoke(text);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        // Comes before OnDeselectEvent, so end-edit listeners hear first.
        DeactivateInputField();
        base.OnDeselect(eventData);
        OnDeselectEvent.Invoke(text);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Read before the base call, since selecting the field there can already focus it.
        bool wasFocused = focused;
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !focused || textComponent is null) return;
        // The click that gives focus keeps the full selection; a caret placed here would undo it
        // at once.
        if (!wasFocused && selectAllOnFocus) return;
        int index = IndexAtScreen(eventData.Position, eventData.PressEventCamera);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        caret = index;
        // With Shift the old anchor stays, so the click extends the selection.
        if (!shift) anchor = index;
        // A second or further click replaces the caret and anchor with the bounds of the word.
        if (eventData.ClickCount >= 2) SelectWordAt(index);
        CaretMoved();
    }

    // The field takes clicks and drags itself, so a scroll view around it does not steal a text selection.
    public void OnPointerClick(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (!focused || eventData.Button != PointerButton.Left || textComponent is null) return;
        // The anchor stays where the press put it, so dragging selects from there.
        caret = IndexAtScreen(eventData.Position, eventData.PressEventCamera);
        CaretMoved();
    }

    private int IndexAtScreen(Vector2 screen, Camera? camera)
    {
        if (textComponent is null) return text.Length;
        // When the screen point cannot be mapped to the text's rectangle, the caret stays where it
        // is.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(textComponent.RectTransform, screen, camera, out Vector2 local)) return caret;
        // Removes the scroll offset to get layout coordinates. A masked string has the same length
        // as text, so the index fits both.
        return Math.Clamp(textComponent.Layout.IndexAt(local - textComponent.ContentOffset), 0, text.Length);
    }

    /// <summary>
    /// Spreads out to whitespace on both sides, so punctuation belongs to the word. In "hello
    /// world", index 7 selects 6 to 11. Between two spaces nothing is selected.
    /// </summary>
    private void SelectWordAt(int index)
    {
        int start = index, end = index;
        while (start > 0 && !char.IsWhiteSpace(text[start - 1])) start--;
        while (end < text.Length && !char.IsWhiteSpace(text[end])) end++;
        anchor = start;
        caret = end;
    }

    /// <summary>
    /// Handles one frame of keys. The order matters: Escape and Enter can end editing and return
    /// early, then come shortcuts, deletion and movement, and typed characters are inserted last at
    /// the resulting caret.
    /// </summary>
    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!focused) return;
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl) || Input.GetKey(KeyCode.LeftCommand) || Input.GetKey(KeyCode.RightCommand);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

        if (Input.GetKeyDown(KeyCode.Escape))
        {
            // Restoring before ending means the end-edit listeners receive the original text.
            SetText(originalText, true);
            DeactivateInputField();
            eventData.Use();
            return;
        }
        string typed = Input.InputString;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            // Letters that came in the same frame were typed before the Enter that ends them: at a low
            // frame rate a quick typist's last letters and the Enter arrive together.
            if (typed.Length > 0 && !readOnly && !ctrl) Insert(typed);
            // Emptied so the insertion at the end of the method does not add the same letters
            // twice.
            typed = "";
            // MultiLineSubmit ends editing on Enter although it counts as multi-line; so does a
            // read-only field in newline mode.
            if (lineType == InputLineType.MultiLineNewline && !readOnly)
            {
                Insert("\n");
            }
            else
            {
                DeactivateInputField();
                eventData.Use();
                return;
            }
        }
        if (ctrl)
        {
            if (Input.GetKeyDown(KeyCode.A)) { anchor = 0; caret = text.Length; CaretMoved(); }
            if (Input.GetKeyDown(KeyCode.C) && HasSelectionRange && !IsMasked) Clipboard.Text = SelectedText;
            if (Input.GetKeyDown(KeyCode.X) && HasSelectionRange)
            {
                // Cutting masked text deletes it but leaves the clipboard as it was.
                if (!IsMasked) Clipboard.Text = SelectedText;
                if (!readOnly) DeleteSelection(true);
            }
            if (Input.GetKeyDown(KeyCode.V) && !readOnly) Insert(Clipboard.Text);
        }
        if (Input.GetKeyDown(KeyCode.Backspace) && !readOnly)
        {
            if (HasSelectionRange) DeleteSelection(true);
            else if (caret > 0)
            {
                // With Ctrl the whole word goes: in "foo bar" with the caret at 7, WordStart gives
                // 4 and "foo " remains.
                int from = ctrl ? WordStart(caret) : caret - 1;
                RemoveRange(from, caret);
            }
        }
        if (Input.GetKeyDown(KeyCode.Delete) && !readOnly)
        {
            // WordEnd skips spaces first, so Ctrl+Delete at index 3 of "foo bar" removes " bar".
            if (HasSelectionRange) DeleteSelection(true);
            else if (caret < text.Length) RemoveRange(caret, ctrl ? WordEnd(caret) : caret + 1);
        }
        // Without Shift, an arrow key drops a selection by jumping to its near end instead of
        // moving one step. Going past either end of the text is harmless, as Move clamps.
        if (Input.GetKeyDown(KeyCode.LeftArrow)) Move(HasSelectionRange && !shift ? Math.Min(caret, anchor) : ctrl ? WordStart(caret) : caret - 1, shift);
        if (Input.GetKeyDown(KeyCode.RightArrow)) Move(HasSelectionRange && !shift ? Math.Max(caret, anchor) : ctrl ? WordEnd(caret) : caret + 1, shift);
        // In multi-line mode, Home and End stop at line breaks in the text, not where a long line
        // wraps; Ctrl goes to the ends of the whole text.
        if (Input.GetKeyDown(KeyCode.Home)) Move(MultiLine && !ctrl ? LineStart(caret) : 0, shift);
        if (Input.GetKeyDown(KeyCode.End)) Move(MultiLine && !ctrl ? LineEnd(caret) : text.Length, shift);
        if (MultiLine && Input.GetKeyDown(KeyCode.UpArrow)) Move(VerticalMove(-1), shift);
        if (MultiLine && Input.GetKeyDown(KeyCode.DownArrow)) Move(VerticalMove(1), shift);

        // Ctrl blocks insertion, so the letter of a shortcut is not typed as well.
        if (typed.Length > 0 && !readOnly && !ctrl) Insert(typed);
        eventData.Use();
    }

    private bool IsMasked => contentType is InputContentType.Password or InputContentType.Pin;

    private void Move(int to, bool extend)
    {
        caret = Math.Clamp(to, 0, text.Length);
        if (!extend) anchor = caret;
        CaretMoved();
    }

    /// <summary>
    /// Steps back over whitespace, then to the start of the word before it. From a word's first
    /// letter it therefore goes to the previous word.
    /// </summary>
    private int WordStart(int from)
    {
        int i = Math.Max(0, from - 1);
        while (i > 0 && char.IsWhiteSpace(text[i])) i--;
        while (i > 0 && !char.IsWhiteSpace(text[i - 1])) i--;
        return i;
    }

    private int WordEnd(int from)
    {
        int i = from;
        while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
        while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
        return i;
    }

    private int LineStart(int from)
    {
        int i = from;
        while (i > 0 && text[i - 1] != '\n') i--;
        return i;
    }

    private int LineEnd(int from)
    {
        int i = from;
        while (i < text.Length && text[i] != '\n') i++;
        return i;
    }

    /// <summary>
    /// Keeps the caret's horizontal position and asks the layout for the nearest index on the
    /// neighbouring laid-out line, so wrapped lines count here.
    /// </summary>
    private int VerticalMove(int lines)
    {
        if (textComponent is null) return caret;
        TextLayout layout = textComponent.Layout;
        Vector2 at = layout.CaretPosition(caret, out int line);
        int target = Math.Clamp(line + lines, 0, layout.Lines.Count - 1);
        // The target was clamped to the current line, so there is none further: up goes to the
        // start of the text and down to its end.
        if (target == line) return lines < 0 ? 0 : text.Length;
        LaidLine l = layout.Lines[target];
        return Math.Clamp(layout.IndexAt(new Vector2(at.X, l.Baseline)), 0, text.Length);
    }

    private void DeleteSelection(bool notify)
    {
        int from = Math.Min(caret, anchor), to = Math.Max(caret, anchor);
        // Set before SetText, which only clamps: deleting 2 to 5 from a text of 10 would otherwise
        // leave the caret at 5. Refresh also scrolls by the new position.
        caret = anchor = from;
        SetText(text.Remove(from, to - from), notify);
        CaretMoved();
    }

    private void RemoveRange(int from, int to)
    {
        from = Math.Clamp(from, 0, text.Length);
        // The lower bound is from, so a reversed range becomes empty and removes nothing.
        to = Math.Clamp(to, from, text.Length);
        if (from == to) return;
        caret = anchor = from;
        SetText(text.Remove(from, to - from), true);
        CaretMoved();
    }

    /// <summary>Replaces the selection with <paramref name="input"/>, keeping what the content type allows and the limit leaves room for.</summary>
    public void Insert(string input)
    {
        if (string.IsNullOrEmpty(input)) return;
        int from = Math.Min(caret, anchor), to = Math.Max(caret, anchor);
        // Checks run against the text without the selection, so replaced characters neither use up
        // the limit nor block a new sign or decimal point.
        string baseText = text.Remove(from, to - from);
        var accepted = new StringBuilder(input.Length);
        for (int i = 0; i < input.Length; i++)
        {
            char c = input[i];
            if (characterLimit > 0 && baseText.Length + accepted.Length >= characterLimit) break;
            // Includes what was accepted so far, so that a paste is judged like typing: "1.2.3" in
            // a decimal field becomes "1.23", because the second point is refused.
            string candidate = baseText.Insert(from, accepted.ToString());
            if (Validate(candidate, from + accepted.Length, c) is char ok) accepted.Append(ok);
        }
        // If all input is refused but something was selected, the selection is still deleted.
        if (accepted.Length == 0 && from == to) return;
        caret = anchor = from + accepted.Length;
        SetText(baseText.Insert(from, accepted.ToString()), true);
        // Needed even after SetText, which returns early when the replacement equals the old text.
        CaretMoved();
    }

    /// <summary>The character to insert at <paramref name="position"/>, or null when the content type refuses it.</summary>
    private char? Validate(string current, int position, char c)
    {
        if (c == '\r') return null;
        // Tested before the control-character rule, which would refuse a line break too.
        if (c == '\n') return lineType == InputLineType.MultiLineNewline ? c : null;
        if (c == '\t' && !MultiLine) return null;
        // Stops characters such as backspace from being inserted as text.
        if (char.IsControl(c) && c != '\t') return null;
        switch (contentType)
        {
            case InputContentType.IntegerNumber:
                // A digit in front of an existing minus is refused, so "-5" cannot become "1-5". A
                // minus is accepted once, at the very start.
                if (char.IsAsciiDigit(c)) return position == 0 && current.StartsWith('-') ? null : c;
                if (c == '-' && position == 0 && !current.Contains('-')) return c;
                return null;
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return position == 0 && current.StartsWith('-') ? null : c;
                if (c == '-' && position == 0 && !current.Contains('-')) return c;
                // A comma is stored as a point, so "1,5" becomes "1.5"; a second separator of
                // either kind is refused.
                if ((c == '.' || c == ',') && !current.Contains('.')) return '.';
                return null;
            case InputContentType.Alphanumeric:
                return char.IsLetterOrDigit(c) ? c : null;
            case InputContentType.Pin:
                return char.IsAsciiDigit(c) ? c : null;
            default:
                return c;
        }
    }

    /// <summary>
    /// Restarting the blink shows the caret at once after each move or edit, instead of leaving it
    /// in a hidden phase.
    /// </summary>
    private void CaretMoved()
    {
        blinkStart = Time.UnscaledTime;
        UpdateScroll();
    }

    /// <summary>Shows the text (masked when it is a password), the placeholder when empty, and keeps the caret in view.</summary>
    private void Refresh()
    {
        if (textComponent is not null && textComponent)
        {
            // With rich text on, typed tags could be taken as markup, and layout indexes would no
            // longer match text.
            textComponent.RichTextEnabled = false;
            // A single line scrolls sideways in UpdateScroll, so it must not wrap.
            if (!MultiLine) textComponent.WordWrap = false;
            string shown = IsMasked ? new string(asteriskChar, text.Length) : text;
            // Also compares the component's own value, so a change made to it from outside is
            // overwritten.
            if (shown != displayed || textComponent.Value != shown)
            {
                displayed = shown;
                textComponent.Value = shown;
            }
        }
        if (placeholder is not null && placeholder) placeholder.Enabled = text.Length == 0;
        UpdateScroll();
    }

    private void UpdateScroll()
    {
        // Multi-line text keeps its offset; only a single line is scrolled.
        if (textComponent is null || !textComponent || MultiLine) return;
        TextLayout layout = textComponent.Layout;
        Rect box = textComponent.RectTransform.Rect;
        Vector4 m = textComponent.Margin;
        float left = box.XMin + m.X, right = box.XMax - m.Z;
        float x = layout.CaretPosition(caret, out _).X + textComponent.ContentOffset.X;
        float offset = textComponent.ContentOffset.X;
        // Shifts by just the distance the caret is outside the view: with edges 0 and 100 and the
        // caret at 130, the offset drops by 30.
        if (x > right) offset -= x - right;
        else if (x < left) offset += left - x;
        // Do not leave empty space on the right when the text fits again.
        float width = layout.Width;
        // Width 150 at offset -80 in a view of 100 ends at 70, so the offset becomes -50 and the
        // text meets the right edge again.
        if (width + offset < right - left && offset < 0f) offset = MathF.Min(0f, right - left - width);
        if (width <= right - left) offset = 0f;
        textComponent.ContentOffset = new Vector2(offset, 0f);
    }

    /// <summary>Whether the caret is drawn this frame (it blinks while focused).</summary>
    internal bool CaretVisible
    {
        get
        {
            // A selection hides the caret, since its boxes already show the position.
            if (!focused || HasSelectionRange) return false;
            if (caretBlinkRate <= 0f) return true;
            // The rate is in blinks per second, and the first half of each cycle is visible: 0.85
            // gives a cycle of about 1.18 seconds, shown for 0.59. A rate of 0 or less keeps the
            // caret steady.
            double phase = (Time.UnscaledTime - blinkStart) * caretBlinkRate;
            return phase - Math.Floor(phase) < 0.5;
        }
    }
}
