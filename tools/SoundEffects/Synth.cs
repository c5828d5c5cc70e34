using Corvanth.ContentKit;

namespace Corvanth.SoundEffects;

/// <summary>
/// Small building blocks for short effects: seeded noise, filtered noise, tones with a pitch sweep,
/// exponential envelopes, all mixed into one float buffer at 22.05 kHz.
/// </summary>
internal sealed class Synth(float seconds, uint seed)
{
    public const int SampleRate = Wav.SampleRate;

    public readonly float[] Samples = new float[(int)(SampleRate * seconds)];
    private readonly LcgNoise noise = new(seed | 1u);

    public float Noise() => noise.Next();

    public static float Burst(float t, float start, float decay) => t < start ? 0f : MathF.Exp(-(t - start) / decay);

    /// <summary>Noise from <paramref name="start"/>, low-passed by <paramref name="smooth"/> (0 = raw, near 1 = dull), decaying.</summary>
    public Synth Hiss(float start, float decay, float gain, float smooth, float attack = 0f)
    {
        float low = 0f;
        for (int i = 0; i < Samples.Length; i++)
        {
            float t = (float)i / SampleRate;
            float n = Noise();
            low += (n - low) * (1f - smooth);
            float rise = attack > 0f && t >= start ? MathF.Min(1f, (t - start) / attack) : 1f;
            Samples[i] += low * Burst(t, start, decay) * rise * gain;
        }
        return this;
    }

    /// <summary>A tone sweeping from <paramref name="from"/> to <paramref name="to"/> Hz, decaying, with some odd harmonics for a harder edge.</summary>
    public Synth Tone(float start, float decay, float gain, float from, float to, float edge = 0f)
    {
        double phase = 0;
        for (int i = 0; i < Samples.Length; i++)
        {
            float t = (float)i / SampleRate;
            if (t < start) continue;
            float k = MathF.Min(1f, (t - start) / MathF.Max(decay * 3f, 1e-3f));
            float f = from + (to - from) * k;
            phase += 2 * Math.PI * f / SampleRate;
            float s = (float)Math.Sin(phase) + edge * (float)Math.Sin(3 * phase) / 3f;
            Samples[i] += s * Burst(t, start, decay) * gain;
        }
        return this;
    }

    /// <summary>A sawtooth buzz with a wobble, held for <paramref name="length"/> seconds.</summary>
    public Synth Buzz(float start, float length, float gain, float frequency, float wobble)
    {
        double phase = 0;
        for (int i = 0; i < Samples.Length; i++)
        {
            float t = (float)i / SampleRate;
            if (t < start || t > start + length) continue;
            phase += (frequency + wobble * MathF.Sin(t * 37f)) / SampleRate;
            float saw = (float)(phase - Math.Floor(phase)) * 2f - 1f;
            float fade = MathF.Min(1f, MathF.Min((t - start) / 0.02f, (start + length - t) / 0.05f));
            Samples[i] += saw * fade * gain;
        }
        return this;
    }

    /// <summary>A sharp mechanical click.</summary>
    public Synth Click(float start, float gain, float pitch = 2400f) => Hiss(start, 0.004f, gain, 0.1f).Tone(start, 0.008f, gain * 0.5f, pitch, pitch * 0.8f);

    public float[] Done(float volume = 0.9f) => Loudness.Normalise(Samples, volume);
}
