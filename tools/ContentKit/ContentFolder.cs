using Corvanth.Engine;

namespace Corvanth.ContentKit;

/// <summary>Where a generator writes when no folder is given: the repository's content folder, found above the running program.</summary>
public static class ContentFolder
{
    /// <summary>The first argument when there is one, else the repository's content folder.</summary>
    public static string FromArguments(string[] args) => args.Length > 0 ? args[0] : Find();

    /// <summary>
    /// For generators that build on committed templates: the folder they read (the first argument,
    /// else the repository's content folder) and the one they write (the second, else the same).
    /// </summary>
    public static (string Source, string Output) SourceAndOutput(string[] args)
    {
        string source = FromArguments(args);
        return (source, args.Length > 1 ? args[1] : source);
    }

    public static string Find() => Path.Combine(Repository(), "content");

    /// <summary>The first folder above the program that holds the marked content folder.</summary>
    public static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content", EnginePaths.ContentMarker))) return dir.FullName;
        }
        throw new InvalidOperationException("No content folder found above the program; run it inside the repository or pass the folder.");
    }
}
