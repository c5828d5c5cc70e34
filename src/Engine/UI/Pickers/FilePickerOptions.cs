namespace Corvanth.Engine.UI;

/// <summary>How a file picker opens: its texts, what it chooses, where it starts, its side-bar links and its file filter.</summary>
public sealed class FilePickerOptions
{
    public string Title { get; set; } = "Open";

    /// <summary>The label of the button that chooses the selection.</summary>
    public string ConfirmText { get; set; } = "Select";

    public FilePickerMode Mode { get; set; } = FilePickerMode.Files;

    /// <summary>The folder shown first; the user's home folder when null. A missing folder starts at its nearest existing parent.</summary>
    public string? StartFolder { get; set; }

    /// <summary>Which files are listed (folders always are).</summary>
    public FileTypeFilter Filter { get; set; } = FileTypeFilter.All;

    /// <summary>The caller's named folders, shown first in the side bar.</summary>
    public List<QuickLink> QuickLinks { get; } = [];

    public FilePickerOptions AddQuickLink(string name, string path)
    {
        QuickLinks.Add(new QuickLink(name, path));
        return this;
    }
}
