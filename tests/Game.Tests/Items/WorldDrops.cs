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

    /// <summary>Whether the record still lies in a cell (not taken).</summary>
    public static bool OnTheGround(ServerItem item)
    {
        foreach (ItemsRegion region in SpawnItems.regions)
            if (region.items.Contains(item)) return true;
        return false;
    }

    /// <summary>The model this peer shows for the record, or none.</summary>
    public static Corvanth.Engine.GameObject? ModelOf(ServerItem item)
    {
        string name = item.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (ItemsRegion region in SpawnItems.regions)
            foreach (Corvanth.Engine.GameObject model in region.models)
                if (model && model.Name == name && System.Numerics.Vector3.Distance(model.Transform.Position, item.position) < 0.05f) return model;
        return null;
    }

    /// <summary>Empties every cell.</summary>
    public static void Clear()
    {
        foreach (ItemsRegion region in SpawnItems.regions) region.items.Clear();
    }
}
