using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The navigation of the loaded map: the area flags that registered while its objects loaded, and
/// their graphs, stored in the level folder as "Graphs/" + the flag's id + ".bytes" (and, in older
/// maps, all together in "Navigation.bytes"). Only the host loads graphs; creatures walk there.
/// </summary>
public static class LevelNavigation
{
    /// <summary>The margin added round a flag's area for its outer outline.</summary>
    public static readonly Vector3 BOUNDS_SIZE = new(128f, 128f, 128f);

    public const byte SAVEDATA_BOUNDS_VERSION = 1;
    public const byte SAVEDATA_FLAGS_VERSION = 4;
    public const byte SAVEDATA_NAVIGATION_VERSION = 1;

    public const string GraphsFolder = "/Graphs/";
    public const string GraphExtension = ".bytes";
    public const string LegacyFile = "/Navigation.bytes";

    /// <summary>Columns a side of one scan step (64 m at the engine's half-metre cells).</summary>
    public const int TileCells = 128;

    public const float AgentRadius = 0.5f;
    public const float AgentHeight = 2f;
    public const float MaxClimb = 0.75f;
    public const float MaxSlope = 75f;

    /// <summary>The layers a graph scans: ground, buildings, props and everything placed that a creature walks on or round.</summary>
    public static readonly int LayerMask = Layers.GetMask("World", "Prop", "Nav", "Global", "Resource", "Ground", "Environment");

    /// <summary>The map's navigation flags in registration order; the level load empties it before objects load.</summary>
    public static readonly List<FlagPlacer> placers = [];

    /// <summary>
    /// Loads the graphs of the registered flags, then the older single file, on the host only. A flag
    /// destroyed before this runs is passed over; a damaged graph file is logged and left out, and the
    /// others still load. In the editor the older file is deleted instead, as the flags' own graphs replace it.
    /// </summary>
    public static void Load()
    {
        if (!MyNetwork.IsMasterClient) return;
        if (Level.Info is not { } info) return;
        string folder = info.Path;
        ReadWrite.CreateFolder(folder + GraphsFolder, false);
        foreach (FlagPlacer placer in placers)
        {
            if (placer is null || !placer) continue;
            if (GraphPath(folder, placer.guid) is not { } path)
            {
                Log.Warning($"A navigation flag's id '{placer.guid}' is not a file name; its graph is not loaded.");
                continue;
            }
            Log.Info("loading graph: " + path);
            if (!ReadWrite.FileExists(path, false)) continue;
            Log.Info("graph loaded: " + path);
            AddGraphsFrom(path);
        }
        string legacy = folder + LegacyFile;
        if (!ReadWrite.FileExists(legacy, false)) return;
        if (Level.IsEditor) ReadWrite.DeleteFile(legacy, false);
        else AddGraphsFrom(legacy);
    }

    private static void AddGraphsFrom(string path)
    {
        byte[]? bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The navigation graph file '{path}' could not be read ({e.Message}); it is left out.");
            return;
        }
        // The engine checks every length and the checksum; damaged bytes log and add nothing.
        IReadOnlyList<NavGraph> added = Navigation.AddGraphs(bytes);
        if (added.Count == 0) Log.Error($"The navigation graph file '{path}' is damaged; it is left out.");
        // While the map loads, not on the first long chase.
        foreach (NavGraph graph in added) graph.PrepareLongPaths();
    }

    /// <summary>"Graphs/" + id + ".bytes" in <paramref name="levelFolder"/>; null for an id that would leave the folder or is no file name.</summary>
    public static string? GraphPath(string levelFolder, string? guid)
    {
        if (!IsPlainName(guid)) return null;
        return levelFolder + GraphsFolder + guid + GraphExtension;
    }

    // Flag ids come from downloaded maps and become file names.
    private static bool IsPlainName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name.Length <= 128 && name != "." && name != ".."
        && name.IndexOfAny(['/', '\\', ':']) < 0 && ReadWrite.IsValidFileName(name) && name.Trim() == name;

    /// <summary>Stores graph <paramref name="g"/> alone, cells included, as its flag's file, replacing it.</summary>
    public static void Save(string guid, NavGraph? g)
    {
        if (string.IsNullOrEmpty(guid) || g is null) return;
        if (Level.Info is not { } info) return;
        if (GraphPath(info.Path, guid) is not { } path)
        {
            Log.Error($"A navigation flag's id '{guid}' is not a file name; its graph is not saved.");
            return;
        }
        ReadWrite.CreateFolder(info.Path + GraphsFolder, false);
        AtomicFile.WriteAllBytes(path, Navigation.SerializeGraph(g));
    }

    /// <summary>
    /// The graph named <paramref name="guid"/>; when there is none, the unnamed graphs are dropped and
    /// a new graph of that name is added with the flag settings.
    /// </summary>
    public static NavGraph? GetGraph(string guid)
    {
        if (string.IsNullOrEmpty(guid)) return null;
        List<NavGraph>? unnamed = null;
        foreach (NavGraph g in Navigation.Graphs)
        {
            if (g.Name.Length == 0) (unnamed ??= []).Add(g);
            else if (g.Name == guid) return g;
        }
        if (unnamed is not null)
        {
            foreach (NavGraph g in unnamed) Navigation.RemoveGraph(g);
        }
        return AddGraph(guid);
    }

    /// <summary>Adds a new graph named <paramref name="guid"/> with the flag settings (its bounds are set before a scan).</summary>
    public static NavGraph AddGraph(string guid)
    {
        var graph = new NavGraph(guid)
        {
            TileCells = TileCells,
            AgentRadius = AgentRadius,
            AgentHeight = AgentHeight,
            MaxClimb = MaxClimb,
            MaxSlope = MaxSlope,
            LayerMask = LayerMask,
        };
        return Navigation.AddGraph(graph);
    }

    /// <summary>Sets a graph's scanned volume to a flag's area, from the sea level up 1024 m.</summary>
    public static void Bound(NavGraph graph, FlagPlacer flag)
    {
        Vector3 at = flag.Transform.Position;
        graph.ForcedBoundsCenter = new Vector3(at.X, Ocean.level + 511f, at.Z);
        graph.ForcedBoundsSize = new Vector3(flag.AreaWidth, 1024f, flag.AreaDepth);
    }

    /// <summary>Removes every graph.</summary>
    public static void ClearGraphs() => Navigation.ClearGraphs();
}
