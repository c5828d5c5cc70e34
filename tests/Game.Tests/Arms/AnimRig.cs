/*
 * Sets up an animation player with a chain of bones and offers short builders for clips, frames
 * and poses. A test adds clips, steps Host and then compares bones through Near and Yaw, or reads
 * the order and frame of callbacks from Calls.
 */
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Game.Tests.Arms;

/// <summary>A keyframe animator on a small bone chain, on the headless host at 60 frames a second.</summary>
internal sealed class AnimRig
{
    public readonly HeadlessHost Host = new(1f / 60f);
    public readonly GameObject Root;
    public readonly Animfancy Player;
    public readonly Transform[] Bones;
    public readonly List<string> Calls = [];

    public AnimRig(int bones = 2)
    {
        Log.ConsoleEnabled = false;
        Root = new GameObject("Arms");
        Player = Root.AddComponent<Animfancy>();
        Bones = new Transform[bones];
        Transform parent = Root.Transform;
        for (int i = 0; i < bones; i++)
        {
            Bones[i] = new GameObject("Bone" + i).Transform;
            // Each bone hangs under the one before it, so moving one carries all later bones
            // along; the player receives them in the same order.
            Bones[i].SetParent(parent, false);
            parent = Bones[i];
            Player.bones.Add(Bones[i]);
        }
    }

    public int Now => Time.FrameCount;

    public AnimationData Add(AnimationData animation)
    {
        Player.AddClip(animation, animation.dataName);
        return animation;
    }

    /// <summary>Callbacks that write what happened, and in which frame, to <see cref="Calls"/>.</summary>
    public Action Finished(string name) => () => Calls.Add($"{name} finished @{Now}");

    /// <summary>
    /// The name is captured when the callback is made, but the frame number is read when it runs.
    /// </summary>
    public Action<int> Events(string name) => id => Calls.Add($"{name} event {id} @{Now}");

    public static AnimationData Anim(string name, AnimWrapMode wrap, float multiplier, params FrameData[] frames) => new()
    {
        dataName = name,
        animationData = new AnimData { wrapMode = wrap, durationMultiplier = multiplier, frames = [.. frames] },
    };

    /// <summary>
    /// A null pose is stored as null; the exclamation mark only quiets the compiler.
    /// </summary>
    public static FrameData Frame(float duration, int eventId, params SerializableTransform?[] poses) =>
        new() { duration = duration, eventId = eventId, bones = [.. poses.Select(p => p!)] };

    public static SerializableTransform Pose(float x, float y = 0f, float z = 0f, float yaw = 0f) => new(x, y, z, 0f, yaw, 0f);

    public static SerializableTransform Ignored() => new() { ignore = true };

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares rotations rather than Euler numbers, so an expected 270 matches a bone that reports
    /// -90.
    /// </summary>
    public static void Yaw(float expected, Transform bone) =>
        Assert.True(Quaternions.Angle(Quaternions.Euler(0f, expected, 0f), bone.LocalRotation) < 0.05f,
            $"expected yaw {expected}, got {bone.LocalEulerAngles}");
}
