using System.Diagnostics;
using Corvanth.Engine;
using Corvanth.Relay;

namespace Corvanth.Integration.Tests.Relay;

/// <summary>
/// What one machine may take of a relay: links per address and per session, joins per address, and
/// what one recipient gets from all senders together; against a real relay on loopback, where every
/// peer shares the one address 127.0.0.1.
/// </summary>
public class RelayBoundsTests
{
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(300);

    [Theory]
    [InlineData(3, 1000)]
    [InlineData(1000, 3)]
    public void A_link_past_the_address_or_session_bound_is_refused_at_once_and_a_freed_place_can_be_taken(int perAddress, int perSession)
    {
        using var log = new LogCapture();
        using var run = new RelayRun(new RelayOptions { MaxLinksPerAddress = perAddress, MaxLinksPerSession = perSession });
        var registration = run.Register();
        var peers = Enumerable.Range(0, 6).Select(i => new TestPeer("peer " + i)).ToArray();
        try
        {
            foreach (var peer in peers) peer.Connect(registration.Port);
            RelayRun.Pump(() => peers.Count(p => p.Id != 0) == 3 && peers.Count(p => p.Disconnects == 1) == 3, peers);
            RelayRun.PumpFor(Quiet, peers);
            Assert.Equal(3, peers.Count(p => p.Id != 0 && p.Client.Connected));
            // Refused ones learn it from the relay, long before their time-out, and never got 255.
            Assert.All(peers.Where(p => p.Disconnects == 1), p => Assert.Equal(0, p.Id));
            Assert.True(log.Contains("refused", LogLevel.Warning));

            // One leaves: its place is free for a newcomer.
            var leaver = peers.First(p => p.Id != 0);
            leaver.Client.Disconnect();
            using var late = new TestPeer("late");
            RelayRun.PumpFor(Quiet, peers);
            late.Connect(registration.Port);
            RelayRun.Pump(() => late.Id != 0, [.. peers, late]);
            Assert.True(late.Client.Connected);
        }
        finally
        {
            foreach (var peer in peers) peer.Dispose();
        }
    }

    [Fact]
    public void The_address_bound_holds_across_the_sessions_of_one_relay()
    {
        using var run = new RelayRun(new RelayOptions { MaxLinksPerAddress = 2 });
        var first = run.Register();
        var second = run.Register();
        using var a = new TestPeer("a");
        using var b = new TestPeer("b");
        using var c = new TestPeer("c");
        TestPeer[] all = [a, b, c];
        a.Connect(first.Port);
        b.Connect(second.Port);
        RelayRun.Pump(() => a.Id != 0 && b.Id != 0, all);
        c.Connect(second.Port);
        RelayRun.Pump(() => c.Disconnects == 1, all);
        Assert.Equal(0, c.Id);
    }

    [Fact]
    public void Joining_and_leaving_over_and_over_is_refused_past_the_join_rate_and_the_others_hear_only_the_joins_allowed()
    {
        using var run = new RelayRun(new RelayOptions { JoinsPerAddressPerMinute = 4 });
        var registration = run.Register();
        using var host = new TestPeer("host");
        RelayRun.HostJoin(host, registration.Port, registration.HostKey);
        host.Received.Clear();

        // The host's own join took one; three more cycles go through, the next join closes its link.
        for (int cycle = 0; cycle < 3; cycle++)
        {
            using var churner = new TestPeer("churner " + cycle);
            RelayRun.Join(churner, registration.Port, "", host);
            churner.Client.Disconnect();
            RelayRun.Pump(() => host.Received.Count(p => Packets.ViewOf(p) == 252) == cycle + 1, host);
        }
        using var refused = new TestPeer("refused");
        refused.Connect(registration.Port);
        RelayRun.Pump(() => refused.Id != 0, host, refused);
        refused.SendBatch(Packets.JoinRequest(4321, ""));
        RelayRun.Pump(() => refused.Disconnects == 1, host, refused);
        RelayRun.PumpFor(Quiet, host);
        Assert.Null(refused.Take(250));
        Assert.Equal(3, host.Received.Count(p => Packets.ViewOf(p) == 252));
        Assert.True(host.Client.Connected);
    }

    [Fact]
    public void Join_requests_after_the_first_draw_no_more_replies()
    {
        using var run = new RelayRun();
        var registration = run.Register();
        using var host = new TestPeer("host");
        using var eager = new TestPeer("eager");
        RelayRun.HostJoin(host, registration.Port, registration.HostKey, eager);
        eager.Connect(registration.Port);
        RelayRun.Pump(() => eager.Id != 0, host, eager);

        eager.SendBatch(Enumerable.Repeat(Packets.JoinRequest(4321, ""), 500).ToArray());
        RelayRun.Pump(() => eager.Received.Exists(p => Packets.ViewOf(p) == 250), host, eager);
        RelayRun.PumpFor(Quiet, host, eager);
        Assert.Single(eager.Received, p => Packets.ViewOf(p) == 250);
        Assert.True(eager.Client.Connected);
    }

    [Fact]
    public void A_recipient_gets_no_more_than_its_rate_from_all_senders_and_small_moves_pass_the_bulk_waiting_for_it()
    {
        const int rate = 256 * 1024;
        using var run = new RelayRun(new RelayOptions { RecipientBytesPerSecond = rate, RecipientLinkSegments = 64 });
        var registration = run.Register();
        using var host = new TestPeer("host");
        using var honest = new TestPeer("honest");
        var flooders = Enumerable.Range(0, 3).Select(i => new TestPeer("flooder " + i)).ToArray();
        try
        {
            TestPeer[] all = [host, honest, .. flooders];
            RelayRun.HostJoin(host, registration.Port, registration.HostKey, [honest, .. flooders]);
            RelayRun.Join(honest, registration.Port, "", [host, .. flooders]);
            foreach (var flooder in flooders) RelayRun.Join(flooder, registration.Port, "", all);
            host.Received.Clear();

            // Each flooder offers far more than the host may get: 40 packets of 20 KB at once.
            var bulk = Packets.Rpc(2, 0, 9, 3, Packets.ByteArray(new byte[20_000]));
            foreach (var flooder in flooders)
                for (int i = 0; i < 40; i++) flooder.SendBatch(bulk);
            RelayRun.PumpFor(TimeSpan.FromMilliseconds(200), all);

            // Moves sent now overtake the bulk still waiting at the relay: all arrive, in order, while
            // most of the bulk has not.
            var clock = Stopwatch.StartNew();
            for (int move = 0; move < 20; move++) honest.SendBatch(Packets.Rpc(2, 0, 7, 1, Packets.Int(move)));
            RelayRun.Pump(() => host.Received.Count(p => Packets.ViewOf(p) == 7) == 20, all);
            double seconds = clock.Elapsed.TotalSeconds + 0.2;
            var moves = host.Received.Where(p => Packets.ViewOf(p) == 7).Select(p => BitConverter.ToInt32(p, p.Length - 4));
            Assert.Equal(Enumerable.Range(0, 20), moves);
            long bulkBytes = host.Received.Where(p => Packets.ViewOf(p) == 9).Sum(p => (long)p.Length);
            Assert.True(bulkBytes < 3 * 40 * 20_000 / 2, $"{bulkBytes} bytes of bulk came first");

            // Over a second more, what reached the host keeps to its rate (plus the quarter second it
            // may take at once and what one link holds), and every flooder got some of it through.
            // A loaded machine may serve one flooder late: the pumping goes on (up to five seconds) until
            // each got something through, and the rate is held over however long that took.
            var more = Stopwatch.StartNew();
            List<byte[]> received;
            do
            {
                RelayRun.PumpFor(TimeSpan.FromSeconds(0.25), all);
                received = host.Received.Where(p => Packets.ViewOf(p) == 9).ToList();
            }
            while (more.Elapsed < TimeSpan.FromSeconds(1) || (more.Elapsed < TimeSpan.FromSeconds(5) && !flooders.All(f => received.Any(p => Packets.ConnectionOf(p) == f.Id))));
            seconds += more.Elapsed.TotalSeconds;
            long total = received.Sum(p => (long)p.Length);
            Assert.InRange(total, rate / 2, rate * seconds + rate / 4 + 64 * 1200 + 20_100);
            Assert.All(flooders, f => Assert.Contains(received, p => Packets.ConnectionOf(p) == f.Id));
            Assert.True(host.Client.Connected && honest.Client.Connected);
        }
        finally
        {
            foreach (var flooder in flooders) flooder.Dispose();
        }
    }
}
