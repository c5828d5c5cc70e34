/*
 * Tests the file picker dialog from the outside, with simulated mouse and keys on a headless host,
 * and the image picker that uses it. Show opens a dialog on a prepared folder and routes its
 * answers into the picked list and the cancelled counter. The click helpers find a row or a named
 * control, move the pointer to its place on screen and step the host. Most checks then read the
 * dialog's session, which holds the current folder, entries and selection.
 */
using Corvanth.Engine.UI;

namespace Corvanth.Engine.Tests.UI.Pickers;

public class FilePickerDialogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the folder, host, list and
    /// counter start fresh every time and Dispose runs after each test.
    /// </summary>
    private readonly PickerFolder folder = new();
    private readonly HeadlessHost host = new();
    private readonly List<string> picked = [];
    private int cancelled;

    public void Dispose() => folder.Dispose();

    private FilePickerDialog Show(FilePickerMode mode = FilePickerMode.Files, string? filter = null)
    {
        var options = new FilePickerOptions { Title = "Load", ConfirmText = "Select", Mode = mode, StartFolder = folder.Root, Filter = FileTypeFilter.Parse(filter) }
            .AddQuickLink("Corvanth Plix", folder.Root);
        // The two callbacks are the only way an answer gets out, so a test can tell a choice from
        // a cancel and count both.
        FilePickerDialog dialog = FilePicker.Show(options, picked.Add, () => cancelled++);
        // The dialog needs frames to build and lay itself out before the screen positions used by
        // Click mean anything.
        host.Step(2);
        return dialog;
    }

    private static int IndexOf(FilePickerDialog d, string name) => d.Session.Entries.ToList().FindIndex(e => e.Name == name);

    private static RectTransform Named(Component c, string name) => (RectTransform)c.Transform.FindDeep(name)!;

    /// <summary>
    /// Press and release fall in separate frames, so one click takes two steps. Two calls in a row
    /// are close enough in time to count as a double click.
    /// </summary>
    private void Click(RectTransform rt)
    {
        host.Input.MousePosition = RectTransformUtility.ScreenRect(rt, null).Center;
        host.Input.Press(KeyCode.Mouse0);
        host.Step();
        host.Input.Release(KeyCode.Mouse0);
        host.Step();
    }

    /// <summary>
    /// Works only for an entry that is in view, because RowFor has no row for entries scrolled out
    /// of the list.
    /// </summary>
    private void ClickRow(FilePickerDialog d, string name) => Click(d.RowFor(IndexOf(d, name))!.RectTransform);

    [Fact]
    public void Clicks_select_double_clicks_open_folders_and_the_confirm_button_answers_with_the_path()
    {
        FilePickerDialog d = Show();
        Assert.True(FilePicker.IsOpen);
        Assert.Equal("Load", Named(d, "Title").GameObject.GetComponent<Text>()!.Value);
        Button confirm = Named(d, "Confirm").GameObject.GetComponent<Button>()!;
        Assert.Equal("Select", Named(confirm, "Text").GameObject.GetComponent<Text>()!.Value);
        // In Files mode nothing can be confirmed until something is selected.
        Assert.False(confirm.Interactable);

        ClickRow(d, "Maps");
        Assert.Equal("Maps", d.Session.Selected?.Name);
        host.Step(30); // well past the double-click time: the next click is a new single click
        FilePickerRow maps = d.RowFor(IndexOf(d, "Maps"))!;
        Click(maps.RectTransform);
        Click(maps.RectTransform);
        Assert.Equal(folder["Maps"], d.Session.CurrentFolder);
        Assert.Equal(folder["Maps"], Named(d, "Path").GameObject.GetComponent<InputField>()!.Text);

        Click(Named(d, "Up"));
        Assert.Equal(folder.Root, d.Session.CurrentFolder);
        ClickRow(d, "notes.txt");
        Assert.True(confirm.Interactable);
        Assert.Contains("notes.txt", Named(d, "Selection").GameObject.GetComponent<Text>()!.Value);
        Click(confirm.RectTransform);
        Assert.Equal([folder["notes.txt"]], picked);
        Assert.Equal(0, cancelled);
        Assert.False(FilePicker.IsOpen);
        // The dialog's object must be gone by the end of the click that confirmed it, with no
        // extra step.
        Assert.Null(GameObject.Find("File Picker"));
    }

    [Fact]
    public void Escape_the_close_button_a_newer_picker_and_an_unloaded_scene_each_cancel_once()
    {
        Show();
        host.Input.Tap(KeyCode.Escape);
        host.Step(2);
        Assert.Equal(1, cancelled);

        FilePickerDialog d = Show();
        Click(Named(d, "Close"));
        Assert.Equal(2, cancelled);

        // This dialog is left open on purpose. Showing the next one cancels it, which brings the
        // count from 2 to 3 while the newer one stays open.
        Show();
        FilePickerDialog newer = Show();
        Assert.Equal(3, cancelled);
        Assert.Same(newer, FilePicker.Current);

        // Destroys the object directly, as unloading its scene would, without going through any
        // close path of the dialog. The caller must still get its cancel.
        EngineObject.Destroy(newer.GameObject);
        host.Step(2);
        Assert.Equal(4, cancelled);
        Assert.Empty(picked);
        Assert.False(FilePicker.IsOpen);
    }

    [Fact]
    public void A_typed_path_and_enter_goes_there_and_the_side_bar_link_comes_back()
    {
        FilePickerDialog d = Show(FilePickerMode.Folders, "image/*");
        InputField path = Named(d, "Path").GameObject.GetComponent<InputField>()!;
        path.ActivateInputField();
        // Puts the path in without raising the field's change events; the Enter that follows is
        // what submits it.
        path.SetTextWithoutNotify(folder["Maps/Forest"]);
        host.Input.Tap(KeyCode.Return);
        host.Step(2);
        Assert.Equal(folder["Maps/Forest"], d.Session.CurrentFolder);
        Assert.Equal(0, cancelled); // the Enter that ended the edit did not also confirm the picker
        Assert.Empty(picked);

        // The first side bar place is the quick link that Show adds for the root folder.
        Click(Named(d, "Place 0"));
        Assert.Equal(folder.Root, d.Session.CurrentFolder);
        Assert.True(Named(d, "Place 0").Find("Current")!.GameObject.ActiveSelf);

        // Keys: down selects the first folder, Enter opens it, Backspace goes back up, Enter with nothing selected chooses the shown folder.
        host.Input.Tap(KeyCode.DownArrow);
        host.Step();
        Assert.Equal("Maps", d.Session.Selected?.Name);
        host.Input.Tap(KeyCode.Return);
        host.Step();
        Assert.Equal(folder["Maps"], d.Session.CurrentFolder);
        host.Input.Tap(KeyCode.Backspace);
        host.Step();
        Assert.Equal(folder.Root, d.Session.CurrentFolder);
        // Going up left Maps selected, and Enter would open it again. Clearing the selection makes
        // Enter choose the folder being shown.
        d.Session.Select(-1);
        host.Input.Tap(KeyCode.Return);
        host.Step();
        Assert.Equal([folder.Root], picked);
    }

    [Fact]
    public void A_long_folder_binds_only_the_rows_in_view_and_scrolls_to_the_rest()
    {
        // The zero-padded numbers make name order equal number order, so file250 sits at index
        // 250.
        for (int i = 0; i < 300; i++) File.WriteAllText(folder[$"mods/file{i:000}.txt"], "");
        FilePickerDialog d = Show();
        d.Session.Navigate(folder["mods"]);
        host.Step(2);
        int live = d.GetComponentsInChildren<FilePickerRow>().Length;
        Assert.True(live < 20, $"{live} rows made for 300 files");
        Assert.Null(d.RowFor(250));

        // The first press selects index 0, so 260 presses end on index 259. Each needs its own
        // step to be seen as a separate press.
        for (int i = 0; i < 260; i++)
        {
            host.Input.Tap(KeyCode.DownArrow);
            host.Step();
        }
        Assert.Equal("file259.txt", d.Session.Selected?.Name);
        FilePickerRow row = d.RowFor(259)!;
        Assert.Equal("file259.txt", row.NameText!.Value);
        Rect shown = RectTransformUtility.ScreenRect(row.RectTransform, null);
        Rect view = RectTransformUtility.ScreenRect((RectTransform)Named(d, "List").Find("Viewport")!, null);
        // Allows half a pixel for rounding at the edges of the viewport.
        Assert.True(shown.YMin >= view.YMin - 0.5f && shown.YMax <= view.YMax + 0.5f, $"row {shown} outside view {view}");

        Click(row.RectTransform);
        // The selection was already 259, so a row still carrying the index of an entry it showed
        // earlier would change it here.
        Assert.Equal(259, d.Session.SelectedIndex);
    }

    [Fact]
    public void The_image_picker_asks_the_gallery_where_there_is_one_and_otherwise_shows_only_images()
    {
        var asked = new List<(string, string)>();
        // A value that is neither a path nor null, because null is itself an answer: it means
        // nothing was picked.
        string? answer = "unset";
        ImagePicker.Gallery = new StandInGallery((title, type, reply) => { asked.Add((title, type)); reply(folder["b.png"]); });
        try
        {
            ImagePicker.Pick("Select an icon", "image/*", p => answer = p);
            Assert.Equal([("Select an icon", "image/*")], asked);
            Assert.Equal(folder["b.png"], answer);
            Assert.False(FilePicker.IsOpen);

            // A gallery that throws must not break the caller: the exception is logged as an error
            // and the answer is null.
            ImagePicker.Gallery = new StandInGallery((_, _, _) => throw new InvalidOperationException("gallery down"));
            using var capture = new LogCapture();
            ImagePicker.Pick("", "image/*", p => answer = p);
            Assert.Null(answer);
            Assert.True(capture.Contains("gallery down", LogLevel.Error));
        }
        finally
        {
            ImagePicker.Gallery = null;
        }

        ImagePicker.StartFolder = folder.Root;
        try
        {
            // With no gallery the file picker opens instead, and the empty title is replaced by
            // the default one.
            ImagePicker.Pick("", "image/*", p => answer = p);
            FilePickerDialog d = FilePicker.Current!;
            Assert.Equal(ImagePicker.DefaultTitle, d.Session.Options.Title);
            Assert.Equal(["Maps", "mods", "Screenshots", "A.JPG", "b.png", "c.jpeg"], d.Session.Entries.Select(e => e.Name));
            d.Session.Cancel();
            Assert.Null(answer);

            Texture2D? texture = null;
            ImagePicker.PickTexture("Import Body", (p, t) => { answer = p; texture = t; });
            d = FilePicker.Current!;
            d.Session.Activate(IndexOf(d, "b.png"));
            Assert.Equal(folder["b.png"], answer);
            Assert.Equal((2, 2), (texture!.Width, texture.Height));

            // The name still passes the image filter, but the content cannot be decoded. The path
            // is answered all the same, with a null texture and a warning.
            File.WriteAllText(folder["c.jpeg"], "not an image");
            using var capture = new LogCapture();
            ImagePicker.PickTexture("", (p, t) => { answer = p; texture = t; });
            d = FilePicker.Current!;
            d.Session.Activate(IndexOf(d, "c.jpeg"));
            Assert.Equal(folder["c.jpeg"], answer);
            Assert.Null(texture);
            Assert.True(capture.Contains("c.jpeg", LogLevel.Warning));
        }
        finally
        {
            ImagePicker.StartFolder = null;
        }
    }

    /// <summary>
    /// Hands each request to the delegate it was built with, so a test can record it, answer at
    /// once or throw.
    /// </summary>
    private sealed class StandInGallery(Action<string, string, Action<string?>> pick) : IImageGallery
    {
        public void PickImage(string title, string mimeType, Action<string?> onPicked) => pick(title, mimeType, onPicked);
    }
}
