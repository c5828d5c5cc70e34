using Corvanth.Engine;
using Corvanth.Engine.Editing;

namespace Tarnvel;

/// <summary>
/// A placed object that carries a group of props as its children and stores them in
/// <see cref="output"/> (a <see cref="SceneObjects"/> record with id -1, compact JSON), so the
/// whole group saves and loads with the one placed object.
/// </summary>
public class PropGenerator : Behaviour
{
    public string output = "";

    /// <summary>Writes the linked children, in order, into <see cref="output"/>.</summary>
    [InspectorButton("Save")]
    public void SaveData()
    {
        output = "";
        var list = new SceneObjects { id = -1 };
        Transform self = Transform;
        for (int i = 0; i < self.ChildCount; i++)
        {
            Transform child = self.GetChild(i);
            if (child == self || child.GameObject.GetComponent<Link>() is not { } link || string.IsNullOrEmpty(link.Path)) continue;
            if (child.Parent != self) child.SetParent(self);
            list.Add(new SceneObject(link.Path, child.GameObject).SaveObject());
        }
        output = JsonRecord.Serialize(list);
    }

    /// <summary>
    /// Replaces the children with the props stored in <see cref="output"/>; nested generators
    /// rebuild theirs in turn. Text that does not read is logged and the current children stay.
    /// </summary>
    [InspectorButton("Load")]
    public void LoadData()
    {
        if (string.IsNullOrEmpty(output)) return;
        SceneObjects? list;
        try
        {
            list = JsonRecord.Deserialize<SceneObjects>(output);
        }
        catch (Exception e)
        {
            Log.Error($"The props of '{Name}' do not read ({e.Message}); its children stay as they are.");
            return;
        }
        Transform self = Transform;
        for (int i = self.ChildCount - 1; i >= 0; i--) DestroyImmediate(self.GetChild(i).GameObject);
        if (list?.sceneObjects is null) return;
        foreach (SceneObject? record in list.sceneObjects)
        {
            if (record is null) continue;
            if (LevelObjects.LoadTemplate(record.path) is not { } template) continue;
            record.obj = Instantiate(template.GameObject, self);
            record.LoadObject();
        }
    }
}
