using System.Buffers.Binary;
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.MapGenerator;

/// <summary>
/// A map's ground as the generator sees it: normalised heights indexed [x, z] from the terrain's
/// corner at minus half the map, queries in world metres, and the terrain files the ground reads
/// (heights, slot weights, layer rules). The files lay sample (x, z) at image pixel (z, x), as the
/// ground's own images do.
/// </summary>
internal sealed class Ground
{
    public readonly float[,] Heights;
    public readonly int MapSize;
    public float SeaLevel { get; set; }

    public Ground(int mapSize, int seed)
    {
        MapSize = mapSize;
        Heights = Generate(mapSize / 8 + 1, seed);
    }

    public int Samples => Heights.GetLength(0);

    /// <summary>The ground height in metres at a world point, bilinear between the samples.</summary>
    public float Height(float x, float z)
    {
        int n = Samples;
        float u = Math.Clamp((x / MapSize + 0.5f) * (n - 1), 0f, n - 1.001f);
        float v = Math.Clamp((z / MapSize + 0.5f) * (n - 1), 0f, n - 1.001f);
        int x0 = (int)u, z0 = (int)v;
        float fx = u - x0, fz = v - z0;
        // The drawn and collided surface: each cell two triangles split from its (0, 0) to its (1, 1) corner.
        float h00 = Heights[x0, z0], h10 = Heights[x0 + 1, z0], h01 = Heights[x0, z0 + 1], h11 = Heights[x0 + 1, z0 + 1];
        float h = fx >= fz ? h00 + (h10 - h00) * fx + (h11 - h10) * fz : h00 + (h01 - h00) * fz + (h11 - h01) * fx;
        return h * Level.TERRAIN;
    }

    /// <summary>The lowest and highest ground under a rectangle of half sizes <paramref name="half"/> turned by <paramref name="yaw"/> degrees.</summary>
    public (float Low, float High) Span(float x, float z, Vector2 half, float yaw)
    {
        float low = float.MaxValue, high = float.MinValue;
        float c = MathF.Cos(yaw * MathF.PI / 180f), s = MathF.Sin(yaw * MathF.PI / 180f);
        for (int i = -4; i <= 4; i++)
        {
            for (int j = -4; j <= 4; j++)
            {
                float lx = half.X * i / 4f, lz = half.Y * j / 4f;
                float h = Height(x + lx * c + lz * s, z - lx * s + lz * c);
                low = MathF.Min(low, h);
                high = MathF.Max(high, h);
            }
        }
        return (low, high);
    }

    /// <summary>The ground's steepness at a point in degrees, from central differences 2 m apart.</summary>
    public float Steepness(float x, float z)
    {
        float dx = (Height(x + 2f, z) - Height(x - 2f, z)) / 4f, dz = (Height(x, z + 2f) - Height(x, z - 2f)) / 4f;
        return MathF.Atan(MathF.Sqrt(dx * dx + dz * dz)) * 180f / MathF.PI;
    }

    /// <summary>Rolling hills from a few octaves of smooth value noise, with a river bed down the middle; 0..1.</summary>
    private static float[,] Generate(int n, int seed)
    {
        var h = new float[n, n];
        GameRandom.InitState(seed);
        var lattice = new float[17, 17];
        for (int y = 0; y < 17; y++) for (int x = 0; x < 17; x++) lattice[x, y] = GameRandom.Value;
        float Noise(float u, float v)
        {
            u = u % 16f;
            v = v % 16f;
            int x0 = (int)u, y0 = (int)v;
            float fx = u - x0, fy = v - y0;
            fx = fx * fx * (3 - 2 * fx);
            fy = fy * fy * (3 - 2 * fy);
            float a = lattice[x0, y0], b = lattice[x0 + 1, y0], c = lattice[x0, y0 + 1], d = lattice[x0 + 1, y0 + 1];
            return (a + (b - a) * fx) * (1 - fy) + (c + (d - c) * fx) * fy;
        }
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float u = (float)x / (n - 1), v = (float)y / (n - 1);
                float hills = 0.55f * Noise(u * 3, v * 3) + 0.3f * Noise(u * 7 + 3, v * 7 + 5) + 0.15f * Noise(u * 13 + 7, v * 13 + 1);
                float river = MathF.Exp(-MathF.Pow((u - 0.5f - 0.08f * MathF.Sin(v * 6f)) / 0.06f, 2f));
                h[x, y] = Math.Clamp(0.08f + 0.06f * hills - 0.03f * river + Rim(u, v, Noise), 0f, 1f);
            }
        }
        return h;
    }

    /// <summary>
    /// The hills that close the valley in: a ridge along the map's edge whose height and breadth
    /// wander along it (a grassy rise in one place, a steep rocky face in another), rough with small
    /// knolls, its crest at the edge itself so nothing shows beyond it. 0 inside the valley.
    /// </summary>
    private static float Rim(float u, float v, Func<float, float, float> noise)
    {
        float edge = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v));
        // Along the edge the ridge's height and reach follow slow noise; the middle of the map never feels them.
        float tall = noise(u * 4.3f + 5.1f, v * 4.3f + 9.7f), wide = noise(u * 3.1f + 12.3f, v * 3.1f + 2.9f);
        float reach = 0.075f + 0.065f * wide;
        float t = Math.Clamp(1f - (edge - 0.012f) / reach, 0f, 1f);
        float rise = t * t * (3f - 2f * t);
        float knolls = noise(u * 19f + 3.3f, v * 19f + 7.1f) - 0.5f;
        return rise * (0.07f + 0.075f * tall + 0.02f * knolls);
    }

    /// <summary>Where the river runs at a world z: the x of its middle.</summary>
    public float RiverX(float z)
    {
        float v = z / MapSize + 0.5f;
        return (0.08f * MathF.Sin(v * 6f)) * MapSize;
    }

    /// <summary>The height image: sample (x, z) at pixel (z, x), its float's little-endian bytes as red, green, blue, alpha.</summary>
    public byte[] HeightImage()
    {
        int n = Samples;
        var t = new Texture2D(n, n);
        Span<byte> bytes = stackalloc byte[4];
        for (int x = 0; x < n; x++)
        {
            for (int z = 0; z < n; z++)
            {
                BinaryPrimitives.WriteSingleLittleEndian(bytes, Heights[x, z]);
                t.SetPixel(z, x, new Color32(bytes[0], bytes[1], bytes[2], bytes[3]));
            }
        }
        return t.EncodeToPNG();
    }

    /// <summary>The two weight images of the main terrain (slots 0 to 3 and 4 to 7), a cell (x, z) at pixel (z, x).</summary>
    public (byte[] First, byte[] Second) WeightImages(Func<float, float, float[]> weightsAt)
    {
        int cells = MapSize / 4;
        var first = new Texture2D(cells, cells);
        var second = new Texture2D(cells, cells);
        for (int x = 0; x < cells; x++)
        {
            for (int z = 0; z < cells; z++)
            {
                float wx = -MapSize / 2f + (x + 0.5f) * MapSize / cells, wz = -MapSize / 2f + (z + 0.5f) * MapSize / cells;
                float[] w = weightsAt(wx, wz);
                first.SetPixel(z, x, new Color32(Byte(w[0]), Byte(w[1]), Byte(w[2]), Byte(w[3])));
                second.SetPixel(z, x, new Color32(Byte(w[4]), Byte(w[5]), Byte(w[6]), Byte(w[7])));
            }
        }
        return (first.EncodeToPNG(), second.EncodeToPNG());
    }

    private static byte Byte(float weight) => (byte)MathF.Round(Math.Clamp(weight, 0f, 1f) * 255f);
}
