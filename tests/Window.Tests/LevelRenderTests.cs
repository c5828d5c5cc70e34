using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// The built-in Valley map loaded from its level folder into the game scene in a real window, as a
/// session loads it: the ground from its terrain files (painted slots, grass, the sea level of its
/// rules), its placed objects from their category files; seen from a player spawn point, and drawn
/// from above into the editor's overhead picture.
/// </summary>
public sealed class LevelRenderTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "corvanth-level-window-" + Guid.NewGuid().ToString("N"));

    public LevelRenderTests()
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
        RenderSettings.Skybox = null;
        GraphicsSettings.waterCached = 0;
        Sun.curvedTime = 0f;
        Sun.localTick = 0f;
        MapsLoader.levels.Clear();
        ReadWrite.Reset();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    private LevelInfo InstallValley()
    {
        bool unpacked = ReadWrite.Decompress(Path.Combine(EnginePaths.ApplicationDataPath, "maps", "Valley.zip"), Path.Combine(data, "maps", "Valley"));
        Assert.True(unpacked);
        MapsLoader.ReloadMaps();
        return MapsLoader.GetLevelById(1)!;
    }

    /// <summary>The kept objects a level load needs (the level behaviour, the update loop), with a camera, a sun and a sky that stay too.</summary>
    private static GameObject Setup(out Camera camera)
    {
        var setup = new GameObject("Setup");
        setup.AddComponent<UpdateManager>();
        setup.AddComponent<Level>();
        var sun = new GameObject("sun");
        sun.Transform.SetParent(setup.Transform);
        Light light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 1f;
        sun.Transform.EulerAngles = new Vector3(38f, 150f, 0f);
        var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
        eye.Transform.SetParent(setup.Transform);
        camera = eye.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.BackgroundColor = new Color(0.55f, 0.68f, 0.86f);
        camera.FarClipPlane = 2000f;
        camera.NearClipPlane = 0.1f;
        camera.FieldOfView = 60f;
        Material sky = Skybox.CreateMaterial();
        sky.SetColor(Skybox.SkyColor, new Color(0.36f, 0.56f, 0.85f));
        sky.SetColor(Skybox.HorizonColor, new Color(0.72f, 0.80f, 0.88f));
        sky.SetColor(Skybox.CloudColor, new Color(1f, 1f, 1f));
        sky.SetFloat(Skybox.CloudDensity, 0.45f);
        RenderSettings.Skybox = sky;
        RenderSettings.SkyColor = new Color(0.55f, 0.68f, 0.86f);
        RenderSettings.AmbientLight = new Color(0.46f, 0.48f, 0.52f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogStartDistance = 150f;
        RenderSettings.FogEndDistance = 900f;
        RenderSettings.FogColor = new Color(0.72f, 0.79f, 0.87f);
        return setup;
    }

    /// <summary>The records of one category file of the installed map.</summary>
    private static List<SceneObject> Records(LevelInfo map, ObjectCategory category) =>
        JsonRecord.Deserialize<SceneObjects>(File.ReadAllText(Path.Combine(map.Path, category + ".dat")))!.sceneObjects.OfType<SceneObject>().ToList();

    [Fact]
    public void The_valley_seen_from_a_player_spawn_shows_its_buildings_on_the_painted_ground_under_the_sky()
    {
        LevelInfo valley = InstallValley();
        List<SceneObject> nodes = Records(valley, ObjectCategory.nodes), objects = Records(valley, ObjectCategory.objects);
        SceneObject store = objects.Single(o => o.n == "store");
        Vector3 storeAt = store.pos;
        // The player spawn nearest the village store, with a player's eye above it, looking at the store.
        SceneObject spawn = nodes.Where(o => o.path == "Prefabs/nodes/player_spawn" && !o.spawner.Contains("lobby")).MinBy(o => Vector3.Distance(o.pos, storeAt))!;
        Vector3 eyeAt = (Vector3)spawn.pos + new Vector3(0f, 1.7f, 0f);
        var results = new List<bool>();
        Camera? camera = null;
        using var log = new LogCapture();

        Texture2D shot = WindowRun.Capture("level-valley", _ =>
        {
            GraphicsSettings.waterCached = 2;
            Sun.curvedTime = 0.5f;
            // Early afternoon: the sun stands high and lights the store's front.
            Sun.localTick = 1080f;
            GameObject setup = Setup(out camera);
            setup.AddComponent<FrameHook>().onReady = () =>
            {
                Ocean.tool?.cycle();
                camera!.Transform.Position = eyeAt;
                camera.Transform.LookAt(storeAt + new Vector3(0f, 2f, 0f));
            };
            setup.GetComponent<Level>()!.StartCoroutine(Level.Load(valley, results.Add));
        }, "level-valley.png", frames: 40);

        Assert.Equal([true], results);
        Assert.False(log.Contains("failed", LogLevel.Error), string.Join("\n", log.Entries.Where(e => e.Level >= LogLevel.Error)));
        // The generator stood the spawn on the ground the level builds from the same files.
        float groundAt = LevelGround.terrain!.SampleHeight(eyeAt);
        Assert.True(MathF.Abs(groundAt - spawn.pos.y) < 0.05f, $"spawn at {spawn.pos.y}, ground {groundAt}");
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("template", StringComparison.OrdinalIgnoreCase));
        // Every record of the files became an object of its category; the sea comes from the map's rules.
        foreach (ObjectCategory category in Enum.GetValues<ObjectCategory>())
            Assert.Equal(Records(valley, category).Count, LevelObjects.levelObjects[(int)category].sceneObjects.Count);
        Assert.Equal(ReadWrite.DeserializeJSON<GroundLayers>(valley.Path + LevelGround.LayersFile, false, false)!.water, Level.seaLevel);
        Assert.Equal(Hash.SHA1(Enumerable.Range(0, 4).SelectMany(i => Hash.SHA1(File.ReadAllBytes(Path.Combine(valley.Path, Enum.GetName((ObjectCategory)i) + ".dat")))).ToArray()), LevelObjects.combinedObjectHash);

        // The store's concrete walls (the sides this spawn faces, in sun or shade) fill the middle of the picture: grey, neither sky nor black.
        // Most of a patch over the store's middle is wall; its door, lamps and windows take the rest.
        Vector3 low = camera!.WorldToScreenPoint(storeAt + new Vector3(0f, 0.8f, 0f)), high = camera.WorldToScreenPoint(storeAt + new Vector3(0f, 2.8f, 0f));
        int wallPixels = 0, patch = 0;
        for (int y = (int)MathF.Min(low.Y, high.Y); y <= (int)MathF.Max(low.Y, high.Y); y++)
        {
            for (int x = (int)low.X - 30; x <= (int)low.X + 30; x++, patch++)
            {
                Color32 c = shot.GetPixel(x, y);
                if (c.R > 55 && Math.Abs(c.R - c.B) < 30 && c.B < 225) wallPixels++;
            }
        }
        Assert.True(wallPixels * 2 > patch, $"only {wallPixels} of {patch} pixels over the store are its walls");
        // Sky above, blue; ground at the bottom, green or brown, never black.
        Color32 sky = shot.GetPixel(shot.Width / 2, shot.Height - 6);
        Assert.True(sky.B > sky.R && sky.B > 150, $"sky {sky}");
        Color32 near = shot.GetPixel(shot.Width / 5, 12);
        Assert.True(near.G >= near.B && near.R + near.G > 120, $"ground {near}");
    }

    [Fact]
    public void The_editor_draws_the_valley_from_above_into_an_opaque_half_metre_picture()
    {
        LevelInfo valley = InstallValley();
        File.Delete(Path.Combine(valley.Path, "Map.png"));
        var results = new List<bool>();
        bool restored = false;
        using var log = new LogCapture();

        WindowRun.Capture("level-mapify", _ =>
        {
            Level.IsEditor = true;
            GraphicsSettings.waterCached = 2;
            Sun.curvedTime = 0.5f;
            Sun.localTick = 900f;
            GameObject setup = Setup(out Camera _);
            setup.AddComponent<FrameHook>().onReady = () =>
            {
                // The scene's sun lights the picture as the editor's day stands, whether or not its first tick came yet.
                Sun.tool?.TimeTick(0f);
                Ocean.tool?.cycle();
                float before = LevelGround.terrain!.HeightmapPixelError;
                bool fog = RenderSettings.Fog = true;
                Level.mapify();
                restored = LevelGround.terrain.HeightmapPixelError == before && RenderSettings.Fog == fog;
            };
            setup.GetComponent<Level>()!.StartCoroutine(Level.Load(valley, results.Add));
        }, "level-mapify-window.png", frames: 30);

        Assert.Equal([true], results);
        Assert.False(log.Contains("map picture", LogLevel.Error), string.Join("\n", log.Entries));
        byte[] png = File.ReadAllBytes(Path.Combine(valley.Path, "Map.png"));
        File.WriteAllBytes(Path.Combine(WindowRun.ScreenshotFolder, "level-map.png"), png);
        Texture2D picture = Texture2D.Decode(png)!;
        Assert.Equal((256, 256), (picture.Width, picture.Height));
        Assert.All(picture.Pixels, p => Assert.Equal(255, p.A));
        Assert.True(restored);
        // 496 m across 256 pixels, +x to the right and +z up: the barn's grey sheet roof at (-122, 40), water in the river.
        Color32 Pixel(float x, float z) => picture.GetPixel((int)((x + 248f) / 496f * 256f), (int)((z + 248f) / 496f * 256f));
        Color32 roof = Pixel(-122f, 40f);
        Assert.True(Math.Abs(roof.R - roof.B) < 30 && roof.G < roof.R + 20, $"barn roof {roof}");
        Assert.Contains(picture.Pixels, p => p.B > p.G && p.B > p.R + 40);
        Color32 grass = Pixel(-40f, 180f);
        Assert.True(grass.G > grass.R && grass.G > grass.B, $"grass {grass}");
    }

    [Fact]
    public void After_a_material_bake_the_valley_keeps_its_painted_roads_and_fields_with_dirt_under_its_buildings_drawn_from_its_chunks()
    {
        LevelInfo valley = InstallValley();
        SceneObject store = Records(valley, ObjectCategory.objects).Single(o => o.n == "store");
        Vector3 storeAt = store.pos;
        var results = new List<bool>();
        Camera? camera = null;
        int slotUnderStore = -1, roadSlot = -1;
        using var log = new LogCapture();

        Texture2D shot = WindowRun.Capture("level-valley-baked", _ =>
        {
            GraphicsSettings.waterCached = 2;
            Sun.curvedTime = 0.5f;
            GameObject setup = Setup(out camera);
            setup.AddComponent<FrameHook>().onReady = () =>
            {
                Ocean.tool?.cycle();
                LevelGround.bakeMaterials(true);
                slotUnderStore = Ground.material(storeAt);
                roadSlot = Ground.material(new Vector3(56f, 0f, -100f));
                camera!.Transform.Position = storeAt + new Vector3(-70f, 45f, -55f);
                camera.Transform.LookAt(storeAt + new Vector3(-15f, 0f, 0f));
            };
            setup.GetComponent<Level>()!.StartCoroutine(Level.Load(valley, results.Add));
        }, "level-valley-baked.png", frames: 45);

        Assert.Equal([true], results);
        Assert.False(log.Contains("failed", LogLevel.Error), string.Join("\n", log.Entries.Where(e => e.Level >= LogLevel.Error)));
        // Dirt (slot 3, the foundation) under the store, the hand-painted road (slot 6) kept.
        Assert.Equal((3, 6), (slotUnderStore, roadSlot));
        // The village draws from merged chunks: the buildings' own renderers are off.
        Assert.Contains(SceneManager.ActiveScene.GetRootGameObjects(), o => o.Name.StartsWith("World_Chunk_", StringComparison.Ordinal));
        Assert.False(Level.root!.Transform.Find("objects/store/plinth")!.GameObject.GetComponent<MeshRenderer>()!.Enabled);
        // The store's roof and walls show, not the sky or black.
        Vector3 roof = camera!.WorldToScreenPoint(storeAt + new Vector3(0f, 3.5f, 0f));
        Color32 seen = shot.GetPixel((int)roof.X, (int)roof.Y);
        Assert.True(seen.R + seen.G + seen.B > 120 && !(seen.B > seen.R + 40), $"store {seen}");
        // Grass on the east bank at the bottom right, water in the river at the bottom left.
        Color32 ground = shot.GetPixel(shot.Width * 3 / 4, 40);
        Assert.True(ground.G > ground.B && ground.R + ground.G > 120, $"ground {ground}");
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
