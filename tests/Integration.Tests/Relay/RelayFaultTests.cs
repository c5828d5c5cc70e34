using System.Diagnostics;
using System.Net;
using Corvanth.Engine.Net.Faults;

namespace Corvanth.Integration.Tests.Relay;

/// <summary>Real sockets through fault-injecting proxies between the peers and the relay.</summary>
public class RelayFaultTests
{
    private static byte[] Payload(int index, int size)
    {
        var payload = new byte[size];
        new Random(index).NextBytes(payload);
        return payload;
    }

    [Theory]
    [InlineData(0.10, 300)]
    [InlineData(0.30, 100)]
    public void Large_packets_over_lossy_links_arrive_once_and_in_order_and_the_rtt_follows_the_delay(double loss, int count)
    {
        using var run = new RelayRun();
        var registration = run.Register();
        var faults = new LinkFaults { Loss = loss, DelayMs = 10, JitterMs = 10, Duplication = 0.05, Reordering = 0.05, ReorderDelayMs = 10 };
        var relayAt = new IPEndPoint(IPAddress.Loopback, registration.Port);
        using var hostLink = new UdpFaultProxy(relayAt, faults, faults, seed: 1);
        using var clientLink = new UdpFaultProxy(relayAt, faults, faults, seed: 3);
        using var host = new TestPeer("host");
        using var client = new TestPeer("client");
        RelayRun.HostJoin(host, hostLink.EndPoint.Port, registration.HostKey, client);
        RelayRun.Join(client, clientLink.EndPoint.Port, "", host);
        host.Received.Clear();

        var random = new Random(42);
        var sizes = Enumerable.Range(0, count).Select(_ => random.Next(1, 100_001)).ToArray();
        int sent = 0, checkedCount = 0;
        // A busy machine slows the lossy links down; only half a minute without a packet counts as stuck.
        var sinceProgress = Stopwatch.StartNew();
        while (checkedCount < count)
        {
            Assert.True(sinceProgress.Elapsed < TimeSpan.FromSeconds(30), $"only {checkedCount} of {count} arrived");
            while (sent < count && client.Client.QueuedSegments < 2000)
            {
                client.SendBatch(Packets.Rpc(2, 0, 5, 1, Packets.ByteArray(Payload(sent, sizes[sent]))));
                sent++;
            }
            host.Tick();
            client.Tick();
            foreach (var packet in host.Received)
            {
                var expected = Packets.AsDelivered(Packets.Rpc(2, 0, 5, 1, Packets.ByteArray(Payload(checkedCount, sizes[checkedCount]))), client.Id);
                Assert.Equal(expected, packet);
                checkedCount++;
                sinceProgress.Restart();
            }
            host.Received.Clear();
            Thread.Sleep(1);
        }

        RelayRun.PumpFor(TimeSpan.FromMilliseconds(200), host, client);
        Assert.Empty(host.Received);
        Assert.Empty(host.Errors);
        Assert.Empty(client.Errors);

        // The bulk's queues drained, small messages measure the link itself (the estimate moves an
        // eighth of the way a sample, so a few dozen of them): 2 x (10-20 ms) on the wire between the
        // client and the relay, and a flush interval or two.
        for (int i = 0; i < 40; i++)
        {
            client.SendBatch(Packets.Rpc(2, 0, 5, 1, Packets.ByteArray(Payload(i, 16))));
            RelayRun.PumpFor(TimeSpan.FromMilliseconds(25), host, client);
        }
        Assert.InRange(client.Client.RoundTripTime, 20u - 10, 40u + 30);
    }
}
