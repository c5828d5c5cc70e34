using System.Buffers;
using System.Net;
using System.Net.Sockets;
using Corvanth.Engine.Net.Kcp;

namespace Corvanth.Engine.Net.Faults;

/// <summary>
/// An in-memory datagram network on a manual clock: sockets at made-up addresses send to each other
/// through a <see cref="FaultInjector"/> per sending socket, and nothing arrives until
/// <see cref="Advance"/> moves the clock past its delivery time. Runs KCP links deterministically and
/// far faster than real time. One thread.
/// </summary>
public sealed class SimulatedNetwork
{
    private readonly Dictionary<SocketAddress, SimulatedSocket> sockets = [];
    private readonly PriorityQueue<Flight, (long At, long Order)> inFlight = new();
    private long now;
    private long order;

    /// <param name="start">Clock start in milliseconds (a value near <see cref="uint.MaxValue"/> tests clock wrap-around).</param>
    public SimulatedNetwork(uint start = 0)
    {
        now = start;
        Clock = () => unchecked((uint)now);
    }

    /// <summary>The network's time in milliseconds, as KCP clocks read it.</summary>
    public Func<uint> Clock { get; }

    public uint Now => unchecked((uint)now);

    public long DatagramsSent { get; private set; }

    /// <summary>Moves the clock on; datagrams that are due become receivable.</summary>
    public void Advance(uint milliseconds) => now += milliseconds;

    /// <summary>A socket at <paramref name="endPoint"/> whose outgoing datagrams suffer <paramref name="outgoing"/>.</summary>
    public SimulatedSocket CreateSocket(IPEndPoint endPoint, LinkFaults? outgoing = null, int seed = 1)
    {
        var address = endPoint.Serialize();
        if (sockets.ContainsKey(address)) throw new InvalidOperationException($"{endPoint} is already in use on this network.");
        var socket = new SimulatedSocket(this, endPoint, address, new FaultInjector(outgoing ?? LinkFaults.None, seed));
        sockets.Add(address, socket);
        return socket;
    }

    internal void Send(SimulatedSocket from, ReadOnlySpan<byte> datagram, SocketAddress to)
    {
        DatagramsSent++;
        int copies = from.Injector.Plan(out int first, out int second);
        for (int i = 0; i < copies; i++)
        {
            var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(1, datagram.Length));
            datagram.CopyTo(buffer);
            inFlight.Enqueue(new Flight(buffer, datagram.Length, from, to), (now + (i == 0 ? first : second), order++));
        }
    }

    internal void DeliverDue()
    {
        while (inFlight.TryPeek(out var flight, out var priority) && priority.At <= now)
        {
            inFlight.Dequeue();
            if (sockets.TryGetValue(flight.To, out var target) && !target.IsClosed) target.Inbox.Enqueue(flight);
            else ArrayPool<byte>.Shared.Return(flight.Buffer);
        }
    }

    internal void Remove(SimulatedSocket socket) => sockets.Remove(socket.Address);

    internal readonly record struct Flight(byte[] Buffer, int Length, SimulatedSocket From, SocketAddress To);
}
