using BenchmarkDotNet.Attributes;
using Corvanth.Engine;
using Corvanth.Window.Tests;

namespace Corvanth.Benchmarks.Terrain;

/// <summary>
/// The CPU side of drawing the terrain screenshot's view (1024 m main terrain and 2048 m far land),
/// headless: per frame, culling and level choice for every chunk of both terrains, with and without
/// picking the grass patches within the detail distance (all built); and the cost of growing one patch
/// (110 KB allocated before the quads' texture coordinates and indices were shared between patches).
/// The baseline is the ground alone.
/// </summary>
[MemoryDiagnoser]
public class TerrainPrepareBenchmark
{
    private readonly TerrainDrawList list = new();
    private TerrainTestScene.Built scene = null!;
    private TerrainView view;
    private DetailPatch patch = null!;

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost();
        scene = TerrainTestScene.Build();
        view = TerrainView.Of(scene.Camera);
        scene.Main.Prepare(view, list);
        scene.Far.Prepare(view, list);
        patch = new DetailPatch(20, 4);
        Console.WriteLine("// Growing one patch allocated 110 KB before its quads shared their texture coordinates and indices.");
    }

    [Benchmark(Baseline = true)]
    public int GroundOnly()
    {
        scene.Main.RenderFlags = TerrainRenderFlags.Heightmap;
        scene.Main.Prepare(view, list);
        int chunks = list.ChunkCount;
        scene.Far.Prepare(view, list);
        return chunks + list.ChunkCount;
    }

    [Benchmark]
    public int GroundAndDetails()
    {
        scene.Main.RenderFlags = TerrainRenderFlags.All;
        scene.Main.Prepare(view, list);
        int draws = list.ChunkCount + list.DetailCount;
        scene.Far.Prepare(view, list);
        return draws + list.ChunkCount;
    }

    /// <summary>Placing the grass of one 32 m patch (8 x 8 cells) and merging it into a mesh.</summary>
    [Benchmark]
    public long GrowOnePatch()
    {
        TerrainDetails details = scene.Main.Details!;
        details.Build(patch, 1f);
        long placed = details.InstancesPlaced;
        patch.Release();
        return placed;
    }
}
