using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Corvanth.Window.Tests;
using RL = Raylib_cs;

namespace Corvanth.Benchmarks.Terrain;

/// <summary>
/// Whole frames of the terrain screenshot's view in a real 1280 x 720 window (run it under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project benchmarks/Corvanth.Benchmarks -- --filter '*TerrainFrame*'</c>).
/// The baseline draws the very chunk meshes the terrains chose for this view as plain lit meshes
/// (one material, no layers, no base map, no details); the others draw the terrains themselves
/// (splat shader, base map, normal map), without and with the grass. A frame ends when the window has
/// its pixels.
/// </summary>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class TerrainFrameBenchmark
{
    private RaylibRenderer renderer = null!;
    private TerrainTestScene.Built scene = null!;

    private void Open(bool plain, bool details = true)
    {
        BenchmarkWindow.Open(1280, 720, "terrain benchmark");
        renderer = new RaylibRenderer();
        SceneManager.Register("terrain-bench", _ => scene = TerrainTestScene.Build());
        SceneManager.LoadNow("terrain-bench");
        for (int i = 0; i < 5; i++) Frame();
        if (plain) ReplaceWithPlainMeshes();
        if (!details) scene.Main.RenderFlags = TerrainRenderFlags.Heightmap;
        for (int i = 0; i < 5; i++) Frame();
    }

    /// <summary>The chunks each terrain draws now, as ordinary mesh renderers; the terrains stop drawing.</summary>
    private void ReplaceWithPlainMeshes()
    {
        var list = new TerrainDrawList();
        var material = new Material { Color = new Color(0.4f, 0.5f, 0.3f) };
        TerrainView view = TerrainView.Of(scene.Camera);
        foreach (Engine.Terrain terrain in new[] { scene.Main, scene.Far })
        {
            terrain.Prepare(view, list);
            Vector3 corner = terrain.Transform.Position;
            foreach (TerrainDrawList.ChunkDraw d in list.Chunks)
            {
                var go = new GameObject(d.Mesh.Name);
                go.Transform.Position = corner;
                go.AddComponent<MeshFilter>().Mesh = d.Mesh;
                go.AddComponent<MeshRenderer>().SharedMaterial = material;
            }
            terrain.Enabled = false;
        }
    }

    [GlobalSetup(Target = nameof(PlainMeshes))]
    public void SetupPlain() => Open(plain: true);

    [GlobalSetup(Target = nameof(SplatOnly))]
    public void SetupSplat() => Open(plain: false, details: false);

    [GlobalSetup(Target = nameof(SplatAndDetails))]
    public void SetupTerrain() => Open(plain: false);

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Dispose();
        RL.Raylib.CloseWindow();
    }

    private void Frame() => EngineLoop.RunFrame(1f / 60f, renderer.DrawFrame);

    [Benchmark(Baseline = true)]
    public void PlainMeshes() => Frame();

    [Benchmark]
    public void SplatOnly() => Frame();

    [Benchmark]
    public void SplatAndDetails() => Frame();
}
