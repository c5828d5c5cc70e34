/*
 * Plays a client's build requests into a host session and checks what the host registers and what
 * it takes from the bag. Holding fills slot (0, 0) and adds the useable component to the avatar,
 * then AskStructure or AskBarricade relays a packet to that avatar's view. Results are read from
 * the static SpawnStructures and SpawnBarricades registries and from the amount left in the slot.
 * Most arguments are claims by the device, and the tests compare them with what the host already
 * knows of the player.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net;
using Corvanth.Game.Tests.Net.Session;
using Tarnvel;

namespace Corvanth.Game.Tests.Construction;

/// <summary>The host's side of the placers' requests: who may ask, what the slot must hold, reach, and what the host builds itself.</summary>
public sealed class PlacementRequestTests : IDisposable
{
    /// <summary>
    /// The network number that must come with a request for Eve's avatar; the refusals use 9 as
    /// somebody else's.
    /// </summary>
    private const int Eve = 5;
    private readonly BuildingWorld world = new(FakeNetworkManager.Host(players: 2));
    private readonly Player avatar;

    public PlacementRequestTests()
    {
        world.Roster.Roster.OnReady();
        world.Roster.Join(Eve, RosterWorld.JoinData("Eve", "2000"));
        NetworkUser eve = world.Roster.Users.Single(u => u.id == "2000");
        // The host turns this into the MD5 hash that the barricade test expects as the clan.
        eve.friend = "wolves";
        avatar = eve.model!;
        // Reach is judged from here: (14, 0.3, 12) is about 4.5 away and accepted, (50, 0.3, 10)
        // is 40 away and refused.
        avatar.Transform.Position = new Vector3(10f, 0f, 10f);
        // Flat ground under the player: a foundation stands on it wherever it is aimed.
        var ground = new GameObject("ground") { Layer = Layers.NameToLayer("Ground") };
        BoxCollider box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(200f, 1f, 200f);
        // Half the thickness down, which puts the top of the ground at y = 0.
        box.Center = new Vector3(0f, -0.5f, 0f);
        // Lets the new collider and the avatar's position take effect before a request is judged
        // against them.
        world.Host.Step();
    }

    public void Dispose() => world.Dispose();

    private Inventory Bag => avatar.GetComponent<Inventory>()!;

    /// <summary>Eve holds a stack of the item in her first slot, as the host's copy of her held item.</summary>
    private T Holding<T>(int id, int amount) where T : Useable
    {
        // Slot (0, 0) needs a grid to exist; a bag that already has one keeps its size.
        if (Bag.width < 1 || Bag.height < 1) Bag.resize(5, 5, 100000);
        Bag.setItem(0, 0, new ClientItem(id, amount, ""));
        // The packet names a method of T, so the avatar must carry that component before the
        // request arrives.
        return avatar.GameObject.AddComponent<T>();
    }

    /// <summary>
    /// The two zeros name the slot Holding fills, and 359 is the yaw the host stores with the
    /// piece. The sender goes into both the packet and its relay, so a foreign number is consistent
    /// throughout.
    /// </summary>
    private void AskStructure(int sender, Vector3 at) =>
        avatar.LocalView!.Receive(FakeNetworkManager.Relay(new RpcPacket(RpcTarget.TARGET, sender, (byte)avatar.LocalView.ViewID,
            RpcMethodCache.GetMethodId(typeof(Structure), nameof(Structure.askBuild)), [0, 0, at, 359, ""]), sender));

    /// <summary>
    /// The yaw of 370 and roll of -10 lie outside a full turn on purpose, and the last two
    /// arguments are an owner and a clan the host must not believe.
    /// </summary>
    private void AskBarricade(int sender, Vector3 at, string state) =>
        avatar.LocalView!.Receive(FakeNetworkManager.Relay(new RpcPacket(RpcTarget.TARGET, sender, (byte)avatar.LocalView.ViewID,
            RpcMethodCache.GetMethodId(typeof(Barricade), nameof(Barricade.askBuild)), [0, 0, at, new Vector3(0f, 370f, -10f), state, "1000", "forged"]), sender));

    [Fact]
    public void A_piece_within_reach_is_placed_without_owner_and_the_host_spends_one()
    {
        Holding<Structure>(BuildingWorld.Foundation, 2);

        AskStructure(Eve, new Vector3(14f, 0.3f, 12f));

        ServerStructure placed = Assert.Single(SpawnStructures.structures);
        Assert.Equal((BuildingWorld.Foundation, 359f, "", ""), (placed.id, placed.rotation, placed.owner, placed.friendHash));
        Assert.Equal(1, Bag.getItem(0, 0).amount);
        // One foundation is still left in the slot, so it is the occupied place and not an empty
        // hand that stops this one.
        AskStructure(Eve, new Vector3(14f, 0.3f, 12f)); // the same piece on the same place again
        Assert.Single(SpawnStructures.structures);
    }

    /// <summary>
    /// Each entry spoils one condition of a request that would otherwise pass. The actions run on
    /// the test's own instance after Holding, so those that call setItem replace the foundation in
    /// the slot.
    /// </summary>
    public static TheoryData<string, Action<PlacementRequestTests>> Refusals => new()
    {
        { "40 m away", t => t.AskStructure(Eve, new Vector3(50f, 0.3f, 10f)) },
        { "below the sea", t => { Ocean.level = 1f; t.AskStructure(Eve, new Vector3(12f, 0.5f, 10f)); } },
        { "from another player's device", t => t.AskStructure(9, new Vector3(12f, 0.3f, 10f)) },
        { "from a dead player", t => { t.avatar.GetComponent<Life>()!.dead = true; t.AskStructure(Eve, new Vector3(12f, 0.3f, 10f)); } },
        { "for a slot that holds a barricade", t => { t.Bag.setItem(0, 0, new ClientItem(BuildingWorld.Plain, 1, "")); t.AskStructure(Eve, new Vector3(12f, 0.3f, 10f)); } },
        { "for an empty slot", t => { t.Bag.setItem(0, 0, new ClientItem()); t.AskStructure(Eve, new Vector3(12f, 0.3f, 10f)); } },
        { "floating a storey over the ground", t => t.AskStructure(Eve, new Vector3(12f, 3.3f, 10f)) },
        { "for a wall with nothing to stand on", t => { t.Bag.setItem(0, 0, new ClientItem(BuildingWorld.Bare, 1, "")); t.AskStructure(Eve, new Vector3(12f, 0.3f, 10f)); } },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_piece_is_refused(string why, Action<PlacementRequestTests> ask)
    {
        Holding<Structure>(BuildingWorld.Foundation, 1);
        try
        {
            ask(this);
        }
        finally
        {
            // The sea level is static, so it goes back even when the request throws.
            Ocean.level = 0f;
        }
        Assert.True(SpawnStructures.structures.Count == 0, why);
    }

    [Fact]
    public void A_barricade_gets_the_owner_clan_and_first_state_the_host_knows_for_the_placer_whatever_the_device_sent()
    {
        // The placed crate is looked up in this same region below.
        NetworkRegions.region = new Point2(16, 16);
        Holding<Barricade>(BuildingWorld.Crate, 1);

        // The state names owner 1000 and a forged clan and smuggles in contents, none of which may
        // reach the placed crate.
        AskBarricade(Eve, new Vector3(12f, 0.5f, 11f), "1000_forged_" + Sneaky.sneak("16003:99::;") + "_");

        ServerBarricade placed = Assert.Single(SpawnBarricades.regions[16, 16].barricades);
        string clan = MD5.hash("wolves");
        // The host writes the first state itself as owner, underscore, clan hash.
        Assert.Equal(("2000", clan, "2000_" + clan), (placed.owner, placed.friendHash, placed.state));
        // Angles are wrapped into one turn: 370 becomes 10 and -10 becomes 350.
        Assert.Equal(new Vector3S(0f, 10f, 350f), placed.rotation);
        // Spending the last of a stack leaves an empty slot, which has id -1.
        Assert.Equal(-1, Bag.getItem(0, 0).id);
        Assert.DoesNotContain(InteractionInterface.getCrateItems(placed).Cast<ClientItem>(), c => c.id != -1);
    }

    [Fact]
    public void A_barricade_request_for_a_piece_or_from_afar_is_refused()
    {
        // The slot holds a structure here, so the barricade request fails on the item although the
        // place is near.
        Holding<Barricade>(BuildingWorld.Foundation, 1);
        AskBarricade(Eve, new Vector3(12f, 0.5f, 11f), "");
        Bag.setItem(0, 0, new ClientItem(BuildingWorld.Plain, 1, ""));
        // Now the item is right, but the place is about 30 away from the avatar.
        AskBarricade(Eve, new Vector3(12f, 0.5f, 40f), "");
        Assert.All(SpawnBarricades.regions.Cast<BarricadesRegion>(), r => Assert.Empty(r.barricades));
    }

    [Fact]
    public void A_barricade_where_one_stands_or_where_something_stands_in_its_way_is_refused_and_one_beside_them_is_placed()
    {
        // On the ground, just above this world's sea.
        Holding<Barricade>(BuildingWorld.Crate, 4);
        var post = new GameObject("post") { Layer = Layers.NameToLayer("Default") };
        post.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 2f, 0.4f);
        // Its box reaches from x = 14.8 to 15.2 and from the ground to y = 2, so the request at x
        // = 15.2 below touches its side.
        post.Transform.Position = new Vector3(15f, 1f, 11f);
        world.Host.Step();
        // Counts over the whole grid of regions, so the test does not depend on which one a
        // position falls in.
        int Standing() => SpawnBarricades.regions.Cast<BarricadesRegion>().Sum(r => r.barricades.Count);

        AskBarricade(Eve, new Vector3(12f, 0.05f, 11f), "");
        Assert.Equal(1, Standing());
        for (int i = 0; i < 3; i++) AskBarricade(Eve, new Vector3(12f, 0.05f, 11f), "");
        AskBarricade(Eve, new Vector3(15.2f, 0.05f, 11f), "");
        // Four refusals in a row must leave the stack at 3: only a barricade that is placed costs
        // an item.
        Assert.Equal((1, 3), (Standing(), Bag.getItem(0, 0).amount));

        // Two away from the first crate there is room, which shows that the refusals came from the
        // places and not from the bag or the sender.
        AskBarricade(Eve, new Vector3(12f, 0.05f, 13f), "");
        Assert.Equal((2, 2), (Standing(), Bag.getItem(0, 0).amount));
    }
}
