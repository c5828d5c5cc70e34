namespace Corvanth.Engine;

/// <summary>
/// Checks, before anything is loaded, that the persistent data folder can hold saves and
/// settings: the path names a folder (made when missing), the game's own sub-folders are not files,
/// and the folder and those sub-folders take a new file. The check leaves stored files alone: the
/// only thing it writes is a uniquely named probe that is gone again when it returns.
/// </summary>
public static class DataFolderCheck
{
    private const string Advice = " Choose another folder with --data PATH, or fix this one and start again.";

    /// <summary>Why the folder cannot be used, in one sentence for the player; null when it can.</summary>
    public static string? FindProblem(string? path, IReadOnlyList<string> subFolders)
    {
        if (string.IsNullOrWhiteSpace(path)) return "No data folder is set." + Advice;
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"The data folder '{path}' is not a usable path ({e.Message})." + Advice;
        }
        if (File.Exists(full)) return $"The data folder '{full}' is a file, not a folder." + Advice;
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The data folder '{full}' cannot be created ({e.Message})." + Advice;
        }
        foreach (string name in subFolders)
        {
            string sub = Path.Combine(full, name);
            if (File.Exists(sub)) return $"'{sub}' is a file, but the game keeps a folder of that name in its data folder." + Advice;
        }
        if (ProbeProblem(full) is { } folderProblem) return $"The data folder '{full}' cannot be written ({folderProblem})." + Advice;
        foreach (string name in subFolders)
        {
            string sub = Path.Combine(full, name);
            if (Directory.Exists(sub) && ProbeProblem(sub) is { } subProblem) return $"The folder '{sub}' cannot be written ({subProblem})." + Advice;
        }
        return null;
    }

    private static string? ProbeProblem(string folder)
    {
        string probe = Path.Combine(folder, ".write-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                stream.WriteByte(0);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        finally
        {
            try
            {
                if (File.Exists(probe)) File.Delete(probe);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Debug("The write check could not remove " + probe + ": " + e.Message);
            }
        }
    }
}
