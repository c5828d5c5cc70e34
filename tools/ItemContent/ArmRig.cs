using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.ItemContent;

/// <summary>A bone's local pose as the arms' clips key it: position and Euler degrees.</summary>
internal readonly record struct BonePose(Vector3 Position, Vector3 Euler)
{
    public BonePose(float px, float py, float pz, float rx, float ry, float rz) : this(new Vector3(px, py, pz), new Vector3(rx, ry, rz)) { }
}

/// <summary>
/// The first-person arms as the body's generator builds them, worked out in the view's frame (x
/// right, y up, z forward from the eye): where a hand and its grip stand for a pose of its forearm
/// and wrist, and the forearm pose that puts a hand at a place. The arms' own frame is turned a
/// quarter about y under the view; a hand closes round a handle along its y axis through its origin.
/// </summary>
internal static class ArmRig
{
    /// <summary>The arms' rest pose: left forearm, left hand, right forearm, right hand.</summary>
    public static readonly BonePose[] Rest =
    [
        new(-0.1f, -0.27f, -0.2f, 0f, 8f, -22f),
        new(-0.3f, 0f, 0f, 0f, 0f, 0f),
        new(-0.1f, -0.27f, 0.2f, 0f, -8f, -22f),
        new(-0.3f, 0f, 0f, 0f, 0f, 0f),
    ];

    private static readonly Quaternion Root = Quaternions.Euler(0f, 90f, 0f);

    /// <summary>The wrist in the hand's frame: where the palm meets the forearm, which a turned hand keeps in place.</summary>
    public static readonly Vector3 WristJoint = new(0.072f, 0f, 0.03f);

    /// <summary>A right hand's pose turned at the wrist by <paramref name="degrees"/> about its z axis (tipping its fist forward), the wrist kept on the forearm.</summary>
    public static BonePose Wrist(BonePose hand, float degrees) => Wrist(hand, Quaternions.Euler(hand.Euler + new Vector3(0f, 0f, degrees)));

    /// <summary>A hand's pose given its turn on the forearm, the wrist kept where the hand's own pose has it.</summary>
    public static BonePose Wrist(BonePose hand, Quaternion turn)
    {
        Vector3 turned = Vector3.Transform(WristJoint, turn), still = Vector3.Transform(WristJoint, Quaternions.Euler(hand.Euler));
        return new BonePose(hand.Position + still - turned, Rotation.Euler(turn));
    }

    /// <summary>The turn of a forearm's pose in the view.</summary>
    public static Quaternion ForearmTurn(BonePose forearm) => Quaternion.Normalize(Root * Quaternions.Euler(forearm.Euler));

    /// <summary>A hand's place and turn in the view for its forearm's and its own pose.</summary>
    public static (Vector3 At, Quaternion Turn) Hand(BonePose forearm, BonePose hand)
    {
        Quaternion f = Root * Quaternions.Euler(forearm.Euler);
        Vector3 elbow = Vector3.Transform(forearm.Position, Root);
        return (elbow + Vector3.Transform(hand.Position, f), Quaternion.Normalize(f * Quaternions.Euler(hand.Euler)));
    }

    /// <summary>The forearm's pose that puts a hand of pose <paramref name="hand"/> at <paramref name="at"/>, turned <paramref name="turn"/>, in the view.</summary>
    public static BonePose ForearmFor(Vector3 at, Quaternion turn, BonePose hand)
    {
        Quaternion f = Quaternion.Normalize(turn * Quaternion.Inverse(Quaternions.Euler(hand.Euler)));
        Vector3 elbow = at - Vector3.Transform(hand.Position, f);
        Quaternion local = Quaternion.Normalize(Quaternion.Inverse(Root) * f);
        return new BonePose(Vector3.Transform(elbow, Quaternion.Inverse(Root)), Rotation.Euler(local));
    }

    /// <summary>The turn whose x and y axes point the given ways (y made square to x).</summary>
    public static Quaternion FromAxes(Vector3 x, Vector3 y)
    {
        x = Vector3.Normalize(x);
        y = Vector3.Normalize(y - x * Vector3.Dot(x, y));
        Vector3 z = Vector3.Cross(x, y);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

}
