using Corvanth.Engine;
using Corvanth.Game.Tests.UI;

namespace Corvanth.Game.Tests.Content;

/// <summary>
/// A throw-away folder a generator writes into, compared file by file with the committed content:
/// regenerating must give the same bytes wherever nothing was meant to change.
/// </summary>
internal sealed class FreshContent : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "corvanth-content-" + Guid.NewGuid().ToString("N"));

    public FreshContent() => Directory.CreateDirectory(Folder);

    /// <summary>The repository's content folder, which generators also read their committed inputs from.</summary>
    public static string Committed
    {
        get
        {
            UIWorld.UseRepositoryContent();
            return EnginePaths.ContentRoot;
        }
    }

    /// <summary>Every file written, as paths below the folder with "/" separators, in ordinal order.</summary>
    public string[] Written(string below = "") => Files(Path.Combine(Folder, below));

    /// <summary>Each written file below <paramref name="below"/> that is not committed or whose bytes differ from the committed one.</summary>
    public List<string> Differences(string below = "")
    {
        var differences = new List<string>();
        foreach (string file in Written(below))
        {
            string committed = Path.Combine(Committed, below, file);
            if (!File.Exists(committed)) differences.Add("not committed: " + Path.Combine(below, file));
            else if (!File.ReadAllBytes(Path.Combine(Folder, below, file)).AsSpan().SequenceEqual(File.ReadAllBytes(committed))) differences.Add("differs: " + Path.Combine(below, file));
        }
        return differences;
    }

    public void Dispose()
    {
        if (Directory.Exists(Folder)) Directory.Delete(Folder, true);
    }

    private static string[] Files(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray()
            : [];
}
