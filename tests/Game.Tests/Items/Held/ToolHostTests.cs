/*
 * Tests how the host answers requests about used items, with Ann as the sender and the host's own
 * avatar as a possible victim. Nearly every test puts an item in Ann's first cell and in her hand
 * through Hold, sends a request through Ask, and then reads the bag, the life, the vehicle or the
 * recorded messages. Ask speaks as Ann's connection, so tests of a forged sender call
 * world.Receive themselves. Vehicles, the chop rule, the pvp setting and the sea level are static,
 * and Dispose resets them after each test.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Avatar;
using Corvanth.Game.Tests.Body;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Items.Held;

/// <summary>
/// The host's handlers of the used items on the copy it keeps on Ann's avatar: Ann (connection 2)
/// takes an item in hand through the checked equip, then her requests arrive as the relay delivers
/// them; forged, dead and empty-handed requests change nothing.
/// </summary>
public sealed class ToolHostTests : IDisposable
{
    private const int Bread = 14000, Nuts = 14003, Pills = 13006, Bandage = 13002;
    private const int GasCan = 20000, Canteen = 26000, Jack = 21000, Chainsaw = 21001, Torch = 21002, Torchlight = 8001, Grenade = 23007;
    private readonly AvatarWorld world;
    private readonly LogCapture log = new();

    public ToolHostTests()
    {
        world = new AvatarWorld();
        BodyItems.Load();
        ServerSetting.pvp = true;
        world.Mine.Transform.Position = Vector3.Zero;
        // Ann stands 2 m from the host's avatar at the origin. Reach is counted from her, so a car
        // at x = 5 is 3 m away from her.
        world.Ann.Transform.Position = new Vector3(2f, 0f, 0f);
    }

    public void Dispose()
    {
        SpawnVehicles.vehiclesDic.Clear();
        SpawnAnimals.records.Clear();
        SpawnResources.chopRule = null;
        ServerSetting.pvp = true;
        Ocean.level = 0f;
        world.Dispose();
        log.Dispose();
    }

    private Inventory AnnBag => world.Ann.inventoryLocal!;
    private Life AnnLife => world.Ann.lifeLocal!;

    /// <summary>Ann takes the item from her first cell, as her device announces it.</summary>
    private void Hold(int id, int amount = 1, string? state = null)
    {
        // The item has to lie in the cell before the equip request, because the host checks the
        // request against the bag. Without a given state the item's default state is used.
        AnnBag.setItem(0, 0, new ClientItem(id, amount, state ?? ItemState.getState(id)));
        world.Receive<Equipment>(world.Ann, nameof(Equipment.equipServer), AvatarWorld.AnnConnection, 0, 0, id);
    }

    private void Ask<T>(string method, params object[] args) => world.Receive<T>(world.Ann, method, AvatarWorld.AnnConnection, args);

    /// <summary>
    /// Links the vehicle and its data both ways and files the data under the handle, the number by
    /// which fuel and repair requests name the vehicle.
    /// </summary>
    private Vehicle Car(int handle, Vector3 at, int fuel = 100)
    {
        var car = new GameObject("car") { Tag = "Vehicle" }.AddComponent<Vehicle>();
        car.d = new VehicleData { h = handle, spawned = car };
        car.fuel = fuel;
        car.Transform.Position = at;
        SpawnVehicles.vehiclesDic[handle] = car.d;
        return car;
    }

    // ---- Consumables --------------------------------------------------------------------------

    [Fact]
    public void Eating_feeds_once_per_item_and_a_repeat_without_the_item_feeds_nothing()
    {
        // Two breads at 35 each: the first request leaves one bread and a buffer of 35, the second
        // empties the cell (id -1) and brings the buffer to 70.
        Hold(Bread, amount: 2);
        Ask<Consumeable>(nameof(Consumeable.askConsume));
        Assert.Equal(35, AnnLife.bufferEat);
        Assert.Equal(1, AnnBag.getItem(0, 0).amount);
        Ask<Consumeable>(nameof(Consumeable.askConsume));
        Assert.Equal(70, AnnLife.bufferEat);
        Assert.Equal(-1, AnnBag.getItem(0, 0).id);
        // The host still has bread in her hand on record, but her grid holds none.
        Ask<Consumeable>(nameof(Consumeable.askConsume));
        Assert.Equal(70, AnnLife.bufferEat);
        // Connection 2 is Ann's, so this shows that she is told her first cell is now empty.
        Assert.Contains(world.Sent(), s => s.StartsWith("TARGET:2 tellItemSlot(0,0,-1", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("forged sender")]
    [InlineData("dead holder")]
    [InlineData("empty hands")]
    [InlineData("not a consumable")]
    public void An_askConsume_the_host_must_refuse_changes_nothing(string why)
    {
        // Starts from a request that would succeed; each case below then spoils one thing about
        // it.
        Hold(Bread);
        int sender = AvatarWorld.AnnConnection;
        switch (why)
        {
            case "forged sender": sender = 3; break;
            case "dead holder": AnnLife.dead = true; break;
            // Equipping -1 at cell -1, -1 empties the hand but leaves the bread in the bag, so the
            // refusal cannot come from a missing item.
            case "empty hands": world.Receive<Equipment>(world.Ann, nameof(Equipment.equipServer), AvatarWorld.AnnConnection, -1, -1, -1); break;
            case "not a consumable": Hold(Torchlight); break;
        }
        world.Receive<Consumeable>(world.Ann, nameof(Consumeable.askConsume), sender);
        Assert.Equal(0, AnnLife.bufferEat);
        // In the excepted case Hold has put the torchlight over the bread in the same cell, so
        // there is no bread left to look for.
        if (why != "not a consumable") Assert.Equal(Bread, AnnBag.getItem(0, 0).id);
    }

    [Theory]
    [InlineData(Nuts, 20, 100)]     // negative sickness cures that much
    [InlineData(Pills, 0, 40)]      // positive sickness makes ill
    [InlineData(Bandage, 0, 100)]   // neither
    public void Sickness_is_cured_or_caused_by_its_sign(int item, int cured, int sicknessAfter)
    {
        // A lower value means more ill. The pills take 60 at once, leaving 40, while the cure of
        // the nuts goes into a buffer of 20 and the value itself still reads 100 right after
        // eating.
        AnnLife.sickness = 100;
        Hold(item);
        Ask<Consumeable>(nameof(Consumeable.askConsume));
        Assert.Equal(cured, AnnLife.bufferSick);
        Assert.Equal(sicknessAfter, AnnLife.sickness);
    }

    [Fact]
    public void Treatment_heals_stops_bleeding_and_sets_bones()
    {
        AnnLife.bleeding = AnnLife.bones = true;
        Hold(Bandage);
        Ask<Consumeable>(nameof(Consumeable.askConsume));
        Assert.False(AnnLife.bleeding);
        Assert.False(AnnLife.bones);
        // Bleeding and broken bones end at once, but the healing is put into a buffer, so the test
        // reads that and not the health.
        Assert.Equal(50, AnnLife.bufferHealth);
    }

    // ---- Throwables ---------------------------------------------------------------------------

    [Fact]
    public void A_throw_spends_the_grenade_and_the_host_makes_it_here_and_for_the_others()
    {
        // Builds the branch of the level in which thrown objects are kept: the spawner sits on
        // "projectiles", and what it makes is found under the child "models".
        var level = new GameObject("game");
        var projectiles = new GameObject("projectiles");
        projectiles.Transform.SetParent(level.Transform, false);
        MyView view = projectiles.AddComponent<MyView>();
        view.ViewID = 207;
        projectiles.AddComponent<SpawnProjectiles>();
        Level.root = level;
        try
        {
            Hold(Grenade, amount: 2);
            Ask<Throw>(nameof(Throw.askThrow), new Vector3(2f, 1.5f, 0f), new Vector3(0f, 0f, 9000f));
            Assert.Equal(1, AnnBag.getItem(0, 0).amount);
            // Sent calls are recorded with a numeric method id, so the name is turned into that id
            // before the search.
            ushort create = RpcMethodCache.GetMethodId(typeof(SpawnProjectiles), nameof(SpawnProjectiles.createProjectile));
            Assert.Contains(world.Roster.Network.Sent, p => p.target == RpcTarget.Others && p.method == create);
            Transform thrown = projectiles.Transform.Find("models")!.GetChild(0);
            Assert.Equal("projectile", thrown.GameObject.Name);
            Assert.NotNull(thrown.GameObject.GetComponent<Tarnvel.Grenade>());

            // From far off, with a push that is no number, or without another grenade: nothing more.
            Ask<Throw>(nameof(Throw.askThrow), new Vector3(40f, 1.5f, 0f), Vector3.UnitZ);
            Ask<Throw>(nameof(Throw.askThrow), new Vector3(2f, 1.5f, 0f), new Vector3(float.NaN, 0f, 0f));
            // A start at x = 40 is 38 m from Ann. Neither that request nor the one with the
            // invalid push may cost her a grenade.
            Assert.Equal(1, AnnBag.getItem(0, 0).amount);
            // This throw spends the last grenade and the next one finds the cell empty, so
            // together with the first throw two objects exist.
            Ask<Throw>(nameof(Throw.askThrow), new Vector3(2f, 1.5f, 0f), Vector3.UnitZ);
            Ask<Throw>(nameof(Throw.askThrow), new Vector3(2f, 1.5f, 0f), Vector3.UnitZ);
            Assert.Equal(-1, AnnBag.getItem(0, 0).id);
            Assert.Equal(2, projectiles.Transform.Find("models")!.ChildCount);
        }
        finally
        {
            // The level root is static, so it is cleared here even when an assertion above has
            // failed.
            Level.root = null;
            EngineObject.DestroyImmediate(level);
        }
    }

    // ---- Flashlight ---------------------------------------------------------------------------

    [Theory]
    [InlineData("", "b")]
    [InlineData("b", "d")]
    [InlineData("d", "b")]
    [InlineData("x", "b")]
    public void Toggling_the_flashlight_flips_its_state_and_tells_the_holder(string before, string after)
    {
        // Among the tested states only "b" turns into "d"; the others, the unknown "x" included,
        // turn into "b".
        Hold(Torchlight, state: before);
        Ask<Flashlight>(nameof(Flashlight.toggleFlashlight), 0, 0);
        Assert.Equal(after, AnnBag.getItem(0, 0).state);
        List<string> sent = world.Sent();
        // Messages are listed in the order they were sent, so comparing positions proves the
        // order. A missing sync message gives -1, which is below any valid slot position and fails
        // the test too.
        int slot = sent.FindIndex(s => s.StartsWith("TARGET:2 tellItemSlot(0,0," + Torchlight, StringComparison.Ordinal));
        Assert.True(slot >= 0, string.Join("\n", sent));
        Assert.True(sent.FindLastIndex(s => s.StartsWith("TARGET:2 ?", StringComparison.Ordinal)) > slot, "the holder is told to sync after the slot");
    }

    [Fact]
    public void A_toggle_of_a_cell_that_does_not_hold_the_torch_in_hand_changes_nothing()
    {
        Hold(Torchlight, state: "d");
        AnnBag.setItem(1, 0, new ClientItem(Torchlight, 1, "d"));
        Ask<Flashlight>(nameof(Flashlight.toggleFlashlight), 5, 9);   // outside the grid
        Ask<Flashlight>(nameof(Flashlight.toggleFlashlight), 2, 0);   // an empty cell
        // The cell is the right one here and only the sender, connection 3, is wrong.
        world.Receive<Flashlight>(world.Ann, nameof(Flashlight.toggleFlashlight), 3, 0, 0);
        Assert.Equal("d", AnnBag.getItem(0, 0).state);
    }

    // ---- Gas can, water container, jack ------------------------------------------------------

    [Theory]
    [InlineData("f", 100, 150, "e")]    // fills 50
    [InlineData("f", 180, 200, "e")]    // never beyond the tank, and the can is empty even so
    [InlineData("e", 100, 50, "f")]     // siphons 50
    [InlineData("e", 49, 49, "e")]      // not enough to siphon
    public void The_gas_can_fills_or_siphons_a_vehicle_in_reach(string can, int fuel, int fuelAfter, string canAfter)
    {
        // A can moves 50 units. From 180 that would make 230, but the tank stops at 200 and the
        // remaining 30 are lost. Siphoning needs the full 50 in the tank, so 49 is left untouched.
        Vehicle car = Car(5, new Vector3(5f, 0f, 0f), fuel);
        Hold(GasCan, state: can);
        Ask<Gas>(nameof(Gas.useVehicle), 5, 0, 0);
        Assert.Equal(fuelAfter, car.fuel);
        Assert.Equal(canAfter, AnnBag.getItem(0, 0).state);
    }

    [Theory]
    [InlineData("far vehicle")]
    [InlineData("unknown vehicle")]
    [InlineData("forged sender")]
    [InlineData("other cell")]
    public void A_gas_can_request_the_host_must_refuse_changes_nothing(string why)
    {
        // Each case spoils one value of a request that would otherwise pass: a car 58 m from Ann,
        // a handle nobody filed, connection 3 as the sender, or the empty cell 1, 0 beside the
        // can.
        Vehicle car = Car(5, new Vector3(why == "far vehicle" ? 60f : 5f, 0f, 0f));
        Hold(GasCan, state: "f");
        int sender = why == "forged sender" ? 3 : AvatarWorld.AnnConnection;
        int handle = why == "unknown vehicle" ? 99 : 5;
        int x = why == "other cell" ? 1 : 0;
        world.Receive<Gas>(world.Ann, nameof(Gas.useVehicle), sender, handle, x, 0);
        Assert.Equal(100, car.fuel);
        Assert.Equal("f", AnnBag.getItem(0, 0).state);
    }

    [Fact]
    public void An_empty_can_is_filled_only_beside_a_pump()
    {
        Hold(GasCan, state: "e");
        Ask<Gas>(nameof(Gas.useTank), 0, 0);
        Assert.Equal("e", AnnBag.getItem(0, 0).state);
        // The same request that failed a moment ago succeeds once a pump stands 2 m from Ann, so
        // the pump alone makes the difference.
        var pump = GameObject.CreatePrimitive(PrimitiveType.Cube);
        pump.Name = "gaspump_body";
        pump.Layer = Layers.NameToLayer("Prop");
        pump.Transform.Position = new Vector3(4f, 0f, 0f);
        Ask<Gas>(nameof(Gas.useTank), 0, 0);
        Assert.Equal("f", AnnBag.getItem(0, 0).state);
    }

    [Fact]
    public void A_full_container_is_drunk_and_an_empty_one_refilled_only_by_water()
    {
        // The steps build on each other: the canteen has to be drunk empty before a refill can be
        // tried, first out of reach of water and then in it.
        Hold(Canteen, state: "f");
        Ask<Refillable>(nameof(Refillable.useRefill), 0, 0);   // full: nothing to refill
        Assert.Equal("f", AnnBag.getItem(0, 0).state);
        Ask<Refillable>(nameof(Refillable.useSelf), 0, 0);
        Assert.Equal(30, AnnLife.bufferDrink);
        Assert.Equal("e", AnnBag.getItem(0, 0).state);
        Ask<Refillable>(nameof(Refillable.useSelf), 0, 0);     // empty: nothing to drink
        Assert.Equal(30, AnnLife.bufferDrink);

        // Standing 20 m above the sea: no water within reach.
        Ocean.level = -20f;
        Ask<Refillable>(nameof(Refillable.useRefill), 0, 0);
        Assert.Equal("e", AnnBag.getItem(0, 0).state);
        // Ann stands at height 0, so a sea level of 1 puts her below the surface.
        Ocean.level = 1f;
        Ask<Refillable>(nameof(Refillable.useRefill), 0, 0);
        Assert.Equal("f", AnnBag.getItem(0, 0).state);
    }

    [Theory]
    [InlineData(0, false, 0f, true)]
    [InlineData(3, false, 0f, false)]    // moving
    [InlineData(0, true, 0f, false)]     // somebody seated
    [InlineData(0, false, 40f, false)]   // out of reach
    public void The_jack_pushes_only_a_standing_empty_vehicle_in_reach(int speed, bool seated, float far, bool pushed)
    {
        // The car is 2 m from Ann, or 42 m in the case that is out of reach.
        Vehicle car = Car(5, new Vector3(4f + far, 0f, 0f));
        Rigidbody body = car.GameObject.AddComponent<Rigidbody>();
        body.Mass = 1f;
        MyView view = car.GameObject.AddComponent<MyView>();
        view.ViewID = 230;
        // The jack's request names the vehicle by its view id, 230, and not by the handle 5, so
        // the view has to be registered. The finally block takes it out again, because this table
        // is static.
        MyNetwork.allNeutronViews[230] = view;
        car.lastSpeed = speed;
        // A single empty seat is a null entry, so the vehicle has a seat in both cases and only
        // its passenger differs.
        car.passengers = seated ? [new Passenger(7)] : [null];
        try
        {
            Hold(Jack);
            // The type is written with its namespace because a plain Jack inside nameof would mean
            // the item id constant of this class.
            Ask<Tarnvel.Jack>(nameof(Tarnvel.Jack.useVehicle), 230);
            Assert.Equal(pushed, body.Velocity.Y > 10f);
            Assert.Equal(Jack, AnnBag.getItem(0, 0).id);   // the jack is not spent
            Ask<Tarnvel.Jack>(nameof(Tarnvel.Jack.useVehicle), 12345);   // no such view: nothing, no error
        }
        finally
        {
            MyNetwork.allNeutronViews.Remove(230);
        }
    }

    // ---- Chainsaw and torch -------------------------------------------------------------------

    [Theory]
    [InlineData(Chainsaw, 2.5f, true)]
    [InlineData(Chainsaw, 3.5f, false)]
    [InlineData(Torch, 9.5f, true)]
    [InlineData(Torch, 10.5f, false)]
    public void The_torch_burns_players_up_to_ten_metres_the_saw_only_closer_than_three(int tool, float apart, bool hurts)
    {
        // The host's avatar is at the origin, so Ann's x is the distance between the two. The
        // cases lie half a metre to either side of each limit, 3 m for the saw and 10 m for the
        // torch.
        world.Ann.Transform.Position = new Vector3(apart, 0f, 0f);
        Hold(tool);
        // Both tools take the request name from PoweredTool; the type argument decides which
        // component on Ann's avatar receives it.
        if (tool == Chainsaw) Ask<Tarnvel.Chainsaw>(nameof(PoweredTool.swingPlayer), RosterWorld.HostId, 4);
        else Ask<Repair>(nameof(PoweredTool.swingPlayer), RosterWorld.HostId, 4);
        Assert.Equal(hurts, world.Mine.lifeLocal!.health < 100);
    }

    [Fact]
    public void The_death_messages_name_chopping_and_burning()
    {
        // With 5 health left a single burn kills, and only a death writes the message. Its text
        // shows that the 4 sent below stands for the head, and it also names the tool and the
        // attacker.
        world.Mine.lifeLocal!.health = 5;
        Hold(Torch);
        Ask<Repair>(nameof(PoweredTool.swingPlayer), RosterWorld.HostId, 4);
        Assert.Equal("You were burned in the head with the repair torch by Ann!", world.Mine.lifeLocal.death);
    }

    [Fact]
    public void The_torch_mends_a_vehicle_by_one_up_to_its_most_and_not_once_exploded_whatever_pvp_is()
    {
        // Mending harms nobody, so it has to work with pvp switched off.
        ServerSetting.pvp = false;
        Vehicle car = Car(5, new Vector3(4f, 0f, 0f));
        car.maxHealth = 100;
        car.health = 98;
        Hold(Torch);
        // Each swing adds one: 98 becomes 99, then 100, and the last two swings change nothing
        // because the maximum is reached.
        for (int i = 0; i < 4; i++) Ask<Repair>(nameof(Repair.swingVehicle), 5);
        Assert.Equal(100, car.health);
        car.health = 50;
        // At 50 there is plenty of room to mend, so it is the explosion that stops the swing here.
        car.exploded = true;
        Ask<Repair>(nameof(Repair.swingVehicle), 5);
        Assert.Equal(50, car.health);
    }

    [Fact]
    public void Each_saw_step_on_a_tree_in_reach_chops_three_and_a_rock_nothing()
    {
        var chops = new List<(int Index, int Amount)>();
        // Records each chop as an index and an amount, so no real tree has to lose health.
        SpawnResources.chopRule = (index, amount, _) => chops.Add((index, amount));
        var level = new GameObject("game");
        var resources = new GameObject("resources");
        resources.Transform.SetParent(level.Transform, false);
        Level.root = level;
        try
        {
            // The number in the node's name is the index a request gives, and the name of its
            // child tells a tree from a rock. Both nodes stand 2 m from Ann, so distance plays no
            // part in the result.
            foreach ((int index, string kind) in new[] { (3, "tree_oak"), (4, "rock_big") })
            {
                var node = new GameObject("resource_" + index);
                node.Transform.SetParent(resources.Transform, false);
                node.Transform.Position = new Vector3(4f, 0f, 0f);
                new GameObject(kind).Transform.SetParent(node.Transform, false);
            }
            Hold(Chainsaw);
            Ask<Tarnvel.Chainsaw>(nameof(Tarnvel.Chainsaw.swingResource), 3);
            Ask<Tarnvel.Chainsaw>(nameof(Tarnvel.Chainsaw.swingResource), 3);
            Ask<Tarnvel.Chainsaw>(nameof(Tarnvel.Chainsaw.swingResource), 4);
            // Two swings at node 3 give two entries of amount 3, and the swing at the rock, node
            // 4, leaves none.
            Assert.Equal([(3, 3), (3, 3)], chops);
        }
        finally
        {
            Level.root = null;
            EngineObject.DestroyImmediate(level);
        }
    }
}
