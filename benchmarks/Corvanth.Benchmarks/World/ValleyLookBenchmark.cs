using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Benchmarks.World;

/// <summary>
/// What the water, shore and cliff looks cost a whole frame of the built-in Valley in a real 1280 x
/// 720 window at the default water option (run under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project benchmarks/Corvanth.Benchmarks -- --filter '*ValleyLook*'</c>).
/// The baseline draws the sea's low-quality surface as the flat lit sheet it was, no shore, and the cliff from
/// above only; the other as shipped (waves and the sky's reflection, the cliff on its faces). Two
/// views at a player's eye: over the lake towards the village, and at the foot of the hills.
/// </summary>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class ValleyLookBenchmark
{
    private ValleyBenchmarkScene valley = null!;

    [Params("lake", "hills")]
    public string View { get; set; } = "lake";

    private void Open(bool shipped)
    {
        valley = new ValleyBenchmarkScene("valley look benchmark", "look-bench", () => GraphicsSettings.waterCached = 0, eye =>
        {
            Camera camera = eye.GetComponent<Camera>()!;
            camera.FarClipPlane = 2048f;
            camera.NearClipPlane = 0.05f;
            camera.FieldOfView = 90f;
        });
        RenderSettings.Fog = true;
        RenderSettings.FogStartDistance = 60f;
        RenderSettings.FogEndDistance = 500f;
        Ocean.tool?.apply();
        Ocean.tool?.cycle();
        if (!shipped)
        {
            if (Ocean.tool?.lowqRen is { } low) low.SharedMaterial = new Material(Material.LitShader) { Color = new Color(0.165f, 0.373f, 0.478f) };
            foreach (TerrainLayer? layer in LevelGround.terrain!.TerrainData!.TerrainLayers) if (layer is not null) layer.ProjectOnSlopes = false;
            RenderSettings.SeaLevel = RenderSettings.NoSea;
        }
        Corvanth.Engine.Terrain ground = LevelGround.terrain!;
        (Vector3 position, Vector3 target) = View == "lake" ? (new Vector3(24f, 0f, 14f), new Vector3(-20f, 0f, 4f)) : (new Vector3(-185f, 0f, -20f), new Vector3(-250f, 0f, -10f));
        position.Y = ground.SampleHeight(position) + 1.7f;
        target.Y = ground.SampleHeight(target) + 1f;
        valley.Camera.Transform.Position = position;
        valley.Camera.Transform.LookAt(target);
        for (int i = 0; i < 30; i++) valley.Frame();
    }

    [GlobalSetup(Target = nameof(FlatWaterTopCliff))]
    public void SetupBefore() => Open(shipped: false);

    [GlobalSetup(Target = nameof(Shipped))]
    public void SetupShipped() => Open(shipped: true);

    [GlobalCleanup]
    public void Cleanup() => valley.Dispose();

    [Benchmark(Baseline = true)]
    public void FlatWaterTopCliff() => valley.Frame();

    [Benchmark]
    public void Shipped() => valley.Frame();
}
