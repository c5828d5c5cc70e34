/*
 * Checks the paint, adjust, flatten, smooth and bewilder brushes of LevelGround, and the undo and
 * redo of their strokes, by reading terrain data back after each call. The constructor loads a
 * ground through GroundWorld and then sets the static LevelGround.MASK, which a test may replace
 * before its stroke. Tests turn a grid index into a world point with Sample or WeightCell, call a
 * brush there, and compare the cells inside its square and often those just outside. Undo history
 * is built by hand: a test registers the loaded ground first and then registers again after a
 * stroke.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

/// <summary>The square brushes on both terrains, the brush mask, and undo and redo of strokes.</summary>
public sealed class BrushTests : IDisposable
{
    private readonly GroundWorld world = new();

    /// <summary>
    /// The mask is static, so it is set anew for every test case; otherwise a mask painted by one
    /// test would shape the strokes of the next.
    /// </summary>
    public BrushTests()
    {
        world.Load();
        // A mask of full strength everywhere, unless a test paints its own.
        LevelGround.MASK = Mask((_, _) => 255);
    }

    public void Dispose() => world.Dispose();

    /// <summary>A 64 × 64 mask with the red value of each pixel (x, y).</summary>
    private static Texture2D Mask(Func<int, int, byte> red)
    {
        var mask = new Texture2D(64, 64);
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++) mask.SetPixel(x, y, new Color32(red(x, y), 0, 0, 255));
        }
        return mask;
    }

    /// <summary>
    /// Counts the cells where the slot holds the full weight. The comparison is exact, so a cell
    /// that shares its weight between slots does not count as painted.
    /// </summary>
    private static int Painted(TerrainData data, int slot)
    {
        float[,,] w = GroundWorld.Weights(data);
        int count = 0;
        for (int z = 0; z < w.GetLength(0); z++)
        {
            for (int x = 0; x < w.GetLength(1); x++)
            {
                if (w[z, x, slot] == 1f) count++;
            }
        }
        return count;
    }

    /// <summary>
    /// The expected counts are squares of an even side: 36 is 6 × 6 cells and 4 is 2 × 2. The far
    /// terrain has coarser cells, so sizes 1 and 2 are too small to reach any of them and size 4
    /// gives the first 2 × 2.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 36)]
    [InlineData(false, 1, 4)]
    [InlineData(true, 1, 0)]
    [InlineData(true, 2, 0)]
    [InlineData(true, 4, 4)]
    [InlineData(false, 0, 0)]
    public void Paint_covers_a_square_of_about_12_m_per_unit_of_size_on_either_terrain(bool far, int size, int cells)
    {
        LevelGround.paint(new Vector3(10f, 0f, 10f), size, 5, far);

        Assert.Equal(cells, Painted(far ? world.Far : world.Main, 5));
        // The other terrain must stay untouched, which shows that the flag picks one terrain and
        // does not add a second.
        Assert.Equal(0, Painted(far ? world.Main : world.Far, 5));
    }

    [Fact]
    public void Paint_makes_a_cell_one_slot_alone_only_where_the_mask_is_above_a_half()
    {
        // Size 2 on the main terrain: 6 cells; mask rows (world z) 0 to 2 of 6 light, 3 to 5 dark.
        LevelGround.MASK = Mask((x, _) => x < 32 ? (byte)200 : (byte)127);
        Vector3 point = world.WeightCell(40, 40);
        // A blend of two slots that add up to 1, neither of them the painted slot 3. A painted
        // cell must lose both shares, and a masked one must keep them as they are.
        var before = new float[1, 1, 8];
        before[0, 0, 1] = 0.4f;
        before[0, 0, 2] = 0.6f;
        for (int z = 37; z < 43; z++)
        {
            for (int x = 37; x < 43; x++) world.Main.SetAlphamaps(x, z, before);
        }

        LevelGround.paint(point, 2, 3, false);

        // Reads back the same 6 × 6 cells that were filled above, with rows along z first, so i is
        // the row that the mask splits.
        float[,,] w = world.Main.GetAlphamaps(37, 37, 6, 6);
        for (int i = 0; i < 6; i++)
        {
            for (int j = 0; j < 6; j++)
            {
                float[] cell = Enumerable.Range(0, 8).Select(s => w[i, j, s]).ToArray();
                Assert.Equal(i < 3 ? [0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f] : [0f, 0.4f, 0.6f, 0f, 0f, 0f, 0f, 0f], cell);
            }
        }
    }

    [Fact]
    public void Adjust_at_strength_1_raises_a_quarter_of_the_height_scale_per_second_and_never_above_the_top()
    {
        Vector3 point = GroundWorld.Sample(30, 30, world.Main, LevelGround.terrain!);
        float start = world.Main.GetHeights(30, 30, 1, 1)[0, 0];
        // The brush takes no time argument, so the clock has to be stepped before each call. Sixty
        // steps with a call after each add up to one second and a rise of 0.25.
        for (int frame = 0; frame < 60; frame++)
        {
            world.Host.Step();
            LevelGround.adjust(point, 4, 1f, false);
        }
        Assert.Equal(start + 0.25f, world.Main.GetHeights(30, 30, 1, 1)[0, 0], 4);

        // Another 300 steps would add 5 × 0.25 = 1.25, more than the whole height range, so the
        // sample must be held at exactly 1. The same number of steps downward then has to end at
        // exactly 0.
        for (int frame = 0; frame < 300; frame++)
        {
            world.Host.Step();
            LevelGround.adjust(point, 4, 1f, false);
        }
        Assert.Equal(1f, world.Main.GetHeights(30, 30, 1, 1)[0, 0]);

        // Negative strength lowers, down to the base.
        for (int frame = 0; frame < 300; frame++)
        {
            world.Host.Step();
            LevelGround.adjust(point, 4, -1f, false);
        }
        Assert.Equal(0f, world.Main.GetHeights(30, 30, 1, 1)[0, 0]);
    }

    /// <summary>
    /// The share is mask / 255 × strength. Red 128 at strength 0.5 gives about 0.251, so a sample
    /// goes a quarter of the way from its old height to the target 0.5; a black mask leaves the
    /// ground as it was even at full strength.
    /// </summary>
    [Theory]
    [InlineData(255, 1f, 1f)]
    [InlineData(128, 0.5f, 128f / 255f * 0.5f)]
    [InlineData(0, 1f, 0f)]
    public void Flatten_moves_samples_toward_the_target_by_the_mask_times_the_strength(byte mask, float strength, float share)
    {
        LevelGround.MASK = Mask((_, _) => mask);
        Vector3 point = GroundWorld.Sample(20, 20, world.Main, LevelGround.terrain!);

        LevelGround.flatten(point, 2, 0.5f, strength, false);

        // Size 2: a 3-sample side, so the 2 × 2 samples from 19 to 20.
        float[,] h = world.Main.GetHeights(18, 18, 4, 4);
        float expected = LevelGround.MissingHeight + share * (0.5f - LevelGround.MissingHeight);
        for (int i = 0; i < 4; i++)
        {
            for (int j = 0; j < 4; j++)
            {
                // The block read starts at sample 18, so indices 1 and 2 are samples 19 and 20.
                // The ring around them must still have the old height.
                bool inside = i is 1 or 2 && j is 1 or 2;
                Assert.Equal(inside ? expected : LevelGround.MissingHeight, h[i, j], 6);
            }
        }
    }

    [Fact]
    public void Smooth_leaves_flat_ground_and_brings_a_lone_peak_to_the_average_of_it_and_its_neighbours()
    {
        Vector3 point = GroundWorld.Sample(40, 40, world.Main, LevelGround.terrain!);
        float[,] flat = GroundWorld.Heights(world.Main);
        // On flat ground the average of a sample and its neighbours is the height itself, so the
        // comparison with the snapshot can be exact.
        LevelGround.smooth(point, 4, 1f, false);
        Assert.Equal(flat, GroundWorld.Heights(world.Main));

        // Size 4: a 6-sample side from 37 to 42; the peak in its middle.
        world.Main.SetHeights(40, 40, new float[,] { { 0.5f } });
        LevelGround.smooth(point, 4, 1f, false);

        float low = LevelGround.MissingHeight;
        // Five samples are averaged, the peak and its four direct neighbours, all of them low. The
        // neighbour at 41 gets the same sum, because one of its five samples is the peak and the
        // other four are low.
        Assert.Equal((0.5f + 4 * low) / 5f, world.Main.GetHeights(40, 40, 1, 1)[0, 0], 6);
        // Each neighbour averages in the peak's height from before the stroke.
        Assert.Equal((0.5f + 4 * low) / 5f, world.Main.GetHeights(41, 40, 1, 1)[0, 0], 6);
        // Sample (42, 42) is the last corner inside the brush, but it does not touch the peak, so
        // its average stays low.
        Assert.Equal(low, world.Main.GetHeights(42, 42, 1, 1)[0, 0], 6);
    }

    [Fact]
    public void A_brush_at_the_corner_changes_only_cells_inside_and_reads_the_part_of_the_mask_inside_the_grid()
    {
        // Red grows with the mask's x (world z): the mask pixel a cell used shows in how far it moved.
        LevelGround.MASK = Mask((x, _) => (byte)(x * 4));
        var corner = new Vector3(-256f, 0f, -256f);

        // Size 4: side 6, centre sample 0, so columns and rows -3 to 2 of which 0 to 2 are inside.
        LevelGround.flatten(corner, 4, 1f, 1f, false);
        float[,] h = world.Main.GetHeights(0, 0, 4, 4);
        for (int row = 0; row < 3; row++)
        {
            // A row's mask pixel comes from its place in the unclipped side of 6. Row 0 gives 3 /
            // 6 × 64 = 32, red 128 and a share of about 0.50; row 2 gives 53.3, cut to pixel 53,
            // red 212 and a share of about 0.83.
            float mask = (int)((float)(row + 3) / 6 * 64) * 4 / 255f;
            Assert.Equal(LevelGround.MissingHeight + mask * (1f - LevelGround.MissingHeight), h[row, 0], 5);
        }
        // Row 3 and column 3 are the first ones past the brush, so they keep the old height.
        Assert.Equal(LevelGround.MissingHeight, h[3, 0]);
        Assert.Equal(LevelGround.MissingHeight, h[0, 3]);

        // Smooth reads its mask from the clipped corner instead: row 0 uses mask pixel 0, which is 0.
        world.Main.SetHeights(0, 0, new float[,] { { 0.5f, 0.5f }, { 0.5f, 0.5f } });
        // The lone 0.9 stands in row 2, which must read a mask pixel above 0 and so has to move,
        // while row 0 keeps its 0.5.
        world.Main.SetHeights(0, 2, new float[,] { { 0.9f } });
        LevelGround.smooth(corner, 4, 1f, false);
        Assert.Equal(0.5f, world.Main.GetHeights(0, 0, 1, 1)[0, 0]);
        Assert.NotEqual(0.9f, world.Main.GetHeights(0, 2, 1, 1)[0, 0]);

        // Far beyond the edge nothing is inside.
        float[,] before = GroundWorld.Heights(world.Main);
        LevelGround.flatten(new Vector3(-400f, 0f, -400f), 4, 1f, 1f, false);
        LevelGround.paint(new Vector3(-400f, 0f, -400f), 4, 1, false);
        Assert.Equal(before, GroundWorld.Heights(world.Main));
        Assert.Equal(0, Painted(world.Main, 1));
    }

    [Fact]
    public void Height_brushes_work_on_the_far_land_with_its_coarser_square()
    {
        // Size 8 on the far land: trunc(3) = 3, so the 2 × 2 samples around the centre one.
        Vector3 point = GroundWorld.Sample(10, 10, world.Far, LevelGround.terrain2!);
        LevelGround.flatten(point, 8, 0.2f, 1f, true);

        float[,] h = GroundWorld.Heights(world.Far);
        // Four samples in all, with (9, 9) and (10, 10) among them, pin the square to samples 9
        // and 10 on both axes.
        Assert.Equal(4, h.Cast<float>().Count(v => v == 0.2f));
        Assert.Equal(0.2f, h[9, 9]);
        Assert.Equal(0.2f, h[10, 10]);
        Assert.All(GroundWorld.Heights(world.Main).Cast<float>(), v => Assert.Equal(LevelGround.MissingHeight, v));
    }

    [Fact]
    public void Undo_stops_at_the_loaded_ground_redo_at_the_newest_stroke_and_a_new_stroke_drops_the_redo_tail()
    {
        Vector3 point = GroundWorld.Sample(20, 20, world.Main, LevelGround.terrain!);
        float At() => world.Main.GetHeights(20, 20, 1, 1)[0, 0];
        // Registering before the first stroke makes the loaded ground snapshot 0. The strokes to
        // 0.2 and 0.4 become snapshots 1 and 2, and frameHeight ends at 3, one past the snapshot
        // shown.
        LevelGround.registerHeight();
        LevelGround.flatten(point, 2, 0.2f, 1f, false);
        LevelGround.registerHeight();
        LevelGround.flatten(point, 2, 0.4f, 1f, false);
        LevelGround.registerHeight();
        Assert.Equal((3, 3), (LevelGround.reunHeight.Count, LevelGround.frameHeight));

        LevelGround.undoHeight();
        Assert.Equal(0.2f, At());
        LevelGround.undoHeight();
        Assert.Equal(LevelGround.MissingHeight, At());
        // The ground already shows snapshot 0, so this undo lowers only the counter, from 1 to 0.
        // A further undo must leave it at 0.
        LevelGround.undoHeight();
        Assert.Equal((LevelGround.MissingHeight, 0), (At(), LevelGround.frameHeight));
        LevelGround.undoHeight();
        Assert.Equal(0, LevelGround.frameHeight);

        // The first redo brings the counter from 0 back to 1 and still shows snapshot 0. It takes
        // a second one to see 0.2 again.
        LevelGround.redoHeight();
        Assert.Equal((LevelGround.MissingHeight, 1), (At(), LevelGround.frameHeight));
        LevelGround.redoHeight();
        Assert.Equal(0.2f, At());
        LevelGround.redoHeight();
        Assert.Equal(0.4f, At());
        LevelGround.redoHeight();
        Assert.Equal((0.4f, 3), (At(), LevelGround.frameHeight));

        // Goes back to 0.2 and strokes to 0.7 instead. Registering replaces the snapshot of 0.4,
        // so the count stays 3 and does not become 4, and redo leads to 0.7.
        LevelGround.undoHeight();
        LevelGround.flatten(point, 2, 0.7f, 1f, false);
        LevelGround.registerHeight();
        Assert.Equal((3, 3), (LevelGround.reunHeight.Count, LevelGround.frameHeight));
        LevelGround.undoHeight();
        Assert.Equal(0.2f, At());
        LevelGround.redoHeight();
        Assert.Equal(0.7f, At());
        // The collider follows what undo and redo show.
        Assert.Equal(0.7f, LevelGround.collider!.GetHeight(20, 20), 5);
    }

    [Fact]
    public void Undo_and_redo_of_painting_keep_whole_weight_snapshots()
    {
        Vector3 point = world.WeightCell(30, 30);
        float Slot(int s) => world.Main.GetAlphamaps(30, 30, 1, 1)[0, 0, s];
        LevelGround.registerMaterial();
        LevelGround.paint(point, 1, 6, false);
        LevelGround.registerMaterial();
        Assert.Equal(1f, Slot(6));

        LevelGround.undoMaterial();
        // Slot 0 is checked along with slot 6, so the undo has to bring back the weights from
        // before the stroke and may not simply fill the first slot.
        Assert.Equal((0f, 0f), (Slot(6), Slot(0)));
        // As with heights, the second undo stays on the first snapshot, so two redos are needed to
        // see the painted cell again.
        LevelGround.undoMaterial();
        LevelGround.redoMaterial();
        LevelGround.redoMaterial();
        Assert.Equal(1f, Slot(6));
        // Height snapshots are a list of their own.
        Assert.Empty(LevelGround.reunHeight);
        // With no height snapshot registered, this must neither fail nor touch the painted
        // weights.
        LevelGround.undoHeight();
        Assert.Equal(1f, Slot(6));
    }

    [Fact]
    public void Bewilder_empties_the_4_by_4_detail_cells_around_the_point_except_on_a_dedicated_server()
    {
        // This test needs a ground loaded with detail textures, so the constructor's world is
        // given up first. The class's own Dispose calls Dispose on it again afterwards, so
        // GroundWorld has to accept a second call.
        world.Dispose();
        using var grassy = new GroundWorld();
        // Set between creating the world and loading it, so that the load finds the two textures
        // and the data has detail layers 0 and 1 to fill.
        LevelGround.DETAIL_PACK = [new Texture2D(20, 20) { Name = "blades" }, new Texture2D(20, 20) { Name = "tufts" }];
        grassy.Load();
        TerrainData data = grassy.Main;
        var full = new int[128, 128];
        for (int z = 0; z < 128; z++)
        {
            for (int x = 0; x < 128; x++) full[z, x] = 5;
        }
        data.SetDetailLayer(0, 0, 0, full);
        data.SetDetailLayer(0, 0, 1, full);
        Vector3 point = grassy.WeightCell(50, 60);

        // The first call runs with the flag on and must leave the count at 5. The flag is static,
        // so switching it off below serves the second call and also the tests that run later.
        ServerSetting.dedicated = true;
        LevelGround.bewilder(point);
        Assert.Equal(5, data.GetDetailLayer(50, 60, 1, 1, 0)[0, 0]);

        ServerSetting.dedicated = false;
        LevelGround.bewilder(point);
        for (int layer = 0; layer < 2; layer++)
        {
            // The 6 × 6 block starts one cell before the emptied square. Indices 1 to 4 are
            // columns 48 to 51 and rows 58 to 61, and the ring around them must still hold 5 in
            // both layers.
            int[,] counts = data.GetDetailLayer(47, 57, 6, 6, layer);
            for (int i = 0; i < 6; i++)
            {
                for (int j = 0; j < 6; j++) Assert.Equal(i is >= 1 and <= 4 && j is >= 1 and <= 4 ? 0 : 5, counts[i, j]);
            }
        }
    }
}
