/*
 * Gives concrete layout groups their shared state and the helpers for measuring and placing
 * children. LayoutRebuilder drives a group in four steps: horizontal calculation, horizontal
 * placement, vertical calculation, vertical placement. The first step gathers the child list that
 * the other three can use, and derived classes store their totals through SetLayoutInputForAxis,
 * from where a parent reads them as ILayoutElement values. Changes only mark the layout as dirty;
 * no rectangle moves until the rebuilder runs.
 */
using System.Numerics;

namespace Corvanth.Engine.UI;

/// <summary>
/// Base of the layout groups: collects the active children that take part in layout, offers the
/// group's own size wishes to its parent, and rebuilds when its rectangle, children or settings change.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    [SerializeField] private RectOffset padding = new();
    [SerializeField] private TextAnchor childAlignment = TextAnchor.UpperLeft;

    private readonly List<RectTransform> children = [];
    /// <summary>
    /// X holds the width figure and Y the height figure; all stay 0 until a derived class reports
    /// its totals.
    /// </summary>
    private Vector2 totalMin, totalPreferred, totalFlexible;

    public RectOffset Padding
    {
        get => padding;
        // Null turns into zero padding, so GetStartOffset can read it unchecked. Changing a field
        // of the RectOffset in place marks nothing; assign it again or call SetDirty afterwards.
        set { padding = value ?? new RectOffset(); SetDirty(); }
    }

    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set { if (childAlignment != value) { childAlignment = value; SetDirty(); } }
    }

    /// <summary>The children laid out in the last pass, in sibling order.</summary>
    protected List<RectTransform> RectChildren => children;

    public float MinWidth => totalMin.X;
    public float PreferredWidth => totalPreferred.X;
    public float FlexibleWidth => totalFlexible.X;
    public float MinHeight => totalMin.Y;
    public float PreferredHeight => totalPreferred.Y;
    public float FlexibleHeight => totalFlexible.Y;
    public int LayoutPriority => 0;

    /// <summary>
    /// An override must call this before it reads RectChildren, or it works on the previous pass's
    /// list.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        children.Clear();
        RectTransform rt = RectTransform;
        for (int i = 0; i < rt.ChildCount; i++)
        {
            // Children with a plain transform and inactive ones are left out, so they take up no
            // space.
            if (rt.GetChild(i) is not RectTransform child || !child.GameObject.ActiveInHierarchy) continue;
            if (Ignores(child)) continue;
            children.Add(child);
        }
    }

    private static bool Ignores(RectTransform child)
    {
        IReadOnlyList<Component> components = child.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Both tests look at the same component: a disabled ignorer does not count, and one
            // active ignorer is enough to exclude the child.
            if (components[i] is ILayoutIgnorer { IgnoreLayout: true } && components[i] is Behaviour { IsActiveAndEnabled: true }) return true;
        }
        return false;
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { totalMin.X = min; totalPreferred.X = preferred; totalFlexible.X = flexible; }
        else { totalMin.Y = min; totalPreferred.Y = preferred; totalFlexible.Y = flexible; }
    }

    protected float GetTotalMinSize(int axis) => axis == 0 ? totalMin.X : totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? totalPreferred.X : totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexible.X : totalFlexible.Y;

    /// <summary>0 for left or top, 0.5 for centre, 1 for right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>The offset from the left or top edge at which content of the given size starts.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        float available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        float surplus = available - required;
        // With width 200, padding 10 on each side and content 100, the surplus is 80, so centred
        // content starts at 10 + 40 = 50. Content of 220 gives a surplus of -40 and starts at -10,
        // overflowing evenly. MiddleRight is 5, so its factors are 5 % 3 * 0.5 = 1 across and 5 /
        // 3 * 0.5 = 0.5 down.
        return (axis == 0 ? padding.Left : padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, position, size);

    /// <summary>
    /// Moves the child without resizing it, by handing its current SizeDelta back as the size.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, position, axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y);

    /// <summary>Asks for a rebuild of the layout this group belongs to.</summary>
    public void SetDirty()
    {
        if (Owner is { ActiveInHierarchy: true } && IsActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        if (Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>
    /// Size changes made by a rebuild may also arrive here; LayoutRebuilder drops marks while it is
    /// rebuilding, so they start no endless loop.
    /// </summary>
    protected override void OnRectTransformDimensionsChange() => SetDirty();
    protected override void OnTransformChildrenChanged() => SetDirty();
}
