using System.Diagnostics;
using System.Net;
using Corvanth.Relay;

namespace Corvanth.Integration.Tests.Relay;

/// <summary>A relay on loopback for one test, and the pumping of the test's peers against it.</summary>
internal sealed class RelayRun : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);
    // The relay's log of the running test, shown when a wait times out.
    private static Corvanth.Engine.LogCapture? capture;

    public RelayRun(RelayOptions? options = null)
    {
        Relay = new RelayServer((options ?? new RelayOptions()) with { BindAddress = IPAddress.Loopback });
        capture = new Corvanth.Engine.LogCapture();
        Relay.Start();
    }

    public RelayServer Relay { get; }

    public static string SessionText(string password = "", int mapId = 3) => $$"""
        {
          "address": "127.0.0.1:7780",
          "ip": "127.0.0.1",
          "port": 7780,
          "name": "Night Shift",
          "description": "test",
          "host": "1234",
          "version": "1.0.7",
          "password": "{{(password.Length == 0 ? "" : Packets.Digest(password))}}",
          "maxPlayers": 8,
          "pvp": true,
          "modeId": 2,
          "mapId": {{mapId}},
          "time": 600,
          "seconds": 12345,
          "mods": [ 11, 22 ]
        }
        """;

    public RelayRegistration Register(string password = "")
    {
        var registration = Relay.RegisterSession(SessionText(password));
        Assert.True(registration.Success, registration.Message);
        return registration;
    }

    /// <summary>Ticks the peers until <paramref name="condition"/> holds; fails after <see cref="Patience"/>.</summary>
    public static void Pump(Func<bool> condition, params TestPeer[] peers)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, "timed out waiting on the relay; its log:\n" + string.Join("\n", capture?.Entries.Select(e => e.Message) ?? []));
            foreach (var peer in peers) peer.Tick();
            Thread.Sleep(1);
        }
    }

    /// <summary>Ticks the peers for a while, for checking that nothing (more) arrives.</summary>
    public static void PumpFor(TimeSpan duration, params TestPeer[] peers)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < duration)
        {
            foreach (var peer in peers) peer.Tick();
            Thread.Sleep(1);
        }
    }

    /// <summary>Connects, waits for 255, sends the join request and waits for 250.</summary>
    public static void Join(TestPeer peer, int port, string password = "", params TestPeer[] others)
    {
        peer.Connect(port);
        var all = others.Append(peer).ToArray();
        Pump(() => peer.Id != 0, all);
        peer.SendBatch(Packets.JoinRequest(4321, password.Length == 0 ? "" : Packets.Digest(password)));
        Pump(() => peer.Received.Exists(p => Packets.ViewOf(p) == 250), all);
    }

    /// <summary>The registrant joins: connects, waits for 255, sends the join request with the host key and waits for 250.</summary>
    public static void HostJoin(TestPeer host, int port, string hostKey, params TestPeer[] others)
    {
        host.Connect(port);
        var all = others.Append(host).ToArray();
        Pump(() => host.Id != 0, all);
        host.SendBatch(Packets.JoinRequest(1234, "", hostKey));
        Pump(() => host.Received.Exists(p => Packets.ViewOf(p) == 250), all);
    }

    public void Dispose()
    {
        Relay.Dispose();
        capture?.Dispose();
        capture = null;
    }
}
