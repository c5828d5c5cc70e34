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
    private const byte MoveView = 7;
    private static readonly TimeSpan GiveUp = TimeSpan.FromSeconds(10);

    private RelayServer relay = null!;
    private RelayRegistration registration = null!;
    private readonly List<BenchPeer> honest = [];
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
            var peer = new BenchPeer();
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
            var peer = new BenchPeer();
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

    /// <summary>A peer as the game is one to the relay: it joins, sends moves and counts those that reach it.</summary>
    private sealed class BenchPeer
    {
        private readonly byte[] move = new byte[4 + 1 + 1 + 2 + 1 + 5];
        private int id;
        private bool ready;

        public BenchPeer()
        {
            Client = new KcpClient(() => { }, OnData, () => { }, (_, _) => { }, new KcpSettings());
        }

        public KcpClient Client { get; }
        public long Moves { get; private set; }

        public void Join(int port, string? hostKey, List<BenchPeer> all)
        {
            if (!TryJoin(port, hostKey, all, () => false)) throw new InvalidOperationException("An honest peer could not join the session.");
        }

        public bool TryJoin(int port, string? hostKey, List<BenchPeer> all, Func<bool> abandon)
        {
            Client.Connect("127.0.0.1", (ushort)port);
            if (!TickUntil(() => id != 0, all, abandon)) return false;
            Client.Send(JoinRequest(hostKey));
            return TickUntil(() => ready, all, abandon);
        }

        public void SendMove(int number)
        {
            // Target Others, the move view, method 1, one int argument.
            BinaryPrimitives.WriteInt32LittleEndian(move, move.Length - 4);
            move[4] = 1;
            move[5] = MoveView;
            move[6] = 1;
            move[8] = 1;
            move[9] = 1;
            BinaryPrimitives.WriteInt32LittleEndian(move.AsSpan(10), number);
            Client.Send(move);
        }

        private static byte[] JoinRequest(string? hostKey)
        {
            var packet = new List<byte> { 0, 0, 0, 0, 0, 254, hostKey is null ? (byte)1 : (byte)2, 4, 0 };
            if (hostKey is not null)
            {
                packet.Add(4);
                packet.Add((byte)hostKey.Length);
                packet.AddRange(System.Text.Encoding.UTF8.GetBytes(hostKey));
            }
            var batch = new byte[packet.Count + 4];
            BinaryPrimitives.WriteInt32LittleEndian(batch, packet.Count);
            packet.CopyTo(batch, 4);
            return batch;
        }

        private static bool TickUntil(Func<bool> condition, List<BenchPeer> all, Func<bool> abandon)
        {
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                if (abandon() || clock.Elapsed > GiveUp) return false;
                foreach (var peer in all) peer.Client.Tick();
                Thread.Sleep(1);
            }
            return true;
        }

        private void OnData(ArraySegment<byte> message, KcpChannel channel)
        {
            var packet = message.AsSpan();
            if (packet.Length < 6) return;
            switch (packet[5])
            {
                case 255:
                    id = BinaryPrimitives.ReadInt32LittleEndian(packet[1..]);
                    break;
                case 250:
                    ready = true;
                    break;
                case MoveView:
                    Moves++;
                    break;
            }
        }
    }
}
