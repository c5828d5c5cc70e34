using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvanth.Engine;
using Corvanth.Engine.Net.Kcp;
using Corvanth.Relay;

namespace Corvanth.Benchmarks.Net;

/// <summary>
/// How many honest peers one relay session holds while one peer floods at line rate. A round is one
/// move from every honest peer to all the others (as the game sends its updates) and lasts until
/// each has arrived everywhere; the quiet round is the baseline, the flooded round runs the same with
/// a joined peer sending 50 KB batches to everybody as fast as its link takes them, and joining again
/// at once whenever the relay closes it. A session holds a peer count when every flooded round
/// finishes with no honest peer dropped (a dropped peer fails the run); the ratio says how much
/// slower the rounds get. Everything runs on loopback: the relay on its own thread, the flooder on
/// another, the honest peers on the benchmark thread.
/// </summary>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class RelayFloodBenchmarks
{
    private static readonly TimeSpan GiveUp = TimeSpan.FromSeconds(10);

    private RelayServer relay = null!;
    private RelayRegistration registration = null!;
    private readonly List<RelayBenchPeer> honest = [];
    private Thread? flooder;
    private volatile bool stopping;
    private long floodBytes;
    private int floodCloses;
    private readonly Stopwatch floodClock = new();
    private int round;

    [Params(2, 8, 16, 32, 64)]
    public int HonestPeers { get; set; }

    [GlobalSetup(Target = nameof(QuietRound))]
    public void SetupQuiet() => Setup(flood: false);

    [GlobalSetup(Target = nameof(FloodedRound))]
    public void SetupFlooded() => Setup(flood: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        stopping = true;
        flooder?.Join();
        if (flooder is not null)
        {
            double seconds = floodClock.Elapsed.TotalSeconds;
            Console.WriteLine($"// Flooder: {floodBytes / seconds / 1e6:F1} MB/s offered for {seconds:F0} s, closed by the relay {floodCloses} times; " +
                              $"{honest.Count(p => p.Client.Connected)} of {honest.Count} honest peers still connected.");
        }
        foreach (var peer in honest) peer.Client.Dispose();
        honest.Clear();
        relay.Dispose();
        Log.ConsoleEnabled = true;
    }

    [Benchmark(Baseline = true)]
    public void QuietRound() => Round();

    [Benchmark]
    public void FloodedRound() => Round();

    private void Setup(bool flood)
    {
        Log.ConsoleEnabled = false;
        stopping = false;
        round = 0;
        relay = new RelayServer(new RelayOptions { BindAddress = IPAddress.Loopback });
        relay.Start();
        registration = relay.RegisterSession("""{"name":"bench","mapId":1,"version":"1.0.7","password":""}""");
        for (int i = 0; i < HonestPeers; i++)
        {
            var peer = new RelayBenchPeer();
            honest.Add(peer);
            peer.Join(registration.Port, i == 0 ? registration.HostKey : null, honest);
        }
        if (flood)
        {
            flooder = new Thread(Flood) { IsBackground = true, Name = "Flooder" };
            floodClock.Restart();
            flooder.Start();
            // Let the flood reach full strength before the first round.
            Thread.Sleep(500);
        }
    }

    private void Round()
    {
        round++;
        foreach (var peer in honest) peer.SendMove(round);
        long expected = (long)round * (HonestPeers - 1);
        var clock = Stopwatch.StartNew();
        while (true)
        {
            bool done = true;
            foreach (var peer in honest)
            {
                peer.Client.Tick();
                if (!peer.Client.Connected) throw new InvalidOperationException($"An honest peer was dropped in round {round}.");
                if (peer.Moves < expected) done = false;
            }
            if (done) return;
            if (clock.Elapsed > GiveUp) throw new TimeoutException($"Round {round} did not finish within {GiveUp.TotalSeconds} s.");
        }
    }

    private void Flood()
    {
        // 50 packets of 1000 bytes to everybody in each message.
        var batch = new byte[50 * (4 + 1 + 1 + 2 + 1 + 5 + 1000)];
        for (int i = 0, offset = 0; i < 50; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(batch.AsSpan(offset), 1010);
            batch[offset + 4] = 1;
            batch[offset + 5] = 9;
            batch[offset + 8] = 1;
            batch[offset + 9] = 18;
            BinaryPrimitives.WriteInt32LittleEndian(batch.AsSpan(offset + 10), 1000);
            offset += 4 + 1010;
        }
        while (!stopping)
        {
            var peer = new RelayBenchPeer();
            try
            {
                if (!peer.TryJoin(registration.Port, null, [peer], () => stopping)) continue;
                while (!stopping && peer.Client.Connected)
                {
                    while (peer.Client.Connected && peer.Client.QueuedSegments < 1000)
                    {
                        peer.Client.Send(batch);
                        Interlocked.Add(ref floodBytes, batch.Length);
                    }
                    peer.Client.Tick();
                }
                if (!stopping) Interlocked.Increment(ref floodCloses);
            }
            finally
            {
                peer.Client.Dispose();
            }
        }
    }
}
