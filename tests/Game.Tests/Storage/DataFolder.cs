using Corvanth.Engine;

namespace Corvanth.Game.Tests.Storage;

/// <summary>A throw-away persistent data folder; the engine points at it while the test runs.</summary>
public sealed class DataFolder : IDisposable
{
    public DataFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "corvanth-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        EnginePaths.PersistentDataPath = Root;
    }

    public string Root { get; }

    public string Saves => Path.Combine(Root, "saves");

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // left for the system's temp clean-up
        }
    }
}
