using System.Globalization;
using Corvanth.Engine;

namespace Tarnvel;

public static partial class NetworkTools
{
    /// <summary>
    /// The host's full world save: players, then every region cell's barricades and items, the item
    /// respawn list, structures, vehicles, creatures, digs and last the world record. Only on the
    /// host of a ready session outside the editor, once the world state is loaded (readiness 2 and
    /// the item manager ready) and the loader is there; otherwise nothing is written. A failing
    /// step ends the save there and reaches the caller.
    /// </summary>
    public static void save()
    {
        if (Level.IsEditor || MyNetwork.readinessOfRPC < 2) return;
        if (!MyNetwork.IsMasterClient || !MyNetwork.IsConnected) return;
        if (SpawnItems.tool is not { ready: true } items || !items) return;
        if (NetworkLoader.tool is not { } loader || !loader) return;

        foreach (NetworkUser user in NetworkUserList.users.ToArray())
        {
            if (user.model) user.model!.save();
        }
        for (int x = 0; x < SpawnBarricades.RegionCount; x++)
        {
            for (int y = 0; y < SpawnBarricades.RegionCount; y++)
            {
                SpawnBarricades.save(x, y);
                SpawnItems.Save(x, y);
            }
        }
        if (ServerSetting.map != -1 && ServerSetting.saveId != -1)
            Saves.SavePrefs.SetString(RespawnKey, Sneaky.sneak(MyJson.TrySerialize(items.respawnItems)), RespawnProfile);
        Log.Info("saving");
        SpawnStructures.save();
        SpawnVehicles.Save();
        SpawnAnimals.tool?.Save();
        Ground.save();
        loader.SaveWorld();
    }

    /// <summary>The item respawn list's key: map id, items version and master version.</summary>
    public static string RespawnKey => string.Format(CultureInfo.InvariantCulture, "respawn_{0}_{1}_{2}",
        ServerSetting.map, Savedata.ITEMS_VERSION, Savedata.MASTERSETTINGS_VERSION);

    /// <summary>The item respawn list's profile: the save slot's items folder.</summary>
    public static string RespawnProfile => string.Format(CultureInfo.InvariantCulture, "{0}{1}/data/items", Savedata.WORLDS_PATH, ServerSetting.saveId);
}
