/*
 * Covers transforms that travel in batches. Targets register by view id in
 * NetworkInterpolationManager.Targets, and those this peer owns also join the sender's list, which
 * goes out as one JSON text through ReceiveStates. On the receiving side the text is read back and
 * the manager moves the matching copies towards their new places. The local peer is client 2, so a
 * target with owner 2 is sent from here and one with another owner is a copy that follows. Sender
 * and manager share one scene object on view 7, the view that received calls are addressed to.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Replication;

public sealed class BatchedTransformTests : IDisposable
{
    private readonly ReplicationWorld world = new(FakeNetworkManager.Client(2));
    private readonly NetworkTransformSender sender;
    private readonly NetworkInterpolationManager manager;

    /// <summary>
    /// The view gets its id and owner and is entered in allNeutronViews before the sender joins the
    /// same object, so the sender finds a complete view beside it.
    /// </summary>
    public BatchedTransformTests()
    {
        var scene = new GameObject("transforms");
        MyView view = scene.AddComponent<MyView>();
        view.ViewID = 7;
        view.Owner = 2;
        MyNetwork.allNeutronViews[7] = view;
        sender = scene.AddComponent<NetworkTransformSender>();
        manager = scene.AddComponent<NetworkInterpolationManager>();
    }

    /// <summary>
    /// The scene object goes first, while the world it was built in still stands.
    /// </summary>
    public void Dispose()
    {
        EngineObject.DestroyImmediate(sender.GameObject);
        world.Dispose();
    }

    /// <summary>
    /// The object is switched off while the target component is added, so the target first becomes
    /// active when its view already has an id and an owner. Being active is what keeps it
    /// registered, under that id.
    /// </summary>
    private static NetworkInterpolationTarget Target(int viewId, int owner, Vector3 at)
    {
        var thing = new GameObject("thing " + viewId);
        thing.Transform.Position = at;
        MyView view = thing.AddComponent<MyView>();
        view.ViewID = viewId;
        view.Owner = owner;
        thing.SetActive(false);
        NetworkInterpolationTarget target = thing.AddComponent<NetworkInterpolationTarget>();
        thing.SetActive(true);
        return target;
    }

    /// <summary>
    /// Builds the text a peer would send, with the same types and serializer as the game, and with
    /// no rotation.
    /// </summary>
    private static string States(params (int Id, Vector3 At)[] states) =>
        MyJson.TrySerialize(new NetTransformState.Collection
        {
            states = states.Select(s => new NetTransformState(s.Id, s.At, Quaternion.Identity)).ToArray(),
        });

    private void Received(int from, string text) =>
        ReplicationWorld.Receive<NetworkTransformSender>(7, nameof(NetworkTransformSender.ReceiveStates), from, text);

    [Fact]
    public void Owned_targets_go_out_together_in_list_order_20_times_a_second_and_copies_stay_out()
    {
        // Id 21 is made before 20, so the expected order shows that the list keeps the order of
        // creation and does not sort by id.
        Target(21, owner: 2, new Vector3(1, 2, 3));
        Target(20, owner: 2, new Vector3(4, 5, 6));
        Target(30, owner: 3, Vector3.Zero);
        Assert.Equal([21, 20], sender._targets.Select(t => t.View!.ViewID));

        world.Host.StepSeconds(1);
        List<RpcPacket> sent = world.SentOf<NetworkTransformSender>(nameof(NetworkTransformSender.ReceiveStates));
        // At most one send per 0.05 s of game time; a 60 Hz frame rounds some gaps up to four frames.
        Assert.InRange(sent.Count, 15, 20);
        Assert.All(sent, p => Assert.Equal(RpcTarget.Others, p.target));
        Assert.Equal(
            """{"states":[{"viewId":21,"position":{"x":1.0,"y":2.0,"z":3.0},"rotation":{"x":0.0,"y":0.0,"z":0.0,"w":1.0}},{"viewId":20,"position":{"x":4.0,"y":5.0,"z":6.0},"rotation":{"x":0.0,"y":0.0,"z":0.0,"w":1.0}}]}""",
            sent[^1].args[0]);
    }

    /// <summary>
    /// Each half second would hold about ten sends. In the first the session is not ready; in the
    /// second it is, but the sender's view belongs to peer 1 while this peer is 2.
    /// </summary>
    [Fact]
    public void Nothing_goes_out_before_the_session_is_ready_or_from_a_sender_owned_elsewhere()
    {
        Target(21, owner: 2, Vector3.Zero);
        world.Network.IsClient = false;
        world.Host.StepSeconds(0.5);
        world.Network.IsClient = true;
        sender.photonView!.Owner = 1;
        world.Host.StepSeconds(0.5);

        Assert.Empty(world.SentOf<NetworkTransformSender>(nameof(NetworkTransformSender.ReceiveStates)));
    }

    [Fact]
    public void A_copy_follows_its_owners_states_and_owned_targets_stay_where_the_game_puts_them()
    {
        NetworkInterpolationTarget copy = Target(30, owner: 3, Vector3.Zero);
        NetworkInterpolationTarget mine = Target(21, owner: 2, new Vector3(1, 1, 1));
        // Peer 3 sends a state for its own object 30 and one for 21, which belongs to this peer.
        // Only 30 may move.
        Received(3, States((30, new Vector3(12, 0, 0)), (21, new Vector3(50, 0, 0))));

        world.Host.Step();
        // One frame covers this fraction of the remaining distance, so the first step from 0
        // towards 12 ends at 12 times the share. Later steps shrink, which is why the final check
        // allows rounding.
        float share = world.Host.FrameDelta * NetworkInterpolationManager.INTERPOLATION_SPEED;
        Assert.Equal(12 * share, copy.Transform.Position.X, 4);
        world.Host.StepSeconds(2);
        Assert.Equal(12f, copy.Transform.Position.X, 3);
        Assert.Equal(new Vector3(1, 1, 1), mine.Transform.Position);
    }

    /// <summary>
    /// An id without a target, a text cut off in the middle, a state from peer 4 for an object of
    /// peer 3, and a position that is not a number: after each the copy must stay at (2, 0, 2).
    /// </summary>
    [Fact]
    public void Unknown_ids_unreadable_text_and_another_peers_objects_change_nothing()
    {
        using var capture = new LogCapture();
        NetworkInterpolationTarget copy = Target(30, owner: 3, new Vector3(2, 0, 2));
        Received(3, States((99, new Vector3(12, 0, 0))));
        Received(3, "{\"states\":[{\"viewId\":30,");
        Received(4, States((30, new Vector3(12, 0, 0))));
        Received(3, States((30, new Vector3(float.NaN, 0, 0))));
        world.Host.StepSeconds(1);

        Assert.Equal(new Vector3(2, 0, 2), copy.Transform.Position);
        // Just two of the four messages lead to this warning. Each readable message holds one
        // state, hence the 1 in the text.
        Assert.Equal(2, capture.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Dropped 1 transform states", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Two targets claim id 21 and the later one wins the registry entry. Apply looks targets up
    /// there, so only the second gets the new place, while the first keeps its zero vector although
    /// it is switched on.
    /// </summary>
    [Fact]
    public void A_disabled_target_leaves_the_registry_and_the_sender_and_a_later_one_replaces_its_id()
    {
        NetworkInterpolationTarget first = Target(21, owner: 2, Vector3.Zero);
        first.GameObject.SetActive(false);
        Assert.False(NetworkInterpolationManager.Targets.ContainsKey(21));
        Assert.Empty(sender._targets);

        first.GameObject.SetActive(true);
        NetworkInterpolationTarget second = Target(21, owner: 2, Vector3.Zero);
        Assert.Same(second, NetworkInterpolationManager.Targets[21]);
        NetworkInterpolationManager.Apply(new NetTransformState.Collection { states = [new NetTransformState(21, new Vector3(3, 0, 0), Quaternion.Identity)] });
        Assert.Equal(new Vector3(3, 0, 0), second._targetPos);
        Assert.Equal(Vector3.Zero, first._targetPos);
    }
}
