/*
 * Builds the body's clips as JSON for Body.Template, which stores them beside the list of bone
 * references. All names each clip; stance functions give poses, motion functions such as Walk turn
 * them into timed frames, and Loop or Once pass those to Clip, which writes them out. A Pose
 * starts from the rest positions in Body.Bones and is changed by chained calls, so their order
 * matters. Bones are known by index alone, so the index constants, Body.Bones and the written bone
 * lists must keep one order. A negative X angle swings a hanging limb forward, towards +Z.
 */
using System.Text.Json.Nodes;
using static Corvanth.ContentKit.TemplateNodes;

namespace Corvanth.BodyGenerator;

/// <summary>
/// The body's clips in the game's keyframe format: for each stance (stand, crouch, prone) and held
/// kind (bare hands, item, gun, flashlight, bow) an idle and a moving clip, the ladder, swim, seat,
/// bag and death poses, the four punches and the three melee swings. Poses are built from the bones' rest positions.
/// </summary>
internal static class BodyAnimations
{
    /// <summary>
    /// Indexes into Body.Bones. Moving or inserting a bone there means renumbering here, or poses
    /// turn the wrong joints without any error.
    /// </summary>
    private const int Skeleton = 0, Hips = 1, LeftThigh = 2, LeftShin = 3, RightThigh = 4, RightShin = 5, Spine = 6, Neck = 7,
        LeftUpper = 8, LeftLower = 9, RightUpper = 10, RightLower = 11;

    /// <summary>
    /// Each kind is both the ending of its clip names and the key that Hold and Prone test. "Basic"
    /// has no case there, so its arms stay as the stance set them.
    /// </summary>
    private static readonly string[] Kinds = ["Basic", "Item", "Gun", "Flashlight", "Bow"];

    /// <summary>One pose: a position and Euler rotation (degrees) per bone, starting at rest.</summary>
    private sealed class Pose
    {
        /// <summary>
        /// Local positions in full, not offsets from rest, since Clip writes them as they stand.
        /// </summary>
        public readonly (float X, float Y, float Z)[] Position = new (float, float, float)[Body.Bones.Length];
        public readonly (float X, float Y, float Z)[] Rotation = new (float, float, float)[Body.Bones.Length];
        /// <summary>
        /// False at first, so a pose drives the whole body until Only narrows it.
        /// </summary>
        public readonly bool[] Ignore = new bool[Body.Bones.Length];

        public Pose()
        {
            for (int i = 0; i < Body.Bones.Length; i++) Position[i] = (Body.Bones[i].X, Body.Bones[i].Y, Body.Bones[i].Z);
            // Arms hang a little away from the body at rest.
            Rotation[LeftUpper] = (0f, 0f, -6f);
            Rotation[RightUpper] = (0f, 0f, 6f);
            Rotation[LeftLower] = (-8f, 0f, 0f);
            Rotation[RightLower] = (-8f, 0f, 0f);
        }

        /// <summary>
        /// Replaces all three angles, the rest pose's included, so the last call for a bone wins.
        /// To add to a stance, read Rotation first, as Walk does.
        /// </summary>
        public Pose Rot(int bone, float x, float y, float z)
        {
            Rotation[bone] = (x, y, z);
            return this;
        }

        /// <summary>
        /// Adds to the current position, so calls build up, unlike Rot: Crouch lowers the skeleton
        /// by 0.3 and Walk by up to 0.02 more, 0.32 in all.
        /// </summary>
        public Pose Move(int bone, float dx, float dy, float dz)
        {
            (float X, float Y, float Z) p = Position[bone];
            Position[bone] = (p.X + dx, p.Y + dy, p.Z + dz);
            return this;
        }

        /// <summary>
        /// Flags the bones not listed as ignored. Each call sets the flags afresh, so a second call
        /// replaces the first list instead of widening it.
        /// </summary>
        public Pose Only(params int[] bones)
        {
            for (int i = 0; i < Ignore.Length; i++) Ignore[i] = Array.IndexOf(bones, i) < 0;
            return this;
        }
    }

    public static JsonArray All()
    {
        var clips = new JsonArray();
        foreach (string kind in Kinds)
        {
            // Stances are passed as functions because Breathing and Walk alter the poses they get
            // and need a new one for each frame.
            clips.Add(Loop("standIdle" + kind, Breathing(() => Stand(kind), 0)));
            clips.Add(Loop("crouchIdle" + kind, Breathing(() => Crouch(kind), 0)));
            clips.Add(Loop("proneIdle" + kind, Breathing(() => Prone(kind, 0f), 0)));
            // Arms swing for bare hands only: Walk overwrites the upper arms, which would undo
            // what Hold set for an item.
            clips.Add(Loop("standMove" + kind, Walk(() => Stand(kind), 0.8f, 28f, kind == "Basic")));
            clips.Add(Loop("crouchMove" + kind, Walk(() => Crouch(kind), 1.0f, 16f, false)));
            clips.Add(Loop("proneMove" + kind, Crawl(kind)));
        }
        // The relaxed stands of the character previews: the gun or bow lowered across the body.
        clips.Add(Loop("standFriendlyGun", Breathing(() => Friendly("Gun"), 0)));
        clips.Add(Loop("standFriendlyBow", Breathing(() => Friendly("Bow"), 0)));
        clips.Add(Loop("ladderIdleBasic", Breathing(Ladder, 0)));
        clips.Add(Loop("ladderMoveBasic", Climb()));
        clips.Add(Loop("swimIdleBasic", Tread()));
        clips.Add(Loop("swimMoveBasic", Stroke()));
        clips.Add(Loop("sat", Breathing(Seated, 0)));
        clips.Add(Loop("bag", Breathing(Bag, 0)));
        // Halfway, Dead(0.5) tilts the skeleton by -45 degrees and moves it 0.475 along Z. At 1
        // that shift is 0.95, the hips' rest height, so the hips end above the origin.
        clips.Add(Once("dead", [(0f, Stand("Basic")), (0.35f, Dead(0.5f)), (0.25f, Dead(1f))]));
        foreach (string side in (string[])["Left", "Right"])
        {
            // The last argument scales the spine's forward lean: 0 keeps it upright, 1 gives 10
            // degrees.
            clips.Add(Once("standPunch" + side, Punch(side == "Right", 0f)));
            clips.Add(Once("crouchPunch" + side, Punch(side == "Right", 1f)));
        }
        clips.Add(Once("standMelee", Chop(0f)));
        clips.Add(Once("crouchMelee", Chop(1f)));
        clips.Add(Once("proneMelee", Chop(0f, prone: true)));
        return clips;
    }

    private static Pose Stand(string kind) => Hold(new Pose(), kind);

    /// <summary>
    /// Sets the arms itself instead of going through Hold; a kind other than "Gun" gets the bow's
    /// arms.
    /// </summary>
    private static Pose Friendly(string kind) => kind == "Gun"
        ? new Pose().Rot(RightUpper, -30f, 0f, 12f).Rot(RightLower, -50f, 0f, 0f).Rot(LeftUpper, -45f, 0f, -30f).Rot(LeftLower, -55f, 0f, 0f)
        : new Pose().Rot(LeftUpper, -25f, 0f, -6f).Rot(LeftLower, -20f, 0f, 0f).Rot(RightUpper, -10f, 0f, 6f);

    /// <summary>
    /// The neck's -15 nearly cancels the spine's 18, so the head stays about level. Hold comes last
    /// and touches only the arms, which lean along with the spine.
    /// </summary>
    private static Pose Crouch(string kind) =>
        Hold(new Pose().Move(Skeleton, 0f, -0.3f, 0f).Rot(LeftThigh, -75f, 0f, 0f).Rot(RightThigh, -60f, 0f, 0f)
            .Rot(LeftShin, 95f, 0f, 0f).Rot(RightShin, 80f, 0f, 0f).Rot(Spine, 18f, 0f, 0f).Rot(Neck, -15f, 0f, 0f), kind);

    private static Pose Prone(string kind, float phase)
    {
        // Face down along +Z, propped on the elbows.
        float s = MathF.Sin(phase * 2f * MathF.PI);
        // Tilting by 90 degrees carries the hips 0.95 along +Z, and the -0.95 shift brings them
        // back over the origin, 0.13 up. Phase 0 makes s zero, which gives the even pose of the
        // idle clip.
        Pose p = new Pose().Move(Skeleton, 0f, 0.13f, -0.95f).Rot(Skeleton, 90f, 0f, 0f).Rot(Neck, -55f, 0f, 0f)
            .Rot(LeftThigh, 10f * s, 0f, -8f).Rot(RightThigh, -10f * s, 0f, 8f)
            .Rot(LeftUpper, -150f + 12f * s, 0f, -20f).Rot(RightUpper, -150f - 12f * s, 0f, 20f)
            .Rot(LeftLower, -60f, 0f, 0f).Rot(RightLower, -60f, 0f, 0f);
        // Replaces the arm angles set above, so with a gun or bow only the legs follow the phase.
        if (kind is "Gun" or "Bow") p.Rot(RightUpper, -170f, 0f, 20f).Rot(LeftUpper, -170f, 0f, -25f).Rot(RightLower, -20f, 0f, 0f).Rot(LeftLower, -20f, 0f, 0f);
        return p;
    }

    /// <summary>The arms for what is held; bare hands leave the rest pose.</summary>
    private static Pose Hold(Pose p, string kind)
    {
        switch (kind)
        {
            case "Item":
                p.Rot(RightUpper, -25f, 0f, 8f).Rot(RightLower, -55f, 0f, 0f);
                break;
            case "Gun":
                // The grip hand tucked in at the chest, the other reaching across and ahead under the fore-end.
                p.Rot(RightUpper, -55f, 0f, -12f).Rot(RightLower, -40f, 0f, 0f).Rot(LeftUpper, -75f, 0f, 40f).Rot(LeftLower, -20f, 0f, 0f);
                break;
            case "Flashlight":
                // Held low at the side, the torch pointing ahead across the fist.
                p.Rot(RightUpper, -8f, 0f, 8f).Rot(RightLower, -4f, 0f, 0f);
                break;
            case "Bow":
                // The zero on the left forearm is needed to clear the rest pose's -8 bend and hold
                // the bow arm straight.
                p.Rot(LeftUpper, -88f, 0f, 4f).Rot(LeftLower, 0f, 0f, 0f).Rot(RightUpper, -80f, 0f, -25f).Rot(RightLower, -90f, 0f, 0f);
                break;
        }
        return p;
    }

    private static Pose Ladder() =>
        new Pose().Rot(LeftUpper, -165f, 0f, -10f).Rot(RightUpper, -150f, 0f, 10f).Rot(LeftLower, -20f, 0f, 0f).Rot(RightLower, -30f, 0f, 0f)
            .Rot(LeftThigh, -30f, 0f, 0f).Rot(LeftShin, 40f, 0f, 0f);

    /// <summary>
    /// Thighs at -90 and shins at 90 cancel out, so the shins hang upright again.
    /// </summary>
    private static Pose Seated() =>
        new Pose().Move(Skeleton, 0f, -0.45f, 0f).Rot(LeftThigh, -90f, 0f, -4f).Rot(RightThigh, -90f, 0f, 4f).Rot(LeftShin, 90f, 0f, 0f)
            .Rot(RightShin, 90f, 0f, 0f).Rot(LeftUpper, -40f, 0f, -5f).Rot(RightUpper, -40f, 0f, 5f).Rot(LeftLower, -50f, 0f, 0f).Rot(RightLower, -50f, 0f, 0f);

    /// <summary>
    /// The later Rot calls replace Crouch's neck and spine angles; its legs and lowered skeleton
    /// remain.
    /// </summary>
    private static Pose Bag() =>
        Crouch("Basic").Rot(Neck, 25f, 0f, 0f).Rot(Spine, 28f, 0f, 0f).Rot(LeftUpper, -45f, 0f, -5f).Rot(RightUpper, -45f, 0f, 5f)
            .Rot(LeftLower, -40f, 0f, 0f).Rot(RightLower, -40f, 0f, 0f);

    /// <summary>Falling backwards: t 0 standing, 1 on the back.</summary>
    private static Pose Dead(float t) =>
        new Pose().Move(Skeleton, 0f, 0.13f * t, 0.95f * t).Rot(Skeleton, -90f * t, 0f, 0f).Rot(LeftUpper, -30f * t, 0f, -30f * t)
            .Rot(RightUpper, 10f * t, 0f, 40f * t).Rot(LeftThigh, -10f * t, 0f, -6f * t).Rot(RightThigh, 5f * t, 0f, 8f * t).Rot(Neck, 20f * t, 0f, 15f * t);

    private static (float, Pose)[] Breathing(Func<Pose> pose, int _)
    {
        // A separate instance, so that the lean below does not reach the first and last frames,
        // which must match for the loop to close.
        Pose inhale = pose();
        inhale.Rotation[Spine] = (inhale.Rotation[Spine].X - 1.5f, inhale.Rotation[Spine].Y, inhale.Rotation[Spine].Z);
        return [(0f, pose()), (1.4f, inhale), (1.4f, pose())];
    }

    private static (float, Pose)[] Walk(Func<Pose> pose, float period, float swing, bool armsSwing)
    {
        var frames = new List<(float, Pose)>();
        // Five frames a quarter turn apart; the fifth repeats the first, so the cycle joins up.
        for (int i = 0; i <= 4; i++)
        {
            float s = MathF.Sin(i / 4f * 2f * MathF.PI);
            float c = MathF.Cos(i / 4f * 2f * MathF.PI);
            Pose p = pose();
            (float X, float Y, float Z) lt = p.Rotation[LeftThigh], rt = p.Rotation[RightThigh];
            // The swing is added to the stance, with the legs opposed. At i = 1, s is 1, so a
            // crouch's thighs go from -75 and -60 to -91 and -44.
            p.Rot(LeftThigh, lt.X - swing * s, lt.Y, lt.Z).Rot(RightThigh, rt.X + swing * s, rt.Y, rt.Z);
            // A knee bends further only while its own leg swings forward: the left by 25.2 degrees
            // at i = 0 when standing, the right at i = 2. Max keeps the other knee at its stance
            // angle.
            p.Rot(LeftShin, p.Rotation[LeftShin].X + swing * 0.9f * MathF.Max(0f, c), 0f, 0f)
                .Rot(RightShin, p.Rotation[RightShin].X + swing * 0.9f * MathF.Max(0f, -c), 0f, 0f);
            p.Move(Skeleton, 0f, -0.02f * MathF.Abs(c), 0f);
            if (armsSwing)
            {
                // Each arm swings against the leg on its side: at s = 1 the left arm goes 22.4
                // degrees back while the left thigh goes 28 forward.
                p.Rot(LeftUpper, swing * 0.8f * s, 0f, -6f).Rot(RightUpper, -swing * 0.8f * s, 0f, 6f);
            }
            // The first frame takes no time and the other four share the period, 0.2 each for a
            // standing walk.
            frames.Add((i == 0 ? 0f : period / 4f, p));
        }
        return [.. frames];
    }

    private static (float, Pose)[] Crawl(string kind)
    {
        var frames = new List<(float, Pose)>();
        // Phases 0, 0.25, 0.5, 0.75 and 1 make one full crawl of 1.2 seconds, ending in the pose
        // it began with.
        for (int i = 0; i <= 4; i++) frames.Add((i == 0 ? 0f : 0.3f, Prone(kind, i / 4f)));
        return [.. frames];
    }

    private static (float, Pose)[] Climb()
    {
        Pose a = Ladder();
        // Ladder with the sides exchanged: the right hand is now the higher one and the right leg
        // bends. Change the two together.
        Pose b = new Pose().Rot(LeftUpper, -150f, 0f, -10f).Rot(RightUpper, -165f, 0f, 10f).Rot(LeftLower, -30f, 0f, 0f).Rot(RightLower, -20f, 0f, 0f)
            .Rot(RightThigh, -30f, 0f, 0f).Rot(RightShin, 40f, 0f, 0f);
        return [(0f, a), (0.45f, b), (0.45f, Ladder())];
    }

    private static Pose Swimming(float phase)
    {
        float s = MathF.Sin(phase * 2f * MathF.PI);
        return new Pose().Move(Skeleton, 0f, 0.9f, -0.7f).Rot(Skeleton, 70f, 0f, 0f).Rot(Neck, -50f, 0f, 0f)
            .Rot(LeftUpper, -120f - 50f * s, 0f, -30f).Rot(RightUpper, -120f + 50f * s, 0f, 30f)
            .Rot(LeftThigh, 15f * s, 0f, 0f).Rot(RightThigh, -15f * s, 0f, 0f);
    }

    private static (float, Pose)[] Tread()
    {
        Pose a = new Pose().Move(Skeleton, 0f, -0.2f, 0f).Rot(LeftUpper, -30f, 0f, -50f).Rot(RightUpper, -30f, 0f, 50f).Rot(LeftThigh, -20f, 0f, 0f).Rot(RightShin, 30f, 0f, 0f);
        Pose b = new Pose().Move(Skeleton, 0f, -0.24f, 0f).Rot(LeftUpper, -30f, 0f, -70f).Rot(RightUpper, -30f, 0f, 70f).Rot(RightThigh, -20f, 0f, 0f).Rot(LeftShin, 30f, 0f, 0f);
        // One pose may stand in two frames, because Clip only reads it.
        return [(0f, a), (0.7f, b), (0.7f, a)];
    }

    private static (float, Pose)[] Stroke()
    {
        var frames = new List<(float, Pose)>();
        for (int i = 0; i <= 4; i++) frames.Add((i == 0 ? 0f : 0.35f, Swimming(i / 4f)));
        return [.. frames];
    }

    /// <summary>A jab of one arm: only the arms and the spine move, so it plays over any stance.</summary>
    private static (float, Pose)[] Punch(bool right, float crouched)
    {
        int upper = right ? RightUpper : LeftUpper, lower = right ? RightLower : LeftLower;
        int other = right ? LeftUpper : RightUpper, otherLower = right ? LeftLower : RightLower;
        // Mirrors the Y and Z angles for the left arm; X swings both arms forward alike and keeps
        // its sign.
        float side = right ? 1f : -1f;
        Pose guard = new Pose().Rot(upper, -60f, 0f, 10f * side).Rot(lower, -100f, 0f, 0f).Rot(other, -60f, 0f, 10f * -side).Rot(otherLower, -100f, 0f, 0f)
            .Rot(Spine, 10f * crouched, 0f, 0f).Only(upper, lower, other, otherLower, Spine);
        // The elbow opens from -100 to -5 while the spine turns 12 degrees behind the blow. The
        // other arm repeats its guard angles so that it stays still.
        Pose hit = new Pose().Rot(upper, -88f, -20f * side, -4f * side).Rot(lower, -5f, 0f, 0f).Rot(other, -60f, 0f, 10f * -side).Rot(otherLower, -100f, 0f, 0f)
            .Rot(Spine, 10f * crouched, -12f * side, 0f).Only(upper, lower, other, otherLower, Spine);
        return [(0f, guard), (0.1f, hit), (0.25f, guard)];
    }

    /// <summary>An overhead chop of the right arm holding the item: only the arms and the spine move (the prone one keeps the elbows down).</summary>
    private static (float, Pose)[] Chop(float crouched, bool prone = false)
    {
        // Scales the upper arms' lift in the raised and struck poses: -160 becomes -64 when prone.
        float lift = prone ? 0.4f : 1f;
        // The right arm has the angles Hold gives "Item", so a standing or crouching swing starts
        // and ends in that hold. Keep the two in step.
        Pose ready = new Pose().Rot(RightUpper, -25f, 0f, 8f).Rot(RightLower, -55f, 0f, 0f).Rot(Spine, 10f * crouched, 0f, 0f)
            .Only(RightUpper, RightLower, LeftUpper, LeftLower, Spine);
        // The spine leans back 8 degrees here and 15 forward in the strike, on top of the crouch:
        // 2, then 25 when crouched.
        Pose raised = new Pose().Rot(RightUpper, -160f * lift, 0f, 15f).Rot(RightLower, -70f, 0f, 0f).Rot(LeftUpper, -40f * lift, 0f, -10f)
            .Rot(Spine, 10f * crouched - 8f, 10f, 0f).Only(RightUpper, RightLower, LeftUpper, LeftLower, Spine);
        Pose struck = new Pose().Rot(RightUpper, -70f * lift, 0f, 5f).Rot(RightLower, -10f, 0f, 0f).Rot(LeftUpper, -20f * lift, 0f, -8f)
            .Rot(Spine, 10f * crouched + 15f, -10f, 0f).Only(RightUpper, RightLower, LeftUpper, LeftLower, Spine);
        return [(0f, ready), (0.2f, raised), (0.12f, struck), (0.3f, ready)];
    }

    /// <summary>
    /// Wrap modes match those of the first-person arm clips: 2 for idles and moves, 1 for punches.
    /// </summary>
    private static JsonObject Loop(string name, (float, Pose)[] frames) => Clip(name, frames, 2);

    private static JsonObject Once(string name, (float, Pose)[] frames) => Clip(name, frames, 1);

    private static JsonObject Clip(string name, (float Duration, Pose Pose)[] frames, int wrapMode)
    {
        var list = new JsonArray();
        foreach ((float duration, Pose pose) in frames)
        {
            // Built anew for each frame, since a JSON node can have only one parent and adding it
            // to a second throws.
            var bones = new JsonArray();
            // Ignored bones are written too, because a bone is matched to Body.Bones by its place
            // in the list; skipping one would shift those after it.
            for (int i = 0; i < Body.Bones.Length; i++)
            {
                var bone = new JsonObject
                {
                    ["position"] = Vec(pose.Position[i].X, pose.Position[i].Y, pose.Position[i].Z),
                    ["rotation"] = Vec(pose.Rotation[i].X, pose.Rotation[i].Y, pose.Rotation[i].Z),
                };
                // The key is left out for driven bones, so full-body clips carry no "ignore"
                // entries.
                if (pose.Ignore[i]) bone["ignore"] = true;
                bones.Add(bone);
            }
            list.Add(new JsonObject { ["duration"] = Round(duration), ["ease"] = 1, ["bones"] = bones });
        }
        return new JsonObject
        {
            ["dataName"] = name,
            ["animationData"] = new JsonObject { ["wrapMode"] = wrapMode, ["durationMultiplier"] = 1, ["frames"] = list },
        };
    }
}
