/*
 * Turns one shared thirteen-bone layout into two static rigs by changing its measurements and
 * adding each animal's own boxes. Idle, Run and Dead take a rig, get a new pose from it and rotate
 * bones by index, so they work on either animal. The clip lists wrap them as functions of a time
 * t, where 0 to 1 is one cycle. Bones, palette cells and clips are matched by position, so
 * reordering one list means reordering whatever is indexed alongside it.
 */
using System.Numerics;
using Corvanth.Engine;

namespace Corvanth.CreatureContent;

/// <summary>The two four-legged animals, a deer and a pig, each a body of boxes facing +Z with its own clips and one skin.</summary>
internal static class Animals
{
    public const int Frames = 20;
    public const float FrameRate = 20f;

    /// <summary>
    /// Indices into the array Skeleton returns, in the same order. They serve as parent links, box
    /// owners and pose targets, so a new bone must be added in both places.
    /// </summary>
    private const int Root = 0, Body = 1, Neck = 2, Head = 3, FL = 4, FLLow = 5, FR = 6, FRLow = 7, BL = 8, BLLow = 9, BR = 10, BRLow = 11, Tail = 12;

    /// <summary>
    /// Palette cells, matching the order of colours in DeerSkin and PigSkin; Cells is their count
    /// and must grow with them.
    /// </summary>
    public const int Coat = 0, Belly = 1, Hoof = 2, Nose = 3, Eye = 4, Antler = 5, Cells = 6;

    /// <summary>A four-legged skeleton: body height, body length, leg spread, neck and head places.</summary>
    private static Bone[] Skeleton(float height, float length, float spread, Vector3 neck, Vector3 head, float upperLeg) =>
    [
        new("root", -1, Vector3.Zero),
        new("body", Root, new Vector3(0f, height, 0f)),
        new("neck", Body, neck),
        new("head", Neck, head),
        new("frontLeft", Body, new Vector3(-spread, -0.05f, length * 0.4f)),
        new("frontLeftLow", FL, new Vector3(0f, -upperLeg, 0f)),
        new("frontRight", Body, new Vector3(spread, -0.05f, length * 0.4f)),
        new("frontRightLow", FR, new Vector3(0f, -upperLeg, 0f)),
        new("backLeft", Body, new Vector3(-spread, -0.05f, -length * 0.4f)),
        new("backLeftLow", BL, new Vector3(0f, -upperLeg, 0f)),
        new("backRight", Body, new Vector3(spread, -0.05f, -length * 0.4f)),
        new("backRightLow", BR, new Vector3(0f, -upperLeg, 0f)),
        new("tail", Body, new Vector3(0f, 0.12f, -length * 0.5f)),
    ];

    /// <summary>
    /// Pass the same upper length that Skeleton got as upperLeg, or the lower boxes separate from
    /// the upper ones at the knee.
    /// </summary>
    private static IEnumerable<Box> Legs(float upper, float lower, float thick)
    {
        foreach ((int leg, int low) in new[] { (FL, FLLow), (FR, FRLow), (BL, BLLow), (BR, BRLow) })
        {
            yield return new Box(leg, new(0f, -upper * 0.5f, 0f), new(thick * 1.3f, upper, thick * 1.4f), Coat);
            // Stops 0.06 short to leave room for the hoof: with lower 0.5 it spans 0 to -0.44
            // below the knee, and the hoof fills -0.44 to -0.5.
            yield return new Box(low, new(0f, -lower * 0.5f + 0.03f, 0f), new(thick, lower - 0.06f, thick), Coat);
            yield return new Box(low, new(0f, -lower + 0.03f, 0.01f), new(thick * 1.1f, 0.06f, thick * 1.2f), Hoof);
        }
    }

    /// <summary>
    /// The hips sit at 1.0 - 0.05 = 0.95, exactly the 0.45 and 0.5 leg lengths together, so the
    /// hooves end at height 0 when standing.
    /// </summary>
    public static readonly Rig Deer = new(
        Skeleton(1.0f, 1.1f, 0.13f, new(0f, 0.12f, 0.5f), new(0f, 0.42f, 0.08f), 0.45f),
        [
            new(Body, new(0f, 0.05f, 0f), new(0.4f, 0.42f, 1.15f), Coat),
            new(Body, new(0f, -0.14f, 0f), new(0.34f, 0.06f, 0.9f), Belly),
            new(Neck, new(0f, 0.2f, 0.06f), new(0.18f, 0.46f, 0.2f), Coat, new(30f, 0f, 0f)),
            new(Head, new(0f, 0.05f, 0.1f), new(0.18f, 0.18f, 0.3f), Coat),
            new(Head, new(0f, 0.02f, 0.27f), new(0.11f, 0.1f, 0.08f), Nose),
            new(Head, new(-0.08f, 0.09f, 0.16f), new(0.03f, 0.04f, 0.04f), Eye),
            new(Head, new(0.08f, 0.09f, 0.16f), new(0.03f, 0.04f, 0.04f), Eye),
            new(Head, new(-0.11f, 0.16f, 0.02f), new(0.14f, 0.05f, 0.03f), Coat, new(0f, 0f, 25f)),
            new(Head, new(0.11f, 0.16f, 0.02f), new(0.14f, 0.05f, 0.03f), Coat, new(0f, 0f, -25f)),
            new(Head, new(-0.06f, 0.3f, 0.03f), new(0.03f, 0.26f, 0.03f), Antler, new(0f, 0f, 20f)),
            new(Head, new(0.06f, 0.3f, 0.03f), new(0.03f, 0.26f, 0.03f), Antler, new(0f, 0f, -20f)),
            new(Head, new(-0.13f, 0.38f, 0.06f), new(0.14f, 0.03f, 0.03f), Antler, new(0f, 20f, 25f)),
            new(Head, new(0.13f, 0.38f, 0.06f), new(0.14f, 0.03f, 0.03f), Antler, new(0f, -20f, -25f)),
            new(Tail, new(0f, -0.04f, -0.04f), new(0.1f, 0.14f, 0.06f), Belly, new(-20f, 0f, 0f)),
            .. Legs(0.45f, 0.5f, 0.07f),
        ],
        Cells);

    public static readonly Rig Pig = new(
        Skeleton(0.5f, 0.9f, 0.15f, new(0f, 0.02f, 0.45f), new(0f, 0.02f, 0.08f), 0.18f),
        [
            new(Body, new(0f, 0.06f, 0f), new(0.5f, 0.46f, 0.95f), Coat),
            new(Body, new(0f, -0.15f, 0.02f), new(0.42f, 0.06f, 0.7f), Belly),
            new(Neck, new(0f, 0.04f, 0.04f), new(0.4f, 0.36f, 0.16f), Coat),
            new(Head, new(0f, 0.02f, 0.13f), new(0.32f, 0.3f, 0.26f), Coat),
            new(Head, new(0f, -0.02f, 0.29f), new(0.15f, 0.12f, 0.07f), Nose),
            new(Head, new(-0.09f, 0.08f, 0.26f), new(0.035f, 0.035f, 0.02f), Eye),
            new(Head, new(0.09f, 0.08f, 0.26f), new(0.035f, 0.035f, 0.02f), Eye),
            new(Head, new(-0.12f, 0.19f, 0.12f), new(0.1f, 0.03f, 0.1f), Coat, new(20f, 0f, 30f)),
            new(Head, new(0.12f, 0.19f, 0.12f), new(0.1f, 0.03f, 0.1f), Coat, new(20f, 0f, -30f)),
            new(Tail, new(0f, 0.02f, -0.04f), new(0.04f, 0.04f, 0.1f), Coat, new(-40f, 0f, 0f)),
            .. Legs(0.18f, 0.16f, 0.09f),
        ],
        Cells);

    /// <summary>The deer's clips: idle, run, dead.</summary>
    public static List<Func<float, Pose>> DeerClips() => [t => Idle(Deer, t), t => Run(Deer, t, 40f), _ => Dead(Deer, 1f, 0.2f)];

    /// <summary>
    /// One value per clip, in the order of DeerClips.
    /// </summary>
    public static float[] DeerSpeeds() => [0.35f, 1.8f, 1f];

    /// <summary>The pig's clips: dead, idle, trot.</summary>
    public static List<Func<float, Pose>> PigClips() => [_ => Dead(Pig, 0.5f, 0.25f), t => Idle(Pig, t), t => Run(Pig, t, 30f)];

    /// <summary>
    /// Ordered as PigClips, with dead first, unlike the deer's.
    /// </summary>
    public static float[] PigSpeeds() => [1f, 0.4f, 2.2f];

    /// <summary>
    /// A sine with period 1 in t; shift moves it ahead by that fraction of a cycle. Callers scale t
    /// only by whole numbers, so a pose at t = 1 matches t = 0 and the clip loops without a jump.
    /// </summary>
    private static float Wave(float t, float shift = 0f) => MathF.Sin((t + shift) * MathF.PI * 2f);

    private static Pose Idle(Rig rig, float t)
    {
        Pose p = rig.NewPose();
        // Grazing: the head goes down to the grass and up again.
        float graze = MathF.Max(0f, Wave(t));
        // Because graze is clamped at zero, the neck dips to 55 degrees at t = 0.25 and stays up
        // from 0.5 to 1, while the head keeps turning.
        p.Rotate(Neck, 55f * graze).Rotate(Head, 15f * graze, 10f * Wave(t, 0.3f));
        p.Rotate(Tail, 25f * Wave(t * 3f));
        p.Rotate(FL, -4f * graze).Rotate(FR, -4f * graze);
        return p;
    }

    private static Pose Run(Rig rig, float t, float swing)
    {
        Pose p = rig.NewPose();
        float a = Wave(t), b = Wave(t, 0.5f);
        // Back legs run half a cycle from the front ones, and each right leg is 0.1 ahead of its
        // left, giving a bound rather than an even trot.
        p.Rotate(FL, swing * a).Rotate(FR, swing * Wave(t, 0.1f)).Rotate(BL, swing * b).Rotate(BR, swing * Wave(t, 0.6f));
        // Each lower leg is a quarter cycle ahead of its own upper leg (0.25 against 0, 0.35
        // against 0.1), so it folds while the upper leg's angle is rising. The clamp keeps the
        // knee from bending the other way.
        p.Rotate(FLLow, -30f * MathF.Max(0f, Wave(t, 0.25f))).Rotate(FRLow, -30f * MathF.Max(0f, Wave(t, 0.35f)));
        p.Rotate(BLLow, 30f * MathF.Max(0f, Wave(t, 0.75f))).Rotate(BRLow, 30f * MathF.Max(0f, Wave(t, 0.85f)));
        p.Rotate(Body, 4f * Wave(t * 2f)).Rotate(Neck, -10f + 6f * Wave(t * 2f, 0.25f));
        p.Rotate(Tail, -30f);
        // The absolute value gives two hops per cycle, peaking at 0.06 and never dipping below
        // standing height.
        p.Shift = new Vector3(0f, 0.06f * MathF.Abs(Wave(t)), 0f);
        return p;
    }

    /// <summary>On its side, legs out stiff.</summary>
    private static Pose Dead(Rig rig, float height, float rest)
    {
        Pose p = rig.NewPose();
        // Height must equal the rig's body height, so the body joint ends up at rest: 1.0 - 0.8 =
        // 0.2 for the deer. Rest is half the body box's width, which points almost straight up
        // after the 88 degree roll, so the flank lies on the ground.
        p.Shift = new Vector3(0f, rest - height, 0f);
        p.Rotate(Body, 0f, 0f, 88f);
        p.Rotate(Neck, 20f, 0f, -10f);
        p.Rotate(FL, -25f).Rotate(FR, -10f).Rotate(BL, 20f).Rotate(BR, 8f);
        return p;
    }

    public static Color32[] DeerSkin() => [Zombie.C("#8a5a34"), Zombie.C("#e6d8c0"), Zombie.C("#2a2018"), Zombie.C("#1a1410"), Zombie.C("#101010"), Zombie.C("#d8c8a0")];

    /// <summary>
    /// No pig box uses Antler, but the last entry, a repeat of the coat colour, keeps the row at
    /// Cells colours.
    /// </summary>
    public static Color32[] PigSkin() => [Zombie.C("#e0a0a0"), Zombie.C("#f0c0c0"), Zombie.C("#6a4a40"), Zombie.C("#c07070"), Zombie.C("#101010"), Zombie.C("#e0a0a0")];
}
