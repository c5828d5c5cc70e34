namespace Corvanth.Engine.UI;

/// <summary>
/// What a file picker does, without any drawing: the shown folder and its listing, moving up and
/// into folders, side-bar links, a typed path, the selection, and the one answer (a chosen path or
/// a cancel). The dialog is a view of it; tests drive it directly.
/// A folder the system refuses is never entered (the picker stays and says why); a shown folder
/// that cannot be read shows as empty. Both are logged.
/// </summary>
public sealed class FilePickerSession
{
    public const string UnreadableText = "This folder cannot be read.";
    public const string EmptyText = "This folder is empty.";
    public const string NoMatchText = "Nothing in this folder matches the filter.";

    private readonly List<FileEntry> entries = [];
    private readonly List<FileEntry> scratch = [];
    private readonly List<QuickLink> quickLinks = [];
    private int filteredOut;

    public FilePickerSession(FilePickerOptions options)
    {
        Options = options;
        foreach (QuickLink link in options.QuickLinks) AddQuickLink(link);
        AddBuiltInLinks();
        CurrentFolder = StartingFolder(options.StartFolder);
        ShowFolder(CurrentFolder);
    }

    public FilePickerOptions Options { get; }

    public FilePickerMode Mode => Options.Mode;

    /// <summary>The shown folder, a full path without a trailing separator (except a root).</summary>
    public string CurrentFolder { get; private set; }

    /// <summary>The shown items: folders first, then the files the mode and filter allow.</summary>
    public IReadOnlyList<FileEntry> Entries => entries;

    /// <summary>The caller's links first, then the home folder, pictures and the file system roots (only folders that exist, each once).</summary>
    public IReadOnlyList<QuickLink> QuickLinks => quickLinks;

    public bool CurrentFolderReadable { get; private set; }

    /// <summary>-1 when nothing is selected.</summary>
    public int SelectedIndex { get; private set; } = -1;

    public FileEntry? Selected => SelectedIndex >= 0 ? entries[SelectedIndex] : null;

    /// <summary>Why the last action did nothing (a refused folder, a path that does not exist); null after one that worked.</summary>
    public string? Status { get; private set; }

    /// <summary>What the list shows when it has no items, else null.</summary>
    public string? EmptyMessage => entries.Count > 0 ? null : !CurrentFolderReadable ? UnreadableText : filteredOut > 0 && Mode != FilePickerMode.Folders ? NoMatchText : EmptyText;

    /// <summary>Goes up by one whenever the listing, selection or status changes (the view redraws then).</summary>
    public int Version { get; private set; }

    public bool IsFinished { get; private set; }

    /// <summary>The chosen path once confirmed; null while open or when cancelled.</summary>
    public string? Result { get; private set; }

    /// <summary>Runs once: with the chosen path, or null when cancelled.</summary>
    public event Action<string?>? Finished;

    public bool CanGoUp => !IsFinished && Directory.GetParent(CurrentFolder) is not null;

    /// <summary>Shows another folder. False (and a status) when it does not exist or the system refuses to list it.</summary>
    public bool Navigate(string folder)
    {
        if (IsFinished) return false;
        string? full = Normalize(folder);
        if (full is null || !Directory.Exists(full))
        {
            return Fail("No such folder: " + folder);
        }
        if (!FolderListing.Read(full, Mode, Options.Filter, scratch, out int hidden, out string? error))
        {
            return Fail($"Cannot open '{DisplayName(full)}': {error}.");
        }
        entries.Clear();
        entries.AddRange(scratch);
        filteredOut = hidden;
        CurrentFolder = full;
        CurrentFolderReadable = true;
        SelectedIndex = -1;
        Status = null;
        Version++;
        return true;
    }

    /// <summary>Shows the parent folder, with the folder it came from selected.</summary>
    public bool GoUp()
    {
        if (!CanGoUp) return false;
        string from = CurrentFolder;
        if (!Navigate(Directory.GetParent(CurrentFolder)!.FullName)) return false;
        SelectPath(from);
        return true;
    }

    public bool OpenQuickLink(int index) => index >= 0 && index < quickLinks.Count && Navigate(quickLinks[index].Path);

    /// <summary>Lists the shown folder again (keeping the selection when it is still there).</summary>
    public void Refresh()
    {
        if (IsFinished) return;
        string? keep = Selected?.FullPath;
        string folder = CurrentFolder;
        if (!Directory.Exists(folder)) folder = NearestExisting(folder) ?? HomeFolder();
        ShowFolder(folder);
        if (keep is not null) SelectPath(keep);
    }

    /// <summary>Selects item <paramref name="index"/> of <see cref="Entries"/>; -1 clears the selection.</summary>
    public void Select(int index)
    {
        if (IsFinished) return;
        if (index < -1 || index >= entries.Count) index = -1;
        if (index == SelectedIndex && Status is null) return;
        SelectedIndex = index;
        Status = null;
        Version++;
    }

    /// <summary>What a double click does: a folder opens, anything else is selected and confirmed.</summary>
    public bool Activate(int index)
    {
        if (IsFinished || index < 0 || index >= entries.Count) return false;
        FileEntry entry = entries[index];
        if (entry.IsFolder) return Navigate(entry.FullPath);
        Select(index);
        return Confirm();
    }

    /// <summary>
    /// Follows a typed path (absolute, or relative to the shown folder): a folder is shown; a file
    /// shows its folder with it selected, when this picker lists it.
    /// </summary>
    public bool EnterPath(string typed)
    {
        if (IsFinished) return false;
        string text = typed.Trim().Trim('"');
        if (text.Length == 0) return false;
        string? full = Normalize(text, CurrentFolder);
        if (full is not null && Directory.Exists(full)) return Navigate(full);
        if (full is not null && File.Exists(full))
        {
            string? folder = Path.GetDirectoryName(full);
            if (folder is null || !Navigate(folder)) return false;
            if (SelectPath(full)) return true;
            return Fail($"'{Path.GetFileName(full)}' is not a file this picker accepts.");
        }
        return Fail("No such file or folder: " + text);
    }

    /// <summary>Whether <see cref="Confirm"/> would choose something (or, for a folder in file mode, open it).</summary>
    public bool CanConfirm
    {
        get
        {
            if (IsFinished) return false;
            if (Selected is { } s) return s.IsFolder || Mode != FilePickerMode.Folders;
            return Mode == FilePickerMode.Folders && CurrentFolderReadable;
        }
    }

    /// <summary>
    /// Chooses the selection and finishes: a file, or a folder in the folder modes; in file mode a
    /// selected folder is opened instead. With nothing selected the folder mode chooses the shown
    /// folder. False when nothing was chosen (the picker stays open).
    /// </summary>
    public bool Confirm()
    {
        if (!CanConfirm) return false;
        if (Selected is not { } s) return Finish(CurrentFolder);
        if (s.IsFolder && Mode == FilePickerMode.Files)
        {
            Navigate(s.FullPath);
            return false;
        }
        bool exists = s.IsFolder ? Directory.Exists(s.FullPath) : File.Exists(s.FullPath);
        if (!exists)
        {
            Refresh();
            return Fail($"'{s.Name}' no longer exists.");
        }
        return Finish(s.FullPath);
    }

    public void Cancel()
    {
        if (!IsFinished) Finish(null);
    }

    private bool Finish(string? path)
    {
        IsFinished = true;
        Result = path;
        Version++;
        Action<string?>? listeners = Finished;
        Finished = null;
        try { listeners?.Invoke(path); }
        catch (Exception e) { Log.Exception(e); }
        return path is not null;
    }

    private bool Fail(string status)
    {
        Status = status;
        Version++;
        Log.Info("File picker: " + status);
        return false;
    }

    private bool SelectPath(string path)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (string.Equals(entries[i].FullPath, path, PathComparison))
            {
                SelectedIndex = i;
                Version++;
                return true;
            }
        }
        return false;
    }

    /// <summary>Shows a folder even when it cannot be read (as empty), for the first folder and refreshes.</summary>
    private void ShowFolder(string folder)
    {
        CurrentFolderReadable = FolderListing.Read(folder, Mode, Options.Filter, entries, out filteredOut, out _);
        CurrentFolder = folder;
        SelectedIndex = -1;
        Version++;
    }

    private static StringComparison PathComparison => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private static string StartingFolder(string? start)
    {
        if (!string.IsNullOrWhiteSpace(start))
        {
            string? full = Normalize(start);
            if (full is not null && Directory.Exists(full)) return full;
            string? parent = full is null ? null : NearestExisting(full);
            Log.Info($"File picker: start folder '{start}' does not exist; starting at {parent ?? HomeFolder()}.");
            if (parent is not null) return parent;
        }
        return HomeFolder();
    }

    private static string? NearestExisting(string path)
    {
        for (DirectoryInfo? d = Directory.GetParent(path); d is not null; d = d.Parent)
        {
            if (d.Exists) return Normalize(d.FullName);
        }
        return null;
    }

    private static string HomeFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home) || !Directory.Exists(home)) home = Path.GetPathRoot(Path.GetTempPath()) ?? "/";
        return Normalize(home) ?? home;
    }

    /// <summary>The full form of a path (relative ones against <paramref name="relativeTo"/>), or null when it is not a valid path.</summary>
    internal static string? Normalize(string path, string? relativeTo = null)
    {
        try
        {
            string full = relativeTo is null ? Path.GetFullPath(path) : Path.GetFullPath(path, relativeTo);
            return Path.TrimEndingDirectorySeparator(full);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            return null;
        }
    }

    internal static string DisplayName(string folder)
    {
        string name = Path.GetFileName(folder);
        return name.Length > 0 ? name : folder;
    }

    private void AddQuickLink(QuickLink link)
    {
        string? full = string.IsNullOrWhiteSpace(link.Path) ? null : Normalize(link.Path);
        if (full is null || !Directory.Exists(full))
        {
            Log.Info($"File picker: quick link '{link.Name}' leads to no folder ({link.Path}); not shown.");
            return;
        }
        foreach (QuickLink q in quickLinks)
        {
            if (string.Equals(q.Path, full, PathComparison)) return;
        }
        quickLinks.Add(link with { Path = full });
    }

    private void AddBuiltInLinks()
    {
        AddBuiltIn("Home", Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        AddBuiltIn("Pictures", Environment.GetFolderPath(Environment.SpecialFolder.MyPictures));
        if (OperatingSystem.IsWindows())
        {
            foreach (DriveInfo drive in DriveInfo.GetDrives())
            {
                try
                {
                    if (drive.IsReady) AddBuiltIn(drive.Name, drive.RootDirectory.FullName);
                }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        else
        {
            AddBuiltIn("Computer", "/");
        }
    }

    private void AddBuiltIn(string name, string path)
    {
        if (string.IsNullOrEmpty(path)) return;
        string? full = Normalize(path);
        if (full is null || !Directory.Exists(full)) return;
        foreach (QuickLink q in quickLinks)
        {
            if (string.Equals(q.Path, full, PathComparison)) return;
        }
        quickLinks.Add(new QuickLink(name, full));
    }
}
