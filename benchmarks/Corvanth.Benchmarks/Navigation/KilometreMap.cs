using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.Benchmarks.Navigation;

/// <summary>
/// The map the navigation benchmarks run on: a 1025 x 1025 heightfield of rolling hills over a 1 km
/// square (1024 m) with 5 000 boxes scattered on it (1 to 4 m across, 2 m high), as the physics
/// benchmarks use, and a graph covering all of it at the default 0.5 m cells.
/// </summary>
internal static class KilometreMap
{
    public const float Size = 1024f;
    public const int Ground = 25;
    public const int Props = 11;

    public static void Build()
    {
        const int samples = 1025;
        const float height = 64f;
        var heights = new float[samples * samples];
        for (int z = 0; z < samples; z++)
        {
            for (int x = 0; x < samples; x++)
                heights[z * samples + x] = (20f + 8f * MathF.Sin(x * 0.031f) * MathF.Cos(z * 0.027f) + 3f * MathF.Sin(x * 0.13f + z * 0.11f)) / height;
        }
        var terrain = new GameObject("Terrain") { Layer = Ground }.AddComponent<HeightfieldCollider>();
        terrain.SetHeights(heights, samples, samples, new Vector3(Size, height, Size));

        var random = new Random(42);
        for (int i = 0; i < 5000; i++)
        {
            var p = new Vector3(random.NextSingle() * Size, 0f, random.NextSingle() * Size);
            terrain.Raycast(new Ray(p + Vector3.UnitY * 200f, -Vector3.UnitY), out RaycastHit under, 400f);
            var go = new GameObject("Box" + i) { Layer = Props };
            go.Transform.Position = under.Point + Vector3.UnitY;
            go.Transform.Rotation = Quaternions.Euler(0f, random.NextSingle() * 360f, 0f);
            go.AddComponent<BoxCollider>().Size = new Vector3(1f + random.NextSingle() * 3f, 2f, 1f + random.NextSingle() * 3f);
        }
    }

    /// <summary>A graph over the whole map (not yet scanned).</summary>
    public static NavGraph Graph() => new("kilometre")
    {
        LayerMask = (1 << Ground) | (1 << Props),
        ForcedBoundsCenter = new Vector3(Size * 0.5f, 32f, Size * 0.5f),
        ForcedBoundsSize = new Vector3(Size, 64f, Size),
    };

    /// <summary>A graph over a square of the map's middle, <paramref name="side"/> metres across.</summary>
    public static NavGraph Square(float side) => new("square")
    {
        LayerMask = (1 << Ground) | (1 << Props),
        ForcedBoundsCenter = new Vector3(Size * 0.5f, 32f, Size * 0.5f),
        ForcedBoundsSize = new Vector3(side, 64f, side),
    };
}
