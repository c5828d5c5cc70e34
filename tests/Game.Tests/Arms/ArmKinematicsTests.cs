/*
 * Checks the components that place arm joints: FabrikIK, which sets shoulder, elbow and hand from
 * a target, HandIK, which turns and mirrors an elbow, and InverseKinematics, which only holds
 * values. Each test builds bare nodes, attaches a component, steps the host and compares the
 * resulting transforms. The constructor and Dispose run around every test case, since xUnit makes
 * a new instance for each. The handedness setting is static, so it is saved at the start and
 * restored at the end.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;
using static Corvanth.Game.Tests.Arms.AnimRig;

namespace Corvanth.Game.Tests.Arms;

public sealed class ArmKinematicsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the setup
    /// object is created.
    /// </summary>
    private readonly HeadlessHost host = new(1f / 60f);
    private readonly bool leftArm = PlayerSettings.arm;

    public ArmKinematicsTests()
    {
        Log.ConsoleEnabled = false;
        new GameObject("Setup").AddComponent<UpdateManager>();
    }

    public void Dispose() => PlayerSettings.arm = leftArm;

    private static Transform Node(string name, Vector3 position)
    {
        Transform node = new GameObject(name).Transform;
        node.Position = position;
        return node;
    }

    /// <summary>
    /// The component sits on a node of its own, apart from the shoulder, so a test can tell whether
    /// the shoulder is moved to that node.
    /// </summary>
    private FabrikIK Chain(Vector3 own, Vector3 shoulder, Vector3 elbow, Vector3 hand, Vector3 target)
    {
        FabrikIK chain = Node("Chain", own).GameObject.AddComponent<FabrikIK>();
        chain.shoulder = Node("Shoulder", shoulder);
        chain.elbow = Node("Elbow", elbow);
        chain.arm = Node("Hand", hand);
        chain.target = Node("Target", target);
        return chain;
    }

    /// <summary>
    /// In the first row the elbow lands at (0, 1.5, 0) + (1, 0, 0) * 2 = (2, 1.5, 0), and the hand
    /// lies 2 from there towards the target, whether or not that reaches it. In the second row the
    /// direction has length 5 but moves the elbow by only 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 2f, 2f, 0f, 0f, 5f)]
    [InlineData(0f, 0f, 5f, 1f, 3f, 1f, 1f, -4f)]     // the preferred direction is normalised first
    [InlineData(-1f, 1f, 0f, 0.5f, 1.5f, 3f, 2f, 2f)]
    public void A_free_chain_ends_at_its_own_place_with_the_elbow_along_the_preferred_direction(
        float dirX, float dirY, float dirZ, float upper, float lower, float targetX, float targetY, float targetZ)
    {
        var own = new Vector3(0f, 1.5f, 0f);
        var target = new Vector3(targetX, targetY, targetZ);
        // The joints start at scattered places, so the expected positions cannot be left over from
        // the setup.
        FabrikIK chain = Chain(own, new Vector3(4f, 0f, 1f), new Vector3(-2f, 3f, 0f), new Vector3(0f, 0f, 7f), target);
        chain.preferredElbowDirection = new Vector3(dirX, dirY, dirZ);
        (chain.shoulderToElbowLength, chain.elbowToArmLength) = (upper, lower);
        host.Step();

        Vector3 elbow = own + Vector3.Normalize(chain.preferredElbowDirection) * upper;
        Near(own, chain.shoulder!.Position);
        Near(elbow, chain.elbow!.Position);
        Near(elbow + Vector3.Normalize(target - elbow) * lower, chain.arm!.Position);
        Assert.Equal(lower, Vector3.Distance(chain.elbow.Position, chain.arm.Position), 4);
    }

    /// <summary>
    /// Normalising a zero vector gives NaN, so the chain has to handle this direction apart. The
    /// hand then goes from (1, 1, 1) by the default length 2 towards the target 3 away, to (1, 1,
    /// 3).
    /// </summary>
    [Fact]
    public void A_zero_preferred_direction_puts_the_elbow_on_the_shoulder()
    {
        var own = new Vector3(1f, 1f, 1f);
        FabrikIK chain = Chain(own, Vector3.Zero, new Vector3(0f, 2f, 0f), Vector3.One, new Vector3(1f, 1f, 4f));
        chain.preferredElbowDirection = Vector3.Zero;
        host.Step();
        Near(own, chain.shoulder!.Position);
        Near(own, chain.elbow!.Position);
        Near(new Vector3(1f, 1f, 3f), chain.arm!.Position);
    }

    [Fact]
    public void The_chain_keeps_following_a_moving_target_and_a_broken_chain_only_says_so_once()
    {
        FabrikIK chain = Chain(Vector3.Zero, Vector3.Zero, Vector3.UnitX, new Vector3(2f, 0f, 0f), new Vector3(2f, 0f, 3f));
        host.Step();
        chain.target!.Position = new Vector3(2f, 0f, -3f);
        host.Step();
        // With the default direction and lengths the elbow is at (2, 0, 0), so the hand swings
        // from Z 2 to Z -2 once the target has changed sides.
        Near(new Vector3(2f, 0f, 0f) + Vector3.Normalize(new Vector3(0f, 0f, -3f)) * 2f, chain.arm!.Position);

        using var capture = new LogCapture();
        FabrikIK broken = Node("Broken", Vector3.Zero).GameObject.AddComponent<FabrikIK>();
        broken.shoulder = Node("Shoulder", Vector3.One);
        HandIK loose = Node("Loose", Vector3.Zero).GameObject.AddComponent<HandIK>();
        // Three steps give each incomplete component several chances to repeat its message, and
        // the counts below allow one.
        host.Step(3);
        Assert.Equal(1, capture.Count("the arm chain needs"));
        Assert.Equal(1, capture.Count("the hand needs"));
        Near(Vector3.One, broken.shoulder.Position);
        _ = loose;
    }

    /// <summary>
    /// The hand end lies towards -Z from the elbow, so looking away from it means forward is +Z.
    /// The tilted owner makes its up differ from the world's, which shows where the elbow's up
    /// comes from.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void The_elbow_looks_away_from_the_hand_end_up_along_its_node_and_is_mirrored_for_the_left_arm(bool left, float scaleZ)
    {
        PlayerSettings.arm = left;
        Transform owner = Node("Wrist", Vector3.Zero);
        owner.EulerAngles = new Vector3(0f, 0f, 90f);        // its up now points along -X
        HandIK hand = owner.GameObject.AddComponent<HandIK>();
        hand.elbow = Node("Elbow", new Vector3(0f, 1f, 0f));
        hand.handEnd = Node("HandEnd", new Vector3(0f, 1f, -2f));
        host.Step();

        Assert.Equal(new Vector3(1f, 1f, scaleZ), hand.elbow.LocalScale);
        Near(Vector3.UnitZ, hand.elbow.Forward);
        Near(owner.Up, hand.elbow.Up);
    }

    [Fact]
    public void The_plain_chain_record_keeps_its_sizes_and_moves_nothing()
    {
        InverseKinematics record = Node("Arm", Vector3.Zero).GameObject.AddComponent<InverseKinematics>();
        record.hand = Node("Hand", new Vector3(1f, 2f, 3f));
        record.elbow = Node("Elbow", new Vector3(0f, 2f, 3f));
        // Exact equality after three steps shows that the positions were left alone, not set to
        // something close.
        host.Step(3);
        Assert.Equal((6f, 3f), (record.upperSize, record.lowerSize));
        Assert.Equal(new Vector3(1f, 2f, 3f), record.hand.Position);
        Assert.Equal(new Vector3(0f, 2f, 3f), record.elbow.Position);
    }
}
