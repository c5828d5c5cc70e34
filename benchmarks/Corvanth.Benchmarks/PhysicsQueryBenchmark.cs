/*
 * Builds one fixed scene in Setup, then times ray casts and sphere overlaps against it. Setup also
 * precomputes the origins and directions, so the benchmarks spend their time on queries rather
 * than on random numbers, and all of them share the same origins. Each benchmark returns its hit
 * count, which keeps the queries from being optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvanth.Engine;

namespace Corvanth.Benchmarks;

/// <summary>
/// Queries over a 1025 x 1025 heightfield (1 km square of hills) with 5 000 static boxes on it: aim rays
/// 100 m along the ground and sphere overlaps of 3 m, 1 000 of each per invocation (results are per query).
/// The baseline casts the same rays against the ground alone.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 12)]
public class PhysicsQueryBenchmark
{
    private const int Queries = 1000;
    /// <summary>
    /// The terrain's layer, also used as the bit 1 &lt;&lt; 25 in the baseline's mask; the boxes
    /// sit on layer 11, which that mask leaves out.
    /// </summary>
    private const int Ground = 25;
    private readonly Vector3[] origins = new Vector3[Queries];
    private readonly Vector3[] directions = new Vector3[Queries];
    /// <summary>
    /// Reused by each overlap query, so the benchmark allocates no result array; it has room for 32
    /// colliders.
    /// </summary>
    private readonly Collider[] found = new Collider[32];
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        const int samples = 1025;
        const float size = 1024f, height = 64f;
        var heights = new float[samples * samples];
        for (int z = 0; z < samples; z++)
        {
            // Heights are stored row by row along z, as fractions of the terrain's height. The
            // waves span 20 ± 11 m, so 9 to 31 m becomes about 0.14 to 0.48.
            for (int x = 0; x < samples; x++)
                heights[z * samples + x] = (20f + 8f * MathF.Sin(x * 0.031f) * MathF.Cos(z * 0.027f) + 3f * MathF.Sin(x * 0.13f + z * 0.11f)) / height;
        }
        var terrain = new GameObject("Terrain") { Layer = Ground }.AddComponent<HeightfieldCollider>();
        terrain.SetHeights(heights, samples, samples, new Vector3(size, height, size));

        // The fixed seed gives the same boxes and rays in each run. Adding or reordering a draw
        // changes everything drawn after it.
        var random = new Random(42);
        for (int i = 0; i < 5000; i++)
        {
            var p = new Vector3(random.NextSingle() * size, 0f, random.NextSingle() * size);
            // Asks the terrain collider itself, so boxes placed earlier cannot be hit. The ray
            // runs from 200 m down to -200 m, well past the hills.
            terrain.Raycast(new Ray(p + Vector3.UnitY * 200f, -Vector3.UnitY), out RaycastHit under, 400f);
            var go = new GameObject("Box" + i) { Layer = 11 };
            // The box is 2 m high, so lifting its centre by 1 m rests its underside on the ground
            // point found.
            go.Transform.Position = under.Point + Vector3.UnitY;
            go.Transform.Rotation = Quaternions.Euler(0f, random.NextSingle() * 360f, 0f);
            go.AddComponent<BoxCollider>().Size = new Vector3(1f + random.NextSingle() * 3f, 2f, 1f + random.NextSingle() * 3f);
        }
        for (int i = 0; i < Queries; i++)
        {
            // Keeps origins at least 50 m from the terrain's edges.
            var p = new Vector3(50f + random.NextSingle() * (size - 100f), 0f, 50f + random.NextSingle() * (size - 100f));
            terrain.Raycast(new Ray(p + Vector3.UnitY * 200f, -Vector3.UnitY), out RaycastHit under, 400f);
            origins[i] = under.Point + Vector3.UnitY * 1.7f;
            float yaw = random.NextSingle() * MathF.Tau;
            // Before normalising, the horizontal part has length 1 and the drop is 0.05 to 0.15,
            // so a 100 m ray descends roughly 5 to 15 m.
            directions[i] = Vector3.Normalize(new Vector3(MathF.Cos(yaw), -0.05f - random.NextSingle() * 0.1f, MathF.Sin(yaw)));
        }
        host.Step(2);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries)]
    public int RaycastGroundOnly()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
        {
            if (Physics.Raycast(origins[i], directions[i], out _, 100f, 1 << Ground)) hits++;
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int Raycast()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
        {
            // Same rays and length as the baseline but without its layer mask, so the ratio shows
            // what the boxes add.
            if (Physics.Raycast(origins[i], directions[i], out _, 100f)) hits++;
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int OverlapSphere()
    {
        int total = 0;
        for (int i = 0; i < Queries; i++) total += Physics.OverlapSphereNonAlloc(origins[i], 3f, found);
        return total;
    }
}
