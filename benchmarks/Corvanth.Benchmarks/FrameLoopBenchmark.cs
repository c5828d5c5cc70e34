/*
 * Setup fills a headless host with spinners, then each timed call steps that same host once, so
 * spinner state carries over between calls.
 */
using BenchmarkDotNet.Attributes;
using Corvanth.Engine;

namespace Corvanth.Benchmarks;

/// <summary>One engine frame over 10 000 updating behaviours; the baseline is an empty frame.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private HeadlessHost host = null!;

    [Params(0, 10_000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (int i = 0; i < Behaviours; i++) new GameObject("b" + i).AddComponent<Spinner>();
        host.Step(3);
    }

    [Benchmark]
    public void Frame() => host.Step();

    private sealed class Spinner : Behaviour
    {
        private float angle;

        protected override void Update() => angle += Time.DeltaTime;
        /// <summary>
        /// Shrinking after each addition bounds the angle: at a constant DeltaTime d it settles
        /// near 999 d.
        /// </summary>
        protected override void LateUpdate() => angle *= 0.999f;
    }
}
