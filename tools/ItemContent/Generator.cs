using System.Globalization;
using Corvanth.Engine;
using Newtonsoft.Json.Linq;

namespace Corvanth.ItemContent;

/// <summary>
/// Writes the item set under a content folder: templates ("Prefabs/Items", "Prefabs/Viewmodels",
/// "Prefabs/Worldmodels"), the colour materials ("Materials/Items"), the ripe crop materials
/// ("Textures/Barricades/ID/matPlant"), 128-pixel icons ("textures/items/ID.png") and the effects
/// ("Effects", "Materials/Effects"). The output folders are emptied first so a removed item leaves
/// no file behind.
/// </summary>
public static class Generator
{
    public const int IconSize = 128;

    /// <summary>The folders under the content root that the generator owns completely.</summary>
    public static readonly string[] OwnedFolders =
        ["Prefabs/Items", "Prefabs/Viewmodels", "Prefabs/Worldmodels", "Materials/Items", "textures/items", "textures/barricades", "textures/plain", "textures/charts", "Prefabs/Help"];

    /// <summary>The effect templates it writes (beside hand-made ones in the same folder).</summary>
    public static IEnumerable<string> EffectNames => Effects.All.Select(e => e.Name);

    public static void Write(string content)
    {
        foreach (string folder in OwnedFolders)
        {
            string path = Path.Combine(content, folder);
            if (Directory.Exists(path)) Directory.Delete(path, true);
        }
        List<ItemDef> items = Catalogue.All();
        CheckIds(items);

        foreach ((string name, string colour) in Palette.Colours)
            Json.Write(Path.Combine(content, Templates.MaterialsFolder + name + ".material.json"), new JObject { ["shader"] = "Lit", ["color"] = colour });
        Json.Write(Path.Combine(content, Templates.MaterialsFolder + "string.material.json"), new JObject { ["shader"] = "Unlit", ["color"] = Palette.Colours["string"] });

        foreach (ItemDef item in items)
        {
            string id = item.Id.ToString(CultureInfo.InvariantCulture);
            Json.Write(Path.Combine(content, "Prefabs/Items", id + ".template.json"), Templates.Record(item));
            if (Templates.Viewmodel(item) is { } view) Json.Write(Path.Combine(content, "Prefabs/Viewmodels", id + ".template.json"), HeldExtras.Viewmodel(item, view));
            Model shown = IconModel(item, items);
            // A gun lies in the world as it is found, with its magazine and sight.
            if (item.Type == "gun") item.Worldmodel = shown;
            Json.Write(Path.Combine(content, "Prefabs/Worldmodels", id + ".template.json"), Interactives.Dress(item, WorldmodelWithExtras(item)));
            byte[] rgba = Raster.Icon(shown, Palette.Rgb, item.View, IconSize);
            string icon = Path.Combine(content, "textures/items", id + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
            File.WriteAllBytes(icon, Texture2D.FromTopDownRgba(rgba, IconSize, IconSize).EncodeToPNG());
            if (item.Type == "seed")
            {
                // The crop's ripe look, swapped in when it can be harvested.
                Json.Write(Path.Combine(content, "textures/barricades", id, "matPlant.material.json"), new JObject { ["shader"] = "Lit", ["color"] = Palette.Colours["leaf"] });
            }
        }

        WritePlain(content);
        WriteNoiseChart(content);
        Json.Write(Path.Combine(content, "Prefabs/Help", "dig.template.json"), DigMarker());
        foreach (Effect effect in Effects.All)
        {
            Json.Write(Path.Combine(content, "Effects", effect.Name + ".template.json"), Effects.Template(effect));
            Json.Write(Path.Combine(content, "Materials/Effects", effect.Name + ".material.json"), Effects.Material(effect));
        }
    }

    /// <summary>The marker where a digging tool's next dig lands: a flat orange disc, without a collider so no ray stops on it.</summary>
    private static JObject DigMarker()
    {
        var disc = new JObject
        {
            ["name"] = "disc",
            ["transform"] = new JObject { ["position"] = Json.Vec(new System.Numerics.Vector3(0f, 0.03f, 0f)), ["scale"] = Json.Vec(new System.Numerics.Vector3(0.7f, 0.02f, 0.7f)) },
            ["components"] = new JArray(
                new JObject { ["type"] = "MeshFilter", ["fields"] = new JObject { ["Mesh"] = new JObject { ["$asset"] = "Builtin/Cylinder" } } },
                new JObject { ["type"] = "MeshRenderer", ["fields"] = new JObject { ["SharedMaterial"] = new JObject { ["$asset"] = Templates.MaterialsFolder + "orange" } } }),
        };
        return new JObject { ["name"] = "dig", ["layer"] = "Ignore Raycast", ["children"] = new JArray(disc) };
    }

    /// <summary>The binoculars' view ("Textures/Plain/binoculars": black with two round holes), a white pixel and the free cursor.</summary>
    private static void WritePlain(string content)
    {
        string folder = Path.Combine(content, "textures/plain");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "pixel.png"), Texture2D.FromTopDownRgba([255, 255, 255, 255], 1, 1).EncodeToPNG());
        const int w = 512, h = 256;
        var view = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float d = MathF.Min(Hole(x, y, w * 0.32f, h * 0.5f), Hole(x, y, w * 0.68f, h * 0.5f));
                // Soft edge one ring wide: opaque black outside the two lenses.
                float alpha = Math.Clamp((d - 0.94f) / 0.06f, 0f, 1f);
                view[(y * w + x) * 4 + 3] = (byte)MathF.Round(alpha * 255f);
            }
        }
        File.WriteAllBytes(Path.Combine(folder, "binoculars.png"), Texture2D.FromTopDownRgba(view, w, h).EncodeToPNG());
        const int c = 32;
        var cursor = new byte[c * c * 4];
        for (int y = 0; y < c; y++)
        {
            for (int x = 0; x < c; x++)
            {
                // An arrow pointing up-left: inside when below the diagonal and within the tail's wedge.
                bool inside = x <= y && y < 24 && x < 18 - (y > 16 ? (y - 16) * 2 : 0) + (y > 16 ? 0 : 0);
                bool edge = inside && (x == 0 || x == y || y == 23 || x == 17);
                if (!inside) continue;
                int o = (y * c + x) * 4;
                byte v = edge ? (byte)20 : (byte)250;
                cursor[o] = v; cursor[o + 1] = v; cursor[o + 2] = v; cursor[o + 3] = 255;
            }
        }
        File.WriteAllBytes(Path.Combine(folder, "cursorFree.png"), Texture2D.FromTopDownRgba(cursor, c, c).EncodeToPNG());
    }

    /// <summary>The map sheet without a picture ("Textures/Charts/noise"): grey paper speckled by a fixed seed.</summary>
    private static void WriteNoiseChart(string content)
    {
        string folder = Path.Combine(content, "textures/charts");
        Directory.CreateDirectory(folder);
        const int side = 128;
        var pixels = new byte[side * side * 4];
        uint state = 2463534242u;
        for (int i = 0; i < side * side; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            byte v = (byte)(120 + state % 90);
            pixels[i * 4] = v; pixels[i * 4 + 1] = v; pixels[i * 4 + 2] = (byte)(v - 10); pixels[i * 4 + 3] = 255;
        }
        File.WriteAllBytes(Path.Combine(folder, "noise.png"), Texture2D.FromTopDownRgba(pixels, side, side).EncodeToPNG());
    }

    private static float Hole(int x, int y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / 118f;

    /// <summary>Icons of guns show them as found: with their magazine and sight in place.</summary>
    private static Model IconModel(ItemDef item, List<ItemDef> items)
    {
        if (item.Type == "hat" || item.Id is >= 1000 and <= 1016)
        {
            // Worn things are shown on a plain head, so a mask or a beard reads as one.
            var onHead = new Model().Ball("mannequin", new System.Numerics.Vector3(0f, 0.0f, 0f), new System.Numerics.Vector3(0.215f, 0.25f, 0.23f))
                .Rod("mannequin", new System.Numerics.Vector3(0f, -0.15f, -0.01f), 0.1f, 0.1f, 'y');
            return onHead.Add(item.Model, default);
        }
        if (item.Type != "gun") return item.Model;
        var shown = new Model().Add(item.Model, default);
        // The bow string is a line drawn at run time; the icon gets a thin cord between the limb tips.
        var tips = item.Model.Nodes.Where(n => n.Name is "anchor_0" or "anchor_1").Select(n => n.At).ToArray();
        if (tips.Length == 2)
        {
            System.Numerics.Vector3 mid = (tips[0] + tips[1]) * 0.5f, span = tips[1] - tips[0];
            bool across = MathF.Abs(span.X) > MathF.Abs(span.Y);
            shown.Rod("string", mid, 0.004f, span.Length(), across ? 'x' : 'y');
        }
        int magazine = int.Parse(item.State[1].Data, CultureInfo.InvariantCulture);
        int sight = int.Parse(item.State[4].Data, CultureInfo.InvariantCulture);
        Attach(shown, item, items, "magazine", magazine);
        Attach(shown, item, items, "sight", sight);
        return shown;
    }

    private static void Attach(Model shown, ItemDef gun, List<ItemDef> items, string node, int id)
    {
        if (id < 0 || items.FirstOrDefault(i => i.Id == id) is not { } part) return;
        var at = gun.Model.Nodes.FirstOrDefault(n => n.Name == node);
        if (at.Name is null) return;
        foreach (Part p in part.Model.Parts) shown.Parts.Add(p with { At = p.At + at.At });
    }

    /// <summary>
    /// Thrown items fly with a rigid body and carry their timed behaviour (grenade, flare, smoke); the flare burns and the smoke bomb
    /// carries its cloud in the child "smokebomb". Where one comes to rest, its sticker sets its model on the ground or the crate below.
    /// </summary>
    private static JObject WorldmodelWithExtras(ItemDef item)
    {
        JObject world = Templates.Worldmodel(item);
        if (item.Type != "throwable") return world;
        (System.Numerics.Vector3 centre, System.Numerics.Vector3 size) = Templates.Bounds(item.Worldmodel ?? item.Model);
        world["components"] = new JArray(
            new JObject { ["type"] = "Rigidbody", ["fields"] = new JObject { ["Mass"] = 0.5f } },
            new JObject { ["type"] = "BoxCollider", ["fields"] = new JObject { ["Size"] = Json.Vec(size), ["Center"] = Json.Vec(centre), ["MaterialName"] = Surfaces.Of(item.Worldmodel ?? item.Model) } },
            new JObject { ["type"] = "Tarnvel.Sticker" });
        string? behaviour = item.Id switch { 23007 => "Tarnvel.Grenade", 23000 => "Tarnvel.Flare", 23001 => "Tarnvel.Smoke", _ => null };
        if (behaviour is not null) ((JArray)world["components"]!).Add(new JObject { ["type"] = behaviour });
        var children = (JArray)world["children"]!;
        if (item.Id == 23000) children.Add(new JObject { ["name"] = "flare", ["components"] = new JArray(Effects.System(Effects.Named("flare"), playOnAwake: true)) });
        if (item.Id == 23001) children.Add(new JObject { ["name"] = "smokebomb", ["components"] = new JArray(Effects.System(Effects.Named("smoke"), playOnAwake: false)) });
        return world;
    }

    private static void CheckIds(List<ItemDef> items)
    {
        var seen = new HashSet<int>();
        foreach (ItemDef item in items)
        {
            if (!seen.Add(item.Id)) throw new InvalidOperationException("Two items have the id " + item.Id);
        }
    }
}

/// <summary>The held items' sounds: each path with the kind of sound it is, for the sound generator.</summary>
public static class ItemSoundTable
{
    public static SortedDictionary<string, string> Paths()
    {
        var table = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (ItemDef item in Catalogue.All())
        {
            foreach ((string key, string path) in item.Sounds) table.TryAdd(path, Kind(item, key));
        }
        return table;
    }

    private static string Kind(ItemDef item, string key) => (item.Type, key) switch
    {
        ("gun", "shoot") => item.Stats?["firetype"]?.ToObject<int>() == 2 ? "bow" : item.Id switch { 7001 => "shotgun", 7002 => "rifle", 7000 => "pistol", _ => "gunshot" },
        ("gun", "reload") => item.Stats?["firetype"]?.ToObject<int>() == 2 ? "nock" : "reload",
        ("gun", "cock") => "cock",
        ("gun", "aim") => "creak",
        (_, "use") => item.Type switch
        {
            "gun" => "click",
            "melee" => item.Weight > 1500 ? "swingHeavy" : "swing",
            "medic" => item.Id == 13005 ? "inject" : item.Id is 13003 or 13006 ? "pills" : "bandage",
            "food" => "eat",
            "water" or "reusable" => "drink",
            "mechanic" => item.Id switch { 21001 => "chainsaw", 21002 => "torch", _ => "ratchet" },
            "car" => "pour",
            "fertilizer" => "pour",
            "throwable" => "throw",
            "barricade" or "structure" => "place",
            "seed" => "rustle",
            "map" => "paper",
            "interactive" => "click",
            "vest" or "backpack" => "zipper",
            _ => "rustle",
        },
        _ => "click",
    };
}
