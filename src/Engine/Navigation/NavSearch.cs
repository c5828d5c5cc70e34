using System.Runtime.CompilerServices;

namespace Corvanth.Engine;

/// <summary>
/// A* over the cells of a <see cref="NavGrid"/>. The heuristic is the octile distance (the shortest
/// way over an eight-way grid with no obstacles), never more than the real cost, so paths are
/// shortest; it is weighted by 1/1024 so that among the many equally short ways over open ground the
/// search follows one straight on instead of opening them all (paths are at most 0.1% longer). Edge
/// costs are the 3D distances between cell centres. The scratch arrays are shared by every graph and
/// grow only when a bigger graph is searched; a search never clears them (a stamp per search marks
/// what it has touched), so a query allocates nothing. Main thread only.
/// </summary>
internal static class NavSearch
{
    private const float HeuristicWeight = 1f + 1f / 1024f;
    private const float Diagonal = 1.41421356f;

    private static float[] cost = [];
    private static int[] parent = [];
    private static int[] stamp = [];
    private static int search;
    private static float[] heapKey = new float[1024];
    private static int[] heapNode = new int[1024];
    private static int heapCount;

    /// <summary>Nodes taken off the open list by the last search (for tests and benchmarks).</summary>
    public static int LastExpanded { get; private set; }

    /// <summary>
    /// Finds the cheapest way from <paramref name="start"/> to <paramref name="goal"/> and writes its nodes,
    /// start first, into <paramref name="corridor"/> (grown when short). Returns the node count, 0 when
    /// the goal can't be reached.
    /// </summary>
    public static int Run(NavGrid grid, int start, int goal, ref int[] corridor)
    {
        Prepare(grid.NodeCount);
        int open = ++search * 2, closed = open + 1;
        int width = grid.Width;
        float cell = grid.CellSize;
        int goalColumn = grid.ColumnOf(goal);
        int gi = goalColumn % width, gj = goalColumn / width;

        heapCount = 0;
        cost[start] = 0f;
        parent[start] = -1;
        stamp[start] = open;
        Push(Heuristic(grid.ColumnOf(start), width, gi, gj, cell), start);
        int expanded = 0;
        bool found = false;
        while (heapCount > 0)
        {
            Pop(out int node);
            if (stamp[node] == closed) continue;
            stamp[node] = closed;
            expanded++;
            if (node == goal)
            {
                found = true;
                break;
            }
            float g = cost[node];
            float y = grid.Y(node);
            uint links = grid.Links(node);
            int column = grid.ColumnOf(node);
            for (int dir = 0; dir < 8; dir++)
            {
                int layer = (int)((links >> (dir * 4)) & 15u);
                if (layer == 0) continue;
                int nc = column + NavGrid.DirX[dir] + NavGrid.DirZ[dir] * width;
                int next = layer == 1 ? nc : grid.NodeAt(nc, layer - 1);
                if (next < 0) continue;
                int s = stamp[next];
                if (s == closed) continue;
                float dy = grid.Y(next) - y;
                float step = dir < 4 ? cell : cell * Diagonal;
                float ng = g + MathF.Sqrt(step * step + dy * dy);
                if (s == open && ng >= cost[next]) continue;
                cost[next] = ng;
                parent[next] = node;
                stamp[next] = open;
                Push(ng + Heuristic(nc, width, gi, gj, cell), next);
            }
        }
        LastExpanded = expanded;
        heapCount = 0;
        if (!found) return 0;

        int count = 0;
        for (int n = goal; n >= 0; n = parent[n]) count++;
        if (corridor.Length < count) corridor = new int[Math.Max(count, corridor.Length * 2)];
        int k = count;
        for (int n = goal; n >= 0; n = parent[n]) corridor[--k] = n;
        return count;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Heuristic(int column, int width, int gi, int gj, float cell)
    {
        int dx = Math.Abs(column % width - gi), dz = Math.Abs(column / width - gj);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi + (Diagonal - 1f) * lo) * cell * HeuristicWeight;
    }

    private static void Prepare(int nodes)
    {
        if (search >= int.MaxValue / 2 - 2)
        {
            Array.Clear(stamp);
            search = 0;
        }
        if (cost.Length >= nodes) return;
        int size = Math.Max(nodes, 1024);
        cost = new float[size];
        parent = new int[size];
        stamp = new int[size];
        search = 0;
    }

    /// <summary>Drops the scratch arrays (after the graphs were cleared).</summary>
    public static void Release()
    {
        cost = [];
        parent = [];
        stamp = [];
        search = 0;
    }

    private static void Push(float key, int node)
    {
        if (heapCount == heapKey.Length)
        {
            Array.Resize(ref heapKey, heapKey.Length * 2);
            Array.Resize(ref heapNode, heapNode.Length * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heapKey[up] <= key) break;
            heapKey[i] = heapKey[up];
            heapNode[i] = heapNode[up];
            i = up;
        }
        heapKey[i] = key;
        heapNode[i] = node;
    }

    private static void Pop(out int node)
    {
        node = heapNode[0];
        int last = --heapCount;
        if (last == 0) return;
        float k = heapKey[last];
        int n = heapNode[last];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= last) break;
            if (child + 1 < last && heapKey[child + 1] < heapKey[child]) child++;
            if (heapKey[child] >= k) break;
            heapKey[i] = heapKey[child];
            heapNode[i] = heapNode[child];
            i = child;
        }
        heapKey[i] = k;
        heapNode[i] = n;
    }
}
