/*
 * Exercises the KCP client and server as a session: handshake, framing, size limits, cookies,
 * time-outs, disconnects and name resolution. Most tests run a real client and server in a
 * LinkHarness on simulated time and read what the callbacks recorded. Those that need a
 * misbehaving server use the nested FakeServer, whose RawPeer sends hand-built frames. One test
 * runs over real UDP and so polls against the wall clock. Simulated time moves only when a test
 * steps it, so a send has to be followed by a run before its effect on the other side is checked.
 */
using System.Net;
using Corvanth.Engine.Net.Faults;
using Corvanth.Engine.Net.Kcp;

namespace Corvanth.Engine.Tests.Net;

public class KcpSessionTests
{
    [Fact]
    public void After_the_handshake_messages_flow_both_ways_on_both_channels()
    {
        using var harness = new LinkHarness();
        harness.Connect();
        Assert.Equal([1], harness.ServerConnected);

        harness.Client.Send([10, 11], KcpChannel.Reliable);
        harness.Client.Send([12], KcpChannel.Unreliable);
        harness.Server.Send(1, [20], KcpChannel.Reliable);
        harness.Server.Send(1, [21, 22], KcpChannel.Unreliable);
        harness.Run(50);

        // The two channels give no order between each other, so the records are sorted by channel
        // before comparing.
        Assert.Equal(
            [(1, new byte[] { 10, 11 }, KcpChannel.Reliable), (1, new byte[] { 12 }, KcpChannel.Unreliable)],
            harness.ServerReceived.OrderBy(m => m.Channel));
        Assert.Equal(
            [(new byte[] { 20 }, KcpChannel.Reliable), (new byte[] { 21, 22 }, KcpChannel.Unreliable)],
            harness.ClientReceived.OrderBy(m => m.Channel));
        Assert.Empty(harness.ClientErrors);
        Assert.Empty(harness.ServerErrors);
    }

    /// <summary>
    /// A segment carries 1200 - 5 - 24 = 1171 bytes and one of them goes to the message header, so
    /// 1170 bytes just fill one segment and 1171 spill into a second.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(1170)]
    [InlineData(1171)]
    [InlineData(100_000)]
    [InlineData(-1)] // the largest allowed
    public void Reliable_messages_of_any_allowed_size_arrive_whole(int size)
    {
        using var harness = new LinkHarness();
        harness.Connect();
        // Attribute arguments must be constants, so -1 stands for a limit that is computed from
        // the settings at run time.
        if (size < 0) size = harness.Settings.ReliableMaxMessageSize;
        var message = new byte[size];
        Bytes.Fill(message, size);
        harness.Client.Send(message);
        Assert.True(harness.RunUntil(() => harness.ServerReceived.Count == 1, 5000));
        Assert.Equal(message, harness.ServerReceived[0].Message);
    }

    [Fact]
    public void The_largest_reliable_message_follows_from_the_mtu_and_the_receive_window()
    {
        // One segment of the window is held back and one byte goes to the header: 1171 * 254 - 1 =
        // 297,433 bytes, and with a window of 128, 1171 * 127 - 1 = 148,716.
        Assert.Equal((1200 - 5 - 24) * (255 - 1) - 1, new KcpSettings().ReliableMaxMessageSize);
        Assert.Equal((1200 - 5 - 24) * (128 - 1) - 1, new KcpSettings { ReceiveWindowSize = 128 }.ReliableMaxMessageSize);
        Assert.Equal(1200 - 6, new KcpSettings().UnreliableMaxMessageSize);
    }

    [Fact]
    public void Oversized_messages_are_refused_as_invalid_send_and_the_link_stays_up()
    {
        using var harness = new LinkHarness();
        harness.Connect();
        // One byte over each channel's limit is reported straight from Send, without a tick in
        // between.
        harness.Client.Send(new byte[harness.Settings.ReliableMaxMessageSize + 1]);
        harness.Client.Send(new byte[harness.Settings.UnreliableMaxMessageSize + 1], KcpChannel.Unreliable);
        Assert.Equal([KcpErrorCode.InvalidSend, KcpErrorCode.InvalidSend], harness.ClientErrors.Select(e => e.Error));

        harness.Client.Send([1]);
        Assert.True(harness.RunUntil(() => harness.ServerReceived.Count == 1, 1000));
        Assert.True(harness.Client.Connected);
    }

    [Fact]
    public void An_empty_message_is_invalid_send_and_disconnects()
    {
        using var harness = new LinkHarness();
        harness.Connect();
        // Unlike an oversized message, an empty one costs the client its link, and the server
        // hears of it once the network has run.
        harness.Client.Send([]);
        Assert.Equal(KcpErrorCode.InvalidSend, Assert.Single(harness.ClientErrors).Error);
        Assert.Equal(1, harness.ClientDisconnects);
        Assert.True(harness.RunUntil(() => harness.ServerDisconnected.Count == 1, 1000));
    }

    [Fact]
    public void A_silent_peer_raises_timeout_after_the_time_out_and_not_before()
    {
        using var harness = new LinkHarness(new KcpSettings { Timeout = 5000 });
        harness.Connect();
        uint silentFrom = harness.Network.Now;
        harness.ServerSocket.Silent = true;

        // The 10 s limit is twice the time-out, so a missing time-out fails here rather than
        // looping on.
        Assert.True(harness.RunUntil(() => harness.ClientDisconnects > 0, 10000, stepMs: 5));
        var error = Assert.Single(harness.ClientErrors);
        Assert.Equal(KcpErrorCode.Timeout, error.Error);
        // The last message (a ping) arrived at most a ping interval before the server fell silent.
        Assert.InRange(error.At - silentFrom, (uint)(5000 - KcpPeer.PingInterval), 5000u + 10);
        Assert.False(harness.Client.Connected);
    }

    [Fact]
    public void The_default_time_out_is_sixty_seconds()
    {
        using var harness = new LinkHarness();
        harness.Connect();
        uint silentFrom = harness.Network.Now;
        harness.ServerSocket.Silent = true;
        // The 70 s limit leaves room beyond the expected minute, and 10 ms steps keep the number
        // of ticks down.
        Assert.True(harness.RunUntil(() => harness.ClientDisconnects > 0, 70000, stepMs: 10));
        Assert.Equal(KcpErrorCode.Timeout, Assert.Single(harness.ClientErrors).Error);
        Assert.InRange(harness.ClientDisconnectedAt!.Value - silentFrom, 59000u, 60020u);
    }

    [Fact]
    public void A_segment_that_is_never_acknowledged_ends_the_link_as_a_dead_link_time_out()
    {
        // The silence time-out keeps its default of sixty seconds, so an end within the 30 s
        // allowed below has to come from the retransmit limit.
        using var harness = new LinkHarness(new KcpSettings { MaxRetransmits = 4 });
        harness.Connect();
        harness.ServerSocket.Silent = true;
        harness.Client.Send([1, 2, 3]);
        Assert.True(harness.RunUntil(() => harness.ClientDisconnects > 0, 30000, stepMs: 5));
        var error = Assert.Single(harness.ClientErrors);
        Assert.Equal(KcpErrorCode.Timeout, error.Error);
        // Silence and a dead link share the Timeout code; the reason text is what tells them
        // apart.
        Assert.Contains("Dead link", error.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void A_flood_of_unacknowledged_data_raises_congestion_and_disconnects()
    {
        using var harness = new LinkHarness();
        harness.Connect();
        harness.ServerSocket.Silent = true;
        var chunk = new byte[100_000];
        // With its header byte each chunk takes 86 segments of 1171 bytes, so 120 chunks queue
        // 10,320 segments before the first tick.
        for (int i = 0; i < 120; i++) harness.Client.Send(chunk);
        harness.Step();
        var error = Assert.Single(harness.ClientErrors);
        Assert.Equal(KcpErrorCode.Congestion, error.Error);
        Assert.Equal(1, harness.ClientDisconnects);
        // Ending the link must also drop the backlog, or the segments would still be counted here.
        Assert.Equal(0, harness.Client.QueuedSegments);
    }

    [Fact]
    public void Either_side_disconnecting_is_reported_on_both_sides()
    {
        using var harness = new LinkHarness();
        harness.Connect();
        harness.Client.Disconnect();
        // The side that disconnects gets its own callback inside the call, so no step is needed
        // before this check; the other side has to receive the notice first.
        Assert.Equal(1, harness.ClientDisconnects);
        Assert.True(harness.RunUntil(() => harness.ServerDisconnected.Count == 1, 100));
        Assert.False(harness.Server.IsConnected(1));

        // The same address again: a fresh hello lifts the mark that keeps the old link's stragglers out.
        harness.Client.Connect("127.0.0.1", 7777);
        // The harness cleared ClientConnected on the disconnect, so this waits for the new
        // handshake and not for the old flag. The second link gets id 2, since ids are not reused
        // here.
        Assert.True(harness.RunUntil(() => harness.ClientConnected && harness.ServerConnected.Count == 2, 1000));
        Assert.Equal([1, 2], harness.ServerConnected);
        harness.Server.Disconnect(2);
        Assert.Equal([1, 2], harness.ServerDisconnected);
        // ClientDisconnects runs on across both links, so 2 means one report for each.
        Assert.True(harness.RunUntil(() => harness.ClientDisconnects == 2, 100));
        Assert.Empty(harness.ClientErrors);
    }

    [Fact]
    public void Disconnect_reports_disconnected_once_even_when_called_again()
    {
        using var harness = new LinkHarness();
        harness.Connect();
        harness.Client.Disconnect();
        harness.Client.Disconnect();
        harness.Run(10);
        Assert.Equal(1, harness.ClientDisconnects);
        Assert.False(harness.Client.Active);
    }

    /// <summary>
    /// The columns are whether the handshake is done first, the raw message, the expected error or
    /// null, and whether the link ends. A 2 is tolerated in either state, a second hello (1) ends
    /// the link without an error, and a 3 with nothing after it is refused even after the
    /// handshake.
    /// </summary>
    public static TheoryData<bool, byte[], KcpErrorCode?, bool> BadMessages => new()
    {
        // before the handshake
        { false, [3, 1], KcpErrorCode.InvalidReceive, true },
        { false, [7], KcpErrorCode.InvalidReceive, true },
        { false, [2], null, false },
        // after it
        { true, [1], null, true },
        { true, [3], KcpErrorCode.InvalidReceive, true },
        { true, [9, 1], KcpErrorCode.InvalidReceive, true },
        { true, [2], null, false },
    };

    [Theory]
    [MemberData(nameof(BadMessages))]
    public void Messages_the_framing_does_not_allow_end_the_link(bool afterHello, byte[] message, KcpErrorCode? error, bool disconnects)
    {
        using var setup = new FakeServer();
        if (afterHello)
        {
            // A lone 1 is the server's hello, which completes the client's handshake.
            setup.Peer.SendMessage(1);
            Assert.True(setup.RunUntil(() => setup.Connected));
        }
        setup.Peer.SendMessage(message);
        setup.Run(100);
        Assert.Equal(error is null ? [] : new[] { error.Value }, setup.Errors);
        Assert.Equal(disconnects, setup.Disconnects == 1);
        // A tolerated message before the handshake leaves the client neither disconnected nor
        // connected, so both conditions count.
        Assert.Equal(afterHello && !disconnects, setup.Client.Connected);
    }

    [Fact]
    public void The_client_adopts_the_first_cookie_and_drops_datagrams_with_another()
    {
        using var setup = new FakeServer();
        setup.Peer.SendMessage(1);
        Assert.True(setup.RunUntil(() => setup.Connected));
        // The first datagram is the client's hello, sent before it had seen any cookie, so it is
        // skipped. Bytes 1 to 4 of a frame hold the cookie.
        Assert.All(setup.Peer.Datagrams.Skip(1), d => Assert.Equal(setup.Peer.Frame(KcpChannel.Reliable)[1..5], d[1..5]));

        uint cookie = setup.Peer.Cookie;
        // Frame reads Cookie when it is called, so changing the property forges the next datagram
        // while the address stays the same.
        setup.Peer.Cookie = cookie + 1;
        setup.Peer.SendRaw(setup.Peer.Frame(KcpChannel.Unreliable, (byte)KcpUnreliableHeader.Disconnect));
        setup.Run(20);
        Assert.True(setup.Client.Connected);

        // The same frame with the adopted cookie does end the link, which shows that the cookie
        // alone made the difference above.
        setup.Peer.Cookie = cookie;
        setup.Peer.SendRaw(setup.Peer.Frame(KcpChannel.Unreliable, (byte)KcpUnreliableHeader.Disconnect));
        setup.Run(20);
        Assert.Equal(1, setup.Disconnects);
        Assert.Empty(setup.Errors);
    }

    [Fact]
    public void The_server_checks_the_cookie_once_authenticated()
    {
        using var harness = new LinkHarness();
        harness.Connect();
        uint cookie = harness.Client.Cookie;
        Assert.NotEqual(0u, cookie);

        // Disconnect datagrams from the client's own address: a wrong cookie is ignored, the right one is obeyed.
        var wrong = Bytes.Concat([2], BitConverter.GetBytes(cookie ^ 0x5A5A5A5A), [5]);
        // The layout matches RawPeer.Frame: channel byte, four cookie bytes, then the header. XOR
        // with a non-zero constant cannot give back the same cookie.
        harness.ClientSocket!.Send(wrong, LinkHarness.ServerEndPoint.Serialize());
        harness.Run(20);
        Assert.Empty(harness.ServerDisconnected);

        var right = Bytes.Concat([2], BitConverter.GetBytes(cookie), [5]);
        harness.ClientSocket.Send(right, LinkHarness.ServerEndPoint.Serialize());
        harness.Run(20);
        Assert.Equal([1], harness.ServerDisconnected);
    }

    [Fact]
    public void Unknown_senders_open_no_connection_unless_they_say_hello()
    {
        using var harness = new LinkHarness();
        // Remote is set by hand because a RawPeer otherwise learns it from the first datagram it
        // receives, and this one has to speak first.
        var stranger = new RawPeer(harness.Network, new IPEndPoint(IPAddress.Parse("127.0.0.4"), 4000), 0) { Remote = LinkHarness.ServerEndPoint.Serialize() };
        stranger.SendRaw(stranger.Frame(KcpChannel.Reliable, 1, 2, 3));
        stranger.SendRaw(stranger.Frame(KcpChannel.Unreliable, (byte)KcpUnreliableHeader.Data, 1));
        // Three bytes are too short to hold even the channel and the cookie.
        stranger.SendRaw([1, 0, 0]);
        stranger.SendMessage(3, 1); // data before hello
        // SendMessage only queues in the KCP core; this tick is what puts the segment on the
        // network.
        stranger.Tick(harness.Network.Now);
        harness.Run(50);
        Assert.Empty(harness.ServerConnected);
        Assert.Equal(0, harness.Server.ConnectionCount);

        harness.Connect();
        // The genuine client still gets id 1, so the stranger's attempts used up no connection id.
        Assert.Equal([1], harness.ServerConnected);
    }

    [Fact]
    public void Datagrams_of_five_bytes_or_fewer_and_unknown_channels_are_ignored()
    {
        using var setup = new FakeServer();
        setup.Peer.SendMessage(1);
        Assert.True(setup.RunUntil(() => setup.Connected));
        // With no bytes after the cookie the frame is exactly five long: a header and no content.
        setup.Peer.SendRaw(setup.Peer.Frame(KcpChannel.Unreliable));
        setup.Peer.SendRaw(setup.Peer.Frame((KcpChannel)0, 4, 1));
        setup.Peer.SendRaw(setup.Peer.Frame((KcpChannel)7, 4, 1));
        setup.Run(20);
        Assert.True(setup.Client.Connected);
        Assert.Empty(setup.Errors);
        Assert.Empty(setup.Received);
    }

    [Fact]
    public void The_round_trip_time_is_close_to_the_injected_delay()
    {
        var delay = new LinkFaults { DelayMs = 40 };
        using var harness = new LinkHarness(upstream: delay, downstream: delay);
        harness.Connect();
        // A hundred rounds of 20 ms give the smoothed estimate two seconds to settle. Both sides
        // send, because each reads its own round trip from acknowledgements of its own data.
        for (int i = 0; i < 100; i++)
        {
            harness.Client.Send([1]);
            harness.Server.Send(1, [2]);
            harness.Run(20);
        }
        // 80 ms on the wire; the sample reads the clock of the last update (up to one interval early)
        // and the acknowledgement waits for the other side's next flush (up to one interval late).
        Assert.InRange(harness.Client.RoundTripTime, 80u - 10, 80u + 2 * 10);
        Assert.InRange(harness.Server.GetRoundTripTime(1), 80u - 10, 80u + 2 * 10);
    }

    [Fact]
    public void A_link_keeps_working_across_the_wrap_of_the_millisecond_clock()
    {
        // The clock starts 1500 ms short of its maximum and the loop below runs for 4000 ms, so it
        // wraps on the way. The run also outlasts the 3000 ms time-out, so elapsed time miscounted
        // at the wrap would show up as a lost link.
        using var harness = new LinkHarness(new KcpSettings { Timeout = 3000 }, start: uint.MaxValue - 1500);
        harness.Connect();
        for (int i = 0; i < 40; i++)
        {
            harness.Client.Send([(byte)i]);
            harness.Run(100);
        }
        // Comparing the whole sequence catches loss, duplication and reordering around the wrap.
        Assert.Equal(Enumerable.Range(0, 40).Select(i => new[] { (byte)i }), harness.ServerReceived.Select(m => m.Message));
        Assert.True(harness.Client.Connected);
        Assert.Empty(harness.ClientErrors);
    }

    [Fact]
    public void A_host_name_is_resolved_without_blocking_and_a_failure_is_dns_resolve_from_the_tick()
    {
        using var harness = new LinkHarness();
        var errors = new List<KcpErrorCode>();
        int disconnects = 0;
        // The socket factory throws, so the test also proves that a failed lookup stops before a
        // socket is opened.
        var failing = new KcpClient(() => { }, (_, _) => { }, () => disconnects++, (e, _) => errors.Add(e), new KcpSettings(),
            harness.Network.Clock, _ => throw new InvalidOperationException("no socket expected"),
            _ => Task.FromException<IPAddress[]>(new System.Net.Sockets.SocketException(11001)));
        failing.Connect("relay.invalid", 7777);
        // The lookup has already failed by now, yet Connect must not call back; the error waits
        // for TickIncoming, which keeps callbacks on the ticking thread.
        Assert.Empty(errors);
        Assert.True(failing.Active);
        failing.TickIncoming();
        Assert.Equal([KcpErrorCode.DnsResolve], errors);
        Assert.Equal(1, disconnects);
        Assert.False(failing.Active);

        // The test completes this task by hand, so Connect and the first Tick have to return while
        // the lookup is still open.
        var pending = new TaskCompletionSource<IPAddress[]>();
        bool connected = false;
        var resolving = new KcpClient(() => connected = true, (_, _) => { }, () => { }, (e, r) => Assert.Fail(r), new KcpSettings(),
            harness.Network.Clock, _ => harness.Network.CreateSocket(new IPEndPoint(IPAddress.Parse("127.0.0.9"), 9)),
            _ => pending.Task);
        resolving.Connect("relay.test", 7777);
        resolving.Tick();
        // The harness server listens on the IPv4 loopback, so the client has to get there through
        // the second entry although IPv6 is listed first.
        pending.SetResult([IPAddress.IPv6Loopback, IPAddress.Loopback]);
        for (int i = 0; i < 100 && !connected; i++)
        {
            resolving.Tick();
            // The step ticks the harness server and moves the shared clock on; without it the
            // hello would get no answer.
            harness.Step();
        }
        Assert.True(connected);
    }

    [Fact]
    public void Localhost_resolves_and_connects_over_real_udp()
    {
        var events = new List<string>();
        using var server = new KcpServer(id => events.Add($"server connected {id}"), (id, m, c) => events.Add($"server got {m.Count}"), _ => { }, (_, _, r) => events.Add(r), new KcpSettings());
        // Port 0 lets the system pick a free port, which LocalPort then reports to the client.
        server.Start(IPAddress.Loopback, 0);
        using var client = new KcpClient(() => events.Add("client connected"), (m, c) => events.Add($"client got {m.Count}"), () => { }, (_, r) => events.Add(r), new KcpSettings());
        client.Connect("localhost", (ushort)server.LocalPort);
        // Real sockets need real time, so the loop polls for up to ten seconds; on expiry the
        // assertions below fail and show the events gathered.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        bool sent = false;
        while (!events.Contains("client got 3") && DateTime.UtcNow < deadline)
        {
            client.Tick();
            server.Tick();
            if (client.Connected && !sent)
            {
                client.Send([1, 2]);
                sent = true;
            }
            if (events.Contains("server got 2") && !events.Contains("echo"))
            {
                // The marker in the list makes the server reply once, although the condition on
                // "server got 2" stays true in later rounds.
                events.Add("echo");
                server.Send(1, [1, 2, 3]);
            }
            Thread.Sleep(1);
        }
        Assert.Contains("client connected", events);
        Assert.Contains("server connected 1", events);
        Assert.Contains("client got 3", events);
    }

    /// <summary>A client against a hand-driven <see cref="RawPeer"/> playing the server.</summary>
    private sealed class FakeServer : IDisposable
    {
        private static readonly IPEndPoint At = new(IPAddress.Loopback, 9000);

        public FakeServer()
        {
            Network = new SimulatedNetwork(1000);
            Peer = new RawPeer(Network, At, 0xA1B2C3D4);
            Client = new KcpClient(() => Connected = true, (m, _) => Received.Add(m.ToArray()), () => Disconnects++, (e, _) => Errors.Add(e),
                new KcpSettings(), Network.Clock, _ => Network.CreateSocket(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 5000)));
            Client.Connect("127.0.0.1", 9000);
            // Twenty ticks deliver the hello, and from it the peer learns Remote, which it needs
            // before it can send anything back.
            Run(20);
            Assert.Single(Peer.Messages); // the client's hello
        }

        public SimulatedNetwork Network { get; }
        public RawPeer Peer { get; }
        public KcpClient Client { get; }
        /// <summary>
        /// Set once and not cleared on a disconnect, so tests ask Client.Connected for the current
        /// state.
        /// </summary>
        public bool Connected { get; private set; }
        public int Disconnects { get; private set; }
        public List<KcpErrorCode> Errors { get; } = [];
        public List<byte[]> Received { get; } = [];

        public void Run(uint milliseconds)
        {
            for (uint i = 0; i < milliseconds; i++)
            {
                // The peer ticks after the client, and the clock moves 1 ms per round, so Run(20)
                // is 20 ms of network time.
                Client.Tick();
                Peer.Tick(Network.Now);
                Network.Advance(1);
            }
        }

        public bool RunUntil(Func<bool> condition)
        {
            // Stops after 1000 rounds of 1 ms, then checks once more so that the last round
            // counts.
            for (int i = 0; i < 1000 && !condition(); i++) Run(1);
            return condition();
        }

        public void Dispose() => Client.Dispose();
    }
}
