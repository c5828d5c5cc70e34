using Corvanth.ContentKit;
using Corvanth.Engine;
using static Corvanth.ContentKit.TextureNoise;

namespace Corvanth.GroundTextures;

/// <summary>
/// Paints the built-in ground pack (eight tileable textures, in slot order by name), the grass
/// textures of the built-in detail pack, the square brush mask and the ground's material into the
/// content folder: <c>dotnet run --project tools/GroundTextures -- [CONTENT_DIR]</c>. Deterministic.
/// A ground texture covers an eighth of a metre per pixel and a grass texture a twentieth, so sizes
/// here set the tiles and the grass.
/// </summary>
public static class Program
{
    private const int GroundSize = 128;

    public static int Main(string[] args)
    {
        string content = ContentFolder.FromArguments(args);
        string ground = Path.Combine(content, "textures", "environment", "ukr");
        string details = Path.Combine(content, "textures", "foliage", "details");
        string edit = Path.Combine(content, "edit");
        foreach (string dir in new[] { ground, details, edit }) Directory.CreateDirectory(dir);

        Write(ground, "0_grass", Mottled(11, new Color(0.27f, 0.42f, 0.15f), new Color(0.40f, 0.55f, 0.21f), 0.7f));
        Write(ground, "1_meadow", Mottled(17, new Color(0.42f, 0.50f, 0.20f), new Color(0.58f, 0.60f, 0.28f), 0.8f));
        Write(ground, "2_forest", Mottled(23, new Color(0.20f, 0.24f, 0.12f), new Color(0.33f, 0.29f, 0.17f), 1.1f));
        Write(ground, "3_dirt", Mottled(29, new Color(0.34f, 0.25f, 0.16f), new Color(0.49f, 0.37f, 0.25f), 1f));
        Write(ground, "4_cliff", Rock(37));
        Write(ground, "5_sand", Mottled(41, new Color(0.70f, 0.63f, 0.46f), new Color(0.81f, 0.74f, 0.57f), 1.4f));
        Write(ground, "6_road", Mottled(47, new Color(0.36f, 0.34f, 0.31f), new Color(0.50f, 0.47f, 0.42f), 1.8f));
        Write(ground, "7_snow", Mottled(53, new Color(0.82f, 0.85f, 0.90f), new Color(0.96f, 0.97f, 1f), 0.5f));

        Write(details, "0_grass_short", Blades(24, 16, 5, 9, new Color(0.50f, 0.70f, 0.30f), flowers: false));
        Write(details, "1_grass_tall", Blades(24, 28, 9, 13, new Color(0.46f, 0.64f, 0.27f), flowers: false));
        Write(details, "2_flowers", Blades(24, 20, 13, 10, new Color(0.52f, 0.70f, 0.32f), flowers: true));

        var mask = new Texture2D(64, 64);
        Array.Fill(mask.Pixels, new Color32(255, 255, 255, 255));
        Write(edit, "mask", mask);
        File.WriteAllText(Path.Combine(edit, "material.material.json"), "{\n  \"shader\": \"Lit\",\n  \"color\": \"#ffffff\"\n}\n");
        Console.WriteLine("Ground textures written to " + content);
        return 0;
    }

    private static void Write(string folder, string name, Texture2D texture) =>
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), texture.EncodeToPNG());

    /// <summary>Ground mottled between two colours by tileable noise at three scales.</summary>
    private static Texture2D Mottled(int seed, Color a, Color b, float grain)
    {
        var t = new Texture2D(GroundSize, GroundSize);
        for (int y = 0; y < GroundSize; y++)
        {
            for (int x = 0; x < GroundSize; x++)
            {
                float u = (float)x / GroundSize, v = (float)y / GroundSize;
                float f = 0.55f * TileNoise(u, v, 4, seed) + 0.3f * TileNoise(u, v, 16, seed + 1) + 0.15f * grain * TileNoise(u, v, 64, seed + 2);
                t.SetPixel(x, y, Color.Lerp(a, b, Math.Clamp((f - 0.3f) * 1.6f, 0f, 1f)).ToColor32());
            }
        }
        return t;
    }

    /// <summary>
    /// Rock in beds: wavy strata of slightly different greys with dark seams between them, a few
    /// upright joints and fine grain. Its shading varies little over a tile, so the repeat does not
    /// show as blotches; drawn on a cliff's face the beds lie level.
    /// </summary>
    private static Texture2D Rock(int seed)
    {
        var t = new Texture2D(GroundSize, GroundSize);
        const int beds = 6;
        for (int y = 0; y < GroundSize; y++)
        {
            for (int x = 0; x < GroundSize; x++)
            {
                float u = (float)x / GroundSize, v = (float)y / GroundSize;
                float across = v * beds + 0.55f * (TileNoise(u, v, 3, seed) - 0.5f) + 0.3f * (TileNoise(u, v, 7, seed + 3) - 0.5f);
                int bed = (int)MathF.Floor(across);
                int wrapped = ((bed % beds) + beds) % beds;
                float within = across - bed;
                // Each bed its own shade; a seam darkens where two meet, softer on the upper face.
                float shade = 0.92f + 0.16f * Hash(wrapped, 0, seed + 5);
                float seam = Smooth(0f, 0.07f, within) * (0.7f + 0.3f * Smooth(1f, 0.85f, within));
                // Joints: a few short upright cracks, at no regular spacing.
                int cell = (int)MathF.Floor(u * 7f);
                float jointAt = Hash(wrapped, cell, seed + 6);
                bool jointed = Hash(wrapped, cell, seed + 7) > 0.55f && within > 0.15f && within < 0.15f + 0.7f * Hash(wrapped, cell, seed + 8);
                float joint = jointed && MathF.Abs(u * 7f - cell - jointAt) < 0.05f ? 0.72f : 1f;
                float grain = 0.8f + 0.13f * TileNoise(u, v, 32, seed + 1) + 0.07f * TileNoise(u, v, 64, seed + 2);
                // Lichen and weathering: faint warm and green tints at the scale of a hand.
                float weather = TileNoise(u, v, 8, seed + 9);
                float g = 0.46f * shade * (0.62f + 0.38f * seam) * joint * grain;
                t.SetPixel(x, y, new Color(g * (1.0f + 0.06f * weather), g * (0.97f + 0.05f * (1f - weather)), g * 0.9f).ToColor32());
            }
        }
        return t;
    }

    private static float Smooth(float from, float to, float value)
    {
        float k = Math.Clamp((value - from) / (to - from), 0f, 1f);
        return k * k * (3f - 2f * k);
    }

    private static float Fraction(float value) => value - MathF.Floor(value);

    /// <summary>Blades of grass (and a few blossoms) on a clear background, bottom row first.</summary>
    private static Texture2D Blades(int w, int h, int seed, int count, Color colour, bool flowers)
    {
        var t = new Texture2D(w, h) { WrapMode = TextureWrapMode.Clamp };
        var random = new Random(seed);
        for (int blade = 0; blade < count; blade++)
        {
            float root = 2f + random.NextSingle() * (w - 4f), lean = (random.NextSingle() - 0.5f) * w * 0.4f;
            float top = h * (0.55f + 0.45f * random.NextSingle()), width = 0.6f + random.NextSingle() * 0.6f;
            float shade = 0.75f + 0.25f * random.NextSingle();
            for (int y = 0; y < (int)top; y++)
            {
                float along = y / top, cx = root + lean * along * along, half = width * (1f - along * 0.8f);
                for (int x = (int)MathF.Round(cx - half); x <= (int)MathF.Round(cx + half); x++)
                {
                    var c = new Color(colour.R * shade * (0.7f + 0.3f * along), colour.G * shade * (0.75f + 0.25f * along), colour.B * shade, 1f);
                    t.SetPixel(x, y, c.ToColor32());
                }
            }
            if (flowers && blade % 3 == 0)
            {
                int fx = (int)(root + lean), fy = (int)top - 1;
                var petal = blade % 2 == 0 ? new Color(0.95f, 0.9f, 0.3f) : new Color(0.9f, 0.45f, 0.7f);
                for (int dy = 0; dy <= 1; dy++)
                {
                    for (int dx = 0; dx <= 1; dx++) t.SetPixel(fx + dx, fy + dy, petal.ToColor32());
                }
            }
        }
        return t;
    }
}
