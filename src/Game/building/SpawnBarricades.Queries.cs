using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class SpawnBarricades
{
    /// <summary>Fills <paramref name="result"/> with the records of the point's own cell nearer than the range; other cells are not searched.</summary>
    public static void GetBarricades(Vector3 point, float range, List<ServerBarricade> result)
    {
        result.Clear();
        Point2 cell = NetworkRegions.getRegion(point);
        float limit = range * range;
        foreach (ServerBarricade record in regions[cell.x, cell.y].barricades)
        {
            if (Vector3.DistanceSquared(record.position, point) < limit) result.Add(record);
        }
    }

    /// <summary>The nearest record of the point's own cell strictly within range (only maulable ones when asked); the first keeps a tie.</summary>
    public static ServerBarricade? GetClosestBarricade(Vector3 point, float range, bool onlyMaulable)
    {
        Point2 cell = NetworkRegions.getRegion(point);
        ServerBarricade? closest = null;
        float best = range;
        foreach (ServerBarricade record in regions[cell.x, cell.y].barricades)
        {
            if (onlyMaulable && !BarricadeStats.getMaulable(record.id)) continue;
            float distance = Vector3.Distance(record.position, point);
            if (distance >= best) continue;
            best = distance;
            closest = record;
        }
        return closest;
    }

    /// <summary>The first record of the position's cell at the position, or null.</summary>
    public static ServerBarricade? GetServerBarricade(Vector3 position)
    {
        Point2 cell = NetworkRegions.getRegion(position);
        int index = getIndexFromPositionServer(cell, position);
        return index < 0 ? null : regions[cell.x, cell.y].barricades[index];
    }

    /// <summary>The index of the first record of the cell at the position; -1 when none.</summary>
    public static int getIndexFromPositionServer(Point2 cell, Vector3 position)
    {
        List<ServerBarricade> records = regions[cell.x, cell.y].barricades;
        for (int i = 0; i < records.Count; i++)
        {
            if (((Vector3)records[i].position).AlmostEquil(position)) return i;
        }
        return -1;
    }

    /// <summary>The index of the first model this peer shows in the cell at the position; -1 when none.</summary>
    public static int getIndexFromPositionClient(Point2 cell, Vector3 position)
    {
        List<GameObject> shown = regions[cell.x, cell.y].models;
        for (int i = 0; i < shown.Count; i++)
        {
            if (shown[i] && shown[i].Transform.Position.AlmostEquil(position)) return i;
        }
        return -1;
    }
}
