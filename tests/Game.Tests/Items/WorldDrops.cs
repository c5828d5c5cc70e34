using Tarnvel;

namespace Corvanth.Game.Tests.Items;

/// <summary>The items lying in the world on the host, across every cell of the item registry.</summary>
internal static class WorldDrops
{
    /// <summary>Every item in the cells now, cell by cell.</summary>
    public static List<ServerItem> Items
    {
        get
        {
            var all = new List<ServerItem>();
            foreach (ItemsRegion region in SpawnItems.regions) all.AddRange(region.items);
            return all;
        }
    }

    /// <summary>Empties every cell.</summary>
    public static void Clear()
    {
        foreach (ItemsRegion region in SpawnItems.regions) region.items.Clear();
    }
}
