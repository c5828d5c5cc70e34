/*
 * Sends bed, door, lamp, campfire, generator and crop requests to the interaction hub and checks
 * the stored state strings, the components this peer shows and the messages sent out. Most tests
 * run as the host: they place an object, deliver a request from a connection or press the shown
 * component through trigger, then compare. The last two swap in a client world, where a press only
 * asks and the host's messages change what is shown. Players must join before the host acts for
 * them, and tests clear the message log when earlier traffic would disturb a count.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Items;
using Corvanth.Game.Tests.Net;
using Tarnvel;

namespace Corvanth.Game.Tests.Interaction;

/// <summary>The hub's beds, switches, doors and crops on the host: who may change what, the state strings, and what every peer is told.</summary>
public sealed class InteractionHubTests : IDisposable
{
    /// <summary>
    /// Connection numbers. Max never joins in these tests, so a request from him comes from a
    /// connection without a player.
    /// </summary>
    private const int Eve = 5, Max = 6;
    /// <summary>
    /// Not readonly, because the client tests dispose this host world and put a client world in its
    /// place; Dispose then cleans up whichever is current.
    /// </summary>
    private InteractWorld world = new(FakeNetworkManager.Host(players: 3));

    public void Dispose() => world.Dispose();

    private static Vector3 At(float dx, float dz = 0f) => InteractWorld.At(dx, dz);

    [Fact]
    public void A_second_bed_releases_the_first_a_taken_bed_refuses_others_and_its_owner_releases_it()
    {
        world.Join(Eve, "2000");
        ServerBarricade first = world.Place(InteractWorld.Bed, At(1f)), second = world.Place(InteractWorld.Bed, At(3f));
        Assert.Equal(("", ""), (first.state, second.state));
        Assert.Equal("Claim", InteractWorld.Shown<Bed>(At(1f)).hint());

        world.Receive(nameof(InteractionInterface.askBed), Eve, At(1f), 0);
        // Drops the message of the first claim, so the two counted below are the release of the
        // first bed and the claim of the second.
        world.Network.Sent.Clear();
        world.Receive(nameof(InteractionInterface.askBed), Eve, At(3f), 0);
        Assert.Equal(("", "2000"), (first.state, second.state));
        // Both changes reach the others, and this peer shows them.
        Assert.Equal(["Others tellBedState", "Others tellBedState"], world.Sent());
        Assert.Equal(("", "2000"), (InteractWorld.Shown<Bed>(At(1f)).state, InteractWorld.Shown<Bed>(At(3f)).state));
        // The viewer here is the host's account, 1000, and the bed belongs to 2000, so there is
        // nothing to offer.
        Assert.Equal("", InteractWorld.Shown<Bed>(At(3f)).hint());

        // The host's own press on Eve's bed is refused and answered with nothing; Eve's press releases it.
        world.Network.Sent.Clear();
        InteractWorld.Shown<Bed>(At(3f)).trigger();
        Assert.Equal(("2000", 0), (second.state, world.Sent().Count));
        world.Receive(nameof(InteractionInterface.askBed), Eve, At(3f), 0);
        Assert.Equal("", second.state);
        // A player id in the message names nobody: the host acts for the sender.
        world.Receive(nameof(InteractionInterface.askBed), Eve, At(1f), 1);
        Assert.Equal("2000", first.state);
    }

    /// <summary>
    /// "h" stands for a hash worked out in the test body. The rows differ from the owner's or the
    /// member's case in one respect at a time, so a failing row points at the check that broke.
    /// </summary>
    public static TheoryData<string, string, string, string, bool> DoorAccess => new()
    {
        // account, clan id, clan name, door group ("h" = hash of clan 77), opens
        { "1000", "", "", "", true },       // the owner
        { "2000", "77", "Wolves", "h", true },   // a verified member of the owner's clan
        { "2000", "78", "Bears", "h", false },   // another clan
        { "2000", "", "", "", false },      // no clan never opens a door whose group is empty
        { "2000", "77", "", "h", false },    // a clan id without the service's confirmation
    };

    [Theory]
    [MemberData(nameof(DoorAccess))]
    public void A_door_opens_for_its_owner_and_a_verified_member_of_the_owners_clan_only(string account, string clan, string clanName, string group, bool opens)
    {
        string hash = group == "h" ? MD5.hash("77") : "";
        int sender = Eve;
        // Account 1000 is the host's own player, who is already in the session and sends from the
        // local connection; the other accounts have to join first.
        if (account == "1000") sender = MyNetwork.LocalPlayer;
        else world.Join(Eve, account, clan, clanName);
        ServerBarricade door = world.Place(InteractWorld.Door, At(2f), "1000", hash);
        // The state is owner, group hash, open flag and an empty last field, joined by
        // underscores. Opening changes the flag from f to t and must leave the rest as it was.
        Assert.Equal("1000_" + hash + "_f_", door.state);

        world.Receive(nameof(InteractionInterface.askDoor), sender, At(2f), 0);

        Assert.Equal("1000_" + hash + (opens ? "_t_" : "_f_"), door.state);
        Assert.Equal(opens, InteractWorld.Shown<Door>(At(2f)).state);
        // A refused request is not broadcast at all, not even to repeat the old state.
        Assert.Equal(opens ? 1 : 0, world.Sent().Count(c => c == "Others tellDoorState"));
    }

    [Fact]
    public void An_open_door_lets_players_through_and_closing_it_blocks_the_doorway_again_and_the_owner_sees_the_hint()
    {
        // Placed without an owner argument, the door belongs to the host's account, so the local
        // presses below are allowed.
        world.Place(InteractWorld.Door, At(2f));
        Door door = InteractWorld.Shown<Door>(At(2f));
        Assert.Equal(("1000", "Open"), (door.player, door.hint()));
        Collider blocking = Assert.IsAssignableFrom<Collider>(door.col);
        Assert.True(blocking.Enabled);

        door.trigger();
        // The collider is the inverse of the state: open means disabled, so players can pass, and
        // closing must enable it again.
        Assert.Equal((true, false, "Close"), (door.state, blocking.Enabled, door.hint()));
        door.trigger();
        Assert.Equal((false, true), (door.state, blocking.Enabled));

        // The hint depends on the local account id, which is static. The finally block restores it
        // even when the assertion fails, or later tests would run as account 2000.
        PlayerSettings.id = "2000";
        try
        {
            Assert.Equal("", door.hint());
        }
        finally
        {
            PlayerSettings.id = Net.Session.RosterWorld.HostId;
        }
    }

    [Fact]
    public void Three_quick_toggles_of_a_lamp_leave_it_on_and_a_saved_state_other_than_t_counts_as_off()
    {
        ServerBarricade lamp = world.Place(InteractWorld.Lamp, At(1f));
        // A connection the host has not admitted switches nothing.
        world.Receive(nameof(InteractionInterface.askLamp), Eve, At(1f));
        Assert.Equal("f", lamp.state);
        world.Join(Eve, "2000");
        // The host flips its stored state for each request: f to t, to f, to t. An odd number of
        // presses therefore ends on.
        for (int i = 0; i < 3; i++) world.Receive(nameof(InteractionInterface.askLamp), Eve, At(1f));
        Assert.Equal("t", lamp.state);

        // Only "t" means on, so "on" is read as off and the next toggle writes "t".
        lamp.state = "on";
        world.Receive(nameof(InteractionInterface.askLamp), Eve, At(1f));
        Assert.Equal("t", lamp.state);
        // Three toggles and the one after "on" make four messages; the request sent before Eve
        // joined adds none.
        Assert.Equal(4, world.Sent().Count(c => c == "Others tellLampState"));
    }

    [Fact]
    public void A_switch_or_door_request_for_a_record_of_another_kind_changes_nothing()
    {
        world.Join(Eve, "2000");
        // Eve owns both the door and the crate, so ownership cannot be why the requests below
        // fail. The crate's state also starts with owner and group, like a door's, so the host has
        // to check the kind of object before it reads or writes the fields.
        ServerBarricade door = world.Place(InteractWorld.Door, At(1f), "2000");
        ServerBarricade crate = world.Place(InteractWorld.Strongbox, At(2f), "2000");
        ServerBarricade bed = world.Place(InteractWorld.Bed, At(3f));
        string doorState = door.state, crateState = crate.state;
        world.Network.Sent.Clear();

        foreach (string toggle in new[] { nameof(InteractionInterface.askLamp), nameof(InteractionInterface.askCampfire), nameof(InteractionInterface.askGenerator), nameof(InteractionInterface.askFertilize) })
        {
            world.Receive(toggle, Eve, At(1f));
            world.Receive(toggle, Eve, At(2f));
        }
        world.Receive(nameof(InteractionInterface.askDoor), Eve, At(2f), 0);
        world.Receive(nameof(InteractionInterface.askBed), Eve, At(1f), 0);
        world.Receive(nameof(InteractionInterface.askDoor), Eve, At(3f), 0);

        Assert.Equal((doorState, crateState, ""), (door.state, crate.state, bed.state));
        Assert.Empty(world.Sent());
    }

    [Fact]
    public void A_player_the_host_sees_out_of_reach_uses_nothing_there()
    {
        NetworkUser eve = world.Join(Eve, "2000");
        ServerBarricade door = world.Place(InteractWorld.Door, At(2f), "2000");
        ServerBarricade fire = world.Place(InteractWorld.Campfire, At(3f));
        // Eve stands straight out from the door along z, so her distance to it is exactly
        // HostReach + 1. The campfire is one unit further along x and so slightly more distant.
        eve.model!.Transform.Position = At(2f, InteractionInterface.HostReach + 1f);
        world.Network.Sent.Clear();

        world.Receive(nameof(InteractionInterface.askDoor), Eve, At(2f), 0);
        world.Receive(nameof(InteractionInterface.askCampfire), Eve, At(3f));
        Assert.Equal(("2000__f_", "f"), (door.state, fire.state));

        // One unit inside the limit the same request works, which shows that distance alone caused
        // the refusal.
        eve.model.Transform.Position = At(2f, InteractionInterface.HostReach - 1f);
        world.Receive(nameof(InteractionInterface.askDoor), Eve, At(2f), 0);
        Assert.Equal("2000__t_", door.state);
    }

    [Fact]
    public void A_lamp_has_light_only_while_a_running_generator_stands_within_8_m()
    {
        world.Place(InteractWorld.Lamp, At(0f));
        Lamp lamp = InteractWorld.Shown<Lamp>(At(0f));
        lamp.trigger();
        // The switch and the power are separate: the lamp is on but unpowered, so it gives no
        // light and offers no hint.
        Assert.Equal((true, false, false, ""), (lamp.state, lamp.powered, lamp.lights, lamp.hint()));

        // Distances to the lamp are 6, 7 and 9 against a reach of 8, so the first two can power it
        // and the third cannot.
        world.Place(InteractWorld.Generator, At(6f));
        world.Place(InteractWorld.Generator, At(-7f));
        world.Place(InteractWorld.Generator, At(0f, 9f)); // out of reach
        InteractWorld.Shown<Generator>(At(6f)).trigger();
        Assert.Equal((true, true, "Turn Off"), (lamp.powered, lamp.lights, lamp.hint()));
        Assert.True(lamp.Transform.Find("light_0")!.GameObject.GetComponent<Light>()!.Enabled);

        // Two generators: stopping one leaves the lamp lit; breaking the other darkens it.
        InteractWorld.Shown<Generator>(At(-7f)).trigger();
        InteractWorld.Shown<Generator>(At(6f)).trigger();
        Assert.True(lamp.lights);
        // The generator at -7 is the last one running within reach, since the one at 6 was just
        // switched off. Breaking it must cut the power just as switching it off would.
        SpawnBarricades.damage(At(-7f), int.MaxValue);
        world.Host.Step();
        Assert.Equal((false, false), (lamp.powered, lamp.lights));
        Assert.False(lamp.Transform.Find("light_0")!.GameObject.GetComponent<Light>()!.Enabled);
        // The far generator running changes nothing here.
        InteractWorld.Shown<Generator>(At(0f, 9f)).trigger();
        Assert.False(lamp.powered);
    }

    [Fact]
    public void A_lit_campfire_cooks_within_8_m_and_lights_its_fire()
    {
        world.Place(InteractWorld.Campfire, At(0f));
        Campfire fire = InteractWorld.Shown<Campfire>(At(0f));
        // At 5 the point is in range but the fire is unlit, so being near is not enough.
        Assert.Equal(("Light", false), (fire.hint(), Cooking.fire(At(5f))));
        fire.trigger();
        // Points 5 and 7.5 away lie within the 8 m, on either side of the fire; 9 lies beyond it.
        Assert.Equal(("Extinguish", true, true, false), (fire.hint(), Cooking.fire(At(5f)), Cooking.fire(At(-7.5f)), Cooking.fire(At(9f))));
        Assert.True(fire.Transform.Find("fire")!.GameObject.GetComponent<Light>()!.Enabled);
    }

    public static TheoryData<int, bool> Ripeness => new()
    {
        { -1, false }, // a second before the growth time has passed
        { 1, true },   // a second after
    };

    [Theory]
    [MemberData(nameof(Ripeness))]
    public void A_crop_is_harvested_only_once_its_growth_time_has_passed(int pastGrowth, bool harvested)
    {
        world.Join(Eve, "2000");
        int growth = HarvestStats.getGrowth(InteractWorld.Crop);
        ServerBarricade crop = world.Place(InteractWorld.Crop, At(1f));
        // A crop's state is the second its growth counts from. With pastGrowth -1 this gives now -
        // growth + 1, an age one second short; with 1 the age is growth + 1.
        crop.state = (Epoch.getSeconds() - growth - pastGrowth).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The list of drops is static and may already hold items, so the test compares the
        // difference and not the total.
        int before = WorldDrops.Items.Count;

        world.Receive(nameof(InteractionInterface.askHarvest), Eve, At(1f));

        // A harvest removes the crop's record, so null means harvested; an unripe crop must still
        // be there.
        Assert.Equal(harvested, SpawnBarricades.GetServerBarricade(At(1f)) is null);
        Assert.Equal(harvested ? 1 : 0, WorldDrops.Items.Count - before);
    }

    [Fact]
    public void A_fertiliser_brings_a_crop_1000_s_closer_and_a_crop_whose_state_is_no_number_counts_from_second_0()
    {
        // Two units are needed because each successful request below spends one.
        InteractWorld.Hold(world.Join(Eve, "2000"), InteractWorld.Fertiliser, 2);
        ServerBarricade crop = world.Place(InteractWorld.Crop, At(1f));
        crop.state = "5000";
        world.Receive(nameof(InteractionInterface.askFertilize), Eve, At(1f));
        Assert.Equal("4000", crop.state);
        Assert.Equal(4000L, InteractWorld.Shown<Harvest>(At(1f)).state);

        crop.state = "weeds";
        world.Receive(nameof(InteractionInterface.askFertilize), Eve, At(1f));
        // Text that is no number counts as 0, and 0 - 1000 gives -1000. Negative values are valid
        // here and simply make the crop older.
        Assert.Equal("-1000", crop.state);
        Assert.True(InteractWorld.Shown<Harvest>(At(1f)).ready);
    }

    [Theory]
    [InlineData("a fertiliser in hand", true)]
    [InlineData("a forged sender", false)]
    [InlineData("another item in hand", false)]
    [InlineData("a dead player", false)]
    public void The_host_spends_the_fertiliser_in_the_senders_hand_and_refuses_a_request_without_one(string why, bool ripens)
    {
        NetworkUser eve = world.Join(Eve, "2000");
        // Hold fills the first inventory cell and sets the item in hand, so in the gun case Eve
        // has no fertiliser in either place.
        InteractWorld.Hold(eve, why == "another item in hand" ? InteractWorld.Gun : InteractWorld.Fertiliser, 2);
        if (why == "a dead player") eve.model!.GetComponent<Life>()!.dead = true;
        ServerBarricade crop = world.Place(InteractWorld.Crop, At(1f));
        crop.state = "5000";
        Inventory bag = eve.model!.GetComponent<Inventory>()!;

        // The forged request comes from Max's connection while Eve holds the fertiliser. The host
        // must look at the sender's hand and not at whoever happens to have one.
        world.Receive(nameof(InteractionInterface.askFertilize), why == "a forged sender" ? Max : Eve, At(1f));

        Assert.Equal(ripens ? "4000" : "5000", crop.state);
        // The cost goes with the effect: a refused request leaves both units in the cell.
        Assert.Equal(ripens ? 1 : 2, bag.getItem(0, 0).amount);
    }

    [Fact]
    public void A_repeated_fertiliser_request_once_the_last_is_spent_leaves_the_crop_as_it_was()
    {
        NetworkUser eve = world.Join(Eve, "2000");
        InteractWorld.Hold(eve, InteractWorld.Fertiliser, 1);
        ServerBarricade crop = world.Place(InteractWorld.Crop, At(1f));
        crop.state = "5000";

        world.Receive(nameof(InteractionInterface.askFertilize), Eve, At(1f));
        // The host still has the fertiliser in her hand on record, but her grid holds none now.
        world.Receive(nameof(InteractionInterface.askFertilize), Eve, At(1f));
        world.Receive(nameof(InteractionInterface.askFertilize), Eve, At(1f));

        // One unit pays for one step, 5000 to 4000. If the repeats counted too, three requests
        // would bring it to 2000.
        Assert.Equal("4000", crop.state);
        Assert.Equal(-1, eve.model!.GetComponent<Inventory>()!.getItem(0, 0).id);
    }

    [Fact]
    public void A_client_asks_the_host_and_shows_only_what_the_host_tells_it()
    {
        // The host world must go first. Both worlds register their items under the same ids in a
        // static table and Dispose removes those ids, so disposing it later would strip the client
        // world's items.
        world.Dispose();
        world = new InteractWorld(FakeNetworkManager.Client());
        InteractWorld client = world;
        client.Network.Sent.Clear();
        client.Building.Receive<SpawnBarricades>(nameof(SpawnBarricades.CreateRegBarricadeNet), 1, InteractWorld.Door, 16, 16, At(2f), Vector3.Zero);
        // The step lets the new door start, and on a client its start asks the host for the
        // current state.
        client.Host.Step();
        Assert.Equal(["MasterClient askDoorState"], client.Sent());

        Door door = InteractWorld.Shown<Door>(At(2f));
        door.trigger();
        // The press sends a request and leaves the door shut; it opens when the host's answer
        // arrives.
        Assert.False(door.state);
        Assert.Equal("MasterClient askDoor", client.Sent()[^1]);

        client.Receive(nameof(InteractionInterface.tellDoorOwner), 1, At(2f), "1000", "");
        // Sender 1 is the host here, so its word is taken, unlike the same call from connection 3
        // below.
        client.Receive(nameof(InteractionInterface.tellDoorState), 1, At(2f), true);
        Assert.Equal(("1000", true), (door.player, door.state));
        // Another client's word is not the host's.
        client.Receive(nameof(InteractionInterface.tellDoorState), 3, At(2f), false);
        Assert.True(door.state);
    }

    [Fact]
    public void A_crate_whose_panel_is_open_shows_the_contents_another_player_changed_at_once()
    {
        world.Dispose();
        world = new InteractWorld(FakeNetworkManager.Client());
        world.Building.Receive<SpawnBarricades>(nameof(SpawnBarricades.CreateRegBarricadeNet), 1, InteractWorld.Strongbox, 16, 16, At(2f), Vector3.Zero);
        world.Host.Step();
        LockedCrate crate = InteractWorld.Shown<LockedCrate>(At(2f));
        // Makes the local account the owner, so that the press on the next line may open the
        // panel.
        world.Receive(nameof(InteractionInterface.tellLockedCrateOwner), 1, At(2f), Net.Session.RosterWorld.HostId, "");
        crate.trigger();
        Assert.Equal(crate.GameObject, Interact.edit);
        try
        {
            ClientItem[,] changed = InteractionInterface.getCrateItems(InteractWorld.Strongbox, "");
            changed[1, 0] = new ClientItem(Construction.BuildingWorld.Fuel, 2, "");
            world.Receive(nameof(InteractionInterface.tellLockedCrateState), 1, At(2f), Sneaky.sneak(InteractionInterface.getCrateSave(InteractWorld.Strongbox, changed)));

            Assert.Equal((Construction.BuildingWorld.Fuel, 2), (crate.items[1, 0].id, crate.items[1, 0].amount));
            // The panel must point at the very array the crate now holds. An equal copy would go
            // stale as soon as the crate's array changed.
            Assert.Same(crate.items, InteractUI.crateItems);
            Assert.Equal("Storage", crate.hint());
        }
        finally
        {
            // The open panel is static state, so it is closed here even after a failed assertion
            // and does not leak into the next test.
            Interact.edit = null;
            GameUI.interacting = false;
        }
    }
}
