/*
 * Checks which swing requests the host accepts and how much each one hurts players, creatures,
 * barricades, structures, vehicles and resources. The constructor sets the players two metres
 * apart and equips the axe; a test then changes one condition, sends requests through Swing and
 * looks at health, experience or the calls a hook recorded. Swing lets a second pass before each
 * request, so the host's limit on swing rate does not interfere, and the test of that limit sends
 * its requests directly. Registries, hooks and the pvp setting are static, and Dispose puts them
 * back for the next test.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Avatar;
using Corvanth.Game.Tests.Body;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Items.Held;

/// <summary>
/// The host's swing handlers on the copy it keeps on Ann's avatar: Ann (connection 2) takes an item in
/// hand through the checked equip, then her swing requests arrive as the relay delivers them.
/// </summary>
public sealed class MeleeHostTests : IDisposable
{
    private const int Axe = 8000, Pickaxe = 8005, Shovel = 8007, Bat = 8003;
    private readonly AvatarWorld world;
    private readonly LogCapture log = new();

    public MeleeHostTests()
    {
        world = new AvatarWorld();
        BodyItems.Load();
        ServerSetting.pvp = true;
        Place(world.Mine, Vector3.Zero);
        Place(world.Ann, new Vector3(2f, 0f, 0f));
        // This comes last because the equip needs the loaded items, and the avatar has no Melee to
        // receive a swing until a melee item is in hand.
        Hold(Axe);
    }

    public void Dispose()
    {
        SpawnAnimals.records.Clear();
        SpawnVehicles.vehiclesDic.Clear();
        // One test adds a barricade to this static grid, so a new grid keeps it from being hit in
        // later tests.
        SpawnBarricades.regions = SpawnBarricades.NewGrid();
        SpawnBarricades.damaged = null;
        SpawnStructures.damaged = null;
        SpawnResources.chopRule = null;
        ServerSetting.pvp = true;
        world.Dispose();
        log.Dispose();
    }

    private static void Place(Player avatar, Vector3 at) => avatar.Transform.Position = at;

    /// <summary>Ann takes the item from her first cell, as her device announces it.</summary>
    private void Hold(int id)
    {
        world.Ann.inventoryLocal!.setItem(0, 0, new ClientItem(id, 1, ItemState.getState(id)));
        world.Receive<Equipment>(world.Ann, nameof(Equipment.equipServer), AvatarWorld.AnnConnection, 0, 0, id);
    }

    private void Swing(string method, params object[] args) => Swing(AvatarWorld.AnnConnection, method, args);

    /// <summary>A swing request, a swing's time after the last one (the host keeps each player's clock of swings).</summary>
    private void Swing(int sender, string method, params object[] args)
    {
        // The axe's swing time is checked elsewhere to be at most one second, so this wait is
        // enough for the next swing.
        world.Seconds(1.0);
        world.Receive<Melee>(world.Ann, method, sender, args);
    }

    private int HostHealth => world.Mine.lifeLocal!.health;

    /// <summary>
    /// The fraction is cut off after the factors are multiplied: 40 x 0.6 x 0.95 x 0.85 = 19.38
    /// costs 19. Strength multiplies in the same way, 42 x 1.5 = 63.
    /// </summary>
    [Theory]
    [InlineData(4, false, -1, -1, 42)]      // 1.05 x 40
    [InlineData(4, true, -1, -1, 63)]       // a strong swing: x 1.5
    [InlineData(5, false, 4003, 3000, 19)]  // 0.6 x 40, the shirt's 0.95 and the vest's 0.85 both on the chest
    [InlineData(0, false, 4003, 3000, 4)]   // a shin: neither the shirt nor the vest
    [InlineData(9, false, -1, -1, 40)]      // an unknown limb: factor 1, no armour
    public void A_swing_at_the_host_within_three_metres_hurts_by_limb_armour_and_strength(int limb, bool strong, int shirt, int vest, int expected)
    {
        Clothes worn = world.Mine.clothesLocal!;
        (worn.shirt, worn.vest) = (shirt, vest);
        Swing(nameof(Melee.swingPlayer), RosterWorld.HostId, limb, strong);
        Assert.Equal(100 - expected, HostHealth);
    }

    [Fact]
    public void A_thousand_swings_at_once_strike_as_often_as_the_axe_swings_and_a_second_of_bunching_allow()
    {
        float swing = world.Ann.GetComponent<Melee>()!.SwingTime();
        Assert.InRange(swing, 0.3f, 1f);
        // This pause is longer than the longest swing time allowed above, so no earlier swing
        // counts against the burst.
        world.Seconds(2.0);
        // These requests skip the Swing helper, whose one-second wait would space them out and let
        // them all pass.
        for (int i = 0; i < 1000; i++) world.Receive<Melee>(world.Ann, nameof(Melee.swingPlayer), AvatarWorld.AnnConnection, RosterWorld.HostId, 0, false);
        // One strike passes at once, plus as many whole swings as fit into the bunching allowance.
        // With one second of bunching, a swing of 0.3 s gives 1 + 3 = 4 and a swing of 1 s gives
        // 2.
        int strikes = (int)(1f + PeerClocks.BunchedSeconds / swing);
        // Each strike on the bare shin costs 4, so even four strikes take only 16. The host
        // survives, and the health lost gives the number of strikes.
        Assert.Equal(100 - 4 * strikes, HostHealth);
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Refused a swing by Ann: faster", StringComparison.Ordinal));
    }

    [Fact]
    public void The_death_message_names_the_limb_the_weapon_and_the_holder()
    {
        // A plain head blow costs 42, more than the 30 left, so one swing kills.
        world.Mine.lifeLocal!.health = 30;
        Swing(nameof(Melee.swingPlayer), RosterWorld.HostId, 4, false);
        Assert.True(world.Mine.lifeLocal.dead);
        Assert.Equal("You were chopped in the head with the Fire Axe by Ann!", world.Mine.lifeLocal.death);
    }

    [Theory]
    [InlineData("from afar")]
    [InlineData("forged sender")]
    [InlineData("pvp off")]
    [InlineData("dead holder")]
    [InlineData("same clan")]
    [InlineData("empty hands")]
    [InlineData("no melee item")]
    public void A_swing_the_host_must_refuse_changes_nothing(string why)
    {
        int sender = AvatarWorld.AnnConnection;
        switch (why)
        {
            // Exactly three metres is already too far, while the two metres set up by the
            // constructor are within reach.
            case "from afar": Place(world.Ann, new Vector3(3f, 0f, 0f)); break;
            // The avatar belongs to connection 2, so connection 3 must not be able to swing for
            // it.
            case "forged sender": sender = 3; break;
            case "pvp off": ServerSetting.pvp = false; break;
            case "dead holder": world.Ann.lifeLocal!.dead = true; break;
            case "same clan": world.Ann.owner!.friend = world.Mine.owner!.friend = "clan7"; break;
            // An equip request with -1 for the cell and the id empties the hands.
            case "empty hands": world.Receive<Equipment>(world.Ann, nameof(Equipment.equipServer), AvatarWorld.AnnConnection, -1, -1, -1); break;
            case "no melee item": Hold(13000); break;
        }
        // Once her hands hold no melee item, no behaviour on Ann's avatar answers a swing at all.
        Swing(sender, nameof(Melee.swingPlayer), RosterWorld.HostId, 4, true);
        // The swing asked for is a strong one to the head, worth 63 to a bare host, so an accepted
        // request could not go unnoticed.
        Assert.Equal(100, HostHealth);
        if (why == "forged sender") Assert.Contains(log.Entries, e => e.Message.StartsWith("Dropped Melee.swingPlayer from connection 3", StringComparison.Ordinal));
    }

    [Fact]
    public void A_creature_is_hit_only_within_the_tools_reach_and_its_kill_teaches_the_holder()
    {
        var creature = new GameObject("deer").AddComponent<AI>();
        creature.xp = 5;
        // Swings name a creature by number only, so the host can find it just through this
        // registry.
        SpawnAnimals.records[77] = new SpawnedAI { h = 77, ai = creature };
        creature.Transform.Position = new Vector3(50f, 0f, 0f);
        Swing(nameof(Melee.swingAnimal), 77, 4, false);
        Assert.Equal(100, creature.health);

        // The creature is now 2 m from the holder at x = 2; the swing before this was made from 48
        // m.
        creature.Transform.Position = new Vector3(4f, 0f, 0f);
        Swing(nameof(Melee.swingAnimal), 77, 5, false);
        Assert.Equal(100 - 24, creature.health);   // 0.6 x 40
        int before = world.Ann.GetComponent<Skills>()!.experience;
        // The first hit left 76, and this one blow has to take all of it. The same blow costs a
        // bare player 63, so the player figures do not carry over to creatures.
        Swing(nameof(Melee.swingAnimal), 77, 4, true);
        Assert.True(creature.dead);
        // The kill is worth 5, give or take one; a second payment would fall outside the range.
        Assert.InRange(world.Ann.GetComponent<Skills>()!.experience - before, 4, 6);
        Swing(nameof(Melee.swingAnimal), 12345, 4, true);   // no such creature: nothing, no error
    }

    [Fact]
    public void Barricades_and_building_pieces_are_hit_within_five_metres_once_per_swing()
    {
        var hits = new List<string>();
        var barricade = new ServerBarricade(16000, 100, "", new Vector3(5f, 0f, 0f), Vector3.Zero, "", "");
        Point2 cell = NetworkRegions.getRegion(barricade.position);
        // A barricade is looked up through the region of its position, so it must be filed under
        // the cell that getRegion gives for it.
        SpawnBarricades.regions[cell.x, cell.y].barricades.Add(barricade);
        // The hooks write down each accepted hit with its amount, so the list shows the order of
        // the hits and that none counted twice.
        SpawnBarricades.damaged = (b, amount) => hits.Add("barricade " + b.id + " " + amount);
        SpawnStructures.damaged = (at, amount) => hits.Add("structure " + at.X + " " + amount);

        Swing(nameof(Melee.swingBarricade), new Vector3(5f, 0f, 0f), false);
        Swing(nameof(Melee.swingBarricade), new Vector3(5f, 0f, 0f), true);
        // The holder stands at x = 2, so this point is 4.5 m away and within reach. A plain swing
        // is worth 10 here and a strong one 15.
        Swing(nameof(Melee.swingStructure), new Vector3(6.5f, 0f, 0f), false);
        Swing(nameof(Melee.swingStructure), new Vector3(7.5f, 0f, 0f), false);   // 5.5 m from Ann
        // Four metres is within reach, so only the lack of a barricade at this point stops the
        // hit.
        Swing(nameof(Melee.swingBarricade), new Vector3(6f, 0f, 0f), false);     // nothing registered there
        Assert.Equal(["barricade 16000 10", "barricade 16000 15", "structure 6.5 10"], hits);
    }

    [Fact]
    public void A_vehicle_is_hit_within_reach_while_pvp_is_on()
    {
        var vehicle = new GameObject("car").AddComponent<Vehicle>();
        vehicle.health = vehicle.maxHealth = 100;
        SpawnVehicles.vehiclesDic[9] = new VehicleData { h = 9, spawned = vehicle };
        vehicle.Transform.Position = new Vector3(6f, 0f, 0f);
        Swing(nameof(Melee.swingVehicle), 9, false);
        Assert.Equal(100 - 8, vehicle.health);   // 40 x 0.2
        // The distance is still the 4 m that worked a moment ago, so the setting alone has to stop
        // this swing.
        ServerSetting.pvp = false;
        Swing(nameof(Melee.swingVehicle), 9, false);
        // Turned on again before the move, so that the next refusal can come only from the
        // distance.
        ServerSetting.pvp = true;
        vehicle.Transform.Position = new Vector3(50f, 0f, 0f);
        Swing(nameof(Melee.swingVehicle), 9, false);
        Assert.Equal(92, vehicle.health);
    }

    [Theory]
    [InlineData(Axe, "tree", true)]
    [InlineData(Axe, "rock", false)]
    [InlineData(Pickaxe, "rock", true)]
    [InlineData(Pickaxe, "tree", false)]
    [InlineData(Bat, "tree", false)]
    public void Trees_fall_to_axes_and_rocks_to_pickaxes(int tool, string kind, bool chopped)
    {
        var chops = new List<(int Index, int Amount, GameObject Killer)>();
        SpawnResources.chopRule = (index, amount, killer) => chops.Add((index, amount, killer));
        var root = new GameObject("game");
        Level.root = root;
        GameObject resources = new("resources");
        resources.Transform.SetParent(root.Transform, false);
        // The host finds a resource by its index under Level.root, and the name of its child tells
        // a tree from a rock. All four stand at the same place, 1.5 m from the holder, so only the
        // index decides which is hit.
        for (int i = 0; i < 4; i++)
        {
            GameObject resource = new("resource_" + i);
            resource.Transform.SetParent(resources.Transform, false);
            resource.Transform.Position = new Vector3(3.5f, 0f, 0f);
            new GameObject(kind + "_oak").Transform.SetParent(resource.Transform, false);
        }
        Hold(tool);
        try
        {
            // An accepted strong swing is reported once, with index 3, amount 15 and the holder's
            // avatar as the killer.
            Swing(nameof(Melee.swingResource), 3, true);
            Swing(nameof(Melee.swingResource), 8, true);   // no such resource
            Assert.Equal(chopped ? [(3, 15, world.Ann.GameObject)] : [], chops);
        }
        finally
        {
            // The static root is cleared before its objects are destroyed, even after a failed
            // check, so that it does not point at a destroyed tree.
            Level.root = null;
            EngineObject.DestroyImmediate(root);
        }
    }
}
