/*
 * Points the engine's data path and key folder at uniquely named temporary folders, resets the
 * code that reads them, and deletes both on disposal, so file tests share no saved data.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Files;

/// <summary>A throw-away persistent data folder for file tests.</summary>
public sealed class GameDataFolder : IDisposable
{
    public GameDataFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "corvanth-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        EnginePaths.PersistentDataPath = Root;
        SecureStore.KeyFolder = Root + "-keys";
        Preferences.Reload();
        ReadWrite.Reset();
    }

    public string Root { get; }

    /// <summary>
    /// The local path must start with a separator, since it is appended as it stands.
    /// </summary>
    public string Full(string local) => ReadWrite.PATH + local;

    public void Dispose()
    {
        ReadWrite.Reset();
        try { Directory.Delete(Root, true); } catch (IOException) { }
        // If no key folder was made, the DirectoryNotFoundException is an IOException and is
        // swallowed here.
        try { Directory.Delete(Root + "-keys", true); } catch (IOException) { }
    }
}
