/*
 * Builds a deterministic outdoor scene from formulas and seeded noise, so tests can work out where
 * ground, mountains and sky should appear in a picture. Build sets the static render settings,
 * makes the layer textures, fills one TerrainData per terrain through MakeData, places both, and
 * aims the camera. Ground is the single source of height: the terrains sample it, the camera
 * stands on it, and tests call it to find world points. The layer order set in Build is a contract
 * with MakeData and AddGrass, which address the weights by index. Smooth, Noise, TileNoise and
 * Hash are pure helpers beneath the rest.
 */
using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.Window.Tests;

/// <summary>
/// A 1024 m map as the world builds one: the main terrain (129 samples, 256 weight cells, grass on
/// 4 m cells) blending four procedural layers (grass, dirt, rock, sand), and the far land of 2048 m
/// around it with mountains at its rim. Everything is made by code; nothing is loaded.
/// </summary>
public static class TerrainTestScene
{
    /// <summary>
    /// Side of the main terrain in metres, centred on the world origin, so it spans -512 to 512 on
    /// x and z. The far land is twice this, and MakeData also uses half of it to find where the
    /// main terrain's border lies.
    /// </summary>
    public const int MapSize = 1024;

    /// <summary>Where the rocky knoll stands (world x and z).</summary>
    public static readonly Vector2 Knoll = new(30f, -200f);

    /// <summary>
    /// Handles a test needs after the scene is built: the camera to project world points to pixels,
    /// and the two terrains to inspect.
    /// </summary>
    public sealed class Built
    {
        public required Camera Camera;
        public required Engine.Terrain Main;
        public required Engine.Terrain Far;
    }

    /// <summary>The ground's height in metres at a world point, shared by both terrains.</summary>
    public static float Ground(float x, float z)
    {
        // The waves add at most 16 + 7 + 1.5 m to the 34 m base, so this line stays between 9.5
        // and 58.5 m.
        float h = 34f + 16f * MathF.Sin(x / 80f) * MathF.Cos(z / 95f) + 7f * MathF.Sin((x + z) / 40f) + 1.5f * MathF.Sin(x / 11f) * MathF.Sin(z / 13f);
        // A rocky knoll ahead of the camera.
        float dx = x - Knoll.X, dz = z - Knoll.Y;
        // A bell 38 m high at its centre; 30 m away the exponent is -1 and about 14 m remain.
        h += 38f * MathF.Exp(-(dx * dx + dz * dz) / 900f);
        // Mountains rise toward the far land's rim.
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        // The larger of |x| and |z| gives square contours that follow the map's border. Nothing
        // rises within 450 m; at the main border, 512 m, t is 0.124 and the rise only about 4
        // percent, so the main terrain stays nearly free of mountains.
        float rise = Smooth(450f, 950f, edge);
        // The mountain term lies between 40 and 180 m. With the waves the rim tops out near 238 m,
        // which fits the 256 m height range MakeData divides by; raising these amplitudes means
        // raising that range too.
        return h + rise * (110f + 50f * MathF.Sin(x / 150f + z / 170f) + 20f * MathF.Sin(x / 37f - z / 41f));
    }

    /// <summary>
    /// Needs a running scene to add objects to, and overwrites the shared RenderSettings. With
    /// details false the grass step is skipped, leaving the ground, layers and camera the same.
    /// </summary>
    public static Built Build(bool details = true)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        // Linear fog leaves distant mountains visible: at 1300 m it covers (1300 - 250) / 2350,
        // about 45 percent, so the peak still differs from the sky.
        RenderSettings.FogStartDistance = 250f;
        RenderSettings.FogEndDistance = 2600f;
        RenderSettings.FogColor = new Color(0.70f, 0.77f, 0.86f);
        RenderSettings.SkyColor = new Color(0.55f, 0.68f, 0.86f);
        RenderSettings.AmbientLight = new Color(0.38f, 0.40f, 0.45f);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Color = new Color(1f, 0.95f, 0.85f);
        sun.Intensity = 0.85f;
        sun.Transform.EulerAngles = new Vector3(32f, -60f, 0f);

        // Position in this array is the weight index written in MakeData: 0 grass, 1 dirt, 2 rock,
        // 3 sand. Reordering it without changing those writes would paint the wrong ground, and
        // grass would grow on the wrong layer.
        TerrainLayer[] layers =
        [
            Layer("grass", Tiled(128, 11, new Color(0.30f, 0.45f, 0.16f), new Color(0.42f, 0.56f, 0.22f), 0.6f)),
            Layer("dirt", Tiled(128, 23, new Color(0.36f, 0.27f, 0.18f), new Color(0.50f, 0.39f, 0.27f), 0.9f)),
            Layer("rock", Streaked(128, 37)),
            Layer("sand", Tiled(128, 51, new Color(0.70f, 0.64f, 0.47f), new Color(0.80f, 0.74f, 0.58f), 1.4f)),
        ];

        const int n = MapSize;
        // 129 samples over 1024 m give 8 m between heights, and 256 weights give 4 m cells. The
        // corner passed here must equal the one given to Place, since heights are computed at
        // world positions from it.
        TerrainData mainData = MakeData("Ground", n, n / 8 + 1, n / 4, n / 16, new Vector3(-n / 2, 0f, -n / 2), 0f, layers);
        // Coarser than the main terrain: 65 samples over 2048 m are 32 m apart, with 16 m weight
        // cells. The 6 m dip applies only beneath the main terrain.
        TerrainData farData = MakeData("Ground2", 2 * n, n / 16 + 1, n / 8, n / 16, new Vector3(-n, 0f, -n), 6f, layers);
        // Runs after MakeData because it reads the finished weights to decide where grass grows.
        if (details) AddGrass(mainData, new Vector3(-n / 2, 0f, -n / 2));

        Engine.Terrain main = Place("ground", mainData, new Vector3(-n / 2, 0f, -n / 2));
        main.HeightmapPixelError = 4f;
        main.BasemapDistance = 400f;
        main.DetailObjectDistance = 90f;
        main.DetailObjectDensity = 1f;
        Engine.Terrain far = Place("Ground2", farData, new Vector3(-n, 0f, -n));
        far.HeightmapPixelError = 4f;
        far.BasemapDistance = 0f;

        var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = camObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = RenderSettings.SkyColor;
        camera.FarClipPlane = 4000f;
        camera.NearClipPlane = 0.3f;
        camera.FieldOfView = 60f;
        // The eye is 9 m above the ground formula at its own spot, so it stays above the surface
        // if the terrain shape is changed.
        var eye = new Vector3(-70f, Ground(-70f, -330f) + 9f, -330f);
        camObject.Transform.Position = eye;
        camObject.Transform.LookAt(new Vector3(20f, Ground(20f, -120f) - 4f, -120f));
        return new Built { Camera = camera, Main = main, Far = far };
    }

    /// <summary>
    /// One TerrainData feeds both the drawn terrain and its collider, so what is seen and what is
    /// hit share the same heights. The corner is the terrain's minimum x and z, not its centre.
    /// </summary>
    private static Engine.Terrain Place(string name, TerrainData data, Vector3 corner)
    {
        var go = new GameObject(name) { Layer = 25 };
        go.Transform.Position = corner;
        var terrain = go.AddComponent<Engine.Terrain>();
        terrain.TerrainData = data;
        go.AddComponent<HeightfieldCollider>().TerrainData = data;
        return terrain;
    }

    /// <summary>
    /// Fills heights first, then derives the layer weights from the finished surface. Both arrays
    /// are indexed [y, x], with y running along world z.
    /// </summary>
    private static TerrainData MakeData(string name, int size, int samples, int weights, int baseMap, Vector3 corner, float dip, TerrainLayer[] layers)
    {
        var data = new TerrainData { Name = name, HeightmapResolution = samples, Size = new Vector3(size, 256f, size), AlphamapResolution = weights, BaseMapResolution = baseMap };
        var h = new float[samples, samples];
        // Samples sit on both edges, so there is one interval fewer than samples: 1024 / 128 = 8
        // m.
        float cell = (float)size / (samples - 1);
        for (int y = 0; y < samples; y++)
        {
            for (int x = 0; x < samples; x++)
            {
                float wx = corner.X + x * cell, wz = corner.Z + y * cell;
                // The far land sinks under the main terrain so it never shows through.
                float inside = MapSize / 2f - MathF.Max(MathF.Abs(wx), MathF.Abs(wz));
                // Stored heights are fractions of the 256 m range. The dip is zero at the border
                // and outside, then eases in over 40 m: a far sample 32 m inside sinks about 5.4 m
                // of its 6 m. That keeps the seam level while hiding the overlap. The main terrain
                // passes a dip of 0 and is unchanged.
                h[y, x] = (Ground(wx, wz) - dip * Smooth(0f, 40f, inside)) / 256f;
            }
        }
        // Has to precede the weight loop, which asks data for interpolated height and steepness.
        data.SetHeights(0, 0, h);
        data.TerrainLayers = layers;
        var w = new float[weights, weights, 4];
        float wcell = (float)size / weights;
        for (int y = 0; y < weights; y++)
        {
            for (int x = 0; x < weights; x++)
            {
                // Weights belong to cell centres, hence the half; heights above belong to grid
                // corners.
                float nx = (x + 0.5f) / weights, ny = (y + 0.5f) / weights;
                float height = data.GetInterpolatedHeight(nx, ny), slope = data.GetSteepness(nx, ny);
                float wx = corner.X + (x + 0.5f) * wcell, wz = corner.Z + (y + 0.5f) * wcell;
                // Steepness wins first: rock starts at 26 and is complete at 38. The other layers
                // are scaled by what it leaves.
                float rock = Smooth(26f, 38f, slope);
                // Sand fills low ground, full up to 20 m and gone by 24 m.
                float sand = (1f - Smooth(20f, 24f, height)) * (1f - rock);
                float patches = Smooth(0.5f, 0.62f, Noise(wx / 38f, wz / 38f, 0)), slopes = Smooth(14f, 22f, slope);
                // Dirt comes from noise patches or moderate slopes, whichever is stronger, so flat
                // ground gets bare spots and hillsides wear through before turning to rock.
                float dirt = MathF.Max(patches, slopes) * (1f - rock) * (1f - sand);
                // Grass takes the remainder. The clamp matters where rock meets sand: with both at
                // 0.5 and full dirt, dirt is 0.25 and the remainder would be -0.25.
                float grass = MathF.Max(0f, 1f - rock - sand - dirt);
                w[y, x, 0] = grass;
                w[y, x, 1] = dirt;
                w[y, x, 2] = rock;
                w[y, x, 3] = sand;
            }
        }
        data.SetAlphamaps(0, 0, w);
        return data;
    }

    private static void AddGrass(TerrainData data, Vector3 corner)
    {
        int res = data.AlphamapResolution;
        // Detail cells match weight cells one to one, so the loop below can use the same [y, x]
        // for both.
        data.SetDetailResolution(res, 8);
        data.DetailPrototypes =
        [
            new DetailPrototype
            {
                PrototypeTexture = GrassTexture(),
                RenderMode = DetailRenderMode.Grass,
                MinWidth = 0.8f, MaxWidth = 1.4f, MinHeight = 0.5f, MaxHeight = 1.1f,
                DryColor = new Color(0.86f, 0.80f, 0.52f), HealthyColor = new Color(0.62f, 0.86f, 0.42f),
                NoiseSpread = 1f, Density = 1f,
            },
        ];
        data.WavingGrassAmount = 0.3f;
        data.WavingGrassTint = Color.White;
        float[,,] w = data.GetAlphamaps(0, 0, res, res);
        var counts = new int[res, res];
        for (int y = 0; y < res; y++)
        {
            for (int x = 0; x < res; x++)
            {
                // Meadows of grass where the grass layer holds, thicker in their middles.
                float meadow = Noise(corner.X / 24f + x / 6f, corner.Z / 24f + y / 6f, 5);
                // Sparse cells are cut off entirely rather than thinned: just past both limits the
                // count is 0.6 * 18 * 0.3, cut to 3, and full grass at meadow 0.5 gives 9. The cap
                // is 18.
                counts[y, x] = w[y, x, 0] > 0.6f && meadow > 0.3f ? (int)(w[y, x, 0] * 18f * meadow) : 0;
            }
        }
        data.SetDetailLayer(0, 0, 0, counts);
    }

    /// <summary>
    /// One texel covers 0.125 m, so a 128-texel texture repeats every 16 m.
    /// </summary>
    private static TerrainLayer Layer(string name, Texture2D texture) =>
        new() { Name = name, DiffuseTexture = texture, TileSize = new Vector2(texture.Width * 0.125f, texture.Height * 0.125f) };

    /// <summary>Mottled ground: tileable noise between two colours.</summary>
    public static Texture2D Tiled(int size, int seed, Color a, Color b, float grain)
    {
        var t = new Texture2D(size, size) { Name = $"ground{seed}" };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;
                // Three octaves with different seeds, so their patterns don't line up. Each period
                // is a whole number, which lets the texture repeat without a seam; grain scales
                // only the finest one.
                float f = 0.55f * TileNoise(u, v, 4, seed) + 0.3f * TileNoise(u, v, 16, seed + 1) + 0.15f * grain * TileNoise(u, v, 64, seed + 2);
                // Stretches contrast: f of 0.3 or less gives colour a, 0.925 or more gives b, and
                // 0.5 gives a 32 percent blend.
                t.SetPixel(x, y, Color.Lerp(a, b, Math.Clamp((f - 0.3f) * 1.6f, 0f, 1f)).ToColor32());
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Grey rock with darker cracks running across it.</summary>
    private static Texture2D Streaked(int size, int seed)
    {
        var t = new Texture2D(size, size) { Name = "rock" };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;
                float body = 0.6f * TileNoise(u, v, 8, seed) + 0.4f * TileNoise(u, v, 32, seed + 1);
                // Noise close to 0.5 traces thin winding contour lines, which become the cracks;
                // widening 0.03 thickens them.
                float crack = MathF.Abs(TileNoise(u, v, 6, seed + 2) - 0.5f) < 0.03f ? 0.55f : 1f;
                float g = (0.38f + 0.3f * body) * crack;
                t.SetPixel(x, y, new Color(g, g * 0.98f, g * 0.95f).ToColor32());
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Blades of grass on a clear background, bottom row first.</summary>
    private static Texture2D GrassTexture()
    {
        const int w = 64, h = 64;
        var t = new Texture2D(w, h) { Name = "grass blades", WrapMode = TextureWrapMode.Clamp };
        // A fixed seed draws the same blades on each run, keeping pictures comparable.
        var random = new Random(3);
        for (int blade = 0; blade < 11; blade++)
        {
            float root = 5f + random.NextSingle() * (w - 10f), lean = (random.NextSingle() - 0.5f) * 22f;
            float top = h * (0.5f + 0.5f * random.NextSingle()), width = 1.1f + random.NextSingle() * 1.2f;
            float shade = 0.75f + 0.25f * random.NextSingle();
            for (int y = 0; y < (int)top; y++)
            {
                float along = y / top;
                // The lean grows with the square of height, so a blade bends near its tip, and its
                // half-width narrows to about 15 percent there.
                float cx = root + lean * along * along, half = width * (1f - along * 0.85f);
                for (int x = (int)(cx - half); x <= (int)(cx + half); x++)
                {
                    // A blade rooted at 58 and leaning 11 would reach column 69, beyond the 64
                    // available. Rows need no test because top never exceeds h.
                    if (x < 0 || x >= w) continue;
                    var c = new Color(0.55f * shade * (0.7f + 0.3f * along), 0.75f * shade * (0.75f + 0.25f * along), 0.35f * shade, 1f);
                    t.SetPixel(x, y, c.ToColor32());
                }
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Eased step from 0 at from to 1 at to, flat at both ends. Smooth(20, 24, 21) has t = 0.25 and
    /// returns about 0.16. The two bounds must differ, as their difference is the divisor.
    /// </summary>
    private static float Smooth(float from, float to, float v)
    {
        float t = Math.Clamp((v - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Value noise that repeats every <paramref name="period"/> lattice cells across u and v from 0 to 1.</summary>
    private static float TileNoise(float u, float v, int period, int seed)
    {
        float x = u * period, y = v * period;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        // Wraps lattice indices into 0 to period - 1, negatives included. With period 4, the cell
        // at index 3 takes its right corner from index 0, so opposite edges meet.
        float Lattice(int i, int j) => Hash(((i % period) + period) % period, ((j % period) + period) % period, seed);
        float a = Lattice(ix, iy), b = Lattice(ix + 1, iy), c = Lattice(ix, iy + 1), d = Lattice(ix + 1, iy + 1);
        return (a + (b - a) * fx) * (1f - fy) + (c + (d - c) * fx) * fy;
    }

    /// <summary>
    /// The same blend as TileNoise without wrapping, for world positions. Floor rather than a plain
    /// cast keeps cells continuous below zero: -0.5 falls in cell -1 with fraction 0.5.
    /// </summary>
    private static float Noise(float x, float y, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return (a + (b - a) * fx) * (1f - fy) + (c + (d - c) * fx) * fy;
    }

    /// <summary>
    /// Maps a lattice point and seed to a repeatable value from 0 to 1 inclusive. The products may
    /// overflow and negative indices become large unsigned values; both rely on unchecked
    /// arithmetic, and a checked build would throw.
    /// </summary>
    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663) ^ (uint)(seed * 83492791);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777215f;
    }
}
