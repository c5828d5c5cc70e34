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
/// Two players' avatars through the relay on loopback: the host in this test's own load context, Ann
/// an isolated peer. Each sees the other's pose; Ann's forged host messages and a repeated load
/// request change nothing.
/// </summary>
public sealed partial class AvatarRelayTests : IDisposable
{
    private const string Version = "1.0.7";
    private const string ServersKey = "a8Mn3Bv6Cx1Zl9Kj4Hg7Fd2Sa5Qw0Er3Ty6Ui9Op2As5Df8Gh";
    private const string StartKey = "b1Qw2Er3Ty4Ui5Op6As7Df8Gh9Jk0Lz1Xc2Vb3Nm4Qa5Ws6Ed";
    private const string HostId = "1000";
    private const string AnnId = "5678";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly RelayServer relay = new(new RelayOptions { BindAddress = IPAddress.Loopback });
    private readonly WebStub stub = WebStub.Start();
    private readonly HeadlessHost host;
    private readonly LogCapture capture = new();
    private readonly string dataRoot = Path.Combine(Path.GetTempPath(), "corvanth-avatars-" + Guid.NewGuid().ToString("N"));
    private IsolatedPeer? ann;

    public AvatarRelayTests()
    {
        Log.ConsoleEnabled = false;
        relay.Start();
        stub.Add(new RelayLobbyScript(new RelayLobbyKeys("g", ServersKey, StartKey), text => relay.RegisterSession(text).ToReplyJson()));
        host = new HeadlessHost();
        EnginePaths.PersistentDataPath = Path.Combine(dataRoot, "host");
        PlaySide.Start(HostId, "Hosta", Version);
        host.Step();
    }

    public void Dispose()
    {
        if (ann is not null)
        {
            ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.Reset));
            ann.Call(typeof(PlaySide).FullName!, nameof(PlaySide.Stop));
            ann.Dispose();
        }
        AvatarSide.Reset();
        PlaySide.Stop();
        capture.Dispose();
        relay.Dispose();
        stub.Dispose();
        try { Directory.Delete(dataRoot, true); } catch (IOException) { }
    }

    private static string SessionText() => $$"""
        { "name": "Night Shift", "host": "{{HostId}}", "version": "{{Version}}", "password": "", "maxPlayers": 8, "pvp": true,
          "modeId": 0, "mapId": {{PlaySide.Map}}, "time": 600, "seconds": 12345 }
        """;

    private T OnAnn<T>(string method, params object?[] args) => (T)ann!.Call(typeof(AvatarSide).FullName!, method, args)!;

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
            ann?.Side("Step", 1);
        }
    }

    private void HostAndJoin(bool loadItems = false, bool valley = false)
    {
        if (valley) AvatarSide.UseValley();
        PlaySide.Host(stub.RootUrl, StartKey, SessionText());
        Pump(PlaySide.RosterReady, "the host to admit itself");
        JoinAnn(loadItems, valley);
    }

    private void JoinAnn(bool loadItems = false, bool valley = false)
    {
        using var http = new HttpClient();
        using var form = new FormUrlEncodedContent([new("type", "servers"), new("key", ServersKey), new("data", "")]);
        string reply = http.PostAsync(stub.RootUrl + RelayLobby.Page, form).GetAwaiter().GetResult().Content.ReadAsStringAsync().GetAwaiter().GetResult();
        SessionInfo session = Assert.Single(Assert.Single(JsonRecord.Deserialize<ServersList>(reply)!.data!)!.data!)!;

        ann = new IsolatedPeer("Ann");
        ann.Side("Boot", Path.Combine(dataRoot, "Ann"));
        ann.Call(typeof(PlaySide).FullName!, nameof(PlaySide.Start), AnnId, "Ann", Version);
        if (loadItems) ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.LoadItems));
        if (valley) ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.UseValley));
        ann.Side("Step", 1);
        ann.Call(typeof(PlaySide).FullName!, nameof(PlaySide.Join), session.ip, session.port);
        Pump(() => AvatarSide.Loaded(AnnId) && OnAnn<bool>(nameof(AvatarSide.Loaded), AnnId)
                   && OnAnn<int>(nameof(AvatarSide.Health), HostId) >= 0, "Ann to join and both to hold her loaded vitals");
    }

    [Fact]
    public void Each_player_sees_the_others_pose_and_stance_and_a_late_joiner_gets_it_at_once()
    {
        // The host crouch-walks alone (nothing is sent); Ann, joining later, asks for the pose.
        AvatarSide.SetPose(1, true, 0f, 0f);
        HostAndJoin();
        Assert.Equal(100, OnAnn<int>(nameof(AvatarSide.Health), AnnId));
        Pump(() => OnAnn<string>(nameof(AvatarSide.PoseOf), HostId) == "1,0,0,0,True,crouchMoveBasic", "Ann to see the host crouch-walking");

        AvatarSide.SetPose(0, false, -20f, 35f);
        Pump(() => OnAnn<string>(nameof(AvatarSide.PoseOf), HostId) == "0,0,-20,3,False,standIdleBasic", "Ann to see the host stop and lean");

        ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.SetPose), 2, false, 15.5f, -42f);
        Pump(() => AvatarSide.PoseOf(AnnId) == "2,0,15,-4,False,proneIdleBasic", "the host to see Ann lying still and leaning");
        Assert.DoesNotContain(capture.Entries, e => e.Level >= LogLevel.Warning && e.Message.StartsWith("Dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_forged_tell_from_a_client_and_a_repeated_load_request_change_nothing()
    {
        HostAndJoin();

        // Ann claims to be the host: her avatar and the host's one on the host keep their health.
        ann!.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.ForgeHealth), HostId, 1);
        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.ForgeHealth), AnnId, 1);
        Pump(() => capture.Entries.Count(e => e.Message.Contains("Life.tellHealth from connection", StringComparison.Ordinal)) == 2,
            "the host to drop both forged messages");
        Assert.Equal((100, 100), (AvatarSide.Health(HostId), AvatarSide.Health(AnnId)));

        // The host hurts Ann; asking for her record again would make her whole.
        AvatarSide.Hurt(AnnId, 20);
        Pump(() => OnAnn<int>(nameof(AvatarSide.Health), AnnId) == 80, "Ann to be told she was hurt");
        ann.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.RepeatLoad));
        Pump(() => capture.Entries.Any(e => e.Message.StartsWith("Dropped a repeated vitals load", StringComparison.Ordinal)), "the host to drop the repeated load");
        Frames(10);
        Assert.Equal((80, 80), (AvatarSide.Health(AnnId), OnAnn<int>(nameof(AvatarSide.Health), AnnId)));
    }
}
