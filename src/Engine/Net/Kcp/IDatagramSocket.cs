using System.Net;
using System.Net.Sockets;

namespace Corvanth.Engine.Net.Kcp;

/// <summary>
/// The datagram layer under a KCP link: real UDP (<see cref="UdpDatagramSocket"/>) or an in-memory
/// network for tests. Non-blocking; used by one thread.
/// </summary>
public interface IDatagramSocket : IDisposable
{
    /// <summary>The family every <see cref="SocketAddress"/> given to this socket must have.</summary>
    AddressFamily AddressFamily { get; }

    IPEndPoint LocalEndPoint { get; }

    /// <summary>
    /// Takes the next waiting datagram into <paramref name="buffer"/> (a longer one is cut) and its
    /// sender into <paramref name="from"/>; false when none is waiting.
    /// </summary>
    /// <exception cref="SocketException">The socket failed, for example because the other end refused.</exception>
    bool TryReceive(Span<byte> buffer, out int length, SocketAddress from);

    /// <summary>Sends one datagram; a full send buffer drops it, as UDP does.</summary>
    /// <exception cref="SocketException">The socket failed.</exception>
    void Send(ReadOnlySpan<byte> datagram, SocketAddress to);
}
