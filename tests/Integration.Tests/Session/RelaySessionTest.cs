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
/// What every session test through the relay sets up: the relay (or several) and the web stand-in's
/// lobby on loopback, the host in this test's own load context and every other player an isolated
/// peer with its own statics, each with its own data folder under one temporary root.
/// </summary>
public abstract partial class RelaySessionTest : IDisposable
{
    protected const string Version = "1.0.7";
    protected const string HostId = "1000";
    protected const string GetKey = "g";
    protected const string ServersKey = "s8Mn3Bv6Cx1Zl9Kj4Hg7Fd2Sa5Qw0Er3Ty6Ui9Op2As5Df8Gh";
    protected const string StartKey = "t1Qw2Er3Ty4Ui5Op6As7Df8Gh9Jk0Lz1Xc2Vb3Nm4Qa5Ws6Ed";

    protected readonly RelayServer relay = new(new RelayOptions { BindAddress = IPAddress.Loopback });

    /// <summary>Every relay the lobby places sessions on, <see cref="relay"/> first.</summary>
    protected readonly List<RelayServer> relays = [];
    protected readonly WebStub stub = WebStub.Start();
    protected readonly HeadlessHost host;
    protected readonly LogCapture capture = new();
    protected readonly List<IsolatedPeer> peers = [];
    protected readonly string dataRoot;
    private readonly TimeSpan patience;

    /// <param name="relayCount">Relays on loopback; with more than one the lobby lists them all and places each session on the least loaded.</param>
    protected RelaySessionTest(string folderTag, int patienceSeconds = 60, int relayCount = 1)
    {
        dataRoot = Path.Combine(Path.GetTempPath(), "corvanth-" + folderTag + "-" + Guid.NewGuid().ToString("N"));
        patience = TimeSpan.FromSeconds(patienceSeconds);
        Log.ConsoleEnabled = false;
        relays.Add(relay);
        for (int i = 1; i < relayCount; i++) relays.Add(new RelayServer(new RelayOptions { BindAddress = IPAddress.Loopback }));
        foreach (RelayServer r in relays) r.Start();
        var keys = new RelayLobbyKeys(GetKey, ServersKey, StartKey);
        stub.Add(relayCount == 1
            ? new RelayLobbyScript(keys, text => relay.RegisterSession(text).ToReplyJson())
            : new RelayLobbyScript(keys, [.. relays.Select((r, i) => new LobbyRelayTarget(
                new LobbyRelay("relay-" + i, "Loopback " + i, "", "127.0.0.1:" + (7780 + i)), text => r.RegisterSession(text).ToReplyJson(), () => r.LivePlayers()))]));
        host = new HeadlessHost();
        EnginePaths.PersistentDataPath = Path.Combine(dataRoot, "host");
    }

    public void Dispose()
    {
        foreach (IsolatedPeer peer in peers)
        {
            StopSide(peer);
            peer.Call(typeof(PlaySide).FullName!, nameof(PlaySide.Stop));
            peer.Dispose();
        }
        StopSide(null);
        PlaySide.Stop();
        LocalRig.Release();
        AfterStop();
        capture.Dispose();
        foreach (RelayServer r in relays) r.Dispose();
        stub.Dispose();
        ReadWrite.Reset();
        try { Directory.Delete(dataRoot, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>Ends the test's own side statics on a peer, or on the host when the peer is null.</summary>
    protected virtual void StopSide(IsolatedPeer? peer) { }

    /// <summary>Puts back what the test changed beyond the sessions, once every peer has stopped.</summary>
    protected virtual void AfterStop() { }

    /// <summary>More to show when a wait times out, before the log.</summary>
    protected virtual string TimeoutDetail() => "";

    protected static string SessionText(string name) => $$"""
        { "name": "{{name}}", "host": "{{HostId}}", "version": "{{Version}}", "password": "", "maxPlayers": 8, "pvp": true,
          "modeId": 0, "mapId": {{PlaySide.Map}}, "time": 600, "seconds": 12345 }
        """;

    protected static T Play<T>(IsolatedPeer peer, string method, params object?[] args) => (T)peer.Call(typeof(PlaySide).FullName!, method, args)!;

    /// <summary>Steps every peer frame by frame while the network does its work, until the condition holds (see <see cref="PumpPatience"/>).</summary>
    protected void Pump(Func<bool> condition, string waitingFor)
    {
        var waited = new PumpPatience(host, patience);
        while (!condition())
        {
            if (waited.Over)
                Assert.Fail("timed out waiting for " + waitingFor + "\n" + TimeoutDetail() + string.Join("\n", capture.Entries.Select(e => e.Message)));
            Frames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps the host and every peer in turn, <paramref name="batch"/> frames a turn (a call into a peer is slow on a loaded machine).</summary>
    protected void Frames(int count, int batch = 1)
    {
        for (int i = 0; i < count; i++)
        {
            host.Step(batch);
            foreach (IsolatedPeer peer in peers) peer.Side("Step", batch);
        }
    }

    /// <summary>A new player on its own peer and data folder, started but not yet joined.</summary>
    protected IsolatedPeer NewPeer(string name, string accountId, string version = Version, string? dataFolder = null)
    {
        var peer = new IsolatedPeer(name);
        peers.Add(peer);
        peer.Side("Boot", Path.Combine(dataRoot, dataFolder ?? name));
        peer.Call(typeof(PlaySide).FullName!, nameof(PlaySide.Start), accountId, name, version);
        return peer;
    }

    /// <summary>The sessions the lobby lists now, oldest first (it keeps listing a session that ended).</summary>
    protected SessionInfo[] ListedSessions() => Assert.Single(ListedByRelay());

    /// <summary>The sessions the lobby lists now under each relay, in the lobby's relay order.</summary>
    protected SessionInfo[][] ListedByRelay()
    {
        ServersList list = JsonRecord.Deserialize<ServersList>(Lobby(RelayLobby.TypeServers, ServersKey))!;
        return [.. list.data!.Select(relay => relay!.data!.Select(session => session!).ToArray())];
    }

    /// <summary>The lobby's reply to a request of that type.</summary>
    protected string Lobby(string type, string key)
    {
        using var http = new HttpClient();
        using var form = new FormUrlEncodedContent([new("type", type), new("key", key), new("data", "")]);
        return http.PostAsync(stub.RootUrl + RelayLobby.Page, form).GetAwaiter().GetResult().Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }
}
