/*
 * Covers the path from a flag record in a map's nodes file to a navigation graph in memory. A
 * level load turns each record into a FlagPlacer listed in LevelNavigation.placers, and on a host
 * the placer's guid names the graph file to read. Who loads what depends on the attached network
 * peer and on Level.IsEditor, so a test sets both, and writes its files, before it calls
 * world.Load. Graphs, placers, peer and editor flag are static state. Dispose therefore detaches
 * the current peer and resets the editor flag before it tears the world down.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net;
using Tarnvel;
using Nav = Corvanth.Engine.Navigation;

namespace Corvanth.Game.Tests.World.Navigation;

/// <summary>Flags, their graph files and the host's graph loading, over a small map with a flat ground box.</summary>
public sealed class LevelNavigationTests : IDisposable
{
    private readonly LevelWorld world = new();
    /// <summary>
    /// Replaced by Become, so Dispose always detaches the peer that is attached at that time.
    /// </summary>
    private FakeNetworkManager network = FakeNetworkManager.Host();

    public LevelNavigationTests() => MyNetwork.Attach(network);

    public void Dispose()
    {
        MyNetwork.Detach(network);
        Level.IsEditor = false;
        world.Dispose();
    }

    private void Become(FakeNetworkManager peer)
    {
        // The old peer is detached before the field changes, since afterwards nothing here would
        // refer to it.
        MyNetwork.Detach(network);
        network = peer;
        MyNetwork.Attach(peer);
    }

    private static SceneObject Flag(string guid, float x)
    {
        SceneObject record = LevelWorld.Record(LevelWorld.FlagTemplate, "flag " + guid, x);
        record.t = ["FlagPlacer"];
        // The guid is pasted into the JSON unescaped, so a caller must escape backslashes itself.
        // Width and height 0 stand for the smallest area, 32 m on each side.
        record.c = [$"{{\"guid\":\"{guid}\",\"width\":0,\"height\":0}}"];
        return record;
    }

    /// <summary>A 32 m graph scanned over a flat box at the origin, as bytes named <paramref name="name"/>.</summary>
    private static byte[] ScannedGraph(string name)
    {
        var ground = GameObject.CreatePrimitive(PrimitiveType.Cube);
        ground.Layer = Layers.NameToLayer("Ground");
        ground.Transform.LocalScale = new Vector3(40f, 1f, 40f);
        NavGraph graph = LevelNavigation.AddGraph(name);
        graph.ForcedBoundsCenter = new Vector3(0f, 10f, 0f);
        graph.ForcedBoundsSize = new Vector3(32f, 30f, 32f);
        graph.Scan();
        byte[] bytes = Nav.SerializeGraph(graph);
        // The graph and its box are only needed to produce the bytes. Left behind, the graph would
        // show up in later checks of Nav.Graphs and the box would remain as ground for later
        // scans.
        Nav.RemoveGraph(graph);
        EngineObject.DestroyImmediate(ground);
        return bytes;
    }

    private LevelInfo MapWithFlags(params string[] guids)
    {
        LevelInfo info = world.Map("Flags", 7, 0);
        // Flags stand at x = 0, 10, 20 and so on in argument order, and placers keep that order:
        // the third guid becomes placers[2].
        LevelWorld.WriteObjects(info, ObjectCategory.nodes, guids.Select((g, i) => Flag(g, i * 10f)).ToArray());
        // Made here because the tests write graph files before the load runs.
        Directory.CreateDirectory(info.Path + LevelNavigation.GraphsFolder);
        return info;
    }

    [Fact]
    public void The_host_loads_each_flags_graph_in_order_then_the_older_file_leaving_out_a_damaged_file_and_a_destroyed_flag()
    {
        LevelInfo info = MapWithFlags("north", "broken", "gone", "south");
        string graphs = info.Path + LevelNavigation.GraphsFolder;
        File.WriteAllBytes(graphs + "north.bytes", ScannedGraph("north"));
        byte[] broken = ScannedGraph("broken");
        // XOR with a non-zero value is sure to change the byte while the length stays the same, so
        // the damage can only be noticed from the content.
        broken[^3] ^= 0x5a;
        File.WriteAllBytes(graphs + "broken.bytes", broken);
        File.WriteAllBytes(graphs + "gone.bytes", ScannedGraph("gone"));
        File.WriteAllBytes(graphs + "south.bytes", ScannedGraph("south"));
        File.WriteAllBytes(info.Path + LevelNavigation.LegacyFile, ScannedGraph("legacy"));
        using var log = new LogCapture();

        Assert.Equal([true], world.Load(info));

        Assert.Equal(["north", "gone", "south", "legacy"], Nav.Graphs.Select(g => g.Name));
        // This line is logged for the damaged file as well, so only the error below and the
        // missing graph show that it was refused.
        Assert.True(log.Contains("graph loaded: " + graphs + "broken.bytes"));
        Assert.True(log.Contains($"The navigation graph file '{graphs}broken.bytes' is damaged", LogLevel.Error));
        // All four flags are registered, the one with the damaged graph included: a bad file costs
        // the graph, not the flag.
        Assert.Equal(4, log.Count("placer added"));

        // A flag gone before its graph loads is passed over; the flags after it and the older file still load.
        EngineObject.DestroyImmediate(LevelNavigation.placers[2].GameObject);
        // Emptied first, so the list afterwards holds only what the second Load brings in.
        Nav.ClearGraphs();
        LevelNavigation.Load();
        Assert.Equal(["north", "south", "legacy"], Nav.Graphs.Select(g => g.Name));
        // Loading as a host leaves the older file on disk; the editor is the one that deletes it.
        Assert.True(File.Exists(info.Path + LevelNavigation.LegacyFile));
    }

    [Fact]
    public void A_client_loads_nothing_and_makes_no_graph_folder_and_the_editor_deletes_the_older_file()
    {
        Become(FakeNetworkManager.Client());
        LevelInfo info = world.Map("Client", 8, 0);
        LevelWorld.WriteObjects(info, ObjectCategory.nodes, Flag("north", 0f));
        File.WriteAllBytes(info.Path + LevelNavigation.LegacyFile, ScannedGraph("legacy"));
        // The load still reports success on a client; having no graphs is not a failure there.
        Assert.Equal([true], world.Load(info));
        Assert.Empty(Nav.Graphs);
        Assert.False(Directory.Exists(info.Path + LevelNavigation.GraphsFolder));

        Become(FakeNetworkManager.Offline());
        // The editor loads no graphs either, but unlike the client it creates the graph folder and
        // removes the older file.
        Level.IsEditor = true;
        Assert.Equal([true], world.Load(info));
        Assert.Empty(Nav.Graphs);
        Assert.False(File.Exists(info.Path + LevelNavigation.LegacyFile));
        Assert.True(Directory.Exists(info.Path + LevelNavigation.GraphsFolder));
    }

    [Theory]
    [InlineData("../../escape")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData(" padded")]
    public void A_flag_id_that_is_no_file_name_never_becomes_a_path(string guid)
    {
        // Backslashes are doubled because Flag pastes the guid into JSON. The ids listed above
        // contain none and pass unchanged.
        LevelInfo info = MapWithFlags(guid.Replace("\\", "\\\\"));
        using var log = new LogCapture();
        Assert.Equal([true], world.Load(info));
        Assert.True(log.Contains("is not a file name; its graph is not loaded", LogLevel.Warning));
        Assert.Null(LevelNavigation.GraphPath(info.Path, guid));
        LevelNavigation.Save(guid, new NavGraph(guid));
        Assert.True(log.Contains("is not a file name; its graph is not saved", LogLevel.Error));
        // The search starts above the map's own folder and goes down through all subfolders, so a
        // file that had climbed out through ".." would be found too.
        Assert.Empty(Directory.GetFiles(Directory.GetParent(info.Path)!.Parent!.FullName, "*.bytes", SearchOption.AllDirectories));
    }

    [Fact]
    public void Unnamed_graphs_go_only_when_a_new_graph_is_added_and_a_named_one_is_found_again()
    {
        NavGraph unnamed = Nav.AddGraph(new NavGraph());
        NavGraph north = Nav.AddGraph(new NavGraph("north"));
        // An empty name gives null and creates nothing, and finding "north" adds nothing, so the
        // unnamed graph survives both calls.
        Assert.Null(LevelNavigation.GetGraph(""));
        Assert.Same(north, LevelNavigation.GetGraph("north"));
        Assert.Contains(unnamed, Nav.Graphs);

        // No graph has this name, so one is added, and that is the moment at which the unnamed
        // graph is dropped.
        NavGraph south = LevelNavigation.GetGraph("south")!;
        Assert.Equal(["north", "south"], Nav.Graphs.Select(g => g.Name));
        Assert.Equal((128, 0.5f, 2f, 0.75f, 75f), (south.TileCells, south.AgentRadius, south.AgentHeight, south.MaxClimb, south.MaxSlope));
        Assert.Equal(Layers.GetMask("World", "Prop", "Nav", "Global", "Resource", "Ground", "Environment"), south.LayerMask);
    }

    /// <summary>
    /// The side runs from 32 to 1024 m: 0.5 gives 32 + 0.5 * 992 = 528. Fractions beyond 0 to 1 are
    /// clamped, so 2 gives 1024 and -1 gives 32. NaN and infinity both fall to 32, so infinity is
    /// not treated as a large fraction.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 32f, 1024f)]
    [InlineData(0.5f, 0f, 528f, 32f)]
    [InlineData(2f, -1f, 1024f, 32f)]
    [InlineData(float.NaN, float.PositiveInfinity, 32f, 32f)]
    public void A_flags_fractions_give_its_area_and_the_outer_outline_is_128_m_wider(float width, float height, float w, float d)
    {
        Level.IsEditor = true;
        var go = new GameObject("flag");
        // Scale and rotation are set off their defaults so that the check below can show
        // Initialize resetting them.
        go.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        go.Transform.EulerAngles = new Vector3(0f, 40f, 0f);
        LineRenderer area = new GameObject("Area").AddComponent<LineRenderer>(), bounds = new GameObject("Bounds").AddComponent<LineRenderer>();
        area.Transform.SetParent(go.Transform);
        bounds.Transform.SetParent(go.Transform);
        FlagPlacer flag = go.AddComponent<FlagPlacer>();
        flag.width = width;
        flag.height = height;
        flag.Initialize();

        Assert.Equal((w, d), (flag.AreaWidth, flag.AreaDepth));
        Assert.True(System.Guid.TryParseExact(flag.guid, "D", out _), flag.guid);
        Assert.Equal((Vector3.One, Quaternion.Identity), (go.Transform.LocalScale, go.Transform.Rotation));
        // Four corners and the first one repeated to close the outline; points 0 and 2 are
        // opposite corners.
        Assert.Equal(5, area.PositionCount);
        Assert.Equal(new Vector3(-w / 2f, 0f, -d / 2f), area.GetPosition(0));
        Assert.Equal(new Vector3(w / 2f, 0f, d / 2f), area.GetPosition(2));
        Assert.Equal(area.GetPosition(0), area.GetPosition(4));
        // The extra 128 m is split over both sides: a 32 m area reaches 16 m from the centre and
        // its outer outline 80 m.
        Assert.Equal(new Vector3((w + 128f) / 2f, 0f, (d + 128f) / 2f), bounds.GetPosition(2));
        Assert.Equal([flag], LevelNavigation.placers);
    }

    [Fact]
    public void Building_a_flags_graph_scans_from_the_sea_up_with_its_progress_on_the_busy_overlay_and_overwrites_its_file()
    {
        LevelInfo info = MapWithFlags("north");
        Assert.Equal([true], world.Load(info));
        Ocean.level = 2f;
        var ground = GameObject.CreatePrimitive(PrimitiveType.Cube);
        ground.Layer = Layers.NameToLayer("Ground");
        ground.Transform.Position = new Vector3(0f, 3f, 0f);
        ground.Transform.LocalScale = new Vector3(60f, 1f, 60f);
        string file = LevelNavigation.GraphPath(info.Path, "north")!;
        // Junk written after the load, so the load never reads it and the final comparison proves
        // that the build replaced it.
        File.WriteAllBytes(file, [1, 2, 3]);
        var lines = new List<string>();
        LoadingScreen.textWritten = lines.Add;
        FlagPlacer flag = LevelNavigation.placers[0];

        flag.BuildNavmesh();
        NavGraph graph = Assert.Single(Nav.Graphs);
        // Centre 513 and height 1024 span y from 1 to 1025, so the volume begins one metre under
        // the sea level of 2. The z of 2 is the flag's own position from LevelWorld.Record.
        Assert.Equal((new Vector3(0f, 513f, 2f), new Vector3(32f, 1024f, 32f)), (graph.ForcedBoundsCenter, graph.ForcedBoundsSize));
        // BuildNavmesh returns with the scan still pending. It needs host frames to finish, and
        // the queue count falls back to 0 when it has.
        Assert.Equal(1, LoadingScreen.loadingQueue);
        world.Host.StepUntil(() => LoadingScreen.loadingQueue == 0, 100);
        LoadingScreen.textWritten = null;

        Assert.Equal(0, LoadingScreen.loadingQueue);
        Assert.Contains(lines, l => l.StartsWith("Scanning tile 1 of", StringComparison.Ordinal));
        // The last text written is empty, so no progress line stays on the overlay.
        Assert.Equal("", lines[^1]);
        Assert.True(graph.CellCount > 3000);
        Assert.Equal(Nav.SerializeGraph(graph), File.ReadAllBytes(file));
        // 3.5 is the top of the box: its centre at 3 plus half of its 1 m height.
        Assert.True(Nav.FindPath(new Vector3(-10f, 3.5f, -10f), new Vector3(10f, 3.5f, 10f), new NavPath()));
    }
}
