using System.Runtime.CompilerServices;

namespace Corvanth.Engine;

/// <summary>
/// A* over the cells of a <see cref="NavGrid"/>. The heuristic is the octile distance (the shortest
/// way over an eight-way grid with no obstacles), never more than the real cost, so paths are
/// shortest; it is weighted by 1/1024 so that among the many equally short ways over open ground the
/// search follows one straight on instead of opening them all (paths are at most 0.1% longer). A step
/// costs its length over the ground (x and z): agents walk at the same speed up and down a slope, so
/// that is also the time it takes, and it keeps the heuristic tight over hills a kilometre wide.
/// The open list is a ring of buckets 1/32 of a cell wide (the estimate of a node never falls below
/// the one being expanded, and rises by at most about three cells), so taking the best node and adding
/// one cost the same whatever the size of the search; within a bucket the newest comes first, which
/// keeps the search going straight on. The scratch arrays are shared by every graph and grow only when
/// a bigger graph or a longer search needs them; a search never clears them (a stamp per search marks
/// what it has touched), so a query allocates nothing. Main thread only.
/// </summary>
internal static class NavSearch
{
    private const float HeuristicWeight = 1f + 1f / 1024f;
    private const float Diagonal = 1.41421356f;
    private const int BucketsPerCell = 32;
    private const int Buckets = 256; // a power of two above the widest spread of estimates, about 3 cells

    private struct NodeState
    {
        public float Cost;
        public int Parent;
        public int Stamp;
    }

    // One array of the three, so a node's state is one memory read.
    private static NodeState[] nodes = [];
    private static int search;
    private static readonly int[] BucketHead = new int[Buckets];
    private static int[] entryNode = new int[4096];
    private static int[] entryNext = new int[4096];
    private static int entries;

    /// <summary>Nodes taken off the open list by the last search (for tests and benchmarks).</summary>
    public static int LastExpanded { get; private set; }


    // The search in progress (one at a time: a new one ends the last).
    private static NavGrid? grid;
    private static int goalNode, goalI, goalJ, open, closed, pending;
    private static long current;
    private static bool found;
    private static int[]? allowed;   // cluster stamps of a corridor, or null for the whole grid
    private static int allowedStamp, clusterShift, clusterColumns;

    /// <summary>Counts searches begun, so a sliced query can tell that another search took the scratch arrays.</summary>
    public static long Generation { get; private set; }

    /// <summary>
    /// Finds the cheapest way from <paramref name="start"/> to <paramref name="goal"/> and writes its nodes,
    /// start first, into <paramref name="corridor"/> (grown when short). Returns the node count, 0 when
    /// the goal can't be reached.
    /// </summary>
    public static int Run(NavGrid grid, int start, int goal, ref int[] corridor)
    {
        Begin(grid, start, goal, null);
        Continue(int.MaxValue);
        return Finish(ref corridor);
    }

    /// <summary>
    /// Starts a search; with a corridor (see <see cref="NavClusters"/>) only cells of clusters stamped
    /// <paramref name="corridorStamp"/> are entered.
    /// </summary>
    public static void Begin(NavGrid on, int start, int goal, NavClusters? corridor, int corridorStamp = 0)
    {
        Prepare(on.NodeCount);
        Generation++;
        grid = on;
        open = ++search * 2;
        closed = open + 1;
        allowed = corridor?.Marks;
        allowedStamp = corridorStamp;
        clusterShift = NavClusters.Shift;
        clusterColumns = corridor?.Columns ?? 0;
        goalNode = goal;
        int goalColumn = on.ColumnOf(goal);
        goalI = goalColumn % on.Width;
        goalJ = goalColumn / on.Width;
        Array.Fill(BucketHead, -1);
        entries = 0;
        pending = 0;
        found = false;
        LastExpanded = 0;
        nodes[start] = new NodeState { Cost = 0f, Parent = -1, Stamp = open };
        int startColumn = on.ColumnOf(start);
        current = (long)(Heuristic(startColumn % on.Width, startColumn / on.Width, goalI, goalJ, on.CellSize) * (BucketsPerCell / on.CellSize));
        Push(current, start);
        pending++;
    }

    /// <summary>
    /// Expands at most <paramref name="budget"/> more nodes of the search begun last. True when it has
    /// ended (found or not); false when the budget ran out first.
    /// </summary>
    public static bool Continue(int budget)
    {
        NavGrid? g = grid;
        if (g is null) return true;
        int width = g.Width;
        float cell = g.CellSize;
        float perBucket = BucketsPerCell / cell;
        NodeState[] state = nodes;
        int[]? marks = allowed;
        int expanded = 0;
        while (pending > 0)
        {
            if (expanded >= budget)
            {
                LastExpanded += expanded;
                return false;
            }
            int slot = (int)(current & (Buckets - 1));
            int entry = BucketHead[slot];
            if (entry < 0)
            {
                current++;
                continue;
            }
            BucketHead[slot] = entryNext[entry];
            pending--;
            int node = entryNode[entry];
            ref NodeState here = ref state[node];
            if (here.Stamp == closed) continue;
            here.Stamp = closed;
            expanded++;
            if (node == goalNode)
            {
                found = true;
                pending = 0;
                break;
            }
            float g0 = here.Cost;
            uint links = g.Links(node);
            int column = g.ColumnOf(node);
            int ci = column % width, cj = column / width;
            for (int dir = 0; dir < 8; dir++)
            {
                int layer = (int)((links >> (dir * 4)) & 15u);
                if (layer == 0) continue;
                int ni = ci + NavGrid.DirX[dir], nj = cj + NavGrid.DirZ[dir];
                int nc = nj * width + ni;
                if (marks is not null && marks[(nj >> clusterShift) * clusterColumns + (ni >> clusterShift)] != allowedStamp) continue;
                int next = layer == 1 ? nc : g.NodeAt(nc, layer - 1);
                if (next < 0) continue;
                ref NodeState other = ref state[next];
                int s = other.Stamp;
                if (s == closed) continue;
                float ng = g0 + (dir < 4 ? cell : cell * Diagonal);
                if (s == open && ng >= other.Cost) continue;
                other.Cost = ng;
                other.Parent = node;
                other.Stamp = open;
                // The weighting may put a neighbour a hair below the node taken: it goes in the bucket now open.
                long key = Math.Max(current, (long)((ng + Heuristic(ni, nj, goalI, goalJ, cell)) * perBucket));
                Push(key, next);
                pending++;
            }
        }
        LastExpanded += expanded;
        return true;
    }

    /// <summary>The nodes of the way found by the ended search, start first; 0 when there is none.</summary>
    public static int Finish(ref int[] corridor)
    {
        grid = null;
        allowed = null;
        if (!found) return 0;
        NodeState[] state = nodes;
        int count = 0;
        for (int n = goalNode; n >= 0; n = state[n].Parent) count++;
        if (corridor.Length < count) corridor = new int[Math.Max(count, corridor.Length * 2)];
        int k = count;
        for (int n = goalNode; n >= 0; n = state[n].Parent) corridor[--k] = n;
        return count;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Heuristic(int i, int j, int gi, int gj, float cell)
    {
        int dx = Math.Abs(i - gi), dz = Math.Abs(j - gj);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi + (Diagonal - 1f) * lo) * cell * HeuristicWeight;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Push(long key, int node)
    {
        if (entries == entryNode.Length)
        {
            Array.Resize(ref entryNode, entries * 2);
            Array.Resize(ref entryNext, entries * 2);
        }
        int slot = (int)(key & (Buckets - 1));
        entryNode[entries] = node;
        entryNext[entries] = BucketHead[slot];
        BucketHead[slot] = entries;
        entries++;
    }

    private static void Prepare(int count)
    {
        if (search >= int.MaxValue / 2 - 2)
        {
            Array.Clear(nodes);
            search = 0;
        }
        if (nodes.Length >= count) return;
        nodes = new NodeState[Math.Max(count, 1024)];
        search = 0;
    }

    /// <summary>Drops the scratch arrays (after the graphs were cleared).</summary>
    public static void Release()
    {
        grid = null;
        allowed = null;
        nodes = [];
        entryNode = new int[4096];
        entryNext = new int[4096];
        search = 0;
    }
}
