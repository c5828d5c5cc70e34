using System.Numerics;

namespace Corvanth.Engine.Tests.Terrain;

using Physics = Corvanth.Engine.Physics;

/// <summary>Height, normal and steepness read from grids whose answers are known.</summary>
public class TerrainQueryTests
{
    // 65 samples over 128 m: one sample every 2 m; heights of 1 are 256 m.
    private static readonly Vector3 Size = new(128f, 256f, 128f);

    private static TerrainData Grid(string kind) => TerrainGrids.Make(65, Size, kind switch
    {
        "plane" => (_, _) => 0.25f,
        // Rises 128 m over 128 m along X: a 45 degree slope facing -X.
        "ramp" => (x, _) => 0.5f * x / 64f,
        // A round hill 51.2 m high in the middle, 16 m (8 samples) wide to its inflection.
        "bump" => (x, y) => 0.2f * MathF.Exp(-((x - 32) * (x - 32) + (y - 32) * (y - 32)) / 128f),
        _ => throw new ArgumentException(kind),
    });

    public static TheoryData<string, float, float, float, float, float, float> Cases => new()
    {
        // grid, normalised x, y, height in metres, normal x, normal z, steepness in degrees
        { "plane", 0.5f, 0.5f, 64f, 0f, 0f, 0f },
        { "plane", 0.013f, 0.977f, 64f, 0f, 0f, 0f },
        { "plane", -3f, 7f, 64f, 0f, 0f, 0f },
        { "ramp", 0f, 0.5f, 0f, -0.7071f, 0f, 45f },
        { "ramp", 0.3f, 0.2f, 38.4f, -0.7071f, 0f, 45f },
        { "ramp", 0.7321f, 0.9f, 93.709f, -0.7071f, 0f, 45f },
        { "ramp", 1f, 0f, 128f, -0.7071f, 0f, 45f },
        { "ramp", 1.5f, 0.5f, 128f, -0.7071f, 0f, 45f },
        { "bump", 0.5f, 0.5f, 51.2f, 0f, 0f, 0f },
        // One inflection width out the slope is steepest: 51.2 / 16 * e^-1/2 = 1.94, about 62.7 degrees.
        { "bump", 0.625f, 0.5f, 31.05f, 0.889f, 0f, 62.7f },
        { "bump", 0.375f, 0.5f, 31.05f, -0.889f, 0f, 62.7f },
        { "bump", 0.5f, 0.625f, 31.05f, 0f, 0.889f, 62.7f },
        { "bump", 0.5f, 0.375f, 31.05f, 0f, -0.889f, 62.7f },
        // Far out the hill has flattened again.
        { "bump", 0.02f, 0.02f, 0f, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Height_normal_and_steepness_match_the_known_ground(string kind, float x, float y, float height, float nx, float nz, float steepness)
    {
        TerrainData data = Grid(kind);
        Assert.Equal(height, data.GetInterpolatedHeight(x, y), 0.1f);
        Vector3 n = data.GetInterpolatedNormal(x, y);
        Assert.Equal(1f, n.Length(), 1e-4f);
        Assert.Equal(nx, n.X, 0.02f);
        Assert.Equal(nz, n.Z, 0.02f);
        Assert.True(n.Y > 0f);
        Assert.Equal(steepness, data.GetSteepness(x, y), 1f);
    }

    [Fact]
    public void Sample_heights_read_the_grid_in_metres_and_clamp_their_indices()
    {
        TerrainData data = Grid("ramp");
        Assert.Equal(0f, data.GetHeight(0, 10));
        Assert.Equal(64f, data.GetHeight(32, 10));
        Assert.Equal(128f, data.GetHeight(64, 10));
        Assert.Equal(128f, data.GetHeight(99, -5));
        Assert.Equal(new Vector3(2f, 256f, 2f), data.HeightmapScale);
    }

    [Fact]
    public void The_sampled_height_is_the_ground_a_ray_meets_and_the_terrain_draws()
    {
        _ = new HeadlessHost();
        TerrainData data = Grid("bump");
        var corner = new Vector3(-64f, 10f, -64f);
        Engine.Terrain terrain = TerrainGrids.Place(data, corner);
        var random = new Random(5);
        for (int i = 0; i < 200; i++)
        {
            var p = new Vector3(corner.X + random.NextSingle() * 128f, 0f, corner.Z + random.NextSingle() * 128f);
            Assert.True(Physics.Raycast(p + new Vector3(0f, 400f, 0f), -Vector3.UnitY, out RaycastHit hit, 500f));
            Assert.Equal(hit.Point.Y, terrain.SampleHeight(p), 0.01f);
        }
        // Off the terrain the edge is used.
        Assert.Equal(10f, terrain.SampleHeight(new Vector3(-500f, 0f, -500f)), 0.01f);
    }
}
