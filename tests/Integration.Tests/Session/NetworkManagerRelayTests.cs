/*
 * Runs a real relay and a web stub on loopback and plays a whole session through them: register,
 * list, join, refuse, call and kick, then the ways a lobby can fail. xUnit builds the class anew
 * for each test case, so each has its own relay, stub and data folder. The stub's lobby script
 * registers sessions directly on the relay, which ties the two together. Nothing moves by itself:
 * Pump steps the host and the peers until a condition holds, so each action is followed by a Pump
 * before its result is asserted. Peers are reached by method name, through On, because each has
 * its own copy of the statics.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http;
using Corvanth.Engine;
using Corvanth.Integration.Tests.Peers;
using Corvanth.Relay;
using Corvanth.Tools.WebStub;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>
/// The network manager against the relay and the web stand-in's lobby on loopback: the host in this
/// test's own load context, every other peer isolated with its own statics.
/// </summary>
public sealed class NetworkManagerRelayTests : IDisposable
{
    /// <summary>
    /// The lobby script is built with these same three constants, so a request carrying another
    /// key, such as "x" in the failure cases, does not match.
    /// </summary>
    private const string GetKey = "g4Xb2Lq9Rw7Tn1Vc8Zp3Hs6Jd0Kf5Ym2Ua9Qe4Wr7Ti1Oy3Pl";
    private const string ServersKey = "s8Mn3Bv6Cx1Zl9Kj4Hg7Fd2Sa5Qw0Er3Ty6Ui9Op2As5Df8Gh";
    private const string StartKey = "t1Qw2Er3Ty4Ui5Op6As7Df8Gh9Jk0Lz1Xc2Vb3Nm4Qa5Ws6Ed";
    /// <summary>
    /// Limit for one wait, not for a whole test: each Pump starts its own count.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly RelayServer relay = new(new RelayOptions { BindAddress = IPAddress.Loopback });
    private readonly WebStub stub = WebStub.Start();
    private readonly HeadlessHost host;
    private readonly LogCapture capture = new();
    /// <summary>
    /// Filled by Peer, stepped by Pump in the order of creation, and stopped and disposed by
    /// Dispose.
    /// </summary>
    private readonly List<IsolatedPeer> peers = [];
    /// <summary>
    /// Stays empty until the lobby script registers a session, and is overwritten by each later
    /// registration.
    /// </summary>
    private string lastHostKey = "";
    /// <summary>
    /// The GUID keeps test cases out of each other's data; each peer gets a subfolder by its name.
    /// </summary>
    private readonly string dataRoot = Path.Combine(Path.GetTempPath(), "corvanth-session-" + Guid.NewGuid().ToString("N"));

    public NetworkManagerRelayTests()
    {
        Log.ConsoleEnabled = false;
        relay.Start();
        stub.Add(new RelayLobbyScript(new RelayLobbyKeys(GetKey, ServersKey, StartKey), text =>
        {
            // Runs when the lobby accepts a start request: the posted text becomes a relay
            // session, and the reply built here carries its host key back to the network manager.
            var registration = relay.RegisterSession(text);
            lastHostKey = registration.HostKey;
            return registration.ToReplyJson();
        }));
        // Host first, then the session side, then one frame; Peer follows the same order for
        // isolated peers.
        host = new HeadlessHost();
        SessionSide.Start("1234");
        host.Step();
    }

    public void Dispose()
    {
        foreach (IsolatedPeer peer in peers)
        {
            // Stop must run inside the peer's own load context, before that is disposed; the call
            // below the loop stops only this context's statics.
            peer.Call(typeof(SessionSide).FullName!, nameof(SessionSide.Stop));
            peer.Dispose();
        }
        SessionSide.Stop();
        capture.Dispose();
        relay.Dispose();
        stub.Dispose();
        // A case that made no peer may have no such folder; DirectoryNotFoundException is an
        // IOException, so that passes quietly too.
        try { Directory.Delete(dataRoot, true); } catch (IOException) { }
    }

    /// <summary>
    /// The password goes in as its MD5 hash, or as an empty string when there is none. The
    /// assertions repeat these values: map 3, version 1.0.7 and mods 11 and 22 appear in the event
    /// log as "load 3 1.0.7 11+22".
    /// </summary>
    private static string SessionText(string password) => $$"""
        {
          "address": "127.0.0.1:7780",
          "ip": "127.0.0.1",
          "port": 7780,
          "name": "Night Shift",
          "description": "loopback",
          "host": "1234",
          "version": "1.0.7",
          "password": "{{(password.Length == 0 ? "" : MD5.hash(password))}}",
          "maxPlayers": 8,
          "pvp": true,
          "modeId": 2,
          "mapId": 3,
          "time": 600,
          "seconds": 12345,
          "mods": [ 11, 22 ]
        }
        """;

    private IsolatedPeer Peer(string name, string accountId)
    {
        var peer = new IsolatedPeer(name);
        // Listed before it boots, so Dispose still cleans it up if a later step throws.
        peers.Add(peer);
        peer.Side("Boot", Path.Combine(dataRoot, name));
        On(peer, nameof(SessionSide.Start), accountId);
        peer.Side("Step", 1);
        return peer;
    }

    private static object? On(IsolatedPeer peer, string method, params object?[] args) => peer.Call(typeof(SessionSide).FullName!, method, args);

    /// <summary>
    /// The cast unboxes, so T must be the method's exact return type.
    /// </summary>
    private static T On<T>(IsolatedPeer peer, string method, params object?[] args) => (T)On(peer, method, args)!;

    /// <summary>Steps every peer frame by frame while the network does its work, until the condition holds.</summary>
    private void Pump(Func<bool> condition, string waitingFor)
    {
        var waited = new PumpPatience(host, Patience);
        // Tested before the first step, so a condition that already holds costs no frame.
        while (!condition())
        {
            if (waited.Over)
            {
                string logs = "host: " + SessionSide.EventLog() + "\n" + string.Join("\n", peers.Select(p => p.Name + ": " + On(p, nameof(SessionSide.EventLog))));
                Assert.Fail("timed out waiting for " + waitingFor + "\n" + logs + "\n" + string.Join("\n", capture.Entries.Select(e => e.Message)));
            }
            host.Step();
            foreach (IsolatedPeer peer in peers) peer.Side("Step", 1);
            Thread.Sleep(1);
        }
    }

    private (string Ip, ushort Port) ListedSession()
    {
        using var http = new HttpClient();
        using var form = new FormUrlEncodedContent([new("type", "servers"), new("key", ServersKey), new("data", "")]);
        string reply = http.PostAsync(stub.RootUrl + RelayLobby.Page, form).GetAwaiter().GetResult().Content.ReadAsStringAsync().GetAwaiter().GetResult();
        ServersList list = JsonRecord.Deserialize<ServersList>(reply)!;
        Assert.True(list.IsSuccess());
        // Exactly one group with exactly one session, so a second registration would fail here.
        SessionInfo session = Assert.Single(Assert.Single(list.data!)!.data!)!;
        Assert.Equal(("Night Shift", "1.0.7", 3, 2, MD5.hash("secret")), (session.data!.name, session.data.version, session.data.mapId, session.data.modeId, session.password));
        Assert.Equal([11, 22], session.data.mods!);
        return (session.ip, session.port);
    }

    [Fact]
    public void A_host_registers_through_the_lobby_and_becomes_master_and_peers_join_by_password_and_reach_each_other()
    {
        SessionSide.Host(stub.RootUrl, StartKey, SessionText("secret"), "secret");
        Pump(() => SessionSide.IsHost() && SessionSide.Ready(), "the host to become master");

        // Must come before ListedSession, which posts to the same page and would make a second
        // request.
        RecordedRequest start = Assert.Single(stub.RequestsTo(RelayLobby.Page));
        Assert.Equal(["type", "key", "data"], start.FieldNames);
        Assert.Equal(("start", StartKey, SessionText("secret")), (start.Field("type"), start.Field("key"), start.Field("data")));
        Assert.Equal("hosted True,load 3 1.0.7 11+22,ready", SessionSide.EventLog());
        Assert.Equal(SessionSide.Local(), SessionSide.Master());
        // The manager proved itself with the reply's host key, which no log line shows.
        Assert.Matches("^[0-9a-f]{64}$", lastHostKey);
        Assert.DoesNotContain(capture.Entries, e => e.Message.Contains(lastHostKey, StringComparison.Ordinal));
        (string ip, ushort port) = ListedSession();

        // A second peer with the right password joins; the relay names the host in its 250.
        IsolatedPeer joiner = Peer("joiner", "5678");
        On(joiner, nameof(SessionSide.Join), ip, (int)port, "secret");
        Pump(() => On<bool>(joiner, nameof(SessionSide.Ready)), "the joiner to be admitted");
        int joinerId = On<int>(joiner, nameof(SessionSide.Local));
        Assert.NotEqual(SessionSide.Local(), joinerId);
        Assert.Equal((SessionSide.Local(), false), (On<int>(joiner, nameof(SessionSide.Master)), On<bool>(joiner, nameof(SessionSide.IsHost))));
        Assert.Equal("load 3 1.0.7 11+22,ready", On<string>(joiner, nameof(SessionSide.EventLog)));

        // A wrong password is refused: the relay closes that link and the session never becomes ready.
        IsolatedPeer intruder = Peer("intruder", "abc");
        On(intruder, nameof(SessionSide.Join), ip, (int)port, "guess");
        Pump(() => On<string>(intruder, nameof(SessionSide.EventLog)).Contains("disconnected"), "the wrong password to be refused");
        // The map load is logged before the refusal arrives, so "load" alone does not mean
        // admission; the missing "ready" does.
        Assert.Equal("load 3 1.0.7 11+22,disconnected", On<string>(intruder, nameof(SessionSide.EventLog)));
        Assert.False(On<bool>(intruder, nameof(SessionSide.Ready)));

        // Three calls queued in one frame leave as one batch and arrive as three packets, each with the sender's id.
        Assert.Equal(3, On<int>(joiner, nameof(SessionSide.Say), (int)RpcTarget.MasterClient, 0, "one,two,three"));
        // An empty log splits into one part, so the count goes 1, 1, 2, 3 as the calls arrive.
        Pump(() => SessionSide.Calls().Split(',').Length == 3, "the three calls at the host");
        Assert.Equal($"one from {joinerId},two from {joinerId},three from {joinerId}", SessionSide.Calls());
        SessionSide.Say((int)RpcTarget.Others, 0, "welcome");
        Pump(() => On<string>(joiner, nameof(SessionSide.Calls)).Length > 0, "the host's call at the joiner");
        Assert.Equal($"welcome from {SessionSide.Local()}", On<string>(joiner, nameof(SessionSide.Calls)));

        // The host kicks the joiner: the joiner keeps the notice for its menu and the host hears it left.
        MyNetwork.CloseConnection(joinerId);
        // Both sides are awaited, since the joiner's disconnect and the host's "left" can land in
        // different frames.
        Pump(() => On<string>(joiner, nameof(SessionSide.EventLog)).EndsWith("disconnected", StringComparison.Ordinal)
                   && SessionSide.EventLog().EndsWith("left " + joinerId, StringComparison.Ordinal), "the kick");
        Assert.Equal("Kicked from the server!", On<string>(joiner, nameof(SessionSide.Notice)));
    }

    [Theory]
    [InlineData("wrong key")]
    [InlineData("no address")]
    [InlineData("not json")]
    [InlineData("unreachable")]
    public void A_lobby_that_refuses_or_gives_no_relay_reports_false_and_connects_nowhere(string failure)
    {
        string key = StartKey;
        string root = stub.RootUrl;
        switch (failure)
        {
            case "wrong key": key = "x"; break;
            // Valid JSON with a success status but only a host field, so the status alone must not
            // count as a relay to connect to.
            case "no address": stub.Script(RelayLobby.Page, StubReply.Json("""{"status":"success","host":"127.0.0.1"}""")); break;
            case "not json": stub.Script(RelayLobby.Page, StubReply.Text("<html>busy</html>")); break;
            case "unreachable": root = ""; break;
        }

        SessionSide.Host(root, key, SessionText(""), "");
        // Waits for any event at all; the exact comparison below then shows that the refusal was
        // the only one.
        Pump(() => SessionSide.EventLog().Length > 0, "the lobby's answer");

        Assert.Equal("hosted False", SessionSide.EventLog());
        Assert.False(SessionSide.HasLink());
        Assert.False(SessionSide.IsHost());
        Assert.Equal(0, relay.SessionCount);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error);
    }
}
