using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// String pulling: turns a corridor of cells into the few corners a taut string through it would
/// touch (the funnel algorithm over the edges the corridor crosses). A diagonal step crosses the side
/// cell the search passed by, so every crossing is a real edge. Where a wall or a drop stands beside an
/// edge, that end of the edge is pulled in to the edge's middle: a corner then lies between two cell
/// centres, which the scan placed at least an agent radius from obstacles, instead of on the wall.
/// The taut string through a corridor one cell wide still bends where the search's steps turn, so a
/// last pass drops every corner the path can cut: it goes straight on to the furthest corner in plain
/// sight over linked cells, with half a cell to spare on both sides.
/// Scratch arrays are shared and only grow. Main thread only.
/// </summary>
internal static class NavFunnel
{
    private static Vector2[] lefts = new Vector2[256];
    private static Vector2[] rights = new Vector2[256];
    private static float[] heights = new float[256];
    private static int[] portalNodes = new int[256];
    private static readonly List<Vector3> Pulled = new(64);
    private static int[] pulledNodes = new int[64];

    public static void Build(NavGrid grid, int[] corridor, int count, Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        int portals = 0;
        Add(ref portals, new Vector2(start.X, start.Z), new Vector2(start.X, start.Z), start.Y, corridor[0]);
        for (int k = 0; k + 1 < count; k++)
        {
            int a = corridor[k], b = corridor[k + 1];
            int dir = DirectionBetween(grid, a, b);
            if (dir >= 4)
            {
                // Diagonal: go by the side cell along x when it leads on, else along z.
                int xDir = NavGrid.DirX[dir] > 0 ? 0 : 2, zDir = NavGrid.DirZ[dir] > 0 ? 1 : 3;
                int side = grid.Neighbour(a, xDir);
                int first = xDir, second = zDir;
                if (side < 0 || grid.Neighbour(side, zDir) != b)
                {
                    side = grid.Neighbour(a, zDir);
                    (first, second) = (zDir, xDir);
                }
                if (side < 0) continue;
                AddEdge(grid, ref portals, a, side, first);
                AddEdge(grid, ref portals, side, b, second);
            }
            else if (dir >= 0)
            {
                AddEdge(grid, ref portals, a, b, dir);
            }
        }
        Add(ref portals, new Vector2(end.X, end.Z), new Vector2(end.X, end.Z), end.Y, corridor[count - 1]);
        Pull(portals, start, end, Pulled);
        Shortcut(grid, corners);
    }

    /// <summary>Keeps of the pulled corners only those the path can't see past.</summary>
    private static void Shortcut(NavGrid grid, List<Vector3> corners)
    {
        int last = Pulled.Count - 1;
        corners.Add(Pulled[0]);
        float spare = grid.CellSize * 0.45f;
        int i = 0;
        while (i < last)
        {
            int j = i + 1;
            while (j < last && Visible(grid, pulledNodes[i], Flat(Pulled[i]), Flat(Pulled[j + 1]), spare)) j++;
            corners.Add(Pulled[j]);
            i = j;
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Whether the straight way from a (in cell <paramref name="node"/>) to b, and two lines beside it, cross only linked edges.</summary>
    private static bool Visible(NavGrid grid, int node, Vector2 a, Vector2 b, float spare)
    {
        if (!NavQueries.Reaches(grid, node, a, b, out _)) return false;
        Vector2 d = b - a;
        float length = d.Length();
        if (length < 1e-5f) return true;
        Vector2 side = new Vector2(-d.Y, d.X) * (spare / length);
        for (int s = -1; s <= 1; s += 2)
        {
            Vector2 offset = side * s;
            if (!NavQueries.Reaches(grid, node, a, a + offset, out int beside)) return false;
            if (!NavQueries.Reaches(grid, beside, a + offset, b + offset, out _)) return false;
        }
        return true;
    }

    /// <summary>The link direction from a to b, or -1 when they aren't linked.</summary>
    private static int DirectionBetween(NavGrid grid, int a, int b)
    {
        for (int dir = 0; dir < 8; dir++)
        {
            if (grid.Neighbour(a, dir) == b) return dir;
        }
        return -1;
    }

    private static void AddEdge(NavGrid grid, ref int portals, int a, int b, int dir)
    {
        int column = grid.ColumnOf(a);
        float cell = grid.CellSize;
        float x0 = grid.OriginX + column % grid.Width * cell, z0 = grid.OriginZ + column / grid.Width * cell;
        float x1 = x0 + cell, z1 = z0 + cell;
        // Left is the counter-clockwise side of the way on, seen from above.
        Vector2 left, right;
        switch (dir)
        {
            case 0: left = new Vector2(x1, z1); right = new Vector2(x1, z0); break;
            case 1: left = new Vector2(x0, z1); right = new Vector2(x1, z1); break;
            case 2: left = new Vector2(x0, z0); right = new Vector2(x0, z1); break;
            default: left = new Vector2(x1, z0); right = new Vector2(x0, z0); break;
        }
        Vector2 middle = (left + right) * 0.5f;
        if (!CornerOpen(grid, a, b, dir, (dir + 1) & 3)) left = middle;
        if (!CornerOpen(grid, a, b, dir, (dir + 3) & 3)) right = middle;
        Add(ref portals, left, right, (grid.Y(a) + grid.Y(b)) * 0.5f, a);
    }

    /// <summary>Whether the four cells round one end of an edge are all walkable and joined.</summary>
    private static bool CornerOpen(NavGrid grid, int a, int b, int dir, int sideDir)
    {
        int sa = grid.Neighbour(a, sideDir);
        if (sa < 0) return false;
        int sb = grid.Neighbour(b, sideDir);
        return sb >= 0 && grid.Neighbour(sa, dir) == sb;
    }

    private static void Add(ref int portals, Vector2 left, Vector2 right, float y, int node)
    {
        if (portals == lefts.Length)
        {
            Array.Resize(ref lefts, portals * 2);
            Array.Resize(ref rights, portals * 2);
            Array.Resize(ref heights, portals * 2);
            Array.Resize(ref portalNodes, portals * 2);
        }
        lefts[portals] = left;
        rights[portals] = right;
        heights[portals] = y;
        portalNodes[portals] = node;
        portals++;
    }

    /// <summary>Twice the signed area of the triangle; positive when c lies clockwise of a to b.</summary>
    private static float TriArea2(Vector2 a, Vector2 b, Vector2 c)
    {
        float abx = b.X - a.X, abz = b.Y - a.Y, acx = c.X - a.X, acz = c.Y - a.Y;
        return acx * abz - abx * acz;
    }

    private static void Pull(int count, Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        AddCorner(corners, new Vector2(start.X, start.Z), start.Y, portalNodes[0], force: true);
        Vector2 apex = lefts[0], left = lefts[0], right = rights[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < count; i++)
        {
            Vector2 l = lefts[i], r = rights[i];
            if (TriArea2(apex, right, r) <= 0f)
            {
                if (apex == right || TriArea2(apex, left, r) > 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // The right side crossed the left: the left point is a corner.
                    AddCorner(corners, left, heights[leftIndex], portalNodes[leftIndex]);
                    apex = left;
                    apexIndex = leftIndex;
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (TriArea2(apex, left, l) >= 0f)
            {
                if (apex == left || TriArea2(apex, right, l) < 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(corners, right, heights[rightIndex], portalNodes[rightIndex]);
                    apex = right;
                    apexIndex = rightIndex;
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        Vector3 last = corners[^1];
        if (last.X != end.X || last.Z != end.Z || corners.Count == 1) AddCorner(corners, new Vector2(end.X, end.Z), end.Y, portalNodes[count - 1], force: true);
        else corners[^1] = end;
    }

    private static void AddCorner(List<Vector3> corners, Vector2 p, float y, int node, bool force = false)
    {
        if (!force)
        {
            Vector3 last = corners[^1];
            if (last.X == p.X && last.Z == p.Y) return;
        }
        if (corners.Count == pulledNodes.Length) Array.Resize(ref pulledNodes, corners.Count * 2);
        pulledNodes[corners.Count] = node;
        corners.Add(new Vector3(p.X, y, p.Y));
    }
}
