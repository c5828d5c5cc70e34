/*
 * Checks that a local rotation tween turns between orientations rather than interpolating Euler
 * numbers. The tests step a headless host at 60 frames a second, so 30 steps are half a second,
 * and compare the node's rotation with the one expected at that moment. Easing, speed-based
 * duration and a zero duration inside a sequence are covered too.
 */
using System.Numerics;

namespace Corvanth.Engine.Tests.Animation;

public class LocalRotationTweenTests
{
    private static Transform Node(Vector3 euler)
    {
        var node = new GameObject("Node").Transform;
        node.LocalEulerAngles = euler;
        return node;
    }

    /// <summary>
    /// Compares by the angle between the two rotations, because different Euler triples can
    /// describe one orientation: 350 and -10 degrees would fail a comparison of numbers.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(Quaternions.Angle(expected, actual) < 0.05f, $"expected {Quaternions.ToEuler(expected)}, got {Quaternions.ToEuler(actual)}");

    [Theory]
    [InlineData(0f, -20f, 0f, 0f, 20f, 0f, 0f, 0f, 0f)]      // -20 reads back as 340: still turns through 0, not 180
    [InlineData(0f, 350f, 0f, 0f, 370f, 0f, 0f, 0f, 0f)]     // past 360
    [InlineData(0f, 0f, 0f, 0f, 90f, 0f, 0f, 45f, 0f)]
    [InlineData(80f, 0f, 0f, 100f, 0f, 0f, 90f, 0f, 0f)]     // pitch over the top, where Euler read-backs jump
    [InlineData(0f, 0f, 170f, 0f, 0f, -170f, 0f, 0f, 180f)]
    public void Local_rotation_turns_the_short_way_from_any_euler_angles(
        float fromX, float fromY, float fromZ, float toX, float toY, float toZ, float midX, float midY, float midZ)
    {
        var host = new HeadlessHost(1f / 60f);
        Transform node = Node(new Vector3(fromX, fromY, fromZ));
        bool done = false;
        node.TweenLocalRotation(new Vector3(toX, toY, toZ), 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        host.Step(30);
        // Half of a linear one-second turn. From 170 to -170 the short way is 20 degrees, so the
        // middle is 180; averaging the numbers would give 0.
        SameRotation(Quaternions.Euler(midX, midY, midZ), node.LocalRotation);
        host.Step(30);
        Assert.True(done);
        SameRotation(Quaternions.Euler(toX, toY, toZ), node.LocalRotation);
    }

    [Fact]
    public void Local_rotation_follows_the_easing_and_its_speed_is_in_degrees_per_second()
    {
        var host = new HeadlessHost(1f / 60f);
        Transform eased = Node(Vector3.Zero);
        // InQuad squares the time: 0.5 * 0.5 = 0.25, and a quarter of 80 degrees is 20.
        eased.TweenLocalRotation(Quaternions.Euler(0f, 80f, 0f), 1f).SetEase(Ease.InQuad);
        Transform bySpeed = Node(Vector3.Zero);
        // The speed replaces the 10 s given here: 90 degrees at 45 a second take 2 s, so half a
        // second covers 22.5 degrees.
        Tween speed = bySpeed.TweenLocalRotation(new Vector3(0f, 90f, 0f), 10f).SetSpeedBased(45f).SetEase(Ease.Linear);
        host.Step(30);
        SameRotation(Quaternions.Euler(0f, 20f, 0f), eased.LocalRotation);   // a quarter of the way at half time
        SameRotation(Quaternions.Euler(0f, 22.5f, 0f), bySpeed.LocalRotation);
        Assert.Equal(2f, speed.Duration, 3);
    }

    [Fact]
    public void A_zero_length_local_rotation_lands_on_its_end_in_a_sequence()
    {
        var host = new HeadlessHost(1f / 60f);
        Transform node = Node(new Vector3(0f, 10f, 0f));
        Tweens.Sequence().Append(node.TweenLocalRotation(new Vector3(0f, -30f, 0f), 0f));
        host.Step(2);
        // With no time to interpolate over, the tween must still write its end value and not leave
        // the node at 10 degrees.
        SameRotation(Quaternions.Euler(0f, -30f, 0f), node.LocalRotation);
    }
}
