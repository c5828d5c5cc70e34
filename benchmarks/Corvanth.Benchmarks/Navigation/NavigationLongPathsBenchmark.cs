using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvanth.Engine;

namespace Corvanth.Benchmarks.Navigation;

/// <summary>
/// Building the coarse squares long paths go through, which a map's graph does while it loads: for the
/// 1 km map's graph (4.2 million columns), against a plain walk over the same cells' links as the
/// baseline. The squares' links were once gathered in a set of 64-bit keys with their default hash,
/// which folds both halves into one another: neighbouring squares' keys met in a few buckets and the
/// build took 16.7 s (3 700x the walk); with the keys' bits spread, 0.33 s (76x). One build per iteration.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class NavigationLongPathsBenchmark
{
    private HeadlessHost host = null!;
    private NavGraph graph = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        KilometreMap.Build();
        host.Step(2);
        graph = KilometreMap.Graph();
        graph.Scan();
    }

    [IterationSetup]
    public void Forget() => graph.Grid!.Clusters = null;

    [Benchmark(Baseline = true)]
    public long WalkTheLinks()
    {
        NavGrid grid = graph.Grid!;
        long links = 0;
        for (int node = 0; node < grid.NodeCount; node++) links += System.Numerics.BitOperations.PopCount(grid.Links(node));
        return links;
    }

    [Benchmark]
    public bool BuildTheSquares()
    {
        graph.PrepareLongPaths();
        return graph.LongPathsReady;
    }
}
