namespace Corvanth.Engine;

/// <summary>Deterministic hashing and smooth value noise for placing details the same way every time.</summary>
internal static class TerrainNoise
{
    public static uint Hash(int a, int b, int c, int d)
    {
        uint h = 0x9E3779B9u;
        h = Mix(h ^ (uint)a);
        h = Mix(h ^ (uint)b);
        h = Mix(h ^ (uint)c);
        return Mix(h ^ (uint)d);
    }

    /// <summary>A float in [0, 1) from a hash.</summary>
    public static float Unit(uint hash) => (hash >> 8) * (1f / 16777216f);

    private static uint Mix(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }

    /// <summary>Smooth noise from 0 to 1 over the plane, about one feature per unit.</summary>
    public static float Value(float x, float y)
    {
        float a = Octave(x, y), b = Octave(x * 2.03f + 17.1f, y * 2.03f - 9.4f);
        return Math.Clamp((a * 2f + b) / 3f, 0f, 1f);
    }

    private static float Octave(float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float v00 = Unit(Hash(ix, iy, 0, 0)), v10 = Unit(Hash(ix + 1, iy, 0, 0));
        float v01 = Unit(Hash(ix, iy + 1, 0, 0)), v11 = Unit(Hash(ix + 1, iy + 1, 0, 0));
        return (v00 + (v10 - v00) * fx) * (1f - fy) + (v01 + (v11 - v01) * fx) * fy;
    }
}
