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
    public string[] Written() => Files(Folder);

    /// <summary>
    /// Each written file that is not committed or whose bytes differ from the committed one, and each
    /// committed file in a folder the generator <paramref name="owns"/> (with its subfolders; "" for all) that it no longer writes.
    /// </summary>
    public List<string> Differences(params string[] owns) => Compare(Folder, Committed, owns);

    /// <summary>The same comparison between any written folder and the committed one.</summary>
    public static List<string> Compare(string written, string committed, params string[] owns)
    {
        var differences = new List<string>();
        string[] files = Files(written);
        foreach (string file in files)
        {
            string original = Path.Combine(committed, file);
            if (!File.Exists(original)) differences.Add("not committed: " + file);
            else if (!File.ReadAllBytes(Path.Combine(written, file)).AsSpan().SequenceEqual(File.ReadAllBytes(original))) differences.Add("differs: " + file);
        }
        foreach (string folder in owns)
        {
            differences.AddRange(Files(Path.Combine(committed, folder)).Select(f => folder.Length == 0 ? f : folder + "/" + f).Except(files).Select(f => "not written: " + f));
        }
        return differences;
    }

    public void Dispose()
    {
        if (Directory.Exists(Folder)) Directory.Delete(Folder, true);
    }

    public static string[] Files(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray()
            : [];
}
