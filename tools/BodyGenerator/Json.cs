/*
 * Assembles template JSON as a tree of mutable nodes and saves it as indented text. Node starts an
 * object, and Add and Child attach to it and hand the same object back, so calls chain. A JsonNode
 * can have only one parent, so each component or child must be a fresh object.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Corvanth.BodyGenerator;

/// <summary>Small builders for the engine's template JSON: nodes, components, primitive parts and references.</summary>
internal static class Json
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static JsonArray Vec(float x, float y, float z) => [Round(x), Round(y), Round(z)];

    /// <summary>
    /// Adding 0f turns negative zero into plain zero: -0.00001 rounds to -0 and would otherwise be
    /// written as "-0".
    /// </summary>
    public static float Round(float v) => MathF.Round(v, 4) + 0f;

    public static JsonObject Node(string name, (float x, float y, float z)? position = null, (float x, float y, float z)? rotation = null,
        (float x, float y, float z)? scale = null)
    {
        var node = new JsonObject { ["name"] = name };
        // With no position, rotation or scale given, the transform key is left out altogether;
        // otherwise it holds just the ones given.
        if (position is not null || rotation is not null || scale is not null)
        {
            var t = new JsonObject();
            if (position is { } p) t["position"] = Vec(p.x, p.y, p.z);
            if (rotation is { } r) t["rotation"] = Vec(r.x, r.y, r.z);
            if (scale is { } s) t["scale"] = Vec(s.x, s.y, s.z);
            node["transform"] = t;
        }
        return node;
    }

    public static JsonObject Component(string type, JsonObject? fields = null)
    {
        var c = new JsonObject { ["type"] = type };
        if (fields is not null) c["fields"] = fields;
        return c;
    }

    public static JsonObject Add(this JsonObject node, JsonObject component)
    {
        // The array is created on first use, so a node without components has no such key.
        if (node["components"] is not JsonArray list) node["components"] = list = [];
        list.Add(component);
        return node;
    }

    /// <summary>
    /// Returns the parent, not the child, so chained calls add siblings; nest by building the
    /// child's own subtree first.
    /// </summary>
    public static JsonObject Child(this JsonObject node, JsonObject child)
    {
        if (node["children"] is not JsonArray list) node["children"] = list = [];
        list.Add(child);
        return node;
    }

    public static JsonObject Asset(string path) => new() { ["$asset"] = path };

    public static JsonObject Ref(string path, string component = "Transform") => new() { ["$ref"] = path, ["component"] = component };

    /// <summary>A primitive mesh with a material, scaled to its size.</summary>
    public static JsonObject Part(string name, string mesh, (float x, float y, float z) position, (float x, float y, float z) size,
        string material, (float x, float y, float z)? rotation = null)
    {
        return Node(name, position, rotation, size)
            .Add(Component("MeshFilter", new JsonObject { ["Mesh"] = Asset("Builtin/" + mesh) }))
            .Add(Component("MeshRenderer", new JsonObject { ["SharedMaterial"] = Asset(material) }));
    }

    public static void Write(string path, JsonNode node)
    {
        // The path needs a directory part: for a bare file name this gets an empty string, and
        // CreateDirectory throws.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, node.ToJsonString(Indented) + "\n");
    }

    /// <summary>
    /// Two lowercase digits per channel: (255, 128, 0) gives "#ff8000".
    /// </summary>
    public static string Hex(byte r, byte g, byte b) => string.Create(CultureInfo.InvariantCulture, $"#{r:x2}{g:x2}{b:x2}");
}
