using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvanth.Engine;
using Corvanth.Window.Tests;

namespace Corvanth.Benchmarks.World;

/// <summary>
/// Whole frames of the real game on the Valley (<see cref="ValleyGameSession"/>: started through its
/// screens, the player's own camera and effects, the HUD) at three settings, through the setters the
/// graphics dialog uses: a fresh device's (the baseline), every option at its lowest and every option at
/// its highest (<see cref="GraphicsPresets"/>, the same the preset window test pictures). The view stands
/// at the village's edge looking across the grass, where the foliage level matters. Run it under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project benchmarks/Corvanth.Benchmarks -- --filter '*GraphicsPreset*'</c>.
/// </summary>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class GraphicsPresetBenchmark
{
    private ValleyGameSession session = null!;

    private void Open(GraphicsPreset preset)
    {
        session = new ValleyGameSession();
        GraphicsPresets.Apply(preset);
        for (int i = 0; i < 30; i++) session.Frame();
        Console.WriteLine($"// {preset}: {RenderStats.DrawCalls} draw calls per frame");
    }

    [GlobalSetup(Target = nameof(Default))]
    public void SetupDefault() => Open(GraphicsPreset.Default);

    [GlobalSetup(Target = nameof(Lowest))]
    public void SetupLowest() => Open(GraphicsPreset.Lowest);

    [GlobalSetup(Target = nameof(Highest))]
    public void SetupHighest() => Open(GraphicsPreset.Highest);

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    [Benchmark(Baseline = true, Description = "a fresh device's settings")]
    public void Default() => session.Frame();

    [Benchmark(Description = "every option at its lowest")]
    public void Lowest() => session.Frame();

    [Benchmark(Description = "every option at its highest")]
    public void Highest() => session.Frame();
}
