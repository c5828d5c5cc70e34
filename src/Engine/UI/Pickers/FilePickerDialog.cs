/*
 * Turns mouse and keyboard input into calls on one session object and draws what that session
 * holds. Open must run first: it stores the session, builds the controls once and fills them.
 * After that, controls only change the session; each change raises its Version, and Update redraws
 * through Refresh when Version differs from shownVersion. The list keeps a fixed pool of row
 * objects, which BindRows hands to the items around the current scroll offset, both after a redraw
 * and while scrolling. Destroying the dialog cancels a session that is still open, so the caller
 * gets its answer.
 */
using System.Globalization;
using System.Numerics;

namespace Corvanth.Engine.UI;

/// <summary>
/// The file picker's window, built with <see cref="UIFactory"/> in the built-in skin: a title bar,
/// an up button and an editable path, the side bar of places, the list (name, size, modified) and
/// a footer with the selection, the filter and the cancel and confirm buttons. It is a view of a
/// <see cref="FilePickerSession"/>; open one with <see cref="FilePicker.Show"/>.
/// Mouse: click selects, double click opens a folder or chooses a file. Keys: Up and Down move the
/// selection, Enter opens or chooses it, Backspace goes up, Escape cancels.
/// </summary>
public sealed class FilePickerDialog : Behaviour
{
    internal static readonly Vector2 WindowSize = new(980f, 620f);
    /// <summary>
    /// The distance from one row's top to the next, gap included; the drawn row is RowHeight -
    /// RowGap = 32 high. CreateRow, BindRows, Refresh and ScrollIntoView all compute from it and
    /// ListPadding, so their sums must stay in step.
    /// </summary>
    internal const float RowHeight = 34f;
    private const float RowGap = 2f;
    private const float ListPadding = 4f;
    private const float HeaderHeight = 60f;
    private const float BodyTop = 128f;
    private const float FooterHeight = 76f;
    private const float SideWidth = 200f;
    /// <summary>
    /// Distance from the content's right edge to the size column. The date column sits 14 in from
    /// that edge and is 150 wide, so it ends at 164, and 178 leaves a gap of 14. Changing
    /// DateColumnWidth means changing this too.
    /// </summary>
    private const float SizeColumnRight = 178f;
    private const float SizeColumnWidth = 96f;
    private const float DateColumnWidth = 150f;

    private static readonly Color FolderColor = new(0.96f, 0.75f, 0.32f, 1f);
    private static readonly Color ImageColor = new(0.42f, 0.80f, 0.64f, 1f);
    private static readonly Color SelectedRow = new(0.204f, 0.471f, 0.965f, 0.62f);

    // The list's viewport: the body between toolbar and footer, less the column titles and the scroll view's insets.
    private static float ViewportHeight => WindowSize.Y - BodyTop - FooterHeight - 30f - 8f;

    /// <summary>
    /// A fixed pool made in BuildList. Slot i shows item boundFirst + i, so a row's place in this
    /// list is not its item index; use row.Index for that.
    /// </summary>
    private readonly List<FilePickerRow> rows = [];
    private readonly List<(Button Button, Image Marker, string Path)> links = [];
    private FilePickerSession? session;
    private InputField? pathField;
    private Button? upButton, confirmButton;
    private Text? selectionText, emptyText;
    private ScrollRect? scroll;
    private RectTransform? content, viewport;
    /// <summary>
    /// The session Version last drawn. A session has already counted past 0 when its constructor
    /// ends, so -1 matches no real version.
    /// </summary>
    private int shownVersion = -1;
    /// <summary>
    /// Item index bound to the first pooled row, or -1 before the first binding; lets BindRows
    /// return early while scrolling within one row.
    /// </summary>
    private int boundFirst = -1;
    private string? shownFolder;
    /// <summary>
    /// The frame in which the path field last ended an edit. HandleKeys skips that frame, so the
    /// Enter that submits a path does not also activate the selected row.
    /// </summary>
    private int pathEditEndedFrame = -1;

    /// <summary>
    /// For code that runs only after Open. Update, OnFocusChanged and OnDestroy can run on a dialog
    /// that was never opened, so they test the nullable field instead.
    /// </summary>
    public FilePickerSession Session => session ?? throw new InvalidOperationException("The picker was not opened.");

    /// <summary>
    /// The order matters: the Build methods read the session's options and links, and Refresh fills
    /// the controls that Build creates. The focus handler added here is removed in OnDestroy.
    /// </summary>
    internal void Open(FilePickerSession picker)
    {
        session = picker;
        Build();
        Application.FocusChanged += OnFocusChanged;
        Refresh();
    }

    /// <summary>
    /// Called by FilePickerRow with its bound item index. The row is not recoloured here; the
    /// raised Version makes the next Update do it.
    /// </summary>
    internal void SelectRow(int index) => Session.Select(index);

    internal void ActivateRow(int index) => Session.Activate(index);

    /// <summary>The row showing item <paramref name="index"/> right now, if it is in view.</summary>
    internal FilePickerRow? RowFor(int index)
    {
        // Forces a binding first, so a session change made since the last Update is already in the
        // rows when they are searched. The pool reaches a little past the viewport, so a row just
        // below the visible edge can be returned too.
        BindRows(true);
        foreach (FilePickerRow row in rows)
        {
            if (row.Index == index && row.GameObject.ActiveSelf) return row;
        }
        return null;
    }

    /// <summary>
    /// The session lists its folder again and finds the old selection by path, so the index may
    /// change. The redraw follows from the new Version in Update.
    /// </summary>
    private void OnFocusChanged(bool focused)
    {
        // Files may have come or gone while the game was in the background.
        if (focused && session is { IsFinished: false }) session.Refresh();
    }

    protected override void OnDestroy()
    {
        // FocusChanged belongs to Application and outlives this dialog; without this the destroyed
        // dialog would stay referenced and keep being called.
        Application.FocusChanged -= OnFocusChanged;
        // A picker that goes away unanswered (its scene unloaded) still tells its caller.
        session?.Cancel();
    }

    protected override void Update()
    {
        if (session is null || session.IsFinished) return;
        HandleKeys();
        // A key may just have cancelled or confirmed, which runs the Finished handlers, and the
        // one added by FilePicker.Show destroys this canvas. Nothing may be redrawn after that.
        if (session.IsFinished) return;
        // Comes after HandleKeys so that a change made by a key is drawn in the same frame.
        if (session.Version != shownVersion) Refresh();
        BindRows(false);
    }

    private void HandleKeys()
    {
        FilePickerSession s = Session;
        // Keys typed into a text field (the path, or the log console's) are that field's.
        if (pathEditEndedFrame == Time.FrameCount || EventSystem.CurrentSelectedGameObject?.GetComponent<InputField>() is { IsFocused: true }) return;
        if (Input.GetKeyDown(KeyCode.Escape)) { s.Cancel(); return; }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            // Enter acts like a double click on a selected item, so a folder opens even in the
            // modes where the confirm button would choose it. With nothing selected, Confirm
            // succeeds only in folder mode, where it chooses the shown folder.
            if (s.SelectedIndex >= 0) s.Activate(s.SelectedIndex);
            else s.Confirm();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Backspace)) { s.GoUp(); return; }
        int move = Input.GetKeyDown(KeyCode.DownArrow) ? 1 : Input.GetKeyDown(KeyCode.UpArrow) ? -1 : 0;
        if (move != 0 && s.Entries.Count > 0)
        {
            // With nothing selected, Down starts at the first item and Up at the last. Otherwise
            // the move stops at the ends without wrapping: with 5 items, Down on index 4 stays on
            // 4.
            int next = s.SelectedIndex < 0 ? (move > 0 ? 0 : s.Entries.Count - 1) : Math.Clamp(s.SelectedIndex + move, 0, s.Entries.Count - 1);
            s.Select(next);
            ScrollIntoView(next);
        }
    }

    private void Build()
    {
        UISkin skin = UISkin.Default;
        Transform root = Transform;

        // A dim backdrop takes every click outside the window, so nothing under the picker reacts.
        Image backdrop = UIFactory.CreateImage(root, "Backdrop", new Color(0.01f, 0.015f, 0.03f, 0.62f));
        backdrop.RectTransform.Stretch();

        Image shadow = UIFactory.CreateImage(root, "Shadow", Color.White, skin.Shadow, WindowSize + new Vector2(64f, 64f));
        shadow.RectTransform.AnchoredPosition = new Vector2(0f, -8f);
        // The shadow reaches 32 beyond the window on each side; without raycasts, clicks on that
        // margin fall to the backdrop.
        shadow.RaycastTarget = false;
        Image window = UIFactory.CreatePanel(root, "File_Picker", WindowSize);
        RectTransform w = window.RectTransform;

        BuildHeader(w, skin);
        BuildToolbar(w, skin);
        BuildPlaces(w, skin);
        BuildList(w, skin);
        BuildFooter(w, skin);
    }

    private void BuildHeader(RectTransform w, UISkin skin)
    {
        FilePickerOptions options = Session.Options;
        Image header = UIFactory.CreateImage(w, "Header", skin.Header, skin.Rounded);
        header.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, HeaderHeight));
        // Square off the header's lower corners where it meets the body.
        Image headerBase = UIFactory.CreateImage(header.Transform, "HeaderBase", skin.Header);
        headerBase.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 14f));
        Image divider = UIFactory.CreateImage(header.Transform, "Divider", new Color(1f, 1f, 1f, 0.06f));
        divider.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 1f));

        Text title = UIFactory.CreateText(header.Transform, "Title", options.Title, 24f);
        title.FontStyle = FontStyles.Bold;
        // The title comes from the caller, so any markup in it is shown as plain characters.
        title.RichTextEnabled = false;
        title.WordWrap = false;
        title.Overflow = TextOverflowMode.Ellipsis;
        title.RectTransform.Stretch(24f, 0f, 330f, 0f);
        string hint = options.Mode switch
        {
            FilePickerMode.Folders => "Choose a folder",
            FilePickerMode.FilesAndFolders => "Choose a file or a folder",
            _ => "Choose a file",
        };
        Text hintText = UIFactory.CreateText(header.Transform, "Hint", hint, 16f, TextAnchor.MiddleRight, skin.MutedText);
        // The right inset of 72 clears the close button, which takes 14 + 38 = 52, and leaves 20
        // between them.
        hintText.RectTransform.Set(new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), new Vector2(-72f, 0f), new Vector2(260f, 0f));

        Button close = UIFactory.CreateButton(header.Transform, "Close", "✕", false, new Vector2(38f, 38f));
        close.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(38f, 38f));
        close.OnClick.AddListener(() => Session.Cancel());
    }

    private void BuildToolbar(RectTransform w, UISkin skin)
    {
        const float top = HeaderHeight + 16f;
        upButton = UIFactory.CreateButton(w, "Up", "", false, new Vector2(44f, 42f));
        TopLeft(upButton.RectTransform, 20f, top, 44f, 42f);
        Image arrow = UIFactory.CreateImage(upButton.Transform, "Icon", skin.TextColor, PickerIcons.ArrowUp);
        arrow.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(24f, 24f));
        arrow.RaycastTarget = false;
        upButton.OnClick.AddListener(() => Session.GoUp());

        pathField = UIFactory.CreateInputField(w, "Path", "Type a folder or file path...", new Vector2(0f, 42f));
        // The left edge, 76, is the up button's 20 + 44 plus a gap of 12. The width is the
        // window's less 96: those 76 and a right margin of 20.
        pathField.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, 1f), new Vector2(76f, -top), new Vector2(-96f, 42f));
        pathField.TextComponent!.RichTextEnabled = false;
        pathField.TextComponent.FontSize = 17f;
        pathField.OnEndEdit.AddListener(OnPathEdited);
    }

    /// <summary>
    /// Runs whenever editing ends, not only on Enter. Leaving the field another way does not
    /// navigate: the typed text is dropped and the shown folder's path is put back.
    /// </summary>
    private void OnPathEdited(string typed)
    {
        // Recorded before anything can return, so HandleKeys ignores this frame's keys whatever
        // the typed path leads to.
        pathEditEndedFrame = Time.FrameCount;
        FilePickerSession s = Session;
        bool entered = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter);
        // A typed path that leads nowhere stays in the field so it can be corrected; anything else shows the folder.
        if (entered && !s.EnterPath(typed) && s.Status is not null) return;
        // Written without notifying, so this is not taken for another edit. After a successful
        // entry it also replaces what was typed with the full path, for example a relative name
        // with its absolute form.
        pathField?.SetTextWithoutNotify(s.CurrentFolder);
    }

    private void BuildPlaces(RectTransform w, UISkin skin)
    {
        RectTransform side = UIFactory.CreateObject("Places", w);
        // Anchored to the window's left side and stretched vertically; the negative height takes
        // off the body's top and the footer: 620 - 128 - 76 = 416.
        side.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -BodyTop), new Vector2(SideWidth, -(BodyTop + FooterHeight)));
        Text label = UIFactory.CreateText(side, "Label", "PLACES", 13f, TextAnchor.MiddleLeft, skin.MutedText);
        label.FontStyle = FontStyles.Bold;
        TopLeft(label.RectTransform, 10f, 0f, SideWidth - 10f, 26f);

        float y = 32f;
        IReadOnlyList<QuickLink> quick = Session.QuickLinks;
        for (int i = 0; i < quick.Count; i++)
        {
            // The click handler needs its own copy. A for loop has one i for all its passes, so
            // capturing i would make every link pass quick.Count, which OpenQuickLink rejects.
            int index = i;
            Image background = UIFactory.CreateImage(side, "Place " + i, Color.White, skin.RoundedSmall);
            TopLeft(background.RectTransform, 0f, y, SideWidth, 38f);
            Image marker = UIFactory.CreateImage(background.Transform, "Current", skin.Accent.WithAlpha(0.30f), skin.RoundedSmall);
            marker.RectTransform.Stretch();
            marker.RaycastTarget = false;
            Image icon = UIFactory.CreateImage(background.Transform, "Icon", FolderColor, PickerIcons.Folder);
            icon.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(20f, 20f));
            icon.RaycastTarget = false;
            Text name = UIFactory.CreateText(background.Transform, "Name", quick[i].Name, 17f);
            name.RichTextEnabled = false;
            name.WordWrap = false;
            name.Overflow = TextOverflowMode.Ellipsis;
            name.RectTransform.Stretch(40f, 0f, 8f, 0f);
            var button = background.GameObject.AddComponent<Button>();
            button.TargetGraphic = background;
            // The background is white and its normal tint fully transparent, so a place shows only
            // on hover or press. The current folder is marked by the separate marker image, which
            // Refresh switches on and off.
            button.Colors = new ColorBlock
            {
                NormalColor = new Color(1f, 1f, 1f, 0f),
                HighlightedColor = new Color(1f, 1f, 1f, 0.07f),
                PressedColor = new Color(1f, 1f, 1f, 0.13f),
                SelectedColor = new Color(1f, 1f, 1f, 0f),
                FadeDuration = 0.08f,
            };
            button.OnClick.AddListener(() => Session.OpenQuickLink(index));
            links.Add((button, marker, quick[i].Path));
            y += 42f;
        }
    }

    private void BuildList(RectTransform w, UISkin skin)
    {
        RectTransform area = UIFactory.CreateObject("Files", w);
        area.Stretch(20f + SideWidth + 16f, FooterHeight, 20f, BodyTop);

        // Column titles line up with the row texts (the viewport is inset 4 left and 16 right).
        RectTransform columns = UIFactory.CreateObject("Columns", area);
        columns.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 26f));
        Text nameTitle = UIFactory.CreateText(columns, "Name", "NAME", 13f, TextAnchor.MiddleLeft, skin.MutedText);
        nameTitle.FontStyle = FontStyles.Bold;
        nameTitle.RectTransform.Stretch(4f + 46f, 0f, 16f + SizeColumnRight + SizeColumnWidth, 0f);
        Text sizeTitle = UIFactory.CreateText(columns, "Size", "SIZE", 13f, TextAnchor.MiddleRight, skin.MutedText);
        sizeTitle.FontStyle = FontStyles.Bold;
        RightColumn(sizeTitle.RectTransform, 16f + SizeColumnRight, SizeColumnWidth);
        Text dateTitle = UIFactory.CreateText(columns, "Modified", "MODIFIED", 13f, TextAnchor.MiddleRight, skin.MutedText);
        dateTitle.FontStyle = FontStyles.Bold;
        RightColumn(dateTitle.RectTransform, 16f + 14f, DateColumnWidth);

        scroll = UIFactory.CreateScrollView(area, "List", Vector2.Zero, out RectTransform listContent);
        scroll.RectTransform.Stretch(0f, 0f, 0f, 30f);
        scroll.MovementType = ScrollMovement.Clamped;
        scroll.ScrollSensitivity = RowHeight * 1.5f;
        // Runs on every scroll movement, but BindRows returns at once until the first visible item
        // changes.
        scroll.OnValueChanged.AddListener(_ => BindRows(false));
        content = listContent;
        viewport = scroll.Viewport;

        // A child of the scroll view and not of its content, so the message stays centred in the
        // list however small the content is.
        emptyText = UIFactory.CreateText(scroll.Transform, "Empty", "", 17f, TextAnchor.MiddleCenter, skin.MutedText);
        emptyText.FontStyle = FontStyles.Italic;
        emptyText.RectTransform.Stretch(20f, 20f, 20f, 20f);

        // ViewportHeight is 620 - 128 - 76 - 30 - 8 = 378, and 378 / 34 rounds up to 12, so the
        // pool has 15 rows. At most 13 items can touch the viewport at once, when it cuts through
        // a row at both ends, so scrolling never uncovers a gap.
        int pool = (int)MathF.Ceiling(ViewportHeight / RowHeight) + 3;
        for (int i = 0; i < pool; i++) rows.Add(CreateRow(listContent, i, skin));
    }

    private FilePickerRow CreateRow(RectTransform parent, int i, UISkin skin)
    {
        Image background = UIFactory.CreateImage(parent, "Row " + i, skin.Row, skin.RoundedSmall);
        // Stretched across the content but 8 narrower around a centred pivot, which insets the row
        // by ListPadding on both sides. BindRows sets the vertical position.
        background.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(-2f * ListPadding, RowHeight - RowGap));
        Image icon = UIFactory.CreateImage(background.Transform, "Icon", FolderColor, PickerIcons.Folder);
        icon.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(22f, 22f));
        icon.RaycastTarget = false;
        Text name = UIFactory.CreateText(background.Transform, "Name", "", 17f);
        // File names come from the disk and may contain characters that look like markup; they
        // must appear exactly as they are.
        name.RichTextEnabled = false;
        name.WordWrap = false;
        name.Overflow = TextOverflowMode.Ellipsis;
        name.RectTransform.Stretch(46f, 0f, SizeColumnRight - ListPadding + SizeColumnWidth + 12f, 0f);
        Text size = UIFactory.CreateText(background.Transform, "Size", "", 15f, TextAnchor.MiddleRight, skin.MutedText);
        // Row edges lie ListPadding inside the content, so it is taken off here: 4 + 174 gives the
        // 178 that the column title uses.
        RightColumn(size.RectTransform, SizeColumnRight - ListPadding, SizeColumnWidth);
        Text date = UIFactory.CreateText(background.Transform, "Modified", "", 15f, TextAnchor.MiddleRight, skin.MutedText);
        RightColumn(date.RectTransform, 14f - ListPadding, DateColumnWidth);

        var row = background.GameObject.AddComponent<FilePickerRow>();
        row.TargetGraphic = background;
        row.Colors = new ColorBlock
        {
            HighlightedColor = new Color(1.22f, 1.22f, 1.25f, 1f),
            PressedColor = new Color(0.85f, 0.85f, 0.85f, 1f),
            SelectedColor = Color.White,
            FadeDuration = 0.06f,
        };
        row.Dialog = this;
        row.Background = background;
        row.Icon = icon;
        row.NameText = name;
        row.SizeText = size;
        row.ModifiedText = date;
        // Stays hidden, with Index at -1, until BindRows gives it an item.
        background.GameObject.SetActive(false);
        return row;
    }

    private void BuildFooter(RectTransform w, UISkin skin)
    {
        Image divider = UIFactory.CreateImage(w, "FooterDivider", new Color(1f, 1f, 1f, 0.06f));
        divider.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, FooterHeight - 8f), new Vector2(0f, 1f));

        selectionText = UIFactory.CreateText(w, "Selection", "", 17f);
        selectionText.RichTextEnabled = false;
        selectionText.WordWrap = false;
        selectionText.Overflow = TextOverflowMode.Ellipsis;
        // The text ends 330 short of the window's right edge. The two buttons and their gaps take
        // 20 + 150 + 12 + 130 = 312, so 18 stay free.
        selectionText.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(24f, 36f), new Vector2(-24f - 330f, 26f));
        // Folder mode lists no files, so the file filter's description would say nothing about the
        // list.
        string shown = Session.Mode == FilePickerMode.Folders ? "Folders" : Session.Options.Filter.Description;
        Text filter = UIFactory.CreateText(w, "Filter", "Showing: " + shown, 14f, TextAnchor.MiddleLeft, skin.MutedText);
        filter.RichTextEnabled = false;
        filter.WordWrap = false;
        filter.Overflow = TextOverflowMode.Ellipsis;
        filter.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(24f, 12f), new Vector2(-24f - 330f, 22f));

        Button cancel = UIFactory.CreateButton(w, "Cancel", "Cancel", false, new Vector2(130f, 42f));
        cancel.RectTransform.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20f - 150f - 12f, 16f), new Vector2(130f, 42f));
        cancel.OnClick.AddListener(() => Session.Cancel());
        confirmButton = UIFactory.CreateButton(w, "Confirm", Session.Options.ConfirmText, true, new Vector2(150f, 42f));
        confirmButton.RectTransform.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 16f), new Vector2(150f, 42f));
        // The result is not needed: when nothing is chosen, for example because a folder was
        // opened in file mode, the session stays open and its new Version brings the redraw.
        confirmButton.OnClick.AddListener(() => Session.Confirm());
    }

    /// <summary>
    /// Copies the session's state into the controls. Open calls it once, then Update calls it after
    /// each Version change.
    /// </summary>
    private void Refresh()
    {
        FilePickerSession s = Session;
        shownVersion = s.Version;
        UISkin skin = UISkin.Default;
        // Only a different folder resets the scroll position; a new selection or a fresh listing
        // of the same folder leaves it alone. shownFolder starts as null, so the first call always
        // gets in here and fills the path field.
        if (shownFolder != s.CurrentFolder)
        {
            shownFolder = s.CurrentFolder;
            if (content is not null) content.AnchoredPosition = Vector2.Zero;
            scroll?.StopMovement();
            // A path being typed is not overwritten; OnPathEdited brings the field up to date when
            // the edit ends.
            if (pathField is not null && !pathField.IsFocused) pathField.SetTextWithoutNotify(s.CurrentFolder);
        }
        // Must match the positions in BindRows. Ten items give 348 and fit the 378 viewport;
        // eleven give 382, so the scroll bar appears.
        float contentHeight = s.Entries.Count * RowHeight + ListPadding * 2f;
        if (content is not null) content.SizeDelta = new Vector2(0f, contentHeight);
        // The bar only shows when there is more than one screen of items.
        scroll?.VerticalScrollbar?.GameObject.SetActive(contentHeight > ViewportHeight);
        if (upButton is not null) upButton.Interactable = s.CanGoUp;
        if (confirmButton is not null) confirmButton.Interactable = s.CanConfirm;
        if (emptyText is not null) emptyText.Value = s.EmptyMessage ?? "";
        // Both paths went through the session's Normalize, so a trailing separator cannot keep
        // them from matching.
        foreach (var (_, marker, path) in links) marker.GameObject.SetActive(path == s.CurrentFolder);

        if (selectionText is not null)
        {
            // A status goes before the selection, since it explains why the last action did
            // nothing. Selecting an item clears it.
            if (s.Status is { } status)
            {
                selectionText.Value = status;
                selectionText.Color = skin.Danger;
            }
            else if (s.Selected is { } selected)
            {
                selectionText.Value = selected.IsFolder ? selected.Name : selected.Name + "  ·  " + FormatSize(selected.Size);
                selectionText.Color = skin.TextColor;
            }
            else
            {
                // In folder mode an empty selection still has an answer, the shown folder, so the
                // footer names what the confirm button would choose.
                selectionText.Value = s.Mode == FilePickerMode.Folders ? "This folder: " + FilePickerSession.DisplayName(s.CurrentFolder) : "Nothing selected";
                selectionText.Color = skin.MutedText;
            }
        }
        // Forced, because the first index may be unchanged while the items, or the selection,
        // behind it are different.
        BindRows(true);
    }

    /// <summary>
    /// Assigns the pooled rows to consecutive items from the first one in view. Pass force when the
    /// entries or selection may have changed; without it only a change of the first visible index
    /// does any work.
    /// </summary>
    private void BindRows(bool force)
    {
        if (session is null || content is null) return;
        IReadOnlyList<FileEntry> entries = session.Entries;
        float offset = MathF.Max(0f, content.AnchoredPosition.Y);
        // The item at the viewport's top edge. At offset 100, (100 - 4) / 34 = 2.8 gives item 2,
        // which spans 72 to 106 and is still partly visible.
        int first = Math.Max(0, (int)((offset - ListPadding) / RowHeight));
        if (!force && first == boundFirst) return;
        boundFirst = first;
        UISkin skin = UISkin.Default;
        for (int i = 0; i < rows.Count; i++)
        {
            FilePickerRow row = rows[i];
            int index = first + i;
            if (index >= entries.Count)
            {
                // Index -1 makes a leftover row ignore clicks and keeps RowFor from matching it.
                row.Index = -1;
                if (row.GameObject.ActiveSelf) row.GameObject.SetActive(false);
                continue;
            }
            FileEntry entry = entries[index];
            bool selected = index == session.SelectedIndex;
            if (!row.GameObject.ActiveSelf) row.GameObject.SetActive(true);
            // Rows hang from the content's top edge, so positions are negative: item 3 sits at -(4
            // + 3 * 34) = -106. Being children of the content, they scroll with it and need no
            // move until they are bound to another item.
            row.RectTransform.AnchoredPosition = new Vector2(0f, -(ListPadding + index * RowHeight));
            // Stripes follow the item index and not the pool slot, so an item keeps its shade
            // while scrolling.
            row.Background!.Color = selected ? SelectedRow : index % 2 == 0 ? skin.Row : skin.RowAlternate;
            if (row.Index == index && !force) continue;
            row.Index = index;
            row.NameText!.Value = entry.Name;
            row.NameText.FontStyle = entry.IsFolder ? FontStyles.Bold : FontStyles.Normal;
            row.Icon!.Sprite = entry.IsFolder ? PickerIcons.Folder : PickerIcons.File;
            row.Icon.Color = entry.IsFolder ? FolderColor : FileTypeFilter.Images.Matches(entry.Name) ? ImageColor : skin.MutedText;
            row.SizeText!.Value = entry.IsFolder ? "" : FormatSize(entry.Size);
            row.ModifiedText!.Value = entry.Modified.ToString("yyyy-MM-dd  HH:mm", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Moves the list only as far as needed to show the whole row plus ListPadding. With a view of
    /// 378 at offset 0, item 11 spans 378 to 412, so the offset becomes 412 - 378 + 4 = 38.
    /// </summary>
    private void ScrollIntoView(int index)
    {
        if (content is null || viewport is null) return;
        float view = viewport.Rect.Height;
        float top = ListPadding + index * RowHeight, bottom = top + RowHeight;
        float offset = content.AnchoredPosition.Y;
        if (top < offset) offset = top - ListPadding;
        else if (bottom > offset + view) offset = bottom - view + ListPadding;
        // Keeps the offset within the content. When everything fits, the upper limit would be
        // negative, so it is raised to 0, which Clamp also needs to accept the range.
        offset = Math.Clamp(offset, 0f, MathF.Max(0f, content.SizeDelta.Y - view));
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, offset);
        // Ends any scrolling still under way, which would otherwise carry the row out of view
        // again.
        scroll?.StopMovement();
        BindRows(true);
    }

    /// <summary>"512 B", "3.4 KB", "12 MB": one decimal below ten, invariant.</summary>
    internal static string FormatSize(long bytes)
    {
        if (bytes < 1024) return bytes.ToString(CultureInfo.InvariantCulture) + " B";
        string[] units = ["KB", "MB", "GB", "TB"];
        double value = bytes;
        // Starts before the first unit because the loop always divides once, which moves it to KB.
        int unit = -1;
        // 12582912 becomes 12288, then 12, and ends as "12 MB". The loop stops at the last unit,
        // so larger sizes are shown as thousands of TB.
        do { value /= 1024d; unit++; } while (value >= 1024d && unit < units.Length - 1);
        // Below ten, a zero decimal is dropped: 1536 gives "1.5 KB" but 2048 gives "2 KB".
        string number = value < 10d ? value.ToString("0.#", CultureInfo.InvariantCulture) : Math.Round(value).ToString("0", CultureInfo.InvariantCulture);
        return number + " " + units[unit];
    }

    /// <summary>
    /// Places a fixed-size box by its top left corner, with y counted downwards from the parent's
    /// top and negated here.
    /// </summary>
    private static void TopLeft(RectTransform rt, float x, float y, float width, float height) =>
        rt.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(width, height));

    /// <summary>
    /// Makes a column of full parent height whose right edge lies the given distance inside the
    /// parent's; the titles and the row texts share it so that they line up.
    /// </summary>
    private static void RightColumn(RectTransform rt, float right, float width) =>
        rt.Set(new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), new Vector2(-right, 0f), new Vector2(width, 0f));
}
