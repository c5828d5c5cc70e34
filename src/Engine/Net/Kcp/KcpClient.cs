using System.Net;
using System.Net.Sockets;

namespace Corvanth.Engine.Net.Kcp;

/// <summary>
/// The client end of a link: connects to a host name or address and port, says hello, and then
/// carries messages both ways. Nothing runs in the background: received datagrams are processed in
/// <see cref="TickIncoming"/> and pending ones sent in <see cref="TickOutgoing"/>. Every callback runs
/// on the caller's thread, inside those two calls, or inside the caller's own <see cref="Send"/> and
/// <see cref="Disconnect"/> (which reports disconnected before it returns).
/// </summary>
public sealed class KcpClient : IKcpPeerOwner, IDisposable
{
    private readonly Action onConnected;
    private readonly Action<ArraySegment<byte>, KcpChannel> onData;
    private readonly Action onDisconnected;
    private readonly Action<KcpErrorCode, string> onError;
    private readonly KcpSettings settings;
    private readonly Func<uint> clock;
    private readonly Func<IPEndPoint, IDatagramSocket> openSocket;
    private readonly Func<string, Task<IPAddress[]>> resolve;
    private readonly byte[] receiveBuffer;

    private IDatagramSocket? socket;
    private SocketAddress? remoteAddress;
    private SocketAddress? receiveAddress;
    private KcpPeer? peer;
    private Task<IPAddress[]>? resolving;
    private string resolvingHost = "";
    private ushort resolvingPort;
    private (KcpErrorCode Error, string Reason)? pendingFailure;
    private SocketException? sendFailure;

    /// <param name="onConnected">The handshake finished; messages may be sent.</param>
    /// <param name="onData">One message and its channel. The bytes are only valid during the call.</param>
    /// <param name="onDisconnected">The link ended, for whatever reason. Reported once per connect.</param>
    /// <param name="onError">Something went wrong; a disconnect usually follows.</param>
    /// <param name="settings">Transport settings.</param>
    /// <param name="clock">Milliseconds; defaults to the system's tick count. Tests pass a fixed clock.</param>
    /// <param name="openSocket">Opens the datagram layer to an end point; defaults to a connected UDP socket.</param>
    /// <param name="resolve">Resolves a host name; defaults to the system's DNS.</param>
    public KcpClient(
        Action onConnected,
        Action<ArraySegment<byte>, KcpChannel> onData,
        Action onDisconnected,
        Action<KcpErrorCode, string> onError,
        KcpSettings settings,
        Func<uint>? clock = null,
        Func<IPEndPoint, IDatagramSocket>? openSocket = null,
        Func<string, Task<IPAddress[]>>? resolve = null)
    {
        settings.Validate();
        this.onConnected = onConnected;
        this.onData = onData;
        this.onDisconnected = onDisconnected;
        this.onError = onError;
        this.settings = settings;
        this.clock = clock ?? SystemClock;
        this.openSocket = openSocket ?? (endPoint => UdpDatagramSocket.Connect(endPoint, settings));
        this.resolve = resolve ?? Dns.GetHostAddressesAsync;
        receiveBuffer = new byte[settings.Mtu];
    }

    public KcpSettings Settings => settings;

    /// <summary>The handshake finished and the link is up.</summary>
    public bool Connected => peer?.State == KcpPeerState.Authenticated;

    /// <summary>Resolving, handshaking or connected.</summary>
    public bool Active => resolving is not null || pendingFailure is not null || peer is not null;

    /// <summary>Smoothed round-trip time in milliseconds; 0 when not connected or not yet measured.</summary>
    public uint RoundTripTime => peer?.RoundTripTime ?? 0;

    /// <summary>Reliable segments queued or waiting for acknowledgement.</summary>
    public int QueuedSegments => peer?.Core.WaitSend ?? 0;

    /// <summary>The local end point of the socket, while there is one.</summary>
    public IPEndPoint? LocalEndPoint => socket?.LocalEndPoint;

    /// <summary>The cookie this link carries (adopted from the server's first datagram).</summary>
    internal uint Cookie => peer?.Cookie ?? 0;

    public static uint SystemClock() => unchecked((uint)Environment.TickCount64);

    /// <summary>
    /// Starts connecting to <paramref name="address"/> (an IP text or a host name) and
    /// <paramref name="port"/>. A name is resolved without blocking; a failure is reported as
    /// <see cref="KcpErrorCode.DnsResolve"/> from the next <see cref="TickIncoming"/>.
    /// </summary>
    public void Connect(string address, ushort port)
    {
        if (Active)
        {
            Log.Warning("KCP: Connect was called while a connection is active; ignored.");
            return;
        }
        if (IPAddress.TryParse(address, out var ip))
        {
            Open(new IPEndPoint(ip, port));
            return;
        }
        resolvingHost = address;
        resolvingPort = port;
        try
        {
            resolving = resolve(address);
        }
        catch (Exception exception)
        {
            resolving = Task.FromException<IPAddress[]>(exception);
        }
    }

    /// <summary>Queues one message. Empty or oversized messages are reported as <see cref="KcpErrorCode.InvalidSend"/>.</summary>
    public void Send(ReadOnlySpan<byte> data, KcpChannel channel = KcpChannel.Reliable)
    {
        if (peer is not { State: KcpPeerState.Authenticated } current)
        {
            Log.Warning("KCP: cannot send, the client is not connected.");
            return;
        }
        current.Send(data, channel);
        CheckSendFailure(current);
    }

    /// <summary>Ends the link (five disconnect datagrams) and reports disconnected before returning.</summary>
    public void Disconnect()
    {
        if (peer is { } current)
        {
            current.Disconnect();
            return;
        }
        if (resolving is not null || pendingFailure is not null)
        {
            resolving = null;
            pendingFailure = null;
            onDisconnected();
        }
    }

    /// <summary>Processes received datagrams and the link's timers; connected, data, error and disconnected run here.</summary>
    public void TickIncoming()
    {
        uint now = clock();
        if (resolving is { } task)
        {
            if (!task.IsCompleted) return;
            resolving = null;
            IPAddress? address = task.IsCompletedSuccessfully ? Pick(task.Result) : null;
            if (address is null)
            {
                Log.Warning($"KCP: failed to resolve host {resolvingHost}.");
                onError(KcpErrorCode.DnsResolve, $"Failed to resolve host: {resolvingHost}");
                onDisconnected();
                return;
            }
            Open(new IPEndPoint(address, resolvingPort));
        }

        if (pendingFailure is { } failure)
        {
            pendingFailure = null;
            onError(failure.Error, failure.Reason);
            onDisconnected();
            return;
        }

        if (peer is not { } current || socket is not { } currentSocket) return;
        try
        {
            while (peer == current && currentSocket.TryReceive(receiveBuffer, out int length, receiveAddress!))
            {
                if (!receiveAddress!.Equals(remoteAddress)) continue;
                current.RawInput(receiveBuffer, 0, length, now);
            }
        }
        catch (SocketException exception)
        {
            current.Fail(KcpErrorCode.ConnectionClosed, $"The connection was closed ({exception.SocketErrorCode}).");
        }
        catch (ObjectDisposedException)
        {
            current.Fail(KcpErrorCode.ConnectionClosed, "The connection was closed (the socket is gone).");
        }
        if (peer == current)
        {
            current.TickIncoming(now);
            CheckSendFailure(current);
        }
    }

    /// <summary>Lets the link send what is due (acknowledgements, data, retransmissions).</summary>
    public void TickOutgoing()
    {
        if (peer is not { } current) return;
        current.TickOutgoing(clock());
        CheckSendFailure(current);
    }

    /// <summary><see cref="TickIncoming"/> then <see cref="TickOutgoing"/>.</summary>
    public void Tick()
    {
        TickIncoming();
        TickOutgoing();
    }

    public void Dispose() => Disconnect();

    void IKcpPeerOwner.RawSend(ReadOnlySpan<byte> datagram)
    {
        if (socket is null || sendFailure is not null) return;
        try
        {
            socket.Send(datagram, remoteAddress!);
        }
        catch (SocketException exception)
        {
            sendFailure = exception;
        }
        catch (ObjectDisposedException)
        {
            sendFailure = new SocketException((int)SocketError.Shutdown);
        }
    }

    void IKcpPeerOwner.OnAuthenticated()
    {
        Log.Info("KCP: connected.");
        onConnected();
    }

    void IKcpPeerOwner.OnData(ArraySegment<byte> message, KcpChannel channel) => onData(message, channel);

    void IKcpPeerOwner.OnDisconnected()
    {
        socket?.Dispose();
        socket = null;
        peer = null;
        sendFailure = null;
        Log.Info("KCP: disconnected.");
        onDisconnected();
    }

    void IKcpPeerOwner.OnError(KcpErrorCode error, string reason)
    {
        Log.Warning($"KCP: {error}: {reason}");
        onError(error, reason);
    }

    private void Open(IPEndPoint endPoint)
    {
        try
        {
            var opened = openSocket(endPoint);
            var address = endPoint.Address;
            if (opened.AddressFamily == AddressFamily.InterNetworkV6 && address.AddressFamily == AddressFamily.InterNetwork)
                address = address.MapToIPv6();
            socket = opened;
            remoteAddress = new IPEndPoint(address, endPoint.Port).Serialize();
            receiveAddress = new SocketAddress(opened.AddressFamily);
        }
        catch (Exception exception)
        {
            var error = exception is SocketException ? KcpErrorCode.ConnectionClosed : KcpErrorCode.Unexpected;
            pendingFailure = (error, $"Could not open a socket to {endPoint}: {exception.Message}");
            return;
        }
        Log.Info($"KCP: connecting to {endPoint}.");
        peer = new KcpPeer(this, settings, isServer: false, cookie: 0, clock());
        peer.SendHello();
    }

    private IPAddress? Pick(IPAddress[] addresses)
    {
        if (addresses.Length == 0) return null;
        if (!settings.DualMode)
        {
            foreach (var address in addresses)
                if (address.AddressFamily == AddressFamily.InterNetwork) return address;
        }
        return addresses[0];
    }

    private void CheckSendFailure(KcpPeer current)
    {
        if (sendFailure is not { } failure || peer != current) return;
        current.Fail(KcpErrorCode.ConnectionClosed, $"The connection was closed ({failure.SocketErrorCode}).");
    }
}
