using System.Numerics;

namespace Corvanth.Engine.Tests.Terrain;

/// <summary>
/// Over flat ground a coarse level's small height error moves the waterline metres, cutting a lake's
/// shore into long straight edges: chunks the sea level crosses are drawn finer than the same ground
/// without water, and chunks wholly above or below it are drawn as before.
/// </summary>
public class TerrainShoreDetailTests
{
    /// <summary>A shallow basin with ripples, so every level has some error: its floor under 40 m, its rim well above.</summary>
    private static float Basin(int x, int y)
    {
        float dx = (x - 32) / 32f, dy = (y - 32) / 32f;
        return 0.1f + 0.1f * (dx * dx + dy * dy) + 0.01f * MathF.Sin(x * 0.9f) * MathF.Cos(y * 0.7f);
    }

    [Fact]
    public void Chunks_the_sea_level_crosses_are_drawn_finer_and_the_rest_as_before()
    {
        _ = new HeadlessHost();
        TerrainData data = TerrainGrids.Make(65, new Vector3(512f, 256f, 512f), Basin);
        Engine.Terrain terrain = TerrainGrids.Place(data, Vector3.Zero);
        terrain.HeightmapPixelError = 20f;
        Camera camera = TerrainGrids.Camera(new Vector3(256f, 120f, -60f), new Vector3(256f, 30f, 256f));
        const float sea = 36f;
        try
        {
            Dictionary<int, int> dry = Levels(terrain, camera, RenderSettings.NoSea), wet = Levels(terrain, camera, sea);
            TerrainChunks chunks = terrain.Chunks!;
            int finer = 0, crossing = 0;
            foreach ((int index, int level) in dry)
            {
                Bounds b = chunks.Chunks[index].LocalBounds;
                bool shore = b.Min.Y < sea && b.Max.Y > sea;
                if (!shore)
                {
                    Assert.Equal(level, wet[index]);
                    continue;
                }
                crossing++;
                Assert.True(wet[index] <= level, $"shore chunk {index} coarser with water ({wet[index]}) than without ({level})");
                if (wet[index] < level) finer++;
            }
            Assert.True(crossing > 0, "the sea level crosses no chunk in view: the case is not tested");
            Assert.True(finer > 0, "no shore chunk drawn finer with water than without");
        }
        finally
        {
            RenderSettings.SeaLevel = RenderSettings.NoSea;
        }
    }

    private static Dictionary<int, int> Levels(Engine.Terrain terrain, Camera camera, float seaLevel)
    {
        RenderSettings.SeaLevel = seaLevel;
        var list = new TerrainDrawList();
        terrain.Prepare(TerrainView.Of(camera), list);
        var levels = new Dictionary<int, int>();
        foreach (TerrainDrawList.ChunkDraw d in list.Chunks) levels[d.Chunk] = d.Level;
        return levels;
    }
}
