/*
 * Checks the static MyNetwork facade and the NetworkEvents hub without building a session. The
 * facade tests attach a fake client manager, or none, and compare what MyNetwork reports and
 * forwards. The view tests look up a MyView through small containers, and the event tests raise
 * events while the subscriber list changes. Manager and subscribers are static, so the constructor
 * clears the events, and Dispose detaches the manager and clears them again.
 */
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Net;

public sealed class SessionFacadeTests : IDisposable
{
    /// <summary>
    /// Plays client 4 of host 1. It has no effect until a test attaches it, and detaching it in
    /// Dispose does nothing where no test did.
    /// </summary>
    private readonly FakeNetworkManager network = FakeNetworkManager.Client(localPlayer: 4);

    public SessionFacadeTests()
    {
        // No test here steps the host, so only its construction matters and the instance is
        // dropped.
        _ = new HeadlessHost();
        Log.ConsoleEnabled = false;
        NetworkEvents.clear();
    }

    public void Dispose()
    {
        MyNetwork.Detach(network);
        NetworkEvents.clear();
    }

    private sealed class Talker : Behaviour, IViewContainer
    {
        public MyView? CachedView { get; set; }

        public MyView? LocalView => MyNetwork.GetCachedView(this);
    }

    /// <summary>
    /// Has the container's interface but is not a component, so there is no game object to search
    /// and the lookup gives null.
    /// </summary>
    private sealed class NotAComponent : IViewContainer
    {
        public MyView? CachedView { get; set; }

        public MyView? LocalView => MyNetwork.GetCachedView(this);
    }

    [Fact]
    public void The_facade_reads_the_attached_manager_and_forwards_its_calls()
    {
        var trace = new List<string>();
        network.Trace = trace;
        network.Ping = 48;
        MyNetwork.Attach(network);
        Assert.Equal((4, 1, false, true, 48u), (MyNetwork.LocalPlayer, MyNetwork.MasterClient, MyNetwork.IsMasterClient, MyNetwork.IsConnected, MyNetwork.Ping));

        MyNetwork.Connect("127.0.0.1", 7777);
        MyNetwork.CloseConnection(9);
        MyNetwork.HostOffline();
        Assert.Equal(["connect 127.0.0.1:7777", "kick 9", "offline"], trace);

        // Detaching a manager that is not the attached one changes nothing, so a late teardown
        // cannot remove its successor.
        MyNetwork.Detach(FakeNetworkManager.Host());
        Assert.Same(network, MyNetwork.Manager);
        MyNetwork.Detach(network);
        Assert.Null(MyNetwork.Manager);
    }

    [Fact]
    public void Without_a_manager_the_facade_reads_as_an_idle_offline_peer_and_calls_log_an_error()
    {
        using var capture = new LogCapture();
        // Starts as null so that a callback that never ran is told apart from one that reported
        // false; Assert.False fails on null.
        bool? hosted = null;
        MyNetwork.Host("session", ok => hosted = ok);
        MyNetwork.Connect("127.0.0.1", 1);
        Assert.False(hosted);
        Assert.True(capture.Contains("No network manager for Connect", LogLevel.Error));
        Assert.True(MyNetwork.IsOffline);
        Assert.False(MyNetwork.IsConnected);
        Assert.Equal(0u, MyNetwork.Ping);
    }

    [Fact]
    public void The_network_mode_is_always_the_relay_layer()
    {
        // The assignment is accepted but has no effect on what is read back.
        MyNetwork.networkMode = NetworkMode.Corvanth;
        Assert.Equal(NetworkMode.Neutron, MyNetwork.networkMode);
    }

    [Fact]
    public void A_cached_view_is_found_on_the_containers_own_object_and_found_again_once_destroyed()
    {
        var go = new GameObject("player");
        var first = go.AddComponent<MyView>();
        var talker = go.AddComponent<Talker>();
        Assert.Same(first, talker.LocalView);
        Assert.Same(first, talker.CachedView);

        // The container still caches the destroyed view, so the next lookup has to notice that it
        // is dead and search the object again instead of returning it.
        EngineObject.DestroyImmediate(first);
        var second = go.AddComponent<MyView>();
        Assert.Same(second, talker.LocalView);

        Assert.Null(MyNetwork.GetCachedView(null));
        Assert.Null(new NotAComponent().LocalView);
    }

    [Fact]
    public void Events_call_subscribers_in_order_as_they_were_when_the_raise_began()
    {
        var calls = new List<string>();
        void Late(int p) => calls.Add("late " + p);
        // Changes the subscriber list in the middle of a raise: it adds Late and removes Second.
        // The running raise keeps the list it began with, so Second is still called for player 3
        // and Late is not.
        void First(int p)
        {
            calls.Add("first " + p);
            NetworkEvents.onPlayerDisconnected += Late;
            NetworkEvents.onPlayerDisconnected -= Second;
        }
        void Second(int p) => calls.Add("second " + p);

        NetworkEvents.onPlayerDisconnected += First;
        NetworkEvents.onPlayerDisconnected += Second;
        NetworkEvents.triggerOnPlayerDisconnected(3);
        Assert.Equal(["first 3", "second 3"], calls);

        calls.Clear();
        // Second was already removed during the first raise, so without First only Late remains
        // for player 4.
        NetworkEvents.onPlayerDisconnected -= First;
        NetworkEvents.triggerOnPlayerDisconnected(4);
        Assert.Equal(["late 4"], calls);
    }

    [Fact]
    public void Clear_drops_every_subscriber_of_all_five_events_and_raising_none_is_harmless()
    {
        int count = 0;
        NetworkEvents.onDisconnected += () => count++;
        NetworkEvents.onPlayerConnected += _ => count++;
        NetworkEvents.onPlayerDisconnected += _ => count++;
        NetworkEvents.onReady += () => count++;
        NetworkEvents.onRegionUpdate += () => count++;
        NetworkEvents.triggerOnDisconnected();
        NetworkEvents.triggerOnPlayerConnected(1);
        NetworkEvents.triggerOnPlayerDisconnected(1);
        NetworkEvents.triggerOnReady();
        NetworkEvents.triggerOnRegionUpdate();
        // One subscriber on each of the five events adds 1, which shows that every raise reaches
        // its own event.
        Assert.Equal(5, count);

        NetworkEvents.clear();
        // After the clear the events have no subscribers: raising them must not throw, and the
        // count must stay at 5.
        NetworkEvents.triggerOnDisconnected();
        NetworkEvents.triggerOnPlayerConnected(1);
        NetworkEvents.triggerOnPlayerDisconnected(1);
        NetworkEvents.triggerOnReady();
        NetworkEvents.triggerOnRegionUpdate();
        Assert.Equal(5, count);
    }
}
