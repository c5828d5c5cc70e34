/*
 * Runs the arms prefab for half a second and then checks how its joints lie relative to each
 * other, rather than at fixed positions. The constructor sets up the UpdateManager, and Arms picks
 * the handedness, instantiates the prefab and returns its skeleton node. Dispose puts back the
 * static state that would otherwise carry over into other tests.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Arms;

/// <summary>The authored first-person arms carry their arm chains: the upper-arm frames follow the animated forearms and the left reach chain solves towards the left hand.</summary>
public sealed class ArmsRigTests : IDisposable
{
    private readonly HeadlessHost host = new(1f / 64f);
    private readonly bool leftArm = PlayerSettings.arm;
    /// <summary>
    /// Capturing starts with the fields, before the prefab is loaded, so warnings from loading
    /// count as well.
    /// </summary>
    private readonly LogCapture log = new();

    public ArmsRigTests()
    {
        Log.ConsoleEnabled = false;
        new GameObject("updates").AddComponent<UpdateManager>();
    }

    public void Dispose()
    {
        PlayerSettings.arm = leftArm;
        Viewmodel.model = null;
        Viewmodel.playID = "";
        log.Dispose();
    }

    private Transform Arms(bool left)
    {
        // The handedness is set before the prefab exists, so its components see the right value
        // from their first moment.
        PlayerSettings.arm = left;
        Transform skeleton = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Game/arms")!).Transform.Find("arms/skeleton")!;
        host.StepSeconds(0.5);
        return skeleton;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_upper_arm_carries_on_from_its_forearm_away_from_the_hand_and_a_left_handed_one_is_mirrored_back(bool left)
    {
        Transform skeleton = Arms(left);
        foreach (string side in (string[])["left", "right"])
        {
            Transform upper = skeleton.Find(side + "Lower/" + side + "Upper")!;
            Transform hand = skeleton.Find(side + "Lower/" + side + "Hand")!;
            // The vector runs from the hand to the upper arm. A dot product above 0.999 allows a
            // deviation of about 2.5 degrees.
            Vector3 away = Vector3.Normalize(upper.Position - hand.Position);
            Assert.True(Vector3.Dot(away, upper.Forward) > 0.999f, side);
            Assert.Equal(left ? new Vector3(1f, 1f, -1f) : Vector3.One, upper.LocalScale);
        }
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Shoulder to elbow and elbow to hand are both 0.3 long. The chain's hand has to point at the
    /// animated left hand but need not reach it, so only the direction is compared.
    /// </summary>
    [Fact]
    public void The_left_reach_chain_starts_at_its_shoulder_and_ends_one_forearm_from_its_elbow_towards_the_hand()
    {
        Transform skeleton = Arms(false);
        Vector3 shoulder = skeleton.Find("leftReachShoulder")!.Position, elbow = skeleton.Find("leftReachElbow")!.Position;
        Vector3 hand = skeleton.Find("leftReachHand")!.Position, target = skeleton.Find("leftLower/leftHand")!.Position;
        Assert.Equal(skeleton.Find("leftReach")!.Position, shoulder);
        Assert.Equal(0.3f, Vector3.Distance(shoulder, elbow), 3);
        Assert.Equal(0.3f, Vector3.Distance(elbow, hand), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(hand - elbow), Vector3.Normalize(target - elbow)) > 0.999f);
    }
}
