namespace Corvanth.Engine.Tests.Platform;

/// <summary>A throw-away persistent data folder (and key folder) the engine uses while alive.</summary>
public sealed class DataFolder : IDisposable
{
    public DataFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "corvanth-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Keys = Root + "-keys";
        Use();
    }

    public string Root { get; }
    public string Keys { get; }

    /// <summary>Points the engine at this folder and forgets what it had cached (as a restart would).</summary>
    public void Use()
    {
        EnginePaths.PersistentDataPath = Root;
        SecureStore.KeyFolder = Keys;
        Preferences.Reload();
        Device.Reset();
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
        try { Directory.Delete(Keys, true); } catch (IOException) { }
    }
}
