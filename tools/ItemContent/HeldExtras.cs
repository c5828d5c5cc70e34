using Newtonsoft.Json.Linq;

namespace Corvanth.ItemContent;

/// <summary>
/// What some view models carry beyond their pieces: the torches' switchable spot lights, the repair
/// torch's flame, the hand-held map's sheet (which shows the level's picture) with the player's
/// marker, and the building plan's paper that the chosen piece's recipe is printed on.
/// </summary>
internal static class HeldExtras
{
    /// <summary>Sheet units per metre of the world; the sheet spans a 512 m map.</summary>
    private const float SheetSide = 0.15625f;

    public static JObject Viewmodel(ItemDef item, JObject view)
    {
        if (view["children"]?.FirstOrDefault(c => (string?)c["name"] == "model") is not JObject model) return view;
        if (model["children"] is not JArray children)
        {
            children = [];
            model["children"] = children;
        }
        switch (item.Useable)
        {
            case "Tarnvel.Flashlight":
                children.Add(Light(item));
                break;
            case "Tarnvel.Repair":
                children.Add(new JObject
                {
                    ["name"] = "bluefire",
                    ["transform"] = new JObject { ["position"] = new JArray(0, 0.28f, 0.17f) },
                    ["components"] = new JArray(Effects.System(Effects.Named("fire"), playOnAwake: false)),
                });
                break;
            case "Tarnvel.Chart":
                children.Clear();
                children.Add(Sheet());
                children.Add(Marker());
                break;
            case "Tarnvel.Builder":
                // Held as the map is (see Holds), so the recipe printed on its paper faces the eye.
                children.Clear();
                children.Add(Slab("board", "map", PlanBoard, -0.004f));
                children.Add(new JObject
                {
                    ["name"] = "canvas",
                    ["children"] = new JArray(Slab("panel", "paper", PlanPaper, 0f, new JObject { ["type"] = "Tarnvel.PlanSheet" })),
                });
                break;
        }
        return view;
    }

    /// <summary>A warm spot light at the torch's glass, shining along it; off until the torch is switched on.</summary>
    private static JObject Light(ItemDef item)
    {
        float tip = item.Model.Parts.Max(p => p.At.Z) + 0.03f;
        return new JObject
        {
            ["name"] = "light",
            ["transform"] = new JObject { ["position"] = new JArray(0, 0, Json.Num(tip)) },
            ["components"] = new JArray(new JObject
            {
                ["type"] = "Light",
                ["enabled"] = false,
                ["fields"] = new JObject { ["Type"] = "Spot", ["Color"] = new JArray(1, 0.94f, 0.8f, 1), ["Intensity"] = 1.6f, ["Range"] = 30, ["SpotAngle"] = 40 },
            }),
        };
    }

    /// <summary>The building plan's board and the paper on it (its width and height, the paper's as the printed page's sides).</summary>
    private static readonly (float Width, float Height) PlanBoard = (0.3f, 0.21f), PlanPaper = (0.27f, 0.187f);

    /// <summary>A thin box in the model's x-y plane, centred on it at a depth along z (the eye is on the +z side).</summary>
    private static JObject Slab(string name, string material, (float Width, float Height) size, float z, params JObject[] more)
    {
        var components = new JArray(
            new JObject { ["type"] = "MeshFilter", ["fields"] = new JObject { ["Mesh"] = new JObject { ["$asset"] = "Builtin/Cube" } } },
            new JObject { ["type"] = "MeshRenderer", ["fields"] = new JObject { ["SharedMaterial"] = new JObject { ["$asset"] = Templates.MaterialsFolder + material } } });
        foreach (JObject component in more) components.Add(component);
        return new JObject
        {
            ["name"] = name,
            // Turned a quarter so its width runs across the view as the hand holds it.
            ["transform"] = new JObject
            {
                ["position"] = new JArray(0, 0, Json.Num(z)), ["rotation"] = new JArray(0, 0, 270),
                ["scale"] = new JArray(Json.Num(size.Width), Json.Num(size.Height), 0.002f),
            },
            ["components"] = components,
        };
    }

    /// <summary>The sheet, in the model's x-y plane, centred on it: the picture is put on it when it first shows.</summary>
    private static JObject Sheet() => new()
    {
        ["name"] = "sheet",
        ["transform"] = new JObject { ["scale"] = new JArray(Json.Num(SheetSide), Json.Num(SheetSide), 0.002f) },
        ["components"] = new JArray(
            new JObject { ["type"] = "MeshFilter", ["fields"] = new JObject { ["Mesh"] = new JObject { ["$asset"] = "Builtin/Cube" } } },
            new JObject { ["type"] = "MeshRenderer", ["fields"] = new JObject { ["SharedMaterial"] = new JObject { ["$asset"] = Templates.MaterialsFolder + "map" } } },
            new JObject { ["type"] = "Tarnvel.ChartView" }),
    };

    /// <summary>The player's marker, a red dot just off the sheet.</summary>
    private static JObject Marker() => new()
    {
        ["name"] = "player",
        ["transform"] = new JObject { ["position"] = new JArray(0, 0, 0.01f) },
        ["children"] = new JArray(new JObject
        {
            ["name"] = "dot",
            ["transform"] = new JObject { ["rotation"] = new JArray(90, 0, 0), ["scale"] = new JArray(0.01f, 0.002f, 0.01f) },
            ["components"] = new JArray(
                new JObject { ["type"] = "MeshFilter", ["fields"] = new JObject { ["Mesh"] = new JObject { ["$asset"] = "Builtin/Cylinder" } } },
                new JObject { ["type"] = "MeshRenderer", ["fields"] = new JObject { ["SharedMaterial"] = new JObject { ["$asset"] = Templates.MaterialsFolder + "red" } } }),
        }),
    };
}
