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
        ["Prefabs/Items", "Prefabs/Viewmodels", "Prefabs/Worldmodels", "Materials/Items", "textures/items", "textures/barricades"];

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
            if (Templates.Viewmodel(item) is { } view) Json.Write(Path.Combine(content, "Prefabs/Viewmodels", id + ".template.json"), view);
            Json.Write(Path.Combine(content, "Prefabs/Worldmodels", id + ".template.json"), WorldmodelWithExtras(item));
            byte[] rgba = Raster.Icon(IconModel(item, items), Palette.Rgb, item.View, IconSize);
            string icon = Path.Combine(content, "textures/items", id + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
            File.WriteAllBytes(icon, Texture2D.FromTopDownRgba(rgba, IconSize, IconSize).EncodeToPNG());
            if (item.Type == "seed")
            {
                // The crop's ripe look, swapped in when it can be harvested.
                Json.Write(Path.Combine(content, "textures/barricades", id, "matPlant.material.json"), new JObject { ["shader"] = "Lit", ["color"] = Palette.Colours["leaf"] });
            }
        }

        foreach (Effect effect in Effects.All)
        {
            Json.Write(Path.Combine(content, "Effects", effect.Name + ".template.json"), Effects.Template(effect));
            Json.Write(Path.Combine(content, "Materials/Effects", effect.Name + ".material.json"), Effects.Material(effect));
        }
    }

    /// <summary>Icons of guns show them as found: with their magazine and sight in place.</summary>
    private static Model IconModel(ItemDef item, List<ItemDef> items)
    {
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

    /// <summary>Thrown items fly with a rigid body; the flare burns and the smoke bomb carries its cloud in the child "smokebomb".</summary>
    private static JObject WorldmodelWithExtras(ItemDef item)
    {
        JObject world = Templates.Worldmodel(item);
        if (item.Type != "throwable") return world;
        (System.Numerics.Vector3 centre, System.Numerics.Vector3 size) = Templates.Bounds(item.Model);
        world["components"] = new JArray(
            new JObject { ["type"] = "Rigidbody", ["fields"] = new JObject { ["Mass"] = 0.5f } },
            new JObject { ["type"] = "BoxCollider", ["fields"] = new JObject { ["Size"] = Json.Vec(size), ["Center"] = Json.Vec(centre) } });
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
