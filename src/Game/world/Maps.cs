/*
 * Looks maps up by id through MapsLoader and keeps no state of its own; an unknown id yields null,
 * 0, an empty level or a fallback text, depending on the method.
 */
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Questions about a map given its id, answered from the map catalogue.</summary>
public static class Maps
{
    /// <summary>
    /// Null means an unknown map, no icon file or a failed read; only the failure is logged.
    /// </summary>
    public static Sprite? GetIcon(int map, bool ignoreBuffer)
    {
        LevelInfo? level = MapsLoader.GetLevelById(map);
        if (level is null) return null;
        try
        {
            foreach (string file in Directory.GetFiles(level.Path))
            {
                // The extension is ignored but case counts: "icon.png" matches, "Icon.png" does
                // not, and the first match listed wins.
                if (Path.GetFileNameWithoutExtension(file) != "icon") continue;
                return ReadWrite.ToSprite(ReadWrite.ReadTextureFromFile(file, false, ignoreBuffer));
            }
            return null;
        }
        catch (Exception)
        {
            Log.Error("Can't get map icon!");
            return null;
        }
    }

    /// <summary>The catalogue map's version; 0 (with an error line) for a map the catalogue does not hold.</summary>
    public static int GetMapVersion(int mapId)
    {
        LevelInfo? level = MapsLoader.GetLevelById(mapId);
        if (level is not null) return level.saveVersion;
        Log.Error($"Map {mapId} is not in the catalogue; its version reads as 0.");
        return 0;
    }

    public static List<LevelInfo> GetAllMaps() => MapsLoader.levels;

    /// <summary>
    /// Gives LevelInfo.Empty, not null, for an unknown id; the first of duplicate ids wins.
    /// </summary>
    public static LevelInfo GetLevel(int id)
    {
        foreach (LevelInfo level in MapsLoader.levels)
        {
            if (level is not null && level.id == id) return level;
        }
        return LevelInfo.Empty;
    }

    /// <summary>
    /// The fallback text also covers a null PublicName and a lookup that throws.
    /// </summary>
    public static string getName(int id)
    {
        try
        {
            return MapsLoader.GetLevelById(id)?.PublicName ?? "No maps found!";
        }
        catch (Exception)
        {
            return "No maps found!";
        }
    }
}
