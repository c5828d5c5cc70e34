using System.Numerics;
using System.Text.Json.Nodes;
using Corvanth.Engine;
using static Corvanth.ContentKit.TemplateNodes;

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
        hips.Child(Painted(Shaped("pelvis", BodyModels.Pelvis), "_Pants", covered: true));
        hips.Child(Leg("left", -0.1f));
        hips.Child(Leg("right", 0.1f));
        skeleton.Child(hips);

        JsonObject spine = Node("spine", (0f, 1f, 0f)).Add(Point());
        spine.Child(Painted(Shaped("chest", BodyModels.Chest), "_Shirt"));
        spine.Child(HitBox("hitTorso", (0f, 0.23f, 0f), (0.4f, 0.5f, 0.24f), 5));

        JsonObject neck = Node("neck", (0f, 0.47f, 0f)).Add(Point());
        neck.Child(Painted(Shaped("throat", BodyModels.Throat), "_SkinColor"));
        JsonObject head = Node("head", (0f, 0.05f, 0f));
        head.Child(Painted(Shaped("skull", BodyModels.Skull), "_SkinColor"));
        // The face follows the head's front, so the 16 by 16 face shows once without a plate's edges.
        head.Child(Painted(Shaped("face", BodyModels.Face), "_Face"));
        head.Child(Painted(Part("nose", "Cube", (0f, 0.12f, 0.137f), (0.04f, 0.05f, 0.03f), SkinMaterial), "_SkinColor"));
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
        upper.Child(Painted(Shaped("thigh", BodyModels.Thigh), "_Pants"));
        upper.Child(HitBox("hit" + Title(side) + "Leg", (0f, -0.43f, 0f), (0.17f, 0.9f, 0.19f), 1));
        JsonObject lower = Node(side + "LowerLeg", (0f, -0.43f, 0f));
        lower.Child(Painted(Shaped("shin", BodyModels.Shin), "_Pants"));
        lower.Child(Shaped("foot", BodyModels.Shoe, ShoeMaterial));
        upper.Child(lower);
        return upper;
    }

    /// <summary>
    /// The hand's turn on the forearm: a held item is turned a quarter about y from it (as in any
    /// body's hand), so this lays the item's grip across the forearm and its forward down the
    /// forearm: a gun held out points ahead, an axe or a bottle held up stands upright.
    /// </summary>
    private static readonly Quaternion HandTurn = Quaternion.Normalize(Quaternions.Euler(90f, 0f, 0f) * Quaternions.Euler(0f, 90f, 0f));

    private static JsonObject Arm(string side, float x)
    {
        float outward = MathF.Sign(x);
        JsonObject upper = Node(side + "Upper", (x, 0.42f, 0f));
        upper.Child(Painted(Shaped("shoulder", BodyModels.Shoulder), "_Shirt"));
        upper.Child(Painted(Shaped("upperArm", BodyModels.UpperArm), "_Shirt"));
        upper.Child(HitBox("hit" + Title(side) + "Arm", (0f, -0.28f, 0f), (0.14f, 0.6f, 0.15f), 3));
        JsonObject lower = Node(side + "Lower", (0f, -0.3f, 0f));
        lower.Child(Painted(Shaped("forearm", BodyModels.Forearm), "_SkinColor"));
        lower.Child(Painted(Shaped("sleeve", BodyModels.Sleeve), "_Shirt"));
        // The hand's node is the grip's middle, a little inside and below the wrist, as in the first-person hand.
        Vector3 euler = Euler(HandTurn);
        JsonObject hand = Node(side + "Hand", (-0.03f * outward, -0.322f, 0f), (euler.X, euler.Y, euler.Z)).Add(Point());
        // The first-person hand's frame (x up the forearm, y along the grip, z out of the back of the hand) in the hand node's.
        Quaternion mesh = Quaternion.Normalize(Quaternion.Inverse(HandTurn) * Basis(Vector3.UnitY, Vector3.UnitZ));
        Vector3 turn = Euler(mesh);
        hand.Child(Painted(Shaped("palm", side == "left" ? BodyModels.HandLeft : BodyModels.HandRight, rotation: (turn.X, turn.Y, turn.Z)), "_SkinColor"));
        lower.Child(hand);
        upper.Child(lower);
        return upper;
    }

    /// <summary>The turn taking x to <paramref name="x"/> and y to <paramref name="y"/> (z follows).</summary>
    private static Quaternion Basis(Vector3 x, Vector3 y)
    {
        Vector3 z = Vector3.Cross(x, y);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static Vector3 Euler(Quaternion q)
    {
        Vector3 e = Quaternions.ToEuler(q);
        static float Signed(float d) => MathF.Round(d > 180f ? d - 360f : d, 3);
        return new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z));
    }

    /// <summary>A generated mesh in its bone's own frame, drawn with a body material.</summary>
    private static JsonObject Shaped(string name, string mesh, string material = SkinMaterial, (float x, float y, float z)? rotation = null) =>
        Node(name, rotation: rotation)
            .Add(Component("MeshFilter", new JsonObject { ["Mesh"] = Asset(mesh) }))
            .Add(Component("MeshRenderer", new JsonObject { ["SharedMaterial"] = Asset(material) }));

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
