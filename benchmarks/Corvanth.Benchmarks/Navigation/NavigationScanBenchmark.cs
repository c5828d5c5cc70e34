using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvanth.Engine;

namespace Corvanth.Benchmarks.Navigation;

/// <summary>
/// Scanning the 1 km map's graph: the whole square kilometre (1024 x 1024 m, 4.2 million columns) and,
/// as the baseline, a 256 m square of its middle (a sixteenth of it). One scan per iteration. The square
/// kilometre allocated 96 MB before the ground gradients (only needed until the cells are linked) were
/// rented from the shared pool; what is left is the grid itself (heights, links, regions).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3, invocationCount: 1)]
public class NavigationScanBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        KilometreMap.Build();
        host.Step(2);
        Console.WriteLine("// Scanning the square kilometre allocated 96 MB before the ground gradients were rented.");
    }

    [Benchmark(Baseline = true)]
    public int ScanSixteenthOfASquareKilometre()
    {
        NavGraph graph = KilometreMap.Square(256f);
        graph.Scan();
        return graph.CellCount;
    }

    [Benchmark]
    public int ScanSquareKilometre()
    {
        NavGraph graph = KilometreMap.Graph();
        graph.Scan();
        return graph.CellCount;
    }
}
