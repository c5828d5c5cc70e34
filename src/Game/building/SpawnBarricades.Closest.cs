using System.Numerics;

namespace Tarnvel;

public partial class SpawnBarricades
{
    /// <summary>
    /// Host: the nearest barricade within <paramref name="range"/> metres (3D) of the point in the
    /// point's region cell, optionally only those that can be hit down; none when the cell holds none.
    /// </summary>
    public static ServerBarricade? GetClosestBarricade(Vector3 position, float range, bool maulableOnly)
    {
        Point2 cell = NetworkRegions.getRegion(position);
        if ((uint)cell.x >= (uint)regions.GetLength(0) || (uint)cell.y >= (uint)regions.GetLength(1)) return null;
        if (regions[cell.x, cell.y] is not { barricades: { } list }) return null;
        ServerBarricade? best = null;
        float bestSq = range * range;
        foreach (ServerBarricade barricade in list)
        {
            if (barricade is null) continue;
            float d = Vector3.DistanceSquared(barricade.position, position);
            if (d > bestSq) continue;
            if (maulableOnly && !BarricadeStats.getMaulable(barricade.id)) continue;
            best = barricade;
            bestSq = d;
        }
        return best;
    }
}
