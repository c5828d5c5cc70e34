using System.IO.Compression;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.MapGenerator;

/// <summary>
/// Scans the navigation graph of every flag of a written map archive with the game's own scanner:
/// the archive is unpacked into a throw-away data folder and loaded headless as a session loads it
/// (ground, placed objects and their colliders), then each flag's graph is scanned over its area and
/// returned as its "Graphs/" entry. The scan is deterministic, so the bytes are too.
/// </summary>
internal static class GraphBaker
{
    public static List<(string Entry, byte[] Bytes)> Bake(string content, string zipPath, string folder, int mapId)
    {
        string data = Path.Combine(Path.GetTempPath(), "corvanth-graphs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        string oldData = EnginePaths.PersistentDataPath;
        var graphs = new List<(string, byte[])>();
        try
        {
            var host = new HeadlessHost();
            Log.ConsoleEnabled = false;
            EnginePaths.ContentRoot = content;
            Resources.Refresh();
            EnginePaths.PersistentDataPath = data;
            ReadWrite.Reset();
            GameScenes.Register();
            Level.IsEditor = false;
            Level.terrain = LevelGroundTerrain.Instance;
            var setup = new GameObject("Setup");
            setup.AddComponent<UpdateManager>();
            setup.AddComponent<Level>();
            host.Step();
            if (!ReadWrite.Decompress(zipPath, Path.Combine(data, "maps", folder)))
                throw new InvalidOperationException($"{zipPath} does not unpack");
            MapsLoader.ReloadMaps();
            LevelInfo info = MapsLoader.GetLevelById(mapId) ?? throw new InvalidOperationException($"map {mapId} is not in the catalogue");
            var results = new List<bool>();
            Level.Instance!.StartCoroutine(Level.Load(info, results.Add));
            host.StepUntil(() => results.Count > 0, 2000);
            if (results is not [true]) throw new InvalidOperationException($"{info.name} did not load headless");
            host.Step(3);
            foreach (FlagPlacer flag in LevelNavigation.placers)
            {
                NavGraph graph = LevelNavigation.GetGraph(flag.guid) ?? throw new InvalidOperationException("a flag without id");
                LevelNavigation.Bound(graph, flag);
                graph.Scan();
                byte[] bytes = Navigation.SerializeGraph(graph);
                graphs.Add(("Graphs/" + flag.guid + LevelNavigation.GraphExtension, bytes));
                Console.WriteLine($"graph {flag.guid}: {flag.AreaWidth:0} x {flag.AreaDepth:0} m, {graph.CellCount} cells, {bytes.Length} bytes");
            }
            EngineObject.DestroyImmediate(setup);
            EngineLoop.Reset();
        }
        finally
        {
            Log.ConsoleEnabled = true;
            EnginePaths.PersistentDataPath = oldData;
            ReadWrite.Reset();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return graphs;
    }

    /// <summary>Adds entries to an archive written before.</summary>
    public static void AddTo(string zipPath, IEnumerable<(string Entry, byte[] Bytes)> entries, DateTimeOffset stamp)
    {
        using ZipArchive zip = ZipFile.Open(zipPath, ZipArchiveMode.Update);
        foreach ((string name, byte[] bytes) in entries)
        {
            zip.GetEntry(name)?.Delete();
            ZipArchiveEntry entry = zip.CreateEntry(name, CompressionLevel.Optimal);
            entry.LastWriteTime = stamp;
            using Stream stream = entry.Open();
            stream.Write(bytes);
        }
    }
}
