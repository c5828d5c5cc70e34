using System.Net;
using System.Net.Sockets;

namespace Corvanth.Engine.Net.Kcp;

/// <summary>
/// A non-blocking UDP socket. A client socket is connected to its one remote end (the system then
/// filters other senders and reports a refused port); a server socket is bound and talks to many.
/// </summary>
public sealed class UdpDatagramSocket : IDatagramSocket
{
    // Windows reports an ICMP port-unreachable as a failed receive on an unconnected socket; a
    // server must not stop for one client going away.
    private const int SioUdpConnectionReset = -1744830452;

    private readonly Socket socket;
    private readonly SocketAddress? remote;

    private UdpDatagramSocket(Socket socket, SocketAddress? remote)
    {
        this.socket = socket;
        this.remote = remote;
    }

    public AddressFamily AddressFamily => socket.AddressFamily;

    public IPEndPoint LocalEndPoint => (IPEndPoint)socket.LocalEndPoint!;

    /// <summary>Address of the connected remote end in this socket's family (client sockets only).</summary>
    public SocketAddress? Remote => remote;

    /// <summary>A server socket bound to <paramref name="address"/>:<paramref name="port"/> (0 picks a free port).</summary>
    public static UdpDatagramSocket Bind(IPAddress address, int port, KcpSettings settings)
    {
        Socket socket;
        if (settings.DualMode)
        {
            socket = new Socket(AddressFamily.InterNetworkV6, SocketType.Dgram, ProtocolType.Udp) { DualMode = true };
            address = address.AddressFamily == AddressFamily.InterNetwork
                ? address.Equals(IPAddress.Any) ? IPAddress.IPv6Any : address.MapToIPv6()
                : address;
        }
        else
        {
            socket = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        }
        try
        {
            Configure(socket, settings);
            if (OperatingSystem.IsWindows()) socket.IOControl(SioUdpConnectionReset, [0, 0, 0, 0], null);
            socket.Bind(new IPEndPoint(address, port));
            return new UdpDatagramSocket(socket, null);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>A client socket connected to <paramref name="remoteEndPoint"/>.</summary>
    public static UdpDatagramSocket Connect(IPEndPoint remoteEndPoint, KcpSettings settings)
    {
        Socket socket;
        if (settings.DualMode)
        {
            socket = new Socket(AddressFamily.InterNetworkV6, SocketType.Dgram, ProtocolType.Udp) { DualMode = true };
            if (remoteEndPoint.AddressFamily == AddressFamily.InterNetwork)
                remoteEndPoint = new IPEndPoint(remoteEndPoint.Address.MapToIPv6(), remoteEndPoint.Port);
        }
        else
        {
            socket = new Socket(remoteEndPoint.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        }
        try
        {
            Configure(socket, settings);
            socket.Connect(remoteEndPoint);
            return new UdpDatagramSocket(socket, remoteEndPoint.Serialize());
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    public bool TryReceive(Span<byte> buffer, out int length, SocketAddress from)
    {
        length = 0;
        if (!socket.Poll(0, SelectMode.SelectRead)) return false;
        if (remote is not null)
        {
            length = socket.Receive(buffer, SocketFlags.None, out SocketError error);
            if (error == SocketError.WouldBlock) return false;
            if (error == SocketError.MessageSize) length = buffer.Length;
            else if (error != SocketError.Success) throw new SocketException((int)error);
            from.Size = remote.Size;
            remote.Buffer.Span[..remote.Size].CopyTo(from.Buffer.Span);
            return true;
        }
        try
        {
            length = socket.ReceiveFrom(buffer, SocketFlags.None, from);
            return true;
        }
        catch (SocketException exception) when (exception.SocketErrorCode is SocketError.WouldBlock or SocketError.ConnectionReset or SocketError.MessageSize)
        {
            // A cut datagram is dropped; the others mean nothing was read.
            return false;
        }
    }

    public void Send(ReadOnlySpan<byte> datagram, SocketAddress to)
    {
        if (remote is not null)
        {
            socket.Send(datagram, SocketFlags.None, out SocketError error);
            if (error is SocketError.Success or SocketError.WouldBlock or SocketError.NoBufferSpaceAvailable) return;
            throw new SocketException((int)error);
        }
        try
        {
            socket.SendTo(datagram, SocketFlags.None, to);
        }
        catch (SocketException exception) when (exception.SocketErrorCode is SocketError.WouldBlock or SocketError.NoBufferSpaceAvailable)
        {
            // The send buffer is full: the datagram is lost, which KCP repairs.
        }
    }

    public void Dispose() => socket.Dispose();

    private static void Configure(Socket socket, KcpSettings settings)
    {
        socket.Blocking = false;
        try
        {
            socket.ReceiveBufferSize = settings.ReceiveBufferSize;
            socket.SendBufferSize = settings.SendBufferSize;
        }
        catch (SocketException exception)
        {
            Log.Warning($"KCP: could not set the socket buffers to {settings.ReceiveBufferSize}/{settings.SendBufferSize} bytes ({exception.SocketErrorCode}); using the system's.");
        }
    }
}
