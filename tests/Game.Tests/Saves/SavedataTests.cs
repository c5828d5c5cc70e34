/*
 * Checks how Savedata writes records to disk and reads them back, pairing its save and load calls
 * with direct looks at the stored files. The constructor sets static state before each test: an
 * attached host, save slot 12 and map 2 at version 3; Dispose takes the network, slot and map
 * settings down again. File turns a profile and key into a disk path, so a test can inspect, plant
 * or damage a record without going through Savedata. Because that state is static, changing the
 * slot, map, editor flag or network manager in a test affects the calls that follow it.
 */
using Corvanth.Engine;
using Corvanth.Game.Tests.Files;
using Corvanth.Game.Tests.Net;
using Tarnvel;

namespace Corvanth.Game.Tests.Saves;

public class SavedataTests : IDisposable
{
    private readonly GameDataFolder data = new();
    /// <summary>
    /// Not readonly, because one test swaps in a client and then a new host. Dispose detaches
    /// whatever this field holds, so a swap must detach the old manager before replacing the field.
    /// </summary>
    private FakeNetworkManager manager = FakeNetworkManager.Host();

    public SavedataTests()
    {
        Log.ConsoleEnabled = false;
        MyNetwork.Attach(manager);
        ServerSetting.saveId = 12;
        ServerSetting.map = 2;
        Level.IsEditor = false;
        MapsLoader.levels.Clear();
        MapsLoader.levels.Add(new LevelInfo("Valley", false, false) { id = 2, saveVersion = 3 });
    }

    public void Dispose()
    {
        MyNetwork.Detach(manager);
        ServerSetting.saveId = -1;
        ServerSetting.map = 1;
        MapsLoader.levels.Clear();
        data.Dispose();
    }

    /// <summary>
    /// For example, key "barricades_3_4_2" ends at
    /// saves/worlds/12/data/barricades/barricades_3_4_2.sv. The method's name hides the File class
    /// here, which is why the tests spell out System.IO.File.
    /// </summary>
    private string File(string profile, string key) => Path.Combine(data.Root, "saves", profile, key + ".sv");

    [Fact]
    public void A_barricade_record_has_its_versioned_layout_and_reads_back()
    {
        Savedata.saveBarricades(3, 4, "wall");
        string stored = System.IO.File.ReadAllText(File("worlds/12/data/barricades", "barricades_3_4_2"));
        Assert.StartsWith("0_4_3_", stored);
        Assert.EndsWith("_", stored);
        Assert.Equal("wall", Savedata.loadBarricades(3, 4));
    }

    [Fact]
    public void A_bumped_map_version_makes_a_barricade_record_read_as_empty_while_the_file_stays()
    {
        Savedata.saveBarricades(3, 4, "wall");
        // The file name ends in the map id, which stays 2, so the load still addresses the same
        // file; the empty result comes from the version alone.
        MapsLoader.levels[0].saveVersion = 4;
        Assert.Equal("", Savedata.loadBarricades(3, 4));
        Assert.True(System.IO.File.Exists(File("worlds/12/data/barricades", "barricades_3_4_2")));
    }

    [Fact]
    public void Empty_clothes_are_stored_as_three_fields_the_last_empty_and_load_as_empty()
    {
        Savedata.saveClothes("77", "");
        // The prefix "0_7_" is followed by an empty payload and the closing underscore, which
        // gives two underscores in a row.
        Assert.Equal("0_7__", System.IO.File.ReadAllText(File("worlds/12/data/players/77", "clothes_77_2")));
        Assert.Equal("", Savedata.loadClothes("77"));
        Savedata.saveClothes("77", "1;2;");
        Assert.Equal("1;2;", Savedata.loadClothes("77"));
    }

    [Fact]
    public void An_inventory_record_of_an_older_version_reads_as_empty()
    {
        // Written through SavePrefs because saveInventory would not produce an old version. The
        // same key is planted three times: second field 7 reads as empty, 8 gives "1;" back, and
        // "0_8" has no payload field and reads as empty.
        Tarnvel.Saves.SavePrefs.SetString("inventory_77_2", "0_7_" + Sneaky.sneak("1;") + "_", "worlds/12/data/players/77");
        Assert.Equal("", Savedata.loadInventory("77"));
        Tarnvel.Saves.SavePrefs.SetString("inventory_77_2", "0_8_" + Sneaky.sneak("1;") + "_", "worlds/12/data/players/77");
        Assert.Equal("1;", Savedata.loadInventory("77"));
        Tarnvel.Saves.SavePrefs.SetString("inventory_77_2", "0_8", "worlds/12/data/players/77");
        Assert.Equal("", Savedata.loadInventory("77"));
    }

    [Fact]
    public void Without_a_slot_loads_are_empty_and_saves_write_nothing()
    {
        ServerSetting.saveId = -1;
        Savedata.SaveWorld("{\"time\":1}");
        Savedata.savePosition("5", "1;2;3;");
        Assert.Equal("", Savedata.LoadWorld());
        Assert.False(Directory.Exists(Path.Combine(data.Root, "saves", "worlds")));
    }

    [Fact]
    public void A_client_or_the_editor_never_writes()
    {
        MyNetwork.Detach(manager);
        manager = FakeNetworkManager.Client();
        MyNetwork.Attach(manager);
        Savedata.savePosition("5", "1;2;3;");
        Assert.False(System.IO.File.Exists(File("worlds/12/data/players/5", "position_5_2")));
        MyNetwork.Detach(manager);
        manager = FakeNetworkManager.Host();
        MyNetwork.Attach(manager);
        Level.IsEditor = true;
        Savedata.savePosition("5", "1;2;3;");
        // Cleared before the assertion, since Dispose does not reset this flag and a failed
        // assertion would otherwise leave it set.
        Level.IsEditor = false;
        Assert.False(System.IO.File.Exists(File("worlds/12/data/players/5", "position_5_2")));
        // The same call stores the record once the host is back and the editor flag is off, so the
        // two refusals above came from those conditions.
        Savedata.savePosition("5", "1;2;3;");
        Assert.Equal("1;2;3;", Savedata.loadPosition("5"));
    }

    [Fact]
    public void World_and_item_records_hold_the_scrambled_payload_alone_and_maps_keep_their_own_items()
    {
        Savedata.SaveWorld("{\"time\":10.5,\"weather\":2}");
        Assert.Equal("{\"time\":10.5,\"weather\":2}", Savedata.LoadWorld());
        Assert.True(System.IO.File.Exists(File("worlds/12/data", "world_2_0_0")));
        Savedata.SaveItems(1, 1, "map two");
        ServerSetting.map = 5;
        MapsLoader.levels.Add(new LevelInfo("Other", false, false) { id = 5, saveVersion = 1 });
        // Items saved at (1, 1) under map 2 must not show under map 5, and saving there must not
        // overwrite them.
        Assert.Equal("", Savedata.LoadItems(1, 1));
        Savedata.SaveItems(1, 1, "map five");
        ServerSetting.map = 2;
        Assert.Equal("map two", Savedata.LoadItems(1, 1));
    }

    /// <summary>
    /// The rows break the frame in different ways: it ends before the payload, it has no
    /// separators, or its first field is not the 0 of a readable record.
    /// </summary>
    [Theory]
    [InlineData("0_8")]
    [InlineData("garbage")]
    [InlineData("x_8_payload_")]
    public void A_damaged_framed_record_reads_as_nothing_saved_and_is_kept_aside_before_the_next_save(string damaged)
    {
        string file = File("worlds/12/data/players/5", "inventory_5_2");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        System.IO.File.WriteAllText(file, damaged);
        using var capture = new LogCapture();

        Assert.Equal("", Savedata.loadInventory("5"));
        // This save targets the path that holds the damaged text, so that text survives only if it
        // is moved or copied to the ".damaged" name.
        Savedata.saveInventory("5", "fresh");

        Assert.Equal(damaged, System.IO.File.ReadAllText(file + ".damaged"));
        Assert.Equal("fresh", Savedata.loadInventory("5"));
        Assert.True(capture.Contains("kept aside", LogLevel.Error));
    }

    [Fact]
    public void A_record_of_another_version_is_not_damage_and_stays_where_it_is()
    {
        string file = File("worlds/12/data/players/5", "inventory_5_2");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The frame is well formed and only its version is old, so the load returns nothing but
        // must leave the file under its own name.
        System.IO.File.WriteAllText(file, "0_7_" + Sneaky.sneak("old") + "_");
        Assert.Equal("", Savedata.loadInventory("5"));
        Assert.True(System.IO.File.Exists(file));
        Assert.False(System.IO.File.Exists(file + ".damaged"));
    }
}
