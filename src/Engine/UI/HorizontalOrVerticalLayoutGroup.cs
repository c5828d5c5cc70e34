/*
 * Measures a row or column of children and then places them, one axis at a time. CalcAlongAxis
 * adds up the children's sizes and hands the totals to SetLayoutInputForAxis; SetChildrenAlongAxis
 * works from the totals for the same axis, so the calculation has to run before the placement.
 * Both methods treat an axis either as the stacking axis, where sizes add up, or as the cross
 * axis, where the largest child decides. The two sealed classes differ in the isVertical flag they
 * pass, and GetChildSizes gives both passes the same view of a child.
 */
namespace Corvanth.Engine.UI;

/// <summary>
/// Lays its children in a row or a column with spacing. With "control child size" the group sets
/// the children's sizes from their min/preferred/flexible wishes (between min and preferred as space
/// allows, extra space shared by flexibility); otherwise it only places them. "Force expand" makes
/// every child flexible.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] private float spacing;
    [SerializeField] private bool childForceExpandWidth = true;
    [SerializeField] private bool childForceExpandHeight = true;
    [SerializeField] private bool childControlWidth = true;
    [SerializeField] private bool childControlHeight = true;
    [SerializeField] private bool reverseArrangement;

    /// <summary>
    /// Like the setters below, this calls SetDirty on each assignment, even when the value stays
    /// the same.
    /// </summary>
    public float Spacing { get => spacing; set { spacing = value; SetDirty(); } }
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set { childForceExpandWidth = value; SetDirty(); } }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set { childForceExpandHeight = value; SetDirty(); } }
    public bool ChildControlWidth { get => childControlWidth; set { childControlWidth = value; SetDirty(); } }
    public bool ChildControlHeight { get => childControlHeight; set { childControlHeight = value; SetDirty(); } }
    public bool ReverseArrangement { get => reverseArrangement; set { reverseArrangement = value; SetDirty(); } }

    /// <summary>
    /// Axis 0 is width and axis 1 is height. Min and preferred start at the padding, so a group
    /// without children still asks for its padding, with a flexibility of 0.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        // True on the cross axis: height for a row (isVertical false, axis 1) or width for a
        // column (isVertical true, axis 0).
        bool alongOtherAxis = isVertical ^ (axis == 1);
        List<RectTransform> children = RectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                // Children lie side by side here, so the largest one plus padding wins: children
                // of 30 and 50 with padding 10 give 60, not 90.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && children.Count > 0)
        {
            // The loop added spacing after the last child too, so one is taken off: three children
            // of 20 with spacing 5 give 75 - 5 = 70. Without children there is none to remove.
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        // Preferred must not be below min, or the interpolation in SetChildrenAlongAxis would
        // divide by a negative range.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        RectTransform rt = RectTransform;
        float size = axis == 0 ? rt.Rect.Width : rt.Rect.Height;
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        List<RectTransform> children = RectChildren;
        int count = children.Count;
        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (int i = 0; i < count; i++)
            {
                RectTransform child = children[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                // Each child is sized on its own. With an inner size of 100, min 20 and preferred
                // 60, a rigid child gets 60, while a flexible one fills the 100.
                float required = Mathf.Clamp(innerSize, min, flexible > 0f ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // The child keeps its own size, and alignment decides how much of the cell's
                    // free room goes before it: a child of 40 in a cell of 100 at 0.5 moves by 30.
                    float offsetInCell = (required - (axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y)) * alignment;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexibleMultiplier = 0f;
        float totalPreferred = GetTotalPreferredSize(axis);
        float surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            // Room beyond the preferred total goes to flexible children in proportion: a surplus
            // of 100 over a total flexibility of 2 gives 50 per unit. When no child is flexible,
            // the whole block is shifted by alignment instead, which also avoids dividing by zero.
            float totalFlexible = GetTotalFlexibleSize(axis);
            if (totalFlexible == 0f) pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else flexibleMultiplier = surplus / totalFlexible;
        }
        float totalMin = GetTotalMinSize(axis);
        // How far children grow from min towards preferred: size 200 with totals 100 and 300 gives
        // 0.5, so each child ends halfway. It reaches 1 once everything fits; equal totals would
        // divide by zero, so they use 0.
        float minMaxLerp = totalMin != totalPreferred ? Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin)) : 0f;
        for (int n = 0; n < count; n++)
        {
            // Reversal swaps which child takes each place; the first place still starts at the
            // left or top.
            RectTransform child = children[reverseArrangement ? count - 1 - n : n];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float childSize = Mathf.Lerp(min, preferred, minMaxLerp) + flexible * flexibleMultiplier;
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                float offsetInCell = (childSize - (axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y)) * alignment;
                SetChildAlongAxis(child, axis, pos + offsetInCell);
            }
            pos += childSize + spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand,
        out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            // An uncontrolled child has min equal to preferred, so the interpolation returns its
            // current size whatever the space.
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their cell grows while they do not, and alignment
        // then places them inside it. Flexibility already above 1 is kept.
        if (forceExpand) flexible = MathF.Max(flexible, 1f);
    }
}

/// <summary>Lays children left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // The base step comes before CalcAlongAxis reads RectChildren; the vertical calculation
        // does not repeat it.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Lays children top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}
