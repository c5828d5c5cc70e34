/*
 * Drives one end of a link by wrapping a KCP core for reliable messages and sending unreliable
 * ones around it. The owner feeds received datagrams to RawInput, then calls TickIncoming to check
 * link health and deliver queued reliable messages, and TickOutgoing to let the core flush.
 * Unreliable data skips the queue and reaches the owner straight from RawInput. All paths share
 * the state, the cookie and the clock value of the latest call, and errors funnel through Fail
 * into Disconnect, which ends the link once. There is no locking here, so calls must not overlap.
 */
using System.Buffers;
using System.Buffers.Binary;

namespace Corvanth.Engine.Net.Kcp;

/// <summary>
/// One end of a link in the session framing: every datagram is a channel byte, a 4-byte cookie and
/// either KCP segments (reliable) or a header byte and a payload (unreliable). Reliable messages
/// start with hello, ping or data. Both the client and each server connection run one of these.
/// Callbacks go to the owner on the caller's thread, from the tick and send calls.
/// </summary>
internal sealed class KcpPeer : IKcpOutput
{
    /// <summary>
    /// In milliseconds, on the same clock as the time arguments. Settings with a time-out at or
    /// below this would leave no room for a ping to arrive.
    /// </summary>
    public const int PingInterval = 1000;
    /// <summary>Queued plus buffered segments at which the link gives up.</summary>
    public const int QueueDisconnectThreshold = 10000;
    /// <summary>Disconnect datagrams are unreliable, so a few go out back to back.</summary>
    public const int DisconnectRepeats = 5;

    private readonly IKcpPeerOwner owner;
    private readonly KcpCore kcp;
    private readonly KcpSettings settings;
    private readonly bool isServer;
    /// <summary>
    /// Largest reliable content without its header byte, which is why the receive check compares
    /// against this value plus one.
    /// </summary>
    private readonly int reliableMax;
    private readonly byte[] rawSendBuffer;
    /// <summary>
    /// Rented from the pool and reused for each reliable message. The owner's OnData segment points
    /// into it, so that data is valid only until the next message is read.
    /// </summary>
    private byte[] messageBuffer = [];
    private byte[] sendBuffer = [];
    private uint cookie;
    /// <summary>
    /// True from the start on a server, which is given its cookie; a client turns it on with the
    /// first datagram it accepts.
    /// </summary>
    private bool cookieKnown;
    private uint now;
    /// <summary>
    /// Moves when a reliable message is taken out of the core or unreliable data is delivered, not
    /// when a datagram merely arrives.
    /// </summary>
    private uint lastReceiveTime;
    private uint lastPingTime;

    public KcpPeer(IKcpPeerOwner owner, KcpSettings settings, bool isServer, uint cookie, uint now)
    {
        this.owner = owner;
        this.settings = settings;
        this.isServer = isServer;
        this.cookie = cookie;
        cookieKnown = isServer;
        this.now = now;
        lastReceiveTime = now;
        lastPingTime = now;
        reliableMax = settings.ReliableMaxMessageSize;
        rawSendBuffer = new byte[settings.Mtu];

        // The core leaves ReliableOverhead bytes free at the front of each output buffer, and
        // Output writes the channel and cookie there.
        kcp = new KcpCore(0, this, KcpSettings.ReliableOverhead);
        // The last flag switches KCP's congestion window off, hence the negation.
        kcp.SetNoDelay(settings.NoDelay, settings.Interval, settings.FastResend, !settings.CongestionWindow);
        kcp.SetWindowSize(settings.SendWindowSize, settings.ReceiveWindowSize);
        // The core gets the MTU less the framing, so a full KCP packet plus its prefix still fits
        // one datagram of settings.Mtu bytes.
        kcp.SetMtu(settings.Mtu - KcpSettings.ReliableOverhead);
        kcp.SetDeadLink(settings.MaxRetransmits);
    }

    /// <summary>
    /// TickIncoming or StartEstablished moves this to Authenticated, and Disconnect ends it. Once
    /// Disconnected, input, ticks and sends do nothing.
    /// </summary>
    public KcpPeerState State { get; private set; } = KcpPeerState.Connected;
    /// <summary>
    /// While set, received reliable messages stay queued: the receive window fills up and closes, so
    /// the other side has to slow down. Nothing is lost.
    /// </summary>
    public bool ReceivePaused { get; set; }
    public uint Cookie => cookie;
    public KcpCore Core => kcp;
    /// <summary>
    /// Clamped before the cast, because a negative value such as -1 would turn into 4294967295.
    /// </summary>
    public uint RoundTripTime => (uint)Math.Max(0, kcp.SmoothedRtt);

    /// <summary>
    /// A server link whose client has shown it got our hello (it framed a datagram with our cookie):
    /// both hellos count as delivered, so sequences continue at 1 on both sides.
    /// </summary>
    public void StartEstablished()
    {
        // No hello goes through the core on this path, and OnAuthenticated is not raised, unlike
        // the handshake in TickIncoming.
        kcp.StartSequenceAt(1);
        State = KcpPeerState.Authenticated;
    }

    /// <summary>The client's first step: a reliable hello with cookie 0.</summary>
    public void SendHello() => SendReliable(KcpReliableHeader.Hello, ReadOnlySpan<byte>.Empty);

    /// <summary>
    /// One received datagram. Must be called from the owner's incoming tick. Never throws; garbage is
    /// dropped with a log line.
    /// </summary>
    public void RawInput(byte[] datagram, int offset, int length, uint time)
    {
        now = time;
        if (State == KcpPeerState.Disconnected) return;
        // Equal length is dropped too: at least one payload byte must remain, because the
        // unreliable path reads its header byte without a further check.
        if (length <= KcpSettings.ReliableOverhead)
        {
            Log.Debug($"KCP: dropped a datagram of {length} bytes, too short for the framing.");
            return;
        }

        byte channel = datagram[offset];
        uint messageCookie = BinaryPrimitives.ReadUInt32LittleEndian(datagram.AsSpan(offset + 1, 4));
        if (isServer)
        {
            // Before the handshake the client cannot know the cookie yet.
            if (State == KcpPeerState.Authenticated && messageCookie != cookie)
            {
                Log.Debug($"KCP: dropped a datagram with cookie {messageCookie}, expected {cookie}.");
                return;
            }
        }
        else if (!cookieKnown)
        {
            // The client learns the cookie from the first long enough datagram, on whichever
            // channel, and puts it in everything it sends from then on.
            cookie = messageCookie;
            cookieKnown = true;
        }
        else if (messageCookie != cookie)
        {
            Log.Debug($"KCP: dropped a datagram with cookie {messageCookie}, expected {cookie}.");
            return;
        }

        int payloadOffset = offset + KcpSettings.ReliableOverhead;
        int payloadLength = length - KcpSettings.ReliableOverhead;
        switch ((KcpChannel)channel)
        {
            case KcpChannel.Reliable:
                // This only hands segments to the core. Whole messages are taken out later, in
                // TickIncoming.
                int result = kcp.Input(datagram.AsSpan(payloadOffset, payloadLength));
                if (result != 0) Log.Warning($"KCP: dropped a malformed reliable datagram of {payloadLength} bytes (error {result}).");
                break;
            case KcpChannel.Unreliable:
                OnRawInputUnreliable(datagram, payloadOffset, payloadLength);
                break;
            default:
                Log.Debug($"KCP: ignored a datagram on unknown channel {channel}.");
                break;
        }
    }

    /// <summary>
    /// Delivers reliable messages to the owner. Owner callbacks run inside the try block, so an
    /// exception thrown by a data handler also ends the link.
    /// </summary>
    public void TickIncoming(uint time)
    {
        now = time;
        try
        {
            switch (State)
            {
                case KcpPeerState.Connected:
                    if (!HandleLinkHealth()) return;
                    // Before the handshake only one message a tick: a hello, or nothing useful.
                    if (ReceiveNextReliable(out var header, out _))
                    {
                        switch (header)
                        {
                            case KcpReliableHeader.Hello:
                                State = KcpPeerState.Authenticated;
                                // The server's hello is queued before OnAuthenticated, so it
                                // precedes any reliable data the owner sends from that callback. A
                                // client has already sent its own hello and does not answer.
                                if (isServer) SendHello();
                                owner.OnAuthenticated();
                                break;
                            case KcpReliableHeader.Ping:
                                break;
                            default:
                                Fail(KcpErrorCode.InvalidReceive, "Received data before the handshake. Disconnecting.");
                                break;
                        }
                    }
                    break;
                case KcpPeerState.Authenticated:
                    if (!HandleLinkHealth()) return;
                    // State and pause are checked again for each message because OnData may
                    // disconnect or pause. They come before the read, since a message already
                    // taken out could not be put back.
                    while (State == KcpPeerState.Authenticated && !ReceivePaused && ReceiveNextReliable(out var next, out var message))
                    {
                        switch (next)
                        {
                            case KcpReliableHeader.Hello:
                                Log.Warning("KCP: received a second hello after the handshake. Disconnecting.");
                                Disconnect();
                                break;
                            case KcpReliableHeader.Ping:
                                break;
                            case KcpReliableHeader.Data:
                                if (message.Count == 0) Fail(KcpErrorCode.InvalidReceive, "Received an empty data message. Disconnecting.");
                                else owner.OnData(message, KcpChannel.Reliable);
                                break;
                        }
                    }
                    break;
            }
        }
        catch (Exception exception)
        {
            Fail(KcpErrorCode.Unexpected, $"Unexpected failure while receiving: {exception}");
        }
    }

    /// <summary>
    /// Reliable messages queued by SendReliable leave from here: Update calls back into Output when
    /// it flushes.
    /// </summary>
    public void TickOutgoing(uint time)
    {
        now = time;
        if (State == KcpPeerState.Disconnected) return;
        try
        {
            kcp.Update(time);
        }
        catch (Exception exception)
        {
            Fail(KcpErrorCode.Unexpected, $"Unexpected failure while sending: {exception}");
        }
    }

    /// <summary>
    /// An empty message ends the link, since the receiving end treats one as a protocol error. An
    /// oversized one is only reported through OnError and dropped, and the link stays up.
    /// </summary>
    public void Send(ReadOnlySpan<byte> data, KcpChannel channel)
    {
        if (State == KcpPeerState.Disconnected) return;
        if (data.Length == 0)
        {
            Fail(KcpErrorCode.InvalidSend, "Tried to send an empty message. Disconnecting.");
            return;
        }
        if (channel == KcpChannel.Unreliable) SendUnreliable(KcpUnreliableHeader.Data, data);
        else SendReliable(KcpReliableHeader.Data, data);
    }

    /// <summary>Sends the disconnect datagrams and reports disconnected once. Safe to call again.</summary>
    public void Disconnect()
    {
        if (State == KcpPeerState.Disconnected) return;
        // These bypass the core, because TickOutgoing stops flushing it once the state is
        // Disconnected.
        for (int i = 0; i < DisconnectRepeats; i++) SendUnreliable(KcpUnreliableHeader.Disconnect, ReadOnlySpan<byte>.Empty);
        // The message buffer is left to the collector: a data callback may still be reading it.
        State = KcpPeerState.Disconnected;
        // The state is already set, so an owner that calls Disconnect or Send from this callback
        // returns at once.
        owner.OnDisconnected();
    }

    /// <summary>Reports an error and disconnects.</summary>
    public void Fail(KcpErrorCode error, string reason)
    {
        if (State == KcpPeerState.Disconnected) return;
        // The error is reported before OnDisconnected. If the owner disconnects inside OnError,
        // the call below finds the link ended and does nothing.
        owner.OnError(error, reason);
        Disconnect();
    }

    /// <summary>
    /// Called by the core with a buffer whose length includes the reserved prefix. The cookie is
    /// written at send time, so a client hello that is resent after the cookie was learned carries
    /// the new value.
    /// </summary>
    void IKcpOutput.Output(byte[] buffer, int length)
    {
        buffer[0] = (byte)KcpChannel.Reliable;
        BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(1, 4), cookie);
        owner.RawSend(buffer.AsSpan(0, length));
    }

    /// <summary>Time-out, dead link, keep-alive and congestion, in that order. False once disconnected.</summary>
    private bool HandleLinkHealth()
    {
        // The signed difference survives the clock wrapping: from 4294967290 to 10 gives 16. A
        // time slightly before the last one gives a negative number, not a huge one.
        if (unchecked((int)(now - lastReceiveTime)) >= settings.Timeout)
        {
            Fail(KcpErrorCode.Timeout, $"Connection timed out: nothing received for {settings.Timeout} ms. Disconnecting.");
            return false;
        }
        if (kcp.IsDead)
        {
            Fail(KcpErrorCode.Timeout, $"Dead link: a segment was sent {kcp.DeadLink} times without acknowledgement. Disconnecting.");
            return false;
        }
        if (unchecked((int)(now - lastPingTime)) >= PingInterval)
        {
            SendReliable(KcpReliableHeader.Ping, ReadOnlySpan<byte>.Empty);
            // Set to now rather than advanced by the interval, so a long stall yields one ping and
            // not a burst.
            lastPingTime = now;
        }
        int total = kcp.ReceiveQueueCount + kcp.SendQueueCount + kcp.ReceiveBufferCount + kcp.SendBufferCount;
        if (total >= QueueDisconnectThreshold)
        {
            string reason = $"Congestion: {total} segments waiting (receive queue {kcp.ReceiveQueueCount}, send queue {kcp.SendQueueCount}, " +
                            $"receive buffer {kcp.ReceiveBufferCount}, send buffer {kcp.SendBufferCount}), limit {QueueDisconnectThreshold}. " +
                            "The link cannot carry the data as fast as it is sent. Disconnecting.";
            // The reason text is built first, because clearing the queue changes the counts it
            // quotes.
            kcp.ClearSendQueue();
            Fail(KcpErrorCode.Congestion, reason);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Takes the next whole reliable message from the core. False means that none is ready or that
    /// the link has just failed, so callers must check the state again.
    /// </summary>
    private bool ReceiveNextReliable(out KcpReliableHeader header, out ArraySegment<byte> message)
    {
        header = default;
        message = default;
        int size = kcp.PeekSize();
        if (size <= 0) return false;
        if (size > reliableMax + 1)
        {
            Fail(KcpErrorCode.InvalidReceive, $"Received a reliable message of {size} bytes, larger than the largest allowed ({reliableMax + 1}). Disconnecting.");
            return false;
        }
        // The size is the sum of segments actually received, so this buffer never grows past received data.
        if (messageBuffer.Length < size)
        {
            // Old contents need not be kept, as the buffer is refilled below. A segment passed to
            // an earlier OnData call must no longer be in use here.
            if (messageBuffer.Length > 0) ArrayPool<byte>.Shared.Return(messageBuffer);
            messageBuffer = ArrayPool<byte>.Shared.Rent(size);
        }
        int received = kcp.Receive(messageBuffer.AsSpan(0, size));
        if (received < 0)
        {
            Fail(KcpErrorCode.InvalidReceive, $"Failed to reassemble a reliable message (error {received}). Disconnecting.");
            return false;
        }

        byte headerByte = messageBuffer[0];
        // The range test relies on the reliable header values running without gaps from Hello to
        // Data.
        if (headerByte < (byte)KcpReliableHeader.Hello || headerByte > (byte)KcpReliableHeader.Data)
        {
            Fail(KcpErrorCode.InvalidReceive, $"Received a reliable message with unknown header {headerByte}. Disconnecting.");
            return false;
        }
        header = (KcpReliableHeader)headerByte;
        // Skips the header byte: 5 bytes received give a segment at offset 1 with 4 bytes, and a
        // bare ping gives an empty one.
        message = new ArraySegment<byte>(messageBuffer, 1, received - 1);
        lastReceiveTime = now;
        return true;
    }

    /// <summary>
    /// Runs directly within RawInput, so ReceivePaused has no effect on unreliable data. The length
    /// includes the header byte and is at least 1.
    /// </summary>
    private void OnRawInputUnreliable(byte[] datagram, int offset, int length)
    {
        byte header = datagram[offset];
        switch ((KcpUnreliableHeader)header)
        {
            case KcpUnreliableHeader.Data:
                if (State != KcpPeerState.Authenticated)
                {
                    Log.Debug("KCP: dropped unreliable data that arrived before the handshake.");
                    return;
                }
                if (length == 1)
                {
                    Fail(KcpErrorCode.InvalidReceive, "Received an empty unreliable message. Disconnecting.");
                    return;
                }
                lastReceiveTime = now;
                // The segment points into the caller's datagram array, so it holds only as long as
                // the caller leaves that array alone.
                owner.OnData(new ArraySegment<byte>(datagram, offset + 1, length - 1), KcpChannel.Unreliable);
                break;
            case KcpUnreliableHeader.Disconnect:
                Log.Info("KCP: the other side disconnected.");
                // This sends disconnect datagrams back. A peer that is already Disconnected drops
                // them in RawInput, so the exchange ends there.
                Disconnect();
                break;
            default:
                Fail(KcpErrorCode.InvalidReceive, $"Received an unreliable datagram with unknown header {header}. Disconnecting.");
                break;
        }
    }

    /// <summary>
    /// Queues one header byte plus content in the core; nothing is sent until it flushes. Failures
    /// here are reported without disconnecting.
    /// </summary>
    private void SendReliable(KcpReliableHeader header, ReadOnlySpan<byte> content)
    {
        if (content.Length > reliableMax)
        {
            owner.OnError(KcpErrorCode.InvalidSend, $"Cannot send a reliable message of {content.Length} bytes: the largest is {reliableMax}.");
            return;
        }
        int size = content.Length + 1;
        if (sendBuffer.Length < size)
        {
            if (sendBuffer.Length > 0) ArrayPool<byte>.Shared.Return(sendBuffer);
            // Rent may return a larger array than asked for, so the send below passes only the
            // first size bytes.
            sendBuffer = ArrayPool<byte>.Shared.Rent(size);
        }
        sendBuffer[0] = (byte)header;
        content.CopyTo(sendBuffer.AsSpan(1));
        int result = kcp.Send(sendBuffer.AsSpan(0, size));
        if (result < 0) owner.OnError(KcpErrorCode.InvalidSend, $"Cannot send a reliable message of {content.Length} bytes (error {result}).");
    }

    /// <summary>
    /// Builds and sends one datagram at once. There is no splitting, so content must fit the MTU
    /// less the overhead. It does not check the state, which lets Disconnect use it.
    /// </summary>
    private void SendUnreliable(KcpUnreliableHeader header, ReadOnlySpan<byte> content)
    {
        if (content.Length > rawSendBuffer.Length - KcpSettings.UnreliableOverhead)
        {
            owner.OnError(KcpErrorCode.InvalidSend, $"Cannot send an unreliable message of {content.Length} bytes: the largest is {rawSendBuffer.Length - KcpSettings.UnreliableOverhead}.");
            return;
        }
        rawSendBuffer[0] = (byte)KcpChannel.Unreliable;
        BinaryPrimitives.WriteUInt32LittleEndian(rawSendBuffer.AsSpan(1, 4), cookie);
        rawSendBuffer[5] = (byte)header;
        content.CopyTo(rawSendBuffer.AsSpan(KcpSettings.UnreliableOverhead));
        owner.RawSend(rawSendBuffer.AsSpan(0, KcpSettings.UnreliableOverhead + content.Length));
    }
}
