using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvanth.Engine;
using Corvanth.Engine.Backends.Raylib;
using Tarnvel;
using RL = Raylib_cs;

namespace Corvanth.Benchmarks.World;

/// <summary>
/// Whole frames of the built-in Valley in a real 1280 x 720 window through a camera with the player's
/// effects (occlusion, fog, sun shafts, bloom, grading), at the lowest graphics settings (the baseline)
/// and at the highest (run under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project benchmarks/Corvanth.Benchmarks -- --filter '*GraphicsPreset*'</c>).
/// The view stands at the village's edge looking across the grass, where the foliage level matters.
/// </summary>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class GraphicsPresetBenchmark
{
    private ValleyBenchmarkScene valley = null!;

    private void Open(bool highest)
    {
        valley = new ValleyBenchmarkScene("graphics preset benchmark", "preset-bench", () =>
        {
            DataSceneTransfer.defaultResolution = (1280, 720);
            // The window stays as it is: the resolution option names its own size, windowed.
            GraphicsSettings.fullscreenCached = false;
        }, eye =>
        {
            Camera camera = eye.GetComponent<Camera>()!;
            camera.FarClipPlane = 2048f;
            camera.NearClipPlane = 0.05f;
            camera.FieldOfView = 75f;
            eye.AddComponent<AmbientOcclusionEffect>().Enabled = false;
            eye.AddComponent<FogEffect>().Enabled = false;
            eye.AddComponent<SunShaftsEffect>().Enabled = false;
            eye.AddComponent<BloomEffect>().Enabled = false;
            eye.AddComponent<ColorGradingEffect>();
        });
        Camera camera = valley.Camera;

        Corvanth.Engine.Terrain ground = LevelGround.terrain!;
        var position = new Vector3(96f, 0f, -14f);
        var target = new Vector3(66f, 0f, 14f);
        position.Y = ground.SampleHeight(position) + 1.7f;
        target.Y = ground.SampleHeight(target) + 0.6f;
        camera.Transform.Position = position;
        camera.Transform.LookAt(target);

        bool on = highest;
        int level = highest ? 2 : 0;
        GraphicsSettings.distance = highest ? 1f : 0f;
        GraphicsSettings.shadows = level;
        GraphicsSettings.ssao = on;
        GraphicsSettings.bloom = on;
        GraphicsSettings.aces = on;
        GraphicsSettings.streaks = on;
        GraphicsSettings.fog = on;
        GraphicsSettings.foliage = level;
        GraphicsSettings.water = level;
        // Without the game's sun the fog pass follows the option here.
        camera.GetComponent<FogEffect>()!.Enabled = on;
        for (int i = 0; i < 30; i++) Frame();
        Console.WriteLine($"// {(highest ? "highest" : "lowest")}: {RenderStats.DrawCalls} draw calls per frame");
    }

    [GlobalSetup(Target = nameof(Lowest))]
    public void SetupLowest() => Open(highest: false);

    [GlobalSetup(Target = nameof(Highest))]
    public void SetupHighest() => Open(highest: true);

    [GlobalCleanup]
    public void Cleanup() => valley.Dispose();

    private void Frame() => valley.Frame();

    [Benchmark(Baseline = true)]
    public void Lowest() => Frame();

    [Benchmark]
    public void Highest() => Frame();
}
