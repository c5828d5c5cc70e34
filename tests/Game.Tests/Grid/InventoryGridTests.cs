/*
 * Exercises the host's copy of one client's inventory: cells, weight, stacks, resizing, saved
 * records and the messages sent to the owner. A test arranges cells with Put, acts by calling the
 * inventory directly or by delivering a request as a network peer through FromAnn, and reads the
 * result with Cell, LyingItems and the list of sent messages. Two tests also use the owner's own
 * copy, world.Mine. The item database, stack limit, walking factor and server settings are static,
 * so whatever a test changes has to be put back afterwards.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Avatar;
using Tarnvel;
using static Corvanth.Game.Tests.Grid.GridItems;

namespace Corvanth.Game.Tests.Grid;

/// <summary>The host's grid of a client's avatar (Ann's): searches, weight, drags, resizing, the requests and what the owner is told.</summary>
public sealed class InventoryGridTests : IDisposable
{
    private readonly AvatarWorld world;
    private readonly LogCapture capture = new();

    public InventoryGridTests()
    {
        world = new AvatarWorld();
        GridItems.Load();
    }

    /// <summary>
    /// Unload also resets the static MAX_STACK and walking factor, which is why the tests that
    /// change them have no cleanup of their own.
    /// </summary>
    public void Dispose()
    {
        capture.Dispose();
        world.Dispose();
        GridItems.Unload();
    }

    private Inventory Ann => world.Ann.inventoryLocal!;

    private void FromAnn(string method, params object[] args) => world.Receive<Inventory>(world.Ann, method, AvatarWorld.AnnConnection, args);

    /// <summary>
    /// Writes the host's cell directly, with no request and no slot message to the owner, so slot
    /// messages seen later come from the action under test. The weight does follow.
    /// </summary>
    private void Put(int x, int y, int id, int amount, string state = "")
    {
        Ann.setItem(x, y, new ClientItem(id, amount, state));
    }

    /// <summary>
    /// An empty cell reads as (-1, 0). The state text is left out of the comparison.
    /// </summary>
    private (int, int) Cell(int x, int y) => (Ann.getItem(x, y).id, Ann.getItem(x, y).amount);

    [Fact]
    public void A_fresh_grid_is_the_size_without_a_backpack_and_the_owner_is_told_size_weight_cells_and_loaded()
    {
        Assert.Equal((4, 1, 5000, true), (Ann.width, Ann.height, Ann.capacity, Ann.loaded));
        // Forgets what was sent while the avatar was set up, so the list below holds only what
        // resize sends.
        world.Roster.Network.SentBytes.Clear();
        Ann.resize(2, 1, 7500);
        // The order counts: the size goes first, because the owner's copy ignores a cell that lies
        // outside the size it knows.
        Assert.Equal(["TARGET:2 syncSize(2,1,7500)", "TARGET:2 tellWeight(0)", "TARGET:2 tellItemSlot(0,0,-1,0,)", "TARGET:2 tellItemSlot(1,0,-1,0,)"], world.Sent());
    }

    /// <summary>
    /// Without "all", a stack is split and the larger half stays: of 7, 3 move and 4 remain. A
    /// single unit has nothing to split and moves whole. Equal stackable ids merge entirely even
    /// without "all" (5 + 6 = 11), and differing ids trade places.
    /// </summary>
    public static TheoryData<int, int, int, int, bool, (int, int), (int, int)> Drags => new()
    {
        // source id and amount, target id and amount, all; then the source and the target after the drag
        { Berry, 7, -1, 0, false, (Berry, 4), (Berry, 3) },
        { Berry, 1, -1, 0, false, (-1, 0), (Berry, 1) },
        { Berry, 7, -1, 0, true, (-1, 0), (Berry, 7) },
        { Berry, 5, Berry, 6, false, (-1, 0), (Berry, 11) },
        { Axe, 1, Knife, 1, true, (Knife, 1), (Axe, 1) },
        { Axe, 1, -1, 0, false, (-1, 0), (Axe, 1) },
        { Berry, 5, Scrap, 2, false, (Scrap, 2), (Berry, 5) },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_splits_merges_moves_or_swaps(int sourceId, int sourceAmount, int targetId, int targetAmount, bool all, (int, int) source, (int, int) target)
    {
        Put(0, 0, sourceId, sourceAmount);
        if (targetId != -1) Put(2, 0, targetId, targetAmount);
        // Taken before the drag, since moving items inside one grid must leave the total weight as
        // it was.
        int weight = Ann.weight;
        FromAnn(nameof(Inventory.askDrag), 0, 0, 2, 0, all);
        Assert.Equal((source, target), (Cell(0, 0), Cell(2, 0)));
        Assert.Equal(weight, Ann.weight);
        // Exactly two slot messages are expected, the source before the target; the filter lets
        // other kinds of message pass.
        Assert.Equal(["TARGET:2 tellItemSlot(0,0," + source.Item1 + "," + source.Item2 + ",)", "TARGET:2 tellItemSlot(2,0," + target.Item1 + "," + target.Item2 + ",)"],
            world.Sent().Where(c => c.Contains("tellItemSlot")).ToArray());
    }

    /// <summary>
    /// 7 + 6 makes 13; the target fills to the limit of 10 and the remaining 3 stay where they
    /// were.
    /// </summary>
    [Fact]
    public void A_merge_past_the_largest_stack_leaves_the_excess_in_the_source()
    {
        Inventory.MAX_STACK = 10;
        Put(0, 0, Berry, 7);
        Put(1, 0, Berry, 6);
        FromAnn(nameof(Inventory.askDrag), 0, 0, 1, 0, true);
        Assert.Equal(((Berry, 3), (Berry, 10)), (Cell(0, 0), Cell(1, 0)));
    }

    [Fact]
    public void Requests_from_another_peer_or_for_cells_outside_the_grid_change_nothing()
    {
        Put(0, 0, Berry, 7);
        // Connection 3 is not Ann's, so these two are refused for their sender although the cells
        // are valid.
        world.Receive<Inventory>(world.Ann, nameof(Inventory.askDrag), 3, 0, 0, 1, 0, true);
        world.Receive<Inventory>(world.Ann, nameof(Inventory.askDeleteItem), 3, 0, 0);
        // These come from Ann herself but name cells outside her 4 by 1 grid, and are ignored
        // without the log line counted below.
        FromAnn(nameof(Inventory.askDrag), 0, 0, 9, 0, true);
        FromAnn(nameof(Inventory.askUseItem), -1, 0);
        Assert.Equal((Berry, 7), Cell(0, 0));
        Assert.DoesNotContain(world.Sent(), c => c.Contains("tellItemSlot"));
        Assert.Equal(2, capture.Entries.Count(e => e.Message.Contains("only the player's own device", StringComparison.Ordinal)));
    }

    [Fact]
    public void Use_takes_one_unit_and_delete_the_whole_cell_with_the_weight_following()
    {
        Put(0, 0, Berry, 3);
        Put(1, 0, Axe, 1);
        Assert.Equal(30 + 1000, Ann.weight);
        FromAnn(nameof(Inventory.askUseItem), 0, 0);
        FromAnn(nameof(Inventory.askUseItem), 1, 0);
        // One of 3 berries is used, leaving 2 at 10 g each; the axe was a single unit, so its cell
        // becomes empty.
        Assert.Equal(((Berry, 2), (-1, 0), 20), (Cell(0, 0), Cell(1, 0), Ann.weight));
        FromAnn(nameof(Inventory.askDeleteItem), 0, 0);
        Assert.Equal(((-1, 0), 0), (Cell(0, 0), Ann.weight));
        Assert.Contains("TARGET:2 tellWeight(0)", world.Sent());
        Assert.Equal("TARGET:2 tellItemSlot(0,0,-1,0,)", world.Sent().Last());
    }

    /// <summary>
    /// The grid has two cells. Berries and the axe fill them, the knife finds no cell and falls to
    /// the ground, yet 2 more berries still join the first stack. Id 9999 has no item record, so it
    /// is neither stored nor dropped. The weight is 5 × 10 + 1000 = 1050.
    /// </summary>
    [Fact]
    public void Adding_joins_a_stack_fills_the_first_empty_cell_and_drops_what_does_not_fit()
    {
        Ann.resize(2, 1, 5000);
        Ann.tryAddItem(Berry, 3);
        Ann.tryAddItem(Axe, 1);
        Ann.tryAddItem(Knife, 1);
        Ann.tryAddItem(Berry, 2);
        Ann.tryAddItem(9999, 4);
        Assert.Equal(((Berry, 5), (Axe, 1), 1050), (Cell(0, 0), Cell(1, 0), Ann.weight));
        Assert.Equal([(Knife, 1)], LyingItems.All().Select(d => (d.id, d.amount)));
        Ann.tryAddItem(Magazine, 1, "");
        Assert.Contains(LyingItems.All(), d => (d.id, d.amount) == (Magazine, 1));
    }

    [Fact]
    public void Space_and_the_walking_factor_follow_the_weight()
    {
        Ann.resize(5, 5, 20000);
        // Fills three rows and the first four cells of the fourth with axes; the berries take that
        // row's last cell, giving 19000 + 500 = 19500 g. The fifth row stays empty, so weight is
        // the only limit at first.
        for (int n = 0; n < 19; n++) Put(n % 5, n / 5, Axe, 1);
        Put(4, 3, Berry, 50);
        Assert.Equal(19500, Ann.weight);
        // An axe needs 1000 g where 500 g are left, which answers 2; one berry fits, which answers
        // 0. An item without a record answers 1.
        Assert.Equal(2, Ann.hasSpace(new ServerItem(Axe, 1, "", Vector3.Zero)));
        Assert.Equal(0, Ann.hasSpace(new ServerItem(Berry, 1, "", Vector3.Zero)));
        Assert.Equal(1, Ann.hasSpace(new ServerItem(9999, 1, "", Vector3.Zero)));
        Ann.resize(1, 1, 20000);
        // After the shrink one axe fills the only cell. The knife's 200 g would fit easily, so the
        // 1 here comes from the missing cell.
        Assert.Equal(1, Ann.hasSpace(new ServerItem(Knife, 1, "", Vector3.Zero)));

        // The owner's factor from the told weight: half the capacity 0.95, no capacity 1.
        Inventory mine = world.Mine.inventoryLocal!;
        // The factor is worked out when the weight message arrives, so the capacity must be set
        // before each tellWeight.
        mine.capacity = 10000;
        mine.tellWeight(5000);
        Assert.Equal(0.95f, Inventory.speed, 5);
        mine.capacity = 0;
        mine.tellWeight(5000);
        Assert.Equal(1f, Inventory.speed);
    }

    /// <summary>
    /// The berries at (2,0) come before those at (0,1) only in a row-by-row scan; by columns it
    /// would be the reverse. Of the two stacks of 9 the first one met wins. For magazines the
    /// smallest amount wins instead, here 5 over 20.
    /// </summary>
    [Fact]
    public void Searches_go_row_by_row_and_pick_the_largest_stack_or_the_emptiest_magazine()
    {
        Ann.resize(3, 2, 20000);
        Put(2, 0, Berry, 2);
        Put(0, 1, Berry, 9);
        Put(1, 1, Berry, 9);
        Put(0, 0, Magazine, 20);
        Put(1, 0, Magazine, 5);
        Assert.Equal(new Point2(2, 0), Ann.search(Berry));
        Assert.Equal(new Point2(0, 1), Ann.searchMore(Berry));
        Assert.Equal(new Point2(1, 0), Ann.searchMore(Magazine));
        Assert.Equal(new Point2(2, 1), Ann.search(-1));
        // An empty cell has id -1, so search(-1) finds free space, while searchNoNull refuses to
        // match it.
        Assert.Equal(Point2.NONE, Ann.searchNoNull(-1));
        // Berries add up their units (2 + 9 + 9), but magazines count as one each, whatever their
        // amount.
        Assert.Equal((20, 2), (Ann.getAmount(Berry), Ann.getAmount(Magazine)));
        Assert.Equal([new Point2(0, 0), new Point2(1, 0)], Ann.FindAll(i => i.id == Magazine));
    }

    [Fact]
    public void Shrinking_drops_what_lies_outside_one_by_one_for_stacks_around_the_avatar()
    {
        world.Ann.Transform.Position = new Vector3(10f, 2f, -4f);
        Ann.resize(5, 5, 20000);
        Put(1, 1, Axe, 1);
        Put(3, 0, Scrap, 12);
        Put(0, 4, Knife, 1);
        Put(2, 2, Berry, 4);
        // Clears the ground so that the counts below cover only what the shrink drops.
        LyingItems.Clear();
        Ann.resize(3, 3, 20000);
        Assert.Equal(((Axe, 1), (Berry, 4), 1040), (Cell(1, 1), Cell(2, 2), Ann.weight));
        // The stack of 12 lands as twelve single items, which with the knife makes 13.
        Assert.Equal(12, LyingItems.All().Count(d => (d.id, d.amount) == (Scrap, 1)));
        Assert.Single(LyingItems.All(), d => d.id == Knife);
        Assert.Equal(13, LyingItems.All().Count);
        Assert.All(LyingItems.All(), d =>
        {
            Vector3 at = d.position;
            // Each item lands within 2.25 of the avatar on X and Z, and 0.35 above its position.
            Assert.InRange(at.X, 7.75f, 12.25f);
            Assert.Equal(2.35f, at.Y, 3);
            Assert.InRange(at.Z, -6.25f, -1.75f);
        });
    }

    [Fact]
    public void Shrinking_the_capacity_keeps_items_column_by_column_and_a_stack_only_as_far_as_its_units_fit()
    {
        Ann.resize(3, 1, 20000);
        Put(0, 0, Scrap, 5);   // 500 g
        Put(1, 0, Axe, 1);      // 1000 g
        Put(2, 0, Scrap, 8);   // 800 g
        LyingItems.Clear();
        // The first two cells use 1500 of the 1800 g. The last 300 g hold 3 scrap of 100 g, so the
        // other 5 of that stack are dropped.
        Ann.resize(3, 1, 1800);
        Assert.Equal(((Scrap, 5), (Axe, 1), (Scrap, 3), 1800), (Cell(0, 0), Cell(1, 0), Cell(2, 0), Ann.weight));
        Assert.Equal(5, LyingItems.All().Count(d => (d.id, d.amount) == (Scrap, 1)));
    }

    [Fact]
    public void The_serial_round_trips_and_is_empty_for_the_dead()
    {
        Ann.resize(2, 2, 12500);
        Put(0, 0, Berry, 7);
        Put(1, 1, Rifle, 1, "12_9110_-1_-1_-1_1_n_");
        string serial = Ann.Serial();
        // Width, height and capacity come first, then each cell as id:amount:state. A gun's state
        // joins its fields with underscores, so it never collides with the separators.
        Assert.Equal("2;2;12500;9100:7::;-1:0::;-1:0::;9120:1:12_9110_-1_-1_-1_1_n_:;", serial);

        // Empties the grid and its size, so the record alone has to restore both.
        Ann.resize(0, 0, 0);
        Ann.loadAllItemsFromSerial(serial);
        Assert.Equal(serial, Ann.Serial());
        Assert.Equal(70 + 3600, Ann.weight);

        world.Ann.lifeLocal!.dead = true;
        Assert.Equal("", Ann.Serial());
    }

    /// <summary>
    /// In order: side and capacity are cut to 5 and 20000; a magazine is cut to 31 and cells beyond
    /// the size are ignored; a gun holding 40 rounds, above its 30, gets 0 while 25 is kept; a
    /// magazine the gun does not take also gives 0 rounds, and a gun without state becomes an empty
    /// cell; missing state fields are filled from the item's default; unreadable or unknown ids
    /// become empty cells.
    /// </summary>
    public static TheoryData<string, string> Loads => new()
    {
        // a saved grid, and what it loads as
        { "9;1;50000;9100:3::;", "5;1;20000;9100:3::;-1:0::;-1:0::;-1:0::;-1:0::;" },
        { "1;1;5000;9110:40::;9100:1::;", "1;1;5000;9110:31::;" },
        { "2;1;5000;9120:1:40_9110_-1_-1_-1_1_n_:;9120:1:25_9110_-1_-1_-1_2_y_:;", "2;1;5000;9120:1:0_9110_-1_-1_-1_1_n_:;9120:1:25_9110_-1_-1_-1_2_y_:;" },
        { "2;1;5000;9120:1:30_9112_-1_-1_-1_1_n_:;9120:1::;", "2;1;5000;9120:1:0_9112_-1_-1_-1_1_n_:;-1:0::;" },
        { "1;1;5000;9120:1:12_9110_:;", "1;1;5000;9120:1:12_9110_-1_-1_-1_1_n_:;" },
        { "2;1;5000;x:1::;9999:1::;", "2;1;5000;-1:0::;-1:0::;" },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void A_saved_grid_is_kept_to_five_by_five_and_its_stacks_magazines_and_guns_to_their_limits(string saved, string loaded)
    {
        Ann.loadAllItemsFromSerial(saved);
        Assert.Equal(loaded, Ann.Serial());
    }

    [Fact]
    public void A_record_that_does_not_read_loads_a_fresh_grid()
    {
        // The width is not a number, so the whole record is given up for the default 4 by 1 grid,
        // and the log says so.
        Ann.loadAllItemsFromSerial("wide;1;");
        Assert.Equal("4;1;5000;-1:0::;-1:0::;-1:0::;-1:0::;", Ann.Serial());
        Assert.Contains(capture.Entries, e => e.Message.Contains("does not read", StringComparison.Ordinal));
    }

    [Fact]
    public void The_owners_load_is_served_once_and_a_record_from_a_peer_is_never_taken()
    {
        Ann.tryAddItem(Berry, 2);
        // Ann's grid is loaded already, so this request must not replace the berries or throw them
        // on the ground.
        FromAnn(nameof(Inventory.loadAllItems));
        Assert.Equal((Berry, 2), Cell(0, 0));
        Assert.Empty(LyingItems.All());
        Assert.Contains(capture.Entries, e => e.Message.StartsWith("Dropped a repeated inventory load", StringComparison.Ordinal));

        // Even the owner's own connection may not supply a record: had it been taken, the cell
        // would hold an axe.
        FromAnn(nameof(Inventory.loadAllItemsFromSerial), "1;1;5000;9102:1::;");
        Assert.Equal((Berry, 2), Cell(0, 0));
    }

    [Theory]
    [InlineData(-1, 0, "7009:1:30_10006_-1_-1_9008_1_y_:;13001:5::;13002:1::;")]
    [InlineData(1, 1, "8008:1::;14021:1::;15002:1::;")]
    [InlineData(1, 0, "-1:0::;")]
    public void A_new_character_gets_the_starter_kit_of_the_tutorial_or_of_mode_one(int map, int mode, string firstCells)
    {
        // The kit's ids need item records, since an id without one would load as an empty cell.
        foreach (int id in new[] { 13001, 13002, 14021, 15002 }) GridItems.Add(id, EItemType.medic, 10);
        GridItems.Add(8008, EItemType.melee, 300);
        GridItems.Add(Inventory.TutorialRifle, EItemType.gun, 3600);
        ServerSetting.map = map;
        ServerSetting.mode = mode;
        // The server settings are static and GridItems.Unload does not touch them, so they are
        // restored here even when an assertion fails.
        try
        {
            Ann.loadAllItemsFromSerial("");
            string cells = Ann.Serial()["4;1;5000;".Length..];
            Assert.StartsWith(firstCells, cells);
        }
        finally
        {
            ServerSetting.map = 1;
            ServerSetting.mode = 0;
        }
    }

    [Fact]
    public void The_owners_copy_applies_the_hosts_messages_and_predicts_its_own_use()
    {
        // Ann's device: her avatar is hers there; the host's messages set her copy.
        Inventory mine = world.Mine.inventoryLocal!;
        int changes = 0;
        mine.onInventoryChanged += () => changes++;
        mine.syncSize(3, 1, 5000);
        mine.tellItemSlot(1, 0, Berry, 4, "");
        // Column 7 lies outside the width of 3, so nothing is stored and the change event is not
        // raised; the count stays at 1.
        mine.tellItemSlot(7, 0, Berry, 4, "");
        Assert.Equal(((Berry, 4), 1), ((mine.getItem(1, 0).id, mine.getItem(1, 0).amount), changes));
        // Reading outside the grid gives an empty item instead of throwing.
        Assert.Equal((-1, 0), (mine.getItem(7, 0).id, mine.getItem(7, 0).amount));
        mine.syncSize(1000, 1000, 5000);
        Assert.Equal((Inventory.MaxSide, Inventory.MaxSide), (mine.width, mine.height));
    }
}
