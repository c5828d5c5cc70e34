using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Benchmarks.World;

/// <summary>A fresh data folder of a benchmark's own with the built-in Valley unpacked into it, as a first start leaves one.</summary>
internal static class ValleyDataFolder
{
    /// <summary>Makes the folder (named by the tag), points the game's files and preferences at it and lists the Valley; returns its path.</summary>
    public static string Prepare(string tag)
    {
        string data = Path.Combine(Path.GetTempPath(), "corvanth-" + tag + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        EnginePaths.PersistentDataPath = data;
        SecureStore.KeyFolder = data + "-keys";
        Preferences.Reload();
        ReadWrite.Reset();
        GameScenes.Register();
        Level.IsEditor = false;
        Level.terrain = LevelGroundTerrain.Instance;
        MapsLoader.levels.Clear();
        if (!ReadWrite.Decompress(Path.Combine(EnginePaths.ApplicationDataPath, "maps", "Valley.zip"), Path.Combine(data, "maps", "Valley")))
            throw new InvalidOperationException("The built-in Valley does not unpack.");
        MapsLoader.ReloadMaps();
        return data;
    }

    public static void Delete(string data)
    {
        try { Directory.Delete(data, true); } catch (IOException) { }
        try { Directory.Delete(data + "-keys", true); } catch (IOException) { }
    }
}
