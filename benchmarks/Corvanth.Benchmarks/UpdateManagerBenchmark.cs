/*
 * Times a host step while an UpdateManager and a chosen number of trivial counting behaviours
 * exist, so the gap between the two parameter values is the price of updating the behaviours.
 */
using BenchmarkDotNet.Attributes;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Benchmarks;

/// <summary>One frame of the game's update loop over registered behaviours; 0 behaviours is the baseline.</summary>
[MemoryDiagnoser]
public class UpdateManagerBenchmark
{
    private HeadlessHost host = null!;

    [Params(0, 10_000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        new GameObject("Manager").AddComponent<UpdateManager>();
        // At 0 this adds nothing, leaving the manager and the host's own frame as the measured
        // cost.
        for (int i = 0; i < Behaviours; i++) new GameObject("b").AddComponent<Counter>();
        host.Step(3);
    }

    [Benchmark]
    public void Pass() => host.Step();

    private sealed class Counter : UpdateBehaviour
    {
        private int frames;

        public override void DoUpdate() => frames++;
    }
}
