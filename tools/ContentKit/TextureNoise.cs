namespace Corvanth.ContentKit;

/// <summary>
/// The painted textures' noise: a fixed lattice hash and smooth value noise over it that repeats
/// across the texture, so a tiled surface joins at its edges and every run paints the same pixels.
/// </summary>
public static class TextureNoise
{
    /// <summary>Value noise repeating every <paramref name="period"/> lattice cells across u and v from 0 to 1.</summary>
    public static float TileNoise(float u, float v, int period, int seed) => TileNoise(u, v, period, period, seed);

    /// <summary>Value noise repeating every <paramref name="px"/> by <paramref name="py"/> lattice cells across u and v from 0 to 1.</summary>
    public static float TileNoise(float u, float v, int px, int py, int seed)
    {
        float x = u * px, y = v * py;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float Lattice(int i, int j) => Hash(((i % px) + px) % px, ((j % py) + py) % py, seed);
        float a = Lattice(ix, iy), b = Lattice(ix + 1, iy), c = Lattice(ix, iy + 1), d = Lattice(ix + 1, iy + 1);
        return (a + (b - a) * fx) * (1f - fy) + (c + (d - c) * fx) * fy;
    }

    /// <summary>A value from 0 to 1 fixed for each lattice point and seed.</summary>
    public static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1274126177);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
