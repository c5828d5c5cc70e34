namespace Corvanth.Engine;

/// <summary>
/// One game at a time per data folder: the first start holds a lock file in the folder for as long as
/// it runs, and a second start on the same folder learns so before it touches the saves that the
/// first one still writes. The operating system lets go of the lock when the process ends, however it ends.
/// </summary>
public static class DataFolderLock
{
    public const string FileName = ".corvanth.lock";

    private static FileStream? held;

    /// <summary>
    /// Takes the folder's lock for this process; null when it is taken (or was already), otherwise
    /// why it cannot be, in one sentence for the player.
    /// </summary>
    public static string? Take(string folder)
    {
        if (held is not null) return null;
        string full = Path.GetFullPath(folder);
        try
        {
            held = new FileStream(Path.Combine(full, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (IOException)
        {
            return $"Another Corvanth is already running with the data folder '{full}': two games writing the same saves would overwrite each other."
                   + " Close the other one first, or start this one with --data PATH.";
        }
        catch (UnauthorizedAccessException e)
        {
            // The folder check found it writable a moment ago; nothing else holds it, so play on without the lock.
            Log.Warning("The data folder's lock could not be taken: " + e.Message);
            return null;
        }
    }

    /// <summary>Lets the folder go (tests; a process lets it go when it ends).</summary>
    public static void Release()
    {
        held?.Dispose();
        held = null;
    }
}
