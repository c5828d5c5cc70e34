/*
 * Plays the relay by hand against a real NeutronManager. ManagerRun opens a FakeRelayLink for each
 * connect; Deliver, Drop and Fail feed events into it, and its Sent list shows what the manager
 * put on the wire. Outcomes are read from the static MyNetwork facade, from the manager's own
 * fields and from run.Events, which lists ready and disconnected in the order they happened.
 * Outgoing calls wait in a batch, so a test that inspects them calls FlushRpcBatch first and then
 * splits the single message sent into its packets.
 */
using Corvanth.Engine;
using Corvanth.Engine.Net.Kcp;
using Photon.Pun;
using Tarnvel;

namespace Corvanth.Game.Tests.Net;

/// <summary>The manager's session life: start, connect, leave, offline play, kicks, transport errors and the ping.</summary>
public sealed class NeutronManagerSessionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so each starts with its own
    /// manager and an empty list of links.
    /// </summary>
    private readonly ManagerRun run = new();
    private readonly LogCapture capture = new();

    /// <summary>
    /// Releases in the reverse order of creation: the log capture first, then the run.
    /// </summary>
    public void Dispose()
    {
        capture.Dispose();
        run.Dispose();
    }

    [Fact]
    public void Once_started_the_manager_is_view_0_and_the_session_facade_reads_it()
    {
        Assert.Same(run.Manager, NeutronManager.Instance);
        Assert.Same(run.Manager, MyView.Find(0));
        Assert.Same(run.Manager, MyNetwork.Manager);
        Assert.Equal(0, run.Manager.ViewID);
        Assert.True(Application.RunInBackground);
        Assert.False(MyNetwork.IsOffline);
        Assert.False(MyNetwork.IsConnected);
    }

    /// <summary>
    /// Opening a link must not send by itself: ten frames pass without a word from the relay, and
    /// Sent stays empty. The two settings checks together pin CreateConfig to the defaults of
    /// KcpSettings, so changing a default on either side alone fails here.
    /// </summary>
    [Fact]
    public void Connect_opens_one_link_with_the_managers_settings_and_sends_nothing_until_the_relay_speaks()
    {
        MyNetwork.Connect("10.0.0.5", 7781);

        FakeRelayLink link = Assert.Single(run.Links);
        Assert.Equal(("10.0.0.5", (ushort)7781), (link.Address, link.Port));
        Assert.Equal(NeutronManager.CreateConfig(), run.Settings);
        Assert.Equal(new KcpSettings(), run.Settings);
        Assert.True(run.Manager.connecting);
        run.Host.Step(10);
        Assert.Empty(link.Sent);
    }

    /// <summary>
    /// Local and master ids are both 3 before and after, yet IsMasterClient turns false, so being
    /// master needs a live session and not just equal ids. The single "disconnected" shows that
    /// asking for the end and the link reporting it count as one event.
    /// </summary>
    [Fact]
    public void Disconnect_closes_the_link_which_reports_it_and_the_session_is_cleared_but_the_ids_are_kept()
    {
        FakeRelayLink link = run.Ready(local: 3, master: 3);
        Assert.True(MyNetwork.IsMasterClient);

        run.Manager.Disconnect();

        Assert.Equal(1, link.DisconnectCalls);
        Assert.Null(run.Manager.client);
        Assert.False(run.Manager.connecting);
        Assert.Equal((false, false), (MyNetwork.IsMasterClient, MyNetwork.IsConnected));
        Assert.Empty(MyNetwork.allNeutronViews);
        Assert.Equal(["ready", "disconnected"], run.Events);
        Assert.Equal((3, 3), (MyNetwork.LocalPlayer, MyNetwork.MasterClient));
    }

    /// <summary>
    /// The second Drop comes from the old link while the new one is in use. If the manager still
    /// listened to it, Events would gain a second "disconnected" and the new session would be
    /// cleared.
    /// </summary>
    [Fact]
    public void A_link_that_ends_by_itself_ends_the_session_and_a_new_connect_registers_view_0_again()
    {
        FakeRelayLink first = run.Ready(local: 2, master: 1);
        first.Drop();
        Assert.Equal(["ready", "disconnected"], run.Events);
        Assert.Null(MyView.Find(0));

        FakeRelayLink second = run.Connect();
        Assert.NotSame(first, second);
        Assert.Same(run.Manager, MyView.Find(0));
        // The old link is gone: what it might still report changes nothing.
        first.Drop();
        Assert.Equal(["ready", "disconnected"], run.Events);
    }

    /// <summary>
    /// The manager holds one client at a time: the first link gets exactly one Disconnect, and the
    /// second becomes the current client.
    /// </summary>
    [Fact]
    public void Connecting_again_while_a_link_is_up_closes_the_old_link_first()
    {
        FakeRelayLink first = run.Connect();
        run.Manager.Connect("127.0.0.1", 7782);
        Assert.Equal(1, first.DisconnectCalls);
        Assert.Equal(2, run.Links.Count);
        Assert.Same(run.Links[1], run.Manager.client);
    }

    /// <summary>
    /// HostOffline needs no relay: ids, readiness and the level load all follow from the call
    /// itself, with the load's arguments taken from ServerSetting. Unusual values such as map 6 and
    /// time 420 make sure they are really read from there.
    /// </summary>
    [Fact]
    public void Offline_the_session_is_ready_with_ids_1_and_1_and_no_transport()
    {
        ServerSetting.map = 6;
        ServerSetting.pvp = false;
        ServerSetting.time = 420;
        ServerSetting.mode = 2;
        try
        {
            MyNetwork.HostOffline();

            Assert.Equal((1, 1), (MyNetwork.LocalPlayer, MyNetwork.MasterClient));
            Assert.Equal((true, true, true, 0u), (MyNetwork.IsMasterClient, MyNetwork.IsConnected, MyNetwork.IsOffline, MyNetwork.Ping));
            Assert.Empty(run.Links);
            Assert.Null(run.Manager.client);
            Assert.Equal(["ready"], run.Events);
            Assert.Equal(1, MyNetwork.readinessOfRPC);
            ManagerRun.Load load = Assert.Single(run.Loads);
            Assert.Equal((6, false, Texts.VERSION_ID, 420, 2), (load.Map, load.Pvp, load.Version, load.Time, load.Mode));
            Assert.Equal(Epoch.getSeconds(), load.Seconds);
            Assert.Null(load.Mods);

            // Thirty more frames show that nothing opens a link later on either.
            run.Host.Step(30);
            Assert.Empty(run.Links);

            run.Manager.Disconnect();
            Assert.Equal((false, false, false), (MyNetwork.IsConnected, MyNetwork.IsOffline, MyNetwork.IsMasterClient));
            Assert.Equal(["ready", "disconnected"], run.Events);
        }
        finally
        {
            // ServerSetting is static, so these values would otherwise carry over into whichever
            // test runs next, even after a failed assert.
            ServerSetting.map = 1;
            ServerSetting.pvp = true;
            ServerSetting.time = -1;
            ServerSetting.mode = 0;
        }
    }

    /// <summary>
    /// Readiness must not hang on the result of the load, or a failed load would leave offline play
    /// unconnected.
    /// </summary>
    [Fact]
    public void Offline_play_becomes_ready_even_when_its_level_load_fails()
    {
        run.LoadSucceeds = false;
        run.Manager.HostOffline();
        Assert.True(MyNetwork.IsConnected);
    }

    /// <summary>
    /// Connection 3 starts as a client of master 1, so its kick leaves nothing to flush. A
    /// ViewReady message that names 3 then makes it master, and the same call goes out. In the
    /// expected bytes 04 00 00 00 is connection 4, low byte first, and F9 is 249.
    /// </summary>
    [Fact]
    public void The_host_kicks_with_a_249_for_that_connection_and_a_client_cannot()
    {
        FakeRelayLink link = run.Ready(local: 3, master: 1);
        MyNetwork.CloseConnection(4);
        run.Manager.FlushRpcBatch();
        Assert.Empty(link.Sent);

        link.Deliver(ManagerRun.SystemMessage(3, NeutronManager.ViewReady));
        Assert.True(MyNetwork.IsMasterClient);
        MyNetwork.CloseConnection(4);
        run.Manager.FlushRpcBatch();
        Assert.Equal("00 04 00 00 00 F9 00", Bytes.Hex(ManagerRun.Split(Assert.Single(link.Sent)).Single()));
    }

    /// <summary>
    /// The kind's name and the description are joined by a line break, and the menu text and the
    /// log entry must carry the same string.
    /// </summary>
    [Fact]
    public void A_transport_error_is_logged_and_kept_for_the_menu_as_its_kind_and_description()
    {
        FakeRelayLink link = run.Connect();
        link.Fail(KcpErrorCode.Timeout, "Nothing arrived for 60000 ms.");

        Assert.Equal("Timeout\nNothing arrived for 60000 ms.", NetworkChat.notification);
        Assert.True(capture.Contains("Timeout\nNothing arrived for 60000 ms.", LogLevel.Error));
    }

    /// <summary>
    /// The link reports 48 throughout; only the session's state changes. Before it is ready the
    /// ping is 0, as client 2 under master 1 it is 48, and once a ViewReady names 2 as master it is
    /// 0 again.
    /// </summary>
    [Fact]
    public void The_ping_is_the_links_round_trip_on_a_ready_client_and_0_otherwise()
    {
        FakeRelayLink link = run.Connect();
        link.RoundTripTime = 48;
        run.NextTick();
        Assert.Equal(0u, MyNetwork.Ping);

        link.Deliver(ManagerRun.SessionInfo(2, "{}"));
        link.Deliver(ManagerRun.SystemMessage(1, NeutronManager.ViewReady));
        run.NextTick();
        Assert.Equal(48u, MyNetwork.Ping);

        link.Deliver(ManagerRun.SystemMessage(2, NeutronManager.ViewReady));
        run.NextTick();
        Assert.Equal(0u, MyNetwork.Ping);
    }

    /// <summary>
    /// An account of 0 in a row means that the id does not parse as a number. The request then
    /// carries the negated absolute value of the id's stable hash, so "abc" still gives the same
    /// number each time. A password of length zero is sent as it is, without a digest.
    /// </summary>
    [Theory]
    [InlineData("1234", "", 1234, "")]
    [InlineData("-7", "pass word", -7, "pass word")]
    [InlineData("abc", "", 0, "")]
    [InlineData("", "", 0, "")]
    public void The_join_request_carries_the_account_number_and_the_password_digest(string id, string typed, int account, string password)
    {
        PlayerSettings.id = id;
        ServerSetting.passwordHash = typed;
        int expected = account != 0 ? account : -Math.Abs(StableHash.Of(id));
        FakeRelayLink link = run.Connect();

        run.Manager.RequestServerToConnectMe();
        run.Manager.FlushRpcBatch();

        RpcPacket join = RpcPacket.FromBytes(ManagerRun.Split(Assert.Single(link.Sent)).Single());
        Assert.Equal((expected, NeutronManager.ViewJoinRequest), (join.connId, join.viewId));
        Assert.Equal([password.Length == 0 ? "" : MD5.hash(password)], join.args);
    }

    /// <summary>
    /// Both calls are identical but for their text. The first is made before the roster hook
    /// reports a size and goes out; the second is made when it reports 1, so there is nobody to
    /// reach and only the first text is in the packet.
    /// </summary>
    [Fact]
    public void Until_the_roster_says_the_host_is_alone_its_calls_go_to_the_relay()
    {
        run.Object.AddComponent<NeutronManagerMessageTests.Receiver>();
        FakeRelayLink link = run.Ready(local: 1, master: 1);

        run.Manager.RPC("hello", RpcTarget.Others, "unknown roster");
        NeutronManager.rosterSize = () => 1;
        run.Manager.RPC("hello", RpcTarget.Others, "alone");
        run.Manager.FlushRpcBatch();

        RpcPacket sent = RpcPacket.FromBytes(ManagerRun.Split(Assert.Single(link.Sent)).Single());
        Assert.Equal(["unknown roster"], sent.args);
    }

    /// <summary>
    /// The tick counter is read after the destruction and compared five frames later, which proves
    /// that the engine no longer drives the link through the dead manager.
    /// </summary>
    [Fact]
    public void Destroying_the_manager_closes_its_link_and_detaches_it()
    {
        FakeRelayLink link = run.Ready(local: 2, master: 1);
        EngineObject.DestroyImmediate(run.Object);

        Assert.Equal(1, link.DisconnectCalls);
        Assert.Null(NeutronManager.Instance);
        Assert.Null(MyNetwork.Manager);
        int ticks = link.IncomingTicks;
        run.Host.Step(5);
        Assert.Equal(ticks, link.IncomingTicks);
    }

    /// <summary>
    /// The copy is purely local: the template is found by its registered path, the position is
    /// applied, and Sent stays empty. An unregistered path gives null instead of throwing.
    /// </summary>
    [Fact]
    public void Instantiate_makes_a_local_copy_of_a_template_and_sends_nothing()
    {
        Resources.RegisterTemplate("Tests/NetworkCrate", () => GameObject.CreateTemplate("crate"));
        FakeRelayLink link = run.Ready(local: 2, master: 1);

        GameObject? copy = MyNetwork.Instantiate("Tests/NetworkCrate", new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        run.NextTick();

        Assert.NotNull(copy);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Empty(link.Sent);
        Assert.Null(MyNetwork.Instantiate("Tests/NoSuchTemplate", default, System.Numerics.Quaternion.Identity));
    }
}
