using System.Numerics;

namespace Corvanth.Engine;

/// <summary>
/// The loaded navigation graphs and the queries over all of them. Graphs are added, loaded from bytes
/// (added to those there are), removed and cleared here; <see cref="NavAgent"/>s walk on them. A query
/// uses the graph with the walkable point nearest its start. Main thread only.
/// </summary>
public static class Navigation
{
    public const float DefaultSnapDistance = 8f;

    /// <summary>Path searches the agents may start in one move, unless set otherwise.</summary>
    public const int DefaultPathSearchesPerMove = 16;

    private static readonly List<NavGraph> graphs = [];
    private static float snapDistance = DefaultSnapDistance;

    /// <summary>Counts changes to the set of graphs or their cells, so agents notice them.</summary>
    internal static int Version { get; private set; }

    internal static void Changed() => Version++;

    /// <summary>The graphs in the order they were added.</summary>
    public static IReadOnlyList<NavGraph> Graphs => graphs;

    /// <summary>How far from a graph's surface a query's start (and an agent) may be, in metres.</summary>
    public static float SnapDistance
    {
        get => snapDistance;
        set => snapDistance = float.IsFinite(value) ? Math.Max(0f, value) : snapDistance;
    }

    /// <summary>
    /// At most this many agents get their new path searched in one move (0: no limit); the others
    /// stay <see cref="NavAgent.PathPending"/> on the way they had and are served first in the next
    /// move, so a horde sent off at once spreads its searches over a few frames.
    /// </summary>
    public static int PathSearchesPerMove
    {
        get => pathSearchesPerMove;
        set => pathSearchesPerMove = Math.Max(0, value);
    }

    private static int pathSearchesPerMove = DefaultPathSearchesPerMove;

    /// <summary>Adds a graph (once; adding it again does nothing) and returns it.</summary>
    public static NavGraph AddGraph(NavGraph graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        if (graphs.Contains(graph)) return graph;
        graphs.Add(graph);
        Changed();
        return graph;
    }

    /// <summary>Takes a graph out; agents on it look for another.</summary>
    public static bool RemoveGraph(NavGraph graph)
    {
        if (!graphs.Remove(graph)) return false;
        Changed();
        return true;
    }

    /// <summary>Removes every graph.</summary>
    public static void ClearGraphs()
    {
        graphs.Clear();
        NavSearch.Release();
        Changed();
    }

    internal static bool Contains(NavGraph graph) => graphs.Contains(graph);

    /// <summary>Graphs as bytes (the format of <see cref="NavGraphFormat"/>, version 1), cells included.</summary>
    public static byte[] SerializeGraphs(IReadOnlyList<NavGraph> graphsToWrite)
    {
        ArgumentNullException.ThrowIfNull(graphsToWrite);
        return NavGraphFormat.Write(graphsToWrite);
    }

    /// <summary>One graph as bytes.</summary>
    public static byte[] SerializeGraph(NavGraph graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        return NavGraphFormat.Write([graph]);
    }

    /// <summary>
    /// Reads graphs from bytes without adding them. Damaged or foreign bytes are logged and give an
    /// empty list; they never throw.
    /// </summary>
    public static IReadOnlyList<NavGraph> DeserializeGraphs(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            return NavGraphFormat.Read(data);
        }
        catch (NavFormatException e)
        {
            Log.Error($"Navigation graphs could not be read: {e.Message}; none were loaded.");
            return [];
        }
    }

    /// <summary>Reads graphs from bytes and adds them after the graphs there are; returns those added (none for bad bytes).</summary>
    public static IReadOnlyList<NavGraph> AddGraphs(byte[] data)
    {
        IReadOnlyList<NavGraph> read = DeserializeGraphs(data);
        foreach (NavGraph g in read) graphs.Add(g);
        if (read.Count > 0) Changed();
        return read;
    }

    /// <summary>The walkable point of any graph nearest <paramref name="position"/>, within <paramref name="maxDistance"/>.</summary>
    public static bool NearestPoint(Vector3 position, out NavHit hit, float maxDistance = DefaultSnapDistance)
    {
        hit = default;
        bool found = false;
        foreach (NavGraph g in graphs)
        {
            if (!g.NearestPoint(position, found ? MathF.Min(maxDistance, hit.Distance) : maxDistance, out NavHit h)) continue;
            if (found && h.Distance >= hit.Distance) continue;
            hit = h;
            found = true;
        }
        return found;
    }

    /// <summary>
    /// A path from <paramref name="start"/> towards <paramref name="end"/> over the graph nearest the start
    /// (see <see cref="NavGraph.FindPath"/>). Fills <paramref name="path"/>; false when no graph is near the start.
    /// </summary>
    public static bool FindPath(Vector3 start, Vector3 end, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!NearestPoint(start, out NavHit hit, snapDistance)) return false;
        return NavQueries.FindPath(hit.Graph!, hit.Graph!.Grid!, hit.Node, hit.Position, end, path);
    }

    internal static void Reset()
    {
        ClearGraphs();
        snapDistance = DefaultSnapDistance;
        pathSearchesPerMove = DefaultPathSearchesPerMove;
        NavCrowd.Reset();
    }
}
