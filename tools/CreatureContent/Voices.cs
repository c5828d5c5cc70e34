using Corvanth.ContentKit;

namespace Corvanth.CreatureContent;

/// <summary>
/// The zombie's voice: a rough glottal buzz (a sawtooth with a wandering pitch and jitter) through
/// two resonances, breath noise on top, shaped by an envelope. Idle groans are long and low, chase
/// growls shorter and harsher, attack snarls short with a sharp start. Seeded, so deterministic.
/// </summary>
internal static class Voices
{
    public const int SampleRate = Wav.SampleRate;

    public static float[] Make(string kind, int n)
    {
        uint seed = (uint)Corvanth.Engine.StableHash.Of(kind + n);
        var random = new Random((int)(seed & 0x7fffffff));
        (float length, float pitch, float rough, float attack) = kind switch
        {
            "idle" => (1.4f + 0.5f * (float)random.NextDouble(), 70f + 25f * (float)random.NextDouble(), 0.25f, 0.25f),
            "agro" => (0.8f + 0.4f * (float)random.NextDouble(), 110f + 40f * (float)random.NextDouble(), 0.55f, 0.08f),
            _ => (0.45f + 0.2f * (float)random.NextDouble(), 140f + 50f * (float)random.NextDouble(), 0.8f, 0.02f),
        };
        var samples = new float[(int)(length * SampleRate)];
        double phase = 0;
        float f1 = 350f + 250f * (float)random.NextDouble(), f2 = 900f + 600f * (float)random.NextDouble();
        float wobble = 2f + 4f * (float)random.NextDouble();
        var r1 = new Resonator(f1, 0.97f);
        var r2 = new Resonator(f2, 0.95f);
        float breath = 0f;
        var noise = new LcgNoise(seed | 1u);
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / SampleRate, k = t / length;
            float white = noise.Next();
            float f = pitch * (1f + 0.15f * MathF.Sin(t * wobble * 6.283f) - 0.25f * k) * (1f + rough * 0.08f * white);
            phase += f / SampleRate;
            float saw = (float)(phase - Math.Floor(phase)) * 2f - 1f;
            breath += (white - breath) * 0.3f;
            float source = saw * (0.6f + 0.4f * rough) + breath * (0.25f + 0.5f * rough);
            float voiced = r1.Step(source) * 0.6f + r2.Step(source) * 0.4f;
            float envelope = MathF.Min(1f, t / attack) * MathF.Pow(MathF.Max(0f, 1f - k), 1.5f) * (0.8f + 0.2f * MathF.Sin(t * 11f));
            samples[i] = voiced * envelope;
        }
        return Loudness.Normalise(samples, 0.85f);
    }

    /// <summary>A two-pole band resonance.</summary>
    private sealed class Resonator(float frequency, float radius)
    {
        private readonly float a1 = 2f * radius * MathF.Cos(2f * MathF.PI * frequency / SampleRate);
        private readonly float a2 = -radius * radius;
        private float y1, y2;

        public float Step(float x)
        {
            float y = (1f - radius) * x + a1 * y1 + a2 * y2;
            y2 = y1;
            y1 = y;
            return y;
        }
    }
}
