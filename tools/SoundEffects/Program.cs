using Corvanth.Engine;

namespace Corvanth.SoundEffects;

/// <summary>
/// Synthesises the game's short sound effects and writes them as 16-bit mono WAV files into the
/// content folder: <c>dotnet run --project tools/SoundEffects -- [CONTENT_DIR]</c>. Deterministic:
/// the noise comes from a fixed-seed generator, so the same files come out every run.
/// </summary>
public static class Program
{
    private const int SampleRate = 22050;

    public static int Main(string[] args)
    {
        string content = args.Length > 0 ? args[0] : FindContent();
        string life = Path.Combine(content, "sounds", "life");
        Directory.CreateDirectory(life);
        WriteWav(Path.Combine(life, "bones.wav"), Crack());
        string clothes = Path.Combine(content, "sounds", "clothes");
        Directory.CreateDirectory(clothes);
        WriteWav(Path.Combine(clothes, "sleeve.wav"), Rustle(0x51EEu, 0.35f, 0.25f));
        WriteWav(Path.Combine(clothes, "zipper.wav"), Zip());
        string fist = Path.Combine(content, "sounds", "items", "8001");
        Directory.CreateDirectory(fist);
        WriteWav(Path.Combine(fist, "use.wav"), Rustle(0x5A1Bu, 0.18f, 0.6f));
        Console.WriteLine("Wrote " + life + ", " + clothes + " and " + fist);
        return 0;
    }

    /// <summary>A bone breaking: two sharp clicks of filtered noise a few milliseconds apart, then a dull thud.</summary>
    private static float[] Crack()
    {
        var samples = new float[SampleRate * 3 / 10];
        uint seed = 0x2F6E2B1u;
        float low = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / SampleRate;
            seed = seed * 1664525u + 1013904223u;
            float noise = (seed >> 8) / (float)(1 << 24) * 2f - 1f;
            low += (noise - low) * 0.35f;
            float click = Burst(t, 0f, 0.012f) + 0.8f * Burst(t, 0.021f, 0.01f);
            float thud = 0.6f * MathF.Sin(2f * MathF.PI * 95f * t) * Burst(t, 0.004f, 0.09f);
            samples[i] = Math.Clamp((noise * 0.55f + low * 0.45f) * click + thud, -1f, 1f) * 0.9f;
        }
        return samples;
    }

    /// <summary>Cloth moving, or a swing through the air: low-passed noise swelling and fading over <paramref name="seconds"/>.</summary>
    private static float[] Rustle(uint seed, float seconds, float smoothing)
    {
        var samples = new float[(int)(SampleRate * seconds)];
        float low = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / samples.Length;
            seed = seed * 1664525u + 1013904223u;
            float noise = (seed >> 8) / (float)(1 << 24) * 2f - 1f;
            low += (noise - low) * smoothing;
            samples[i] = low * MathF.Sin(MathF.PI * t) * 0.8f;
        }
        return samples;
    }

    /// <summary>A zip: a fast train of small clicks of noise, 0.4 s.</summary>
    private static float[] Zip()
    {
        var samples = new float[SampleRate * 2 / 5];
        uint seed = 0x21F0u;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / SampleRate;
            seed = seed * 1664525u + 1013904223u;
            float noise = (seed >> 8) / (float)(1 << 24) * 2f - 1f;
            float teeth = MathF.Pow(MathF.Abs(MathF.Sin(2f * MathF.PI * (90f + 60f * t) * t)), 12f);
            samples[i] = noise * teeth * MathF.Sin(MathF.PI * t / 0.4f) * 0.7f;
        }
        return samples;
    }

    /// <summary>An envelope that starts at <paramref name="start"/> and falls off exponentially with the time constant <paramref name="decay"/>.</summary>
    private static float Burst(float t, float start, float decay) => t < start ? 0f : MathF.Exp(-(t - start) / decay);

    private static void WriteWav(string path, float[] samples)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        using var writer = new BinaryWriter(stream);
        int dataBytes = samples.Length * 2;
        writer.Write("RIFF"u8);
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(SampleRate);
        writer.Write(SampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (float s in samples) writer.Write((short)MathF.Round(s * short.MaxValue));
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, EnginePaths.ContentMarker))) return candidate;
        }
        throw new InvalidOperationException("No content folder found; pass its path.");
    }
}
