using Corvanth.Engine;
using Corvanth.Engine.Editing;

namespace Tarnvel;

/// <summary>
/// Placing an object, as an undo step: undo hides the object and takes its record out of its
/// category list (so a save leaves it out) and gives the gizmo its earlier targets; redo puts both
/// back. The object itself is kept, so the moves recorded after it still find it.
/// </summary>
public sealed class PlacementCommand : IUndoCommand
{
    private readonly SceneObject record;
    private readonly SceneObjects list;
    private readonly GameObject placed;
    private readonly TransformGizmo gizmo;
    private readonly Transform[] before;
    private readonly HashSet<GameObject> withdrawn;

    public PlacementCommand(SceneObject record, SceneObjects list, GameObject placed, TransformGizmo gizmo, Transform[] before, HashSet<GameObject> withdrawn)
    {
        this.record = record;
        this.list = list;
        this.placed = placed;
        this.gizmo = gizmo;
        this.before = before;
        this.withdrawn = withdrawn;
    }

    public void Undo()
    {
        if (!placed) return;
        list.sceneObjects.Remove(record);
        placed.SetActive(false);
        withdrawn.Add(placed);
        gizmo.SetTargets(before, false);
    }

    public void Redo()
    {
        if (!placed) return;
        placed.SetActive(true);
        withdrawn.Remove(placed);
        if (!list.sceneObjects.Contains(record)) list.Add(record);
        gizmo.SetTargets([placed.Transform], false);
    }
}
