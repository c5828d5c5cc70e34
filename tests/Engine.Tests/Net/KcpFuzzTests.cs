/*
 * Feeds generated datagrams to three layers: a bare KcpCore, a single KcpPeer and a whole
 * KcpServer. RandomDatagram makes the input, drawing on RealDatagrams for material to mutate, and
 * AuthenticatedPeer supplies a peer past its handshake, so input is not stopped at the door. The
 * random tests look for exceptions, Unexpected errors and connections that should not open. The
 * last two use fixed hostile segments and measure the bytes allocated on the current thread. Seeds
 * are fixed, so a failing run can be repeated.
 */
using System.Buffers.Binary;
using System.Net;
using Corvanth.Engine.Net.Kcp;

namespace Corvanth.Engine.Tests.Net;

/// <summary>Garbage, mutated and hostile datagrams against every receive path.</summary>
public class KcpFuzzTests
{
    /// <summary>
    /// AuthenticatedPeer hands this cookie to the peer in the hello, so later datagrams must carry
    /// it to be taken as part of the link.
    /// </summary>
    private const uint Cookie = 0x11223344;

    /// <summary>
    /// Stands in for the socket and the application: sent datagrams are dropped, and errors are
    /// kept in order so that tests can check exactly which were raised.
    /// </summary>
    private sealed class RecordingOwner : IKcpPeerOwner
    {
        public List<KcpErrorCode> Errors { get; } = [];
        public int Messages { get; private set; }
        public bool Disconnected { get; private set; }
        public void RawSend(ReadOnlySpan<byte> datagram) { }
        public void OnAuthenticated() { }
        public void OnData(ArraySegment<byte> message, KcpChannel channel) => Messages++;
        public void OnDisconnected() => Disconnected = true;
        public void OnError(KcpErrorCode error, string reason) => Errors.Add(error);
    }

    /// <summary>
    /// Puts the five framing bytes, the channel and then the little-endian cookie, in front of
    /// whatever follows.
    /// </summary>
    private static byte[] Framed(KcpChannel channel, uint cookie, ReadOnlySpan<byte> rest)
    {
        var datagram = new byte[5 + rest.Length];
        datagram[0] = (byte)channel;
        BinaryPrimitives.WriteUInt32LittleEndian(datagram.AsSpan(1), cookie);
        rest.CopyTo(datagram.AsSpan(5));
        return datagram;
    }

    /// <summary>
    /// The optional length field lets the header lie about the payload; when it is null the true
    /// length is written.
    /// </summary>
    private static byte[] Push(uint sn, byte fragment, ReadOnlySpan<byte> payload, uint? lengthField = null, ushort window = 1024)
    {
        var segment = new byte[KcpSegmentHeader.Size + payload.Length];
        new KcpSegmentHeader(0, KcpCommand.Push, fragment, window, 0, sn, 0, lengthField ?? (uint)payload.Length).Write(segment);
        payload.CopyTo(segment.AsSpan(KcpSegmentHeader.Size));
        return segment;
    }

    /// <summary>A client-side peer that has finished its handshake.</summary>
    private static (KcpPeer Peer, RecordingOwner Owner) AuthenticatedPeer(uint now)
    {
        var owner = new RecordingOwner();
        var peer = new KcpPeer(owner, new KcpSettings(), isServer: false, cookie: 0, now);
        // The payload byte 1 is the hello. It uses up sequence number 0 on the reliable channel,
        // so pushes that continue this link start at 1.
        var hello = Framed(KcpChannel.Reliable, Cookie, Push(0, 0, [1]));
        peer.RawInput(hello, 0, hello.Length, now);
        peer.TickIncoming(now);
        Assert.Equal(KcpPeerState.Authenticated, peer.State);
        return (peer, owner);
    }

    /// <summary>Real datagrams of a link carrying messages of many sizes, to mutate.</summary>
    private static List<byte[]> RealDatagrams()
    {
        var output = new RecordingOutput();
        var core = new KcpCore(0, output);
        // 1195 is the 1200-byte datagram size less the five framing bytes.
        core.SetMtu(1195);
        core.SetWindowSize(1024, 1024);
        var random = new Random(5);
        for (int i = 0; i < 40; i++)
        {
            var message = new byte[random.Next(1, 5000)];
            // The upper bound is exclusive, so messages begin with 1, 2 or 3: the hello, ping and
            // data headers.
            message[0] = (byte)random.Next(1, 4);
            core.Send(message);
        }
        // Nothing is acknowledged during these three seconds, so time-outs add resends to the
        // first sends. The push fed in afterwards makes the last update send an acknowledgement as
        // well.
        for (uint now = 0; now < 3000; now += 10) core.Update(now);
        core.Input(Push(0, 0, [3, 1]));
        core.Update(3010);
        return output.Datagrams;
    }

    private static byte[] RandomDatagram(Random random, List<byte[]> real)
    {
        // Draws 3 and 4 both fall to the default, so two datagrams in five are mutations and one
        // in five comes from each of the other kinds.
        switch (random.Next(5))
        {
            case 0:
            {
                var bytes = new byte[random.Next(0, 1400)];
                random.NextBytes(bytes);
                return bytes;
            }
            case 1:
            {
                // Well framed, segments with random fields and random length fields.
                var rest = new List<byte>();
                int segments = random.Next(1, 4);
                for (int i = 0; i < segments; i++)
                {
                    var payload = new byte[random.Next(0, 300)];
                    random.NextBytes(payload);
                    var header = new byte[KcpSegmentHeader.Size];
                    // The fields straddle what is valid: commands run from 79 to 85 around the
                    // real 81 to 84, and sequence numbers reach 2047, beyond a window of 1024. One
                    // conversation in four is random, as is one length in three; the rest are
                    // correct, so parsing often gets past the header.
                    new KcpSegmentHeader(random.Next(4) == 0 ? (uint)random.Next() : 0, (KcpCommand)random.Next(79, 86), (byte)random.Next(256),
                        (ushort)random.Next(65536), (uint)random.Next(), (uint)random.Next(0, 2048), (uint)random.Next(0, 2048),
                        random.Next(3) == 0 ? (uint)random.Next() : (uint)payload.Length).Write(header);
                    rest.AddRange(header);
                    rest.AddRange(payload);
                }
                return Framed(KcpChannel.Reliable, Cookie, rest.ToArray());
            }
            case 2:
            {
                var payload = new byte[random.Next(0, 1300)];
                random.NextBytes(payload);
                // Half of the non-empty payloads start with 3 to 6, a span that includes the data
                // header 3 and the disconnect header 5, so some get as far as message handling.
                if (payload.Length > 0 && random.Next(2) == 0) payload[0] = (byte)random.Next(3, 7);
                // Channels 0 to 3 include the reliable 1 and the unreliable 2 as well as two
                // values that are neither.
                return Framed((KcpChannel)random.Next(0, 4), random.Next(4) == 0 ? (uint)random.Next() : Cookie, payload);
            }
            default:
            {
                // A real datagram, mutated: flipped bytes, cut short or extended.
                var source = real[random.Next(real.Count)];
                var mutated = Framed(KcpChannel.Reliable, Cookie, source.AsSpan(5)).ToList();
                int flips = random.Next(1, 8);
                for (int i = 0; i < flips && mutated.Count > 0; i++) mutated[random.Next(mutated.Count)] = (byte)random.Next(256);
                if (random.Next(3) == 0)
                {
                    // The cut may fall at 0, which leaves an empty datagram unless the next step
                    // appends zero bytes.
                    int cut = random.Next(mutated.Count + 1);
                    mutated.RemoveRange(cut, mutated.Count - cut);
                }
                if (random.Next(4) == 0) mutated.AddRange(new byte[random.Next(1, 40)]);
                return mutated.ToArray();
            }
        }
    }

    [Fact]
    public void Random_and_mutated_datagrams_never_break_a_peer()
    {
        using var capture = new LogCapture();
        // The switch is static and outlives the test, so the finally block turns it back on even
        // when an assertion fails.
        Log.ConsoleEnabled = false;
        try
        {
            var random = new Random(99);
            var real = RealDatagrams();
            uint now = 1000;
            var (peer, owner) = AuthenticatedPeer(now);
            int disconnects = 0;
            for (int i = 0; i < 30_000; i++)
            {
                var datagram = RandomDatagram(random, real);
                peer.RawInput(datagram, 0, datagram.Length, now);
                peer.TickIncoming(now);
                peer.TickOutgoing(now);
                // Three milliseconds per datagram makes 90 simulated seconds, so timers run along
                // with the parsing.
                now += 3;
                Assert.DoesNotContain(KcpErrorCode.Unexpected, owner.Errors);
                // A closed link is replaced at once, so the remaining datagrams still meet an
                // authenticated peer.
                if (peer.State == KcpPeerState.Disconnected)
                {
                    disconnects++;
                    (peer, owner) = AuthenticatedPeer(now);
                }
            }
            // The garbage was read, not skipped: some of it was bad enough to end the link.
            Assert.True(disconnects > 0);
        }
        finally
        {
            Log.ConsoleEnabled = true;
        }
    }

    [Fact]
    public void Random_and_mutated_input_never_throws_out_of_the_core()
    {
        var random = new Random(7);
        var real = RealDatagrams();
        var core = new KcpCore(0, new RecordingOutput());
        core.SetWindowSize(1024, 1024);
        var buffer = new byte[1 << 20];
        for (int i = 0; i < 50_000; i++)
        {
            var datagram = RandomDatagram(random, real);
            // The core expects segments without framing, so five bytes are skipped. The minimum
            // matters for datagrams shorter than that, where slicing at 5 would throw in the test
            // itself.
            core.Input(datagram.AsSpan(Math.Min(5, datagram.Length)));
            // Receiving after each input empties completed messages from the queue, which would
            // otherwise fill the window and get later segments refused.
            core.Receive(buffer);
            if (i % 50 == 0) core.Update((uint)i);
        }
    }

    [Fact]
    public void Garbage_from_many_addresses_opens_no_connection_and_never_throws_out_of_the_server()
    {
        using var capture = new LogCapture();
        Log.ConsoleEnabled = false;
        try
        {
            var socket = new ScriptedSocket(new IPEndPoint(IPAddress.Loopback, 7777));
            uint now = 0;
            int connected = 0;
            using var server = new KcpServer(_ => connected++, (_, _, _) => { }, _ => { }, (_, _, _) => { }, new KcpSettings(), () => now);
            server.Start(socket);
            var random = new Random(3);
            var real = RealDatagrams();
            for (int i = 0; i < 20_000; i++)
            {
                // The 20,000 datagrams share 3,000 ports, so each address comes back six or seven
                // times and the server also meets repeated senders.
                socket.Deliver(RandomDatagram(random, real), new IPEndPoint(IPAddress.Loopback, 1000 + i % 3000));
                if (i % 10 == 0)
                {
                    server.Tick();
                    now += 10;
                }
            }
            server.Tick();
            Assert.Equal(0, connected);
            Assert.Equal(0, server.ConnectionCount);
        }
        finally
        {
            Log.ConsoleEnabled = true;
        }
    }

    [Fact]
    public void Length_fields_never_decide_how_much_is_allocated()
    {
        using var capture = new LogCapture();
        Log.ConsoleEnabled = false;
        try
        {
            uint now = 1000;
            var (peer, owner) = AuthenticatedPeer(now);
            var core = new KcpCore(0, new RecordingOutput());
            core.SetWindowSize(1024, 1024);
            // Sequence numbers 5 to 9 leave a gap before them, so nothing here can ever be
            // delivered, and 2000 lies outside the window of 1024. The first three claim lengths
            // far beyond their two payload bytes.
            var hostile = new[]
            {
                Push(5, 0, [3, 1], lengthField: uint.MaxValue),
                Push(6, 0, [3, 1], lengthField: int.MaxValue),
                Push(7, 0, [3, 1], lengthField: 1_000_000_000),
                Push(8, 254, [3]),
                Push(2000, 0, [3, 1]),
                Push(9, 0, [3], window: ushort.MaxValue),
            };
            var framed = hostile.Select(h => Framed(KcpChannel.Reliable, Cookie, h)).ToArray();
            var buffer = new byte[4096];

            void Round()
            {
                foreach (var segment in hostile) core.Input(segment);
                core.Receive(buffer);
                foreach (var datagram in framed) peer.RawInput(datagram, 0, datagram.Length, now);
                peer.TickIncoming(now);
            }

            // One round runs unmeasured, because acceptable segments are stored the first time.
            // Later rounds bring them only as duplicates.
            Round();
            long before = GC.GetAllocatedBytesForCurrentThread();
            const int rounds = 500;
            for (int i = 0; i < rounds; i++) Round();
            // The limit below comes to 500 * 6 * 2048 = 6,144,000 bytes. A single buffer sized
            // from the length field of 1,000,000,000 would exceed it more than 160 times over.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // Only the log lines of the dropped datagrams allocate: a few hundred bytes each.
            Assert.InRange(allocated, 0, rounds * framed.Length * 2 * 1024L);
            Assert.Equal(KcpPeerState.Authenticated, peer.State);
            Assert.DoesNotContain(KcpErrorCode.Unexpected, owner.Errors);
        }
        finally
        {
            Log.ConsoleEnabled = true;
        }
    }

    [Fact]
    public void A_message_that_would_exceed_the_largest_size_is_refused_before_it_is_assembled()
    {
        uint now = 1000;
        var (peer, owner) = AuthenticatedPeer(now);
        // Fragments that never end (no fragment 0) until the window is full: far more than the largest message.
        var payload = new byte[1171];
        payload[0] = 3;
        // Numbering starts at 1 because the hello took 0, so the run is contiguous and ready to
        // assemble: 300 * 1171 = 351,300 bytes.
        for (uint sn = 1; sn <= 300; sn++)
        {
            var datagram = Framed(KcpChannel.Reliable, Cookie, Push(sn, 254, payload));
            peer.RawInput(datagram, 0, datagram.Length, now);
        }
        // Counting starts after the datagrams are handed in, so only the tick that would assemble
        // the message is measured. Assembling it would need over 340 KB, far above the 16 KB
        // allowed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        peer.TickIncoming(now);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal([KcpErrorCode.InvalidReceive], owner.Errors);
        Assert.Equal(KcpPeerState.Disconnected, peer.State);
        Assert.InRange(allocated, 0, 16 * 1024);
    }
}
