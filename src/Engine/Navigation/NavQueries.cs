using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// Queries over one grid: the nearest walkable point, paths (search, then string pulling) and moving
/// a point along the walkable surface. Nothing here allocates once the shared buffers have grown.
/// </summary>
internal static class NavQueries
{
    /// <summary>How far inside a cell a point put on its edge is moved, so it lies in that cell.</summary>
    private const float Inset = 1e-3f;

    /// <summary>Weight of the distance to the preferred point: it only decides between cells equally near.</summary>
    private const float PreferWeight = 1e-5f;

    /// <summary>
    /// The cell whose surface is nearest <paramref name="p"/> (3D distance to the cell's square at its
    /// height), searching rings of columns outwards; only cells of <paramref name="region"/> unless it is -1.
    /// Among cells equally near, the one nearer <paramref name="prefer"/> wins (when it is a point).
    /// </summary>
    public static bool Nearest(NavGrid grid, Vector3 p, float maxDistance, int region, out int node, out Vector3 point, out float distance) =>
        Nearest(grid, p, maxDistance, region, new Vector3(float.NaN), out node, out point, out distance);

    public static bool Nearest(NavGrid grid, Vector3 p, float maxDistance, int region, Vector3 prefer, out int node, out Vector3 point, out float distance)
    {
        node = -1;
        point = default;
        distance = 0f;
        if (!float.IsFinite(p.X + p.Y + p.Z) || !(maxDistance >= 0f)) return false;
        float cell = grid.CellSize;
        int ci = (int)MathF.Floor(Math.Clamp((p.X - grid.OriginX) / cell, -1e7f, 1e7f));
        int cj = (int)MathF.Floor(Math.Clamp((p.Z - grid.OriginZ) / cell, -1e7f, 1e7f));
        // Rings start where the grid begins and end where it ends or the distance runs out.
        // Only the columns a region's cells lie in can hold its nearest one.
        int bi0 = 0, bi1 = grid.Width - 1, bj0 = 0, bj1 = grid.Depth - 1;
        if (region >= 0 && !grid.RegionBounds(region, out bi0, out bi1, out bj0, out bj1)) return false;
        int first = Math.Max(Math.Max(bi0 - ci, ci - bi1), Math.Max(bj0 - cj, cj - bj1));
        first = Math.Max(first, 0);
        int last = Math.Max(Math.Max(ci - bi0, bi1 - ci), Math.Max(cj - bj0, bj1 - cj));
        if (float.IsFinite(maxDistance)) last = (int)Math.Min(last, Math.Ceiling(maxDistance / cell) + 1);
        float best = float.IsFinite(maxDistance) ? maxDistance * maxDistance : float.MaxValue;
        for (int r = first; r <= last; r++)
        {
            float near = MathF.Max(0f, (r - 1) * cell);
            if (near * near > best) break;
            if (r == 0)
            {
                Consider(grid, p, ci, cj, region, prefer, ref best, ref node, ref point);
                continue;
            }
            int i0 = Math.Max(ci - r, bi0), i1 = Math.Min(ci + r, bi1);
            for (int side = -1; side <= 1; side += 2)
            {
                int j = cj + side * r;
                if (j < bj0 || j > bj1) continue;
                for (int i = i0; i <= i1; i++) Consider(grid, p, i, j, region, prefer, ref best, ref node, ref point);
            }
            int j0 = Math.Max(cj - r + 1, bj0), j1 = Math.Min(cj + r - 1, bj1);
            for (int side = -1; side <= 1; side += 2)
            {
                int i = ci + side * r;
                if (i < bi0 || i > bi1) continue;
                for (int j = j0; j <= j1; j++) Consider(grid, p, i, j, region, prefer, ref best, ref node, ref point);
            }
        }
        if (node < 0) return false;
        point.Y = grid.HeightAt(node, point.X, point.Z);
        distance = Vector3.Distance(p, point);
        return true;
    }

    private static void Consider(NavGrid grid, Vector3 p, int i, int j, int region, Vector3 prefer, ref float best, ref int node, ref Vector3 point)
    {
        if (i < 0 || j < 0 || i >= grid.Width || j >= grid.Depth) return;
        int column = j * grid.Width + i;
        if (float.IsNaN(grid.BaseY[column])) return;
        float cell = grid.CellSize;
        float x0 = grid.OriginX + i * cell, z0 = grid.OriginZ + j * cell;
        float qx = Math.Clamp(p.X, x0 + Inset, x0 + cell - Inset), qz = Math.Clamp(p.Z, z0 + Inset, z0 + cell - Inset);
        float flat = (qx - p.X) * (qx - p.X) + (qz - p.Z) * (qz - p.Z);
        if (flat > best) return;
        int layers = grid.LayerCount(column);
        for (int layer = 0; layer < layers; layer++)
        {
            int n = grid.NodeAt(column, layer);
            if (region >= 0 && grid.Regions[n] != region) continue;
            float dy = grid.Y(n) - p.Y;
            float d = flat + dy * dy;
            if (!float.IsNaN(prefer.X)) d += PreferWeight * ((qx - prefer.X) * (qx - prefer.X) + (qz - prefer.Z) * (qz - prefer.Z));
            if (d >= best) continue;
            best = d;
            node = n;
            point = new Vector3(qx, grid.Y(n), qz);
        }
    }

    /// <summary>A path from a known start cell; see <see cref="NavGraph.FindPath"/>.</summary>
    public static bool FindPath(NavGraph graph, NavGrid grid, int from, Vector3 startPoint, Vector3 end, NavPath path)
    {
        PathEnds ends = BeginPath(graph, grid, from, startPoint, end, path);
        int count = ends.To < 0 ? 0 : FindWay(grid, from, ends.To, ref path.Corridor);
        EndPath(grid, from, startPoint, ends, count, path);
        return true;
    }

    /// <summary>Where a path query aims: its goal cell (-1 when none is reachable), the point on it and the status so far.</summary>
    internal readonly record struct PathEnds(int To, Vector3 EndPoint, NavPathStatus Status);

    /// <summary>Clears <paramref name="path"/> for a query and picks its goal cell.</summary>
    internal static PathEnds BeginPath(NavGraph graph, NavGrid grid, int from, Vector3 startPoint, Vector3 end, NavPath path)
    {
        path.Clear();
        path.Graph = graph;
        int region = grid.Regions[from];
        NavPathStatus status = NavPathStatus.Complete;
        if (!Nearest(grid, end, Navigation.SnapDistance, -1, out int to, out Vector3 endPoint, out _) || grid.Regions[to] != region)
        {
            // Out of reach: aim for the reachable cell nearest the goal.
            status = NavPathStatus.Partial;
            Nearest(grid, end, float.PositiveInfinity, region, startPoint, out to, out endPoint, out _);
        }
        return new PathEnds(to, endPoint, status);
    }

    /// <summary>Long queries go through the coarse squares first (benchmarks switch it off to compare).</summary>
    internal static bool CoarseFirst = true;

    /// <summary>Corridors whose cells held no way, so the whole grid was searched (for benchmarks).</summary>
    internal static int CorridorMisses;

    /// <summary>Cells the last query's searches opened, corridor and fallback together (for tests and benchmarks).</summary>
    internal static int LastOpened;

    /// <summary>The cells of the way (in <paramref name="corridor"/>), through the coarse squares first when the way is long.</summary>
    internal static int FindWay(NavGrid grid, int from, int to, ref int[] corridor)
    {
        LastOpened = 0;
        if (CoarseFirst && NavClusters.WorthIt(grid, from, to))
        {
            NavClusters clusters = NavClusters.Of(grid);
            int stamp = clusters.MarkCorridor(grid, from, to);
            if (stamp != 0)
            {
                NavSearch.Begin(grid, from, to, clusters, stamp);
                NavSearch.Continue(int.MaxValue);
                int count = NavSearch.Finish(ref corridor);
                LastOpened = NavSearch.LastExpanded;
                if (count > 0) return count;
                CorridorMisses++;
            }
        }
        int found = NavSearch.Run(grid, from, to, ref corridor);
        LastOpened += NavSearch.LastExpanded;
        return found;
    }

    /// <summary>Smooths the way found (<paramref name="count"/> cells in the path's corridor) into the path's corners.</summary>
    internal static void EndPath(NavGrid grid, int from, Vector3 startPoint, PathEnds ends, int count, NavPath path)
    {
        Vector3 endPoint = ends.EndPoint;
        NavPathStatus status = ends.Status;
        if (count == 0)
        {
            // Only links that don't go both ways (damaged data) get here: stay where we are.
            path.Corridor[0] = from;
            count = 1;
            endPoint = startPoint;
            status = NavPathStatus.Partial;
        }
        path.CorridorCount = count;
        NavFunnel.Build(grid, path.Corridor, count, startPoint, endPoint, path.CornerList);
        float length = 0f;
        for (int k = 1; k < path.CornerList.Count; k++) length += Vector3.Distance(path.CornerList[k - 1], path.CornerList[k]);
        path.Length = length;
        path.Status = status;
    }

    /// <summary>
    /// Moves a point on the surface from <paramref name="from"/> towards <paramref name="to"/> (x and z),
    /// cell by cell over the links; at an edge without a link the move stops at the edge and slides along
    /// it. <paramref name="node"/> follows the point. Returns where the point ends.
    /// </summary>
    public static Vector2 MoveAlongSurface(NavGrid grid, ref int node, Vector2 from, Vector2 to)
    {
        float cell = grid.CellSize;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            if (!Walk(grid, ref node, ref from, to, cell, out int blockedAxis)) return to;
            // Slide: keep the part of the move along the blocking edge.
            if (blockedAxis == 0) to.X = from.X;
            else to.Y = from.Y;
            if (Vector2.DistanceSquared(from, to) < 1e-10f) break;
        }
        return from;
    }

    /// <summary>Whether a point in cell <paramref name="node"/> goes straight to b over linked edges; <paramref name="endNode"/> is the cell it ends in.</summary>
    public static bool Reaches(NavGrid grid, int node, Vector2 a, Vector2 b, out int endNode)
    {
        endNode = node;
        return !Walk(grid, ref endNode, ref a, b, grid.CellSize, out _);
    }

    /// <summary>Walks the columns on the segment; false when it got to the end, true when an edge stopped it.</summary>
    private static bool Walk(NavGrid grid, ref int node, ref Vector2 from, Vector2 to, float cell, out int blockedAxis)
    {
        blockedAxis = 0;
        int column = grid.ColumnOf(node);
        int i = column % grid.Width, j = column / grid.Width;
        float x0 = grid.OriginX, z0 = grid.OriginZ;
        Vector2 d = to - from;
        int stepI = d.X > 0f ? 1 : d.X < 0f ? -1 : 0;
        int stepJ = d.Y > 0f ? 1 : d.Y < 0f ? -1 : 0;
        // Parameters along the segment (0 to 1) where the next x and z edges are crossed.
        float tx = stepI == 0 ? float.PositiveInfinity : ((stepI > 0 ? i + 1 : i) * cell + x0 - from.X) / d.X;
        float tz = stepJ == 0 ? float.PositiveInfinity : ((stepJ > 0 ? j + 1 : j) * cell + z0 - from.Y) / d.Y;
        float dtx = stepI == 0 ? float.PositiveInfinity : cell / MathF.Abs(d.X);
        float dtz = stepJ == 0 ? float.PositiveInfinity : cell / MathF.Abs(d.Y);
        for (int guard = 0; guard < 4096; guard++)
        {
            bool alongX = tx <= tz;
            float t = alongX ? tx : tz;
            if (!(t < 1f)) return false;
            int dir = alongX ? (stepI > 0 ? 0 : 2) : (stepJ > 0 ? 1 : 3);
            int next = grid.Neighbour(node, dir);
            if (next < 0)
            {
                Vector2 stop = from + d * MathF.Max(0f, t);
                // Keep the point just inside the cell it is in.
                float lo = alongX ? x0 + i * cell + Inset : z0 + j * cell + Inset;
                float hi = lo + cell - 2f * Inset;
                if (alongX) stop.X = Math.Clamp(stop.X, lo, hi);
                else stop.Y = Math.Clamp(stop.Y, lo, hi);
                from = stop;
                blockedAxis = alongX ? 0 : 1;
                return true;
            }
            node = next;
            if (alongX)
            {
                i += stepI;
                tx += dtx;
            }
            else
            {
                j += stepJ;
                tz += dtz;
            }
        }
        return false;
    }
}
