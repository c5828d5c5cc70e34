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
        Level.terrain = LevelGroundTerrain.Instance;
        MapsLoader.levels.Clear();
    }

    public void Dispose()
    {
        Level.IsEditor = false;
        Level.terrain = LevelGroundTerrain.Instance;
        Level.seaLevel = 0f;
        LevelGround.groundLayers = new GroundLayers();
        GraphicsSettings.waterCached = 0;
        GraphicsSettings.fogCached = true;
        Sun.localTick = 0f;
        Sun.curvedTime = Sun.normalizedDay = 0f;
        RenderSettings.Skybox = null;
        MapsLoader.levels.Clear();
        ReadWrite.Reset();
        try { Directory.Delete(data, true); } catch (IOException) { }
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
        List<SceneObject> nodes = Records(valley, ObjectCategory.nodes);
        Vector3 storeAt = Records(valley, ObjectCategory.objects).Single(o => o.n == "store").pos;
        SceneObject spawn = nodes.Where(o => o.path == "Prefabs/nodes/player_spawn" && !o.spawner.Contains("lobby")).MinBy(o => Vector3.Distance(o.pos, storeAt))!;
        Vector3 eyeAt = (Vector3)spawn.pos + new Vector3(0f, 1.7f, 0f);
        var results = new List<bool>();
        Camera? camera = null;
        Sun? sun = null;
        using var log = new LogCapture();

        Texture2D image = WindowRun.Capture("environment-" + shot.Name, _ =>
        {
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
            camera.NearClipPlane = 0.1f;
            camera.FieldOfView = 65f;
            eye.AddComponent<FogEffect>();
            eye.AddComponent<SunShaftsEffect>();
            eye.AddComponent<AudioListener>();
            setup.AddComponent<FrameHook>().onReady = () =>
            {
                sun = Sun.tool!;
                Sun.localTick = shot.Tick;
                sun.InitializeWeather(shot.Weather);
                sun.TimeTick(0f);
                Ocean.tool?.cycle();
                if (shot.Sea) LookOutToSea(camera!, LevelGround.terrain!, eyeAt);
                else
                {
                    camera!.Transform.Position = eyeAt;
                    camera.Transform.LookAt(storeAt + new Vector3(0f, 9f, 0f));
                }
            };
            setup.GetComponent<Level>()!.StartCoroutine(Level.Load(valley, results.Add));
        }, "environment-" + shot.Name + ".png", frames);

        Assert.Equal([true], results);
        Assert.False(log.Contains("failed", LogLevel.Error), string.Join("\n", log.Entries));
        return new Frame(image, sun!, camera!);
    }

    /// <summary>The records of one category file of the installed map.</summary>
    private static List<SceneObject> Records(LevelInfo map, ObjectCategory category) =>
        JsonRecord.Deserialize<SceneObjects>(File.ReadAllText(Path.Combine(map.Path, category + ".dat")))!.sceneObjects.OfType<SceneObject>().ToList();

    /// <summary>Finds the open water nearest the spawn, stands on the shore a few metres up and looks out over it.</summary>
    private static void LookOutToSea(Camera camera, Terrain ground, Vector3 from)
    {
        float sea = Level.seaLevel;
        Vector3 water = from;
        float nearest = float.MaxValue;
        for (float x = -300f; x <= 300f; x += 6f)
        {
            for (float z = -300f; z <= 300f; z += 6f)
            {
                var p = new Vector3(x, 0f, z);
                // Open water: this point and a ring 12 m round it lie well under the sea.
                bool open = ground.SampleHeight(p) < sea - 1f;
                for (int a = 0; a < 8 && open; a++) open = ground.SampleHeight(p + new Vector3(MathF.Cos(a * 0.785f), 0f, MathF.Sin(a * 0.785f)) * 12f) < sea - 0.5f;
                float d = Vector2.Distance(new Vector2(x, z), new Vector2(from.X, from.Z));
                if (open && d < nearest) (nearest, water) = (d, p);
            }
        }
        Assert.True(nearest < float.MaxValue, "no open water on the map");
        Vector3 toWater = Vector3.Normalize(new Vector3(water.X - from.X, 0f, water.Z - from.Z));
        Vector3 shore = water;
        while (Vector2.Distance(new Vector2(shore.X, shore.Z), new Vector2(from.X, from.Z)) > 1f && ground.SampleHeight(shore) < sea) shore -= toWater;
        shore -= toWater * 6f;
        camera.Transform.Position = new Vector3(shore.X, MathF.Max(ground.SampleHeight(shore), sea) + 3f, shore.Z);
        camera.Transform.LookAt(new Vector3(water.X, sea - 1f, water.Z) + toWater * 20f);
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

    // Right of the vitals box in the lower left: the HUD's bars and any status icons left from another test are not ground.
    private static Color Ground(Texture2D image) => Mean(image, 320, 20, image.Width, 200);

    [Fact]
    public void Noon_is_bright_under_a_blue_sky_and_midnight_is_dark_blue_with_stars_yet_readable()
    {
        Frame noon = Capture(new Shot("noon", 900f, 0, false));
        Color sky = Sky(noon.Image), ground = Ground(noon.Image);
        Assert.True(sky.B > sky.R + 0.1f && Luma(sky) > 0.45f, $"noon sky {sky}");
        Assert.True(ground.G > ground.B && Luma(ground) > 0.25f, $"noon ground {ground}");
        Assert.Equal(-1f, noon.Sun.GetComponent<Light>()!.Transform.Forward.Y, 0.01f);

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

    /// <summary>
    /// Runs an action once, on the first frame after the level reports ready. The camera stands in for
    /// a player's eyes in a level with no local player, so the game scene's busy overlay, which waits
    /// for that player, is taken down then: the picture is the world itself.
    /// </summary>
    private sealed class FrameHook : Behaviour
    {
        public Action? onReady;
        private bool done;

        protected override void Update()
        {
            if (done || !Level.isReady) return;
            done = true;
            if (GameObject.Find("LoadingScreen") is { } overlay) EngineObject.Destroy(overlay);
            onReady?.Invoke();
        }
    }
}
