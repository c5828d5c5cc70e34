namespace Corvanth.Engine;

/// <summary>
/// The coarse level of a grid for long paths: squares of 8 x 8 columns, one coarse node per square and
/// region, linked to the nodes of neighbouring squares its cells have links into. A long query first
/// finds a way over the squares (tens of thousands of nodes where the cells are millions), then searches
/// the cells only within that way and one square around it: on the kilometre benchmark map a third of
/// the cells the whole grid would open, and paths as short. The squares'
/// links over-approximate the cells' (a square's two sides need not join inside it), so when the cells
/// find no way within the corridor the query searches the whole grid. Built on first use per grid.
/// </summary>
internal sealed class NavClusters
{
    public const int Shift = 3;
    public const int Size = 1 << Shift;

    /// <summary>Straight distances (in squares) below which a query searches the cells directly.</summary>
    public const int MinSpan = 8;

    private const float Diagonal = 1.41421356f;

    public readonly int Columns, Rows;
    public readonly int[] Marks;

    // The coarse nodes: one per square and region (cells on a wall's top are a region of their own and
    // must not join the ground on either side). Their links as offsets into one array of targets.
    private readonly int[] squareOf;
    // The column and row of each coarse node's square, so the search divides nothing.
    private readonly int[] squareI, squareJ;
    private readonly int[] linkStart, linkTarget;
    private readonly Dictionary<long, int> nodeOf = [];
    private readonly float[] cost;
    private readonly int[] parent, stamp;
    private readonly PriorityQueue<int, float> queue = new();
    private int search;
    private int markStamp;

    private NavClusters(NavGrid grid)
    {
        Columns = (grid.Width + Size - 1) >> Shift;
        Rows = (grid.Depth + Size - 1) >> Shift;
        Marks = new int[Columns * Rows];
        int width = grid.Width;
        var squares = new List<int>();
        var pairs = new HashSet<long>(SpreadKeys.Instance);
        for (int node = 0; node < grid.NodeCount; node++)
        {
            uint l = grid.Links(node);
            if (l == 0) continue;
            int column = grid.ColumnOf(node);
            int i = column % width, j = column / width;
            int here = CoarseNode(SquareAt(i, j), grid.Regions[node], squares);
            for (int dir = 0; dir < 8; dir++)
            {
                int layer = (int)((l >> (dir * 4)) & 15u);
                if (layer == 0) continue;
                int ni = i + NavGrid.DirX[dir], nj = j + NavGrid.DirZ[dir];
                int square = SquareAt(ni, nj);
                if (square == squares[here]) continue;
                int nc = nj * width + ni;
                int next = layer == 1 ? nc : grid.NodeAt(nc, layer - 1);
                if (next < 0) continue;
                int there = CoarseNode(square, grid.Regions[next], squares);
                pairs.Add(((long)here << 32) | (uint)there);
            }
        }
        int count = squares.Count;
        squareOf = squares.ToArray();
        squareI = new int[count];
        squareJ = new int[count];
        for (int c = 0; c < count; c++)
        {
            squareI[c] = squareOf[c] % Columns;
            squareJ[c] = squareOf[c] / Columns;
        }
        var sorted = pairs.ToArray();
        Array.Sort(sorted);
        linkStart = new int[count + 1];
        linkTarget = new int[sorted.Length];
        for (int k = 0; k < sorted.Length; k++)
        {
            linkStart[(int)(sorted[k] >> 32) + 1]++;
            linkTarget[k] = (int)(uint)sorted[k];
        }
        for (int c = 0; c < count; c++) linkStart[c + 1] += linkStart[c];
        cost = new float[count];
        parent = new int[count];
        stamp = new int[count];
    }

    private int SquareAt(int i, int j) => (j >> Shift) * Columns + (i >> Shift);

    /// <summary>
    /// Pair keys hashed with their bits spread. The default hash of a 64-bit key folds its halves into
    /// one another, so neighbouring squares' pairs crowd a few buckets: seconds on a large map.
    /// </summary>
    private sealed class SpreadKeys : IEqualityComparer<long>
    {
        public static readonly SpreadKeys Instance = new();

        public bool Equals(long x, long y) => x == y;

        public int GetHashCode(long key) => (int)((ulong)key * 0x9E3779B97F4A7C15UL >> 32);
    }

    private int CoarseNode(int square, int region, List<int> squares)
    {
        long key = ((long)square << 32) | (uint)region;
        if (nodeOf.TryGetValue(key, out int id)) return id;
        id = squares.Count;
        squares.Add(square);
        nodeOf[key] = id;
        return id;
    }

    public static NavClusters Of(NavGrid grid) => grid.Clusters ??= new NavClusters(grid);

    /// <summary>Whether a query between these nodes is long enough to go through the squares first.</summary>
    public static bool WorthIt(NavGrid grid, int from, int to)
    {
        int a = grid.ColumnOf(from), b = grid.ColumnOf(to);
        int dx = Math.Abs(a % grid.Width - b % grid.Width), dz = Math.Abs(a / grid.Width - b / grid.Width);
        return Math.Max(dx, dz) >> Shift >= MinSpan;
    }

    /// <summary>
    /// Finds a way over the squares from the square of <paramref name="from"/> to that of <paramref name="to"/>
    /// (within their region) and stamps it, widened by one square, into <see cref="Marks"/>. Returns the
    /// stamp, or 0 when the squares do not join.
    /// </summary>
    public int MarkCorridor(NavGrid grid, int from, int to)
    {
        int width = grid.Width;
        int a = grid.ColumnOf(from), b = grid.ColumnOf(to);
        if (!nodeOf.TryGetValue(((long)SquareAt(a % width, a / width) << 32) | (uint)grid.Regions[from], out int start)
            || !nodeOf.TryGetValue(((long)SquareAt(b % width, b / width) << 32) | (uint)grid.Regions[to], out int goal))
            return 0;
        int gi = squareI[goal], gj = squareJ[goal];
        if (++search == int.MaxValue)
        {
            Array.Clear(stamp);
            search = 1;
        }
        int open = search;
        queue.Clear();
        cost[start] = 0f;
        parent[start] = -1;
        stamp[start] = open;
        queue.Enqueue(start, Heuristic(squareI[start], squareJ[start], gi, gj));
        bool reached = false;
        while (queue.TryDequeue(out int c, out float priority))
        {
            if (c == goal)
            {
                reached = true;
                break;
            }
            // A stale entry: the node was reached more cheaply since.
            int ci = squareI[c], cj = squareJ[c];
            if (priority > cost[c] + Heuristic(ci, cj, gi, gj) + 1e-3f) continue;
            for (int k = linkStart[c]; k < linkStart[c + 1]; k++)
            {
                int n = linkTarget[k];
                int ni = squareI[n], nj = squareJ[n];
                bool diagonal = ni != ci && nj != cj;
                float g = cost[c] + (diagonal ? Diagonal : 1f);
                if (stamp[n] == open && g >= cost[n]) continue;
                stamp[n] = open;
                cost[n] = g;
                parent[n] = c;
                queue.Enqueue(n, g + Heuristic(ni, nj, gi, gj));
            }
        }
        queue.Clear();
        if (!reached) return 0;
        if (++markStamp == int.MaxValue)
        {
            Array.Clear(Marks);
            markStamp = 1;
        }
        for (int c = goal; c >= 0; c = parent[c])
        {
            int ci = squareI[c], cj = squareJ[c];
            for (int dj = -1; dj <= 1; dj++)
            {
                for (int di = -1; di <= 1; di++)
                {
                    int ni = ci + di, nj = cj + dj;
                    if (ni >= 0 && nj >= 0 && ni < Columns && nj < Rows) Marks[nj * Columns + ni] = markStamp;
                }
            }
        }
        return markStamp;
    }

    private static float Heuristic(int i, int j, int gi, int gj)
    {
        int dx = Math.Abs(i - gi), dz = Math.Abs(j - gj);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return hi + (Diagonal - 1f) * lo;
    }
}
