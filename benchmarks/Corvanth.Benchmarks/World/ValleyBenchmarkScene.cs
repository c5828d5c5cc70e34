using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Tarnvel;
using RL = Raylib_cs;

namespace Corvanth.Benchmarks.World;

/// <summary>
/// The built-in Valley loaded as a game load leaves it, in a 1280 x 720 window, under a sun and one
/// camera, with its own data folder; what the Valley's frame benchmarks share.
/// </summary>
internal sealed class ValleyBenchmarkScene : IDisposable
{
    private readonly string data;

    public RaylibRenderer Renderer { get; }

    public Camera Camera { get; }

    /// <param name="title">The window's title.</param>
    /// <param name="tag">Names the scene and the data folder.</param>
    /// <param name="beforeLoad">Settings that must hold before the level loads.</param>
    /// <param name="dressCamera">Called with the camera's object when the scene is built (effects, clip planes).</param>
    public ValleyBenchmarkScene(string title, string tag, Action beforeLoad, Action<GameObject> dressCamera)
    {
        BenchmarkWindow.Open(1280, 720, title);
        Log.ConsoleEnabled = false;
        Renderer = new RaylibRenderer();

        data = Path.Combine(Path.GetTempPath(), "corvanth-" + tag + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        EnginePaths.PersistentDataPath = data;
        ReadWrite.Reset();
        Level.IsEditor = false;
        Level.terrain = LevelGroundTerrain.Instance;
        MapsLoader.levels.Clear();
        beforeLoad();
        if (!ReadWrite.Decompress(Path.Combine(EnginePaths.ApplicationDataPath, "maps", "Valley.zip"), Path.Combine(data, "maps", "Valley")))
            throw new InvalidOperationException("The built-in Valley does not unpack.");
        MapsLoader.ReloadMaps();
        LevelInfo valley = MapsLoader.GetLevelById(1)!;

        Camera? camera = null;
        var results = new List<bool>();
        SceneManager.Register(tag, _ =>
        {
            var setup = new GameObject("Setup");
            setup.AddComponent<UpdateManager>();
            setup.AddComponent<Level>();
            var sun = new GameObject("sun");
            sun.Transform.SetParent(setup.Transform);
            sun.AddComponent<Light>().Intensity = 1f;
            sun.Transform.EulerAngles = new Vector3(38f, 150f, 0f);
            var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
            eye.Transform.SetParent(setup.Transform);
            camera = eye.AddComponent<Camera>();
            dressCamera(eye);
            RenderSettings.AmbientLight = new Color(0.46f, 0.48f, 0.52f);
            setup.GetComponent<Level>()!.StartCoroutine(Level.Load(valley, results.Add));
        });
        SceneManager.LoadNow(tag);
        for (int i = 0; i < 600 && results.Count == 0; i++) Frame();
        if (results is not [true]) throw new InvalidOperationException("The Valley did not load.");
        Camera = camera!;
    }

    public void Frame() => EngineLoop.RunFrame(1f / 60f, Renderer.DrawFrame);

    public void Dispose()
    {
        Renderer.Dispose();
        RL.Raylib.CloseWindow();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
