/*
 * Builds the JSON tree of a template: Node starts an object with its name, and the extension
 * methods fill it in and return the same object so that calls chain. The transform, components and
 * children entries are created by the first call that needs them, so a plain node stays bare.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Corvanth.VehicleContent;

/// <summary>Builders for template nodes.</summary>
internal static class Json
{
    internal static JsonArray Vec(Vector3 v) => [Round(v.X), Round(v.Y), Round(v.Z)];

    /// <summary>
    /// The zero test turns negative zero, as rounded from -0.00003, into plain 0 so that it isn't
    /// written as -0.
    /// </summary>
    internal static float Round(float v) => MathF.Round(v, 4) == 0f ? 0f : MathF.Round(v, 4);

    internal static JsonObject Node(string name) => new() { ["name"] = name };

    internal static JsonObject Component(string type, JsonObject? fields = null, bool enabled = true)
    {
        var c = new JsonObject { ["type"] = type };
        if (!enabled) c["enabled"] = false;
        if (fields is not null) c["fields"] = fields;
        return c;
    }

    internal static JsonObject Asset(string path) => new() { ["$asset"] = path };

    internal static JsonObject Transform(JsonObject node)
    {
        if (node["transform"] is not JsonObject t) node["transform"] = t = [];
        return t;
    }

    internal static JsonObject Pos(this JsonObject node, Vector3 v)
    {
        Transform(node)["position"] = Vec(v);
        return node;
    }

    internal static JsonObject Rot(this JsonObject node, Vector3 euler)
    {
        Transform(node)["rotation"] = Vec(euler);
        return node;
    }

    internal static JsonObject Scale(this JsonObject node, Vector3 v)
    {
        Transform(node)["scale"] = Vec(v);
        return node;
    }

    internal static JsonObject Add(this JsonObject node, JsonObject component)
    {
        if (node["components"] is not JsonArray list) node["components"] = list = [];
        list.Add(component);
        return node;
    }

    /// <summary>
    /// The child must not have a parent yet: a JsonNode has one parent, and adding it to a second
    /// throws.
    /// </summary>
    internal static JsonObject Child(this JsonObject node, JsonObject child)
    {
        if (node["children"] is not JsonArray list) node["children"] = list = [];
        list.Add(child);
        return node;
    }
}
