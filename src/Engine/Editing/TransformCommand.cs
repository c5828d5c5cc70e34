/*
 * Stores two poses per dragged transform, so that Undo can write back the earlier set and Redo the
 * later one without depending on the gizmo's current targets.
 */
using System.Numerics;

namespace Corvanth.Engine.Editing;

/// <summary>A drag of the gizmo: every target's placement before and after.</summary>
public sealed class TransformCommand : IUndoCommand
{
    public readonly record struct Pose(Transform Target, Vector3 Position, Quaternion Rotation, Vector3 Scale)
    {
        public static Pose Of(Transform t) => new(t, t.Position, t.Rotation, t.LocalScale);

        public void Apply()
        {
            // A target may have been destroyed since the drag; it is skipped and the others are
            // still restored.
            if (!Target) return;
            Target.Position = Position;
            Target.Rotation = Rotation;
            Target.LocalScale = Scale;
        }
    }

    private readonly Pose[] before;
    private readonly Pose[] after;

    public TransformCommand(Pose[] before, Pose[] after)
    {
        this.before = before;
        this.after = after;
    }

    public void Undo()
    {
        foreach (Pose pose in before) pose.Apply();
    }

    public void Redo()
    {
        foreach (Pose pose in after) pose.Apply();
    }
}
