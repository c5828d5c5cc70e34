/*
 * Plays the host's world items through the SpawnItems manager on a session from ItemsWorld. Tests
 * add loot points or spawn records, then call the manager directly or deliver requests with
 * Receive as if Ann's connection had sent them. Results are read from the static per-cell records
 * and models, the players' inventories, the calls sent and the captured log. Requests are matched
 * to records by position, so tests pass on the position that spawn returned. Loot points must be
 * added before OnReady, which draws from them, and the models of a cell appear once EnterCell has
 * made it near.
 */
using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;
using Tarnvel.Saves;

namespace Corvanth.Game.Tests.Population.Items;

/// <summary>The host's world items: seeding, saves, pickups and drops as peers ask for them, refills.</summary>
public sealed class WorldItemsTests : IDisposable
{
    private readonly ItemsWorld world = new();
    private readonly LogCapture capture = new();

    public void Dispose()
    {
        capture.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// With both indices at 16 the region size drops out, which leaves (32, 0, 32).
    /// </summary>
    private static readonly Vector3 Home = ItemsWorld.CellCentre(16, 16);

    private static Vector3 At(float dx, float dz) => Home + new Vector3(dx, 0f, dz);

    /// <summary>
    /// Read afresh on each use, so it gives the records as they are at that moment.
    /// </summary>
    private static string Cell => ItemsWorld.Records(16, 16);

    /// <summary>
    /// Three quarters of 2, 6 and 10 points are 1.5, 4.5 and 7.5, which round to 2, 4 and 8.
    /// Rounding halves up would give 5 for six points, so that row tells the two rules apart. Three
    /// points give 2.25 and so 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(6, 4)]
    [InlineData(10, 8)]
    public void A_fresh_world_fills_three_quarters_of_its_loot_points_rounding_halves_to_even(int points, int seeded)
    {
        // The step of 2.004 m puts a third decimal into the coordinates, so the rounding to
        // centimetres checked below has something to do.
        for (int i = 0; i < points; i++) world.AddPoint(ItemsWorld.Shelf, At(i * 2.004f, 1.5f));

        world.Manager.OnReady();

        List<ServerItem> all = LyingItems.All();
        Assert.Equal(seeded, all.Count);
        // As many different positions as records means that no point was drawn twice.
        Assert.Equal(seeded, all.Select(i => (Vector3)i.position).Distinct().Count());
        Assert.All(all, i => Assert.Equal((ItemsWorld.Can, 1, true, ItemsWorld.Shelf), (i.id, i.amount, i.respawn, i.respawnId)));
        // Positions are kept to centimetres; nothing is sent until peers ask for their cells.
        Assert.All(all, i => Assert.Equal(MathF.Round(i.position.x, 2), i.position.x));
        Assert.DoesNotContain(world.Sent(), c => c.EndsWith("addItem", StringComparison.Ordinal));
        Assert.True(world.Manager.ready);
    }

    [Fact]
    public void Paired_items_lie_first_at_their_main_items_point_and_a_category_without_loot_is_logged_and_never_refilled()
    {
        // Two points give 1.5, rounded to 2, so both are drawn and the outcome does not depend on
        // which ones chance picks.
        world.AddPoint(ItemsWorld.Armoury, At(1f, 1f));
        world.AddPoint(ItemsWorld.Empty, At(3f, 1f));

        world.Manager.OnReady();

        Vector3 point = At(1f, 1f);
        List<ServerItem> all = LyingItems.All();
        // The rifle also lists 424242 as a pair, an id this item set does not register, and no
        // record is made for it. That leaves one magazine and one rifle.
        Assert.Equal(2, all.Count);
        Assert.Equal((ItemsWorld.Magazine, false), (all[0].id, all[0].respawn));
        // The magazine's amount is drawn between 1 and its maxAmount of 6, so only the range can
        // be checked.
        Assert.InRange(all[0].amount, 1, 6);
        Assert.Equal((ItemsWorld.Rifle, 1, true, ItemsWorld.Armoury, ItemState.getState(ItemsWorld.Rifle)), (all[1].id, all[1].amount, all[1].respawn, all[1].respawnId, all[1].state));
        Assert.All(all, i => Assert.Equal(point, (Vector3)i.position));
        Assert.Contains(capture.Entries, e => e.Message == ItemsWorld.Empty + " has -1 for some reason!");

        // A pick-up at the shared point takes the paired magazine first; only the rifle queues a refill.
        StandAnn(point + new Vector3(1f, 0f, 0f));
        world.Receive(nameof(SpawnItems.askItem), AnnConnection, point, AnnConnection);
        Assert.Equal(ItemsWorld.Magazine, world.AnnItems.getItem(0, 0).id);
        Assert.Empty(world.Manager.respawnItems.c);
        world.Receive(nameof(SpawnItems.askItem), AnnConnection, point, AnnConnection);
        Assert.Equal(ItemsWorld.Armoury, Assert.Single(world.Manager.respawnItems.c).i);
    }

    /// <summary>
    /// Both ways of taking must single out the rifle by its id as well as its place. By place alone
    /// the magazine would be taken, since it comes first in the list.
    /// </summary>
    [Theory]
    // Who presses the interact key on the rifle that lies over its paired magazine.
    [InlineData("the host's own player")]
    [InlineData("a peer")]
    public void One_press_on_an_item_that_shares_its_spot_with_another_takes_that_one_and_leaves_the_other_shown(string who)
    {
        world.AddPoint(ItemsWorld.Armoury, At(1f, 1f));
        world.Manager.OnReady();
        // Entering the cell after seeding creates the models, and the rifle's model is needed
        // below to stand for the pressed item.
        world.EnterCell(16, 16);
        Vector3 point = At(1f, 1f);
        GameObject rifle = SpawnItems.regions[16, 16].models.Single(m => m && m.Name == ItemsWorld.Rifle.ToString(CultureInfo.InvariantCulture));
        Inventory taker = who == "a peer" ? world.AnnItems : world.Mine.GetComponent<Inventory>()!;
        world.Mine.Transform.Position = point + new Vector3(1f, 0f, 0f);
        StandAnn(point + new Vector3(1f, 0f, 0f));
        world.Network.Sent.Clear();

        // The model's own place and name go along, as the press sends them.
        if (who == "a peer") world.Receive(nameof(SpawnItems.askItemOf), AnnConnection, rifle.Transform.Position, ItemsWorld.Rifle, AnnConnection);
        else SpawnItems.takeItem(rifle);
        world.Host.Step();

        Assert.Equal(ItemsWorld.Rifle, taker.getItem(0, 0).id);
        Assert.Equal(-1, taker.search(ItemsWorld.Magazine).x);
        Assert.Equal(ItemsWorld.Magazine, Assert.Single(SpawnItems.regions[16, 16].items).id);
        Assert.False(rifle, who + ": the rifle's model stays");
        Assert.Equal(ItemsWorld.Magazine.ToString(CultureInfo.InvariantCulture), Assert.Single(SpawnItems.regions[16, 16].models).Name);
        // The message to the other peers is the one that names the item as well as the place. With
        // a place alone they could not tell which of the two models to remove.
        Assert.Contains("Others destroyItemOf", world.Sent());
    }

    [Fact]
    public void A_pick_up_of_nothing_there_is_logged()
    {
        // The line is written at debug level, below what may be logged otherwise. The level is
        // static, so the finally block puts it back for the tests that follow.
        LogLevel before = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Debug;
        try
        {
            SpawnItems.spawn(ItemsWorld.Can, 1, "", At(0f, 0f));
            StandAnn(At(1f, 0f));
            // Ann stands between the can and the empty spot she asks about, 2 m from it, so the
            // request fails because nothing lies there and not because of reach.
            world.Receive(nameof(SpawnItems.askItemOf), AnnConnection, At(3f, 0f), ItemsWorld.Can, AnnConnection);
            Assert.Contains(capture.Entries, e => e.Level == LogLevel.Debug && e.Message.StartsWith("No item " + ItemsWorld.Can + " lies at", StringComparison.Ordinal));
            Assert.Single(SpawnItems.regions[16, 16].items);
        }
        finally
        {
            Log.MinimumLevel = before;
        }
    }

    /// <summary>
    /// The expected log lines and sent calls in these tests spell this connection as 2.
    /// </summary>
    private const int AnnConnection = Avatar.AvatarWorld.AnnConnection;

    private void StandAnn(Vector3 at) => world.Ann.Transform.Position = at;

    /// <summary>
    /// Five points give 3.75, so four are seeded. Whichever one is left out, at least three cans
    /// lie there, and taking one puts a row in the refill queue, so the save has both records and
    /// refills to bring back.
    /// </summary>
    [Fact]
    public void A_saved_world_loads_the_same_records_and_refills_and_is_not_seeded_again()
    {
        for (int i = 0; i < 4; i++) world.AddPoint(ItemsWorld.Shelf, At(i * 3f, 2f));
        world.AddPoint(ItemsWorld.Armoury, ItemsWorld.CellCentre(17, 16));
        world.Manager.OnReady();
        SpawnItems.spawn(ItemsWorld.Nails, 17, "", At(-5f, -5f));
        ServerItem taken = LyingItems.All().First(i => i.id == ItemsWorld.Can);
        StandAnn((Vector3)taken.position + new Vector3(0.5f, 0f, 0f));
        world.Receive(nameof(SpawnItems.askItem), AnnConnection, (Vector3)taken.position, AnnConnection);
        string[] before = LyingItems.All().Select(ItemsWorld.Record).ToArray();
        string refills = MyJson.TrySerialize(world.Manager.respawnItems);
        MyNetwork.readinessOfRPC = 2;

        NetworkTools.save();

        // A fresh manager over the same save slot: the records come back as they were, the points are not drawn again.
        world.AddPoint(ItemsWorld.Shelf, At(20f, 20f));
        // Clears the records in memory and removes the old manager, so whatever appears after
        // OnReady can only have come from the save slot.
        LyingItems.Clear();
        EngineObject.DestroyImmediate(world.Manager);
        var again = world.Avatars.Roster.Object.AddComponent<SpawnItems>();
        again.OnReady();
        // Compared in order as well as content, because a pick-up by place alone takes the first
        // match in the list.
        Assert.Equal(before, LyingItems.All().Select(ItemsWorld.Record).ToArray());
        Assert.Equal(refills, MyJson.TrySerialize(again.respawnItems));
        // The edit flag marks a cell that was read from a stored record. Nothing was ever stored
        // for cell 3,3, so its flag stays off.
        Assert.True(SpawnItems.regions[16, 16].edit);
        Assert.False(SpawnItems.regions[3, 3].edit);
    }

    [Fact]
    public void A_cell_is_written_only_with_records_or_a_stored_record_and_an_emptied_one_is_written_empty()
    {
        // The record is added directly, past the spawning code that could adjust its position, so
        // the exact text written for it is known.
        SpawnItems.regions[16, 16].items.Add(new ServerItem(ItemsWorld.Rifle, 1, "30_9103_", new Vector3(1.5f, 2f, -3.25f)) { respawn = true, respawnId = ItemsWorld.Armoury });

        for (int x = 0; x < SpawnItems.RegionsX; x++)
        for (int y = 0; y < SpawnItems.RegionsY; y++)
            SpawnItems.Save(x, y);

        Assert.Equal("""{"c":[{"i":9102,"a":1,"s":"30_9103_","r":true,"ri":"test_armoury","p":{"x":1.5,"y":2.0,"z":-3.25}}]}""", Savedata.LoadItems(16, 16));
        // The key is made of the cell's x and y and the map, 3, inside the folder of save slot 7.
        // An empty cell that was never stored gets no key at all.
        Assert.False(SavePrefs.HasKey("items_15_16_3", "worlds/7/data/items"));

        // The emptied cell must still be written. If it were skipped like other empty cells, the
        // old rifle record would stay in the slot and come back at the next load.
        SpawnItems.regions[16, 16].items.Clear();
        SpawnItems.Save(16, 16);
        Assert.Equal("""{"c":[]}""", Savedata.LoadItems(16, 16));
    }

    /// <summary>
    /// In the second text the null row and the row with amount 0 are dropped, while the third is
    /// kept with its null state read as an empty string. The unreadable text gives no records,
    /// which is why the count is checked as at most one.
    /// </summary>
    [Theory]
    [InlineData("unreadable text")]
    [InlineData("""{"c":[null,{"i":9101,"a":0,"p":{"x":1,"y":2,"z":3}},{"i":9101,"a":2,"s":null,"p":{"x":1,"y":2,"z":3}}]}""")]
    public void A_stored_cell_that_does_not_read_or_has_broken_rows_loads_what_it_can_and_is_written_over(string stored)
    {
        SpawnItems.LoadCell(16, 16, stored);

        // The flag is set even when nothing could be read, so the cell counts as stored and a
        // later save writes it even if it is empty.
        Assert.True(SpawnItems.regions[16, 16].edit);
        Assert.All(SpawnItems.regions[16, 16].items, i => Assert.Equal((ItemsWorld.Can, 2, ""), (i.id, i.amount, i.state)));
        Assert.True(SpawnItems.regions[16, 16].items.Count <= 1);
    }

    /// <summary>
    /// The two flags say whether a wall stands between and whether the take succeeds. Behind the
    /// wall Ann is only 2 m away, well inside the 4.5 m that works in the open, so sight alone
    /// decides that row.
    /// </summary>
    public static TheoryData<string, Vector3, bool, bool> Takes => new()
    {
        { "beside it", new Vector3(1f, 0f, 1f), false, true },
        { "4.5 m away", new Vector3(4.5f, 0f, 0f), false, true },
        { "20 m away", new Vector3(20f, 0f, 0f), false, false },
        { "behind a wall", new Vector3(2f, 0f, 0f), true, false },
    };

    [Theory]
    [MemberData(nameof(Takes))]
    public void A_player_takes_an_item_only_within_reach_and_in_sight_and_the_others_lose_its_model(string where, Vector3 offset, bool wall, bool taken)
    {
        Vector3 can = SpawnItems.spawn(ItemsWorld.Can, 1, "", At(0f, 0f))!.position;
        // The wall stands 1 m from the can, between it and Ann, and reaches from 1 m below the
        // can's height to 3 m above it, so no line between them passes over it.
        if (wall) ItemsWorld.Solid(can + new Vector3(1f, 1f, 0f), new Vector3(0.2f, 4f, 4f));
        StandAnn(can + offset);
        world.Network.Sent.Clear();

        world.Receive(nameof(SpawnItems.askItem), AnnConnection, can, AnnConnection);

        Assert.True(taken == (world.AnnItems.getItem(0, 0).id == ItemsWorld.Can), where);
        Assert.Equal(taken ? "" : ItemsWorld.Records(16, 16), Cell);
        if (taken)
        {
            Assert.Contains("Others destroyItem", world.Sent());
            Assert.Contains("TARGET:2 tookItem", world.Sent());
        }
        else
        {
            Assert.DoesNotContain("Others destroyItem", world.Sent());
            Assert.Contains(capture.Entries, e => e.Message.StartsWith("Refused a pick-up of item " + ItemsWorld.Can + " from connection 2", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Repeated refusals share one log line per LogGate.Interval, and the next line tells how many
    /// were held back. Of 50 requests the first is logged and 49 are counted. The request after the
    /// interval prints that count.
    /// </summary>
    [Fact]
    public void A_peer_asking_again_and_again_for_an_item_out_of_reach_gets_a_line_every_few_seconds_apart_from_its_paced_requests()
    {
        Vector3 can = SpawnItems.spawn(ItemsWorld.Can, 1, "", At(0f, 0f))!.position;
        StandAnn(can + new Vector3(20f, 0f, 0f));
        // A refusal of a paced request a moment before does not hold back the first one out of reach.
        PeerClocks.Note(world.Ann, "Refused a swing by Ann: faster than a device makes them.");

        for (int i = 0; i < 50; i++) world.Receive(nameof(SpawnItems.askItem), AnnConnection, can, AnnConnection);
        Assert.Single(capture.Entries, e => e.Message.StartsWith("Refused a pick-up", StringComparison.Ordinal));

        world.Host.StepSeconds(LogGate.Interval + 0.1);
        world.Receive(nameof(SpawnItems.askItem), AnnConnection, can, AnnConnection);
        Assert.Contains(capture.Entries, e => e.Message.StartsWith("Refused a pick-up", StringComparison.Ordinal) && e.Message.EndsWith("(49 more like it held back)", StringComparison.Ordinal));
        Assert.Equal(ItemsWorld.Records(16, 16), Cell);
    }

    /// <summary>
    /// The host's answer does not say which item it is about, so the player's own asks are
    /// remembered and matched to it. An ask that is still fresh gives the item's name and icon.
    /// After 6 seconds it is too old, and the notice falls back to the general text without an
    /// icon.
    /// </summary>
    [Theory]
    // What the host's own player asked to take, and how long the host's answer took.
    [InlineData("the can, at once", 0.0, "Item Added: Canned beans", "Textures/Items/9101")]
    [InlineData("the can, answered late", 6.0, "Item Added", "")]
    public void The_take_notice_names_the_item_the_player_asked_for(string what, double late, string notice, string icon)
    {
        var notices = new List<(string Text, string Icon)>();
        GameUI.errorBox = (text, picture) => notices.Add((text, picture));
        try
        {
            world.EnterCell(16, 16);
            SpawnItems.spawn(ItemsWorld.Can, 1, "", At(0f, 0f));
            SpawnItems.spawn(ItemsWorld.Brick, 1, "", At(0.5f, 0f));
            world.Mine.Transform.Position = At(1f, 0f);
            // Searches the models anew on each call and skips destroyed ones, so it stays right
            // after a take has changed the list.
            GameObject Model(int id) => SpawnItems.regions[16, 16].models.First(m => m && m.Name == id.ToString(System.Globalization.CultureInfo.InvariantCulture));

            // The brick is too heavy: the host refuses it, and its ask is passed over by the can's notice.
            SpawnItems.takeItem(Model(ItemsWorld.Brick));
            Assert.Empty(notices);
            if (late > 0)
            {
                // An ask that waited too long: the notice that comes is not taken to be about it.
                TakeNotice.Asked(ItemsWorld.Can);
                // At 64 steps a second, 6 seconds make 384 steps.
                world.Host.Step((int)(late * 64));
                world.Mine.tookItem();
            }
            else
            {
                SpawnItems.takeItem(Model(ItemsWorld.Can));
            }
            Assert.True(notices.Count == 1, what + ": " + string.Join(" | ", notices));
            Assert.Equal((notice, icon), notices[0]);
        }
        finally
        {
            // The error box is static and would otherwise keep adding to this test's list from
            // later tests.
            GameUI.errorBox = null;
        }
    }

    [Fact]
    public void A_pick_up_acts_for_the_sender_whatever_player_it_names_and_needs_room_and_a_known_spot()
    {
        Vector3 can = SpawnItems.spawn(ItemsWorld.Can, 1, "", At(0f, 0f))!.position;
        Vector3 brick = SpawnItems.spawn(ItemsWorld.Brick, 1, "", At(0.5f, 0f))!.position;
        StandAnn(can + new Vector3(1f, 0f, 0f));

        // Three requests that must leave both records alone: the brick is too heavy, 0.3 m beside
        // the can is not a known spot, and NaN belongs to no cell. The last must also be turned
        // down without throwing.
        world.Receive(nameof(SpawnItems.askItem), AnnConnection, brick, 1);
        world.Receive(nameof(SpawnItems.askItem), AnnConnection, can + new Vector3(0.3f, 0f, 0f), AnnConnection);
        world.Receive(nameof(SpawnItems.askItem), AnnConnection, new Vector3(float.NaN, 0f, 0f), AnnConnection);
        Assert.Equal(2, SpawnItems.regions[16, 16].items.Count);

        // The last argument names the host's player, yet the can goes to Ann, because the sender's
        // connection decides who receives it.
        world.Receive(nameof(SpawnItems.askItem), AnnConnection, can, 1);
        Assert.Equal(ItemsWorld.Can, world.AnnItems.getItem(0, 0).id);
        Assert.Equal(-1, world.Mine.GetComponent<Inventory>()!.search(ItemsWorld.Can).x);
    }

    [Fact]
    public void A_garment_goes_on_when_its_slot_is_free_through_the_host_and_into_the_inventory_otherwise()
    {
        Clothes ann = world.Ann.GetComponent<Clothes>()!;
        // Bare-headed: a worn cap 0 (a real item once the game's items are loaded) would go into the grid first.
        ann.hat = -1;
        // Any shirt that is not the plain one keeps the slot taken, so the picked-up shirt has to
        // go into the grid.
        ann.shirt = 7;
        Vector3 cap = SpawnItems.spawn(ItemsWorld.Cap, 1, "", At(0f, 0f))!.position;
        Vector3 shirt = SpawnItems.spawn(ItemsWorld.Shirt, 1, "", At(1f, 0f))!.position;
        StandAnn(At(0.5f, 1f));
        world.Network.Sent.Clear();

        world.Receive(nameof(SpawnItems.askItem), AnnConnection, cap, AnnConnection);
        world.Receive(nameof(SpawnItems.askItem), AnnConnection, shirt, AnnConnection);

        Assert.Equal(ItemsWorld.Cap, ann.hat);
        Assert.True(ItemsWorld.Shirt == world.AnnItems.getItem(0, 0).id, "the shirt is not in Ann's first cell: "
            + string.Join("\n", capture.Entries.Select(e => e.Level + " " + e.Message)));
        Assert.Contains("Others tellAllClothes", world.Sent());
        Assert.Equal("", Cell);
    }

    /// <summary>
    /// Only -1, no shirt, and 4000, the plain one, leave the slot free. 0 is an ordinary shirt here
    /// and not a mark for none, and 4001 shows that just the one id counts as plain.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(4001, false)]
    [InlineData(-1, true)]
    [InlineData(4000, true)]
    public void A_shirt_goes_straight_on_only_over_none_or_the_plain_one(int worn, bool free)
    {
        Clothes ann = world.Ann.GetComponent<Clothes>()!;
        ann.shirt = worn;

        // Asked before wearing, because a successful wear fills the slot and would change the
        // answer. When the slot is taken, wearFromGround returns false and leaves the worn shirt
        // as it was.
        Assert.Equal(free, Item.SlotFree(ann, ItemsWorld.Shirt));
        Assert.Equal(free, ann.wearFromGround(ItemsWorld.Shirt));
        Assert.Equal(free ? ItemsWorld.Shirt : worn, ann.shirt);
    }

    [Fact]
    public void A_drop_from_a_cell_lands_at_the_senders_feet_one_unit_or_the_whole_stack_as_one_item()
    {
        StandAnn(At(0f, 0f));
        world.AnnItems.setItem(0, 0, new ClientItem(ItemsWorld.Nails, 40, ""));
        world.AnnItems.setItem(1, 0, new ClientItem(ItemsWorld.Can, 1, ""));
        world.AnnItems.setItem(2, 0, new ClientItem(ItemsWorld.Rifle, 1, ""));

        // The third argument chooses between one unit and the whole stack. The first request takes
        // one nail of 40, and the second drops the remaining 39 as a single record. That second
        // request names player 1, but it still acts on the sender's inventory.
        world.Receive(nameof(SpawnItems.askDrop), AnnConnection, 0, 0, false, AnnConnection);
        Assert.Equal(39, world.AnnItems.getItem(0, 0).amount);
        world.Receive(nameof(SpawnItems.askDrop), AnnConnection, 0, 0, true, 1);
        world.Receive(nameof(SpawnItems.askDrop), AnnConnection, 1, 0, true, AnnConnection);
        // A gun without its state is not placed, but the cell is still used up.
        world.Receive(nameof(SpawnItems.askDrop), AnnConnection, 2, 0, false, AnnConnection);
        // Nothing was put into this cell, so the request adds no record.
        world.Receive(nameof(SpawnItems.askDrop), AnnConnection, 9, 9, false, AnnConnection);

        Assert.Equal([(ItemsWorld.Nails, 1), (ItemsWorld.Nails, 39), (ItemsWorld.Can, 1)], LyingItems.All().Select(i => (i.id, i.amount)));
        // The height is set to zero before measuring, so only the sideways scatter around Ann's
        // feet counts. The raise above the ground is checked on its own in the next line.
        Assert.All(LyingItems.All(), i => Assert.InRange(Vector3.Distance(new Vector3(i.position.x, 0f, i.position.z), At(0f, 0f)), 0f, 1.07f));
        Assert.All(LyingItems.All(), i => Assert.Equal(SpawnItems.DropRaise, i.position.y, 3));
        Assert.Equal([-1, -1, -1], new[] { 0, 1, 2 }.Select(x => world.AnnItems.getItem(x, 0).id));
    }

    /// <summary>
    /// These three calls are the host's word to its peers, so the same calls coming from connection
    /// 2 must change nothing. The record and the model both stay single, and each refused call
    /// leaves its own log line.
    /// </summary>
    [Fact]
    public void Only_the_host_may_remove_place_or_show_items()
    {
        world.EnterCell(16, 16);
        Vector3 can = SpawnItems.spawn(ItemsWorld.Can, 1, "", At(0f, 0f))!.position;
        Assert.Single(SpawnItems.regions[16, 16].models);

        world.Receive(nameof(SpawnItems.destroyItem), AnnConnection, can);
        world.Receive(nameof(SpawnItems.addItem), AnnConnection, ItemsWorld.Can, 16, 16, At(3f, 3f));
        world.Receive(nameof(SpawnItems.CreateItem), AnnConnection, ItemsWorld.Can, At(4f, 3f));

        Assert.Single(SpawnItems.regions[16, 16].items);
        Assert.Single(SpawnItems.regions[16, 16].models);
        Assert.Equal(3, capture.Entries.Count(e => e.Message.Contains("from connection 2", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Ann stands in cell 16,16, so only that cell is answered. Cell 20,16 holds a can, so its
    /// silence comes from the distance and not from being empty. The two answers follow the record
    /// order, first the can and then the nails.
    /// </summary>
    [Fact]
    public void A_cell_is_answered_only_near_the_askers_player_and_in_list_order()
    {
        SpawnItems.spawn(ItemsWorld.Can, 1, "", At(0f, 0f));
        SpawnItems.spawn(ItemsWorld.Nails, 5, "", At(2f, 0f));
        SpawnItems.spawn(ItemsWorld.Can, 1, "", ItemsWorld.CellCentre(20, 16));
        StandAnn(At(1f, 1f));
        world.Network.Sent.Clear();

        world.Receive(nameof(SpawnItems.askAllItems), AnnConnection, AnnConnection, 16, 16);
        world.Receive(nameof(SpawnItems.askAllItems), AnnConnection, AnnConnection, 20, 16);
        world.Receive(nameof(SpawnItems.askAllItems), AnnConnection, AnnConnection, 40, 16);

        Assert.Equal(["TARGET:2 CreateItem", "TARGET:2 CreateItem"], world.Sent());
        Assert.Equal(ItemsWorld.Can, world.Network.Sent[0].args![0]);
        Assert.Equal(ItemsWorld.Nails, world.Network.Sent[1].args![0]);
    }

    [Fact]
    public void Models_follow_this_peers_cell_one_cell_round_and_a_placement_two_cells_away_shows_nothing()
    {
        SpawnItems.spawn(ItemsWorld.Can, 1, "", ItemsWorld.CellCentre(16, 16));
        SpawnItems.spawn(ItemsWorld.Can, 1, "", ItemsWorld.CellCentre(17, 17));
        SpawnItems.spawn(ItemsWorld.Can, 1, "", ItemsWorld.CellCentre(18, 16));

        // The shown area is the peer's own cell and one cell each way, here 15 to 17 on both axes.
        // That takes in the diagonal neighbour 17,17 and leaves out 18,16.
        world.EnterCell(16, 16);
        Assert.Equal((1, 1, 0), (SpawnItems.regions[16, 16].models.Count, SpawnItems.regions[17, 17].models.Count, SpawnItems.regions[18, 16].models.Count));

        // Sent as from connection 1, the host, so it is not refused for its sender. It shows
        // nothing because the cell lies two away.
        world.Receive(nameof(SpawnItems.addItem), 1, ItemsWorld.Can, 18, 16, ItemsWorld.CellCentre(18, 16) + new Vector3(1f, 0f, 0f));
        Assert.Empty(SpawnItems.regions[18, 16].models);

        // The host never had the forged one: the cell's answer holds its one record.
        world.EnterCell(17, 16);
        Assert.Equal((1, 1, 1), (SpawnItems.regions[16, 16].models.Count, SpawnItems.regions[17, 17].models.Count, SpawnItems.regions[18, 16].models.Count));
        // From cell 19 the area covers 18 to 20, so the models of 16 and 17 are removed while
        // those of cell 18 stay.
        world.EnterCell(19, 16);
        Assert.Equal((0, 0), (SpawnItems.regions[16, 16].models.Count, SpawnItems.regions[17, 17].models.Count));
        Assert.All(SpawnItems.regions[18, 16].models, m => Assert.Equal(ItemsWorld.Can.ToString(System.Globalization.CultureInfo.InvariantCulture), m.Name));
    }

    [Fact]
    public void A_peer_shows_an_item_once_when_the_hosts_word_of_it_crosses_its_request_for_the_cell()
    {
        // This process plays a peer (Ann's connection) of the host on connection 1.
        world.Network.IsServer = false;
        world.Network.LocalPlayer = AnnConnection;
        world.EnterCell(16, 16);
        Assert.Contains("MasterClient askAllItems", world.Sent());

        // While the request is out the host places a can and tells everyone; its answer then lists that
        // can with an older one.
        world.Receive(nameof(SpawnItems.addItem), 1, ItemsWorld.Can, 16, 16, At(1f, 1f));
        world.Receive(nameof(SpawnItems.CreateItem), 1, ItemsWorld.Can, At(3f, 3f));
        // This answer names the can that addItem has just shown, so it is matched to that model
        // and adds none. The count is therefore 2 and not 3.
        world.Receive(nameof(SpawnItems.CreateItem), 1, ItemsWorld.Can, At(1f, 1f));
        Assert.Equal(2, SpawnItems.regions[16, 16].models.Count);

        // A second can dropped on the same spot afterwards is an item of its own.
        world.Receive(nameof(SpawnItems.addItem), 1, ItemsWorld.Can, 16, 16, At(1f, 1f));
        Assert.Equal(3, SpawnItems.regions[16, 16].models.Count);

        // Away and back: the cell is asked for again and its answer shows every record it lists.
        world.EnterCell(19, 16);
        Assert.Empty(SpawnItems.regions[16, 16].models);
        world.EnterCell(16, 16);
        // Leaving has cleared the cell, so no earlier addItem is waiting to be matched. Both cans
        // at the same spot are shown, which makes three models.
        foreach (Vector3 at in new[] { At(3f, 3f), At(1f, 1f), At(1f, 1f) }) world.Receive(nameof(SpawnItems.CreateItem), 1, ItemsWorld.Can, at);
        Assert.Equal(3, SpawnItems.regions[16, 16].models.Count);
    }

    [Fact]
    public void A_taken_loot_item_comes_back_once_its_spot_is_clear_of_items_and_players_one_row_each_cycle()
    {
        // The spots lie 30 m apart, so whatever blocks one does not reach the next. The host's own
        // player is sent far off so that only Ann's place matters.
        Vector3 first = At(0f, 0f), second = At(30f, 0f), third = At(-30f, 0f);
        world.Manager.respawnItems.c.Add(new RespawnItem { i = ItemsWorld.Shelf, p = first });
        world.Manager.respawnItems.c.Add(new RespawnItem { i = ItemsWorld.Empty, p = second });
        world.Manager.respawnItems.c.Add(new RespawnItem { i = ItemsWorld.Shelf, p = third });
        StandAnn(first + new Vector3(9f, 0f, 0f));
        world.Mine.Transform.Position = At(-200f, -200f);
        SpawnItems.spawn(ItemsWorld.Nails, 1, "", third + new Vector3(0.2f, 0f, -0.2f));

        // Ann stands by the first spot, the second's category draws nothing, nails lie on the third.
        Assert.False(world.Manager.RespawnOne());

        // Moving Ann from 9 to 10.5 m clears the first spot, so the distance a player must keep
        // lies between the two.
        StandAnn(first + new Vector3(10.5f, 0f, 0f));
        Assert.True(world.Manager.RespawnOne());
        ServerItem back = Assert.Single(LyingItems.All(), i => i.id == ItemsWorld.Can);
        Assert.Equal((false, first.X, first.Z), (back.respawn, back.position.x, back.position.z));
        // Only the row that was served leaves the queue. The blocked ones keep their order and are
        // tried again in a later cycle.
        Assert.Equal([ItemsWorld.Empty, ItemsWorld.Shelf], world.Manager.respawnItems.c.Select(r => r.i));

        // A refilled item is a plain one: taking it queues nothing.
        StandAnn(first + new Vector3(1f, 0f, 0f));
        world.Receive(nameof(SpawnItems.askItem), AnnConnection, (Vector3)back.position, AnnConnection);
        Assert.Equal(ItemsWorld.Can, world.AnnItems.getItem(0, 0).id);
        Assert.Equal(2, world.Manager.respawnItems.c.Count);
    }

    /// <summary>
    /// Both spots are clear from the start, so only the time holds them back. Nothing has come by
    /// 355 seconds, the first item is there by 365, and the second by 725, which fits cycles ending
    /// at 360 and 720. One item comes per cycle even though two are waiting.
    /// </summary>
    [Fact]
    public void The_refill_routine_brings_one_item_back_every_six_minutes()
    {
        // Both players are kept far from the spots, since a player nearby would hold the refills
        // back.
        world.Mine.Transform.Position = At(-200f, -200f);
        StandAnn(At(200f, 200f));
        world.Manager.respawnItems.c.Add(new RespawnItem { i = ItemsWorld.Shelf, p = At(0f, 0f) });
        world.Manager.respawnItems.c.Add(new RespawnItem { i = ItemsWorld.Shelf, p = At(5f, 0f) });
        world.Manager.OnReady();

        world.Avatars.Seconds(355);
        Assert.Empty(LyingItems.All());
        world.Avatars.Seconds(10);
        Assert.Single(LyingItems.All());
        world.Avatars.Seconds(360);
        Assert.Equal(2, LyingItems.All().Count);
    }

    /// <summary>
    /// The raise is half the size of the box along the axis that ends up vertical. For a box of 0.2
    /// by 0.1 by 0.6 that is 0.05 when lying flat, 0.3 when turned about x and 0.1 when turned
    /// about z. A turn of -270 degrees ends like one of 90, so it must give the same raise.
    /// </summary>
    public static TheoryData<string, Vector3, float> Grounds => new()
    {
        { "lying flat", Vector3.Zero, 0.05f },
        { "turned about y", new Vector3(0f, 90f, 0f), 0.05f },
        { "on its side about x", new Vector3(90f, 0f, 0f), 0.3f },
        { "on its side about x, the other way", new Vector3(-270f, 0f, 0f), 0.3f },
        { "on its side about z", new Vector3(0f, 0f, 270f), 0.1f },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void An_item_settles_on_the_ground_below_raised_by_its_extent_along_the_axis_that_points_up(string how, Vector3 rotation, float raise)
    {
        // The box is 1 m high around y = 0.5, so its top, the ground here, is at y = 1. An item
        // lying flat settles at 1.05.
        ItemsWorld.Solid(new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f));
        var bounds = new Bounds(Vector3.Zero, new Vector3(0.2f, 0.1f, 0.6f));

        Vector3 settled = SpawnItems.AdjustSpawnY(new Vector3(0.5f, 1.8f, -0.5f), rotation, bounds, RayMasks.STATIC);
        // From 30 m up no ground is found within the search distance, and the position comes back
        // unchanged, without the raise.
        Vector3 far = SpawnItems.AdjustSpawnY(new Vector3(0.5f, 30f, -0.5f), rotation, bounds, RayMasks.STATIC);

        Assert.Equal(1f + raise, settled.Y, 3);
        Assert.Equal((0.5f, -0.5f), (settled.X, settled.Z));
        Assert.True(far == new Vector3(0.5f, 30f, -0.5f), how);
    }
}
