/*
 * Feeds downstream messages to a connected manager through the fake link and checks what each one
 * changes. A session normally runs in order: session info (view 255) sets the local id and starts
 * the level load, a successful load queues the join request, and the ready message (view 250)
 * names the master client and marks the session connected. Other packets go to registered views,
 * or for view 0 to the components on the manager's own object. Packets that cannot be read are
 * logged and dropped without closing the link.
 */
using Corvanth.Engine;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Game.Tests.Net;

/// <summary>What the manager does with each downstream message: the system messages, calls for views, and bad packets.</summary>
public sealed class NeutronManagerMessageTests : IDisposable
{
    private readonly ManagerRun run = new();
    private readonly LogCapture capture = new();

    public void Dispose()
    {
        capture.Dispose();
        run.Dispose();
    }

    [Fact]
    public void Session_info_gives_this_peers_id_and_loads_the_level_with_its_values_then_the_join_request_goes_out()
    {
        // The player id is text, but the join request carries it as the number 1234 in the
        // connection id field.
        PlayerSettings.id = "1234";
        ServerSetting.passwordHash = "secret";
        FakeRelayLink link = run.Connect();

        link.Deliver(ManagerRun.SessionInfo(7, """{"mapId":3,"pvp":true,"modeId":2,"time":600,"seconds":12345,"version":"1.0.7","mods":[11,22]}"""));

        Assert.Equal(7, run.Manager.localPlayer);
        ManagerRun.Load load = Assert.Single(run.Loads);
        Assert.Equal((3, true, "1.0.7", 600, 12345, 2), (load.Map, load.Pvp, load.Version, load.Time, load.Seconds, load.Mode));
        Assert.Equal([11, 22], load.Mods!);

        // The load was answered inside Deliver, so the request is already queued; it leaves with
        // the next tick's batch.
        run.NextTick();
        RpcPacket join = RpcPacket.FromBytes(ManagerRun.Split(Assert.Single(link.Sent)).Single());
        Assert.Equal((RpcTarget.TARGET, 1234, NeutronManager.ViewJoinRequest, (ushort)0), (join.target, join.connId, join.viewId, join.method));
        // The password goes out as its MD5 hash, not as text.
        Assert.Equal([MD5.hash("secret")], join.args);
        // Loading and asking to join are not enough: only the ready message makes the session
        // connected.
        Assert.False(MyNetwork.IsConnected);
    }

    [Theory]
    [InlineData("""{"mapId":4}""", 4, false, null, 0)]
    [InlineData("""{"mapId":1,"pvp":false,"version":"2.0","mods":null}""", 1, false, "2.0", 0)]
    public void Missing_session_keys_read_as_their_defaults_and_missing_mods_as_none(string json, int map, bool pvp, string? version, int mode)
    {
        run.Connect().Deliver(ManagerRun.SessionInfo(2, json));

        // Missing numbers read as 0, a missing flag as false and a missing version as null.
        ManagerRun.Load load = Assert.Single(run.Loads);
        Assert.Equal((map, pvp, version, mode, 0, 0), (load.Map, load.Pvp, load.Version, load.Mode, load.Time, load.Seconds));
        Assert.Null(load.Mods);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"mapId":"three"}""")]
    [InlineData("""{"mapId":1,"mods":[1,"x"]}""")]
    [InlineData("""{"mapId":99999999999}""")]
    public void Session_info_that_cannot_be_read_is_logged_and_dropped_and_the_link_stays_up(string json)
    {
        FakeRelayLink link = run.Connect();
        // The cases are text that is not JSON, an array instead of an object, a word for a number,
        // a bad entry among the mods, and a number too large for an int.
        link.Deliver(ManagerRun.SessionInfo(2, json));

        Assert.Empty(run.Loads);
        Assert.True(capture.Contains("Dropped a packet for view 255 from connection 2", LogLevel.Error));
        // The id comes from the packet's header and is set before the text is read, so it survives
        // the failure.
        Assert.Equal(2, run.Manager.localPlayer);
        Assert.Equal(0, link.DisconnectCalls);
        Assert.Same(link, run.Manager.client);
    }

    [Fact]
    public void Session_info_without_a_text_only_sets_the_id()
    {
        // The argument is a number, so there is no text to read and no load starts.
        run.Connect().Deliver(ManagerRun.SystemMessage(5, NeutronManager.ViewSessionInfo, 17));
        Assert.Equal(5, run.Manager.localPlayer);
        Assert.Empty(run.Loads);
    }

    [Fact]
    public void A_failed_level_load_leaves_the_session()
    {
        // The recorded load reports failure at once, so the disconnect has already happened when
        // Deliver returns.
        run.LoadSucceeds = false;
        FakeRelayLink link = run.Connect();
        link.Deliver(ManagerRun.SessionInfo(2, "{}"));

        Assert.Equal(1, link.DisconnectCalls);
        Assert.Null(run.Manager.client);
        Assert.Equal(["disconnected"], run.Events);
        Assert.True(capture.Contains("disconnecting"));
    }

    [Fact]
    public void Without_a_level_loader_a_joined_session_ends_with_an_error()
    {
        // Must come after ManagerRun is built, because its constructor installs a loader.
        NeutronManager.levelLoader = null;
        FakeRelayLink link = run.Connect();
        link.Deliver(ManagerRun.SessionInfo(2, "{}"));

        Assert.True(capture.Contains("No network level loader is set", LogLevel.Error));
        Assert.Equal(1, link.DisconnectCalls);
    }

    [Fact]
    public void Ready_naming_this_peer_makes_it_the_host()
    {
        FakeRelayLink link = run.Connect();
        link.Deliver(ManagerRun.SessionInfo(3, "{}"));
        // The ready message names connection 3, which session info has just given this peer, so it
        // becomes both the local player and the master.
        link.Deliver(ManagerRun.SystemMessage(3, NeutronManager.ViewReady));

        Assert.Equal((true, true, 3, 3), (MyNetwork.IsMasterClient, MyNetwork.IsConnected, MyNetwork.MasterClient, MyNetwork.LocalPlayer));
        Assert.Equal(1, MyNetwork.readinessOfRPC);
        Assert.Equal(["ready"], run.Events);
    }

    [Fact]
    public void Ready_naming_another_peer_makes_this_one_a_client_even_after_registering_the_session()
    {
        run.Ready(local: 3, master: 1);
        Assert.Equal((false, true, 1), (MyNetwork.IsMasterClient, MyNetwork.IsConnected, MyNetwork.MasterClient));
    }

    [Fact]
    public void Player_left_raises_the_event_with_its_id()
    {
        run.Ready(local: 2, master: 1).Deliver(ManagerRun.SystemMessage(4, NeutronManager.ViewPlayerLeft));
        // The "ready" entry comes from run.Ready; only "left 4" belongs to the delivered message.
        Assert.Equal(["ready", "left 4"], run.Events);
    }

    [Theory]
    [InlineData(null, "Kicked from the server!")]
    [InlineData("afk too long", "Kicked: afk too long")]
    [InlineData(5, "")]
    public void A_kick_leaves_its_notice_for_the_menu(object? argument, string notice)
    {
        FakeRelayLink link = run.Ready(local: 2, master: 1);
        // The null case stands for a kick with no argument at all, which gives the general notice.
        // A text is added after "Kicked: ", and a number leaves the notice empty.
        object[] args = argument is null ? [] : [argument];
        link.Deliver(ManagerRun.SystemMessage(1, NeutronManager.ViewKicked, args));
        Assert.Equal(notice, NetworkChat.notification);
    }

    [Fact]
    public void A_packet_for_a_missing_view_logs_its_id_followed_by_not_found()
    {
        run.Ready(local: 2, master: 1).Deliver(new RpcPacket(RpcTarget.TARGET, 1, 17, 5, []).ToBytes());
        Assert.True(capture.Contains("17 not found!", LogLevel.Error));
    }

    public sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = [];

        [PunRPC] public void hello(string text, PhotonMessageInfo info) => Calls.Add(text + " from " + info.Sender);

        [PunRPC] public void broken() => throw new InvalidOperationException("handler broke");
    }

    [Fact]
    public void Calls_for_view_0_reach_the_components_on_the_managers_object_with_the_sender_and_a_failing_one_is_logged()
    {
        // View 0 needs no MyView: the component only has to be on the manager's object.
        var receiver = run.Object.AddComponent<Receiver>();
        FakeRelayLink link = run.Ready(local: 2, master: 1);

        link.Deliver(new RpcPacket(RpcTarget.TARGET, 4, 0, RpcMethodCache.GetMethodId(typeof(Receiver), "hello"), ["hi"]).ToBytes());
        link.Deliver(new RpcPacket(RpcTarget.TARGET, 4, 0, RpcMethodCache.GetMethodId(typeof(Receiver), "broken"), []).ToBytes());
        link.Deliver(new RpcPacket(RpcTarget.TARGET, 4, 0, RpcMethodCache.GetMethodId(typeof(Receiver), "hello"), ["again"]).ToBytes());

        // The sender 4 is the connection id in the packet. "again" arrives after the throwing
        // call, so one failing handler does not stop later packets.
        Assert.Equal(["hi from 4", "again from 4"], receiver.Calls);
        Assert.True(capture.Contains("handler broke", LogLevel.Error));
    }

    [Theory]
    [InlineData("")]
    [InlineData("00")]
    [InlineData("00 01 00")]
    [InlineData("01 05 34 12 03 04")]
    [InlineData("01 05 34 12 01 04 FF FF FF FF 0F")]
    [InlineData("01 05 34 12 01 0A FF FF FF FF")]
    public void A_malformed_packet_from_the_relay_is_logged_and_dropped_and_the_link_stays_up(string hex)
    {
        FakeRelayLink link = run.Ready(local: 2, master: 1);
        // The cases are an empty packet, a target alone, a connection id cut short, a header
        // announcing three arguments with one byte behind it, and two announcing an argument that
        // cannot be read.
        link.Deliver(Bytes.Parse(hex));

        Assert.True(capture.Contains("Dropped a malformed packet of " + Bytes.Parse(hex).Length + " bytes from the relay", LogLevel.Error));
        Assert.Equal(0, link.DisconnectCalls);
        Assert.True(MyNetwork.IsConnected);
    }

    [Fact]
    public void Debug_logs_each_packet_and_its_first_text()
    {
        // Set before connecting, so that the connect message is logged as well.
        run.Manager.debug = true;
        run.Connect().Deliver(ManagerRun.SessionInfo(2, """{"mapId":5}"""));
        Assert.True(capture.Contains("Client Connected"));
        Assert.True(capture.Contains("""{"mapId":5}"""));
        Assert.True(capture.Contains("Received from server: 255"));
    }
}
