/*
 * Checks planting from two sides: Plant.Verdict, called directly on what a downward ray hits, and
 * Plant.askBuild, reached through a relayed packet as the host receives it. Both work on the scene
 * the constructor builds, where colliders give the surface and the space and the terrain's texture
 * weights give the soil. Ground.terrain, Ground.data, the sea level and the item database are
 * static, so the constructor sets them before any check and Dispose undoes them.
 */
using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Construction;

/// <summary>
/// Where a crop may go and what the host plants. Flat ground (a collider named "ground") whose
/// terrain texture is grass (slot 0) west of x = 50 and dirt (slot 3) east of it; a planter piece on
/// the dirt, a steep bank and a crate. Eve stands at (25, 0, 25).
/// </summary>
public sealed class PlantTests : IDisposable
{
    /// <summary>
    /// Eve and Max are network numbers, Seed and Linked are item ids that exist only while a test
    /// runs.
    /// </summary>
    private const int Eve = 5, Max = 6, Seed = 22000, Linked = 22001;
    private readonly BuildingWorld world = new(FakeNetworkManager.Host(players: 3));
    private readonly Player eve;

    public PlantTests()
    {
        world.Roster.Roster.OnReady();
        world.Roster.Join(Eve, RosterWorld.JoinData("Eve", "2000"));
        eve = world.Roster.Users.Single(u => u.id == "2000").model!;
        eve.Transform.Position = new Vector3(25f, 0f, 25f);
        // The top lies at y = 0 and covers 0 to 100 in x and z, the same area as the terrain data
        // below.
        Box("ground", new Vector3(50f, -0.5f, 50f), new Vector3(100f, 1f, 100f));
        // It takes the level ground's name, so the verdict meets steep ground and not merely a
        // tilted box.
        Box("bank", new Vector3(25f, 0f, 80f), new Vector3(10f, 1f, 10f), tilt: 60f).Name = LevelGround.MainName;
        GameObject planter = new("17006");
        planter.Transform.Position = new Vector3(75f, 0f, 25f);
        // The ray hits this child, while the piece's id is the name of its parent. Keeping the
        // world position leaves the box where it was made.
        Box("model", new Vector3(75f, 0.25f, 25f), new Vector3(2f, 0.5f, 2f)).Transform.SetParent(planter.Transform, true);
        // Spans x = 19.5 to 20.5 and floats from y = 0.75 to 1.75, so a ray beside it still
        // reaches the ground.
        Box("crate", new Vector3(20f, 1.25f, 10f), new Vector3(1f, 1f, 1f));

        var terrain = new GameObject("terrain").AddComponent<Engine.Terrain>();
        var data = new TerrainData { Size = new Vector3(100f, 10f, 100f), AlphamapResolution = 2 };
        data.TerrainLayers = [.. Enumerable.Range(0, 8).Select(_ => new TerrainLayer())];
        var weights = new float[2, 2, 8];
        // Indices run z, x, layer. With two cells across 100 units the border falls at x = 50:
        // column 0 is wholly layer 0, column 1 wholly layer 3.
        for (int y = 0; y < 2; y++) weights[y, 0, 0] = weights[y, 1, 3] = 1f;
        data.SetAlphamaps(0, 0, weights);
        terrain.TerrainData = data;
        (Ground.terrain, Ground.data) = (terrain, data);

        Add(Seed, new BarricadeStats { health = 20 });
        Add(Linked, new BarricadeStats { health = 20, linked = true });
        eve.GetComponent<Inventory>()!.resize(5, 5, 100000);
        // Ground at y = 0 counts as wet when the sea is at 0, so the sea has to lie lower for the
        // other verdicts to show.
        Ocean.level = -1f;
        world.Host.Step();
    }

    public void Dispose()
    {
        (Ground.terrain, Ground.data) = (null, null);
        Ocean.level = 0f;
        // Only the two ids added here are taken out; other entries in the shared database stay.
        ItemsLoader.database.Remove(Seed);
        ItemsLoader.database.Remove(Linked);
        world.Dispose();
    }

    private static GameObject Box(string name, Vector3 centre, Vector3 size, float tilt = 0f)
    {
        var box = new GameObject(name) { Layer = Layers.NameToLayer("Ground") };
        box.Transform.SetPositionAndRotation(centre, Quaternions.Euler(tilt, 0f, 0f));
        box.AddComponent<BoxCollider>().Size = size;
        return box;
    }

    private static void Add(int id, BarricadeStats stats) =>
        ItemsLoader.database[id] = new ItemData { id = id, itemStats = new ItemStats { itemType = EItemType.seed }, useableStats = stats, worldmodel = GameObject.CreateTemplate(id.ToString(CultureInfo.InvariantCulture)) };

    private static string Down(float x, float z, bool linked = false)
    {
        // Starts at y = 20 and reaches down to -20. A miss fails here instead of passing an empty
        // hit to the verdict.
        Assert.True(Physics.Raycast(new Vector3(x, 20f, z), -Vector3.UnitY, out RaycastHit hit, 40f, RayMasks.PLACEABLE));
        return Plant.Verdict(hit, hit.Point, linked);
    }

    /// <summary>
    /// The crate's side is at x = 20.5: a crop 0.4 from it has no space, one 1.4 from it has. The
    /// two bank rows share one point, so linked alone moves the answer from the slope to the space.
    /// </summary>
    [Theory]
    [InlineData("grass", 30f, 20f, false, "")]
    [InlineData("dirt", 70f, 40f, false, Plant.InfertileSoil)]
    [InlineData("a planter on the dirt", 75f, 25f, false, "")]
    [InlineData("a steep bank", 25f, 80f, false, Plant.TooSteep)]
    [InlineData("a steep bank, linked: past the slope, the bank itself fills the space above", 25f, 80f, true, Plant.NoSpace)]
    [InlineData("beside a crate", 20.9f, 10f, false, Plant.NoSpace)]
    [InlineData("clear of the crate", 21.9f, 10f, false, "")]
    public void Where_a_crop_may_go(string where, float x, float z, bool linked, string reason) =>
        Assert.True(Down(x, z, linked) == reason, where + ": " + Down(x, z, linked));

    [Fact]
    public void Ground_at_sea_level_is_not_waterproof()
    {
        // Exactly level with the ground, which pins down that equal heights already count as under
        // water.
        Ocean.level = 0f;
        Assert.Equal(Plant.NotWaterproof, Down(25f, 25f));
    }

    /// <summary>
    /// The state is the planting time the device claims, and unlike a barricade's request this one
    /// carries no owner or clan.
    /// </summary>
    private void Ask(Vector3 at, string state) =>
        eve.LocalView!.Receive(FakeNetworkManager.Relay(new RpcPacket(RpcTarget.TARGET, Eve, (byte)eve.LocalView.ViewID,
            RpcMethodCache.GetMethodId(typeof(Plant), nameof(Plant.askBuild)), [0, 0, at, new Vector3(0f, 30f, 0f), state]), Eve));

    [Fact]
    public void The_host_plants_an_ownerless_crop_stamped_with_its_own_clock_and_refuses_barren_or_far_ground()
    {
        Inventory bag = eve.GetComponent<Inventory>()!;
        bag.setItem(0, 0, new ClientItem(Seed, 3, ""));
        eve.GameObject.AddComponent<Plant>();

        Ask(new Vector3(70f, 0f, 40f), "0"); // dirt, and far
        Ask(new Vector3(27f, 0f, 27f), "0"); // the device claims it was planted at the dawn of time
        Ask(new Vector3(24f, 0f, 60f), "0"); // 35 m away

        // Searching the whole grid of regions shows that neither refused request left a crop
        // anywhere.
        ServerBarricade crop = Assert.Single(SpawnBarricades.regions.Cast<BarricadesRegion>().SelectMany(r => r.barricades));
        Assert.Equal((Seed, "", ""), (crop.id, crop.owner, crop.friendHash));
        // The two seconds allow the clock to tick between planting and this check.
        Assert.InRange(int.Parse(crop.state, CultureInfo.InvariantCulture), Epoch.getSeconds() - 2, Epoch.getSeconds());
        // Three seeds less the one planted; the two refusals cost nothing.
        Assert.Equal(2, bag.getItem(0, 0).amount);
    }

    /// <summary>A standing body as the host sees a remote player: a capsule on the other players' layer, on a child of the avatar.</summary>
    private static void Body(Player avatar)
    {
        var body = new GameObject("body") { Layer = Player.EnemyLayer };
        body.Transform.SetParent(avatar.Transform, false);
        var capsule = body.AddComponent<CapsuleCollider>();
        // Half the height up, so the capsule stands with its feet at the avatar's position.
        capsule.Center = new Vector3(0f, 1f, 0f);
        capsule.Height = 2f;
        capsule.Radius = 0.3f;
    }

    [Theory]
    [InlineData("at the planter's own feet", false, true)]
    [InlineData("at the feet of another player standing there", true, false)]
    public void The_planters_own_body_takes_no_space_but_anyone_elses_does(string where, bool maxStandsThere, bool planted)
    {
        Body(eve);
        Vector3 at = eve.Transform.Position + new Vector3(0.8f, 0f, 0f);
        if (maxStandsThere)
        {
            world.Roster.Join(Max, RosterWorld.JoinData("Max", "3000"));
            Player max = world.Roster.Users.Single(u => u.id == "3000").model!;
            // Max's axis is 0.3 from the crop and his radius is 0.3, so his body just reaches it.
            // Both bodies share one layer, so the host has to tell them apart by avatar.
            max.Transform.Position = at + new Vector3(0.3f, 0f, 0f);
            Body(max);
        }
        // The bodies were just made or moved, and the space check must find them where they now
        // stand.
        world.Host.Step();
        // Two seeds, so that one is left after planting and two after a refusal.
        eve.GetComponent<Inventory>()!.setItem(0, 0, new ClientItem(Seed, 2, ""));
        eve.GameObject.AddComponent<Plant>();

        Ask(at, "0");

        int crops = SpawnBarricades.regions.Cast<BarricadesRegion>().Sum(r => r.barricades.Count);
        Assert.True(crops == (planted ? 1 : 0), where + ": " + crops + " crops");
        Assert.Equal(planted ? 1 : 2, eve.GetComponent<Inventory>()!.getItem(0, 0).amount);
    }
}
