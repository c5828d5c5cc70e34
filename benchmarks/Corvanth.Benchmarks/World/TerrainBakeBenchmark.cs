/*
 * Times the ground bakes on a synthetic map assembled in code. Setup points the engine at a
 * temporary data folder, loads LevelGround from it, then fills in heights, weights, rules, boxes
 * and resources, in that order because the later steps write into what the load created. The
 * benchmarks only call bakes on that static LevelGround state, and nothing resets it between
 * invocations. Cleanup deletes the folder.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Benchmarks.World;

/// <summary>
/// The ground bakes of one square kilometre (a 1024 m map: 256 x 256 weight and detail cells, the far
/// land twice as wide), headless, on rolling hills with hand-painted patches, a slope rule, a foundation
/// slot, 40 placed boxes and two resource rules. The baseline reads and writes the weights back only.
/// </summary>
[MemoryDiagnoser]
public class TerrainBakeBenchmark
{
    private string data = "";

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost();
        Log.ConsoleEnabled = false;
        // The random part of the name keeps runs from sharing a folder, so Cleanup can delete the
        // whole tree.
        data = Path.Combine(Path.GetTempPath(), "corvanth-bake-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(data, "map", "Terrain"));
        EnginePaths.PersistentDataPath = data;
        ReadWrite.Reset();
        var root = new GameObject("game");
        foreach (string child in new[] { "environment", "resources" }) new GameObject(child).Transform.SetParent(root.Transform, false);
        Level.root = root;
        LevelGround.FetchBuiltIns();
        LevelGround.load(Path.Combine(data, "map"), 1024);
        TerrainData main = LevelGround.data!;
        Ground.terrain = LevelGround.terrain;
        Ocean.level = 5f;

        int n = main.HeightmapResolution;
        var heights = new float[n, n];
        // Hills range from 10 to 50, above the ocean level of 5; dividing by HeightScale turns
        // them into the fractions SetHeights is given. Rows are z and columns x.
        for (int z = 0; z < n; z++) for (int x = 0; x < n; x++) heights[z, x] = (30f + 20f * MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.11f)) / LevelGround.HeightScale;
        main.SetHeights(0, 0, heights);
        int side = main.AlphamapWidth;
        var weights = new float[side, side, 8];
        // Each cell gives its full weight to one layer, in blocks of 16 x 16 cells. Layer 6 takes
        // the blocks whose row and column numbers add up to a multiple of 5, such as (0, 0) or (1,
        // 4); layer 0 takes the rest.
        for (int r = 0; r < side; r++) for (int c = 0; c < side; c++) weights[r, c, (r / 16 + c / 16) % 5 == 0 ? 6 : 0] = 1f;
        main.SetAlphamaps(0, 0, weights);
        LevelGround.alphamap = weights;
        LevelGround.materials[6].isGenerated = false;
        LevelGround.materials[4].steepness = 0.2f;
        LevelGround.materials[3].isFoundation = true;
        for (int i = 0; i < 40; i++)
        {
            var box = new GameObject("building " + i) { Tag = "World", Layer = Layers.NameToLayer("World") };
            box.Transform.SetParent(root.Transform, false);
            // Boxes step 20 along x from -400 to 380 while z cycles through seven rows from -200
            // to 160; box 8, for example, stands at x -240, z -140.
            box.Transform.Position = new Vector3(-400f + i * 20f, 60f, (i % 7) * 60f - 200f);
            box.AddComponent<BoxCollider>().Size = new Vector3(12f, 4f, 12f);
        }
        GameObject tree = GameObject.CreateTemplate("tree"), rock = GameObject.CreateTemplate("rock");
        LevelGround.groundLayers.resources.groundResources =
        [
            new GroundResource(tree, "bench/tree") { layers = "0", density = 0.1f, chance = 0.5f },
            new GroundResource(rock, "bench/rock") { layers = "0, 6", density = 0.2f, chance = 0.3f },
        ];
        LevelGround.details[0].layers = "0";
        LevelGround.details[0].density = 0.01f;
        LevelGround.details[0].chance = 0.5f;
        EngineLoop.RunFrame(1f / 60f, null);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // A folder that cannot be removed because of an I/O error is left behind, so that it does
        // not fail a finished run.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void WeightsOnly() => LevelGround.bakeMaterialsOnly(false);

    [Benchmark]
    public void MaterialsFull() => LevelGround.bakeMaterials(true);

    [Benchmark]
    public void MaterialsOnlyQuality() => LevelGround.bakeMaterialsOnly(true);

    [Benchmark]
    public void DetailsByID() => LevelGround.bakeDetailsByID();

    [Benchmark]
    public void Resources() => LevelGround.BakeResources();
}
