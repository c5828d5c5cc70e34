/*
 * Checks how digs travel between host and clients, with one process playing both sides in turn.
 * The constructor attaches a fake host network, builds the interaction hub with its view and loads
 * the ground. HostDig performs a dig the way the host does, Sent picks the one packet a peer sent
 * for a method, and Receive hands the hub a packet as if it came from a given connection. Become
 * swaps the attached network, while the hub, the terrain and the static Ground.digs stay the same,
 * so a test must reload the world when it wants a client's fresh ground.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Game.Tests.Net;
using Tarnvel;

namespace Corvanth.Game.Tests.World;

/// <summary>The dig list on the interaction hub: joining players ask for it, the host answers the asker alone, and later digs reach everyone.</summary>
public sealed class DigNetworkTests : IDisposable
{
    private const int HubView = InteractionInterface.FirstSceneView;
    private readonly GroundWorld world = new();
    /// <summary>
    /// Not readonly, because Become replaces it. It has to name the network now attached, since
    /// Dispose detaches whatever it holds.
    /// </summary>
    private FakeNetworkManager network = FakeNetworkManager.Host(players: 3);
    private readonly InteractionInterface hub;

    public DigNetworkTests()
    {
        MyNetwork.Attach(network);
        GameObject hubObject = GroundWorld.Child(world.Root, "interaction");
        // The view gets its id before the interface joins the same object, so the id is already
        // there for the hub to be found under.
        hubObject.AddComponent<MyView>().ViewID = HubView;
        hub = hubObject.AddComponent<InteractionInterface>();
        world.Load();
    }

    public void Dispose()
    {
        MyNetwork.Detach(network);
        world.Dispose();
    }

    private void Become(FakeNetworkManager peer)
    {
        MyNetwork.Detach(network);
        network = peer;
        MyNetwork.Attach(peer);
    }

    /// <summary>
    /// Skips the sending side: the packet is built by hand, relayed and given straight to the view.
    /// The sender stands for the real connection, whatever player number the arguments claim.
    /// </summary>
    private void Receive(string method, int sender, params object[] args) =>
        hub.LocalView!.Receive(FakeNetworkManager.Relay(new RpcPacket(RpcTarget.TARGET, sender, HubView, RpcMethodCache.GetMethodId(typeof(InteractionInterface), method), args), sender));

    /// <summary>
    /// Fails on no matching packet and also on two, so it proves that the call was sent exactly
    /// once.
    /// </summary>
    private RpcPacket Sent(string method) =>
        Assert.Single(network.Sent, p => p.method == RpcMethodCache.GetMethodId(typeof(InteractionInterface), method));

    /// <summary>A dig as the host makes it: counted, added to the list, applied here and sent to the others.</summary>
    private static void HostDig(Vector3 point, bool down)
    {
        point.Y = Ground.height(point);
        // Counted before the new dig is added, so that the dig does not count itself. The same
        // strength then goes into the list, the local dig and the packet, which keeps host and
        // clients on the same result.
        int strength = Ground.digs!.DigsCount(point);
        Ground.digs.Add(new DigData(point, down, strength));
        InteractionInterface.tool!.DigGround(point, down, strength);
        InteractionInterface.tool.LocalView!.RPC(nameof(InteractionInterface.DigGround), RpcTarget.Others, point, down, strength);
    }

    /// <summary>
    /// Lays the spots out in rows of five, 3 samples apart from sample 10: spot 7 is at (10 + 3 ×
    /// 2, 10 + 3 × 1) = (16, 13).
    /// </summary>
    private Vector3 Spot(int i) => GroundWorld.Sample(10 + 3 * (i % 5), 10 + 3 * (i / 5), world.Main, LevelGround.terrain!);

    [Fact]
    public void The_hub_registers_its_view_and_a_ready_client_asks_the_host_for_the_digs()
    {
        Assert.Same(hub.LocalView, MyView.Find(HubView));
        NetworkEvents.triggerOnReady();
        // The host holds the list itself, so being ready must not make it ask anyone.
        Assert.Empty(network.Sent);

        Become(FakeNetworkManager.Client(localPlayer: 5));
        NetworkEvents.triggerOnReady();
        RpcPacket ask = Sent(nameof(InteractionInterface.askDigs));
        Assert.Equal((RpcTarget.MasterClient, (byte)HubView, 5), (ask.target, ask.viewId, ask.args![0]));
    }

    [Fact]
    public void Every_level_carries_the_hub_on_its_scene_view()
    {
        // The constructor's hub uses the same view id, so it has to go before the template brings
        // its own; otherwise two hubs would claim one id.
        hub.GameObject.Transform.SetParent(null, false);
        EngineObject.DestroyImmediate(hub.GameObject);

        GameObject level = EngineObject.Instantiate(Resources.Load<GameObject>(Level.GameTemplate)!);

        InteractionInterface? fromTemplate = InteractionInterface.tool;
        Assert.NotNull(fromTemplate);
        Assert.Same(level.Transform, fromTemplate!.Transform.Parent);
        Assert.Same(fromTemplate.LocalView, MyView.Find(HubView));
        EngineObject.DestroyImmediate(level);
        Assert.Null(MyView.Find(HubView));
    }

    [Fact]
    public void A_client_that_joins_after_ten_digs_gets_them_in_one_answer_and_then_each_new_dig_as_it_is_made()
    {
        // Spots 0, 3, 6 and 9 are raised and the others dug down. The extra dig at spot 4 hits
        // ground that is already dug, so the list must carry the strengths and ends with 11
        // entries.
        for (int i = 0; i < 10; i++) HostDig(Spot(i), down: i % 3 != 0);
        HostDig(Spot(4), down: true);
        float[,] hostGround = GroundWorld.Heights(world.Main);
        float[,,] hostPaint = GroundWorld.Weights(world.Main);
        network.Sent.Clear();

        // The question names player 9, but connection 5 asked: connection 5 gets the answer.
        Receive(nameof(InteractionInterface.askDigs), 5, 9);
        RpcPacket told = Sent(nameof(InteractionInterface.tellDigs));
        Assert.Equal((RpcTarget.TARGET, 5), (told.target, told.connId));
        Assert.Equal(Ground.digs!.ToString(), told.args![0]);

        // The client's own level: fresh ground, an empty list, then the host's answer.
        Become(FakeNetworkManager.Client(localPlayer: 5));
        world.Load();
        Assert.Empty(Ground.digs!.digs);
        hub.LocalView!.Receive(FakeNetworkManager.Relay(told, sender: 1));
        Assert.Equal(11, Ground.digs.digs.Count);
        // Replaying the list must give the same heights and paint as the host's digs made one by
        // one, compared exactly.
        Assert.Equal(hostGround, GroundWorld.Heights(world.Main));
        Assert.Equal(hostPaint, GroundWorld.Weights(world.Main));

        // A dig the host makes later reaches the client as one call; only the host's list grows.
        Become(FakeNetworkManager.Host(players: 3));
        HostDig(Spot(12), down: true);
        RpcPacket dig = Sent(nameof(InteractionInterface.DigGround));
        Assert.Equal(RpcTarget.Others, dig.target);
        // Captured before the switch of roles, because both sides share one terrain and the next
        // load wipes it.
        hostGround = GroundWorld.Heights(world.Main);
        Become(FakeNetworkManager.Client(localPlayer: 5));
        world.Load();
        Ground.MakeDigs(told.args[0] as string);
        hub.LocalView.Receive(FakeNetworkManager.Relay(dig, sender: 1));
        Assert.Equal(hostGround, GroundWorld.Heights(world.Main));
        Assert.Equal(11, Ground.digs.digs.Count);
    }

    [Fact]
    public void Digs_and_dig_lists_from_anyone_but_the_host_are_dropped()
    {
        // Client 5 hears from connection 3, whereas the host's packets in these tests come from
        // connection 1.
        Become(FakeNetworkManager.Client(localPlayer: 5));
        float[,] before = GroundWorld.Heights(world.Main);
        var forged = new DigsData();
        forged.Add(new DigData(Spot(1), true, 0));
        using var capture = new LogCapture();

        Receive(nameof(InteractionInterface.DigGround), 3, Spot(0), true, 0);
        Receive(nameof(InteractionInterface.tellDigs), 3, forged.ToString());

        Assert.Equal(before, GroundWorld.Heights(world.Main));
        Assert.Empty(Ground.digs!.digs);
        // One log entry for each dropped call, so neither was lost silently or for another reason.
        Assert.Equal(2, capture.Count("only the host sends it"));
    }

    [Fact]
    public void Without_a_main_terrain_the_host_answers_nothing_and_a_dig_changes_nothing()
    {
        // Takes the terrains away while the peer is still the host, so the question and the dig
        // both arrive with no ground to work on. Neither may fail or send anything.
        EngineObject.DestroyImmediate(LevelGround.models);

        Receive(nameof(InteractionInterface.askDigs), 5, 5);
        hub.DigGround(Spot(0), true, 0);

        Assert.Empty(network.Sent);
    }
}
