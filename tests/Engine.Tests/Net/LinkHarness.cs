/*
 * Joins one client and one server over a simulated network and records their callbacks for tests
 * to inspect. The constructor starts the server at once but leaves the client idle until Connect
 * runs the handshake. Step is the single place where time moves; Run and RunUntil repeat it.
 * Faults are set per direction, upstream on the client's socket and downstream on the server's,
 * and fixed seeds go to both.
 */
using System.Net;
using Corvanth.Engine.Net.Faults;
using Corvanth.Engine.Net.Kcp;

namespace Corvanth.Engine.Tests.Net;

/// <summary>
/// A client and a server on a <see cref="SimulatedNetwork"/>, ticked together on its clock, with
/// everything their callbacks report written down.
/// </summary>
internal sealed class LinkHarness : IDisposable
{
    public static readonly IPEndPoint ServerEndPoint = new(IPAddress.Loopback, 7777);
    public static readonly IPEndPoint ClientEndPoint = new(IPAddress.Parse("127.0.0.2"), 50000);

    public LinkHarness(KcpSettings? settings = null, LinkFaults? upstream = null, LinkFaults? downstream = null, uint start = 1000, bool keepMessages = true)
    {
        Settings = settings ?? new KcpSettings();
        Network = new SimulatedNetwork(start);
        KeepMessages = keepMessages;
        ServerSocket = Network.CreateSocket(ServerEndPoint, downstream, seed: 11);
        Server = new KcpServer(
            id => ServerConnected.Add(id),
            (id, message, channel) =>
            {
                ServerMessageCount++;
                // The array copy lets the record outlive the callback; OnServerData gets the
                // segment itself and must use it during the call. The count above goes up even
                // when messages are not kept.
                if (KeepMessages) ServerReceived.Add((id, message.ToArray(), channel));
                OnServerData?.Invoke(id, message, channel);
            },
            id => ServerDisconnected.Add(id),
            (id, error, reason) => ServerErrors.Add((id, error, reason)),
            Settings,
            Network.Clock);
        Server.Start(ServerSocket);
        Client = NewClient(ClientEndPoint, upstream);
    }

    public KcpSettings Settings { get; }
    public SimulatedNetwork Network { get; }
    public SimulatedSocket ServerSocket { get; }
    /// <summary>
    /// Null until the client calls its socket factory, so read it after Connect.
    /// </summary>
    public SimulatedSocket? ClientSocket { get; private set; }
    public KcpServer Server { get; }
    public KcpClient Client { get; }
    public bool KeepMessages { get; set; }

    public bool ClientConnected { get; private set; }
    public int ClientDisconnects { get; private set; }
    public uint? ClientDisconnectedAt { get; private set; }
    public long ClientMessageCount { get; private set; }
    public long ServerMessageCount { get; private set; }
    public List<(byte[] Message, KcpChannel Channel)> ClientReceived { get; } = [];
    public List<(KcpErrorCode Error, string Reason, uint At)> ClientErrors { get; } = [];
    public List<int> ServerConnected { get; } = [];
    public List<int> ServerDisconnected { get; } = [];
    public List<(int Id, byte[] Message, KcpChannel Channel)> ServerReceived { get; } = [];
    public List<(int Id, KcpErrorCode Error, string Reason)> ServerErrors { get; } = [];
    public Action<int, ArraySegment<byte>, KcpChannel>? OnServerData { get; set; }

    /// <summary>
    /// Whatever client is built here reports into this harness's shared flags, counters and lists,
    /// and its factory replaces ClientSocket.
    /// </summary>
    public KcpClient NewClient(IPEndPoint at, LinkFaults? upstream) =>
        new(
            () => ClientConnected = true,
            (message, channel) =>
            {
                ClientMessageCount++;
                if (KeepMessages) ClientReceived.Add((message.ToArray(), channel));
            },
            () =>
            {
                ClientDisconnects++;
                ClientDisconnectedAt = Network.Now;
                // Cleared so that a test can wait for a second handshake on the same client.
                ClientConnected = false;
            },
            (error, reason) => ClientErrors.Add((error, reason, Network.Now)),
            Settings,
            Network.Clock,
            _ => ClientSocket = Network.CreateSocket(at, upstream, seed: 7));

    /// <summary>One step: both sides read, both sides write, then the clock moves on.</summary>
    public void Step(uint milliseconds = 1)
    {
        // Both sides read before either writes in its outgoing tick, so what one writes there
        // reaches the other in a later step at the earliest.
        Client.TickIncoming();
        Server.TickIncoming();
        Client.TickOutgoing();
        Server.TickOutgoing();
        Network.Advance(milliseconds);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if <paramref name="limitMs"/> of network time pass first.</summary>
    public bool RunUntil(Func<bool> condition, uint limitMs, uint stepMs = 1)
    {
        // Unsigned subtraction stays right when the clock wraps: from 4294967290 to 4 gives 10.
        // The condition is tested before the limit, so one that already holds costs no step.
        uint started = Network.Now;
        while (!condition())
        {
            if (Network.Now - started >= limitMs) return false;
            Step(stepMs);
        }
        return true;
    }

    public void Run(uint milliseconds, uint stepMs = 1)
    {
        // Time moves in whole steps, so a stepMs that does not divide the span overshoots: 10 ms
        // in steps of 4 ends at 12.
        uint started = Network.Now;
        while (Network.Now - started < milliseconds) Step(stepMs);
    }

    public void Connect()
    {
        Client.Connect(ServerEndPoint.Address.ToString(), (ushort)ServerEndPoint.Port);
        // Meant for the first link: ServerConnected keeps old ids, so on a reconnect its count
        // would already be above zero.
        Assert.True(RunUntil(() => ClientConnected && ServerConnected.Count > 0, 2000), "the handshake did not finish");
    }

    public void Dispose()
    {
        Client.Dispose();
        Server.Dispose();
    }
}
