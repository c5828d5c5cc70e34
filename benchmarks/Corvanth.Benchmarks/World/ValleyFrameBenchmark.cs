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
    private ValleyBenchmarkScene valley = null!;

    private void Open(bool chunked)
    {
        valley = new ValleyBenchmarkScene("valley benchmark", "valley-bench", () => { }, eye =>
        {
            GraphicsSettings.waterCached = 2;
            Sun.curvedTime = 0.5f;
            Camera camera = eye.GetComponent<Camera>()!;
            camera.FarClipPlane = 2000f;
            camera.NearClipPlane = 0.1f;
            camera.FieldOfView = 60f;
        });
        if (!chunked) Unchunk();
        // Over the village, looking across it to the farm: most of the map's buildings and props in view.
        valley.Camera.Transform.Position = new Vector3(120f, 40f, -40f);
        valley.Camera.Transform.LookAt(new Vector3(20f, 0f, 30f));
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
    public void Cleanup() => valley.Dispose();

    private void Frame() => valley.Frame();

    [Benchmark(Baseline = true)]
    public void Unchunked() => Frame();

    [Benchmark]
    public void Chunked() => Frame();
}
