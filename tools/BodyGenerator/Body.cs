using System.Text.Json.Nodes;
using static Corvanth.BodyGenerator.Json;

namespace Corvanth.BodyGenerator;

/// <summary>
/// The third-person human body: a skeleton of named bones carrying primitive parts painted from the
/// skin material's slots, six hit boxes, the four attach points and every clip the avatar names.
/// It faces +Z with its feet at the origin and stands about 1.8 m tall.
/// </summary>
internal static class Body
{
    public const string SkinMaterial = "Materials/Body/skin";
    public const string ShoeMaterial = "Materials/Body/shoe";

    /// <summary>The animated bones in keyframe order, with their paths below the body and rest positions.</summary>
    public static readonly (string Path, float X, float Y, float Z)[] Bones =
    [
        ("skeleton", 0f, 0f, 0f),
        ("skeleton/hips", 0f, 0.95f, 0f),
        ("skeleton/hips/leftUpperLeg", -0.1f, -0.04f, 0f),
        ("skeleton/hips/leftUpperLeg/leftLowerLeg", 0f, -0.43f, 0f),
        ("skeleton/hips/rightUpperLeg", 0.1f, -0.04f, 0f),
        ("skeleton/hips/rightUpperLeg/rightLowerLeg", 0f, -0.43f, 0f),
        ("skeleton/spine", 0f, 1f, 0f),
        ("skeleton/spine/neck", 0f, 0.47f, 0f),
        ("skeleton/spine/leftUpper", -0.245f, 0.42f, 0f),
        ("skeleton/spine/leftUpper/leftLower", 0f, -0.3f, 0f),
        ("skeleton/spine/rightUpper", 0.245f, 0.42f, 0f),
        ("skeleton/spine/rightUpper/rightLower", 0f, -0.3f, 0f),
    ];

    public static JsonObject Template()
    {
        JsonObject body = Node("character")
            .Add(Component("Animation", new JsonObject { ["PlayAutomatically"] = false }))
            .Add(Component("Tarnvel.Character"))
            .Add(Component("Tarnvel.BodyClips", new JsonObject { ["bones"] = BoneRefs(), ["clips"] = BodyAnimations.All() }));
        // The skin material's holder: the parts are painted from the slots of this renderer's material.
        body.Child(Node("model").Add(Component("MeshRenderer", new JsonObject { ["SharedMaterial"] = Asset(SkinMaterial) })));

        JsonObject skeleton = Node("skeleton");
        body.Child(skeleton);

        JsonObject hips = Node("hips", (0f, 0.95f, 0f));
        hips.Child(Painted(Part("pelvis", "Cube", (0f, 0f, 0f), (0.34f, 0.17f, 0.21f), SkinMaterial), "_Pants", covered: true));
        hips.Child(Leg("left", -0.1f));
        hips.Child(Leg("right", 0.1f));
        skeleton.Child(hips);

        JsonObject spine = Node("spine", (0f, 1f, 0f)).Add(Point());
        spine.Child(Painted(Part("chest", "Cube", (0f, 0.25f, 0f), (0.38f, 0.42f, 0.21f), SkinMaterial), "_Shirt"));
        spine.Child(Painted(Part("belly", "Cube", (0f, 0.03f, 0f), (0.33f, 0.1f, 0.19f), SkinMaterial), "_Shirt"));
        spine.Child(HitBox("hitTorso", (0f, 0.23f, 0f), (0.4f, 0.5f, 0.24f), 5));

        JsonObject neck = Node("neck", (0f, 0.47f, 0f)).Add(Point());
        neck.Child(Painted(Part("throat", "Cylinder", (0f, 0.03f, 0f), (0.11f, 0.05f, 0.11f), SkinMaterial), "_SkinColor"));
        JsonObject head = Node("head", (0f, 0.05f, 0f));
        head.Child(Painted(Part("skull", "Cube", (0f, 0.14f, 0f), (0.24f, 0.27f, 0.25f), SkinMaterial), "_SkinColor"));
        // The face is a thin plate on the front of the head, so the 16 by 16 face shows once, square.
        head.Child(Painted(Part("face", "Cube", (0f, 0.13f, 0.122f), (0.22f, 0.22f, 0.012f), SkinMaterial), "_Face"));
        head.Child(Painted(Part("nose", "Cube", (0f, 0.12f, 0.135f), (0.04f, 0.05f, 0.03f), SkinMaterial), "_SkinColor"));
        neck.Child(head);
        neck.Child(HitBox("hitHead", (0f, 0.19f, 0f), (0.27f, 0.32f, 0.28f), 4));
        spine.Child(neck);

        spine.Child(Arm("left", -0.245f));
        spine.Child(Arm("right", 0.245f));
        skeleton.Child(spine);
        return body;
    }

    private static JsonObject Leg(string side, float x)
    {
        JsonObject upper = Node(side + "UpperLeg", (x, -0.04f, 0f));
        upper.Child(Painted(Part("thigh", "Cube", (0f, -0.215f, 0f), (0.155f, 0.44f, 0.17f), SkinMaterial), "_Pants"));
        upper.Child(HitBox("hit" + Title(side) + "Leg", (0f, -0.43f, 0f), (0.17f, 0.9f, 0.19f), 1));
        JsonObject lower = Node(side + "LowerLeg", (0f, -0.43f, 0f));
        lower.Child(Painted(Part("shin", "Cube", (0f, -0.2f, 0f), (0.13f, 0.42f, 0.14f), SkinMaterial), "_Pants"));
        lower.Child(Part("foot", "Cube", (0f, -0.44f, 0.04f), (0.13f, 0.08f, 0.27f), ShoeMaterial));
        upper.Child(lower);
        return upper;
    }

    private static JsonObject Arm(string side, float x)
    {
        JsonObject upper = Node(side + "Upper", (x, 0.42f, 0f));
        upper.Child(Painted(Part("shoulder", "Sphere", (0f, -0.02f, 0f), (0.14f, 0.14f, 0.14f), SkinMaterial), "_Shirt"));
        upper.Child(Painted(Part("upperArm", "Cube", (0f, -0.15f, 0f), (0.115f, 0.31f, 0.12f), SkinMaterial), "_Shirt"));
        upper.Child(HitBox("hit" + Title(side) + "Arm", (0f, -0.28f, 0f), (0.14f, 0.6f, 0.15f), 3));
        JsonObject lower = Node(side + "Lower", (0f, -0.3f, 0f));
        lower.Child(Painted(Part("forearm", "Cube", (0f, -0.13f, 0f), (0.1f, 0.27f, 0.105f), SkinMaterial), "_SkinColor"));
        JsonObject hand = Node(side + "Hand", (0f, -0.28f, 0f)).Add(Point());
        hand.Child(Painted(Part("palm", "Cube", (0f, -0.03f, 0.01f), (0.08f, 0.1f, 0.1f), SkinMaterial), "_SkinColor"));
        lower.Child(hand);
        upper.Child(lower);
        return upper;
    }

    private static JsonObject Painted(JsonObject part, string slot, bool covered = false) =>
        part.Add(Component("Tarnvel.BodyPaint", new JsonObject { ["slot"] = slot, ["covered"] = covered }));

    private static JsonObject Point() => Component("Tarnvel.ChildPoint");

    /// <summary>A hit box: a collider on the enemy layer that names the body and its limb.</summary>
    private static JsonObject HitBox(string name, (float x, float y, float z) center, (float x, float y, float z) size, int limb)
    {
        JsonObject node = Node(name);
        node["tag"] = "Enemy";
        node["layer"] = "Enemy";
        return node
            .Add(Component("BoxCollider", new JsonObject { ["Center"] = Vec(center.x, center.y, center.z), ["Size"] = Vec(size.x, size.y, size.z), ["MaterialName"] = "Flesh (Instance)" }))
            .Add(Component("Tarnvel.HitBox", new JsonObject { ["root"] = new JsonObject { ["$ref"] = "" }, ["limb"] = limb }));
    }

    private static JsonArray BoneRefs()
    {
        var list = new JsonArray();
        foreach ((string path, _, _, _) in Bones) list.Add(Ref(path));
        return list;
    }

    private static string Title(string side) => char.ToUpperInvariant(side[0]) + side[1..];
}
