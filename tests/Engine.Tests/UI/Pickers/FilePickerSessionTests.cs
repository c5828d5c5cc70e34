/*
 * Tests the file picker's logic without a dialog: filters, listing, navigation, quick links,
 * confirming and cancelling. Each test opens a FilePickerSession on a prepared folder and calls it
 * directly, with no host or frames, since its methods take effect at once. A session reports
 * refusals through return values, Status and EmptyMessage, and gives its answer through Result and
 * the Finished event. Once finished it accepts no further navigation or answers.
 */
using Corvanth.Engine.UI;

namespace Corvanth.Engine.Tests.UI.Pickers;

public class FilePickerSessionTests : IDisposable
{
    private readonly PickerFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Starts in the root of the prepared folder unless told otherwise. A null filter goes through
    /// Parse as well and lets every file through.
    /// </summary>
    private FilePickerSession Open(FilePickerMode mode = FilePickerMode.Files, string? filter = null, string? start = null) =>
        new(new FilePickerOptions { Mode = mode, StartFolder = start ?? folder.Root, Filter = FileTypeFilter.Parse(filter) });

    private static string[] Names(FilePickerSession s) => s.Entries.Select(e => e.Name).ToArray();

    /// <summary>
    /// Gives -1 for a name that is not listed, which Select takes as no selection.
    /// </summary>
    private static int IndexOf(FilePickerSession s, string name) => s.Entries.ToList().FindIndex(e => e.Name == name);

    /// <summary>
    /// Only the last extension counts, in any letter case, so photo.png.txt is not an image and
    /// neither is a file just called png. Lists may be split by semicolons or commas, and each item
    /// may be written as txt, .txt or *.txt.
    /// </summary>
    [Theory]
    [InlineData("image/*", "photo.png", true)]
    [InlineData("image/*", "PHOTO.JPG", true)]
    [InlineData("image/*", "photo.jpeg", true)]
    [InlineData("image/*", "photo.gif", false)]
    [InlineData("image/*", "png", false)]
    [InlineData("image/*", "photo.png.txt", false)]
    [InlineData("image/png", "photo.jpg", false)]
    [InlineData("image/jpeg", "photo.jpg", true)]
    [InlineData("", "anything.bin", true)]
    [InlineData("*/*", "anything.bin", true)]
    [InlineData(".txt;png", "a.PNG", true)]
    [InlineData("*.txt, vyx", "script.vyx", true)]
    [InlineData("txt", "a.png", false)]
    public void Filters_keep_files_by_extension_from_a_mime_type_or_a_list(string filter, string name, bool listed)
    {
        Assert.Equal(listed, FileTypeFilter.Parse(filter).Matches(name));
    }

    [Fact]
    public void An_unknown_mime_type_lists_every_file_and_says_so()
    {
        using var capture = new LogCapture();
        FileTypeFilter filter = FileTypeFilter.Parse("video/*");
        // A type the filter does not know falls back to showing everything, with a warning, so
        // that the user is not left with an empty list.
        Assert.True(filter.AllowsAll);
        Assert.True(capture.Contains("video/*", LogLevel.Warning));
        Assert.Equal("Images (.png, .jpg, .jpeg)", FileTypeFilter.Parse("image/*").Description);
    }

    [Fact]
    public void A_folder_lists_folders_first_then_the_files_the_mode_and_filter_allow_without_hidden_items()
    {
        // Folders come before files, and each group is sorted without regard to case. An ordinal
        // sort would put mods after Screenshots.
        Assert.Equal(["Maps", "mods", "Screenshots", "A.JPG", "archive.zip", "b.png", "c.jpeg", "notes.txt"], Names(Open()));
        Assert.Equal(["Maps", "mods", "Screenshots", "A.JPG", "b.png", "c.jpeg"], Names(Open(filter: "image/*")));
        // In Folders mode no files are listed, so the image filter makes no difference.
        Assert.Equal(["Maps", "mods", "Screenshots"], Names(Open(FilePickerMode.Folders, "image/*")));

        FilePickerSession s = Open();
        FileEntry notes = s.Entries[IndexOf(s, "notes.txt")];
        Assert.Equal((folder["notes.txt"], false, 5L), (notes.FullPath, notes.IsFolder, notes.Size));
        Assert.True(s.Entries[0].IsFolder);

        FilePickerSession images = Open(filter: "image/png", start: folder["Screenshots"]);
        Assert.Empty(images.Entries);
        // A folder with nothing in it and a folder whose files are all filtered out give different
        // messages. The second case follows below, with a text file in mods.
        Assert.Equal(FilePickerSession.EmptyText, images.EmptyMessage);
        images.Navigate(folder["Maps/Forest"]);
        Assert.Equal(["icon.png"], Names(images));
        Assert.True(images.Navigate(folder.Root));
        Assert.True(images.Navigate(folder["mods"]));
        File.WriteAllText(folder["mods/readme.txt"], "x");
        // The file was written after the session had listed the folder, so the listing has to be
        // read again.
        images.Refresh();
        Assert.Equal(FilePickerSession.NoMatchText, images.EmptyMessage);
    }

    [Fact]
    public void Moving_into_and_up_out_of_folders_keeps_the_folder_it_came_from_selected()
    {
        FilePickerSession s = Open();
        Assert.Equal(folder.Root, s.CurrentFolder);
        Assert.True(s.Activate(IndexOf(s, "Maps")));
        Assert.Equal(folder["Maps"], s.CurrentFolder);
        Assert.Equal(["Forest"], Names(s));
        // Entering a folder starts with nothing selected, while going up selects the folder just
        // left.
        Assert.Equal(-1, s.SelectedIndex);

        Assert.True(s.GoUp());
        Assert.Equal(folder.Root, s.CurrentFolder);
        Assert.Equal("Maps", s.Selected?.Name);

        // Relative paths are resolved against the folder being shown, not the working directory of
        // the process.
        Assert.True(s.EnterPath("Maps/Forest"));
        Assert.Equal(folder["Maps/Forest"], s.CurrentFolder);
        Assert.True(s.EnterPath(".."));
        Assert.Equal(folder["Maps"], s.CurrentFolder);
        // Surrounding spaces and quotes are stripped, as in a pasted path. A path to a file opens
        // its folder and selects the file.
        Assert.True(s.EnterPath("  \"" + folder["b.png"] + "\" "));
        Assert.Equal((folder.Root, "b.png"), (s.CurrentFolder, s.Selected?.Name));

        string before = s.CurrentFolder;
        Assert.False(s.EnterPath("no/such/place"));
        Assert.Equal(before, s.CurrentFolder);
        Assert.StartsWith("No such file or folder", s.Status);
        // Making a selection clears the message left by the failed path.
        s.Select(0);
        Assert.Null(s.Status);

        FilePickerSession images = Open(filter: "image/*");
        Assert.False(images.EnterPath(folder["notes.txt"]));
        Assert.Contains("not a file this picker accepts", images.Status);

        // The root of the file system has no parent, so GoUp reports false instead of moving.
        var root = Open(start: Path.GetPathRoot(folder.Root));
        Assert.False(root.CanGoUp);
        Assert.False(root.GoUp());
    }

    [Fact]
    public void A_missing_start_folder_starts_at_its_nearest_existing_parent()
    {
        // Neither Gone nor Deeper exists, so the search climbs two levels before it stops at Maps.
        FilePickerSession s = Open(start: folder["Maps/Gone/Deeper"]);
        Assert.Equal(folder["Maps"], s.CurrentFolder);
        Assert.True(s.CurrentFolderReadable);
    }

    [Fact]
    public void Quick_links_come_first_by_name_and_lead_to_their_folder()
    {
        var options = new FilePickerOptions { StartFolder = folder["Maps"] }
            .AddQuickLink("Corvanth Plix", folder.Root + Path.DirectorySeparatorChar)
            .AddQuickLink("Gone", folder["nowhere"])
            .AddQuickLink("Again", folder.Root);
        // Opened after the links were added but before the session is built, because the
        // constructor is what checks them and logs the missing one.
        using var capture = new LogCapture();
        var s = new FilePickerSession(options);
        // The trailing separator is gone from the stored path. That also lets the third link be
        // recognised as the same folder and dropped, with the first name kept.
        Assert.Equal(new QuickLink("Corvanth Plix", folder.Root), s.QuickLinks[0]);
        Assert.DoesNotContain(s.QuickLinks, q => q.Name is "Gone" or "Again");
        Assert.True(capture.Contains("'Gone'"));
        Assert.Contains(s.QuickLinks, q => q.Name == "Home");

        Assert.True(s.OpenQuickLink(0));
        Assert.Equal(folder.Root, s.CurrentFolder);
        // An index beyond the list is refused with false and does not throw.
        Assert.False(s.OpenQuickLink(99));
    }

    [Fact]
    public void Confirming_chooses_files_or_folders_by_mode()
    {
        // Files: a file is chosen; a selected folder opens instead; nothing selected chooses nothing.
        FilePickerSession files = Open();
        Assert.False(files.CanConfirm);
        Assert.False(files.Confirm());
        files.Select(IndexOf(files, "Maps"));
        Assert.True(files.CanConfirm);
        // False means that no answer was given, even though the call did something: it opened the
        // selected folder. Activate, in contrast, returns true when it opens one.
        Assert.False(files.Confirm());
        Assert.Equal(folder["Maps"], files.CurrentFolder);
        Assert.False(files.IsFinished);
        files.GoUp();
        files.Select(IndexOf(files, "notes.txt"));
        Assert.True(files.Confirm());
        Assert.Equal(folder["notes.txt"], files.Result);

        // Folders: the selected folder, or the shown one when nothing is selected.
        FilePickerSession folders = Open(FilePickerMode.Folders);
        Assert.True(folders.CanConfirm);
        folders.Select(IndexOf(folders, "mods"));
        // The same selection that opened a folder in Files mode is the answer here.
        Assert.True(folders.Confirm());
        Assert.Equal(folder["mods"], folders.Result);
        FilePickerSession shown = Open(FilePickerMode.Folders, start: folder["Screenshots"]);
        Assert.True(shown.Confirm());
        Assert.Equal(folder["Screenshots"], shown.Result);

        // Files and folders: whichever is selected, never the shown folder by default.
        FilePickerSession both = Open(FilePickerMode.FilesAndFolders);
        Assert.False(both.Confirm());
        both.Select(IndexOf(both, "Maps"));
        Assert.True(both.Confirm());
        Assert.Equal(folder["Maps"], both.Result);
        FilePickerSession bothFile = Open(FilePickerMode.FilesAndFolders);
        // Activating a file finishes the session at once, with no separate Confirm.
        Assert.True(bothFile.Activate(IndexOf(bothFile, "b.png")));
        Assert.Equal(folder["b.png"], bothFile.Result);
    }

    [Fact]
    public void The_answer_comes_once_whether_chosen_or_cancelled()
    {
        var answers = new List<string?>();
        FilePickerSession s = Open();
        s.Finished += answers.Add;
        s.Cancel();
        s.Cancel();
        s.Select(IndexOf(s, "notes.txt"));
        Assert.False(s.Confirm());
        // One null for two cancels, and the select and confirm that came after them added nothing.
        Assert.Equal([null], answers);
        Assert.True(s.IsFinished);
        Assert.Null(s.Result);
        Assert.False(s.Navigate(folder["Maps"]));

        FilePickerSession t = Open();
        t.Finished += answers.Add;
        // Added after the recording handler. Its exception must end up in the log and not reach
        // the code that called Confirm.
        t.Finished += _ => throw new InvalidOperationException("caller fault");
        t.Select(IndexOf(t, "b.png"));
        using var capture = new LogCapture();
        Assert.True(t.Confirm());
        t.Cancel();
        // The list is shared by both sessions: null came from the first, the path from the second,
        // and the late Cancel left no trace.
        Assert.Equal([null, folder["b.png"]], answers);
        Assert.True(capture.Contains("caller fault", LogLevel.Error));
    }

    [Fact]
    public void A_file_deleted_after_listing_is_not_chosen()
    {
        FilePickerSession s = Open();
        s.Select(IndexOf(s, "notes.txt"));
        File.Delete(folder["notes.txt"]);
        // Confirm looks at the disk again instead of relying on the listing. It stays open with a
        // message and drops the missing file from the entries.
        Assert.False(s.Confirm());
        Assert.False(s.IsFinished);
        Assert.Contains("no longer exists", s.Status);
        Assert.DoesNotContain("notes.txt", Names(s));
    }

    [Fact]
    public void A_folder_the_system_refuses_is_never_entered_and_a_refused_start_shows_as_empty()
    {
        // Gives the folder some content, so the empty list seen below can only come from the
        // refusal.
        File.WriteAllText(folder["mods/inside.txt"], "x");
        using var capture = new LogCapture();
        // Access is refused only inside this block and is restored on leaving it, before Dispose
        // has to deal with the folder.
        using (folder.Refuse(folder["mods"]))
        {
            FilePickerSession s = Open();
            // A folder that cannot be read is refused before the session moves, so the user stays
            // where the list still works.
            Assert.False(s.Activate(IndexOf(s, "mods")));
            Assert.Equal(folder.Root, s.CurrentFolder);
            Assert.Contains("Cannot open 'mods'", s.Status);
            Assert.False(s.EnterPath("mods"));
            Assert.Equal(folder.Root, s.CurrentFolder);
            Assert.True(capture.Contains("Cannot read folder", LogLevel.Warning));

            FilePickerSession inside = Open(FilePickerMode.Folders, start: folder["mods"]);
            // Unlike a missing start folder, a refused one is not swapped for its parent. It is
            // shown as empty with its own message.
            Assert.Equal(folder["mods"], inside.CurrentFolder);
            Assert.False(inside.CurrentFolderReadable);
            Assert.Empty(inside.Entries);
            Assert.Equal(FilePickerSession.UnreadableText, inside.EmptyMessage);
            // With nothing selected, Folders mode would normally offer the shown folder, but not
            // one that cannot be read.
            Assert.False(inside.CanConfirm);
            Assert.True(inside.GoUp());
            Assert.Equal("mods", inside.Selected?.Name);
        }
    }

    [Fact]
    public void Sizes_read_in_bytes_kilobytes_and_megabytes()
    {
        Assert.Equal("512 B", FilePickerDialog.FormatSize(512));
        // 1536 / 1024 = 1.5. In the next case the extra 100 bytes are far below the shown
        // precision, and a whole number is written without decimals.
        Assert.Equal("1.5 KB", FilePickerDialog.FormatSize(1536));
        Assert.Equal("12 MB", FilePickerDialog.FormatSize(12L * 1024 * 1024 + 100));
    }
}
