namespace Corvanth.Engine;

/// <summary>A value drawn uniformly between two ends for each new particle (equal ends: a constant).</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public ParticleRange(float constant) : this(constant, constant) { }

    public float Lerp(float t) => Min + (Max - Min) * t;

    public static implicit operator ParticleRange(float constant) => new(constant);
}
