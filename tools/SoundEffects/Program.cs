using Corvanth.Engine;

namespace Corvanth.SoundEffects;

/// <summary>
/// Synthesises the game's short sound effects and writes them as 16-bit mono WAV files into the
/// content folder: <c>dotnet run --project tools/SoundEffects -- [CONTENT_DIR]</c>. Deterministic:
/// the noise comes from a fixed-seed generator, so the same files come out every run.
/// </summary>
public static class Program
{
    private const int SampleRate = Synth.SampleRate;

    public static int Main(string[] args)
    {
        string content = args.Length > 0 ? args[0] : FindContent();
        Write(content);
        Console.WriteLine("Wrote the sounds into " + Path.Combine(content, "sounds"));
        return 0;
    }

    /// <summary>The effects the game names outside the items, by resource path, with their kind of sound.</summary>
    public static readonly SortedDictionary<string, string> Fixed = new(StringComparer.Ordinal)
    {
        ["Sounds/General/firemode"] = "click", ["Sounds/General/casing"] = "casing", ["Sounds/General/silencer"] = "silencer",
        ["Sounds/General/craft"] = "craft", ["Sounds/General/drop"] = "drop", ["Sounds/General/take"] = "take",
        ["Sounds/Impacts/concrete"] = "concrete", ["Sounds/Impacts/flesh"] = "flesh", ["Sounds/Impacts/metal"] = "metal",
        ["Sounds/Impacts/rock"] = "rock", ["Sounds/Impacts/wood"] = "wood",
        ["Sounds/Projectiles/bomb"] = "explosion", ["Sounds/Projectiles/grenade"] = "explosion",
        ["Sounds/Barricades/spike"] = "spike", ["Sounds/Barricades/snare"] = "snare", ["Sounds/Barricades/debrisWood"] = "splinter",
        ["Sounds/Resources/smash"] = "smash", ["Sounds/Resources/timber"] = "timber",
        ["Sounds/Vehicles/horn"] = "horn", ["Sounds/Vehicles/ignition"] = "ignition",
        ["Sounds/Clothes/sleeve"] = "sleeve", ["Sounds/Clothes/zipper"] = "zipper",
    };

    /// <summary>Every sound this tool writes: the fixed ones and each held item's, path to kind.</summary>
    public static SortedDictionary<string, string> All()
    {
        var all = new SortedDictionary<string, string>(Fixed, StringComparer.Ordinal);
        foreach ((string path, string kind) in Corvanth.ItemContent.ItemSoundTable.Paths()) all.TryAdd(path, kind);
        return all;
    }

    /// <summary>Writes "sounds/life/bones.wav" and every sound of <see cref="All"/> as "sounds/FOLDER/NAME.wav", folders in lower case.</summary>
    public static void Write(string content)
    {
        string life = Path.Combine(content, "sounds", "life");
        Directory.CreateDirectory(life);
        WriteWav(Path.Combine(life, "bones.wav"), Crack());
        foreach ((string path, string kind) in All())
        {
            string relative = path["Sounds/".Length..];
            int slash = relative.LastIndexOf('/');
            string file = Path.Combine(content, "sounds", relative[..slash].ToLowerInvariant(), relative[(slash + 1)..] + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            WriteWav(file, Sounds.Make(kind, (uint)Corvanth.Engine.StableHash.Of(path)));
        }
        // The switch click of the night vision and fire mode keys, drawn on its own.
        string general = Path.Combine(content, "sounds", "general");
        Directory.CreateDirectory(general);
        WriteWav(Path.Combine(general, "firemode.wav"), Switch());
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

    /// <summary>A small mechanical switch: a bright tick, then a softer second tick as it settles.</summary>
    private static float[] Switch()
    {
        var samples = new float[SampleRate * 8 / 100];
        uint seed = 0x5A17C3u;
        float high = 0f, last = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / SampleRate;
            seed = seed * 1664525u + 1013904223u;
            float noise = (seed >> 8) / (float)(1 << 24) * 2f - 1f;
            // A first difference of the noise keeps only its bright part.
            high = noise - last;
            last = noise;
            float ticks = Burst(t, 0f, 0.003f) + 0.45f * Burst(t, 0.028f, 0.004f);
            float ring = 0.35f * MathF.Sin(2f * MathF.PI * 2400f * t) * Burst(t, 0f, 0.006f);
            samples[i] = Math.Clamp(high * 0.5f * ticks + ring, -1f, 1f) * 0.8f;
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
