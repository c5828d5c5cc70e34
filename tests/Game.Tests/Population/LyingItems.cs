using Tarnvel;

namespace Corvanth.Game.Tests;

/// <summary>The host's world item records, read across every region cell (cells x then y, each in list order).</summary>
internal static class LyingItems
{
    public static List<ServerItem> All()
    {
        var all = new List<ServerItem>();
        foreach (ItemsRegion region in SpawnItems.regions) all.AddRange(region.items);
        return all;
    }

    /// <summary>Forgets every record and model list.</summary>
    public static void Clear() => SpawnItems.regions = SpawnItems.NewGrid();

    /// <summary>A bare world model template for a fixture item, so that it can lie in the world.</summary>
    public static Corvanth.Engine.GameObject Model(int id) => Corvanth.Engine.GameObject.CreateTemplate("worldmodel " + id);
}
