namespace Tarnvel;

/// <summary>What each crop seed grows into and how long it takes.</summary>
public static class HarvestStats
{
    private static bool IsSeed(int id) => id is >= 22000 and <= 22004;

    /// <summary>The produce item id (twice the seed id less 29998); -1 for anything that is no seed.</summary>
    public static int getCrop(int id) => IsSeed(id) ? id * 2 - 29998 : -1;

    /// <summary>Seconds of the world clock from planting until ripe; 0 for anything that is no seed.</summary>
    public static int getGrowth(int id) => id switch
    {
        22000 => 800,
        22001 => 700,
        22002 => 900,
        22003 => 700,
        22004 => 800,
        _ => 0,
    };
}
