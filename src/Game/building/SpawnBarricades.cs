using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The registry of placed barricades by region cell. So far the grid the roster reads to find a
/// player's bed and the cell save; placing, loading and showing barricades come with the building
/// subsystem.
/// </summary>
public partial class SpawnBarricades : Behaviour
{
    /// <summary>Region cells along each axis.</summary>
    public const int RegionCount = 32;

    /// <summary>The grid indexed [x, y] by region cell; every cell has its region.</summary>
    public static BarricadesRegion[,] regions = NewGrid();

    public static BarricadesRegion[,] NewGrid()
    {
        var grid = new BarricadesRegion[RegionCount, RegionCount];
        for (int x = 0; x < RegionCount; x++)
        for (int y = 0; y < RegionCount; y++)
            grid[x, y] = new BarricadesRegion();
        return grid;
    }

    /// <summary>
    /// Host: stores one cell's barricades. A cell is written when it holds a barricade or had a
    /// stored payload at the session's start (so an emptied cell is written empty); others are not.
    /// </summary>
    public static void save(int x, int y)
    {
        BarricadesRegion region = regions[x, y];
        if (region.barricades.Count == 0 && !region.edit) return;
        Savedata.saveBarricades(x, y, MyJson.TrySerialize(new ServerBarricades(region.barricades)));
    }
}
