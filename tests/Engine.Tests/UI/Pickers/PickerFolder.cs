/*
 * Builds a real directory tree under the system temp path and removes it again on disposal. The
 * constructor writes the whole tree at once, the indexer turns slash-separated relative names into
 * full paths, and Png supplies encoded image bytes. Refuse makes one folder unlistable, either
 * through Unix permissions or by swapping the static FolderListing.Enumerate delegate. Dispose the
 * handle it returns before the tree itself, so that the folder can be read and deleted again.
 */
using Corvanth.Engine.UI;

namespace Corvanth.Engine.Tests.UI.Pickers;

/// <summary>
/// A throw-away folder tree for the pickers:
/// Maps/ (Forest/icon.png), mods/, Screenshots/, A.JPG, b.png, c.jpeg, notes.txt, archive.zip, and
/// hidden .secret.png and .config/.
/// </summary>
internal sealed class PickerFolder : IDisposable
{
    public PickerFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "corvanth-picker-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Maps", "Forest"));
        Directory.CreateDirectory(Path.Combine(Root, "mods"));
        Directory.CreateDirectory(Path.Combine(Root, "Screenshots"));
        Directory.CreateDirectory(Path.Combine(Root, ".config"));
        File.WriteAllBytes(Path.Combine(Root, "b.png"), Png(2, 2));
        File.WriteAllBytes(Path.Combine(Root, "A.JPG"), Png(1, 1));
        File.WriteAllBytes(Path.Combine(Root, "c.jpeg"), Png(1, 1));
        File.WriteAllText(Path.Combine(Root, "notes.txt"), "hello");
        File.WriteAllText(Path.Combine(Root, "archive.zip"), "not really");
        File.WriteAllBytes(Path.Combine(Root, ".secret.png"), Png(1, 1));
        File.WriteAllBytes(Path.Combine(Root, "Maps", "Forest", "icon.png"), Png(4, 4));
        // A leading dot hides a file on Unix by convention, while Windows goes by the Hidden
        // attribute, so it is set there as well.
        if (OperatingSystem.IsWindows())
        {
            File.SetAttributes(Path.Combine(Root, ".secret.png"), FileAttributes.Hidden);
            File.SetAttributes(Path.Combine(Root, ".config"), FileAttributes.Hidden | FileAttributes.Directory);
        }
    }

    public string Root { get; }

    public string this[string relative] => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    public static byte[] Png(int width, int height)
    {
        var t = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
        {
            // The byte casts wrap past 255: red repeats its range from x = 7, where 280 becomes
            // 24.
            for (int x = 0; x < width; x++) t.SetPixel(x, y, new Color32((byte)(40 * x), (byte)(60 * y), 200, 255));
        }
        return t.EncodeToPNG();
    }

    /// <summary>Makes the system refuse to list <paramref name="folder"/> until disposed: by permissions, or (for a user whom permissions do not stop) by a stand-in that answers as the system would.</summary>
    public IDisposable Refuse(string folder)
    {
        // A privileged Unix process can list a folder whatever its mode bits say, so it takes the
        // delegate route below, as Windows does.
        if (!OperatingSystem.IsWindows() && !Environment.IsPrivilegedProcess)
        {
            File.SetUnixFileMode(folder, UnixFileMode.None);
            return new Undo(() =>
            {
                // Gives the owner full access back rather than restoring the mode the folder had
                // before.
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            });
        }
        string refused = Path.GetFullPath(folder);
        // The delegate in place is kept as the fallback, so refusals can be stacked; undo them in
        // reverse order.
        Func<string, IEnumerable<FileSystemInfo>> previous = FolderListing.Enumerate;
        FolderListing.Enumerate = path => string.Equals(Path.GetFullPath(path), refused, StringComparison.Ordinal)
            ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.")
            : previous(path);
        return new Undo(() => FolderListing.Enumerate = previous);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
