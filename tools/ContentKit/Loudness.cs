namespace Corvanth.ContentKit;

/// <summary>Levelling a synthesised sound, so every effect reaches the loudness it was drawn for whatever its mix added up to.</summary>
public static class Loudness
{
    /// <summary>Scales the samples in place so the loudest reaches <paramref name="volume"/>, clipped to -1 to 1.</summary>
    public static float[] Normalise(float[] samples, float volume)
    {
        float peak = 1e-6f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i] / peak * volume, -1f, 1f);
        return samples;
    }
}
