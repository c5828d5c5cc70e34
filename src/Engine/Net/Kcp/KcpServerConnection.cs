using System.Net;
using System.Net.Sockets;

namespace Corvanth.Engine.Net.Kcp;

/// <summary>One client of a <see cref="KcpServer"/>: its address, its id and its end of the link.</summary>
internal sealed class KcpServerConnection : IKcpPeerOwner
{
    private readonly KcpServer server;

    public KcpServerConnection(KcpServer server, int id, SocketAddress address, KcpSettings settings, uint cookie, uint now)
    {
        this.server = server;
        Id = id;
        Address = address;
        Peer = new KcpPeer(this, settings, isServer: true, cookie, now);
    }

    public int Id { get; }
    public SocketAddress Address { get; }
    public KcpPeer Peer { get; }
    /// <summary>Known to the server's user (the handshake finished).</summary>
    public bool Registered { get; set; }
    public SocketException? SendFailure { get; set; }
    /// <summary>The key this link is counted under in the server's link limiter.</summary>
    public UInt128 AddressKey { get; init; }
    /// <summary>Counted in the limiter and not yet released.</summary>
    public bool Counted { get; set; }

    public IPEndPoint EndPoint => ToEndPoint(Address);

    public static IPEndPoint ToEndPoint(SocketAddress address)
    {
        var template = address.Family == AddressFamily.InterNetworkV6 ? new IPEndPoint(IPAddress.IPv6Any, 0) : new IPEndPoint(IPAddress.Any, 0);
        return (IPEndPoint)template.Create(address);
    }

    void IKcpPeerOwner.RawSend(ReadOnlySpan<byte> datagram) => server.RawSend(this, datagram);
    void IKcpPeerOwner.OnAuthenticated() => server.OnAuthenticated(this);
    void IKcpPeerOwner.OnData(ArraySegment<byte> message, KcpChannel channel) => server.OnData(this, message, channel);
    void IKcpPeerOwner.OnDisconnected() => server.OnDisconnected(this);
    void IKcpPeerOwner.OnError(KcpErrorCode error, string reason) => server.OnError(this, error, reason);
}
