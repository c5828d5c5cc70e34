using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;

namespace Corvanth.Engine.Net.Kcp;

/// <summary>
/// The server end of the session framing: one socket, one link per client address. A datagram from
/// an unknown address opens a connection only when it carries the client's hello; the connection
/// then gets a random cookie and an id (1, 2, 3, ... never reused by this server). As with the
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
    private IDatagramSocket? socket;
    private SocketAddress? receiveAddress;
    private int nextId = 1;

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
        while (socket == current)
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

        // Random traffic costs nothing: only a datagram holding a client's first hello opens a link.
        if (!CarriesHello(receiveBuffer.AsSpan(0, length))) return;

        var address = new SocketAddress(receiveAddress!.Family, receiveAddress.Size);
        receiveAddress.Buffer.Span[..receiveAddress.Size].CopyTo(address.Buffer.Span);
        var created = new KcpServerConnection(this, nextId, address, settings, NewCookie(), now);
        created.Peer.RawInput(receiveBuffer, 0, length, now);
        created.Peer.TickIncoming(now);
        if (created.Registered) nextId++;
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

    private static uint NewCookie()
    {
        Span<byte> bytes = stackalloc byte[4];
        uint cookie;
        do
        {
            RandomNumberGenerator.Fill(bytes);
            cookie = BinaryPrimitives.ReadUInt32LittleEndian(bytes);
        } while (cookie == 0);
        return cookie;
    }

    private void CheckSendFailure(KcpServerConnection connection)
    {
        if (connection.SendFailure is not { } failure) return;
        connection.SendFailure = null;
        connection.Peer.Fail(KcpErrorCode.ConnectionClosed, $"Sending failed ({failure.SocketErrorCode}).");
    }

    private void FlushRemovals()
    {
        foreach (var connection in removals)
        {
            if (byAddress.TryGetValue(connection.Address, out var held) && held == connection) byAddress.Remove(connection.Address);
            byId.Remove(connection.Id);
        }
        removals.Clear();
    }
}
