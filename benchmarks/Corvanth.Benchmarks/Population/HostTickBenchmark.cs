using BenchmarkDotNet.Attributes;

namespace Corvanth.Benchmarks.Population;

/// <summary>
/// One 0.1 s tick of the host on the built-in Valley: the level, the joined players' avatars
/// walking about as their connections report them, and the map's zombies and animals through the
/// creature manager (senses, brains, path searches, the crowd, physics, sends). Every player fires a
/// shot once every 5 s, each on its own tick, drawing the creatures within 64 m, which then hear, see
/// and chase the players. No peers and no creatures is the baseline: the Valley host alone.
/// </summary>
[MemoryDiagnoser]
public class HostTickBenchmark
{
    private ValleyHostSession session = null!;
    private int frame;

    /// <summary>Ticks between a peer's shots (5 s).</summary>
    private const int ShotPeriod = 50;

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
        session.Shoot(frame++, ShotPeriod);
        session.MovePeers(0.1f);
        session.Host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();
}
