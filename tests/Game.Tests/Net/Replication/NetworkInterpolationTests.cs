/*
 * Covers one replicated object on view 5, seen by turns from its owner, from a peer that holds a
 * copy, and from the host. An owner's Sample sends position and rotation once they pass a
 * threshold; a copy stores what arrives in its position and rotation fields, and Follow moves the
 * transform towards them. tellStatePosition skips that glide and snaps the object at once. The
 * host also measures a player's moves and puts back those that go too far. Replicated builds the
 * world and the object and has to run before Sent, From or Dispose are of use.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Net.Replication;

public sealed class NetworkInterpolationTests : IDisposable
{
    private const int ViewId = 5;
    /// <summary>
    /// Empty until Replicated fills it. A test that calls Replicated twice disposes the first world
    /// in between, because the field keeps only the latest.
    /// </summary>
    private ReplicationWorld world = null!;

    public void Dispose() => world.Dispose();

    /// <summary>This peer is <paramref name="local"/> (1 is the host); the object on view 5 belongs to <paramref name="owner"/>.</summary>
    private NetworkInterpolation Replicated(int local, int owner, string parent = "models", Vector3 at = default, float yaw = 0f, bool player = false)
    {
        // Connection 1 gives a host world; another number gives a client with that id.
        world = new ReplicationWorld(local == 1 ? FakeNetworkManager.Host(3) : FakeNetworkManager.Client(local));
        var thing = new GameObject("thing") { Tag = "Player" };
        if (player) thing.AddComponent<Player>();
        // The parent matters: copies below the models node are moved, while those below another
        // child of the game node only keep their state.
        thing.Transform.SetParent(parent == "models" ? world.Models.Transform : ReplicationWorld.Child(world.Game, parent).Transform, false);
        // The place is set before the component is added, so the component starts from it and not
        // from the origin.
        thing.Transform.SetPositionAndRotation(at, Quaternions.Euler(0f, yaw, 0f));
        MyView view = thing.AddComponent<MyView>();
        view.ViewID = ViewId;
        view.Owner = owner;
        MyNetwork.allNeutronViews[ViewId] = view;
        NetworkInterpolation replicated = thing.AddComponent<NetworkInterpolation>();
        // One frame lets the component start. A client's copy has therefore already asked the host
        // for the state when this method returns.
        world.Host.Step();
        return replicated;
    }

    private List<RpcPacket> Sent(string method) => world.SentOf<NetworkInterpolation>(method);

    /// <summary>
    /// Plays a call that arrives from the given connection, so a test chooses whether the owner,
    /// the host or a stranger speaks.
    /// </summary>
    private static void From(int sender, string method, params object[] args) =>
        ReplicationWorld.Receive<NetworkInterpolation>(ViewId, method, sender, args);

    /// <summary>
    /// The limit holds for each axis and not for the distance: 0.2 on all three axes is about 0.35
    /// m in total and still sends nothing, while 0.21 on y alone does. No row turns the object, so
    /// no rotation may go out.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f, 0.15f, false)]
    [InlineData(0.2f, -0.2f, 0.2f, false)]
    [InlineData(0.25f, 0f, 0f, true)]
    [InlineData(0f, 0f, -0.25f, true)]
    [InlineData(0f, 0.21f, 0f, true)]
    public void The_owner_sends_a_position_only_after_more_than_0_2_m_on_one_axis(float dx, float dy, float dz, bool sends)
    {
        NetworkInterpolation replicated = Replicated(local: 1, owner: 1, at: new Vector3(10, 0, 10));
        // The first sample may send the starting state. The records are cleared after it, so only
        // what the second sample sends is counted.
        replicated.Sample(MyView.Find(ViewId)!);
        world.Network.Sent.Clear();
        world.Network.SentBytes.Clear();

        replicated.Transform.Position = new Vector3(10 + dx, dy, 10 + dz);
        replicated.Sample(MyView.Find(ViewId)!);

        List<RpcPacket> sent = Sent(nameof(NetworkInterpolation.Un_TellPosition));
        Assert.Equal(sends ? 1 : 0, sent.Count);
        if (sends)
        {
            Assert.Equal(RpcTarget.Others, sent[0].target);
            Assert.Equal(new Vector3(10 + dx, dy, 10 + dz), sent[0].args[0]);
        }
        Assert.Empty(Sent(nameof(NetworkInterpolation.Un_TellRotation)));
    }

    /// <summary>
    /// The yaw starts at 30 degrees, so the rows compare 30 with 34, 36 and 24. The turn counts in
    /// both directions, and the value sent must be the new rotation itself.
    /// </summary>
    [Theory]
    [InlineData(4f, false)]
    [InlineData(6f, true)]
    [InlineData(-6f, true)]
    public void The_owner_sends_a_rotation_only_after_more_than_5_degrees(float degrees, bool sends)
    {
        NetworkInterpolation replicated = Replicated(local: 1, owner: 1, yaw: 30f);
        replicated.Sample(MyView.Find(ViewId)!);
        world.Network.SentBytes.Clear();

        replicated.Transform.Rotation = Quaternions.Euler(0f, 30f + degrees, 0f);
        replicated.Sample(MyView.Find(ViewId)!);

        List<RpcPacket> sent = Sent(nameof(NetworkInterpolation.Un_TellRotation));
        Assert.Equal(sends ? 1 : 0, sent.Count);
        if (sends) Assert.True(Quaternions.Angle((Quaternion)sent[0].args[0]!, replicated.Transform.Rotation) < 0.01f);
    }

    /// <summary>
    /// The object moves 1 m in each of 120 frames, about 2 s, so the threshold is passed in every
    /// frame and only the interval holds the sends back.
    /// </summary>
    [Fact]
    public void A_moving_owner_sends_at_most_once_per_its_interval_plus_a_frame()
    {
        NetworkInterpolation replicated = Replicated(local: 1, owner: 1);
        Assert.InRange(replicated.tickTime, 0.1f, 0.2f);

        var sends = new List<double>();
        for (int frame = 0; frame < 120; frame++)
        {
            replicated.Transform.Position += new Vector3(1, 0, 0);
            // A longer SentBytes list after the step marks this frame as one with a send.
            int before = world.Network.SentBytes.Count;
            world.Host.Step();
            if (world.Network.SentBytes.Count > before) sends.Add(Time.GameTime);
        }

        float frameTime = world.Host.FrameDelta;
        // The lower bound allows two frames of delay per interval and one missing send. With an
        // interval of 0.1 s that is 2 / 0.133 - 1, about 14 sends; with 0.2 s it is about 7.6, so
        // at least 8.
        Assert.True(sends.Count >= 2 / (replicated.tickTime + 2 * frameTime) - 1, sends.Count + " sends");
        // No gap may be shorter than the interval. It may be longer by up to two and a half
        // frames, since sends happen only on frame boundaries.
        for (int i = 1; i < sends.Count; i++)
            Assert.InRange(sends[i] - sends[i - 1], replicated.tickTime, replicated.tickTime + 2.5 * frameTime);
    }

    /// <summary>
    /// The state comes from peer 3, the owner, while this peer is 2, so the object is a copy that
    /// glides.
    /// </summary>
    [Fact]
    public void A_copy_moves_towards_the_owners_state_every_second_frame_and_stops_within_the_thresholds()
    {
        NetworkInterpolation copy = Replicated(local: 2, owner: 3);
        From(3, nameof(NetworkInterpolation.Un_TellPosition), new Vector3(6, 0, 0));
        From(3, nameof(NetworkInterpolation.Un_TellRotation), Quaternions.Euler(0f, 90f, 0f));

        var xs = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            world.Host.Step();
            xs.Add(copy.Transform.Position.X);
        }
        // One frame moves it by the frame's share (1/60 s x 4), the next leaves it.
        float share = world.Host.FrameDelta * NetworkInterpolation.INTERPOLATION_RATE;
        // Which of two frames does the moving is not fixed, so the first frame with movement is
        // looked up. With a share of 1/15 the values run 0.4, 0.4, 0.773, perhaps after a leading
        // 0, and the four frames recorded are enough for both cases.
        int first = xs[0] > 0 ? 0 : 1;
        Assert.Equal(6 * share, xs[first], 4);
        Assert.Equal(xs[first], xs[first + 1]);
        Assert.Equal(6 * share + (6 - 6 * share) * share, xs[first + 2], 4);
        Assert.True(copy.Transform.EulerAngles.Y > 0f);

        // The copy stops once it is within the thresholds, so it may rest a little short of 6 but
        // never beyond it.
        world.Host.StepSeconds(10);
        Assert.InRange(copy.Transform.Position.X, 6 - NetworkInterpolation.PositionThreshold, 6);
        Assert.InRange(Quaternions.Angle(copy.Transform.Rotation, copy.rotation), 0f, NetworkInterpolation.AngleThreshold);
        Vector3 settled = copy.Transform.Position;
        // Another second without any change shows that it has come to rest and does not creep on.
        world.Host.StepSeconds(1);
        Assert.Equal(settled, copy.Transform.Position);
    }

    /// <summary>
    /// Half a second times the rate of 4 would be a share of 2, which would carry the copy past its
    /// goal to twice the distance. Limited to 1, it lands exactly on the state.
    /// </summary>
    [Fact]
    public void A_long_frame_limits_the_share_to_one_and_the_copy_jumps_to_the_state()
    {
        NetworkInterpolation copy = Replicated(local: 2, owner: 3);
        From(3, nameof(NetworkInterpolation.Un_TellPosition), new Vector3(6, 1, -2));
        From(3, nameof(NetworkInterpolation.Un_TellRotation), Quaternions.Euler(0f, 120f, 0f));

        copy.Follow(0.5f);
        Assert.Equal(new Vector3(6, 1, -2), copy.Transform.Position);
        Assert.True(Quaternions.Angle(Quaternions.Euler(0f, 120f, 0f), copy.Transform.Rotation) < 0.01f);
    }

    /// <summary>
    /// The field takes the new position while the transform stays at the origin, even after a
    /// second of frames.
    /// </summary>
    [Fact]
    public void A_copy_outside_models_keeps_the_state_without_moving()
    {
        NetworkInterpolation copy = Replicated(local: 2, owner: 3, parent: "vehicles");
        From(3, nameof(NetworkInterpolation.Un_TellPosition), new Vector3(6, 0, 0));
        world.Host.StepSeconds(1);

        Assert.Equal(new Vector3(6, 0, 0), copy.position);
        Assert.Equal(Vector3.Zero, copy.Transform.Position);
    }

    /// <summary>
    /// Peer 4 and even the host, connection 1, may not send these two messages for an object of
    /// peer 3.
    /// </summary>
    [Fact]
    public void State_from_anyone_but_the_owner_is_ignored_and_unreadable_state_is_dropped_with_a_log_line()
    {
        using var capture = new LogCapture();
        NetworkInterpolation copy = Replicated(local: 2, owner: 3);
        From(4, nameof(NetworkInterpolation.Un_TellPosition), new Vector3(6, 0, 0));
        From(1, nameof(NetworkInterpolation.Un_TellRotation), Quaternions.Euler(0f, 90f, 0f));
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (copy.position, copy.rotation));

        // From the owner itself, a position that is not a number and an all-zero quaternion are
        // dropped and leave one warning each.
        From(3, nameof(NetworkInterpolation.Un_TellPosition), new Vector3(float.NaN, 0, 0));
        From(3, nameof(NetworkInterpolation.Un_TellRotation), new Quaternion(0, 0, 0, 0));
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (copy.position, copy.rotation));
        Assert.Equal(2, capture.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Dropped a", StringComparison.Ordinal)));

        // A finite position that is too far out is cut to the world's limit and still taken.
        From(3, nameof(NetworkInterpolation.Un_TellPosition), new Vector3(1e7f, 0, 0));
        Assert.Equal(new Vector3(ReceivedValues.WorldLimit, 0, 0), copy.position);
    }

    /// <summary>
    /// Both ends of the request are played in turn: first client 2 asking about an object of peer
    /// 3, then the host answering. The request goes to the master client and names the asker's own
    /// id.
    /// </summary>
    [Fact]
    public void A_late_peer_asks_the_host_which_answers_the_asker_at_once_with_the_current_state()
    {
        Replicated(local: 2, owner: 3);
        RpcPacket asked = Assert.Single(Sent(nameof(NetworkInterpolation.askStatePosition)));
        Assert.Equal((RpcTarget.MasterClient, 2), (asked.target, (int)asked.args[0]!));
        // The first world has to end before the next call replaces it, since Dispose reaches only
        // the current one.
        world.Dispose();

        NetworkInterpolation onHost = Replicated(local: 1, owner: 3);
        Assert.Empty(Sent(nameof(NetworkInterpolation.askStatePosition)));
        // The host's copy has just received this position and has not glided there yet, so the
        // answer must come from the stored state and not from the transform.
        From(3, nameof(NetworkInterpolation.Un_TellPosition), new Vector3(4, 5, 6));

        // The answer goes to the connection that asked, whatever the argument names.
        From(4, nameof(NetworkInterpolation.askStatePosition), 9);
        RpcPacket answer = Assert.Single(Sent(nameof(NetworkInterpolation.tellStatePosition)));
        Assert.Equal((RpcTarget.TARGET, 4), (answer.target, answer.connId));
        Assert.Equal(new Vector3(4, 5, 6), answer.args[0]);
        Assert.Equal(onHost.rotation, answer.args[1]);
    }

    /// <summary>
    /// An owner has the true state already and asks nothing. A request that reaches it as a client
    /// gets no answer, since only the host replies.
    /// </summary>
    [Fact]
    public void Owners_and_the_host_ask_nobody_and_a_client_ignores_requests()
    {
        Replicated(local: 2, owner: 2);
        Assert.Empty(Sent(nameof(NetworkInterpolation.askStatePosition)));
        From(3, nameof(NetworkInterpolation.askStatePosition), 3);
        Assert.Empty(Sent(nameof(NetworkInterpolation.tellStatePosition)));
    }

    /// <summary>
    /// The snap turns the avatar to 45 degrees, but the look keeps the old yaw, written as 300
    /// instead of -60. The two rows start with the collider on and off, and each must find it
    /// unchanged afterwards.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_snap_of_the_local_avatar_keeps_its_old_yaw_for_the_look_and_leaves_the_collider_as_it_was(bool colliderOn)
    {
        NetworkInterpolation avatar = Replicated(local: 2, owner: 2, at: new Vector3(1, 0, 1), yaw: -60f);
        // The local player's controller is reached through the static Movement.control, so it can
        // sit on an object of its own.
        CharacterController control = new GameObject("body").AddComponent<CharacterController>();
        control.Enabled = colliderOn;
        Movement.control = control;

        From(1, nameof(NetworkInterpolation.tellStatePosition), new Vector3(20, 3, -4), Quaternions.Euler(0f, 45f, 0f));

        Assert.Equal((300f, 300f), (MathF.Round(Look.yaw, 3), MathF.Round(Look.yawReal, 3)));
        Assert.Equal(new Vector3(20, 3, -4), avatar.Transform.Position);
        Assert.Equal(45f, avatar.Transform.EulerAngles.Y, 2);
        Assert.Equal(new Vector3(20, 3, -4), avatar.position);
        Assert.Equal(colliderOn, control.Enabled);
    }

    /// <summary>
    /// A snap must also become the owner's last known state, because the other peers now show her
    /// at 45 degrees. If the old 300 were still remembered, turning back to it would look like no
    /// change and they would keep the wrong facing.
    /// </summary>
    [Fact]
    public void A_snapped_owner_who_keeps_her_own_look_sends_her_turn_to_the_others()
    {
        NetworkInterpolation avatar = Replicated(local: 2, owner: 2, at: new Vector3(1, 0, 1), yaw: -60f);
        avatar.Sample(MyView.Find(ViewId)!);
        world.Network.Sent.Clear();
        world.Network.SentBytes.Clear();

        // The host's teleport: everyone shows her at its place with its facing; her look keeps her own.
        From(1, nameof(NetworkInterpolation.tellStatePosition), new Vector3(20, 3, -4), Quaternions.Euler(0f, 45f, 0f));
        // Stands in for the game turning the avatar to its look again. From 45 to 300 degrees is a
        // turn of 105 the short way, far above the threshold of 5.
        avatar.Transform.Rotation = Quaternions.Euler(0f, Look.yaw, 0f);
        avatar.Sample(MyView.Find(ViewId)!);

        List<RpcPacket> turns = Sent(nameof(NetworkInterpolation.Un_TellRotation));
        Assert.NotEmpty(turns);
        Assert.All(turns, turn => Assert.True(Quaternions.Angle((Quaternion)turn.args[0]!, Quaternions.Euler(0f, 300f, 0f)) < 1f, "the turn sent is not her own facing"));
        // She still stands where the snap put her, so no position may follow.
        Assert.Empty(Sent(nameof(NetworkInterpolation.Un_TellPosition)));
    }

    /// <summary>
    /// A call to All is carried out here at once and leaves as a call to Others, so the sender does
    /// not receive its own teleport a second time.
    /// </summary>
    [Fact]
    public void A_teleport_sent_to_all_snaps_here_and_goes_to_the_others()
    {
        NetworkInterpolation avatar = Replicated(local: 2, owner: 2);
        MyView.Find(ViewId)!.RPC(nameof(NetworkInterpolation.tellStatePosition), RpcTarget.All, new Vector3(7, 0, 7), Quaternion.Identity);

        Assert.Equal(new Vector3(7, 0, 7), avatar.Transform.Position);
        Assert.Equal(RpcTarget.Others, Assert.Single(Sent(nameof(NetworkInterpolation.tellStatePosition))).target);
    }

    /// <summary>
    /// Three senders try the same snap: stranger 4 is refused with a warning, owner 3 and host 1
    /// are obeyed. The second world repeats the host's snap outside models, where the position
    /// field changes but the transform does not.
    /// </summary>
    [Fact]
    public void Only_the_owner_and_the_host_snap_an_object_and_outside_models_only_the_state_changes()
    {
        using var capture = new LogCapture();
        NetworkInterpolation copy = Replicated(local: 2, owner: 3);
        From(4, nameof(NetworkInterpolation.tellStatePosition), new Vector3(9, 0, 9), Quaternion.Identity);
        Assert.Equal(Vector3.Zero, copy.Transform.Position);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("only its owner and the host", StringComparison.Ordinal));

        From(3, nameof(NetworkInterpolation.tellStatePosition), new Vector3(9, 0, 9), Quaternion.Identity);
        Assert.Equal(new Vector3(9, 0, 9), copy.Transform.Position);
        From(1, nameof(NetworkInterpolation.tellStatePosition), new Vector3(8, 0, 8), Quaternion.Identity);
        Assert.Equal(new Vector3(8, 0, 8), copy.Transform.Position);
        world.Dispose();

        NetworkInterpolation elsewhere = Replicated(local: 2, owner: 3, parent: "vehicles");
        From(1, nameof(NetworkInterpolation.tellStatePosition), new Vector3(8, 0, 8), Quaternion.Identity);
        Assert.Equal(new Vector3(8, 0, 8), elsewhere.position);
        Assert.Equal(Vector3.Zero, elsewhere.Transform.Position);
    }

    /// <summary>The host's copy of another player's avatar, standing still at (10, 0, 10).</summary>
    private NetworkInterpolation HostsCopy() => Replicated(local: 1, owner: 2, at: new Vector3(10, 0, 10), player: true);

    /// <summary>
    /// A step of 2 m is taken and one of 1000 m is not. The host answers the leap by telling the
    /// others the last position it accepted.
    /// </summary>
    [Fact]
    public void The_host_takes_a_players_walk_but_puts_a_leap_back_for_everyone_and_drops_what_followed_it()
    {
        using var capture = new LogCapture();
        NetworkInterpolation copy = HostsCopy();
        From(2, nameof(NetworkInterpolation.Un_TellPosition), new Vector3(12, 0, 10));
        Assert.Equal(new Vector3(12, 0, 10), copy.position);

        world.Network.Sent.Clear();
        From(2, nameof(NetworkInterpolation.Un_TellPosition), new Vector3(1012, 0, 10));
        // This is only 1 m from the refused place, but it is still judged against the accepted one
        // at x = 12. It is dropped without a second correction, so a stream of late packets does
        // not cause a stream of replies.
        From(2, nameof(NetworkInterpolation.Un_TellPosition), new Vector3(1013, 0, 10));
        Assert.Equal(new Vector3(12, 0, 10), copy.position);
        RpcPacket back = Assert.Single(Sent(nameof(NetworkInterpolation.tellStatePosition)));
        Assert.Equal((RpcTarget.Others, new Vector3(12, 0, 10)), (back.target, (Vector3)back.args[0]!));
        Assert.Single(capture.Entries, e => e.Message.StartsWith("Put back thing (connection 2)", StringComparison.Ordinal));

        // The same from a snap of its own; the host's own snap is its own doing.
        From(2, nameof(NetworkInterpolation.tellStatePosition), new Vector3(12, 0, 1000), Quaternion.Identity);
        Assert.Equal(new Vector3(12, 0, 10), copy.Transform.Position);
        // The host's own teleport is not bounded and becomes the new base, so the player's next
        // step from 500 to 501 is an ordinary one.
        MyView.Find(ViewId)!.RPC(nameof(NetworkInterpolation.tellStatePosition), RpcTarget.All, new Vector3(500, 0, 500), Quaternion.Identity);
        From(2, nameof(NetworkInterpolation.Un_TellPosition), new Vector3(501, 0, 500));
        Assert.Equal(new Vector3(501, 0, 500), copy.position);
    }

    /// <summary>
    /// For each stance one step is taken and a longer one refused: crouching allows 6 m but not 17,
    /// lying 4 but not 6. Five metres under the surface a crouching player may cover 11 m but not
    /// 12, so there the swimming bound replaces that of the stance.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 17f, true)]      // sprinting
    [InlineData(1, 0f, 17f, false)]     // crouching is slower
    [InlineData(1, 0f, 6f, true)]
    [InlineData(2, 0f, 6f, false)]      // lying slower still
    [InlineData(2, 0f, 4f, true)]
    [InlineData(1, -5f, 11f, true)]     // in the water the swimming speed counts
    [InlineData(1, -5f, 12f, false)]
    public void The_hosts_bound_on_a_players_move_follows_the_stance_and_the_water(int stance, float depth, float step, bool taken)
    {
        // The sea level is static. It is set to 0 so that a depth of -5 is certainly under water,
        // and put back even when an assert fails.
        float sea = Ocean.level;
        Ocean.level = 0f;
        try
        {
            NetworkInterpolation copy = Replicated(local: 1, owner: 2, at: new Vector3(10, depth, 10), player: true);
            copy.GetComponent<Player>()!.stance = stance;
            From(2, nameof(NetworkInterpolation.Un_TellPosition), new Vector3(10 + step, depth, 10));
            Assert.Equal(taken ? new Vector3(10 + step, depth, 10) : new Vector3(10, depth, 10), copy.position);
        }
        finally
        {
            Ocean.level = sea;
        }
    }

    /// <summary>
    /// The snap covers about 424 m, far more than a player's move may, and is taken because the
    /// avatar stands in a trigger whose teleport leads exactly there.
    /// </summary>
    [Fact]
    public void A_players_own_snap_to_where_a_map_teleporter_it_stands_in_sends_it_is_taken()
    {
        NetworkInterpolation copy = HostsCopy();
        var trigger = new GameObject("teleporter");
        // The trigger surrounds the avatar at (10, 0, 10), so the host can tell that the player is
        // inside it.
        trigger.Transform.Position = new Vector3(10, 1, 10);
        trigger.AddComponent<BoxCollider>().IsTrigger = true;
        TeleportFunction teleport = trigger.AddComponent<TeleportFunction>();
        teleport.coordinates = new Vector3(300, 5, -300);
        trigger.AddComponent<TriggerExecutor>();
        // One frame lets the new trigger components start before the player's message arrives.
        world.Host.Step();

        // The same distance with the signs swapped is refused, so standing in a teleporter permits
        // its own destination only.
        From(2, nameof(NetworkInterpolation.tellStatePosition), new Vector3(-300, 5, 300), Quaternion.Identity);
        Assert.Equal(new Vector3(10, 0, 10), copy.Transform.Position);
        From(2, nameof(NetworkInterpolation.tellStatePosition), new Vector3(300, 5, -300), Quaternion.Identity);
        Assert.Equal(new Vector3(300, 5, -300), copy.Transform.Position);
    }
}
