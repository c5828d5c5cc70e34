/*
 * Covers the saved form of barricades and structures, damage to a barricade, chat icon paths, grid
 * coordinates, the world clock and reputation sprites. Several of these read static state, so the
 * constructor registers item 16001 with 400 health, and Dispose removes it, detaches the current
 * network manager and sets the clock base back to -1. Tests that attach a manager must keep it in
 * the field, or it stays attached for later tests.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net;
using Tarnvel;

namespace Corvanth.Game.Tests.Items;

public class WorldRecordTests : IDisposable
{
    private FakeNetworkManager? manager;

    public WorldRecordTests()
    {
        ItemsLoader.database[16001] = new ItemData { id = 16001, useableStats = new BarricadeStats { health = 400 } };
    }

    public void Dispose()
    {
        ItemsLoader.database.Remove(16001);
        if (manager is not null) MyNetwork.Detach(manager);
        Epoch.serverTime = -1;
    }

    private static ServerBarricade Door() =>
        new(16001, 300, "77_hash_", new Vector3(1f, 2f, 3f), new Vector3(0f, 90f, 0f), "77", "hash");

    [Fact]
    public void A_barricade_record_saves_its_fields_in_order()
    {
        string json = JsonRecord.Serialize(new ServerBarricades([Door()]));
        // The whole string is compared, so renaming or reordering a field fails here. Whole floats
        // keep their decimal, as in 1.0.
        Assert.Equal("{\"b\":[{\"id\":16001,\"health\":300,\"state\":\"77_hash_\",\"owner\":\"77\",\"friendHash\":\"hash\"," +
                     "\"position\":{\"x\":1.0,\"y\":2.0,\"z\":3.0},\"rotation\":{\"x\":0.0,\"y\":90.0,\"z\":0.0}}]}", json);
        ServerBarricade back = JsonRecord.Deserialize<ServerBarricades>(json)!.b.Single();
        Assert.Equal((16001, 300, new Vector3S(0f, 90f, 0f)), (back.id, back.health, back.rotation));
    }

    [Fact]
    public void A_structure_record_saves_its_fields_in_order_with_one_rotation_angle()
    {
        var piece = new ServerStructure(17000, 500, "", new Vector3(6f, 0f, 12f), 270f, "77", "");
        var list = new List<ServerStructure> { piece };
        var saved = new ServerStructures(list);
        list.Clear();
        Assert.Single(saved.s); // the record holds its own copy
        Assert.Equal("{\"s\":[{\"id\":17000,\"health\":500,\"state\":\"\",\"owner\":\"77\",\"friendHash\":\"\"," +
                     "\"position\":{\"x\":6.0,\"y\":0.0,\"z\":12.0},\"rotation\":270.0}]}", JsonRecord.Serialize(saved));
        Assert.Empty(new ServerStructures().s);
    }

    [Fact]
    public void Damaging_a_barricade_record_changes_it_only_on_the_host_and_never_past_full_health()
    {
        ServerBarricade door = Door();
        // Neither this call nor the one made as a client may change the record, so health is still
        // 300 afterwards.
        door.Damage(20); // no session at all
        MyNetwork.Attach(manager = FakeNetworkManager.Client());
        door.Damage(20);
        Assert.Equal(300, door.health);

        // The client is detached before the field is overwritten, because Dispose detaches just
        // the manager held last.
        MyNetwork.Detach(manager);
        MyNetwork.Attach(manager = FakeNetworkManager.Host());
        // Negative damage repairs: 300 becomes 315. Another 500 would give 815, but the result
        // stops at the 400 registered for this id in the constructor.
        door.Damage(-15);
        Assert.Equal(315, door.health);
        door.Damage(-500);
        Assert.Equal(400, door.health);
    }

    /// <summary>
    /// Channels 0 to 3 have an icon; a number on either side of that range gives an empty path.
    /// </summary>
    [Theory]
    [InlineData(0, "Textures/Icons/global")]
    [InlineData(1, "Textures/Icons/local")]
    [InlineData(2, "Textures/Icons/clan")]
    [InlineData(3, "Textures/Icons/alert")]
    [InlineData(4, "")]
    [InlineData(-1, "")]
    public void Chat_channels_have_their_icons(int channel, string icon)
    {
        Assert.Equal(icon, ChatType.getIcon(channel));
    }

    [Fact]
    public void Grid_offsets_and_scales_fill_what_each_constructor_gives()
    {
        // The argument types choose the constructor: two ints fill the offsets and leave the
        // scales at 0, while two floats do the reverse.
        Assert.Equal((3, 4, 0f, 0f), Parts(new Coord2(3, 4)));
        Assert.Equal((0, 0, 0.5f, 2f), Parts(new Coord2(0.5f, 2f)));
        Assert.Equal((1, 2, 3f, 4f), Parts(new Coord2(1, 2, 3f, 4f)));
        Assert.Equal((0, 0, 0f, 0f), Parts(Coord2.ZERO));
        Assert.Equal((-1, -1), (Point2.NONE.x, Point2.NONE.y));
        Assert.Equal((2, 5), (new Point2(2, 5).x, new Point2(2, 5).y));

        static (int, int, float, float) Parts(Coord2 c) => (c.offset_x, c.offset_y, c.scale_x, c.scale_y);
    }

    [Fact]
    public void The_world_clock_counts_whole_seconds_from_its_base_and_from_minus_one_before_it_is_set()
    {
        var host = new HeadlessHost(0.25f);
        Epoch.serverTime = -1;
        Assert.Equal(-1, Epoch.getSeconds());
        // After 2.5 seconds the half is dropped, so -1 + 2 gives 1. Changing the base later does
        // not restart the count: 1,000,000 + 2 gives 1,000,002 without another step.
        host.StepSeconds(2.5);
        Assert.Equal(1, Epoch.getSeconds());
        Epoch.serverTime = 1_000_000;
        Assert.Equal(1_000_002, Epoch.getSeconds());
    }

    [Fact]
    public void A_reputation_icon_loads_as_a_sprite_and_a_missing_one_gives_none()
    {
        using var content = new Corvanth.Engine.Tests.Assets.ContentFolder();
        var texture = new Texture2D(2, 2);
        content.Write("Textures/Icons/hero_2.png", texture.EncodeToPNG());
        // Reputation 12 resolves to the hero_2 file just written. No file was written for -12, so
        // its lookup gives null.
        Assert.NotNull(Reputation.GetIconSprite(12));
        Assert.Null(Reputation.GetIconSprite(-12));
    }
}
