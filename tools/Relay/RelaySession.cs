using System.Buffers;
using System.Buffers.Binary;
using Corvanth.Engine;
using Corvanth.Engine.Net.Kcp;

namespace Corvanth.Relay;

/// <summary>
/// One hosted session on its own UDP port. The first peer to connect is the host (the registration
/// reply hands that port to the registering host, which connects at once). Every peer gets message
/// 255 on connect; a join request (254) whose password digest matches gets 250 naming the host;
/// packets of joined peers are delivered by target with the sender's id written into the header;
/// 252 tells the others when a joined peer leaves; a 249 from the host reaches the named peer, which
/// is then closed. When the host leaves the session ends.
/// </summary>
internal sealed class RelaySession : IDisposable
{
    // A password digest is 32 characters; anything much longer is not one.
    private const int MaxPasswordBytes = 256;

    private readonly RelayOptions options;
    private readonly KcpServer server;
    private readonly Dictionary<int, RelayPeer> peers = [];
    private readonly List<int> scratch = [];
    private readonly string sessionJson;
    private readonly long createdAt;
    private long now;
    private int hostId;
    private bool closing;

    public RelaySession(int id, RelaySessionInfo info, RelayOptions options, long now)
    {
        Id = id;
        Info = info;
        this.options = options;
        createdAt = this.now = now;
        sessionJson = info.ToSessionJson();
        server = new KcpServer(OnConnected, OnData, OnDisconnected, OnError, options.Transport);
    }

    public int Id { get; }
    public RelaySessionInfo Info { get; }
    public int Port => server.LocalPort;
    public int HostConnectionId => hostId;
    public int PeerCount => peers.Count;
    /// <summary>The session is over and its port can be released.</summary>
    public bool Closed { get; private set; }

    public void Start() => server.Start(options.BindAddress, 0);

    public void Tick(long time)
    {
        now = time;
        server.TickIncoming();

        scratch.Clear();
        foreach (var peer in peers.Values)
        {
            if (peer.CloseAt is { } closeAt && (server.GetQueuedSegments(peer.Id) == 0 || now >= closeAt)) scratch.Add(peer.Id);
        }
        foreach (int id in scratch) server.Disconnect(id);

        if (hostId == 0 && !Closed && now - createdAt >= options.UnclaimedSessionTimeoutMs)
        {
            Log.Info($"Relay session {Id}: nobody connected within {options.UnclaimedSessionTimeoutMs} ms; dropping it.");
            Closed = true;
        }
        server.TickOutgoing();
    }

    public void Dispose() => server.Dispose();

    private void OnConnected(int id)
    {
        if (closing || Closed)
        {
            server.Disconnect(id);
            return;
        }
        if (hostId == 0)
        {
            hostId = id;
            Log.Info($"Relay session {Id}: connection {id} is the host.");
        }
        peers[id] = new RelayPeer(id);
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
                if (peers.TryGetValue(named, out var recipient)) Deliver(recipient, sender.Id, fromView);
                else Log.Debug($"Relay session {Id}: connection {sender.Id} sent to connection {named}, which is not here; dropped.");
                break;
            case RelayPackets.TargetOthers:
                scratch.Clear();
                scratch.AddRange(peers.Keys);
                foreach (int id in scratch)
                    if (id != sender.Id && peers.TryGetValue(id, out var other)) Deliver(other, sender.Id, fromView);
                break;
            case RelayPackets.TargetMaster:
                if (peers.TryGetValue(hostId, out var host)) Deliver(host, sender.Id, fromView);
                break;
            default:
                Log.Warning($"Relay session {Id}: connection {sender.Id} sent a packet with unknown target {target}; dropped.");
                break;
        }
    }

    private void HandleJoin(RelayPeer peer, ReadOnlySpan<byte> packet, int viewOffset)
    {
        if (peer.Kicked) return;
        // Only the digest counts: the account number in the request is whatever the client claims.
        string? offered = RelayPackets.ReadFirstText(packet, viewOffset, MaxPasswordBytes);
        if (!SessionPassword.Accepts(Info.PasswordDigest, offered))
        {
            Log.Info($"Relay session {Id}: connection {peer.Id} gave a wrong session password; closing it.");
            server.Disconnect(peer.Id);
            return;
        }
        peer.Joined = true;
        Log.Info($"Relay session {Id}: connection {peer.Id} joined.");
        server.Send(peer.Id, RelayPackets.SystemMessage(hostId, RelayPackets.ViewReady));
    }

    private void HandleKick(RelayPeer sender, byte target, int named, ReadOnlySpan<byte> fromView)
    {
        if (sender.Id != hostId)
        {
            Log.Warning($"Relay session {Id}: connection {sender.Id} tried to kick, but only the host may; dropped.");
            return;
        }
        if (target != RelayPackets.TargetConnection || !peers.TryGetValue(named, out var kicked) || !kicked.Joined)
        {
            Log.Debug($"Relay session {Id}: a kick for connection {named} names nobody here; dropped.");
            return;
        }
        Deliver(kicked, sender.Id, fromView);
        kicked.Kicked = true;
        kicked.CloseAt = now + options.KickCloseTimeoutMs;
        Log.Info($"Relay session {Id}: the host kicked connection {named}.");
    }

    private void Deliver(RelayPeer recipient, int sender, ReadOnlySpan<byte> fromView)
    {
        if (!recipient.CanReceive) return;
        int size = RelayPackets.DeliveredHeaderSize + fromView.Length;
        var buffer = ArrayPool<byte>.Shared.Rent(size);
        RelayPackets.WriteDelivered(buffer, sender, fromView);
        server.Send(recipient.Id, buffer.AsSpan(0, size));
        ArrayPool<byte>.Shared.Return(buffer);
    }

    private void OnDisconnected(int id)
    {
        if (!peers.Remove(id, out var left)) return;
        if (!closing && left.Joined)
        {
            var message = RelayPackets.SystemMessage(id, RelayPackets.ViewPlayerLeft);
            foreach (var peer in peers.Values)
                if (peer.CanReceive) server.Send(peer.Id, message);
        }
        if (id == hostId && !closing)
        {
            // Nobody can answer join requests or host-bound packets any more.
            closing = true;
            Log.Info($"Relay session {Id}: the host left; closing the session.");
            scratch.Clear();
            scratch.AddRange(peers.Keys);
            foreach (int other in scratch) server.Disconnect(other);
        }
        if (closing && peers.Count == 0) Closed = true;
    }

    private void OnError(int id, KcpErrorCode error, string reason) =>
        Log.Info($"Relay session {Id}: connection {id}: {error}: {reason}");
}
