using System.Collections;
using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// One navigation graph: the settings it is scanned with and, once scanned or loaded, its walkable
/// cells (a layered grid of <see cref="CellSize"/> squares over <see cref="ForcedBoundsSize"/>).
/// Changing a setting affects the next scan only. Add the graph to <see cref="Navigation"/> for agents
/// and the global queries to use it; its own <see cref="FindPath"/> and <see cref="NearestPoint"/>
/// work either way. Main thread only.
/// </summary>
public sealed class NavGraph
{
    /// <summary>
    /// Cells of half a metre: a 1 km square is 2 000 x 2 000 = 4 million columns (about 12 bytes each,
    /// plus 12 per upper floor), small enough to keep, save and search, yet finer than the agent's width,
    /// so a gap too narrow for an agent of radius 0.5 stays closed.
    /// </summary>
    public const float DefaultCellSize = 0.5f;

    private float cellSize = DefaultCellSize;
    private float agentRadius = 0.5f;
    private float agentHeight = 2f;
    private float maxClimb = 0.75f;
    private float maxSlope = 75f;
    private int tileCells = 64;
    private Vector3 boundsSize = new(64f, 64f, 64f);
    private Vector3 boundsCenter;
    private NavGrid? grid;
    private string name;

    public NavGraph(string name = "")
    {
        this.name = name ?? "";
    }

    /// <summary>The graph's name (the map keeps each flag's graph under the flag's id).</summary>
    public string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>Side of a cell in metres (0.05 to 16).</summary>
    public float CellSize
    {
        get => cellSize;
        set => cellSize = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 16f) : cellSize;
    }

    /// <summary>Cells keep at least this far from walls and objects.</summary>
    public float AgentRadius
    {
        get => agentRadius;
        set => agentRadius = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 16f) : agentRadius;
    }

    /// <summary>Free height a cell needs above it.</summary>
    public float AgentHeight
    {
        get => agentHeight;
        set => agentHeight = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 64f) : agentHeight;
    }

    /// <summary>The highest step between neighbouring cells that an agent walks up or down.</summary>
    public float MaxClimb
    {
        get => maxClimb;
        set => maxClimb = float.IsFinite(value) ? Math.Clamp(value, 0f, 64f) : maxClimb;
    }

    /// <summary>The steepest walkable surface, in degrees.</summary>
    public float MaxSlope
    {
        get => maxSlope;
        set => maxSlope = float.IsFinite(value) ? Math.Clamp(value, 0f, 90f) : maxSlope;
    }

    /// <summary>The layers whose colliders are scanned (ground and obstacles alike).</summary>
    public int LayerMask { get; set; } = Physics.DefaultRaycastLayers;

    /// <summary>Centre of the scanned volume.</summary>
    public Vector3 ForcedBoundsCenter
    {
        get => boundsCenter;
        set => boundsCenter = float.IsFinite(value.X + value.Y + value.Z) ? value : boundsCenter;
    }

    /// <summary>Size of the scanned volume; rays go down from its top to its bottom.</summary>
    public Vector3 ForcedBoundsSize
    {
        get => boundsSize;
        set => boundsSize = float.IsFinite(value.X + value.Y + value.Z) ? Vector3.Abs(value) : boundsSize;
    }

    /// <summary>Columns along each side of the tile a scan step covers (8 to 1024).</summary>
    public int TileCells
    {
        get => tileCells;
        set => tileCells = Math.Clamp(value, 8, 1024);
    }

    /// <summary>Whether the graph has cells (scanned or loaded).</summary>
    public bool IsScanned => Grid is not null;

    /// <summary>Walkable cells of the graph.</summary>
    public int CellCount => Grid?.CellCount ?? 0;

    internal NavGrid? Grid
    {
        get => grid;
        set
        {
            grid = value;
            Navigation.Changed();
        }
    }

    /// <summary>
    /// Builds the coarse squares long paths go through (a third of a second for a square kilometre) now, so the
    /// first long search in play does not stall a frame; a graph without cells has none to build.
    /// </summary>
    public void PrepareLongPaths()
    {
        if (Grid is { } cells) NavClusters.Of(cells);
    }

    /// <summary>Whether the coarse squares for long paths are built.</summary>
    public bool LongPathsReady => Grid?.Clusters is not null;

    /// <summary>Scans at once (see <see cref="ScanSteps"/>).</summary>
    public void Scan()
    {
        foreach (NavScanProgress _ in ScanSteps()) { }
    }

    /// <summary>
    /// Scans the graph's bounds a tile at a time, giving the progress after each tile; the cells are
    /// linked in a last step, and only then does the graph change (until then it keeps its old cells).
    /// Stopping the enumeration part way leaves the graph as it was.
    /// </summary>
    public IEnumerable<NavScanProgress> ScanSteps()
    {
        NavScanner? scanner = NavScanner.Create(this);
        if (scanner is null) yield break;
        int tiles = scanner.TileCount;
        for (int t = 0; t < tiles; t++)
        {
            scanner.ScanTile(t);
            yield return new NavScanProgress(0.95f * (t + 1) / tiles, $"Scanning tile {t + 1} of {tiles}");
        }
        Grid = scanner.Finish(Name);
        yield return new NavScanProgress(1f, "Scan done");
    }

    /// <summary>A routine for <c>StartCoroutine</c> or <c>Routines.Run</c>: one scan step a frame, each reported.</summary>
    public IEnumerator ScanRoutine(Action<NavScanProgress>? progress = null)
    {
        foreach (NavScanProgress step in ScanSteps())
        {
            progress?.Invoke(step);
            yield return null;
        }
    }

    /// <summary>The walkable point nearest <paramref name="position"/> within <paramref name="maxDistance"/>.</summary>
    public bool NearestPoint(Vector3 position, float maxDistance, out NavHit hit)
    {
        hit = default;
        if (Grid is not { } grid || !NavQueries.Nearest(grid, position, maxDistance, -1, out int node, out Vector3 point, out float distance)) return false;
        hit = new NavHit { Position = point, Distance = distance, Graph = this, Node = node };
        return true;
    }

    /// <summary>
    /// A path over this graph from the walkable point nearest <paramref name="start"/> (within
    /// <see cref="Navigation.SnapDistance"/>) towards <paramref name="end"/>. When the goal is off the
    /// graph or out of reach the path is <see cref="NavPathStatus.Partial"/> and ends at the reachable
    /// point nearest it. Fills <paramref name="path"/>; false (status Invalid) when the start is on no cell.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 end, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (Grid is not { } grid || !NavQueries.Nearest(grid, start, Navigation.SnapDistance, -1, out int from, out Vector3 startPoint, out _)) return false;
        return NavQueries.FindPath(this, grid, from, startPoint, end, path);
    }
}
