namespace Corvanth.Engine.Editing;

/// <summary>A change of the gizmo's targets: undo gives the targets back that it had before.</summary>
public sealed class SelectionCommand : IUndoCommand
{
    private readonly TransformGizmo gizmo;
    private readonly Transform[] before;
    private readonly Transform[] after;

    public SelectionCommand(TransformGizmo gizmo, Transform[] before, Transform[] after)
    {
        this.gizmo = gizmo;
        this.before = before;
        this.after = after;
    }

    public void Undo() => gizmo.SetTargets(before, false);

    public void Redo() => gizmo.SetTargets(after, false);
}
