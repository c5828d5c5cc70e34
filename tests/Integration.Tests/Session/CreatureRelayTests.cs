using System.Diagnostics;
using System.Net;
using System.Net.Http;
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Integration.Tests.Peers;
using Corvanth.Relay;
using Corvanth.Tools.WebStub;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>Creatures through the relay: the host moves them, a joined player's copies follow.</summary>
public sealed class CreatureRelayTests : IDisposable
{
    private const string Version = "1.0.7";
    private const string ServersKey = "c8Mn3Bv6Cx1Zl9Kj4Hg7Fd2Sa5Qw0Er3Ty6Ui9Op2As5Df8Gh";
    private const string StartKey = "d1Qw2Er3Ty4Ui5Op6As7Df8Gh9Jk0Lz1Xc2Vb3Nm4Qa5Ws6Ed";
    private const string Ann = "5678";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly RelayServer relay = new(new RelayOptions { BindAddress = IPAddress.Loopback });
    private readonly WebStub stub = WebStub.Start();
    private readonly HeadlessHost host;
    private readonly LogCapture capture = new();
    private readonly List<IsolatedPeer> peers = [];
    private readonly string dataRoot = Path.Combine(Path.GetTempPath(), "corvanth-creatures-" + Guid.NewGuid().ToString("N"));

    public CreatureRelayTests()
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
            peer.Call(typeof(CreatureSide).FullName!, nameof(CreatureSide.Stop));
            peer.Call(typeof(PlaySide).FullName!, nameof(PlaySide.Stop));
            peer.Dispose();
        }
        CreatureSide.Stop();
        PlaySide.Stop();
        capture.Dispose();
        relay.Dispose();
        stub.Dispose();
        ReadWrite.Reset();
        try { Directory.Delete(dataRoot, true); } catch (IOException) { }
    }

    private static string SessionText() => $$"""
        { "name": "Graveyard Shift", "host": "1000", "version": "{{Version}}", "password": "", "maxPlayers": 8, "pvp": true,
          "modeId": 0, "mapId": {{PlaySide.Map}}, "time": 600, "seconds": 12345 }
        """;

    private static T Play<T>(IsolatedPeer peer, string method, params object?[] args) => (T)peer.Call(typeof(PlaySide).FullName!, method, args)!;

    private static T On<T>(IsolatedPeer peer, string method, params object?[] args) => (T)peer.Call(typeof(CreatureSide).FullName!, method, args)!;

    private void Pump(Func<bool> condition, string waitingFor)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience)
                Assert.Fail("timed out waiting for " + waitingFor + "\n" + string.Join("\n", capture.Entries.Select(e => e.Message)));
            Frame();
            Thread.Sleep(1);
        }
    }

    private void Frame()
    {
        host.Step();
        foreach (IsolatedPeer peer in peers) peer.Side("Step", 1);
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
    public void A_joined_players_copy_of_a_running_zombie_stays_within_four_metres_of_the_hosts_for_ten_seconds()
    {
        SessionInfo session = HostSession();

        CreatureSide.Field();
        int zombie = CreatureSide.AddZombie(-40f, -30f);
        Assert.True(CreatureSide.Has(zombie));

        // Ann joins and is sent the creature list.
        var ann = new IsolatedPeer("Ann");
        peers.Add(ann);
        ann.Side("Boot", Path.Combine(dataRoot, "Ann"));
        ann.Call(typeof(PlaySide).FullName!, nameof(PlaySide.Start), Ann, "Ann", Version);
        ann.Side("Step", 1);
        ann.Call(typeof(PlaySide).FullName!, nameof(PlaySide.Join), session.ip, session.port);
        Pump(() => Play<bool>(ann, nameof(PlaySide.RosterReady)) && PlaySide.Roster().Split(',').Length == 2, "Ann to be admitted");
        ann.Call(typeof(CreatureSide).FullName!, nameof(CreatureSide.Field));
        Pump(() => On<bool>(ann, nameof(CreatureSide.Has), zombie), "Ann to be sent the zombie");
        Assert.Equal(CreatureSide.Where(zombie), On<string>(ann, nameof(CreatureSide.Where), zombie));

        // A shot far across the field: the zombie runs for it, and Ann's copy keeps up.
        CreatureSide.Attract(40f, -30f, 200f);
        Pump(() => CreatureSide.Running(zombie) == nameof(ZombieChaseState), "the zombie to run");
        Vector2 start = CreatureSide.Flat(CreatureSide.Where(zombie));
        double began = Time.UnscaledTime;
        float worst = 0f;
        while (Time.UnscaledTime - began < 10.0)
        {
            Frame();
            Thread.Sleep(1);
            float apart = Vector2.Distance(CreatureSide.Flat(CreatureSide.Where(zombie)), CreatureSide.Flat(On<string>(ann, nameof(CreatureSide.Where), zombie)));
            if (Time.UnscaledTime - began > 0.5) worst = MathF.Max(worst, apart);
        }
        Vector2 end = CreatureSide.Flat(CreatureSide.Where(zombie));
        Assert.True(Vector2.Distance(start, end) > 20f, $"the zombie ran only from {start} to {end}");
        Assert.True(worst < SpawnAnimals.SnapDistance, $"Ann's copy fell {worst} m behind");
        float last = Vector2.Distance(end, CreatureSide.Flat(On<string>(ann, nameof(CreatureSide.Where), zombie)));
        Assert.True(last < SpawnAnimals.SnapDistance, $"Ann's copy ends {last} m off");
    }
}
