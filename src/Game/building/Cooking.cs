using System.Numerics;

namespace Tarnvel;

/// <summary>Whether a lit campfire burns near a point, for the recipes that need a fire.</summary>
public static class Cooking
{
    public const int Campfire = 16013;

    /// <summary>Metres within which a campfire counts.</summary>
    public const float Range = 8f;

    /// <summary>
    /// A lit campfire stands within <see cref="Range"/> of the position. Until the placed campfires
    /// carry their own component this reads the barricade records of the position's cell and its
    /// neighbours (a lit campfire's state is "t").
    /// </summary>
    public static bool fire(Vector3 position)
    {
        Point2 cell = NetworkRegions.getRegion(position);
        BarricadesRegion[,] grid = SpawnBarricades.regions;
        for (int x = Math.Max(0, cell.x - 1); x <= Math.Min(grid.GetLength(0) - 1, cell.x + 1); x++)
        for (int y = Math.Max(0, cell.y - 1); y <= Math.Min(grid.GetLength(1) - 1, cell.y + 1); y++)
        {
            foreach (ServerBarricade placed in grid[x, y].barricades)
            {
                if (placed.id == Campfire && placed.state == "t" && Vector3.Distance(placed.position, position) <= Range) return true;
            }
        }
        return false;
    }
}
