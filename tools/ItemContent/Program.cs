using Corvanth.Engine;

namespace Corvanth.ItemContent;

/// <summary><c>dotnet run --project tools/ItemContent -- [CONTENT_DIR]</c>: writes the item set (deterministic).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string content = args.Length > 0 ? args[0] : FindContent();
        Generator.Write(content);
        Console.WriteLine("Wrote the item set into " + content);
        return 0;
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, EnginePaths.ContentMarker))) return candidate;
        }
        throw new InvalidOperationException("No content folder found; pass its path.");
    }
}
