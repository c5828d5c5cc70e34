/*
 * Checks how the manager gathers outgoing packets into one batch and when that batch reaches the
 * link. SendPacket encodes and queues a packet, flushing the earlier ones first if the new one
 * would pass the bound; otherwise the batch waits for the network tick or a direct FlushRpcBatch.
 * The tests compare the queue's count and byte size with what the fake link recorded.
 */
using Corvanth.Engine;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Game.Tests.Net;

/// <summary>The upstream batch: grouping under the 10 000-byte bound, the framing, and when flushes happen.</summary>
public sealed class NeutronManagerBatchTests : IDisposable
{
    private readonly ManagerRun run = new();
    private readonly LogCapture capture = new();

    public void Dispose()
    {
        capture.Dispose();
        run.Dispose();
    }

    /// <summary>A packet of exactly <paramref name="size"/> bytes: target, view, method, count, then one byte array (tag and length take 5).</summary>
    private static RpcPacket OfSize(int size) => new(RpcTarget.Others, 0, 5, 0x1234, [new byte[size - 10]]);

    [Fact]
    public void Packets_of_3000_4000_and_2990_bytes_flush_the_first_two_at_once_and_the_third_at_the_next_tick()
    {
        FakeRelayLink link = run.Ready(local: 2, master: 1);
        Assert.Equal(3000, OfSize(3000).ToBytes().Length);

        run.Manager.SendPacket(OfSize(3000));
        run.Manager.SendPacket(OfSize(4000));
        Assert.Empty(link.Sent);
        // The 4-byte length before each packet counts too: the packets alone come to 9 990 and
        // would fit.
        run.Manager.SendPacket(OfSize(2990));

        // 3 004 + 4 004 + 2 994 = 10 002 > 10 000.
        Assert.True(capture.Contains("(OVERFLOW 2) Sending combined RPCs..."));
        byte[] first = Assert.Single(link.Sent);
        Assert.Equal(3004 + 4004, first.Length);
        Assert.Equal([3000, 4000], ManagerRun.Split(first).Select(p => p.Length));
        // The packet that caused the overflow is not in the flushed batch; it starts the next one
        // with 2 990 + 4 bytes.
        Assert.Equal((1, 2994), (run.Manager.QueuedPackets, run.Manager.currentBatchSize));

        run.NextTick();
        Assert.Equal(2, link.Sent.Count);
        Assert.Equal(2994, link.Sent[1].Length);
        Assert.Equal(OfSize(2990).ToBytes(), ManagerRun.Split(link.Sent[1]).Single());
        Assert.Equal((0, 0), (run.Manager.QueuedPackets, run.Manager.currentBatchSize));
    }

    [Fact]
    public void Packets_of_5_and_7_bytes_make_one_20_byte_batch_of_lengths_and_bytes()
    {
        FakeRelayLink link = run.Ready(local: 2, master: 1);
        run.Manager.SendPacket(new RpcPacket(RpcTarget.Others, 0, 5, 0x1234, []));
        run.Manager.SendPacket(new RpcPacket(RpcTarget.TARGET, 3, 250, 0, []));
        // Two lengths of 4 bytes plus 5 and 7 bytes of packet.
        Assert.Equal(20, run.Manager.currentBatchSize);

        Assert.True(run.Manager.FlushRpcBatch());

        // Length 5, then Others, view 5, method 0x1234 with its low byte first, and no arguments.
        // Length 7, then TARGET, connection 3, view 250 (FA) and no arguments; a system view
        // carries no method id.
        Assert.Equal("05 00 00 00 01 05 34 12 00 07 00 00 00 00 03 00 00 00 FA 00", Bytes.Hex(Assert.Single(link.Sent)));
    }

    [Fact]
    public void An_empty_flush_sends_nothing_and_a_packet_over_the_bound_still_goes_out_alone()
    {
        FakeRelayLink link = run.Ready(local: 2, master: 1);
        Assert.False(run.Manager.FlushRpcBatch());
        Assert.Empty(link.Sent);
        Assert.Equal(0, run.Manager.currentBatchSize);

        run.Manager.SendPacket(OfSize(100));
        // The waiting 104 bytes go out first. The large packet is neither split nor refused, but
        // queued alone at 12 004 bytes.
        run.Manager.SendPacket(OfSize(12_000));
        Assert.True(capture.Contains("(OVERFLOW 1) Sending combined RPCs..."));
        Assert.Equal(104, Assert.Single(link.Sent).Length);

        run.Manager.FlushRpcBatch();
        Assert.Equal(12_004, link.Sent[1].Length);
    }

    [Fact]
    public void A_packet_that_cannot_be_encoded_reaches_the_caller_and_nothing_of_it_is_queued()
    {
        run.Ready(local: 2, master: 1);
        run.Manager.SendPacket(OfSize(50));

        Assert.Throws<ArgumentNullException>(() => run.Manager.SendPacket(new RpcPacket(RpcTarget.Others, 0, 5, 1, [1, null])));

        // Still one packet of 50 + 4 bytes: encoding must succeed before the queue or the size
        // changes, or the two would disagree.
        Assert.Equal((1, 54), (run.Manager.QueuedPackets, run.Manager.currentBatchSize));
        run.Manager.FlushRpcBatch();
        Assert.Equal(54, run.Link.Sent.Single().Length);
    }

    /// <summary>Queues one call in every LateUpdate, the last work of a frame.</summary>
    private sealed class LateSender : Behaviour
    {
        public NeutronManager? Manager;

        /// <summary>
        /// The frame number is the argument, so a received packet tells in which frame it was
        /// queued.
        /// </summary>
        protected override void LateUpdate() => Manager!.SendPacket(new RpcPacket(RpcTarget.Others, 0, 0, 7, [Time.FrameCount]));
    }

    [Fact]
    public void The_link_reads_every_frame_while_flushes_come_after_all_frame_work_at_most_30_times_a_second()
    {
        FakeRelayLink link = run.Ready(local: 2, master: 1);
        // At 240 frames a second, the 240 steps below cover one second.
        run.Host.FrameDelta = 1f / 240f;
        int incoming = link.IncomingTicks;
        int outgoing = link.OutgoingTicks;
        new GameObject("sender").AddComponent<LateSender>().Manager = run.Manager;

        run.Host.Step(240);

        Assert.Equal(240, link.IncomingTicks - incoming);
        // One second at no more than 30 flushes; the lower end allows for ticks that land on whole
        // frames.
        Assert.InRange(link.Sent.Count, 25, 30);
        Assert.Equal(link.Sent.Count, link.OutgoingTicks - outgoing);
        // Every flush carries the packet queued in that same frame's LateUpdate: nothing waits for the next frame.
        int frame = Time.FrameCount;
        run.NextTick();
        List<byte[]> last = ManagerRun.Split(link.Sent[^1]);
        // The last packet of the batch bears the current frame's number, so the flush ran after
        // LateUpdate.
        Assert.Equal(Time.FrameCount, RpcPacket.FromBytes(last[^1]).args[0]);
        Assert.True(Time.FrameCount > frame);
    }

    [Fact]
    public void Without_a_link_nothing_is_ticked_and_a_flush_drops_the_queue()
    {
        run.Host.Step(10);
        Assert.Empty(run.Links);
        run.Manager.SendPacket(OfSize(20));
        // True means that there was something queued, not that it was delivered: no link exists,
        // and the queue is emptied all the same.
        Assert.True(run.Manager.FlushRpcBatch());
        Assert.Equal(0, run.Manager.QueuedPackets);
    }
}
