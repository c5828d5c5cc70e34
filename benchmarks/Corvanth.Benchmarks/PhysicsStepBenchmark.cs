using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvanth.Engine;

namespace Corvanth.Benchmarks;

/// <summary>
/// One physics step while boxes and balls tumble onto the ground and onto each other (two seconds of
/// steps per invocation, the bodies dropped afresh before each). The baseline steps an empty world.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15, invocationCount: 1)]
public class PhysicsStepBenchmark
{
    private const int Steps = 100;
    private HeadlessHost host = null!;
    private readonly List<Rigidbody> bodies = [];

    [Params(0, 200)]
    public int Bodies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(frameDelta: 0.02f);
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        for (int i = 0; i < Bodies; i++)
        {
            var go = new GameObject("Body" + i);
            if (i % 2 == 0) go.AddComponent<BoxCollider>();
            else go.AddComponent<SphereCollider>().Radius = 0.4f;
            bodies.Add(go.AddComponent<Rigidbody>());
        }
    }

    [IterationSetup]
    public void Drop()
    {
        var random = new Random(1);
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            rb.Transform.Position = new Vector3(i % 10 * 1.2f - 6f, 1f + i / 10 * 1.1f, random.NextSingle() * 0.5f);
            rb.Transform.Rotation = Quaternion.Identity;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        host.Step();
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void Step() => host.Step(Steps);
}
