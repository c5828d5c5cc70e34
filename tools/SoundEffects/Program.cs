using Corvanth.ContentKit;
using static Corvanth.SoundEffects.Synth;

namespace Corvanth.SoundEffects;

/// <summary>
/// Synthesises the game's short sound effects and writes them as 16-bit mono WAV files into the
/// content folder: <c>dotnet run --project tools/SoundEffects -- [CONTENT_DIR]</c>. Deterministic:
/// the noise comes from a fixed-seed generator, so the same files come out every run.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string content = ContentFolder.FromArguments(args);
        Write(content);
        Console.WriteLine("Wrote the sounds into " + Path.Combine(content, "sounds"));
        return 0;
    }

    /// <summary>The effects the game names outside the items, by resource path, with their kind of sound.</summary>
    public static readonly SortedDictionary<string, string> Fixed = new(StringComparer.Ordinal)
    {
        ["Sounds/General/firemode"] = "click", ["Sounds/General/casing"] = "casing", ["Sounds/General/silencer"] = "silencer",
        ["Sounds/General/craft"] = "craft", ["Sounds/General/equip"] = "take", ["Sounds/General/drop"] = "drop", ["Sounds/General/take"] = "take",
        ["Sounds/Impacts/concrete"] = "concrete", ["Sounds/Impacts/flesh"] = "flesh", ["Sounds/Impacts/metal"] = "metal",
        ["Sounds/Impacts/rock"] = "rock", ["Sounds/Impacts/wood"] = "wood",
        ["Sounds/Projectiles/bomb"] = "explosion", ["Sounds/Projectiles/grenade"] = "explosion",
        ["Sounds/Barricades/spike"] = "spike", ["Sounds/Barricades/snare"] = "snare", ["Sounds/Barricades/debrisWood"] = "splinter",
        ["Sounds/Barricades/door"] = "creak", ["Sounds/Barricades/harvest"] = "rustle", ["Sounds/Barricades/fire"] = "crackle",
        ["Sounds/Barricades/generator"] = "hum", ["Sounds/Barricades/fuse"] = "fuse", ["Sounds/Barricades/shock"] = "shock",
        ["Sounds/Resources/smash"] = "smash", ["Sounds/Resources/timber"] = "timber",
        ["Sounds/Vehicles/horn"] = "horn", ["Sounds/Vehicles/ignition"] = "ignition", ["Sounds/Vehicles/radio-tuning"] = "tuning",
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
        Wav.Write(Path.Combine(life, "bones.wav"), Crack());
        foreach ((string path, string kind) in All())
        {
            string relative = path["Sounds/".Length..];
            int slash = relative.LastIndexOf('/');
            string file = Path.Combine(content, "sounds", relative[..slash].ToLowerInvariant(), relative[(slash + 1)..] + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            Wav.Write(file, Sounds.Make(kind, (uint)Corvanth.Engine.StableHash.Of(path)));
        }
        // The switch click of the night vision and fire mode keys, drawn on its own.
        string general = Path.Combine(content, "sounds", "general");
        Directory.CreateDirectory(general);
        Wav.Write(Path.Combine(general, "firemode.wav"), Switch());
        string footsteps = Path.Combine(content, "sounds", "footsteps");
        Directory.CreateDirectory(footsteps);
        foreach ((string name, int count, Surface surface) in Surfaces)
        {
            for (int i = 0; i < count; i++)
                Wav.Write(Path.Combine(footsteps, name + "_" + i + ".wav"), Step(surface, 0x51ED27u + (uint)(name.Length * 7919 + i * 104729 + name[0] * 31)));
        }
        Wav.Write(Path.Combine(footsteps, "swim.wav"), Water(0xA11CEu, 0.45f, 900f, 0.5f));
        Wav.Write(Path.Combine(footsteps, "splash.wav"), Water(0xB0A7u, 0.3f, 1400f, 0.6f));
        Wav.Write(Path.Combine(footsteps, "submerge.wav"), Water(0x5EAu, 0.7f, 500f, 0.9f));
        // The body's own cloth and fist sounds replace the generic ones of those paths.
        string clothes = Path.Combine(content, "sounds", "clothes");
        Directory.CreateDirectory(clothes);
        Wav.Write(Path.Combine(clothes, "sleeve.wav"), Rustle(0x51EEu, 0.35f, 0.25f));
        Wav.Write(Path.Combine(clothes, "zipper.wav"), Zip());
        string fist = Path.Combine(content, "sounds", "items", "8001");
        Directory.CreateDirectory(fist);
        Wav.Write(Path.Combine(fist, "use.wav"), Rustle(0x5A1Bu, 0.18f, 0.6f));
    }

    /// <summary>How a footstep on a surface sounds: noise brightness (0 dull .. 1 bright), length, an optional ring and a crunch of grains.</summary>
    private readonly record struct Surface(float Brightness, float Length, float RingHz, float Ring, float Grains);

    private static readonly (string Name, int Count, Surface Surface)[] Surfaces =
    [
        ("grass", 3, new Surface(0.25f, 0.16f, 0f, 0f, 0.5f)),
        ("sand", 2, new Surface(0.2f, 0.18f, 0f, 0f, 0.8f)),
        ("gravel", 3, new Surface(0.6f, 0.2f, 0f, 0f, 1f)),
        ("road", 3, new Surface(0.55f, 0.1f, 0f, 0f, 0.1f)),
        ("stone", 3, new Surface(0.7f, 0.09f, 180f, 0.15f, 0.05f)),
        ("tile", 3, new Surface(0.8f, 0.08f, 900f, 0.2f, 0f)),
        ("wood", 6, new Surface(0.35f, 0.14f, 140f, 0.45f, 0f)),
        ("metal", 2, new Surface(0.9f, 0.25f, 620f, 0.6f, 0f)),
    ];

    /// <summary>One footstep: a heel strike of filtered noise, a ring for hard floors, and a few grain clicks for loose ground.</summary>
    private static float[] Step(Surface surface, uint seed)
    {
        var samples = new float[(int)(SampleRate * surface.Length)];
        float low = 0f;
        float coefficient = 0.08f + 0.8f * surface.Brightness;
        float ringHz = surface.RingHz * (0.92f + (seed % 17) / 100f);
        var random = new LcgNoise(seed);
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / SampleRate;
            float noise = random.Next();
            low += (noise - low) * coefficient;
            float strike = Burst(t, 0f, surface.Length * 0.18f) + 0.5f * Burst(t, surface.Length * 0.3f, surface.Length * 0.12f);
            float grain = surface.Grains > 0f && (random.State >> 27) == 0 ? noise * surface.Grains * Burst(t, 0f, surface.Length * 0.5f) : 0f;
            float ring = surface.Ring * MathF.Sin(2f * MathF.PI * ringHz * t) * Burst(t, 0.002f, surface.Length * 0.35f);
            float thump = 0.35f * MathF.Sin(2f * MathF.PI * 70f * t) * Burst(t, 0f, 0.03f);
            float fade = Math.Clamp((samples.Length - i) / (SampleRate * 0.01f), 0f, 1f);
            samples[i] = Math.Clamp((low * strike + grain + ring + thump) * 0.7f * fade, -1f, 1f);
        }
        return samples;
    }

    /// <summary>Water: slow swells of low-passed noise with bubbling tones, <paramref name="length"/> seconds long.</summary>
    private static float[] Water(uint seed, float length, float bubbleHz, float loudness)
    {
        var samples = new float[(int)(SampleRate * length)];
        float low = 0f;
        var random = new LcgNoise(seed);
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / SampleRate;
            float noise = random.Next();
            low += (noise - low) * 0.12f;
            float swell = MathF.Sin(MathF.PI * t / length);
            float bubble = 0.25f * MathF.Sin(2f * MathF.PI * (bubbleHz + 300f * MathF.Sin(40f * t)) * t) * Burst(t % 0.09f, 0f, 0.02f);
            samples[i] = Math.Clamp((low * 1.6f + bubble) * swell * loudness, -1f, 1f);
        }
        return samples;
    }

    /// <summary>A bone breaking: two sharp clicks of filtered noise a few milliseconds apart, then a dull thud.</summary>
    private static float[] Crack()
    {
        var samples = new float[SampleRate * 3 / 10];
        var random = new LcgNoise(0x2F6E2B1u);
        float low = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / SampleRate;
            float noise = random.Next();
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
        var random = new LcgNoise(0x5A17C3u);
        float high = 0f, last = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / SampleRate;
            float noise = random.Next();
            // A first difference of the noise keeps only its bright part.
            high = noise - last;
            last = noise;
            float ticks = Burst(t, 0f, 0.003f) + 0.45f * Burst(t, 0.028f, 0.004f);
            float ring = 0.35f * MathF.Sin(2f * MathF.PI * 2400f * t) * Burst(t, 0f, 0.006f);
            samples[i] = Math.Clamp(high * 0.5f * ticks + ring, -1f, 1f) * 0.8f;
        }
        return samples;
    }

    /// <summary>Cloth moving, or a swing through the air: low-passed noise swelling and fading over <paramref name="seconds"/>.</summary>
    private static float[] Rustle(uint seed, float seconds, float smoothing)
    {
        var samples = new float[(int)(SampleRate * seconds)];
        float low = 0f;
        var random = new LcgNoise(seed);
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / samples.Length;
            float noise = random.Next();
            low += (noise - low) * smoothing;
            samples[i] = low * MathF.Sin(MathF.PI * t) * 0.8f;
        }
        return samples;
    }

    /// <summary>A zip: a fast train of small clicks of noise, 0.4 s.</summary>
    private static float[] Zip()
    {
        var samples = new float[SampleRate * 2 / 5];
        var random = new LcgNoise(0x21F0u);
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / SampleRate;
            float noise = random.Next();
            float teeth = MathF.Pow(MathF.Abs(MathF.Sin(2f * MathF.PI * (90f + 60f * t) * t)), 12f);
            samples[i] = noise * teeth * MathF.Sin(MathF.PI * t / 0.4f) * 0.7f;
        }
        return samples;
    }
}
