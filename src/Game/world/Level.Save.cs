using Corvanth.Engine;

namespace Tarnvel;

public partial class Level
{
    /// <summary>The shortest and longest accepted map names.</summary>
    public const int MAP_NAME_MIN = 3;
    public const int MAP_NAME_MAX = 20;

    /// <summary>Saves the map being edited (<see cref="Info"/>).</summary>
    public static void SaveLevel()
    {
        if (Info is null)
        {
            Log.Warning("There is no map to save.");
            return;
        }
        SaveLevel(Info);
    }

    /// <summary>
    /// Writes the terrain files, then the placed objects of every category, into the level folder.
    /// The map record, the map picture and the navigation graphs are left as they are.
    /// </summary>
    public static void SaveLevel(LevelInfo info)
    {
        if (terrain is { } ground) ground.save();
        else Log.Warning("No terrain is registered; only the placed objects are saved.");
        LevelObjects.SaveObjects(info);
    }

    /// <summary>
    /// Whether a new map may take this name: 3 to 20 characters, no catalogue map of exactly that
    /// name, and one plain folder name (the name becomes the map's folder under "/maps/").
    /// </summary>
    public static bool CheckMapName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length < MAP_NAME_MIN || name.Length > MAP_NAME_MAX) return false;
        if (!IsFolderName(name)) return false;
        foreach (LevelInfo level in MapsLoader.levels)
        {
            if (level is not null && string.Equals(level.name, name, StringComparison.Ordinal)) return false;
        }
        return true;
    }

    /// <summary>
    /// Creates the folder and record of a new empty map and lists it in the catalogue at once. A
    /// folder of that name outside the catalogue is reused and its record replaced.
    /// </summary>
    public static void CreateNewMap(string name, int size)
    {
        if (!IsFolderName(name))
        {
            Log.Error($"'{name}' cannot name a map folder; no map was created.");
            return;
        }
        string folder = MapsLoader.path + name;
        ReadWrite.CreateFolder(MapsLoader.path, true);
        ReadWrite.CreateFolder(folder, true);
        var info = new LevelInfo(name, false, true)
        {
            isEditable = true,
            size = size,
            saveVersion = SAVEDATA_VERSION,
            userId = LoginData.userId,
            id = FreeMapId(),
        };
        ReadWrite.SerializeJSON(folder + INFO_PATH, info);
        MapsLoader.levels.Add(info);
    }

    /// <summary>A random map id from 10000 up that no catalogue map has: sessions and world saves find maps by id, so two maps must never share one.</summary>
    public static int FreeMapId(Func<int>? draw = null)
    {
        draw ??= static () => Random.Shared.Next(10000, int.MaxValue);
        while (true)
        {
            int id = draw();
            if (MapsLoader.GetLevelById(id) is null) return id;
        }
    }

    // The name is joined to the maps folder: it must stay one folder inside it, the same on every
    // file system (some drop trailing dots and spaces, which would name another folder).
    private static bool IsFolderName(string? name) =>
        !string.IsNullOrEmpty(name) && !name.EndsWith('.') && name.Trim().Length == name.Length
        && name.IndexOfAny(['/', '\\', ':']) < 0 && ReadWrite.IsValidFileName(name);
}
