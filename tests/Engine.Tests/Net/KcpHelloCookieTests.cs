/*
 * Plays clients against a KcpServer through a ScriptedSocket, with a clock the tests set by hand.
 * The path is the same throughout: deliver a hello, tick the server, read the cookie from its
 * reply, then send a segment framed with that cookie, which is what opens a link. Each test varies
 * one thing: whether anyone answers, which address or cookie answers, how much time has passed, or
 * whether the link was already closed. Connections are seen through the server's callbacks, with
 * ids starting at 1.
 */
using System.Buffers.Binary;
using System.Net;
using Corvanth.Engine.Net.Kcp;

namespace Corvanth.Engine.Tests.Net;

/// <summary>
/// The server believes an address only once it answers: forged hellos (any source address can be
/// written on a datagram) cost no memory, earn one reply no larger than themselves, and are never
/// pinged or resent to.
/// </summary>
public class KcpHelloCookieTests
{
    private static readonly IPEndPoint ServerAt = new(IPAddress.Loopback, 7777);

    /// <summary>
    /// A client that has no cookie yet sends 0. The hello is 5 framing bytes, a 24-byte header and
    /// the byte 1, 30 bytes in all.
    /// </summary>
    private static byte[] Hello(uint ts = 0) => Bytes.Concat(Bytes.Hex("01 00000000"),
        Segment(KcpCommand.Push, sn: 0, una: 0, ts, [1]));

    private static byte[] Segment(KcpCommand command, uint sn, uint una, uint ts, byte[] payload)
    {
        var bytes = new byte[KcpSegmentHeader.Size + payload.Length];
        new KcpSegmentHeader(0, command, 0, 1024, ts, sn, una, (uint)payload.Length).Write(bytes);
        payload.CopyTo(bytes, KcpSegmentHeader.Size);
        return bytes;
    }

    private static byte[] Framed(uint cookie, byte[] segments)
    {
        var datagram = new byte[5 + segments.Length];
        datagram[0] = (byte)KcpChannel.Reliable;
        BinaryPrimitives.WriteUInt32LittleEndian(datagram.AsSpan(1), cookie);
        segments.CopyTo(datagram, 5);
        return datagram;
    }

    private static IPEndPoint Forged(int i) => new(new IPAddress([10, (byte)(i >> 16), (byte)(i >> 8), (byte)i]), 20000 + i % 1000);

    [Fact]
    public void Forged_hellos_from_thousands_of_addresses_hold_nothing_and_earn_one_small_reply_each()
    {
        uint now = 5000;
        int connected = 0;
        var socket = new ScriptedSocket(ServerAt);
        using var server = new KcpServer(_ => connected++, (_, _, _) => { }, _ => { }, (_, _, _) => { }, new KcpSettings(), () => now);
        server.Start(socket);

        const int forged = 5000;
        long received = 0;
        for (int i = 0; i < forged; i++)
        {
            var hello = Hello(ts: (uint)i);
            received += hello.Length;
            socket.Deliver(hello, Forged(i));
            if (i % 100 == 0) server.Tick();
        }
        server.Tick();
        Assert.Equal(0, server.ConnectionCount);
        Assert.Equal(0, connected);
        Assert.Equal(forged, socket.Sent.Count);
        Assert.All(socket.Sent, s => Assert.Equal(KcpServer.HelloDatagramSize, s.Datagram.Length));
        // Replies must not add up to more than what came in, or forged source addresses could turn
        // the server into an amplifier.
        Assert.True(socket.Sent.Sum(s => (long)s.Datagram.Length) <= received);

        // Nobody answered: a minute of ticks sends nothing more, no pings and no resends.
        socket.Sent.Clear();
        // 600 steps of 100 ms are the minute, long enough for pings and resends to fall due if the
        // server had kept a link.
        for (int step = 0; step < 600; step++)
        {
            now += 100;
            server.Tick();
        }
        Assert.Empty(socket.Sent);
    }

    [Fact]
    public void Only_the_cookie_the_address_was_given_opens_a_link_and_only_within_its_time()
    {
        uint now = 5000;
        var connected = new List<int>();
        var socket = new ScriptedSocket(ServerAt);
        using var server = new KcpServer(connected.Add, (_, _, _) => { }, _ => { }, (_, _, _) => { }, new KcpSettings(), () => now);
        server.Start(socket);
        var client = new IPEndPoint(IPAddress.Parse("127.0.0.9"), 40000);
        var other = new IPEndPoint(IPAddress.Parse("127.0.0.10"), 40000);

        socket.Deliver(Hello(), client);
        server.TickIncoming();
        // The cookie is the four bytes after the channel byte.
        uint cookie = BinaryPrimitives.ReadUInt32LittleEndian(socket.TakeSent().AsSpan(1));
        // An unacknowledged value of 1 confirms the server's hello, which had sequence number 0.
        var ack = Framed(cookie, Segment(KcpCommand.Ack, sn: 0, una: 1, 0, []));

        // A guessed cookie, or the right one from another address, opens nothing.
        socket.Deliver(Framed(cookie ^ 1, Segment(KcpCommand.Ack, 0, 1, 0, [])), client);
        // Both endpoints use port 40000, so only the IP address tells them apart, and the cookie
        // has to depend on it.
        socket.Deliver(ack, other);
        server.TickIncoming();
        Assert.Empty(connected);

        // A cookie stays good for one to two periods, then it is stale.
        now += 2 * KcpServer.CookiePeriod;
        socket.Deliver(ack, client);
        server.TickIncoming();
        Assert.Empty(connected);

        socket.Deliver(Hello(), client);
        server.TickIncoming();
        cookie = BinaryPrimitives.ReadUInt32LittleEndian(socket.TakeSent().AsSpan(1));
        // Exactly one period later the new cookie must still work, whatever point of a period it
        // was handed out at.
        now += KcpServer.CookiePeriod;
        // A data push opens the link just as a bare acknowledgement does, so a lost
        // acknowledgement does not stop the handshake.
        socket.Deliver(Framed(cookie, Segment(KcpCommand.Push, sn: 1, una: 1, now, [3, 42])), client);
        server.Tick();
        Assert.Equal([1], connected);
        // The open link goes on using the cookie from the handshake.
        Assert.Equal(cookie, BinaryPrimitives.ReadUInt32LittleEndian(socket.Sent[^1].Datagram.AsSpan(1)));
    }

    [Fact]
    public void A_cookie_handed_out_just_before_the_clock_wraps_still_opens_the_link_after()
    {
        uint now = uint.MaxValue - 1000;
        var connected = new List<int>();
        var socket = new ScriptedSocket(ServerAt);
        using var server = new KcpServer(connected.Add, (_, _, _) => { }, _ => { }, (_, _, _) => { }, new KcpSettings(), () => now);
        server.Start(socket);
        var client = new IPEndPoint(IPAddress.Parse("127.0.0.9"), 40000);

        socket.Deliver(Hello(), client);
        server.TickIncoming();
        uint cookie = BinaryPrimitives.ReadUInt32LittleEndian(socket.TakeSent().AsSpan(1));
        // uint.MaxValue - 1000 plus 2000 wraps to 999, so a plain comparison of the two times
        // would put the answer before the hello.
        now = unchecked(now + 2000);
        socket.Deliver(Framed(cookie, Segment(KcpCommand.Ack, sn: 0, una: 1, 0, [])), client);
        server.TickIncoming();
        Assert.Equal([1], connected);
    }

    [Fact]
    public void The_stragglers_of_a_closed_link_do_not_open_it_again()
    {
        uint now = 5000;
        var connected = new List<int>();
        var disconnected = new List<int>();
        var data = new List<int>();
        var socket = new ScriptedSocket(ServerAt);
        using var server = new KcpServer(connected.Add, (id, _, _) => data.Add(id), disconnected.Add, (_, _, _) => { }, new KcpSettings(), () => now);
        server.Start(socket);
        var client = new IPEndPoint(IPAddress.Parse("127.0.0.9"), 40000);

        socket.Deliver(Hello(), client);
        server.TickIncoming();
        uint cookie = BinaryPrimitives.ReadUInt32LittleEndian(socket.TakeSent().AsSpan(1));
        // One datagram both opens the link and delivers its message, so the connect and data
        // callbacks follow from the same tick.
        socket.Deliver(Framed(cookie, Segment(KcpCommand.Push, sn: 1, una: 1, now, [3, 7])), client);
        server.Tick();
        Assert.Equal([1], connected);
        Assert.Equal([1], data);

        // The disconnect callback runs within this call, before any further tick.
        server.Disconnect(1);
        Assert.Equal([1], disconnected);
        // The clock has not moved, so the cookie is still in date and cannot be refused for its
        // age. A new link would show up as a second entry in the connected list.
        socket.Deliver(Framed(cookie, Segment(KcpCommand.Push, sn: 2, una: 1, now, [3, 8])), client);
        socket.Deliver(Bytes.Concat(Bytes.Hex("02"), BitConverter.GetBytes(cookie), Bytes.Hex("05")), client);
        server.Tick();
        Assert.Equal([1], connected);
        Assert.Equal(0, server.ConnectionCount);
    }
}
