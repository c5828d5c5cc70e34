/*
 * Drives MyView.RPC and MyView.Receive on one object that carries views 5 and 6 and two handler
 * components, both of which declare X. The handlers and the fake network manager write into one
 * shared static list, so a single comparison shows what ran, what was queued and in which order.
 * The constructor attaches a fake client manager to MyNetwork and registers the views; a test that
 * needs a host or an offline session swaps the manager with Use. Incoming traffic is built as
 * packets, often passed through Relay to give them a sender, and handed straight to Receive.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Net;

/// <summary>Sending and receiving through views, with two views (5 and 6) on one object.</summary>
public sealed class MyViewDispatchTests : IDisposable
{
    /// <summary>
    /// Static because the components are created through AddComponent and hold no reference to the
    /// test. The list outlives one test instance, so the constructor clears it.
    /// </summary>
    private static readonly List<string> Calls = [];
    private readonly FakeNetworkManager network;
    private readonly MyView view;
    private readonly MyView secondView;
    private readonly Handler handler;

    /// <summary>
    /// Fog is 3 rather than its position 1, so a conversion that counted members would not give
    /// Fog.
    /// </summary>
    public enum Weather { Clear, Fog = 3 }

    public sealed class Handler : Behaviour
    {
        [PunRPC] public void X(int a) => Calls.Add("X " + a);

        [PunRPC] public void WithInfo(int a, PhotonMessageInfo info) => Calls.Add("WithInfo " + a + " from " + info.Sender);

        [PunRPC] public void Two(int a, int b) => Calls.Add("Two");

        /// <summary>
        /// The parameter names tell what is sent: an int to a long, a short to a float, a byte and
        /// a float to doubles, a short to an int.
        /// </summary>
        [PunRPC] public void Wide(long fromInt, float fromShort, double fromByte, double fromFloat, int fromShortToInt) =>
            Calls.Add($"Wide {fromInt} {fromShort} {fromByte} {fromFloat} {fromShortToInt}");

        [PunRPC] public void Narrow(short s) => Calls.Add("Narrow");

        [PunRPC] public void Choice(Weather w, uint u, Vector3S[] points) => Calls.Add($"Choice {w} {u} {points.Length} {points[1].z}");

        [PunRPC] public void Foreign(Outsider o) => Calls.Add("Foreign");

        [PunRPC] public void Anything(object o) => Calls.Add("Anything " + o);

        /// <summary>
        /// HostOnly ties a received call to its sender: the packet must come from the master
        /// client, or the call is dropped with a warning.
        /// </summary>
        [PunRPC(HostOnly = true)] public void tellWeather(int w) => Calls.Add("tellWeather " + w);

        [PunRPC] public void Fail() => throw new InvalidOperationException("handler failed");
    }

    public sealed class Second : Behaviour
    {
        [PunRPC] public void X(int a) => Calls.Add("Second.X " + a);

        [PunRPC] public void Y() => Calls.Add("Second.Y");
    }

    /// <summary>
    /// The JSON {"n":1} fits this class exactly, so when Foreign is not delivered the reason is the
    /// type and not the text.
    /// </summary>
    [Serializable]
    public sealed class Outsider
    {
        public int n;
    }

    /// <summary>
    /// Kept in a field because the flood test has to move the engine's time forward.
    /// </summary>
    private readonly HeadlessHost host;

    public MyViewDispatchTests()
    {
        host = new HeadlessHost();
        Log.ConsoleEnabled = false;
        Calls.Clear();
        network = FakeNetworkManager.Client();
        network.Trace = Calls;
        MyNetwork.Attach(network);
        MyNetwork.allNeutronViews.Clear();

        var go = new GameObject("player");
        view = go.AddComponent<MyView>();
        view.ViewID = 5;
        // Handler goes on before Second, and that order decides who gets X: Second.X runs only
        // once the Handler is destroyed.
        handler = go.AddComponent<Handler>();
        go.AddComponent<Second>();
        secondView = go.AddComponent<MyView>();
        secondView.ViewID = 6;
        // Find answers from this table, and packets that name a view by number depend on it; calls
        // made on the view references do not need it.
        MyNetwork.allNeutronViews[5] = view;
        MyNetwork.allNeutronViews[6] = secondView;
    }

    public void Dispose()
    {
        MyNetwork.Detach(network);
        MyNetwork.allNeutronViews.Clear();
    }

    /// <summary>
    /// Replaces the attached manager in the middle of a test and shares the trace list, so its
    /// "sent" entries mix with those of the handlers. The network field still holds the
    /// constructor's client, so assertions must look at the manager passed in.
    /// </summary>
    private void Use(FakeNetworkManager manager)
    {
        MyNetwork.Detach(network);
        manager.Trace = Calls;
        MyNetwork.Attach(manager);
    }

    /// <summary>
    /// Ids belong to the declaring type as well as the name: this gives Handler's X, and Second's X
    /// has a different id that must be looked up through typeof(Second).
    /// </summary>
    private static ushort Id(string method) => RpcMethodCache.GetMethodId(typeof(Handler), method);

    [Fact]
    public void All_on_a_client_runs_here_first_then_queues_one_packet_for_the_others()
    {
        view.RPC("X", RpcTarget.All, 4);
        Assert.Equal(["X 4", "sent Others"], Calls);
        RpcPacket sent = Assert.Single(network.Sent);
        Assert.Equal(5, sent.viewId);
        Assert.Equal(Id("X"), sent.method);
        // The queued bytes carry Others, not All: this peer has already run the call, and a
        // relayed All would run it here twice.
        Assert.Equal(Bytes.Hex(new RpcPacket(RpcTarget.Others, 0, 5, Id("X"), [4]).ToBytes()), Bytes.Hex(network.SentBytes[0]));
    }

    [Fact]
    public void MasterClient_runs_here_on_the_host_and_is_queued_as_target_2_on_a_client()
    {
        // A client is not the target, so the call leaves no "X 1" in the trace, only the queued
        // packet. On the host below it is the other way round.
        view.RPC("X", RpcTarget.MasterClient, 1);
        Assert.Equal(RpcTarget.MasterClient, Assert.Single(network.Sent).target);
        Assert.Equal(["sent MasterClient"], Calls);

        Calls.Clear();
        var host = FakeNetworkManager.Host();
        Use(host);
        view.RPC("X", RpcTarget.MasterClient, 2);
        Assert.Equal(["X 2"], Calls);
        Assert.Empty(host.Sent);
    }

    [Fact]
    public void A_call_for_one_connection_runs_here_only_when_that_connection_is_this_peer()
    {
        // The local id short-circuits the network: the call runs here and no packet is made.
        view.RPC("X", network.LocalPlayer, 1);
        Assert.Equal(["X 1"], Calls);
        Assert.Empty(network.Sent);

        view.RPC("X", 9, 2);
        RpcPacket sent = Assert.Single(network.Sent);
        Assert.Equal((RpcTarget.TARGET, 9), (sent.target, sent.connId));
        // The bytes are the target (TARGET is 0), the connection id 9 as four little-endian bytes,
        // then view 5. Only packets with target TARGET carry the connection id.
        Assert.StartsWith("00 09 00 00 00 05", Bytes.Hex(network.SentBytes[0]));
    }

    [Fact]
    public void OthersBuffered_goes_out_as_Others_and_Others_does_not_run_here()
    {
        view.RPC("X", RpcTarget.OthersBuffered, 1);
        view.RPC("X", RpcTarget.Others, 2);
        // Nothing buffered reaches the wire: both calls leave with the same target.
        Assert.Equal([RpcTarget.Others, RpcTarget.Others], network.Sent.Select(p => p.target));
        Assert.DoesNotContain("X 1", Calls);
        Assert.DoesNotContain("X 2", Calls);
    }

    [Fact]
    public void A_host_alone_and_an_offline_session_send_nothing()
    {
        var alone = FakeNetworkManager.Host(players: 1);
        Use(alone);
        // With one player there is nobody to send to, so All shrinks to its local half, while
        // Others and the call for connection 7 vanish without a trace.
        view.RPC("X", RpcTarget.All, 1);
        view.RPC("X", RpcTarget.Others, 2);
        view.RPC("X", 7, 3);
        Assert.Equal(["X 1"], Calls);
        Assert.Empty(alone.Sent);

        Calls.Clear();
        var offline = FakeNetworkManager.Offline();
        Use(offline);
        // Offline, this peer is connection 1 and also the master client, so calls 1, 2 and 4 run
        // here. Others and connection 8 name nobody, so 3 and 5 do nothing.
        view.RPC("X", RpcTarget.All, 1);
        view.RPC("X", RpcTarget.MasterClient, 2);
        view.RPC("X", RpcTarget.Others, 3);
        view.RPC("X", 1, 4);
        view.RPC("X", 8, 5);
        Assert.Equal(["X 1", "X 2", "X 4"], Calls);
        Assert.Empty(offline.Sent);

        // The counterpart to the lone host: with a second player the same Others call does produce
        // a packet, so the silence above comes from the player count.
        var company = FakeNetworkManager.Host(players: 2);
        Use(company);
        view.RPC("X", RpcTarget.Others, 1);
        Assert.Single(company.Sent);
    }

    [Fact]
    public void Without_a_network_manager_calls_stay_local()
    {
        MyNetwork.Detach(network);
        view.RPC("X", RpcTarget.All, 1);
        view.RPC("X", RpcTarget.Others, 2);
        Assert.Equal(["X 1"], Calls);
        Assert.False(MyNetwork.IsConnected);
        // With no manager attached the local id reads as 0 instead of failing.
        Assert.Equal(0, MyNetwork.LocalPlayer);
    }

    [Fact]
    public void The_first_component_that_declares_a_name_handles_it_whichever_view_carries_it()
    {
        secondView.RPC("X", RpcTarget.All, 3);
        secondView.RPC("Y", RpcTarget.All);
        // View 6 carries both calls, yet X lands in Handler, the first component to declare it,
        // and Y in Second, the only one that does.
        Assert.Equal(["X 3", "sent Others", "Second.Y", "sent Others"], Calls);
        Assert.All(network.Sent, p => Assert.Equal(6, p.viewId));
        Assert.Equal(RpcMethodCache.GetMethodId(typeof(Second), "Y"), network.Sent[1].method);

        Calls.Clear();
        // On receipt the method id picks the component. The Y packet was sent through view 6 but
        // is handed to view 5, and it still reaches Second because both views sit on the same
        // object.
        MyView.Find(6)!.Receive(FakeNetworkManager.Relay(network.Sent[0], sender: 4));
        MyView.Find(5)!.Receive(FakeNetworkManager.Relay(network.Sent[1], sender: 4));
        Assert.Equal(["X 3", "Second.Y"], Calls);
    }

    [Fact]
    public void A_destroyed_component_is_passed_over_when_sending_and_receiving()
    {
        EngineObject.DestroyImmediate(handler);
        view.RPC("X", RpcTarget.All, 1);
        Assert.Equal(["Second.X 1", "sent Others"], Calls);
        // The sent id must be that of the component that handled the call, here Second, or the
        // peers would look for a Handler.
        Assert.Equal(RpcMethodCache.GetMethodId(typeof(Second), "X"), network.Sent[0].method);

        using var capture = new LogCapture();
        // The id names Handler.X, which is gone. Second.X is no substitute on receipt, since an
        // id, unlike a name, points at one type's method.
        view.Receive(new RpcPacket(RpcTarget.TARGET, 1, 5, Id("X"), [2]));
        Assert.True(capture.Contains("RPC Method not found"));
    }

    [Fact]
    public void An_unknown_name_is_logged_and_nothing_is_sent()
    {
        using var capture = new LogCapture();
        // A misspelt name does not throw; the caller sees only the error in the log.
        view.RPC("Nope", RpcTarget.All, 1);
        Assert.True(capture.Contains("Method Nope doesn't exist!", LogLevel.Error));
        Assert.Empty(network.Sent);
        Assert.Empty(Calls);
    }

    [Fact]
    public void An_unknown_id_logs_the_view_target_connection_id_and_arguments()
    {
        using var capture = new LogCapture();
        view.Receive(new RpcPacket(RpcTarget.TARGET, 3, 5, 0x1234, [7, "ab"]));
        // The log prints the method id in decimal, so 0x1234 shows as 4660, and each argument is
        // followed by its type.
        Assert.True(capture.Contains("RPC Method not found: 5.TARGET.3.4660(7 Int32, ab String)", LogLevel.Error));
    }

    [Fact]
    public void The_sender_is_appended_for_a_last_info_parameter_only_when_it_is_missing()
    {
        view.Receive(FakeNetworkManager.Relay(new RpcPacket(RpcTarget.Others, 0, 5, Id("WithInfo"), [1]), sender: 7));
        view.RPC("WithInfo", RpcTarget.All, 2);
        view.RPC("WithInfo", RpcTarget.All, 3, new PhotonMessageInfo(42));
        // The relayed call reports the packet's sender 7, a local call reports 0, and an info
        // given by the caller (42) is kept instead of a second one being appended.
        Assert.Equal(["WithInfo 1 from 7", "WithInfo 2 from 0", "sent Others", "WithInfo 3 from 42", "sent Others"], Calls);
    }

    [Fact]
    public void A_peer_cannot_pass_its_own_sender_info_as_an_argument()
    {
        using var capture = new LogCapture();
        // Two arguments already fill both parameters, so the count is right and no info would be
        // appended. The JSON claims sender 1 in a packet from 7; it is refused as an argument, and
        // the whole call goes with it.
        var forged = new RpcPacket(RpcTarget.TARGET, 7, 5, Id("WithInfo"), [1, new RpcFallbackArg("{\"Sender\":1}", typeof(PhotonMessageInfo).AssemblyQualifiedName!)]);
        view.Receive(forged);
        Assert.Empty(Calls);
        Assert.True(capture.Contains("RPC not delivered", LogLevel.Error));
    }

    [Fact]
    public void A_wrong_argument_count_logs_both_counts_and_drops_the_call()
    {
        using var capture = new LogCapture();
        view.Receive(new RpcPacket(RpcTarget.TARGET, 3, 5, Id("Two"), [1]));
        Assert.Empty(Calls);
        // "You" is the number of arguments received and "Method" the number declared.
        Assert.True(capture.Contains(
            "Incorrect parameters length: Corvanth.Game.Tests.Net.MyViewDispatchTests+Handler.Two. You: 1, Method: 2", LogLevel.Error));
    }

    [Fact]
    public void Received_numbers_widen_to_larger_parameter_types_and_never_narrow()
    {
        using var capture = new LogCapture();
        RpcPacket wide = FakeNetworkManager.Relay(
            new RpcPacket(RpcTarget.Others, 0, 5, Id("Wide"), [5, (short)-2, (byte)9, 1.5f, (short)300]), sender: 3);
        view.Receive(wide);
        Assert.Equal(["Wide 5 -2 9 1.5 300"], Calls);

        // Four refusals: an int for a short even though 1 would fit, a text for an int, a long for
        // an int, and null for an int. The type decides, not the value.
        view.Receive(new RpcPacket(RpcTarget.TARGET, 3, 5, Id("Narrow"), [1]));
        view.Receive(new RpcPacket(RpcTarget.TARGET, 3, 5, Id("X"), ["1"]));
        view.Receive(new RpcPacket(RpcTarget.TARGET, 3, 5, Id("X"), [1L]));
        view.Receive(new RpcPacket(RpcTarget.TARGET, 3, 5, Id("X"), [null]));
        Assert.Single(Calls);
        Assert.Equal(4, capture.Count("RPC not delivered"));

        // A parameter declared as object takes the decoded value as it is.
        view.Receive(new RpcPacket(RpcTarget.TARGET, 3, 5, Id("Anything"), ["text"]));
        Assert.Equal("Anything text", Calls[^1]);
    }

    [Fact]
    public void A_json_value_becomes_the_declared_parameter_type_whatever_type_name_came_with_it()
    {
        using var capture = new LogCapture();
        var sent = new RpcPacket(RpcTarget.Others, 0, 5, Id("Choice"),
            [Weather.Fog, 7u, new[] { new Vector3S(1, 2, 3), new Vector3S(4, 5, 6) }]);
        view.Receive(FakeNetworkManager.Relay(sent, sender: 3));
        // Reads as Fog (sent as 3), the uint 7, two points, and the z of the second point, which
        // proves that the array elements were filled too.
        Assert.Equal(["Choice Fog 7 2 6"], Calls);

        // The name is information only: nothing of that type is made.
        view.Receive(new RpcPacket(RpcTarget.TARGET, 3, 5, Id("X"), [new RpcFallbackArg("12", "System.IO.FileInfo, System.IO.FileSystem")]));
        Assert.Equal("X 12", Calls[^1]);
    }

    [Fact]
    public void A_json_value_for_a_type_outside_the_game_or_unreadable_json_is_not_delivered()
    {
        using var capture = new LogCapture();
        // Four ways to fail, each logged once: a class that may not be built, broken JSON, the
        // JSON null for an int, and a JSON object for a parameter declared as object, where a
        // "$type" inside the text is not followed.
        view.Receive(new RpcPacket(RpcTarget.TARGET, 3, 5, Id("Foreign"), [new RpcFallbackArg("{\"n\":1}", typeof(Outsider).AssemblyQualifiedName!)]));
        view.Receive(new RpcPacket(RpcTarget.TARGET, 3, 5, Id("X"), [new RpcFallbackArg("{not json", "")]));
        view.Receive(new RpcPacket(RpcTarget.TARGET, 3, 5, Id("X"), [new RpcFallbackArg("null", "")]));
        view.Receive(new RpcPacket(RpcTarget.TARGET, 3, 5, Id("Anything"), [new RpcFallbackArg("{\"$type\":\"System.IO.FileInfo\"}", "")]));
        Assert.Empty(Calls);
        Assert.Equal(4, capture.Count("RPC not delivered"));
    }

    [Fact]
    public void A_host_only_call_from_the_network_runs_only_when_the_master_client_sent_it()
    {
        using var capture = new LogCapture();
        var tell = new RpcPacket(RpcTarget.Others, 0, 5, Id("tellWeather"), [2]);
        // The fake client's master is connection 1, so the same packet runs from sender 1 and is
        // dropped from sender 3.
        view.Receive(FakeNetworkManager.Relay(tell, sender: 1));
        view.Receive(FakeNetworkManager.Relay(tell, sender: 3));
        Assert.Equal(["tellWeather 2"], Calls);
        Assert.True(capture.Contains("Dropped Corvanth.Game.Tests.Net.MyViewDispatchTests+Handler.tellWeather from connection 3", LogLevel.Warning));

        // Before the session is ready there is no master client to trust.
        network.IsClient = false;
        // Sender 1 was accepted a moment ago; only the IsClient flag has changed, and Calls stays
        // at its one entry.
        view.Receive(FakeNetworkManager.Relay(tell, sender: 1));
        Assert.Single(Calls);

        // The host sends these itself; one arriving from a client is dropped, its own call still runs.
        Use(FakeNetworkManager.Host());
        view.Receive(FakeNetworkManager.Relay(tell, sender: 2));
        view.RPC("tellWeather", RpcTarget.All, 5);
        Assert.Equal(["tellWeather 2", "tellWeather 5", "sent Others"], Calls);
    }

    [Fact]
    public void A_flood_of_host_only_calls_from_one_connection_logs_a_line_every_few_seconds_with_the_count_held_back()
    {
        using var capture = new LogCapture();
        var tell = new RpcPacket(RpcTarget.Others, 0, 5, Id("tellWeather"), [2]);
        for (int i = 0; i < 20; i++) view.Receive(FakeNetworkManager.Relay(tell, sender: 3));
        // Another sender's first drop is its own line.
        view.Receive(FakeNetworkManager.Relay(tell, sender: 4));
        // Twenty drops from connection 3 give one line and hold back 19; connection 4 adds the
        // second line, so the gate keeps its count per sender.
        Assert.Equal(2, capture.Count("only the host sends it"));
        Assert.Empty(Calls);

        // A little more than the interval, so the next drop opens the gate again and reports the
        // 19 held back.
        host.StepSeconds(LogGate.Interval + 0.1);
        view.Receive(FakeNetworkManager.Relay(tell, sender: 3));
        Assert.True(capture.Contains("from connection 3: only the host sends it (19 more like it held back)", LogLevel.Warning));
        Assert.Equal(3, capture.Count("only the host sends it"));
    }

    [Fact]
    public void A_failing_handler_reaches_the_caller_of_a_local_call_and_the_receiver_of_a_packet_unwrapped()
    {
        // Assert.Throws wants the exact type, so an exception still wrapped in
        // TargetInvocationException by reflection would fail here. The local run comes before
        // queuing, which is why nothing is sent after it throws.
        Assert.Equal("handler failed", Assert.Throws<InvalidOperationException>(() => view.RPC("Fail", RpcTarget.All)).Message);
        Assert.Empty(network.Sent);
        Assert.Throws<InvalidOperationException>(() => view.Receive(new RpcPacket(RpcTarget.TARGET, 3, 5, Id("Fail"), [])));
    }

    [Fact]
    public void An_unsendable_argument_fails_before_anything_runs_or_is_queued()
    {
        // The arguments have to be checked before the local run; otherwise All would run here and
        // then fail to send, leaving this peer out of step with the others.
        Assert.Throws<ArgumentNullException>(() => view.RPC("Anything", RpcTarget.All, [null]));
        Assert.Throws<ArgumentNullException>(() => view.RPC("Anything", RpcTarget.Others, [null]));
        // The outer object array is needed: a string array passed alone converts to object[] and
        // would be spread out as two arguments.
        Assert.Throws<ArgumentException>(() => view.RPC("Anything", RpcTarget.All, new object[] { new[] { "a", null } }));
        Assert.Empty(Calls);
        Assert.Empty(network.Sent);
    }

    [Fact]
    public void Find_returns_registered_live_views_only()
    {
        Assert.Same(view, MyView.Find(5));
        // 300 does not fit the single byte a packet has for its view, while 17 fits but is not
        // registered; both give null.
        Assert.Null(MyView.Find(300));
        Assert.Null(MyView.Find(17));
        EngineObject.DestroyImmediate(secondView);
        // The test leaves the table entry alone, and a destroyed view must still come back as
        // null.
        Assert.Null(MyView.Find(6));
    }

    [Fact]
    public void A_view_is_mine_when_its_owner_is_the_local_player()
    {
        view.Owner = network.LocalPlayer;
        secondView.Owner = 9;
        Assert.True(view.IsMine);
        Assert.False(secondView.IsMine);
    }
}
