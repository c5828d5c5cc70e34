/*
 * Checks how MapsLoader builds its static list of levels from two places, the maps folder and the
 * workshop folder. The tests write level records to disk, call ReloadMaps or raise a workshop
 * event, and read the list back.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using Tarnvel;
using Tarnvel.Mods;

namespace Corvanth.Game.Tests.Startup;

public class MapsLoaderTests : IDisposable
{
    private readonly GameDataFolder data = new();

    public MapsLoaderTests()
    {
        Log.ConsoleEnabled = false;
        _ = new HeadlessHost();
    }

    public void Dispose() => data.Dispose();

    /// <summary>
    /// Writes with full paths under ReadWrite.PATH, unlike the maps folder records, whose paths are
    /// relative to the data folder.
    /// </summary>
    private static void WorkshopMap(string workId, int mapId, string type)
    {
        string item = ReadWrite.PATH + "/workshop/" + workId;
        ReadWrite.SerializeJSON(item + "/map/Level.json", false, new LevelInfo("W" + workId, false, false) { id = mapId }, false);
        ReadWrite.SerializeJSON(item + "/info.json", false, new WorkInfo { workId = workId, workType = type }, false);
    }

    [Fact]
    public void Without_a_maps_folder_it_is_created_and_only_workshop_maps_are_listed()
    {
        WorkshopMap("70", 5, "addon");
        MapsLoader.ReloadMaps();
        Assert.True(ReadWrite.FolderExists("/maps/", true));
        LevelInfo only = Assert.Single(MapsLoader.levels);
        Assert.True(only.isWorkshop);
        Assert.Equal("70", only.workshopId);
    }

    [Fact]
    public void A_maps_folder_map_wins_over_a_workshop_map_of_the_same_id_and_unreadable_records_are_skipped()
    {
        // The record claims to be a workshop map, yet it must load with isWorkshop false: the
        // folder it lies in decides, not the stored flag.
        ReadWrite.SerializeJSON("/maps/Local/Level.json", new LevelInfo("Local", false, false) { id = 9, isWorkshop = true });
        ReadWrite.WriteString("/maps/Broken/Level.json", "{ broken", true);
        ReadWrite.CreateFolder("/maps/NotAMap", true);
        WorkshopMap("71", 9, "map");
        MapsLoader.ReloadMaps();
        // Local and the workshop map both stay listed although they share id 9; the lookup by id
        // returns the local one.
        Assert.Equal(2, MapsLoader.levels.Count);
        LevelInfo found = MapsLoader.GetLevelById(9)!;
        Assert.Equal("Local", found.name);
        Assert.False(found.isWorkshop);
        Assert.Null(MapsLoader.GetLevelById(12345));
    }

    [Fact]
    public void A_completed_workshop_task_rebuilds_the_catalogue()
    {
        // The component has to exist before the event is raised, since the list is then rebuilt
        // without another ReloadMaps call here.
        var loader = new GameObject("maps").AddComponent<MapsLoader>();
        WorkshopMap("72", 3, "map");
        MapsLoader.ReloadMaps();
        Assert.NotNull(MapsLoader.GetLevelById(3));
        ReadWrite.DeleteFolder("/workshop/72", true);
        WorkshopRegistry.RaiseTaskComplete(new CurrentWorkTask { action = EWorkAction.Delete });
        Assert.Null(MapsLoader.GetLevelById(3));
        Assert.NotNull(loader);
    }
}
