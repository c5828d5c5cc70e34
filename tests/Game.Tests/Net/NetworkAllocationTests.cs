/*
 * Checks that a connected session allocates no managed memory per frame, using the real manager
 * and KCP link over a simulated network. The constructor builds ManagerRun first and then replaces
 * its fake link factory, so that order must stay. A small relay answers each upstream packet with
 * one pulse call, and Frames drives both ends from the test's thread. Because the allocation
 * counter is per thread, the relay's work is measured too.
 */
using System.Buffers.Binary;
using System.Net;
using Corvanth.Engine;
using Corvanth.Engine.Net.Faults;
using Corvanth.Engine.Net.Kcp;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Game.Tests.Net;

public sealed class NetworkAllocationTests : IDisposable
{
    private static readonly IPEndPoint RelayEndPoint = new(IPAddress.Loopback, 7781);
    private static readonly IPEndPoint PeerEndPoint = new(IPAddress.Parse("127.0.0.2"), 50000);

    private readonly SimulatedNetwork network = new(1000);
    private readonly KcpServer relay;
    private readonly ManagerRun run;
    private readonly byte[] downstream;
    private int upstreamPackets;

    public sealed class Pulse : Behaviour
    {
        public int Count;

        [PunRPC] public void pulse() => Count++;
    }

    public NetworkAllocationTests()
    {
        run = new ManagerRun();
        // Encoded once, since building a reply for each packet would count as an allocation in the
        // measured frames.
        downstream = new RpcPacket(RpcTarget.TARGET, 1, 0, RpcMethodCache.GetMethodId(typeof(Pulse), "pulse"), []).ToBytes();
        // A relay in miniature on the same simulated network: 255 and 250 on connect, then one pulse
        // back for every packet of every upstream batch.
        relay = new KcpServer(
            id =>
            {
                relay!.Send(id, ManagerRun.SessionInfo(2, "{}"));
                relay.Send(id, ManagerRun.SystemMessage(1, NeutronManager.ViewReady));
            },
            (id, message, _) =>
            {
                ReadOnlySpan<byte> batch = message;
                // Each packet is a 4-byte little-endian length and then its bytes, so a 5-byte
                // packet moves the span on by 9.
                while (batch.Length >= 4)
                {
                    int length = BinaryPrimitives.ReadInt32LittleEndian(batch);
                    batch = batch[(4 + length)..];
                    upstreamPackets++;
                    relay!.Send(id, downstream);
                }
            },
            _ => { },
            (_, _, _) => { },
            NeutronManager.CreateConfig(),
            network.Clock);
        relay.Start(network.CreateSocket(RelayEndPoint));
        NeutronManager.linkFactory = (settings, events) => new KcpRelayLink(new KcpClient(
            events.Connected, events.Data, events.Disconnected, events.Error, settings, network.Clock,
            _ => network.CreateSocket(PeerEndPoint)));
    }

    public void Dispose()
    {
        relay.Dispose();
        run.Dispose();
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Two packets a frame, and so two pulses back; the limits in the test are built on
            // this number.
            run.Manager.SendPacket(Shot);
            run.Manager.SendPacket(Shot);
            run.Host.Step();
            network.Advance(16);
            relay.Tick();
        }
    }

    private static readonly RpcPacket Shot = RpcAllocationTests.GameplayPacket();

    [Fact]
    public void A_steady_session_over_a_real_link_allocates_nothing_per_frame()
    {
        var pulse = run.Object.AddComponent<Pulse>();
        run.Manager.Connect("127.0.0.1", 7781);
        Assert.True(run.Host.StepUntil(() =>
        {
            network.Advance(16);
            relay.Tick();
            return MyNetwork.IsConnected;
        }, 200), "the session never became ready");

        // Warm-up: one-time allocations such as growing buffers happen here, before the counter is
        // first read.
        Frames(300);
        int pulses = pulse.Count;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A few quiet frames for the last batch still on its way.
        for (int i = 0; i < 10; i++)
        {
            run.Host.Step();
            network.Advance(16);
            relay.Tick();
        }
        // 600 frames at two calls each make about 1200; the limit of 1000 leaves room for calls in
        // transit at either end of the measurement.
        Assert.True(pulse.Count - pulses > 1000, "only " + (pulse.Count - pulses) + " calls came back");
        // 900 frames, warm-up included, at two packets each make 1800. Without these two checks a
        // dead link would pass as free of allocations.
        Assert.True(upstreamPackets >= 1800, "only " + upstreamPackets + " packets went up");
        Assert.Equal(0, allocated);
    }
}
