using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvanth.Engine;

namespace Corvanth.Benchmarks.Navigation;

/// <summary>
/// Path queries (search and string pulling) over the 1 km map's graph, results per query: between
/// random walkable points anywhere on the map (the longest, up to 1.4 km apart), and between random
/// points at most 64 m apart (a creature chasing a player), the baseline. Long paths go through the
/// coarse squares first; "PathsAcrossTheMapCellsOnly" searches the cells alone as every query did
/// before (107-134x a short path). Also nearest-point queries, and long queries sliced into steps of
/// 20 000 cells as a caller spreading them over frames would run them. The setup scans the whole map
/// once (and prints how long that took, the graph's size and how much longer the coarse-first paths are).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class NavigationPathBenchmark
{
    private const int Queries = 64;
    private readonly Vector3[] starts = new Vector3[Queries];
    private readonly Vector3[] longEnds = new Vector3[Queries];
    private readonly Vector3[] shortEnds = new Vector3[Queries];
    private readonly NavPath path = new();
    private readonly NavPathQuery query = new();
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        KilometreMap.Build();
        host.Step(2);
        NavGraph graph = KilometreMap.Graph();
        var clock = Stopwatch.StartNew();
        graph.Scan();
        Console.WriteLine($"// Scanned 1024 x 1024 m in {clock.Elapsed.TotalSeconds:0.0} s: {graph.CellCount} cells, {Engine.Navigation.SerializeGraph(graph).Length / 1024} KiB as bytes");
        Engine.Navigation.AddGraph(graph);
        Console.WriteLine("// Before: a path across the map cost 134x a short one (\"PathsAcrossTheMapCellsOnly\" searches as every query did then).");

        var random = new Random(7);
        Vector3 Walkable(Vector3 near, float spread)
        {
            while (true)
            {
                var p = new Vector3(near.X + (random.NextSingle() * 2f - 1f) * spread, 0f, near.Z + (random.NextSingle() * 2f - 1f) * spread);
                p = Vector3.Clamp(p, new Vector3(1f), new Vector3(KilometreMap.Size - 1f));
                Physics.Raycast(p + Vector3.UnitY * 200f, -Vector3.UnitY, out RaycastHit under, 400f);
                if (Engine.Navigation.NearestPoint(under.Point, out NavHit hit, 0.5f)) return hit.Position;
            }
        }
        var middle = new Vector3(KilometreMap.Size * 0.5f, 0f, KilometreMap.Size * 0.5f);
        for (int i = 0; i < Queries; i++)
        {
            starts[i] = Walkable(middle, KilometreMap.Size * 0.5f);
            longEnds[i] = Walkable(middle, KilometreMap.Size * 0.5f);
            shortEnds[i] = Walkable(starts[i], 45f);
        }
        var (coarse, coarseCells) = LongQueries(coarseFirst: true);
        var (cells, cellsCells) = LongQueries(coarseFirst: false);
        Console.WriteLine($"// Long paths: {coarse / Queries:0.0} m on average through the squares, {cells / Queries:0.0} m over the cells alone ({(coarse / cells - 1f) * 100f:+0.00;-0.00}% in length)");
        Console.WriteLine($"// Cells opened per long query: {coarseCells / Queries} through the squares, {cellsCells / Queries} over the cells alone; {NavQueries.CorridorMisses} of {Queries} corridors fell back to the whole grid");
    }

    private (float Length, long Opened) LongQueries(bool coarseFirst)
    {
        NavQueries.CoarseFirst = coarseFirst;
        NavQueries.CorridorMisses = 0;
        float total = 0f;
        long opened = 0;
        for (int i = 0; i < Queries; i++)
        {
            Engine.Navigation.FindPath(starts[i], longEnds[i], path);
            total += path.Length;
            opened += NavQueries.LastOpened;
        }
        NavQueries.CoarseFirst = true;
        return (total, opened);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries)]
    public float ShortPaths()
    {
        float total = 0f;
        for (int i = 0; i < Queries; i++)
        {
            Engine.Navigation.FindPath(starts[i], shortEnds[i], path);
            total += path.Length;
        }
        return total;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public float PathsAcrossTheMap()
    {
        float total = 0f;
        for (int i = 0; i < Queries; i++)
        {
            Engine.Navigation.FindPath(starts[i], longEnds[i], path);
            total += path.Length;
        }
        return total;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public float PathsAcrossTheMapCellsOnly()
    {
        NavQueries.CoarseFirst = false;
        try
        {
            float total = 0f;
            for (int i = 0; i < Queries; i++)
            {
                Engine.Navigation.FindPath(starts[i], longEnds[i], path);
                total += path.Length;
            }
            return total;
        }
        finally
        {
            NavQueries.CoarseFirst = true;
        }
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public float PathsAcrossTheMapSliced()
    {
        float total = 0f;
        for (int i = 0; i < Queries; i++)
        {
            query.Start(starts[i], longEnds[i]);
            while (!query.Continue(20_000)) { }
            total += query.Path.Length;
        }
        return total;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public float NearestPoints()
    {
        float total = 0f;
        for (int i = 0; i < Queries; i++)
        {
            if (Engine.Navigation.NearestPoint(longEnds[i] + new Vector3(0.3f, 1.5f, -0.2f), out NavHit hit)) total += hit.Distance;
        }
        return total;
    }
}
