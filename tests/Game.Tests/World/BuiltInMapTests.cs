/*
 * Checks the content of the built-in Valley map by loading it and inspecting the objects and
 * stored records that result. Each test calls Valley, which unpacks the archive into the player's
 * maps folder, rescans the maps and loads the one with id 1. The tests then look at both sides:
 * the SceneObject records listed by category, and the live objects found by path under Level.root.
 * Placement is judged with terrain heights and downward rays, and most offenders are gathered in a
 * list so that one failure names them all.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.UI;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

/// <summary>The built-in Valley, installed from its archive and loaded headless with the game's ground, as a session loads it.</summary>
public sealed class BuiltInMapTests : IDisposable
{
    private readonly LevelWorld world = new();

    /// <summary>
    /// The terrain hook has to be in place before Valley loads the level, because the tests measure
    /// against the ground that the load produces.
    /// </summary>
    public BuiltInMapTests()
    {
        UIWorld.UseRepositoryContent();
        Level.terrain = LevelGroundTerrain.Instance;
    }

    public void Dispose()
    {
        // The layers are static and a loaded map leaves its own there, so a fresh set is put back
        // for the tests that follow.
        LevelGround.groundLayers = new GroundLayers();
        world.Dispose();
    }

    /// <summary>
    /// The order matters: the archive must be unpacked before the rescan can list the map, and the
    /// lookup by id works on the rescanned list. The load has to report exactly one result, and
    /// that a success.
    /// </summary>
    private LevelInfo Valley()
    {
        Assert.True(ReadWrite.Decompress(Path.Combine(EnginePaths.ContentRoot, "appdata", "maps", "Valley.zip"), Path.Combine(EnginePaths.PersistentDataPath, "maps", "Valley")));
        MapsLoader.ReloadMaps();
        LevelInfo valley = MapsLoader.GetLevelById(1)!;
        Assert.Equal([true], world.Load(valley));
        return valley;
    }

    /// <summary>
    /// Entries of the category that are not SceneObject records, null ones included, are skipped.
    /// </summary>
    private static IEnumerable<SceneObject> Records(ObjectCategory category) => LevelWorld.Listed(category).OfType<SceneObject>();

    [Fact]
    public void Its_logic_objects_loot_points_and_flag_take_their_stored_settings()
    {
        Valley();
        GameObject root = Level.root!;

        FlagPlacer flag = Assert.Single(LevelNavigation.placers);
        Assert.Equal("6d2f4b1e-9a3c-4e57-8b0d-2c7a1f5e9b34", flag.guid);
        Assert.Equal((560f, 480f), (MathF.Round(flag.AreaWidth, 3), MathF.Round(flag.AreaDepth, 3)));
        TriggerExecutor sign = root.Transform.Find("nodes/teleport_sign")!.GameObject.GetComponent<TriggerExecutor>()!;
        Assert.Equal(["valley_village"], sign.functionIds);
        TeleportFunction teleport = root.Transform.Find("nodes/teleport_target")!.GameObject.GetComponent<TeleportFunction>()!;
        Assert.Equal(("valley_village", TeleportTriggerType.Coordinates), (teleport.id, teleport.type));
        // The stored target lies 0.2 m above the teleport object itself, compared within 1 cm.
        Assert.Equal(teleport.Transform.Position.Y + 0.2f, teleport.coordinates.y, 0.01f);
        // Every loot point became a point of its stored category under "items/spawns".
        Transform points = root.Transform.Find("items/spawns")!;
        string[] stored = Records(ObjectCategory.nodes).Where(r => r.path == "Prefabs/nodes/loot").Select(r => ((ItemCategory)r.loot!.lootType).ToString()).ToArray();
        // Compares names in order, so a missing, extra or reordered loot point fails as well as
        // one with the wrong category.
        Assert.Equal(stored, Enumerable.Range(0, points.ChildCount).Select(i => points.GetChild(i).GameObject.Name));
        Assert.True(stored.Distinct().Count() >= 8, string.Join(", ", stored.Distinct()));
        Assert.NotNull(root.Transform.Find("environment/dead_zone")!.GameObject.GetComponent<DeadZone>());
        Assert.NotNull(root.Transform.Find("environment/barbed_wire")!.GameObject.GetComponent<DamageZone>());
    }

    [Fact]
    public void No_player_spawns_where_a_zombie_spawn_would_see_or_hear_them()
    {
        Valley();
        // The larger of the two ranges is the one to keep clear, since a zombie notices a player
        // by either sense.
        float clear = MathF.Max(ZombieVals.SightRange, ZombieVals.HearingRange);
        List<SceneObject> nodes = Records(ObjectCategory.nodes).ToList();
        SceneObject[] zombies = nodes.Where(r => r.path == "Prefabs/nodes/zombie_spawn").ToArray();
        // Must come before the search below, because Min throws on an empty sequence.
        Assert.NotEmpty(zombies);
        var close = new List<string>();
        foreach (SceneObject spawn in nodes.Where(r => r.path == "Prefabs/nodes/player_spawn"))
        {
            float nearest = zombies.Min(z => Vector3.Distance(spawn.pos, z.pos));
            if (nearest < clear) close.Add($"{spawn.n} at {(Vector3)spawn.pos}: {nearest:0.0} m");
        }
        Assert.Empty(close);
    }

    [Fact]
    public void Everything_stands_on_the_ground_above_the_sea_and_the_dead_zone_lies_under_all_of_it()
    {
        LevelInfo valley = Valley();
        Terrain ground = LevelGround.terrain!;
        // The sea level in play has to be the one written in the map's own layers file, as the
        // checks below compare positions with Ocean.level.
        Assert.Equal(ReadWrite.DeserializeJSON<GroundLayers>(valley.Path + LevelGround.LayersFile, false, false)!.water, Ocean.level);
        Assert.True(Ocean.level > 15f);

        var problems = new List<string>();
        foreach (ObjectCategory category in Enum.GetValues<ObjectCategory>())
        {
            foreach (SceneObject record in Records(category))
            {
                Vector3 at = record.pos;
                // The dead zone belongs under everything, so it would fail the sea check; its
                // bounds are tested at the end.
                if (record.path.EndsWith("dead_zone", StringComparison.Ordinal)) continue;
                if (at.Y < Ocean.level) problems.Add($"{record.n} at {at} is below the sea");
                if (record.path.StartsWith("Prefabs/buildings/", StringComparison.Ordinal))
                {
                    // A building's floor is never buried, and its plinth reaches the ground (up to 1.1 m of fall).
                    float lift = at.Y - ground.SampleHeight(at);
                    if (lift < -0.01f || lift > 1.15f) problems.Add($"{record.n} at {at} stands {lift:0.00} m over the ground");
                    continue;
                }
                // Everything else rests on what is under it, ground, floor or another crate; loot points float a little over floors.
                // The ray starts 0.3 m up, inside the object's own collider where it has one, which it does not hit.
                float gap = 0.3f + (record.path == "Prefabs/nodes/loot" ? 0.5f : 0.2f);
                // A miss within 5 m is reported just like a hit that is too far down.
                if (!MyPhysics.RaycastClosest(new Ray(at + new Vector3(0f, 0.3f, 0f), -Vector3.UnitY), out RaycastHit hit, 5f, RayMasks.STATIC, QueryTriggerInteraction.UseGlobal) || hit.Distance > gap)
                    problems.Add($"{record.n} at {at} rests {hit.Distance:0.00} m over {hit.Collider?.Name}");
            }
        }
        Assert.Empty(problems);

        // A spawner's marker is found by a ray from 2 m above it against the static layers: each lands on the ground or a floor, never in a volume.
        foreach (SceneObject record in Records(ObjectCategory.nodes).Where(r => r.spawner.Length > 0))
        {
            Vector3 from = (Vector3)record.pos + new Vector3(0f, 2f, 0f);
            Assert.True(MyPhysics.RaycastClosest(new Ray(from, -Vector3.UnitY), out RaycastHit hit, 10f, RayMasks.STATIC, QueryTriggerInteraction.UseGlobal), record.n);
            // The ray starts 2 m up, so a good marker gives 1.85 to 2.15 m. A shorter distance
            // means that something stands above the marker and would catch the ray first.
            Assert.True(Math.Abs(hit.Distance - 2f) < 0.15f, $"{record.n}: {hit.Distance} m down to {hit.Collider?.Name}");
        }

        BoxCollider dead = Level.root!.Transform.Find("environment/dead_zone")!.GameObject.GetComponent<BoxCollider>()!;
        Assert.True(dead.IsTrigger);
        // The top must lie below height 0, and the box must reach past the level's size at low x
        // and at high z.
        Assert.True(dead.Bounds.Max.Y < 0f && dead.Bounds.Min.X < -Level.size && dead.Bounds.Max.Z > Level.size, dead.Bounds.ToString());
    }
}
