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
public sealed partial class AvatarRelayTests : RelaySessionTest
{
    private const string AnnId = "5678";
    private IsolatedPeer? ann;

    public AvatarRelayTests() : base("avatars")
    {
        PlaySide.Start(HostId, "Hosta", Version);
        host.Step();
    }

    protected override void StopSide(IsolatedPeer? peer)
    {
        if (peer is null) AvatarSide.Reset();
        else peer.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.Reset));
    }

    private static string SessionText() => SessionText("Night Shift");

    private T OnAnn<T>(string method, params object?[] args) => (T)ann!.Call(typeof(AvatarSide).FullName!, method, args)!;

    private void HostAndJoin(bool loadItems = false, bool valley = false)
    {
        if (valley) AvatarSide.UseValley();
        PlaySide.Host(stub.RootUrl, StartKey, SessionText());
        Pump(PlaySide.RosterReady, "the host to admit itself");
        JoinAnn(loadItems, valley);
    }

    private void JoinAnn(bool loadItems = false, bool valley = false)
    {
        SessionInfo session = Assert.Single(ListedSessions());
        ann = NewPeer("Ann", AnnId);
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
