/*
 * Relays UDP through one background thread that owns all routing state while it runs. Each pass
 * drains the client-facing socket, then every route's upstream socket, and puts the surviving
 * copies into a queue ordered by due time. It then sends whatever is due and sleeps briefly if
 * nothing happened. Other threads only swap the fault settings or call Dispose, which waits for
 * the thread before touching its sockets and queue.
 */
using System.Buffers;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Corvanth.Engine.Net.Faults;

/// <summary>
/// A UDP proxy on loopback that forwards datagrams between clients and one target (a server or the
/// relay) and applies <see cref="LinkFaults"/> each way. Every client address gets its own upstream
/// socket, so the target still tells clients apart. Runs on its own thread until disposed.
/// </summary>
public sealed class UdpFaultProxy : IDisposable
{
    private readonly IPEndPoint target;
    private readonly Socket front;
    private readonly FaultInjector upstream;
    private readonly FaultInjector downstream;
    private readonly Dictionary<SocketAddress, Route> routes = [];
    private readonly List<Route> routeList = [];
    /// <summary>
    /// Ordered by due time, then by scheduling order, so datagrams due in the same millisecond
    /// leave in the order they came.
    /// </summary>
    private readonly PriorityQueue<Pending, (long At, long Order)> pending = new();
    private readonly Thread thread;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private volatile bool stopping;
    private long order;

    public UdpFaultProxy(IPEndPoint target, LinkFaults upstreamFaults, LinkFaults downstreamFaults, int seed = 1)
    {
        this.target = target;
        upstream = new FaultInjector(upstreamFaults, seed);
        // A different seed keeps the two directions from drawing the same random sequence.
        downstream = new FaultInjector(downstreamFaults, seed + 1);
        front = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // Binding to port 0 lets the system pick a free port, so the end point is known only after
        // Bind.
        EndPoint = (IPEndPoint)front.LocalEndPoint!;
        thread = new Thread(Run) { IsBackground = true, Name = "UDP fault proxy" };
        // Started last because the thread uses the sockets and injectors set up above.
        thread.Start();
    }

    /// <summary>Where clients send instead of the target.</summary>
    public IPEndPoint EndPoint { get; }

    /// <summary>Faults from clients to the target; may be changed while running.</summary>
    public LinkFaults Upstream
    {
        get => upstream.Faults;
        set => upstream.Faults = value;
    }

    /// <summary>Faults from the target to clients; may be changed while running.</summary>
    public LinkFaults Downstream
    {
        get => downstream.Faults;
        set => downstream.Faults = value;
    }

    public void Dispose()
    {
        stopping = true;
        // The loop must have ended before the sockets are closed and the queue is emptied;
        // datagrams still waiting are dropped.
        thread.Join();
        front.Dispose();
        foreach (var route in routeList) route.Socket.Dispose();
        while (pending.TryDequeue(out var item, out _)) ArrayPool<byte>.Shared.Return(item.Buffer);
    }

    private void Run()
    {
        // Larger than any UDP payload, so no datagram is cut.
        var buffer = new byte[64 * 1024];
        var from = new SocketAddress(AddressFamily.InterNetwork);
        while (!stopping)
        {
            bool busy = false;
            try
            {
                // Polling with zero wait keeps the receive from blocking, which would hold up the
                // other routes and due sends.
                while (front.Poll(0, SelectMode.SelectRead))
                {
                    int length = front.ReceiveFrom(buffer, SocketFlags.None, from);
                    busy = true;
                    if (!routes.TryGetValue(from, out var route)) route = AddRoute(from);
                    Schedule(upstream, route, toClient: false, buffer.AsSpan(0, length));
                }
            }
            catch (SocketException)
            {
                // A client went away; keep serving the others.
            }

            foreach (var route in routeList)
            {
                try
                {
                    while (route.Socket.Poll(0, SelectMode.SelectRead))
                    {
                        int length = route.Socket.Receive(buffer);
                        busy = true;
                        Schedule(downstream, route, toClient: true, buffer.AsSpan(0, length));
                    }
                }
                catch (SocketException)
                {
                    // The target refused (not listening yet or gone); datagrams are simply lost.
                }
            }

            // Read once per pass, so datagrams falling due during the sends wait for the next
            // pass.
            long now = clock.ElapsedMilliseconds;
            while (pending.TryPeek(out var item, out var priority) && priority.At <= now)
            {
                pending.Dequeue();
                try
                {
                    // Replies leave through the front socket, so clients see them coming from the
                    // address they sent to.
                    if (item.ToClient) front.SendTo(item.Buffer.AsSpan(0, item.Length), SocketFlags.None, item.Route.Client);
                    else item.Route.Socket.Send(item.Buffer.AsSpan(0, item.Length));
                }
                catch (SocketException)
                {
                    // Lost, like any datagram.
                }
                ArrayPool<byte>.Shared.Return(item.Buffer);
                busy = true;
            }

            if (!busy) Thread.Sleep(1);
        }
    }

    private Route AddRoute(SocketAddress client)
    {
        // The caller reuses its address object for every receive, so the dictionary key needs its
        // own copy; a key that changed later could no longer be found.
        var copy = new SocketAddress(client.Family, client.Size);
        client.Buffer.Span[..client.Size].CopyTo(copy.Buffer.Span);
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // Connecting fixes the destination for Send and makes the socket accept datagrams from the
        // target only.
        socket.Connect(target);
        var route = new Route(copy, socket);
        routes.Add(copy, route);
        routeList.Add(route);
        return route;
    }

    private void Schedule(FaultInjector injector, Route route, bool toClient, ReadOnlySpan<byte> datagram)
    {
        // Zero copies means the datagram was lost and nothing is queued.
        int copies = injector.Plan(out int first, out int second);
        long now = clock.ElapsedMilliseconds;
        for (int i = 0; i < copies; i++)
        {
            // Each copy gets its own buffer because each is returned to the pool after its own
            // send. The buffer may be longer than asked for, so the real length travels with it.
            var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(1, datagram.Length));
            datagram.CopyTo(buffer);
            // At time 500 with delays 20 and 45, the two copies fall due at 520 and 545.
            pending.Enqueue(new Pending(buffer, datagram.Length, route, toClient), (now + (i == 0 ? first : second), order++));
        }
    }

    private sealed record Route(SocketAddress Client, Socket Socket);

    private readonly record struct Pending(byte[] Buffer, int Length, Route Route, bool ToClient);
}
