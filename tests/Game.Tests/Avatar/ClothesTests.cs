/*
 * Checks how the host handles clothing and held-item calls from a client. The fixture builds a
 * session with a save slot and fills the shared item table; each test then hands in calls through
 * FromAnn, or through world.Receive when the sender or component must differ. Results are read
 * from Ann's Clothes and Inventory, the items lying in the world, the saved serial and the
 * captured log. The world does not load her clothes by itself, so a test that needs them loaded
 * must request it.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.Body;
using Tarnvel;

namespace Corvanth.Game.Tests.Avatar;

/// <summary>The host's side of worn clothing: the serial and its save gate, the inventory consequences of each piece, look clamping and who may send what.</summary>
public sealed class ClothesTests : IDisposable
{
    private readonly AvatarWorld world;
    /// <summary>
    /// Field initialisers run before the constructor body, so the capture already listens while the
    /// world is built. Assertions therefore filter the entries by their text.
    /// </summary>
    private readonly LogCapture capture = new();

    public ClothesTests()
    {
        world = new AvatarWorld(saveSlot: true);
        BodyItems.Load();
    }

    public void Dispose()
    {
        capture.Dispose();
        world.Dispose();
        // The item table is static and would otherwise carry this fixture's items into other
        // tests.
        ItemsLoader.database.Clear();
    }

    private Clothes Ann => world.Ann.clothesLocal!;

    private Inventory AnnItems => world.Ann.inventoryLocal!;

    /// <summary>
    /// Sends with Ann's own connection number, which passes the owner check. Tests of foreign
    /// senders call world.Receive directly.
    /// </summary>
    private void FromAnn(string method, params object[] args) => world.Receive<Clothes>(world.Ann, method, AvatarWorld.AnnConnection, args);

    [Fact]
    public void The_serial_round_trips_only_once_loaded_and_is_empty_for_the_dead()
    {
        Savedata.saveClothes(AvatarWorld.AnnId, "4001;5000;-1;2002;-1;");
        // Her clothes have not been loaded yet and still hold starting values. Without the gate
        // this save would overwrite the stored outfit with them.
        Ann.saveAllClothing();
        Assert.Equal("4001;5000;-1;2002;-1;", Savedata.loadClothes(AvatarWorld.AnnId));   // not loaded: nothing written

        FromAnn(nameof(Clothes.loadAllClothing));
        // The serial's order is shirt, pants, hat, backpack, vest, with -1 for an empty place.
        Assert.Equal((4001, 5000, -1, 2002, -1, true), (Ann.shirt, Ann.pants, Ann.hat, Ann.backpack, Ann.vest, Ann.loaded));
        Assert.Equal(2002, Ann.character!.backpack);   // the host shows her body dressed
        Ann.hat = 3;
        Ann.saveAllClothing();
        Assert.Equal("4001;5000;3;2002;-1;", Savedata.loadClothes(AvatarWorld.AnnId));

        // Setting the flag directly skips the handling that damage would trigger, so the empty
        // record comes from saveAllClothing alone.
        world.Ann.lifeLocal!.dead = true;
        Ann.saveAllClothing();
        Assert.Equal("", Savedata.loadClothes(AvatarWorld.AnnId));
    }

    /// <summary>
    /// The first serial has a value that is no number, the second has two values where five are
    /// needed. Staying unloaded also keeps the save gate closed.
    /// </summary>
    [Theory]
    [InlineData("4001;x;-1;2002;-1;")]
    [InlineData("4001;5000;")]
    public void A_serial_that_does_not_read_leaves_the_clothes_unloaded(string serial)
    {
        Ann.loadAllClothingFromSerial(serial);
        Assert.False(Ann.loaded);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("not loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_piece_is_taken_from_the_inventory_and_the_one_it_replaces_goes_back()
    {
        AnnItems.tryAddItem(3, 1);
        AnnItems.tryAddItem(4, 1);
        FromAnn(nameof(Clothes.tellHat), 3);
        FromAnn(nameof(Clothes.tellHat), 4);
        // Putting on 3 uses up the only one. Putting on 4 uses up that one and returns 3, which
        // leaves one of id 3 and none of id 4.
        Assert.Equal((4, 1L, 0L), (Ann.hat, AnnItems.Count(3), AnnItems.Count(4)));

        // A hat she does not hold, a shirt offered as a hat and a piece from another peer change nothing.
        FromAnn(nameof(Clothes.tellHat), 5);
        AnnItems.tryAddItem(4001, 1);
        FromAnn(nameof(Clothes.tellHat), 4001);
        world.Receive<Clothes>(world.Ann, nameof(Clothes.tellHat), 1, -1);
        Assert.Equal((4, 1L), (Ann.hat, AnnItems.Count(4001)));
        // Three calls were turned away but only two such messages exist, so one of them is dropped
        // without this log line.
        Assert.Equal(2, capture.Entries.Count(e => e.Message.StartsWith("Refused tellHat", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Unlike a hat, a replaced backpack goes to the ground and not back into the inventory. Grid
    /// sizes are 4 by 3 for 2001, 5 by 5 for 2004 and 4 by 1 with none.
    /// </summary>
    [Fact]
    public void A_new_backpack_drops_the_old_one_and_resizes_the_grid_and_taking_it_off_leaves_four_by_one()
    {
        AnnItems.tryAddItem(2001, 1);
        AnnItems.tryAddItem(2004, 1);
        FromAnn(nameof(Clothes.tellBackpack), 2001);
        Assert.Equal((4, 3), (AnnItems.width, AnnItems.height));
        FromAnn(nameof(Clothes.tellBackpack), 2004);
        Assert.Equal((5, 5), (AnnItems.width, AnnItems.height));
        Assert.Contains(LyingItems.All(), d => d.id == 2001);
        FromAnn(nameof(Clothes.tellBackpack), -1);
        Assert.Equal((4, 1, -1), (AnnItems.width, AnnItems.height, Ann.backpack));
        Assert.Contains(LyingItems.All(), d => d.id == 2004);
    }

    [Fact]
    public void The_look_from_a_peer_is_kept_to_the_tables_and_only_its_owner_may_send_it()
    {
        FromAnn(nameof(Clothes.tellAllCustom), 99999, 5, 99, -3, true);
        // Unknown ids fall back to a default: face 99999 becomes 6001 and hair 5 becomes -1.
        // Colours are clamped to the ends of their range, so 99 becomes 17 and -3 becomes 0.
        Assert.Equal((6001, -1, 17, 0, true), (Ann.face, Ann.hair, Ann.skinColor, Ann.hairColor, Ann.arm));
        // The flag is also passed on to Player, where it mirrors the spine's lean.
        Assert.True(world.Ann.arm);

        world.Receive<Clothes>(world.Ann, nameof(Clothes.tellAllCustom), 3, 6002, 1000, 1, 1, false);
        Assert.Equal(6001, Ann.face);
    }

    [Fact]
    public void The_item_in_hand_on_the_host_comes_from_a_checked_equip_and_a_mismatch_is_kicked()
    {
        AnnItems.setItem(1, 0, new ClientItem(8001, 1, "b"));
        FromAnn(nameof(Clothes.tellItem), 8001, "b");
        // A client's own claim about what it holds has no effect on the host; only equipServer
        // sets the item.
        Assert.Equal(-1, Ann.item);

        world.Receive<Equipment>(world.Ann, nameof(Equipment.equipServer), AvatarWorld.AnnConnection, 1, 0, 8001);
        // The state "b" is not part of the equip call, so it was read from the grid cell that the
        // call names.
        Assert.Equal((8001, "b"), (Ann.item, Ann.state));
        world.Receive<Equipment>(world.Ann, nameof(Equipment.equipServer), AvatarWorld.AnnConnection, 9, 9, 8001);
        Assert.Equal(8001, Ann.item);   // a cell outside the grid changes nothing

        // Cell (1, 0) holds 8001, so claiming 13000 there is a mismatch and announces the kick.
        // The call before it named no valid cell and was merely ignored.
        world.Receive<Equipment>(world.Ann, nameof(Equipment.equipServer), AvatarWorld.AnnConnection, 1, 0, 13000);
        Assert.Equal("Kicking Ann for hacking items.", NetworkChat.text_0);
        world.Receive<Equipment>(world.Ann, nameof(Equipment.equipServer), AvatarWorld.AnnConnection, -1, -1, -1);
        Assert.Equal(-1, Ann.item);
    }

    [Fact]
    public void A_fist_reaches_a_creature_within_three_metres_only()
    {
        var creature = new GameObject("boar").AddComponent<AI>();
        // The call names the creature by its key in this table, here 7.
        SpawnAnimals.records[7] = new SpawnedAI { h = 7, ai = creature };
        try
        {
            creature.Transform.Position = world.Ann.Transform.Position + new System.Numerics.Vector3(0f, 0f, 2.5f);
            world.Receive<Equipment>(world.Ann, nameof(Equipment.punchAnimal), AvatarWorld.AnnConnection, 7, 5);
            int hurt = creature.health;
            Assert.True(hurt < 100);

            // The limit itself is out of reach: 2.5 m hits, exactly 3 m is refused.
            creature.Transform.Position = world.Ann.Transform.Position + new System.Numerics.Vector3(0f, 0f, 3f);
            world.Receive<Equipment>(world.Ann, nameof(Equipment.punchAnimal), AvatarWorld.AnnConnection, 7, 5);
            world.Receive<Equipment>(world.Ann, nameof(Equipment.punchAnimal), 1, 7, 5);   // not Ann's own device
            Assert.Equal(hurt, creature.health);
            Assert.Contains(capture.Entries, e => e.Message.StartsWith("Refused a punch by ", StringComparison.Ordinal) && e.Message.EndsWith(" at boar: 3 m away.", StringComparison.Ordinal));
        }
        finally
        {
            // The records are static, so the creature is removed even if an assertion fails.
            SpawnAnimals.records.Clear();
        }
    }
}
