using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The registry of placed barricades by region cell. So far the grid the roster reads to find a
/// player's bed; placing, saving and showing barricades come with the building subsystem.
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
}
