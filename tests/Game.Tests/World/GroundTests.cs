/*
 * Checks the ground queries and digging on a terrain that GroundWorld loads. Ground reads heights,
 * materials and layer names under a point, Melee.DigGlobal changes the terrain, and a DigsData
 * list records digs as text so that Ground.MakeDigs can replay them. The last tests take that list
 * through the save: a host writes it and replays it at the next level load, while a client does
 * neither. The attached network manager is static, so a test that swaps roles detaches one before
 * attaching the next.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

/// <summary>The ground queries under a point, clearing grass, the dig list and its text, digs and their replay, and the world save of digs.</summary>
public sealed class GroundTests : IDisposable
{
    private readonly GroundWorld world = new();

    public void Dispose()
    {
        // Only some tests attach a manager, so there may be none to detach.
        if (MyNetwork.Manager is { } manager) MyNetwork.Detach(manager);
        world.Dispose();
    }

    private static DigsData List(params (float X, float Y, float Z, bool Down)[] digs)
    {
        var list = new DigsData();
        foreach ((float x, float y, float z, bool down) in digs) list.Add(new DigData(new Vector3(x, y, z), down, 0));
        return list;
    }

    /// <summary>
    /// The result is the size of the difference, whichever way it goes: three lowerings and one
    /// raising give 2, and so do one lowering and three raisings. A spot must match exactly in X
    /// and Z, since an offset of 0.01 already gives 0.
    /// </summary>
    public static TheoryData<DigsData, int> Counts => new()
    {
        { List((5f, 0f, 5f, true), (5f, 1f, 5f, true), (5f, 2f, 5f, true), (5f, 3f, 5f, false)), 2 },
        { List((5f, 0f, 5f, true), (5f, 0f, 5f, false), (5f, 0f, 5f, false), (5f, 9f, 5f, false)), 2 },
        { List((5.01f, 0f, 5f, true), (5f, 0f, 5.01f, true), (4.99f, 0f, 5f, true)), 0 },
        { List((5f, -40f, 5f, false)), 1 },
        { new DigsData(), 0 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Digs_count_per_horizontal_spot_as_lowerings_less_raisings(DigsData digs, int count)
    {
        // The query lies at height 100, far from the listed digs, because height plays no part in
        // the match.
        Assert.Equal(count, digs.DigsCount(new Vector3(5f, 100f, 5f)));
    }

    [Fact]
    public void The_text_form_is_the_compact_record_and_reads_back_the_same()
    {
        var digs = new DigsData();
        digs.Add(new DigData(new Vector3(1.5f, -2f, 3.25f), true, 2));
        digs.Add(new DigData(new Vector3(0f, 0f, 0f), false, 0));

        string text = digs.ToString();

        Assert.Equal("{\"digs\":[{\"point\":{\"x\":1.5,\"y\":-2.0,\"z\":3.25},\"down\":true,\"digs\":2},{\"point\":{\"x\":0.0,\"y\":0.0,\"z\":0.0},\"down\":false,\"digs\":0}]}", text);
        // Comparing the texts covers each field and the order of the digs after reading back.
        // Whole numbers keep their ".0" in the text form.
        Assert.Equal(text, JsonRecord.Deserialize<DigsData>(text)!.ToString());
        Assert.Equal("{\"digs\":[]}", new DigsData().ToString());
    }

    [Fact]
    public void Without_a_terrain_the_queries_answer_their_defaults()
    {
        Assert.Equal(-1f, Ground.height(Vector3.Zero));
        Assert.Equal(-1, Ground.GetMaterialIndex("dirt"));
        Assert.Equal(0, Ground.material(Vector3.Zero));
        Assert.Equal("", Ground.layer(Vector3.Zero));
        // The last two calls return nothing to check; they only have to come back without throwing
        // when there is no terrain.
        Ground.clear(Vector3.Zero, 5);
        Melee.DigGlobal(Vector3.Zero, true, 0);
    }

    [Fact]
    public void Height_material_and_layer_read_the_main_terrain_under_the_point()
    {
        world.Load();
        // Heights are stored as fractions of 256, and the point's own height of 500 does not
        // affect the answer.
        Assert.Equal(LevelGround.MissingHeight * 256f, Ground.height(new Vector3(12f, 500f, -40f)), 3);
        // One cell with eight layer weights, where slots 3 and 6 tie at 0.5. The lower slot wins,
        // and the neighbouring cell stays on slot 0.
        var cell = new float[1, 1, 8];
        cell[0, 0, 3] = 0.5f;
        cell[0, 0, 6] = 0.5f;
        world.Main.SetAlphamaps(70, 80, cell);

        Vector3 point = world.WeightCell(70, 80);
        Assert.Equal(3, Ground.material(point));
        Assert.Equal(LevelGround.PACK[3]!.Name, Ground.layer(point));
        Assert.Equal(0, Ground.material(world.WeightCell(70, 81)));
    }

    [Fact]
    public void A_layer_without_a_texture_has_no_name()
    {
        // The first slot points at 50, which yields no texture, and the unpainted cell below uses
        // that slot. Its name is then empty text, not null.
        TerrainFiles.WriteRules(world, new GroundLayers { groundLayers = [50, 1, 2, 3, 4, 5, 6, 7] });
        using (new LogCapture()) world.Load();

        Assert.Equal("", Ground.layer(world.WeightCell(5, 5)));
    }

    [Fact]
    public void The_material_index_is_the_first_slot_whose_texture_name_contains_the_text()
    {
        Texture2D Named(string name) => new(8, 8) { Name = name };
        // For "dirt" the partial match in slot 1 beats the exact name in slot 3, because the first
        // hit counts. Case matters too: "Dirt" is found only in "Dirty".
        LevelGround.PACK = [Named("grass"), Named("red_dirt_path"), Named("rock"), Named("dirt"), Named("Dirty"), Named("sand"), Named("snow"), Named("mud")];
        world.Load();

        Assert.Equal(1, Ground.GetMaterialIndex("dirt"));
        Assert.Equal(4, Ground.GetMaterialIndex("Dirt"));
        Assert.Equal(-1, Ground.GetMaterialIndex("gravel"));
    }

    /// <summary>
    /// The square starts at the point less half the size, rounded down, and runs for the size. Size
    /// 5 gives 100 - 2 = 98 up to 102, and size 2 gives 99 up to 100, so an even size reaches
    /// further back than forward.
    /// </summary>
    [Theory]
    [InlineData(5, 98, 102)]
    [InlineData(2, 99, 100)]
    [InlineData(1, 100, 100)]
    public void Clear_empties_every_detail_layer_in_a_square_cornered_half_its_size_before_the_point(int size, int first, int last)
    {
        LevelGround.DETAIL_PACK = [new Texture2D(20, 20) { Name = "blades" }, new Texture2D(20, 20) { Name = "tufts" }];
        world.Load();
        var full = new int[128, 128];
        for (int z = 0; z < 128; z++)
        {
            for (int x = 0; x < 128; x++) full[z, x] = 3;
        }
        world.Main.SetDetailLayer(0, 0, 0, full);
        world.Main.SetDetailLayer(0, 0, 1, full);

        Ground.clear(world.WeightCell(100, 100), size);

        for (int layer = 0; layer < 2; layer++)
        {
            int[,] counts = world.Main.GetDetailLayer(0, 0, 128, 128, layer);
            // The window leaves a margin round the largest square, 98 to 102, so clearing one cell
            // too many would show.
            for (int z = 95; z < 106; z++)
            {
                for (int x = 95; x < 106; x++)
                {
                    bool cleared = z >= first && z <= last && x >= first && x <= last;
                    Assert.Equal(cleared ? 0 : 3, counts[z, x]);
                }
            }
        }
        // At the grid's edge only the cells inside are touched.
        Ground.clear(world.WeightCell(0, 127), 5);
        // Here the square would run over X from -2 to 2 and Z from 125 to 129. Cell (0, 125) is a
        // corner of the part inside the grid and must be empty, while the cells outside must not
        // cause a failure.
        Assert.Equal(0, world.Main.GetDetailLayer(0, 125, 1, 1, 0)[0, 0]);
    }

    /// <summary>
    /// The step is 0.5 to the power of digs / 2, negative for lowering. 0 digs give 1, 1 gives
    /// about 0.707, 2 give 0.5 and 4 give 0.25, so repeated digging at a spot moves ever less
    /// ground.
    /// </summary>
    [Theory]
    [InlineData(true, 0, -1f)]
    [InlineData(true, 2, -0.5f)]
    [InlineData(false, 1, 0.70710678f)]
    [InlineData(false, 4, 0.25f)]
    public void A_dig_paints_dirt_and_moves_its_samples_by_a_step_that_halves_every_two_digs(bool down, int digs, float step)
    {
        LevelGround.DETAIL_PACK = [new Texture2D(20, 20) { Name = "blades" }];
        world.Load();
        world.Main.SetDetailLayer(0, 0, 0, new int[,] { { 0 } });
        // Grass is placed around the dig's detail cell, so the zero checked at the end comes from
        // the dig and not from an empty start.
        world.Main.SetDetailLayer(60, 60, 0, new int[,] { { 4, 4 }, { 4, 4 } });
        Vector3 point = GroundWorld.Sample(30, 30, world.Main, LevelGround.terrain!);
        // The target height is the point's height plus the step, so the point is first put on the
        // ground.
        point.Y = Ground.height(point);

        Melee.DigGlobal(point, down, digs);

        // Size 2 on 8 m samples: the 2 × 2 samples from 29 to 30 go to the target at once.
        float target = (point.Y + step) / 256f;
        float[,] h = world.Main.GetHeights(29, 29, 2, 2);
        Assert.All(h.Cast<float>(), v => Assert.Equal(target, v, 6));
        // The sample just beyond the square keeps its first height, so the dig does not spread
        // further.
        Assert.Equal(LevelGround.MissingHeight, world.Main.GetHeights(31, 30, 1, 1)[0, 0]);
        int dirt = Ground.GetMaterialIndex("dirt");
        Assert.Equal(3, dirt);
        Assert.Equal(dirt, Ground.material(point));
        Assert.Equal(0, world.Main.GetDetailLayer(LevelGround.getDetail_X(point), LevelGround.getDetail_Y(point), 1, 1, 0)[0, 0]);
    }

    [Fact]
    public void Without_a_dirt_texture_a_dig_paints_slot_4()
    {
        // None of the names contains "dirt", so the lookup gives -1 and the dig has to use its
        // default slot.
        LevelGround.PACK = Enumerable.Range(0, 8).Select(i => new Texture2D(8, 8) { Name = "plain" + i }).ToArray();
        world.Load();
        Vector3 point = world.WeightCell(40, 40);

        Melee.DigGlobal(point, true, 0);

        Assert.Equal(Melee.DefaultDigLayer, Ground.material(point));
    }

    [Fact]
    public void Making_digs_replaces_the_list_and_replays_it_in_order_while_empty_or_damaged_text_changes_nothing()
    {
        world.Load();
        Vector3 spot = GroundWorld.Sample(20, 20, world.Main, LevelGround.terrain!);
        float ground = Ground.height(spot);
        var list = new DigsData();
        for (int i = 0; i < 3; i++)
        {
            // Each dig starts a unit lower and carries a higher count, so the replay order can be
            // read from the final height.
            spot.Y = ground - i;
            list.Add(new DigData(spot, true, i));
        }
        using var capture = new LogCapture();

        Ground.MakeDigs(list.ToString());

        Assert.Equal(list.ToString(), Ground.digs!.ToString());
        // The last dig decides: 2 m below the first ground less its step of 1/2.
        Assert.Equal((ground - 2f - 0.5f) / 256f, world.Main.GetHeights(20, 20, 1, 1)[0, 0], 6);

        // Keeps the list object and a copy of the heights: the three calls below must neither swap
        // the list nor move the ground. Only the damaged text has to leave an error in the log.
        DigsData kept = Ground.digs;
        float[,] before = GroundWorld.Heights(world.Main);
        Ground.MakeDigs("");
        Ground.MakeDigs(null);
        Ground.MakeDigs("{\"digs\":[{\"point\":");
        Assert.Same(kept, Ground.digs);
        Assert.Equal(before, GroundWorld.Heights(world.Main));
        Assert.True(capture.Contains("A dig list that cannot be read was left out", LogLevel.Error));

        // A dig at a point that is no number is left out of the replay.
        Ground.MakeDigs("{\"digs\":[{\"point\":{\"x\":\"NaN\",\"y\":0,\"z\":0},\"down\":true,\"digs\":0}]}");
        Assert.Equal(before, GroundWorld.Heights(world.Main));
    }

    [Fact]
    public void A_host_that_saves_and_reloads_its_world_replays_the_digs_at_the_level_load()
    {
        MyNetwork.Attach(FakeNetworkManager.Host());
        MapsLoader.levels.Add(new LevelInfo(GroundWorld.MapName, false, false) { id = 3, saveVersion = 2 });
        // The map number matches the id of the level registered above, which ties the save to this
        // level.
        ServerSetting.map = 3;
        ServerSetting.saveId = 7;
        world.Load();
        Assert.Empty(Ground.digs!.digs);
        Vector3 spot = GroundWorld.Sample(25, 25, world.Main, LevelGround.terrain!);
        spot.Y = Ground.height(spot);
        // The count is taken before the dig is added, so this first dig is recorded with 0 and
        // moves the ground by a full step of 1.
        var dig = new DigData(spot, true, Ground.digs.DigsCount(spot));
        Ground.digs.Add(dig);
        Melee.DigGlobal(dig.point, dig.down, dig.digs);
        float dug = world.Main.GetHeights(25, 25, 1, 1)[0, 0];

        Ground.save();
        Assert.Equal(Ground.digs.ToString(), Savedata.loadDigs());
        world.Load();

        // The second load gives exactly the dug height, so the dig was replayed once from the
        // save, and the list again holds a single entry.
        Assert.Equal(dug, world.Main.GetHeights(25, 25, 1, 1)[0, 0]);
        Assert.Single(Ground.digs!.digs);
    }

    [Fact]
    public void A_client_neither_replays_saved_digs_at_load_nor_saves_its_own()
    {
        // The test begins as a host so that a saved list exists, and only then becomes a client.
        // Without that list the empty result after loading would prove nothing.
        MyNetwork.Attach(FakeNetworkManager.Host());
        MapsLoader.levels.Add(new LevelInfo(GroundWorld.MapName, false, false) { id = 3, saveVersion = 2 });
        ServerSetting.map = 3;
        ServerSetting.saveId = 7;
        Savedata.saveDigs(List((0f, 0f, 0f, true)).ToString());
        MyNetwork.Detach(MyNetwork.Manager!);
        MyNetwork.Attach(FakeNetworkManager.Client());

        world.Load();
        Assert.Empty(Ground.digs!.digs);
        Ground.digs.Add(new DigData(Vector3.One, true, 0));
        Ground.save();

        // Back to the host role to read the save: it must still hold the first list, without the
        // dig the client added.
        MyNetwork.Detach(MyNetwork.Manager!);
        MyNetwork.Attach(FakeNetworkManager.Host());
        Assert.Equal(List((0f, 0f, 0f, true)).ToString(), Savedata.loadDigs());
    }
}
