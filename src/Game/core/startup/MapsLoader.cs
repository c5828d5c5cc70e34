/*
 * Fills one static list with the level records found in the maps folder and in workshop items.
 * Start-up runs Load, which publishes the instance and builds the list, then waits for Loaded
 * before the next loader. From Awake to OnDestroy, a completed workshop task also triggers the
 * same build through ReloadMaps.
 */
using System.Collections;
using Corvanth.Engine;
using Tarnvel.Mods;

namespace Tarnvel;

/// <summary>
/// The catalogue of every map on the device: the maps folder's maps, then the workshop maps.
/// Rebuilt after every completed workshop task.
/// </summary>
public class MapsLoader : Behaviour, ILoader
{
    public static MapsLoader? Instance { get; private set; }

    public const string path = "/maps/";

    public bool Loading { get; set; }
    public bool Loaded { get; set; }

    public static readonly List<LevelInfo> levels = [];

    protected override void Awake() => WorkshopRegistry.onTaskComplete += OnWorkshopTask;

    /// <summary>
    /// The handler is static, so a subscription left behind would rebuild the list one extra time
    /// per task.
    /// </summary>
    protected override void OnDestroy() => WorkshopRegistry.onTaskComplete -= OnWorkshopTask;

    private static void OnWorkshopTask(CurrentWorkTask task) => ReloadMaps();

    public IEnumerator Load()
    {
        yield return null;
        Instance = this;
        LoadData();
        LoadingScreen.text = "Maps loaded!";
    }

    /// <summary>The first map with that id (a maps-folder map before a workshop map), or null.</summary>
    public static LevelInfo? GetLevelById(int id)
    {
        foreach (LevelInfo level in levels)
        {
            if (level.id == id) return level;
        }
        return null;
    }

    public static void ReloadMaps()
    {
        // Before Load has set Instance, only the list is rebuilt; Loaded stays false, so start-up
        // still waits for Load.
        if (Instance is not null) Instance.LoadData();
        else Build();
    }

    public void LoadData()
    {
        Build();
        Loaded = true;
    }

    private static void Build()
    {
        // The same list object is emptied and refilled, so code must not call this while looping
        // over levels.
        levels.Clear();
        if (!ReadWrite.FolderExists(path, true))
        {
            ReadWrite.CreateFolder(path, true);
            LoadingScreen.text = "Creating Maps Folder...";
        }
        LoadingScreen.text = "Initializing maps...";
        foreach (string folder in ReadWrite.GetFolders(path, true))
        {
            if (!ReadWrite.FileExists(folder + Level.INFO_PATH, false)) continue;
            LevelInfo? info = ReadWrite.DeserializeJSON<LevelInfo>(folder + Level.INFO_PATH, false, false);
            if (info is null) continue;
            info.isWorkshop = false;
            levels.Add(info);
        }
        LoadingScreen.text = "Initializing workshop maps...";
        // A failure here keeps the maps-folder entries and any workshop maps already added.
        try
        {
            WorkshopLoader.GetAllOfType("/map/Level.json", out List<LevelInfo?> maps, out List<WorkInfo?> infos);
            // Maps and infos pair up by index, and the shorter list sets the end: 3 maps with 2
            // infos give 2 pairs.
            for (int i = 0; i < maps.Count && i < infos.Count; i++)
            {
                if (maps[i] is not { } map || infos[i] is not { } info) continue;
                map.isWorkshop = true;
                map.workshopId = info.workId;
                levels.Add(map);
            }
        }
        catch (Exception)
        {
            Log.Warning("Wasn't able to initialize workshop maps!");
        }
        LoadingScreen.text = "Initializing workshop maps finishing...";
    }
}
