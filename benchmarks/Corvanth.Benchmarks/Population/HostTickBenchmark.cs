using BenchmarkDotNet.Attributes;

namespace Corvanth.Benchmarks.Population;

/// <summary>
/// One 0.1 s tick of the host on the built-in Valley: the level, the joined players' avatars
/// walking about as their connections report them, and the map's zombies and animals through the
/// creature manager (senses, brains, path searches, the crowd, physics, sends). Every 5 s of ticks
/// each creature is drawn to a new point, so paths are searched again. No peers and no creatures is
/// the baseline: the Valley host alone.
/// </summary>
[MemoryDiagnoser]
public class HostTickBenchmark
{
    private ValleyHostSession session = null!;
    private int frame;

    [Params(0, 64)]
    public int Players { get; set; }

    [Params(0, 500)]
    public int Creatures { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        session = new ValleyHostSession();
        session.Populate(Players, Creatures);
    }

    [Benchmark]
    public void Tick()
    {
        if (++frame % 50 == 0) session.DrawOn();
        session.MovePeers(0.1f);
        session.Host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();
}
