/*
 * Makes a uniquely named folder under the temp path and sets it as the process-wide content root,
 * remembering the earlier one. Each Write puts a file on disk and then refreshes the resources, so
 * a test can load it at once. Dispose must run before another test relies on the earlier root.
 */
namespace Corvanth.Engine.Tests.Assets;

/// <summary>A throw-away content folder for resource tests; points the engine at it while alive.</summary>
public sealed class ContentFolder : IDisposable
{
    private readonly string? previous;

    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "corvanth-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        File.WriteAllText(Path.Combine(Root, EnginePaths.ContentMarker), "");
        previous = EnginePaths.ContentRoot;
        EnginePaths.ContentRoot = Root;
        Resources.Reset();
    }

    public string Root { get; }

    public string Write(string relative, string text)
    {
        string path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        Resources.Refresh();
        return path;
    }

    public string Write(string relative, byte[] bytes)
    {
        string path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        Resources.Refresh();
        return path;
    }

    public void Dispose()
    {
        if (previous is not null) EnginePaths.ContentRoot = previous;
        Resources.Reset();
        // An IOException, as from a file still held open, is swallowed so that cleanup can't fail
        // a test that passed.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
