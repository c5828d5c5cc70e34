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
/// Players' positions and sounds through the relay: the host in this test's own load context, the
/// other players isolated peers with their own statics, all set up as the game sets them up.
/// </summary>
public sealed class ReplicationRelayTests : IDisposable
{
    private const string Version = "1.0.7";
    private const string ServersKey = "s8Mn3Bv6Cx1Zl9Kj4Hg7Fd2Sa5Qw0Er3Ty6Ui9Op2As5Df8Gh";
    private const string StartKey = "t1Qw2Er3Ty4Ui5Op6As7Df8Gh9Jk0Lz1Xc2Vb3Nm4Qa5Ws6Ed";
    private const string Ann = "5678";
    private const string Bob = "4242";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly RelayServer relay = new(new RelayOptions { BindAddress = IPAddress.Loopback });
    private readonly WebStub stub = WebStub.Start();
    private readonly HeadlessHost host;
    private readonly LogCapture capture = new();
    private readonly List<IsolatedPeer> peers = [];
    private readonly string dataRoot = Path.Combine(Path.GetTempPath(), "corvanth-replication-" + Guid.NewGuid().ToString("N"));

    public ReplicationRelayTests()
    {
        Log.ConsoleEnabled = false;
        relay.Start();
        stub.Add(new RelayLobbyScript(new RelayLobbyKeys("g", ServersKey, StartKey), text => relay.RegisterSession(text).ToReplyJson()));
        host = new HeadlessHost();
        EnginePaths.PersistentDataPath = Path.Combine(dataRoot, "host");
        PlaySide.Start("1000", "Hosta", Version);
        host.Step();
    }

    public void Dispose()
    {
        foreach (IsolatedPeer peer in peers)
        {
            peer.Call(typeof(ReplicationSide).FullName!, nameof(ReplicationSide.Stop));
            peer.Call(typeof(PlaySide).FullName!, nameof(PlaySide.Stop));
            peer.Dispose();
        }
        ReplicationSide.Stop();
        PlaySide.Stop();
        capture.Dispose();
        relay.Dispose();
        stub.Dispose();
        try { Directory.Delete(dataRoot, true); } catch (IOException) { }
    }

    private static string SessionText() => $$"""
        { "name": "Night Shift", "host": "1000", "version": "{{Version}}", "password": "", "maxPlayers": 8, "pvp": true,
          "modeId": 0, "mapId": {{PlaySide.Map}}, "time": 600, "seconds": 12345 }
        """;

    private static T Play<T>(IsolatedPeer peer, string method, params object?[] args) => (T)peer.Call(typeof(PlaySide).FullName!, method, args)!;

    private static T On<T>(IsolatedPeer peer, string method, params object?[] args) => (T)peer.Call(typeof(ReplicationSide).FullName!, method, args)!;

    private static void On(IsolatedPeer peer, string method, params object?[] args) => peer.Call(typeof(ReplicationSide).FullName!, method, args);

    /// <summary>Steps every peer frame by frame while the network does its work, until the condition holds.</summary>
    private void Pump(Func<bool> condition, string waitingFor)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience)
                Assert.Fail("timed out waiting for " + waitingFor + "\n" + string.Join("\n", capture.Entries.Select(e => e.Message)));
            Frames(1);
            Thread.Sleep(1);
        }
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            host.Step();
            foreach (IsolatedPeer peer in peers) peer.Side("Step", 1);
        }
    }

    private IsolatedPeer Joined(string name, string accountId, string ip, int port, int players)
    {
        var peer = new IsolatedPeer(name);
        peers.Add(peer);
        peer.Side("Boot", Path.Combine(dataRoot, name));
        peer.Call(typeof(PlaySide).FullName!, nameof(PlaySide.Start), accountId, name, Version);
        peer.Side("Step", 1);
        peer.Call(typeof(PlaySide).FullName!, nameof(PlaySide.Join), ip, port);
        Pump(() => Play<bool>(peer, nameof(PlaySide.RosterReady)) && PlaySide.Roster().Split(',').Length == players
                   && Play<string>(peer, nameof(PlaySide.Roster)).Split(',').Length == players, name + " to be admitted");
        On(peer, nameof(ReplicationSide.Listen));
        return peer;
    }

    /// <summary>Hosts through the lobby and waits for the host's own admission; the session as the lobby lists it.</summary>
    private SessionInfo HostSession()
    {
        PlaySide.Host(stub.RootUrl, StartKey, SessionText());
        Pump(PlaySide.RosterReady, "the host to admit itself");
        using var http = new HttpClient();
        using var form = new FormUrlEncodedContent([new("type", "servers"), new("key", ServersKey), new("data", "")]);
        string reply = http.PostAsync(stub.RootUrl + RelayLobby.Page, form).GetAwaiter().GetResult().Content.ReadAsStringAsync().GetAwaiter().GetResult();
        return Assert.Single(Assert.Single(JsonRecord.Deserialize<ServersList>(reply)!.data!)!.data!)!;
    }

    [Fact]
    public void A_moved_player_reaches_the_others_a_late_joiner_sees_it_at_once_and_a_sound_is_heard_once_everywhere()
    {
        SessionInfo session = HostSession();
        ReplicationSide.Listen();

        // Ann walks away from the spawn; the host's copy follows her smoothly.
        IsolatedPeer ann = Joined("Ann", Ann, session.ip, session.port, players: 2);
        On(ann, nameof(ReplicationSide.MoveAvatar), 12f, 0f, -7f);
        Pump(() => ReplicationSide.Near(Ann, 12, 0, -7, NetworkInterpolation.PositionThreshold), "the host to show Ann where she went");

        // Bob joins later: the host tells him where Ann stands before she moves again.
        IsolatedPeer bob = Joined("Bob", Bob, session.ip, session.port, players: 3);
        Pump(() => On<string>(bob, nameof(ReplicationSide.PlaceOf), Ann) == "12,0,-7", "Bob to be told where Ann stands");

        // Ann moves on; Bob, another isolated peer, sees it.
        On(ann, nameof(ReplicationSide.MoveAvatar), -5f, 2f, 30f);
        Pump(() => On<bool>(bob, nameof(ReplicationSide.Near), Ann, -5f, 2f, 30f, NetworkInterpolation.PositionThreshold), "Bob to show Ann's new place");

        // Ann's footstep: she hears it at once, the others hear it once it arrives, nobody twice.
        On(ann, nameof(ReplicationSide.PlaySound));
        Assert.Equal(1, On<int>(ann, nameof(ReplicationSide.SoundsPlaying)));
        Pump(() => ReplicationSide.SoundsPlaying() == 1 && On<int>(bob, nameof(ReplicationSide.SoundsPlaying)) == 1, "the host and Bob to hear Ann's sound");
        Frames(30);
        Assert.Equal((1, 1, 1), (On<int>(ann, nameof(ReplicationSide.SoundsPlaying)), ReplicationSide.SoundsPlaying(), On<int>(bob, nameof(ReplicationSide.SoundsPlaying))));
        Assert.DoesNotContain(capture.Entries, e => e.Level >= LogLevel.Warning && e.Message.StartsWith("Dropped", StringComparison.Ordinal));
    }
}
