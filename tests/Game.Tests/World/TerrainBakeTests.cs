/*
 * Tests the ground bakes by painting known weights, shaping a known relief, setting a few rules
 * and reading single cells back. Paint and Ramp write straight to the main terrain, while the
 * rules sit in static arrays of LevelGround. The constructor loads the map before each test, so
 * rules are changed only after that load. Dispose empties the static list of placed objects, which
 * would otherwise reach the next test. Cells are given as row then column, that is z then x.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

/// <summary>The ground bakes on a 512 m map: slots by slope and height, the foundation under placed objects, smoothing, details and resources.</summary>
public sealed class TerrainBakeTests : IDisposable
{
    private readonly GroundWorld world = new();

    public TerrainBakeTests()
    {
        // Set ahead of the load, since the detail tests edit details[0] of the rules the load
        // leaves behind.
        LevelGround.DETAIL_PACK = [new Texture2D(20, 20) { Name = "blades" }];
        world.Load();
    }

    public void Dispose()
    {
        LevelObjects.levelObjects = [];
        world.Dispose();
    }

    private int Side => world.Main.AlphamapWidth;

    /// <summary>Every weight cell on slot 0 except those given.</summary>
    private void Paint(params (int R, int C, int Slot, float Weight)[] cells)
    {
        var w = new float[Side, Side, 8];
        for (int r = 0; r < Side; r++) for (int c = 0; c < Side; c++) w[r, c, 0] = 1f;
        foreach ((int r, int c, int slot, float weight) in cells)
        {
            // Slot 0 takes the remainder so the cell still sums to one: 0.6 on slot 6 leaves 0.4
            // here.
            w[r, c, 0] = 1f - weight;
            w[r, c, slot] = weight;
        }
        world.Main.SetAlphamaps(0, 0, w);
    }

    /// <summary>
    /// Swaps row and column, because the terrain asks for x before z.
    /// </summary>
    private int Dominant(int r, int c) => world.Main.GetDominantLayer(c, r);

    /// <summary>A ramp along x between samples 10 and 30 rising at <paramref name="degrees"/>, flat on either side.</summary>
    private void Ramp(float degrees)
    {
        int n = world.Main.HeightmapResolution;
        // Rise per sample as a fraction of the height scale. Samples lie 8 m apart, so 30 degrees
        // climbs 4.62 m a step, 0.018 of 256 m, and 0.36 over the ramp's twenty steps.
        float step = world.Main.Size.X / (n - 1), rise = MathF.Tan(degrees * MathF.PI / 180f) * step / LevelGround.HeightScale;
        var h = new float[n, n];
        for (int z = 0; z < n; z++) for (int x = 0; x < n; x++) h[z, x] = 0.05f + rise * Math.Clamp(x - 10, 0, 20);
        world.Main.SetHeights(0, 0, h);
    }

    /// <summary>
    /// A 40 degree slope counts as 40 / 64 = 0.625, so slot 3 paints at 0.6 but not at 0.7, and
    /// slot 4 is out of reach in all three cases. A steepness as small as 0.005 paints nothing,
    /// though the slope exceeds it.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.7f, 3)]
    [InlineData(0.7f, 0.8f, 0)]
    [InlineData(0.005f, 0.8f, 0)]
    public void The_full_material_bake_paints_slopes_by_steepness_over_64_degrees(float steepness3, float steepness4, int expected)
    {
        Ramp(40f);
        Paint();
        LevelGround.materials[3].steepness = steepness3;
        LevelGround.materials[4].steepness = steepness4;
        LevelGround.bakeMaterials(false);
        // Weight cells over the middle of the ramp (samples 10 to 30 are 80 to 240 m from the corner, cells 4 m).
        Assert.Equal(expected, Dominant(64, 40));
        Assert.Equal(0, Dominant(64, 100));
    }

    /// <summary>
    /// The three painted cells lie on the level ground past the ramp. Slot 6 is marked as not
    /// generated, so there the painted weight decides whether the cell is kept; slot 5 has no such
    /// mark.
    /// </summary>
    [Fact]
    public void Hand_painted_cells_keep_their_slot_above_a_half_and_height_rules_paint_above_their_height()
    {
        Ramp(30f);
        Paint((64, 100, 6, 0.6f), (64, 101, 6, 0.5f), (70, 100, 5, 0.9f));
        LevelGround.materials[6].isGenerated = false;
        LevelGround.materials[2].height = 0.3f;
        LevelGround.materials[7].height = 1f;
        LevelGround.bakeMaterials(false);

        float[,,] w = GroundWorld.Weights(world.Main);
        // The painted 0.6 comes out as a full 1. That also depends on baking without smoothing,
        // which would mix in the neighbours' slot 2.
        Assert.Equal(1f, w[64, 100, 6]);
        // At 0.5 exactly the cell is not hand-painted; the height rule paints it (the top of the ramp lies near 0.41 of the height scale).
        Assert.Equal(2, Dominant(64, 101));
        // A generated slot's paint is replaced.
        Assert.Equal(2, Dominant(70, 100));
        Assert.Equal(0, Dominant(64, 10));
    }

    /// <summary>
    /// Two cells differ from slot 0: (5, 6) inside, whose weight must spread as far as two cells
    /// along the row, and (0, 4) on the border, which must stay whole.
    /// </summary>
    [Fact]
    public void Three_smoothing_passes_keep_every_cells_weights_summing_to_one_and_the_border_as_it_was()
    {
        var a = new float[12, 12, 8];
        for (int r = 0; r < 12; r++) for (int c = 0; c < 12; c++) a[r, c, 0] = 1f;
        a[5, 6, 0] = 0f;
        a[5, 6, 3] = 1f;
        a[0, 4, 0] = 0f;
        a[0, 4, 2] = 1f;
        float[,,] m = LevelGround.Smooth(a);
        for (int r = 0; r < 12; r++)
        {
            for (int c = 0; c < 12; c++)
            {
                float sum = 0f;
                for (int k = 0; k < 8; k++) sum += m[r, c, k];
                Assert.Equal(1f, sum, 5);
            }
        }
        Assert.Equal(1f, m[0, 4, 2]);
        Assert.True(m[5, 6, 3] is > 0.05f and < 0.5f, m[5, 6, 3].ToString());
        Assert.True(m[5, 8, 3] > 0f);
    }

    /// <summary>A box on the ground tagged and layered as a placed building, listed as a placed object unless <paramref name="listed"/> is false.</summary>
    private GameObject Building(Vector3 at, bool listed = true, bool goneBefore = false)
    {
        var box = new GameObject("building") { Tag = "World", Layer = Layers.NameToLayer("World") };
        box.Transform.Position = at;
        box.AddComponent<BoxCollider>().Size = new Vector3(10f, 4f, 10f);
        var list = new SceneObjects();
        if (goneBefore)
        {
            var gone = new GameObject("gone");
            list.sceneObjects.Add(new SceneObject("x", gone));
            EngineObject.DestroyImmediate(gone);
        }
        if (listed) list.sceneObjects.Add(new SceneObject("building", box));
        LevelObjects.levelObjects = [list];
        return box;
    }

    /// <summary>
    /// The cases differ only in a destroyed object listed ahead of the building. The pass ends at
    /// that entry, so the building behind it gets no foundation.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void The_foundation_pass_paints_its_slot_under_a_placed_building_but_not_past_a_gone_object_or_on_hand_painted_cells(bool goneBefore, int expected)
    {
        Paint((64, 66, 6, 1f));
        LevelGround.materials[6].isGenerated = false;
        LevelGround.materials[2].isFoundation = true;
        // Has to run first: bakeMaterialsOnly starts from the scratch copy this bake leaves.
        LevelGround.bakeMaterials(false);
        Building(new Vector3(8f, LevelGround.MissingHeight * LevelGround.HeightScale + 2f, 8f), goneBefore: goneBefore);
        world.Host.Step();

        LevelGround.bakeMaterialsOnly(true);

        // Cell (66, 66) lies under the box's centre (4 m cells from -256 m), (80, 80) far from it.
        Assert.Equal(expected, Dominant(66, 66));
        // The hand-painted cell was not painted over, only blended by the smoothing.
        Assert.True(GroundWorld.Weights(world.Main)[64, 66, 6] > 0.1f);
        Assert.Equal(0, Dominant(80, 80));
    }

    /// <summary>
    /// The second Paint wipes slot 4 at (10, 10) and puts slot 5 at (20, 20). Finding 4 and 0 there
    /// afterwards shows that the weights came from the first bake's copy, not from the terrain.
    /// </summary>
    [Fact]
    public void Without_quality_the_scratch_copy_goes_back_on_the_terrain_and_weights_painted_since_are_replaced()
    {
        Paint((10, 10, 4, 1f));
        LevelGround.materials[4].isGenerated = false;
        LevelGround.bakeMaterials(false);
        Paint((20, 20, 5, 1f));
        LevelGround.bakeMaterialsOnly(false);
        Assert.Equal(4, Dominant(10, 10));
        Assert.Equal(0, Dominant(20, 20));
    }

    /// <summary>
    /// The x in the list is passed over without losing the 5 behind it. Slot 3 is not listed and
    /// grows nothing, and neither does listed slot 2 at a weight of exactly 0.5.
    /// </summary>
    [Theory]
    [InlineData("2, x, 5", 2, 1f, 40)]
    [InlineData("2, x, 5", 5, 1f, 40)]
    [InlineData("2, x, 5", 3, 1f, 0)]
    [InlineData("2", 2, 0.5f, 0)]
    public void Details_by_slot_list_grow_on_the_listed_slots(string layers, int slot, float weight, int expected)
    {
        Paint((30, 40, slot, weight));
        LevelGround.details[0].layers = layers;
        LevelGround.details[0].density = 0.1f;
        LevelGround.details[0].chance = 1f;
        LevelGround.bakeDetailsByID();
        Assert.Equal(expected, world.Main.GetDetailLayer(40, 30, 1, 1, 0)[0, 0]);
    }

    /// <summary>
    /// The low strip stands at 10 m and the rest at 40 m, with the sea at 20 m. Weight row 30 is
    /// 120 m in, at height sample 15, so on the strip; row 90 is 360 m in, at sample 45, on the
    /// high ground.
    /// </summary>
    [Fact]
    public void No_grass_grows_low_by_the_sea()
    {
        Paint((30, 40, 2, 1f), (90, 40, 2, 1f));
        var h = new float[world.Main.HeightmapResolution, world.Main.HeightmapResolution];
        for (int z = 0; z < h.GetLength(0); z++) for (int x = 0; x < h.GetLength(1); x++) h[z, x] = z < 32 ? 10f / 256f : 40f / 256f;
        world.Main.SetHeights(0, 0, h);
        Ocean.level = 20f;
        LevelGround.details[0].layers = "2";
        LevelGround.details[0].density = 0.1f;
        LevelGround.details[0].chance = 1f;
        LevelGround.bakeDetailsByID();
        Assert.Equal(0, world.Main.GetDetailLayer(40, 30, 1, 1, 0)[0, 0]);
        Assert.Equal(40, world.Main.GetDetailLayer(40, 90, 1, 1, 0)[0, 0]);
    }

    /// <summary>
    /// A rock rule of density 1 yields 16. The grass rule yields 8, as the slot's overgrowth of 0.5
    /// halves it, which rock is spared. A slot chance of 0 or a rule without tags yields nothing.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1f, 1f, 16)]
    [InlineData(false, true, 1f, 1f, 8)]
    [InlineData(false, true, 1f, 0f, 0)]
    [InlineData(false, false, 1f, 1f, 0)]
    public void Details_by_tags_grow_on_slots_sharing_a_tag(bool rock, bool grass, float slotOvergrowth, float slotChance, int expected)
    {
        Paint((30, 40, 3, 1f));
        GroundDetail rule = LevelGround.details[0];
        (rule.isRock, rule.isGrass_0, rule.isGrass_1, rule.isFlower, rule.isSnow, rule.density, rule.chance) = (rock, grass, false, false, false, 1f, 1f);
        GroundMaterial slot = LevelGround.materials[3];
        (slot.isRocky, slot.isGrassy_0, slot.overgrowth, slot.chance) = (true, true, slotOvergrowth * 0.5f, slotChance);
        LevelGround.materials[0].isRocky = false;
        LevelGround.bakeDetails();
        Assert.Equal(expected, world.Main.GetDetailLayer(40, 30, 1, 1, 0)[0, 0]);
    }

    /// <summary>
    /// The first position is far off in each case, so the second decides; exactly 5 m counts as too
    /// close.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f, true)]
    [InlineData(5f, 5f, false)]
    [InlineData(4.9f, 5f, false)]
    public void CheckAround_is_true_only_when_every_position_lies_farther_than_the_distance(float x, float distance, bool clear) =>
        Assert.Equal(clear, LevelGround.CheckAround([new Vector3(100f, 0f, 0f), new Vector3(0f, 0f, x)], Vector3.Zero, distance));

    private GroundResource Rule(string path, string layers, float density, float chance)
    {
        GameObject template = world.Template(path, path);
        template.AddComponent<Link>().Path = path;
        template.Transform.EulerAngles = new Vector3(5f, 0f, -3f);
        return new GroundResource(template, path) { layers = layers, density = density, chance = chance };
    }

    [Fact]
    public void Resources_scatter_on_their_slots_apart_from_every_earlier_one_marked_not_saved_and_clear_again()
    {
        var w = new float[Side, Side, 8];
        // Of 128 columns the first 64 carry slot 1, the next 32 slot 2 and the last 32 slot 0,
        // which puts the bounds at x = 0 and x = 128 m.
        for (int r = 0; r < Side; r++) for (int c = 0; c < Side; c++) w[r, c, c < Side / 2 ? 1 : c < Side * 3 / 4 ? 2 : 0] = 1f;
        world.Main.SetAlphamaps(0, 0, w);
        Ramp(0f);
        Ocean.level = 5f;
        Ground.terrain = LevelGround.terrain;
        GroundResource trees = Rule("prefabs/test/tree", "1", 0.5f, 10f), rocks = Rule("prefabs/test/rock", "2", 0.2f, 10f), never = Rule("prefabs/test/never", "1", 0f, 0f);
        LevelGround.groundLayers.resources.groundResources = [trees, rocks, never];

        LevelGround.BakeResources();

        Assert.NotEmpty(trees.spawnedResources);
        Assert.NotEmpty(rocks.spawnedResources);
        Assert.Empty(never.spawnedResources);
        var all = trees.spawnedResources.Concat(rocks.spawnedResources).ToList();
        // Trees grow on the west half (slot 1), rocks on the next quarter (slot 2), nothing on slot 0.
        Assert.All(trees.spawnedResources, p => Assert.True(p.pos.x < 0f));
        Assert.All(rocks.spawnedResources, p => Assert.True(p.pos.x is >= 0f and < 128f));
        Assert.All(all, p => Assert.Same(world.Resources.Transform, p.Resource!.Transform.Parent));
        Assert.All(all, p => Assert.True(p.Resource!.GetComponent<Link>()!.DontSave));
        // The template is tilted by 5 and -3 degrees and must stay so; adding 360 before the
        // remainder turns both -3 and 357 into 357.
        Assert.All(all, p => Assert.Equal((5f, 357f), (MathF.Round(p.rot.x, 3), MathF.Round((p.rot.z + 360f) % 360f, 3))));
        Assert.All(all, p => Assert.InRange(p.scale.x, 0.9f, 1.1f));
        // No tree stands within 50 m of any resource placed before it, whatever its rule.
        var order = Enumerable.Range(0, world.Resources.Transform.ChildCount).Select(i => world.Resources.Transform.GetChild(i).Position).ToList();
        foreach (SpawnedResource tree in trees.spawnedResources)
        {
            int at = order.IndexOf(tree.pos);
            Assert.All(order.Take(at), p => Assert.True(Vector3.Distance(p, tree.pos) > 50f));
        }

        LevelGround.ClearResources();
        Assert.Empty(trees.spawnedResources);
        // The rules' lists are empty at once, but the objects are counted only after a step.
        world.Host.Step();
        Assert.Equal(0, world.Resources.Transform.ChildCount);
    }

    [Fact]
    public void A_stepped_bake_shows_its_progress_on_the_busy_overlay_and_ends_as_the_whole_bake()
    {
        Ramp(40f);
        Paint();
        LevelGround.materials[3].steepness = 0.6f;
        var lines = new List<string>();
        LoadingScreen.textWritten = lines.Add;
        // Run takes the routine as far as its first pause, so the overlay is already in use before
        // the host steps.
        Routines.Run(LevelGround.BakeRoutine(LevelGround.BakeMaterialsSteps(true), "Baking materials"));
        Assert.Equal(1, LoadingScreen.loadingQueue);
        world.Host.StepUntil(() => LoadingScreen.loadingQueue == 0, 100);
        LoadingScreen.textWritten = null;
        Assert.Contains("Baking materials (100%)", lines);
        Assert.True(lines.Count >= 3, string.Join(", ", lines));
        // Smoothing is on here, yet slot 3 stays dominant: the slope spans columns 20 to 60, so
        // the neighbours carry it too.
        Assert.Equal(3, Dominant(64, 40));
    }
}
