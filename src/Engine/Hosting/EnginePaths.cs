namespace Corvanth.Engine;

/// <summary>
/// Where the engine reads and writes. The persistent data folder holds saves and settings; the
/// application data folder is read-only data shipped with the game; the content folder holds the
/// authored resources. All three are settings (the command line overrides them), never the working
/// directory.
/// </summary>
public static class EnginePaths
{
    private static string? content;
    private static string? persistent;
    private static string? applicationData;

    public const string ContentMarker = ".corvanth-content";

    /// <summary>The authored resources ("content/"). Found next to the program or above it when not set.</summary>
    public static string ContentRoot
    {
        get => content ??= FindContentRoot();
        set => content = Path.GetFullPath(value);
    }

    /// <summary>The persistent data folder (saves, settings, maps, mods). Created on first use.</summary>
    public static string PersistentDataPath
    {
        get
        {
            persistent ??= DefaultPersistentPath();
            Directory.CreateDirectory(persistent);
            return persistent;
        }
        set => persistent = Path.GetFullPath(value);
    }

    /// <summary>The read-only data shipped with the game (built-in map archives and their list).</summary>
    public static string ApplicationDataPath
    {
        get => applicationData ??= Path.Combine(ContentRoot, "appdata");
        set => applicationData = Path.GetFullPath(value);
    }

    /// <summary>Where saves and settings go when no folder is set: CORVANTH_DATA, else the user's local application data.</summary>
    public static string DefaultPersistentPath()
    {
        string? env = Environment.GetEnvironmentVariable("CORVANTH_DATA");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        string baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "corvanth-user");
        return Path.Combine(baseDir, "Corvanth");
    }

    private static string FindContentRoot()
    {
        string? env = Environment.GetEnvironmentVariable("CORVANTH_CONTENT");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ContentMarker))) return candidate;
        }
        Log.Warning("No content folder found next to the program; resources will be missing.");
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
