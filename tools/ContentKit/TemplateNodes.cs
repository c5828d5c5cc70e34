using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Corvanth.ContentKit;

/// <summary>
/// Builders for the engine's template JSON as the body, creature and vehicle generators write it
/// (System.Text.Json nodes): objects with their placement, components and children, primitive parts,
/// asset and component references, vectors rounded to 4 places.
/// </summary>
public static class TemplateNodes
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Rounded to 4 places, never a negative zero.</summary>
    public static float Round(float v) => MathF.Round(v, 4) + 0f;

    public static JsonArray Vec(float x, float y, float z) => [Round(x), Round(y), Round(z)];

    public static JsonArray Vec(Vector3 v) => Vec(v.X, v.Y, v.Z);

    /// <summary>An object; a transform only when it is placed, turned or scaled.</summary>
    public static JsonObject Node(string name, (float x, float y, float z)? position = null, (float x, float y, float z)? rotation = null,
        (float x, float y, float z)? scale = null)
    {
        var node = new JsonObject { ["name"] = name };
        if (position is { } p) node.Pos(new Vector3(p.x, p.y, p.z));
        if (rotation is { } r) node.Rot(new Vector3(r.x, r.y, r.z));
        if (scale is { } s) node.Scale(new Vector3(s.x, s.y, s.z));
        return node;
    }

    public static JsonObject Component(string type, JsonObject? fields = null, bool enabled = true)
    {
        var c = new JsonObject { ["type"] = type };
        if (!enabled) c["enabled"] = false;
        if (fields is not null) c["fields"] = fields;
        return c;
    }

    public static JsonObject Asset(string path) => new() { ["$asset"] = path };

    public static JsonObject Ref(string path, string component = "Transform") => new() { ["$ref"] = path, ["component"] = component };

    public static JsonObject Pos(this JsonObject node, Vector3 v)
    {
        Transform(node)["position"] = Vec(v);
        return node;
    }

    public static JsonObject Rot(this JsonObject node, Vector3 euler)
    {
        Transform(node)["rotation"] = Vec(euler);
        return node;
    }

    public static JsonObject Scale(this JsonObject node, Vector3 v)
    {
        Transform(node)["scale"] = Vec(v);
        return node;
    }

    public static JsonObject Add(this JsonObject node, JsonObject component)
    {
        if (node["components"] is not JsonArray list) node["components"] = list = [];
        list.Add(component);
        return node;
    }

    public static JsonObject Child(this JsonObject node, JsonObject child)
    {
        if (node["children"] is not JsonArray list) node["children"] = list = [];
        list.Add(child);
        return node;
    }

    /// <summary>A primitive mesh with a material, scaled to its size.</summary>
    public static JsonObject Part(string name, string mesh, (float x, float y, float z) position, (float x, float y, float z) size,
        string material, (float x, float y, float z)? rotation = null) =>
        Node(name, position, rotation, size)
            .Add(Component("MeshFilter", new JsonObject { ["Mesh"] = Asset("Builtin/" + mesh) }))
            .Add(Component("MeshRenderer", new JsonObject { ["SharedMaterial"] = Asset(material) }));

    /// <summary>Indented, with a final "\n", creating the folder.</summary>
    public static void Write(string path, JsonNode node)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllText(path, node.ToJsonString(Indented) + "\n");
    }

    private static JsonObject Transform(JsonObject node)
    {
        if (node["transform"] is not JsonObject t) node["transform"] = t = [];
        return t;
    }
}
