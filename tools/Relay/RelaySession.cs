using System.Buffers;
using System.Buffers.Binary;
using Corvanth.Engine;
using Corvanth.Engine.Net.Kcp;

namespace Corvanth.Relay;

/// <summary>
/// One hosted session on its own UDP port. The host is the peer whose join request carries the
/// host key of the registration reply, which only the registrant holds. Every peer gets message 255
/// on connect; a join request (254) whose password digest matches gets 250 naming the host (once the
/// host has joined); packets of joined peers are delivered by target with the sender's id written
/// into the header; 252 tells the others when a joined peer leaves; a 249 from the host reaches the
/// named peer, which is then closed. When the host leaves the others get 252 for it, then the session
/// ends.
/// One peer cannot make the relay drop another: each sender has a packet and a byte rate, each
/// recipient a byte rate over all senders together; what a recipient's link or rate cannot take yet
/// waits in one bounded backlog per sender, served small packets first, then by bytes in turn. A sender
/// over its rates, or whose backlog for someone is half full, waits: the relay stops taking its
/// messages, so its own link slows it down. A backlog at its bound drops the sender's packets, and
/// twice the rate in one rush closes the sender; the recipient is never dropped.
/// </summary>
internal sealed class RelaySession : IDisposable
{
    // A password digest is 32 characters and a host key 64; anything much longer is neither.
    private const int MaxJoinTextBytes = 256;
    private const int DropLogIntervalMs = 1000;
    // Segments beyond the recipient link bound that small packets may still take.
    private const int SmallPacketLinkHeadroom = 64;

    private readonly RelayOptions options;
    private readonly KcpServer server;
    private readonly string hostKey;
    private readonly Dictionary<int, RelayPeer> peers = [];
    private readonly List<int> closable = [];
    private readonly List<int> fanout = [];
    private readonly List<int> pumping = [];
    private readonly List<int> ending = [];
    private readonly Dictionary<UInt128, JoinAllowance> joinAllowances = [];
    private readonly List<UInt128> refilledJoins = [];
    private int refusedJoins;
    private long refusedJoinsLoggedAt = long.MinValue;
    private readonly string sessionJson;
    private readonly long createdAt;
    private long now;
    private int hostId;
    private bool closing;

    public RelaySession(int id, RelaySessionInfo info, RelayOptions options, string hostKey, KcpLinkLimiter linkLimiter, long now)
    {
        Id = id;
        Info = info;
        this.options = options;
        this.hostKey = hostKey;
        createdAt = this.now = now;
        sessionJson = info.ToSessionJson();
        server = new KcpServer(OnConnected, OnData, OnDisconnected, OnError, options.Transport)
        {
            MaxConnections = options.MaxLinksPerSession,
            LinkLimiter = linkLimiter,
        };
    }

    public int Id { get; }
    public RelaySessionInfo Info { get; }
    public int Port => server.LocalPort;
    public int HostConnectionId => hostId;
    public int PeerCount => peers.Count;

    /// <summary>The peers in the session: joined and not on their way out.</summary>
    public int JoinedCount
    {
        get
        {
            int joined = 0;
            foreach (RelayPeer peer in peers.Values)
            {
                if (peer.Joined && !peer.Leaving) joined++;
            }
            return joined;
        }
    }
    /// <summary>The session is over and its port can be released.</summary>
    public bool Closed { get; private set; }

    public void Start() => server.Start(options.BindAddress, 0);

    public void Tick(long time)
    {
        now = time;
        server.TickIncoming();
        Pump();
        ResumeSenders();

        closable.Clear();
        foreach (var peer in peers.Values)
        {
            if (peer.CloseAt is { } closeAt)
            {
                if ((peer.BacklogBytes == 0 && server.GetQueuedSegments(peer.Id) == 0) || now >= closeAt) closable.Add(peer.Id);
            }
            else if (!peer.Joined && now - peer.ConnectedAt >= options.UnjoinedTimeoutMs)
            {
                Log.Info($"Relay session {Id}: connection {peer.Id} did not join within {options.UnjoinedTimeoutMs} ms; closing it.");
                closable.Add(peer.Id);
            }
        }
        foreach (int id in closable) server.Disconnect(id);

        if (hostId == 0 && !Closed && now - createdAt >= options.UnclaimedSessionTimeoutMs)
        {
            Log.Info($"Relay session {Id}: the host did not join within {options.UnclaimedSessionTimeoutMs} ms; dropping the session.");
            closing = true;
            Closed = true;
        }
        server.TickOutgoing();
    }

    public void Dispose()
    {
        foreach (var peer in peers.Values) peer.ReleaseAll();
        server.Dispose();
    }

    private void OnConnected(int id)
    {
        if (closing || Closed)
        {
            server.Disconnect(id);
            return;
        }
        peers[id] = new RelayPeer(id, now, options.SenderPacketsPerSecond, options.SenderBytesPerSecond)
        {
            ReceiveAllowance = options.RecipientBytesPerSecond / 4.0,
            AddressKey = server.GetEndPoint(id) is { } endPoint ? KcpLinkLimiter.KeyOf(endPoint.Address) : 0,
        };
        server.Send(id, RelayPackets.SessionInfo(id, sessionJson));
    }

    private void OnData(int id, ArraySegment<byte> message, KcpChannel channel)
    {
        if (channel != KcpChannel.Reliable)
        {
            Log.Debug($"Relay session {Id}: ignored an unreliable message from connection {id}.");
            return;
        }
        if (!peers.TryGetValue(id, out var peer)) return;

        // An upstream message is a batch: each packet behind its 4-byte little-endian length.
        ReadOnlySpan<byte> batch = message;
        while (batch.Length > 0 && peers.ContainsKey(id))
        {
            if (batch.Length < 4)
            {
                Log.Warning($"Relay session {Id}: connection {id} sent a batch cut inside a length prefix; dropped the rest.");
                return;
            }
            int length = BinaryPrimitives.ReadInt32LittleEndian(batch);
            if (length <= 0 || length > batch.Length - 4)
            {
                Log.Warning($"Relay session {Id}: connection {id} sent a packet length of {length} with {batch.Length - 4} bytes left; dropped the rest of the batch.");
                return;
            }
            HandlePacket(peer, batch.Slice(4, length));
            batch = batch[(4 + length)..];
        }
        HoldIfOverBounds(peer);
    }

    /// <summary>After a message: a sender over its rates, or with a backlog half full, is taken nothing more until it is within them.</summary>
    private void HoldIfOverBounds(RelayPeer sender)
    {
        if (sender.Paused || !peers.ContainsKey(sender.Id)) return;
        if (sender.PacketAllowance >= 0 && sender.ByteAllowance >= 0 && !sender.Backlogged) return;
        sender.Paused = true;
        server.PauseReceiving(sender.Id, true);
        Log.Debug($"Relay session {Id}: connection {sender.Id} sends faster than its rates or its recipients allow; holding its messages.");
    }

    private void ResumeSenders()
    {
        foreach (var sender in peers.Values)
        {
            if (!sender.Paused) continue;
            Refill(sender);
            if (sender.PacketAllowance < 0 || sender.ByteAllowance < 0) continue;
            if (sender.Backlogged)
            {
                if (HoldsLargeBacklog(sender.Id)) continue;
                sender.Backlogged = false;
            }
            sender.Paused = false;
            server.PauseReceiving(sender.Id, false);
        }
    }

    /// <summary>Some recipient still holds more than a quarter of the bound of this sender's packets, or is itself more than half full.</summary>
    private bool HoldsLargeBacklog(int senderId)
    {
        foreach (var recipient in peers.Values)
        {
            var backlog = recipient.BacklogOf(senderId);
            if (backlog is null || backlog.IsEmpty) continue;
            if (backlog.Bytes > options.SenderBacklogBytes / 4 || recipient.BacklogBytes > options.RecipientBacklogBytes / 2) return true;
        }
        return false;
    }

    private void HandlePacket(RelayPeer sender, ReadOnlySpan<byte> packet)
    {
        if (!RelayPackets.TryReadHeader(packet, out byte target, out int named, out int viewOffset))
        {
            Log.Warning($"Relay session {Id}: connection {sender.Id} sent a packet of {packet.Length} bytes too short for its header; dropped.");
            return;
        }
        byte view = packet[viewOffset];
        if (view == RelayPackets.ViewJoinRequest)
        {
            HandleJoin(sender, packet, viewOffset);
            return;
        }
        if (!sender.CanSend)
        {
            Log.Debug($"Relay session {Id}: dropped a packet from connection {sender.Id}, which has not joined.");
            return;
        }
        if (view is RelayPackets.ViewReady or RelayPackets.ViewPlayerLeft or RelayPackets.ViewSessionInfo)
        {
            Log.Warning($"Relay session {Id}: connection {sender.Id} sent system message {view}, which only the relay sends; dropped.");
            return;
        }

        var fromView = packet[viewOffset..];
        if (view == RelayPackets.ViewKick)
        {
            HandleKick(sender, target, named, fromView);
            return;
        }

        switch (target)
        {
            case RelayPackets.TargetConnection:
                if (peers.TryGetValue(named, out var recipient)) Deliver(recipient, sender, fromView);
                else Log.Debug($"Relay session {Id}: connection {sender.Id} sent to connection {named}, which is not here; dropped.");
                break;
            case RelayPackets.TargetOthers:
                fanout.Clear();
                fanout.AddRange(peers.Keys);
                foreach (int id in fanout)
                {
                    if (!peers.ContainsKey(sender.Id)) break;
                    if (id != sender.Id && peers.TryGetValue(id, out var other)) Deliver(other, sender, fromView);
                }
                break;
            case RelayPackets.TargetMaster:
                if (peers.TryGetValue(hostId, out var host)) Deliver(host, sender, fromView);
                break;
            default:
                Log.Warning($"Relay session {Id}: connection {sender.Id} sent a packet with unknown target {target}; dropped.");
                break;
        }
    }

    private void HandleJoin(RelayPeer peer, ReadOnlySpan<byte> packet, int viewOffset)
    {
        if (peer.Leaving) return;
        if (peer.Joined)
        {
            // One join per connection: more would only draw more replies.
            if (!peer.RepeatedJoinLogged) Log.Warning($"Relay session {Id}: connection {peer.Id} sent another join request; it and any after it are ignored.");
            peer.RepeatedJoinLogged = true;
            return;
        }
        if (!TakeJoinAllowance(peer.AddressKey))
        {
            NoteRefusedJoin(peer.Id);
            server.Disconnect(peer.Id);
            return;
        }
        // Only the digest and the host key count: the account number in the request is whatever the client claims.
        RelayPackets.ReadTwoTexts(packet, viewOffset, MaxJoinTextBytes, out string? offered, out string? offeredKey);
        if (!string.IsNullOrEmpty(offeredKey))
        {
            if (!SessionPassword.IsHostKey(hostKey, offeredKey) || (hostId != 0 && hostId != peer.Id))
            {
                Log.Warning($"Relay session {Id}: connection {peer.Id} offered a host key that is not this session's, or not its to use; closing it.");
                server.Disconnect(peer.Id);
                return;
            }
            if (hostId == 0)
            {
                hostId = peer.Id;
                Log.Info($"Relay session {Id}: connection {peer.Id} showed the host key; it is the host.");
            }
            peer.Joined = true;
            server.Send(peer.Id, RelayPackets.SystemMessage(hostId, RelayPackets.ViewReady));
            ReleaseWaitingPeers();
            return;
        }
        if (!SessionPassword.Accepts(Info.PasswordDigest, offered))
        {
            Log.Info($"Relay session {Id}: connection {peer.Id} gave a wrong session password; closing it.");
            server.Disconnect(peer.Id);
            return;
        }
        peer.Joined = true;
        if (hostId == 0)
        {
            // 250 names the host, so it waits until the host is here.
            peer.AwaitingHost = true;
            Log.Info($"Relay session {Id}: connection {peer.Id} joined; it waits for the host.");
            return;
        }
        Log.Info($"Relay session {Id}: connection {peer.Id} joined.");
        server.Send(peer.Id, RelayPackets.SystemMessage(hostId, RelayPackets.ViewReady));
    }

    /// <summary>
    /// One join request against its address's allowance: a minute's worth at once, refilled at the join rate.
    /// So connecting, joining and leaving over and over cannot make everybody hear of it, nor try
    /// passwords quickly.
    /// </summary>
    private bool TakeJoinAllowance(UInt128 address)
    {
        double perMs = options.JoinsPerAddressPerMinute / 60_000.0, burst = Math.Max(1, options.JoinsPerAddressPerMinute);
        if (!joinAllowances.TryGetValue(address, out var allowance)) allowance = new JoinAllowance(burst, now);
        double left = Math.Min(burst, allowance.Left + (now - allowance.At) * perMs);
        bool granted = left >= 1;
        joinAllowances[address] = new JoinAllowance(granted ? left - 1 : left, now);
        if (joinAllowances.Count > 256) ForgetRefilledJoins(burst, perMs);
        return granted;
    }

    // Addresses whose allowance has grown back to full need no entry; this keeps the map small.
    private void ForgetRefilledJoins(double burst, double perMs)
    {
        refilledJoins.Clear();
        foreach (var (address, allowance) in joinAllowances)
            if (allowance.Left + (now - allowance.At) * perMs >= burst) refilledJoins.Add(address);
        foreach (var address in refilledJoins) joinAllowances.Remove(address);
    }

    private void NoteRefusedJoin(int connection)
    {
        refusedJoins++;
        if (now - refusedJoinsLoggedAt < DropLogIntervalMs) return;
        Log.Warning($"Relay session {Id}: refused {refusedJoins} join request(s), the last from connection {connection}: its address joins " +
                    $"more often than {options.JoinsPerAddressPerMinute} times a minute; closing the connection.");
        refusedJoinsLoggedAt = now;
        refusedJoins = 0;
    }

    private readonly record struct JoinAllowance(double Left, long At);

    private void ReleaseWaitingPeers()
    {
        foreach (var waiting in peers.Values)
        {
            if (!waiting.AwaitingHost) continue;
            waiting.AwaitingHost = false;
            Log.Info($"Relay session {Id}: connection {waiting.Id} joined.");
            server.Send(waiting.Id, RelayPackets.SystemMessage(hostId, RelayPackets.ViewReady));
        }
    }

    private void HandleKick(RelayPeer sender, byte target, int named, ReadOnlySpan<byte> fromView)
    {
        if (sender.Id != hostId)
        {
            Log.Warning($"Relay session {Id}: connection {sender.Id} tried to kick, but only the host may; dropped.");
            return;
        }
        if (target != RelayPackets.TargetConnection || !peers.TryGetValue(named, out var kicked) || !kicked.Joined || kicked.Id == hostId)
        {
            Log.Debug($"Relay session {Id}: a kick for connection {named} names nobody here; dropped.");
            return;
        }
        Deliver(kicked, sender, fromView);
        kicked.Leaving = true;
        kicked.CloseAt = now + options.KickCloseTimeoutMs;
        Log.Info($"Relay session {Id}: the host kicked connection {named}.");
    }

    /// <summary>
    /// Hands a packet to the recipient's link when nothing waits ahead of it (for a small packet, none
    /// of its own sender's), the link has room and the recipient's allowance lasts; otherwise to the
    /// sender's backlog for it. Charges the sender, never the recipient.
    /// </summary>
    private void Deliver(RelayPeer recipient, RelayPeer sender, ReadOnlySpan<byte> fromView)
    {
        int size = RelayPackets.DeliveredHeaderSize + fromView.Length;
        if (!recipient.CanReceive || !Charge(sender, size)) return;
        var backlog = recipient.BacklogOf(sender.Id);
        bool small = size <= options.SmallPacketBytes;
        if ((backlog is null || backlog.IsEmpty) && (small || recipient.BacklogBytes == 0)
            && server.GetQueuedSegments(recipient.Id) < LinkRoom(small) && HasReceiveAllowance(recipient))
        {
            var buffer = ArrayPool<byte>.Shared.Rent(size);
            RelayPackets.WriteDelivered(buffer, sender.Id, fromView);
            server.Send(recipient.Id, buffer.AsSpan(0, size));
            ArrayPool<byte>.Shared.Return(buffer);
            recipient.ReceiveAllowance -= size;
            return;
        }
        int cost = PacketBacklog.Cost(size);
        if ((backlog?.Bytes ?? 0) + cost > options.SenderBacklogBytes || recipient.BacklogBytes + cost > options.RecipientBacklogBytes)
        {
            NoteDrop(sender, $"connection {recipient.Id} cannot take them as fast (backlog {recipient.BacklogBytes} bytes)");
            return;
        }
        backlog ??= recipient.AddBacklog(sender.Id);
        backlog.AddDelivered(fromView);
        recipient.BacklogBytes += cost;
        if (backlog.Bytes >= options.SenderBacklogBytes / 2 || recipient.BacklogBytes >= options.RecipientBacklogBytes / 2) sender.Backlogged = true;
    }

    /// <summary>Segments a recipient's link may hold before a packet waits: small packets may use a little more, so they never wait for bulk to drain.</summary>
    private int LinkRoom(bool small) => options.RecipientLinkSegments + (small ? SmallPacketLinkHeadroom : 0);

    /// <summary>The recipient may be handed more now: its allowance, refilled at the recipient rate up to a quarter second's worth, is above 0.</summary>
    private bool HasReceiveAllowance(RelayPeer recipient)
    {
        double rate = options.RecipientBytesPerSecond;
        long elapsed = now - recipient.ReceiveAllowanceAt;
        if (elapsed > 0)
        {
            recipient.ReceiveAllowanceAt = now;
            recipient.ReceiveAllowance = Math.Min(rate / 4, recipient.ReceiveAllowance + elapsed * rate / 1000);
        }
        return recipient.ReceiveAllowance > 0;
    }

    /// <summary>
    /// One delivered packet against the sender's rates. Going below the allowance makes the sender
    /// wait after this message; running up twice the allowance in one rush (a message of tens of
    /// thousands of tiny packets, say) is a flood, and closes the sender.
    /// </summary>
    private bool Charge(RelayPeer sender, int size)
    {
        Refill(sender);
        sender.PacketAllowance -= 1;
        sender.ByteAllowance -= size;
        if (sender.PacketAllowance > -options.SenderPacketsPerSecond && sender.ByteAllowance > -options.SenderBytesPerSecond) return true;
        Log.Warning($"Relay session {Id}: connection {sender.Id} is flooding (over twice its {options.SenderPacketsPerSecond} packets " +
                    $"or {options.SenderBytesPerSecond} bytes a second at once); closing it.");
        server.Disconnect(sender.Id);
        return false;
    }

    /// <summary>Allowances grow at the rates, up to one second's worth.</summary>
    private void Refill(RelayPeer sender)
    {
        double packetRate = options.SenderPacketsPerSecond, byteRate = options.SenderBytesPerSecond;
        long elapsed = now - sender.AllowanceAt;
        if (elapsed <= 0) return;
        sender.AllowanceAt = now;
        sender.PacketAllowance = Math.Min(packetRate, sender.PacketAllowance + elapsed * packetRate / 1000);
        sender.ByteAllowance = Math.Min(byteRate, sender.ByteAllowance + elapsed * byteRate / 1000);
    }

    private void NoteDrop(RelayPeer sender, string why)
    {
        sender.Dropped++;
        if (now - sender.DropLoggedAt < DropLogIntervalMs) return;
        Log.Warning($"Relay session {Id}: dropping packets from connection {sender.Id}, {sender.Dropped} so far: {why}.");
        sender.DropLoggedAt = now;
        sender.Dropped = 0;
    }

    /// <summary>
    /// Moves waiting packets onto the recipients' links while each link has room and each recipient's
    /// allowance lasts: small packets first, then the senders in turn by bytes.
    /// </summary>
    private void Pump()
    {
        pumping.Clear();
        foreach (var peer in peers.Values)
            if (peer.BacklogBytes > 0) pumping.Add(peer.Id);
        foreach (int id in pumping)
        {
            if (!peers.TryGetValue(id, out var peer)) continue;
            while (peer.BacklogBytes > 0 && server.IsConnected(id) && HasReceiveAllowance(peer))
            {
                int queued = server.GetQueuedSegments(id);
                if (queued >= LinkRoom(small: true)) break;
                var backlog = peer.NextToServe(options.BacklogQuantumBytes, options.SmallPacketBytes);
                if (backlog is null)
                {
                    peer.BacklogBytes = 0;
                    break;
                }
                int size = backlog.HeadSize;
                if (size > options.SmallPacketBytes)
                {
                    // Only bulk is left at the heads; it waits for the link to drain.
                    if (queued >= LinkRoom(small: false)) break;
                    backlog.Deficit -= size;
                }
                server.Send(id, backlog.Peek());
                peer.ReceiveAllowance -= size;
                peer.BacklogBytes -= backlog.Pop();
            }
            peer.ReleaseEmptyBacklogs();
        }
    }

    /// <summary>A relay message about a sender, after any of that sender's packets still waiting for the recipient.</summary>
    private void SendAfterBacklog(RelayPeer recipient, int about, byte[] message)
    {
        var backlog = recipient.BacklogOf(about);
        if (backlog is null || backlog.IsEmpty)
        {
            server.Send(recipient.Id, message);
            return;
        }
        backlog.AddRaw(message);
        recipient.BacklogBytes += PacketBacklog.Cost(message.Length);
    }

    private void OnDisconnected(int id)
    {
        if (!peers.Remove(id, out var left)) return;
        left.ReleaseAll();
        if (left.Joined && (!closing || id == hostId))
        {
            var message = RelayPackets.SystemMessage(id, RelayPackets.ViewPlayerLeft);
            foreach (var peer in peers.Values)
                if (peer.Joined && (peer.CanReceive || id == hostId)) SendAfterBacklog(peer, id, message);
        }
        if (id == hostId && !closing)
        {
            // Nobody can answer join requests or host-bound packets any more: the others hear that
            // the host left, and are closed once that (and what else waits for them) is through.
            closing = true;
            Log.Info($"Relay session {Id}: the host left; closing the session.");
            ending.Clear();
            ending.AddRange(peers.Keys);
            foreach (int other in ending)
            {
                var peer = peers[other];
                peer.Leaving = true;
                peer.CloseAt = Math.Min(peer.CloseAt ?? long.MaxValue, now + options.KickCloseTimeoutMs);
            }
        }
        if (closing && peers.Count == 0) Closed = true;
    }

    private void OnError(int id, KcpErrorCode error, string reason) =>
        Log.Info($"Relay session {Id}: connection {id}: {error}: {reason}");
}
