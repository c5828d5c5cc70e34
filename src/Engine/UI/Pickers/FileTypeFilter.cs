namespace Corvanth.Engine.UI;

/// <summary>
/// Which files a picker lists: a name and a set of extensions (lower case, with the dot), or every
/// file when the set is empty. Folders are never filtered. Built from an extension list or a MIME
/// type such as "image/*".
/// </summary>
public sealed class FileTypeFilter
{
    // Only the image types the engine can decode; a picked image must load.
    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];

    private readonly string[] extensions;

    private FileTypeFilter(string name, string[] extensions)
    {
        Name = name;
        this.extensions = extensions;
    }

    public static FileTypeFilter All { get; } = new("All files", []);

    public static FileTypeFilter Images { get; } = new("Images", ImageExtensions);

    public string Name { get; }

    public IReadOnlyList<string> Extensions => extensions;

    public bool AllowsAll => extensions.Length == 0;

    /// <summary>"Images (.png, .jpg, .jpeg)", or just the name for every file.</summary>
    public string Description => AllowsAll ? Name : Name + " (" + string.Join(", ", extensions) + ")";

    /// <summary>A filter of the given extensions ("png", ".png" and "*.png" all mean the same); none means every file.</summary>
    public static FileTypeFilter FromExtensions(string name, params string[] extensions)
    {
        var list = new List<string>();
        foreach (string raw in extensions)
        {
            string e = raw.Trim().TrimStart('*').Trim();
            if (e.Length == 0 || e == ".") continue;
            if (e[0] != '.') e = "." + e;
            e = e.ToLowerInvariant();
            if (!list.Contains(e)) list.Add(e);
        }
        return list.Count == 0 ? All : new FileTypeFilter(name, list.ToArray());
    }

    /// <summary>
    /// Reads a filter text: a MIME type ("image/*", "image/png", "image/jpeg", "*/*"), or extensions
    /// separated by ';', ',' or spaces (".png;.jpg"). Empty means every file; an unknown MIME type
    /// lists every file, with a log line.
    /// </summary>
    public static FileTypeFilter Parse(string? filter)
    {
        string f = (filter ?? "").Trim();
        if (f.Length == 0 || f == "*" || f == "*.*") return All;
        if (f.Contains('/'))
        {
            switch (f.ToLowerInvariant())
            {
                case "*/*": return All;
                case "image/*": return Images;
                case "image/png": return new FileTypeFilter("PNG images", [".png"]);
                case "image/jpeg":
                case "image/jpg": return new FileTypeFilter("JPEG images", [".jpg", ".jpeg"]);
                default:
                    Log.Warning($"Unknown file type '{f}' for a picker; listing every file.");
                    return All;
            }
        }
        return FromExtensions("Files", f.Split([';', ',', ' '], StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>Whether a file of this name is listed (by its extension, any case).</summary>
    public bool Matches(string fileName)
    {
        if (AllowsAll) return true;
        foreach (string e in extensions)
        {
            if (fileName.Length > e.Length && fileName.EndsWith(e, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}
