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
public sealed class ReplicationRelayTests : RelaySessionTest
{
    private const string Ann = "5678";
    private const string Bob = "4242";

    public ReplicationRelayTests() : base("replication")
    {
        PlaySide.Start(HostId, "Hosta", Version);
        host.Step();
    }

    protected override void StopSide(IsolatedPeer? peer)
    {
        if (peer is null) ReplicationSide.Stop();
        else On(peer, nameof(ReplicationSide.Stop));
    }

    private static T On<T>(IsolatedPeer peer, string method, params object?[] args) => (T)peer.Call(typeof(ReplicationSide).FullName!, method, args)!;

    private static void On(IsolatedPeer peer, string method, params object?[] args) => peer.Call(typeof(ReplicationSide).FullName!, method, args);

    private IsolatedPeer Joined(string name, string accountId, string ip, int port, int players)
    {
        IsolatedPeer peer = NewPeer(name, accountId);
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
        PlaySide.Host(stub.RootUrl, StartKey, SessionText("Night Shift"));
        Pump(PlaySide.RosterReady, "the host to admit itself");
        return Assert.Single(ListedSessions());
    }

    [Fact]
    public void A_moved_player_reaches_the_others_a_late_joiner_sees_it_at_once_and_a_sound_is_heard_once_everywhere()
    {
        SessionInfo session = HostSession();
        ReplicationSide.Listen();

        // Ann walks away from the spawn, above the bare map's ground; the host's copy follows her smoothly.
        IsolatedPeer ann = Joined("Ann", Ann, session.ip, session.port, players: 2);
        On(ann, nameof(ReplicationSide.MoveAvatar), 12f, 10f, -7f);
        Pump(() => ReplicationSide.Near(Ann, 12, 10, -7, NetworkInterpolation.PositionThreshold), "the host to show Ann where she went");

        // Bob joins later: the host tells him where Ann stands before she moves again.
        IsolatedPeer bob = Joined("Bob", Bob, session.ip, session.port, players: 3);
        Pump(() => On<string>(bob, nameof(ReplicationSide.PlaceOf), Ann) == "12,10,-7", "Bob to be told where Ann stands");

        // Ann moves on, no further than she could go; Bob, another isolated peer, sees it.
        On(ann, nameof(ReplicationSide.MoveAvatar), 2f, 12f, 4f);
        Pump(() => On<bool>(bob, nameof(ReplicationSide.Near), Ann, 2f, 12f, 4f, NetworkInterpolation.PositionThreshold), "Bob to show Ann's new place");

        // Ann's footstep: she hears it at once, the others hear it once it arrives, nobody twice.
        On(ann, nameof(ReplicationSide.PlaySound));
        Assert.Equal(1, On<int>(ann, nameof(ReplicationSide.SoundsPlaying)));
        Pump(() => ReplicationSide.SoundsPlaying() == 1 && On<int>(bob, nameof(ReplicationSide.SoundsPlaying)) == 1, "the host and Bob to hear Ann's sound");
        Frames(30);
        Assert.Equal((1, 1, 1), (On<int>(ann, nameof(ReplicationSide.SoundsPlaying)), ReplicationSide.SoundsPlaying(), On<int>(bob, nameof(ReplicationSide.SoundsPlaying))));
        Assert.DoesNotContain(capture.Entries, e => e.Level >= LogLevel.Warning && e.Message.StartsWith("Dropped", StringComparison.Ordinal));
    }
}
