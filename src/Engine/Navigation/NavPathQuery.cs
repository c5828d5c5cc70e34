using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// A path query that the caller spreads over frames: <see cref="Start"/> it, then call
/// <see cref="Continue"/> once a frame with how many cells it may open, until it returns true; the
/// result in <see cref="Path"/> is what <see cref="Navigation.FindPath"/> would give. Only one search
/// runs at a time: when another query (or a direct path query) ran in between, this one starts its
/// search again, so callers that share the budget should take turns. Allocates nothing once its path's
/// lists have grown. Main thread only.
/// </summary>
public sealed class NavPathQuery
{
    private Vector3 start, end;
    private NavGraph? graph;
    private NavGrid? grid;
    private int from;
    private Vector3 startPoint;
    private NavQueries.PathEnds ends;
    private long generation;
    private bool searching, throughSquares;

    /// <summary>The path, filled when the query is done (status Invalid until then, or when the start is on no graph).</summary>
    public NavPath Path { get; } = new();

    /// <summary>True once the path is ready, and before the first start.</summary>
    public bool IsDone { get; private set; } = true;

    /// <summary>
    /// Begins a query from the walkable point nearest <paramref name="from"/> towards <paramref name="to"/>.
    /// False (and done, with an Invalid path) when no graph is near the start.
    /// </summary>
    public bool Start(Vector3 from, Vector3 to)
    {
        start = from;
        end = to;
        searching = false;
        grid = null;
        graph = null;
        Path.Clear();
        if (!Navigation.NearestPoint(from, out NavHit hit, Navigation.SnapDistance) || hit.Graph?.Grid is not { } on)
        {
            IsDone = true;
            return false;
        }
        graph = hit.Graph;
        grid = on;
        this.from = hit.Node;
        startPoint = hit.Position;
        ends = NavQueries.BeginPath(graph, on, this.from, startPoint, to, Path);
        IsDone = false;
        return true;
    }

    /// <summary>Opens at most <paramref name="maxCells"/> more cells; true when the path is ready.</summary>
    public bool Continue(int maxCells)
    {
        if (IsDone) return true;
        if (graph is null || grid is null || !ReferenceEquals(graph.Grid, grid))
        {
            // The graph was scanned again or dropped since the start: begin afresh on what is there now.
            return !Start(start, end) || Continue(maxCells);
        }
        if (ends.To < 0)
        {
            Complete(0);
            return true;
        }
        if (!searching || NavSearch.Generation != generation) BeginSearch(NavQueries.CoarseFirst && NavClusters.WorthIt(grid, from, ends.To));
        if (!NavSearch.Continue(Math.Max(1, maxCells))) return false;
        int count = NavSearch.Finish(ref Path.Corridor);
        searching = false;
        if (count == 0 && throughSquares)
        {
            // The squares promised a way the cells don't have inside the corridor: search them all.
            BeginSearch(false);
            return false;
        }
        Complete(count);
        return true;
    }

    private void BeginSearch(bool coarseFirst)
    {
        throughSquares = false;
        NavClusters? clusters = null;
        int stamp = 0;
        if (coarseFirst)
        {
            clusters = NavClusters.Of(grid!);
            stamp = clusters.MarkCorridor(grid!, from, ends.To);
            throughSquares = stamp != 0;
        }
        NavSearch.Begin(grid!, from, ends.To, throughSquares ? clusters : null, stamp);
        generation = NavSearch.Generation;
        searching = true;
    }

    private void Complete(int count)
    {
        NavQueries.EndPath(grid!, from, startPoint, ends, count, Path);
        IsDone = true;
    }
}
