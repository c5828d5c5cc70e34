/*
 * Runs the same two workloads over a connected pair of UDP sockets and over a KCP client and
 * server in one process. Setup builds both links once, and the benchmarks reuse them. The KCP
 * benchmarks send, then tick client and server in turn until a counter raised by a receive
 * callback, echoes or serverBytes, shows that the data arrived. Those counters are never reset, so
 * each call measures from the value it finds at its start.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Corvanth.Engine;
using Corvanth.Engine.Net.Kcp;

namespace Corvanth.Benchmarks.Net;

/// <summary>
/// The relay link against raw UDP on loopback, measured in the same run: a round trip of one small
/// message (latency) and 1 MB sent and received (throughput). Both ends run on the benchmark
/// thread, as a peer ticks its link inside the frame. KCP flushes every interval (10 ms with the
/// game's settings), which sets its latency floor.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class KcpLinkBenchmarks
{
    private const int LatencySize = 256;
    private const int ThroughputBytes = 1_000_000;
    private const int DatagramSize = 1000;
    /// <summary>
    /// Has to differ from LatencySize, because OnServerData recognises a latency probe by its
    /// length alone. Both this and DatagramSize divide ThroughputBytes exactly: 10 messages or 1000
    /// datagrams.
    /// </summary>
    private const int MessageSize = 100_000;
    private static readonly TimeSpan GiveUp = TimeSpan.FromSeconds(5);

    private Socket rawA = null!;
    private Socket rawB = null!;
    private KcpServer server = null!;
    private KcpClient client = null!;
    private readonly byte[] small = new byte[LatencySize];
    private readonly byte[] datagram = new byte[DatagramSize];
    private readonly byte[] message = new byte[MessageSize];
    /// <summary>
    /// Shared by both raw sockets and larger than the biggest UDP payload, so no datagram is cut
    /// short.
    /// </summary>
    private readonly byte[] receive = new byte[65536];
    private int echoes;
    private long serverBytes;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        rawA = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveBufferSize = 7 << 20, SendBufferSize = 7 << 20 };
        rawB = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveBufferSize = 7 << 20, SendBufferSize = 7 << 20 };
        // Port 0 lets the system pick a free port. Both sockets must be bound before either
        // connects, since each needs the other's actual endpoint.
        rawA.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        rawB.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        rawA.Connect(rawB.LocalEndPoint!);
        rawB.Connect(rawA.LocalEndPoint!);

        var settings = new KcpSettings();
        server = new KcpServer(_ => { }, OnServerData, _ => { }, (_, _, _) => { }, settings);
        server.Start(IPAddress.Loopback, 0);
        client = new KcpClient(() => { }, (_, _) => echoes++, () => { }, (_, _) => { }, settings);
        client.Connect("127.0.0.1", (ushort)server.LocalPort);
        var clock = Stopwatch.StartNew();
        // The handshake needs both ends ticked, and nothing else here drives them, so one loop
        // alternates the two.
        while (!client.Connected)
        {
            if (clock.Elapsed > GiveUp) throw new InvalidOperationException("The KCP link did not connect on loopback.");
            client.Tick();
            server.Tick();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        client.Dispose();
        server.Dispose();
        rawA.Dispose();
        rawB.Dispose();
        Log.ConsoleEnabled = true;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Latency")]
    public void RawUdpRoundTrip()
    {
        rawA.Send(small);
        // The echo is sent straight from the shared receive buffer, so it must leave before the
        // next WaitReceive overwrites that buffer.
        int length = WaitReceive(rawB);
        rawB.Send(receive.AsSpan(0, length));
        WaitReceive(rawA);
    }

    [Benchmark, BenchmarkCategory("Latency")]
    public void KcpRoundTrip()
    {
        int before = echoes;
        client.Send(small);
        var clock = Stopwatch.StartNew();
        // Any echo ends the wait, so only one probe may be under way at a time. Reaching GiveUp
        // ends the loop without an exception, unlike WaitReceive.
        while (echoes == before && clock.Elapsed < GiveUp)
        {
            client.Tick();
            server.Tick();
        }
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Throughput")]
    public int RawUdpMegabyte()
    {
        // Received as it goes, so the system's receive buffer never overflows.
        int received = 0;
        for (int sent = 0; sent < ThroughputBytes; sent += DatagramSize)
        {
            rawA.Send(datagram);
            while (rawB.Available > 0) received += rawB.Receive(receive);
        }
        // A lost datagram would keep received below the target forever, so the wait for stragglers
        // is capped at 200 ms and the count that arrived is returned.
        var clock = Stopwatch.StartNew();
        while (received < ThroughputBytes && clock.Elapsed < TimeSpan.FromMilliseconds(200))
        {
            if (rawB.Available > 0) received += rawB.Receive(receive);
        }
        return received;
    }

    [Benchmark, BenchmarkCategory("Throughput")]
    public long KcpMegabyte()
    {
        // With 3,000,000 bytes already counted, the target is 4,000,000. All ten messages are
        // queued before the first tick; the loop below then moves them.
        long target = serverBytes + ThroughputBytes;
        for (int sent = 0; sent < ThroughputBytes; sent += MessageSize) client.Send(message);
        var clock = Stopwatch.StartNew();
        while (serverBytes < target && clock.Elapsed < GiveUp)
        {
            client.Tick();
            server.Tick();
        }
        return serverBytes;
    }

    private void OnServerData(int connection, ArraySegment<byte> data, KcpChannel channel)
    {
        serverBytes += data.Count;
        // Echo the latency probes only.
        if (data.Count == LatencySize) server.Send(connection, data, channel);
    }

    private int WaitReceive(Socket socket)
    {
        var clock = Stopwatch.StartNew();
        // Polls without sleeping, because a sleep's wake-up delay would be counted in the round
        // trip.
        while (socket.Available == 0)
            if (clock.Elapsed > GiveUp) throw new TimeoutException("A loopback datagram was lost.");
        return socket.Receive(receive);
    }
}
