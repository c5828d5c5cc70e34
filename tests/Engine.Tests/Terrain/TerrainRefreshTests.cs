using System.Numerics;

namespace Corvanth.Engine.Tests.Terrain;

using Physics = Corvanth.Engine.Physics;

/// <summary>
/// Edits reach the drawing and the collider: a 257-sample, 512 m terrain is cut into 8 x 8 chunks of
/// 32 cells (64 m); an edit refreshes only the chunks holding the samples it changed, and rays see the
/// new ground before anything is drawn.
/// </summary>
public class TerrainRefreshTests
{
    private static readonly Vector3 Corner = new(-256f, 0f, -256f);
    private readonly TerrainData data;
    private readonly Engine.Terrain terrain;
    private readonly Camera camera;
    private readonly TerrainDrawList list = new();

    public TerrainRefreshTests()
    {
        _ = new HeadlessHost();
        data = TerrainGrids.Make(257, new Vector3(512f, 256f, 512f), TerrainGrids.Hills);
        terrain = TerrainGrids.Place(data, Corner);
        camera = TerrainGrids.Camera(new Vector3(0f, 150f, -300f), Vector3.Zero);
        terrain.Prepare(TerrainView.Of(camera), list);
    }

    public static TheoryData<int, int, int> Edits => new()
    {
        // corner of a 10 x 10 block of samples, chunks it touches
        { 40, 40, 1 },
        { 0, 0, 1 },
        { 247, 247, 1 },
        { 28, 100, 2 },
        { 60, 60, 4 },
        { 100, 27, 2 },
        { 96, 96, 4 }, // sample 96 is the last of one chunk and the first of the next
        { 87, 87, 4 }, // 87..96 ends on such a shared sample
        { 86, 86, 1 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edit_refreshes_only_the_chunks_holding_its_samples(int x, int y, int expected)
    {
        Assert.Equal(64, terrain.Chunks!.Chunks.Length);
        int before = terrain.Chunks.Refreshes;
        data.SetHeights(x, y, Block(10, 10, 0.5f));
        Assert.Equal(expected, terrain.Flush());
        Assert.Equal(before + expected, terrain.Chunks.Refreshes);
        Assert.Equal(0, terrain.Flush());
    }

    [Fact]
    public void A_ray_meets_the_new_ground_at_once_and_the_drawn_chunk_follows_at_the_flush()
    {
        // Chunk (1, 1) holds samples 32..64, drawn here at full detail.
        TerrainChunk chunk = terrain.Chunks!.Chunks[1 * 8 + 1];
        Mesh mesh = terrain.Chunks.GetMesh(chunk, 0);
        Assert.DoesNotContain(mesh.Vertices, v => MathF.Abs(v.Y - 128f) < 1f);

        // Samples 40..49 lie at world x and z of -256 + 80..98 m.
        var above = new Vector3(-256f + 90f, 300f, -256f + 90f);
        Assert.True(Physics.Raycast(above, -Vector3.UnitY, out RaycastHit old, 500f));
        Assert.InRange(old.Point.Y, 20f, 80f);

        data.SetHeights(40, 40, Block(10, 10, 0.5f));
        Assert.True(Physics.Raycast(above, -Vector3.UnitY, out RaycastHit hit, 500f));
        Assert.Equal(128f, hit.Point.Y, 0.01f);
        Assert.Equal(Vector3.UnitY.Y, hit.Normal.Y, 0.001f);
        // Ground just outside the block did not move.
        var beside = new Vector3(-256f + 60f, 300f, -256f + 60f);
        Assert.True(Physics.Raycast(beside, -Vector3.UnitY, out RaycastHit side, 500f));
        Assert.Equal(terrain.SampleHeight(beside), side.Point.Y, 0.01f);
        Assert.InRange(side.Point.Y, 20f, 80f);

        // The drawn mesh shows the raised block after the flush, in the same mesh.
        Assert.Equal(1, terrain.Flush());
        Assert.Contains(mesh.Vertices, v => MathF.Abs(v.X - 90f) < 0.01f && MathF.Abs(v.Z - 90f) < 0.01f && MathF.Abs(v.Y - 128f) < 0.01f);
        Assert.Equal(128f, mesh.Bounds.Max.Y, 0.01f);
    }

    [Fact]
    public void The_collider_takes_a_new_grid_when_the_data_is_resized()
    {
        var collider = terrain.GetComponent<HeightfieldCollider>()!;
        Assert.Equal(257, collider.Columns);
        data.HeightmapResolution = 129;
        Assert.Equal(129, collider.Columns);
        Assert.Equal(new Vector3(512f, 256f, 512f), collider.Size);
        Assert.True(Physics.Raycast(new Vector3(0f, 100f, 0f), -Vector3.UnitY, out RaycastHit hit, 500f));
        Assert.Equal(0f, hit.Point.Y, 0.01f);
    }

    [Fact]
    public void Chunks_near_the_camera_are_finer_than_far_ones_and_stay_within_16_bit_indices()
    {
        terrain.HeightmapPixelError = 2f;
        camera.Transform.Position = new Vector3(0f, 80f, 0f);
        camera.Transform.LookAt(new Vector3(200f, 0f, 200f));
        terrain.Prepare(TerrainView.Of(camera), list);
        int near = -1, far = -1;
        foreach (TerrainDrawList.ChunkDraw d in list.Chunks)
        {
            Assert.True(d.Mesh.VertexCount <= Mesh.MaxVertices);
            Vector3 centre = d.Mesh.Bounds.Center + Corner;
            if (centre.X is > 0f and < 64f && centre.Z is > 0f and < 64f) near = d.Level;
            if (centre.X > 200f && centre.Z > 200f) far = d.Level;
        }
        Assert.Equal(0, near);
        Assert.True(far > near, $"far chunk at level {far}");
        // Nearest first; skirts reach at least as far as the chunk's own simplification strays.
        TerrainChunk[] chunks = terrain.Chunks!.Chunks;
        for (int i = 0; i < list.ChunkCount; i++)
        {
            TerrainDrawList.ChunkDraw d = list.Chunks[i];
            if (i > 0) Assert.True(list.Chunks[i - 1].Distance <= d.Distance);
            Assert.True(d.Skirt >= chunks[d.Chunk].Error[d.Level] && d.Skirt < 60f, $"skirt {d.Skirt} at level {d.Level}");
        }
        // Behind the camera nothing is drawn.
        Assert.True(list.CulledChunks > 0);
    }

    [Fact]
    public void A_flat_terrain_draws_every_chunk_at_its_coarsest_level()
    {
        data.SetHeights(0, 0, Block(257, 257, 0.1f));
        terrain.HeightmapPixelError = 1f;
        terrain.Prepare(TerrainView.Of(camera), list);
        Assert.NotEqual(0, list.ChunkCount);
        foreach (TerrainDrawList.ChunkDraw d in list.Chunks)
        {
            Assert.Equal(5, d.Level); // 32 cells: levels 0 to 5
            Assert.InRange(d.Mesh.VertexCount, 2 * 2 + 2 * 2, 2 * 2 + 4 * 2); // the corners and their skirts
        }
    }

    [Fact]
    public void Drawing_the_same_view_again_allocates_nothing()
    {
        data.SetDetailResolution(128, 8);
        data.DetailPrototypes = [new DetailPrototype { PrototypeTexture = TerrainGrids.Solid(new Color32(80, 160, 60, 255), "grass") }];
        var counts = new int[128, 128];
        for (int y = 0; y < 128; y++)
        {
            for (int x = 0; x < 128; x++) counts[y, x] = 3;
        }
        data.SetDetailLayer(0, 0, 0, counts);
        terrain.DetailObjectDistance = 120f;
        camera.Transform.Position = new Vector3(0f, 60f, 0f);
        TerrainView view = TerrainView.Of(camera);
        terrain.Prepare(view, list);
        terrain.Prepare(view, list);
        Assert.NotEqual(0, list.DetailCount);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) terrain.Prepare(view, list);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static float[,] Block(int w, int h, float value)
    {
        var b = new float[h, w];
        for (int j = 0; j < h; j++)
        {
            for (int i = 0; i < w; i++) b[j, i] = value;
        }
        return b;
    }
}
