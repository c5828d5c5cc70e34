using System.Buffers.Binary;
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Window.Tests;

/// <summary>
/// The built-in Valley map loaded from its level folder into the game scene in a real window: its
/// placed objects from their category files, standing on a stand-in ground built from the map's
/// height image, with the sea raised into the river bed; and the editor's overhead picture of it.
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
        Level.terrain = null;
        MapsLoader.levels.Clear();
    }

    public void Dispose()
    {
        Level.IsEditor = false;
        Level.terrain = LevelGroundTerrain.Instance;
        Level.seaLevel = 0f;
        GraphicsSettings.waterCached = 0;
        Sun.curvedTime = 0f;
        Sun.localTick = 0f;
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

    private LevelInfo InstallValley()
    {
        bool unpacked = ReadWrite.Decompress(Path.Combine(EnginePaths.ApplicationDataPath, "maps", "Valley.zip"), Path.Combine(data, "maps", "Valley"));
        Assert.True(unpacked);
        MapsLoader.ReloadMaps();
        return MapsLoader.GetLevelById(1)!;
    }

    /// <summary>The kept objects a level load needs (the level behaviour, the update loop), with a camera and a sun that stay too.</summary>
    private static GameObject Setup(out Camera camera)
    {
        var setup = new GameObject("Setup");
        setup.AddComponent<UpdateManager>();
        setup.AddComponent<Level>();
        var sun = new GameObject("sun");
        sun.Transform.SetParent(setup.Transform);
        Light light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Intensity = 0.9f;
        sun.Transform.EulerAngles = new Vector3(40f, -30f, 0f);
        var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
        eye.Transform.SetParent(setup.Transform);
        camera = eye.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.55f, 0.68f, 0.86f);
        camera.FarClipPlane = 2000f;
        RenderSettings.AmbientLight = new Color(0.42f, 0.44f, 0.48f);
        RenderSettings.Fog = false;
        return setup;
    }

    private static float RiverSurface(Terrain ground)
    {
        float lowest = float.MaxValue;
        for (float x = -60f; x <= 20f; x += 1f) lowest = MathF.Min(lowest, ground.SampleHeight(new Vector3(x, 0f, 10f)));
        return lowest + 1.5f;
    }

    [Fact]
    public void The_valley_loads_its_placed_objects_onto_its_ground_beside_a_river_at_sea_level()
    {
        LevelInfo valley = InstallValley();
        var ground = new HeightImageGround();
        var results = new List<bool>();
        Camera? camera = null;
        using var log = new LogCapture();

        Texture2D shot = WindowRun.Capture("level-valley", _ =>
        {
            Level.terrain = ground;
            GraphicsSettings.waterCached = 2;
            Sun.curvedTime = 0.5f;
            Sun.localTick = 900f;
            GameObject setup = Setup(out camera);
            setup.AddComponent<FrameHook>().onReady = () =>
            {
                Level.seaLevel = RiverSurface(ground.terrain!);
                Ocean.tool?.cycle();
                float h = ground.terrain!.SampleHeight(new Vector3(-30f, 0f, -6f));
                camera!.Transform.Position = new Vector3(-30f, h + 7f, -6f);
                camera.Transform.LookAt(new Vector3(38f, ground.terrain.SampleHeight(new Vector3(38f, 0f, 22f)) + 1f, 22f));
            };
            setup.GetComponent<Level>()!.StartCoroutine(Level.Load(valley, results.Add));
        }, "level-valley.png", frames: 40);

        Assert.Equal([true], results);
        Assert.False(log.Contains("failed", LogLevel.Error), string.Join("\n", log.Entries));
        GameObject root = Level.root!;
        Assert.Equal(9, root.Transform.Find("objects")!.ChildCount);
        Assert.Equal(2, root.Transform.Find("nodes")!.ChildCount);
        Assert.Equal(5, root.Transform.Find("environment")!.ChildCount - 1);
        Assert.Equal(["farm", "civilian"], Enumerable.Range(0, 2).Select(i => root.Transform.Find("items/spawns")!.GetChild(i).GameObject.Name));
        Assert.Equal(Hash.SHA1(Enumerable.Range(0, 4).SelectMany(i => Hash.SHA1(File.ReadAllBytes(Path.Combine(valley.Path, Enum.GetName((ObjectCategory)i) + ".dat")))).ToArray()), LevelObjects.combinedObjectHash);
        Assert.Equal("Green Valley", root.Transform.Find("objects/sign")!.GameObject.GetComponent<WorldText>()!.Text);

        // The shed's walls fill the middle of the picture; water lies in the river bed.
        Vector3 walls = camera!.WorldToScreenPoint(root.Transform.Find("objects/shed/walls")!.Position);
        Color32 shed = shot.GetPixel((int)walls.X, (int)walls.Y);
        Assert.True(shed.R > 120 && shed.R > shed.B + 25, $"shed {shed}");
        Color32 river = shot.GetPixel(80, 60);
        Assert.True(river.B > river.R + 30 && river.G > river.R, $"river {river}");
    }

    [Fact]
    public void The_editor_draws_the_valley_from_above_into_an_opaque_half_metre_picture()
    {
        LevelInfo valley = InstallValley();
        File.Delete(Path.Combine(valley.Path, "Map.png"));
        var ground = new HeightImageGround();
        var results = new List<bool>();
        bool restored = false;
        using var log = new LogCapture();

        WindowRun.Capture("level-mapify", _ =>
        {
            Level.IsEditor = true;
            Level.terrain = ground;
            GraphicsSettings.waterCached = 2;
            Sun.curvedTime = 0.5f;
            Sun.localTick = 900f;
            GameObject setup = Setup(out Camera _);
            setup.AddComponent<FrameHook>().onReady = () =>
            {
                Level.seaLevel = RiverSurface(ground.terrain!);
                Ocean.tool?.cycle();
                float before = ground.terrain!.HeightmapPixelError;
                bool fog = RenderSettings.Fog = true;
                Level.mapify();
                restored = ground.terrain.HeightmapPixelError == before && RenderSettings.Fog == fog;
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
        // 496 m across 256 pixels, +x to the right and +z up: the shed's dark red roof at (40, 25).
        Color32 roof = picture.GetPixel((int)((40f + 248f) / 496f * 256f), (int)((25f + 248f) / 496f * 256f));
        Assert.True(roof.R > roof.G + 20 && roof.R > roof.B + 20, $"roof {roof}");
        Assert.Contains(picture.Pixels, p => p.B > p.G && p.B > p.R + 40);
        Color32 grass = picture.GetPixel(40, 200);
        Assert.True(grass.G > grass.R && grass.G > grass.B, $"grass {grass}");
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
