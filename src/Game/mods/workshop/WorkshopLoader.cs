using Corvanth.Engine;

namespace Tarnvel.Mods;

/// <summary>The installed workshop items on disk.</summary>
public class WorkshopLoader : Behaviour
{
    /// <summary>The workshop folder under the data folder.</summary>
    public const string path = "/workshop/";

    /// <summary>
    /// Every installed item folder holding <paramref name="typeFileName"/> ("/map/mod.json",
    /// "/map/Level.json" or "/map/map.json"): its content record and its "info.json" record, in step
    /// (null where one does not read), and the folders' paths.
    /// </summary>
    public static string[] GetAllOfType<T>(string typeFileName, out List<T?> contents, out List<WorkInfo?> infos) where T : class
    {
        contents = [];
        infos = [];
        var paths = new List<string>();
        foreach (string folder in ReadWrite.GetFolders(path, true))
        {
            if (!ReadWrite.FileExists(folder + typeFileName, false)) continue;
            contents.Add(ReadWrite.DeserializeJSON<T>(folder + typeFileName, false, false));
            infos.Add(ReadWrite.DeserializeJSON<WorkInfo>(folder + "/info.json", false, false));
            paths.Add(folder);
        }
        return paths.ToArray();
    }
}
