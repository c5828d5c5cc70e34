using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net;
using Corvanth.Game.Tests.UI;
using Tarnvel;
using Nav = Corvanth.Engine.Navigation;

namespace Corvanth.Game.Tests.World.Navigation;

/// <summary>The built-in Valley's navigation: its shipped graph loads on the host, scans again to the same bytes, and carries a creature round the buildings.</summary>
public sealed class ValleyNavigationTests : IDisposable
{
    private const string Guid = "6d2f4b1e-9a3c-4e57-8b0d-2c7a1f5e9b34";

    private readonly LevelWorld world = new();
    private readonly FakeNetworkManager network = FakeNetworkManager.Host();

    public ValleyNavigationTests()
    {
        UIWorld.UseRepositoryContent();
        Level.terrain = LevelGroundTerrain.Instance;
        MyNetwork.Attach(network);
    }

    public void Dispose()
    {
        MyNetwork.Detach(network);
        LevelGround.groundLayers = new GroundLayers();
        world.Dispose();
    }

    private LevelInfo Valley()
    {
        Assert.True(ReadWrite.Decompress(Path.Combine(EnginePaths.ContentRoot, "appdata", "maps", "Valley.zip"), Path.Combine(EnginePaths.PersistentDataPath, "maps", "Valley")));
        MapsLoader.ReloadMaps();
        LevelInfo valley = MapsLoader.GetLevelById(1)!;
        Assert.Equal([true], world.Load(valley));
        return valley;
    }

    [Fact]
    public void The_shipped_graph_loads_scans_again_to_the_same_bytes_and_saves_and_reloads_bit_identical()
    {
        LevelInfo valley = Valley();
        string file = LevelNavigation.GraphPath(valley.Path, Guid)!;
        byte[] shipped = File.ReadAllBytes(file);
        NavGraph loaded = Assert.Single(Nav.Graphs);
        Assert.Equal(Guid, loaded.Name);
        Assert.True(loaded.CellCount > 500_000, loaded.CellCount.ToString());
        Assert.Equal(shipped, Nav.SerializeGraph(loaded));
        // Its coarse squares are made while the map loads, not on the first long chase.
        Assert.True(loaded.LongPathsReady);

        // The flag builds its graph again over the same ground: the same graph, written over its file.
        FlagPlacer flag = Assert.Single(LevelNavigation.placers);
        NavGraph graph = LevelNavigation.GetGraph(flag.guid)!;
        Assert.Same(loaded, graph);
        LevelNavigation.Bound(graph, flag);
        File.Delete(file);
        flag.BuildNavmesh();
        world.Host.StepUntil(() => File.Exists(file), 2000);
        Assert.Equal(shipped, File.ReadAllBytes(file));
        Assert.Equal(0, LoadingScreen.loadingQueue);

        Nav.ClearGraphs();
        LevelNavigation.Load();
        Assert.Equal(shipped, Nav.SerializeGraph(Assert.Single(Nav.Graphs)));
    }

    [Fact]
    public void A_creature_finds_its_way_across_the_map_round_the_buildings_and_walks_through_the_village()
    {
        Valley();
        GameObject root = Level.root!;
        Vector3 At(string name) => root.Transform.Find("objects/" + name)!.Position;

        // From the farm's fields in the west to behind the warehouse in the east: over the river, through the village.
        Vector3 from = new(-160f, 0f, 30f), to = At("warehouse") + new Vector3(14f, 0f, 0f);
        from.Y = LevelGround.terrain!.SampleHeight(from);
        to.Y = LevelGround.terrain.SampleHeight(to);
        var path = new NavPath();
        Assert.True(Nav.FindPath(from, to, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(Vector3.Distance(path.Corners[^1], to) < 1f, path.Corners[^1].ToString());
        Assert.True(path.Corners.Count > 2, "a straight line would cross the store and the warehouse");

        // Every half metre of the path stands clear of the buildings' walls.
        int world = Layers.GetMask("World");
        var problems = new List<string>();
        for (int i = 1; i < path.Corners.Count; i++)
        {
            Vector3 a = path.Corners[i - 1], b = path.Corners[i];
            int steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.5f));
            for (int s = 0; s <= steps; s++)
            {
                Vector3 p = Vector3.Lerp(a, b, (float)s / steps);
                if (Physics.CheckSphere(p + new Vector3(0f, 1f, 0f), 0.3f, world, QueryTriggerInteraction.Ignore)) problems.Add(p.ToString());
            }
        }
        Assert.Empty(problems);

        // A creature walks round the store from its front to its back.
        Vector3 store = At("store");
        var body = new GameObject("zombie");
        body.Transform.Position = store + new Vector3(-12f, 0f, 0f);
        NavAgent agent = body.AddComponent<NavAgent>();
        agent.MaxSpeed = 4f;
        Vector3 back = store + new Vector3(12f, 0f, 0f);
        agent.SetDestination(back);
        this.world.Host.StepUntil(() => agent.ReachedEndOfPath, 60 * 60);
        Assert.True(agent.ReachedEndOfPath);
        Assert.True(Vector2.Distance(new(body.Transform.Position.X, body.Transform.Position.Z), new(back.X, back.Z)) < 1.5f, body.Transform.Position.ToString());
    }
}
