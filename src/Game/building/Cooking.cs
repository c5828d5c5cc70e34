using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>Whether a lit campfire burns near a point, for the recipes that need a fire.</summary>
public static class Cooking
{
    public const int Campfire = 16013;

    /// <summary>Metres within which a campfire counts.</summary>
    public const float Range = 8f;

    private static readonly Collider[] Near = new Collider[128];

    /// <summary>
    /// A lit campfire stands within <see cref="Range"/> of the position: a placed campfire model
    /// that this peer shows lit. The host, which shows only the cells near its own player, also
    /// reads its records, so a crafting request far from the host is judged by the record.
    /// </summary>
    public static bool fire(Vector3 position)
    {
        int found = Physics.OverlapSphereNonAlloc(position, Range, Near, RayMasks.BARRICADE);
        for (int i = 0; i < found; i++)
        {
            if (Near[i] is { } collider && collider && collider.GameObject.GetComponent<Tarnvel.Campfire>() is { state: true } lit && lit) return true;
        }
        return MyNetwork.IsMasterClient && RecordedFire(position);
    }

    private static bool RecordedFire(Vector3 position)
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
