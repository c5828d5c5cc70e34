/*
 * Exercises a player's pose at both ends of the connection. On the owner's side the tests write
 * the Stance, Movement, Look and Equipment statics, step the host and read the calls that went
 * out. On the other side they hand in messages as if from Ann's device, step again and read the
 * clip names and spine rotation of her body. Statics set by a test stay as written because
 * AvatarWorld switches the local input rig off. The remaining tests call the lookup functions
 * directly or check the loaded content.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Avatar;

/// <summary>The avatar's two bodies, its action codes, the pose messages, remote animation and lean, and the noise radius.</summary>
public sealed class AvatarPoseTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so every case starts with two
    /// freshly joined avatars and no recorded calls.
    /// </summary>
    private readonly AvatarWorld world = new();
    private readonly LogCapture capture = new();

    /// <summary>
    /// Releases in the reverse order of creation. Disposing the world destroys both avatars and
    /// puts the pose statics back, which the next test depends on.
    /// </summary>
    public void Dispose()
    {
        capture.Dispose();
        world.Dispose();
    }

    [Fact]
    public void The_owner_keeps_the_first_person_rig_and_everyone_else_sees_a_tagged_third_person_body()
    {
        Player mine = world.Mine;
        Player ann = world.Ann;
        Assert.Null(mine.Transform.Find(Player.ThirdPersonChild));
        Assert.True(mine.Transform.Find(Player.FirstPersonChild)!.GameObject.ActiveSelf);
        // The owner's object keeps the plain tag and layer 0; the enemy tag and layer are given
        // only to the body that stands for someone else.
        Assert.Equal(("Player", 0), (mine.GameObject.Tag, mine.GameObject.Layer));
        Assert.Null(ann.Transform.Find(Player.FirstPersonChild));
        Assert.True(ann.Transform.Find(Player.ThirdPersonChild)!.GameObject.ActiveSelf);
        Assert.Equal((Player.EnemyTag, Player.EnemyLayer), (ann.GameObject.Tag, ann.GameObject.Layer));
        Assert.NotNull(ann.anim);
        Assert.Equal("spine", ann.spine!.GameObject.Name);
        // The statics were cleared before the roster spawned anyone, and Ann joined after the
        // host. Pointing at the host's components therefore proves both that the local spawn
        // filled them and that Ann's spawn did not overwrite them.
        Assert.Same(mine.lifeLocal, Player.life);
        Assert.Same(mine.skillsLocal, Player.skills);
        Assert.Same(mine.inventoryLocal, Player.inventory);
        Assert.True(mine.shouldSave && ann.shouldSave);
    }

    [Fact]
    public void The_player_template_loads_without_complaints_and_holds_both_bodies_and_the_spine()
    {
        // Opened just before the load, so the warnings checked below are those raised by the
        // template itself.
        using var quiet = new LogCapture();
        GameObject template = Resources.Load<GameObject>(SpawnPlayers.PlayerTemplate)!;
        Assert.Empty(quiet.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        // Types are compared exactly, so a derived component would not satisfy an entry in this
        // list.
        foreach (Type part in new[] { typeof(MyView), typeof(Player), typeof(Life), typeof(Inventory), typeof(Skills), typeof(Clothes), typeof(Equipment), typeof(NetworkInterpolation) })
            Assert.Contains(template.Components, c => c.GetType() == part);
        Assert.NotNull(template.Transform.Find(Player.FirstPersonChild));
        Assert.NotNull(template.Transform.Find(Player.ThirdPersonChild)!.GameObject.GetComponent<FancyAnimifier>());
        Assert.NotNull(template.Transform.Find(Player.ThirdPersonChild + "/" + Player.SpinePath));
    }

    [Fact]
    public void The_bleeding_trail_and_the_bone_crack_are_in_the_content()
    {
        using var quiet = new LogCapture();
        ParticleSystem trail = Resources.Load<GameObject>("Effects/bleed")!.GetComponent<ParticleSystem>()!;
        // Single throws unless the effect has exactly one burst, so adding a second burst fails
        // here even if the first still emits 14 particles.
        Assert.Equal((false, 14, 0.5f), (trail.Loop, trail.Bursts.Single().Count, trail.StartLifetime.Min));
        Assert.NotNull(trail.SharedMaterial);
        AudioClip crack = Resources.Load<AudioClip>("Sounds/Life/bones")!;
        Assert.InRange(crack.Length, 0.2f, 0.4f);
        Assert.Empty(quiet.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }

    /// <summary>
    /// The seated row uses stance 1 without motion, which on foot gives 3.3. Getting 35 shows that
    /// the vehicle overrides the stance table instead of adding to it.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, 3.75f)]
    [InlineData(1, false, false, 3.3f)]
    [InlineData(2, false, false, 3f)]
    [InlineData(0, true, false, 16f)]
    [InlineData(1, true, false, 12f)]
    [InlineData(2, true, false, 8f)]
    [InlineData(1, false, true, 35f)]
    public void Creatures_hear_a_player_by_stance_and_motion_and_anyone_in_a_vehicle_at_35_m(int stance, bool moving, bool seated, float noise)
    {
        Player ann = world.Ann;
        ann.stance = stance;
        ann.moving = moving;
        if (seated) ann.vehicle = new GameObject("car").AddComponent<Vehicle>();
        Assert.Equal(noise, ann.noise);
    }

    /// <summary>
    /// Each of the first rows switches off the flag that won the row before and leaves the later
    /// ones on, so the order of the checks is pinned as well as the results. In the second row bag,
    /// climbing and swimming are all true and dead still wins. Only when all five flags are off
    /// does the held id decide.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true, true, 7004, false, Player.ActionSeated)]
    [InlineData(false, true, true, true, true, 7004, false, Player.ActionDead)]
    [InlineData(false, false, true, true, true, 7004, false, Player.ActionBag)]
    [InlineData(false, false, false, true, true, 7004, false, Player.ActionClimb)]
    [InlineData(false, false, false, false, true, 7004, false, Player.ActionSwim)]
    [InlineData(false, false, false, false, false, 7004, false, Player.ActionBow)]
    [InlineData(false, false, false, false, false, 7014, false, Player.ActionBow)]
    [InlineData(false, false, false, false, false, 7777, false, Player.ActionGun)]
    [InlineData(false, false, false, false, false, 8001, false, Player.ActionFlashlight)]
    [InlineData(false, false, false, false, false, 8008, false, Player.ActionFlashlight)]
    [InlineData(false, false, false, false, false, 13000, false, Player.ActionItem)]
    [InlineData(false, false, false, false, false, -1, true, Player.ActionBasic)]
    public void The_action_code_takes_the_first_matching_condition(bool seated, bool dead, bool bag, bool climbing, bool swimming, int held, bool empty, int action)
    {
        // The gun row depends on the item's type, so id 7777 needs an entry in the shared item
        // table. The finally block takes it out again, because the table outlives this test.
        ItemsLoader.database[7777] = new ItemData { id = 7777, itemStats = new ItemStats { itemType = EItemType.gun } };
        try
        {
            Assert.Equal(action, Player.ActionFor(seated, dead, bag, climbing, swimming, held, empty));
        }
        finally
        {
            ItemsLoader.database.Remove(7777);
        }
    }

    /// <summary>
    /// A null state means that the body keeps the clip it is already showing, while an empty string
    /// is a state of its own. That is why the bag and the dead code give null while moving. The
    /// weapon and item names are built from stance, Move or Idle, and the action's suffix, and
    /// stance 5 reads as prone just like 2.
    /// </summary>
    [Theory]
    [InlineData(Player.ActionSeated, 2, true, "sat")]
    [InlineData(Player.ActionDead, 0, false, "")]
    [InlineData(Player.ActionDead, 0, true, null)]
    [InlineData(Player.ActionBag, 0, false, "bag")]
    [InlineData(Player.ActionBag, 1, true, null)]
    [InlineData(Player.ActionClimb, 0, true, "ladderMoveBasic")]
    [InlineData(Player.ActionSwim, 0, false, "swimIdleBasic")]
    [InlineData(Player.ActionBow, 1, true, "crouchMoveBow")]
    [InlineData(Player.ActionGun, 5, false, "proneIdleGun")]
    [InlineData(Player.ActionFlashlight, 0, true, "standMoveFlashlight")]
    [InlineData(Player.ActionItem, 2, true, "proneMoveItem")]
    [InlineData(Player.ActionBasic, 1, false, "crouchIdleBasic")]
    [InlineData(42, 0, false, null)]
    public void Other_peers_show_the_state_of_the_action_table(int action, int stance, bool moving, string? state) =>
        Assert.Equal(state, Player.StateFor(action, stance, moving));

    [Fact]
    public void The_owners_pose_goes_out_one_value_at_a_time_only_when_it_changes()
    {
        // Whatever the first two frames send is discarded, so the five idle frames that follow
        // must add nothing.
        world.Host.Step(2);
        world.Roster.Network.SentBytes.Clear();
        world.Host.Step(5);
        Assert.Empty(world.Sent());

        Stance.state = 1;
        Movement.isMoving = true;
        world.Host.Step();
        // The list is compared in order: moving is sent before stance, although the test changed
        // stance first.
        Assert.Equal(["Others Un_TellMoving(True)", "Others Un_TellStance(1)"], world.Sent());

        world.Roster.Network.SentBytes.Clear();
        // Fractions are cut towards zero, not rounded down: a lean of -12.7 goes out as -12, where
        // flooring would give -13. Likewise the pitches 19.9 and -19.9 give the mirrored angles 1
        // and -1.
        Look.pitch = 19.9f;
        Look.lean = -12.7f;
        // Any cell other than Point2.NONE counts as something in hand, so the action follows the
        // id set next.
        Equipment.equipped = new Point2(0, 0);
        Equipment.id = 13000;
        // Three frames pass but each value appears once, because a value is compared with the last
        // one sent.
        world.Host.Step(3);
        Assert.Equal(["Others Un_TellAction(1)", "Others Un_TellLean(-12)", "Others Un_TellAngle(1)"], world.Sent());

        world.Roster.Network.SentBytes.Clear();
        Look.pitch = -19.9f;
        world.Host.Step();
        Assert.Equal(["Others Un_TellAngle(-1)"], world.Sent());
    }

    [Fact]
    public void A_remote_body_follows_the_owners_messages_and_keeps_walking_with_the_bag_open()
    {
        Player ann = world.Ann;
        int me = AvatarWorld.AnnConnection;
        // Receiving only stores the value; the clip changes in the next frame, hence a step after
        // each message.
        world.Receive<Player>(ann, nameof(Player.Un_TellStance), me, 2);
        world.Host.Step();
        Assert.Equal("proneIdleBasic", ann.anim!.stanceID);

        world.Receive<Player>(ann, nameof(Player.Un_TellMoving), me, true);
        world.Host.Step();
        Assert.Equal("proneMoveBasic", ann.anim.stanceID);

        world.Receive<Player>(ann, nameof(Player.Un_TellAction), me, Player.ActionBag);
        world.Host.Step();
        // An open bag has no clip for a moving player, so the previous walk stays on. Once she
        // stops, the same action code yields "bag".
        Assert.Equal("proneMoveBasic", ann.anim.stanceID);
        world.Receive<Player>(ann, nameof(Player.Un_TellMoving), me, false);
        world.Host.Step();
        Assert.Equal("bag", ann.anim.stanceID);

        world.Receive<Player>(ann, nameof(Player.Un_TellAction), me, Player.ActionDead);
        world.Host.Step();
        // Death clears the looping state and plays "dead" as a single clip, so the two are checked
        // apart.
        Assert.Equal(("", "dead"), (ann.anim.stanceID, ann.anim.lastPlayed));

        // Nobody else moves Ann's body, and nobody else plays her clips.
        world.Receive<Player>(ann, nameof(Player.Un_TellStance), 1, 0);
        world.Receive<Player>(ann, nameof(Player.tellPlay), 1, "wave");
        // Sender 1 is the host's own connection, so ownership of the avatar decides here and not
        // the host role. The stance is still the 2 from the first message.
        Assert.Equal((2, "dead"), (ann.stance, ann.anim.lastPlayed));
        world.Receive<Player>(ann, nameof(Player.tellPlay), me, "wave");
        Assert.Equal("wave", ann.anim.lastPlayed);
    }

    [Fact]
    public void A_late_peer_is_answered_with_the_pose_to_the_connection_that_asked()
    {
        world.Mine.stance = 1;
        world.Mine.angle = -3;
        // The request comes from connection 2 and carries the argument 7. The reply is addressed
        // to 2, so the sender reported by the relay is used and not the number in the call.
        world.Receive<Player>(world.Mine, nameof(Player.askAllPlayer), 2, 7);
        Assert.Equal(["TARGET:2 tellAllPlayer(1,0,0,-3,False,1000)"], world.Sent());
    }

    /// <summary>
    /// With lean 10 and angle 1, realLean settles at -10 and realPivot at 5 in both rows. Only the
    /// yaw written to the bone changes sign: -10 without the arm flag, 10 with it.
    /// </summary>
    [Theory]
    [InlineData(false, 10, 1)]
    [InlineData(true, 10, 1)]
    public void A_remote_spine_leans_towards_the_replicated_lean_mirrored_by_the_arm_flag(bool arm, int lean, int angle)
    {
        Player ann = world.Ann;
        ann.arm = arm;
        ann.lean = lean;
        ann.angle = angle;
        // The lean approaches its target gradually. 200 passes of 1/64 s make 3.125 s, enough to
        // match the target to two decimals.
        for (int i = 0; i < 200; i++)
        {
            // The body's animation puts the bone back every frame.
            ann.spine!.LocalRotation = Quaternion.Identity;
            ann.LeanSpine(1f / 64f);
        }
        Assert.Equal(-lean, ann.realLean, 2);
        Assert.Equal(5f * angle, ann.realPivot, 2);
        Vector3 euler = Quaternions.ToEuler(ann.spine!.LocalRotation);
        // Brings the yaw into the range from -180 to 180, so that a lean to the negative side
        // reported as 350 compares as -10.
        float yaw = euler.Y > 180f ? euler.Y - 360f : euler.Y;
        Assert.Equal(arm ? lean : -lean, yaw, 1);

        // While the bone still holds the last write nothing is written again.
        Quaternion written = ann.spine.LocalRotation;
        ann.LeanSpine(1f / 64f);
        Assert.Equal(written, ann.spine.LocalRotation);
    }

    [Fact]
    public void A_dead_players_position_serial_is_empty()
    {
        // This world was created without a save slot, so one is chosen before anything is stored.
        ServerSetting.saveId = 7;
        world.Ann.Transform.Position = new Vector3(1f, 2f, 3f);
        world.Ann.Transform.Rotation = Quaternion.Identity;
        world.Ann.saveAllOrientation();
        // Three coordinates are followed by the heading, which is 0 for the identity rotation.
        Assert.Equal("1;2;3;0;", Savedata.loadPosition(AvatarWorld.AnnId));
        world.Ann.lifeLocal!.damage(500, "blast");
        world.Ann.saveAllOrientation();
        // Saving after death replaces the stored position with an empty record, so the old place
        // cannot be loaded again.
        Assert.Equal("", Savedata.loadPosition(AvatarWorld.AnnId));
    }
}
