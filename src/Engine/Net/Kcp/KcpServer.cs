using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;

namespace Corvanth.Engine.Net.Kcp;

/// <summary>
/// The server end of the session framing: one socket, one link per client address. An address is
/// not believed until it answers: a hello from an unknown address gets one hello back, no larger than
/// the hello, whose cookie is a keyed digest of the address and the time, and nothing is kept. Only a
/// later reliable datagram from that address carrying that cookie (the client's acknowledgement,
/// ping or data) opens a connection, already past the handshake, with an id (1, 2, 3, ... never
/// reused by this server). So forged hellos cost no memory and earn no pings or resends. As with the
/// client, nothing runs in the background and every callback runs on the caller's thread inside the
/// tick, send and disconnect calls.
/// </summary>
public sealed class KcpServer : IDisposable
{
    private readonly Action<int> onConnected;
    private readonly Action<int, ArraySegment<byte>, KcpChannel> onData;
    private readonly Action<int> onDisconnected;
    private readonly Action<int, KcpErrorCode, string> onError;
    private readonly KcpSettings settings;
    private readonly Func<uint> clock;
    private readonly byte[] receiveBuffer;
    private readonly Dictionary<SocketAddress, KcpServerConnection> byAddress = [];
    private readonly Dictionary<int, KcpServerConnection> byId = [];
    private readonly List<KcpServerConnection> ticking = [];
    private readonly List<KcpServerConnection> removals = [];
    private readonly Dictionary<SocketAddress, ClosedLink> recentlyClosed = [];
    private readonly List<SocketAddress> expiredMarks = [];
    private readonly byte[] cookieKey = RandomNumberGenerator.GetBytes(32);
    private readonly byte[] helloReply = new byte[HelloDatagramSize];
    private readonly byte[] refusal = new byte[KcpSettings.UnreliableOverhead];
    private int refusedSinceLog;
    private uint refusedLoggedAt;
    private bool refusedEverLogged;
    private IDatagramSocket? socket;
    private SocketAddress? receiveAddress;
    private int nextId = 1;
    private uint cookiePeriod = 1;
    private uint cookiePeriodStart;
    private bool cookieClockStarted;

    /// <summary>A hello datagram: framing, one segment header and the hello byte.</summary>
    public const int HelloDatagramSize = KcpSettings.ReliableOverhead + KcpSegmentHeader.Size + 1;
    /// <summary>Milliseconds one handshake cookie is handed out for; it is accepted for twice as long.</summary>
    public const uint CookiePeriod = 30_000;
    /// <summary>Datagrams read in one incoming tick at most; the rest wait in the socket for the next.</summary>
    public const int MaxDatagramsPerTick = 4096;

    /// <param name="onConnected">A client finished its handshake; its id.</param>
    /// <param name="onData">A message from a client; the bytes are only valid during the call.</param>
    /// <param name="onDisconnected">A client's link ended.</param>
    /// <param name="onError">Something went wrong with a client's link.</param>
    /// <param name="settings">Transport settings.</param>
    /// <param name="clock">Milliseconds; defaults to the system's tick count.</param>
    public KcpServer(
        Action<int> onConnected,
        Action<int, ArraySegment<byte>, KcpChannel> onData,
        Action<int> onDisconnected,
        Action<int, KcpErrorCode, string> onError,
        KcpSettings settings,
        Func<uint>? clock = null)
    {
        settings.Validate();
        this.onConnected = onConnected;
        this.onData = onData;
        this.onDisconnected = onDisconnected;
        this.onError = onError;
        this.settings = settings;
        this.clock = clock ?? KcpClient.SystemClock;
        receiveBuffer = new byte[settings.Mtu];
    }

    public KcpSettings Settings => settings;

    /// <summary>Most links this server holds at once; 0 for no bound. A handshake beyond it is refused.</summary>
    public int MaxConnections { get; init; }

    /// <summary>Counts links per client address (possibly shared with other servers); a handshake from an address at its bound is refused.</summary>
    public KcpLinkLimiter? LinkLimiter { get; init; }

    /// <summary>Milliseconds between two log lines about refused handshakes; the ones between are counted into the next.</summary>
    public const int RefusalLogInterval = 1000;
    public bool IsActive => socket is not null;
    public int ConnectionCount => byId.Count;
    /// <summary>The bound port (useful after starting on port 0).</summary>
    public int LocalPort => socket?.LocalEndPoint.Port ?? 0;

    /// <summary>Binds a UDP socket to <paramref name="address"/>:<paramref name="port"/>; port 0 picks a free one.</summary>
    public void Start(IPAddress address, int port) => Start(UdpDatagramSocket.Bind(address, port, settings));

    /// <summary>Runs on the given datagram layer (for example an in-memory network in tests).</summary>
    public void Start(IDatagramSocket datagramSocket)
    {
        if (socket is not null) throw new InvalidOperationException("The server is already started.");
        socket = datagramSocket;
        receiveAddress = new SocketAddress(datagramSocket.AddressFamily);
        Log.Info($"KCP: server listening on {datagramSocket.LocalEndPoint}.");
    }

    /// <summary>Disconnects every client (each reported) and closes the socket.</summary>
    public void Stop()
    {
        if (socket is null) return;
        ticking.Clear();
        ticking.AddRange(byId.Values);
        foreach (var connection in ticking) connection.Peer.Disconnect();
        ticking.Clear();
        FlushRemovals();
        socket.Dispose();
        socket = null;
    }

    public void Dispose() => Stop();

    public bool IsConnected(int connectionId) => byId.TryGetValue(connectionId, out var connection) && connection.Registered;

    /// <summary>Queues a message for one client; an unknown id is logged and ignored.</summary>
    public void Send(int connectionId, ReadOnlySpan<byte> data, KcpChannel channel = KcpChannel.Reliable)
    {
        if (!byId.TryGetValue(connectionId, out var connection))
        {
            Log.Debug($"KCP: cannot send to connection {connectionId}, it is not connected.");
            return;
        }
        connection.Peer.Send(data, channel);
        CheckSendFailure(connection);
    }

    /// <summary>Ends one client's link; disconnected is reported before this returns.</summary>
    public void Disconnect(int connectionId)
    {
        if (byId.TryGetValue(connectionId, out var connection)) connection.Peer.Disconnect();
    }

    /// <summary>
    /// Stops (or resumes) taking a client's reliable messages: while paused they wait in its link,
    /// whose receive window closes, so the client's sending slows to nothing without loss.
    /// </summary>
    public void PauseReceiving(int connectionId, bool paused)
    {
        if (byId.TryGetValue(connectionId, out var connection)) connection.Peer.ReceivePaused = paused;
    }

    public uint GetRoundTripTime(int connectionId) =>
        byId.TryGetValue(connectionId, out var connection) ? connection.Peer.RoundTripTime : 0;

    /// <summary>Reliable segments queued for or unacknowledged by a client; 0 for an unknown id.</summary>
    public int GetQueuedSegments(int connectionId) =>
        byId.TryGetValue(connectionId, out var connection) ? connection.Peer.Core.WaitSend : 0;

    public IPEndPoint? GetEndPoint(int connectionId) =>
        byId.TryGetValue(connectionId, out var connection) ? connection.EndPoint : null;

    /// <summary>Reads every waiting datagram and runs each client's timers and messages.</summary>
    public void TickIncoming()
    {
        if (socket is not { } current) return;
        uint now = clock();
        FlushRemovals();
        // Bounded, so a flood of datagrams cannot keep the tick from running everyone's links.
        for (int read = 0; socket == current && read < MaxDatagramsPerTick; read++)
        {
            int length;
            try
            {
                if (!current.TryReceive(receiveBuffer, out length, receiveAddress!)) break;
            }
            catch (SocketException exception)
            {
                Log.Warning($"KCP: the server socket failed to receive ({exception.SocketErrorCode}).");
                break;
            }
            catch (ObjectDisposedException)
            {
                break;
            }
            ProcessDatagram(length, now);
        }

        ticking.Clear();
        ticking.AddRange(byId.Values);
        foreach (var connection in ticking)
        {
            connection.Peer.TickIncoming(now);
            CheckSendFailure(connection);
        }
        ticking.Clear();
        FlushRemovals();
    }

    /// <summary>Lets every client's link send what is due.</summary>
    public void TickOutgoing()
    {
        if (socket is null) return;
        uint now = clock();
        ticking.Clear();
        ticking.AddRange(byId.Values);
        foreach (var connection in ticking)
        {
            connection.Peer.TickOutgoing(now);
            CheckSendFailure(connection);
        }
        ticking.Clear();
        FlushRemovals();
    }

    public void Tick()
    {
        TickIncoming();
        TickOutgoing();
    }

    internal void RawSend(KcpServerConnection connection, ReadOnlySpan<byte> datagram)
    {
        if (socket is null || connection.SendFailure is not null) return;
        try
        {
            socket.Send(datagram, connection.Address);
        }
        catch (SocketException exception)
        {
            connection.SendFailure = exception;
        }
        catch (ObjectDisposedException)
        {
            connection.SendFailure = new SocketException((int)SocketError.Shutdown);
        }
    }

    internal void OnAuthenticated(KcpServerConnection connection)
    {
        connection.Registered = true;
        byAddress[connection.Address] = connection;
        byId[connection.Id] = connection;
        Log.Info($"KCP: connection {connection.Id} from {connection.EndPoint} connected.");
        onConnected(connection.Id);
    }

    internal void OnData(KcpServerConnection connection, ArraySegment<byte> message, KcpChannel channel)
    {
        if (connection.Registered) onData(connection.Id, message, channel);
    }

    internal void OnDisconnected(KcpServerConnection connection)
    {
        if (!connection.Registered) return;
        connection.Registered = false;
        removals.Add(connection);
        Log.Info($"KCP: connection {connection.Id} disconnected.");
        onDisconnected(connection.Id);
    }

    internal void OnError(KcpServerConnection connection, KcpErrorCode error, string reason)
    {
        if (!connection.Registered) return;
        Log.Warning($"KCP: connection {connection.Id}: {error}: {reason}");
        onError(connection.Id, error, reason);
    }

    private void ProcessDatagram(int length, uint now)
    {
        if (byAddress.TryGetValue(receiveAddress!, out var connection))
        {
            connection.Peer.RawInput(receiveBuffer, 0, length, now);
            return;
        }

        // Strangers get nothing but a hello answer; unreliable datagrams (say the tail of a closed
        // link's disconnect) never open anything.
        var datagram = receiveBuffer.AsSpan(0, length);
        if (length <= KcpSettings.ReliableOverhead || datagram[0] != (byte)KcpChannel.Reliable) return;
        uint cookie = BinaryPrimitives.ReadUInt32LittleEndian(datagram[1..]);
        if (cookie == 0)
        {
            if (!CarriesHello(datagram)) return;
            recentlyClosed.Remove(receiveAddress!);
            AdvanceCookiePeriod(now);
            AnswerHello(CookieFor(receiveAddress!, cookiePeriod), now);
            return;
        }
        if (!CookieIsCurrent(cookie, now) || WasClosed(cookie, now)) return;

        // The cookie proves the address received our hello: the link starts past the handshake,
        // unless the server or the address already holds the most links it may.
        UInt128 key = AddressKey(receiveAddress!);
        if (MaxConnections > 0 && byId.Count >= MaxConnections)
        {
            Refuse(cookie, now, $"the server holds its most links ({MaxConnections})");
            return;
        }
        if (LinkLimiter is { } limiter && !limiter.TryOpen(key))
        {
            Refuse(cookie, now, $"its address already holds the most links one address may ({limiter.MaxLinksPerAddress})");
            return;
        }
        var address = new SocketAddress(receiveAddress!.Family, receiveAddress.Size);
        receiveAddress.Buffer.Span[..receiveAddress.Size].CopyTo(address.Buffer.Span);
        var created = new KcpServerConnection(this, nextId++, address, settings, cookie, now) { AddressKey = key, Counted = LinkLimiter is not null };
        created.Peer.StartEstablished();
        OnAuthenticated(created);
        created.Peer.RawInput(receiveBuffer, 0, length, now);
    }

    /// <summary>
    /// A handshake the server will not open: the address gets one disconnect datagram (smaller than
    /// what it sent, so nothing is amplified) and gives up at once instead of waiting for a time-out;
    /// the server keeps nothing. Logged at most once a second, with the count since the last line.
    /// </summary>
    private void Refuse(uint cookie, uint now, string why)
    {
        var reply = refusal.AsSpan();
        reply[0] = (byte)KcpChannel.Unreliable;
        BinaryPrimitives.WriteUInt32LittleEndian(reply[1..], cookie);
        reply[5] = (byte)KcpUnreliableHeader.Disconnect;
        try
        {
            socket!.Send(reply, receiveAddress!);
        }
        catch (SocketException exception)
        {
            Log.Debug($"KCP: could not answer a refused handshake ({exception.SocketErrorCode}).");
        }
        refusedSinceLog++;
        if (refusedEverLogged && unchecked((int)(now - refusedLoggedAt)) < RefusalLogInterval) return;
        Log.Warning($"KCP: refused {refusedSinceLog} new link(s), the last from {KcpServerConnection.ToEndPoint(receiveAddress!)}: {why}.");
        refusedEverLogged = true;
        refusedLoggedAt = now;
        refusedSinceLog = 0;
    }

    /// <summary>The limiter's key of an address, read from its socket address without allocating: the IPv4 address, or the /64 of an IPv6 one.</summary>
    internal static UInt128 AddressKey(SocketAddress address)
    {
        var bytes = address.Buffer.Span;
        if (address.Family == AddressFamily.InterNetwork && address.Size >= 8)
            return ((UInt128)1 << 64) | BinaryPrimitives.ReadUInt32LittleEndian(bytes[4..8]);
        if (address.Family == AddressFamily.InterNetworkV6 && address.Size >= 24)
        {
            var ip = bytes[8..24];
            // An IPv4 client on a dual-mode socket counts as that IPv4 address.
            if (ip[..10].IndexOfAnyExcept((byte)0) < 0 && ip[10] == 0xFF && ip[11] == 0xFF)
                return ((UInt128)1 << 64) | BinaryPrimitives.ReadUInt32LittleEndian(ip[12..16]);
            return ((UInt128)2 << 64) | BinaryPrimitives.ReadUInt64LittleEndian(ip[..8]);
        }
        return KcpLinkLimiter.KeyOf(KcpServerConnection.ToEndPoint(address).Address);
    }

    /// <summary>One hello back, framed with the address's cookie; its una of 1 acknowledges the client's hello.</summary>
    private void AnswerHello(uint cookie, uint now)
    {
        var reply = helloReply.AsSpan();
        reply[0] = (byte)KcpChannel.Reliable;
        BinaryPrimitives.WriteUInt32LittleEndian(reply[1..], cookie);
        ushort window = (ushort)Math.Min(settings.ReceiveWindowSize, ushort.MaxValue);
        new KcpSegmentHeader(0, KcpCommand.Push, 0, window, now, 0, 1, 1).Write(reply[KcpSettings.ReliableOverhead..]);
        reply[^1] = (byte)KcpReliableHeader.Hello;
        try
        {
            socket!.Send(reply, receiveAddress!);
        }
        catch (SocketException exception)
        {
            Log.Debug($"KCP: could not answer a hello ({exception.SocketErrorCode}).");
        }
    }

    /// <summary>Periods are counted from the server's start by clock differences, so the wrap of the millisecond clock changes nothing.</summary>
    private void AdvanceCookiePeriod(uint now)
    {
        if (!cookieClockStarted)
        {
            cookieClockStarted = true;
            cookiePeriodStart = now;
            return;
        }
        int elapsed = unchecked((int)(now - cookiePeriodStart));
        if (elapsed < CookiePeriod) return;
        uint periods = (uint)elapsed / CookiePeriod;
        cookiePeriod += periods;
        cookiePeriodStart = unchecked(cookiePeriodStart + periods * CookiePeriod);
    }

    private bool CookieIsCurrent(uint cookie, uint now)
    {
        AdvanceCookiePeriod(now);
        return cookie == CookieFor(receiveAddress!, cookiePeriod) || cookie == CookieFor(receiveAddress!, cookiePeriod - 1);
    }

    /// <summary>A link of this address with this cookie ended lately: its stragglers must not reopen it.</summary>
    private bool WasClosed(uint cookie, uint now) =>
        recentlyClosed.TryGetValue(receiveAddress!, out var mark) && mark.Cookie == cookie && unchecked((int)(mark.Until - now)) > 0;

    /// <summary>The first four bytes of a keyed digest of the address and the period; never 0, which means "no cookie".</summary>
    private uint CookieFor(SocketAddress address, uint period)
    {
        Span<byte> input = stackalloc byte[address.Size + 4];
        address.Buffer.Span[..address.Size].CopyTo(input);
        BinaryPrimitives.WriteUInt32LittleEndian(input[address.Size..], period);
        Span<byte> digest = stackalloc byte[HMACSHA256.HashSizeInBytes];
        HMACSHA256.HashData(cookieKey, input, digest);
        uint cookie = BinaryPrimitives.ReadUInt32LittleEndian(digest);
        return cookie == 0 ? 1 : cookie;
    }

    /// <summary>True when the datagram is reliable and holds the push of sequence 0 whose message is a hello.</summary>
    internal static bool CarriesHello(ReadOnlySpan<byte> datagram)
    {
        if (datagram.Length <= KcpSettings.ReliableOverhead || datagram[0] != (byte)KcpChannel.Reliable) return false;
        var segments = datagram[KcpSettings.ReliableOverhead..];
        while (KcpSegmentHeader.TryRead(segments, out var header))
        {
            segments = segments[KcpSegmentHeader.Size..];
            if (header.Conversation != 0 || (uint)segments.Length < header.Length) return false;
            if (header is { Command: KcpCommand.Push, SequenceNumber: 0, Fragment: 0, Length: >= 1 } &&
                segments[0] == (byte)KcpReliableHeader.Hello)
                return true;
            segments = segments[(int)header.Length..];
        }
        return false;
    }

    private void CheckSendFailure(KcpServerConnection connection)
    {
        if (connection.SendFailure is not { } failure) return;
        connection.SendFailure = null;
        connection.Peer.Fail(KcpErrorCode.ConnectionClosed, $"Sending failed ({failure.SocketErrorCode}).");
    }

    private void FlushRemovals()
    {
        if (removals.Count == 0) return;
        uint now = clock();
        foreach (var connection in removals)
        {
            if (byAddress.TryGetValue(connection.Address, out var held) && held == connection) byAddress.Remove(connection.Address);
            byId.Remove(connection.Id);
            if (connection.Counted)
            {
                connection.Counted = false;
                LinkLimiter?.Close(connection.AddressKey);
            }
            recentlyClosed[connection.Address] = new ClosedLink(connection.Peer.Cookie, now + 2 * CookiePeriod);
        }
        removals.Clear();
        // Only links that finished a handshake are marked, so this stays small; expired marks go.
        if (recentlyClosed.Count > 64)
        {
            foreach (var (address, mark) in recentlyClosed)
                if (unchecked((int)(mark.Until - now)) <= 0) expiredMarks.Add(address);
            foreach (var address in expiredMarks) recentlyClosed.Remove(address);
            expiredMarks.Clear();
        }
    }

    private readonly record struct ClosedLink(uint Cookie, uint Until);
}
