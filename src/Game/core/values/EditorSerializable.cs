using System.Globalization;
using Corvanth.Engine;
using Newtonsoft.Json;

namespace Tarnvel;

/// <summary>Turns a scene hierarchy into a JSON tree of <see cref="EditorObject"/> records and back (for scripts).</summary>
public static class EditorSerializable
{
    /// <summary>The resource folders a template is looked for in, in order: one per placed-object category.</summary>
    public static string[] TemplateFolders => Array.ConvertAll(Enum.GetNames<ObjectCategory>(), category => "Prefabs/" + category);

    /// <summary>The JSON of a "root" record whose children are the objects under the scene root (the local player model's parent).</summary>
    public static string CreateEditorSceneJson()
    {
        var root = new EditorObject { name = "root" };
        if (SpawnPlayers.model is { } model && model && model.Transform.Parent is { } sceneRoot)
        {
            for (int i = 0; i < sceneRoot.ChildCount; i++) root.childs.Add(GetEditorObjectHierarchy(sceneRoot.GetChild(i)));
        }
        return JsonConvert.SerializeObject(root, Formatting.None);
    }

    /// <summary>The record of one object with the records of its children, in child order.</summary>
    public static EditorObject GetEditorObjectHierarchy(Transform t)
    {
        (bool isPrefab, string folder) = FindTemplate(t.GameObject.Name);
        var record = new EditorObject
        {
            name = t.GameObject.Name,
            sibilingIndex = t.GetSiblingIndex(),
            guid = t.GameObject.InstanceId.ToString(CultureInfo.InvariantCulture),
            parentGuid = t.Parent is { } parent ? parent.GameObject.InstanceId.ToString(CultureInfo.InvariantCulture) : "",
            position = t.Position,
            eulerAngles = t.EulerAngles,
            scale = t.LocalScale,
            isPrefab = isPrefab,
            resourcesPath = folder,
        };
        for (int i = 0; i < t.ChildCount; i++) record.childs.Add(GetEditorObjectHierarchy(t.GetChild(i)));
        return record;
    }

    /// <summary>The record read from JSON text; null when the text is no record (logged).</summary>
    public static EditorObject? DeserializeEditorObjectHierarchy(string text)
    {
        try
        {
            return JsonConvert.DeserializeObject<EditorObject>(text ?? "");
        }
        catch (JsonException e)
        {
            Log.Warning("The editor hierarchy could not be read: " + e.Message);
            return null;
        }
    }

    private static (bool, string) FindTemplate(string name)
    {
        if (string.IsNullOrEmpty(name)) return (false, "");
        foreach (string folder in TemplateFolders)
        {
            if (Resources.Exists(folder + "/" + name)) return (true, folder);
        }
        return (false, "");
    }
}
