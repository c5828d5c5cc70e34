namespace Tarnvel;

/// <summary>A wearable's statistics.</summary>
[Serializable]
public class ClothStats : UseableStats
{
    /// <summary>The night-vision level the item gives.</summary>
    public int nvg;

    /// <summary>The item's clothing statistics, or null (also for an id without definition).</summary>
    public static ClothStats? GetStats(int id) => ItemsLoader.GetItem(id)?.useableStats as ClothStats;
}
