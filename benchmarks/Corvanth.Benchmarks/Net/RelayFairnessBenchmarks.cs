using System.Diagnostics;
using System.Net;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Corvanth.Engine;
using Corvanth.Relay;

namespace Corvanth.Benchmarks.Net;

/// <summary>
/// How long an honest peer's move takes to reach the host while 8 other joined peers each send 60 KB
/// packets to everybody as fast as their links take them (and join again at once whenever the relay
/// closes them). One measurement is one move, from the honest peer's send until the host has it; the
/// quiet case, with the same host and honest peer and no flooders, is the baseline. What matters is
/// the tail: the table shows the median and the 95th and 99th percentiles in milliseconds. The relay
/// runs on its own thread, the flooders on another, the host and the honest peer on the benchmark
/// thread, all on loopback.
/// </summary>
[Config(typeof(TailConfig))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 20, iterationCount: 300, invocationCount: 1)]
public class RelayFairnessBenchmarks
{
    public const int FlooderCount = 8;
    public const int FloodPacketBytes = 60_000;

    private RelayServer relay = null!;
    private RelayRegistration registration = null!;
    private readonly List<RelayBenchPeer> peers = [];
    private RelayBenchPeer host = null!;
    private RelayBenchPeer honest = null!;
    private readonly List<Thread> flooders = [];
    private volatile bool stopping;
    private long floodBytes;
    private int floodCloses;
    private readonly Stopwatch floodClock = new();
    private int moves;

    private sealed class TailConfig : ManualConfig
    {
        public TailConfig()
        {
            AddColumn(StatisticColumn.P50, StatisticColumn.P95, new PercentileColumn(99));
        }
    }

    [GlobalSetup(Target = nameof(QuietMoveToHost))]
    public void SetupQuiet() => Setup(flood: false);

    [GlobalSetup(Target = nameof(FloodedMoveToHost))]
    public void SetupFlooded() => Setup(flood: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        stopping = true;
        foreach (var thread in flooders) thread.Join();
        if (flooders.Count > 0)
        {
            double seconds = floodClock.Elapsed.TotalSeconds;
            Console.WriteLine($"// Flooders: {floodBytes / seconds / 1e6:F1} MB/s offered by {FlooderCount} for {seconds:F0} s, closed by the relay {floodCloses} times; " +
                              $"host {(host.Client.Connected ? "still" : "no longer")} connected, honest peer {(honest.Client.Connected ? "still" : "no longer")} connected.");
        }
        foreach (var peer in peers) peer.Client.Dispose();
        peers.Clear();
        flooders.Clear();
        relay.Dispose();
        Log.ConsoleEnabled = true;
    }

    [Benchmark(Baseline = true)]
    public void QuietMoveToHost() => MoveToHost();

    [Benchmark]
    public void FloodedMoveToHost() => MoveToHost();

    private void Setup(bool flood)
    {
        Log.ConsoleEnabled = false;
        stopping = false;
        moves = 0;
        relay = new RelayServer(new RelayOptions { BindAddress = IPAddress.Loopback });
        relay.Start();
        registration = relay.RegisterSession("""{"name":"bench","mapId":1,"version":"1.0.7","password":""}""");
        host = new RelayBenchPeer();
        honest = new RelayBenchPeer();
        peers.Add(host);
        peers.Add(honest);
        host.Join(registration.Port, registration.HostKey, peers);
        honest.Join(registration.Port, null, peers);
        if (flood)
        {
            floodClock.Restart();
            for (int i = 0; i < FlooderCount; i++)
            {
                var thread = new Thread(Flood) { IsBackground = true, Name = "Flooder " + i };
                flooders.Add(thread);
                thread.Start();
            }
            // Let the flood reach full strength before the first move.
            var warming = Stopwatch.StartNew();
            while (warming.ElapsedMilliseconds < 1000)
            {
                host.Client.Tick();
                honest.Client.Tick();
            }
        }
    }

    private void MoveToHost()
    {
        moves++;
        honest.SendMove(moves, RelayBenchPeer.TargetMaster);
        var clock = Stopwatch.StartNew();
        while (host.Moves < moves)
        {
            host.Client.Tick();
            honest.Client.Tick();
            if (!host.Client.Connected || !honest.Client.Connected) throw new InvalidOperationException($"An honest peer was dropped at move {moves}.");
            if (clock.Elapsed > RelayBenchPeer.GiveUp) throw new TimeoutException($"Move {moves} did not reach the host within {RelayBenchPeer.GiveUp.TotalSeconds} s.");
        }
    }

    private void Flood()
    {
        // Each flooder sends to everybody, so the host and the honest peer are flooded alike.
        var batch = RelayBenchPeer.BulkBatch(RelayBenchPeer.TargetOthers, FloodPacketBytes);
        RelayBenchPeer.Flood(registration.Port, batch, () => stopping, sent => Interlocked.Add(ref floodBytes, sent), () => Interlocked.Increment(ref floodCloses));
    }
}
