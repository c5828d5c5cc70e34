using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.MapGenerator;

/// <summary>
/// The Green Valley: a village on the east bank (store, houses, a warehouse with a ladder to its
/// roof, a filling station), a farm on the west bank (barn, farmhouse, well), a military checkpoint
/// with barbed wire on the south road, a lobby on the north-west hill whose signpost teleports into
/// the village, woods, rocks, and the spawn, loot and navigation markers. Everything stands on the
/// ground; buildings on ground flat enough for their plinth, nothing below the sea.
/// </summary>
internal sealed partial class Valley
{
    private readonly Ground ground;
    private readonly List<string> problems = [];

    public readonly SceneObjects Objects;
    public readonly SceneObjects Nodes;
    public readonly SceneObjects Resources;
    public readonly SceneObjects Environment;

    /// <summary>Footprints already taken (centre, half size, yaw), so trees and rocks keep off them.</summary>
    private readonly List<(Vector2 At, Vector2 Half, float Yaw)> taken = [];

    private readonly List<Vector2> zombies = [], playerSpawns = [], stashes = [];

    /// <summary>How far a standing player walking is heard (<see cref="Player.noise"/>).</summary>
    private const float WalkingNoise = 16f;

    /// <summary>Road centre lines; the ground is painted along them.</summary>
    public static readonly Vector2[][] Roads =
    [
        [new(56f, -170f), new(56f, 90f), new(44f, 130f), new(20f, 170f)],
        [new(56f, 22f), new(20f, 24f), new(-20f, 28f), new(-70f, 32f), new(-100f, 34f), new(-128f, 30f)],
        [new(56f, -128f), new(96f, -128f)],
        [new(56f, -60f), new(84f, -60f)],
    ];

    /// <summary>Fields of the farm (centre, half size), painted as dirt.</summary>
    public static readonly (Vector2 At, Vector2 Half)[] Fields = [(new(-160f, 10f), new(18f, 14f)), (new(-160f, 52f), new(18f, 12f))];

    public static readonly Vector2 Village = new(70f, 10f);
    public static readonly Vector2 Farm = new(-115f, 40f);
    public static readonly Vector2 Checkpoint = new(80f, -132f);
    public static readonly Vector2 Lobby = new(-150f, 182f);

    public Valley(Ground ground, int mapId)
    {
        this.ground = ground;
        Objects = new SceneObjects { id = mapId };
        Nodes = new SceneObjects { id = mapId };
        Resources = new SceneObjects { id = mapId };
        Environment = new SceneObjects { id = mapId };
    }

    public IReadOnlyList<string> Problems => problems;

    /// <summary>Every placed record by template path, for the report.</summary>
    public IEnumerable<SceneObject> All => Records(Objects).Concat(Records(Nodes)).Concat(Records(Environment));

    public static IEnumerable<SceneObject> Records(SceneObjects list) => list.sceneObjects.OfType<SceneObject>();

    public void Build()
    {
        BuildVillage();
        BuildFilling();
        BuildFarm();
        BuildCheckpoint();
        BuildLobby();
        BuildPlayerSpawns();
        BuildWild();
        BuildLandmarks();
        CheckSpawnsOutOfSight();
        CheckZombiesApart();
        // One navigation flag over the whole playable square, and the volume that catches falls out of the world.
        SceneObject flag = Node("Prefabs/nodes/flag", "flag", 40f, 0f, 0f);
        flag.t!.Add(nameof(FlagPlacer));
        flag.c!.Add(Settings<FlagPlacer>(f => { f.guid = "6d2f4b1e-9a3c-4e57-8b0d-2c7a1f5e9b34"; f.width = FlagFraction(560f); f.height = FlagFraction(480f); }));
        Nodes.Add(flag);
        Environment.Add(Record("Prefabs/environment/dead_zone", "dead_zone", new Vector3(0f, -30f, 0f), 0f));
    }

    private void BuildVillage()
    {
        SceneObject store = Building("Prefabs/buildings/store", "store", 74f, 10f, 90f);
        Building("Prefabs/buildings/house", "house", 71f, 36f, 90f);
        Building("Prefabs/buildings/house", "house", 71f, -16f, 90f);
        Building("Prefabs/buildings/house", "house", 42f, 58f, -90f);
        SceneObject warehouse = Building("Prefabs/buildings/warehouse", "warehouse", 98f, 12f, 90f);
        SceneObject shed = Building("Prefabs/buildings/shed", "shed", 40f, 25f, -70f);

        // The warehouse's ladder stands on the ground against its east wall (local +x), past the roof's parapet.
        Vector3 ladder = Local(warehouse, new Vector3(7.25f, 0f, 3f));
        Objects.Add(Record("Prefabs/props/ladder", "ladder", new Vector3(ladder.X, ground.Height(ladder.X, ladder.Z), ladder.Z), warehouse.rot.y + 90f));
        if (warehouse.pos.y + 5.65f > ground.Height(ladder.X, ladder.Z) + 6.2f) problems.Add("the ladder does not reach the warehouse roof");

        // Stock: crates and barrels inside the warehouse and by the shed.
        foreach ((float x, float z, float yaw, bool stacked) in new[] { (-4f, 3f, 5f, false), (-4f, 3f, 12f, true), (-2.8f, 3.2f, 30f, false), (4f, -3f, 0f, false), (5.2f, -3.1f, 8f, false) })
        {
            Vector3 p = Local(warehouse, new Vector3(x, 0f, z));
            Objects.Add(Record("Prefabs/props/crate", "crate", new Vector3(p.X, warehouse.pos.y + 0.15f + (stacked ? 1f : 0f), p.Z), yaw));
        }
        foreach ((float x, float z) in new[] { (5f, 3.5f), (5.7f, 3.9f), (5.2f, 2.8f) })
        {
            Vector3 p = Local(warehouse, new Vector3(x, 0f, z));
            Objects.Add(Record("Prefabs/props/barrel", "barrel", new Vector3(p.X, warehouse.pos.y + 0.15f, p.Z), 0f));
        }
        Prop("Prefabs/props/crate", "crate", 45f, 20f, 5f);
        Prop("Prefabs/props/crate", "crate", 46.3f, 20.4f, 32f);
        Prop("Prefabs/props/barrel", "barrel", 36.5f, 19f, 0f);
        Prop("Prefabs/props/barrel", "barrel", 37.6f, 18.6f, 40f);

        SceneObject sign = Prop("Prefabs/props/sign", "sign", 52f, -34f, 90f);
        sign.text = new TextObject
        {
            text = "Green Valley",
            textColor = new Vector3S(0.95f, 0.92f, 0.85f),
            fontSize = 2f,
            bold = true,
            aligmentHorizontal = (int)WorldTextHorizontalAlignment.Center,
            aligmentVertical = (int)WorldTextVerticalAlignment.Middle,
        };

        Inside(store, ItemCategory.food, -2.5f, 1.5f);
        Inside(store, ItemCategory.food, 2.5f, 1.5f);
        Inside(store, ItemCategory.food, 0f, -2f);
        Inside(store, ItemCategory.medical, 3.5f, -2.5f);
        foreach (SceneObject house in Records(Objects).Where(o => o.n == "house").ToList())
        {
            Inside(house, ItemCategory.civilian, -2f, 1f);
            Inside(house, ItemCategory.clothes, 2.5f, 1.2f);
        }
        Inside(warehouse, ItemCategory.garage, -3f, -2f);
        Inside(warehouse, ItemCategory.garage, 2f, 2f);
        Inside(warehouse, ItemCategory.construction, 0f, 3.5f);
        Inside(shed, ItemCategory.construction, -0.8f, 0.3f);
        LootAt(ItemCategory.police, 60f, 24f);

        // Where a newcomer walks into the village, before any zombie hears him: outdoor stashes by the
        // roads from the player spawns, with something to fight with among what they draw.
        Stash(ItemCategory.construction, 46f, 22f, crate: false);
        Stash(ItemCategory.garage, 106f, 4f);
        Stash(ItemCategory.police, 54f, -38f);
        Stash(ItemCategory.police, 86f, -10f);
        Stash(ItemCategory.police, 55f, 6f);
        Stash(ItemCategory.militia, 45f, 82f);

        // The village's zombies keep apart round its edges (see CheckZombiesApart), so a player meets them one at a time.
        Zombie(SpawnerCategory.zombie_civilian, 24f, 52f);
        Zombie(SpawnerCategory.zombie_civilian, 100f, 44f);
        Zombie(SpawnerCategory.zombie_civilian, 26f, 6f);
        Zombie(SpawnerCategory.zombie_civilian, 82f, 78f);
        Zombie(SpawnerCategory.zombie_police, 64f, 34f);
        Zombie(SpawnerCategory.zombie_police, 30f, -30f);
        Vehicle(VehicleCategory.civilianCar, 52f, 0f, 0f);
        Vehicle(VehicleCategory.policeCar, 61f, 20f, 180f);
        Vehicle(VehicleCategory.medicalCar, 52f, 40f, 0f);

        // The village square: where the lobby's signpost sends players.
        SceneObject target = Node("Prefabs/nodes/teleport_target", "teleport_target", 60f, 12f, 0f);
        Vector3 landing = new(target.pos.x, target.pos.y + 0.2f, target.pos.z);
        target.t!.Add(nameof(TeleportFunction));
        target.c!.Add(Settings<TeleportFunction>(f => { f.id = "valley_village"; f.type = TeleportTriggerType.Coordinates; f.coordinates = landing; }));
        Nodes.Add(target);
    }

    private void BuildFilling()
    {
        SceneObject canopy = Building("Prefabs/buildings/canopy", "canopy", 84f, -60f, 0f);
        foreach (float x in new[] { -2.5f, 2.5f })
        {
            Vector3 p = Local(canopy, new Vector3(x, 0f, 0f));
            Environment.Add(Record("Prefabs/environment/gas_pump", "gas_pump", new Vector3(p.X, canopy.pos.y + 0.05f, p.Z), 0f));
        }
        Prop("Prefabs/props/barrel", "barrel", 92.5f, -65f, 0f);
        Prop("Prefabs/props/barrel", "barrel", 93.2f, -64.2f, 0f);
        LootAt(ItemCategory.garage, 91f, -56f);
        LootAt(ItemCategory.fire, 78f, -64f);
        Zombie(SpawnerCategory.zombie_fireman, 92f, -48f);
        Zombie(SpawnerCategory.zombie_fireman, 74f, -76f);
        Vehicle(VehicleCategory.civilianCar, 84f, -57f, 90f);
        Vehicle(VehicleCategory.fireCar, 62f, -50f, 0f);
    }

    private void BuildFarm()
    {
        SceneObject barn = Building("Prefabs/buildings/barn", "barn", -122f, 40f, 0f);
        SceneObject farmhouse = Building("Prefabs/buildings/house", "farmhouse", -100f, 58f, 180f);
        Environment.Add(Standing("Prefabs/environment/well", "well", -106f, 36f, 15f));
        foreach ((float x, float z, float yaw) in new[] { (-4f, 2.5f, 0f), (-4f, 3.6f, 10f), (4.5f, 3f, 45f) })
        {
            Vector3 p = Local(barn, new Vector3(x, 0f, z));
            Objects.Add(Record("Prefabs/props/crate", "crate", new Vector3(p.X, barn.pos.y + 0.15f, p.Z), yaw));
        }
        SceneObject sign = Prop("Prefabs/props/sign", "sign", -96f, 30f, 200f);
        sign.text = new TextObject { text = "Hollow Farm", textColor = new Vector3S(0.95f, 0.92f, 0.85f), fontSize = 2f, aligmentHorizontal = (int)WorldTextHorizontalAlignment.Center, aligmentVertical = (int)WorldTextVerticalAlignment.Middle };
        Inside(barn, ItemCategory.farm, -3f, 0f);
        Inside(barn, ItemCategory.farm, 3f, -2f);
        Inside(barn, ItemCategory.butcher, 0f, 3f);
        Inside(farmhouse, ItemCategory.civilian, -2f, 1f);
        Inside(farmhouse, ItemCategory.food, 2f, 1f);
        LootAt(ItemCategory.botanist, -150f, 30f);
        Zombie(SpawnerCategory.zombie_farmer, -112f, 28f);
        Zombie(SpawnerCategory.zombie_farmer, -150f, 14f);
        Zombie(SpawnerCategory.zombie_farmer, -92f, 62f);
        Vehicle(VehicleCategory.civilianCar, -110f, 24f, 80f);
    }

    private void BuildCheckpoint()
    {
        Building("Prefabs/buildings/container", "container", 82f, -136f, 0f);
        Building("Prefabs/buildings/container_green", "container", 82f, -139f, 0f);
        Building("Prefabs/buildings/container_green", "container", 96f, -134f, 90f);
        Environment.Add(Standing("Prefabs/environment/barbed_wire", "barbed_wire", 63f, -122f, 0f));
        Environment.Add(Standing("Prefabs/environment/barbed_wire", "barbed_wire", 70f, -122f, 6f));
        Environment.Add(Standing("Prefabs/environment/barbed_wire", "barbed_wire", 88f, -122f, -4f));
        foreach ((float x, float z) in new[] { (76f, -130f), (77f, -131f), (90f, -140f) }) Prop("Prefabs/props/crate", "crate", x, z, x * 3f);
        LootAt(ItemCategory.military, 78f, -128f);
        LootAt(ItemCategory.military, 88f, -131f);
        LootAt(ItemCategory.gear, 92f, -141f);
        LootAt(ItemCategory.militia, 70f, -140f);
        Zombie(SpawnerCategory.zombie_military, 74f, -134f);
        Zombie(SpawnerCategory.zombie_military, 90f, -127f);
        Zombie(SpawnerCategory.zombie_military, 84f, -146f);
        Vehicle(VehicleCategory.militaryCar, 66f, -140f, 0f);
    }

    /// <summary>The lobby on the north-west hill: its spawn point, a ring of rocks and the signpost that teleports into the village.</summary>
    private void BuildLobby()
    {
        Spawn("Prefabs/nodes/player_spawn", "lobby", Lobby.X, Lobby.Y, Yaw(Lobby, new Vector2(Lobby.X + 6f, Lobby.Y - 6f)), spawner: p => { p.type = SpawnerType.player; p.spawnTag = "lobby"; });
        SceneObject post = Node("Prefabs/nodes/teleport_sign", "teleport_sign", Lobby.X + 6f, Lobby.Y - 6f, 135f);
        post.t!.Add(nameof(TriggerExecutor));
        post.c!.Add(Settings<TriggerExecutor>(e => e.functionIds = ["valley_village"]));
        Nodes.Add(post);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            Environment.Add(Standing("Prefabs/environment/rock", "rock", Lobby.X + 12f * MathF.Cos(a), Lobby.Y + 12f * MathF.Sin(a), i * 50f, 0.6f + 0.1f * i));
        }
    }

    /// <summary>Player spawn points around the map, each turned so the player faces the nearest settlement.</summary>
    private void BuildPlayerSpawns()
    {
        Vector2[] places = [new(-200f, 120f), new(-180f, -60f), new(-120f, -160f), new(-30f, -196f), new(150f, -180f), new(200f, -60f), new(196f, 80f), new(150f, 170f), new(20f, 150f), new(-60f, 96f), new(120f, -16f), new(-40f, -60f)];
        Vector2[] settlements = [Village, Farm, Checkpoint];
        foreach (Vector2 place in places)
        {
            Vector2 nearest = settlements.MinBy(s => Vector2.Distance(s, place));
            playerSpawns.Add(place);
            Spawn("Prefabs/nodes/player_spawn", "player_spawn", place.X, place.Y, Yaw(place, nearest) - SpawnPlayers.SpawnYawOffset, spawner: p => p.type = SpawnerType.player);
        }
    }

    /// <summary>Woods, lone trees, rocks and animals: scattered by a fixed seed, off roads, water, buildings and steep ground.</summary>
    private void BuildWild()
    {
        var random = new Random(4242);
        (Vector2 Min, Vector2 Max, int Count)[] woods = [(new(-220f, 100f), new(-70f, 215f), 34), (new(-220f, -215f), new(-70f, -100f), 30), (new(130f, -40f), new(220f, 160f), 34), (new(-40f, 110f), new(100f, 215f), 16)];
        var trees = new List<Vector2>();
        foreach ((Vector2 min, Vector2 max, int count) in woods)
        {
            for (int tries = 0, placed = 0; placed < count && tries < count * 30; tries++)
            {
                var p = new Vector2(min.X + random.NextSingle() * (max.X - min.X), min.Y + random.NextSingle() * (max.Y - min.Y));
                if (!Free(p, 4f) || trees.Any(t => Vector2.Distance(t, p) < 8f)) continue;
                trees.Add(p);
                placed++;
                bool pine = random.NextSingle() < (p.Y > 0f ? 0.65f : 0.35f);
                Harvestable(pine ? ResourceNodes.Pine : ResourceNodes.Oak, p.X, p.Y, random.NextSingle() * 360f, 0.8f + 0.45f * random.NextSingle());
            }
        }
        Forests = trees;
        for (int tries = 0, placed = 0; placed < 14 && tries < 400; tries++)
        {
            var p = new Vector2(-220f + random.NextSingle() * 440f, -220f + random.NextSingle() * 440f);
            if (!Free(p, 3f)) continue;
            placed++;
            Harvestable(ResourceNodes.Boulder, p.X, p.Y, random.NextSingle() * 360f, 0.6f + 0.6f * random.NextSingle());
        }
        // Palms along the river banks.
        for (int tries = 0, placed = 0; placed < 12 && tries < 400; tries++)
        {
            float z = -200f + random.NextSingle() * 400f;
            float side = random.NextSingle() < 0.5f ? -1f : 1f;
            var p = new Vector2(ground.RiverX(z) + side * (9f + random.NextSingle() * 8f), z);
            if (!Free(p, 3f) || trees.Any(t => Vector2.Distance(t, p) < 6f)) continue;
            trees.Add(p);
            placed++;
            Harvestable(ResourceNodes.Palm, p.X, p.Y, random.NextSingle() * 360f, 0.85f + 0.3f * random.NextSingle());
        }
        foreach ((float x, float z) in new[] { (-170f, 34f), (-60f, 160f), (170f, 40f), (-150f, -150f) }) Animal(x, z);
        foreach ((float x, float z) in new[] { (180f, 120f), (-190f, 160f) }) Zombie(SpawnerCategory.zombie_civilian, x, z);
    }

    /// <summary>The harvestable trees and rocks by kind, in placement order: the map's resource rules.</summary>
    public readonly SortedDictionary<string, List<SpawnedResource>> Harvest = new(StringComparer.Ordinal);

    private void Harvestable(string kind, float x, float z, float yaw, float scale)
    {
        if (!Harvest.TryGetValue(kind, out List<SpawnedResource>? placed)) Harvest[kind] = placed = [];
        // A little sunk, so no edge of the base hangs over a slope.
        placed.Add(new SpawnedResource { pos = new Vector3(x, ground.Height(x, z) - 0.05f, z), rot = new Vector3(0f, yaw, 0f), scale = new Vector3(scale, scale, scale) });
    }

    /// <summary>One rule per harvestable kind, holding where the valley placed them.</summary>
    public GroundResources HarvestRules() => new()
    {
        groundResources = Harvest.Select(kind => new GroundResource(null, ResourceNodes.PathOf(kind.Key)) { spawnedResources = kind.Value.ToArray() }).ToArray(),
    };

    /// <summary>Tree positions, for painting the forest floor.</summary>
    public List<Vector2> Forests { get; private set; } = [];

    /// <summary>Off the roads, fields and taken footprints, above the sea and on ground no steeper than 18 degrees.</summary>
    private bool Free(Vector2 p, float clearance)
    {
        if (ground.Height(p.X, p.Y) < ground.SeaLevel + 1.5f || ground.Steepness(p.X, p.Y) > 18f) return false;
        if (MathF.Abs(p.X) > 230f || MathF.Abs(p.Y) > 230f) return false;
        foreach (Vector2[] road in Roads)
        {
            if (DistanceToLine(road, p) < 6f + clearance) return false;
        }
        foreach ((Vector2 at, Vector2 half) in Fields)
        {
            if (MathF.Abs(p.X - at.X) < half.X + clearance && MathF.Abs(p.Y - at.Y) < half.Y + clearance) return false;
        }
        foreach ((Vector2 at, Vector2 half, _) in taken)
        {
            if (Vector2.Distance(at, p) < half.Length() + clearance + 3f) return false;
        }
        return Vector2.Distance(p, Lobby) > 16f;
    }

    public static float DistanceToLine(Vector2[] line, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < line.Length; i++)
        {
            Vector2 a = line[i], b = line[i + 1], ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>The yaw in degrees that faces from one point toward another (+z is 0, +x is 90).</summary>
    private static float Yaw(Vector2 from, Vector2 to) => MathF.Atan2(to.X - from.X, to.Y - from.Y) * 180f / MathF.PI;

    /// <summary>A point of a placed object's own space in the world (yaw only).</summary>
    private static Vector3 Local(SceneObject o, Vector3 local)
    {
        float yaw = o.rot.y * MathF.PI / 180f;
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        return new Vector3(o.pos.x + local.X * c + local.Z * s, o.pos.y + local.Y, o.pos.z - local.X * s + local.Z * c);
    }

    private SceneObject Record(string path, string name, Vector3 at, float yaw, float scale = 1f)
    {
        if (at.Y < ground.SeaLevel && !path.EndsWith("dead_zone", StringComparison.Ordinal)) problems.Add($"{name} at ({at.X}, {at.Z}) stands below the sea ({at.Y:0.0} m)");
        return new SceneObject(path, null)
        {
            n = name,
            pos = new Vector3S(Round(at.X), Round(at.Y), Round(at.Z)),
            rot = new Vector3S(0f, Round(((yaw % 360f) + 360f) % 360f), 0f),
            sca = new Vector3S(scale, scale, scale),
        };
    }

    private static float Round(float value) => MathF.Round(value * 1000f) / 1000f;

    /// <summary>A building on the highest ground under its footprint, so its floor is never buried; its plinth covers up to 1.1 m of fall.</summary>
    private SceneObject Building(string path, string name, float x, float z, float yaw)
    {
        Vector2 half = Prefabs.Footprints[path];
        (float low, float high) = ground.Span(x, z, half, yaw);
        if (high - low > 1.1f) problems.Add($"{name} at ({x}, {z}) stands on ground that falls {high - low:0.00} m");
        taken.Add((new Vector2(x, z), half, yaw));
        SceneObject record = Record(path, name, new Vector3(x, high, z), yaw);
        Objects.Add(record);
        return record;
    }

    private SceneObject Standing(string path, string name, float x, float z, float yaw, float scale = 1f)
    {
        if (Prefabs.Footprints.TryGetValue(path, out Vector2 half)) taken.Add((new Vector2(x, z), half, yaw));
        // A little sunk, so no edge of a wide base hangs over a slope.
        return Record(path, name, new Vector3(x, ground.Height(x, z) - 0.05f, z), yaw, scale);
    }

    /// <summary>The height of what a point stands on: the floor of a building whose footprint holds it, else the ground.</summary>
    private float Surface(float x, float z)
    {
        float best = ground.Height(x, z);
        foreach (SceneObject building in Records(Objects))
        {
            if (!Prefabs.Floors.TryGetValue(building.path, out float floor)) continue;
            Vector2 half = Prefabs.Footprints[building.path];
            float a = building.rot.y * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
            float dx = x - building.pos.x, dz = z - building.pos.z;
            if (MathF.Abs(dx * c - dz * s) <= half.X && MathF.Abs(dx * s + dz * c) <= half.Y) best = MathF.Max(best, building.pos.y + floor);
        }
        return best;
    }

    private SceneObject Prop(string path, string name, float x, float z, float yaw)
    {
        SceneObject record = Record(path, name, new Vector3(x, Surface(x, z), z), yaw);
        Objects.Add(record);
        return record;
    }

    /// <summary>A flag stores its extent as a fraction of its range, 32 m to 1024 m.</summary>
    private static float FlagFraction(float metres) => (metres - 32f) / (1024f - 32f);

    private SceneObject Node(string path, string name, float x, float z, float yaw) => Record(path, name, new Vector3(x, Surface(x, z), z), yaw);

    /// <summary>A loot point on a building's floor at a point of its own space.</summary>
    private void Inside(SceneObject building, ItemCategory category, float x, float z)
    {
        Vector3 p = Local(building, new Vector3(x, 0f, z));
        SceneObject loot = Record("Prefabs/nodes/loot", "loot", new Vector3(p.X, building.pos.y + 0.15f + 0.3f, p.Z), 0f);
        loot.loot = new LootObject { lootType = (int)category };
        Nodes.Add(loot);
    }

    private void LootAt(ItemCategory category, float x, float z, float on = 0f)
    {
        SceneObject loot = Record("Prefabs/nodes/loot", "loot", new Vector3(x, Surface(x, z) + on + 0.3f, z), 0f);
        loot.loot = new LootObject { lootType = (int)category };
        Nodes.Add(loot);
    }

    private void Spawn(string path, string name, float x, float z, float yaw, Action<SpawnerPlacer> spawner)
    {
        SceneObject record = Node(path, name, x, z, yaw);
        record.spawner = Settings(spawner);
        Nodes.Add(record);
    }

    private void Zombie(SpawnerCategory category, float x, float z)
    {
        zombies.Add(new Vector2(x, z));
        Spawn("Prefabs/nodes/zombie_spawn", category.ToString(), x, z, (x * 7f + z * 3f) % 360f, p => { p.type = SpawnerType.animal; p.category = category; });
    }

    /// <summary>
    /// A player must not appear where a zombie already sees or hears them: a fresh player at a
    /// spawn point inside the village was mauled before they could look round.
    /// </summary>
    private void CheckSpawnsOutOfSight()
    {
        float clear = MathF.Max(ZombieVals.SightRange, ZombieVals.HearingRange) + 5f;
        foreach (Vector2 spawn in playerSpawns)
        foreach (Vector2 zombie in zombies)
        {
            if (Vector2.Distance(spawn, zombie) < clear)
                problems.Add($"the player spawn at ({spawn.X}, {spawn.Y}) is {Vector2.Distance(spawn, zombie):0.0} m from a zombie spawn (under {clear} m)");
        }
    }

    /// <summary>
    /// Zombies outside the checkpoint (a guarded site) stand further apart than a walking player is
    /// heard from, twice over: one that hears him does not bring its neighbours, and no pack waits
    /// on a village square for a newcomer.
    /// </summary>
    private void CheckZombiesApart()
    {
        float apart = 2f * WalkingNoise;
        bool Guarded(Vector2 z) => Vector2.Distance(z, Checkpoint) < 30f;
        for (int i = 0; i < zombies.Count; i++)
        for (int j = i + 1; j < zombies.Count; j++)
        {
            if (Guarded(zombies[i]) && Guarded(zombies[j])) continue;
            if (Vector2.Distance(zombies[i], zombies[j]) < apart)
                problems.Add($"the zombie spawns at ({zombies[i].X}, {zombies[i].Y}) and ({zombies[j].X}, {zombies[j].Y}) are under {apart} m apart");
        }
        foreach (Vector2 stash in stashes)
        foreach (Vector2 zombie in zombies)
        {
            if (Vector2.Distance(stash, zombie) < WalkingNoise + 4f)
                problems.Add($"the stash at ({stash.X}, {stash.Y}) is within a walking player's noise of the zombie spawn at ({zombie.X}, {zombie.Y})");
        }
    }

    /// <summary>
    /// A loot point out of doors, on top of a crate of its own (what it draws settles on the lid, in
    /// sight from every side) unless it lies by stock already there.
    /// </summary>
    private void Stash(ItemCategory category, float x, float z, bool crate = true)
    {
        stashes.Add(new Vector2(x, z));
        if (crate) Prop("Prefabs/props/crate", "crate", x, z, x * 5f);
        LootAt(category, x, z, crate ? CrateHeight : 0f);
    }

    /// <summary>How high the crate prop's lid stands.</summary>
    private const float CrateHeight = 1f;

    private void Animal(float x, float z) =>
        Spawn("Prefabs/nodes/animal_spawn", "animal", x, z, (x * 5f + z) % 360f, p => { p.type = SpawnerType.animal; p.category = SpawnerCategory.animal; });

    private void Vehicle(VehicleCategory category, float x, float z, float yaw) =>
        Spawn("Prefabs/nodes/vehicle_spawn", category.ToString(), x, z, yaw, p => { p.type = SpawnerType.vehicle; p.vehicleCategory = category; });

    /// <summary>A component's settings as the placed-object files store them: the engine's compact plain-record JSON.</summary>
    private static string Settings<T>(Action<T> set) where T : Component
    {
        T component = GameObject.CreateTemplate(typeof(T).Name).AddComponent<T>();
        set(component);
        return JsonRecord.Serialize(component);
    }
}
