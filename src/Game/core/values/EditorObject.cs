namespace Tarnvel;

/// <summary>One scene object of an editor hierarchy as JSON: its name, place among its siblings, ids, children, pose and template.</summary>
[Serializable]
public class EditorObject
{
    public string name = "";
    public int sibilingIndex;

    /// <summary>The object's instance id as decimal text (stable within one run only).</summary>
    public string guid = "";

    /// <summary>The parent's instance id as decimal text; "" at the top.</summary>
    public string parentGuid = "";

    public List<EditorObject> childs = [];
    public Vector3S position;
    public Vector3S eulerAngles;
    public Vector3S scale = new(1f, 1f, 1f);

    /// <summary>A template of this name exists in one of the resource folders.</summary>
    public bool isPrefab;

    /// <summary>The resource folder that template was found in; "" when none.</summary>
    public string resourcesPath = "";
}
