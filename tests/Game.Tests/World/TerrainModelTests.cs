/*
 * Loads a GroundWorld and checks what LevelGround holds afterwards: the main terrain, the far land
 * of twice its side, the eight texture slots with their rules, the detail layers and the point
 * queries. Static flags, rule files and packs are prepared before world.Load, because the load
 * builds from them; weights and heights are written to the built TerrainData after it. Results are
 * read from LevelGround's static members and from world.Main and world.Far. The test framework
 * creates a new instance for each case, so every case gets its own world and disposes it.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

/// <summary>The two terrains as a load builds them, their slots, detail layers, grid maps and point queries.</summary>
public sealed class TerrainModelTests : IDisposable
{
    private readonly GroundWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(false, 200f, 64f, 30)]
    [InlineData(true, 1f, 10000f, 25)]
    public void Both_terrains_are_built_with_their_settings_for_the_map_side(bool editor, float pixelError, float baseDistance, int farLayer)
    {
        // Set before the load, since the pixel error, base distance and far layer are chosen while
        // the terrains are built.
        Level.IsEditor = editor;
        world.Load(1024);

        GameObject main = LevelGround.models!, far = LevelGround.models2!;
        Assert.Equal(("ground", "Ground", 25), (main.Name, main.Tag, main.Layer));
        Assert.Equal(("Ground2", "Global", farLayer), (far.Name, far.Tag, far.Layer));
        Assert.Same(world.Environment.Transform, main.Transform.Parent);
        Assert.Same(world.Environment.Transform, far.Transform.Parent);
        // Each terrain starts at minus half its side, so both are centred on the origin: 1024 / 2
        // = 512 for the main one, 2048 / 2 = 1024 for the far land.
        Assert.Equal(new Vector3(-512f, 0f, -512f), main.Transform.Position);
        Assert.Equal(new Vector3(-1024f, 0f, -1024f), far.Transform.Position);

        TerrainData m = world.Main, f = world.Far;
        // Over 1024 m, 129 height samples make 128 steps of 8 m, and 256 weight cells are 4 m
        // wide.
        Assert.Equal(("Ground", new Vector3(1024f, 256f, 1024f), 129, 256, 256, 64), (m.Name, m.Size, m.HeightmapResolution, m.AlphamapWidth, m.DetailResolution, m.BaseMapResolution));
        // The far land has twice the side and about half the resolution, so its grid is four times
        // coarser: 32 m between height samples and 16 m for a weight cell.
        Assert.Equal(("Ground2", new Vector3(2048f, 256f, 2048f), 65, 128, 128, 64), (f.Name, f.Size, f.HeightmapResolution, f.AlphamapWidth, f.DetailResolution, f.BaseMapResolution));
        Assert.Equal((8, 8), (m.DetailResolutionPerPatch, f.DetailResolutionPerPatch));
        Assert.Equal((Color.White, Color.White), (m.WavingGrassTint, f.WavingGrassTint));

        Engine.Terrain t = LevelGround.terrain!, t2 = LevelGround.terrain2!;
        Assert.Equal((pixelError, baseDistance, true, true), (t.HeightmapPixelError, t.BasemapDistance, t.DrawInstanced, t.CastShadows));
        // The far land follows the main terrain's pixel error, but its base distance stays 0 and
        // it casts no shadows in either mode.
        Assert.Equal((pixelError, 0f, false), (t2.HeightmapPixelError, t2.BasemapDistance, t2.CastShadows));
        Assert.Same(m, t.TerrainData);
        Assert.Same(f, t2.TerrainData);
        Assert.Same(m, LevelGround.collider!.TerrainData);
        Assert.Same(f, LevelGround.collider2!.TerrainData);
        Assert.Same(LevelGround.collider, main.GetComponent<HeightfieldCollider>());
        Assert.NotNull(t.MaterialTemplate);

        // Both share the same eight layer objects; only the main terrain has details.
        Assert.Equal(m.TerrainLayers, f.TerrainLayers);
        Assert.Equal(LevelGround.SLOTS, m.AlphamapLayers);
        Assert.Equal(LevelGround.details.Length, m.DetailPrototypeCount);
        Assert.Equal(0, f.DetailPrototypeCount);

        Assert.NotNull(main.GetComponent<Ground>());
        Assert.Same(t, Ground.terrain);
    }

    [Fact]
    public void A_dedicated_server_builds_no_far_land_and_a_dedicated_process_no_detail_layers()
    {
        // Both flags are set before the load, so the missing far land and the empty detail list
        // are checked as their joint result.
        ServerSetting.dedicated = true;
        DedicatedLoader.isDedicated = true;
        world.Load();

        Assert.Null(LevelGround.terrain2);
        Assert.Null(LevelGround.data2);
        // Searching the hierarchy by name shows that no far object was left behind, which the null
        // static fields alone would not prove.
        Assert.Null(world.Environment.Transform.Find(LevelGround.FarName));
        Assert.Equal(0, world.Main.DetailPrototypeCount);
        // The far-land brushes have nothing to work on.
        LevelGround.paint(Vector3.Zero, 8, 1, edit2: true);
        // Nothing is asserted after the two brush calls: the test passes if neither throws while
        // terrain2 and data2 are null.
        LevelGround.adjust(Vector3.Zero, 8, 1f, edit2: true);
    }

    [Fact]
    public void The_first_map_without_rules_shows_pack_texture_i_in_slot_i_with_default_rules()
    {
        world.Load();

        for (int i = 0; i < LevelGround.SLOTS; i++)
        {
            TerrainLayer layer = world.Main.GetTerrainLayer(i)!;
            Texture2D texture = LevelGround.PACK[i]!;
            Assert.Same(texture, layer.DiffuseTexture);
            Assert.Equal(texture.Name, layer.Name);
            // Tiles keep the texture's proportions at 8 pixels to the metre, so a texture 256
            // pixels wide would repeat every 32 m.
            Assert.Equal(new Vector2(texture.Width * 0.125f, texture.Height * 0.125f), layer.TileSize);
            GroundMaterial rule = LevelGround.materials[i];
            Assert.Same(layer, rule.prototype);
            Assert.Equal((0f, 0f, 0f, 1f), (rule.overgrowth, rule.chance, rule.steepness, rule.height));
            Assert.Equal((true, true, false, false, false, false, false), (rule.isRocky, rule.isGenerated, rule.isGrassy_0, rule.isGrassy_1, rule.isFlowery, rule.isSnowy, rule.isFoundation));
        }
        // This list maps a slot to its index in the texture pack; without stored rules slot i
        // points to texture i.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], LevelGround.groundLayers.groundLayers);
    }

    /// <summary>
    /// With 12 stored rules only the first 8 find a slot. With 3, slots 0 to 2 take the stored
    /// rules and slots 3 to 7 keep the defaults.
    /// </summary>
    [Theory]
    [InlineData(12, 8)]
    [InlineData(3, 3)]
    public void Stored_slot_rules_replace_the_defaults_in_order_and_take_over_their_layers(int stored, int replaced)
    {
        var rules = new GroundMaterial[stored];
        // The chance differs for each rule (0.1, 0.2, 0.3 and so on), so a rule landing in the
        // wrong slot would be noticed.
        for (int i = 0; i < stored; i++) rules[i] = new GroundMaterial { chance = 0.1f * (i + 1), height = 0.5f };
        TerrainFiles.WriteRules(world, new GroundLayers { groundLayers = [0, 1, 2, 3, 4, 5, 6, 7], materials = rules });

        world.Load();

        for (int i = 0; i < LevelGround.SLOTS; i++)
        {
            GroundMaterial rule = LevelGround.materials[i];
            // The rules were written without a prototype, so the load has to attach the slot's
            // terrain layer to stored and default rules alike.
            Assert.Same(world.Main.GetTerrainLayer(i), rule.prototype);
            // Defaults are rocky and the stored rules are not, so isRocky tells which of the two a
            // slot received.
            if (i < replaced) Assert.Equal((0.1f * (i + 1), 0.5f, false), (rule.chance, rule.height, rule.isRocky));
            else Assert.Equal((0f, 1f, true), (rule.chance, rule.height, rule.isRocky));
        }
    }

    [Fact]
    public void Detail_layers_grow_from_the_detail_pack_except_textures_marked_as_plain_textures()
    {
        var blades = new Texture2D(40, 20) { Name = "blades" };
        var plain = new Texture2D(8, 8) { Name = "Texture_leaf" };
        var clover = new Texture2D(20, 60) { Name = "clover" };
        // The skipped texture sits in the middle, so clover must move up from pack index 2 to
        // prototype 1 without leaving a gap.
        LevelGround.DETAIL_PACK = [blades, plain, clover];
        // One rule is stored for two resulting layers, which covers a replaced default and a
        // remaining one in the same load.
        TerrainFiles.WriteRules(world, new GroundLayers { details = [new GroundDetail { layers = "0,2", density = 0.5f, chance = 1f }] });

        world.Load();

        DetailPrototype[] prototypes = world.Main.DetailPrototypes;
        Assert.Equal(2, prototypes.Length);
        Assert.Equal(2, LevelGround.details.Length);
        DetailPrototype grass = prototypes[0];
        Assert.Same(blades, grass.PrototypeTexture);
        // The sizes follow the 40 by 20 texture: 40 / 20 = 2 for the least width and 20 / 20 = 1
        // for the least height, and the greatest are 2.25 times those, 4.5 and 2.25.
        Assert.Equal((DetailRenderMode.Grass, false, 2f, 4.5f, 1f, 2.25f), (grass.RenderMode, grass.UsePrototypeMesh, grass.MinWidth, grass.MaxWidth, grass.MinHeight, grass.MaxHeight));
        Assert.Equal((3f, 1f, true, false), (grass.Density, grass.NoiseSpread, grass.UseDensityScaling, grass.UseInstancing));
        Assert.Equal((new Color(0.95f, 0.95f, 0.95f, 1f), Color.White), (grass.DryColor, grass.HealthyColor));
        Assert.Same(clover, prototypes[1].PrototypeTexture);

        // The stored rule replaced the first default and keeps its prototype; the second is the default.
        Assert.Equal(("0,2", 0.5f, 1f), (LevelGround.details[0].layers, LevelGround.details[0].density, LevelGround.details[0].chance));
        Assert.Same(blades, LevelGround.details[0].prototype!.PrototypeTexture);
        GroundDetail fresh = LevelGround.details[1];
        Assert.Equal(("", 0f, 0f, true, true, false, false, false), (fresh.layers, fresh.density, fresh.chance, fresh.isGrass_0, fresh.isGrass_1, fresh.isFlower, fresh.isRock, fresh.isSnow));
    }

    [Fact]
    public void Detail_templates_become_mesh_layers_after_the_grass_except_those_marked_as_plain_models()
    {
        const string folder = "prefabs/environment/details/";
        // The path and the object's name differ on purpose of the check: the assertions below
        // identify a template by its second argument, the name.
        world.Template(folder + "zz_bush", "bush");
        world.Template(folder + "zz_model", "Model_stump");
        LevelGround.DETAIL_PACK = [new Texture2D(20, 20) { Name = "blades" }];

        world.Load();

        DetailPrototype[] prototypes = world.Main.DetailPrototypes;
        // Single also fails if a second mesh layer appears, so it guards against the marked model
        // slipping in.
        DetailPrototype mesh = prototypes.Single(p => p.UsePrototypeMesh);
        Assert.Same(mesh, prototypes[^1]);
        Assert.Equal("bush", mesh.Prototype!.Name);
        Assert.Equal((DetailRenderMode.VertexLit, 1f, 2f, 1f, 2f), (mesh.RenderMode, mesh.MinWidth, mesh.MaxWidth, mesh.MinHeight, mesh.MaxHeight));
        Assert.Equal((1f, 1f, 1f, true, true), (mesh.Density, mesh.NoiseSpread, mesh.AlignToGround, mesh.UseInstancing, mesh.UseDensityScaling));
        Assert.DoesNotContain(prototypes, p => p.Prototype?.Name == "Model_stump");
    }

    /// <summary>
    /// Pieces are split at commas and trimmed. A sign is accepted, while empty pieces, words,
    /// fractions and hex forms are dropped. There is no range check, so -1 stays in the list.
    /// </summary>
    [Theory]
    [InlineData("2, x,5", new[] { 2, 5 })]
    [InlineData(" +3 ,-1,,7 ", new[] { 3, -1, 7 })]
    [InlineData("", new int[0])]
    [InlineData("1.5,0x2,4", new[] { 4 })]
    public void Slot_lists_keep_the_pieces_that_are_whole_numbers_in_order(string text, int[] slots)
    {
        // GroundDetail and GroundResource each have their own Layers property, and both must read
        // the same text alike.
        Assert.Equal(slots, new GroundDetail { layers = text }.Layers);
        Assert.Equal(slots, new GroundResource { layers = text }.Layers);
    }

    // A 512 m map: main corner -256, 65 samples, 128 weight and detail cells; far land corner -512, 33 samples, 64 cells.
    [Theory]
    [InlineData(-256f, -256f, 0, 0, 0, 0)]
    [InlineData(0f, 0f, 64, 64, 32, 32)]
    [InlineData(255.9f, -250f, 127, 1, 64, 0)]
    [InlineData(256f, 256f, 128, 128, 65, 65)]
    [InlineData(-260f, 300f, -1, 139, 0, 70)]
    [InlineData(-300f, 0f, -11, 64, -5, 32)]
    public void Grid_maps_truncate_toward_zero_without_clamping(float x, float z, int alphaX, int alphaY, int heightX, int heightY)
    {
        world.Load();
        var p = new Vector3(x, 100f, z);

        // Weight and detail cells are 4 m wide here: x = 255.9 gives 511.9 / 4 = 127.97, so 127,
        // and x = -260 gives -4 / 4 = -1. Points outside the map therefore yield indices outside
        // the grid, which callers must expect.
        Assert.Equal((alphaX, alphaY), (LevelGround.getAlphamap_X(p), LevelGround.getAlphamap_Y(p)));
        Assert.Equal((alphaX, alphaY), (LevelGround.getDetail_X(p), LevelGround.getDetail_Y(p)));
        // Heights scale by the 65 samples, not by the 64 steps between them: x = 0 gives 256 / 512
        // * 65 = 32.5, so 32. The far edge gives 65, one past the last sample. x = -260 gives
        // about -0.51, which truncates to 0 where rounding down would give -1.
        Assert.Equal((heightX, heightY), (LevelGround.getHeightmap_X(p), LevelGround.getHeightmap_Y(p)));
    }

    [Fact]
    public void The_far_land_maps_points_over_its_own_grids_and_its_far_edge_to_its_resolution()
    {
        world.Load();

        var corner = new Vector3(-512f, 0f, -512f);
        var edge = new Vector3(512f, 0f, 512f);
        Assert.Equal((0, 0, 0), (LevelGround.getAlphamap2_X(corner), LevelGround.getDetail2_Y(corner), LevelGround.getHeightmap2_X(corner)));
        // The far edge is a full side away from the corner, so the result is the resolution
        // itself, one beyond the last valid index of each grid.
        Assert.Equal((64, 64, 33, 33), (LevelGround.getAlphamap2_X(edge), LevelGround.getDetail2_X(edge), LevelGround.getHeightmap2_X(edge), LevelGround.getHeightmap2_Y(edge)));
        // The far land is 1024 m wide: z = 0 gives 512 / 1024 * 64 = 32, and z = -256 gives 256 /
        // 1024 * 33 = 8.25, so 8.
        Assert.Equal((32, 8), (LevelGround.getAlphamap2_Y(Vector3.Zero), LevelGround.getHeightmap2_Y(new Vector3(0f, 0f, -256f))));
    }

    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(1.1f, true)]
    [InlineData(-3f, false)]
    public void A_point_more_than_a_metre_under_the_ground_is_lifted_half_a_metre_above_it(float below, bool lifted)
    {
        world.Load();
        float ground = LevelGround.getHeight(new Vector3(10f, 0f, 20f));
        // MissingHeight is a fraction of the terrain's 256 m height, so it is multiplied by 256 to
        // compare it with metres.
        Assert.Equal(LevelGround.MissingHeight * 256f, ground, 3);
        var point = new Vector3(10f, ground - below, 20f);

        Vector3 safe = LevelGround.checkSafe(point);

        // The limit lies between 0.9 m and 1.1 m under the ground; a point 3 m above it (below =
        // -3) is returned unchanged. Lifting alters only the height and keeps x and z.
        Assert.Equal(lifted ? new Vector3(10f, ground + 0.5f, 20f) : point, safe);
    }

    [Fact]
    public void The_material_is_the_rule_of_the_first_slot_of_greatest_weight_and_slot_0_on_an_empty_cell()
    {
        world.Load();
        // The indices are row, column and slot, so this array covers one cell with eight weights,
        // all zero at first.
        var cell = new float[1, 1, 8];
        world.Main.SetAlphamaps(10, 20, cell);
        // Slots 2 and 5 tie at 0.5, and the lower one must win. The array is reused after the
        // first write, so the check on cell (10, 20) relies on that write having taken the zeros.
        cell[0, 0, 2] = 0.5f;
        cell[0, 0, 5] = 0.5f;
        world.Main.SetAlphamaps(11, 20, cell);

        Assert.Same(LevelGround.materials[0], LevelGround.getMaterial(world.WeightCell(10, 20)));
        Assert.Same(LevelGround.materials[2], LevelGround.getMaterial(world.WeightCell(11, 20)));
    }

    [Fact]
    public void The_normal_follows_a_slope_and_visibility_switches_the_main_terrains_details()
    {
        world.Load();
        int r = world.Main.HeightmapResolution;
        var ramp = new float[r, r];
        for (int z = 0; z < r; z++)
        {
            // Stored heights are fractions of 256 m, with z as the first index, so x * 2 / 256
            // raises the ground 2 m per sample along x only.
            for (int x = 0; x < r; x++) ramp[z, x] = x * 2f / 256f;
        }
        world.Main.SetHeights(0, 0, ramp);

        Vector3 normal = LevelGround.getNormal(new Vector3(0f, 0f, 0f));
        // 2 m of rise for every 8 m along x.
        Vector3 expected = Vector3.Normalize(new Vector3(-0.25f, 1f, 0f));
        Assert.Equal(expected.X, normal.X, 4);
        Assert.Equal(expected.Y, normal.Y, 4);
        Assert.Equal(0f, normal.Z, 4);

        LevelGround.updateVisiblity(false);
        // Hiding the details leaves the ground itself drawn, as the Heightmap flag stays set.
        Assert.Equal(TerrainRenderFlags.Heightmap, LevelGround.terrain!.RenderFlags);
        LevelGround.updateVisiblity(true);
        Assert.Equal(TerrainRenderFlags.Heightmap | TerrainRenderFlags.Details, LevelGround.terrain.RenderFlags);
    }

    [Fact]
    public void Changing_a_slots_texture_shows_on_both_terrains_and_a_texture_beyond_the_pack_is_refused()
    {
        world.Load();
        using var capture = new LogCapture();

        LevelGround.ChangeLayer(1, 6);
        LevelGround.ChangeLayer(2, 99);

        Assert.Equal(6, LevelGround.groundLayers.groundLayers[1]);
        Assert.Same(LevelGround.texturePack[6], world.Main.GetTerrainLayer(1)!.DiffuseTexture);
        // The far land needs no call of its own, because both terrains use the same layer objects.
        Assert.Same(LevelGround.texturePack[6], world.Far.GetTerrainLayer(1)!.DiffuseTexture);
        // A refused change must leave the slot as it was: slot 2 still points to texture 2, and
        // only a warning is logged.
        Assert.Equal(2, LevelGround.groundLayers.groundLayers[2]);
        Assert.True(capture.Contains("cannot show texture 99", LogLevel.Warning));
    }
}
