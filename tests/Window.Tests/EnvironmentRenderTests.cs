using System.Buffers.Binary;
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// The built-in Valley map in the game scene under the scene's own sun: the same view at dawn, noon,
/// dusk and midnight and in rain, and a look over the sea, each as a screenshot.
/// </summary>
public sealed class EnvironmentRenderTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "corvanth-environment-window-" + Guid.NewGuid().ToString("N"));

    public EnvironmentRenderTests()
    {
        Directory.CreateDirectory(data);
        EnginePaths.PersistentDataPath = data;
        ReadWrite.Reset();
        Level.IsEditor = false;
        Level.terrain = null;
        MapsLoader.levels.Clear();
    }

    public void Dispose()
    {
        Level.IsEditor = false;
        Level.terrain = LevelGroundTerrain.Instance;
        Level.seaLevel = 0f;
        GraphicsSettings.waterCached = 0;
        GraphicsSettings.fogCached = true;
        Sun.localTick = 0f;
        Sun.curvedTime = Sun.normalizedDay = 0f;
        RenderSettings.Skybox = null;
        MapsLoader.levels.Clear();
        ReadWrite.Reset();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>Test stand-in for the ground: the main terrain from "Terrain/Heightmap.png" (four float bytes a pixel), one grass layer.</summary>
    private sealed class HeightImageGround : ILevelTerrain
    {
        public Terrain? terrain { get; private set; }
        public Terrain? terrain2 => null;

        public void load(ushort size)
        {
            Texture2D image = Texture2D.Decode(File.ReadAllBytes(Path.Combine(Level.Info!.Path, "Terrain", "Heightmap.png")))!;
            int n = image.Width;
            var heights = new float[n, n];
            Span<byte> bytes = stackalloc byte[4];
            for (int y = 0; y < n; y++)
            {
                for (int x = 0; x < n; x++)
                {
                    Color32 p = image.GetPixel(x, y);
                    bytes[0] = p.R; bytes[1] = p.G; bytes[2] = p.B; bytes[3] = p.A;
                    heights[y, x] = BinaryPrimitives.ReadSingleLittleEndian(bytes);
                }
            }
            var data = new TerrainData { Name = "ground", HeightmapResolution = n, Size = new Vector3(size, Level.TERRAIN, size), AlphamapResolution = 64, BaseMapResolution = 64 };
            data.SetHeights(0, 0, heights);
            data.TerrainLayers =
            [
                new TerrainLayer
                {
                    Name = "grass",
                    DiffuseTexture = TerrainTestScene.Tiled(128, 11, new Color(0.30f, 0.45f, 0.16f), new Color(0.42f, 0.56f, 0.22f), 0.6f),
                    TileSize = new Vector2(16f, 16f),
                },
            ];
            var ground = new GameObject("ground");
            ground.Transform.SetParent(Level.groundRoot!.Transform, false);
            ground.Transform.Position = new Vector3(-size / 2f, 0f, -size / 2f);
            terrain = ground.AddComponent<Terrain>();
            terrain.TerrainData = data;
            terrain.BasemapDistance = 600f;
        }

        public void save() { }
    }

    /// <summary>What one shot shows: the clock, the preset and where the camera stands and looks.</summary>
    public sealed record Shot(string Name, float Tick, int Weather, bool Sea);

    private sealed record Frame(Texture2D Image, Sun Sun, Camera Camera);

    private Frame Capture(Shot shot, int frames = 50)
    {
        bool unpacked = ReadWrite.Decompress(Path.Combine(EnginePaths.ApplicationDataPath, "maps", "Valley.zip"), Path.Combine(data, "maps", "Valley"));
        Assert.True(unpacked);
        MapsLoader.ReloadMaps();
        LevelInfo valley = MapsLoader.GetLevelById(1)!;
        var ground = new HeightImageGround();
        var results = new List<bool>();
        Camera? camera = null;
        Sun? sun = null;
        using var log = new LogCapture();

        Texture2D image = WindowRun.Capture("environment-" + shot.Name, _ =>
        {
            Level.terrain = ground;
            GraphicsSettings.waterCached = 2;
            GraphicsSettings.fogCached = true;
            var setup = new GameObject("Setup");
            setup.AddComponent<UpdateManager>();
            setup.AddComponent<Level>();
            var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
            eye.Transform.SetParent(setup.Transform);
            camera = eye.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.Skybox;
            camera.FarClipPlane = 2000f;
            camera.FieldOfView = 65f;
            eye.AddComponent<FogEffect>().StartDistance = 30f;
            eye.AddComponent<SunShaftsEffect>();
            eye.AddComponent<AudioListener>();
            setup.AddComponent<FrameHook>().onReady = () =>
            {
                sun = Sun.tool!;
                Terrain t = ground.terrain!;
                float river = float.MaxValue;
                for (float x = -60f; x <= 20f; x += 1f) river = MathF.Min(river, t.SampleHeight(new Vector3(x, 0f, 10f)));
                Level.seaLevel = river + (shot.Sea ? 3f : 1.5f);
                Sun.localTick = shot.Tick;
                sun.InitializeWeather(shot.Weather);
                sun.TimeTick(0f);
                Ocean.tool?.cycle();
                if (shot.Sea)
                {
                    Vector3 from = new(-20f, Level.seaLevel + 4f, -70f);
                    camera!.Transform.Position = from;
                    camera.Transform.LookAt(new Vector3(-14f, Level.seaLevel - 2f, 0f));
                }
                else
                {
                    float h = t.SampleHeight(new Vector3(-30f, 0f, -6f));
                    camera!.Transform.Position = new Vector3(-30f, h + 7f, -6f);
                    camera.Transform.LookAt(new Vector3(38f, t.SampleHeight(new Vector3(38f, 0f, 22f)) + 9f, 22f));
                }
            };
            setup.GetComponent<Level>()!.StartCoroutine(Level.Load(valley, results.Add));
        }, "environment-" + shot.Name + ".png", frames);

        Assert.Equal([true], results);
        Assert.False(log.Contains("failed", LogLevel.Error), string.Join("\n", log.Entries));
        return new Frame(image, sun!, camera!);
    }

    private static Color Mean(Texture2D image, int x0, int y0, int x1, int y1)
    {
        float r = 0f, g = 0f, b = 0f;
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                Color c = image.GetPixel(x, y);
                r += c.R; g += c.G; b += c.B; n++;
            }
        }
        return new Color(r / n, g / n, b / n);
    }

    private static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    // Texture rows run bottom first: the sky is the upper rows, the ground the lower ones.
    private static Color Sky(Texture2D image) => Mean(image, 0, image.Height - 120, image.Width, image.Height - 20);

    private static Color Ground(Texture2D image) => Mean(image, 0, 20, image.Width, 200);

    [Fact]
    public void Noon_is_bright_under_a_blue_sky_and_midnight_is_dark_blue_with_stars_yet_readable()
    {
        Frame noon = Capture(new Shot("noon", 900f, 0, false));
        Color sky = Sky(noon.Image), ground = Ground(noon.Image);
        Assert.True(sky.B > sky.R + 0.1f && Luma(sky) > 0.45f, $"noon sky {sky}");
        Assert.True(ground.G > ground.B && Luma(ground) > 0.25f, $"noon ground {ground}");
        Assert.Equal(-1f, noon.Sun.GetComponent<Light>()!.Transform.Forward.Y, 3);

        Frame midnight = Capture(new Shot("midnight", 0f, 0, false));
        Color nightSky = Sky(midnight.Image), nightGround = Ground(midnight.Image);
        Assert.True(nightSky.B > nightSky.R && Luma(nightSky) < 0.15f, $"midnight sky {nightSky}");
        Assert.True(Luma(nightGround) is > 0.03f and < 0.2f, $"midnight ground {nightGround}");
        Assert.True(nightGround.B >= nightGround.R, $"midnight ground {nightGround}");
        // Stars: single bright points in the dark sky.
        int stars = 0;
        for (int y = midnight.Image.Height - 200; y < midnight.Image.Height; y++)
        {
            for (int x = 0; x < midnight.Image.Width; x++)
            {
                if (Luma(midnight.Image.GetPixel(x, y)) > 0.5f) stars++;
            }
        }
        Assert.True(stars > 10, $"{stars} star pixels");
    }

    [Fact]
    public void Dawn_and_dusk_glow_warm()
    {
        Frame dawn = Capture(new Shot("dawn", 450f + 20f, 0, false));
        Color dawnSky = Sky(dawn.Image);
        Assert.True(dawnSky.R > dawnSky.B * 0.8f, $"dawn sky {dawnSky}");

        Frame dusk = Capture(new Shot("dusk", 1350f - 30f, 0, false));
        Color duskSky = Sky(dusk.Image), duskGround = Ground(dusk.Image);
        Assert.True(duskSky.R > duskSky.B, $"dusk sky {duskSky}");
        Assert.True(duskGround.R > duskGround.B, $"dusk ground {duskGround}");
    }

    [Fact]
    public void Rain_greys_the_day_and_falls_in_streaks()
    {
        Frame rain = Capture(new Shot("rain", 900f, 2, false), frames: 150);
        Color sky = Sky(rain.Image);
        Assert.True(MathF.Abs(sky.B - sky.R) < 0.12f, $"rain sky {sky}");
        ParticleSystem drops = GameObject.Find("weather")!.GetComponent<ParticleSystem>()!;
        Assert.True(drops.ParticleCount > 500, $"{drops.ParticleCount} drops");
    }

    [Fact]
    public void The_sea_lies_blue_under_the_noon_sun()
    {
        Frame sea = Capture(new Shot("sea", 860f, 0, true));
        Color water = Mean(sea.Image, 540, 150, 740, 300);
        Assert.True(water.B > water.R + 0.1f, $"sea {water}");
    }

    /// <summary>Runs an action once, on the first frame after the level reports ready.</summary>
    private sealed class FrameHook : Behaviour
    {
        public Action? onReady;
        private bool done;

        protected override void Update()
        {
            if (done || !Level.isReady) return;
            done = true;
            onReady?.Invoke();
        }
    }
}
