using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Tarnvel;
using RL = Raylib_cs;

namespace Corvanth.Benchmarks.World;

/// <summary>
/// Whole frames of the built-in Valley in a real 1280 x 720 window, seen from above the village as a
/// game load leaves it (run under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project benchmarks/Corvanth.Benchmarks -- --filter '*ValleyFrame*'</c>).
/// The baseline draws every placed mesh on its own, as before the chunking (the chunks are taken
/// apart again after the load); the other draws the merged chunks. Each prints its draw calls per frame.
/// </summary>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class ValleyFrameBenchmark
{
    private RaylibRenderer renderer = null!;
    private string data = "";

    private void Open(bool chunked)
    {
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.Msaa4xHint);
        RL.Raylib.InitWindow(1280, 720, "valley benchmark");
        if (!RL.Raylib.IsWindowReady()) throw new InvalidOperationException("This benchmark needs a display: run it under xvfb-run.");
        RL.Raylib.SetTargetFPS(0);
        EngineLoop.Reset();
        Log.ConsoleEnabled = false;
        Screen.SetSize(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        renderer = new RaylibRenderer();

        data = Path.Combine(Path.GetTempPath(), "corvanth-valley-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        EnginePaths.PersistentDataPath = data;
        ReadWrite.Reset();
        Level.IsEditor = false;
        Level.terrain = LevelGroundTerrain.Instance;
        MapsLoader.levels.Clear();
        if (!ReadWrite.Decompress(Path.Combine(EnginePaths.ApplicationDataPath, "maps", "Valley.zip"), Path.Combine(data, "maps", "Valley")))
            throw new InvalidOperationException("The built-in Valley does not unpack.");
        MapsLoader.ReloadMaps();
        LevelInfo valley = MapsLoader.GetLevelById(1)!;

        Camera? camera = null;
        var results = new List<bool>();
        SceneManager.Register("valley-bench", _ =>
        {
            GraphicsSettings.waterCached = 2;
            Sun.curvedTime = 0.5f;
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
            camera.FarClipPlane = 2000f;
            camera.NearClipPlane = 0.1f;
            camera.FieldOfView = 60f;
            RenderSettings.AmbientLight = new Color(0.46f, 0.48f, 0.52f);
            setup.GetComponent<Level>()!.StartCoroutine(Level.Load(valley, results.Add));
        });
        SceneManager.LoadNow("valley-bench");
        for (int i = 0; i < 600 && results.Count == 0; i++) Frame();
        if (results is not [true]) throw new InvalidOperationException("The Valley did not load.");
        if (!chunked) Unchunk();
        // Over the village, looking across it to the farm: most of the map's buildings and props in view.
        camera!.Transform.Position = new Vector3(120f, 40f, -40f);
        camera.Transform.LookAt(new Vector3(20f, 0f, 30f));
        for (int i = 0; i < 30; i++) Frame();
        Console.WriteLine($"// {(chunked ? "chunked" : "unchunked")}: {RenderStats.DrawCalls} draw calls per frame, {RenderRegistry.Renderers.Count} live renderers");
    }

    /// <summary>Every chunk taken apart: its sources draw again on their own.</summary>
    private static void Unchunk()
    {
        foreach (StaticMeshCombiner combiner in GameObject.FindObjectsOfType<StaticMeshCombiner>())
        {
            foreach (MeshFilter source in combiner.Merged) source.GameObject.GetComponent<MeshRenderer>()!.Enabled = true;
            EngineObject.DestroyImmediate(combiner.GameObject);
        }
    }

    [GlobalSetup(Target = nameof(Unchunked))]
    public void SetupUnchunked() => Open(chunked: false);

    [GlobalSetup(Target = nameof(Chunked))]
    public void SetupChunked() => Open(chunked: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Dispose();
        RL.Raylib.CloseWindow();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    private void Frame() => EngineLoop.RunFrame(1f / 60f, renderer.DrawFrame);

    [Benchmark(Baseline = true)]
    public void Unchunked() => Frame();

    [Benchmark]
    public void Chunked() => Frame();
}
