using Corvanth.ContentKit;

namespace Corvanth.VehicleContent;

/// <summary>The vehicle loops: the engine's idle drone, the siren's wail and a wreck's fire (16-bit mono, 22.05 kHz, seamless).</summary>
internal static class Sounds
{
    public const int SampleRate = Wav.SampleRate;

    public static void Write(string content)
    {
        string folder = Path.Combine(content, "sounds", "vehicles");
        Wav.Write(Path.Combine(folder, "engine.wav"), Engine());
        Wav.Write(Path.Combine(folder, "siren.wav"), Siren());
        Wav.Write(Path.Combine(folder, "fire.wav"), Fire());
    }

    /// <summary>One second of a four-stroke drone: whole cycles of 30 Hz and its harmonics, so the loop joins.</summary>
    private static float[] Engine()
    {
        var s = new float[SampleRate];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float v = 0f;
            for (int h = 1; h <= 6; h++) v += MathF.Sin(MathF.Tau * 30f * h * t + h) / h;
            float pulse = 0.6f + 0.4f * MathF.Sin(MathF.Tau * 15f * t);
            s[i] = 0.35f * v * pulse;
        }
        return s;
    }

    /// <summary>A wail rising and falling between 650 and 1300 Hz over 1.5 s; the phase is integrated so the sweep stays smooth.</summary>
    private static float[] Siren()
    {
        int n = (int)(SampleRate * 1.5f);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / n;
            double f = 975 + 325 * Math.Sin(Math.Tau * t - Math.PI / 2);
            phase += Math.Tau * f / SampleRate;
            s[i] = (float)(0.4 * Math.Sin(phase) + 0.12 * Math.Sin(3 * phase));
        }
        return s;
    }

    /// <summary>Two seconds of crackle: filtered noise with random pops, from a fixed seed.</summary>
    private static float[] Fire()
    {
        var s = new float[SampleRate * 2];
        var random = new Random(4511);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            low += (float)(random.NextDouble() * 2 - 1 - low) * 0.05f;
            float pop = random.NextDouble() < 0.0008 ? (float)(random.NextDouble() * 0.8) : 0f;
            s[i] = Math.Clamp(low * 1.5f + pop, -1f, 1f);
        }
        // Fade the seam over 20 ms so the loop does not click.
        int fade = SampleRate / 50;
        for (int i = 0; i < fade; i++)
        {
            float k = (float)i / fade;
            s[i] *= k;
            s[s.Length - 1 - i] *= k;
        }
        return s;
    }
}
