/*
 * Lets a KCP link run over the in-memory network as if over UDP. Sending hands the datagram to the
 * network, which applies this socket's injector and holds the copies until their time comes.
 * Receiving first asks the network to move due datagrams into inboxes, then takes one from its
 * own.
 */
using System.Buffers;
using System.Net;
using System.Net.Sockets;
using Corvanth.Engine.Net.Kcp;

namespace Corvanth.Engine.Net.Faults;

/// <summary>One end point of a <see cref="SimulatedNetwork"/>.</summary>
public sealed class SimulatedSocket : IDatagramSocket
{
    private readonly SimulatedNetwork network;

    internal SimulatedSocket(SimulatedNetwork network, IPEndPoint endPoint, SocketAddress address, FaultInjector injector)
    {
        this.network = network;
        LocalEndPoint = endPoint;
        Address = address;
        Injector = injector;
    }

    public AddressFamily AddressFamily => LocalEndPoint.AddressFamily;
    public IPEndPoint LocalEndPoint { get; }
    public FaultInjector Injector { get; }
    public bool IsClosed { get; private set; }
    /// <summary>While set, the socket neither sends nor reads anything (a peer that went silent).</summary>
    public bool Silent { get; set; }

    internal SocketAddress Address { get; }
    internal Queue<SimulatedNetwork.Flight> Inbox { get; } = new();

    public bool TryReceive(Span<byte> buffer, out int length, SocketAddress from)
    {
        ObjectDisposedException.ThrowIf(IsClosed, this);
        length = 0;
        if (Silent) return false;
        // Moves due datagrams for every socket on the network, not just this one, so an inbox can
        // also fill while its owner is silent.
        network.DeliverDue();
        if (!Inbox.TryDequeue(out var flight)) return false;
        // The rest of a longer datagram is lost: 1400 bytes read into a 1200-byte buffer give
        // length 1200.
        length = Math.Min(flight.Length, buffer.Length);
        flight.Buffer.AsSpan(0, length).CopyTo(buffer);
        // The pooled buffer goes back only after the copy, since another renter may then overwrite
        // it.
        ArrayPool<byte>.Shared.Return(flight.Buffer);
        var source = flight.From.Address;
        from.Size = source.Size;
        source.Buffer.Span[..source.Size].CopyTo(from.Buffer.Span);
        return true;
    }

    public void Send(ReadOnlySpan<byte> datagram, SocketAddress to)
    {
        ObjectDisposedException.ThrowIf(IsClosed, this);
        if (!Silent) network.Send(this, datagram, to);
    }

    public void Dispose()
    {
        if (IsClosed) return;
        IsClosed = true;
        while (Inbox.TryDequeue(out var flight)) ArrayPool<byte>.Shared.Return(flight.Buffer);
        // Frees the address for a new socket.
        network.Remove(this);
    }
}
