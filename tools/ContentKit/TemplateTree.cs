using Newtonsoft.Json.Linq;

namespace Corvanth.ContentKit;

/// <summary>Finding and reshaping parts of a loaded template, for screens built from the dialog widgets and other committed templates.</summary>
public static class TemplateTree
{
    public static IEnumerable<JObject> Children(JObject node) => (node["children"] as JArray ?? []).Cast<JObject>();

    /// <summary>The direct child of that name.</summary>
    public static JObject Child(JObject node, string name) =>
        Children(node).FirstOrDefault(c => (string?)c["name"] == name) ?? throw new InvalidOperationException($"\"{node["name"]}\" has no child \"{name}\"");

    /// <summary>The fields of the node's first component of that type.</summary>
    public static JObject Fields(JObject node, string type) =>
        (JObject)(node["components"]!.FirstOrDefault(c => (string?)c["type"] == type)?["fields"] ?? throw new InvalidOperationException($"\"{node["name"]}\" has no {type}"));

    public static JObject RectOf(JObject node) => Fields(node, "RectTransform");

    /// <summary>Sets each of <paramref name="values"/> on <paramref name="target"/>: a field it has keeps its place, a new one goes last.</summary>
    public static void Update(JObject target, JObject values)
    {
        foreach (JProperty property in values.Properties().ToList()) target[property.Name] = property.Value;
    }

    /// <summary>A copy whose every "$ref" that starts with <paramref name="old"/> starts with <paramref name="replacement"/> instead.</summary>
    public static JObject Rebase(JObject node, string old, string replacement)
    {
        var copy = (JObject)node.DeepClone();
        foreach (JProperty reference in copy.DescendantsAndSelf().OfType<JProperty>().Where(p => p.Name == "$ref").ToList())
        {
            if (reference.Value is JValue { Type: JTokenType.String } value && ((string)value!).StartsWith(old, StringComparison.Ordinal))
                reference.Value = replacement + ((string)value!)[old.Length..];
        }
        return copy;
    }

    /// <summary>A renamed copy, its references to its old path rewritten to the new one.</summary>
    public static JObject Renamed(JObject node, string name, string oldPath, string newPath)
    {
        JObject copy = Rebase(node, oldPath, newPath);
        copy["name"] = name;
        return copy;
    }
}
