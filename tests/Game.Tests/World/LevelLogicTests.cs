/*
 * Exercises the map's logic objects one at a time in a headless world: functions started by
 * executors or triggers, spawner markers, teleports and the grid that follows the player.
 * Functions register themselves by id in a static table, and the player and the movement flag are
 * static too, so that state is cleared around each test. A small counting function stands in for
 * real effects and notes its label in a shared list, which shows both whether and in what order
 * functions ran. Tests that need spawn folders build the hierarchy first, because markers and
 * teleport points are looked up under the level's root.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

/// <summary>The map's logic objects: functions and executors, teleports, spawner markers and the ground-hugging grid.</summary>
public sealed class LevelLogicTests : IDisposable
{
    private readonly LevelWorld world = new();
    private readonly LogCapture capture = new();

    /// <summary>
    /// The table is static and the ids "door" and "gate" are reused, so an entry left by another
    /// test would count as a duplicate and keep the new function out.
    /// </summary>
    public LevelLogicTests() => FunctionComponent.functions.Clear();

    public void Dispose()
    {
        FunctionComponent.functions.Clear();
        Player.model = null;
        Player.modelTransform = null;
        // The aligner test switches this on; left set, it would make a later test start with a
        // moving player.
        Movement.isMoving = false;
        // Released in the reverse order of creation: the capture was opened after the world.
        capture.Dispose();
        world.Dispose();
    }

    private sealed class CountingFunction : FunctionComponent
    {
        /// <summary>
        /// Shared by all instances so that one list shows the order across objects. It outlives a
        /// test, so each test that reads it clears it first.
        /// </summary>
        public static readonly List<string> Runs = [];

        public string label = "";

        public override void Execute() => Runs.Add(label);
    }

    private static CountingFunction Function(GameObject on, string label, string id = "")
    {
        CountingFunction function = on.AddComponent<CountingFunction>();
        function.label = label;
        function.id = id;
        // Registration follows enabling; a new component is enabled already, so cycle it once the id is set.
        function.Enabled = false;
        function.Enabled = true;
        return function;
    }

    [Fact]
    public void An_executor_runs_its_own_functions_then_the_registered_ids_in_order_skipping_unknown_ones()
    {
        CountingFunction.Runs.Clear();
        var elsewhere = new GameObject("elsewhere");
        Function(elsewhere, "remote", "door");
        var executorObject = new GameObject("executor");
        Function(executorObject, "local-a");
        Function(executorObject, "local-b");
        ExecutorComponent executor = executorObject.AddComponent<ExecutorComponent>();
        // "missing" comes first on purpose: an unknown id must be passed over without stopping the
        // ids after it.
        executor.functionIds = ["missing", "door"];
        world.Host.Step();

        executor.Execute();

        Assert.Equal(["local-a", "local-b", "remote"], CountingFunction.Runs);
    }

    [Fact]
    public void A_function_is_registered_exactly_while_enabled_and_a_duplicate_id_keeps_the_first()
    {
        CountingFunction first = Function(new GameObject("first"), "first", "gate");
        // The second function asks for an id already taken: an error is logged and the table keeps
        // pointing at the first.
        CountingFunction second = Function(new GameObject("second"), "second", "gate");

        Assert.Same(first, FunctionComponent.functions["gate"]);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'gate' already exists"));

        second.Enabled = false; // the duplicate never held the id, so it must not take it away
        Assert.Same(first, FunctionComponent.functions["gate"]);
        first.Enabled = false;
        Assert.False(FunctionComponent.functions.ContainsKey("gate"));
    }

    [Fact]
    public void A_trigger_executor_runs_for_players_only()
    {
        CountingFunction.Runs.Clear();
        var zone = new GameObject("zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        Function(zone, "entered");
        zone.AddComponent<TriggerExecutor>();
        var walker = new GameObject("walker") { Tag = "Player" };
        walker.Transform.Position = new Vector3(0f, 0f, 10f);
        walker.AddComponent<BoxCollider>();
        // Both bodies are kinematic, so they stay where the test puts them instead of falling, and
        // they enter the zone only when their position is set.
        walker.AddComponent<Rigidbody>().IsKinematic = true;
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(0f, 0f, -10f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>().IsKinematic = true;
        world.Host.Step(3);

        // The crate goes in first, while the list is still empty. The single entry found later can
        // then only come from the tagged walker.
        crate.Transform.Position = Vector3.Zero;
        world.Host.Step(3);
        Assert.Empty(CountingFunction.Runs);

        walker.Transform.Position = Vector3.Zero;
        world.Host.Step(3);
        Assert.Equal(["entered"], CountingFunction.Runs);
    }

    /// <summary>
    /// Each type takes the marker's name from a different input: animals from the spawner category,
    /// vehicles from the vehicle category, players from the spawn tag, or "node" when the tag is
    /// empty. The other inputs hold values that must be ignored: the second row passes the category
    /// "animal" and still expects "fireCar".
    /// </summary>
    [Theory]
    [InlineData(SpawnerType.animal, SpawnerCategory.zombie_police, VehicleCategory.civilianCar, "", "animals", "zombie_police")]
    [InlineData(SpawnerType.vehicle, SpawnerCategory.animal, VehicleCategory.fireCar, "", "vehicles", "fireCar")]
    [InlineData(SpawnerType.player, SpawnerCategory.animal, VehicleCategory.civilianCar, "", "players", "node")]
    [InlineData(SpawnerType.player, SpawnerCategory.animal, VehicleCategory.civilianCar, "lobby", "players", "lobby")]
    public void A_spawner_becomes_a_named_marker_under_its_kinds_spawns(SpawnerType type, SpawnerCategory category, VehicleCategory vehicle, string tag, string parent, string name)
    {
        world.Hierarchy();
        var placerObject = new GameObject("placer");
        placerObject.Transform.Position = new Vector3(4f, 10f, 4f);
        SpawnerPlacer placer = placerObject.AddComponent<SpawnerPlacer>();
        (placer.type, placer.category, placer.vehicleCategory, placer.spawnTag) = (type, category, vehicle, tag);

        placer.SpawnAll();
        // Called twice because repeating it must not leave two markers; Assert.Single below would
        // fail on a second child.
        placer.SpawnAll();
        world.Host.Step();

        Transform spawns = Level.root!.Transform.Find(parent)!.Find("spawns")!;
        Transform marker = Assert.Single(Enumerable.Range(0, spawns.ChildCount).Select(spawns.GetChild));
        Assert.Equal(name, marker.GameObject.Name);
        Assert.False(placerObject); // outside the editor only the marker stays
    }

    [Theory]
    [InlineData(7.9f, true)]  // within reach: the ray starts 2 m above the placer and reaches 10 m
    [InlineData(8.5f, false)] // out of reach: the marker stays where the placer stood
    public void A_spawner_marker_stands_on_the_first_static_surface_up_to_8_m_below(float drop, bool lands)
    {
        world.Hierarchy();
        var roof = new GameObject("roof") { Layer = Layers.NameToLayer("Structure") };
        // The box is 1 m thick, so its centre lies 0.5 m below the wanted surface. A drop of 7.9
        // puts the top at 2.1, just above the ray's end at 12 - 10 = 2, and the marker lands
        // there. A drop of 8.5 puts it at 1.5, which the ray misses, and the marker stays at 10.
        roof.Transform.Position = new Vector3(0f, 10f - drop - 0.5f, 0f);
        roof.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        var placerObject = new GameObject("placer");
        placerObject.Transform.Position = new Vector3(0f, 10f, 0f);
        SpawnerPlacer placer = placerObject.AddComponent<SpawnerPlacer>();
        placer.type = SpawnerType.animal;

        GameObject marker = placer.GenerateSpawn();

        Assert.Equal(lands ? 10f - drop : 10f, marker.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_spawn_teleport_to_a_name_no_point_carries_goes_to_the_default_point()
    {
        world.Hierarchy();
        var spawns = Level.root!.Transform.Find("players")!.Find("spawns")!;
        // The object's name is what a teleport's spawn text is matched against, so no further
        // component is needed on the point.
        var point = new GameObject("harbour");
        point.Transform.SetParent(spawns, false);
        point.Transform.Position = new Vector3(30f, 2f, 40f);
        var avatar = new GameObject("me");
        avatar.Transform.Position = new Vector3(5f, 5f, 5f);
        Player.model = avatar.AddComponent<Player>();
        Player.modelTransform = avatar.Transform;
        TeleportFunction teleport = new GameObject("sign").AddComponent<TeleportFunction>();
        teleport.type = TeleportTriggerType.Spawn;

        teleport.spawn = "harbour";
        teleport.Execute();
        Assert.Equal(new Vector3(30f, 2f, 40f), avatar.Transform.Position);

        // The avatar now stands at the harbour, so ending up at the origin proves that an unknown
        // name still moves it.
        teleport.spawn = "nowhere";
        teleport.Execute();
        Assert.Equal(Vector3.Zero, avatar.Transform.Position);

        // The spawn text is still "nowhere" here; with this type only the coordinates decide the
        // target.
        teleport.type = TeleportTriggerType.Coordinates;
        teleport.coordinates = new Vector3S(1f, 2f, 3f);
        teleport.Execute();
        Assert.Equal(new Vector3(1f, 2f, 3f), avatar.Transform.Position);
    }

    [Fact]
    public void The_aligner_grid_follows_the_moving_player_and_lies_on_the_surface_below()
    {
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0f, 2f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        var alignerObject = new GameObject("road skin");
        alignerObject.AddComponent<MeshFilter>();
        ProceduralTerrainAligner aligner = alignerObject.AddComponent<ProceduralTerrainAligner>();
        // -1 has every bit set, so the surface below is found on whatever layer the floor has.
        aligner.mask = -1;
        var avatar = new GameObject("me");
        avatar.Transform.Position = new Vector3(100f, 3f, 100f);
        Player.modelTransform = avatar.Transform;
        world.Host.Step();

        aligner.UpdateMesh();
        Assert.Null(alignerObject.GetComponent<MeshFilter>()!.Mesh); // standing still: nothing rebuilt

        // The grid is rebuilt only while this flag is set; the call above left the mesh null
        // without it.
        Movement.isMoving = true;
        aligner.UpdateMesh();
        Mesh mesh = alignerObject.GetComponent<MeshFilter>()!.Mesh!;
        // 676 is 26 x 26 vertices, which makes 25 x 25 cells of two triangles with three indices
        // each: 625 x 6 = 3750. Over a side of 50 m, each cell is 2 m wide.
        Assert.Equal(("Procedural Grid", 676, 3750), (mesh.Name, mesh.VertexCount, mesh.Triangles.Length));
        // The object is placed at the grid's corner, half a side (25 m) back from the player on X
        // and Z, with one extra metre on Z, giving (75, 3, 76). Its height is the player's, so a
        // vertex on the floor ends up at a local height of -0.4.
        Assert.Equal(new Vector3(100f - 25f, 3f, 100f - 25f + 1f), alignerObject.Transform.Position);
        Assert.Equal(50f, mesh.Bounds.Size.X, 3);
        Assert.Equal(50f, mesh.Bounds.Size.Z, 3);
        // The floor's top is at 2.5 m; the grid sits 0.1 m above it, in the aligner's space.
        Assert.All(mesh.Vertices, v => Assert.Equal(2.5f + 0.1f - 3f, v.Y, 3));
    }
}
