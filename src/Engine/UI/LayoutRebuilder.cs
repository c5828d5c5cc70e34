namespace Corvanth.Engine.UI;

/// <summary>
/// Collects layout roots marked dirty and rebuilds each once per frame: widths bottom-up then
/// top-down, then heights the same way (so a text's height can follow the width it was given).
/// Marks made while a rebuild runs are ignored; the rebuild settles everything it touches.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<RectTransform> Pending = [];
    private static readonly List<RectTransform> Working = [];
    private static bool rebuilding;

    public static bool IsRebuilding => rebuilding;

    /// <summary>Marks the layout that <paramref name="rect"/> takes part in for the next rebuild.</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        if (rect is null || rebuilding || rect.Owner is null || !rect.Owner.IsLive) return;
        RectTransform root = rect;
        while (root.Parent is RectTransform parent && HasActiveController<ILayoutGroup>(parent)) root = parent;
        if (root == rect && !HasActiveController<ILayoutController>(rect)) return;
        if (!Pending.Contains(root)) Pending.Add(root);
        UISystem.EnsureInstalled();
    }

    /// <summary>Rebuilds the layout of <paramref name="root"/> now (callers that need sizes this frame).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        if (rebuilding) return;
        rebuilding = true;
        try { Rebuild(root); }
        finally { rebuilding = false; }
    }

    internal static void RebuildPending()
    {
        if (Pending.Count == 0) return;
        Working.Clear();
        Working.AddRange(Pending);
        Pending.Clear();
        rebuilding = true;
        try
        {
            for (int i = 0; i < Working.Count; i++)
            {
                RectTransform root = Working[i];
                if (root.IsDestroyed || root.Owner is not { ActiveInHierarchy: true }) continue;
                try { Rebuild(root); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            rebuilding = false;
            Working.Clear();
        }
    }

    private static void Rebuild(RectTransform root)
    {
        Calculate(root, 0);
        Control(root, 0);
        Calculate(root, 1);
        Control(root, 1);
    }

    private static bool HasActiveController<T>(RectTransform rect) where T : class
    {
        if (rect.Owner is not { } go) return false;
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i] is Behaviour { IsActiveAndEnabled: true }) return true;
        }
        return false;
    }

    private static bool HasLayoutParts(RectTransform rect)
    {
        IReadOnlyList<Component> components = rect.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement or ILayoutGroup) return true;
        }
        return false;
    }

    /// <summary>Children first, so a group sees its children's wishes.</summary>
    private static void Calculate(RectTransform rect, int axis)
    {
        if (!rect.GameObject.ActiveInHierarchy || !HasLayoutParts(rect)) return;
        for (int i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child) Calculate(child, axis);
        }
        IReadOnlyList<Component> components = rect.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement element && components[i] is Behaviour { IsActiveAndEnabled: true })
            {
                if (axis == 0) element.CalculateLayoutInputHorizontal();
                else element.CalculateLayoutInputVertical();
            }
        }
    }

    /// <summary>Parents first: a rectangle sizes itself, then places its children, then they do the same.</summary>
    private static void Control(RectTransform rect, int axis)
    {
        if (!rect.GameObject.ActiveInHierarchy) return;
        IReadOnlyList<Component> components = rect.GameObject.Components;
        bool any = false;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutController controller || components[i] is not Behaviour { IsActiveAndEnabled: true }) continue;
                bool self = controller is ILayoutSelfController;
                if (self != (pass == 0)) continue;
                any = true;
                if (axis == 0) controller.SetLayoutHorizontal();
                else controller.SetLayoutVertical();
            }
        }
        if (!any && !HasLayoutParts(rect)) return;
        for (int i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child) Control(child, axis);
        }
    }

    internal static void Reset()
    {
        Pending.Clear();
        Working.Clear();
        rebuilding = false;
    }
}
