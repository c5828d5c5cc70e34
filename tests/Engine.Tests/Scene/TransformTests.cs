/*
 * Checks the rotation conventions, parent and child arithmetic, and hierarchy operations of
 * Transform. Forward is +Z and right is +X at zero rotation, and a positive yaw turns forward
 * towards +X. Each test builds its objects in a new host, writes one side of a relation, such as a
 * local position, and reads the other. Values that pass through quaternions are compared with
 * Near; exact comparison is kept for angles that must read back as written.
 */
using System.Numerics;

namespace Corvanth.Engine.Tests.Scene;

public class TransformTests
{
    public TransformTests()
    {
        _ = new HeadlessHost();
    }

    /// <summary>
    /// The tolerance is an absolute distance in the unit of the vectors. Angles in degrees carry
    /// larger rounding errors, so calls that compare them pass a wider one.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)] // yaw right turns forward to +X
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)] // positive pitch looks down
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_rotations_turn_forward_the_expected_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var go = new GameObject("R");
        go.Transform.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), go.Transform.Forward);
    }

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(0, 0, 90)]
    [InlineData(89, 10, 0)]
    [InlineData(90, 30, 0)]
    [InlineData(270, 120, 0)]
    public void Euler_angles_round_trip_through_the_rotation(float x, float y, float z)
    {
        Quaternion q = Quaternions.Euler(x, y, z);
        Vector3 euler = Quaternions.ToEuler(q);
        Quaternion back = Quaternions.Euler(euler);
        // Rotations are compared, not angles: at a pitch of 90 or 270 degrees yaw and roll turn
        // about the same axis, so different angles can describe one rotation.
        Assert.True(Quaternions.Angle(q, back) < 0.05f, $"{x},{y},{z} -> {euler}");
        Assert.All(new[] { euler.X, euler.Y, euler.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void Child_world_values_follow_a_rotated_scaled_parent_including_negative_scale()
    {
        var parent = new GameObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, -1);
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 1, 1);
        // Local (0, 1, 1) scales to (0, 2, -1), then a 90 degree yaw turns -Z into -X.
        Near(new Vector3(9, 2, 0), child.Transform.Position);
        Near(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(child.Transform.Position));
        // Forward comes from the rotation alone: the parent's scale of -1 on Z mirrors positions
        // but does not turn this to -X.
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(2, 2, -1), child.Transform.LossyScale);

        child.Transform.Position = new Vector3(10, 4, 0);
        // Writing the world position runs the chain backwards: (10, 4, 0) less the parent's
        // position is (0, 4, 0), the yaw leaves Y alone, and the scale of 2 halves it.
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_one_as_asked()
    {
        var a = new GameObject("A");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.EulerAngles = new Vector3(0, 45, 0);
        var c = new GameObject("C");
        c.Transform.Position = new Vector3(1, 2, 3);
        c.Transform.SetParent(a.Transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), c.Transform.Position);
        // World yaw 0 under a parent at 45 degrees is -45 locally, which reads as 315.
        Near(new Vector3(0, 315, 0), c.Transform.LocalEulerAngles, 1e-2f);
        // Here the local values are kept instead, so the object moves in the world: without a
        // parent its world position equals its local one.
        c.Transform.SetParent(null, worldPositionStays: false);
        Near(c.Transform.LocalPosition, c.Transform.Position);
        Assert.Contains(c, SceneManager.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target_with_up_kept_up()
    {
        var go = new GameObject("L");
        go.Transform.Position = new Vector3(0, 0, 0);
        go.Transform.LookAt(new Vector3(3, 0, 3));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), go.Transform.Forward);
        Near(Vector3.UnitY, go.Transform.Up);
        // Right must follow from forward and up: a yaw of 45 degrees takes +X to (1, 0, -1)
        // normalized.
        Near(Vector3.Normalize(new Vector3(1, 0, -1)), go.Transform.Right);
    }

    [Fact]
    public void Children_are_found_by_name_and_path_and_keep_their_sibling_order()
    {
        var root = new GameObject("Root");
        // Each new child goes behind its siblings, so Panel starts at index 0 and Other at 1.
        GameObject Child(string name, Transform parent)
        {
            var g = new GameObject(name);
            g.Transform.SetParent(parent, false);
            return g;
        }
        GameObject panel = Child("Panel", root.Transform);
        GameObject title = Child("Title", panel.Transform);
        GameObject other = Child("Other", root.Transform);
        title.SetActive(false);
        Assert.Same(title.Transform, root.Transform.Find("Panel/Title"));
        // Find takes a path from this transform and does not search deeper levels by itself;
        // FindDeep does. Both reach inactive objects.
        Assert.Null(root.Transform.Find("Title"));
        Assert.Null(root.Transform.Find("Panel/Missing"));
        Assert.Same(title.Transform, root.Transform.FindDeep("Title"));
        Assert.Null(GameObject.Find("Title")); // inactive objects are not found globally
        Assert.Same(panel, GameObject.Find("Root/Panel"));

        // Moving Other to the front pushes Panel to index 1; SetAsFirstSibling then swaps them
        // back.
        other.Transform.SetSiblingIndex(0);
        Assert.Equal(["Other", "Panel"], new[] { root.Transform.GetChild(0).Name, root.Transform.GetChild(1).Name });
        Assert.Equal(1, panel.Transform.GetSiblingIndex());
        panel.Transform.SetAsFirstSibling();
        Assert.Equal(0, panel.Transform.GetSiblingIndex());
    }

    [Fact]
    public void A_transform_cannot_become_a_child_of_its_own_descendant()
    {
        using var capture = new LogCapture();
        var a = new GameObject("A");
        var b = new GameObject("B");
        b.Transform.SetParent(a.Transform);
        // This would close a loop in which a and b are each other's parent. The call is refused
        // with a logged error, and a stays a root.
        a.Transform.SetParent(b.Transform);
        Assert.Null(a.Transform.Parent);
        Assert.True(capture.Contains("descendant", LogLevel.Error));
    }

    [Fact]
    public void Euler_angles_read_back_exactly_as_written_until_the_rotation_changes()
    {
        var parent = new GameObject("parent");
        parent.Transform.EulerAngles = new Vector3(0f, 37f, 0f);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, false);

        // Stored under the parent's yaw of 37 as a local yaw of -17. Recomputing the world angles
        // from that could round, so the exact comparison below needs the written value to be
        // remembered.
        child.Transform.EulerAngles = new Vector3(0f, 20f, 0f);
        for (int i = 0; i < 5; i++) child.Transform.EulerAngles = child.Transform.EulerAngles; // a save and load, again and again
        Assert.Equal(new Vector3(0f, 20f, 0f), child.Transform.EulerAngles);
        child.Transform.LocalEulerAngles = new Vector3(0f, -10f, 0f);
        // Written angles are still brought into the range from 0 to 360: -10 reads as 350.
        Assert.Equal(new Vector3(0f, 350f, 0f), child.Transform.LocalEulerAngles);

        parent.Transform.EulerAngles = new Vector3(0f, 90f, 0f); // the world rotation moved: the written local angles still hold
        Assert.Equal(new Vector3(0f, 350f, 0f), child.Transform.LocalEulerAngles);
        // The world angles have to be computed anew: 90 + 350 = 440, which is 80 after a full
        // turn.
        Near(new Vector3(0f, 80f, 0f), child.Transform.EulerAngles, 1e-2f);

        child.Transform.LocalRotation = Quaternions.Euler(0f, 45f, 0f); // written as a rotation: computed again
        // Writing a rotation drops the remembered 350, and the angles derived from the quaternion
        // are only close to 45, hence Near.
        Near(new Vector3(0f, 45f, 0f), child.Transform.LocalEulerAngles, 1e-3f);
    }
}
