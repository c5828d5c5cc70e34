/*
 * Runs a real relay on loopback against scripted peers that grab the port early, forge the host
 * key, idle, flood or leave, and checks who gets closed, who stays connected and what still
 * arrives. A test starts a RelayRun, registers a session to get a port and host key, then joins
 * the host with that key before the ordinary peers. Peers make progress when ticked, so waiting
 * goes through RelayRun.Pump, which ends on a condition or fails after its patience runs out, or
 * PumpFor, which lets a fixed time pass. Ids and received packets live on the TestPeer objects,
 * and Received is often cleared between setup and measurement so that join traffic is not counted.
 * Moves checks that numbered packets arrive in order and without gaps.
 */
using System.Diagnostics;
using Corvanth.Relay;

namespace Corvanth.Integration.Tests.Relay;

/// <summary>Peers that squat, stall and flood, against a real relay on loopback.</summary>
public class RelayHostileTests
{
    /// <summary>
    /// Time allowed for something unwanted to turn up before its absence is asserted. PumpFor uses
    /// it in full, so a longer value slows the tests that wait on it.
    /// </summary>
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(300);

    [Fact]
    public void A_squatter_that_connects_first_is_not_the_host_and_cannot_end_or_take_the_session()
    {
        // Declared before the peers and therefore disposed after them, because using declarations
        // are released in reverse order: the clients close while the relay still runs.
        using var run = new RelayRun();
        var registration = run.Register();
        using var squatter = new TestPeer("squatter");
        using var host = new TestPeer("host");
        using var thief = new TestPeer("thief");
        TestPeer[] all = [squatter, host, thief];

        // First on the port, and joined by the (empty) password: it waits for the host, with no 250.
        squatter.Connect(registration.Port);
        // Id stays 0 until Tick finds message 255, so this waits for the relay's greeting; a join
        // request goes out after it, as in RelayRun.Join.
        RelayRun.Pump(() => squatter.Id != 0, all);
        squatter.SendBatch(Packets.JoinRequest(1234, ""));
        RelayRun.PumpFor(Quiet, all);
        Assert.Null(squatter.Take(250));

        // The registrant shows its key and is the host; the waiting peer now hears who the host is.
        RelayRun.HostJoin(host, registration.Port, registration.HostKey, squatter, thief);
        Assert.Equal(host.Id, Packets.ConnectionOf(host.Take(250)!));
        // HostJoin returns once the host has its own 250. The squatter's copy may still be under
        // way, so it needs its own wait before Take.
        RelayRun.Pump(() => squatter.Received.Exists(p => Packets.ViewOf(p) == 250), all);
        Assert.Equal(host.Id, Packets.ConnectionOf(squatter.Take(250)!));

        // A second peer with the key, or with a made-up one, is closed, not made host.
        thief.Connect(registration.Port);
        RelayRun.Pump(() => thief.Id != 0, all);
        thief.SendBatch(Packets.JoinRequest(1234, "", registration.HostKey));
        RelayRun.Pump(() => thief.Disconnects == 1, all);
        Assert.Null(thief.Take(250));

        // Only the host may kick, and the squatter leaving does not end the session.
        squatter.SendBatch(Packets.Rpc(0, host.Id, 249, 0));
        squatter.Client.Disconnect();
        // The 252 tells the host that the squatter is gone. The quiet spell after it gives a
        // wrongly accepted kick, or a wrongly ended session, time to show before the assertions.
        RelayRun.Pump(() => host.Received.Exists(p => Packets.ViewOf(p) == 252), all);
        RelayRun.PumpFor(Quiet, all);
        Assert.True(host.Client.Connected);
        Assert.Equal(1, run.Relay.SessionCount);
    }

    [Fact]
    public void A_wrong_host_key_closes_the_link_and_the_session_still_waits_for_its_host()
    {
        using var run = new RelayRun();
        var registration = run.Register();
        using var forger = new TestPeer("forger");
        using var host = new TestPeer("host");
        forger.Connect(registration.Port);
        RelayRun.Pump(() => forger.Id != 0, forger);
        forger.SendBatch(Packets.JoinRequest(1234, "", new string('0', 64)));
        RelayRun.Pump(() => forger.Disconnects == 1, forger);
        Assert.Null(forger.Take(250));

        // HostJoin waits for a 250, so it would time out here if the failed attempt had used up
        // the key or ended the session.
        RelayRun.HostJoin(host, registration.Port, registration.HostKey);
        Assert.Equal(host.Id, Packets.ConnectionOf(host.Take(250)!));
    }

    [Fact]
    public void A_connection_that_never_joins_is_closed_after_the_short_wait()
    {
        using var run = new RelayRun(new RelayOptions { UnjoinedTimeoutMs = 400 });
        var registration = run.Register();
        using var host = new TestPeer("host");
        using var idler = new TestPeer("idler");
        RelayRun.HostJoin(host, registration.Port, registration.HostKey, idler);

        // Started before Connect, so the measured time includes setting up the link and can come
        // out longer than the 400 ms limit.
        var clock = Stopwatch.StartNew();
        idler.Connect(registration.Port);
        // The host is ticked along with the idler so that its own link stays alive; otherwise the
        // last assertion could fail for an unrelated reason.
        RelayRun.Pump(() => idler.Disconnects == 1, host, idler);
        // The lower bound sits 50 ms under the configured 400, so a close straight after
        // connecting fails. The upper bound leaves room for a slow machine yet stays well below
        // the 15 s patience of Pump.
        Assert.InRange(clock.ElapsedMilliseconds, 350, 5000);
        Assert.True(host.Client.Connected);
    }

    [Fact]
    public void When_the_host_leaves_the_others_hear_252_for_it_before_they_are_closed()
    {
        using var run = new RelayRun();
        var registration = run.Register();
        using var host = new TestPeer("host");
        using var a = new TestPeer("a");
        using var b = new TestPeer("b");
        TestPeer[] all = [host, a, b];
        RelayRun.HostJoin(host, registration.Port, registration.HostKey, a, b);
        RelayRun.Join(a, registration.Port, "", host, b);
        RelayRun.Join(b, registration.Port, "", host, a);
        // The joins leave messages such as 255 and 250 behind. They must go, because the whole
        // Received list is compared below.
        foreach (var peer in all) peer.Received.Clear();

        host.Client.Disconnect();
        RelayRun.Pump(() => a.Disconnects == 1 && b.Disconnects == 1 && run.Relay.SessionCount == 0, all);
        var left = Packets.AsDelivered([0, .. BitConverter.GetBytes(host.Id), 252, 0], host.Id);
        // Comparing the full list proves that 252 came exactly once and that nothing else arrived
        // before the close.
        Assert.Equal([left], a.Received);
        Assert.Equal([left], b.Received);
    }

    [Fact]
    public void One_message_packed_with_tiny_packets_for_the_host_closes_the_sender_not_the_host()
    {
        using var run = new RelayRun();
        var registration = run.Register();
        using var host = new TestPeer("host");
        using var honest = new TestPeer("honest");
        using var flooder = new TestPeer("flooder");
        TestPeer[] all = [host, honest, flooder];
        RelayRun.HostJoin(host, registration.Port, registration.HostKey, honest, flooder);
        RelayRun.Join(honest, registration.Port, "", host, flooder);
        RelayRun.Join(flooder, registration.Port, "", host, honest);
        foreach (var peer in all) peer.Received.Clear();

        // As large a message as the link takes, every 6 bytes one packet (target MasterClient, view 9).
        int count = (flooder.Client.Settings.ReliableMaxMessageSize - 16) / 6;
        // Guards the test's premise: with a smaller message limit the batch might hold too few
        // packets to count as a flood. Above 40,000 packets means more than 240,000 bytes in one
        // message.
        Assert.True(count > 40_000);
        var batch = new byte[count * 6];
        for (int i = 0; i < count; i++)
        {
            // Writes the length prefix, 2, then the two payload bytes. Each packet is 02 00 00 00
            // 02 09 on a little-endian machine, and packet 1 fills bytes 6 to 11 of the batch.
            BitConverter.TryWriteBytes(batch.AsSpan(i * 6), 2);
            batch[i * 6 + 4] = 2;
            batch[i * 6 + 5] = 9;
        }
        // The length prefixes are already in place, so this bypasses SendBatch, which would put
        // another length in front of the whole array.
        flooder.Client.Send(batch);
        RelayRun.Pump(() => flooder.Disconnects == 1, all);

        // The host keeps its link and the honest peer still reaches it.
        var hello = Packets.Rpc(2, 0, 7, 1, Packets.Text("still here"));
        honest.SendBatch(hello);
        var expected = Packets.AsDelivered(hello, honest.Id);
        RelayRun.Pump(() => host.Received.Exists(p => p.AsSpan().SequenceEqual(expected)), all);
        Assert.True(host.Client.Connected);
        Assert.Empty(host.Errors);
        // Some of the flood may reach the host before the sender is closed, so the check is that
        // fewer than the full count got through, not that none did.
        Assert.True(host.Received.Count(p => Packets.ViewOf(p) == 9) < count);
        Assert.Equal(1, run.Relay.SessionCount);
    }

    [Fact]
    public void A_sender_over_its_rate_is_held_back_and_loses_nothing()
    {
        using var run = new RelayRun(new RelayOptions { SenderPacketsPerSecond = 1000 });
        var registration = run.Register();
        using var host = new TestPeer("host");
        using var eager = new TestPeer("eager");
        TestPeer[] all = [host, eager];
        RelayRun.HostJoin(host, registration.Port, registration.HostKey, eager);
        RelayRun.Join(eager, registration.Port, "", host);
        host.Received.Clear();

        // Three seconds' worth at once, in batches of 100 as the game sends them.
        var clock = Stopwatch.StartNew();
        // Batch 2 carries moves 200 to 299, so the thirty batches number 0 to 2999 without a gap,
        // which is what Moves expects.
        for (int batch = 0; batch < 30; batch++)
            eager.SendBatch(Enumerable.Range(batch * 100, 100).Select(move => Packets.Rpc(2, 0, 7, 1, Packets.Int(move))).ToArray());
        int seen = 0;
        RelayRun.Pump(() =>
        {
            // The running total doubles as the next expected number. Clearing Received afterwards
            // keeps a move from being counted twice, which would also break the order check.
            seen += Moves(host, eager.Id, seen);
            host.Received.Clear();
            return seen == 3000;
        }, all);
        // At 1000 packets a second, 3000 need about 3 s, or about 2 s if one second's worth passes
        // at once. Finishing under 1.5 s would mean the rate was not applied.
        Assert.InRange(clock.Elapsed.TotalSeconds, 1.5, 10);
        Assert.True(eager.Client.Connected);
        Assert.Empty(eager.Errors);
    }

    [Fact]
    public void A_sender_whose_backlog_for_a_recipient_is_full_loses_its_own_packets_and_the_others_still_arrive()
    {
        // A recipient link that takes little at a time, small backlogs and rates that never bite.
        using var run = new RelayRun(new RelayOptions
        {
            RecipientLinkSegments = 8,
            SenderBacklogBytes = 16 * 1024,
            SenderPacketsPerSecond = 10_000_000,
            SenderBytesPerSecond = 1_000_000_000,
        });
        var registration = run.Register();
        using var host = new TestPeer("host");
        using var honest = new TestPeer("honest");
        using var flooder = new TestPeer("flooder");
        TestPeer[] all = [host, honest, flooder];
        RelayRun.HostJoin(host, registration.Port, registration.HostKey, honest, flooder);
        RelayRun.Join(honest, registration.Port, "", host, flooder);
        RelayRun.Join(flooder, registration.Port, "", host, honest);
        foreach (var peer in all) peer.Received.Clear();

        // With 100 bytes of data in each packet, 2000 of them exceed 200,000 bytes, over twelve
        // times the 16,384-byte backlog.
        var flood = Packets.Rpc(2, 0, 9, 3, Packets.ByteArray(new byte[100]));
        flooder.SendBatch(Enumerable.Repeat(flood, 2000).ToArray());
        // Gives the flood a head start, so that the honest moves are sent while it is already on
        // its way to the host.
        RelayRun.PumpFor(TimeSpan.FromMilliseconds(20), all);
        for (int move = 0; move < 50; move++) honest.SendBatch(Packets.Rpc(2, 0, 7, 1, Packets.Int(move)));

        int seen = 0;
        RelayRun.Pump(() =>
        {
            seen += Moves(host, honest.Id, seen);
            // Removes just the counted moves. A full Clear would also discard the view 9 packets
            // that are counted at the end.
            host.Received.RemoveAll(p => Packets.ViewOf(p) == 7);
            return seen == 50;
        }, all);
        RelayRun.PumpFor(Quiet, all);
        int flooded = host.Received.Count(p => Packets.ViewOf(p) == 9);
        // At least one flood packet must arrive and at least half of the 2000 must be lost, which
        // shows dropping without cutting the sender off entirely.
        Assert.InRange(flooded, 1, 1000);
        Assert.True(host.Client.Connected && honest.Client.Connected && flooder.Client.Connected);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Two_honest_peers_keep_playing_while_a_third_floods()
    {
        using var run = new RelayRun();
        var registration = run.Register();
        using var host = new TestPeer("host");
        using var player = new TestPeer("player");
        using var flooder = new TestPeer("flooder");
        TestPeer[] all = [host, player, flooder];
        RelayRun.HostJoin(host, registration.Port, registration.HostKey, player, flooder);
        RelayRun.Join(player, registration.Port, "", host, flooder);
        RelayRun.Join(flooder, registration.Port, "", host, player);
        foreach (var peer in all) peer.Received.Clear();

        // The flooder sends to everybody as fast as its link takes, each message a batch of many
        // packets; the two players trade a numbered move every few milliseconds, both ways.
        var flood = Packets.Rpc(1, 0, 9, 3, Packets.ByteArray(new byte[200]));
        var floodBatch = Enumerable.Repeat(flood, 400).ToArray();
        // The move counters also supply the next number to send. The seen counters are crossed:
        // hostSeen follows playerMoves, and playerSeen follows hostMoves.
        int hostMoves = 0, playerMoves = 0, hostSeen = 0, playerSeen = 0;
        var clock = Stopwatch.StartNew();
        var lastSend = TimeSpan.Zero;
        // Four seconds of it, and on a machine too busy to send a move every few milliseconds, as long
        // as 400 moves take (within a minute).
        while ((clock.Elapsed < TimeSpan.FromSeconds(4) || hostMoves < 400) && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            while (flooder.Client.Connected && flooder.Client.QueuedSegments < 1000) flooder.SendBatch(floodBatch);
            if (clock.Elapsed - lastSend >= TimeSpan.FromMilliseconds(5))
            {
                // Taken from the current time, so a late turn is not made up with a burst of
                // moves. At 5 ms apart, four seconds give at most about 800 each way.
                lastSend = clock.Elapsed;
                host.SendBatch(Packets.Rpc(0, player.Id, 7, 1, Packets.Int(hostMoves++)));
                player.SendBatch(Packets.Rpc(2, 0, 7, 1, Packets.Int(playerMoves++)));
            }
            foreach (var peer in all) peer.Tick();
            hostSeen += Moves(host, player.Id, hostSeen);
            playerSeen += Moves(player, host.Id, playerSeen);
            host.Received.Clear();
            player.Received.Clear();
            flooder.Received.Clear();
            Thread.Sleep(1);
        }
        // No new flood or moves are sent now; this drains what is still under way until both sides
        // have seen every move made for them.
        RelayRun.Pump(() =>
        {
            hostSeen += Moves(host, player.Id, hostSeen);
            playerSeen += Moves(player, host.Id, playerSeen);
            host.Received.Clear();
            player.Received.Clear();
            return hostSeen == playerMoves && playerSeen == hostMoves;
        }, all);

        // The loop can also end at the one-minute limit with fewer than 400 moves, so this rejects
        // a run too thin to prove anything.
        Assert.True(hostMoves > 300, $"only {hostMoves} moves were made");
        Assert.True(host.Client.Connected && player.Client.Connected);
        Assert.Empty(host.Errors);
        Assert.Empty(player.Errors);
        Assert.Equal(1, run.Relay.SessionCount);
    }

    /// <summary>The numbered moves from <paramref name="from"/> among what arrived, checked to follow on from <paramref name="seen"/>.</summary>
    private static int Moves(TestPeer peer, int from, int seen)
    {
        int count = 0;
        foreach (var packet in peer.Received)
        {
            if (Packets.ViewOf(packet) != 7 || Packets.ConnectionOf(packet) != from) continue;
            // The move number is the packet's last four bytes. With seen at 100, the third
            // matching packet must carry 102; a lost, repeated or reordered move fails here.
            Assert.Equal(seen + count, BitConverter.ToInt32(packet, packet.Length - 4));
            count++;
        }
        return count;
    }
}
