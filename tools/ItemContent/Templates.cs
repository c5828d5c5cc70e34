using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Corvanth.ItemContent;

/// <summary>
/// Writes the three templates of an item: the record ("Prefabs/Items/ID": the <c>Item</c> with its
/// <c>ItemStats</c>, the model and a box for pickup rays), the first-person view model
/// ("Prefabs/Viewmodels/ID": the held behaviour with its statistics and sounds, or the <c>Ammo</c> /
/// <c>Tactical</c> record of an attachment, over a child "model" holding the pieces and the named
/// nodes) and the world model ("Prefabs/Worldmodels/ID": what lies on the ground, stands placed, or
/// is worn on the body).
/// </summary>
internal static class Templates
{
    public const string MaterialsFolder = "Materials/Items/";

    public static JObject Record(ItemDef item)
    {
        var stats = new JObject
        {
            ["name"] = item.Name,
            ["description"] = item.Description,
            ["itemType"] = item.Type,
            ["weight"] = item.Weight,
            ["maxAmount"] = item.MaxAmount,
            ["pairedItems"] = new JArray(item.Paired),
            ["stackable"] = item.MaxAmount > 1,
        };
        if (item.State.Count > 0) stats["defaultState"] = StateJson(item.State);
        stats["blueprints"] = new JArray(item.Blueprints);
        stats["lootDatas"] = new JArray(item.Loot.Select(l => LootJson(item.Id, l.Category, l.Tier)));
        var root = Node(Id(item), Pieces(item.Model, nodes: false));
        root["layer"] = "Item";
        root["tag"] = "Item";
        (Vector3 centre, Vector3 size) = Bounds(item.Model);
        root["components"] = new JArray(
            Component("Tarnvel.Item", new JObject { ["stats"] = stats }),
            Component("BoxCollider", new JObject { ["Size"] = Json.Vec(size), ["Center"] = Json.Vec(centre) }));
        return root;
    }

    public static JObject StateJson(List<(string Type, string Data)> entries) =>
        new() { ["states"] = new JArray(entries.Select(e => new JObject { ["type"] = e.Type, ["data"] = e.Data, ["sneak"] = false })) };

    private static JObject LootJson(int id, string category, int tier)
    {
        bool builtIn = Enum.TryParse<BuiltInLoot>(category, out _);
        return new JObject
        {
            ["defaultCategory"] = builtIn ? category : "Custom",
            ["category"] = builtIn ? "" : category,
            ["id"] = id,
            ["state"] = "",
            ["minAmount"] = 1,
            ["maxAmount"] = 1,
            ["tier"] = tier,
        };
    }

    /// <summary>The view model, or null for an item that is never held and carries no attachment record.</summary>
    public static JObject? Viewmodel(ItemDef item)
    {
        Hold hold = Holds.For(item);
        var components = new JArray();
        if (item.Useable is { } behaviour)
        {
            var fields = new JObject();
            if (item.Stats is { } s) fields["stats"] = s;
            var data = new JObject { ["leftHand"] = item.LeftHand };
            if (item.Type == "melee") data["animations"] = MeleeClips.All(hold);
            else if (item.Type == "gun") data["animations"] = GunClips.All(hold);
            else data["animations"] = UseClips.All(hold);
            data["sounds"] = new JArray(item.Sounds.Select(x => new JObject { ["key"] = x.Key, ["path"] = x.Path }));
            fields["data"] = data;
            components.Add(Component(behaviour, fields));
        }
        if (item.Ammo is { } ammo) components.Add(Component("Tarnvel.Ammo", new JObject { ["stats"] = ammo }));
        if (item.Tactical is { } tactical) components.Add(Component("Tarnvel.Tactical", new JObject { ["stats"] = tactical }));
        if (components.Count == 0) return null;
        var model = Node("model", Pieces(item.Model, nodes: true));
        // Where the model lies in the holding hand; a building piece is a small model of itself, not the 6 m piece before the eyes.
        if (hold.ModelTransform() is { } placed) model["transform"] = placed;
        var root = Node(Id(item), [model]);
        root["components"] = components;
        return root;
    }

    public static JObject Worldmodel(ItemDef item)
    {
        Model shape = item.Worldmodel ?? item.Model;
        var model = Node("model", Pieces(shape, nodes: false));
        var children = new List<JObject> { model };
        if (item.Building is not null) children.Add(PieceBody(item, model, shape));
        else if (item.PlacedTag is { } tag)
        {
            // The hit collider is "model" itself, tagged like its piece.
            (Vector3 centre, Vector3 size) = Bounds(shape);
            model["tag"] = tag;
            model["layer"] = tag;
            model["components"] = new JArray(Component("BoxCollider", new JObject { ["Size"] = Json.Vec(size), ["Center"] = Json.Vec(centre), ["MaterialName"] = Surfaces.Of(shape) }));
            foreach (JObject used in PlacedBehaviours.For(item.Id)) ((JArray)model["components"]!).Add(used);
            if (item.TrapPart is { } part)
            {
                // What walks into it: a volume a little wider and taller than the model.
                var components = (JArray)model["components"]!;
                components.Add(Component("BoxCollider", new JObject { ["Size"] = Json.Vec(size + new Vector3(0.3f, 0.5f, 0.3f)), ["Center"] = Json.Vec(centre), ["IsTrigger"] = true }));
                components.Add(Component(part.Type, part.Fields));
            }
        }
        if (item.PlacedTag is not null)
        {
            foreach (var socket in item.Sockets)
            {
                var s = Node(socket.Name, []);
                s["layer"] = "Overgrowth";
                s["transform"] = new JObject { ["position"] = Json.Vec(socket.At) };
                s["components"] = new JArray(Component("BoxCollider", new JObject { ["Size"] = Json.Vec(socket.Size), ["IsTrigger"] = true }));
                children.Add(s);
            }
        }
        var root = Node(Id(item), children);
        if (item.PlacedTag is { } rootTag) root["tag"] = rootTag;
        if (item.Building is { } building) root["components"] = new JArray(Component("Tarnvel.Building", new JObject { ["data"] = building }));
        return root;
    }

    // A piece's "model" lies on its back: its up axis is the piece's forward and its right the piece's
    // right, both along the cell's edges, with its origin at the centre of the walking surface. The
    // snapping rules read those axes off the collider the aim hits; the drawing is turned back upright.
    private static readonly Vector3 LyingDown = new(90f, 0f, 0f);

    /// <summary>
    /// Turns a piece's "model" into the collider the aim ray hits (tagged "Structure" on the default
    /// layer) and gives the body the probes find on the structure layer, a direct child "body".
    /// </summary>
    private static JObject PieceBody(ItemDef item, JObject model, Model shape)
    {
        Quaternion lying = Raster.Euler(LyingDown);
        Quaternion back = Quaternion.Inverse(lying);
        var drawing = new JObject { ["name"] = "mesh", ["transform"] = new JObject { ["rotation"] = Json.Vec(-LyingDown) }, ["children"] = model["children"] };
        model.Remove("children");
        model["children"] = new JArray(drawing);
        model["transform"] = new JObject { ["rotation"] = Json.Vec(LyingDown) };
        (Vector3 centre, Vector3 size) = Bounds(shape);
        Vector3 localSize = Vector3.Abs(Vector3.Transform(size, back));
        model["tag"] = "Structure";
        model["layer"] = "Default";
        model["components"] = new JArray(Component("BoxCollider", new JObject
        {
            ["Size"] = Json.Vec(Round(localSize)), ["Center"] = Json.Vec(Round(Vector3.Transform(centre, back))), ["MaterialName"] = Surfaces.Of(shape),
        }));
        (Vector3 bodyCentre, Vector3 bodySize) = item.Body ?? (centre, size);
        var body = Node("body", []);
        body["layer"] = "Structure";
        body["transform"] = new JObject { ["position"] = Json.Vec(bodyCentre) };
        body["components"] = new JArray(Component("BoxCollider", new JObject { ["Size"] = Json.Vec(bodySize), ["IsTrigger"] = true }));
        return body;
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    private static string Id(ItemDef item) => item.Id.ToString(CultureInfo.InvariantCulture);

    private static JObject Component(string type, JObject fields) => new() { ["type"] = type, ["fields"] = fields };

    private static JObject Node(string name, List<JObject> children)
    {
        var node = new JObject { ["name"] = name };
        if (children.Count > 0) node["children"] = new JArray(children);
        return node;
    }

    private static List<JObject> Pieces(Model model, bool nodes)
    {
        var list = new List<JObject>();
        for (int i = 0; i < model.Parts.Count; i++)
        {
            Part p = model.Parts[i];
            var transform = new JObject { ["position"] = Json.Vec(p.At) };
            if (p.Rotation != Vector3.Zero) transform["rotation"] = Json.Vec(p.Rotation);
            transform["scale"] = Json.Vec(p.Size);
            list.Add(new JObject
            {
                ["name"] = "piece_" + i.ToString(CultureInfo.InvariantCulture),
                ["transform"] = transform,
                ["components"] = new JArray(
                    Component("MeshFilter", new JObject { ["Mesh"] = new JObject { ["$asset"] = "Builtin/" + p.Primitive } }),
                    Component("MeshRenderer", new JObject { ["SharedMaterial"] = new JObject { ["$asset"] = MaterialsFolder + p.Material } })),
            });
        }
        if (!nodes) return list;
        var byName = new Dictionary<string, JObject>(StringComparer.Ordinal);
        foreach (var (name, at, parent) in model.Nodes)
        {
            var node = new JObject { ["name"] = name };
            Vector3 local = at;
            if (parent is not null && byName.TryGetValue(parent, out JObject? owner))
            {
                Vector3 ownerAt = model.Nodes.First(n => n.Name == parent).At;
                local = at - ownerAt;
                node["transform"] = new JObject { ["position"] = Json.Vec(local) };
                var kids = owner["children"] as JArray ?? (JArray)(owner["children"] = new JArray());
                kids.Add(node);
            }
            else
            {
                node["transform"] = new JObject { ["position"] = Json.Vec(local) };
                list.Add(node);
            }
            if (name == "string")
            {
                // The bow's string: three points drawn between the two anchors and the pulling hand.
                node["components"] = new JArray(Component("LineRenderer", new JObject
                {
                    ["PositionCount"] = 3, ["StartWidth"] = 0.004f, ["EndWidth"] = 0.004f,
                    ["SharedMaterial"] = new JObject { ["$asset"] = MaterialsFolder + "string" },
                }));
            }
            if (name == "light")
            {
                // A tactical attachment's lamp: a spot along the barrel, off until the tactical key switches it.
                var lamp = Component("Light", new JObject
                {
                    ["Type"] = "Spot", ["Color"] = "#FFF4DD", ["Intensity"] = 2.5f, ["Range"] = 40, ["SpotAngle"] = 40,
                });
                lamp["enabled"] = false;
                node["components"] = new JArray(lamp);
            }
            byName[name] = node;
        }
        return list;
    }

    /// <summary>The box round every piece, each piece taken at its turned and scaled corners.</summary>
    public static (Vector3 Centre, Vector3 Size) Bounds(Model model)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (Part p in model.Parts)
        {
            Quaternion q = Raster.Euler(p.Rotation);
            Vector3 half = p.Primitive == "Cylinder" ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
                Vector3 w = p.At + Vector3.Transform(corner * p.Size, q);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        if (model.Parts.Count == 0) return (Vector3.Zero, new Vector3(0.1f));
        return ((min + max) * 0.5f, Vector3.Max(max - min, new Vector3(0.02f)));
    }
}

/// <summary>The built-in loot category names; any other name is a custom category.</summary>
internal enum BuiltInLoot
{
    civilian = 1, farm, food, police, medical, construction, garage, gear, military, rare, clothes, botanist, militia, fire, nature, butcher,
}
