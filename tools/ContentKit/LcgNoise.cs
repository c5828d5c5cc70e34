namespace Corvanth.ContentKit;

/// <summary>
/// The sounds' seeded white noise: a 32-bit linear congruential generator, so every machine and
/// runtime draws the same numbers from the same seed.
/// </summary>
public sealed class LcgNoise(uint seed)
{
    /// <summary>The raw state after the last draw; its top bits make a cheap random choice alongside the noise.</summary>
    public uint State { get; private set; } = seed;

    /// <summary>The next sample, evenly spread from -1 to 1.</summary>
    public float Next()
    {
        State = State * 1664525u + 1013904223u;
        return (State >> 8) / (float)(1 << 24) * 2f - 1f;
    }
}
