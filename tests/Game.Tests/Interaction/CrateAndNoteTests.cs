/*
 * Drives the host's interaction hub with relayed calls and checks locked crates and notes through
 * the stored state, the caller's inventory and the messages sent out. The constructor joins two
 * players, places a strongbox owned by the first and clears the message log, so a test sees its
 * own traffic. Tests usually fill an inventory cell or crate slot, send a request through Add or
 * Remove, then read the crate again through Contents. The stack limit is static and shared by the
 * tests, so Dispose puts it back.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Construction;
using Corvanth.Game.Tests.Net;
using Tarnvel;

namespace Corvanth.Game.Tests.Interaction;

/// <summary>Locked crates and notes on the host: the contents serial, adds and removes, who may make them and who learns the contents.</summary>
public sealed class CrateAndNoteTests : IDisposable
{
    /// <summary>
    /// Connection numbers, by which the hub knows a sender. The crate's state names its owner by
    /// account id instead, "2000" for Eve.
    /// </summary>
    private const int Eve = 5, Max = 6;
    private const int Fuel = BuildingWorld.Fuel, Knife = BuildingWorld.Knife;
    private static readonly Vector3 Spot = InteractWorld.At(2f);
    private readonly InteractWorld world = new(FakeNetworkManager.Host(players: 3));
    private readonly NetworkUser eve, max;
    private readonly ServerBarricade crate;

    public CrateAndNoteTests()
    {
        eve = world.Join(Eve, "2000", "77", "Wolves");
        max = world.Join(Max, "3000");
        // Owner and clan hash match Eve's account and clan, which gives her access. Max has
        // another account and no clan, so neither route is open to him.
        crate = world.Place(InteractWorld.Strongbox, Spot, "2000", MD5.hash("77"));
        world.Network.Sent.Clear();
    }

    public void Dispose()
    {
        Inventory.MAX_STACK = int.MaxValue;
        world.Dispose();
    }

    private static Inventory Bag(NetworkUser user)
    {
        Inventory bag = user.model!.GetComponent<Inventory>()!;
        // Resizes on first use only; later calls in a test get the grid as the hub left it.
        if (bag.width < 1) bag.resize(5, 5, 100000);
        return bag;
    }

    private ClientItem[,] Contents => InteractionInterface.getCrateItems(crate);

    /// <summary>
    /// The inventory cell (x0, y0) comes first, then the crate slot (row, column). All four are
    /// plain ints, so a swapped pair would still compile.
    /// </summary>
    private void Add(int sender, int x0, int y0, int row, int column, bool all) =>
        world.Receive(nameof(InteractionInterface.askLockedCrateAdd), sender, Spot, 0, x0, y0, row, column, all);

    /// <summary>The crate calls sent so far.</summary>
    private List<string> CrateCalls() => [.. world.Sent().Where(c => c.Contains("LockedCrate", StringComparison.Ordinal))];

    private void Remove(int sender, int row, int column, bool all) =>
        world.Receive(nameof(InteractionInterface.askLockedCrateRemove), sender, Spot, 0, row, column, all);

    /// <summary>
    /// Capacity 3 gives 2 rows by 3 columns. An entry is id:amount:state: closed by a semicolon,
    /// and its index is column * 2 + row: slot [1, 0] is entry 1, the second, and slot [0, 2] is
    /// entry 4, the fifth.
    /// </summary>
    [Fact]
    public void The_serial_of_an_empty_crate_of_capacity_3_is_six_empty_entries_and_reads_back_column_by_column()
    {
        ClientItem[,] empty = InteractionInterface.getCrateItems(InteractWorld.Strongbox, "");
        Assert.Equal(string.Concat(Enumerable.Repeat("-1:0::;", 6)), InteractionInterface.getCrateSave(InteractWorld.Strongbox, empty));

        empty[1, 0] = new ClientItem(Fuel, 4, "");
        empty[0, 2] = new ClientItem(Knife, 1, "worn");
        string serial = InteractionInterface.getCrateSave(InteractWorld.Strongbox, empty);
        Assert.Equal("-1:0::;" + Fuel + ":4::;-1:0::;-1:0::;" + Knife + ":1:worn:;-1:0::;", serial);
        ClientItem[,] back = InteractionInterface.getCrateItems(InteractWorld.Strongbox, serial);
        Assert.Equal((Fuel, 4, Knife, "worn"), (back[1, 0].id, back[1, 0].amount, back[0, 2].id, back[0, 2].state));
    }

    /// <summary>Writes the crate's contents as the hub would, with one slot filled.</summary>
    private void Holding(int row, int column, ClientItem item)
    {
        ClientItem[,] start = Contents;
        start[row, column] = item;
        // Keeps the field order of a placed strongbox: owner, clan hash, scrambled contents, and a
        // last empty field after the closing underscore. A missing underscore would shift the
        // fields the hub reads.
        crate.state = "2000_" + MD5.hash("77") + "_" + Sneaky.sneak(InteractionInterface.getCrateSave(crate.id, start)) + "_";
    }

    public static TheoryData<bool, int, int> StackAdds => new()
    {
        // all, units in the crate slot after, units left in the inventory cell (a cell of 6 onto a slot of 4)
        { false, 5, 5 },
        { true, 10, 0 },
    };

    [Theory]
    [MemberData(nameof(StackAdds))]
    public void Adding_onto_a_slot_of_the_same_item_moves_one_unit_or_with_all_the_whole_stack(bool all, int inCrate, int left)
    {
        Holding(0, 0, new ClientItem(Fuel, 4, ""));
        Bag(eve).setItem(0, 0, new ClientItem(Fuel, 6, ""));

        Add(Eve, 0, 0, 0, 0, all);

        Assert.Equal((inCrate, left), (Contents[0, 0].amount, Bag(eve).getItem(0, 0).amount));
        // A cell that gives up its last unit must turn into an empty one, id -1, and not stay as
        // fuel with amount 0.
        Assert.Equal(left == 0 ? -1 : Fuel, Bag(eve).getItem(0, 0).id);
    }

    [Fact]
    public void An_add_with_all_onto_a_nearly_full_slot_stops_at_the_largest_count_and_leaves_the_rest_in_the_inventory()
    {
        // With a limit of 100, a slot of 97 has room for 3 of the 10 units, so 7 stay behind. The
        // limit has to be set before the add that it caps.
        Inventory.MAX_STACK = 100;
        Holding(1, 1, new ClientItem(Fuel, 97, ""));
        Bag(eve).setItem(2, 2, new ClientItem(Fuel, 10, ""));

        Add(Eve, 2, 2, 1, 1, all: true);
        Assert.Equal((100, 7), (Contents[1, 1].amount, Bag(eve).getItem(2, 2).amount));
        // The slot is full now, so even a single unit is refused and both counts stay put.
        Add(Eve, 2, 2, 1, 1, all: false);
        Assert.Equal((100, 7), (Contents[1, 1].amount, Bag(eve).getItem(2, 2).amount));
    }

    [Fact]
    public void Taking_the_last_unit_empties_the_slot_and_a_whole_tool_goes_with_its_state()
    {
        Bag(eve).setItem(0, 0, new ClientItem(Fuel, 1, ""));
        Add(Eve, 0, 0, 0, 1, all: false);
        Bag(eve).setItem(1, 0, new ClientItem(Knife, 1, "sharp"));
        Add(Eve, 1, 0, 1, 2, all: false);
        Assert.Equal((-1, -1), (Bag(eve).getItem(0, 0).id, Bag(eve).getItem(1, 0).id));

        Remove(Eve, 0, 1, all: false);
        Remove(Eve, 1, 2, all: false);

        Assert.Equal((-1, 0, ""), (Contents[0, 1].id, Contents[0, 1].amount, Contents[0, 1].state));
        Assert.Equal(-1, Contents[1, 2].id);
        Assert.Equal(1, Bag(eve).getAmount(Fuel));
        // Searches all 25 cells because the test does not fix where a returned item lands; what
        // counts is that the knife still carries "sharp".
        Assert.Contains(Enumerable.Range(0, 5).SelectMany(x => Enumerable.Range(0, 5).Select(y => Bag(eve).getItem(x, y))), i => i.id == Knife && i.state == "sharp");
    }

    [Fact]
    public void A_stateless_gun_put_in_is_taken_away_and_an_item_onto_another_item_stays_where_it_is()
    {
        Bag(eve).setItem(0, 0, new ClientItem(InteractWorld.Gun, 1, ""));
        Add(Eve, 0, 0, 0, 0, all: false);
        // Both sides read -1: the gun left the inventory but never reached the crate.
        Assert.Equal((-1, -1), (Bag(eve).getItem(0, 0).id, Contents[0, 0].id));

        Bag(eve).setItem(0, 0, new ClientItem(Knife, 1, ""));
        Add(Eve, 0, 0, 0, 0, all: false);
        Bag(eve).setItem(1, 0, new ClientItem(Fuel, 3, ""));
        // The second knife has the same id as the one in the slot and still stays out, so a
        // matching id alone does not make a tool stack.
        Bag(eve).setItem(2, 0, new ClientItem(Knife, 1, ""));
        Add(Eve, 1, 0, 0, 0, all: true);
        Add(Eve, 2, 0, 0, 0, all: true);
        Assert.Equal((Knife, 3, Knife), (Contents[0, 0].id, Bag(eve).getItem(1, 0).amount, Bag(eve).getItem(2, 0).id));
    }

    [Fact]
    public void A_player_outside_the_owners_clan_may_ask_but_moves_nothing_and_never_learns_the_contents()
    {
        Bag(eve).setItem(0, 0, new ClientItem(Fuel, 5, ""));
        Add(Eve, 0, 0, 0, 0, all: true);
        // Eve, its owner, hears every change; Max, outside her clan, none.
        Assert.Equal(["TARGET:" + Eve + " tellLockedCrateState"], CrateCalls());
        string stored = crate.state;
        Bag(max).setItem(0, 0, new ClientItem(Fuel, 5, ""));

        // Slot (0, 1) is empty and slot (0, 0) holds Eve's fuel, so both requests would succeed
        // for a player with access. Access is what stops them.
        Add(Max, 0, 0, 0, 1, all: true);
        Remove(Max, 0, 0, all: true);
        Assert.Equal((stored, 5), (crate.state, Bag(max).getItem(0, 0).amount));

        world.Network.Sent.Clear();
        world.Receive(nameof(InteractionInterface.askLockedCrateState), Max, Spot, 0);
        world.Receive(nameof(InteractionInterface.askLockedCrateState), Eve, Spot, 0);
        // Max is told who owns the crate but gets no contents. Eve gets the owner first and then
        // the state, and the comparison fixes that order.
        Assert.Equal(["TARGET:" + Max + " tellLockedCrateOwner", "TARGET:" + Eve + " tellLockedCrateOwner", "TARGET:" + Eve + " tellLockedCrateState"], CrateCalls());
        Assert.Equal("", InteractWorld.Shown<LockedCrate>(Spot).hint());
    }

    /// <summary>
    /// The inventory is 5 by 5 and the crate 2 by 3, so 5, 2 and 3 are the first indices past an
    /// edge and -1 the last before one.
    /// </summary>
    public static TheoryData<int, int, int, int> OutsideSlots => new()
    {
        // inventory cell, crate slot
        { -1, 0, 0, 0 }, { 5, 0, 0, 0 }, { 0, 0, 2, 0 }, { 0, 0, 0, 3 }, { 0, 0, -1, 0 }, { 0, 0, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(OutsideSlots))]
    public void A_cell_or_slot_outside_the_grids_moves_nothing(int x0, int y0, int row, int column)
    {
        Bag(eve).setItem(0, 0, new ClientItem(Fuel, 5, ""));
        string stored = crate.state;

        Add(Eve, x0, y0, row, column, all: true);
        // In the two cases with a bad inventory cell the slot itself is valid but empty, so the
        // removal finds nothing to take.
        Remove(Eve, row, column, all: true);

        Assert.Equal((stored, 5), (crate.state, Bag(eve).getItem(0, 0).amount));
    }

    [Fact]
    public void Anyone_rewrites_a_note_every_peer_hears_it_scrambled_and_a_long_text_is_cut()
    {
        ServerBarricade note = world.Place(InteractWorld.Note, InteractWorld.At(-3f));
        world.Network.Sent.Clear();

        world.Receive(nameof(InteractionInterface.askNote), Max, InteractWorld.At(-3f), "Gone north. Ann");
        Assert.Equal(Sneaky.sneak("Gone north. Ann"), note.state);
        Assert.NotEqual("Gone north. Ann", note.state);
        Assert.Equal(["Others tellNoteState"], world.Sent());
        RpcPacket told = world.Network.Sent[0];
        // Peers receive the stored, scrambled text as it is, so a receiver has to expose it before
        // showing it.
        Assert.Equal(note.state, told.args![1]);
        Note shown = InteractWorld.Shown<Note>(InteractWorld.At(-3f));
        Assert.Equal(("Write", "Gone north. Ann"), (shown.hint(), Sneaky.expose(shown.state)));

        world.Receive(nameof(InteractionInterface.askNote), Eve, InteractWorld.At(-3f), new string('x', 5000));
        // The limit counts characters of the readable text, so the length is taken after exposing.
        Assert.Equal(InteractionInterface.MaxNoteLength, Sneaky.expose(note.state).Length);
        // A note request for a crate's place changes the crate not at all.
        string stored = crate.state;
        world.Receive(nameof(InteractionInterface.askNote), Eve, Spot, "mine now");
        Assert.Equal(stored, crate.state);
    }
}
