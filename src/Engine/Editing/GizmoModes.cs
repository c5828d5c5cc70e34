namespace Corvanth.Engine.Editing;

/// <summary>Which handles the transform gizmo shows.</summary>
public enum GizmoTool
{
    Move = 0,
    Rotate = 1,
    Scale = 2,
    All = 3,
}

/// <summary>Where the handles sit: on the main target's own pivot or at the centre of all targets.</summary>
public enum GizmoPivot
{
    Pivot = 0,
    Center = 1,
}

/// <summary>Whether the handles follow the main target's axes or the world's.</summary>
public enum GizmoSpace
{
    Local = 0,
    Global = 1,
}

/// <summary>A handle of the gizmo: its kind and its axis (0 x, 1 y, 2 z).</summary>
public readonly record struct GizmoHandle(GizmoTool Kind, int Axis)
{
    public static readonly GizmoHandle None = new(GizmoTool.All, -1);
    public bool IsNone => Axis < 0;
}
