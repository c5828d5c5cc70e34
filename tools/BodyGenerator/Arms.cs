using System.Text.Json.Nodes;
using static Corvanth.ContentKit.TemplateNodes;

namespace Corvanth.BodyGenerator;

/// <summary>
/// The first-person arms under the view: two forearms with sleeves and hands, animated by the
/// keyframe animator. The arms' own frame looks along -X with +Z to the right (the view model turns
/// it by 90 degrees about Y), so an elbow sits a little ahead, below and beside the eye.
/// </summary>
internal static class Arms
{
    private const string Skin = Body.SkinMaterial;

    /// <summary>Rest poses of the four animated bones: left forearm, left hand, right forearm, right hand.</summary>
    private static readonly (float px, float py, float pz, float rx, float ry, float rz)[] Rest =
    [
        (-0.1f, -0.27f, -0.2f, 0f, 8f, -22f),
        (-0.3f, 0f, 0f, 0f, 0f, 0f),
        (-0.1f, -0.27f, 0.2f, 0f, -8f, -22f),
        (-0.3f, 0f, 0f, 0f, 0f, 0f),
    ];

    // References are paths from the template's root, which holds the arms.
    private static readonly string[] BonePaths = ["arms/skeleton/leftLower", "arms/skeleton/leftLower/leftHand", "arms/skeleton/rightLower", "arms/skeleton/rightLower/rightHand"];

    public static JsonObject Template()
    {
        JsonObject root = Node("viewmodel").Add(Component("Tarnvel.Aimpoint"));
        var bones = new JsonArray();
        foreach (string path in BonePaths) bones.Add(Ref(path));
        JsonObject arms = Node("arms", rotation: (0f, 90f, 0f))
            .Add(Component("Tarnvel.Animfancy", new JsonObject { ["bones"] = bones, ["animations"] = Clips() }))
            .Add(Component("Tarnvel.Viewmodel"));
        JsonObject skeleton = Node("skeleton");
        JsonObject left = Forearm("left", Rest[0]), right = Forearm("right", Rest[2]);
        skeleton.Child(left);
        skeleton.Child(right);
        Kinematics(skeleton, left, right);
        arms.Child(skeleton);
        root.Child(arms);
        return root;
    }

    private static JsonObject Forearm(string side, (float px, float py, float pz, float rx, float ry, float rz) rest)
    {
        JsonObject lower = Node(side + "Lower", (rest.px, rest.py, rest.pz), (rest.rx, rest.ry, rest.rz));
        // Bare skin to the wrist under the shirt's sleeve; a bare arm shows skin in the sleeve's place.
        lower.Child(Painted(Shaped("skin", ArmModels.Forearm(side)), "_SkinColor"));
        lower.Child(Painted(Shaped("skin", ArmModels.Sleeve(side)), "_Shirt"));
        JsonObject hand = Node(side + "Hand", (ArmMeshes.HandAt, 0f, 0f));
        hand.Child(Painted(Shaped("skin", ArmModels.Hand(side)), "_SkinColor"));
        lower.Child(hand);
        return lower;
    }

    /// <summary>
    /// The arm chains over the animated forearms: each side's upper-arm frame ("leftUpper", "rightUpper" at
    /// the elbow) turns to carry on from the forearm away from the hand, mirrored back for a left-handed
    /// player; the left arm's reach chain solves a shoulder, elbow and hand towards the animated left hand
    /// from a shoulder below and behind the view; the right arm's chain is kept with its sizes.
    /// </summary>
    private static void Kinematics(JsonObject skeleton, JsonObject left, JsonObject right)
    {
        const string Root = "arms/skeleton/";
        left.Child(Node("leftUpper"));
        right.Child(Node("rightUpper"));
        skeleton.Add(Component("Tarnvel.HandIK", new JsonObject { ["elbow"] = Ref(Root + "leftLower/leftUpper"), ["handEnd"] = Ref(Root + "leftLower/leftHand") }));
        skeleton.Add(Component("Tarnvel.HandIK", new JsonObject { ["elbow"] = Ref(Root + "rightLower/rightUpper"), ["handEnd"] = Ref(Root + "rightLower/rightHand") }));
        skeleton.Add(Component("Tarnvel.InverseKinematics", new JsonObject
        {
            ["shoulder"] = Ref(Root + "rightShoulder"), ["elbow"] = Ref(Root + "rightLower"), ["hand"] = Ref(Root + "rightLower/rightHand"),
            ["upperSize"] = 0.3, ["lowerSize"] = 0.3,
        }));
        skeleton.Child(Node("rightShoulder", (0.25f, -0.45f, 0.25f)));
        skeleton.Child(Node("leftReach", (0.25f, -0.45f, -0.25f)).Add(Component("Tarnvel.FabrikIK", new JsonObject
        {
            ["shoulder"] = Ref(Root + "leftReachShoulder"), ["elbow"] = Ref(Root + "leftReachElbow"), ["arm"] = Ref(Root + "leftReachHand"),
            ["target"] = Ref(Root + "leftLower/leftHand"), ["shoulderToElbowLength"] = 0.3, ["elbowToArmLength"] = 0.3,
            ["preferredElbowDirection"] = Vec(0f, -0.3f, -1f),
        })));
        foreach (string node in (string[])["leftReachShoulder", "leftReachElbow", "leftReachHand"]) skeleton.Child(Node(node));
    }

    /// <summary>A generated mesh drawn with the skin material, in its bone's own frame.</summary>
    private static JsonObject Shaped(string name, string mesh) =>
        Node(name)
            .Add(Component("MeshFilter", new JsonObject { ["Mesh"] = Asset(mesh) }))
            .Add(Component("MeshRenderer", new JsonObject { ["SharedMaterial"] = Asset(Skin) }));

    private static JsonObject Painted(JsonObject part, string slot) =>
        part.Add(Component("Tarnvel.BodyPaint", new JsonObject { ["slot"] = slot }));

    /// <summary>A pose: offsets of the two forearms from rest (position, and Euler degrees added).</summary>
    private static JsonArray Pose((float x, float y, float z, float rz) left, (float x, float y, float z, float rz) right)
    {
        var bones = new JsonArray();
        (float x, float y, float z, float rz)[] moves = [left, (0f, 0f, 0f, 0f), right, (0f, 0f, 0f, 0f)];
        for (int i = 0; i < Rest.Length; i++)
        {
            (float px, float py, float pz, float rx, float ry, float rz) r = Rest[i];
            (float x, float y, float z, float rz) m = moves[i];
            bones.Add(new JsonObject
            {
                ["position"] = Vec(r.px + m.x, r.py + m.y, r.pz + m.z),
                ["rotation"] = Vec(r.rx, r.ry, r.rz + m.rz),
            });
        }
        return bones;
    }

    /// <summary>
    /// The empty hands' stance: the fists lower and wider than the rest pose that held items start
    /// from, so bare hands frame the view's lower corners instead of filling its middle.
    /// </summary>
    private static (float x, float y, float z, float rz) Guard(bool right, float lower = 0f) =>
        (0.03f, -0.045f + lower, right ? 0.035f : -0.035f, 8f);

    private static JsonObject Frame(float duration, JsonArray bones, int eventId = 0) =>
        new() { ["duration"] = Round(duration), ["ease"] = 1, ["eventId"] = eventId, ["bones"] = bones };

    private static JsonObject Clip(string name, int wrapMode, params JsonObject[] frames) => new()
    {
        ["dataName"] = name,
        ["animationData"] = new JsonObject { ["wrapMode"] = wrapMode, ["durationMultiplier"] = 1, ["frames"] = new JsonArray(frames) },
    };

    private static JsonArray Clips()
    {
        JsonArray Guarded() => Pose(Guard(false), Guard(true));
        var list = new JsonArray
        {
            Clip("standIdle", 2, Frame(0f, Guarded()), Frame(1.5f, Pose(Guard(false, -0.006f), Guard(true, -0.008f))), Frame(1.5f, Guarded())),
            Clip("proneIdle", 2, Frame(0f, Pose((0.02f, 0.04f, -0.06f, -10f), (0.02f, 0.04f, 0.06f, -10f))),
                Frame(1.5f, Pose((0.02f, 0.035f, -0.06f, -10f), (0.02f, 0.035f, 0.06f, -10f)))),
            Clip("proneMove", 2, Frame(0f, Pose((-0.12f, 0.06f, -0.06f, -20f), (0.04f, 0.02f, 0.06f, -5f))),
                Frame(0.6f, Pose((0.04f, 0.02f, -0.06f, -5f), (-0.12f, 0.06f, 0.06f, -20f))),
                Frame(0.6f, Pose((-0.12f, 0.06f, -0.06f, -20f), (0.04f, 0.02f, 0.06f, -5f)))),
            Clip("ladderIdle", 2, Frame(0f, Pose((-0.05f, 0.2f, 0f, -55f), (-0.05f, 0.14f, 0f, -50f))),
                Frame(1.5f, Pose((-0.05f, 0.19f, 0f, -55f), (-0.05f, 0.13f, 0f, -50f)))),
            Clip("ladderMove", 2, Frame(0f, Pose((-0.05f, 0.26f, 0f, -60f), (-0.05f, 0.1f, 0f, -45f))),
                Frame(0.45f, Pose((-0.05f, 0.1f, 0f, -45f), (-0.05f, 0.26f, 0f, -60f))),
                Frame(0.45f, Pose((-0.05f, 0.26f, 0f, -60f), (-0.05f, 0.1f, 0f, -45f)))),
            Clip("swimIdle", 2, Frame(0f, Pose((-0.02f, 0.05f, -0.12f, -5f), (-0.02f, 0.05f, 0.12f, -5f))),
                Frame(0.8f, Pose((-0.02f, 0.03f, -0.06f, -5f), (-0.02f, 0.03f, 0.06f, -5f))),
                Frame(0.8f, Pose((-0.02f, 0.05f, -0.12f, -5f), (-0.02f, 0.05f, 0.12f, -5f)))),
            Clip("swimMove", 2, Frame(0f, Pose((-0.2f, 0.1f, 0.1f, -15f), (-0.2f, 0.1f, -0.1f, -15f))),
                Frame(0.5f, Pose((0.05f, 0.02f, -0.2f, 0f), (0.05f, 0.02f, 0.2f, 0f))),
                Frame(0.5f, Pose((-0.2f, 0.1f, 0.1f, -15f), (-0.2f, 0.1f, -0.1f, -15f)))),
            Clip("drive", 2, Frame(0f, Pose((-0.12f, 0.05f, 0.02f, -5f), (-0.12f, 0.05f, -0.02f, -5f)))),
        };
        foreach (bool right in (bool[])[false, true])
        {
            (float, float, float, float) back = (0.05f, -0.02f, 0f, 6f);
            (float, float, float, float) jab = (-0.3f, 0.07f, right ? -0.15f : 0.15f, -8f);
            // From the guard, drawn back, out to the jab and home to the guard.
            list.Add(Clip(right ? "punchRight" : "punchLeft", 1,
                Frame(0f, Guarded()),
                Frame(0.07f, right ? Pose(Guard(false), back) : Pose(back, Guard(true))),
                Frame(0.08f, right ? Pose(Guard(false), jab) : Pose(jab, Guard(true)), 1),
                Frame(0.22f, Guarded())));
        }
        Emotes(list);
        return list;
    }

    /// <summary>The emotes as the player sees them on the own arms: a wave of the right hand, a point ahead, both hands up.</summary>
    private static void Emotes(JsonArray list)
    {
        // Each starts from the guard and comes back to it; the hand it does not use stays there.
        (float, float, float, float) still = Guard(false);
        JsonArray Rest0() => Pose(Guard(false), Guard(true));
        // Raised hands stand well ahead of the eye, so the whole forearm shows rather than filling the view.
        (float, float, float, float) raised = (-0.28f, 0.14f, 0.04f, -58f);
        (float, float, float, float) waveIn = (-0.28f, 0.14f, -0.03f, -50f), waveOut = (-0.28f, 0.14f, 0.11f, -66f);
        list.Add(Clip("wave", 1, Frame(0f, Rest0()), Frame(0.25f, Pose(still, raised)),
            Frame(0.22f, Pose(still, waveIn)), Frame(0.22f, Pose(still, waveOut)), Frame(0.22f, Pose(still, waveIn)),
            Frame(0.22f, Pose(still, waveOut)), Frame(0.3f, Rest0())));
        (float, float, float, float) point = (-0.22f, 0.13f, -0.1f, -12f);
        list.Add(Clip("point", 1, Frame(0f, Rest0()), Frame(0.2f, Pose(still, point)), Frame(0.9f, Pose(still, point)), Frame(0.3f, Rest0())));
        (float, float, float, float) leftUp = (-0.26f, 0.16f, 0.05f, -64f), rightUp = (-0.26f, 0.16f, -0.05f, -64f);
        list.Add(Clip("surrender", 1, Frame(0f, Rest0()), Frame(0.3f, Pose(leftUp, rightUp)), Frame(1.4f, Pose(leftUp, rightUp)),
            Frame(0.35f, Rest0())));
    }
}
