/*
 * Writes a material for each hat, backpack, vest, shirt and pair of pants, and a world model of
 * simple shapes for hats, hair, backpacks and vests. Write runs through the id ranges and hands
 * each piece to Item, with a tree from Hat, Hair, Backpack or Vest where it has a model. Those
 * builders mark parts in the piece's own colour with Own; Item has Stamp put the material on them
 * and only then saves the tree. Ids name the files and pick the shapes, so ranges, tables and
 * switches have to change together.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Corvanth.ContentKit;
using static Corvanth.ContentKit.TemplateNodes;

namespace Corvanth.BodyGenerator;

/// <summary>
/// The items the body wears: hats, backpacks, vests, shirts and pants as item records with a folded
/// or carried look on the ground, and the world models the body hangs on its attach points (hats and
/// hair on "neck", backpacks and vests on "spine"), plus the hair styles and beards.
/// Positions are in the attach point's frame: the skull's centre is 0.19 m above the neck point,
/// the chest's centre 0.25 m above the spine point.
/// </summary>
public static class Wearables
{
    /// <summary>
    /// Asset paths leave out the content folder and the .material.json ending: Program writes this
    /// one as Materials/Body/hair.material.json. Hair and beards share it, so they have no material
    /// file per style.
    /// </summary>
    public const string HairMaterial = "Materials/Body/hair";

    /// <summary>
    /// Indexed by hat id, 0 to 19, like HatColors and the switch in Hat. A new hat needs an entry
    /// in both arrays, an arm in the switch and a higher bound in Write; a missing entry throws
    /// when the loop reaches that id.
    /// </summary>
    private static readonly string[] HatNames =
    [
        "Baseball Cap", "Night Vision Headset", "Beanie", "Cowboy Hat", "Army Helmet", "Hard Hat", "Police Cap", "Beret", "Bucket Hat",
        "Straw Hat", "Bandana", "Gas Mask", "Balaclava", "Motorcycle Helmet", "Top Hat", "Trapper Hat", "Chef Hat", "Night Vision Helmet",
        "Hockey Mask", "Tactical Helmet",
    ];

    /// <summary>
    /// Entry 5 does double duty: it becomes Materials/Clothes/5, which the badges of the police cap
    /// and the police vest also use, so a new hard hat colour changes both badges.
    /// </summary>
    private static readonly string[] HatColors =
    [
        "#b33a32", "#2f3a2c", "#3d4f7a", "#7a5a36", "#4d5a3a", "#e0b52e", "#1f2a44", "#6b1f2a", "#8a8a6a", "#d9c48a", "#a03030",
        "#3a3a3a", "#222226", "#202020", "#1a1a1a", "#6a4a30", "#f0f0ec", "#3a4430", "#e8e8e0", "#3b4236",
    ];

    public static void Write(string content)
    {
        for (int id = 0; id <= 19; id++) Item(content, id, HatNames[id], "hat", 300, Hat(id), HatColors[id]);
        string[] packs = ["School Backpack", "Hiking Backpack", "Military Backpack", "Duffel Bag", "Alice Pack", "Travel Pack", "Frame Pack"];
        string[] packColors = ["#3a5a9a", "#b0452e", "#4d5a3a", "#2a2a2e", "#5a5034", "#8a2a5a", "#6a6a70"];
        for (int i = 0; i < packs.Length; i++) Item(content, 2000 + i, packs[i], "backpack", 700 + 150 * i, Backpack(i), packColors[i]);
        string[] vests = ["Police Vest", "Military Vest", "Hunting Vest", "Plate Carrier"];
        string[] vestColors = ["#1e2a44", "#4d5a3a", "#d86a1e", "#2e2e30"];
        for (int i = 0; i < vests.Length; i++) Item(content, 3000 + i, vests[i], "vest", 1500 + 500 * i, Vest(i), vestColors[i]);
        // The grey given here does not reach the file: a colour that is not null makes Item write
        // a material, and with a texture that material is white. The null model means that shirts
        // and pants get no world model, only a material.
        for (int id = 4000; id <= 4020; id++) Item(content, id, "Shirt " + (id - 3999).ToString(CultureInfo.InvariantCulture), "shirt", 300, null, "#9a9a9a", "Textures/Shirts/" + Text(id));
        for (int id = 5000; id <= 5021; id++)
        {
            string name = id == 5021 ? "Mystery Pants" : "Pants " + (id - 4999).ToString(CultureInfo.InvariantCulture);
            Item(content, id, name, "pants", 500, null, "#6a6a6a", "Textures/Pants/" + Text(id));
        }
        // A null colour makes Item skip the material file and point the model's Own parts at
        // HairMaterial. Hair and facial hair share this range: 1006, 1008 to 1010 and 1012 are
        // beards or moustaches.
        for (int id = 1000; id <= 1016; id++) Item(content, id, "Hair " + Text(id), "useless", 0, Hair(id), null);
    }

    /// <summary>The item record (a folded or carried piece on the ground) and, when it has one, the worn world model.</summary>
    private static void Item(string content, int id, string name, string type, int weight, JsonObject? worldModel, string? color, string? texture = null)
    {
        // Has to match the file written below, less its ending: hat 3 refers to
        // Materials/Clothes/3 and writes 3.material.json there.
        string material = color is null ? HairMaterial : "Materials/Clothes/" + Text(id);
        if (color is not null)
        {
            var m = new JsonObject { ["shader"] = "Lit", ["color"] = texture is null ? color : "#ffffff" };
            if (texture is not null) m["texture"] = texture;
            TemplateNodes.Write(Path.Combine(content, "Materials", "Clothes", Text(id) + ".material.json"), m);
        }
        JsonObject item = Node(Text(id));
        item["layer"] = "Item";
        item["tag"] = "Item";
        item.Add(Component("MeshFilter", new JsonObject { ["Mesh"] = Asset("Builtin/Cube") }));
        item.Add(Component("MeshRenderer", new JsonObject { ["SharedMaterial"] = Asset(material) }));
        item.Add(Component("Tarnvel.Item", new JsonObject
        {
            ["stats"] = new JsonObject
            {
                ["name"] = name,
                ["description"] = type == "useless" ? "A hair style." : "Something to wear.",
                ["itemType"] = type,
                ["weight"] = weight,
                ["maxAmount"] = 1,
                ["stackable"] = false,
            },
        }));
        item["transform"] = new JsonObject { ["scale"] = type is "shirt" or "pants" ? Vec(0.3f, 0.06f, 0.25f) : Vec(0.25f, 0.15f, 0.25f) };
        // The item records (and their dropped look and icons) are the item set's; the body draws how the piece is worn.
        _ = item;
        if (worldModel is null) return;
        // Parts that name no material of their own take the piece's.
        Stamp(worldModel, material);
        // Stamp changes the tree in place, so saving must come after it; the other way round, Own
        // parts would be saved without the piece's material.
        TemplateNodes.Write(Path.Combine(content, "Prefabs", "Worldmodels", Text(id) + ".template.json"), worldModel);
    }

    /// <summary>
    /// Walks the whole tree and gives the piece's material to the MeshRenderers that name none;
    /// parts with Dark, Lens or another path keep theirs. Nodes without a components or children
    /// array are passed over, so a root that only groups parts needs no special case.
    /// </summary>
    private static void Stamp(JsonObject node, string material)
    {
        if (node["components"] is JsonArray components)
        {
            foreach (JsonNode? c in components)
            {
                // A component without a type, fields or material compares unequal here instead of
                // throwing. Asset is called for each match because a JsonNode can have only one
                // parent, so one node could not serve several parts.
                if (c?["type"]?.GetValue<string>() == "MeshRenderer" && c["fields"]?["SharedMaterial"]?["$asset"]?.GetValue<string>() == "")
                    c["fields"]!["SharedMaterial"] = Asset(material);
            }
        }
        if (node["children"] is JsonArray children)
        {
            foreach (JsonNode? child in children)
                if (child is JsonObject o) Stamp(o, material);
        }
    }

    private const string Own = "";
    private const string Dark = "Materials/Body/shoe";
    private const string Lens = "Materials/Body/lens";

    /// <summary>
    /// Hangs the parts under a new root in the order given. A part can go into one model only,
    /// since a JsonNode cannot have two parents.
    /// </summary>
    private static JsonObject Model(string name, params JsonObject[] parts)
    {
        JsonObject root = Node(name);
        foreach (JsonObject p in parts) root.Child(p);
        return root;
    }

    /// <summary>
    /// In the neck point's frame y is up, +z is towards the face and negative x is the left. The
    /// constant top lies 0.135 above the skull's centre at 0.19; hats on the crown are placed from
    /// it, while masks, hoods and goggles use fixed heights around the face.
    /// </summary>
    private static JsonObject Hat(int id)
    {
        const float top = 0.325f;
        // Ids 4 and 19 share one shape and differ by colour. Of 0 to 19 only 18, the hockey mask,
        // reaches the last arm; a new id without an arm would become that mask too.
        return id switch
        {
            0 => Model("cap", Part("crown", "Sphere", (0f, top - 0.03f, 0f), (0.27f, 0.14f, 0.27f), Own), Part("brim", "Cube", (0f, top - 0.05f, 0.16f), (0.22f, 0.015f, 0.13f), Own)),
            1 => Model("headset", Part("band", "Cube", (0f, top - 0.01f, 0f), (0.26f, 0.03f, 0.27f), Own),
                Part("goggles", "Cylinder", (0f, 0.22f, 0.16f), (0.1f, 0.04f, 0.08f), Dark, (90f, 0f, 0f)), Part("lens", "Cylinder", (0f, 0.22f, 0.2f), (0.07f, 0.005f, 0.07f), Lens, (90f, 0f, 0f))),
            2 => Model("beanie", Part("crown", "Sphere", (0f, top - 0.04f, 0f), (0.27f, 0.2f, 0.27f), Own), Part("cuff", "Cylinder", (0f, top - 0.08f, 0f), (0.275f, 0.03f, 0.275f), Own)),
            3 => Model("cowboy", Part("brim", "Cylinder", (0f, top - 0.03f, 0f), (0.5f, 0.01f, 0.46f), Own), Part("crown", "Cylinder", (0f, top + 0.04f, 0f), (0.25f, 0.07f, 0.26f), Own),
                Part("band", "Cylinder", (0f, top + 0.005f, 0f), (0.255f, 0.015f, 0.265f), Dark)),
            4 or 19 => Model("helmet", Part("shell", "Sphere", (0f, top - 0.04f, -0.005f), (0.31f, 0.22f, 0.32f), Own), Part("rim", "Cylinder", (0f, top - 0.09f, 0f), (0.33f, 0.01f, 0.34f), Own)),
            5 => Model("hardhat", Part("shell", "Sphere", (0f, top - 0.03f, 0f), (0.29f, 0.19f, 0.3f), Own), Part("brim", "Cylinder", (0f, top - 0.08f, 0.02f), (0.34f, 0.01f, 0.36f), Own)),
            6 => Model("policecap", Part("crown", "Cylinder", (0f, top + 0.01f, 0.01f), (0.3f, 0.04f, 0.31f), Own), Part("brim", "Cube", (0f, top - 0.04f, 0.15f), (0.2f, 0.012f, 0.09f), Dark),
                Part("badge", "Cube", (0f, top + 0.01f, 0.16f), (0.04f, 0.04f, 0.01f), "Materials/Clothes/5")),
            7 => Model("beret", Part("crown", "Cylinder", (-0.02f, top + 0.0f, 0f), (0.3f, 0.03f, 0.29f), Own, (0f, 0f, 8f))),
            8 => Model("bucket", Part("crown", "Cylinder", (0f, top + 0.01f, 0f), (0.27f, 0.05f, 0.28f), Own), Part("brim", "Cylinder", (0f, top - 0.05f, 0f), (0.37f, 0.02f, 0.38f), Own)),
            9 => Model("straw", Part("brim", "Cylinder", (0f, top - 0.02f, 0f), (0.52f, 0.01f, 0.52f), Own), Part("crown", "Cylinder", (0f, top + 0.03f, 0f), (0.24f, 0.05f, 0.24f), Own)),
            10 => Model("bandana", Part("cloth", "Cube", (0f, 0.08f, 0.125f), (0.25f, 0.12f, 0.02f), Own), Part("tie", "Cube", (0f, 0.1f, -0.125f), (0.25f, 0.04f, 0.02f), Own)),
            11 => Model("gasmask", Part("hood", "Sphere", (0f, 0.2f, 0f), (0.28f, 0.33f, 0.29f), Own), Part("filter", "Cylinder", (0f, 0.07f, 0.17f), (0.09f, 0.04f, 0.09f), Dark, (90f, 0f, 0f)),
                Part("eyeL", "Cylinder", (-0.055f, 0.21f, 0.14f), (0.06f, 0.01f, 0.06f), Lens, (90f, 0f, 0f)), Part("eyeR", "Cylinder", (0.055f, 0.21f, 0.14f), (0.06f, 0.01f, 0.06f), Lens, (90f, 0f, 0f))),
            12 => Model("balaclava", Part("hood", "Cube", (0f, 0.2f, -0.005f), (0.255f, 0.29f, 0.26f), Own), Part("eyes", "Cube", (0f, 0.21f, 0.129f), (0.17f, 0.045f, 0.005f), "Materials/Body/skin")),
            13 => Model("moto", Part("shell", "Sphere", (0f, 0.2f, 0f), (0.32f, 0.36f, 0.33f), Own), Part("visor", "Cube", (0f, 0.21f, 0.15f), (0.22f, 0.09f, 0.03f), Lens)),
            14 => Model("tophat", Part("brim", "Cylinder", (0f, top - 0.02f, 0f), (0.34f, 0.008f, 0.34f), Own), Part("crown", "Cylinder", (0f, top + 0.09f, 0f), (0.23f, 0.11f, 0.23f), Own)),
            15 => Model("trapper", Part("crown", "Sphere", (0f, top - 0.04f, 0f), (0.29f, 0.2f, 0.29f), Own), Part("flapL", "Cube", (-0.14f, 0.17f, 0f), (0.03f, 0.14f, 0.13f), Own),
                Part("flapR", "Cube", (0.14f, 0.17f, 0f), (0.03f, 0.14f, 0.13f), Own)),
            16 => Model("chef", Part("band", "Cylinder", (0f, top + 0.0f, 0f), (0.26f, 0.03f, 0.27f), Own), Part("puff", "Sphere", (0f, top + 0.1f, 0f), (0.3f, 0.16f, 0.3f), Own)),
            17 => Model("nvghelmet", Part("shell", "Sphere", (0f, top - 0.04f, 0f), (0.31f, 0.22f, 0.32f), Own), Part("mount", "Cube", (0f, top - 0.06f, 0.15f), (0.05f, 0.05f, 0.05f), Dark),
                Part("tubes", "Cube", (0f, 0.23f, 0.19f), (0.12f, 0.045f, 0.07f), Dark)),
            _ => Model("hockey", Part("mask", "Cube", (0f, 0.16f, 0.135f), (0.22f, 0.27f, 0.02f), Own), Part("eyeL", "Cube", (-0.05f, 0.2f, 0.146f), (0.04f, 0.025f, 0.005f), Dark),
                Part("eyeR", "Cube", (0.05f, 0.2f, 0.146f), (0.04f, 0.025f, 0.005f), Dark)),
        };
    }

    /// <summary>
    /// The cap, back and sides are built anew on each call, as a JsonNode can have only one parent;
    /// a style takes the ones it needs and the rest are dropped.
    /// </summary>
    private static JsonObject Hair(int id)
    {
        const float top = 0.325f;
        // Domes over the crown, the back and the sides of the rounded head, the crown's low enough in
        // front for a fringe but above the brows: hair that follows the head rather than a box on it.
        JsonObject cap = Part("cap", "Sphere", (0f, 0.28f, 0f), (0.27f, 0.2f, 0.285f), Own);
        JsonObject back = Part("back", "Sphere", (0f, 0.2f, -0.07f), (0.262f, 0.2f, 0.19f), Own);
        JsonObject sides = Part("sides", "Sphere", (0f, 0.23f, -0.035f), (0.262f, 0.16f, 0.22f), Own);
        // The last arm serves 1012, the one id from 1000 to 1016 not listed, so a new style
        // without an arm would come out as a long beard. Facial hair sits low and forward, centred
        // 0.01 to 0.095 above the neck point and at z 0.08 to 0.133.
        return id switch
        {
            1000 => Model("short", cap, back, sides),
            1001 => Model("long", cap, Part("back", "Sphere", (0f, 0.16f, -0.085f), (0.27f, 0.4f, 0.13f), Own), sides),
            1011 => Model("spiky", cap, back, Part("spike1", "Cube", (-0.06f, top + 0.03f, 0f), (0.04f, 0.06f, 0.04f), Own, (0f, 0f, 15f)),
                Part("spike2", "Cube", (0.06f, top + 0.03f, 0f), (0.04f, 0.06f, 0.04f), Own, (0f, 0f, -15f)), Part("spike3", "Cube", (0f, top + 0.035f, 0.05f), (0.04f, 0.07f, 0.04f), Own, (15f, 0f, 0f))),
            1002 => Model("side part", Part("cap", "Sphere", (0.01f, 0.285f, 0.005f), (0.275f, 0.2f, 0.29f), Own, (0f, 0f, -4f)), back, sides),
            1013 => Model("mohawk", Part("crest", "Cube", (0f, top + 0.02f, -0.02f), (0.05f, 0.09f, 0.26f), Own)),
            1003 => Model("bob", cap, Part("bob", "Sphere", (0f, 0.21f, -0.03f), (0.285f, 0.24f, 0.26f), Own)),
            1015 => Model("ponytail", cap, back, Part("tail", "Sphere", (0f, 0.13f, -0.16f), (0.07f, 0.22f, 0.07f), Own, (15f, 0f, 0f))),
            1016 => Model("bun", cap, back, Part("bun", "Sphere", (0f, 0.27f, -0.16f), (0.1f, 0.1f, 0.1f), Own)),
            1007 => Model("buzz", Part("cap", "Sphere", (0f, 0.275f, 0f), (0.256f, 0.19f, 0.27f), Own)),
            1005 => Model("afro", Part("puff", "Sphere", (0f, 0.27f, -0.02f), (0.36f, 0.3f, 0.36f), Own)),
            1004 => Model("long straight", cap, Part("back", "Sphere", (0f, 0.13f, -0.085f), (0.28f, 0.46f, 0.13f), Own),
                Part("left", "Sphere", (-0.124f, 0.17f, -0.02f), (0.05f, 0.32f, 0.19f), Own), Part("right", "Sphere", (0.124f, 0.17f, -0.02f), (0.05f, 0.32f, 0.19f), Own)),
            1014 => Model("curly", Part("curls", "Sphere", (0f, 0.28f, -0.02f), (0.3f, 0.16f, 0.31f), Own), Part("back", "Sphere", (0f, 0.2f, -0.1f), (0.28f, 0.2f, 0.14f), Own)),
            1006 => Model("full beard", Part("beard", "Sphere", (0f, 0.06f, 0.085f), (0.235f, 0.14f, 0.1f), Own), Part("moustache", "Cube", (0f, 0.095f, 0.133f), (0.1f, 0.02f, 0.015f), Own)),
            1008 => Model("goatee", Part("goatee", "Cube", (0f, 0.04f, 0.12f), (0.07f, 0.07f, 0.04f), Own)),
            1009 => Model("moustache", Part("moustache", "Cube", (0f, 0.095f, 0.133f), (0.11f, 0.022f, 0.015f), Own)),
            1010 => Model("chin strap", Part("strap", "Cube", (0f, 0.03f, 0.08f), (0.25f, 0.04f, 0.1f), Own)),
            _ => Model("long beard", Part("beard", "Sphere", (0f, 0.01f, 0.1f), (0.21f, 0.22f, 0.09f), Own), Part("moustache", "Cube", (0f, 0.095f, 0.133f), (0.1f, 0.02f, 0.015f), Own)),
        };
    }

    private static JsonObject Backpack(int i)
    {
        // Remainders by 3, 4 and 2 vary width, height and depth, a combination that repeats only
        // after 12 packs. Pack 5 is 0.32 wide, 0.38 high and 0.16 deep.
        float w = 0.28f + 0.02f * (i % 3), h = 0.34f + 0.04f * (i % 4), d = 0.14f + 0.02f * (i % 2);
        // The pack's front face stays at z = -0.105 whatever the depth, so a deeper pack grows
        // backwards: with d = 0.16 its centre is at -0.185, its back face at -0.265, and the
        // pocket, 0.06 deep, is centred at -0.295 to touch that face. The straps keep one size for
        // every pack.
        return Model("backpack",
            Part("pack", "Cube", (0f, 0.24f, -0.105f - d / 2f), (w, h, d), Own),
            Part("pocket", "Cube", (0f, 0.16f, -0.105f - d - 0.03f), (w * 0.7f, h * 0.35f, 0.06f), Own),
            Part("strapL", "Cube", (-0.09f, 0.3f, 0.0f), (0.04f, 0.02f, 0.23f), Dark, (0f, 0f, 0f)),
            Part("strapR", "Cube", (0.09f, 0.3f, 0.0f), (0.04f, 0.02f, 0.23f), Dark),
            Part("strapFrontL", "Cube", (-0.09f, 0.2f, 0.11f), (0.04f, 0.22f, 0.015f), Dark),
            Part("strapFrontR", "Cube", (0.09f, 0.2f, 0.11f), (0.04f, 0.22f, 0.015f), Dark));
    }

    private static JsonObject Vest(int i)
    {
        var parts = new List<JsonObject>
        {
            Part("body", "Cube", (0f, 0.24f, 0f), (0.41f, 0.38f, 0.245f), Own),
            Part("collar", "Cube", (0f, 0.43f, -0.02f), (0.3f, 0.04f, 0.2f), Own),
        };
        // Vest 0 gets a badge, the others three pouches at x = -0.12, 0 and 0.12, each 0.09 wide
        // with 0.03 between them. The body's front face is at z = 0.1225 and a pouch runs from
        // 0.115 to 0.155, so it starts inside the body and leaves no gap. Index 2 has pouches in
        // the vest's own colour, the rest in Dark.
        if (i != 0)
        {
            for (int p = 0; p < 3; p++)
                parts.Add(Part("pouch" + p.ToString(CultureInfo.InvariantCulture), "Cube", (-0.12f + 0.12f * p, 0.12f, 0.135f), (0.09f, 0.1f, 0.04f), i == 2 ? Own : Dark));
        }
        else
        {
            parts.Add(Part("badge", "Cube", (-0.1f, 0.33f, 0.125f), (0.05f, 0.05f, 0.01f), "Materials/Clothes/5"));
        }
        return Model("vest", [.. parts]);
    }

    /// <summary>
    /// File names and asset paths both take their ids from here, so the two agree; the invariant
    /// culture keeps the text independent of the machine's regional settings.
    /// </summary>
    private static string Text(int id) => id.ToString(CultureInfo.InvariantCulture);
}
