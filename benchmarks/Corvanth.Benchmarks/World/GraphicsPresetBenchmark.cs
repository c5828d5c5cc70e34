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
    public void SetupDefault()
    {
        Open(GraphicsPreset.Default);
        PrintRounds();
    }

    private static readonly GraphicsPreset[] Order = [GraphicsPreset.Default, GraphicsPreset.Lowest, GraphicsPreset.Highest];

    /// <summary>
    /// The three presets in turn in this one session, a few frames of each per round, so a change in the
    /// machine's load falls on all three alike (the cases above run one after another, each in its own
    /// process, and a shared machine's load can move by half between them). Each preset's frames are
    /// settled first (the grass of a new foliage level grows in over some frames). Prints the median of the
    /// rounds' ratios to the default.
    /// </summary>
    private void PrintRounds()
    {
        const int rounds = 7, settle = 25, timed = 5;
        var ratios = new Dictionary<GraphicsPreset, List<double>> { [GraphicsPreset.Lowest] = [], [GraphicsPreset.Highest] = [] };
        var times = new double[Order.Length];
        for (int round = 0; round < rounds; round++)
        {
            for (int p = 0; p < Order.Length; p++)
            {
                GraphicsPresets.Apply(Order[p]);
                for (int i = 0; i < settle; i++) session.Frame();
                long began = System.Diagnostics.Stopwatch.GetTimestamp();
                for (int i = 0; i < timed; i++) session.Frame();
                times[p] = System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds / timed;
            }
            ratios[GraphicsPreset.Lowest].Add(times[1] / times[0]);
            ratios[GraphicsPreset.Highest].Add(times[2] / times[0]);
            Console.WriteLine($"// round {round + 1}: default {times[0]:0.0} ms, lowest {times[1]:0.0} ms, highest {times[2]:0.0} ms");
        }
        foreach ((GraphicsPreset preset, List<double> list) in ratios)
        {
            list.Sort();
            Console.WriteLine($"// {preset} in turn with the default: median {list[list.Count / 2]:0.00}x of {list.Count} rounds ({list[0]:0.00} to {list[^1]:0.00})");
        }
        GraphicsPresets.Apply(GraphicsPreset.Default);
        for (int i = 0; i < settle; i++) session.Frame();
    }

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
