using System.Buffers;
using System.Buffers.Binary;

namespace Corvanth.Engine.Net.Kcp;

/// <summary>
/// The KCP automatic-repeat-request machine: splits messages into segments, acknowledges,
/// retransmits on time-out and on skipped acknowledgements, keeps send and receive windows and
/// reassembles messages in order. It owns no socket and no clock: the caller passes the time in
/// milliseconds to <see cref="Update"/> and feeds received datagrams to <see cref="Input"/>.
/// Not thread-safe; one owner drives it.
/// </summary>
public sealed class KcpCore
{
    public const int Overhead = KcpSegmentHeader.Size;
    /// <summary>The fragment index is one byte, so a message has at most this many fragments.</summary>
    public const int FragmentMax = 255;
    public const int RtoNoDelayMin = 30;
    public const int RtoMin = 100;
    public const int RtoDefault = 200;
    public const int RtoMax = 60000;
    public const int DefaultMtu = 1400;
    public const uint DefaultSendWindow = 32;
    /// <summary>Smallest receive window: it must hold the largest message's fragments.</summary>
    public const uint MinimumReceiveWindow = 128;
    public const uint DefaultInterval = 100;
    public const uint ProbeInitial = 7000;
    public const uint ProbeLimit = 120000;
    public const uint ThresholdInitial = 2;
    public const uint ThresholdMin = 2;
    public const uint FastAckLimit = 5;
    public const uint DefaultDeadLink = 20;

    // Keeps a segment's own time-out from overflowing when the dead-link count is set very high.
    private const int RtoCeiling = int.MaxValue / 4;
    private const int AskSend = 1;
    private const int AskTell = 2;

    private readonly uint conversation;
    private readonly IKcpOutput output;
    private readonly int reserved;

    private int mtu;
    private int mss;
    private bool dead;
    private uint sendUnacknowledged;
    private uint sendNext;
    private uint receiveNext;
    private uint slowStartThreshold = ThresholdInitial;
    private int rttVariance;
    private int smoothedRtt;
    private int rto = RtoDefault;
    private int minimumRto = RtoMin;
    private uint sendWindow = DefaultSendWindow;
    private uint receiveWindow = MinimumReceiveWindow;
    private uint remoteWindow = MinimumReceiveWindow;
    private uint congestionWindow;
    private uint increment;
    private int probe;
    private uint current;
    private uint interval = DefaultInterval;
    private uint nextFlush = DefaultInterval;
    private uint totalRetransmissions;
    private bool noDelay;
    private bool updated;
    private uint probeTimestamp;
    private uint probeWait;
    private uint deadLink = DefaultDeadLink;
    private uint fastResend;
    private bool noCongestionWindow;

    private readonly Queue<KcpSegment> sendQueue = new();
    private readonly List<KcpSegment> sendBuffer = [];
    private readonly Queue<KcpSegment> receiveQueue = new();
    private readonly List<KcpSegment> receiveBuffer = [];
    private (uint SequenceNumber, uint Timestamp)[] acks = new (uint, uint)[64];
    private int ackCount;
    private readonly Stack<KcpSegment> pool = new();
    // Payload buffers of exactly one segment (mss bytes): the shared array pool keeps too few per
    // size for a full window, so the core keeps its own, up to what its windows can hold.
    private readonly Stack<byte[]> buffers = new();
    private byte[] buffer;

    /// <param name="conversation">Conversation id; datagrams with another id are refused.</param>
    /// <param name="output">Receives flushed datagrams.</param>
    /// <param name="reserved">Bytes left free at the start of every output datagram for the caller's header.</param>
    public KcpCore(uint conversation, IKcpOutput output, int reserved = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(reserved);
        this.conversation = conversation;
        this.output = output;
        this.reserved = reserved;
        mtu = DefaultMtu;
        mss = mtu - Overhead;
        buffer = new byte[reserved + (mtu + Overhead) * 3];
    }

    public int Reserved => reserved;
    public int Mtu => mtu;
    /// <summary>Largest payload of one segment.</summary>
    public int Mss => mss;
    public uint Interval => interval;
    public uint SendWindow => sendWindow;
    public uint ReceiveWindow => receiveWindow;
    public uint RemoteWindow => remoteWindow;
    public uint CongestionWindowSize => congestionWindow;
    public uint DeadLink => deadLink;
    /// <summary>A segment was sent <see cref="DeadLink"/> times without being acknowledged.</summary>
    public bool IsDead => dead;
    /// <summary>Smoothed round-trip time in milliseconds; 0 before the first acknowledgement.</summary>
    public int SmoothedRtt => smoothedRtt;
    public int RttVariance => rttVariance;
    /// <summary>The retransmission time-out currently applied to new segments.</summary>
    public int Rto => rto;
    public uint TotalRetransmissions => totalRetransmissions;
    public uint SendNext => sendNext;
    public uint SendUnacknowledged => sendUnacknowledged;
    public uint ReceiveNext => receiveNext;
    public int SendQueueCount => sendQueue.Count;
    public int SendBufferCount => sendBuffer.Count;
    public int ReceiveQueueCount => receiveQueue.Count;
    public int ReceiveBufferCount => receiveBuffer.Count;
    /// <summary>Segments waiting to be sent or to be acknowledged.</summary>
    public int WaitSend => sendBuffer.Count + sendQueue.Count;

    /// <summary>Time at which the next flush is due.</summary>
    internal uint NextFlush => nextFlush;

    /// <summary>Starts both sequence spaces at <paramref name="first"/> (a link set up past its handshake, and wrap-around tests).</summary>
    internal void StartSequenceAt(uint first)
    {
        sendUnacknowledged = sendNext = receiveNext = first;
    }

    public void SetMtu(int value)
    {
        if (value < 50 || value < Overhead) throw new ArgumentOutOfRangeException(nameof(value), value, "An MTU needs at least 50 bytes.");
        buffer = new byte[reserved + (value + Overhead) * 3];
        mtu = value;
        mss = mtu - Overhead;
        buffers.Clear();
    }

    /// <param name="noDelay">Minimum RTO of 30 ms, time-outs grow by half and new segments are sent without extra delay.</param>
    /// <param name="interval">Flush period in ms, clamped to [10, 5000].</param>
    /// <param name="resend">Resend a segment after this many acknowledgements of later segments; 0 turns it off.</param>
    /// <param name="congestionWindowOff">Ignore the congestion window; only the send and remote windows limit sending.</param>
    public void SetNoDelay(bool noDelay, uint interval, int resend, bool congestionWindowOff)
    {
        this.noDelay = noDelay;
        minimumRto = noDelay ? RtoNoDelayMin : RtoMin;
        this.interval = Math.Clamp(interval, 10u, 5000u);
        fastResend = resend > 0 ? (uint)resend : 0;
        noCongestionWindow = congestionWindowOff;
    }

    public void SetWindowSize(uint send, uint receive)
    {
        if (send > 0) sendWindow = send;
        if (receive > 0) receiveWindow = Math.Max(receive, MinimumReceiveWindow);
    }

    public void SetDeadLink(uint transmissions) => deadLink = transmissions;

    /// <summary>
    /// Queues one message. Returns 0, or -2 when it needs more than <see cref="FragmentMax"/> fragments
    /// or as many fragments as the receive window holds.
    /// </summary>
    public int Send(ReadOnlySpan<byte> data)
    {
        int length = data.Length;
        int count = length <= mss ? 1 : (length + mss - 1) / mss;
        if (count > FragmentMax) return -2;
        if (count >= receiveWindow) return -2;

        for (int i = 0; i < count; i++)
        {
            int size = Math.Min(length, mss);
            var segment = NewSegment(size);
            data[..size].CopyTo(segment.Payload);
            segment.Fragment = (byte)(count - i - 1);
            sendQueue.Enqueue(segment);
            data = data[size..];
            length -= size;
        }
        return 0;
    }

    /// <summary>Size of the next complete message, or -1 when none is complete.</summary>
    public int PeekSize()
    {
        if (receiveQueue.Count == 0) return -1;
        var first = receiveQueue.Peek();
        if (first.Fragment == 0) return first.Length;
        if (receiveQueue.Count < first.Fragment + 1) return -1;

        int length = 0;
        foreach (var segment in receiveQueue)
        {
            length += segment.Length;
            if (segment.Fragment == 0) break;
        }
        return length;
    }

    /// <summary>
    /// Moves the next complete message into <paramref name="destination"/> and returns its length;
    /// -1 when nothing is queued, -2 when the message is incomplete, -3 when it does not fit.
    /// </summary>
    public int Receive(Span<byte> destination)
    {
        if (receiveQueue.Count == 0) return -1;
        int size = PeekSize();
        if (size < 0) return -2;
        if (size > destination.Length) return -3;

        bool recover = receiveQueue.Count >= receiveWindow;
        int length = 0;
        while (receiveQueue.Count > 0)
        {
            var segment = receiveQueue.Dequeue();
            int fragment = segment.Fragment;
            segment.Payload.CopyTo(destination[length..]);
            length += segment.Length;
            Free(segment);
            if (fragment == 0) break;
        }

        MoveReceivedInOrder();

        // The window opened again after being full: tell the sender at once.
        if (receiveQueue.Count < receiveWindow && recover) probe |= AskTell;
        return length;
    }

    /// <summary>
    /// Reads one datagram of segments. Returns 0, -1 when it is too short or of another conversation,
    /// -2 when a length field runs past the datagram, -3 for an unknown command. Segments read before
    /// a failure are kept. Never throws and never allocates beyond the bytes actually received.
    /// </summary>
    public int Input(ReadOnlySpan<byte> data)
    {
        uint previousUna = sendUnacknowledged;
        uint maxAck = 0;
        bool sawAck = false;

        if (data.Length < Overhead) return -1;

        while (data.Length >= Overhead)
        {
            KcpSegmentHeader.TryRead(data, out var header);
            if (header.Conversation != conversation) return -1;
            data = data[Overhead..];
            if ((uint)data.Length < header.Length) return -2;
            var command = header.Command;
            if (command != KcpCommand.Push && command != KcpCommand.Ack &&
                command != KcpCommand.WindowProbe && command != KcpCommand.WindowTell)
                return -3;

            remoteWindow = header.Window;
            ParseUna(header.Unacknowledged);
            ShrinkBuffer();

            uint sn = header.SequenceNumber;
            switch (command)
            {
                case KcpCommand.Ack:
                    int rtt = Diff(current, header.Timestamp);
                    if (rtt >= 0) UpdateAck(rtt);
                    ParseAck(sn);
                    ShrinkBuffer();
                    if (!sawAck)
                    {
                        sawAck = true;
                        maxAck = sn;
                    }
                    else if (Diff(sn, maxAck) > 0)
                    {
                        maxAck = sn;
                    }
                    break;
                case KcpCommand.Push:
                    if (Diff(sn, receiveNext + receiveWindow) < 0)
                    {
                        PushAck(sn, header.Timestamp);
                        if (Diff(sn, receiveNext) >= 0)
                        {
                            var segment = NewSegment((int)header.Length);
                            segment.Command = command;
                            segment.Fragment = header.Fragment;
                            segment.Window = header.Window;
                            segment.Timestamp = header.Timestamp;
                            segment.SequenceNumber = sn;
                            segment.Unacknowledged = header.Unacknowledged;
                            data[..(int)header.Length].CopyTo(segment.Payload);
                            ParseData(segment);
                        }
                    }
                    break;
                case KcpCommand.WindowProbe:
                    probe |= AskTell;
                    break;
            }

            data = data[(int)header.Length..];
        }

        if (sawAck) ParseFastAck(maxAck);

        // Acknowledged progress grows the congestion window: slow start, then additive increase.
        if (Diff(sendUnacknowledged, previousUna) > 0 && congestionWindow < remoteWindow)
        {
            uint segmentSize = (uint)mss;
            if (congestionWindow < slowStartThreshold)
            {
                congestionWindow++;
                increment += segmentSize;
            }
            else
            {
                if (increment < segmentSize) increment = segmentSize;
                increment += segmentSize * segmentSize / increment + segmentSize / 16;
                if ((congestionWindow + 1) * segmentSize <= increment)
                    congestionWindow = (increment + segmentSize - 1) / segmentSize;
            }
            if (congestionWindow > remoteWindow)
            {
                congestionWindow = remoteWindow;
                increment = remoteWindow * segmentSize;
            }
        }
        return 0;
    }

    /// <summary>Advances the clock to <paramref name="now"/> and flushes when an interval has passed.</summary>
    public void Update(uint now)
    {
        current = now;
        if (!updated)
        {
            updated = true;
            nextFlush = current;
        }

        int slap = Diff(current, nextFlush);
        if (slap >= 10000 || slap < -10000)
        {
            nextFlush = current;
            slap = 0;
        }

        if (slap >= 0)
        {
            nextFlush += interval;
            if (Diff(current, nextFlush) >= 0) nextFlush = current + interval;
            Flush();
        }
    }

    /// <summary>Sends acknowledgements, window probes and due data now. Does nothing before the first <see cref="Update"/>.</summary>
    public void Flush()
    {
        if (!updated) return;

        uint now = current;
        bool lost = false;
        int change = 0;
        int offset = reserved;
        ushort window = WindowUnused();

        // Acknowledgements first.
        for (int i = 0; i < ackCount; i++)
        {
            offset = MakeSpace(offset, Overhead);
            new KcpSegmentHeader(conversation, KcpCommand.Ack, 0, window, acks[i].Timestamp, acks[i].SequenceNumber, receiveNext, 0)
                .Write(buffer.AsSpan(offset));
            offset += Overhead;
        }
        ackCount = 0;

        // A zero remote window is probed: first after 7 s, then each wait half as long again, up to 120 s.
        if (remoteWindow == 0)
        {
            if (probeWait == 0)
            {
                probeWait = ProbeInitial;
                probeTimestamp = now + probeWait;
            }
            else if (Diff(now, probeTimestamp) >= 0)
            {
                if (probeWait < ProbeInitial) probeWait = ProbeInitial;
                probeWait += probeWait / 2;
                if (probeWait > ProbeLimit) probeWait = ProbeLimit;
                probeTimestamp = now + probeWait;
                probe |= AskSend;
            }
        }
        else
        {
            probeTimestamp = 0;
            probeWait = 0;
        }

        if ((probe & AskSend) != 0)
        {
            offset = MakeSpace(offset, Overhead);
            new KcpSegmentHeader(conversation, KcpCommand.WindowProbe, 0, window, 0, 0, receiveNext, 0).Write(buffer.AsSpan(offset));
            offset += Overhead;
        }
        if ((probe & AskTell) != 0)
        {
            offset = MakeSpace(offset, Overhead);
            new KcpSegmentHeader(conversation, KcpCommand.WindowTell, 0, window, 0, 0, receiveNext, 0).Write(buffer.AsSpan(offset));
            offset += Overhead;
        }
        probe = 0;

        uint limit = Math.Min(sendWindow, remoteWindow);
        if (!noCongestionWindow) limit = Math.Min(congestionWindow, limit);

        // Move what the window allows from the queue into flight.
        while (Diff(sendNext, sendUnacknowledged + limit) < 0 && sendQueue.Count > 0)
        {
            var segment = sendQueue.Dequeue();
            segment.Command = KcpCommand.Push;
            segment.Window = window;
            segment.Timestamp = now;
            segment.SequenceNumber = sendNext++;
            segment.Unacknowledged = receiveNext;
            segment.ResendTimestamp = now;
            segment.Rto = rto;
            segment.FastAck = 0;
            segment.Transmissions = 0;
            sendBuffer.Add(segment);
        }

        uint resent = fastResend > 0 ? fastResend : uint.MaxValue;
        int rtoMin = noDelay ? 0 : rto >> 3;

        for (int i = 0; i < sendBuffer.Count; i++)
        {
            var segment = sendBuffer[i];
            bool needSend = false;
            if (segment.Transmissions == 0)
            {
                needSend = true;
                segment.Transmissions++;
                segment.Rto = rto;
                segment.ResendTimestamp = now + (uint)segment.Rto + (uint)rtoMin;
            }
            else if (Diff(now, segment.ResendTimestamp) >= 0)
            {
                needSend = true;
                segment.Transmissions++;
                totalRetransmissions++;
                long grown = noDelay ? segment.Rto + segment.Rto / 2 : segment.Rto + (long)Math.Max(segment.Rto, rto);
                segment.Rto = (int)Math.Min(grown, RtoCeiling);
                segment.ResendTimestamp = now + (uint)segment.Rto;
                lost = true;
            }
            else if (segment.FastAck >= resent)
            {
                if (segment.Transmissions <= FastAckLimit)
                {
                    needSend = true;
                    segment.Transmissions++;
                    segment.FastAck = 0;
                    segment.ResendTimestamp = now + (uint)segment.Rto;
                    change++;
                }
            }

            if (!needSend) continue;

            segment.Timestamp = now;
            segment.Window = window;
            segment.Unacknowledged = receiveNext;

            offset = MakeSpace(offset, Overhead + segment.Length);
            new KcpSegmentHeader(conversation, segment.Command, segment.Fragment, segment.Window, segment.Timestamp,
                segment.SequenceNumber, segment.Unacknowledged, (uint)segment.Length).Write(buffer.AsSpan(offset));
            offset += Overhead;
            segment.Payload.CopyTo(buffer.AsSpan(offset));
            offset += segment.Length;

            if (segment.Transmissions >= deadLink) dead = true;
        }

        if (offset > reserved) output.Output(buffer, offset);

        // Skipped acknowledgements: halve the threshold but keep sending (fast recovery).
        if (change > 0)
        {
            uint inflight = sendNext - sendUnacknowledged;
            slowStartThreshold = Math.Max(inflight / 2, ThresholdMin);
            congestionWindow = slowStartThreshold + resent;
            increment = congestionWindow * (uint)mss;
        }

        // A time-out: back to one segment.
        if (lost)
        {
            slowStartThreshold = Math.Max(congestionWindow / 2, ThresholdMin);
            congestionWindow = 1;
            increment = (uint)mss;
        }

        if (congestionWindow < 1)
        {
            congestionWindow = 1;
            increment = (uint)mss;
        }
    }

    /// <summary>Drops every queued, unsent segment (used when a link is given up).</summary>
    public void ClearSendQueue()
    {
        while (sendQueue.Count > 0) Free(sendQueue.Dequeue());
    }

    private int MakeSpace(int offset, int needed)
    {
        if (offset - reserved + needed > mtu)
        {
            output.Output(buffer, offset);
            return reserved;
        }
        return offset;
    }

    private ushort WindowUnused() =>
        receiveQueue.Count < receiveWindow ? (ushort)Math.Min(receiveWindow - (uint)receiveQueue.Count, ushort.MaxValue) : (ushort)0;

    private void UpdateAck(int rtt)
    {
        if (smoothedRtt == 0)
        {
            smoothedRtt = rtt;
            rttVariance = rtt / 2;
        }
        else
        {
            long delta = Math.Abs((long)rtt - smoothedRtt);
            rttVariance = (int)((3L * rttVariance + delta) / 4);
            smoothedRtt = (int)((7L * smoothedRtt + rtt) / 8);
            if (smoothedRtt < 1) smoothedRtt = 1;
        }
        long next = smoothedRtt + Math.Max(interval, 4L * rttVariance);
        rto = (int)Math.Clamp(next, minimumRto, RtoMax);
    }

    private void ShrinkBuffer()
    {
        sendUnacknowledged = sendBuffer.Count > 0 ? sendBuffer[0].SequenceNumber : sendNext;
    }

    private void ParseAck(uint sn)
    {
        if (Diff(sn, sendUnacknowledged) < 0 || Diff(sn, sendNext) >= 0) return;
        // The send buffer is in sequence order, so the acknowledged segment is found by halving.
        int low = 0, high = sendBuffer.Count - 1;
        while (low <= high)
        {
            int middle = (low + high) >>> 1;
            int order = Diff(sendBuffer[middle].SequenceNumber, sn);
            if (order == 0)
            {
                var segment = sendBuffer[middle];
                sendBuffer.RemoveAt(middle);
                Free(segment);
                return;
            }
            if (order < 0) low = middle + 1;
            else high = middle - 1;
        }
    }

    private void ParseUna(uint una)
    {
        int count = 0;
        while (count < sendBuffer.Count && Diff(una, sendBuffer[count].SequenceNumber) > 0) count++;
        if (count == 0) return;
        for (int i = 0; i < count; i++) Free(sendBuffer[i]);
        sendBuffer.RemoveRange(0, count);
    }

    private void ParseFastAck(uint sn)
    {
        if (Diff(sn, sendUnacknowledged) < 0 || Diff(sn, sendNext) >= 0) return;
        for (int i = 0; i < sendBuffer.Count; i++)
        {
            var segment = sendBuffer[i];
            if (Diff(sn, segment.SequenceNumber) < 0) break;
            if (sn != segment.SequenceNumber) segment.FastAck++;
        }
    }

    private void PushAck(uint sn, uint timestamp)
    {
        if (ackCount == acks.Length) Array.Resize(ref acks, acks.Length * 2);
        acks[ackCount++] = (sn, timestamp);
    }

    private void ParseData(KcpSegment segment)
    {
        uint sn = segment.SequenceNumber;
        if (Diff(sn, receiveNext + receiveWindow) >= 0 || Diff(sn, receiveNext) < 0)
        {
            Free(segment);
            return;
        }

        // Insert in sequence order, searching from the back where new segments usually land.
        int index = receiveBuffer.Count - 1;
        bool repeat = false;
        for (; index >= 0; index--)
        {
            uint existing = receiveBuffer[index].SequenceNumber;
            if (existing == sn)
            {
                repeat = true;
                break;
            }
            if (Diff(sn, existing) > 0) break;
        }

        if (repeat) Free(segment);
        else receiveBuffer.Insert(index + 1, segment);

        MoveReceivedInOrder();
    }

    private void MoveReceivedInOrder()
    {
        int moved = 0;
        while (moved < receiveBuffer.Count)
        {
            var segment = receiveBuffer[moved];
            if (segment.SequenceNumber != receiveNext || receiveQueue.Count >= receiveWindow) break;
            receiveQueue.Enqueue(segment);
            receiveNext++;
            moved++;
        }
        if (moved > 0) receiveBuffer.RemoveRange(0, moved);
    }

    private KcpSegment NewSegment(int length)
    {
        var segment = pool.Count > 0 ? pool.Pop() : new KcpSegment();
        if (length == 0)
        {
            segment.Data = [];
        }
        else if (length <= mss)
        {
            segment.Data = buffers.Count > 0 ? buffers.Pop() : new byte[mss];
        }
        else
        {
            // Only a peer with a larger MTU sends these.
            segment.Data = ArrayPool<byte>.Shared.Rent(length);
            segment.SharedBuffer = true;
        }
        segment.Length = length;
        return segment;
    }

    private void Free(KcpSegment segment)
    {
        var data = segment.Data;
        if (segment.SharedBuffer) ArrayPool<byte>.Shared.Return(data);
        else if (data.Length == mss && buffers.Count < sendWindow + receiveWindow) buffers.Push(data);
        segment.Reset();
        pool.Push(segment);
    }

    private static int Diff(uint later, uint earlier) => (int)(later - earlier);

    /// <summary>Reads the little-endian conversation id of a datagram (0 when it is too short).</summary>
    public static uint ReadConversation(ReadOnlySpan<byte> datagram) =>
        datagram.Length < 4 ? 0 : BinaryPrimitives.ReadUInt32LittleEndian(datagram);
}
