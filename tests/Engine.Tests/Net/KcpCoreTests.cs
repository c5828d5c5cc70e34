/*
 * Exercises the KCP core without sockets or a real clock: time is whatever number is passed to
 * Update, and what the core sends lands in a RecordingOutput. Some tests drive one core and play
 * the remote side with hand-built segments; others join two cores in a CorePair and carry the
 * datagrams across. The usual order is Send, then Update to flush, then Input with the answer. An
 * RTT sample is the time of the latest Update minus the timestamp echoed in the acknowledgement,
 * so Update must run before Input wherever a sample matters.
 */
using Corvanth.Engine.Net.Kcp;

namespace Corvanth.Engine.Tests.Net;

public class KcpCoreTests
{
    /// <summary>
    /// Builds a datagram holding one segment whose length field matches its payload. Conversation 0
    /// is the one NewCore uses, so any other value makes a segment the core refuses.
    /// </summary>
    private static byte[] Segment(KcpCommand command, uint sn = 0, uint ts = 0, uint una = 0, ushort window = 128, byte fragment = 0, byte[]? payload = null, uint conversation = 0)
    {
        payload ??= [];
        var datagram = new byte[KcpSegmentHeader.Size + payload.Length];
        new KcpSegmentHeader(conversation, command, fragment, window, ts, sn, una, (uint)payload.Length).Write(datagram);
        payload.CopyTo(datagram, KcpSegmentHeader.Size);
        return datagram;
    }

    /// <summary>
    /// Flushes fall on a 10 ms grid. Congestion control is off unless asked for, because it would
    /// hold back the first sends and blur what the other tests measure.
    /// </summary>
    private static KcpCore NewCore(RecordingOutput output, bool noDelay = true, int resend = 0, bool congestionOff = true)
    {
        var core = new KcpCore(0, output);
        core.SetNoDelay(noDelay, 10, resend, congestionOff);
        return core;
    }

    /// <summary>
    /// Take empties the recording, so each call sees only what was sent since the previous one;
    /// acknowledgements and probes are thrown away with it.
    /// </summary>
    private static IEnumerable<KcpSegmentHeader> Pushes(RecordingOutput output) =>
        RecordingOutput.Headers(output.Take()).Where(h => h.Command == KcpCommand.Push);

    [Theory]
    [InlineData(KcpCommand.Push, 0u, 254, 1024, 1000u, 5u, 3u, 17u)]
    [InlineData(KcpCommand.Ack, 0u, 0, 0, uint.MaxValue, uint.MaxValue, 0u, 0u)]
    [InlineData(KcpCommand.WindowProbe, 0u, 0, 65535, 0u, 0u, 9u, 0u)]
    [InlineData(KcpCommand.WindowTell, 12345678u, 0, 128, 7u, 0u, uint.MaxValue, 0u)]
    public void Every_segment_kind_survives_a_write_and_a_read(KcpCommand command, uint conv, byte frg, ushort wnd, uint ts, uint sn, uint una, uint len)
    {
        var header = new KcpSegmentHeader(conv, command, frg, wnd, ts, sn, una, len);
        var bytes = new byte[KcpSegmentHeader.Size];
        header.Write(bytes);
        Assert.True(KcpSegmentHeader.TryRead(bytes, out var read));
        Assert.Equal(header, read);
        // The command follows the four-byte conversation, hence index 4. Skipping one byte below
        // leaves 23 of the 24 header bytes, which is too few to read.
        Assert.Equal((byte)command, bytes[4]);
        Assert.False(KcpSegmentHeader.TryRead(bytes.AsSpan(1), out _));
    }

    [Fact]
    public void Pushes_are_acknowledged_and_a_window_probe_is_answered_with_a_window_tell()
    {
        var pair = new CorePair(c => c.SetNoDelay(true, 10, 0, true));
        pair.A.Send([1, 2, 3]);
        pair.A.Update(0);
        var sent = pair.AOut.Take();
        Assert.Equal([KcpCommand.Push], RecordingOutput.Headers(sent).Select(h => h.Command));
        foreach (var datagram in sent) Assert.Equal(0, pair.B.Input(datagram));

        pair.B.Update(0);
        var acks = RecordingOutput.Headers(pair.BOut.Datagrams);
        Assert.Equal(KcpCommand.Ack, Assert.Single(acks).Command);
        // The unacknowledged field names the next sequence number the receiver expects: with 0
        // received, it is 1.
        Assert.Equal(1u, acks[0].Unacknowledged);
        foreach (var datagram in pair.BOut.Take()) pair.A.Input(datagram);
        Assert.Equal(0, pair.A.WaitSend);
        Assert.Equal([new byte[] { 1, 2, 3 }], CorePair.Drain(pair.B));

        Assert.Equal(0, pair.B.Input(Segment(KcpCommand.WindowProbe)));
        pair.B.Update(10);
        var tell = Assert.Single(RecordingOutput.Headers(pair.BOut.Take()));
        Assert.Equal(KcpCommand.WindowTell, tell.Command);
        Assert.Equal(pair.B.ReceiveWindow, tell.Window);
    }

    [Fact]
    public void Rtt_samples_follow_the_smoothing_rules_and_set_the_rto()
    {
        var output = new RecordingOutput();
        var core = NewCore(output);
        core.Send([1]);
        core.Send([2]);
        core.Update(0);
        core.Update(100);
        // The first sample is 100 - 0 = 100 ms. It becomes the smoothed value as it is, and half
        // of it becomes the variance, giving an RTO of 300.
        core.Input(Segment(KcpCommand.Ack, sn: 0, ts: 0));
        Assert.Equal(100, core.SmoothedRtt);
        Assert.Equal(50, core.RttVariance);
        Assert.Equal(100 + 4 * 50, core.Rto);

        core.Update(160);
        // The second sample is 160 - 100 = 60 ms, so the smoothed value is 760 / 8 = 95. The
        // deviation of 40 is taken from the old average of 100, not the new one, and 190 / 4 is
        // cut to 47, giving an RTO of 95 + 188 = 283.
        core.Input(Segment(KcpCommand.Ack, sn: 1, ts: 100));
        Assert.Equal((7 * 100 + 60) / 8, core.SmoothedRtt);
        Assert.Equal((3 * 50 + 40) / 4, core.RttVariance);
        Assert.Equal(95 + 4 * 47, core.Rto);
    }

    [Theory]
    [InlineData(true, 1, KcpCore.RtoNoDelayMin)]
    [InlineData(false, 1, KcpCore.RtoMin)]
    [InlineData(true, 200000, KcpCore.RtoMax)]
    public void The_rto_is_clamped_between_the_minimum_and_sixty_seconds(bool noDelay, int rtt, int expected)
    {
        // A 1 ms sample computes to less than either minimum. A 200000 ms sample would give 200000
        // + 4 * 100000 = 600000 ms, ten times the maximum.
        var output = new RecordingOutput();
        var core = NewCore(output, noDelay);
        core.Send([1]);
        core.Update(0);
        core.Update((uint)rtt);
        core.Input(Segment(KcpCommand.Ack, sn: 0, ts: 0));
        Assert.Equal(expected, core.Rto);
    }

    [Theory]
    // No-delay: the first resend comes after the initial 200 ms and each wait grows by half.
    [InlineData(true, new uint[] { 0, 200, 500, 950, 1630 })]
    // Normal: an extra eighth of the RTO on the first send, then each wait doubles.
    [InlineData(false, new uint[] { 0, 230, 630, 1430 })]
    public void An_unacknowledged_segment_is_resent_on_its_growing_time_out(bool noDelay, uint[] expected)
    {
        var output = new RecordingOutput();
        var core = NewCore(output, noDelay);
        core.Send([7]);
        var sentAt = new List<uint>();
        // Stepping by single milliseconds exposes the 10 ms flush grid. The normal time-out at 200
        // + 25 = 225 is acted on at 230, and the fourth no-delay wait of 675 from 950 ends at 1625
        // but is served at 1630. The next waits would end after 2000, outside the loop.
        for (uint now = 0; now <= 2000; now++)
        {
            core.Update(now);
            if (Pushes(output).Any()) sentAt.Add(now);
        }
        Assert.Equal(expected, sentAt);
        // The first send is not a retransmission, hence one less than the number of sends.
        Assert.Equal((uint)expected.Length - 1, core.TotalRetransmissions);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(0, false)]
    public void Fast_resend_sends_a_segment_again_after_acknowledgements_of_later_ones(int resend, bool resentEarly)
    {
        var output = new RecordingOutput();
        var core = NewCore(output, resend: resend);
        for (byte i = 0; i < 4; i++) core.Send([i]);
        core.Update(0);
        Assert.Equal(4, Pushes(output).Count());

        // Segment 0 was lost; 1 and 2 arrive and are acknowledged in two datagrams.
        core.Input(Segment(KcpCommand.Ack, sn: 1, ts: 0));
        core.Input(Segment(KcpCommand.Ack, sn: 2, ts: 0));
        // At 10 ms the initial 200 ms time-out is still far off, so only fast resend can send
        // anything. Segment 0 has been passed over twice: enough for a threshold of 2, one short
        // of 3, and a threshold of 0 turns fast resend off.
        core.Update(10);
        var resent = Pushes(output).Select(h => h.SequenceNumber).ToList();
        Assert.Equal(resentEarly ? [0u] : [], resent);
    }

    [Fact]
    public void The_send_window_and_the_remote_window_limit_segments_in_flight()
    {
        var output = new RecordingOutput();
        var core = NewCore(output);
        core.SetWindowSize(4, 128);
        for (byte i = 0; i < 10; i++) core.Send([i]);
        core.Update(0);
        Assert.Equal([0u, 1u, 2u, 3u], Pushes(output).Select(h => h.SequenceNumber));

        var limited = new RecordingOutput();
        var other = NewCore(limited);
        // The remote side advertises room for two segments before anything is sent, so its window
        // is the tighter limit here.
        other.Input(Segment(KcpCommand.WindowTell, window: 2));
        for (byte i = 0; i < 10; i++) other.Send([i]);
        other.Update(0);
        Assert.Equal(2, Pushes(limited).Count());
    }

    [Fact]
    public void With_congestion_control_the_window_opens_on_acknowledgements_and_closes_on_a_time_out()
    {
        var output = new RecordingOutput();
        var core = NewCore(output, congestionOff: false);
        for (byte i = 0; i < 20; i++) core.Send([i]);

        // The congestion window starts closed: the first flush sends nothing, and only the second
        // lets one segment out.
        core.Update(0);
        Assert.Empty(Pushes(output));
        core.Update(10);
        Assert.Equal([0u], Pushes(output).Select(h => h.SequenceNumber));

        // The unacknowledged field stays 0, so the window grows from 1 to 2 through the
        // acknowledged sequence number alone. Segments 1 and 2 then fill it.
        core.Input(Segment(KcpCommand.Ack, sn: 0, ts: 10, una: 0));
        Assert.Equal(2u, core.CongestionWindowSize);
        core.Update(20);
        Assert.Equal([1u, 2u], Pushes(output).Select(h => h.SequenceNumber));

        // Nothing more is acknowledged: the time-out drops the window back to one segment.
        for (uint now = 30; now <= 400; now += 10) core.Update(now);
        Assert.Equal(1u, core.CongestionWindowSize);
    }

    [Fact]
    public void A_zero_remote_window_is_probed_after_seven_seconds_then_each_wait_is_half_again_as_long()
    {
        var output = new RecordingOutput();
        var core = NewCore(output);
        core.Input(Segment(KcpCommand.WindowTell, window: 0));
        core.Send([1]);
        var probes = new List<uint>();
        // The first wait is 7000 ms, the next 10500 (probe at 17500), then 15750 (probe at 33250).
        // The wait after that, 23625, would end at 56875, past the loop.
        for (uint now = 0; now <= 40000; now += 10)
        {
            core.Update(now);
            var headers = RecordingOutput.Headers(output.Take());
            Assert.DoesNotContain(headers, h => h.Command == KcpCommand.Push);
            if (headers.Any(h => h.Command == KcpCommand.WindowProbe)) probes.Add(now);
        }
        Assert.Equal([7000u, 17500u, 33250u], probes);

        // The window opens: the queued data goes out.
        core.Input(Segment(KcpCommand.WindowTell, window: 128));
        core.Update(40010);
        Assert.Single(Pushes(output));
    }

    [Fact]
    public void A_segment_sent_dead_link_times_without_acknowledgement_marks_the_link_dead()
    {
        var output = new RecordingOutput();
        var core = NewCore(output);
        // The limit counts sends, including the first. One retransmission makes two sends and the
        // link is still alive; the second makes three and kills it.
        core.SetDeadLink(3);
        core.Send([1]);
        uint now = 0;
        while (core.TotalRetransmissions < 1) core.Update(now += 10);
        Assert.False(core.IsDead);
        while (core.TotalRetransmissions < 2) core.Update(now += 10);
        Assert.True(core.IsDead);
    }

    [Theory]
    [InlineData(1024u, 255, 0)]
    [InlineData(1024u, 256, -2)]
    [InlineData(128u, 127, 0)]
    [InlineData(128u, 128, -2)]
    public void A_message_is_limited_to_255_fragments_and_fewer_than_the_receive_window(uint receiveWindow, int fragments, int expected)
    {
        var core = NewCore(new RecordingOutput());
        core.SetWindowSize(32, receiveWindow);
        // This message fills exactly one fragment fewer than the case names, and the extra byte in
        // the next send starts the last one. Fragments already queued do not count against the
        // next message. With a window of 128, 127 fragments pass and 128 are refused, although the
        // 255 limit is far away.
        Assert.Equal(0, core.Send(new byte[core.Mss * (fragments - 1)]));
        Assert.Equal(expected, core.Send(new byte[core.Mss * (fragments - 1) + 1]));
    }

    [Fact]
    public void Fragments_count_down_and_reassemble_only_when_all_have_arrived_in_any_order()
    {
        var pair = new CorePair(c => c.SetNoDelay(true, 10, 0, true));
        var message = new byte[pair.A.Mss * 2 + 10];
        Bytes.Fill(message, 3);
        pair.A.Send(message);
        pair.A.Update(0);
        var datagrams = pair.AOut.Take();
        Assert.Equal([2, 1, 0], RecordingOutput.Headers(datagrams).Select(h => (int)h.Fragment));
        Assert.Equal(3, datagrams.Count);

        pair.B.Input(datagrams[2]);
        pair.B.Input(datagrams[1]);
        // Two of the three fragments are here, but the first is missing, so no message is ready
        // yet. The repeated datagram that follows must not be stored twice.
        Assert.Equal(-1, pair.B.PeekSize());
        pair.B.Input(datagrams[1]);
        pair.B.Input(datagrams[0]);
        Assert.Equal(message.Length, pair.B.PeekSize());
        // A buffer one byte too small is refused without consuming the message, which is why the
        // drain below still returns it whole.
        Assert.Equal(-3, pair.B.Receive(new byte[message.Length - 1]));
        Assert.Equal([message], CorePair.Drain(pair.B));
    }

    [Fact]
    public void Sequence_numbers_and_clocks_wrap_around_without_losing_order()
    {
        var pair = new CorePair(c => c.SetNoDelay(true, 10, 2, true));
        // Both ends must start at the same number. The ten segments take uint.MaxValue - 3 to
        // uint.MaxValue and then 0 to 5, so the next number is 6.
        pair.A.StartSequenceAt(uint.MaxValue - 3);
        pair.B.StartSequenceAt(uint.MaxValue - 3);
        for (int i = 0; i < 10; i++) pair.A.Send([(byte)i]);
        // The clock wraps within the run too: the third step goes from uint.MaxValue - 5 to 4.
        uint now = uint.MaxValue - 25;
        for (int step = 0; step < 10; step++) pair.Exchange(unchecked(now += 10));
        Assert.Equal(Enumerable.Range(0, 10).Select(i => new[] { (byte)i }), CorePair.Drain(pair.B));
        Assert.Equal(0, pair.A.WaitSend);
        Assert.Equal(6u, pair.A.SendNext);
    }

    [Fact]
    public void Malformed_input_is_refused_with_its_error_and_earlier_segments_are_kept()
    {
        var core = NewCore(new RecordingOutput());
        Assert.Equal(-1, core.Input(new byte[23]));
        Assert.Equal(-1, core.Input(Segment(KcpCommand.Push, conversation: 9, payload: [3])));

        // The header promises two payload bytes and only one follows.
        var overrun = Segment(KcpCommand.Push, payload: [3, 1]);
        Assert.Equal(-2, core.Input(overrun.AsSpan(0, overrun.Length - 1)));

        var unknown = Segment(KcpCommand.Push, payload: [3]);
        unknown[4] = 99;
        Assert.Equal(-3, core.Input(unknown));

        // Segments are handled in order, so the good one is stored before the bad one ends the
        // parse. The refused datagrams above also used sequence number 0 but did not take it, or
        // this payload would be dropped as a duplicate.
        var goodThenBad = Bytes.Concat(Segment(KcpCommand.Push, sn: 0, payload: [3, 5]), unknown);
        Assert.Equal(-3, core.Input(goodThenBad));
        Assert.Equal([new byte[] { 3, 5 }], CorePair.Drain(core));
    }
}
