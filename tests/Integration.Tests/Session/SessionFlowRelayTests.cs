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
/// The game's session flows and roster through the relay and the web stand-in's lobby on loopback:
/// the host in this test's own load context, every other peer isolated with its own statics.
/// </summary>
public sealed partial class SessionFlowRelayTests : RelaySessionTest
{
    public SessionFlowRelayTests() : base("play")
    {
        // The file layer keeps the data folder it first saw; this test's host has its own.
        ReadWrite.Reset();
        PlaySide.Start(HostId, "Hosta", Version);
        host.Step();
    }

    private IsolatedPeer Peer(string name, string accountId, string version = Version, string? dataFolder = null)
    {
        IsolatedPeer peer = NewPeer(name, accountId, version, dataFolder);
        peer.Side("Step", 1);
        return peer;
    }

    private static object? On(IsolatedPeer peer, string method, params object?[] args) => peer.Call(typeof(PlaySide).FullName!, method, args);

    private static T On<T>(IsolatedPeer peer, string method, params object?[] args) => (T)On(peer, method, args)!;

    protected override string TimeoutDetail() =>
        "host: " + PlaySide.EventLog() + " roster " + PlaySide.Roster() + "\n"
        + string.Join("\n", peers.Select(p => p.Name + ": " + On(p, nameof(PlaySide.EventLog)) + " roster " + On(p, nameof(PlaySide.Roster)))) + "\n";

    /// <summary>Hosts through the lobby and waits for the host's own admission; the relay address of the session.</summary>
    private (string Ip, int Port) HostSession()
    {
        PlaySide.Host(stub.RootUrl, StartKey, SessionText("Night Shift"));
        Pump(PlaySide.RosterReady, "the host to admit itself");
        Assert.Equal("hosted True,scene game,ready", PlaySide.EventLog());
        SessionInfo session = Assert.Single(ListedSessions());
        return (session.ip, session.port);
    }

    [Fact]
    public void Players_are_admitted_by_their_connection_duplicates_are_kicked_and_a_leavers_view_id_goes_to_the_next()
    {
        (string ip, int port) = HostSession();
        int me = MyNetwork.LocalPlayer;
        Assert.Equal($"{me}:1000:1", PlaySide.Roster());
        PlaySide.StorePosition("5678", "10;5;-3;90;");

        // A joins and spawns where its account was saved; both peers see both players.
        IsolatedPeer ann = Peer("Ann", "5678");
        On(ann, nameof(PlaySide.Join), ip, port);
        Pump(() => On<bool>(ann, nameof(PlaySide.RosterReady)) && PlaySide.Roster().Split(',').Length == 2, "Ann to be admitted");
        int annId = On<int>(ann, nameof(PlaySide.Local));
        Assert.Equal($"{me}:1000:1,{annId}:5678:2", PlaySide.Roster());
        Assert.Equal(PlaySide.Roster(), On<string>(ann, nameof(PlaySide.Roster)));
        Assert.Equal("scene game,ready", On<string>(ann, nameof(PlaySide.EventLog)));
        Assert.Equal("10,5,-3,90", On<string>(ann, nameof(PlaySide.Place)));

        // A second login of Ann's account is kicked with the reason in its chat, and the roster stays.
        IsolatedPeer copy = Peer("Copy", "5678");
        On(copy, nameof(PlaySide.Join), ip, port);
        Pump(() => On<string>(copy, nameof(PlaySide.Scene)) == GameScenes.Menu, "the second login to be sent back to the menu");
        Assert.Equal("Kicking Copy for multiple logins.", PlaySide.Chat());
        Assert.Equal("Kicking Copy for multiple logins.", On<string>(copy, nameof(PlaySide.Chat)));
        Assert.Equal(NeutronManager.KickedNotice, On<string>(copy, nameof(PlaySide.Notice)));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message == "Client kicked by server: Copy");
        Assert.Equal($"{me}:1000:1,{annId}:5678:2", PlaySide.Roster());

        // Ann leaves and, in the same frame, leaves again: one way back to the menu.
        On(ann, nameof(PlaySide.DisconnectTwice));
        Pump(() => On<string>(ann, nameof(PlaySide.Scene)) == GameScenes.Menu && PlaySide.Roster().Split(',').Length == 1, "Ann's leave");
        for (int i = 0; i < 5; i++) ann.Side("Step", 1);
        Assert.Equal(1, On<int>(ann, nameof(PlaySide.Count), "scene menu"));
        Assert.Equal(1, On<int>(ann, nameof(PlaySide.Logged), "disconnected"));
        Assert.Equal("Ann disconnected.", PlaySide.Chat());

        // A join whose argument and data both claim the host's connection is filed under its sender,
        // and gets the view id Ann left.
        IsolatedPeer liar = Peer("Liar", "4242");
        On(liar, nameof(PlaySide.SkipHandshake));
        On(liar, nameof(PlaySide.Join), ip, port);
        Pump(() => On<bool>(liar, nameof(PlaySide.Ready)), "the liar's session");
        On(liar, nameof(PlaySide.SendJoin), me, "4242", "Liar");
        Pump(() => On<bool>(liar, nameof(PlaySide.RosterReady)), "the liar to be admitted");
        int liarId = On<int>(liar, nameof(PlaySide.Local));
        Assert.NotEqual(me, liarId);
        Assert.Equal($"{me}:1000:1,{liarId}:4242:2", PlaySide.Roster());
        Assert.Equal(PlaySide.Roster(), On<string>(liar, nameof(PlaySide.Roster)));
    }

    [Fact]
    public void A_peer_of_another_version_ends_its_join_with_the_notice_and_goes_back_to_the_menu()
    {
        (string ip, int port) = HostSession();

        IsolatedPeer other = Peer("Other", "5678", version: "1.0.8");
        On(other, nameof(PlaySide.Join), ip, port);
        Pump(() => On<string>(other, nameof(PlaySide.Scene)) == GameScenes.Menu, "the mismatched peer to return to the menu");

        Assert.Equal("Version Mismatch", On<string>(other, nameof(PlaySide.Notice)));
        Assert.Equal("disconnected,scene menu", On<string>(other, nameof(PlaySide.EventLog)));
        Assert.False(On<bool>(other, nameof(PlaySide.Ready)));
        Assert.Single(PlaySide.Roster().Split(','));
    }

    [Fact]
    public void Offline_play_reaches_the_game_scene_and_ready_with_the_local_player_admitted()
    {
        ServerSetting.map = PlaySide.Map;
        PlaySide.PlayOffline();
        Pump(PlaySide.RosterReady, "the offline session");

        Assert.Equal("scene game,ready", PlaySide.EventLog());
        Assert.Equal("1:1000:1", PlaySide.Roster());
        Assert.Equal("0,0,0,90", PlaySide.Place());
        Assert.Equal(0, relay.SessionCount);
    }
}
