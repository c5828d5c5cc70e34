namespace Corvanth.Engine.UI;

/// <summary>
/// Reads one folder for a picker: folders first, then the files the mode and filter allow, each
/// group by name. Hidden and system items are left out. Never throws: a folder the system will not
/// list is logged and reads as empty, and an item that cannot be read (a broken link) is skipped.
/// </summary>
internal static class FolderListing
{
    private static readonly EnumerationOptions Options = new()
    {
        // A refused folder must throw here: ignoring it would show it as empty and let the picker walk in.
        IgnoreInaccessible = false,
        RecurseSubdirectories = false,
        ReturnSpecialDirectories = false,
        AttributesToSkip = FileAttributes.Hidden | FileAttributes.System,
    };

    private static readonly Comparison<FileEntry> Order = (a, b) =>
    {
        if (a.IsFolder != b.IsFolder) return a.IsFolder ? -1 : 1;
        int c = string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase);
        return c != 0 ? c : string.CompareOrdinal(a.Name, b.Name);
    };

    /// <summary>Lists a folder's items; tests put a stand-in here for folders the system refuses.</summary>
    internal static Func<string, IEnumerable<FileSystemInfo>> Enumerate = DefaultEnumerate;

    internal static IEnumerable<FileSystemInfo> DefaultEnumerate(string folder) => new DirectoryInfo(folder).EnumerateFileSystemInfos("*", Options);

    /// <summary>Fills <paramref name="into"/>; false when the folder could not be read. <paramref name="filteredOut"/> counts files the filter hid.</summary>
    public static bool Read(string folder, FilePickerMode mode, FileTypeFilter filter, List<FileEntry> into, out int filteredOut, out string? error)
    {
        into.Clear();
        filteredOut = 0;
        error = null;
        try
        {
            foreach (FileSystemInfo info in Enumerate(folder))
            {
                if (TryEntry(info, out FileEntry entry))
                {
                    if (!entry.IsFolder && (mode == FilePickerMode.Folders || !filter.Matches(entry.Name)))
                    {
                        filteredOut++;
                        continue;
                    }
                    into.Add(entry);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException or NotSupportedException)
        {
            into.Clear();
            filteredOut = 0;
            error = e is UnauthorizedAccessException ? "access denied" : e.Message;
            Log.Warning($"Cannot read folder '{folder}': {error}");
            return false;
        }
        into.Sort(Order);
        return true;
    }

    private static bool TryEntry(FileSystemInfo info, out FileEntry entry)
    {
        try
        {
            bool folder = info is DirectoryInfo;
            long size = folder ? 0L : ((FileInfo)info).Length;
            entry = new FileEntry(info.Name, info.FullName, folder, size, info.LastWriteTime);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Debug($"Skipping '{info.FullName}' in a picker: {e.Message}");
            entry = default;
            return false;
        }
    }
}
