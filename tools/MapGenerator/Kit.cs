using System.Numerics;
using Corvanth.ContentKit;
using Newtonsoft.Json.Linq;

namespace Corvanth.MapGenerator;

/// <summary>
/// Builds template trees out of primitive pieces and collects the materials they use. A tiled
/// material repeats its texture every tile size in metres across the face of the piece it was made
/// for, starting where that piece starts on its wall, so boards and ribs run on across neighbouring
/// pieces; each such material is written once under its scale and offset.
/// </summary>
internal sealed class Kit
{
    public const string TexturesFolder = "textures/world/";
    public const string MaterialsFolder = "Materials/World/";
    public const string TiledFolder = "Materials/World/Tiled/";

    /// <summary>Resource path (without extension) to the material's JSON.</summary>
    public readonly SortedDictionary<string, JObject> Materials = new(StringComparer.Ordinal);

    /// <summary>Resource path (without extension) to the template's JSON.</summary>
    public readonly SortedDictionary<string, JObject> Templates = new(StringComparer.Ordinal);

    /// <summary>A flat colour ("#rrggbb").</summary>
    public string Plain(string name, string colour)
    {
        string path = MaterialsFolder + name;
        Materials[path] = new JObject { ["shader"] = "Lit", ["color"] = colour };
        return path;
    }

    /// <summary>A texture drawn once across each face.</summary>
    public string Whole(string name, string texture, string colour = "#ffffff")
    {
        string path = MaterialsFolder + name;
        Materials[path] = new JObject { ["shader"] = "Lit", ["color"] = colour, ["texture"] = TexturesFolder + texture };
        return path;
    }

    /// <summary>A texture repeating every <paramref name="tile"/> metres over a face <paramref name="u"/> by <paramref name="v"/> metres that starts <paramref name="u0"/>, <paramref name="v0"/> metres into the wall.</summary>
    public string Tiled(string texture, float tile, float u, float v, float u0 = 0f, float v0 = 0f, bool shaded = false)
    {
        int su = Hundredths(u / tile), sv = Hundredths(v / tile);
        int ou = Wrap(Hundredths(u0 / tile)), ov = Wrap(Hundredths(v0 / tile));
        string path = TiledFolder + texture + "_" + su + "x" + sv + (ou != 0 || ov != 0 ? "_" + ou + "x" + ov : "") + (shaded ? "_shaded" : "");
        if (!Materials.ContainsKey(path))
        {
            Materials[path] = new JObject
            {
                ["shader"] = "Lit",
                // Inside faces are darker: the lighting has no shadows, so rooms would be as bright as the yard.
                ["color"] = shaded ? "#9a9590" : "#ffffff",
                ["texture"] = TexturesFolder + texture,
                // Tiled over whole walls and roofs: far off, its fine ribs and boards must blend, not beat into stripes.
                ["filter"] = "trilinear",
                ["scale"] = new JArray(Json.Num(su / 100f), Json.Num(sv / 100f)),
                ["offset"] = new JArray(Json.Num(ou / 100f), Json.Num(ov / 100f)),
            };
        }
        return path;
    }

    private static int Hundredths(float value) => (int)MathF.Round(value * 100f);

    private static int Wrap(int hundredths) => ((hundredths % 100) + 100) % 100;

    /// <summary>Writes every material and template under the content folder, indented, "\n" line ends.</summary>
    public void WriteAll(string content)
    {
        foreach ((string path, JObject json) in Materials) Json.Write(Path.Combine(content, path + ".material.json"), json);
        foreach ((string path, JObject json) in Templates) Json.Write(Path.Combine(content, path + ".template.json"), json);
    }
}

/// <summary>One object of a template: name, tag, layer, placement, components and children.</summary>
internal sealed class Node(string name)
{
    public string Name = name;
    public string? Layer;

    /// <summary>A tag of its own; without one a solid piece is tagged by its class.</summary>
    public string? Tag;
    public Vector3 Position;
    public Vector3 Rotation;
    public Vector3 Scale = Vector3.One;
    public readonly List<JObject> Components = [];
    public readonly List<Node> Children = [];

    public Node Add(Node child)
    {
        Children.Add(child);
        return this;
    }

    public Node Component(string type, JObject? fields = null)
    {
        var c = new JObject { ["type"] = type };
        if (fields is not null) c["fields"] = fields;
        Components.Add(c);
        return this;
    }

    /// <summary>The mesh filter and renderer of a built-in primitive.</summary>
    public Node Mesh(string primitive, string material) =>
        Component("MeshFilter", new JObject { ["Mesh"] = new JObject { ["$asset"] = "Builtin/" + primitive } })
            .Component("MeshRenderer", new JObject { ["SharedMaterial"] = new JObject { ["$asset"] = material } });

    /// <summary>A box collider; a solid one names its <paramref name="surface"/> (see <see cref="Surfaces"/>), a trigger none.</summary>
    public Node Box(Vector3? size = null, Vector3? center = null, bool trigger = false, string? surface = null)
    {
        var fields = new JObject();
        if (size is { } s) fields["Size"] = Json.Vec(s);
        if (center is { } c) fields["Center"] = Json.Vec(c);
        if (trigger) fields["IsTrigger"] = true;
        else if (surface is not null) fields["MaterialName"] = surface;
        return Component("BoxCollider", fields.Count > 0 ? fields : null);
    }

    public JObject ToJson()
    {
        var json = new JObject { ["name"] = Name };
        // A solid piece of a building, prop or tree carries its class as its tag too: the ground's foundation bake looks for these tags.
        if (Tag is not null) json["tag"] = Tag;
        else if (Layer is Prefabs.World or Prefabs.Prop or Prefabs.Environment) json["tag"] = Layer;
        if (Layer is not null) json["layer"] = Layer;
        var transform = new JObject();
        if (Position != Vector3.Zero) transform["position"] = Json.Vec(Position);
        if (Rotation != Vector3.Zero) transform["rotation"] = Json.Vec(Rotation);
        if (Scale != Vector3.One) transform["scale"] = Json.Vec(Scale);
        if (transform.Count > 0) json["transform"] = transform;
        if (Components.Count > 0) json["components"] = new JArray(Components);
        if (Children.Count > 0) json["children"] = new JArray(Children.Select(c => c.ToJson()));
        return json;
    }

    /// <summary>
    /// A primitive piece: a unit mesh scaled to <paramref name="size"/> around <paramref name="center"/>, with a box collider on
    /// <paramref name="layer"/> when given, made of what its material shows.
    /// </summary>
    public static Node Piece(string name, string primitive, string material, Vector3 center, Vector3 size, string? layer = null, Vector3 rotation = default)
    {
        var node = new Node(name) { Position = center, Scale = size, Rotation = rotation };
        node.Mesh(primitive, material);
        if (layer is not null)
        {
            node.Layer = layer;
            // The cylinder mesh is two units tall; its box covers it.
            node.Box(primitive == "Cylinder" ? new Vector3(1f, 2f, 1f) : null, surface: Surfaces.For(material));
        }
        return node;
    }
}
