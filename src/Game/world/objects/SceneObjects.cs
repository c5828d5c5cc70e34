using Corvanth.Engine;

namespace Tarnvel;

/// <summary>One list of placed-object records: a category of a map (its file) or the children of a prop generator (id -1).</summary>
[Serializable]
public class SceneObjects
{
    public List<SceneObject?> sceneObjects = [];
    public int id;

    public void Add(SceneObject record) => sceneObjects.Add(record);

    public void Remove(SceneObject record) => sceneObjects.Remove(record);

    /// <summary>True when some record's live object is <paramref name="obj"/>.</summary>
    public bool Exists(GameObject? obj)
    {
        if (obj is null) return false;
        foreach (SceneObject? record in sceneObjects)
        {
            if (record?.obj is { } live && ReferenceEquals(live, obj)) return true;
        }
        return false;
    }
}
