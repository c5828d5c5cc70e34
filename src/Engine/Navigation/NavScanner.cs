using System.Buffers;
using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// Builds a <see cref="NavGrid"/> from the physics world, one tile of columns at a time. For each
/// column a ray goes down through the graph's bounds, and again from just under every surface it meets,
/// so every surface of the chosen layers is found: the terrain's heightfield and the colliders on it
/// alike. A surface becomes a cell when it is no steeper than the slope limit, the next surface above
/// it is at least the agent's height higher, and a standing agent (two spheres of its radius, from the
/// climb height up to its full height) touches nothing. Neighbouring cells are linked when the height
/// between them is within the climb of what their slopes predict, so walkable slopes join while steps,
/// walls and drops higher than the climb don't.
/// </summary>
internal sealed class NavScanner
{
    /// <summary>Columns at most in one graph (4096 x 4096: a 2 km square at 0.5 m cells).</summary>
    public const long MaxColumns = 4096L * 4096L;

    private const int MaxSurfaces = 64;
    private const float SurfaceSkip = 0.01f;

    private struct UpperCell
    {
        public int Column;
        public int Layer;
        public float Y;
        public float Gx;
        public float Gz;
    }

    private readonly float cell;
    private readonly float radius;
    private readonly float height;
    private readonly float climb;
    private readonly float minNormalY;
    private readonly int mask;
    private readonly float originX;
    private readonly float originZ;
    private readonly float top;
    private readonly float bottom;
    private readonly int width;
    private readonly int depth;
    private readonly int tileCells;
    private readonly int tilesX;

    private readonly float[] baseY;
    // The ground's gradient per column, only needed until the cells are linked: rented, so a scan of the
    // same size as the last one takes them back instead of making two more arrays of a float per column.
    private float[] baseGx;
    private float[] baseGz;
    private readonly List<UpperCell> upper = [];
    private readonly float[] surfaceY = new float[MaxSurfaces];
    private readonly Vector3[] surfaceNormal = new Vector3[MaxSurfaces];
    private int crowdedColumns;

    private NavScanner(NavGraph graph, int width, int depth)
    {
        cell = graph.CellSize;
        radius = graph.AgentRadius;
        height = graph.AgentHeight;
        climb = graph.MaxClimb;
        minNormalY = MathF.Cos(graph.MaxSlope * Mathf.Deg2Rad) - 1e-5f;
        mask = graph.LayerMask;
        Vector3 min = graph.ForcedBoundsCenter - graph.ForcedBoundsSize * 0.5f;
        originX = min.X;
        originZ = min.Z;
        bottom = min.Y;
        top = min.Y + graph.ForcedBoundsSize.Y;
        this.width = width;
        this.depth = depth;
        tileCells = graph.TileCells;
        tilesX = (width + tileCells - 1) / tileCells;
        TileCount = tilesX * ((depth + tileCells - 1) / tileCells);
        baseY = new float[width * depth];
        baseGx = ArrayPool<float>.Shared.Rent(width * depth);
        baseGz = ArrayPool<float>.Shared.Rent(width * depth);
        Array.Fill(baseY, float.NaN);
    }

    public int TileCount { get; }

    /// <summary>A scanner for the graph's settings, or null (logged) when they can't make a grid.</summary>
    public static NavScanner? Create(NavGraph graph)
    {
        Vector3 size = graph.ForcedBoundsSize;
        if (!(size.X > 0f && size.Z > 0f && size.Y > 0f) || !float.IsFinite(size.X + size.Y + size.Z) ||
            !float.IsFinite(graph.ForcedBoundsCenter.X + graph.ForcedBoundsCenter.Y + graph.ForcedBoundsCenter.Z))
        {
            Log.Error($"Navigation graph '{graph.Name}': bounds {graph.ForcedBoundsCenter} size {size} are not a volume; nothing scanned.");
            return null;
        }
        long w = (long)MathF.Ceiling(size.X / graph.CellSize), d = (long)MathF.Ceiling(size.Z / graph.CellSize);
        if (w * d > MaxColumns)
        {
            Log.Error($"Navigation graph '{graph.Name}': {w} x {d} cells of {graph.CellSize} m are more than {MaxColumns}; nothing scanned.");
            return null;
        }
        return new NavScanner(graph, (int)w, (int)d);
    }

    /// <summary>Scans the columns of one tile (tiles run along x, then z).</summary>
    public void ScanTile(int tile)
    {
        int ti = tile % tilesX, tj = tile / tilesX;
        int i0 = ti * tileCells, j0 = tj * tileCells;
        int i1 = Math.Min(i0 + tileCells, width), j1 = Math.Min(j0 + tileCells, depth);
        for (int j = j0; j < j1; j++)
        {
            for (int i = i0; i < i1; i++) ScanColumn(i, j);
        }
    }

    private void ScanColumn(int i, int j)
    {
        float x = originX + (i + 0.5f) * cell, z = originZ + (j + 0.5f) * cell;
        var origin = new Vector3(x, top, z);
        float remaining = top - bottom;
        int surfaces = 0;
        while (surfaces < MaxSurfaces && remaining > 0f &&
               Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, remaining, mask, QueryTriggerInteraction.Ignore))
        {
            surfaceY[surfaces] = hit.Point.Y;
            surfaceNormal[surfaces] = hit.Normal;
            surfaces++;
            // From just under the surface: a solid collider the ray starts in is not hit again.
            float advance = hit.Distance + SurfaceSkip;
            origin.Y -= advance;
            remaining -= advance;
        }

        int column = j * width + i;
        int layers = 0;
        for (int k = surfaces - 1; k >= 0; k--)
        {
            float y = surfaceY[k];
            Vector3 n = surfaceNormal[k];
            if (n.Y < minNormalY) continue;
            if (k > 0 && surfaceY[k - 1] - y < height) continue;
            if (!Clear(x, y, z)) continue;
            if (layers == NavGrid.MaxLayers)
            {
                crowdedColumns++;
                break;
            }
            float gx = -n.X / n.Y, gz = -n.Z / n.Y;
            if (layers == 0)
            {
                baseY[column] = y;
                baseGx[column] = gx;
                baseGz[column] = gz;
            }
            else
            {
                upper.Add(new UpperCell { Column = column, Layer = layers, Y = y, Gx = gx, Gz = gz });
            }
            layers++;
        }
    }

    /// <summary>Whether an agent standing at the point touches nothing above the climb height.</summary>
    private bool Clear(float x, float y, float z)
    {
        float low = y + climb + radius, high = y + height - radius;
        if (Physics.CheckSphere(new Vector3(x, low, z), radius, mask, QueryTriggerInteraction.Ignore)) return false;
        return high <= low || !Physics.CheckSphere(new Vector3(x, high, z), radius, mask, QueryTriggerInteraction.Ignore);
    }

    /// <summary>Links the scanned cells and makes the grid.</summary>
    public NavGrid Finish(string graphName)
    {
        if (crowdedColumns > 0)
            Log.Warning($"Navigation graph '{graphName}': {crowdedColumns} columns have more than {NavGrid.MaxLayers} floors; the highest are left out.");
        upper.Sort(static (a, b) => a.Column != b.Column ? a.Column.CompareTo(b.Column) : a.Layer.CompareTo(b.Layer));
        int extras = upper.Count;
        var extraColumn = new int[extras];
        var extraY = new float[extras];
        var extraGx = new float[extras];
        var extraGz = new float[extras];
        for (int e = 0; e < extras; e++)
        {
            UpperCell u = upper[e];
            extraColumn[e] = u.Column;
            extraY[e] = u.Y;
            extraGx[e] = u.Gx;
            extraGz[e] = u.Gz;
        }
        upper.Clear();

        var baseLinks = new uint[width * depth];
        var extraLinks = new uint[extras];
        var layout = new NavGrid(originX, originZ, cell, width, depth, baseY, baseLinks, extraColumn, extraY, extraLinks, buildRegions: false);
        int nodes = layout.NodeCount;
        int columns = width * depth;
        for (int node = 0; node < nodes; node++)
        {
            if (!layout.IsNode(node)) continue;
            uint links = 0;
            int c = layout.ColumnOf(node);
            int i = c % width, j = c / width;
            float y = layout.Y(node);
            float gx = node < columns ? baseGx[node] : extraGx[node - columns];
            float gz = node < columns ? baseGz[node] : extraGz[node - columns];
            for (int dir = 0; dir < 4; dir++)
            {
                int dx = NavGrid.DirX[dir], dz = NavGrid.DirZ[dir];
                int ni = i + dx, nj = j + dz;
                if (ni < 0 || nj < 0 || ni >= width || nj >= depth) continue;
                int nc = nj * width + ni;
                int count = layout.LayerCount(nc);
                int best = -1;
                float bestError = climb;
                for (int layer = 0; layer < count; layer++)
                {
                    int other = layout.NodeAt(nc, layer);
                    float ogx = other < columns ? baseGx[other] : extraGx[other - columns];
                    float ogz = other < columns ? baseGz[other] : extraGz[other - columns];
                    float predicted = 0.5f * cell * ((gx + ogx) * dx + (gz + ogz) * dz);
                    float error = MathF.Abs(layout.Y(other) - y - predicted);
                    if (error > bestError) continue;
                    bestError = error;
                    best = layer;
                }
                if (best >= 0) links |= (uint)(best + 1) << (dir * 4);
            }
            if (node < columns) baseLinks[node] = links;
            else extraLinks[node - columns] = links;
        }
        // Diagonals last: they need the straight links of the cells beside them.
        for (int node = 0; node < nodes; node++)
        {
            if (!layout.IsNode(node)) continue;
            uint links = 0;
            for (int dir = 4; dir < 8; dir++)
            {
                int xDir = NavGrid.DirX[dir] > 0 ? 0 : 2, zDir = NavGrid.DirZ[dir] > 0 ? 1 : 3;
                int bx = layout.Neighbour(node, xDir), bz = layout.Neighbour(node, zDir);
                if (bx < 0 || bz < 0) continue;
                int corner = layout.Neighbour(bx, zDir);
                if (corner < 0 || corner != layout.Neighbour(bz, xDir)) continue;
                links |= (uint)(layout.LayerOf(corner) + 1) << (dir * 4);
            }
            if (node < columns) baseLinks[node] |= links;
            else extraLinks[node - columns] |= links;
        }
        ArrayPool<float>.Shared.Return(baseGx);
        ArrayPool<float>.Shared.Return(baseGz);
        baseGx = baseGz = [];
        return new NavGrid(originX, originZ, cell, width, depth, baseY, baseLinks, extraColumn, extraY, extraLinks);
    }
}
