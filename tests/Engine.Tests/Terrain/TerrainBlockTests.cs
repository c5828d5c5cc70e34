/*
 * Checks how TerrainData stores and returns blocks of heights, layer weights and detail counts,
 * and how it treats tree instances. Most tests write a block that hangs over the grid, then read
 * back an area around it to see which cells changed. Blocks are indexed row first, [y, x], while
 * the methods take x before y, so an exchanged pair shows up as a value in the wrong cell. Where
 * input is refused, a LogCapture opened just before the call catches the message, and the stored
 * data is checked as well.
 */
using System.Numerics;

namespace Corvanth.Engine.Tests.Terrain;

/// <summary>Reading and writing blocks of heights, weights and detail counts, at and over the grid's edges.</summary>
public class TerrainBlockTests
{
    /// <summary>
    /// The grid has 65 samples a side, so valid indices run from 0 to 64. A 4 x 4 block at (62, 62)
    /// would reach 65 and keeps only 3 x 3 samples. The last block overlaps the grid in y but ends
    /// at x = -5, so it must write nothing. All-zero bounds stand for an empty area.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, int, int> HeightBlocks => new()
    {
        // block corner and size, then the samples it should write: x0, y0, x1, y1 (exclusive)
        { 10, 20, 3, 2, 10, 20, 13, 22 },
        { 62, 62, 4, 4, 62, 62, 65, 65 },
        { -2, -2, 4, 4, 0, 0, 2, 2 },
        { 63, -1, 3, 3, 63, 0, 65, 2 },
        { 0, 64, 65, 1, 0, 64, 65, 65 },
        { 70, 70, 2, 2, 0, 0, 0, 0 },
        { -9, 3, 5, 5, 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(HeightBlocks))]
    public void A_height_block_writes_only_the_samples_inside_the_grid(int xBase, int yBase, int w, int h, int x0, int y0, int x1, int y1)
    {
        var data = new TerrainData { HeightmapResolution = 65, Size = new Vector3(128f, 256f, 128f) };
        var listener = new CountingListener();
        data.AddListener(listener);
        var block = new float[h, w];
        for (int j = 0; j < h; j++)
        {
            // Each sample gets its own value, so a shifted or transposed write cannot pass. The
            // values run from 0.5 to at most 0.564, which keeps them apart from untouched zeros
            // and below the clamp at 1.
            for (int i = 0; i < w; i++) block[j, i] = 0.5f + 0.001f * (j * w + i);
        }
        data.SetHeights(xBase, yBase, block);

        float[,] all = data.GetHeights(0, 0, 65, 65);
        for (int y = 0; y < 65; y++)
        {
            for (int x = 0; x < 65; x++)
            {
                bool inside = x >= x0 && x < x1 && y >= y0 && y < y1;
                Assert.Equal(inside ? block[y - yBase, x - xBase] : 0f, all[y, x]);
            }
        }
        // Only a block that wrote something is announced, and with the area it wrote.
        Assert.Equal(x1 > x0 ? $"{x0},{y0},{x1 - x0},{y1 - y0}" : "", listener.Heights);
    }

    [Fact]
    public void A_height_block_read_over_the_edge_repeats_the_edge_samples()
    {
        // The height encodes its own indices: sample (63, 64) holds 0.6463. A wrong read therefore
        // tells which sample was taken.
        TerrainData data = TerrainGrids.Make(65, new Vector3(128f, 256f, 128f), (x, y) => (x + 100 * y) / 10000f);
        // The block asks for columns 63 to 66 and rows 63 to 65, but the last index is 64. Columns
        // 64, 65 and 66 all return sample 64, unlike a write, which drops what lies outside.
        float[,] block = data.GetHeights(63, 63, 4, 3);
        Assert.Equal(3, block.GetLength(0));
        Assert.Equal(4, block.GetLength(1));
        Assert.Equal((63 + 6300) / 10000f, block[0, 0]);
        Assert.Equal((64 + 6300) / 10000f, block[0, 1]);
        Assert.Equal((64 + 6300) / 10000f, block[0, 3]);
        Assert.Equal((64 + 6400) / 10000f, block[2, 3]);
        using var capture = new LogCapture();
        // A negative size gives an empty array and a logged error, not an exception.
        Assert.Empty(data.GetHeights(0, 0, -1, 2));
        Assert.True(capture.Contains("cannot be read", LogLevel.Error));
    }

    [Fact]
    public void Heights_are_kept_between_0_and_1()
    {
        var data = new TerrainData { HeightmapResolution = 3 };
        // NaN becomes 0 and positive infinity becomes 1, so neither can reach code that reads the
        // heights. The third row is not written and stays at 0.
        data.SetHeights(0, 0, new float[,] { { 1.5f, -0.2f, float.NaN }, { 0.25f, float.PositiveInfinity, 1f } });
        Assert.Equal(new float[,] { { 1f, 0f, 0f }, { 0.25f, 1f, 1f }, { 0f, 0f, 0f } }, data.GetHeights(0, 0, 3, 3));
    }

    [Fact]
    public void Weight_blocks_are_clipped_at_the_edge_and_need_one_weight_per_layer()
    {
        var data = new TerrainData { AlphamapResolution = 16 };
        data.TerrainLayers = [new TerrainLayer(), new TerrainLayer(), new TerrainLayer()];
        Assert.Equal(3, data.AlphamapLayers);
        // Arriving layers start with slot 0 everywhere.
        Assert.Equal(1f, data.GetAlphamaps(7, 7, 1, 1)[0, 0, 0]);

        var block = new float[2, 4, 3];
        for (int j = 0; j < 2; j++)
        {
            for (int i = 0; i < 4; i++) { block[j, i, 0] = 0f; block[j, i, 1] = 0.25f * i; block[j, i, 2] = 0.7f; }
        }
        // Only columns 14 and 15 of row 15 exist, so six of the eight cells are dropped. The read
        // below starts one cell earlier on both axes: read[1, 2] is cell (15, 15), which came from
        // block[0, 1] with weights 0, 0.25 and 0.7. They add up to 0.95 and come back unchanged,
        // so writing does not normalise them.
        data.SetAlphamaps(14, 15, block);
        float[,,] read = data.GetAlphamaps(13, 14, 3, 2);
        Assert.Equal(1f, read[0, 0, 0]); // (13, 14) untouched
        Assert.Equal(1f, read[0, 2, 0]); // (15, 14) untouched
        Assert.Equal(0f, read[1, 1, 0]); // (14, 15) written
        Assert.Equal(0.25f, read[1, 2, 1]); // (15, 15) written from the block's second column
        Assert.Equal(0.7f, read[1, 2, 2]);

        using var capture = new LogCapture();
        // A block with the wrong number of layers is refused whole, and cell (0, 0) keeps its
        // first weight of 1.
        data.SetAlphamaps(0, 0, new float[1, 1, 2]);
        Assert.True(capture.Contains("weights for 2 layers given to a terrain of 3 layers", LogLevel.Error));
        Assert.Equal(1f, data.GetAlphamapWeight(0, 0, 0));
    }

    [Fact]
    public void More_than_eight_layers_are_cut_to_eight_and_weights_stay_with_their_slot()
    {
        var data = new TerrainData { AlphamapResolution = 4 };
        data.TerrainLayers = [new TerrainLayer(), new TerrainLayer()];
        var block = new float[1, 1, 2];
        block[0, 0, 1] = 0.6f;
        data.SetAlphamaps(2, 2, block);
        using var capture = new LogCapture();
        data.TerrainLayers = Enumerable.Range(0, 10).Select(_ => new TerrainLayer()).ToArray();
        Assert.Equal(8, data.AlphamapLayers);
        Assert.True(capture.Contains("at most 8", LogLevel.Warning));
        // Going from two layers to eight keeps the weight painted in slot 1, and the slots that
        // were added start at 0.
        Assert.Equal(0.6f, data.GetAlphamapWeight(2, 2, 1));
        Assert.Equal(0f, data.GetAlphamapWeight(2, 2, 7));
    }

    /// <summary>
    /// On a tie the lowest index wins, which also makes layer 0 the answer when all weights are 0.
    /// The rows need not add up to 1.
    /// </summary>
    public static TheoryData<float[], int> DominantCases => new()
    {
        { new[] { 0f, 0f, 0f, 0f }, 0 },
        { new[] { 0.2f, 0.5f, 0.5f, 0f }, 1 },
        { new[] { 0.1f, 0.3f, 0.6f, 0f }, 2 },
        { new[] { 0f, 0f, 0f, 0.01f }, 3 },
        { new[] { 1f, 1f, 1f, 1f }, 0 },
    };

    [Theory]
    [MemberData(nameof(DominantCases))]
    public void The_dominant_layer_is_the_first_of_the_greatest_weights(float[] weights, int expected)
    {
        var data = new TerrainData { AlphamapResolution = 8 };
        data.TerrainLayers = [new TerrainLayer(), new TerrainLayer(), new TerrainLayer(), new TerrainLayer()];
        var block = new float[1, 1, 4];
        for (int l = 0; l < 4; l++) block[0, 0, l] = weights[l];
        data.SetAlphamaps(5, 6, block);
        Assert.Equal(expected, data.GetDominantLayer(5, 6));
    }

    [Fact]
    public void A_cell_off_the_weight_grid_or_a_terrain_without_layers_has_no_dominant_layer()
    {
        var data = new TerrainData { AlphamapResolution = 8 };
        // Cell (1, 1) is inside the grid, so this -1 comes from the missing layers alone.
        Assert.Equal(-1, data.GetDominantLayer(1, 1));
        data.TerrainLayers = [new TerrainLayer()];
        Assert.Equal(0, data.GetDominantLayer(7, 7));
        Assert.Equal(-1, data.GetDominantLayer(8, 0));
        Assert.Equal(-1, data.GetDominantLayer(0, -1));
    }

    [Fact]
    public void Detail_blocks_are_clipped_at_the_edge_and_counts_kept_in_range()
    {
        var data = new TerrainData();
        data.SetDetailResolution(32, 8);
        data.DetailPrototypes = [new DetailPrototype(), new DetailPrototype()];
        // Cells 30 and 31 of rows 0 and 1 are the ones that exist. The block's first row falls at
        // y = -1 and its last column at x = 32, and both are dropped. Of the rest, 70000 is held
        // at 65535 and -3 at 0, while 4 and 8 are kept.
        data.SetDetailLayer(30, -1, 1, new[,] { { 1, 2, 3 }, { 4, 70000, 6 }, { -3, 8, 9 } });
        int[,] read = data.GetDetailLayer(29, 0, 3, 2, 1);
        Assert.Equal(new[,] { { 0, 4, 65535 }, { 0, 0, 8 } }, read);
        Assert.Equal(new int[2, 3], data.GetDetailLayer(29, 0, 3, 2, 0));

        using var capture = new LogCapture();
        data.SetDetailLayer(0, 0, 2, new int[1, 1]);
        Assert.True(capture.Contains("there is no detail layer 2", LogLevel.Error));
        // Reading a layer that does not exist gives zeros in the size asked for, whereas writing
        // to one logs an error.
        Assert.Equal(new int[1, 1], data.GetDetailLayer(0, 0, 1, 1, 5));
    }

    [Fact]
    public void Tree_instances_need_a_prototype_that_exists()
    {
        var data = new TerrainData { TreePrototypes = [new TreePrototype(), new TreePrototype()] };
        Assert.True(data.AddTreeInstance(new TreeInstance(1, new Vector3(0.5f, 0.1f, 0.25f), 90f, 1.1f, 0.9f)));
        using var capture = new LogCapture();
        Assert.False(data.AddTreeInstance(new TreeInstance(2, Vector3.Zero)));
        Assert.True(capture.Contains("tree prototype 2 does not exist", LogLevel.Error));
        Assert.Equal(1, data.TreeInstanceCount);
        Assert.Equal(90f, data.GetTreeInstance(0).Rotation);
        // Dropping a prototype drops the instances of it.
        data.TreePrototypes = [new TreePrototype()];
        Assert.Equal(0, data.TreeInstanceCount);
    }

    /// <summary>
    /// Records the areas announced for heights and ignores the other events. The text is appended,
    /// so a second announcement for one write would make the comparison fail, and an empty string
    /// means that none came.
    /// </summary>
    private sealed class CountingListener : ITerrainDataListener
    {
        public string Heights = "";
        public void HeightsChanged(int x, int y, int width, int height) => Heights += $"{x},{y},{width},{height}";
        public void AlphamapsChanged(int x, int y, int width, int height) { }
        public void DetailsChanged(int x, int y, int width, int height, int layer) { }
        public void LayersChanged() { }
        public void DetailPrototypesChanged() { }
        public void Reshaped() { }
    }
}
