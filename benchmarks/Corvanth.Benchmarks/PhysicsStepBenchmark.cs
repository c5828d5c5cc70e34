using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvanth.Engine;

namespace Corvanth.Benchmarks;

/// <summary>
/// One physics step (two seconds of steps per invocation): an empty world (the baseline), 200 boxes and
/// balls pushed along lanes of their own over the ground (0 B a step), and 200 dropped afresh before each
/// invocation to tumble onto the ground and onto each other. The tumbling steps allocated 68 B each
/// before the engine's part of the step was made allocation-free; what is left is the physics library's
/// island sets growing to the largest pile they have held, which shrinks as the piles repeat.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15, invocationCount: 1)]
public class PhysicsStepBenchmark
{
    private const int Steps = 100;
    private HeadlessHost host = null!;
    private readonly List<Rigidbody> bodies = [];

    public enum Motion { None, Sliding, Tumbling }

    [Params(Motion.None, Motion.Sliding, Motion.Tumbling)]
    public Motion Scene { get; set; }

    private int Bodies => Scene == Motion.None ? 0 : 200;

    private sealed class Pusher : Behaviour
    {
        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(new Vector3(0f, 0f, 12f));
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(frameDelta: 0.02f);
        Console.WriteLine("// Before: 68 B a step with 200 tumbling bodies.");
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1f, 1000f);
        for (int i = 0; i < Bodies; i++)
        {
            var go = new GameObject("Body" + i);
            if (i % 2 == 0) go.AddComponent<BoxCollider>();
            else go.AddComponent<SphereCollider>().Radius = 0.4f;
            bodies.Add(go.AddComponent<Rigidbody>());
            if (Scene == Motion.Sliding) go.AddComponent<Pusher>();
        }
    }

    [IterationSetup]
    public void Drop()
    {
        var random = new Random(1);
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            rb.Transform.Position = Scene == Motion.Sliding
                ? new Vector3(i * 1.5f - 150f, 0.6f, -400f)
                : new Vector3(i % 10 * 1.2f - 6f, 1f + i / 10 * 1.1f, random.NextSingle() * 0.5f);
            rb.Transform.Rotation = Quaternion.Identity;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        host.Step();
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void Step() => host.Step(Steps);
}
