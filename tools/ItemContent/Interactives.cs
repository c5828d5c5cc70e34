using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Corvanth.ItemContent;

/// <summary>
/// The parts placed objects need to be used: the component of each kind on the world model's
/// "model" (the collider the look ray hits), a door's hinge, a campfire's fire, smoke and crackle,
/// a generator's hum and a lamp's light. Kinds go by item id.
/// </summary>
internal static class Interactives
{
    private static readonly Dictionary<int, string> Kinds = new()
    {
        [16001] = "Door", [16002] = "Door", [16003] = "LockedCrate", [16004] = "Bed", [16008] = "Lamp", [16011] = "Generator",
        [16012] = "LockedCrate", [16013] = "Campfire", [16014] = "Note", [Catalogue.TimedCharge] = "Explosive", [16029] = "LockedCrate",
        [22000] = "Harvest", [22001] = "Harvest", [22002] = "Harvest", [22003] = "Harvest", [22004] = "Harvest",
    };

    /// <summary>The component type name the item's placed model carries, or null.</summary>
    public static string? KindOf(int id) => Kinds.TryGetValue(id, out string? kind) ? "Tarnvel." + kind : null;

    /// <summary>
    /// The first state of a placed object of the kind, in the forms the hub reads: a door's owner,
    /// clan and "f" (shut), a crate's owner, clan and empty contents, "f" for what switches on, the
    /// planting second of a crop, nothing for a free bed or a blank note. Null keeps the default.
    /// </summary>
    public static JObject? State(int id) => KindOf(id) switch
    {
        "Tarnvel.Door" => Templates.StateJson([("PlayerId", ""), ("FriendHash", ""), ("Custom", "f"), ("Custom", "")]),
        "Tarnvel.LockedCrate" => Templates.StateJson([("PlayerId", ""), ("FriendHash", ""), ("Custom", ""), ("Custom", "")]),
        "Tarnvel.Campfire" or "Tarnvel.Generator" or "Tarnvel.Lamp" => Templates.StateJson([("Custom", "f")]),
        "Tarnvel.Harvest" => Templates.StateJson([("Epoch", "")]),
        "Tarnvel.Bed" or "Tarnvel.Note" => Templates.StateJson([]),
        _ => null,
    };

    public static JObject Dress(ItemDef item, JObject world)
    {
        if (item.Id == Catalogue.ElectricFence && world["children"] is JArray parts) Sparks(parts);
        if (KindOf(item.Id) is not { } kind || world["children"] is not JArray children) return world;
        if (children.OfType<JObject>().FirstOrDefault(c => (string?)c["name"] == "model") is not { } model) return world;
        var components = model["components"] as JArray ?? (JArray)(model["components"] = new JArray());
        components.Add(new JObject { ["type"] = kind });
        switch (kind)
        {
            case "Tarnvel.Door": Hinge(model, components); break;
            case "Tarnvel.Campfire": Fire(model, components); break;
            case "Tarnvel.Generator": components.Add(Loop(0.5f, 2f)); break;
            case "Tarnvel.Lamp": LampLight(model); break;
            case "Tarnvel.Explosive": components.Add(Fuse()); break;
        }
        return world;
    }

    private static JArray Pieces(JObject model) => model["children"] as JArray ?? (JArray)(model["children"] = new JArray());

    private static JObject Loop(float volume, float minDistance) => new()
    {
        ["type"] = "AudioSource",
        ["fields"] = new JObject { ["Loop"] = true, ["PlayOnAwake"] = false, ["Volume"] = Json.Num(volume), ["SpatialBlend"] = 1, ["MinDistance"] = Json.Num(minDistance), ["MaxDistance"] = 24 },
    };

    /// <summary>The charge's fuse, which every peer plays from the moment it is set down.</summary>
    private static JObject Fuse()
    {
        JObject source = Loop(0.7f, 2f);
        source["fields"]!["Clip"] = new JObject { ["$asset"] = "Sounds/Barricades/fuse" };
        return source;
    }

    /// <summary>The fence's sparks, beside "model" under the placed object, shown while it has power.</summary>
    private static void Sparks(JArray parts) => parts.Add(new JObject
    {
        ["name"] = "spark",
        ["transform"] = new JObject { ["position"] = Json.Vec(new Vector3(0f, 0.64f, 0f)) },
        ["components"] = new JArray(Effects.System(Effects.Named("fenceSparks"), playOnAwake: false)),
    });

    /// <summary>The depth of a doorway's body (the catalogue's wall body), which stands across the door's gap.</summary>
    private const float DoorwayBodyDepth = 0.3f;

    /// <summary>
    /// The leaf swings round a hinge at its left edge: the pieces move under "hinge". The "model"
    /// volume becomes a trigger a little thicker than the leaf and than the doorway's body (the door
    /// makes the solid part that blocks the doorway itself), and an animation plays the swing.
    /// </summary>
    private static void Hinge(JObject model, JArray components)
    {
        JArray pieces = Pieces(model);
        float edge = -0.5f;
        foreach (JObject piece in pieces.OfType<JObject>())
        {
            var at = (JArray)piece["transform"]!["position"]!;
            at[0] = Json.Num((float)at[0] - edge);
        }
        var hinge = new JObject
        {
            ["name"] = "hinge",
            ["transform"] = new JObject { ["position"] = Json.Vec(new Vector3(edge, 0f, 0f)) },
            ["children"] = new JArray(pieces.ToArray()),
        };
        model["children"] = new JArray(hinge);
        if (components.OfType<JObject>().FirstOrDefault(c => (string?)c["type"] == "BoxCollider") is { } box)
        {
            var size = (JArray)box["fields"]!["Size"]!;
            // Thicker than a doorway's own body too, which fills the gap the door stands in: the look ray must meet the door first from either side.
            size[2] = Json.Num(Math.Max((float)size[2], DoorwayBodyDepth) + 0.12f);
            box["fields"]!["IsTrigger"] = true;
        }
        components.Add(new JObject { ["type"] = "Animation", ["fields"] = new JObject { ["PlayAutomatically"] = false } });
    }

    /// <summary>
    /// The open flames come from the fire's particles, lit only while it burns: the model keeps its
    /// stones, logs and embers; "fire" glows and burns, "smoke" rises above it.
    /// </summary>
    private static void Fire(JObject model, JArray components)
    {
        JArray pieces = Pieces(model);
        foreach (JObject piece in pieces.OfType<JObject>().ToList())
        {
            string material = (string?)piece["components"]?[1]?["fields"]?["SharedMaterial"]?["$asset"] ?? "";
            if (material.EndsWith("/flame", StringComparison.Ordinal) || material.EndsWith("/yellow", StringComparison.Ordinal)) pieces.Remove(piece);
        }
        components.Add(Loop(0.6f, 1.5f));
        pieces.Add(new JObject
        {
            ["name"] = "fire",
            ["transform"] = new JObject { ["position"] = Json.Vec(new Vector3(0f, 0.15f, 0f)), ["rotation"] = Json.Vec(new Vector3(-90f, 0f, 0f)) },
            ["components"] = new JArray(
                new JObject { ["type"] = "Light", ["enabled"] = false, ["fields"] = new JObject { ["Type"] = "Point", ["Color"] = new JArray(1, 0.62, 0.3, 1), ["Intensity"] = 2.2, ["Range"] = 9 } },
                Effects.System(Effects.Named("fire"), playOnAwake: false)),
        });
        pieces.Add(new JObject
        {
            ["name"] = "smoke",
            ["transform"] = new JObject { ["position"] = Json.Vec(new Vector3(0f, 0.5f, 0f)), ["rotation"] = Json.Vec(new Vector3(-90f, 0f, 0f)) },
            ["components"] = new JArray(Effects.System(Effects.Named("campfireSmoke"), playOnAwake: false)),
        });
    }

    private static void LampLight(JObject model)
    {
        Pieces(model).Add(new JObject
        {
            ["name"] = "light_0",
            ["transform"] = new JObject { ["position"] = Json.Vec(new Vector3(0f, 1.65f, 0.2f)), ["rotation"] = Json.Vec(new Vector3(20f, 0f, 0f)) },
            ["components"] = new JArray(new JObject
            {
                ["type"] = "Light", ["enabled"] = false,
                ["fields"] = new JObject { ["Type"] = "Spot", ["Color"] = new JArray(1, 0.96, 0.85, 1), ["Intensity"] = 3, ["Range"] = 18, ["SpotAngle"] = 70 },
            }),
        });
    }
}
