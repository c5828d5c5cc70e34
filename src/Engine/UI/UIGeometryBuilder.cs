/*
 * Refills one canvas's draw list on each call of Build: the list is emptied, then Walk recurses
 * from the canvas's own rectangle. Alpha and clip are passed by value, so a change made at one
 * node reaches its descendants and not its siblings. The list keeps a current transform, so
 * SetTransform has to run before ScreenBounds or Populate for the same node.
 */
namespace Corvanth.Engine.UI;

/// <summary>
/// Walks a canvas layer in drawing order (parents before children, siblings in order) and fills
/// its draw list: canvas-group alpha multiplies down the tree, masks narrow the clip rectangle, and
/// graphics wholly outside the clip are skipped.
/// </summary>
internal static class UIGeometryBuilder
{
    public static void Build(Canvas canvas)
    {
        UIDrawList list = canvas.DrawList;
        list.Clear();
        RectTransform root = canvas.RectTransform;
        float alpha = 1f;
        // A nested canvas starts from the alpha of the groups above it, since Walk does not visit
        // them.
        if (!canvas.IsRootCanvas && root.Parent is { } parent)
        {
            CanvasGroup.Resolve(parent, out alpha, out _, out _);
        }
        Walk(root, list, canvas.EventCamera, alpha, false, default, true);
    }

    private static void Walk(RectTransform rt, UIDrawList list, Camera? camera, float alpha, bool clipped, Rect clip, bool isRoot)
    {
        GameObject go = rt.GameObject;
        if (!go.ActiveInHierarchy) return;
        // The isRoot exemption keeps a nested canvas that overrides sorting from rejecting itself
        // when it is the one being built.
        if (!isRoot && rt.OwnCanvas is { } nested && nested.IsActiveAndEnabled && nested.OverrideSorting) return;
        if (rt.Group is { } group && group.IsActiveAndEnabled) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0.001f) return;

        if (rt.Graphic is { } graphic && graphic.IsActiveAndEnabled)
        {
            list.SetTransform(rt.LocalToWorldMatrix, camera, clipped, clip);
            if (!clipped || list.ScreenBounds(rt.Rect).Overlaps(clip))
            {
                try { graphic.Populate(list, alpha); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        if (rt.Mask is { } mask && mask.IsActiveAndEnabled)
        {
            list.SetTransform(rt.LocalToWorldMatrix, camera, clipped, clip);
            Rect own = list.ScreenBounds(rt.Rect);
            clip = clipped ? Intersect(clip, own) : own;
            clipped = true;
            if (clip.Width <= 0f || clip.Height <= 0f) return;
        }
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child) Walk(child, list, camera, alpha, clipped, clip, false);
        }
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.XMin, b.XMin), yMin = MathF.Max(a.YMin, b.YMin);
        float xMax = MathF.Min(a.XMax, b.XMax), yMax = MathF.Min(a.YMax, b.YMax);
        // Disjoint input gives an empty rectangle, not an inverted one: x ranges 0..10 and 20..30
        // yield 20..20, and the zero width makes Walk skip the children.
        return Rect.MinMax(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }
}
